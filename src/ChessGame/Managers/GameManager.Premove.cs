using Chess.Core.Model;
using Data;
using Platform;

// A premove: while the computer thinks the player may choose one move of their own (a click on a
// target, or a drop). It is played through the ordinary move path the instant the computer's reply
// has landed, if still legal, else dropped with the refusal's flash. Esc, a right-click or a new game
// cancels it.
public partial class GameManager
{
    public PremoveMarks? PremoveMarks;

    private (Square From, Square To)? premove;

    /// <summary>The move waiting for the computer's reply, if any.</summary>
    public (Square From, Square To)? Premove => premove;

    /// <summary>Keeps a move to play once the computer has answered.</summary>
    public void SetPremove(Square from, Square to)
    {
        if (from == to || from == Square.UNKNOWN || to == Square.UNKNOWN) return;
        premove = (from, to);
        Log.Info("Premove: " + (from.Notation() + to.Notation()).ToLowerInvariant());
        ClearSelection();
        PremoveMarks?.Show(premove);
    }

    /// <summary>Forgets the waiting move; true when there was one.</summary>
    public bool CancelPremove()
    {
        if (premove == null) return false;
        premove = null;
        Log.Info("Premove cancelled");
        PremoveMarks?.Show(null);
        return true;
    }

    // The computer's reply is in and the player is to move: the waiting move is played or dropped.
    private void PlayPremove()
    {
        if (premove is not { } chosen) return;
        premove = null;
        PremoveMarks?.Show(null);
        if (gameState != GameStateEnum.SELECT_MOVE || GetPlayerType(boardManager.ActiveColor) != PlayerType.Human) return;
        var piece = boardManager.GetPiece(chosen.From);
        var result = piece != null && piece.Color == boardManager.ActiveColor ? boardManager.CheckMove(chosen.From, chosen.To) : null;
        if (result is not { IsLegal: true })
        {
            Log.Info("Premove dropped: no longer legal");
            if (result != null) ShowRefusal(chosen.To, result);
            else if (moveFeedback != null) moveFeedback.Refused(boardManager.GetSquarePosition(chosen.To.Notation()), null);
            return;
        }
        Log.Info("Premove played");
        ClearSelection();
        move = ANUtils.MoveString(chosen.From, chosen.To, null);
        gameState = GameStateEnum.MOVE_PIECE;
        StartOpponentClockIfMade(boardManager.CheckMove(chosen.From, chosen.To));
    }

    private void ClearSelection()
    {
        selectedPiece?.SetHighlight(false);
        selectedPiece = null;
        boardManager.MarkSelected(Square.UNKNOWN);
        boardManager.ClearMoveHighlights();
    }
}
