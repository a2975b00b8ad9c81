using System.Globalization;

namespace QiaoKuai.App;

/// <summary>Frame-time figures of a bench: percentiles, the worst, and how many frames ran over a budget.</summary>
public readonly record struct FrameTimes(double P50, double P95, double P99, double Worst, int Over, double Budget)
{
    /// <summary>A frame longer than this shows as a hitch at 60 fps with a frame to spare.</summary>
    public const double DefaultBudgetMs = 25;

    /// <summary>The figures of these frame times (milliseconds); all zero for none.</summary>
    public static FrameTimes Of(IReadOnlyCollection<double> frameMs, double budgetMs = DefaultBudgetMs)
    {
        ArgumentNullException.ThrowIfNull(frameMs);
        if (frameMs.Count == 0)
        {
            return new FrameTimes(0, 0, 0, 0, 0, budgetMs);
        }

        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        return new FrameTimes(At(sorted, 0.50), At(sorted, 0.95), At(sorted, 0.99), sorted[^1], sorted.Count(ms => ms > budgetMs), budgetMs);
    }

    // Nearest rank: the smallest time that at least this share of the frames stays within.
    private static double At(double[] sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"p50 {P50:0.0} / p95 {P95:0.0} / p99 {P99:0.0} / worst {Worst:0.0} ms, {Over} over {Budget:0} ms");
}
