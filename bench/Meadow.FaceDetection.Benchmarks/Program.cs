using BenchmarkDotNet.Running;

// Face detection against the comparison library's own cascade detector, same frame and cascade, one thread.
// Needs the models of scripts/setup.sh and, for the comparison's native library, Debian libgtk-3-0:
//   sudo apt-get install -y libgtk-3-0
//   dotnet run -c Release --project bench/Meadow.FaceDetection.Benchmarks -- --filter '*'
// (add --job short for a brief run).
BenchmarkSwitcher.FromAssembly(typeof(Meadow.FaceDetection.Benchmarks.CascadeBenchmark).Assembly).Run(args);
