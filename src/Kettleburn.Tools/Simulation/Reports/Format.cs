/*
 * Turns the figures of a level summary into short strings for the text reports. The composite
 * formats are built on the two Percent overloads, so shares are rounded alike wherever they appear
 * and a missing one shows as a dash.
 */
using System.Globalization;

namespace Kettleburn.Tools.Simulation.Reports;

/// <summary>How the reports write their figures, the same in the table, the docs and the chart.</summary>
internal static class Format
{
    public static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The pattern unwraps the value to a plain double, which selects the overload above instead of
    /// calling this one again.
    /// </summary>
    public static string Percent(double? share) => share is { } value ? Percent(value) : "-";

    public static string WinRate(LevelSummary s) =>
        $"{Percent(s.WinRate)} [{Percent(s.WinInterval.low)}-{Percent(s.WinInterval.high)}]";

    public static string LimitUsed(LevelSummary s) => $"{Percent(s.LimitUsedMedian)} / {Percent(s.LimitUsedP90)}";

    /// <summary>
    /// Counts for one to three stars are written even at zero, while the zero-star count is added
    /// at the end only when there is one, as in "1:4 2:3 3:2 0:1".
    /// </summary>
    public static string Stars(LevelSummary s) =>
        string.Join(" ", Enumerable.Range(1, 3).Select(n => $"{n}:{s.WinsWithStars(n)}"))
        + (s.WinsWithStars(0) > 0 ? $" 0:{s.WinsWithStars(0)}" : "");

    public static string Scores(LevelSummary s)
    {
        var scores = s.Runs.results.Select(r => r.score).Order().ToList();
        // Percentiles are taken from the ascending list built above, in the order p10, p50, p90.
        return string.Join(" / ", new[] { 10, 50, 90 }.Select(p => Statistics.Percentile(scores, p).ToString(CultureInfo.InvariantCulture)));
    }

    public static string ShortGoals(LevelSummary s) =>
        s.ShortGoals.Count == 0 ? "-"
            : string.Join("; ", s.ShortGoals.Select(g => $"{g.goal}: {g.losses}x at {Percent(g.meanShare)}"));

    public static string Limit(Kettleburn.Game.Common.Level level) =>
        level.limitType == Kettleburn.Game.Common.LimitType.Time ? $"{level.limit} s" : $"{level.limit} moves";
}
