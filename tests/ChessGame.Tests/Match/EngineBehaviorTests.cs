/*
 * Drives the engine component inside a running two-player scene and checks what it passes on to
 * its listeners and what it writes to the log. Each test first calls Quiet, which removes the
 * scene's own controllers and attaches a Recorder, and then disposes the returned run itself.
 * Requests and messages go in by direct calls, but listeners are called only while frames run, so
 * the tests advance the game before reading the recorded calls. The board's record remains usable
 * after its game object is destroyed, and the tests use it to set up positions and to judge
 * replies.
 */
using Data;
using Platform;

namespace ChessGame.Tests.Match;

// The engine component's queue and commands, in the real scene with the real engine.
public class EngineBehaviorTests
{
    // Takes the engine component's notifications in place of the scene's controllers.
    private sealed class Recorder
    {
        /// <summary>
        /// Notifications in order of arrival, each as a word and its data: "new", "best a2a3" or
        /// "fen " followed by the position.
        /// </summary>
        public readonly List<string> Calls = new();

        public Recorder(EngineBehavior engine)
        {
            engine.OnNewGameListener += () => Calls.Add("new");
            engine.OnBestMoveFoundListener += move => Calls.Add("best " + move);
            engine.OnMoveMadeListener += position => Calls.Add("fen " + position.Fen);
        }
    }

    /// <summary>
    /// The caller owns the returned run and must dispose it. The recorder is attached last, after
    /// the frames that follow the two Destroy calls, so it starts out empty.
    /// </summary>
    private static (MatchRun run, Recorder recorder) Quiet()
    {
        var run = MatchRun.TwoPlayers();
        run.Game.Host.MakeCurrent();
        // The game and board controllers stop listening, so only the recorder sees the messages.
        GameObject.Destroy(run.Manager.GameObject);
        GameObject.Destroy(run.Board.GameObject);
        run.Game.RunSeconds(0.1);
        return (run, new Recorder(run.Engine));
    }

    [Fact]
    public void Messages_that_come_together_all_reach_the_listener_in_their_order()
    {
        var (run, recorder) = Quiet();
        using (run)
        {
            run.Game.RunSeconds(0.3);
            run.Engine.OnEngineMessage(EngineMessage.NewGameSetUp);
            run.Engine.OnBestMoveFound(new EngineMessage.BestMove("a2a3"));
            run.Engine.OnBestMoveFound(new EngineMessage.BestMove("h2h3"));
            // No frame has run since the three calls, so all three messages must still be queued.
            Assert.Equal(3, run.Engine.MessagesWaiting);
            run.Game.RunSeconds(0.3);
            Assert.Equal(new[] { "new", "best a2a3", "best h2h3" }, recorder.Calls);
            Assert.True(run.LogHas("Received Stockfish msg: bestmove a2a3"));
            Assert.True(run.LogHas("Received Stockfish msg: bestmove h2h3"));
        }
    }

    [Fact]
    public void Other_messages_are_logged_and_call_nobody()
    {
        var (run, recorder) = Quiet();
        using (run)
        {
            run.Engine.OnEngineMessage(new EngineMessage.State(EngineState.Ready, "readyok"));
            run.Game.RunSeconds(0.3);
            Assert.Empty(recorder.Calls);
            Assert.True(run.LogHas("Received Stockfish msg: readyok"));
        }
    }

    [Fact]
    public void A_move_is_confirmed_by_the_record_on_the_next_frame_without_a_word_to_the_engine()
    {
        var (run, recorder) = Quiet();
        using (run)
        {
            // The move goes into the record first, because MakeMove is expected to report the
            // position after it: Black to move, still move number 1.
            Assert.True(run.Board.Record.Apply("e2e4").IsLegal);
            run.Engine.MakeMove("e2e4");
            Assert.Equal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", run.Engine.FEN);
            Assert.Empty(recorder.Calls);
            run.Game.RunSeconds(0.3);
            Assert.Equal(new[] { "fen " + run.Engine.FEN }, recorder.Calls);
            // Two players: no engine was ever started for them.
            Assert.Null(Chess.Stockfish.Glue.NativeGlue.Instance.ProcessId);
            Assert.False(run.LogHas("UCI command: position"));
        }
    }

    [Fact]
    public void A_search_sends_the_whole_game_from_its_start()
    {
        var (run, recorder) = Quiet();
        using (run)
        {
            // The scene was built for two players, so the test declares the engine an opponent
            // before asking it to search.
            run.Engine.Opponent = true;
            foreach (var move in new[] { "e2e4", "e7e5", "g1f3" }) Assert.True(run.Board.Record.Apply(move).IsLegal);
            run.Engine.FindBestMove(ComputerStrength.Normal);
            run.Game.RunUntilOrFail(() => recorder.Calls.Count > 0, "the best move", MatchRun.Limit, pace: true);
            Assert.True(run.LogHas("UCI command: position startpos moves e2e4 e7e5 g1f3"));
            // Dropping the five characters of "best " from a call such as "best b8c6" leaves the
            // bare move "b8c6" for the record to check.
            var reply = Assert.Single(recorder.Calls);
            // Black's reply, checked by the record.
            Assert.True(run.Board.Record.Apply(reply["best ".Length..]).IsLegal, reply);
        }
    }

    // Below Grandmaster the book answers its first moves without a search; the move comes as the
    // engine's would. Past the level's depth, and at Grandmaster, the engine searches.
    [Fact]
    public void A_level_below_Grandmaster_opens_from_the_book_without_a_search()
    {
        var (run, recorder) = Quiet();
        using (run)
        {
            run.Engine.Opponent = true;
            // The test needs a readable book at this path; without one it stops here and shows the
            // note.
            var (book, note) = LevelBook.Open(LevelBook.DEBIAN_PATH);
            Assert.True(book is not null, note);
            run.Engine.Book = () => book;
            Assert.True(run.Board.Record.Apply("e2e4").IsLegal);
            run.Engine.FindBestMove(ComputerStrength.Normal);
            run.Game.RunUntilOrFail(() => recorder.Calls.Count > 0, "the book move", MatchRun.Limit, pace: true);
            var reply = Assert.Single(recorder.Calls)["best ".Length..];
            Assert.Contains(reply, new[] { "c7c5", "e7e5", "e7e6", "c7c6" });
            Assert.True(run.LogHas("Book move: " + reply));
            Assert.False(run.LogHas("UCI command: go"));

            // Clearing makes the next call the searched move. The book reply was never applied to
            // the record, so this search also starts after e2e4 with Black to move.
            recorder.Calls.Clear();
            run.Engine.FindBestMove(ComputerStrength.Grandmaster);
            run.Game.RunUntilOrFail(() => recorder.Calls.Count > 0, "the searched move", MatchRun.Limit, pace: true);
            // This proves a new search only because the log was checked above to hold no go
            // command.
            Assert.True(run.LogHas("UCI command: go"));
            Assert.True(run.Board.Record.Apply(recorder.Calls[0]["best ".Length..]).IsLegal);
        }
    }

    [Fact]
    public void A_best_move_waits_in_the_mailbox_while_the_game_is_paused()
    {
        var (run, recorder) = Quiet();
        using (run)
        {
            Time.TimeScale = 0f;
            run.Engine.Opponent = true;
            run.Engine.FindBestMove(ComputerStrength.Normal);
            // Waits on the queue and not on the recorder, which must stay empty while the time
            // scale is zero.
            run.Game.RunUntilOrFail(() => run.Engine.MessagesWaiting > 0, "the best move", MatchRun.Limit, pace: true);
            run.Game.RunSeconds(2);
            Assert.Empty(recorder.Calls);
            Assert.True(run.Engine.MessagesWaiting > 0);
            Time.TimeScale = 1f;
            run.Game.RunSeconds(0.3);
            Assert.Single(recorder.Calls);
            Assert.StartsWith("best ", recorder.Calls[0]);
        }
    }
}
