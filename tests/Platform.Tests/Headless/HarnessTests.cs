/*
 * Checks the test harness itself, since other tests rely on its clock, its ways of ending a game
 * and its waiting loops. Games are stepped by hand with RunFrames, RunSeconds or RunUntil, and the
 * static Time is read afterwards. Time belongs to the game of the current thread, which the last
 * test shows by running two games side by side.
 */
using Platform;
using Platform.Headless;

namespace Platform.Tests.Headless;

public class HarnessTests
{
    private sealed class Hooks : Component
    {
        /// <summary>
        /// Static, because the hooks run while a game is shutting down and the list must outlive
        /// the component. The test clears it first for that reason.
        /// </summary>
        public static readonly List<string> Seen = new();
        protected override void OnApplicationQuit() => Seen.Add("quit");
        protected override void OnDestroy() => Seen.Add("destroy");
    }

    [Fact]
    public void A_killed_game_runs_no_quit_or_destroy_hook_and_a_closed_one_runs_both()
    {
        Hooks.Seen.Clear();
        var killed = new HeadlessGame();
        killed.StartWith(() => new GameObject("Thing").AddComponent<Hooks>());
        killed.RunFrames(2);
        killed.Kill();
        Assert.True(killed.Host.IsDisposed);
        // Disposing after a kill must not make up for the skipped hooks.
        killed.Dispose();
        Assert.Empty(Hooks.Seen);

        using (var closed = new HeadlessGame())
        {
            closed.StartWith(() => new GameObject("Thing").AddComponent<Hooks>());
            closed.RunFrames(2);
        }
        // Leaving the using block closes the game: quit is announced before the objects are
        // destroyed.
        Assert.Equal(new[] { "quit", "destroy" }, Hooks.Seen);
    }

    [Fact]
    public void The_clock_counts_game_unscaled_and_real_time_per_frame()
    {
        using var game = new HeadlessGame(frameTime: 0.25f);
        game.StartWith(() => { });
        game.RunSeconds(1);
        Time.TimeScale = 0.5f;
        game.RunFrames(2);
        Time.TimeScale = 0;
        game.RunFrames(2);

        Assert.Equal(8, Time.FrameCount);
        // Four frames at full scale give 1 s, two at half scale 0.25 s and two frozen ones
        // nothing. The unscaled clocks count all eight frames, 8 × 0.25 = 2 s.
        Assert.Equal(1.25, Time.GameTime, 6);
        Assert.Equal(2.0, Time.UnscaledTime, 6);
        Assert.Equal(2.0, Time.RealtimeSinceStartup, 6);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        Time.TimeScale = -3;
        Assert.Equal(0f, Time.TimeScale); // a negative scale is treated as frozen
    }

    [Fact]
    public void RunUntil_stops_when_the_condition_holds_or_the_real_time_limit_passes()
    {
        using var game = new HeadlessGame();
        game.StartWith(() => { });
        Assert.True(game.RunUntil(() => Time.FrameCount >= 10));
        // The condition is checked after each frame, so the run stops at exactly 10 and does not
        // overshoot.
        Assert.Equal(10, Time.FrameCount);

        var outside = new ManualResetEventSlim();
        var worker = new Thread(() => { Thread.Sleep(200); outside.Set(); });
        worker.Start();
        // The condition depends on another thread and real time. Pacing stops the frames from
        // racing ahead while the worker sleeps.
        Assert.True(game.RunUntil(() => outside.IsSet, TimeSpan.FromSeconds(30), pace: true));
        // Paced, game time kept to real time: about 0.2 s of frames, far fewer than unpaced.
        Assert.InRange(Time.GameTime, 0.15, 20);

        Assert.False(game.RunUntil(() => false, TimeSpan.FromMilliseconds(100)));
        // Where RunUntil returns false at the limit, this variant throws and puts the given
        // description in the message.
        var e = Assert.Throws<TimeoutException>(() => game.RunUntilOrFail(() => false, "a miracle", TimeSpan.FromMilliseconds(50)));
        Assert.Contains("a miracle", e.Message);
    }

    [Fact]
    public void Two_hosts_on_two_threads_keep_their_own_clocks()
    {
        var scales = new float[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var game = new HeadlessGame();
            game.StartWith(() => { });
            Time.TimeScale = i;
            game.RunFrames(5 + i);
            // Game time and frame count are added into one number per thread. Thread 0 is frozen:
            // 0 + 5. Thread 1 runs 6 frames at the default 1/60 s: 6 + 6/60.
            scales[i] = (float)Time.GameTime + Time.FrameCount;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(5f, scales[0], 4);
        Assert.Equal(6f + 6f / 60f, scales[1], 4);
    }
}
