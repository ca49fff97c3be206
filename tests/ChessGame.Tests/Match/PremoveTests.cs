using Chess.Core.Model;
using Data;
using Platform.Backend;

namespace ChessGame.Tests.Match;

// A move chosen while the computer thinks waits, marked on its squares, and is played the instant the
// computer's reply lands if it is still legal; else it is dropped with the refusal's flash.
public class PremoveTests
{
    private static void WaitUntilThinking(MatchRun run) =>
        run.Game.RunUntilOrFail(() => run.Manager.IsComputerThinking, "the computer's turn", MatchRun.Limit);

    private static string Moves(MatchRun run) => string.Join(' ', run.Board.Record.Moves.Select(m => m.Uci));

    private static bool Marked(MatchRun run, string name, string square)
    {
        var mark = run.Game.LastFrame.SpriteOf(name);
        return mark != null && mark.Rect.Contains(DeskLayoutTests.Centre(run, square));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_chosen_while_the_computer_thinks_is_played_after_its_reply(bool drag)
    {
        using var run = MatchRun.AgainstComputer(timeLimit: 600);
        run.Play("e2", "e4");
        WaitUntilThinking(run);
        if (drag) run.Drag("g1", "f3");
        else
        {
            run.PressSquare("g1");
            run.PressSquare("f3");
        }
        run.Game.RunFrames(1);
        Assert.Single(run.Board.Record.Moves);
        Assert.True(Marked(run, "PremoveFrom", "g1") && Marked(run, "PremoveTo", "f3"), "the premove's squares are not marked");
        Assert.Equal("WhiteKnight", run.PieceName("g1"));

        // The computer's reply, then at once the premove, on White's clock as a move made then.
        // Paced while the engine owes its reply: the clocks run, and game time must not race ahead of it.
        run.Game.RunUntilOrFail(() => run.Board.Record.Moves.Count >= 3, "the reply and the premove", MatchRun.Limit,
            paceWhile: () => run.Engine.AwaitingAnswer);
        Assert.Equal("g1f3", run.Board.Record.Moves[2].Uci);
        Assert.True(run.LogHas("Premove played"));
        Assert.Null(run.Manager.Premove);
        Assert.Equal(PieceColor.Black, run.Manager.Clocks.Running);
        run.Game.RunFrames(1);
        Assert.Null(run.Game.LastFrame.SpriteOf("PremoveFrom"));
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("right-click")]
    public void Esc_or_a_right_click_cancels_the_waiting_move(string how)
    {
        using var run = MatchRun.AgainstComputer();
        run.Play("e2", "e4");
        WaitUntilThinking(run);
        run.PressSquare("g1");
        run.PressSquare("f3");
        Assert.NotNull(run.Manager.Premove);
        if (how == "escape") run.Game.PressKey(Key.Escape);
        else run.Game.PressSecondary();
        Assert.Null(run.Manager.Premove);
        // Esc took back the premove only: the game is not paused.
        Assert.False(run.Manager.PopupGamePause.IsOpen);
        run.Game.RunUntilOrFail(() => run.Board.Record.Moves.Count == 2 && run.State == GameStateEnum.SELECT_MOVE, "the reply", MatchRun.Limit);
        run.Game.RunSeconds(1);
        Assert.Equal(2, run.Board.Record.Moves.Count);
        Assert.Empty(run.Errors);
    }

    // Black's only answer to the check takes the queen that was to move: the premove is dropped.
    [Fact]
    public void A_premove_the_reply_makes_illegal_is_dropped_with_a_flash()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Computer, TimeLimitSeconds = -1 },
            StartFen = "k7/7p/8/1Q6/8/8/7P/4K3 w - - 0 1",
        });
        run.Play("b5", "b7");
        WaitUntilThinking(run);
        run.PressSquare("b7");
        run.PressSquare("b1");
        Assert.NotNull(run.Manager.Premove);
        run.Game.RunUntilOrFail(() => run.LogHas("Premove dropped"), "the reply", MatchRun.Limit);
        Assert.Equal("b5b7 a8b7", Moves(run));
        Assert.True(GameObjectFlash(run));
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        Assert.Empty(run.Errors);
    }

    private static bool GameObjectFlash(MatchRun run) =>
        Platform.GameObject.FindObjectOfType<MoveFeedback>()!.IsFlashing;
}
