using System.Text;
using System.Text.RegularExpressions;
using Chess.Core.Model;
using Data;
using Platform;

/// <summary>
/// The match's game opened from a document: the tree it was read from, its players' names while it is
/// only being looked at, and what the side panel shows of its comments, glyphs and variations.
/// </summary>
public sealed class OpenedGameView(Func<OpenedGame?> opened, BoardManager board, MatchReview review, MatchPopups popups, PanelVersion panel,
    Func<bool> analysing)
{
    private static readonly string[] Glyphs = ["", "!", "?", "!!", "??", "!?", "?!"];

    /// <summary>The game opened from a PGN file or the clipboard; null for a game of the player's own.</summary>
    public OpenedGame? Game => opened();

    /// <summary>The opened game as it was read, nothing played on it: only looked at, never kept as the player's.</summary>
    public bool Viewing => Game?.IsUnchanged(board.Record) == true;

    public string? PlayerName(PieceColor color) => Viewing ? Game!.PlayerName(color) : null;

    /// <summary>
    /// In review of a game only looked at, a press on the board plays on from the position shown: the game
    /// opens again there (its tree kept), and the next move is the player's own. False when it does not apply.
    /// </summary>
    public bool PlayOnFromReview()
    {
        if (!Viewing || !review.Reviewing) return false;
        int ply = review.ShownPly;
        if (ply >= board.Record.Moves.Count) return false;
        var record = board.Record.Clone();
        while (record.Moves.Count > ply) record.TakeBack();
        if (record.Ending() != null) return false;
        Log.Info($"Playing on from move {ply} of the opened game");
        DocumentOpening.Ask(Game!.Tree, record, Game.FileName);
        Scenes.Load(GameSceneBuilder.SCENE_NAME);
        return true;
    }

    /// <summary>The FEN of the main-line position the board shows.</summary>
    public string ShownFen
    {
        get
        {
            var shown = board.Record.Clone();
            while (shown.Moves.Count > review.ShownPly) shown.TakeBack();
            return shown.Fen;
        }
    }

    public bool HasNotes
    {
        get
        {
            var game = Game;
            if (game != null && (game.Tree.MainLine.Comments.Count > 0 || game.Tree.MainLine.Moves.Exists(m => m.Comments.Count > 0 || m.Variations.Count > 0)))
                return true;
            var record = board.Record;
            for (int ply = 0; ply <= record.Moves.Count; ply++)
                if (record.CommentsAfter(ply).Any(c => Readable(c).Length > 0)) return true;
            return false;
        }
    }

    public IReadOnlyList<string> CommentsShown =>
        board.Record.CommentsAfter(Math.Min(review.ShownPly, board.Record.Moves.Count)).Select(Readable).Where(c => c.Length > 0).ToList();

    public IReadOnlyList<string> VariationsShown => VariationsOfShownMove().Select(VariationText).ToList();

    public string NagGlyph(int ply)
    {
        var record = board.Record;
        return ply >= 1 && ply <= record.Moves.Count && record.NagOf(ply) is { } nag && nag < Glyphs.Length ? Glyphs[nag] : "";
    }

    /// <summary>Shows where variation `index` of the move shown leads, in review.</summary>
    public void ShowVariation(int index)
    {
        var variations = VariationsOfShownMove();
        if (index < 0 || index >= variations.Count || board.MoveUnderWay) return;
        if (popups.AnyOpen || analysing()) return;
        var line = variations[index];
        var record = Game!.Tree.RecordAt(line.Moves[^1]);
        review.ShowPosition(review.ShownPly, record);
        Log.Info("Variation shown: " + VariationText(line) + " → " + record.Fen);
        panel.Changed();
    }

    // The opened game's lines in place of the main-line move shown, while the record still follows that line.
    private List<PgnLine> VariationsOfShownMove()
    {
        int ply = review.ShownPly;
        var game = Game;
        if (game == null || ply < 1) return [];
        var main = game.Tree.MainLine.Moves;
        var played = board.Record.Moves;
        if (ply > main.Count || ply > played.Count) return [];
        for (int i = 0; i < ply; i++)
            if (main[i].Uci != played[i].Uci) return [];
        return main[ply - 1].Variations.Where(v => v.Moves.Count > 0).ToList();
    }

    // "2. e4 Nc6", "2... Nc6 3. Bb5": the line's own moves, its inner variations left out.
    private static string VariationText(PgnLine line)
    {
        var text = new StringBuilder();
        foreach (var move in line.Moves)
        {
            if (text.Length > 0) text.Append(' ');
            if (move.Mover == PieceColor.White) text.Append(move.MoveNumber).Append(". ");
            else if (text.Length == 0) text.Append(move.MoveNumber).Append("... ");
            text.Append(move.San);
            if (move.Nags.Count > 0 && move.Nags[0] < Glyphs.Length) text.Append(Glyphs[move.Nags[0]]);
        }
        return text.ToString();
    }

    // A comment as a reader sees it: the game's commands ([%clk ...], [%eval ...]) left out.
    private static string Readable(string comment) => Regex.Replace(comment, @"\[%[^\]]*\]", "").Trim();
}
