/*
 * Drives the glue's entry points against a running engine and checks which messages reach the
 * registered handler, in what order and on which thread. A typical test takes a started fixture,
 * calls Position, NewGame, UciGameCommand or UciEngineCommand, then reads engine.Messages for what
 * the game was told and engine.Log for what went to the engine. Direct replies are expected on the
 * calling thread before the call returns, whereas best moves come from another thread and are
 * waited for with WaitFor. Messages.Clear parts the messages of the setup from those under test,
 * which matters wherever the whole list is compared.
 */
using Chess.Stockfish.Glue;
using Chess.Stockfish.Tests.Support;

namespace Chess.Stockfish.Tests.Glue;

/// <summary>The entry points' messages and threads, against the real engine.</summary>
public class GlueMessageTests
{
    private const string START_FEN = EngineFixture.START_FEN;
    /// <summary>
    /// The starting board with Black to move. A best move from rank 7 or 8 then proves that the
    /// engine searched the position it was given, since from the usual start it would come from
    /// rank 1 or 2.
    /// </summary>
    private const string BLACK_TO_MOVE = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR b KQkq - 0 1";

    [Fact]
    public void Start_delivers_one_message_on_the_calling_thread()
    {
        EngineFixture.RequireEngine();
        using var engine = new EngineFixture();
        engine.Glue.StartEngine();
        // Read without waiting, so the message must have been delivered before StartEngine
        // returned.
        var started = Assert.Single(engine.Messages.All);
        Assert.Equal("Engine started.", started.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, started.ThreadId);
        Assert.Equal(EngineStatus.Running, engine.Glue.Status);
        Assert.Contains("Stockfish", engine.Glue.EngineInfo());
    }

    [Fact]
    public void A_search_started_by_the_handler_of_a_best_move_reports_its_own_move()
    {
        EngineFixture.RequireEngine();
        using var engine = new EngineFixture();
        var moves = new List<string>();
        using var tenMoves = new ManualResetEventSlim();
        // The game answers a best move at once; the next search then starts before the last one has ended.
        engine.Glue.RegisterMerelCallback(message =>
        {
            // "Engine started." comes through this handler too; only best moves are counted and
            // lead to another search.
            if (!message.StartsWith(EngineGlue.BEST_MOVE, StringComparison.Ordinal)) return;
            // The lock covers adding and counting as one step. It is released before the next
            // "go", so the glue is not called while it is held.
            lock (moves)
            {
                moves.Add(message);
                if (moves.Count == 10)
                {
                    // The tenth move asks for no further search, so the chain ends here and the
                    // event is not set again after the test has disposed of it.
                    tenMoves.Set();
                    return;
                }
            }
            engine.Glue.UciGameCommand("go depth 1");
        });
        engine.Glue.StartEngine();
        engine.Glue.UciGameCommand("position startpos");
        engine.Glue.UciGameCommand("go depth 1");
        // Wait returns false after 30 seconds instead of throwing, so the text can say at which
        // move the chain broke.
        Assert.True(tenMoves.Wait(TimeSpan.FromSeconds(30)), moves.Count + " of 10 best moves came");
    }

    [Fact]
    public void Position_replies_with_the_engines_fen_before_returning()
    {
        using var engine = EngineFixture.Started();
        var fen = engine.Position(UCICommandBuilder.position("e2e4", START_FEN)).Split(' ');
        Assert.Equal(6, fen.Length);
        Assert.Equal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR", fen[0]);
        // Side to move, castling rights, half-move clock and move number. Index 3, the en passant
        // square, is not compared here.
        Assert.Equal(("b", "KQkq", "0", "1"), (fen[1], fen[2], fen[4], fen[5]));
        Assert.Equal(Environment.CurrentManagedThreadId, engine.Messages.All.Single().ThreadId);
        // The reply is the game's own: the engine is only given the position, from the start.
        Assert.Equal("position startpos moves e2e4", engine.Log.Sent.Last());
        // Sent holds whole commands, so this looks for a command that is exactly "d", Stockfish's
        // request to print its board, not for the letter.
        Assert.DoesNotContain("d", engine.Log.Sent);
    }

    /// <summary>
    /// Moves are applied in order and the reply shows the board where that stopped. In the second
    /// row the repeated e2e4 finds e2 empty, so d7d5 behind it is not played although it would be
    /// legal by itself. A first move that is illegal, or an empty list, leaves the given position;
    /// the last row shows a promotion putting a queen on e8 and setting the clock to 0.
    /// </summary>
    [Theory]
    [InlineData("position fen " + START_FEN + " moves e2e5", START_FEN)]
    [InlineData("position fen " + START_FEN + " moves e2e4 e2e4 d7d5", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1")]
    [InlineData("position fen " + START_FEN + " moves ", START_FEN)]
    [InlineData("position startpos moves g1f3 b8c6", "r1bqkbnr/pppppppp/2n5/8/8/5N2/PPPPPPPP/RNBQKB1R w KQkq - 2 2")]
    [InlineData("position fen k7/4P3/8/8/8/8/8/4K3 w - - 0 1 moves e7e8q", "k3Q3/8/8/8/8/8/8/4K3 b - - 0 1")]
    public void Position_applies_moves_until_the_first_illegal_one(string command, string expected)
    {
        using var engine = EngineFixture.Started();
        Assert.Equal(expected, engine.Position(command));
    }

    [Fact]
    public void Position_without_startpos_or_fen_keeps_the_position()
    {
        using var engine = EngineFixture.Started();
        // d2d4 is played first so that the kept position differs from the start; a reset to the
        // starting board would otherwise look the same.
        var before = engine.Position("position startpos moves d2d4");
        Assert.Equal(before, engine.Position("position e2e4"));
    }

    [Fact]
    public void New_game_with_black_to_move_searches_for_black_on_the_reader_thread()
    {
        using var engine = EngineFixture.Started();
        engine.Glue.NewGame(BLACK_TO_MOVE);
        Assert.Equal(["New game"], engine.Messages.Texts);
        engine.Messages.Clear();

        engine.Glue.UciGameCommand(UCICommandBuilder.go(1, 5));
        var best = engine.Messages.WaitFor("bestmove ");
        Assert.NotEqual(Environment.CurrentManagedThreadId, best.ThreadId);
        var move = best.Text["bestmove ".Length..];
        // Two squares and nothing after them: a first move from the starting board cannot promote,
        // so there is no fifth letter to allow for.
        Assert.Matches("^[a-h][1-8][a-h][1-8]$", move);
        // Black's pieces stand on ranks 7 and 8; no ponder part is handed on.
        Assert.Contains(move[1], "78");
        // "New game" was cleared above, so the best move must be the only message the search gave.
        Assert.Single(engine.Messages.Texts);
    }

    [Fact]
    public void Search_in_a_position_without_moves_reports_none()
    {
        using var engine = EngineFixture.Started();
        // Fool's mate: White is checkmated.
        engine.Position("position startpos moves f2f3 e7e5 g2g4 d8h4");
        engine.Glue.UciGameCommand("go depth 1 movetime 1");
        // With no legal move the engine's "(none)" is handed on as it is, so whoever reads a move
        // out of this text must allow for it.
        Assert.Equal("bestmove (none)", engine.Messages.WaitFor("bestmove").Text);
    }

    [Fact]
    public void Engine_entry_answers_isready_and_drops_unknown_commands()
    {
        using var engine = EngineFixture.Started();
        engine.Glue.UciEngineCommand("isready");
        var ready = Assert.Single(engine.Messages.All);
        Assert.Equal(("readyok", Environment.CurrentManagedThreadId), (ready.Text, ready.ThreadId));

        engine.Messages.Clear();
        // "go" belongs to the game's entry; here it is logged as unknown and dropped, while
        // "setoption" and "ucinewgame" are taken without a message.
        engine.Glue.UciEngineCommand("go depth 1");
        engine.Glue.UciEngineCommand("setoption name Hash value 8");
        engine.Glue.UciEngineCommand("ucinewgame");
        // The game's entry gives no reply to "isready": two are sent after the clear, one through
        // each entry, and just one "readyok" is expected.
        engine.Glue.UciGameCommand("isready");
        // Nothing was searched: the engine still answers at once and no best move ever came.
        engine.Glue.UciEngineCommand("isready");
        Assert.Equal(["readyok"], engine.Messages.Texts);
        Assert.Contains("Unknown command: go depth 1", engine.Log.Lines);
        Assert.DoesNotContain("go depth 1", engine.Log.Sent);
    }

    [Fact]
    public void One_call_sends_one_command_line()
    {
        using var engine = EngineFixture.Started();
        // What follows the line break must be dropped. Passed on, "go infinite" would begin a
        // search without an end, and "quit" below would end the engine.
        engine.Glue.UciEngineCommand("isready\ngo infinite");
        engine.Glue.UciGameCommand("position startpos moves e2e4\nquit");
        Assert.Equal("readyok", engine.Messages.Texts[0]);
        Assert.StartsWith("fen rnbqkbnr/pppppppp/8/8/4P3/", engine.Messages.Texts[1]);
        Assert.DoesNotContain(engine.Log.Sent, c => c.Contains("infinite") || c == "quit");
    }

    [Fact]
    public void New_game_after_a_finished_search_works_normally()
    {
        using var engine = EngineFixture.Started();
        engine.Glue.NewGame(START_FEN);
        engine.Glue.UciGameCommand("go depth 1 movetime 1");
        engine.Messages.WaitFor("bestmove ");
        engine.Messages.Clear();

        engine.Glue.NewGame(START_FEN);
        // The whole list is compared, so a best move of the finished search that came a second
        // time would fail here.
        Assert.Equal(["New game"], engine.Messages.Texts);
        Assert.Equal(START_FEN, engine.Position("position fen " + START_FEN + " moves "));
    }

    [Fact]
    public void New_game_during_a_search_stops_it_and_reports_the_old_move_first()
    {
        using var engine = EngineFixture.Started();
        engine.Glue.NewGame(START_FEN);
        engine.Messages.Clear();
        // Long enough that only "stop" ends it before the new game's own wait runs out.
        engine.Glue.UciGameCommand("go movetime 120000");
        engine.Glue.NewGame(BLACK_TO_MOVE);

        // Both messages are in the list as soon as NewGame returns: it waits for the old search's
        // best move before it announces the new game.
        Assert.Equal(2, engine.Messages.Texts.Count);
        Assert.StartsWith("bestmove ", engine.Messages.Texts[0]);
        Assert.Equal("New game", engine.Messages.Texts[1]);
        Assert.Contains("stop", engine.Log.Sent);
        // The search was ended by "stop" and the same process serves on; a replaced engine would
        // have been counted.
        Assert.Equal(0, engine.Glue.Restarts);
        Assert.Equal(BLACK_TO_MOVE, engine.Position("position fen " + BLACK_TO_MOVE + " moves "));
    }

    [Fact]
    public void A_second_search_waits_for_the_first()
    {
        using var engine = EngineFixture.Started();
        engine.Glue.UciGameCommand("go depth 3 movetime 200");
        engine.Glue.UciGameCommand("go depth 1 movetime 1");
        // "ucinewgame" gives no message of its own but waits for the running search, so both best
        // moves are recorded before "readyok" comes third.
        engine.Glue.UciEngineCommand("ucinewgame");
        engine.Glue.UciEngineCommand("isready");
        var texts = engine.Messages.Texts;
        Assert.Equal(3, texts.Count);
        Assert.All(texts.Take(2), t => Assert.StartsWith("bestmove ", t));
        Assert.Equal("readyok", texts[2]);
    }

    [Fact]
    public void Stop_during_a_search_delivers_both_messages_and_ends_the_process()
    {
        using var engine = EngineFixture.Started();
        // Taken before the stop, because ProcessId is null afterwards and the old process could no
        // longer be looked up.
        var pid = engine.Glue.ProcessId!.Value;
        engine.Glue.UciGameCommand("go infinite");
        engine.Glue.StopEngine();

        var stopped = engine.Messages.WaitFor("Engine stopped.");
        Assert.Equal(Environment.CurrentManagedThreadId, stopped.ThreadId);
        // The best move comes on a thread other than the caller's, so each message is waited for
        // by itself and their order is left open.
        var best = engine.Messages.WaitFor("bestmove ");
        Assert.NotEqual(Environment.CurrentManagedThreadId, best.ThreadId);
        Assert.Equal(EngineStatus.Stopped, engine.Glue.Status);
        Assert.Null(engine.Glue.ProcessId);
        Assert.False(EngineFixture.IsRunning(pid));
    }

    [Fact]
    public void Start_after_stop_brings_a_new_engine()
    {
        using var engine = EngineFixture.Started();
        var first = engine.Glue.ProcessId!.Value;
        engine.Glue.StopEngine();
        engine.Messages.Clear();
        engine.Glue.StartEngine();
        Assert.Equal(["Engine started."], engine.Messages.Texts);
        Assert.NotEqual(first, engine.Glue.ProcessId);
        // Restarts counts recoveries from a failure; a stop and start asked for by the game leave
        // it at 0.
        Assert.Equal(0, engine.Glue.Restarts);
    }

    [Fact]
    public void Dispose_ends_the_process()
    {
        EngineFixture.RequireEngine();
        var engine = EngineFixture.Started();
        var pid = engine.Glue.ProcessId!.Value;
        engine.Glue.UciGameCommand("go infinite");
        // Disposed by hand in the middle of the test, with an endless search still running, so
        // that the calls below meet a disposed glue.
        engine.Dispose();
        Assert.False(EngineFixture.IsRunning(pid));
        // A disposed glue stays quiet and harmless.
        engine.Messages.Clear();
        engine.Glue.UciEngineCommand("isready");
        engine.Glue.StartEngine();
        // A late best move of the interrupted search may still arrive. Anything else, such as
        // "readyok" or "Engine started.", would mean that a call still had an effect.
        Assert.DoesNotContain(engine.Messages.Texts, t => !t.StartsWith("bestmove", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_glue_goes_on()
    {
        using var engine = EngineFixture.Started();
        // The exception is thrown on the calling thread for "isready" and on the reader thread for
        // the best moves; it must neither reach the caller nor stop the reading of the engine's
        // lines.
        engine.Glue.RegisterMerelCallback(_ => throw new InvalidOperationException("handler broke"));
        engine.Glue.UciEngineCommand("isready");
        engine.Glue.UciGameCommand("go depth 1 movetime 1");
        engine.Glue.UciGameCommand("go depth 1 movetime 1");
        // Waits for the second search, whose move also went to the broken handler.
        engine.Glue.UciEngineCommand("ucinewgame");

        // The recorder takes over from the broken handler. It has seen none of the earlier
        // messages, so the list holds just the reply to the next call.
        engine.Glue.RegisterMerelCallback(engine.Messages.Handle);
        engine.Glue.UciEngineCommand("isready");
        Assert.Equal(["readyok"], engine.Messages.Texts);
        Assert.Contains(engine.Log.AtLevel(EngineLogLevel.Error), l => l.Contains("handler broke"));
    }
}
