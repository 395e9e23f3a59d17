using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Halvren.RectanglePacking;

namespace Meadow.Host.Benchmarks.atlas;

/// <summary>
/// Packs 10,000 random rectangles (sides 4 to 36) into 4096 boxes with padding 1, sorted widest first, on a warm
/// packer (Reset between invocations returns everything to the shared free lists, so steady state allocates only
/// what the free lists have not seen yet). The ns/rect column is Mean / 10,000.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class RectanglePackerBenchmarks
{
    public const int Count = 10_000;

    private readonly int[] _widths = new int[Count];
    private readonly int[] _heights = new int[Count];
    private RectanglePacker _packer = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        for (int i = 0; i < Count; i++)
        {
            _widths[i] = random.Next(4, 37);
            _heights[i] = random.Next(4, 37);
        }

        _packer = new RectanglePacker(4096, 4096, 1);
        Pack();
    }

    [Benchmark]
    public int Pack()
    {
        _packer.Reset(4096, 4096, 1);
        for (int i = 0; i < Count; i++)
        {
            _packer.InsertRectangle(_widths[i], _heights[i], i);
        }

        return _packer.PackRectangles(true);
    }

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new PerRectColumn());
    }

    private sealed class PerRectColumn : IColumn
    {
        public string Id => nameof(PerRectColumn);

        public string ColumnName => "ns/rect";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Statistics;

        public int PriorityInCategory => 10;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Mean time per packed rectangle (Mean / 10,000)";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            double? mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            return mean is null ? "-" : (mean.Value / Count).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
