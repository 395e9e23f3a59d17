using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Meadow.App.Benchmarks.ColdStartBenchmark).Assembly).Run(args);
