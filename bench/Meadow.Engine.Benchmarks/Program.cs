using BenchmarkDotNet.Running;

// Runs the engine's benchmarks; pass BenchmarkDotNet options, e.g. --filter '*' --job short (or --job dry to smoke-test).
BenchmarkSwitcher.FromAssembly(typeof(Meadow.Engine.Benchmarks.FrameBenchmark).Assembly).Run(args);
return 0;
