/*
 * Draws one PNG chart from the level summaries, giving each distinct bot name its own pass and
 * colour. A pass lays down the interval as a filled band, then the win rate line over it, then the
 * dashed median where there is one. Shares are multiplied by 100 so that all three layers fit one
 * percent axis, whose limits are set once every bot has been added.
 */
using ScottPlot;

namespace Kettleburn.Tools.Simulation.Reports;

/// <summary>
/// The chapter's difficulty curve: each bot's win rate by level with its 95 % band, and the
/// median share of the limit its wins used, dashed.
/// </summary>
internal static class ChartReport
{
    public const int Width = 1400;
    public const int Height = 700;

    private static readonly Color[] BotColours = [Colors.Gray, Colors.OrangeRed, Colors.SteelBlue, Colors.SeaGreen];

    public static void Save(string path, IReadOnlyList<LevelSummary> summaries)
    {
        var plot = new Plot();
        var bots = summaries.Select(s => s.Bot).Distinct().ToList();
        for (var b = 0; b < bots.Count; b++)
        {
            // Sorted by id because the points are joined in the order given; unsorted rows would
            // make the line double back.
            var rows = summaries.Where(s => s.Bot == bots[b]).OrderBy(s => s.Level.id).ToList();
            // The palette wraps round, so with four colours a fifth bot (b = 4) takes the first
            // one again.
            var colour = BotColours[b % BotColours.Length];
            double[] xs = rows.Select(s => (double)s.Level.id).ToArray();
            var band = plot.Add.FillY(xs, rows.Select(s => s.WinInterval.low * 100).ToArray(), rows.Select(s => s.WinInterval.high * 100).ToArray());
            band.FillColor = colour.WithAlpha(0.18);
            band.LineWidth = 0;
            var rate = plot.Add.Scatter(xs, rows.Select(s => s.WinRate * 100).ToArray());
            rate.Color = colour;
            rate.LineWidth = 2;
            rate.MarkerSize = 6;
            rate.LegendText = $"{bots[b]}: win rate (95% band)";

            // Levels without a median are dropped, so the dashed line runs straight across the gap
            // they leave. A bot with no medians keeps its band and win rate but gets no dashed
            // line or legend entry.
            var withWins = rows.Where(s => s.LimitUsedMedian is not null).ToList();
            if (withWins.Count == 0) continue;
            var used = plot.Add.Scatter(withWins.Select(s => (double)s.Level.id).ToArray(), withWins.Select(s => s.LimitUsedMedian!.Value * 100).ToArray());
            used.Color = colour;
            used.LineWidth = 1.5f;
            used.LinePattern = LinePattern.Dashed;
            used.MarkerSize = 0;
            used.LegendText = $"{bots[b]}: median share of the limit used in wins";
        }
        plot.Title("Difficulty curve");
        plot.XLabel("level");
        plot.YLabel("%");
        plot.Axes.SetLimitsY(0, 102);
        // Min and Max throw on an empty list, hence the guard. Half a level of margin keeps the
        // end markers off the frame: levels 1 to 12 give 0.5 to 12.5.
        if (summaries.Count > 0)
            plot.Axes.SetLimitsX(summaries.Min(s => s.Level.id) - 0.5, summaries.Max(s => s.Level.id) + 0.5);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, Width, Height);
    }
}
