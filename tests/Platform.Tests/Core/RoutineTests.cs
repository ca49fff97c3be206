/*
 * Drives coroutines on a headless game whose frames last a fixed time, mostly 0.1 s, so that waits
 * can be counted in whole frames. A test starts iterator methods on a Runner, advances the game
 * with RunFrames, and compares the journal that the iterators wrote with the expected entries.
 * Ticks stamps its entries with the frame number, which pins down when a routine ran; Outer and
 * Forever serve the tests of waiting on and stopping other routines. The game has to be built
 * first, because routines need a live component and Time reads the clock of the running game.
 */
using System.Collections;
using Platform;
using Platform.Headless;

namespace Platform.Tests.Core;

/// <summary>
/// Empty on purpose: the tests need a component that can own routines, and StartCoroutine and
/// StopCoroutine come from the base class.
/// </summary>
public sealed class Runner : Component { }

public class RoutineTests
{
    // Frames of 0.1 s keep the arithmetic readable.
    private static (HeadlessGame game, Runner runner) Make()
    {
        var game = new HeadlessGame(frameTime: 0.1f);
        Runner runner = null!;
        // The builder has run by the time StartWith returns; otherwise the tuple below would hand
        // out a null runner.
        game.StartWith(() => runner = new GameObject("runner").AddComponent<Runner>());
        return (game, runner);
    }

    /// <summary>
    /// Writes one entry before each yield and one after the loop, so a run with count 2 and a null
    /// wait gives t0@0, t1@1 and t end@2. The same wait object is yielded in each round.
    /// </summary>
    private static IEnumerator Ticks(List<string> journal, string name, object wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            journal.Add($"{name}{i}@{Time.FrameCount}");
            yield return wait;
        }
        journal.Add($"{name} end@{Time.FrameCount}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_once_per_frame()
    {
        var (game, runner) = Make();
        using var _ = game;
        var journal = new List<string>();
        runner.StartCoroutine(Ticks(journal, "t", null!, 2));
        // Checked before a frame has run: the first entry can only come from StartCoroutine
        // itself.
        Assert.Equal(new[] { "t0@0" }, journal);
        // Two frames are enough to finish; the third shows that an ended routine is not resumed
        // again.
        game.RunFrames(3);
        Assert.Equal(new[] { "t0@0", "t1@1", "t end@2" }, journal);
    }

    /// <summary>
    /// The wait is 0.5 s of game time. At scale 0.5 a frame adds 0.05 s, so 9 frames reach only
    /// 0.45 s and the tenth completes the wait.
    /// </summary>
    [Theory]
    [InlineData(1f, 5, true)]  // 0.5 s of game time pass in 5 frames of 0.1 s
    [InlineData(1f, 4, false)]
    [InlineData(0f, 50, false)] // frozen: game time does not move
    [InlineData(0.5f, 9, false)]
    [InlineData(0.5f, 10, true)]
    public void A_game_time_wait_counts_scaled_time(float timeScale, int frames, bool resumed)
    {
        var (game, runner) = Make();
        using var _ = game;
        var journal = new List<string>();
        Time.TimeScale = timeScale;
        runner.StartCoroutine(Ticks(journal, "w", new WaitForSeconds(0.5f), 1));
        game.RunFrames(frames);
        // The end entry must carry the number of the last frame run, so a wait that ends too early
        // fails here as well.
        Assert.Equal(resumed, journal.Contains($"w end@{frames}"));
        Assert.Equal(resumed ? 2 : 1, journal.Count);
    }

    [Fact]
    public void A_frozen_wait_resumes_after_time_flows_again_and_real_time_waits_ignore_the_freeze()
    {
        var (game, runner) = Make();
        using var _ = game;
        var journal = new List<string>();
        // Progress must be kept per routine: if the shared object counted itself down, two waiting
        // routines would use it up at double speed.
        var shared = new WaitForSeconds(1f);
        runner.StartCoroutine(Ticks(journal, "a", shared, 1));
        runner.StartCoroutine(Ticks(journal, "b", shared, 1)); // one wait object, two routines
        runner.StartCoroutine(Ticks(journal, "real", new WaitForRealSeconds(1f), 1));
        // Half a second passes on both clocks before the freeze, so the scaled waits have 0.5 s
        // left and must keep that remainder.
        game.RunFrames(5);
        Time.TimeScale = 0;
        game.RunFrames(20);
        // The real-time wait ends at frame 10, which is 1 s of frames, five of them frozen. The
        // scaled waits are still open at frame 25.
        Assert.Equal(new[] { "a0@0", "b0@0", "real0@0", "real end@10" }, journal);
        Time.TimeScale = 1;
        game.RunFrames(5);
        // Frames 26 to 30 supply the missing 0.5 s. Both routines resume in the same frame, in the
        // order they were started.
        Assert.Equal(new[] { "a end@30", "b end@30" }, journal.Skip(4));
    }

    /// <summary>
    /// Calls inner only after the first entry is written, so the waited-on routine may be started
    /// from inside this one or may have been running before.
    /// </summary>
    private static IEnumerator Outer(List<string> journal, Runner runner, Func<Routine> inner)
    {
        journal.Add("outer waits");
        yield return inner();
        journal.Add("outer resumed");
    }

    /// <summary>
    /// Has no end of its own. The finally block runs when the iterator is disposed, so the
    /// "stopped" entry proves that stopping a routine disposes its iterator rather than merely
    /// dropping it.
    /// </summary>
    private static IEnumerator Forever(List<string> journal, string name)
    {
        try
        {
            while (true)
            {
                journal.Add(name);
                yield return null;
            }
        }
        finally { journal.Add($"{name} stopped"); }
    }

    [Fact]
    public void Stopping_a_routine_also_stops_the_routines_it_waits_on_down_the_chain()
    {
        var (game, runner) = Make();
        using var _ = game;
        var journal = new List<string>();
        IEnumerator Middle()
        {
            yield return Forever(journal, "inner"); // nested routine started by the yield
        }
        // Builds a chain of three: Outer waits on the routine of Middle, which waits on the nested
        // Forever. Only the outermost is stopped by hand below.
        var outer = runner.StartCoroutine(Outer(journal, runner, () => runner.StartCoroutine(Middle())));
        game.RunFrames(2);
        // One entry from the start plus one for each of the two frames; the nested routine also
        // runs to its first yield at once.
        Assert.Equal(3, journal.Count(l => l == "inner"));

        runner.StopCoroutine(outer);
        // Gives a routine that survived the stop three chances to write another entry.
        game.RunFrames(3);
        Assert.True(outer.IsDone && outer.WasStopped);
        Assert.Equal(3, journal.Count(l => l == "inner"));
        Assert.Contains("inner stopped", journal);
        Assert.DoesNotContain("outer resumed", journal);
        // The host must let go of all three routines, not just the one passed to StopCoroutine.
        Assert.Equal(0, game.Host.Routines.Count);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_when_it_ends_and_a_stopped_inner_routine_leaves_its_waiter_running()
    {
        var (game, runner) = Make();
        using var _ = game;
        var journal = new List<string>();
        var inner = runner.StartCoroutine(Ticks(journal, "i", new WaitForSeconds(0.3f), 1));
        runner.StartCoroutine(Outer(journal, runner, () => inner));
        // The inner wait of 0.3 s ends in frame 3; the fourth frame leaves room for the waiter to
        // resume after it.
        game.RunFrames(4);
        Assert.Equal(new[] { "i0@0", "outer waits", "i end@3", "outer resumed" }, journal);

        journal.Clear();
        var endless = runner.StartCoroutine(Forever(journal, "e"));
        runner.StartCoroutine(Outer(journal, runner, () => endless));
        // The outer routine is already waiting at this point, so the stop has to release an
        // existing waiter.
        runner.StopCoroutine(endless);
        game.RunFrames(2);
        Assert.Contains("outer resumed", journal); // the waited-on routine is over, so the wait is over
    }

    [Fact]
    public void A_destroyed_or_deactivated_component_stops_its_routines_and_an_inactive_one_starts_none()
    {
        var (game, runner) = Make();
        using var _ = game;
        var journal = new List<string>();
        Runner other = null!;
        // The game is already running, so this second object is added through the world's Build
        // instead of StartWith.
        game.Host.World.Build(() => other = new GameObject("other").AddComponent<Runner>());
        var r1 = runner.StartCoroutine(Forever(journal, "mine"));
        var r2 = other.StartCoroutine(Forever(journal, "theirs"));
        game.RunFrames(1);

        GameObject.Destroy(runner.GameObject);
        other.GameObject.SetActive(false);
        game.RunFrames(2);
        Assert.True(r1.IsDone && r2.IsDone);
        Assert.Equal(3, journal.Count(l => l == "mine")); // at start, frame 1, frame 2; destroyed at the end of frame 2
        Assert.Equal(2, journal.Count(l => l == "theirs")); // deactivation stops it at once

        // The component's object is inactive, yet the call returns a routine object that is
        // already done. The body is not entered, so no entry appears.
        var refused = other.StartCoroutine(Forever(journal, "never"));
        Assert.True(refused.IsDone);
        Assert.DoesNotContain("never", journal);
        Assert.True(game.LogContains("Routine not started", LogLevel.Warning));
    }

    [Fact]
    public void WaitUntil_resumes_in_the_first_frame_the_condition_holds()
    {
        var (game, runner) = Make();
        using var _ = game;
        var journal = new List<string>();
        bool open = false;
        // The lambda captures the variable and not its value, so setting open later changes what
        // the wait sees.
        runner.StartCoroutine(Ticks(journal, "u", new WaitUntil(() => open), 1));
        game.RunFrames(3);
        open = true;
        game.RunFrames(1);
        // The condition turns true between frames 3 and 4, and the routine goes on in frame 4
        // without a further frame of delay.
        Assert.Equal(new[] { "u0@0", "u end@4" }, journal);
    }

    [Fact]
    public void An_exception_in_a_routine_ends_it_with_an_error_line()
    {
        // Built by hand because Make has no such option: with rethrowing off, the exception ends
        // up in the log instead of leaving RunFrames.
        var game = new HeadlessGame(rethrowExceptions: false);
        using var _ = game;
        Runner runner = null!;
        game.StartWith(() => runner = new GameObject("runner").AddComponent<Runner>());
        IEnumerator Broken()
        {
            // Yields first, so that the throw happens while a frame resumes the routine and not
            // inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var r = runner.StartCoroutine(Broken());
        game.RunFrames(2);
        Assert.True(r.IsDone);
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Message.Contains("bad step"));
    }
}
