/*
 * Kills, suspends or withholds the engine and checks that the game's next calls still complete.
 * The glue keeps the options and the game itself, so it can bring a new process to the same state
 * before it repeats or begins a search. The tests take the process id first, break that process,
 * make an ordinary call, then compare ProcessId, Restarts, Status and the log with what was
 * expected. Position replies come from the glue's own rules and are expected even when no engine
 * can be started.
 */
using System.Diagnostics;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Tests.Support;

namespace Chess.Stockfish.Tests.Glue;

/// <summary>Engines that die, hang, crash or are missing: the game's calls still complete.</summary>
public class GlueRecoveryTests
{
    private const string START_FEN = EngineFixture.START_FEN;
    /// <summary>
    /// Compared whole with the glue's replies, so the spelling counts: the en passant field is "-"
    /// after this double step, not "e3".
    /// </summary>
    private const string AFTER_E4 = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1";
    private const string AFTER_E4_E5 = "rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 2";

    /// <summary>
    /// Waits until the process has really ended, since Kill only asks for it; otherwise the next
    /// call could still find the old engine alive.
    /// </summary>
    private static void Kill(int pid)
    {
        using var process = Process.GetProcessById(pid);
        process.Kill();
        process.WaitForExit();
    }

    [Fact]
    public void Engine_killed_between_moves_is_restarted_with_options_and_position()
    {
        using var engine = EngineFixture.Started();
        // Both options are set before the kill and not repeated by the test, so the glue must
        // remember them for the next process.
        engine.Glue.UciEngineCommand(UCICommandBuilder.LimitStrength(true));
        engine.Glue.UciEngineCommand(UCICommandBuilder.EloValue(1750));
        engine.Glue.NewGame(START_FEN);
        Assert.Equal(AFTER_E4, engine.Position(UCICommandBuilder.position("e2e4", START_FEN)));

        var first = engine.Glue.ProcessId!.Value;
        Kill(first);
        // From here on Sent holds only what followed the kill, so a command found there was not
        // left over from the first engine.
        engine.Log.Clear();

        Assert.Equal(AFTER_E4_E5, engine.Position(UCICommandBuilder.position("e7e5", AFTER_E4)));
        engine.Messages.Clear();
        engine.Glue.UciGameCommand(UCICommandBuilder.go(1, 5));
        var move = engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..];
        // White is to move. Its pawn on e4 is blocked by e5 and has nothing to capture, so a legal
        // move can only start from rank 1 or 2.
        Assert.Contains(move[1], "12");

        Assert.NotEqual(first, engine.Glue.ProcessId);
        Assert.Equal(1, engine.Glue.Restarts);
        Assert.Contains(engine.Log.AtLevel(EngineLogLevel.Warning), l => l.Contains("restarted"));
        // The new engine got the strength back, then the game with every move, before its search.
        var sent = engine.Log.Sent;
        var restore = sent.LastIndexOf("position fen " + AFTER_E4 + " moves e7e5");
        // IndexOf gives -1 for a command that was not sent, which would pass as "before restore";
        // the test for at least 0 rules that out.
        Assert.True(sent.IndexOf("setoption name UCI_LimitStrength value true") is >= 0 and var at && at < restore);
        Assert.True(sent.IndexOf("setoption name UCI_Elo value 1750") is >= 0 and var elo && elo < restore);
        // go(1, 5) is sent as "go depth 1 movetime 5". Were it missing, its index of -1 would fail
        // the comparison.
        Assert.True(restore < sent.IndexOf("go depth 1 movetime 5"));
    }

    [Fact]
    public void An_engine_left_unused_is_ended_and_started_again_as_it_was_when_next_asked()
    {
        // 400 ms without a command is enough for the glue to end the engine, which keeps the wait
        // short.
        using var engine = EngineFixture.Started(s => s with { IdleTimeout = TimeSpan.FromMilliseconds(400) });
        engine.Glue.UciEngineCommand(UCICommandBuilder.EloValue(1750));
        engine.Glue.NewGame(START_FEN);
        engine.Position(UCICommandBuilder.position("e2e4", START_FEN));
        var first = engine.Glue.ProcessId!.Value;

        EngineFixture.WaitUntilGone(first);
        // The process is gone but the status is Resting, not Stopped or Failed: the next command
        // starts an engine without a call to StartEngine.
        Assert.Null(engine.Glue.ProcessId);
        Assert.Equal(EngineStatus.Resting, engine.Glue.Status);

        engine.Messages.Clear();
        engine.Log.Clear();
        engine.Glue.UciGameCommand(UCICommandBuilder.go(1, 5));
        var move = engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..];
        // The game stands after e2e4, so a move from rank 7 or 8 shows that the new engine
        // searched that position and not the starting board.
        Assert.Contains(move[1], "78");
        Assert.Equal(EngineStatus.Running, engine.Glue.Status);
        // Not a failure: nothing counts as a restart, and the new engine was given the option and the game.
        Assert.Equal(0, engine.Glue.Restarts);
        // Leaving out the searches and the first command sent, the next two must be the option and
        // then the position, in that order.
        Assert.Equal(["setoption name UCI_Elo value 1750", "position startpos moves e2e4"], engine.Log.Sent.Where(c => !c.StartsWith("go", StringComparison.Ordinal)).Skip(1).Take(2));
    }

    [Fact]
    public void Engine_killed_during_a_search_still_reports_a_move()
    {
        using var engine = EngineFixture.Started();
        engine.Glue.NewGame(AFTER_E4);
        engine.Messages.Clear();
        engine.Glue.UciGameCommand(UCICommandBuilder.go(3000f));
        // Killed straight after "go", with 3000 ms of thinking time asked for, so the engine dies
        // before it has given its move.
        Kill(engine.Glue.ProcessId!.Value);

        var move = engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..];
        // The test sends no second "go": the glue repeats the search on a new engine, and the
        // caller sees an ordinary best move.
        Assert.Contains(move[1], "78");
        Assert.Contains(engine.Log.Lines, l => l.Contains("search resumed: go movetime 3000"));
        Assert.Equal(1, engine.Glue.Restarts);
        Assert.Equal(AFTER_E4_E5, engine.Position(UCICommandBuilder.position("e7e5", AFTER_E4)));
    }

    [Fact]
    public void Engine_that_stops_answering_is_replaced()
    {
        using var engine = EngineFixture.Started(s => s with { ReplyTimeout = TimeSpan.FromSeconds(2) });
        engine.Glue.NewGame(START_FEN);
        var hung = engine.Glue.ProcessId!.Value;
        // A suspended process is alive but silent, so its exit cannot give it away; only the reply
        // timeout, cut to 2 seconds above, shows that it hangs.
        EngineFixture.Suspend(hung);

        // The position is the game's own: its reply does not wait for the engine.
        Assert.Equal(AFTER_E4, engine.Position(UCICommandBuilder.position("e2e4", START_FEN)));
        engine.Messages.Clear();
        engine.Glue.UciEngineCommand("isready");
        // The reply is there when the call returns: the call waited out the timeout, replaced the
        // engine and still gave a single "readyok".
        Assert.Equal(["readyok"], engine.Messages.Texts);
        Assert.NotEqual(hung, engine.Glue.ProcessId);
        Assert.True(engine.Glue.Restarts >= 1);
        Assert.Contains(engine.Log.AtLevel(EngineLogLevel.Warning), l => l.Contains("no answer to \"isready\""));
        // The replacement was given the game as it stands.
        Assert.Equal("position startpos moves e2e4", engine.Log.Sent.Last(c => c.StartsWith("position", StringComparison.Ordinal)));
        // The hung process was killed, not left behind.
        EngineFixture.WaitUntilGone(hung);
    }

    [Fact]
    public void Search_that_hangs_is_restarted_and_reports_a_move()
    {
        // Here the silence meets a search and not a question, so SearchMargin is shortened as
        // well; the log must name the missing best move as the cause.
        using var engine = EngineFixture.Started(s => s with { ReplyTimeout = TimeSpan.FromSeconds(2), SearchMargin = TimeSpan.FromSeconds(2) });
        engine.Glue.NewGame(START_FEN);
        engine.Messages.Clear();
        var hung = engine.Glue.ProcessId!.Value;
        EngineFixture.Suspend(hung);
        engine.Glue.UciGameCommand(UCICommandBuilder.go(1, 100));

        var move = engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..];
        Assert.Contains(move[1], "12");
        Assert.NotEqual(hung, engine.Glue.ProcessId);
        Assert.Contains(engine.Log.AtLevel(EngineLogLevel.Warning), l => l.Contains("gave no best move in time"));
        EngineFixture.WaitUntilGone(hung);
    }

    [Fact]
    public void Position_that_crashes_the_engine_leaves_the_position_unchanged()
    {
        using var engine = EngineFixture.Started();
        engine.Glue.NewGame(START_FEN);
        Assert.Equal(AFTER_E4, engine.Position(UCICommandBuilder.position("e2e4", START_FEN)));
        // This engine build dies on a board without kings; the rules refuse it before the engine sees it.
        Assert.Equal(AFTER_E4, engine.Position("position fen 8/8/8/8/8/8/8/8 w - - 0 1 moves "));
        Assert.DoesNotContain(engine.Log.Sent, c => c.Contains("8/8/8/8/8/8/8/8"));
        // e7e5 is played from the kept position and gives the same FEN as if the refused board had
        // not been sent.
        Assert.Equal(AFTER_E4_E5, engine.Position(UCICommandBuilder.position("e7e5", AFTER_E4)));
        Assert.Equal(EngineStatus.Running, engine.Glue.Status);
    }

    /// <summary>
    /// Each row holds the engine's path, the expected status, part of the reason, and whether the
    /// install command is to be shown.
    /// </summary>
    public static TheoryData<string?, EngineStatus, string, bool> MissingEngines => new()
    {
        // Named but not there: the path and the reason, no install command (installing would not help).
        { "/nonexistent/stockfish", EngineStatus.Failed, "There is no program at /nonexistent/stockfish (named by --engine /nonexistent/stockfish)", false },
        // None anywhere: the install command.
        { null, EngineStatus.NotFound, "No chess engine found", true },
    };

    [Theory]
    [MemberData(nameof(MissingEngines))]
    public void Missing_engine_gives_a_clear_status_and_no_messages_but_the_games_own_position(string? path, EngineStatus status, string reason, bool install)
    {
        // With no path named, both lookups are replaced by ones that find nothing, so the result
        // does not depend on whether this machine has an engine installed.
        using var engine = new EngineFixture(s => s with
        {
            EnginePath = path,
            Locate = named => named is null
                ? Chess.Stockfish.Glue.Process.EngineLocator.Locate(null, _ => null, _ => false)
                : Chess.Stockfish.Glue.Process.EngineLocator.Locate(named),
        });
        engine.Glue.StartEngine();
        engine.Glue.NewGame(START_FEN);
        engine.Glue.UciGameCommand("position startpos moves e2e4");
        engine.Glue.UciEngineCommand("isready");
        // Of the four calls only the position gives a message, as the glue works it out without an
        // engine; "Engine started.", "New game" and "readyok" must all be absent.
        Assert.Equal(["fen rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1"], engine.Messages.Texts);

        engine.Messages.Clear();
        Assert.Equal(status, engine.Glue.Status);
        Assert.Contains(reason, engine.Glue.StatusMessage);
        // Checks both ways: the command must appear when no engine was found, and must not when a
        // named path is wrong.
        Assert.Equal(install, engine.Glue.StatusMessage.Contains("sudo apt-get install stockfish"));
        Assert.Contains(reason, engine.Glue.EngineInfo());
        // Said once in the log, not on every call.
        Assert.Single(engine.Log.AtLevel(EngineLogLevel.Error), l => l.Contains(reason));

        engine.Glue.StopEngine();
        // Stopping is confirmed even though no engine ever ran.
        Assert.Equal(["Engine stopped."], engine.Messages.Texts);
    }

    // The status names the program and, in a few words, why it cannot serve (a file that is no
    // program: the system's own word, which differs between systems, in brackets).
    [Theory]
    [InlineData("/bin/true", "the engine ")] // "has exited", or "exited before answering", as the race goes
    [InlineData("/bin/cat", "no answer to \"uci\" within 2 s")]
    [InlineData("/etc/hostname", "it cannot be run (")]
    public void Program_that_is_no_engine_gives_a_failed_status(string program, string reason)
    {
        // The three programs fail in different ways: one ends by itself, one runs but only echoes
        // its input, one cannot be started at all. The 2 seconds set here are the "2 s" in the
        // expected text.
        using var engine = new EngineFixture(s => s with { EnginePath = program, StartTimeout = TimeSpan.FromSeconds(2) });
        engine.Glue.StartEngine();
        engine.Glue.UciEngineCommand("isready");
        engine.Glue.UciGameCommand("go depth 1");
        Assert.Empty(engine.Messages.Texts);
        // More than one "uci" would mean that a later call had tried another start and waited
        // again. A program that cannot be started is sent none, hence "at most one".
        Assert.Equal(EngineStatus.Failed, engine.Glue.Status);
        // The calls right after a failed start do not wait for another one.
        Assert.True(engine.Log.Sent.Count(c => c == "uci") <= 1);
        Assert.StartsWith("The chess engine " + program + " cannot be used: " + reason, engine.Glue.StatusMessage);
        // .NET words a failed start as "An error occurred trying to start process"; the status
        // must carry just the system's short reason.
        Assert.DoesNotContain("error occurred", engine.Glue.StatusMessage);
        Assert.Null(engine.Glue.ProcessId);
    }
}
