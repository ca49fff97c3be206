using Chess.Core.Model;
using Data;

/// <summary>The piece the player has picked, with its mark and its targets on the board.</summary>
public sealed class PieceSelection(BoardManager board)
{
    public PieceBehavior? Piece { get; private set; }

    public void Select(PieceBehavior piece)
    {
        Piece = piece;
        piece.SetHighlight(true);
        board.MarkSelected(piece.Square);
        board.FindLegalMoves(piece.Square.Notation(), piece.Color);
    }

    /// <summary>The piece is let go; the targets shown stay until the caller clears them.</summary>
    public void Release()
    {
        Piece?.SetHighlight(false);
        Piece = null;
        board.MarkSelected(Square.UNKNOWN);
    }

    /// <summary>The piece is let go and its targets cleared.</summary>
    public void Clear()
    {
        Release();
        board.ClearMoveHighlights();
    }

    /// <summary>A piece picked during the computer's turn stays picked: its targets follow the new position.</summary>
    public void Refresh()
    {
        if (Piece == null) return;
        if (Piece.GameObject.IsDestroyed || Piece.Color != board.ActiveColor)
        {
            Piece = null;
            board.MarkSelected(Square.UNKNOWN);
            board.ClearMoveHighlights();
            return;
        }
        board.ClearMoveHighlights();
        Select(Piece);
    }

    /// <summary>The marks go at the end of a game; the piece is kept, as nothing can be moved.</summary>
    public void Unmark()
    {
        board.ClearMoveHighlights();
        board.MarkSelected(Square.UNKNOWN);
        Piece?.SetHighlight(false);
    }

    /// <summary>A new game: nothing picked.</summary>
    public void Forget() => Piece = null;
}

/// <summary>A refused move flashes its target square, and the king when the move would leave it in check.</summary>
public sealed class MoveRefusals(BoardManager board, MoveFeedback? feedback)
{
    public void Show(Square target, MoveVerdict result)
    {
        if (feedback == null || target == Square.UNKNOWN) return;
        var king = result.RefusedForCheck ? board.Record.KingSquare(board.ActiveColor) : null;
        feedback.Refused(board.GetSquarePosition(target.Notation()), king != null ? board.GetSquarePosition(king) : null);
    }

    /// <summary>The target alone flashes: the move's piece is gone.</summary>
    public void ShowTarget(Square target)
    {
        if (feedback != null) feedback.Refused(board.GetSquarePosition(target.Notation()), null);
    }
}
