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

    // The player leaves for the menu while the computer searches and continues at once: the engine hands
    // the old search's move on as it sets up the continued game, which must not take it for its own.
    [Fact]
    public void The_move_of_a_search_left_for_the_menu_is_not_taken_by_the_continued_game()
    {
        using var slow = ScriptedEngine.SlowToAnswer(TimeSpan.FromSeconds(2));
        using var run = Match(slow);
        run.PressSquare("e2");
        run.PressSquare("e4");
        run.Game.RunUntilOrFail(() => MatchRun.EngineSettled() && run.Engine.AwaitingAnswer, "the computer's search", MatchRun.Limit);
        run.Manager.ExitGame();
        run.Game.RunUntilOrFail(() => GameObject.Find("BtnContinue") is { ActiveInHierarchy: true }, "the menu's Continue", MatchRun.Limit);
        run.Game.RunSeconds(0.5);
        run.PressElement("BtnContinue");
        run.Game.RunUntilOrFail(() => Scenes.ActiveName == GameSceneBuilder.SCENE_NAME && GameObject.FindObjectOfType<GameManager>() != null,
            "the continued match", MatchRun.Limit);
        var manager = GameObject.FindObjectOfType<GameManager>()!;
        var engine = GameObject.FindObjectOfType<EngineBehavior>()!;
        engine.Book = () => null;
        run.Game.RunUntilOrFail(() => manager.Clocks.Running == PieceColor.Black, "the continued game's clocks", MatchRun.Limit);
        var (white, black) = (manager.Clocks.Of(PieceColor.White), manager.Clocks.Of(PieceColor.Black));
        int whiteBefore = white.GetTimeSeconds(), blackBefore = black.GetTimeSeconds();

        // The computer's own move of the continued game starts White's clock; until then Black's runs.
        run.Game.RunUntilOrFail(() => MatchRun.EngineSettled() && (manager.Clocks.Running == PieceColor.White || manager.GameState == GameStateEnum.FINISHED),
            "the computer's move in the continued game", MatchRun.Limit, paceWhile: () => engine.AwaitingAnswer);
        Assert.Equal(whiteBefore, white.GetTimeSeconds());
        Assert.True(black.GetTimeSeconds() < blackBefore, $"Black's clock ran in its turn ({blackBefore} s, now {black.GetTimeSeconds()} s)");
        run.Game.RunUntilOrFail(() => MatchRun.EngineSettled() && manager.GameState == GameStateEnum.SELECT_MOVE && manager.boardManager.ActiveColor == PieceColor.White,
            "the player's turn", MatchRun.Limit);
        Assert.True(run.LogHas("Discarded the move of a search from before this game began"), "the old search's move was set aside by the continued game");

        Assert.Equal(2, manager.boardManager.Record.Moves.Count);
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
