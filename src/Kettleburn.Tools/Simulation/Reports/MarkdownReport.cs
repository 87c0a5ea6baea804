/*
 * Builds the whole Markdown document as one string: heading, the command to regenerate it, an
 * optional chart image, a legend, then the table. Summaries are regrouped so that the bots of one
 * level share a row, with bot columns in the order the names first appear. One bot, the star bot,
 * supplies the column for the share of the limit used. What each level introduces comes from
 * LevelFeatures.FirstUses, looked up by level id.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Simulation.Reports;

/// <summary>The designers' level table: one row per level with what it teaches and how each bot fares.</summary>
internal static partial class MarkdownReport
{
    public static string Render(IReadOnlyList<LevelSummary> summaries, string command, string? chartPath)
    {
        var bots = summaries.Select(s => s.Bot).Distinct().ToList();
        // Grouped by name but sorted by id, so the rows follow the chapter whatever order the
        // summaries came in.
        var levels = summaries.GroupBy(s => s.Name).Select(g => g.ToList()).OrderBy(g => g[0].Level.id).ToList();
        var firsts = LevelFeatures.FirstUses(levels.Select(g => g[0].Level));
        // Prefers the casual bot when it took part, otherwise the bot of the first summary.
        var starBot = bots.Contains("casual") ? "casual" : bots[0];
        var games = summaries.Count == 0 ? 0 : summaries[0].Games;

        var text = new StringBuilder();
        text.AppendLine("# Levels");
        text.AppendLine();
        text.AppendLine($"How the shipped levels play, measured with {games} games a level for each bot. Regenerate with:");
        text.AppendLine();
        text.AppendLine("```sh");
        text.AppendLine(command);
        text.AppendLine("```");
        text.AppendLine();
        if (chartPath is not null)
        {
            text.AppendLine($"![Difficulty curve]({chartPath})");
            text.AppendLine();
        }
        text.AppendLine("Win rates carry their 95 % (Wilson) interval. \"Used\" is the median share of the move or time limit that "
            + $"the {starBot} bot's wins took. The bots: "
            + string.Join("; ", bots.Select(b => $"`{b}` {Bots.BotKind.Find(b)?.Description}")) + ". No bot uses a booster.");
        text.AppendLine();
        text.Append("| level | name | introduces | limit | goals | ");
        text.Append(string.Join(" | ", bots));
        text.AppendLine($" | used ({starBot}) | stars |");
        // The separator needs as many cells as the header: five fixed, one per bot, two at the
        // end. Two bots make nine, and a column added to one line must be added to the other and
        // to the rows below.
        text.Append("|---|---|---|---|---|");
        text.Append(string.Concat(bots.Select(_ => "---|")));
        text.AppendLine("---|---|");
        foreach (var rows in levels)
        {
            var level = rows[0].Level;
            var introduces = firsts[level.id];
            var starRow = rows.FirstOrDefault(r => r.Bot == starBot) ?? rows[0];
            text.Append(CultureInfo.InvariantCulture, $"| {level.id} | {Title(rows[0].Runs.level.source.Text)} | ");
            text.Append(introduces.Count == 0 ? "" : string.Join(", ", introduces));
            text.Append($" | {Format.Limit(level)} | {string.Join("; ", level.goals.Select(g => g.ToString()))} | ");
            // Walks the list of bots, not the level's own rows, so a bot without a summary here
            // leaves a dash and later cells stay under their headings.
            text.Append(string.Join(" | ", bots.Select(b => rows.FirstOrDefault(r => r.Bot == b) is { } s ? Format.WinRate(s) : "-")));
            text.AppendLine(CultureInfo.InvariantCulture, $" | {Format.Percent(starRow.LimitUsedMedian)} | {level.score1} / {level.score2} / {level.score3} |");
        }
        return text.ToString();
    }

    /// <summary>The level's name from its document's first comment ("... level 12: Name").</summary>
    private static string Title(string documentText)
    {
        // The first matching line wins, and a document without one gives an empty cell. Trim also
        // removes the carriage return that the capture picks up from Windows line endings.
        var match = TitlePattern().Match(documentText);
        return match.Success ? match.Groups[1].Value.Trim() : "";
    }

    /// <summary>
    /// Multiline lets ^ match at the start of any line, so the comment need not open the document,
    /// but its slashes must stand in the first column.
    /// </summary>
    [GeneratedRegex(@"^//[^\n]*level \d+: ([^\n]*)", RegexOptions.Multiline)]
    private static partial Regex TitlePattern();
}
