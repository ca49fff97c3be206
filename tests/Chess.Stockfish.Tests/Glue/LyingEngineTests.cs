/*
 * Checks how the glue treats engines that write garbage, name illegal moves or die while
 * searching. A FakeEngine misbehaves while its Failing switch is on; the glue restarts it and
 * repeats the search until SearchAttempts is used up, and Health then reports GaveUp. Up to that
 * point the game must have received no message. The tests then turn Failing off and call Retry,
 * which must finish the same search without a new "go". Health changes while the test thread runs
 * on, so it is polled with WaitFor.
 */
using Chess.Stockfish.Glue;
using Chess.Stockfish.Tests.Support;

namespace Chess.Stockfish.Tests.Glue;

/// <summary>
/// Engines whose lines cannot be used: every line is checked before it is handed on, a bad one is
/// an engine fault (logged, the engine restarted), and what keeps failing waits for Retry.
/// </summary>
public class LyingEngineTests
{
    private const string START_FEN = EngineFixture.START_FEN;
    /// <summary>
    /// Black to move after e2e4, spelled as the glue writes it, because it is also compared whole
    /// with a position reply.
    /// </summary>
    private const string BLACK_TO_MOVE = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1";

    /// <summary>
    /// The attempts include the first one: 4 attempts mean at most 3 pauses between them. The
    /// pauses start at 50 ms to keep the tests short.
    /// </summary>
    private static EngineFixture Over(FakeEngine fake, int searchAttempts = 3) => EngineFixture.Started(s => s with
    {
        EnginePath = fake.Path,
        RetryPause = TimeSpan.FromMilliseconds(50),
        SearchAttempts = searchAttempts,
    });

    /// <summary>
    /// Polls every 20 ms and returns at once if the condition already holds; at the deadline it
    /// fails and names what was missing.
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

    [Fact]
    public void Garbage_is_never_handed_on_a_search_without_a_best_move_is_retried_then_waits_for_retry()
    {
        using var fake = FakeEngine.Garbage();
        // The fake must behave while the fixture starts it; it is switched to garbage once the
        // engine is running.
        fake.Failing = false;
        // This fake writes lines without ever giving a best move, so each attempt ends only by a
        // timeout; hence the shorter search margin and reply timeout.
        using var engine = EngineFixture.Started(s => s with
        {
            EnginePath = fake.Path,
            RetryPause = TimeSpan.FromMilliseconds(50),
            SearchAttempts = 2,
            SearchMargin = TimeSpan.FromMilliseconds(300),
            ReplyTimeout = TimeSpan.FromMilliseconds(500),
        });
        fake.Failing = true;
        engine.Glue.NewGame(START_FEN);
        engine.Messages.Clear();
        // The position is the game's own, whatever the engine writes.
        Assert.Equal(BLACK_TO_MOVE, engine.Position("position startpos moves e2e4"));
        engine.Messages.Clear();
        engine.Glue.UciGameCommand("go depth 1 movetime 5");

        WaitFor(() => engine.Glue.Health.Trouble == EngineTrouble.GaveUp, "the search to be given up");
        Assert.Empty(engine.Messages.Texts);
        Assert.Contains(engine.Log.AtLevel(EngineLogLevel.Warning), l => l.Contains("gave no best move in time"));
        Assert.True(engine.Glue.Restarts >= 1);
        // The 2 is the SearchAttempts set above: both attempts failed before the glue gave up.
        Assert.StartsWith("Stockfish 15.1 failed 2 times (", engine.Glue.Health.Detail);

        // The player's Retry, with an engine that answers properly again, goes on where it stopped.
        fake.Failing = false;
        engine.Glue.Retry();
        var move = engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..];
        Assert.Contains(move[1], "78");
        // Waited for separately, since the trouble may clear only after the best move has been
        // delivered.
        WaitFor(() => engine.Glue.Health.Trouble == EngineTrouble.None, "the trouble to clear");
    }

    /// <summary>
    /// One text that is no move at all, one pawn step that is too long, and one rook move blocked
    /// by its own pawn on a2: both the form and the legality are checked.
    /// </summary>
    [Theory]
    [InlineData("zz")]
    [InlineData("e2e5")]
    [InlineData("a1a8")]
    public void An_illegal_best_move_is_an_engine_fault_and_said_when_it_comes_twice(string lie)
    {
        using var fake = FakeEngine.BestMove(lie);
        using var engine = Over(fake);
        engine.Glue.NewGame(START_FEN);
        engine.Messages.Clear();
        engine.Glue.UciGameCommand("go depth 1 movetime 5");

        // The trouble goes from IllegalMove to GaveUp as the attempts run out, so these two waits
        // must stay in this order.
        WaitFor(() => engine.Glue.Health.Trouble == EngineTrouble.IllegalMove, "the repeated illegal move to be named");
        Assert.Equal(lie, engine.Glue.Health.Detail);
        WaitFor(() => engine.Glue.Health.Trouble == EngineTrouble.GaveUp, "the search to be given up");
        Assert.Empty(engine.Messages.Texts);
        Assert.Contains(engine.Log.AtLevel(EngineLogLevel.Error), l => l.Contains("best move that cannot be played") && l.Contains(lie));
        Assert.True(engine.Glue.Restarts >= 2);

        fake.Failing = false;
        engine.Glue.Retry();
        var move = engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..];
        Assert.Contains(move[1], "12");
        WaitFor(() => engine.Glue.Health.Trouble == EngineTrouble.None, "the trouble to clear");
    }

    [Fact]
    public void A_search_that_kills_its_engine_again_and_again_is_retried_with_a_growing_pause_then_waits_for_retry()
    {
        using var fake = FakeEngine.DiesOnSearch();
        using var engine = Over(fake, searchAttempts: 4);
        engine.Glue.NewGame(BLACK_TO_MOVE);
        engine.Messages.Clear();
        engine.Glue.UciGameCommand("go depth 1 movetime 5");

        WaitFor(() => engine.Glue.Health.Trouble == EngineTrouble.GaveUp, "the search to be given up");
        var pauses = engine.Log.AtLevel(EngineLogLevel.Warning).Where(l => l.Contains("trying again in")).ToList();
        // The pause doubles from 50 ms, and 4 attempts leave 3 pauses. LastIndexOf is needed
        // because "again " also contains "in "; from "trying again in 0.1 s" it leaves "0.1 s".
        Assert.Equal(["0.05 s", "0.1 s", "0.2 s"], pauses.Select(l => l[(l.LastIndexOf("in ", StringComparison.Ordinal) + 3)..]));
        // Said in a few words: the count and the cause, not the command.
        Assert.StartsWith("Stockfish 15.1 failed 4 times (the engine ", engine.Glue.Health.Detail);
        Assert.DoesNotContain("go depth", engine.Glue.Health.Detail);
        Assert.Empty(engine.Messages.Texts);

        fake.Failing = false;
        engine.Glue.Retry();
        var move = engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..];
        Assert.Contains(move[1], "78");
    }

    [Fact]
    public void Killed_three_times_within_one_search_it_still_reports_a_move()
    {
        using var engine = EngineFixture.Started(s => s with { RetryPause = TimeSpan.FromMilliseconds(50) });
        engine.Glue.NewGame(BLACK_TO_MOVE);
        engine.Messages.Clear();
        engine.Glue.UciGameCommand("go movetime 1500");
        for (var kill = 0; kill < 3; kill++)
        {
            var pid = engine.Glue.ProcessId!.Value;
            using (var process = System.Diagnostics.Process.GetProcessById(pid))
            {
                process.Kill();
            }
            // A new process id alone is not enough: the log must also show one more resumed search
            // than there were earlier kills, so for kill = 1 two such lines. The next kill then
            // strikes a search that has been resumed, not an engine still starting.
            WaitFor(() => engine.Glue.ProcessId is { } now && now != pid && engine.Log.Lines.Count(l => l.Contains("search resumed")) > kill,
                "the search to resume after kill " + (kill + 1));
        }

        var move = engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..];
        Assert.Contains(move[1], "78");
        // Three kills and three resumed searches must still give the game one best move, not one
        // for each engine.
        Assert.Single(engine.Messages.Texts);
        Assert.Equal(3, engine.Glue.Restarts);
        // Deaths that the search recovers from leave no trouble behind for the player to see.
        Assert.Equal(EngineTrouble.None, engine.Glue.Health.Trouble);
    }
}
