using System.Globalization;
using Chess.Core.Model;
using Data;
using Platform;

// A move typed on the keyboard goes the ordinary way of a move made on the board; one that is no legal
// move is refused with the reason, in the panel.
public partial class GameManager
{
    /// <summary>Whether typed keys are a move now: a game on, no popup over it and no list (a file
    /// chooser, a position editor) taking the keys.</summary>
    public bool MayTypeMove =>
        (Analysing || (gameState != GameStateEnum.FINISHED && GameLoop != null))
        && !PopupGamePause.IsOpen && openChoice == null && openGameEnd == null && !ListPicker.HasKeys
        && GameObject.FindObjectOfType<PopupPromotion>() == null;

    public void PlayTypedMove(string text)
    {
        string typed = text.Trim();
        if (typed.Length == 0) { ShowNotice("", 0); return; }
        if (Analysing)
        {
            PlayTypedAnalysisMove(typed);
            return;
        }
        bool playersTurn = GetPlayerType(boardManager.ActiveColor) == PlayerType.Human;
        if (!playersTurn || gameState != GameStateEnum.SELECT_MOVE || boardManager.MoveUnderWay)
        {
            // While the computer thinks, a move given by its squares is the premove.
            if (!playersTurn && TrySquares(typed, out var from, out var to))
            {
                SetPremove(from, to);
                ShowNotice("", 0);
                return;
            }
            ShowNotice(Localization.GetText("typed_wait"));
            return;
        }
        var fault = TypedMove.Resolve(boardManager.Record, typed, out var uci, out var candidates);
        if (fault != TypedMoveFault.None)
        {
            string reason = fault switch
            {
                TypedMoveFault.Ambiguous => Format("typed_ambiguous", typed, string.Join(" / ", candidates)),
                TypedMoveFault.NoPromotionPiece => Format("typed_promotion", typed),
                _ => Format("typed_not_legal", typed),
            };
            Log.Info("Typed move refused: " + typed + " (" + fault + ")");
            ShowNotice(reason);
            return;
        }
        Log.Info("Typed move: " + typed + " is " + uci);
        ShowNotice("", 0);
        EndReview();
        ClearSelection();
        var origin = boardManager.GetSquare(uci[..2]);
        var target = boardManager.GetSquare(uci[2..4]);
        move = uci;
        gameState = GameStateEnum.MOVE_PIECE;
        StartOpponentClockIfMade(boardManager.CheckMove(origin, target));
    }

    // "g1f3", "g1-f3", "e7e8q": the two squares of a move given by its squares.
    private bool TrySquares(string typed, out Square from, out Square to)
    {
        from = to = Square.UNKNOWN;
        string squares = typed.ToLowerInvariant().Replace("-", "", StringComparison.Ordinal).Replace("x", "", StringComparison.Ordinal);
        if (squares.Length is not (4 or 5) || !IsSquare(squares[..2]) || !IsSquare(squares[2..4])) return false;
        from = boardManager.GetSquare(squares[..2]);
        to = boardManager.GetSquare(squares[2..4]);
        return from != Square.UNKNOWN && to != Square.UNKNOWN;
    }

    private static bool IsSquare(string text) => text[0] is >= 'a' and <= 'h' && text[1] is >= '1' and <= '8';

    private static string Format(string term, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetText(term), args);
}
