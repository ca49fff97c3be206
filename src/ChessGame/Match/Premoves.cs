using Chess.Core.Model;
using Data;
using Platform;

/// <summary>
/// A premove: while the computer thinks the player may choose one move of their own (a click on a
/// target, or a drop). It is played through the ordinary move path the instant the computer's reply
/// has landed, if still legal, else dropped with the refusal's flash. Esc, a right-click or a new game
/// cancels it.
/// </summary>
public sealed class Premoves(BoardManager board, TurnFlow turn, MatchSides sides, PieceSelection selection,
    MoveRefusals refusals, PremoveMarks? marks)
{
    /// <summary>The move waiting for the computer's reply, if any.</summary>
    public (Square From, Square To)? Waiting { get; private set; }

    /// <summary>Keeps a move to play once the computer has answered.</summary>
    public void Set(Square from, Square to)
    {
        if (from == to || from == Square.UNKNOWN || to == Square.UNKNOWN) return;
        Waiting = (from, to);
        Log.Info("Premove: " + (from.Notation() + to.Notation()).ToLowerInvariant());
        selection.Clear();
        marks?.Show(Waiting);
    }

    /// <summary>Forgets the waiting move; true when there was one.</summary>
    public bool Cancel()
    {
        if (Waiting == null) return false;
        Waiting = null;
        Log.Info("Premove cancelled");
        marks?.Show(null);
        return true;
    }

    /// <summary>The computer's reply is in and the player is to move: the waiting move is played or dropped.</summary>
    public void PlayWaiting()
    {
        if (Waiting is not { } chosen) return;
        Waiting = null;
        marks?.Show(null);
        if (turn.State != GameStateEnum.SELECT_MOVE || !sides.IsHuman(board.ActiveColor)) return;
        var piece = board.GetPiece(chosen.From);
        var result = piece != null && piece.Color == board.ActiveColor ? board.CheckMove(chosen.From, chosen.To) : null;
        if (result is not { IsLegal: true })
        {
            Log.Info("Premove dropped: no longer legal");
            if (result != null) refusals.Show(chosen.To, result);
            else refusals.ShowTarget(chosen.To);
            return;
        }
        Log.Info("Premove played");
        selection.Clear();
        turn.Choose(ANUtils.MoveString(chosen.From, chosen.To, null), board.CheckMove(chosen.From, chosen.To));
    }
}
