using BenchmarkDotNet.Running;
using Benchmarks.Game;
using Benchmarks.Ladder;

// Pick benchmarks with --filter, e.g. --filter '*Board*'.
// --game-window-figures runs only the game window benchmark's set-up (first frames, memory after ten
// moves) in this process, for a quick look without the benchmark's builds and iterations.
// --figures measures the game from outside against a bare window (the floor; --floor runs it).
if (args.Contains("--floor")) return Benchmarks.Figures.FloorWindow.Run(args);
if (args.Contains("--figures")) return Benchmarks.Figures.FiguresBenchmark.Run(args);
// --ads-memory [COUNT] shows and closes full-screen ads in the window and prints the memory after each.
if (args.Contains("--ads-memory")) return Benchmarks.Figures.AdsMemory.Run(args);
// --window-soak [MINUTES] plays computer-against-computer games in the window with ads on, memory after each.
if (args.Contains("--window-soak")) return Benchmarks.Figures.WindowSoak.Run(args);
// --fuzz [INPUTS] feeds the readers of outside input random and mutated inputs (see Fuzz/FuzzRun).
if (args.Contains(Benchmarks.Fuzz.FuzzRun.RUN)) return Benchmarks.Fuzz.FuzzRun.Run(args);
// --ladder plays the computer levels against each other (see Ladder).
if (args.Contains(Ladder.GAME))
{
    return Ladder.PlayOne(args);
}
if (args.Contains(Ladder.RUN))
{
    return Ladder.Run(args);
}
// --hint-times [N] times a hint on a fresh and on a running engine, and one game's analysis.
if (args.Contains(Benchmarks.Engine.HintAndAnalysisTimes.RUN))
{
    return Benchmarks.Engine.HintAndAnalysisTimes.Run(args);
}
// --lines-times [N] times the analysis engine from Start to its first lines, fresh, warm and switched.
if (args.Contains(Benchmarks.Engine.LinesTimes.RUN)) return Benchmarks.Engine.LinesTimes.Run(args);
// --pgn-index [--sizes 10,50] indexes large PGN files as the game does, beside pgn-extract.
if (args.Contains(Benchmarks.Documents.PgnIndexFigures.ONE)) return Benchmarks.Documents.PgnIndexFigures.RunOne(args);
if (args.Contains(Benchmarks.Documents.PgnIndexFigures.RUN)) return Benchmarks.Documents.PgnIndexFigures.Run(args);
if (args.Contains("--game-window-figures"))
{
    var bench = new GameWindowBenchmark();
    bench.Setup();
    bench.Cleanup();
    return 0;
}
// --headless-soak N plays N computer-against-computer games headless and prints the memory after each.
var soak = Array.IndexOf(args, "--headless-soak");
if (soak >= 0)
{
    HeadlessSoak.Run(soak + 1 < args.Length ? int.Parse(args[soak + 1], System.Globalization.CultureInfo.InvariantCulture) : 100, Console.Out);
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
