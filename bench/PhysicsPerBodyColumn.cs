/*
 * Turns the mean step times of PhysicsStepBenchmark into one of two table columns, chosen by the
 * constructor flag. GetValue gets the nanoseconds per body from PerBody, then either prints them
 * as microseconds or divides them by the 300-body figure. A missing result shows as a dash.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Mean step time divided by the body count, or that per-body time relative to the 300-body case of the same run.</summary>
public sealed class PhysicsPerBodyColumn : IColumn
{
    /// <summary>
    /// Tied by nameof to the benchmark's property, since parameters are looked up by that name.
    /// </summary>
    private const string Parameter = nameof(PhysicsStepBenchmark.Bodies);
    private readonly bool m_relative;

    public PhysicsPerBodyColumn(bool relativeTo300)
    {
        m_relative = relativeTo300;
    }

    /// <summary>
    /// The two columns sit in one config, so each needs its own Id.
    /// </summary>
    public string Id => m_relative ? "PhysicsPerBodyVs300" : "PhysicsPerBody";

    public string ColumnName => m_relative ? "PerBody/PerBody@300" : "Time/body";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => m_relative ? 1 : 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => m_relative
        ? "Time per body divided by the time per body with 300 bodies (1.00 = linear growth)"
        : "Mean step time divided by the number of bodies";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var perBody = PerBody(summary, benchmarkCase);
        if (perBody is not { } value)
        {
            return "-";
        }

        if (!m_relative)
        {
            return $"{value / 1000.0:F3} us";
        }

        foreach (var other in summary.BenchmarksCases)
        {
            // The baseline must come from the same benchmark method and be above zero to divide
            // by. With 600,000 ns at 300 bodies (2,000 each) and 2,500,000 ns at 1,000 (2,500
            // each), the cell reads 1.25.
            if (other.Descriptor == benchmarkCase.Descriptor && Bodies(other) == 300 && PerBody(summary, other) is { } baseline && baseline > 0)
            {
                return $"{value / baseline:F2}";
            }
        }

        return "-";
    }

    /// <summary>
    /// Yields 0 when the parameter is missing or not an int, which PerBody then treats as no
    /// result.
    /// </summary>
    private static int Bodies(BenchmarkCase benchmarkCase) => benchmarkCase.Parameters[Parameter] is int bodies ? bodies : 0;

    private static double? PerBody(Summary summary, BenchmarkCase benchmarkCase)
    {
        var bodies = Bodies(benchmarkCase);
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        return bodies > 0 && mean is { } nanoseconds ? nanoseconds / bodies : null;
    }
}
