using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Meadow.Host.Benchmarks.pools;

/// <summary>Mean divided by the operations one invocation does (2N: N gets and N takes), since N is a parameter.</summary>
public sealed class PerOperationColumn : IColumn
{
    public string Id => nameof(PerOperationColumn);

    public string ColumnName => "ns/op";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Mean time per Get or Take (Mean / 2N)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        double? mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        object? n = benchmarkCase.Parameters["N"];
        return mean is null || n is not int count ? "-" : (mean.Value / (2.0 * count)).ToString("F2", CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    /// <summary>Adds the column to a benchmark class: <c>[Config(typeof(PerOperationColumn.Config))]</c>.</summary>
    public sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new PerOperationColumn());
    }
}
