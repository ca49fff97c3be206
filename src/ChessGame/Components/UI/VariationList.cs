using System.Numerics;
using Chess.Core.Model;
using ChessGame.Art;
using Platform;
using Platform.Backend;

/// <summary>
/// The analysis board's move list: the game's tree as rows (see <see cref="VariationRows"/>), wrapped to
/// the width, each move a button that shows its position, the move shown on an accent-tinted back, the
/// rows kept so that it stays in view (the wheel browses); under it the buttons of the line shown:
/// promote, make main line, delete, and leave the analysis.
/// </summary>
public sealed class VariationList : Component
{
    private const int MAX_TOKENS = 240;
    // Indentation of one level, in characters of the list's type; deeper levels stay at the fourth.
    private const int INDENT_CHARS = 2, MAX_INDENT_LEVELS = 4;
    // The buttons' type, in rows.
    private const float BUTTON_TYPE = 0.56f;

    public const string PROMOTE = "promote", MAIN_LINE = "main_line", DELETE = "delete", LEAVE = "leave";
    private static readonly (string Action, string Term)[] ButtonTerms =
    [
        (PROMOTE, "analysis_promote"),
        (MAIN_LINE, "analysis_main_line"),
        (DELETE, "analysis_delete"),
        (LEAVE, "analysis_leave"),
    ];

    /// <summary>Raised with the move clicked.</summary>
    public event Action<PgnMove>? OnMoveClicked;
    /// <summary>Raised with a button's action (PROMOTE, MAIN_LINE, DELETE, LEAVE).</summary>
    public event Action<string>? OnAction;

    private RectTransform root = null!;
    private Image back = null!;
    private readonly List<(Image Back, Label Text, Button Button)> tokens = new();
    private readonly PgnMove?[] tokenMove = new PgnMove?[MAX_TOKENS];
    private readonly List<(Button Button, Label Text, string Action)> buttons = new();
    private RectF area;
    private float rowHeight, fontSize;
    private int visibleRows;
    private int firstLine;
    private bool scrolledByWheel;
    private PgnTree? tree;
    private PgnMove? shown;
    private List<VariationRow> rows = new();
    // Display lines: each token's (row of the display, x) after wrapping.
    private readonly List<(int Line, float X, float Width, VariationToken Token)> placed = new();
    private int lineCount;
    private string lastLogged = "";

    public static VariationList Build(Transform canvas)
    {
        var o = new GameObject("VariationList", canvas);
        var list = o.AddComponent<VariationList>();
        list.root = Place(o);
        list.Create();
        o.SetActive(false);
        return list;
    }

    private void Create()
    {
        back = GameObject.AddComponent<Image>();
        back.Color = Palette.Panel;
        for (int i = 0; i < MAX_TOKENS; i++)
        {
            var o = new GameObject("Move" + i, Transform);
            Place(o);
            var image = o.AddComponent<Image>();
            image.Color = Color.Clear;
            var button = o.AddComponent<Button>();
            int index = i;
            button.OnClick += () =>
            {
                if (tokenMove[index] is { } move) OnMoveClicked?.Invoke(move);
            };
            var label = AddLabel(o.Transform, "San", FontFace.Mono, TextAlign.Left);
            tokens.Add((image, label, button));
            o.SetActive(false);
        }
        foreach (var (action, term) in ButtonTerms)
        {
            var o = new GameObject("BtnAnalysis_" + action, Transform);
            Place(o);
            o.AddComponent<Image>().Color = Palette.Secondary;
            var button = o.AddComponent<Button>();
            button.OnClick += () => OnAction?.Invoke(action);
            o.AddComponent<AudioSource>().Clip = SceneArt.Shared.Sounds.Click;
            o.AddComponent<ClickSound>();
            var label = AddLabel(o.Transform, "Text", FontFace.SansBold, TextAlign.Center);
            label.Text = Localization.GetText(term);
            label.ShrinkToFit = true;
            buttons.Add((button, label, action));
        }
        // One type for all four, set by the longest.
        _ = new LabelSizeGroup(buttons.Select(b => b.Text).ToArray());
    }

    /// <summary>
    /// Places the list on its canvas: `canvasArea` in the canvas's units (origin bottom-left), rows
    /// `rowHeight` high. The buttons take the bottom row.
    /// </summary>
    public void Arrange(RectF canvasArea, float rowHeight)
    {
        // A scene on its way out (a restart landing after the match was left) is not arranged.
        if (GameObject.IsDestroyed) return;
        area = canvasArea;
        this.rowHeight = rowHeight;
        fontSize = 0.72f * rowHeight;
        root.AnchoredPosition = new Vector2(area.X, area.Y);
        root.SizeDelta = new Vector2(area.Width, area.Height);
        float buttonHeight = MathF.Round(1.25f * rowHeight), gap = MathF.Round(0.2f * rowHeight);
        // One row of four where the longest label has room at the buttons' type, else two of two.
        var backend = Host.RequireCurrent().Backend;
        float longest = buttons.Max(b => backend.MeasureText(b.Text.Text, FontFace.SansBold, BUTTON_TYPE * rowHeight).X);
        int perRow = (area.Width - gap * (buttons.Count + 1)) / buttons.Count >= longest + 0.4f * rowHeight ? buttons.Count : 2;
        int buttonRows = (buttons.Count + perRow - 1) / perRow;
        float width = (area.Width - gap * (perRow + 1)) / perRow;
        for (int i = 0; i < buttons.Count; i++)
        {
            var rect = buttons[i].Button.GetComponent<RectTransform>()!;
            int row = buttonRows - 1 - i / perRow;
            rect.AnchoredPosition = new Vector2(gap + i % perRow * (width + gap), gap + row * (buttonHeight + gap));
            rect.SizeDelta = new Vector2(width, buttonHeight);
            SetChild(buttons[i].Text, new RectF(0.1f * rowHeight, 0, width - 0.2f * rowHeight, buttonHeight), BUTTON_TYPE * rowHeight);
        }
        float buttonsHeight = buttonRows * (buttonHeight + gap) + gap;
        visibleRows = Math.Max(1, (int)((area.Height - buttonsHeight) / rowHeight));
        Relayout();
    }

    /// <summary>Shows the tree with `shownMove` as the current move (null: the start).</summary>
    public void Show(PgnTree shownTree, PgnMove? shownMove, bool canPromote, bool canMakeMain, bool canDelete)
    {
        bool moved = shownMove != shown;
        tree = shownTree;
        shown = shownMove;
        if (moved) scrolledByWheel = false;
        rows = VariationRows.Of(shownTree);
        foreach (var (button, text, action) in buttons)
        {
            bool offered = action switch
            {
                PROMOTE => canPromote,
                MAIN_LINE => canMakeMain,
                DELETE => canDelete,
                _ => true,
            };
            SidePanel.ShowOffered(button, text, offered);
        }
        Relayout();
        var listed = VariationRows.Text(rows);
        if (listed != lastLogged)
        {
            lastLogged = listed;
            Log.Info("Variation list: " + listed);
        }
    }

    /// <summary>The rows as written, for tests.</summary>
    public IReadOnlyList<VariationRow> Rows => rows;

    /// <summary>The moves as they stand on the canvas now, for tests: text and its button's centre.</summary>
    public IEnumerable<(string Text, PgnMove Move)> VisibleMoves()
    {
        for (int i = 0; i < MAX_TOKENS; i++)
            if (tokens[i].Button.GameObject.ActiveSelf && tokenMove[i] is { } move) yield return (tokens[i].Text.Text, move);
    }

    /// <summary>Where a move's button is on screen, while it is in view.</summary>
    public RectF? MoveArea(PgnMove move)
    {
        for (int i = 0; i < MAX_TOKENS; i++)
            if (tokenMove[i] == move && tokens[i].Button.GameObject.ActiveSelf) return tokens[i].Button.GetComponent<RectTransform>()!.ScreenRect;
        return null;
    }

    protected override void Update()
    {
        if (tree == null || Input.WheelDelta == 0) return;
        var screen = root.ScreenRect;
        if (!screen.Contains(Input.PointerPosition)) return;
        scrolledByWheel = true;
        firstLine -= (int)MathF.Round(Input.WheelDelta * 3);
        Relayout();
    }

    // Wraps the rows to the width and shows the lines in view.
    private void Relayout()
    {
        if (tree == null || rowHeight <= 0) return;
        var backend = Host.RequireCurrent().Backend;
        float charWidth = backend.MeasureText("0000000000", FontFace.Mono, fontSize).X / 10f;
        float space = charWidth, pad = 0.3f * rowHeight;
        float usable = area.Width - 2 * pad;
        placed.Clear();
        int line = -1;
        foreach (var row in rows)
        {
            line++;
            float indent = Math.Min(row.Depth, MAX_INDENT_LEVELS) * INDENT_CHARS * charWidth;
            float x = indent;
            foreach (var token in row.Tokens)
            {
                float w = token.Text.Length * charWidth;
                // A row too long goes on under itself, at its own indentation.
                if (x > indent && x + w > usable)
                {
                    line++;
                    x = indent;
                }
                placed.Add((line, pad + x, w, token));
                x += w + space;
            }
        }
        lineCount = line + 1;
        int shownLine = shown == null ? 0 : placed.FindIndex(p => p.Token.Move == shown) is var at and >= 0 ? placed[at].Line : 0;
        if (!scrolledByWheel)
        {
            if (shownLine < firstLine) firstLine = shownLine;
            if (shownLine >= firstLine + visibleRows) firstLine = shownLine - visibleRows + 1;
        }
        firstLine = Math.Clamp(firstLine, 0, Math.Max(0, lineCount - visibleRows));

        int used = 0;
        foreach (var (tokenLine, x, w, token) in placed)
        {
            if (tokenLine < firstLine || tokenLine >= firstLine + visibleRows || used >= MAX_TOKENS) continue;
            var (image, label, button) = tokens[used];
            tokenMove[used] = token.Move;
            button.GameObject.SetActive(true);
            var rect = button.GetComponent<RectTransform>()!;
            float top = area.Height - (tokenLine - firstLine + 1) * rowHeight;
            rect.AnchoredPosition = new Vector2(x - 0.15f * charWidth, top);
            rect.SizeDelta = new Vector2(w + 0.3f * charWidth, rowHeight);
            SetChild(label, new RectF(0.15f * charWidth, 0, w + charWidth, rowHeight), fontSize);
            label.Text = token.Text;
            bool current = token.Move == shown;
            image.Color = current ? Palette.Accent.WithAlpha(0.35f) : Color.Clear;
            label.Color = token.Move.Line.IsMainLine ? Palette.Text : Palette.MutedText;
            if (current) label.Color = Palette.Text;
            used++;
        }
        for (int i = used; i < MAX_TOKENS; i++)
        {
            tokenMove[i] = null;
            if (tokens[i].Button.GameObject.ActiveSelf) tokens[i].Button.GameObject.SetActive(false);
        }
    }

    private static RectTransform Place(GameObject o)
    {
        var rect = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        return rect;
    }

    private static Label AddLabel(Transform parent, string name, FontFace font, TextAlign align)
    {
        var o = new GameObject(name, parent);
        Place(o);
        var label = o.AddComponent<Label>();
        label.Font = font;
        label.Color = Palette.Text;
        label.Align = align;
        return label;
    }

    // A rectangle inside the parent element, from its top-left corner, in canvas units.
    private static void SetChild(Label label, RectF local, float font)
    {
        var rect = label.GetComponent<RectTransform>()!;
        var parent = label.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(local.X, parent.SizeDelta.Y - local.Y - local.Height);
        rect.SizeDelta = new Vector2(local.Width, local.Height);
        label.FontSize = font;
    }
}
