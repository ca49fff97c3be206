/*
 * Builds a headless game for analytics tests, with its own service runtime, data folder and
 * settings asset, and takes it all down on Dispose. The constructor clears the static analytics
 * state first, then creates the game and publishes its runtime through ServiceRuntime.Current.
 * That state is shared by the whole process, so two live instances would disturb each other; the
 * assembly runs its tests one at a time.
 */
using Platform;
using Platform.Headless;
using Services;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace KeloAnalytics.Tests;

/// <summary>A headless game with fresh stand-in services writing into a temporary data folder.</summary>
public sealed class FirebaseTestGame : IDisposable
{
    public FirebaseTestGame(StandInOptions? options = null, bool rethrowExceptions = true, string? dataFolder = null)
    {
        // A caller that passes a folder keeps ownership of it, so a later instance can start on
        // the data an earlier one left.
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("kelo-firebase-").FullName;
        ownsFolder = dataFolder == null;
        KeloAnalytics.EventAnalyticsManager.ResetForTests();
        KeloAnalytics.AnalyticsEnvironment.Reset();
        Game = new HeadlessGame(rethrowExceptions: rethrowExceptions, dataDir: DataFolder, resourceRoot: resources.FullName);
        Runtime = new ServiceRuntime(options);
        ServiceRuntime.Current = Runtime;
        WriteSettings(new KeloAnalytics.EventAnalyticSettings());
    }

    private readonly bool ownsFolder;
    /// <summary>
    /// Field initializers run before the constructor body, so this folder exists when the game
    /// receives its path.
    /// </summary>
    private readonly DirectoryInfo resources = Directory.CreateTempSubdirectory("kelo-resources-");

    /// <summary>Writes the "EventAnalyticSettings" asset; none removes it.</summary>
    public void WriteSettings(KeloAnalytics.EventAnalyticSettings? settings)
    {
        var file = Path.Combine(resources.FullName, "EventAnalyticSettings.json");
        if (settings == null) File.Delete(file);
        else File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(settings));
        // Without this, an asset loaded before the write could still be served from the cache.
        Game.Host.Resources.ClearCache();
    }

    public HeadlessGame Game { get; }
    public ServiceRuntime Runtime { get; }
    public string DataFolder { get; }

    public string EventsFile => Path.Combine(DataFolder, "analytics", "events.jsonl");

    public string[] Events => File.Exists(EventsFile) ? File.ReadAllLines(EventsFile) : Array.Empty<string>();

    public List<string> Infos => Game.Log.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList();

    public void Dispose()
    {
        Game.Dispose();
        KeloAnalytics.EventAnalyticsManager.ResetForTests();
        KeloAnalytics.AnalyticsEnvironment.Reset();
        try
        {
            // A folder that cannot be deleted does not fail the test; an IOException here also
            // skips the data folder.
            resources.Delete(true);
            if (ownsFolder) Directory.Delete(DataFolder, true);
        }
        catch (IOException) { }
    }
}
