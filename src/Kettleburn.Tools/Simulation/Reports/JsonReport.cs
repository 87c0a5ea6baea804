/*
 * Writes each summary as a flat run of JSON properties with a few nested objects and arrays, for
 * reading by scripts. Write hands WriteSummary to Scenario.WriteLine as a callback, once per
 * summary and in the order received. The small helpers at the end settle how missing data looks:
 * the key is still written, with null as its value, so the top-level keys are the same on each
 * line. Shares are rounded to three decimals and means to two.
 */
using System.Globalization;
using System.Text.Json;
using Kettleburn.Tools.Commands;

namespace Kettleburn.Tools.Simulation.Reports;

/// <summary>One JSON object per level and bot, on one line each, for scripts.</summary>
internal static class JsonReport
{
    public static void Write(TextWriter output, IEnumerable<LevelSummary> summaries)
    {
        foreach (var summary in summaries)
            Scenario.WriteLine(output, json => WriteSummary(json, summary));
    }

    /// <summary>
    /// Writes properties only, without outer braces, so the writer must already stand inside an
    /// open object when this is called.
    /// </summary>
    private static void WriteSummary(Utf8JsonWriter json, LevelSummary summary)
    {
        var level = summary.Level;
        var results = summary.Runs.results;
        var wins = summary.Wins;
        json.WriteString("level", summary.Name);
        json.WriteNumber("id", level.id);
        json.WriteString("bot", summary.Bot);
        json.WriteNumber("runs", results.Count);
        json.WriteNumber("seed", summary.Runs.seed);
        json.WriteNumber("think", summary.Runs.think);
        json.WriteString("limitType", level.limitType.ToString());
        json.WriteNumber("limit", level.limit);
        json.WriteStartObject("thresholds");
        json.WriteNumber("score1", level.score1);
        json.WriteNumber("score2", level.score2);
        json.WriteNumber("score3", level.score3);
        json.WriteEndObject();
        json.WriteNumber("wins", wins.Count);
        // Shares stay fractions here, not percentages: 2 wins in 3 games give 0.667.
        json.WriteNumber("winRate", Math.Round(summary.WinRate, 3));
        // A two-element array, low bound first; readers depend on that order because the values
        // carry no names.
        json.WriteStartArray("winRate95");
        json.WriteNumberValue(Math.Round(summary.WinInterval.low, 3));
        json.WriteNumberValue(Math.Round(summary.WinInterval.high, 3));
        json.WriteEndArray();
        json.WriteNumber("unfinished", results.Count(r => !r.finished));
        // The three score blocks differ in their source: the first covers all games, the other two
        // only wins, once with the final score and once with scoreAtWin. Without wins both of the
        // latter are null.
        WritePercentiles(json, "score", results.Select(r => r.score));
        WritePercentiles(json, "wonScore", wins.Select(r => r.score));
        WritePercentiles(json, "wonScoreBeforeAward", wins.Select(r => r.scoreAtWin));
        json.WriteStartObject("winsByStars");
        // Keys run from "0" to "3" and are written even when the count is zero, so a script can
        // read them without checking.
        for (var stars = 0; stars <= 3; stars++)
            json.WriteNumber(stars.ToString(CultureInfo.InvariantCulture), summary.WinsWithStars(stars));
        json.WriteEndObject();
        json.WriteStartObject("limitUsedInWins");
        WriteShare(json, "p50", summary.LimitUsedMedian);
        WriteShare(json, "p90", summary.LimitUsedP90);
        json.WriteEndObject();
        // Left as an empty array, not null, when no goal fell short.
        json.WriteStartArray("shortInLosses");
        foreach (var goal in summary.ShortGoals)
        {
            json.WriteStartObject();
            json.WriteString("goal", goal.goal);
            json.WriteNumber("losses", goal.losses);
            json.WriteNumber("meanShare", Math.Round(goal.meanShare, 3));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        // An absent suggestion is written as an explicit null to keep the key present.
        if (summary.SuggestedStars() is { } stars3)
        {
            json.WriteStartObject("suggestedStars");
            json.WriteNumber("score1", stars3.score1);
            json.WriteNumber("score2", stars3.score2);
            json.WriteNumber("score3", stars3.score3);
            json.WriteEndObject();
        }
        else json.WriteNull("suggestedStars");
        WriteMean(json, "meanLimitLeftInWins", wins.Select(r => (double)r.limitLeft));
        WriteMean(json, "meanMovesPlayed", results.Select(r => (double)r.movesPlayed));
        WriteMean(json, "meanGameSeconds", results.Select(r => r.gameSeconds));
    }

    private static void WriteShare(Utf8JsonWriter json, string name, double? share)
    {
        if (share is { } value) json.WriteNumber(name, Math.Round(value, 3));
        else json.WriteNull(name);
    }

    /// <summary>The lowest, p10, p50, p90 and highest score; null without scores.</summary>
    private static void WritePercentiles(Utf8JsonWriter json, string name, IEnumerable<int> values)
    {
        // Sorting serves the percentiles and also puts the lowest score at index 0 and the highest
        // at the end. The list also means the lazy query passed in runs only once.
        var scores = values.Order().ToList();
        if (scores.Count == 0)
        {
            json.WriteNull(name);
            return;
        }
        json.WriteStartObject(name);
        json.WriteNumber("min", scores[0]);
        foreach (var p in (ReadOnlySpan<int>)[10, 50, 90])
            json.WriteNumber("p" + p.ToString(CultureInfo.InvariantCulture), Statistics.Percentile(scores, p));
        json.WriteNumber("max", scores[^1]);
        json.WriteEndObject();
    }

    /// <summary>
    /// Average throws on an empty sequence of doubles, so a mean over no wins is written as null.
    /// Otherwise 10, 11 and 11 give 10.67.
    /// </summary>
    private static void WriteMean(Utf8JsonWriter json, string name, IEnumerable<double> values)
    {
        var list = values.ToList();
        if (list.Count == 0) json.WriteNull(name);
        else json.WriteNumber(name, Math.Round(list.Average(), 2));
    }
}
