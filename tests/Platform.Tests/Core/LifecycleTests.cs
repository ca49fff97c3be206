/*
 * Pins down the order in which component hooks run, from scene build through frames to destruction
 * and quit. Probe writes a line for each hook to a journal, and the tests compare that list after
 * building a scene, running frames or changing objects. Journals are often cleared between steps,
 * so each comparison covers only what happened since. The tests cover templates, scene changes,
 * failing hooks and closing the window as well.
 */
using Platform;
using Platform.Headless;

namespace Platform.Tests.Core;

/// <summary>Writes every hook it gets into a shared journal as "name.Hook".</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Each probe begins with its own list, and tests replace it with a shared one. This must
    /// happen before the probe wakes, or its first entries go to the old list; inside a scene build
    /// or a template there is time, because Awake waits for the build to end.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// Called after the hook has been noted, so whatever the callback writes follows the "Awake"
    /// line.
    /// </summary>
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnUpdate;

    private void Note(string hook) => Journal.Add($"{Name}.{hook}");
    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationQuit() => Note("OnApplicationQuit");
}

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order_from_build_to_quit()
    {
        var journal = new List<string>();
        // Not a using declaration, because Dispose is itself a step whose hooks are checked at the
        // end.
        var game = new HeadlessGame();
        Probe a = null!, b = null!;
        game.StartWith(() =>
        {
            a = new GameObject("a").AddComponent<Probe>();
            a.Journal = journal;
            // During a scene build Awake waits for the whole build: b exists before a wakes.
            a.OnAwake = p => p.Journal.Add($"a sees b: {GameObject.Find("b") != null}");
            b = new GameObject("b").AddComponent<Probe>();
            b.Journal = journal;
        });
        Assert.Equal(new[] { "a.Awake", "a sees b: True", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        journal.Clear();
        // In the first frame both Starts come before either Update. The second frame has no Start.
        game.RunFrames(2);
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, journal);

        journal.Clear();
        // Only marks the object: b still gets Update and LateUpdate in the coming frame and is
        // taken down after them.
        GameObject.Destroy(b.GameObject);
        Assert.False(b.IsDestroyed); // not before the end of the frame
        game.RunFrames(1);
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy" }, journal);
        Assert.True(b.IsDestroyed && b.GameObject.IsDestroyed);

        journal.Clear();
        // b is already gone, so only a reports, and the quit hook comes before it is disabled and
        // destroyed.
        game.Dispose();
        Assert.Equal(new[] { "a.OnApplicationQuit", "a.OnDisable", "a.OnDestroy" }, journal);
    }

    [Fact]
    public void A_component_added_during_Update_starts_in_the_next_frame_and_an_inactive_one_waits_to_wake()
    {
        using var game = new HeadlessGame();
        var journal = new List<string>();
        GameObject sleeper = null!;
        var lateTemplate = new Template("late", go => go.AddComponent<Probe>().Journal = journal);
        var sleeperTemplate = new Template("sleeper", go =>
        {
            // Must come before AddComponent, so that the probe belongs to an inactive object and
            // stays asleep.
            go.SetActive(false);
            go.AddComponent<Probe>().Journal = journal;
        });
        game.StartWith(() =>
        {
            var spawner = new GameObject("spawner").AddComponent<Probe>();
            spawner.Journal = journal;
            spawner.OnUpdate = p =>
            {
                // Without this check, new objects would be made in each frame.
                if (Time.FrameCount != 1) return;
                GameObject.Instantiate(lateTemplate);
                sleeper = GameObject.Instantiate(sleeperTemplate);
            };
        });
        // Drops the spawner's Awake and OnEnable from the build.
        journal.Clear();
        game.RunFrames(1);
        // The late probe wakes in the middle of the spawner's Update but gets no Start, Update or
        // LateUpdate in this frame. The sleeper leaves no entry.
        Assert.Equal(new[] { "spawner.Start", "spawner.Update", "late.Awake", "late.OnEnable", "spawner.LateUpdate" }, journal);

        journal.Clear();
        game.RunFrames(1);
        Assert.Equal(new[] { "late.Start", "spawner.Update", "late.Update", "spawner.LateUpdate", "late.LateUpdate" }, journal);

        journal.Clear();
        // Waking happens inside SetActive, before another frame runs; only Start waits for the
        // frame.
        sleeper.SetActive(true);
        Assert.Equal(new[] { "sleeper.Awake", "sleeper.OnEnable" }, journal);
        game.RunFrames(1);
        // The journal was not cleared after waking, so the first two entries are the earlier ones
        // and Start is third.
        Assert.Equal(new[] { "sleeper.Awake", "sleeper.OnEnable", "sleeper.Start" }, journal.Take(3));
        Assert.Contains("sleeper.Update", journal);
    }

    [Fact]
    public void Disabling_stops_updates_and_deactivating_a_parent_disables_the_children()
    {
        using var game = new HeadlessGame();
        var journal = new List<string>();
        Probe parent = null!, child = null!;
        game.StartWith(() =>
        {
            parent = new GameObject("parent").AddComponent<Probe>();
            child = new GameObject("child", parent.Transform).AddComponent<Probe>();
            parent.Journal = child.Journal = journal;
        });
        game.RunFrames(1);

        journal.Clear();
        child.Enabled = false;
        game.RunFrames(1);
        Assert.Equal(new[] { "child.OnDisable", "parent.Update", "parent.LateUpdate" }, journal);

        journal.Clear();
        child.Enabled = true;
        // Disables the parent's probe first, then the child's. The frame after it adds no entries.
        parent.GameObject.SetActive(false);
        game.RunFrames(1);
        Assert.Equal(new[] { "child.OnEnable", "parent.OnDisable", "child.OnDisable" }, journal);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // The child's own switch is still on; it is inactive only because of its parent.
        Assert.True(child.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_template_makes_a_named_child_and_wakes_it_after_its_build()
    {
        using var game = new HeadlessGame();
        var journal = new List<string>();
        var template = new Template("Popup", go =>
        {
            // The template's name is set after the build, so this one is lost.
            go.Name = "renamed by build";
            go.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
            var p = go.AddComponent<Probe>();
            p.Journal = journal;
            p.OnAwake = self => journal.Add($"label present: {self.Transform.Find("Label") != null}");
            // Made after the probe on purpose: if Awake ran as soon as the probe was added, it
            // would not find the label.
            _ = new GameObject("Label", go.Transform);
        });
        GameObject parent = null!;
        game.StartWith(() => parent = new GameObject("Popups"));
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);

        // Outside a scene build, the new object is awake when Instantiate returns. Its local (1,
        // 2, 0) is kept under the parent at (10, 0, 0), which gives (11, 2, 0).
        var made = GameObject.Instantiate(template, parent.Transform);

        Assert.Equal("Popup", made.Name);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 0), made.Transform.Position);
        Assert.Equal(new[] { "Popup.Awake", "label present: True", "Popup.OnEnable" }, journal);
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_keeps_only_what_was_kept()
    {
        using var game = new HeadlessGame();
        var journal = new List<string>();
        Probe kept = null!, local = null!, keptChild = null!;
        game.Register("Menu", () =>
        {
            kept = new GameObject("kept").AddComponent<Probe>();
            keptChild = new GameObject("keptChild", kept.Transform).AddComponent<Probe>();
            local = new GameObject("local").AddComponent<Probe>();
            kept.Journal = keptChild.Journal = local.Journal = journal;
            GameObject.DontDestroyOnLoad(keptChild.GameObject); // keeps its whole tree
        });
        game.Register("Game", () => new GameObject("newcomer").AddComponent<Probe>().Journal = journal);
        game.Start("Menu");
        game.RunFrames(1);

        journal.Clear();
        // Asks for the new scene during Update; the switch happens in this same frame, after its
        // updates.
        local.OnUpdate = _ => Scenes.Load("Game");
        game.RunFrames(1);

        Assert.Equal("Game", game.Host.Scenes.ActiveName);
        // Leaves out lines ending in "Update", which also covers LateUpdate. The kept probes have
        // no OnDisable, and the newcomer is awake but not yet started.
        Assert.Equal(new[] { "local.OnDisable", "local.OnDestroy", "newcomer.Awake", "newcomer.OnEnable" },
            journal.Where(l => !l.EndsWith("Update", StringComparison.Ordinal)));
        Assert.True(local.IsDestroyed);
        Assert.False(kept.IsDestroyed || keptChild.IsDestroyed);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_changes_nothing()
    {
        using var game = new HeadlessGame();
        game.StartWith(() => _ = new GameObject("stays"), "Menu");
        Scenes.Load("Nowhere");
        game.RunFrames(1);
        Assert.Equal("Menu", Scenes.ActiveName);
        Assert.NotNull(GameObject.Find("stays"));
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Message == "Scene not found: Nowhere");
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_game_goes_on_when_not_rethrown()
    {
        // With rethrowing off, an exception from a hook ends up in the log instead of stopping
        // RunFrames.
        using var game = new HeadlessGame(rethrowExceptions: false);
        var journal = new List<string>();
        game.StartWith(() =>
        {
            var bad = new GameObject("bad").AddComponent<Probe>();
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            // Created after the failing object, so its Update comes later in the frame and shows
            // that the loop went on.
            new GameObject("good").AddComponent<Probe>().Journal = journal;
        });
        game.RunFrames(2);
        Assert.Equal(2, journal.Count(l => l == "good.Update"));
        // The message names object, component type and hook, together with the exception's text.
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Message.Contains("bad.Probe.Update") && l.Message.Contains("boom"));
    }

    [Fact]
    public void Closing_the_window_raises_the_quit_hooks_and_ends_the_run()
    {
        using var game = new HeadlessGame();
        var journal = new List<string>();
        game.StartWith(() => new GameObject("app").AddComponent<Probe>().Journal = journal);
        game.RunFrames(1);
        // Only a request; the host acts on it in the frames that follow.
        game.Backend.RequestQuit();
        game.RunFrames(3);
        Assert.True(game.Host.HasQuit);
        // SkipWhile passes over the entries before the quit hook, whichever frame it falls in.
        Assert.Equal(new[] { "app.OnApplicationQuit", "app.OnDisable", "app.OnDestroy" }, journal.SkipWhile(l => !l.Contains("Quit")));
        // More frames were asked for than the quit needed, and the hook must not run again in
        // them.
        Assert.Equal(1, journal.Count(l => l == "app.OnApplicationQuit"));
    }
}
