/*
 * Adds a column to the BenchmarkDotNet summary that divides the baseline's time by the row's, so
 * values above 1 mean quicker. The private constructor leaves Median and P95 as the instances to
 * use, and their one flag selects the id, heading, legend, position and statistic. The harness
 * asks GetValue for each cell.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Plunge.Bench;

/// <summary>
/// How many times quicker than the baseline of the same run a benchmark is, by the median or by the 95th
/// percentile of both (the slow frames, not only the typical one).
/// </summary>
public sealed class SpeedupColumn : IColumn
{
    readonly bool _p95;

    SpeedupColumn(bool p95) => _p95 = p95;

    public static readonly IColumn Median = new SpeedupColumn(false);
    public static readonly IColumn P95 = new SpeedupColumn(true);

    public string Id => _p95 ? "Speedup.P95" : "Speedup.Median";
    public string ColumnName => _p95 ? "Speedup p95" : "Speedup median";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Baseline;
    public int PriorityInCategory => _p95 ? 3 : 2;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => _p95 ? "Baseline's 95th percentile / this one's, same run" : "Baseline's median / this one's, same run";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // The baseline is looked up within the row's own logical group, so with grouping by
        // parameters each count is compared with its own baseline.
        var baseline = summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase));
        var mine = summary[benchmarkCase]?.ResultStatistics;
        var theirs = baseline == null ? null : summary[baseline]?.ResultStatistics;
        // Statistics are missing when the group has no baseline or a benchmark gave no results.
        if (mine == null || theirs == null) return "?";
        // A baseline of 12 ms against 3 ms here gives 4.00x.
        double a = _p95 ? theirs.Percentiles.P95 : theirs.Median, b = _p95 ? mine.Percentiles.P95 : mine.Median;
        return b > 0 ? $"{a / b:0.00}x" : "?";
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
