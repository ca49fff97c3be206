using BenchmarkDotNet.Attributes;
using Chess.Core.Model;
using Platform;
using Platform.Headless;

namespace Benchmarks.Game;

/// <summary>
/// What the engine lines cost the frame loop: a headless frame in which the panel and the bar show five
/// new lines (the most the engine publishes, a few times a second), a frame in which nothing changed,
/// and, off the frame loop, making the five lines of a publication from the engine's info lines.
/// </summary>
[MemoryDiagnoser]
public class EngineLinesPanelBenchmark
{
    private const string FEN = "r1bq1rk1/4bppp/p2p1n2/npp1p3/4P3/2P2N1P/PPBP1PP1/RNBQR1K1 w - - 0 11";
    private static readonly string[] infoLines =
    [
        "info depth 24 seldepth 33 multipv 1 score cp 61 nodes 1 nps 2100000 pv d2d4 d8c7 d4d5 a5c4 b2b3 c4b6 a2a4 c5c4 b3c4 c8d7 a4b5 a6b5",
        "info depth 24 seldepth 30 multipv 2 score cp 17 nodes 1 nps 2100000 pv d2d3 f8e8 b1d2 c8b7 d2f1 h7h6 f1g3 e7f8 d3d4 c5d4 c3d4 e5d4",
        "info depth 24 seldepth 31 multipv 3 score cp 5 nodes 1 nps 2100000 pv a2a4 c8d7 d2d3 d8c7 b1d2 f8c8 a4b5 a6b5 d2f1 c5c4 f1e3 c4d3",
        "info depth 24 seldepth 29 multipv 4 score cp -6 nodes 1 nps 2100000 pv a2a3 c5c4 a3a4 c8e6 a4b5 a6b5 d2d4 c4d3 c2d3 d8b6 b1d2 f8c8",
        "info depth 24 seldepth 30 multipv 5 score cp -22 nodes 1 nps 2100000 pv e1e2 d6d5 e4d5 e5e4 f3d4 d8d5 b2b3 a5c6 d4c6 d5c6 c1b2 e7d6",
    ];

    private HeadlessGame game = null!;
    private EngineLinesPanel panel = null!;
    private EvalBar bar = null!;
    private GameRecord position = null!;
    private SearchInfo[] infos = null!;
    private AnalysisSnapshot[] snapshots = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        GameRecord.TryFromFen(FEN, out position, out _);
        infos = infoLines.Select(l => SearchInfo.TryParse(l, out var info) ? info : throw new InvalidOperationException(l)).ToArray();
        // Two publications that differ, so every shown one changes the texts.
        snapshots = [Snapshot(1, 0), Snapshot(2, 13)];
        game = new HeadlessGame(1280, 800);
        game.StartWith(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            canvas.ReferenceSize = new System.Numerics.Vector2(1280, 800);
            panel = EngineLinesPanel.Build(canvas.Transform, SceneArt.Shared.Pictures);
            bar = EvalBar.Build(canvas.Transform);
        });
        game.RunFrames(1);
        panel.Arrange(new RectF(830, 150, 390, 320), 92);
        bar.Arrange(new RectF(780, 30, 24, 736));
        game.RunFrames(2);
    }

    private AnalysisSnapshot Snapshot(long version, int shift)
    {
        var lines = infos.Select(i => EngineLine.From(i with { Centipawns = i.Centipawns + shift }, position)!).ToList();
        return new AnalysisSnapshot(version, AnalysisState.Searching, FEN, 5, lines, "Stockfish 15.1", "", 0);
    }

    [Benchmark]
    public void FrameWithFiveNewLines()
    {
        var now = snapshots[next++ % 2] with { Version = next };
        panel.Show(now);
        bar.Show(now.Best!.Eval);
        game.RunFrames(1);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutChange() => game.RunFrames(1);

    [Benchmark]
    public int MakeFiveLinesFromInfo()
    {
        int moves = 0;
        foreach (var info in infos) moves += EngineLine.From(info, position)!.SanMoves.Count;
        return moves;
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
