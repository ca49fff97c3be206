/*
 * Breaks a running xboard engine in different ways and checks that the game still gets its move.
 * Each test starts an engine with short time limits, sets off one search after e2e4 with Search,
 * and either harms the process or uses a fake engine that misbehaves. AssertBlackMoved then waits
 * for the reply and judges it by the game record. Recovery happens while the test waits, so health
 * and trouble are polled through WaitFor.
 */
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Tests.Support;

namespace Chess.Stockfish.Tests.Glue;

/// <summary>
/// An xboard engine that is killed, stopped, silent, lying or writing garbage: each fault is logged
/// and said, the engine replaced, and the game's search still gets a legal move or waits for Retry.
/// </summary>
public class XboardFaultTests
{
    /// <summary>
    /// The position after the one move Search sends; the two must be changed together.
    /// </summary>
    private const string AFTER_E4 = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1";

    /// <summary>
    /// Short limits keep the faults quick to show. The three attempts are also what the "failed 3
    /// times" check counts on.
    /// </summary>
    private static EngineFixture Started(string path) => OtherEnginesTests.Started(path, "", s => s with
    {
        RetryPause = TimeSpan.FromMilliseconds(50),
        SearchAttempts = 3,
        SearchMargin = TimeSpan.FromMilliseconds(1500),
        ReplyTimeout = TimeSpan.FromSeconds(1),
    });

    /// <summary>
    /// Looks every 20 milliseconds and fails with the given text once the recorder's waiting time
    /// is over.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + MessageRecorder.WAIT;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "waited in vain for " + what);
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Returns without waiting for the move, so a test can act while the search runs. The last
    /// clearing leaves only messages that come after the position was set.
    /// </summary>
    private static void Search(EngineFixture engine)
    {
        engine.Glue.NewGame("");
        engine.Messages.Clear();
        engine.Glue.UciGameCommand("position startpos moves e2e4");
        engine.Messages.Clear();
        engine.Glue.UciGameCommand("go depth 2 movetime 500");
    }

    private static void AssertBlackMoved(EngineFixture engine)
    {
        var move = engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..];
        Assert.True(GameRecord.TryFromFen(AFTER_E4, out var game, out _));
        Assert.True(game.Apply(move).IsLegal, move);
        // A retried search must not hand the game a second move.
        Assert.Single(engine.Messages.Texts, t => t.StartsWith("bestmove", StringComparison.Ordinal));
    }

    [Fact]
    public void Killed_during_its_search_it_is_restarted_with_the_game_and_still_moves()
    {
        using var engine = Started(FakeEngine.XBOARD_ENGINE);
        Search(engine);
        // Read before the kill, since afterwards the glue may already report the replacement's id.
        var pid = engine.Glue.ProcessId!.Value;
        using (var process = System.Diagnostics.Process.GetProcessById(pid))
        {
            process.Kill();
        }
        AssertBlackMoved(engine);
        Assert.NotEqual(pid, engine.Glue.ProcessId);
        Assert.Equal(1, engine.Glue.Restarts);
        Assert.Contains(engine.Log.Lines, l => l.Contains("Fairy-Max 5.0b restarted"));
        // The new engine was given the game again: from the start, then the move.
        Assert.Equal(2, engine.Log.Sent.Count(c => c == "e2e4"));
    }

    [Fact]
    public void Stopped_during_its_search_it_is_replaced_and_the_search_goes_on()
    {
        using var engine = Started(FakeEngine.XBOARD_ENGINE);
        engine.Glue.NewGame("");
        var stopped = engine.Glue.ProcessId!.Value;
        // A suspended process still exists but answers nothing, so there is no exit to notice and
        // only the time limit can reveal it.
        EngineFixture.Suspend(stopped);
        Search(engine);

        WaitFor(() => engine.Glue.Health.Silence > TimeSpan.Zero, "the silence to show");
        AssertBlackMoved(engine);
        Assert.Contains(engine.Log.AtLevel(EngineLogLevel.Warning), l => l.Contains("gave no best move in time"));
        EngineFixture.WaitUntilGone(stopped);
    }

    [Theory]
    // Silent: no move at all.
    [InlineData("", EngineTrouble.GaveUp, "no best move in time")]
    // A move that is not legal, the same each time.
    [InlineData("move a1a8", EngineTrouble.IllegalMove, "best move that cannot be played")]
    // Garbage where the move should be.
    [InlineData("move \u00ff\u00fe", EngineTrouble.IllegalMove, "best move that cannot be played")]
    public void A_search_without_a_usable_move_is_retried_said_and_waits_for_retry(string lie, EngineTrouble said, string logged)
    {
        using var fake = FakeEngine.XboardMove(lie);
        using var engine = Started(fake.Path);
        Search(engine);

        // The trouble can pass on to GaveUp between two looks, so either value ends this wait.
        WaitFor(() => engine.Glue.Health.Trouble == said || engine.Glue.Health.Trouble == EngineTrouble.GaveUp, "the trouble to be said");
        WaitFor(() => engine.Glue.Health.Trouble == EngineTrouble.GaveUp, "the search to be given up");
        Assert.DoesNotContain(engine.Messages.Texts, t => t.StartsWith("bestmove", StringComparison.Ordinal));
        Assert.Contains(engine.Log.Lines, l => l.Contains(logged));
        Assert.StartsWith("Fairy-Max 5.0b failed 3 times (", engine.Glue.Health.Detail);
        // Three attempts have two restarts between them.
        Assert.True(engine.Glue.Restarts >= 2);

        // The fake must behave before Retry is called. No position or search is sent again, so the
        // glue itself must still hold both.
        fake.Failing = false;
        engine.Glue.Retry();
        AssertBlackMoved(engine);
        WaitFor(() => engine.Glue.Health.Trouble == EngineTrouble.None, "the trouble to clear");
    }

    [Fact]
    public void Garbage_between_its_lines_is_passed_over()
    {
        using var fake = FakeEngine.XboardGarbage();
        using var engine = Started(fake.Path);
        Search(engine);
        AssertBlackMoved(engine);
        Assert.Equal(0, engine.Glue.Restarts);
        Assert.Equal("Fairy-Max 5.0b", engine.Glue.Profile!.Name);
    }
}
