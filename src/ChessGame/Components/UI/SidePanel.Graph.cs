using System.Numerics;
using ChessGame.Art;
using Platform;

/// <summary>
/// The side panel's evaluation graph, under the move list once a game is analysed: White's advantage
/// over the moves (clipped at ±10 pawns, a mate at the edge), light above the middle line for White and
/// dark below it for Black, the shown move as an accent line, judged moves as dots. A click on it shows
/// that move. The analysis's progress runs along its top while it works.
/// </summary>
public sealed partial class SidePanel
{
    public const int MAX_GRAPH_PLIES = 600;
    private const int MAX_DOTS = 120;

    private GameAnalysis? analysis;
    private RectF graphArea;
    private Image graphBack = null!, graphInside = null!, zeroLine = null!, currentLine = null!, progressBar = null!;
    private readonly Image[] bars = new Image[MAX_GRAPH_PLIES];
    private readonly Image[] dots = new Image[MAX_DOTS];
    private int graphDone = -1, graphShownPly = -1;
    private readonly List<(int Ply, double Pawns)> graphPoints = new();

    /// <summary>The analysis shown in the graph and the move list's marks; the graph's room is made when one is set.</summary>
    public GameAnalysis? Analysis
    {
        get => analysis;
        set
        {
            analysis = value;
            graphDone = -1;
            if (geometry.SquarePixels > 0) Arrange(geometry);
        }
    }

    /// <summary>The analysis ended before its last position (the engine gave up): what it has is drawn, no progress is told.</summary>
    public bool AnalysisCutShort
    {
        get => cutShort;
        set
        {
            if (cutShort == value) return;
            cutShort = value;
            graphDone = -1;
        }
    }

    private bool cutShort;

    /// <summary>The graph's points as drawn: the half-move and White's advantage in pawns.</summary>
    public IReadOnlyList<(int Ply, double Pawns)> GraphPoints => graphPoints;

    /// <summary>Where the graph is, in window pixels; empty while there is none.</summary>
    public RectF GraphArea => analysis == null ? default : graphArea;

    private void CreateGraph()
    {
        // The strip is the panel's colour inside a panel-edge frame, so its extent shows when one side's bars are empty.
        graphBack = Box("Graph", Transform, Palette.PanelEdge);
        var button = graphBack.GameObject.AddComponent<Button>();
        button.OnClick += OnGraphClicked;
        graphInside = Box("GraphInside", graphBack.Transform, Palette.Panel);
        zeroLine = Box("GraphMiddle", graphBack.Transform, Palette.MutedText.WithAlpha(0.5f));
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i] = Box("Bar" + i, graphBack.Transform, Palette.GraphWhite);
            bars[i].RaycastTarget = false;
        }
        currentLine = Box("GraphCurrent", graphBack.Transform, Palette.Accent);
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i] = Box("Dot" + i, graphBack.Transform, Palette.Blunder);
            dots[i].Picture = RatingArt.Dot;
            dots[i].RaycastTarget = false;
        }
        progressBar = Box("GraphProgress", graphBack.Transform, Palette.Accent);
        graphInside.RaycastTarget = zeroLine.RaycastTarget = currentLine.RaycastTarget = progressBar.RaycastTarget = false;
        graphBack.GameObject.SetActive(false);
    }

    // The strip above `bottom` while there is an analysis; returns where the move list must end.
    // The graph in its place while there is an analysis; where the move list then ends: its own end
    // when the graph stands beside it, above the graph when under it.
    private float ArrangeGraph(RectF area, float listEnd, bool beside)
    {
        graphBack.GameObject.SetActive(analysis != null && !listCovered);
        if (analysis == null) return listEnd;
        float s = geometry.SquarePixels;
        graphArea = area;
        SetScreen(graphBack.GetComponent<RectTransform>()!, graphArea);
        // Where the graph went, for whoever drives the window from outside.
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Evaluation graph: {(int)graphArea.X},{(int)graphArea.Y} {(int)graphArea.Width}x{(int)graphArea.Height}"));
        graphDone = -1;
        return beside ? listEnd : graphArea.Y - MathF.Round(0.15f * s);
    }

    private void UpdateGraph()
    {
        if (analysis == null || geometry.SquarePixels == 0) return;
        int shown = View?.ShownPly ?? 0;
        if (analysis.Done == graphDone && shown == graphShownPly) return;
        if (analysis.Done != graphDone) shownVersion = -1; // new marks for the move list
        graphDone = analysis.Done;
        graphShownPly = shown;
        DrawGraph(shown);
    }

    private void DrawGraph(int shown)
    {
        float w = graphArea.Width, h = graphArea.Height, middle = h / 2;
        int positions = Math.Min(analysis!.Positions, MAX_GRAPH_PLIES);
        float step = w / Math.Max(1, positions);
        SetChild(graphInside, new RectF(1, 1, w - 2, h - 2), 0);
        SetChild(zeroLine, new RectF(0, middle - 0.5f, w, 1), 0);
        graphPoints.Clear();
        int dot = 0;
        float dotSize = MathF.Max(6, MathF.Round(0.16f * geometry.SquarePixels));
        for (int i = 0; i < bars.Length; i++)
        {
            var eval = i < positions ? analysis.EvalAt(i) : null;
            bars[i].Enabled = eval != null;
            if (eval is not { } known) continue;
            double pawns = known.GraphPawns;
            graphPoints.Add((i, pawns));
            float length = (float)(Math.Abs(pawns) / PositionEval.GRAPH_LIMIT_PAWNS * middle);
            bars[i].Color = pawns >= 0 ? Palette.GraphWhite : Palette.GraphBlack;
            SetChild(bars[i], new RectF(i * step, pawns >= 0 ? middle - length : middle, MathF.Max(1, MathF.Ceiling(step)), MathF.Max(1, length)), 0);
            var judgement = analysis.JudgementOf(i);
            if (judgement != MoveJudgement.None && dot < dots.Length)
            {
                var at = new Vector2(i * step + step / 2, pawns >= 0 ? middle - length : middle + length);
                dots[dot].Color = MarkColor(judgement);
                SetChild(dots[dot], new RectF(at.X - dotSize / 2, at.Y - dotSize / 2, dotSize, dotSize), 0);
                dots[dot++].Enabled = true;
            }
        }
        for (int i = dot; i < dots.Length; i++) dots[i].Enabled = false;
        currentLine.Enabled = shown < positions;
        SetChild(currentLine, new RectF(Math.Min(shown, positions - 1) * step + step / 2 - 1, 0, 2, h), 0);
        progressBar.Enabled = !analysis.Complete && !cutShort;
        SetChild(progressBar, new RectF(0, 0, MathF.Max(1, (float)(analysis.Progress * w)), MathF.Max(2, MathF.Round(0.05f * geometry.SquarePixels))), 0);
        if (cutShort) return;
        if (analysis.Complete)
        {
            if (NoticeText.StartsWith(AnalysingPrefix, StringComparison.Ordinal)) ShowNotice("", 0);
        }
        else
        {
            ShowNotice(string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetText("label_analysing"),
                (int)Math.Round(analysis.Progress * 100)), 1f);
        }
    }

    /// <summary>The half-move under a point of the graph (window pixels), or null outside it.</summary>
    public int? PlyAt(Vector2 point)
    {
        if (analysis == null || !graphArea.Contains(point)) return null;
        int positions = Math.Min(analysis.Positions, MAX_GRAPH_PLIES);
        return Math.Clamp((int)((point.X - graphArea.X) / graphArea.Width * positions), 0, positions - 1);
    }

    private void OnGraphClicked()
    {
        if (PlyAt(Input.PointerPosition) is { } ply) OnMoveClicked?.Invoke(ply);
    }

    private static string AnalysingPrefix => Localization.GetText("label_analysing").Split('{')[0];

    // The analysis's mark; without one, the game's own glyph.
    private string MarkOf(int ply)
    {
        string mark = analysis == null ? "" : GameAnalysis.Marks[analysis.JudgementOf(ply)];
        return mark.Length > 0 ? mark : View?.NagGlyph(ply) ?? "";
    }

    private static Color MarkColor(MoveJudgement judgement) => judgement switch
    {
        MoveJudgement.Blunder => Palette.Blunder,
        MoveJudgement.Mistake => Palette.Mistake,
        _ => Palette.Inaccuracy,
    };
}
