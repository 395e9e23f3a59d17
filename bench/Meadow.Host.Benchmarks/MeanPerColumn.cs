using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Meadow.Host.Benchmarks;

/// <summary>
/// The mean divided by how many operations one invocation does ("ns/op", "ns/rect", ...), for benchmarks whose size
/// is a parameter or a constant.
/// </summary>
public sealed class MeanPerColumn(string unit, string legend, Func<BenchmarkCase, double?> operations, string format = "F2") : IColumn
{
    public string Id => nameof(MeanPerColumn) + unit;

    public string ColumnName => "ns/" + unit;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => legend;

    /// <summary>Operations per invocation read from the integer parameter <paramref name="name"/> times <paramref name="factor"/>.</summary>
    public static Func<BenchmarkCase, double?> Parameter(string name, double factor = 1.0) =>
        c => c.Parameters[name] is int n && n != 0 ? n * factor : null;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        double? mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        double? count = operations(benchmarkCase);
        return mean is null || count is null or 0 ? "-" : (mean.Value / count.Value).ToString(format, CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
