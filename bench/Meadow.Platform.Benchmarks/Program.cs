using BenchmarkDotNet.Running;

// Runs the asset-bundle benchmarks; pass BenchmarkDotNet options, e.g. --filter '*Xor*' (or --job dry to smoke-test).
// Targets: the manager's download within 20 % of a bare HttpClient loop at the same concurrency; the transform
// stream under 10 % over a plain file stream at 80 KiB reads; manifest parse and verify for 20,000 bundles.
BenchmarkSwitcher.FromAssembly(typeof(Meadow.Platform.Benchmarks.DownloadBenchmark).Assembly).Run(args);
return 0;
