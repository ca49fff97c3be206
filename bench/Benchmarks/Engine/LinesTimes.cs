using System.Diagnostics;
using System.Globalization;
using Chess.Core.Model;
using Chess.Stockfish.Glue;

namespace Benchmarks.Engine;

/// <summary>
/// --lines-times [N]: how long the analysis engine takes from Start to its first lines (goal: 300 ms):
/// on a fresh engine (the process's start included), on one warmed just before, on a warm one after Stop, and on a new position
/// while it searches another, N times each, for one line and for three; with the machine's default
/// threads and hash, as the analysis board uses them.
/// </summary>
public static class LinesTimes
{
    public const string RUN = "--lines-times";
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        var at = Array.IndexOf(args, RUN);
        var times = at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 10;
        var resources = EngineResources.ForMachine();
        var positions = Positions();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"From Start to the first lines, {resources.Threads} threads and {resources.HashMegabytes} MB ({times} times each):"));
        foreach (var lines in new[] { 1, 3 })
        {
            var prepared = new List<double>();
            for (var i = 0; i < times; i++)
            {
                using var engine = new AnalysisEngine(new EngineGlueSettings(), resources);
                engine.Warm();
                var clock = Stopwatch.StartNew();
                while (engine.ProcessId is null && clock.Elapsed < patience) Thread.Sleep(5);
                // Warmed as the analysis opens; the player's first position comes a moment later.
                Thread.Sleep(200);
                prepared.Add(FirstLines(engine, positions[(i + 3) % positions.Count], lines));
            }
            var fresh = new List<double>();
            var warm = new List<double>();
            var switched = new List<double>();
            var ended = new List<double>();
            for (var i = 0; i < times; i++)
            {
                using var engine = new AnalysisEngine(new EngineGlueSettings(), resources);
                fresh.Add(FirstLines(engine, positions[i % positions.Count], lines));
                engine.Stop();
                Wait(engine, s => s.State == AnalysisState.Stopped);
                warm.Add(FirstLines(engine, positions[(i + 5) % positions.Count], lines));
                // Searching for a second now, then another position.
                Thread.Sleep(1000);
                switched.Add(FirstLines(engine, positions[(i + 11) % positions.Count], lines));
                // Leaving the analysis while it searches: Dispose returns once the process has gone.
                Thread.Sleep(500);
                var clock = Stopwatch.StartNew();
                engine.Dispose();
                ended.Add(clock.Elapsed.TotalMilliseconds);
            }
            Print(lines + (lines == 1 ? " line, fresh engine" : " lines, fresh engine"), fresh);
            Print(lines + (lines == 1 ? " line, engine warmed first" : " lines, engine warmed first"), prepared);
            Print(lines + (lines == 1 ? " line, warm engine" : " lines, warm engine"), warm);
            Print(lines + (lines == 1 ? " line, while searching another" : " lines, while searching another"), switched);
            Print("Dispose while searching " + lines + (lines == 1 ? " line" : " lines"), ended);
        }
        return 0;
    }

    private static double FirstLines(AnalysisEngine engine, (string Fen, string[] Moves) position, int lines)
    {
        var clock = Stopwatch.StartNew();
        engine.Start(position.Fen, position.Moves, lines);
        var target = Played(position);
        Wait(engine, s => s.Fen == target && s.Lines.Count >= lines);
        return clock.Elapsed.TotalMilliseconds;
    }

    private static void Wait(AnalysisEngine engine, Func<AnalysisSnapshot, bool> wanted)
    {
        var clock = Stopwatch.StartNew();
        // Polled finely, so the wait adds next to nothing to the figure.
        while (!wanted(engine.Snapshot))
        {
            if (clock.Elapsed > patience) throw new TimeoutException("No lines: " + engine.Snapshot);
            Thread.Sleep(1);
        }
    }

    // Positions of a game, as the board hands them: the start and the moves up to there.
    private static List<(string Fen, string[] Moves)> Positions()
    {
        var moves = "e2e4 c7c5 g1f3 d7d6 d2d4 c5d4 f3d4 g8f6 b1c3 a7a6 c1e3 e7e5 d4b3 c8e6 f2f3 f8e7 d1d2 e8g8 e1c1 b8d7 g2g4 b7b5 g4g5 b5b4".Split(' ');
        var start = FENUtils.StartPosFen(PieceColor.White);
        return Enumerable.Range(4, moves.Length - 4).Select(k => (start, moves[..k])).ToList();
    }

    private static string Played((string Fen, string[] Moves) position)
    {
        GameRecord.TryFromFen(position.Fen, out var game, out _);
        foreach (var move in position.Moves) game.Apply(move);
        return game.Fen;
    }

    private static void Print(string what, List<double> millis)
    {
        var sorted = millis.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-38} median {sorted[sorted.Count / 2]:0} ms, longest {sorted[^1]:0} ms"));
    }
}
