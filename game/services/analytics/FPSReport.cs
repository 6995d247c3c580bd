using System.Globalization;

/// <summary>Frame rates of a stretch of frames: smallest, largest, mean and median, in frames per second.</summary>
public readonly struct FPSReport : IEquatable<FPSReport>
{
    public readonly float minFPS;
    public readonly float maxFPS;
    public readonly float meanFPS;
    public readonly float medianFPS;

    // Reused by the aggregation; empty between calls.
    private static readonly List<float> s_means = new();

    public FPSReport(float minFPS, float maxFPS, float meanFPS, float medianFPS)
    {
        this.minFPS = minFPS;
        this.maxFPS = maxFPS;
        this.meanFPS = meanFPS;
        this.medianFPS = medianFPS;
    }

    public static bool operator ==(FPSReport left, FPSReport right) => left.Equals(right);

    public static bool operator !=(FPSReport left, FPSReport right) => !left.Equals(right);

    /// <summary>
    /// Summary of the reports' means: the smallest, the largest, their average and the upper middle one
    /// (index n / 2 once sorted). No reports give an all-zero report.
    /// </summary>
    public static FPSReport MeanAggregate(IReadOnlyList<FPSReport> reports)
    {
        if (reports.Count == 0)
        {
            return default;
        }

        var sum = 0f;
        for (var i = 0; i < reports.Count; i++)
        {
            s_means.Add(reports[i].meanFPS);
            sum += reports[i].meanFPS;
        }

        s_means.Sort(FPSMonitor.AscendingFloat);
        var n = s_means.Count;
        var report = new FPSReport(s_means[0], s_means[n - 1], sum / n, s_means[n / 2]);
        s_means.Clear();
        return report;
    }

    public bool Equals(FPSReport other) =>
        minFPS.Equals(other.minFPS) && maxFPS.Equals(other.maxFPS) && meanFPS.Equals(other.meanFPS) && medianFPS.Equals(other.medianFPS);

    public override bool Equals(object? obj) => obj is FPSReport other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(minFPS, maxFPS, meanFPS, medianFPS);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "FPSReport (min = {0}, max = {1}, mean = {2}, median = {3})", minFPS, maxFPS, meanFPS, medianFPS);
}
