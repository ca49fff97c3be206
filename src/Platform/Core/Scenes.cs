namespace Platform;

/// <summary>
/// Scenes by name, each built in code by a registered builder (the builder makes the scene's objects
/// with <c>new GameObject</c> and templates). A load replaces the scene at the end of the frame:
/// everything not kept across loads is destroyed, then the new scene is built and woken.
/// </summary>
public sealed class SceneDirector
{
    private readonly Host host;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneDirector(Host host) => this.host = host;

    /// <summary>The scene built last; empty before the first one.</summary>
    public string ActiveName { get; private set; } = "";

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? Loaded;

    /// <summary>Raised inside each scene's build, after the scene's own builder: what is made here belongs to the scene.</summary>
    public event Action<string>? Built;

    public IReadOnlyCollection<string> Names => builders.Keys;

    public void Register(string name, Action build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Asks for the scene to replace the current one at the end of this frame; a later request wins.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            host.Log.Write(LogLevel.Error, $"Scene not found: {name}");
            return;
        }
        pending = name;
    }

    internal void ApplyPending()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        LoadNow(name);
    }

    internal void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            host.Log.Write(LogLevel.Error, $"Scene not found: {name}");
            return;
        }
        host.World.UnloadScene();
        // What held the last scene's time (a pause, a popup) is gone with it.
        host.Clock.ReleaseAll();
        ActiveName = name;
        host.World.Build(() =>
        {
            try
            {
                build();
                Built?.Invoke(name);
            }
            catch (Exception e) { host.ReportException(e, $"scene {name}"); }
        });
        host.Backend.SceneChanged();
        Loaded?.Invoke(name);
    }
}

/// <summary>The running host's scenes, for game code.</summary>
public static class Scenes
{
    public static void Load(string name) => Host.RequireCurrent().Scenes.Load(name);
    public static string ActiveName => Host.RequireCurrent().Scenes.ActiveName;
}
