using Chess.Core.Model;
using Data;
using Platform;

/// <summary>
/// Clicks and drops on the board: a press picks one of the player's pieces and shows its targets, a
/// second one (or a drop) on a target chooses the move. While the computer thinks the player may pick a
/// piece and keep a premove; nothing is played.
/// </summary>
public sealed class BoardTouches(BoardManager board, TurnFlow turn, MatchSides sides, PieceSelection selection,
    MatchReview review, Premoves premoves, MoveRefusals refusals)
{
    /// <summary>What the board's input may do now.</summary>
    public BoardInputMode InputMode
    {
        get
        {
            if (turn.Finished || review.Reviewing) return BoardInputMode.None;
            if (turn.State == GameStateEnum.MOVE_PIECE || board.MoveUnderWay) return BoardInputMode.Hold;
            var toMove = board.ActiveColor;
            if (sides.IsHuman(toMove))
                return turn.State == GameStateEnum.SELECT_MOVE ? BoardInputMode.Move : BoardInputMode.Hold;
            return sides.IsHuman(toMove.Other()) ? BoardInputMode.SelectOnly : BoardInputMode.None;
        }
    }

    /// <summary>The colour whose pieces a press may select in that mode.</summary>
    public PieceColor SelectableColor(BoardInputMode mode) =>
        mode == BoardInputMode.SelectOnly ? board.ActiveColor.Other() : board.ActiveColor;

    public void PlayerTouch(Square target) => Touch(target, board.ActiveColor, mayMove: true);

    public void TouchInComputersTurn(Square target) => Touch(target, board.ActiveColor.Other(), mayMove: false);

    private void Touch(Square target, PieceColor own, bool mayMove)
    {
        if (target == Square.UNKNOWN) return;
        var selected = selection.Piece;
        selected?.SetHighlight(false);
        var piece = board.GetPiece(target);
        if (piece == null || piece.Color != own)
        {
            if (selected != null && mayMove)
                turn.Choose(ANUtils.MoveString(selected.Square, target, null), board.CheckMove(selected.Square, target));
            else if (selected != null)
            {
                // The computer is thinking: the move waits for its reply.
                board.ClearMoveHighlights();
                premoves.Set(selected.Square, target);
            }
            selection.Release();
            return;
        }
        if (piece == selected)
        {
            selection.Clear();
            return;
        }
        if (selected != null) board.ClearMoveHighlights();
        selection.Select(piece);
    }

    /// <summary>
    /// A dragged piece released on another square: a legal move is played where the piece already
    /// stands (no slide); a refused one is shown as refused. False when nothing is played: the piece goes
    /// back and stays selected.
    /// </summary>
    public bool Drop(Square from, Square to)
    {
        var onTarget = board.GetPiece(to);
        if (onTarget != null && onTarget.Color == board.ActiveColor) return false;
        var result = board.CheckMove(from, to);
        if (!result.IsLegal)
        {
            Log.Warning("Illegal move: " + result.Description);
            refusals.Show(to, result);
            return false;
        }
        selection.Release();
        turn.Choose(ANUtils.MoveString(from, to, null), result, slide: false);
        return true;
    }
}
