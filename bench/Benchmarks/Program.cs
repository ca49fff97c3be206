using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, e.g. --filter '*Board*'.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
