using System.Globalization;
using BenchmarkDotNet.Running;

// BenchmarkDotNet options as usual; "--audio-thread [seconds]" instead runs AudioThreadRun (10 s unless told).
if (args is ["--audio-thread", ..])
{
    return Meadow.App.Benchmarks.AudioThreadRun.Run(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10);
}

BenchmarkSwitcher.FromAssembly(typeof(Meadow.App.Benchmarks.ColdStartBenchmark).Assembly).Run(args);
return 0;
