/*
 * Times hints and the analysis of one game, then prints the results to the console. Each round
 * makes a new engine and asks it twice: the first time includes the engine's start, the second
 * finds it running. The asked positions come from replaying GAME, and the same game is then
 * analysed on an engine of its own. All asynchronous calls are waited for in place, so nothing
 * overlaps within a measurement.
 */
using System.Diagnostics;
using System.Globalization;
using Chess.Core.Model;
using Chess.Stockfish.Glue;

namespace Benchmarks.Engine;

/// <summary>
/// --hint-times [N]: how long a hint takes from the ask to the move, on a fresh full-strength engine
/// (its start included) and on a running one, N times each; and how long the analysis of one game takes.
/// </summary>
public static class HintAndAnalysisTimes
{
    public const string RUN = "--hint-times";

    // A quiet game of 40 half-moves, for the analysis.
    private const string GAME = "d2d4 g8f6 c2c4 e7e6 g1f3 d7d5 b1c3 f8e7 c1f4 e8g8 e2e3 c7c5 d4c5 e7c5 a2a3 b8c6 "
        + "d1c2 d8a5 a1d1 f8d8 f1e2 c5e7 e1g1 d5c4 e2c4 a7a6 f3g5 h7h6 g5e4 f6e4 c3e4 c8d7 c4e2 d7e8 d1d8 a8d8 f1d1 d8d1 c2d1 a5d8";

    public static int Run(string[] args)
    {
        var at = Array.IndexOf(args, RUN);
        // NumberStyles.None takes digits only, so "-5", a word or a missing argument all give 10
        // rounds.
        var times = at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 10;
        var positions = Positions();
        var cold = new List<double>();
        var warm = new List<double>();
        for (var i = 0; i < times; i++)
        {
            using var engine = new FullStrengthEngine(new EngineGlueSettings());
            cold.Add(HintMillis(engine, positions[i % positions.Count]));
            // Seven half-moves further on, so the second ask is not a repeat of the first. The 40
            // positions wrap round: in round i = 33 the index is 40 % 40 = 0.
            warm.Add(HintMillis(engine, positions[(i + 7) % positions.Count]));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Hint, asked to answer within {HintController.ANSWER_TIME.TotalMilliseconds:0} ms ({times} times each):"));
        Print("fresh engine (started by the ask)", cold);
        Print("running engine", warm);

        using (var engine = new FullStrengthEngine(new EngineGlueSettings()))
        {
            var record = GameRecord.NewGame();
            foreach (var move in GAME.Split(' '))
            {
                record.Apply(move);
            }
            var analysis = new GameAnalysis(record);
            var clock = Stopwatch.StartNew();
            analysis.RunAsync(engine.EvaluateAsync, CancellationToken.None).GetAwaiter().GetResult();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Analysis of a game of {record.Moves.Count} half-moves at depth {GameAnalysis.DEPTH}: {clock.Elapsed.TotalSeconds:0.0} s "
                + $"({clock.Elapsed.TotalMilliseconds / analysis.Positions:0} ms a position, {analysis.Done} of {analysis.Positions} evaluated)"));
        }
        return 0;
    }

    /// <summary>
    /// A null or empty answer throws and ends the run, so a failed hint never enters the lists as a
    /// fast time.
    /// </summary>
    private static double HintMillis(FullStrengthEngine engine, string fen)
    {
        var clock = Stopwatch.StartNew();
        var move = engine.BestMoveAsync(fen, HintController.ANSWER_TIME).GetAwaiter().GetResult();
        if (string.IsNullOrEmpty(move))
        {
            throw new InvalidOperationException("No hint in " + fen);
        }
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The FEN is taken after each half-move, so index 0 is the position after d2d4 and the
    /// starting position is not among them.
    /// </summary>
    private static List<string> Positions()
    {
        var record = GameRecord.NewGame();
        var fens = new List<string>();
        foreach (var move in GAME.Split(' '))
        {
            record.Apply(move);
            fens.Add(record.Fen);
        }
        return fens;
    }

    /// <summary>
    /// Needs at least one value. With an even count the median is the upper of the two middle
    /// values: of ten, the sixth.
    /// </summary>
    private static void Print(string what, List<double> millis)
    {
        var sorted = millis.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-34} median {sorted[sorted.Count / 2]:0} ms, longest {sorted[^1]:0} ms"));
    }
}
