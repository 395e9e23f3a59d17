using System.Diagnostics;
using BenchmarkDotNet.Running;

// Runs the asset-bundle benchmarks; pass BenchmarkDotNet options, e.g. --filter '*Xor*' (or --job dry to smoke-test).
// Targets: the manager's download within 20 % of a bare HttpClient loop at the same concurrency; the transform
// stream under 10 % over a plain file stream at 80 KiB reads; manifest parse and verify for 20,000 bundles.
// "--quick-download [rounds]" times each download method in turn without BenchmarkDotNet (3 rounds unless told;
// the medians leave out the first, which pays for start-up). Run it from a folder without much in it: the
// content server watches its working folder for changes.
if (args is ["--quick-download", ..])
{
    int rounds = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 3;
    var bench = new Meadow.Platform.Benchmarks.DownloadBenchmark();
    bench.Setup();
    var bareTimes = new List<double>();
    var managerTimes = new List<double>();
    try
    {
        for (int round = 0; round < rounds; round++)
        {
            // Every other round the manager goes first, so neither always meets the other's disk write-back.
            TimeSpan bare = TimeSpan.Zero;
            TimeSpan manager = TimeSpan.Zero;
            for (int turn = 0; turn < 2; turn++)
            {
                var watch = Stopwatch.StartNew();
                if ((turn + round) % 2 == 0)
                {
                    bench.BareHttpClient().GetAwaiter().GetResult();
                    bare = watch.Elapsed;
                }
                else
                {
                    bench.Manager();
                    manager = watch.Elapsed;
                }

                bench.IterationCleanup();
            }

            Console.WriteLine($"bare {bare.TotalMilliseconds:0} ms, manager {manager.TotalMilliseconds:0} ms ({bench.LastPhases})");
            if (round > 0 || rounds == 1)
            {
                bareTimes.Add(bare.TotalMilliseconds);
                managerTimes.Add(manager.TotalMilliseconds);
            }
        }
    }
    finally
    {
        bench.Cleanup();
    }

    double bareMedian = Median(bareTimes);
    double managerMedian = Median(managerTimes);
    Console.WriteLine($"median after the first round: bare {bareMedian:0} ms, manager {managerMedian:0} ms, ratio {managerMedian / bareMedian:0.00}");
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(Meadow.Platform.Benchmarks.DownloadBenchmark).Assembly).Run(args);
return 0;

static double Median(List<double> values)
{
    values.Sort();
    return values.Count == 0 ? 0 : values.Count % 2 == 1 ? values[values.Count / 2] : (values[(values.Count / 2) - 1] + values[values.Count / 2]) / 2;
}
