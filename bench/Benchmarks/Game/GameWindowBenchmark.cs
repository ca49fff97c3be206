using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Chess.Core.Model;
using Data;
using Platform;
using Platform.Raylib;

namespace Benchmarks.Game;

/// <summary>
/// The game scene in its real window (run under Xvfb, DISPLAY set): one frame while a piece slides,
/// each iteration a single frame, so the median and 99th percentile are those of frames. The set-up
/// also reports, on the console: the menu's first frame, the game scene's first frame when the menu
/// opens it, the frames from a press to its highlights being drawn, and the process memory after ten
/// moves with where it sits.
/// </summary>
[Config(typeof(FrameConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 60, iterationCount: 600, invocationCount: 1)]
public class GameWindowBenchmark
{
    private static readonly string[] TenMoves = { "e2e4", "e7e5", "g1f3", "b8c6", "f1c4", "g8f6", "d2d3", "f8c5", "b1c3", "d7d6" };

    private RaylibBackend backend = null!;
    private string dataDir = null!;
    private Host host = null!;
    private GameManager manager = null!;
    private BoardManager board = null!;
    private Tween? slide;
    private bool slideUp;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("Run under Xvfb: xvfb-run -s '-screen 0 1280x1024x24' dotnet run ...");
        dataDir = Directory.CreateTempSubdirectory("bench-game-window-").FullName;
        backend = new RaylibBackend("Chess", openAudio: false);
        host = new Host(backend, new HostOptions { WriteLogToConsole = false, Folders = DataFolders.Resolve("chess-game", dataDir) });
        var setup = new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = 1200 },
        };
        GameSceneBuilder.Register(host, () => setup);
        MenuScene.Register(host, setup.GameData);

        // As a player meets them: the greeting (its bar fills while the game's pictures are made and the
        // engine loads, as the game does), then the match.
        GameSceneBuilder.WarmUpEngine(host.Log);
        var watch = Stopwatch.StartNew();
        host.Start(MenuScene.SCENE_NAME);
        host.Step();
        Console.WriteLine($"// Menu's first frame: {watch.Elapsed.TotalMilliseconds:F0} ms (scene built, drawn and shown)");
        var menuTime = Stopwatch.StartNew();
        var (menuFrames, slowestMenuFrame) = StepWhile(() => menuTime.Elapsed < TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(20));
        Console.WriteLine($"// Greeting for 2 s: {menuFrames} frames, the slowest {slowestMenuFrame:F1} ms");

        host.Scenes.Load(GameSceneBuilder.SCENE_NAME);
        watch.Restart();
        var (gameFrames, _) = StepWhile(() => !Shows("Board"), TimeSpan.FromSeconds(20), paced: false);
        Console.WriteLine($"// Game scene's first frame: {watch.Elapsed.TotalMilliseconds:F0} ms from the menu's request to the board shown ({gameFrames} frame(s))");

        manager = GameObject.FindObjectOfType<GameManager>()!;
        board = GameObject.FindObjectOfType<BoardManager>()!;
        StepUntil(() => manager.GameState == GameStateEnum.SELECT_MOVE, "the new game");

        Console.WriteLine($"// Press to highlights drawn: {PressToHighlightsFrames()} frame(s)");

        foreach (var move in TenMoves)
        {
            var mover = board.ActiveColor;
            manager.HandlePlayerTouch(board.GetSquare(move[..2]));
            manager.HandlePlayerTouch(board.GetSquare(move[2..]));
            StepUntil(() => manager.GameState == GameStateEnum.SELECT_MOVE && board.ActiveColor != mover, move);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine($"// Memory after ten moves: working set {self.WorkingSet64 / 1048576.0:F1} MB, " +
            $"private {self.PrivateMemorySize64 / 1048576.0:F1} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB");
        Console.WriteLine("// " + MemoryBreakdown.Describe());
        Console.WriteLine("// Textures: " + backend.Textures);
    }

    /// <summary>Runs frames while the condition holds; the frames run and the slowest one's time in ms.</summary>
    private (int Frames, double Slowest) StepWhile(Func<bool> condition, TimeSpan limit, bool paced = true)
    {
        var total = Stopwatch.StartNew();
        var frame = new Stopwatch();
        int frames = 0;
        double slowest = 0;
        while (condition())
        {
            if (total.Elapsed > limit) throw new TimeoutException($"still waiting after {limit.TotalSeconds} s");
            frame.Restart();
            host.Step();
            slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
            frames++;
            if (paced) backend.WaitForNextFrame(60);
        }
        return (frames, slowest);
    }

    // The frames after the press's own frame until a move highlight shows on screen.
    private int PressToHighlightsFrames()
    {
        manager.HandlePlayerTouch(board.GetSquare("g1"));
        int frames = 0;
        while (!Shows("MoveHighlight") && frames < 60)
        {
            host.Step();
            frames++;
        }
        manager.HandlePlayerTouch(board.GetSquare("g1"));
        host.Step();
        return frames;
    }

    private bool Shows(string source)
    {
        foreach (ref readonly var c in host.PresentedFrame.Items)
            if (c.Source == source && c.Tint.A > 0f) return true;
        return false;
    }

    private void StepUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("waiting for " + what);
            host.Step();
            backend.WaitForNextFrame(60);
        }
    }

    // A queen slides back and forth over half the board, 0.5 s each way, as a move does.
    [IterationSetup]
    public void KeepSliding()
    {
        if (slide is { IsActive: true }) return;
        var queen = board.GetPiece(board.GetSquare("d1")) ?? board.GetPiece(board.GetSquare("d5"))!;
        slideUp = !slideUp;
        var target = board.GetPiecePosition(new Square(slideUp ? 4 : 0, 3));
        queen.TopSortingOrder();
        slide = Tweens.Move(queen.Transform, target, BoardManager.PIECE_MOVE_TIME_SEC).SetEase(Ease.InOutQuad);
    }

    [Benchmark]
    public void FrameWhileAPieceSlides() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        backend.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    private sealed class FrameConfig : ManualConfig
    {
        public FrameConfig() => AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column());
    }

    private sealed class P99Column : IColumn
    {
        public string Id => "P99";
        public string ColumnName => "P99";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "99th percentile of the frame times";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            return stats == null ? "-" : $"{stats.Percentiles.Percentile(99) / 1e6:F3} ms";
        }
    }
}
