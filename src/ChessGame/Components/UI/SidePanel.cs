using System.Numerics;
using Chess.Core.Model;
using ChessGame.Art;
using Platform;
using Platform.Backend;

/// <summary>What the side panel shows of the match; Version changes whenever any of it does.</summary>
public interface IMatchView
{
    int Version { get; }
    PieceColor BottomColor { get; }
    string PlayerName(PieceColor color);
    /// <summary>The game's moves in SAN, in order.</summary>
    IReadOnlyList<string> MovesSan { get; }
    /// <summary>The move number and side of the first move: a game from a position starts where its FEN says.</summary>
    int FirstMoveNumber { get; }
    PieceColor FirstMover { get; }
    /// <summary>How many half-moves the board shows: all of them when live, fewer in review.</summary>
    int ShownPly { get; }
    bool Reviewing { get; }
    /// <summary>"1-0", "0-1" or "1/2-1/2" once the game has ended, else null.</summary>
    string? Result { get; }
    /// <summary>The position the board shows, for the captured pieces.</summary>
    Board ShownBoard { get; }
    bool CanTakeBack { get; }
    bool CanResign { get; }
    /// <summary>The opening the game is in ("B90 Sicilian: Najdorf"), while it is in one; else null.</summary>
    string? Opening { get; }
    /// <summary>The game has comments or variations: the panel makes room for them.</summary>
    bool HasNotes { get; }
    /// <summary>The comments on the position shown, without the game's own commands ([%clk], [%eval]).</summary>
    IReadOnlyList<string> CommentsShown { get; }
    /// <summary>The lines that could have been played instead of the move shown ("2. e4 Nc6").</summary>
    IReadOnlyList<string> VariationsShown { get; }
    /// <summary>The move's annotation glyph ("!", "?!"...) as the game gives it, or "".</summary>
    string NagGlyph(int ply);
    /// <summary>The analysis board is open: its own list takes the move list's place.</summary>
    bool Analysing { get; }
    bool CanOpenAnalysis { get; }
}

/// <summary>
/// The landscape screen's side panel: the opponent on top and the player at the bottom (name, level,
/// captured pieces and material lead; their clocks are placed in the slots it leaves), the move list
/// between them, the action buttons with tooltips, and the review marks.
/// </summary>
public sealed partial class SidePanel : Component
{
    public const int MAX_ROWS = 40;
    private const int MAX_CAPTURED = 15;
    // The height of the thinking mark's line under the top clock, in squares.
    private const float THINKING_LINE = 0.25f;
    /// <summary>The clocks' size in the panel beside their portrait size.</summary>
    public const float CLOCK_SCALE = 0.7f;
    // The list's rows: as tall as MAX_ROW, smaller down to MIN_ROW to keep LEAST_ROWS in view.
    private const float MAX_ROW = 0.36f, MIN_ROW = 0.22f;
    private const int LEAST_ROWS = 15;
    // A list with the graph beside it needs this many squares of the panel's width.
    private const float LIST_WIDTH = 3.3f, GRAPH_BESIDE_WIDTH = 2f;

    public const string HINT_ACTION = "BtnHint";
    public const string ANALYSE_ACTION = "BtnAnalyse";

    /// <summary>The action buttons in their order: glyph, localisation term of the name, key.</summary>
    public static readonly (string Name, string Glyph, string Term, string Key)[] Actions =
    [
        ("BtnTakeback", "↶", "action_takeback", "Ctrl+Z"),
        ("BtnFlip", "⇅", "action_flip", "F"),
        ("BtnResign", "⚑", "action_resign", ""),
        ("BtnNewGame", "+", "action_new_game", "N"),
        ("BtnCopyPgn", "❐", "action_copy_pgn", "Ctrl+C"),
        ("BtnSavePgn", "⇩", "action_save_pgn", "Ctrl+S"),
        (GameManager.OPEN_ACTION, "⇧", "action_open", "Ctrl+O"),
        (GameManager.EDITOR_ACTION, "✎", "action_editor", "Ctrl+E"),
        (HINT_ACTION, "↗", "action_hint", "H"),
        (ANALYSE_ACTION, "∿", "action_analyse", "A"),
        (GameManager.ANALYSIS_BOARD_ACTION, "♞", "action_analysis_board", "L"),
        ("BtnPanelPause", "‖", "action_pause", "Esc"),
    ];

    public event Action<string>? OnAction;
    /// <summary>Raised with the number of half-moves to show when a move of the list is clicked.</summary>
    public event Action<int>? OnMoveClicked;

    public IMatchView? View;
    public GamePictures Art = null!;
    private bool listCovered;

    /// <summary>The room of the move list, its notes and graph (window pixels): the analysis board's while it is open.</summary>
    public RectF AnalysisRoom { get; private set; }

    private RectTransform root = null!;
    private readonly PlayerBlock[] blocks = new PlayerBlock[2]; // 0 top, 1 bottom
    private readonly List<Row> rows = new();
    private readonly List<(Button Button, Label Glyph, string Tip)> buttons = new();
    private Label resultLabel = null!, reviewLabel = null!, tooltip = null!, notice = null!, openingLabel = null!;
    private Image tooltipBack = null!, reviewBar = null!;
    private MatchGeometry geometry;
    private int shownVersion = -1;
    private int firstRow;
    private int visibleRows;
    // The list's place in window pixels, and whether the wheel moved it off the current move.
    private RectF listArea;
    private bool scrolledByWheel;
    private const int WHEEL_ROWS = 3;
    private float noticeUntil;

    public RectF TopClockSlot { get; private set; }
    public RectF BottomClockSlot { get; private set; }

    private sealed class PlayerBlock
    {
        public Label Name = null!;
        public Image[] Captured = new Image[MAX_CAPTURED];
        public Label Lead = null!;
    }

    private sealed class Row
    {
        public GameObject Object = null!;
        public Label Number = null!;
        public Cell[] Cells = new Cell[2];
    }

    private sealed class Cell
    {
        public Image Back = null!;
        public Label San = null!;
        public int Ply;
    }

    /// <summary>Builds the panel under a canvas; it stays hidden until the landscape layout arranges it.</summary>
    public static SidePanel Build(Transform canvas, GamePictures art)
    {
        var o = new GameObject("SidePanel", canvas);
        var rect = o.AddComponent<RectTransform>();
        var panel = o.AddComponent<SidePanel>();
        panel.Art = art;
        panel.root = rect;
        panel.Create();
        o.SetActive(false);
        return panel;
    }

    private void Create()
    {
        for (int b = 0; b < 2; b++)
        {
            var block = blocks[b] = new PlayerBlock();
            block.Name = Text(b == 0 ? "TopPlayer" : "BottomPlayer", FontFace.SansBold, Palette.Text, TextAlign.Left);
            block.Name.ShrinkToFit = true;
            for (int i = 0; i < MAX_CAPTURED; i++)
            {
                var piece = Place(new GameObject("Captured" + i, Transform)).GameObject.AddComponent<Image>();
                piece.RaycastTarget = false;
                block.Captured[i] = piece;
            }
            block.Lead = Text(b == 0 ? "TopLead" : "BottomLead", FontFace.Sans, Palette.MutedText, TextAlign.Left);
        }
        for (int r = 0; r < MAX_ROWS; r++)
        {
            var row = new Row { Object = Place(new GameObject("MoveRow" + r, Transform)).GameObject };
            row.Number = Text("Number", FontFace.Mono, Palette.MutedText, TextAlign.Left, row.Object.Transform);
            for (int c = 0; c < 2; c++)
            {
                var cellObject = Place(new GameObject(c == 0 ? "WhiteMove" : "BlackMove", row.Object.Transform)).GameObject;
                var cell = new Cell { Back = cellObject.AddComponent<Image>() };
                cell.Back.Color = Color.Clear;
                var button = cellObject.AddComponent<Button>();
                button.OnClick += () => OnMoveClicked?.Invoke(cell.Ply);
                cell.San = Text("San", FontFace.Mono, Palette.Text, TextAlign.Left, cellObject.Transform);
                row.Cells[c] = cell;
            }
            rows.Add(row);
        }
        resultLabel = Text("Result", FontFace.MonoBold, Palette.Text, TextAlign.Left);
        openingLabel = Text("Opening", FontFace.Sans, Palette.MutedText, TextAlign.Center);
        reviewLabel = Text("ReviewLabel", FontFace.SansBold, Palette.Accent, TextAlign.Center);
        reviewLabel.Text = Localization.GetText("label_review");
        foreach (var (name, glyph, term, key) in Actions)
        {
            var o = Place(new GameObject(name, Transform)).GameObject;
            o.AddComponent<Image>().Picture = Art.SecondaryButton(96, 96);
            var button = o.AddComponent<Button>();
            button.OnClick += () => OnAction?.Invoke(name);
            o.AddComponent<AudioSource>().Clip = SceneArt.Shared.Sounds.Click;
            o.AddComponent<ClickSound>();
            var label = Text("Glyph", FontFace.SansBold, Palette.Text, TextAlign.Center, o.Transform);
            label.Text = glyph;
            string tip = Localization.GetText(term);
            buttons.Add((button, label, key.Length > 0 ? tip + " (" + key + ")" : tip));
        }
        CreateGraph();
        CreateNotes();
        notice = Text("PanelNotice", FontFace.Sans, Palette.MutedText, TextAlign.Center);
        notice.ShrinkToFit = true;
        tooltipBack = Box("TooltipBack", Transform, Palette.Background);
        tooltipBack.RaycastTarget = false;
        tooltip = Text("Tooltip", FontFace.Sans, Palette.Text, TextAlign.Center);
        // The review bar runs down the board's left edge, outside the panel.
        reviewBar = Box("ReviewBar", Transform, Palette.Accent);
        reviewBar.RaycastTarget = false;
    }

    /// <summary>Lays the panel out for a landscape window; the clock slots are screen rectangles.</summary>
    public void Arrange(MatchGeometry g)
    {
        geometry = g;
        float s = g.SquarePixels, pad = MathF.Round(0.22f * s);
        var p = g.Panel;
        SetRect(root, g.ToCanvas(new RectF(0, 0, g.Screen.X, g.Screen.Y)));

        float inner = p.Width - 2 * pad;
        float clockH = s / 1.02f * 1.05f * CLOCK_SCALE, clockW = s / 1.02f * 2.7f * CLOCK_SCALE;
        float capturedSize = 0.3f * s;
        // Each block is its clock with the name beside it and the captured pieces under the name.
        float besideX = p.X + pad + clockW + pad / 2, besideW = inner - clockW - pad / 2;
        float y = p.Y + pad;
        ArrangeBlock(blocks[0], new RectF(besideX, y, besideW, clockH / 2), new RectF(besideX, y + clockH / 2, besideW, clockH / 2), capturedSize);
        TopClockSlot = new RectF(p.X + pad, y, clockW, clockH);
        // Under the opponent's clock a line is kept free for the computer's thinking mark.
        float topEnd = y + clockH + THINKING_LINE * s + pad / 2;

        float bottomClock = p.YMax - pad - clockH;
        ArrangeBlock(blocks[1], new RectF(besideX, bottomClock, besideW, clockH / 2), new RectF(besideX, bottomClock + clockH / 2, besideW, clockH / 2), capturedSize);
        BottomClockSlot = new RectF(p.X + pad, bottomClock, clockW, clockH);

        // The buttons above the bottom block.
        int n = buttons.Count;
        float gap = MathF.Round(0.08f * s);
        float size = MathF.Floor(MathF.Min(0.6f * s, (inner - (n - 1) * gap) / n));
        float rowWidth = n * size + (n - 1) * gap;
        float buttonsY = bottomClock - pad / 2 - size;
        var placed = new System.Text.StringBuilder("Side panel buttons:");
        for (int i = 0; i < n; i++)
        {
            var r = new RectF(p.X + pad + (inner - rowWidth) / 2 + i * (size + gap), buttonsY, size, size);
            SetScreen(buttons[i].Button.GetComponent<RectTransform>()!, r);
            SetChild(buttons[i].Glyph, new RectF(0, 0, size, size), 0.45f * s);
            placed.Append(' ').Append(buttons[i].Button.GameObject.Name).Append(' ').Append((int)r.Center.X).Append(',').Append((int)r.Center.Y);
        }
        // Where each button went, for whoever drives the window from outside.
        Log.Info(placed.ToString());
        // One status line above the buttons: a notice for a few seconds, else "Review" while reviewing,
        // else the opening's name while the game is in its opening.
        var status = new RectF(p.X + pad, buttonsY - 0.4f * s, inner, 0.35f * s);
        listCovered = View?.Analysing == true;
        AnalysisRoom = new RectF(p.X + pad, topEnd, inner, status.Y - pad / 4 - topEnd);
        SetScreen(notice, status, 0.26f * s);
        SetScreen(reviewLabel, status, 0.28f * s);
        SetScreen(openingLabel, status, OPENING_FONT * s);

        // The move list between them, the game's notes under it when it has any, the graph beside the
        // list when the panel is wide enough, else under it; the result takes the row under the last move.
        float listTop = topEnd;
        float listEnd = ArrangeNotes(buttonsY - 0.4f * s - pad / 4, p.X + pad, inner);
        bool beside = inner >= (LIST_WIDTH + GRAPH_BESIDE_WIDTH) * s;
        float listWidth = beside && analysis != null ? LIST_WIDTH * s : inner;
        float listBottom = beside
            ? ArrangeGraph(new RectF(p.X + pad + listWidth + pad / 2, listTop, inner - listWidth - pad / 2, listEnd - listTop), listEnd, beside: true)
            : ArrangeGraph(new RectF(p.X + pad, listEnd - MathF.Round(1.2f * s), inner, MathF.Round(1.2f * s)), listEnd, beside: false);
        float rowH = MathF.Floor(Math.Clamp((listBottom - listTop) / LEAST_ROWS, MIN_ROW * s, MAX_ROW * s));
        visibleRows = Math.Clamp((int)((listBottom - listTop) / rowH), 1, MAX_ROWS);
        listArea = new RectF(p.X + pad, listTop, listWidth, visibleRows * rowH);
        float text = MathF.Min(0.3f * s, 0.8f * rowH);
        inner = listWidth;
        float numberW = 0.8f * s, cellW = (inner - numberW) / 2;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            bool shown = r < visibleRows;
            row.Object.SetActive(shown && !listCovered);
            if (!shown) continue;
            var rowRect = new RectF(p.X + pad, listTop + r * rowH, inner, rowH);
            SetScreen(row.Object.GetComponent<RectTransform>()!, rowRect);
            SetChild(row.Number, new RectF(0.1f * s, 0, numberW, rowH), text);
            for (int c = 0; c < 2; c++)
            {
                var cellRect = new RectF(numberW + c * cellW, 0, cellW - 0.05f * s, rowH);
                SetChild(row.Cells[c].Back, cellRect, 0);
                SetChild(row.Cells[c].San, new RectF(0.12f * s, 0, cellW - 0.2f * s, rowH), text);
            }
        }
        SetScreen(resultLabel, new RectF(p.X + pad + numberW + 0.12f * s, 0, inner - numberW, rowH), text);
        // The bar along the board's left edge, in the coordinate strip.
        float barWidth = MathF.Max(2, MathF.Round(0.06f * s));
        SetScreen(reviewBar, new RectF(g.Board.X - barWidth - MathF.Round(0.05f * s), g.Board.Y, barWidth, g.Board.Height));
        shownVersion = -1;
    }

    private void ArrangeBlock(PlayerBlock block, RectF name, RectF captured, float size)
    {
        SetScreen(block.Name, name, 0.32f * geometry.SquarePixels);
        block.Name.GetComponent<RectTransform>()!.SizeDelta = new Vector2(name.Width * geometry.CanvasPerPixel, name.Height * geometry.CanvasPerPixel);
        float y = captured.Y + (captured.Height - size) / 2;
        for (int i = 0; i < MAX_CAPTURED; i++)
            SetScreen(block.Captured[i].GetComponent<RectTransform>()!, new RectF(captured.X + i * size * 0.5f, y, size, size));
        SetScreen(block.Lead, new RectF(captured.X, y, captured.Width, size), 0.28f * geometry.SquarePixels);
        capturedArea[block == blocks[0] ? 0 : 1] = captured;
    }

    private readonly RectF[] capturedArea = new RectF[2];

    /// <summary>A short line under the buttons for a few seconds ("Copied", the saved file's name).</summary>
    public void ShowNotice(string text, float seconds = 4f)
    {
        notice.Text = text;
        noticeUntil = (float)Time.UnscaledTime + seconds;
    }

    public string NoticeText => Time.UnscaledTime < noticeUntil ? notice.Text : "";

    protected override void Update()
    {
        if (View != null && View.Version != shownVersion)
        {
            // A move or another position shown: the list follows the current move again.
            scrolledByWheel = false;
            Refresh();
        }
        if (View != null && Input.WheelDelta != 0 && listArea.Contains(Input.PointerPosition)) Scroll(Input.WheelDelta);
        ShowOpening();
        UpdateGraph();
        notice.Enabled = Time.UnscaledTime < noticeUntil;
        reviewLabel.Enabled = View is ({ Reviewing: true } or { Analysing: true }) && !notice.Enabled;
        openingLabel.Enabled = !notice.Enabled && !reviewLabel.Enabled;
        if (notice.Enabled) Host.RequireCurrent().WakeIn(noticeUntil - Time.UnscaledTime);
        UpdateTooltip();
        if (View == null) return;
        foreach (var (button, glyph, _) in buttons)
        {
            bool offered = button.GameObject.Name switch
            {
                "BtnTakeback" => View.CanTakeBack,
                "BtnResign" => View.CanResign,
                GameManager.ANALYSIS_BOARD_ACTION => View.CanOpenAnalysis,
                _ => true,
            };
            ShowOffered(button, glyph, offered);
        }
    }

    /// <summary>An action button that is not offered now takes no press and shows its glyph muted.</summary>
    public static void ShowOffered(Button button, Label glyph, bool offered)
    {
        button.Interactable = offered;
        glyph.Color = offered ? Palette.Text : Palette.MutedText.WithAlpha(0.5f);
    }

    private void UpdateTooltip()
    {
        string? tip = null;
        RectF at = default;
        var hit = Interface.HitTest(Input.PointerPosition);
        foreach (var (button, _, text) in buttons)
        {
            if (hit == null || hit.GameObject != button.GameObject) continue;
            tip = text;
            at = button.GetComponent<RectTransform>()!.ScreenRect;
        }
        tooltip.Enabled = tooltipBack.Enabled = tip != null;
        if (tip == null) return;
        tooltip.Text = tip;
        float s = geometry.SquarePixels;
        float width = Host.RequireCurrent().Backend.MeasureText(tip, FontFace.Sans, 0.28f * s).X + 0.4f * s;
        float x = Math.Clamp(at.Center.X - width / 2, geometry.Panel.X, geometry.Panel.XMax - width);
        var r = new RectF(x, at.Y - 0.55f * s, width, 0.45f * s);
        SetScreen(tooltipBack, r);
        SetScreen(tooltip, r, 0.28f * s);
    }

    // The wheel browses the list without changing the position shown: up shows earlier moves.
    private void Scroll(float notches)
    {
        scrolledByWheel = true;
        firstRow -= (int)MathF.Round(notches * WHEEL_ROWS);
        Refresh();
    }

    /// <summary>Shows the view's state: names, captured pieces, the moves and the current one.</summary>
    public void Refresh()
    {
        if (View == null) return;
        if (View.Analysing != listCovered && geometry.SquarePixels > 0)
        {
            Arrange(geometry);
            return;
        }
        shownVersion = View.Version;
        var bottom = View.BottomColor;
        var top = bottom == PieceColor.White ? PieceColor.Black : PieceColor.White;
        ShowPlayer(blocks[0], top, 0);
        ShowPlayer(blocks[1], bottom, 1);

        var moves = View.MovesSan;
        int shown = View.ShownPly;
        // A game whose first move is Black's leaves White's place of its first row empty.
        int skipped = View.FirstMover == PieceColor.Black ? 1 : 0;
        int moveRows = (moves.Count + skipped + 1) / 2;
        int totalRows = moveRows + (View.Result != null ? 1 : 0);
        // Follow the current move: keep its row in view, the newest at the bottom while live.
        int currentRow = shown > 0 ? (shown - 1 + skipped) / 2 : 0;
        if (!scrolledByWheel)
        {
            if (!View.Reviewing) firstRow = Math.Max(0, totalRows - visibleRows);
            if (currentRow < firstRow) firstRow = currentRow;
            if (currentRow >= firstRow + visibleRows) firstRow = currentRow - visibleRows + 1;
        }
        firstRow = Math.Clamp(firstRow, 0, Math.Max(0, totalRows - visibleRows));

        resultLabel.Enabled = false;
        for (int r = 0; r < visibleRows; r++)
        {
            var row = rows[r];
            int index = firstRow + r;
            bool isMoveRow = index < moveRows;
            row.Number.Text = isMoveRow ? (View.FirstMoveNumber + index) + "." : "";
            for (int c = 0; c < 2; c++)
            {
                var cell = row.Cells[c];
                int ply = index * 2 + c + 1 - skipped;
                bool has = isMoveRow && ply >= 1 && ply <= moves.Count;
                cell.Ply = ply;
                cell.San.Text = has ? moves[ply - 1] + MarkOf(ply) : isMoveRow && ply == 0 ? "…" : "";
                cell.Back.Enabled = has;
                cell.Back.Color = has && ply == shown ? Palette.Accent.WithAlpha(0.35f) : Color.Clear;
                cell.San.Color = has && ply > shown ? Palette.MutedText : Palette.Text;
            }
            if (index == moveRows && View.Result != null)
            {
                resultLabel.Enabled = true;
                resultLabel.Text = View.Result;
                var rt = resultLabel.GetComponent<RectTransform>()!;
                var rowRect = row.Object.GetComponent<RectTransform>()!;
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, rowRect.AnchoredPosition.Y);
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, rowRect.SizeDelta.Y);
            }
        }
        reviewBar.Enabled = View.Reviewing || listCovered;
        reviewLabel.Text = Localization.GetText(listCovered ? "label_analysis" : "label_review");
        if (listCovered) resultLabel.Enabled = false;
        RefreshNotes();
        var listed = string.Join(" | ", VisibleRows());
        if (listed != lastListed)
        {
            lastListed = listed;
            Log.Info("Move list: " + listed);
        }
    }

    private string lastListed = "";

    private const float OPENING_FONT = 0.26f;
    private string? shownOpening;

    // The data's names can be long: cut at a word to the panel's width, with an ellipsis.
    private void ShowOpening()
    {
        var opening = View?.Opening;
        if (opening == shownOpening) return;
        shownOpening = opening;
        float s = geometry.SquarePixels;
        openingLabel.Text = opening == null ? "" : Fitted(opening, geometry.Panel.Width - 2 * MathF.Round(0.22f * s), OPENING_FONT * s);
        if (opening != null) Log.Info("Opening: " + openingLabel.Text);
    }

    private static string Fitted(string text, float width, float pixels)
    {
        var backend = Host.RequireCurrent().Backend;
        var fitted = text;
        while (backend.MeasureText(fitted, FontFace.Sans, pixels).X > width && fitted.LastIndexOf(' ') is var cut and > 0)
        {
            fitted = text[..cut].TrimEnd(',', ':', ' ') + "…";
            text = text[..cut];
        }
        return fitted;
    }

    private void ShowPlayer(PlayerBlock block, PieceColor color, int slot)
    {
        block.Name.Text = View!.PlayerName(color);
        var (taken, lead) = Material.Captured(View.ShownBoard, color);
        float square = geometry.SquarePixels, size = 0.35f * square;
        var area = capturedArea[slot];
        float leadWidth = lead > 0 ? 0.7f * square : 0;
        // Pieces of a kind overlap, kinds stand apart; all close up when the row is too long.
        var advance = new float[taken.Count];
        float along = 0;
        for (int i = 1; i < taken.Count; i++) along += advance[i] = taken[i] == taken[i - 1] ? 0.45f * size : 0.9f * size;
        float room = area.Width - size - leadWidth;
        float squeeze = along > room && along > 0 ? MathF.Max(0, room) / along : 1f;
        float y = area.Y + (area.Height - size) / 2, x = area.X;
        for (int i = 0; i < MAX_CAPTURED; i++)
        {
            var image = block.Captured[i];
            image.Enabled = i < taken.Count;
            if (!image.Enabled) continue;
            x += advance[i] * squeeze;
            // Pieces this side took are the other colour's.
            image.Picture = Art.CapturedPiece(color == PieceColor.White, taken[i]);
            SetScreen(image.GetComponent<RectTransform>()!, new RectF(x, y, size, size));
        }
        block.Lead.Text = lead > 0 ? "+" + lead : "";
        float leadX = taken.Count > 0 ? x + size + 0.08f * square : area.X;
        SetScreen(block.Lead, new RectF(leadX, y, leadWidth + 0.3f * square, size), 0.28f * square);
    }

    /// <summary>The texts of the visible move list, row by row ("1. e4 e5"), for tests and the window test's log.</summary>
    public IEnumerable<string> VisibleRows()
    {
        if (listCovered) yield break;
        for (int r = 0; r < visibleRows; r++)
        {
            var row = rows[r];
            if (row.Number.Text.Length == 0) continue;
            yield return (row.Number.Text + " " + row.Cells[0].San.Text + " " + row.Cells[1].San.Text).TrimEnd();
        }
    }

    // --- placing in screen pixels on the landscape canvas ------------------------------------------

    private RectTransform Place(GameObject o)
    {
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        return rect;
    }

    private Image Box(string name, Transform parent, Color color)
    {
        var image = Place(new GameObject(name, parent)).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private Label Text(string name, FontFace font, Color color, TextAlign align, Transform? parent = null)
    {
        var label = Place(new GameObject(name, parent ?? Transform)).GameObject.AddComponent<Label>();
        label.Font = font;
        label.Color = color;
        label.Align = align;
        return label;
    }

    private static void SetRect(RectTransform rect, RectF canvas)
    {
        rect.AnchoredPosition = new Vector2(canvas.X, canvas.Y);
        rect.SizeDelta = new Vector2(canvas.Width, canvas.Height);
    }

    // A rectangle in window pixels (top-left origin) for a direct child of the panel.
    private void SetScreen(RectTransform rect, RectF screen) => SetRect(rect, geometry.ToCanvas(screen));

    private void SetScreen(Graphic graphic, RectF screen, float fontPixels = 0)
    {
        SetScreen(graphic.GetComponent<RectTransform>()!, screen);
        if (graphic is Label label && fontPixels > 0) label.FontSize = fontPixels * geometry.CanvasPerPixel;
    }

    // A rectangle in pixels inside the parent element, from its top-left corner.
    private void SetChild(Graphic graphic, RectF local, float fontPixels)
    {
        var rect = graphic.GetComponent<RectTransform>()!;
        var parent = graphic.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        float k = geometry.CanvasPerPixel;
        float parentHeight = parent.SizeDelta.Y / k;
        rect.AnchoredPosition = new Vector2(local.X * k, (parentHeight - local.Y - local.Height) * k);
        rect.SizeDelta = new Vector2(local.Width * k, local.Height * k);
        if (graphic is Label label && fontPixels > 0) label.FontSize = fontPixels * k;
    }
}
