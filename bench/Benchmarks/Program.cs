using BenchmarkDotNet.Running;
using Benchmarks.Game;

// Pick benchmarks with --filter, e.g. --filter '*Board*'.
// --game-window-figures runs only the game window benchmark's set-up (first frames, memory after ten
// moves) in this process, for a quick look without the benchmark's builds and iterations.
if (args.Contains("--floor")) return Benchmarks.Figures.FloorWindow.Run();
if (args.Contains("--figures")) return Benchmarks.Figures.FiguresBenchmark.Run(args);
if (args.Contains("--game-window-figures"))
{
    var bench = new GameWindowBenchmark();
    bench.Setup();
    bench.Cleanup();
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
