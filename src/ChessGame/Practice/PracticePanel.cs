/*
 * Shows the state of a practice and hands its button presses on; which move is right is decided
 * elsewhere. Build makes the elements once and has to run first, since the fields are null until
 * then. After that the Show methods change only texts, colours and which buttons are offered,
 * while Arrange alone sets places and font sizes, so either can be called again without the other.
 * The two meet in the plot: its numbers come through ShowProgress and its pixel size through
 * Arrange, and DrawPlot runs from both. LateUpdate logs the buttons' places whenever they change.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Chess.Core.Model;
using ChessGame.Art;
using Platform;
using Platform.Backend;

/// <summary>
/// The practice's words and buttons: the title, the progress (solved first try, streak, due today)
/// with the plot of solves per day, the exercise's prompt, how the try went, the mistake's sentence,
/// the better move, and the buttons (show solution, next, open game, menu). Laid out by the layout in
/// two stacks, the progress from the top of one rectangle and the exercise from the bottom of another
/// (the same one beside a landscape board).
/// </summary>
public sealed class PracticePanel : Component
{
    /// <summary>
    /// Both the number in the plot's caption and the cap on the days kept in ShowProgress, so the
    /// two agree.
    /// </summary>
    public const int PLOT_DAYS = 30;

    private GamePictures art = null!;
    private Image groundEdge = null!, groundFill = null!, plot = null!;
    // The progress as three figures, each over its caption: solved first try, the day streak, due today.
    private readonly Label[] figures = new Label[3], figureCaptions = new Label[3];
    private Label title = null!, plotCaption = null!, prompt = null!, left = null!, sentence = null!, solution = null!;
    /// <summary>
    /// Filled by ButtonOf in order of creation, which is also the order of the names in
    /// LateUpdate's log line.
    /// </summary>
    private readonly List<(Button Button, Label Caption)> buttons = new();
    private (Button Button, Label Caption) showSolution, next, openGame, menu;
    private IReadOnlyList<int> solvedPerDay = [];
    /// <summary>
    /// Zero until the first Arrange; DrawPlot draws nothing before that.
    /// </summary>
    private Vector2 plotSize;
    private string placedButtons = "";

    public Button ShowSolutionButton => showSolution.Button;
    public Button NextButton => next.Button;
    public Button OpenGameButton => openGame.Button;
    public Button MenuButton => menu.Button;

    public string Title
    {
        get => title.Text;
        set => title.Text = value;
    }

    /// <summary>The panel's elements under the canvas root, wired to the practice.</summary>
    public static PracticePanel Build(Transform root, GamePictures art, AudioClip click, Func<PracticeManager> practice)
    {
        // The panel sits on the root's own object, so the elements made under its Transform become
        // the root's children.
        var panel = root.GameObject.AddComponent<PracticePanel>();
        // Has to come before the first ButtonOf, which takes its background from this field.
        panel.art = art;
        panel.groundEdge = panel.Picture("GroundEdge", art.PanelEdgeFill);
        panel.groundFill = panel.Picture("Ground", art.PanelFill);
        panel.title = panel.Text("Title", FontFace.SansBold, Palette.Text);
        string[] captions = ["practice_first_try", "practice_streak", "practice_due_today"];
        for (int i = 0; i < 3; i++)
        {
            panel.figures[i] = panel.Text("Figure" + i, FontFace.SansBold, Palette.Text);
            panel.figureCaptions[i] = panel.Text("FigureCaption" + i, FontFace.Sans, Palette.MutedText);
            panel.figureCaptions[i].Text = Localization.GetText(captions[i]);
        }
        _ = new LabelSizeGroup(panel.figureCaptions);
        panel.plotCaption = panel.Text("PlotCaption", FontFace.Sans, Palette.MutedText);
        // The translated text carries the {0} that the number of days replaces.
        panel.plotCaption.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetText("practice_plot_caption"), PLOT_DAYS);
        // The plain fill stands in until DrawPlot puts the chart in its place.
        panel.plot = panel.Picture("Plot", art.PanelFill);
        panel.prompt = panel.Text("Prompt", FontFace.SansBold, Palette.Text);
        panel.left = panel.Text("Left", FontFace.Sans, Palette.MutedText);
        panel.sentence = panel.Text("Sentence", FontFace.Sans, Palette.Text);
        panel.solution = panel.Text("Solution", FontFace.SansBold, Palette.Accent);
        // The practice is asked for at the press and not here, so the panel can be built before
        // its manager is wired up.
        panel.showSolution = panel.ButtonOf("BtnShowSolution", "btn_show_solution", click, () => practice().ShowSolution());
        panel.next = panel.ButtonOf("BtnNext", "btn_next", click, () => practice().Next());
        panel.openGame = panel.ButtonOf("BtnOpenGame", "btn_open_game", click, () => practice().OpenGame());
        panel.menu = panel.ButtonOf("BtnMenu", "btn_home", click, () => practice().BackToMenu());
        var group = new LabelSizeGroup();
        foreach (var (_, caption) in panel.buttons) group.Add(caption);
        return panel;
    }

    // --- what shows ----------------------------------------------------------------------------------

    public void ShowProgress(ExerciseProgress progress)
    {
        int[] values = [progress.SolvedFirstTry, progress.DayStreak, progress.DueToday];
        for (int i = 0; i < 3; i++) figures[i].Text = values[i].ToString(CultureInfo.InvariantCulture);
        // Copied to a list because Arrange may redraw the plot long after this call. Of 45 days
        // the first 15 are dropped; a shorter history is kept whole.
        solvedPerDay = progress.SolvedPerDay.TakeLast(PLOT_DAYS).ToList();
        DrawPlot();
    }

    /// <summary>
    /// Clears everything the previous exercise left behind: the tick or cross with its colour, the
    /// sentence, the solution and the buttons' states. Next stays grey until ShowRight or ShowWrong
    /// offers it.
    /// </summary>
    public void ShowExercise(string promptText, string leftText, bool canOpenGame, bool canSolve)
    {
        prompt.Text = promptText;
        prompt.Color = Palette.Text;
        left.Text = leftText;
        sentence.Text = solution.Text = "";
        Offer(showSolution, canSolve);
        Offer(next, false);
        Offer(openGame, canOpenGame);
        // Brings back the buttons ShowDone hid. This has to precede the line below, which hides
        // the open game button again when there is no game to open.
        foreach (var (button, _) in buttons) button.GameObject.SetActive(true);
        openGame.Button.GameObject.SetActive(canOpenGame);
    }

    public void ShowRight(string text)
    {
        prompt.Text = "\u2713 " + text;
        prompt.Color = Palette.Accent;
        Offer(showSolution, false);
        Offer(next, true);
    }

    /// <summary>
    /// An empty text leaves the prompt and its colour as they are and only offers Next. Show
    /// solution is not touched, so it can still be pressed after a wrong try.
    /// </summary>
    public void ShowWrong(string text)
    {
        prompt.Text = text.Length > 0 ? "\u2717 " + text : prompt.Text;
        prompt.Color = text.Length > 0 ? Palette.Blunder : prompt.Color;
        Offer(next, true);
    }

    public void ShowSentence(string text) => sentence.Text = text;

    /// <summary>How many exercises this practice still holds.</summary>
    public void ShowLeft(string text) => left.Text = text;

    public void ShowSolution(string text)
    {
        solution.Text = text;
        Offer(showSolution, false);
    }

    // A short notice takes the line of the exercises left.
    public void Notice(string text) => left.Text = text;

    /// <summary>
    /// Hides the buttons instead of greying them, which leaves the menu as the way on; ShowExercise
    /// shows them again.
    /// </summary>
    public void ShowDone(string text)
    {
        prompt.Text = text;
        prompt.Color = Palette.Text;
        left.Text = sentence.Text = solution.Text = "";
        showSolution.Button.GameObject.SetActive(false);
        next.Button.GameObject.SetActive(false);
        openGame.Button.GameObject.SetActive(false);
    }

    /// <summary>
    /// A button that is not offered is greyed but keeps its place. The tuple is a copy, yet it
    /// refers to the same button and label, so the change reaches the screen.
    /// </summary>
    private static void Offer((Button Button, Label Caption) button, bool offered)
    {
        button.Button.Interactable = offered;
        button.Caption.Color = offered ? Palette.Text : Palette.MutedText;
    }

    // --- where it shows ------------------------------------------------------------------------------

    /// <summary>
    /// The progress from the top of `top`, the exercise from the bottom of `bottom` (canvas pixels,
    /// origin bottom-left), sized by `unit` (a board square's canvas pixels); the panel's ground under `ground`.
    /// </summary>
    public void Arrange(RectF top, RectF bottom, float unit, RectF? ground)
    {
        groundEdge.GameObject.SetActive(ground != null);
        groundFill.GameObject.SetActive(ground != null);
        if (ground is { } g)
        {
            Place(groundEdge, g);
            // One pixel smaller on each side, so the edge picture shows as a thin border: a width
            // of 300 becomes 298.
            Place(groundFill, new RectF(g.X + 1, g.Y + 1, g.Width - 2, g.Height - 2));
        }
        float pad = MathF.Round(0.22f * unit);

        float inner = top.Width - 2 * pad, x = top.X + pad;
        // The canvas counts upwards from the bottom, so y starts at the top edge and falls with
        // each row.
        float y = top.Y + top.Height - pad;
        y = Row(title, x, y, inner, 0.6f * unit, 0.42f * unit);
        float third = inner / 3;
        for (int i = 0; i < 3; i++)
        {
            // The returned top is ignored because the three figures share one row.
            Row(figures[i], x + i * third, y, third, 0.5f * unit, 0.4f * unit);
            Row(figureCaptions[i], x + i * third + 0.05f * unit, y - 0.5f * unit, third - 0.1f * unit, 0.32f * unit, 0.22f * unit);
        }
        // The figures' 0.5 and the captions' 0.32 together; it has to change with either of them.
        y -= 0.82f * unit;
        y = Row(plotCaption, x, y - 0.12f * unit, inner, 0.34f * unit, 0.22f * unit);
        float plotHeight = MathF.Round((top == bottom ? 1.3f : 1.1f) * unit);
        Place(plot, new RectF(x, y - plotHeight, inner, plotHeight));
        // Beside a landscape board the exercise's words follow the progress; in portrait they have the rows under the board.
        float wordsTop = top == bottom ? y - plotHeight - pad : bottom.Y + bottom.Height - pad / 2;
        var size = new Vector2(MathF.Round(inner), plotHeight);
        // A new picture is drawn only when the size in whole pixels changes, not at every layout.
        if (size != plotSize)
        {
            plotSize = size;
            DrawPlot();
        }

        // From here inner and x belong to the bottom rectangle.
        inner = bottom.Width - 2 * pad;
        x = bottom.X + pad;
        float gap = MathF.Round(0.12f * unit), buttonHeight = MathF.Round(0.65f * unit);
        // Rounded down so that two buttons and the gap never exceed the width: with 301 and a gap
        // of 12 each gets 144, 300 in all.
        float buttonWidth = MathF.Floor((inner - gap) / 2);
        float by = bottom.Y + pad;
        // Two rows of two: the answer's buttons above, the way out under them.
        PlaceButton(openGame, new RectF(x, by, buttonWidth, buttonHeight), unit);
        PlaceButton(menu, new RectF(x + buttonWidth + gap, by, buttonWidth, buttonHeight), unit);
        by += buttonHeight + gap;
        PlaceButton(showSolution, new RectF(x, by, buttonWidth, buttonHeight), unit);
        PlaceButton(next, new RectF(x + buttonWidth + gap, by, buttonWidth, buttonHeight), unit);
        // The words run down from wordsTop while the buttons were stacked up from the bottom, and
        // nothing here keeps them apart. With a unit of 100 the words take 191 pixels and the
        // buttons with their padding 164, so a separate bottom rectangle needs about 3.7 units of
        // height, and a shared one about 7.2.
        float wy = Row(prompt, x, wordsTop, inner, 0.55f * unit, 0.36f * unit);
        wy = Row(left, x, wy, inner, 0.36f * unit, 0.25f * unit);
        wy = Row(sentence, x, wy - 0.1f * unit, inner, 0.45f * unit, 0.3f * unit);
        Row(solution, x, wy, inner, 0.45f * unit, 0.32f * unit);
    }

    // Where each button went on the screen, once laid out, for whoever drives the window from outside.
    protected override void LateUpdate()
    {
        var placed = new StringBuilder("Practice buttons:");
        foreach (var (button, _) in buttons)
        {
            var r = button.GetComponent<RectTransform>()!.ScreenRect;
            // A button without a width is not laid out yet; the whole line waits, so no partial
            // list is logged.
            if (r.Width <= 0) return;
            placed.Append(' ').Append(button.GameObject.Name).Append(' ').Append((int)r.Center.X).Append(',').Append((int)r.Center.Y);
        }
        var text = placed.ToString();
        // Checked at every update, but logged only when a name or a whole-pixel centre differs
        // from the last line.
        if (text == placedButtons) return;
        placedButtons = text;
        Log.Info(text);
    }

    private void DrawPlot()
    {
        // Covers the time before the first Arrange as well as a plot too small to draw; the
        // picture already there stays.
        if (plotSize.X < 8 || plotSize.Y < 8) return;
        plot.Picture = PracticeArt.SolvedPerDay(solvedPerDay, (int)plotSize.X, (int)plotSize.Y);
    }

    // A row from the top down: returns the next row's top.
    private static float Row(Label label, float x, float topY, float width, float height, float font)
    {
        // Rectangles are placed by their bottom-left corner, so the height comes off first: a top
        // of 500 and a height of 60 give y 440, which is also the next row's top.
        Place(label, new RectF(x, topY - height, width, height));
        label.FontSize = font;
        return topY - height;
    }

    private void PlaceButton((Button Button, Label Caption) button, RectF r, float unit)
    {
        Place(button.Button, r);
        // The background is made for this exact size. Arrange passes whole-number sizes, so the
        // casts lose nothing.
        button.Button.GetComponent<Image>()!.Picture = art.SecondaryButton((int)r.Width, (int)r.Height);
        button.Caption.FontSize = 0.27f * unit;
    }

    private static void Place(Component element, RectF canvas)
    {
        // Canvas coordinates can be used directly only because Element puts anchors and pivot at
        // the bottom-left; an element anchored otherwise would land elsewhere.
        var rect = element.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(canvas.X, canvas.Y);
        rect.SizeDelta = new Vector2(canvas.Width, canvas.Height);
    }

    // --- building blocks -----------------------------------------------------------------------------

    private RectTransform Element(string name, Transform parent)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        return rect;
    }

    private Image Picture(string name, Picture picture)
    {
        var image = Element(name, Transform).GameObject.AddComponent<Image>();
        image.Picture = picture;
        // Pictures take no pointer hits, so the ground does not catch clicks meant for something
        // else.
        image.RaycastTarget = false;
        return image;
    }

    private Label Text(string name, FontFace font, Color color)
    {
        var label = Element(name, Transform).GameObject.AddComponent<Label>();
        label.Font = font;
        label.Color = color;
        // The font size given by Row is thus the largest one, and a long translation shrinks to
        // its row.
        label.ShrinkToFit = true;
        return label;
    }

    private (Button, Label) ButtonOf(string name, string term, AudioClip click, Action pressed)
    {
        var rect = Element(name, Transform);
        rect.GameObject.AddComponent<Image>().Picture = art.SecondaryButton();
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick += pressed;
        rect.GameObject.AddComponent<AudioSource>().Clip = click;
        rect.GameObject.AddComponent<ClickSound>();
        var caption = new GameObject("Caption", rect.Transform).AddComponent<RectTransform>();
        // The caption stretches with its button, so PlaceButton needs to place only the button and
        // set the font size.
        caption.Stretch(left: 16, right: 16);
        var label = caption.GameObject.AddComponent<Label>();
        label.Text = Localization.GetText(term);
        label.Font = FontFace.SansBold;
        label.Color = Palette.Text;
        label.ShrinkToFit = true;
        buttons.Add((button, label));
        return (button, label);
    }
}
