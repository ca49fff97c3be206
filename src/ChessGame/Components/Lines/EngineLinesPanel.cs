using System.Globalization;
using System.Text;
using ChessGame.Art;
using Platform;
using Platform.Backend;

/// <summary>
/// The analysis engine's lines: a header with the engine's name and the choice of 1–5 lines, a status
/// line with the depth, the speed and the engine's CPU use, then one row per line (its evaluation and
/// its moves in SAN, cut to the width), best first. A click on a row gives its line. It redraws only
/// when the engine has published something new (and once a second for the CPU), and wakes the window
/// for that, so an idle analysis costs no frames. Placed in window pixels, in either layout.
/// </summary>
public sealed class EngineLinesPanel : Component
{
    public const int MAX_ROWS = AnalysisEngine.MAX_LINES;
    private const double CPU_SECONDS = 1.0;
    // The moves' text, in squares.
    private const float MOVES_FONT = 0.2f;

    /// <summary>The clicked line, as the engine gave it (rank, moves in coordinate notation and SAN).</summary>
    public event Action<EngineLine>? LineClicked;
    /// <summary>The player chose how many lines to see (1–5); whoever starts the engine starts it again with them.</summary>
    public event Action<int>? LineCountChanged;

    private ScreenPlacement place = null!;
    private Image back = null!, edge = null!;
    private Label nameLabel = null!, linesLabel = null!, statusLabel = null!, cpuLabel = null!, notice = null!;
    private readonly (Button Button, Image Back, Label Digit)[] counts = new (Button, Image, Label)[MAX_ROWS];
    private readonly Row[] rows = new Row[MAX_ROWS];
    private readonly ProcessCpuMeter cpu = new();
    private Picture chosenPicture = null!, otherPicture = null!;
    private AnalysisEngine? engine;
    private Host? host;
    private RectF area;
    private float unit;
    private int visibleRows;
    private float movesWidth;
    private long shownVersion = -1;
    private int lineCount = 1;
    private double nextCpuSample;
    private string lastLogged = "";
    // A restart of the engine is said in the status line for a while, the lines going on under it.
    private const double RESTART_NOTICE_SECONDS = 6;
    private int shownRestarts;
    private double restartNoticeUntil;

    private sealed class Row
    {
        public RectTransform Rect = null!;
        public Image Back = null!, EvalBack = null!;
        public Label Eval = null!, Moves = null!;
        public EngineLine? Line;
    }

    /// <summary>The engine whose lines are shown; the panel wakes the window when it publishes.</summary>
    public AnalysisEngine? Engine
    {
        get => engine;
        set
        {
            if (engine == value) return;
            if (engine != null) engine.Changed -= WakeWindow;
            engine = value;
            host = GameObject.Host;
            if (engine != null) engine.Changed += WakeWindow;
            shownVersion = -1;
        }
    }

    /// <summary>How many lines are asked for (1–5), as the control shows it; whoever starts the engine sets it to what it asks.</summary>
    public int LineCount
    {
        get => lineCount;
        set
        {
            lineCount = Math.Clamp(value, 1, MAX_ROWS);
            ShowCounts();
        }
    }

    /// <summary>Where the panel is, in window pixels.</summary>
    public RectF Area => area;

    /// <summary>The rows as shown ("+0.35 1. e4 e5 2. Nf3"), for tests and the window test's log.</summary>
    public IEnumerable<string> RowTexts => rows.Take(visibleRows).Where(r => r.Line != null).Select(r => r.Eval.Text + " " + r.Moves.Text);

    /// <summary>Where a row is on screen (its centre is what a click aims at); empty when it shows no line.</summary>
    public RectF RowArea(int index) => index < visibleRows && rows[index].Line != null ? rows[index].Rect.ScreenRect : default;

    public RectF CountButtonArea(int count) => counts[count - 1].Button.GetComponent<RectTransform>()!.ScreenRect;

    public string NoticeText => notice.Enabled ? notice.Text : "";

    public string StatusText => statusLabel.Text;

    public string CpuText => cpuLabel.Text;

    /// <summary>Builds the panel as a direct child of a canvas (or of an element covering one); Arrange places it.</summary>
    public static EngineLinesPanel Build(Transform canvas, GamePictures art)
    {
        var root = ScreenPlacement.NewElement("EngineLines", canvas);
        var panel = root.GameObject.AddComponent<EngineLinesPanel>();
        panel.place = new ScreenPlacement(root);
        panel.Create(root.Transform, art);
        return panel;
    }

    private void Create(Transform root, GamePictures art)
    {
        chosenPicture = art.PrimaryButton(64, 64);
        otherPicture = art.SecondaryButton(64, 64);
        edge = Box("LinesEdge", root, Palette.PanelEdge);
        back = Box("LinesBack", root, Palette.Panel);
        nameLabel = Text("EngineName", root, FontFace.SansBold, Palette.Text, TextAlign.Left);
        nameLabel.ShrinkToFit = true;
        linesLabel = Text("LinesLabel", root, FontFace.Sans, Palette.MutedText, TextAlign.Right);
        linesLabel.Text = Localization.GetText("lines_count");
        for (int i = 0; i < MAX_ROWS; i++)
        {
            int count = i + 1;
            var image = Box("Lines" + count, root, Color.White);
            image.RaycastTarget = true;
            image.Picture = art.SecondaryButton(64, 64);
            var button = image.GameObject.AddComponent<Button>();
            button.OnClick += () => ChooseCount(count);
            var digit = Text("Digit", image.Transform, FontFace.SansBold, Palette.Text, TextAlign.Center);
            digit.Text = count.ToString(CultureInfo.InvariantCulture);
            counts[i] = (button, image, digit);
        }
        statusLabel = Text("LinesStatus", root, FontFace.Sans, Palette.MutedText, TextAlign.Left);
        statusLabel.ShrinkToFit = true;
        cpuLabel = Text("LinesCpu", root, FontFace.Sans, Palette.MutedText, TextAlign.Right);
        cpuLabel.ShrinkToFit = true;
        for (int i = 0; i < MAX_ROWS; i++)
        {
            var row = new Row { Rect = ScreenPlacement.NewElement("Line" + (i + 1), root) };
            row.Back = row.Rect.GameObject.AddComponent<Image>();
            row.Back.Color = Palette.Secondary.WithAlpha(0.45f);
            var button = row.Rect.GameObject.AddComponent<Button>();
            button.OnClick += () => OnRowClicked(row);
            row.EvalBack = Box("EvalBack", row.Rect.Transform, Palette.GraphWhite);
            row.Eval = Text("Eval", row.Rect.Transform, FontFace.MonoBold, Palette.GraphBlack, TextAlign.Center);
            row.Eval.ShrinkToFit = true;
            row.Moves = Text("Moves", row.Rect.Transform, FontFace.Sans, Palette.Text, TextAlign.Left);
            rows[i] = row;
        }
        notice = Text("LinesNotice", root, FontFace.Sans, Palette.MutedText, TextAlign.Center);
        notice.ShrinkToFit = true;
        ShowCounts();
    }

    private static Image Box(string name, Transform parent, Color color)
    {
        var image = ScreenPlacement.NewElement(name, parent).GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Label Text(string name, Transform parent, FontFace font, Color color, TextAlign align)
    {
        var label = ScreenPlacement.NewElement(name, parent).GameObject.AddComponent<Label>();
        label.Font = font;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>
    /// Lays the panel out in a window rectangle (the side panel's part in landscape, the strip under the
    /// board in portrait); <paramref name="squarePixels"/> sizes its text as the rest of the desk's.
    /// </summary>
    public void Arrange(RectF screen, float squarePixels)
    {
        area = screen;
        unit = squarePixels;
        place.CoverCanvas();
        float s = squarePixels, pad = MathF.Round(0.14f * s);
        place.Place(edge, screen);
        place.Place(back, new RectF(screen.X + 1, screen.Y + 1, screen.Width - 2, screen.Height - 2));
        float x = screen.X + pad, width = screen.Width - 2 * pad, y = screen.Y + pad;

        // Header: the engine's name, then "Lines" and the five choices at the right.
        float headerH = MathF.Round(0.4f * s), size = MathF.Round(0.3f * s), gap = MathF.Round(0.05f * s);
        float choicesW = MAX_ROWS * size + (MAX_ROWS - 1) * gap;
        float labelW = Host.RequireCurrent().Backend.MeasureText(linesLabel.Text, FontFace.Sans, 0.2f * s).X + gap;
        float choicesX = x + width - choicesW;
        for (int i = 0; i < MAX_ROWS; i++)
        {
            var r = new RectF(choicesX + i * (size + gap), y + (headerH - size) / 2, size, size);
            place.Place(counts[i].Back, r);
            PlaceInside(counts[i].Digit, new RectF(0, 0, size, size), 0.19f * s);
        }
        place.Place(linesLabel, new RectF(choicesX - labelW - gap, y, labelW, headerH), 0.2f * s);
        place.Place(nameLabel, new RectF(x, y, MathF.Max(0, choicesX - labelW - 3 * gap - x), headerH), 0.24f * s);
        y += headerH;

        // The depth and speed under it; the engine's CPU use in the panel's last line.
        float statusH = MathF.Round(0.3f * s);
        place.Place(statusLabel, new RectF(x, y, width, statusH), 0.19f * s);
        y += statusH + MathF.Round(pad / 3);
        float footerY = screen.YMax - pad / 2 - statusH;
        place.Place(cpuLabel, new RectF(x, footerY, width, statusH), 0.18f * s);

        // Rows as tall as 0.38 of a square, lower (down to 0.28) to keep all five in a short panel.
        float rowGap = MathF.Max(1, MathF.Round(0.04f * s));
        float rowH = MathF.Floor(Math.Clamp((footerY - y + rowGap) / MAX_ROWS - rowGap, 0.28f * s, 0.38f * s));
        visibleRows = Math.Clamp((int)((footerY - y + rowGap) / (rowH + rowGap)), 0, MAX_ROWS);
        float evalW = MathF.Round(0.82f * s), inset = MathF.Round(0.05f * s);
        movesWidth = width - evalW - 4 * inset;
        var placed = new StringBuilder("Engine line rows:");
        for (int i = 0; i < MAX_ROWS; i++)
        {
            var row = rows[i];
            var r = new RectF(x, y + i * (rowH + rowGap), width, rowH);
            place.Place(row.Rect, r);
            PlaceInside(row.EvalBack, new RectF(inset, inset, evalW, rowH - 2 * inset), 0);
            PlaceInside(row.Eval, new RectF(inset, inset, evalW, rowH - 2 * inset), 0.2f * s);
            PlaceInside(row.Moves, new RectF(evalW + 3 * inset, 0, movesWidth, rowH), MOVES_FONT * s);
            if (i < visibleRows) placed.Append(' ').Append(i + 1).Append(' ').Append((int)r.Center.X).Append(',').Append((int)r.Center.Y);
        }
        place.Place(notice, new RectF(x, y, width, MathF.Max(rowH, MathF.Min(2 * rowH, footerY - y))), 0.2f * s);
        var choices = new StringBuilder(" · line choices:");
        for (int i = 0; i < MAX_ROWS; i++)
            choices.Append(' ').Append(i + 1).Append(' ').Append((int)(choicesX + i * (size + gap) + size / 2)).Append(',')
                .Append((int)(screen.Y + pad + headerH / 2));
        // Where the rows went, for whoever drives the window from outside.
        Log.Info(placed.Append(choices).ToString());
        shownVersion = -1;
    }

    // A rectangle in window pixels inside its parent element, from the parent's top-left corner.
    private void PlaceInside(Graphic graphic, RectF local, float fontPixels)
    {
        var rect = graphic.GetComponent<RectTransform>()!;
        var parent = graphic.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        float k = place.CanvasPerPixel;
        float parentHeight = parent.SizeDelta.Y / k;
        rect.AnchoredPosition = new System.Numerics.Vector2(local.X * k, (parentHeight - local.Y - local.Height) * k);
        rect.SizeDelta = new System.Numerics.Vector2(local.Width * k, local.Height * k);
        if (graphic is Label label && fontPixels > 0) label.FontSize = fontPixels * k;
    }

    private void ChooseCount(int count)
    {
        if (count == lineCount) return;
        LineCount = count;
        Log.Info("Engine lines: " + count + " chosen");
        LineCountChanged?.Invoke(count);
    }

    private void ShowCounts()
    {
        for (int i = 0; i < MAX_ROWS; i++)
        {
            bool chosen = i + 1 == lineCount;
            counts[i].Back.Picture = chosen ? chosenPicture : otherPicture;
            counts[i].Digit.Color = chosen ? Palette.Text : Palette.MutedText;
        }
    }

    private void OnRowClicked(Row row)
    {
        if (row.Line is not { } line) return;
        Log.Info("Engine line clicked: " + line.Rank + " " + string.Join(' ', line.UciMoves));
        LineClicked?.Invoke(line);
    }

    private void WakeWindow() => host?.Wake();

    protected override void Update()
    {
        if (engine == null || unit <= 0) return;
        var now = engine.Snapshot;
        if (now.Version != shownVersion) Show(now);
        if (restartNoticeUntil > 0 && Time.RealtimeSinceStartup >= restartNoticeUntil)
        {
            restartNoticeUntil = 0;
            Show(now);
        }
        if (Time.RealtimeSinceStartup >= nextCpuSample)
        {
            nextCpuSample = Time.RealtimeSinceStartup + CPU_SECONDS;
            ShowCpu();
        }
        // The CPU line is read again once a second while an engine runs.
        if (engine.ProcessId != null) Host.RequireCurrent().WakeIn(Math.Max(0.05, nextCpuSample - Time.RealtimeSinceStartup));
    }

    /// <summary>Shows a snapshot now (the panel shows its engine's by itself, as they come).</summary>
    public void Show(AnalysisSnapshot now)
    {
        shownVersion = now.Version;
        nameLabel.Text = now.EngineName.Length > 0 ? now.EngineName : engine?.EngineName ?? "";
        var best = now.Best;
        if (now.Restarts > shownRestarts)
        {
            shownRestarts = now.Restarts;
            restartNoticeUntil = Time.RealtimeSinceStartup + RESTART_NOTICE_SECONDS;
            Log.Info("Engine lines: the engine was restarted");
        }
        var status = best == null ? "" : Format("lines_depth", best.Depth) + " · " + Speed(best.NodesPerSecond);
        statusLabel.Text = Time.RealtimeSinceStartup < restartNoticeUntil
            ? Localization.GetText("lines_restarted_short") + (status.Length > 0 ? " · " + status : "")
            : status;
        for (int i = 0; i < MAX_ROWS; i++)
        {
            var row = rows[i];
            var line = i < visibleRows && i < now.Lines.Count ? now.Lines[i] : null;
            row.Line = line;
            row.Rect.GameObject.SetActive(line != null);
            if (line == null) continue;
            row.Eval.Text = line.EvalText;
            bool whiteAhead = line.MateIn is { } mate ? mate > 0 : line.Centipawns >= 0;
            row.EvalBack.Color = whiteAhead ? Palette.GraphWhite : Palette.GraphBlack;
            row.Eval.Color = whiteAhead ? Palette.GraphBlack : Palette.GraphWhite;
            row.Moves.Text = ScreenPlacement.Fitted(line.SanText, movesWidth, FontFace.Sans, MOVES_FONT * unit);
        }
        var message = NoticeFor(now);
        notice.Text = message;
        notice.Enabled = message.Length > 0;
        // Not every update: a new state, new first moves or every fifth depth is enough for the log.
        var key = now.State + " " + string.Join(' ', now.Lines.Select(l => l.FirstMove + l.EvalText)) + (best is { Depth: var d } && d % 5 == 0 ? " " + d : "");
        if (key != lastLogged)
        {
            lastLogged = key;
            Log.Info("Engine lines: " + now.State + ": " + string.Join(" | ", RowTexts) + (message.Length > 0 ? " (" + message + ")" : ""));
        }
    }

    // What stands in place of the lines while there are none, or over them when the engine failed.
    private static string NoticeFor(AnalysisSnapshot now) => now.State switch
    {
        AnalysisState.Starting when now.Lines.Count == 0 => Localization.GetText("lines_starting"),
        AnalysisState.NoMoves => Localization.GetText(now.Detail == "checkmate" ? "lines_checkmate" : "lines_stalemate"),
        AnalysisState.Failed => Format("lines_failed", now.Detail),
        AnalysisState.BadPosition => Format("lines_bad_position", now.Detail),
        AnalysisState.Stopped when now.Lines.Count == 0 => Localization.GetText("lines_stopped"),
        _ when now.Restarts > 0 && now.Lines.Count == 0 => Localization.GetText("lines_restarted"),
        _ => "",
    };

    private void ShowCpu()
    {
        var resources = engine!.Resources;
        var share = engine.ProcessId is { } pid ? cpu.Sample(pid) : null;
        cpuLabel.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetText("lines_cpu"),
            share is { } known ? Math.Round(known).ToString(CultureInfo.InvariantCulture) : "–", resources.Threads, resources.HashMegabytes);
    }

    /// <summary>"850 kN/s", "1.4 MN/s".</summary>
    public static string Speed(long nodesPerSecond) => nodesPerSecond >= 1_000_000
        ? (nodesPerSecond / 1_000_000.0).ToString("0.0", CultureInfo.InvariantCulture) + " MN/s"
        : (nodesPerSecond / 1000).ToString(CultureInfo.InvariantCulture) + " kN/s";

    private static string Format(string term, object value) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetText(term), value);

    protected override void OnDestroy()
    {
        if (engine != null) engine.Changed -= WakeWindow;
    }
}
