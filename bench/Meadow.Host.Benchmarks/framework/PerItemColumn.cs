using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Meadow.Host.Benchmarks.framework;

/// <summary>Mean divided by an integer parameter (listeners per send, paths per sweep), as "ns/item".</summary>
public sealed class PerItemColumn(string parameter) : IColumn
{
    public string Id => nameof(PerItemColumn) + parameter;

    public string ColumnName => "ns/" + parameter;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"Mean time per {parameter} (Mean / {parameter})";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        double? mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        object? n = benchmarkCase.Parameters[parameter];
        return mean is null || n is not int count || count == 0 ? "-" : (mean.Value / count).ToString("F2", CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    /// <summary>Adds the per-listener column.</summary>
    public sealed class PerListener : ManualConfig
    {
        public PerListener() => AddColumn(new PerItemColumn("Listeners"));
    }

    /// <summary>Adds the per-path column.</summary>
    public sealed class PerPath : ManualConfig
    {
        public PerPath() => AddColumn(new PerItemColumn("Paths"));
    }
}
