using System.Text;
using System.Text.RegularExpressions;
using Chess.Core.Model;
using Data;
using Platform;
using Platform.Backend;

// The match's game opened from a document: the tree it was read from, its players' names while it is
// only being looked at, and what the side panel shows of its comments, glyphs and variations.
public partial class GameManager
{
    /// <summary>The game opened from a PGN file or the clipboard; null for a game of the player's own.</summary>
    public OpenedGame? Opened;

    /// <summary>The opened game as it was read, nothing played on it: only looked at, never kept as the player's.</summary>
    public bool ViewingOpenedGame => Opened?.IsUnchanged(boardManager.Record) == true;

    private string? OpenedPlayerName(PieceColor color) => ViewingOpenedGame ? Opened!.PlayerName(color) : null;

    public const string OPEN_ACTION = "BtnOpenPgn";
    public const string EDITOR_ACTION = "BtnEditor";

    public Template AbandonTemplate = null!;

    /// <summary>Opening, pasting and saving documents.</summary>
    public DocumentDesk? Documents;

    private static readonly string[] Glyphs = ["", "!", "?", "!!", "??", "!?", "?!"];

    // Ctrl+O open, Ctrl+S save, Ctrl+Shift+S save as, Ctrl+Shift+C copy the FEN, Ctrl+V paste; true when taken.
    private bool HandleDocumentKeys()
    {
        if (Documents == null) return false;
        bool shift = Input.Shift;
        if (Input.KeyPressed(Key.O)) Documents.ChooseFileToOpen();
        else if (Input.KeyPressed(Key.S) && shift) Documents.SaveAs();
        else if (Input.KeyPressed(Key.S)) Documents.Save();
        else if (Input.KeyPressed(Key.C) && shift) Documents.CopyFen();
        else if (Input.KeyPressed(Key.V)) Documents.Paste();
        else if (Input.KeyPressed(Key.E)) PositionEditor.Show(ShownFen);
        else return false;
        return true;
    }

    /// <summary>Runs `replace` at once, or after the player agrees when it would replace a game in progress
    /// (which is saved first, so Continue still has it); a file's game asks whether to open the new file.</summary>
    public void ReplaceGameAfterAsking(Action replace, bool fromFile = false)
    {
        bool inProgress = !ViewingOpenedGame && boardManager.Record.Moves.Count > 0 && gameState != GameStateEnum.FINISHED;
        if (!inProgress)
        {
            replace();
            return;
        }
        if (openChoice != null) return;
        ShowChoice(fromFile ? OpenFileConfirmTemplate : AbandonTemplate, choice =>
        {
            if (choice != 0) return;
            matchSaver?.Save("another game opened");
            replace();
        });
    }

    /// <summary>
    /// In review of a game only looked at, a press on the board plays on from the position shown: the game
    /// opens again there (its tree kept), and the next move is the player's own. False when it does not apply.
    /// </summary>
    public bool PlayOnFromReview()
    {
        if (!ViewingOpenedGame || reviewPly is not { } ply || ply >= boardManager.Record.Moves.Count) return false;
        var record = boardManager.Record.Clone();
        while (record.Moves.Count > ply) record.TakeBack();
        if (record.Ending() != null) return false;
        Log.Info($"Playing on from move {ply} of the opened game");
        DocumentOpening.Ask(Opened!.Tree, record, Opened.FileName);
        Scenes.Load(GameSceneBuilder.SCENE_NAME);
        return true;
    }

    /// <summary>The FEN of the main-line position the board shows.</summary>
    public string ShownFen
    {
        get
        {
            var shown = boardManager.Record.Clone();
            while (shown.Moves.Count > ShownPly) shown.TakeBack();
            return shown.Fen;
        }
    }

    public bool HasNotes
    {
        get
        {
            if (Opened != null && (Opened.Tree.MainLine.Comments.Count > 0 || Opened.Tree.MainLine.Moves.Exists(m => m.Comments.Count > 0 || m.Variations.Count > 0)))
                return true;
            var record = boardManager.Record;
            for (int ply = 0; ply <= record.Moves.Count; ply++)
                if (record.CommentsAfter(ply).Any(c => Readable(c).Length > 0)) return true;
            return false;
        }
    }

    public IReadOnlyList<string> CommentsShown =>
        boardManager.Record.CommentsAfter(Math.Min(ShownPly, boardManager.Record.Moves.Count)).Select(Readable).Where(c => c.Length > 0).ToList();

    public IReadOnlyList<string> VariationsShown => VariationsOfShownMove().Select(VariationText).ToList();

    public string NagGlyph(int ply)
    {
        var record = boardManager.Record;
        return ply >= 1 && ply <= record.Moves.Count && record.NagOf(ply) is { } nag && nag < Glyphs.Length ? Glyphs[nag] : "";
    }

    /// <summary>Shows where variation `index` of the move shown leads, in review.</summary>
    public void ShowVariation(int index)
    {
        var variations = VariationsOfShownMove();
        if (index < 0 || index >= variations.Count || boardManager.MoveUnderWay) return;
        if (PopupGamePause.IsOpen || openChoice != null || openGameEnd != null || Analysing) return;
        var line = variations[index];
        var record = Opened!.Tree.RecordAt(line.Moves[^1]);
        if (reviewPly == null)
        {
            selectedPiece?.SetHighlight(false);
            selectedPiece = null;
            boardManager.MarkSelected(Square.UNKNOWN);
        }
        reviewPly = ShownPly;
        reviewBoard = BoardUtils.BoardFromFEN(record.Fen);
        boardManager.ShowEarlier(record);
        Log.Info("Variation shown: " + VariationText(line) + " → " + record.Fen);
        Changed();
    }

    // The opened game's lines in place of the main-line move shown, while the record still follows that line.
    private List<PgnLine> VariationsOfShownMove()
    {
        int ply = ShownPly;
        if (Opened == null || ply < 1) return [];
        var main = Opened.Tree.MainLine.Moves;
        var played = boardManager.Record.Moves;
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
