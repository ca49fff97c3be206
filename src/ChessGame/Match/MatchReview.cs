using Chess.Core.Model;
using Data;
using Platform;

/// <summary>
/// Review: the board shows an earlier position of the game (or a variation's), read-only, with its
/// last move marked, while the clocks go on; the live position ends it.
/// </summary>
public sealed class MatchReview(BoardManager board, TurnFlow turn, PieceSelection selection, PanelVersion panel,
    MatchLayout layout, Label? portraitLabel)
{
    // The half-moves the board shows while reviewing, and that position's board; none when live.
    private int? reviewPly;
    private Board? reviewBoard;

    public bool Reviewing => reviewPly != null;

    /// <summary>How many half-moves the board shows: all of them when live, fewer in review.</summary>
    public int ShownPly => reviewPly ?? board.Record.Moves.Count;

    public Board ShownBoard => reviewBoard ?? board.Board;

    /// <summary>
    /// Shows the position after the given number of half-moves. The live position (all moves) ends the
    /// review, except after the end of the game, where "View board" looks at the final position in review.
    /// </summary>
    public void Show(int ply)
    {
        var record = board.Record;
        int count = record.Moves.Count;
        if (count == 0 || board.MoveUnderWay) return;
        ply = Math.Clamp(ply, 0, count);
        if (ply == count && !turn.Finished)
        {
            End();
            return;
        }
        var earlier = record.Clone();
        while (earlier.Moves.Count > ply) earlier.TakeBack();
        ShowPosition(ply, earlier);
        Log.Info($"Review: {ply} of {count}");
        panel.Changed();
    }

    /// <summary>Shows `position` in review, counted as `ply` half-moves of the game.</summary>
    public void ShowPosition(int ply, GameRecord position)
    {
        if (reviewPly == null) selection.Release();
        reviewPly = ply;
        reviewBoard = BoardUtils.BoardFromFEN(position.Fen);
        board.ShowEarlier(position);
    }

    /// <summary>Back to the live position.</summary>
    public void End()
    {
        if (reviewPly == null) return;
        reviewPly = null;
        reviewBoard = null;
        board.ShowLive();
        Log.Info("Review ended");
        panel.Changed();
    }

    public void Step(int by) => Show(ShownPly + by);

    /// <summary>A new game shows its live position.</summary>
    public void Forget()
    {
        reviewPly = null;
        reviewBoard = null;
    }

    /// <summary>"Review" and the move shown, above the portrait board while reviewing.</summary>
    public void ShowPortraitLabel()
    {
        if (portraitLabel == null) return;
        portraitLabel.Enabled = Reviewing && !layout.Landscape;
        if (!portraitLabel.Enabled) return;
        int ply = ShownPly;
        var review = Localization.GetText("label_review");
        portraitLabel.Text = ply == 0 ? review : review + " · " + MoveLabel(ply);
    }

    // "13. Rxd7" for White's half-move, "13… Rxd7" for Black's.
    private string MoveLabel(int ply)
    {
        var move = board.Record.Moves[ply - 1];
        return move.MoveNumber + (move.Mover == PieceColor.White ? ". " : "… ") + move.San;
    }
}
