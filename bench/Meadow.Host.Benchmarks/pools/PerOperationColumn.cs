using BenchmarkDotNet.Configs;

namespace Meadow.Host.Benchmarks.pools;

/// <summary>Mean divided by the operations one invocation does (2N: N gets and N takes), since N is a parameter.</summary>
public static class PerOperationColumn
{
    /// <summary>Adds the column to a benchmark class: <c>[Config(typeof(PerOperationColumn.Config))]</c>.</summary>
    public sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new MeanPerColumn("op", "Mean time per Get or Take (Mean / 2N)", MeanPerColumn.Parameter("N", 2.0)));
    }
}
