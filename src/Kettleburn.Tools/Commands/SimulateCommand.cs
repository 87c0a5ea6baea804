using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kettleburn.Game.Common;
using Kettleburn.Tools.Simulation;

namespace Kettleburn.Tools.Commands;

/// <summary>simulate FILE|N [--runs K] [--seed S]: a bot plays the level K times and the outcomes are summed up.</summary>
public sealed class SimulateCommand : ICommand
{
    public const int DefaultRuns = 20;
    public const int MaxRuns = 1000;
    public const double MaxThinkSeconds = 10;

    public string Name => "simulate";
    public string Arguments => "FILE|N [--runs K] [--seed S] [--think T]";
    public string Summary => "let a bot play a level many times: win rate, scores and stars";

    public string Help => """
        A simple bot plays the level FILE (a path, a shipped name such as Levels/12, or a level
        number) K times (default 20), with the seeds S, S+1, ... (S default 1), through the
        player's input path in the full game scene, which decides each win or loss; the continue
        offer counts as a loss. The bot sets off a combo of two special tiles when it can, else
        makes the best special candy, else serves the open goals most, else plays lowest on the
        board; the world's random breaks ties. With --think T the bot first waits T seconds on the
        game clock before each move, as a player looks at the board (default 0: it moves as soon as
        the board is still, which on a timed level is far quicker than a player).
        Prints one JSON object: "level", "id", "runs", "seed", "think", "limitType", "limit", the current
        "thresholds" (score1, score2, score3), "wins", "winRate", "unfinished" (games whose
        board never came to rest), the final scores "score" of all games and "wonScore" of the
        won ones (min, p10, p50, p90, max; null without a win), "wonScoreBeforeAward" (the
        scores of the won games at the moment of the win), "winsByStars" (won games by the
        stars earned, 0 to 3), "meanLimitLeftInWins" (moves or seconds left at the win),
        "meanMovesPlayed" and "meanGameSeconds" (on the game clock).
        The same arguments print the same line. The real time taken goes to standard error.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (!TryParse(args, stderr, out var file, out var runs, out var seed, out var think))
            return CommandLine.UsageError;
        if (Scenario.LoadLevel(file, stderr) is not { } source)
            return CommandLine.Failure;
        var level = BoardHarness.ReadLevel(source.Text, source.Name);

        var results = new List<BotResult>(runs);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++)
        {
            var runSeed = seed + i;
            try
            {
                results.Add(BotRun.Play(source.Text, source.Name, runSeed, think));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                stderr.WriteLine($"{Name}: {source.Name} with seed {runSeed}: the game failed: {e.GetType().Name}: {e.Message}");
                return CommandLine.Failure;
            }
        }
        clock.Stop();

        Scenario.WriteLine(stdout, json => WriteSummary(json, source.Name, level, seed, think, results));
        var seconds = clock.Elapsed.TotalSeconds;
        stderr.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} runs in {2:0.00} s real time, {3:0.000} s a run, {4:0} frames a run",
            Name, runs, seconds, seconds / runs, results.Average(r => r.frames)));
        return CommandLine.Success;
    }

    private bool TryParse(IReadOnlyList<string> args, TextWriter stderr, out string file, out int runs, out int seed, out double think)
    {
        file = "";
        think = 0;
        runs = DefaultRuns;
        seed = Scenario.DefaultSeed;
        string? fileArg = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--think")
            {
                if (i + 1 >= args.Count) return Fail(stderr, "--think needs a value");
                var value = args[++i];
                // the parse takes "NaN" too, which no comparison with the bound turns away
                if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out think)
                    || !double.IsFinite(think) || think > MaxThinkSeconds)
                    return Fail(stderr, $"--think takes seconds from 0 to {MaxThinkSeconds}, not '{value}'");
            }
            else if (arg is "--runs" or "--seed")
            {
                if (i + 1 >= args.Count) return Fail(stderr, $"{arg} needs a value");
                var value = args[++i];
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                    return Fail(stderr, $"{arg} takes a whole number, not '{value}'");
                if (arg == "--seed") seed = number;
                else if (number is < 1 or > MaxRuns) return Fail(stderr, $"--runs takes 1 to {MaxRuns}, not {number}");
                else runs = number;
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal)) return Fail(stderr, $"unknown option '{arg}'");
            else if (fileArg is null) fileArg = arg;
            else return Fail(stderr, $"unexpected argument '{arg}'");
        }
        if (fileArg is null) return Fail(stderr, "FILE is missing");
        if ((long)seed + runs - 1 > int.MaxValue) return Fail(stderr, $"the seeds from {seed} run past {int.MaxValue}");
        file = fileArg;
        return true;
    }

    private bool Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"{Name}: {message}");
        return false;
    }

    private static void WriteSummary(Utf8JsonWriter json, string name, Level level, int seed, double think, List<BotResult> results)
    {
        var wins = results.Where(r => r.won).ToList();
        json.WriteString("level", name);
        json.WriteNumber("id", level.id);
        json.WriteNumber("runs", results.Count);
        json.WriteNumber("seed", seed);
        json.WriteNumber("think", think);
        json.WriteString("limitType", level.limitType.ToString());
        json.WriteNumber("limit", level.limit);
        json.WriteStartObject("thresholds");
        json.WriteNumber("score1", level.score1);
        json.WriteNumber("score2", level.score2);
        json.WriteNumber("score3", level.score3);
        json.WriteEndObject();
        json.WriteNumber("wins", wins.Count);
        json.WriteNumber("winRate", Math.Round(wins.Count / (double)results.Count, 3));
        json.WriteNumber("unfinished", results.Count(r => !r.finished));
        WritePercentiles(json, "score", results.Select(r => r.score));
        WritePercentiles(json, "wonScore", wins.Select(r => r.score));
        WritePercentiles(json, "wonScoreBeforeAward", wins.Select(r => r.scoreAtWin));
        json.WriteStartObject("winsByStars");
        for (var stars = 0; stars <= 3; stars++)
            json.WriteNumber(stars.ToString(CultureInfo.InvariantCulture), wins.Count(r => r.stars == stars));
        json.WriteEndObject();
        WriteMean(json, "meanLimitLeftInWins", wins.Select(r => (double)r.limitLeft));
        WriteMean(json, "meanMovesPlayed", results.Select(r => (double)r.movesPlayed));
        WriteMean(json, "meanGameSeconds", results.Select(r => r.gameSeconds));
    }

    /// <summary>The lowest, p10, p50, p90 and highest score; null without scores.</summary>
    private static void WritePercentiles(Utf8JsonWriter json, string name, IEnumerable<int> values)
    {
        var scores = values.Order().ToList();
        if (scores.Count == 0)
        {
            json.WriteNull(name);
            return;
        }
        json.WriteStartObject(name);
        json.WriteNumber("min", scores[0]);
        foreach (var p in (ReadOnlySpan<int>)[10, 50, 90])
            json.WriteNumber("p" + p.ToString(CultureInfo.InvariantCulture), Percentile(scores, p));
        json.WriteNumber("max", scores[^1]);
        json.WriteEndObject();
    }

    /// <summary>The nearest-rank percentile of sorted values: the smallest value with at least p % at or below it.</summary>
    internal static int Percentile(IReadOnlyList<int> sorted, int p)
    {
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    private static void WriteMean(Utf8JsonWriter json, string name, IEnumerable<double> values)
    {
        var list = values.ToList();
        if (list.Count == 0) json.WriteNull(name);
        else json.WriteNumber(name, Math.Round(list.Average(), 2));
    }
}
