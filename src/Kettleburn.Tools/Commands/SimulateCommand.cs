/*
 * Plays bots against levels many times over and reports the balancing figures. Run parses the
 * arguments, loads the named levels, hands the batch to SimulationRunner through RunWithProgress,
 * and turns each set of results into a LevelSummary. Those summaries feed the table or JSON on
 * standard output, then the optional chart and Markdown report. Progress and timing go to standard
 * error, which keeps standard output repeatable for the same arguments. A null from parsing or
 * loading, or a SimulationFailure, ends the command before any result is written.
 */
using System.Diagnostics;
using System.Globalization;
using Kettleburn.Game.Common;
using Kettleburn.Tools.Simulation;
using Kettleburn.Tools.Simulation.Bots;
using Kettleburn.Tools.Simulation.Reports;
using Spectre.Console;

namespace Kettleburn.Tools.Commands;

/// <summary>simulate: bots play levels many times and the outcomes are summed up for balancing.</summary>
public sealed class SimulateCommand : ICommand
{
    /// <summary>
    /// The limits here are enforced by SimulateOptions.Parse, which also quotes them in its
    /// messages; both ends of each range are accepted.
    /// </summary>
    public const int DefaultRuns = 20;
    public const int MaxRuns = 1000;
    public const double MaxThinkSeconds = 10;
    public const int MaxJobs = 256;

    public string Name => "simulate";
    public string Arguments => "FILE|N ...|--all [--runs K] [--bot NAME] [--seed S] [--jobs J] [--think T] [--json] [--chart FILE.png] [--report FILE.md]";
    public string Summary => "let bots play levels many times: win rates, limit used, stars and scores";

    public string Help => $$"""
        Bots play each named level (a path, a shipped name such as Levels/12, or a level number;
        --all for every shipped level) K times (default {{DefaultRuns}}), with the seeds S, S+1, ...
        (S default 1), through the player's input path in the full game scene, which decides each
        win or loss; the continue offer counts as a loss and no bot uses a booster.
        --bot picks the bots (repeat it, or give a comma list; default expert):
          random  any possible swap, each as likely;
          casual  {{CasualBot.Model}};
          expert  sets off a combo of two special tiles when it can, else makes the best special
                  candy, else serves the open goals most; of moves equal so far it plays the one
                  that leaves the best special candy or combo for the next move (looking one move
                  ahead on a copy of the grid, the refill left unknown), else the lowest.
        On a timed level each bot looks at the board before a move (random {{BotKind.Random.TimedThinkSeconds}} s,
        casual {{BotKind.Casual.TimedThinkSeconds}} s, expert {{BotKind.Expert.TimedThinkSeconds}} s of game clock); --think T sets that pause
        for every level and bot instead.
        The games run on J worker threads (default: the machine's cores); every game has its own
        seeded world, so the results are the same for any J.
        Prints a table per level: win rate with its 95 % (Wilson) interval, the share of the
        limit used in wins (median and p90), wins by stars, final score p10 / p50 / p90, and the
        goals left short in losses (how often, and how far they got). A progress bar shows on a
        terminal. --json prints one JSON object per level and bot instead: "level", "id", "bot",
        "runs", "seed", "think", "limitType", "limit", "thresholds", "wins", "winRate", "winRate95",
        "unfinished", "score", "wonScore", "wonScoreBeforeAward" (min, p10, p50, p90, max; null
        without a win), "winsByStars", "limitUsedInWins" (p50, p90), "shortInLosses",
        "suggestedStars" (star scores from the won games: the lowest, the median, the best fifth),
        "meanLimitLeftInWins", "meanMovesPlayed", "meanGameSeconds".
        --chart draws the difficulty curve as a PNG; --report writes the level table as Markdown.
        The same arguments print the same output. The real time taken goes to standard error.
        """;

    /// <summary>
    /// Returns UsageError for arguments that do not parse, Failure for a level that does not load
    /// or a simulation that fails, and Success once the outputs are written.
    /// </summary>
    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (SimulateOptions.Parse(args, stderr, Name) is not { } options)
            return CommandLine.UsageError;
        // Every level is loaded before the first game starts, so a bad name late in the list costs
        // no playing time.
        var levels = new List<SimulatedLevel>();
        foreach (var file in options.Files)
        {
            if (Scenario.LoadLevel(file, stderr) is not { } source)
                return CommandLine.Failure;
            levels.Add(new SimulatedLevel(source, BoardHarness.ReadLevel(source.Text, source.Name)));
        }

        // The clock covers the games alone; loading levels and writing reports stay out of the
        // time per run.
        var clock = Stopwatch.StartNew();
        IReadOnlyList<LevelRuns> runs;
        try
        {
            runs = RunWithProgress(levels, options, stdout);
        }
        catch (SimulationFailure e)
        {
            stderr.WriteLine($"{Name}: {e.Message}");
            return CommandLine.Failure;
        }
        clock.Stop();

        // All outputs read this one list, so the table, JSON, chart and report show the same
        // figures.
        var summaries = runs.Select(r => new LevelSummary(r)).ToList();
        if (options.Json) JsonReport.Write(stdout, summaries);
        else TableReport.Write(ConsoleFor(stdout), summaries);
        // The chart and the report come on top of the table or JSON, not instead of it.
        if (options.Chart is { } chart) ChartReport.Save(chart, summaries);
        if (options.Report is { } report)
            File.WriteAllText(report, MarkdownReport.Render(summaries, ReportCommand(args), ChartLink(report, options.Chart)));

        // Time per run is elapsed time divided by games, not the length of one game: 40 games in
        // 10 s print 0.250 s a run, however many workers shared them.
        var games = runs.Sum(r => r.results.Count);
        var seconds = clock.Elapsed.TotalSeconds;
        stderr.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} runs in {2:0.00} s real time, {3:0.000} s a run, {4:0} frames a run, {5} workers",
            Name, games, seconds, seconds / games, runs.SelectMany(r => r.results).Average(r => r.frames), options.Jobs));
        return CommandLine.Success;
    }

    /// <summary>
    /// Plays the whole batch, with a progress bar when standard output is the real console and
    /// neither stream is redirected. The results come from the same call either way; only the
    /// callback differs.
    /// </summary>
    private static IReadOnlyList<LevelRuns> RunWithProgress(List<SimulatedLevel> levels, SimulateOptions options, TextWriter stdout)
    {
        IReadOnlyList<LevelRuns> Play(Action? done) =>
            SimulationRunner.Run(levels, options.Bots, options.Runs, options.Seed, options.Think, options.Jobs, done);

        // Only a person at a terminal wants the bar; a pipe or a file gets the results alone.
        if (stdout != Console.Out || Console.IsOutputRedirected || Console.IsErrorRedirected)
            return Play(null);
        // One step per game: 3 levels, 2 bots and 20 runs make 120.
        var total = levels.Count * options.Bots.Count * options.Runs;
        // Filled inside the callback below; Start returns only after that callback ends, so the
        // real result is in place at the return.
        IReadOnlyList<LevelRuns> result = [];
        // The bar is drawn on standard error, so it never mixes with the results.
        AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) })
            .Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                var task = context.AddTask($"{total} games", maxValue: total);
                result = Play(() => task.Increment(1));
            });
        return result;
    }

    /// <summary>
    /// A writer other than the live terminal gets the plain console, which writes to the writer
    /// passed in.
    /// </summary>
    private static IAnsiConsole ConsoleFor(TextWriter stdout) =>
        stdout == Console.Out && !Console.IsOutputRedirected ? AnsiConsole.Console : TableReport.PlainConsole(stdout);

    /// <summary>The command line that rebuilds the report, written into it.</summary>
    private string ReportCommand(IReadOnlyList<string> args) =>
        "dotnet run --project src/Kettleburn.Tools -c Release -- " + Name + " " + string.Join(' ', args);

    /// <summary>The chart as the report links it: beside the report when they share a folder.</summary>
    private static string? ChartLink(string report, string? chart)
    {
        if (chart is null) return null;
        // The path is made full first because a bare name such as report.md has no folder part to
        // measure from.
        var folder = Path.GetDirectoryName(Path.GetFullPath(report))!;
        // A report at out/r.md and a chart at out/img/c.png give img/c.png. Backslashes become
        // slashes so the link also works in Markdown written on Windows.
        return Path.GetRelativePath(folder, Path.GetFullPath(chart)).Replace('\\', '/');
    }
}
