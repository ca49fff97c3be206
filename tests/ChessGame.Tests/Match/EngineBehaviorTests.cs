/*
 * Drives the engine component in a two-player scene whose game and board controllers have been
 * destroyed, with a recorder subscribed in their place. Quiet builds that pair, and its caller
 * disposes the run. A test then puts messages in the mailbox or gives a command, runs frames, and
 * compares the recorded calls. Delivery happens on a poll during those frames, so 0.3 seconds are
 * run where a call is expected.
 */
using Data;
using Platform;

namespace ChessGame.Tests.Match;

// The engine component's mailbox and commands, in the real scene with the real engine.
public class EngineBehaviorTests
{
    // Takes the engine component's notifications in place of the scene's controllers.
    private sealed class Recorder
    {
        /// <summary>
        /// Kept in order of arrival with a prefix for the event, so one comparison checks the kind,
        /// content, order and number of calls.
        /// </summary>
        public readonly List<string> Calls = new();

        public Recorder(EngineBehavior engine)
        {
            engine.OnNewGameListener += () => Calls.Add("new");
            engine.OnBestMoveFoundListener += move => Calls.Add("best " + move);
            engine.OnMoveMadeListener += position => Calls.Add("fen " + position.Fen);
        }
    }

    private static (MatchRun run, Recorder recorder) Quiet()
    {
        var run = MatchRun.TwoPlayers();
        run.Game.Host.MakeCurrent();
        // The game and board controllers stop listening, so only the recorder sees the messages.
        GameObject.Destroy(run.Manager.GameObject);
        GameObject.Destroy(run.Board.GameObject);
        // The recorder subscribes after these frames, so whatever the engine component announces
        // during them is not in Calls.
        run.Game.RunSeconds(0.1);
        return (run, new Recorder(run.Engine));
    }

    [Fact]
    public void Of_two_messages_within_one_poll_only_the_second_reaches_the_listener()
    {
        var (run, recorder) = Quiet();
        using (run)
        {
            run.Game.RunSeconds(0.3);
            // No frame runs between the two calls, so no poll can take the first message before
            // the second replaces it.
            run.Engine.OnBestMoveFound(new EngineMessage.BestMove("a2a3"));
            run.Engine.OnBestMoveFound(new EngineMessage.BestMove("h2h3"));
            run.Game.RunSeconds(0.3);
            Assert.Equal(new[] { "best h2h3" }, recorder.Calls);
            Assert.False(run.LogHas("Received Stockfish msg: bestmove a2a3"));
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
    public void A_move_updates_the_FEN_when_the_engine_replies_and_the_listener_on_the_next_poll()
    {
        var (run, recorder) = Quiet();
        using (run)
        {
            run.Engine.MakeMove("e2e4");
            // The frame loop does not wait for the reply; the engine's worker gives it a moment later.
            Assert.True(EngineWorker.WaitIdle(MatchRun.Limit));
            Assert.Equal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", run.Engine.FEN);
            // The worker's reply changes FEN by itself, while the listener still needs a poll,
            // which comes with the frames below.
            Assert.Empty(recorder.Calls);
            run.Game.RunSeconds(0.3);
            Assert.Equal(new[] { "fen " + run.Engine.FEN }, recorder.Calls);
        }
    }

    [Fact]
    public void A_best_move_waits_in_the_mailbox_while_the_game_is_paused()
    {
        var (run, recorder) = Quiet();
        using (run)
        {
            Time.TimeScale = 0f;
            run.Engine.FindBestMove(ComputerStrength.Normal);
            run.Game.RunUntilOrFail(() => run.Engine.MailboxFull, "the best move", MatchRun.Limit, pace: true);
            // Far longer than the 0.3 seconds that deliver a message at normal speed, so an empty
            // list shows the pause holding it and not a poll that is merely not due yet.
            run.Game.RunSeconds(2);
            Assert.Empty(recorder.Calls);
            Assert.True(run.Engine.MailboxFull);
            Time.TimeScale = 1f;
            run.Game.RunSeconds(0.3);
            Assert.Single(recorder.Calls);
            Assert.StartsWith("best ", recorder.Calls[0]);
        }
    }
}
