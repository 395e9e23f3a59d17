using BenchmarkDotNet.Configs;

namespace Meadow.Host.Benchmarks.framework;

/// <summary>Mean divided by an integer parameter (listeners per send, paths per sweep).</summary>
public static class PerItemColumn
{
    /// <summary>Adds the per-listener column.</summary>
    public sealed class PerListener : ManualConfig
    {
        public PerListener() => AddColumn(new MeanPerColumn("Listeners", "Mean time per Listeners (Mean / Listeners)", MeanPerColumn.Parameter("Listeners")));
    }

    /// <summary>Adds the per-path column.</summary>
    public sealed class PerPath : ManualConfig
    {
        public PerPath() => AddColumn(new MeanPerColumn("Paths", "Mean time per Paths (Mean / Paths)", MeanPerColumn.Parameter("Paths")));
    }
}
