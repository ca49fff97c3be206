/*
 * Checks AppCommonManager: launch counting, the fresh-start flag, sound, frame rate and routines
 * that outlive scenes. Every test starts the application with Launch, and a second call stands for
 * a restart on the same data folder, so what was stored carries over while the run's own state
 * starts anew. The manager is created on first use, either by Initialize or by any other member a
 * test touches first. Many checks read the game's log, so the wording and order of its lines
 * matter here.
 */
using System.Collections;
using KeloCommon;
using Platform;
using Platform.Headless;

namespace KeloCommon.Tests.Managers;

public sealed class AppCommonManagerTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("common-").FullName;
    private readonly List<HeadlessGame> games = new();

    /// <summary>
    /// Games go first and the folder last, so no running game still uses it. Launch has already
    /// disposed the earlier games, so HeadlessGame.Dispose must accept a second call.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in games) g.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>One launch of the application on the shared data folder, with the manager's template registered.</summary>
    private HeadlessGame Launch(string? resourceRoot = null, bool registerTemplate = true)
    {
        // Ends the earlier run before the next begins, as App, Scenes and Preferences are static
        // and serve one game at a time.
        foreach (var g in games) g.Dispose();
        var game = new HeadlessGame(dataDir: dataDir, resourceRoot: resourceRoot);
        games.Add(game);
        if (registerTemplate)
            Resources.RegisterTemplate(DirectoryConstants.AppCommonBehaviorTemplateDir, AppCommonManager.BehaviorTemplate());
        // An empty second scene for the tests that load one.
        game.Register("Other", () => { });
        game.StartWith(() => _ = new GameObject("Scene"));
        return game;
    }

    private static string[] Lines(HeadlessGame game) => game.Log.Select(l => l.Message).ToArray();

    [Fact]
    public void FirstLaunchCountsOneAndStoresIt()
    {
        var game = Launch();
        AppCommonManager.Initialize();

        Assert.Equal(1, AppCommonManager.AppLaunchCount);
        Assert.True(AppCommonManager.FirstTimeAppLaunch);
        Assert.True(AppCommonManager.FreshStart);
        Assert.True(AppCommonManager.SoundEnabled);
        // The whole log in order: the count is saved before the sound setting is read, and with
        // nothing stored yet the setting comes out as 1, meaning on.
        Assert.Equal(new[]
        {
            "AppCommonManager: CreateInstance",
            "AppCommonBehavior: FirstTimeAppLaunch",
            "PrefStoreUtils - SaveInt: [appOpenCount, 1]",
            "PrefStoreUtils - LoadInt: [sound_enabled, 1]",
            "AppCommonBehavior: SoundEnabled: True",
        }, Lines(game));

        // Read from disk while the game is still running, so the count must be written without
        // waiting for shutdown.
        var prefs = File.ReadAllText(Path.Combine(dataDir, "preferences.json"));
        Assert.Contains("\"appOpenCount\": 1", prefs);
    }

    [Fact]
    public void SecondLaunchCountsTwo()
    {
        Launch();
        AppCommonManager.Initialize();
        var game = Launch();
        AppCommonManager.Initialize();

        // The first run stored 1, and this one reads it and adds one.
        Assert.Equal(2, AppCommonManager.AppLaunchCount);
        Assert.False(AppCommonManager.FirstTimeAppLaunch);
        Assert.Contains("AppCommonBehavior: AppLaunchCount: 2", Lines(game));
        Assert.DoesNotContain("AppCommonBehavior: FirstTimeAppLaunch", Lines(game));
    }

    [Fact]
    public void A_stored_count_below_zero_counts_as_none_with_a_warning()
    {
        // Written before the launch, so the new game finds -5 already in place.
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), "{\"appOpenCount\": -5}");
        var game = Launch();
        AppCommonManager.Initialize();

        Assert.Equal(1, AppCommonManager.AppLaunchCount);
        Assert.True(AppCommonManager.FirstTimeAppLaunch);
        Assert.True(game.LogContains("AppCommonBehavior: stored appOpenCount -5 is below 0, 0 applies", LogLevel.Warning));
        // Counting starts from 0 and not from -5, so 1 is stored instead of -4.
        Assert.Equal(1, Preferences.GetInt(CommonPrefKeys.AppOpenCount));
    }

    [Fact]
    public void FirstUseCreatesTheManagerAndInitializeTwiceCountsOnce()
    {
        var game = Launch();
        // Reading the flag is enough to create the manager, so both Initialize calls below find it
        // in place.
        Assert.True(AppCommonManager.FreshStart);
        AppCommonManager.Initialize();
        AppCommonManager.Initialize();

        Assert.Single(Lines(game), l => l == "AppCommonManager: CreateInstance");
        Assert.Equal(1, Preferences.GetInt(CommonPrefKeys.AppOpenCount));
    }

    [Fact]
    public void FreshStartOffLastsAcrossSceneLoadsOfTheRun()
    {
        var game = Launch();
        AppCommonManager.Initialize();
        AppCommonManager.FreshStartOff();
        Scenes.Load("Other");
        game.RunFrames(2);
        // The flag belongs to the run: a scene load must not bring it back, and the single
        // creation line shows that the manager was not rebuilt.
        Assert.False(AppCommonManager.FreshStart);
        Assert.Single(Lines(game), l => l == "AppCommonManager: CreateInstance");

        Launch();
        // The switched-off flag is not stored, so a new launch begins fresh again.
        Assert.True(AppCommonManager.FreshStart);
    }

    [Fact]
    public void SoundOffSilencesTheManagerAndIsRemembered()
    {
        var game = Launch();
        var clip = new Platform.Backend.AudioClip("click", new float[441]);
        AppCommonManager.PlaySound(clip);
        // One sound played while sound is on serves as the baseline; the count must stay at one
        // below.
        Assert.Single(game.PlayedSounds);

        AppCommonManager.SetSoundState(false);
        AppCommonManager.PlaySound(clip);
        AppCommonManager.PlaySoundDelayed(clip, 0.1f);
        AppCommonManager.PlaySoundSingleComplete(clip);
        // Runs past the 0.1 s delay, so a delayed sound that slipped through would have been
        // counted.
        game.RunSeconds(0.5);
        Assert.Single(game.PlayedSounds);
        // Muting happens inside the manager, without pausing the platform's audio.
        Assert.False(Platform.Audio.Paused);
        var lines = Lines(game).ToList();
        int set = lines.IndexOf("AppCommonManager: Set SoundEnabled: False");
        // IndexOf gives -1 for a missing line, and the next check would then compare the wrong
        // entry.
        Assert.True(set >= 0);
        Assert.Equal("PrefStoreUtils - SaveInt: [sound_enabled, 0]", lines[set + 1]);

        var next = Launch();
        Assert.False(AppCommonManager.SoundEnabled);
        Assert.Contains("AppCommonBehavior: SoundEnabled: False", Lines(next));
    }

    [Fact]
    public void SoundStateChangeIsReported()
    {
        Launch();
        AppCommonManager.Initialize();
        var behavior = GameObject.FindObjectOfType<AppCommonBehavior>()!;
        var reported = new List<bool>();
        // Attached after Initialize, so just the two changes made below are recorded.
        behavior.OnSoundStateChanged.AddListener(reported.Add);
        AppCommonManager.SetSoundState(false);
        AppCommonManager.SetSoundState(true);
        Assert.Equal(new[] { false, true }, reported);
    }

    [Fact]
    public void SingleCompleteIsDroppedWhileTheSourcePlays()
    {
        var game = Launch();
        var longClip = new Platform.Backend.AudioClip("long", new float[44100]);
        AppCommonManager.PlaySoundSingleComplete(longClip);
        AppCommonManager.PlaySoundSingleComplete(longClip);
        // The second request comes while the first clip is still playing and is dropped, not
        // queued.
        Assert.Single(game.PlayedSounds);
        // By now the long clip has ended, so the source is free and a new request is accepted.
        game.RunSeconds(1.2);
        AppCommonManager.PlaySoundSingleComplete(longClip);
        Assert.Equal(2, game.PlayedSounds.Count);
    }

    [Fact]
    public void DelayedSoundStartsAfterItsDelay()
    {
        var game = Launch();
        var clip = new Platform.Backend.AudioClip("tick", new float[441]);
        AppCommonManager.PlaySoundDelayed(clip, 0.5f);
        // Checks at 0.4 s and 0.6 s enclose the 0.5 s delay.
        game.RunSeconds(0.4);
        Assert.Empty(game.PlayedSounds);
        game.RunSeconds(0.2);
        Assert.Single(game.PlayedSounds);
    }

    [Fact]
    public void ConfiguredFrameRateIsAppliedAndLogged()
    {
        var game = Launch();
        // Starts from a different value, so that a frame rate of 30 can only come from the
        // manager.
        App.TargetFrameRate = 144;
        AppCommonManager.Initialize();
        game.RunFrames(1);
        Assert.Equal(30, App.TargetFrameRate);
        Assert.Contains("AppCommonBehavior: ApplyTargetFramerate: 30 fps", Lines(game));
    }

    [Fact]
    public void NotFixedLeavesTheFrameRateAlone()
    {
        var root = Directory.CreateTempSubdirectory("res-").FullName;
        try
        {
            // A data asset in the resource root replaces the settings used by the other tests,
            // which launch without one.
            File.WriteAllText(Path.Combine(root, "AppCommonData.json"), "{ \"targetFramerate\": \"NOT_FIXED\" }");
            var game = Launch(resourceRoot: root);
            App.TargetFrameRate = 144;
            AppCommonManager.Initialize();
            game.RunFrames(2);
            // The value set by the test must survive both Initialize and the frames after it.
            Assert.Equal(144, App.TargetFrameRate);
            Assert.DoesNotContain(Lines(game), l => l.Contains("ApplyTargetFramerate"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void MissingTemplateIsReportedAndTheManagerStillWorks()
    {
        var game = Launch(registerTemplate: false);
        // Reading the count creates the manager. The missing template is logged as an error, yet
        // the launch is still counted.
        Assert.Equal(1, AppCommonManager.AppLaunchCount);
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Message == "Error: template not found: Templates/AppCommonBehavior");
        AppCommonManager.FreshStartOff();
        Assert.False(AppCommonManager.FreshStart);
    }

    [Fact]
    public void RoutinesRunOnAcrossSceneLoads()
    {
        var game = Launch();
        int ticks = 0;
        // Count is a local iterator that adds to the captured ticks once per step and never ends
        // by itself.
        AppCommonManager.RunRoutine(Count());
        game.RunFrames(3);
        Scenes.Load("Other");
        game.RunFrames(3);
        // Six frames are run, and one tick may be missing because of the scene load. A routine
        // stopped by the load would stay near three.
        Assert.True(ticks >= 5, $"ticks {ticks}");

        IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    [Fact]
    public void InvokerCreatesTheManagerAndForwardsTheSwitch()
    {
        var game = Launch();
        var invoker = new GameObject("Invoker").AddComponent<AppManagerInvoker>();
        // Adding the component creates the manager at once, before any frame has run.
        Assert.Contains("AppCommonManager: CreateInstance", Lines(game));
        invoker.SetSoundState(false);
        Assert.False(AppCommonManager.SoundEnabled);
        // The fallback is 1, so reading 0 proves that the switch was stored.
        Assert.Equal(0, Preferences.GetInt(CommonPrefKeys.SoundEnabled, 1));
    }
}
