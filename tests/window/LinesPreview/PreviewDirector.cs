/*
 * Drives a scripted walk through the engine lines panel and the evaluation bar, talking to an
 * outside script through lines on standard output. Walk is one coroutine: it builds the panel, the
 * bar and the engine, then takes them through several positions, waiting with Until on engine
 * snapshots, a click and mark files. A wait that runs out calls Fail, which sets failed and quits;
 * Walk has to look at that flag after a wait, because ending the inner coroutine does not end the
 * outer one. ShotsFolder must be set before the first shot.
 */
using System.Collections;
using System.Numerics;
using ChessGame.Art;
using Platform;

namespace LinesPreview;

/// <summary>Walks the panel and the bar through what a player sees of them, waiting for real presses where a player would press.</summary>
public sealed class PreviewDirector : Component
{
    /// <summary>
    /// Twenty half-moves in from-to notation, where e1g1 and e8g8 are castling. The scene's game is
    /// built from this same list, so the board shows the position the engine analyses from START.
    /// </summary>
    public static readonly string[] OPENING =
        ["e2e4", "e7e5", "g1f3", "b8c6", "f1b5", "a7a6", "b5a4", "g8f6", "e1g1", "f8e7", "f1e1", "b7b5", "a4b3", "d7d6", "c2c3", "e8g8", "h2h3", "c6a5", "b3c2", "c7c5"];
    private const string START = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
    private const string MATE_IN_TWO = "r2qkb1r/pp2nppp/3p4/2pNN1B1/2BnP3/3P4/PPP2PPP/R2bK2R w KQkq - 1 10";
    /// <summary>
    /// Holds for each call of Until by itself, not for the walk as a whole.
    /// </summary>
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(90);

    private AnalysisEngine engine = null!;
    private EngineLinesPanel panel = null!;
    private EvalBar bar = null!;
    private EngineLine? clicked;
    private bool failed;

    public bool Succeeded { get; private set; }

    /// <summary>Where the driving script marks each screenshot taken ("shots/NAME"), so the next step waits for it.</summary>
    public static string ShotsFolder { get; set; } = "";

    protected override void Start() => StartCoroutine(Walk());

    private IEnumerator Walk()
    {
        // The scene arranges itself in its first frames.
        yield return new WaitForRealSeconds(0.5f);
        var layout = GameObject.FindObjectOfType<MatchLayout>()!;
        var canvas = new GameObject("LinesCanvas").AddComponent<Canvas>();
        canvas.SortingOrder = 40;
        // With the window's own size as reference, canvas units are window pixels, which Arrange
        // computes in and Click prints.
        canvas.ReferenceSize = Host.RequireCurrent().ScreenSize;
        panel = EngineLinesPanel.Build(canvas.Transform, SceneArt.Shared.Pictures);
        bar = EvalBar.Build(canvas.Transform);
        Arrange(layout);

        engine = AnalysisEngine.ForCurrentGame(new EngineResources(2, 64));
        panel.Engine = engine;
        bar.Engine = engine;
        panel.LineCount = 3;
        panel.LineClicked += line => clicked = line;
        // The press on the count-5 button further down works through this handler: the panel
        // reports the count, and the search of the same position starts again with it.
        panel.LineCountChanged += count => engine.Start(START, OPENING, count);
        engine.Start(START, OPENING, 3);
        // All is true for an empty list, so the count has to be checked as well.
        yield return Until(() => engine.Snapshot.Lines.Count == 3 && engine.Snapshot.Lines.All(l => l.Depth >= 14), "three lines at depth 14");
        if (failed) yield break;
        yield return new WaitForRealSeconds(1.2f);
        yield return Shown("three-lines");
        if (failed) yield break;

        var second = engine.Snapshot.Lines[1];
        Click("line-2", panel.RowArea(1).Center);
        yield return Until(() => clicked != null, "the clicked line");
        if (failed) yield break;
        // Ranks count from 1 and rows from 0, so row 1 must give rank 2. The snapshot is read anew
        // because the search may have reordered its lines while the press was awaited.
        if (clicked!.Rank != 2 || clicked.FirstMove != engine.Snapshot.Lines[1].FirstMove)
        {
            Fail("the click gave line " + clicked.Rank + " (" + clicked.FirstMove + "), not line 2 (" + second.FirstMove + ")");
            yield break;
        }
        Console.WriteLine("CLICKED " + clicked.Rank + " " + clicked.SanText);

        Click("count-5", panel.CountButtonArea(5).Center);
        yield return Until(() => engine.Snapshot.Lines.Count == 5 && engine.Snapshot.Lines.All(l => l.Depth >= 12), "five lines at depth 12");
        if (failed) yield break;
        yield return new WaitForRealSeconds(1.2f);
        yield return Shown("five-lines");
        if (failed) yield break;

        bar.Flipped = true;
        // Whoever starts the engine keeps the choice in step with it.
        panel.LineCount = 2;
        engine.Start(MATE_IN_TWO, [], 2);
        yield return Until(() => engine.Snapshot.Best is { MateIn: 2 } && engine.Snapshot.Lines.Count == 2, "the mate in two");
        if (failed) yield break;
        yield return new WaitForRealSeconds(0.8f);
        yield return Shown("mate-flipped");
        if (failed) yield break;

        // Fool's mate: nothing to search.
        engine.Start(START, ["f2f3", "e7e5", "g2g4", "d8h4"], 2);
        yield return Until(() => engine.Snapshot.State == AnalysisState.NoMoves, "the checkmate notice");
        if (failed) yield break;
        yield return new WaitForRealSeconds(0.8f);
        yield return Shown("checkmate");
        if (failed) yield break;

        // Read before Dispose, to have an id to look up afterwards. On Linux a process that has
        // ended but was not reaped still has its folder in /proc, so Dispose must see to both
        // before it returns.
        int? pid = engine.ProcessId;
        engine.Dispose();
        if (pid is { } gone && Directory.Exists("/proc/" + gone))
        {
            Fail("the engine process " + gone + " is still in the process table");
            yield break;
        }
        Console.WriteLine("ENDED " + pid);
        yield return new WaitForRealSeconds(0.5f);
        Succeeded = true;
        Console.WriteLine("DONE");
        App.Quit();
    }

    // Where an analysis desk puts them: in landscape the panel over the move list and the bar in the
    // gap between board and panel; in portrait the panel under the board and the bar left of it.
    private void Arrange(MatchLayout layout)
    {
        var board = BoardOnScreen();
        float s = board.Width / 8;
        if (layout.Landscape)
        {
            var p = layout.Geometry.Panel;
            panel.Arrange(new RectF(p.X + MathF.Round(0.2f * s), p.Y + MathF.Round(1.3f * s), p.Width - MathF.Round(0.4f * s), MathF.Round(3.4f * s)), s);
            // The bar keeps at least 3 pixels free on either side: with squares of 100 pixels, a
            // gap of 50 gives a width of 30, and a gap of 30 gives 24.
            float gap = p.X - board.XMax, w = MathF.Min(MathF.Round(0.3f * s), gap - 6);
            bar.Arrange(new RectF(board.XMax + MathF.Round((gap - w) / 2), board.Y, w, board.Height));
        }
        else
        {
            var screen = Host.RequireCurrent().ScreenSize;
            float top = board.YMax + MathF.Round(0.12f * s);
            // The height is cut where needed so that the panel ends 8 pixels above the window's
            // lower edge.
            panel.Arrange(new RectF(board.X, top, board.Width, MathF.Min(MathF.Round(3f * s), screen.Y - top - 8)), s);
            float w = MathF.Min(MathF.Round(0.3f * s), board.X - 6);
            bar.Arrange(new RectF(board.X - w - 3, board.Y, w, board.Height));
        }
        Console.WriteLine($"ARRANGED {(layout.Landscape ? "landscape" : "portrait")} board {board} panel {panel.Area} bar {bar.Area}");
    }

    private static RectF BoardOnScreen()
    {
        var camera = Camera.Main!;
        float half = ArtMetrics.BOARD_WIDTH / 2;
        // World y grows upwards and screen y downwards, so the corner with positive y is the top
        // one.
        var topLeft = camera.WorldToScreen(new Vector3(-half, half, 0));
        var bottomRight = camera.WorldToScreen(new Vector3(half, -half, 0));
        return new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    // The shot is announced, then waited for: nothing on screen changes before it is taken.
    private IEnumerator Shown(string shot)
    {
        Console.WriteLine($"SHOW {shot}");
        var mark = Path.Combine(ShotsFolder, shot);
        yield return Until(() => File.Exists(mark), "the screenshot " + shot);
    }

    private static void Click(string shot, Vector2 at) => Console.WriteLine($"CLICK {shot} {(int)at.X} {(int)at.Y}");

    /// <summary>
    /// Ends the run but not the caller, which has to stop by itself. After the check of the process
    /// table the engine is already disposed, so Dispose has to bear a second call.
    /// </summary>
    private void Fail(string why)
    {
        failed = true;
        Console.WriteLine("FAILED " + why);
        engine.Dispose();
        App.Quit();
    }

    /// <summary>
    /// Tests the condition before the clock, so one that already holds passes at once, and yields
    /// between tests to let frames run.
    /// </summary>
    private IEnumerator Until(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                Fail("waiting for " + what + "; last: " + engine.Snapshot.State + " " + engine.Snapshot.Detail);
                yield break;
            }
            yield return null;
        }
    }
}
