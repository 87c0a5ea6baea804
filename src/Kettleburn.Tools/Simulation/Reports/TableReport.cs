using Spectre.Console;
using Spectre.Console.Rendering;

namespace Kettleburn.Tools.Simulation.Reports;

/// <summary>A table per level, one row per bot, for a designer reading the terminal.</summary>
internal static class TableReport
{
    private static readonly string[] Headers =
        ["bot", "win rate [95%]", "limit used in wins (p50 / p90)", "wins by stars", "score (p10 / p50 / p90)", "goals short in losses"];

    public static void Write(IAnsiConsole console, IEnumerable<LevelSummary> summaries)
    {
        foreach (var level in summaries.GroupBy(s => s.Name))
        {
            var first = level.First();
            var table = new Table()
                .Title($"{Markup.Escape(first.Name)}: {Markup.Escape(Format.Limit(first.Level))}, stars at "
                       + $"{first.Level.score1} / {first.Level.score2} / {first.Level.score3}, {first.Games} games a bot")
                .AddColumns(Headers.Select(h => new TableColumn(new Text(h))).ToArray());
            foreach (var s in level)
                table.AddRow(new IRenderable[]
                {
                    new Text(s.Bot), new Text(Format.WinRate(s)), new Text(Format.LimitUsed(s)), new Text(Format.Stars(s)),
                    new Text(Format.Scores(s)), new Text(Format.ShortGoals(s)),
                });
            console.Write(table);
            console.WriteLine();
        }
    }

    /// <summary>A console over a writer that takes no colours or cursor moves, as a redirected output needs.</summary>
    public static IAnsiConsole PlainConsole(TextWriter output)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(output),
        });
        // A file has no width to fit; wide enough that no row wraps.
        console.Profile.Width = 200;
        return console;
    }
}
