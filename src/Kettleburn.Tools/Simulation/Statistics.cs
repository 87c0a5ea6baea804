namespace Kettleburn.Tools.Simulation;

/// <summary>The few statistics the balancing reports need, on plain lists so they can be checked by hand.</summary>
internal static class Statistics
{
    /// <summary>z for a two-sided 95 % interval.</summary>
    public const double Z95 = 1.959963984540054;

    /// <summary>
    /// The Wilson score interval for a win rate: unlike the plain p ± z·sqrt(p(1-p)/n) it stays
    /// inside 0..1 and does not shrink to nothing at 0 or n wins, which small runs hit all the time.
    /// </summary>
    public static (double low, double high) Wilson(int successes, int trials, double z = Z95)
    {
        if (trials <= 0) return (0, 1);
        double n = trials, p = successes / n, z2 = z * z;
        var centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        var half = z / (1 + z2 / n) * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n));
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>The nearest-rank percentile of sorted values: the smallest value with at least p % at or below it.</summary>
    public static T Percentile<T>(IReadOnlyList<T> sorted, double p)
    {
        if (sorted.Count == 0) throw new ArgumentException("no values", nameof(sorted));
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>The percentile, or null without values.</summary>
    public static double? PercentileOrNull(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? null : Percentile(sorted, p);
    }
}
