using System.Numerics;
using ChessGame.Art;
using Platform;
using Platform.Backend;

/// <summary>What a list picker shows: rows that a typed text narrows down.</summary>
public interface IPickerSource
{
    /// <summary>The rows that match the typed text, as indices of the source's items.</summary>
    IReadOnlyList<int> Matching(string typed);
    string RowText(int item);
    /// <summary>A line above the rows (a folder, "Reading… 40 %"); Version changes when it or the rows do.</summary>
    string Status { get; }
    int Version { get; }
}

/// <summary>
/// A list over the window, on its own canvas above the rest: a title, the typed text (a search, or a file
/// name to save under), the rows, a status line. Up, Down, Page Up, Page Down, Home and End move the
/// choice, the wheel scrolls, Enter or a click picks, Esc closes; letters, digits and - . _ space type.
/// </summary>
public sealed class ListPicker : Component
{
    private const int MAX_ROWS = 30;

    public event Action<int>? OnPicked;
    /// <summary>Enter with no row to pick (a save's typed name), with the typed text.</summary>
    public event Action<string>? OnTypedEnter;
    public event Action? OnClosed;

    public IPickerSource Source = null!;
    public string Title = "";
    public string TypedLabel = "";
    public string Typed = "";

    private Canvas canvas = null!;
    private Image dim = null!, panel = null!;
    private Label title = null!, typedLine = null!, status = null!, help = null!;
    private readonly (Image Back, Label Text, Button Button)[] rows = new (Image, Label, Button)[MAX_ROWS];
    private IReadOnlyList<int> matching = [];
    private int selected, first, visibleRows, shownVersion = -1;
    private string matchedFor = "\0";
    private Vector2 arrangedFor;

    private static readonly HostLocal<ListPicker> open = new();
    private static readonly HostLocal<ClosedAt> closedAtFrame = new();

    private sealed class ClosedAt
    {
        public int Frame = -1;
    }

    /// <summary>A picker has this frame's keys: it is open, or it closed in this frame (by Esc or Enter).</summary>
    public static bool HasKeys => Open != null || PositionEditor.Open != null || closedAtFrame.Value?.Frame == Time.FrameCount;

    /// <summary>An overlay that read this frame's keys (Esc) has closed: the match leaves them alone.</summary>
    public static void NoteClosed() => closedAtFrame.Value = new ClosedAt { Frame = Time.FrameCount };

    /// <summary>The picker of the running game, or null.</summary>
    public static ListPicker? Open
    {
        get => open.Value is { } picker && !picker.GameObject.IsDestroyed ? picker : null;
        private set => open.Value = value;
    }

    public static ListPicker Show(IPickerSource source, string title, string typedLabel, string typed = "")
    {
        Open?.Close();
        var o = new GameObject("ListPicker");
        var picker = o.AddComponent<ListPicker>();
        picker.Source = source;
        picker.Title = title;
        picker.TypedLabel = typedLabel;
        picker.Typed = typed;
        picker.Build();
        Open = picker;
        return picker;
    }

    /// <summary>The line of keys at the bottom, for a picker whose Enter does more than open.</summary>
    public void SetHelp(string text) => help.Text = text;

    public void Close()
    {
        NoteClosed();
        if (Open == this) Open = null;
        if (!GameObject.IsDestroyed) Destroy(GameObject);
        OnClosed?.Invoke();
    }

    /// <summary>The rows as shown, the chosen one marked with "> ", for tests and the log.</summary>
    public IEnumerable<string> VisibleRows()
    {
        for (int r = 0; r < visibleRows && first + r < matching.Count; r++)
            yield return (first + r == selected ? "> " : "") + rows[r].Text.Text;
    }

    public int MatchCount => matching.Count;

    private void Build()
    {
        canvas = GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 40;
        dim = Box("PickerDim", Transform, new Color(0, 0, 0, 0.55f));
        panel = Box("PickerPanel", Transform, Palette.Panel);
        panel.RaycastTarget = false;
        title = Text("PickerTitle", FontFace.SansBold, Palette.Text);
        title.Text = Title;
        typedLine = Text("PickerTyped", FontFace.Sans, Palette.Text);
        status = Text("PickerStatus", FontFace.Sans, Palette.MutedText);
        help = Text("PickerHelp", FontFace.Sans, Palette.MutedText);
        help.Text = Localization.GetText("picker_help");
        for (int i = 0; i < MAX_ROWS; i++)
        {
            var back = Box("PickerRow" + i, Transform, Color.Clear);
            var button = back.GameObject.AddComponent<Button>();
            int row = i;
            button.OnClick += () => Pick(first + row);
            var text = Text("PickerRowText", FontFace.Sans, Palette.Text, back.Transform);
            rows[i] = (back, text, button);
        }
    }

    protected override void Update()
    {
        var screen = Host.RequireCurrent().ScreenSize;
        if (screen != arrangedFor) Arrange(screen);
        ReadKeys();
        if (GameObject.IsDestroyed) return;
        if (Input.WheelDelta != 0) Scroll(-(int)MathF.Round(Input.WheelDelta * 3));
        // While a file is still being read, its desk wakes the frames that show the rows it adds.
        if (Typed != matchedFor || Source.Version != shownVersion) Refresh();
    }

    private void ReadKeys()
    {
        foreach (var key in Input.KeysPressed)
        {
            switch (key)
            {
                case Key.Escape: Close(); return;
                case Key.Enter:
                    if (TakesTyped && !rowChosen) OnTypedEnter!.Invoke(Typed);
                    else Pick(selected);
                    return;
                case Key.Up: MoveTo(selected - 1); break;
                case Key.Down: MoveTo(selected + 1); break;
                case Key.PageUp: MoveTo(selected - Math.Max(1, visibleRows - 1)); break;
                case Key.PageDown: MoveTo(selected + Math.Max(1, visibleRows - 1)); break;
                case Key.Home when !Input.Control: MoveTo(0); break;
                case Key.End when !Input.Control: MoveTo(matching.Count - 1); break;
                case Key.Backspace:
                    if (Typed.Length > 0) Typed = Typed[..^1];
                    rowChosen = false;
                    break;
                default:
                    if (Typed.Length < 120 && !Input.Control && TypedChar(key) is { } c)
                    {
                        Typed += c;
                        rowChosen = false;
                    }
                    break;
            }
        }
    }

    // The character a key types; the layer has keys, not text, which is enough for names and searches.
    private static char? TypedChar(Key key)
    {
        bool shift = Input.Shift;
        if (key >= Key.A && key <= Key.Z) return (char)((shift ? 'A' : 'a') + (key - Key.A));
        if (key >= Key.D0 && key <= Key.D9) return (char)('0' + (key - Key.D0));
        return key switch
        {
            Key.Space => ' ',
            Key.Minus => shift ? '_' : '-',
            Key.Equal => '=',
            _ => null,
        };
    }

    private void Pick(int index)
    {
        if (index < 0 || index >= matching.Count) return;
        selected = index;
        OnPicked?.Invoke(matching[index]);
    }

    // Saving: Enter takes the typed name, unless a row was chosen with the keys since.
    private bool TakesTyped => OnTypedEnter != null;
    private bool rowChosen;

    private void MoveTo(int index)
    {
        rowChosen = true;
        if (matching.Count == 0) return;
        selected = Math.Clamp(index, 0, matching.Count - 1);
        if (selected < first) first = selected;
        if (selected >= first + visibleRows) first = selected - visibleRows + 1;
        ShowRows();
    }

    private void Scroll(int by)
    {
        first = Math.Clamp(first + by, 0, Math.Max(0, matching.Count - visibleRows));
        selected = Math.Clamp(selected, first, Math.Max(first, first + visibleRows - 1));
        ShowRows();
    }

    private void Refresh()
    {
        shownVersion = Source.Version;
        if (Typed != matchedFor)
        {
            matchedFor = Typed;
            first = selected = 0;
        }
        matching = Source.Matching(Typed);
        selected = Math.Clamp(selected, 0, Math.Max(0, matching.Count - 1));
        typedLine.Text = TypedLabel + Typed + "_";
        status.Text = Source.Status;
        ShowRows();
    }

    private void ShowRows()
    {
        for (int r = 0; r < MAX_ROWS; r++)
        {
            var (back, text, button) = rows[r];
            int index = first + r;
            bool has = r < visibleRows && index < matching.Count;
            back.GameObject.SetActive(r < visibleRows);
            text.Text = has ? Source.RowText(matching[index]) : "";
            back.Color = has && index == selected && (rowChosen || !TakesTyped) ? Palette.Accent.WithAlpha(0.35f) : Color.Clear;
            button.Interactable = has;
        }
        Log.Info("Picker: " + string.Join(" | ", VisibleRows().Take(8)));
    }

    // In window pixels: the canvas is as large as the window, so a reference pixel is a pixel.
    private void Arrange(Vector2 screen)
    {
        arrangedFor = screen;
        canvas.ReferenceSize = screen;
        float unit = MathF.Max(14, MathF.Min(screen.X / 24, screen.Y / 28));
        float width = MathF.Min(screen.X - 2 * unit, 44 * unit), height = screen.Y - 2 * unit;
        var box = new RectF((screen.X - width) / 2, unit, width, height);
        Place(dim, new RectF(0, 0, screen.X, screen.Y), screen);
        Place(panel, box, screen);
        float pad = unit * 0.8f, line = MathF.Round(unit * 1.3f), y = box.Y + pad;
        Place(title, new RectF(box.X + pad, y, width - 2 * pad, line * 1.2f), screen, unit * 1.0f);
        y += line * 1.3f;
        Place(typedLine, new RectF(box.X + pad, y, width - 2 * pad, line), screen, unit * 0.8f);
        y += line;
        Place(status, new RectF(box.X + pad, y, width - 2 * pad, line), screen, unit * 0.65f);
        y += line;
        float bottom = box.YMax - pad - line;
        Place(help, new RectF(box.X + pad, bottom, width - 2 * pad, line), screen, unit * 0.6f);
        visibleRows = Math.Clamp((int)((bottom - y) / line), 1, MAX_ROWS);
        for (int r = 0; r < MAX_ROWS; r++)
        {
            var (back, text, _) = rows[r];
            Place(back, new RectF(box.X + pad, y + r * line, width - 2 * pad, line), screen);
            var t = text.GetComponent<RectTransform>()!;
            t.AnchoredPosition = new Vector2(unit * 0.3f, 0);
            t.SizeDelta = new Vector2(width - 2 * pad - unit * 0.6f, line);
            text.FontSize = unit * 0.7f;
        }
        bool chosen = rowChosen;
        MoveTo(selected);
        rowChosen = chosen;
    }

    private static void Place(Graphic graphic, RectF r, Vector2 screen, float fontSize = 0)
    {
        var rect = graphic.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(r.X, screen.Y - r.Y - r.Height);
        rect.SizeDelta = new Vector2(r.Width, r.Height);
        if (graphic is Label label && fontSize > 0) label.FontSize = fontSize;
    }

    private static RectTransform Element(string name, Transform parent)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        return rect;
    }

    private static Image Box(string name, Transform parent, Color color)
    {
        var image = Element(name, parent).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private Label Text(string name, FontFace font, Color color, Transform? parent = null)
    {
        var label = Element(name, parent ?? Transform).GameObject.AddComponent<Label>();
        label.Font = font;
        label.Color = color;
        label.Align = TextAlign.Left;
        label.ShrinkToFit = true;
        return label;
    }
}
