using System.Globalization;
using Chess.Core.Model;
using Data;
using Platform;

/// <summary>
/// A move typed on the keyboard goes the ordinary way of a move made on the board; one that is no legal
/// move is refused with the reason, in the panel. While the computer thinks, a move given by its squares
/// is the premove.
/// </summary>
public sealed class TypedMoves(BoardManager board, TurnFlow turn, MatchSides sides, PieceSelection selection,
    MatchReview review, Premoves premoves, MatchPopups popups, MatchNotices notices, Func<AnalysisBoard?> analysisBoard)
{
    /// <summary>Whether typed keys are a move now: a game on, no popup over it and no list (a file
    /// chooser, a position editor) taking the keys.</summary>
    public bool MayType =>
        (analysisBoard()?.IsOpen == true || (!turn.Finished && turn.Loop != null)) && !popups.AnyOpen && !ListPicker.HasKeys && !MatchPopups.PromotionOpen;

    public void Play(string text)
    {
        string typed = text.Trim();
        if (typed.Length == 0) { notices.Show("", 0); return; }
        if (analysisBoard() is { IsOpen: true } analysis)
        {
            PlayOnAnalysisBoard(analysis, typed);
            return;
        }
        bool playersTurn = sides.IsHuman(board.ActiveColor);
        if (!playersTurn || turn.State != GameStateEnum.SELECT_MOVE || board.MoveUnderWay)
        {
            if (!playersTurn && TrySquares(typed, out var from, out var to))
            {
                premoves.Set(from, to);
                notices.Show("", 0);
                return;
            }
            notices.Show(Localization.GetText("typed_wait"));
            return;
        }
        var fault = TypedMove.Resolve(board.Record, typed, out var uci, out var candidates);
        if (fault != TypedMoveFault.None)
        {
            string reason = fault switch
            {
                TypedMoveFault.Ambiguous => Format("typed_ambiguous", typed, string.Join(" / ", candidates)),
                TypedMoveFault.NoPromotionPiece => Format("typed_promotion", typed),
                _ => Format("typed_not_legal", typed),
            };
            Log.Info("Typed move refused: " + typed + " (" + fault + ")");
            notices.Show(reason);
            return;
        }
        Log.Info("Typed move: " + typed + " is " + uci);
        notices.Show("", 0);
        review.End();
        selection.Clear();
        var origin = board.GetSquare(uci[..2]);
        var target = board.GetSquare(uci[2..4]);
        turn.Choose(uci, board.CheckMove(origin, target));
    }

    // The analysis board's position takes the move, its side to move the mover.
    private void PlayOnAnalysisBoard(AnalysisBoard analysis, string typed)
    {
        var fault = TypedMove.Resolve(analysis.ShownRecord, typed, out var uci, out var candidates);
        if (fault != TypedMoveFault.None)
        {
            notices.Show(fault switch
            {
                TypedMoveFault.Ambiguous => Format("typed_ambiguous", typed, string.Join(" / ", candidates)),
                TypedMoveFault.NoPromotionPiece => Format("typed_promotion", typed),
                _ => Format("typed_not_legal", typed),
            });
            return;
        }
        notices.Show("", 0);
        analysis.Play(uci);
    }

    // "g1f3", "g1-f3", "e7e8q": the two squares of a move given by its squares.
    private bool TrySquares(string typed, out Square from, out Square to)
    {
        from = to = Square.UNKNOWN;
        string squares = typed.ToLowerInvariant().Replace("-", "", StringComparison.Ordinal).Replace("x", "", StringComparison.Ordinal);
        if (squares.Length is not (4 or 5) || !IsSquare(squares[..2]) || !IsSquare(squares[2..4])) return false;
        from = board.GetSquare(squares[..2]);
        to = board.GetSquare(squares[2..4]);
        return from != Square.UNKNOWN && to != Square.UNKNOWN;
    }

    private static bool IsSquare(string text) => text[0] is >= 'a' and <= 'h' && text[1] is >= '1' and <= '8';

    private static string Format(string term, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetText(term), args);
}
