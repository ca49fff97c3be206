using Chess.Core.Model;
using Data;
using Platform;
using Platform.Headless;

namespace ChessGame.Tests.Match;

// An engine that takes real time for its answer, against the computer's clock. Headless frames run far
// ahead of real time, so a wait on the computer's move lets game time keep to real time while the
// engine owes its answer (as the window's frames do): the computer pays for the time the search took,
// not for the minutes of game time that unpaced frames would run meanwhile until its flag fell.
public class SlowEngineTests
{
    private const int LIMIT = 600;
    private static readonly TimeSpan Delay = TimeSpan.FromSeconds(1.5);

    [Fact]
    public void A_slow_answer_costs_the_computer_its_thinking_time_and_the_game_goes_on()
    {
        using var slow = ScriptedEngine.SlowToAnswer(Delay);
        using var run = Match(slow);
        var black = run.Manager.Clocks.Of(PieceColor.Black);
        foreach (var (from, to) in new[] { ("e2", "e4"), ("d2", "d4") })
        {
            run.PressSquare(from);
            run.PressSquare(to);
            run.Game.RunUntilOrFail(() => run.Manager.Clocks.Running == PieceColor.Black, $"the move {from}{to} starting Black's clock", MatchRun.Limit);
            int before = black.GetTimeSeconds();
            var asked = System.Diagnostics.Stopwatch.StartNew();
            bool owedAnAnswer = false;
            run.Game.RunUntilOrFail(() => MatchRun.EngineSettled() && (run.State == GameStateEnum.FINISHED
                    || run.State == GameStateEnum.SELECT_MOVE && run.Board.ActiveColor == PieceColor.White),
                $"the computer's move after {from}{to}", MatchRun.Limit,
                paceWhile: () => owedAnAnswer |= run.Engine.AwaitingAnswer);

            Assert.True(run.State != GameStateEnum.FINISHED, $"the game ended by {run.Manager.EndGameType} (Black's clock {black.GetTimeSeconds()} s)");
            Assert.True(owedAnAnswer, "the engine owed its answer while it searched");
            Assert.True(asked.Elapsed >= Delay, $"the move came after {asked.Elapsed.TotalSeconds:F2} s, before the engine's answer");
            // Its thinking pause (at most 4 s) and the search overlap: a few seconds, not the minutes of unpaced frames.
            int spent = before - black.GetTimeSeconds();
            Assert.InRange(spent, 1, 5);
        }
    }

    // A match against the given engine, started as the program starts one.
    private static MatchRun Match(ScriptedEngine engine)
    {
        var game = new HeadlessGame(540, 960, MatchRun.FRAME_TIME);
        game.Host.MakeCurrent();
        GameEngines.Current.Context.Switch(engine.Path, []);
        var setup = new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Computer, TimeLimitSeconds = LIMIT },
        };
        GameSceneBuilder.Register(game.Host, () => setup);
        MenuScene.Register(game.Host, setup.GameData);
        game.Start(GameSceneBuilder.SCENE_NAME);
        return MatchRun.Attach(game, setup);
    }
}
