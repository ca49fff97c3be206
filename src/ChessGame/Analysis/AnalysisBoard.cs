using System.Globalization;
using Chess.Core.Model;
using Platform;
using Platform.Backend;

/// <summary>
/// The desk's analysis board: a game's tree on the board and in the move list, where the side to move
/// may play any legal move. A move that is the line's next one (or one of its variations' first) follows
/// it; another makes a variation there; the game's own main line stays as it was unless the tree's owner
/// lets it change (an opened file's game). Arrows step along the line shown, Up/Down go to the other moves
/// at that point, and the line shown can be promoted or deleted. The game's clocks, moves and state are
/// not touched: leaving gives the desk back as it was.
/// </summary>
public sealed class AnalysisBoard : Component
{
    public BoardManager Board = null!;
    public VariationList List = null!;
    public MoveFeedback? Feedback;
    public Template PromotionWhiteTemplate = null!;
    public Template PromotionBlackTemplate = null!;
    public Transform PopupsParent = null!;

    /// <summary>Something shown changed (for the desk's panel and anything drawn from the position).</summary>
    public event Action? OnChanged;
    /// <summary>The position shown is another one: the start position and the UCI moves that lead to it.</summary>
    public event Action<string, IReadOnlyList<string>>? OnPositionShown;
    /// <summary>The analysis was left.</summary>
    public event Action? OnClosed;

    private bool mainLineFixed;
    private GameRecord shownRecord = GameRecord.NewGame();
    private PieceBehavior? selected;
    private PopupPromotion? promotion;

    public PgnTree? Tree { get; private set; }

    /// <summary>The move whose position the board shows; null for the tree's start.</summary>
    public PgnMove? Shown { get; private set; }

    public bool IsOpen => Tree != null;

    /// <summary>The position shown, as the record of the moves that lead to it.</summary>
    public GameRecord ShownRecord => shownRecord;

    public Board ShownBoard { get; private set; } = Chess.Core.Model.Board.NewEmpty();

    public PieceBehavior? Selected => selected;

    public PieceColor SideToMove => shownRecord.SideToMove;

    /// <summary>What the pointer may do: nothing while the promotion piece is being chosen.</summary>
    public BoardInputMode InputMode => promotion != null ? BoardInputMode.Hold : BoardInputMode.Move;

    /// <summary>
    /// Opens the tree at a move (null: its start). With `fixedMainLine` the main line is a game as it was
    /// played: it gets no moves at its end and no line takes its place.
    /// </summary>
    public void Open(PgnTree tree, PgnMove? at, bool fixedMainLine)
    {
        Tree = tree;
        mainLineFixed = fixedMainLine;
        List.GameObject.SetActive(true);
        Log.Info("Analysis opened" + (fixedMainLine ? " on the game as played" : ""));
        Show(at);
    }

    /// <summary>Leaves the analysis; the tree keeps the lines made.</summary>
    public void Close()
    {
        if (Tree == null) return;
        ClearSelection();
        if (promotion != null && !promotion.GameObject.IsDestroyed) Destroy(promotion.GameObject);
        promotion = null;
        Tree = null;
        Shown = null;
        List.GameObject.SetActive(false);
        Log.Info("Analysis left");
        OnClosed?.Invoke();
    }

    // --- what is shown ------------------------------------------------------------------------------

    /// <summary>Shows the position after a move of the tree (null: the start).</summary>
    public void Show(PgnMove? move)
    {
        if (Tree == null) return;
        ClearSelection();
        Shown = move;
        shownRecord = Tree.RecordAt(move);
        ShownBoard = BoardUtils.BoardFromFEN(shownRecord.Fen);
        Board.ShowEarlier(shownRecord);
        Refresh();
        Log.Info("Analysis shown: " + (move == null ? "the start" : MoveText(move)) + " → " + shownRecord.Fen);
        OnPositionShown?.Invoke(Tree.Start.Fen, shownRecord.Moves.Skip(Tree.Start.Moves.Count).Select(m => m.Uci).ToList());
    }

    private void Refresh()
    {
        if (Tree == null) return;
        List.Show(Tree, Shown, CanPromote, CanMakeMainLine, CanDelete);
        OnChanged?.Invoke();
    }

    // "2. d4", "2... Nc6".
    public static string MoveText(PgnMove move) =>
        move.MoveNumber.ToString(CultureInfo.InvariantCulture) + (move.Mover == PieceColor.White ? ". " : "... ") + move.San;

    public void StepBack()
    {
        if (Shown != null) Show(PgnTree.Before(Shown));
    }

    public void StepOn()
    {
        if (Tree?.After(Shown) is { } next) Show(next);
    }

    public void ToStart() => Show(null);

    /// <summary>The end of the line shown.</summary>
    public void ToEnd()
    {
        if (Tree == null) return;
        var last = Shown;
        while (Tree.After(last) is { } next) last = next;
        Show(last);
    }

    /// <summary>The next (or, by -1, the previous) of the moves that could stand where the shown one does.</summary>
    public void OtherLine(int by)
    {
        if (Shown == null) return;
        var alternatives = PgnTree.Alternatives(Shown);
        if (alternatives.Count < 2) return;
        int at = Math.Max(0, alternatives.ToList().IndexOf(Shown));
        Show(alternatives[((at + by) % alternatives.Count + alternatives.Count) % alternatives.Count]);
    }

    // --- moves --------------------------------------------------------------------------------------

    /// <summary>Plays a move (UCI or SAN) in the position shown: along the tree, or as a new line.</summary>
    public PgnPlayed Play(string move)
    {
        if (Tree == null) return PgnPlayed.Refused("No analysis is open.");
        var played = Tree.Play(Shown, move, mayExtendMainLine: !mainLineFixed);
        if (!played.IsPlayed)
        {
            Log.Info("Analysis move refused: " + move + " (" + played.Error + ")");
            NoticeRequested?.Invoke(played.Error);
            return played;
        }
        Log.Info($"Analysis move: {played.Move!.Uci} ({played.Kind})");
        if (Board.SoundSource != null) Board.SoundSource.Play();
        Show(played.Move);
        return played;
    }

    /// <summary>
    /// Plays moves one after the other from the position shown, each the way a move on the board is
    /// played (an engine's line clicked); stops at the first that cannot be played. The number played.
    /// </summary>
    public int PlayLine(IReadOnlyList<string> uciMoves)
    {
        if (Tree == null) return 0;
        var at = Shown;
        int count = 0;
        foreach (var move in uciMoves)
        {
            var played = Tree.Play(at, move, mayExtendMainLine: !mainLineFixed);
            if (!played.IsPlayed) break;
            at = played.Move;
            count++;
        }
        Log.Info($"Analysis line played: {count} of {uciMoves.Count} moves");
        if (count > 0) Show(at);
        return count;
    }

    /// <summary>A short message for the player (a move that cannot be played here).</summary>
    public event Action<string>? NoticeRequested;

    /// <summary>A press on a square: select a piece of the side to move, or play the selected one there.</summary>
    public void Touch(Square square)
    {
        if (Tree == null || square == Square.UNKNOWN) return;
        selected?.SetHighlight(false);
        var piece = Board.GetPiece(square);
        if (piece == null || piece.Color != SideToMove)
        {
            var from = selected?.Square;
            ClearSelection();
            if (from is { } origin) TryMove(origin, square);
            return;
        }
        if (piece == selected)
        {
            ClearSelection();
            return;
        }
        Select(piece);
    }

    /// <summary>A piece dragged onto a square; false when nothing is played there (it goes back).</summary>
    public bool Drop(Square from, Square to)
    {
        var onTarget = Board.GetPiece(to);
        if (Tree == null || (onTarget != null && onTarget.Color == SideToMove)) return false;
        ClearSelection();
        return TryMove(from, to);
    }

    private bool TryMove(Square from, Square to)
    {
        var verdict = shownRecord.Judge(ANUtils.MoveString(from, to, null));
        if (!verdict.IsLegal)
        {
            Log.Warning("Illegal move: " + verdict.Description);
            if (Feedback != null)
            {
                var king = verdict.RefusedForCheck ? shownRecord.KingSquare(SideToMove) : null;
                Feedback.Refused(Board.GetSquarePosition(to.Notation()), king != null ? Board.GetSquarePosition(king) : null);
            }
            return false;
        }
        if (verdict.NeedsPromotion)
        {
            AskPromotion(verdict.Uci);
            return true;
        }
        return Play(verdict.Uci).IsPlayed;
    }

    private void AskPromotion(string uci)
    {
        var template = SideToMove == PieceColor.White ? PromotionWhiteTemplate : PromotionBlackTemplate;
        var popup = Instantiate(template, PopupsParent).GetComponent<PopupPromotion>()!;
        promotion = popup;
        popup.PromotionListener += piece =>
        {
            if (Tree != null) Play(uci[..4] + char.ToLowerInvariant(piece));
        };
        popup.OnPopupHideListener += () =>
        {
            if (promotion == popup) promotion = null;
            Destroy(popup.GameObject);
        };
        popup.Show();
    }

    private void Select(PieceBehavior piece)
    {
        Board.ClearMoveHighlights();
        selected = piece;
        piece.SetHighlight(true);
        Board.MarkSelected(piece.Square);
        Board.ShowMoveHighlights(shownRecord.TargetsOf(piece.Square.Notation(), piece.Color));
    }

    private void ClearSelection()
    {
        selected?.SetHighlight(false);
        selected = null;
        Board.MarkSelected(Square.UNKNOWN);
        Board.ClearMoveHighlights();
    }

    // --- the line shown -----------------------------------------------------------------------------

    private PgnLine? ShownVariation => Shown?.Line is { IsMainLine: false } line ? line : null;

    /// <summary>The line shown is a variation that may go one level up (not in place of a game's own moves).</summary>
    public bool CanPromote => ShownVariation is { } line && !(mainLineFixed && line.Depth == 1);

    public bool CanMakeMainLine => CanPromote;

    public bool CanDelete => ShownVariation != null;

    /// <summary>The line shown goes one level up.</summary>
    public void PromoteShown()
    {
        if (!CanPromote || Tree == null) return;
        Tree.Promote(ShownVariation!);
        Log.Info("Analysis line promoted");
        Refresh();
    }

    /// <summary>The line shown becomes the main line; where the main line is the game's own, the first line under it.</summary>
    public void MakeShownMainLine()
    {
        if (!CanMakeMainLine || Tree == null) return;
        var line = ShownVariation!;
        if (mainLineFixed)
        {
            while (line.Depth > 1 && Tree.Promote(line)) line = Shown!.Line;
        }
        else
        {
            Tree.PromoteToMainLine(line);
        }
        Log.Info("Analysis line made " + (mainLineFixed ? "the first under the game" : "the main line"));
        Refresh();
    }

    /// <summary>Deletes the line shown with every line inside it; the board shows where it branched off.</summary>
    public void DeleteShown()
    {
        if (ShownVariation is not { } line || Tree == null) return;
        var branch = PgnTree.Before(line.Moves[0]);
        PgnTree.Delete(line);
        Log.Info("Analysis line deleted");
        Show(branch);
    }

    /// <summary>The list's buttons.</summary>
    public void OnListAction(string action)
    {
        switch (action)
        {
            case VariationList.PROMOTE: PromoteShown(); break;
            case VariationList.MAIN_LINE: MakeShownMainLine(); break;
            case VariationList.DELETE: DeleteShown(); break;
            case VariationList.LEAVE: Close(); break;
        }
    }

    /// <summary>The analysis's keys: arrows, Home/End, P (Shift+P: main line), Delete.</summary>
    public void HandleKeys()
    {
        if (Tree == null || promotion != null) return;
        if (Input.KeyPressed(Key.Left)) StepBack();
        else if (Input.KeyPressed(Key.Right)) StepOn();
        else if (Input.KeyPressed(Key.Up)) OtherLine(-1);
        else if (Input.KeyPressed(Key.Down)) OtherLine(1);
        else if (Input.KeyPressed(Key.Home)) ToStart();
        else if (Input.KeyPressed(Key.End)) ToEnd();
        else if (Input.KeyPressed(Key.P) && Input.Shift) MakeShownMainLine();
        else if (Input.KeyPressed(Key.P)) PromoteShown();
        else if (Input.KeyPressed(Key.Delete)) DeleteShown();
    }
}
