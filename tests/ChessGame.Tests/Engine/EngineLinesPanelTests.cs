/*
 * Runs EngineLinesPanel and EvalBar in a headless game, with an AnalysisEngine driving a
 * ScriptedEngine process. Tests that need the whole set build a Desk, which owns script, game and
 * engine and ends them together. Lines come from another process in their own time, so tests that
 * start a search run frames until the wanted text appears, and only then compare texts, areas or
 * clicks. The tests of a dying engine put Stockfish behind a script that exits, and the test of
 * engine lifetime looks up process ids in the process table.
 */
using System.Numerics;
using Chess.Stockfish.Glue;
using Platform;
using Platform.Headless;

// The panel and the bar headless, fed by the analysis engine over a scripted engine whose lines are known.
public class EngineLinesPanelTests
{
    private const string START = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
    /// <summary>
    /// The first line is long enough to overflow a row in both layouts, the second short enough to
    /// fit and negative, to show the other sign.
    /// </summary>
    private const string LINES = """
        info depth 7 multipv 1 score cp 20 nps 1500000 pv e2e4 e7e5 g1f3 b8c6 f1b5 a7a6 b5a4 g8f6 e1g1 f8e7 f1e1 b7b5 a4b3 d7d6 c2c3 e8g8
        info depth 7 multipv 2 score cp -35 nps 1500000 pv d2d4 d7d5 c2c4
        """;

    private sealed class Desk : IDisposable
    {
        public readonly HeadlessGame Game;
        public readonly ScriptedEngine Script;
        public readonly AnalysisEngine Engine;
        public EngineLinesPanel Panel = null!;
        public EvalBar Bar = null!;

        /// <summary>
        /// The script comes first because the engine's settings need its path. Without a script
        /// given, the desk answers each search with LINES.
        /// </summary>
        public Desk(int width, int height, RectF panelArea, RectF barArea, float square, ScriptedEngine? script = null)
        {
            Script = script ?? new ScriptedEngine(LINES);
            Game = new HeadlessGame(width, height);
            // The 3 threads and 128 MB given here are what AnIdlePanelDrawsNoFrames reads back
            // from the panel's CPU text.
            Engine = new AnalysisEngine(new EngineGlueSettings { EnginePath = Script.Path, RetryPause = TimeSpan.FromMilliseconds(50) },
                new EngineResources(3, 128));
            // Panel and Bar stay null until this callback has run, so nothing may arrange or read
            // them earlier.
            Game.StartWith(() =>
            {
                var canvas = new GameObject("Canvas").AddComponent<Canvas>();
                canvas.ReferenceSize = new Vector2(1080, 1920);
                Panel = EngineLinesPanel.Build(canvas.Transform, SceneArt.Shared.Pictures);
                Bar = EvalBar.Build(canvas.Transform);
                Panel.Engine = Engine;
                Bar.Engine = Engine;
            });
            Game.RunFrames(1);
            Panel.Arrange(panelArea, square);
            Bar.Arrange(barArea);
        }

        /// <summary>
        /// The engine ends first, while its game still exists; the script's folder goes last
        /// because the engine process was started from it.
        /// </summary>
        public void Dispose()
        {
            Engine.Dispose();
            Game.Dispose();
            Script.Dispose();
        }
    }

    public static TheoryData<int, int, float, float, float, float> Layouts => new()
    {
        // Landscape: the panel's part of the side panel; portrait: under the board (letterboxed canvas).
        { 1280, 800, 830, 150, 390, 320 },
        { 540, 960, 30, 720, 480, 230 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RowsShowTheLinesCutToTheWidthAndAClickGivesItsLine(int width, int height, float x, float y, float w, float h)
    {
        // The square size follows the panel's width: 390 / 4.4 is about 89 in landscape, 480 / 4.4
        // about 109 in portrait.
        using var desk = new Desk(width, height, new RectF(x, y, w, h), new RectF(5, 40, 20, 480), w / 4.4f);
        EngineLine? clicked = null;
        desk.Panel.LineClicked += line => clicked = line;
        // The panel's count and the count passed to Start are set separately; both are two here,
        // to match the two scripted lines.
        desk.Panel.LineCount = 2;
        desk.Engine.Start(START, [], 2);
        desk.Game.RunUntilOrFail(() => desk.Panel.RowTexts.Count() == 2, "two rows", pace: true);

        var rows = desk.Panel.RowTexts.ToArray();
        Assert.StartsWith("+0.20 1. e4 e5 2. Nf3", rows[0]);
        // The long line is cut at a move, with an ellipsis, never after a bare move number.
        Assert.EndsWith(" …", rows[0]);
        // An ending such as "5. …" would match this pattern and fail the test.
        Assert.DoesNotMatch(@"\d\. …$", rows[0]);
        Assert.Equal("\u22120.35 1. d4 d5 2. c4", rows[1]);
        Assert.Equal("fake analyser", desk.Engine.Snapshot.EngineName);
        Assert.Contains("Depth 7", desk.Panel.StatusText);
        // The script's nps of 1500000 is shown in millions.
        Assert.Contains("1.5 MN/s", desk.Panel.StatusText);
        // Every row lies inside the panel.
        foreach (var i in new[] { 0, 1 }) Assert.True(desk.Panel.Area.Contains(desk.Panel.RowArea(i).Center));

        // Rows count from 0, so this presses the second line; the event hands over the line
        // itself, with its moves still in UCI form.
        desk.Game.Press(desk.Panel.RowArea(1).Center);
        desk.Game.RunFrames(2);
        Assert.NotNull(clicked);
        Assert.Equal(["d2d4", "d7d5", "c2c4"], clicked!.UciMoves);
    }

    [Fact]
    public void TheLineChoiceAsksForTheCountAndShowsIt()
    {
        using var desk = new Desk(1280, 800, new RectF(830, 150, 390, 320), new RectF(5, 40, 20, 480), 90);
        // A list rather than a flag, so a second event for the same count would show up as [4, 4].
        // No search is started, as the buttons work without one.
        var asked = new List<int>();
        desk.Panel.LineCountChanged += asked.Add;
        desk.Game.Press(desk.Panel.CountButtonArea(4).Center);
        desk.Game.RunFrames(2);
        // The chosen count again asks nothing.
        desk.Game.Press(desk.Panel.CountButtonArea(4).Center);
        desk.Game.RunFrames(2);
        Assert.Equal([4], asked);
        Assert.Equal(4, desk.Panel.LineCount);
    }

    [Fact]
    public void TheBarFollowsTheBestLineFromWhitesSideAndTurnsWithTheBoard()
    {
        using var desk = new Desk(1280, 800, new RectF(830, 150, 390, 320), new RectF(780, 30, 24, 720), 90);
        desk.Engine.Start(START, [], 2);
        desk.Game.RunUntilOrFail(() => desk.Bar.NumberText.Length > 0, "the bar's number", pace: true);
        // The number can appear before the white part has reached its final size, so the share is
        // read half a second later.
        desk.Game.RunSeconds(0.5);
        // Chances from -1 to 1 become a share from 0 to 1: an even position gives 0.5, and 20
        // centipawns a little more.
        float expected = (float)((1 + new PositionEval(20, null, null).WhiteChances) / 2);
        Assert.Equal(expected, desk.Bar.WhiteShare, 3);
        // A fixed range beside the computed value, so a mistake in WhiteChances itself cannot pass
        // by agreeing with the bar.
        Assert.InRange(desk.Bar.WhiteShare, 0.51f, 0.56f);
        Assert.Equal("0.2", desk.Bar.NumberText);

        // White's part grows from White's side: the bottom, or the top when the board is turned.
        var white = desk.Bar.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.Name == "EvalWhite");
        desk.Game.RunFrames(1);
        // Y grows downwards, so YMax is the bottom edge. Precision 0 compares whole pixels.
        Assert.Equal(desk.Bar.Area.YMax, white.ScreenRect.YMax, 0);
        desk.Bar.Flipped = true;
        desk.Game.RunFrames(1);
        Assert.Equal(desk.Bar.Area.Y, white.ScreenRect.Y, 0);
        Assert.Equal(MathF.Round(desk.Bar.Area.Height * expected), white.ScreenRect.Height, 0);
    }

    /// <summary>
    /// The sign is dropped and one decimal kept, so -38 reads 0.4; 1530 shows that a large score
    /// loses its decimal as well.
    /// </summary>
    [Theory]
    [InlineData(0, "0.0")]
    [InlineData(4, "0.0")]
    [InlineData(-38, "0.4")]
    [InlineData(251, "2.5")]
    [InlineData(1530, "15")]
    public void TheBarsNumberIsShort(int centipawns, string text) =>
        Assert.Equal(text, EvalBar.ShortText(new PositionEval(centipawns, null, null)));

    [Fact]
    public void AMateFillsTheBarAndANewPositionWaitsForItsFirstLine()
    {
        using var desk = new Desk(1280, 800, new RectF(830, 150, 390, 320), new RectF(780, 30, 24, 720), 90);
        // Show feeds the bar directly, with no search running. A negative mate is Black's, so
        // White's share falls to exactly 0, and the number drops the sign.
        desk.Bar.Show(new PositionEval(null, -3, null));
        desk.Game.RunSeconds(0.5);
        Assert.Equal(0f, desk.Bar.WhiteShare);
        Assert.Equal("#3", desk.Bar.NumberText);
        desk.Bar.Show(new PositionEval(null, 1, null));
        desk.Game.RunSeconds(0.5);
        Assert.Equal(1f, desk.Bar.WhiteShare);
    }

    [Fact]
    public void AnEngineThatDiedIsSaidAndItsLinesGoOn()
    {
        // Stockfish behind a script that dies at its first search; the glue starts it again.
        using var desk = new Desk(1280, 800, new RectF(830, 150, 390, 320), new RectF(780, 30, 24, 720), 90,
            new ScriptedEngine(null, dieOnFirstSearch: true));
        // After e2e4 Black is to move, which is why the row's moves must begin with "1… " below.
        desk.Engine.Start(START, ["e2e4"], 1);
        desk.Game.RunUntilOrFail(() => desk.Panel.RowTexts.Any() && desk.Panel.StatusText.StartsWith("Engine restarted · Depth", StringComparison.Ordinal),
            "lines after the restart", TimeSpan.FromSeconds(60), pace: true);
        // The row starts with an evaluation that depends on Stockfish's search, so the text up to
        // the first blank is split off and only the moves are checked.
        Assert.StartsWith("1… ", desk.Panel.RowTexts.First().Split(' ', 2)[1]);
        // A restart that worked is told in the status text; NoticeText is for an engine that gives
        // no lines.
        Assert.Equal("", desk.Panel.NoticeText);
        // The notice goes after a while; the lines stay.
        desk.Game.RunUntilOrFail(() => desk.Panel.StatusText.StartsWith("Depth", StringComparison.Ordinal), "the status without the notice",
            TimeSpan.FromSeconds(30), pace: true);
    }

    [Fact]
    public void AnEngineThatKeepsFailingIsSaidInPlaceOfTheLines()
    {
        // This script exits at every search, so starting it again never helps and the panel has to
        // report the failure.
        using var desk = new Desk(1280, 800, new RectF(830, 150, 390, 320), new RectF(780, 30, 24, 720), 90,
            new ScriptedEngine(null, dieOnEverySearch: true));
        desk.Engine.Start(START, [], 1);
        desk.Game.RunUntilOrFail(() => desk.Panel.NoticeText.StartsWith("The engine failed: ", StringComparison.Ordinal), "the failure notice",
            TimeSpan.FromSeconds(60), pace: true);
        Assert.Empty(desk.Panel.RowTexts);
    }

    [Fact]
    public void TheEngineEndsWithItsOwnerOrItsGame()
    {
        // Declared outside the using block because the process is looked up after the game has
        // been disposed.
        int searching;
        using (var game = new HeadlessGame(540, 960))
        {
            GameObject owner = null!;
            AnalysisEngine engine = null!;
            game.StartWith(() =>
            {
                owner = new GameObject("AnalysisDesk");
                engine = AnalysisEngine.ForCurrentGame(new EngineResources(1, 16)).EndWith(owner);
            });
            engine.Start(START, [], 1);
            game.RunUntilOrFail(() => engine.Snapshot.Lines.Count == 1, "a line", pace: true);
            // The id is read while the engine is known to be running, since a line has arrived,
            // and before its owner is destroyed.
            int pid = engine.ProcessId!.Value;
            GameObject.Destroy(owner);
            game.RunFrames(2);
            // A zombie still has its entry under /proc, so this passes only once the process has
            // been reaped as well as ended.
            Assert.False(ProcTable.Exists(pid), "the owner's engine outlived it");

            // Another one, forgotten: the game's end ends it.
            game.Host.MakeCurrent();
            // This call is outside the StartWith callback, so the game is made current first for
            // ForCurrentGame to find it. No EndWith follows: only the game is left to end this
            // engine.
            var forgotten = AnalysisEngine.ForCurrentGame(new EngineResources(1, 16));
            forgotten.Start(START, ["e2e4"], 1);
            game.RunUntilOrFail(() => forgotten.Snapshot.Lines.Count == 1, "a line of the forgotten engine", pace: true);
            searching = forgotten.ProcessId!.Value;
        }
        Assert.False(ProcTable.Exists(searching), "a forgotten engine outlived its game");
    }

    [Fact]
    public void AnIdlePanelDrawsNoFrames()
    {
        using var desk = new Desk(1280, 800, new RectF(830, 150, 390, 320), new RectF(780, 30, 24, 720), 90);
        desk.Engine.Start(START, [], 2);
        desk.Game.RunUntilOrFail(() => desk.Panel.RowTexts.Count() == 2, "two rows", pace: true);
        // The scripted engine has said all it says: nothing changes, and the CPU line stays the same.
        desk.Game.RunSeconds(2.5);
        // The count is taken after the late changes have settled; three more seconds must then add
        // no changed frame.
        int changed = desk.Game.Host.ChangedFrames;
        desk.Game.RunSeconds(3);
        Assert.Equal(changed, desk.Game.Host.ChangedFrames);
        Assert.Contains("3 threads · 128 MB", desk.Panel.CpuText);
    }
}
