using System.Numerics;
using Chess.Core.Model;
using Platform;

namespace ChessGame.Tests.Match;

// Moves by pressing a piece, dragging it and releasing it; presses made while the board is busy.
public class DragAndDropTests
{
    [Fact]
    public void A_dragged_piece_is_lifted_under_the_pointer_and_plays_where_it_is_dropped_without_a_slide()
    {
        using var run = MatchRun.TwoPlayers();
        run.PointerDownOn("e2");
        var pawn = run.PieceOn("e2")!;
        Assert.Same(pawn, run.Manager.SelectedPiece);
        Assert.Equal(2, run.Board.MoveHighlightCount);

        run.DragTo(MatchRun.TouchPoint("e4") + new Vector2(0.2f, -0.1f));
        Assert.Same(pawn, run.Input.LiftedPiece);
        Assert.Equal(PieceBehavior.SORTING_ORDER_LIFTED, pawn.SortingOrder);
        Assert.Equal(BoardInput.LIFT_SCALE, pawn.Transform.LocalScale.X, 3);
        var frame = run.Game.LastFrame;
        Assert.True(frame.SpriteOf("DragShadow")!.Opacity > 0f);
        Assert.Equal(BoardInput.GHOST_ALPHA, frame.SpriteOf("DragOrigin")!.Opacity, 2);
        // The target under the pointer is framed on its square.
        Assert.Equal(ScreenCentre(run, "e4"), frame.SpriteOf("DragTarget")!.Position.X, 0);
        // The picture follows the pointer: its centre is under it (the lifted pawn is the largest one).
        var lifted = frame.Sprites.Where(s => s.Source == "WhitePawn").MaxBy(s => s.Rect.Width)!;
        Assert.True(Vector2.Distance(lifted.Position, run.ScreenPoint(MatchRun.TouchPoint("e4") + new Vector2(0.2f, -0.1f))) < 3f);

        run.Game.PointerUp();
        run.Game.RunFrames(2);
        // No slide: the piece stands on e4 at once, at its normal size and order.
        Assert.Same(pawn, run.PieceOn("e4"));
        Assert.Equal(run.Board.GetPiecePosition(run.Board.GetSquare("e4")), pawn.Transform.Position);
        Assert.Equal(1f, pawn.Transform.LocalScale.X);
        Assert.Null(run.Input.LiftedPiece);
        Assert.Null(run.Game.LastFrame.SpriteOf("DragShadow"));
        run.WaitForTurn("Black's turn");
        Assert.Equal(PieceColor.Black, run.Board.ActiveColor);
        Assert.Equal("e2e4", run.Board.Record.Moves[^1].Uci);
    }

    [Theory]
    // Above the board, between its edge and Black's clock.
    [InlineData("off the board", 0.5f, 4.6f)]
    // Back onto its own square.
    [InlineData("its own square", 0.5f, -2.5f)]
    // Onto another white piece.
    [InlineData("an own piece", 1.5f, -2.5f)]
    public void A_piece_released_where_it_cannot_move_goes_back_and_stays_selected(string where, float x, float y)
    {
        using var run = MatchRun.TwoPlayers();
        var pawn = run.PieceOn("e2")!;
        run.Drag("e2", new Vector2(x, y));
        Assert.True(run.Input.LiftedPiece == null, where);
        run.Game.RunSeconds(BoardInput.RETURN_TIME_SEC + 0.1);

        Assert.Same(pawn, run.PieceOn("e2"));
        Assert.Equal(run.Board.GetPiecePosition(run.Board.GetSquare("e2")), pawn.Transform.Position);
        Assert.Equal(1f, pawn.Transform.LocalScale.X);
        Assert.Equal(11 - 1, pawn.SortingOrder);
        Assert.Same(pawn, run.Manager.SelectedPiece);
        Assert.Equal(2, run.Board.MoveHighlightCount);
        Assert.Equal(GameStateEnum.SELECT_MOVE, run.State);
        Assert.False(run.LogHas("Illegal move: "));
        Assert.DoesNotContain(run.Game.PlayedSounds, p => p.Clip == "illegal");
    }

    [Fact]
    public void On_a_turned_board_a_drag_finds_its_squares_and_a_piece_put_back_keeps_the_turned_order()
    {
        using var run = MatchRun.TwoPlayers();
        run.Game.PressKey(Platform.Backend.Key.F);
        Assert.True(run.Board.Flipped);
        var pawn = run.PieceOn("e2")!;
        int order = pawn.SortingOrder;
        // Turned, e2 shows where d7 would: press where the drawn squares are.
        run.PointerDownOn(Shown(run, "e2"));
        Assert.Same(pawn, run.Manager.SelectedPiece);
        run.DragTo(MatchRun.TouchPoint(Shown(run, "b5")));
        run.Game.PointerUp();
        run.Game.RunSeconds(BoardInput.RETURN_TIME_SEC + 0.1);
        Assert.Equal(order, pawn.SortingOrder);
        Assert.Equal(run.Board.GetPiecePosition(run.Board.GetSquare("e2")), pawn.Transform.Position);

        run.Drag(Shown(run, "e2"), Shown(run, "e4"));
        run.WaitForTurn("Black's turn");
        Assert.Same(pawn, run.PieceOn("e4"));
    }

    // The touch square on which a square of a turned board is drawn.
    private static string Shown(MatchRun run, string square) =>
        run.Board.Flipped ? $"{(char)('h' - (square[0] - 'a'))}{(char)('8' - (square[1] - '1'))}" : square;

    [Fact]
    public void A_drop_on_an_illegal_target_flashes_it_red_with_a_low_sound_and_keeps_the_piece_selected()
    {
        using var run = MatchRun.TwoPlayers();
        var pawn = run.PieceOn("e2")!;
        run.Drag("e2", "e5");
        Assert.True(run.LogHas("Illegal move: "));
        Assert.Contains(run.Game.PlayedSounds, p => p.Clip == "illegal");
        var flash = run.Game.LastFrame.SpriteOf("IllegalFlash")!;
        Assert.True(flash.Opacity > 0.5f);
        Assert.Equal(ScreenCentre(run, "e5"), flash.Position.X, 0);
        Assert.Null(run.Game.LastFrame.SpriteOf("KingBlink"));

        run.Game.RunSeconds(MoveFeedback.FLASH_TIME_SEC + 0.05);
        Assert.Null(run.Game.LastFrame.SpriteOf("IllegalFlash"));
        Assert.Same(pawn, run.PieceOn("e2"));
        Assert.Same(pawn, run.Manager.SelectedPiece);
        Assert.Equal(GameStateEnum.SELECT_MOVE, run.State);
    }

    [Theory]
    // White in check from the rook on e8: the knight's move does not answer it.
    [InlineData("drag", true)]
    [InlineData("click", true)]
    // Not in check, and the move is simply not one the knight makes.
    [InlineData("click", false)]
    public void A_move_refused_because_of_check_makes_the_king_blink(string how, bool inCheck)
    {
        using var run = MatchRun.TwoPlayers(() => TwoPlayerGameTests.Position(b =>
        {
            b.SetWhite<King>('E', 1);
            b.SetWhite<Knight>('B', 1);
            b.SetBlack<King>('A', 8);
            if (inCheck) b.SetBlack<Rook>('E', 8);
            else b.SetBlack<Rook>('H', 8);
        }), castling: "-");
        string target = inCheck ? "c3" : "b4";
        if (how == "drag") run.Drag("b1", target);
        else
        {
            run.PressSquare("b1");
            run.PressSquare(target);
            run.Game.RunFrames(2);
        }
        Assert.True(run.LogHas("Illegal move: "));
        Assert.True(run.Game.LastFrame.SpriteOf("IllegalFlash")!.Opacity > 0f);
        run.Game.RunSeconds(0.1);
        var blink = run.Game.LastFrame.SpriteOf("KingBlink");
        if (!inCheck)
        {
            Assert.Null(blink);
            return;
        }
        Assert.NotNull(blink);
        Assert.Equal(ScreenCentre(run, "e1"), blink!.Position.X, 0);
        // The refused move answered nothing: the king stays marked as in check.
        Assert.True(run.Board.threatHighlight.IsShowing());
        run.Game.RunSeconds(MoveFeedback.KING_BLINKS * 0.3 + 0.1);
        Assert.Null(run.Game.LastFrame.SpriteOf("KingBlink"));
        // A refused click leaves nothing selected; a refused drop keeps its piece.
        Assert.Equal(how == "drag", run.Manager.SelectedPiece != null);
    }

    [Fact]
    public void Presses_during_a_slide_are_held_and_played_as_soon_as_the_player_may_move()
    {
        using var run = MatchRun.TwoPlayers();
        run.PressSquare("e2");
        run.PressSquare("e4");
        run.Game.RunFrames(2);
        Assert.Equal(GameStateEnum.IGNORE_UPDATE, run.State);
        // Black answers while White's pawn is still sliding.
        run.PressSquare("e7");
        run.PressSquare("e5");
        Assert.Equal(2, run.Input.HeldPressCount);
        Assert.NotNull(run.PieceOn("e7"));

        run.Game.RunUntilOrFail(() => run.LogHas("Move played: e7e5"), "Black's held move", MatchRun.Limit);
        run.WaitForTurn("White's turn");
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        Assert.Equal("BlackPawn", run.PieceName("e5"));
        Assert.Equal(0, run.Input.HeldPressCount);
    }

    [Fact]
    public void During_the_computers_turn_a_piece_can_be_picked_and_dragged_but_nothing_is_played_until_its_move()
    {
        using var run = MatchRun.AgainstComputer();
        run.Play("e2", "e4");
        Assert.Equal(PieceColor.Black, run.Board.ActiveColor);
        Assert.Equal(BoardInputMode.SelectOnly, run.Manager.InputMode);

        var pawn = run.PieceOn("d2")!;
        run.PointerDownOn("d2");
        Assert.Same(pawn, run.Manager.SelectedPiece);
        Assert.Equal(2, run.Board.MoveHighlightCount);
        run.DragTo(MatchRun.TouchPoint("d4"));
        Assert.Same(pawn, run.Input.LiftedPiece);
        run.Game.PointerUp();
        run.Game.RunSeconds(BoardInput.RETURN_TIME_SEC + 0.1);
        // The drop is the move to play after the computer's: the pawn waits at home.
        Assert.Same(pawn, run.PieceOn("d2"));
        Assert.Null(run.PieceOn("d4"));
        Assert.Equal((run.Board.GetSquare("d2"), run.Board.GetSquare("d4")), run.Manager.Premove);
        Assert.False(run.LogHas("Move played: d2d4"));

        // The computer's move comes, and the pawn's right after it.
        run.Game.RunUntilOrFail(() => run.Board.Record.Moves.Count == 3, "the computer's move and the pawn's", MatchRun.Limit);
        Assert.Equal("d2d4", run.Board.Record.Moves[2].Uci);
        Assert.Same(pawn, run.PieceOn("d4"));
    }

    private static float ScreenCentre(MatchRun run, string square)
    {
        var centre = run.Board.GetSquarePosition(square);
        return run.ScreenPoint(new Vector2(centre.X, centre.Y)).X;
    }
}
