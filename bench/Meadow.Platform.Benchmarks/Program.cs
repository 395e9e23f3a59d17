using System.Diagnostics;
using BenchmarkDotNet.Running;

// Runs the asset-bundle benchmarks; pass BenchmarkDotNet options, e.g. --filter '*Xor*' (or --job dry to smoke-test).
// Targets: the manager's download within 20 % of a bare HttpClient loop at the same concurrency; the transform
// stream under 10 % over a plain file stream at 80 KiB reads; manifest parse and verify for 20,000 bundles.
// "--quick-download" times three rounds of each download method without BenchmarkDotNet.
if (args is ["--quick-download"])
{
    var bench = new Meadow.Platform.Benchmarks.DownloadBenchmark();
    bench.Setup();
    try
    {
        for (int round = 0; round < 3; round++)
        {
            var watch = Stopwatch.StartNew();
            bench.BareHttpClient().GetAwaiter().GetResult();
            TimeSpan bare = watch.Elapsed;
            watch.Restart();
            bench.Manager();
            Console.WriteLine($"bare {bare.TotalMilliseconds:0} ms, manager {watch.Elapsed.TotalMilliseconds:0} ms ({bench.LastPhases})");
            bench.IterationCleanup();
        }
    }
    finally
    {
        bench.Cleanup();
    }

    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(Meadow.Platform.Benchmarks.DownloadBenchmark).Assembly).Run(args);
return 0;
