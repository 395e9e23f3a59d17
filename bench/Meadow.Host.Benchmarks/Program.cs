using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Meadow.Host.Benchmarks -- --filter '*'
return BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args) is null ? 1 : 0;
