/*
 * Turns the simulate command's raw arguments into one checked, immutable set of options. Parse
 * walks the arguments once, collecting values and range-checking numbers as it meets them, then
 * settles what depends on the whole line: --all against named levels, the seed range and the
 * default bot. The first problem found is written to stderr and ends parsing with null.
 */
using System.Globalization;
using Kettleburn.Tools.Simulation.Bots;

namespace Kettleburn.Tools.Commands;

/// <summary>The simulate command's arguments, read and checked.</summary>
internal sealed record SimulateOptions(IReadOnlyList<string> Files, IReadOnlyList<BotKind> Bots, int Runs, int Seed, int Jobs,
    double? Think, bool Json, string? Chart, string? Report)
{
    /// <summary>The options, or null with the reason on stderr.</summary>
    public static SimulateOptions? Parse(IReadOnlyList<string> args, TextWriter stderr, string command)
    {
        var files = new List<string>();
        // Stays empty until --bot names something, which is how the default is told apart from a
        // choice.
        var bots = new List<BotKind>();
        int runs = SimulateCommand.DefaultRuns, seed = Scenario.DefaultSeed, jobs = Environment.ProcessorCount;
        // Null means no --think was given, which differs from an explicit 0.
        double? think = null;
        bool json = false, all = false;
        string? chart = null, report = null;

        // Returns null so that a caller can report and leave in one statement.
        SimulateOptions? Fail(string message)
        {
            stderr.WriteLine($"{command}: {message}");
            return null;
        }

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--json") { json = true; continue; }
            if (arg == "--all") { all = true; continue; }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                files.Add(arg);
                continue;
            }
            // Checked before the value is looked for, so a misspelt option at the end is called
            // unknown rather than short of a value.
            if (arg is not ("--runs" or "--seed" or "--jobs" or "--think" or "--bot" or "--chart" or "--report"))
                return Fail($"unknown option '{arg}'");
            if (i + 1 >= args.Count) return Fail($"{arg} needs a value");
            var value = args[++i];
            switch (arg)
            {
                // The number style allows no sign, so -1 fails to parse and the lower bound of 0
                // needs no test; exponents such as 1e3 are refused too.
                case "--think":
                    // the parse takes "NaN" too, which no comparison with the bound turns away
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
                        || !double.IsFinite(seconds) || seconds > SimulateCommand.MaxThinkSeconds)
                        return Fail($"--think takes seconds from 0 to {SimulateCommand.MaxThinkSeconds}, not '{value}'");
                    think = seconds;
                    break;
                case "--bot":
                    foreach (var name in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        var found = name == "all" ? BotKind.All : BotKind.Find(name) is { } kind ? [kind] : null;
                        if (found is null)
                            return Fail($"--bot takes {string.Join(", ", BotKind.All.Select(b => b.Name))} or all, not '{name}'");
                        // Bots already picked are skipped, and first mention sets the order:
                        // "expert,all" gives expert, random, casual.
                        bots.AddRange(found.Where(b => !bots.Contains(b)));
                    }
                    break;
                case "--chart":
                    chart = value;
                    break;
                case "--report":
                    report = value;
                    break;
                // Only --seed, --runs and --jobs get here; text that is not a whole number, or
                // does not fit an int, is refused for all three.
                default:
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                        return Fail($"{arg} takes a whole number, not '{value}'");
                    // A seed may be any int, negative ones included; the other two are
                    // range-checked before they are stored.
                    if (arg == "--seed") seed = number;
                    else if (arg == "--runs" && number is < 1 or > SimulateCommand.MaxRuns) return Fail($"--runs takes 1 to {SimulateCommand.MaxRuns}, not {number}");
                    else if (arg == "--runs") runs = number;
                    else if (number is < 1 or > SimulateCommand.MaxJobs) return Fail($"--jobs takes 1 to {SimulateCommand.MaxJobs}, not {number}");
                    else jobs = number;
                    break;
            }
        }
        // Decided after the loop, so --all clashes with a named level whichever comes first.
        if (all)
        {
            if (files.Count > 0) return Fail("give levels or --all, not both");
            files.AddRange(Documents.ShippedLevelNumbers().Select(n => n.ToString(CultureInfo.InvariantCulture)));
        }
        // Also catches --all when there are no shipped levels.
        if (files.Count == 0) return Fail("FILE is missing (or --all)");
        // Games use the seeds from seed to seed + runs - 1. The sum is done in long because an int
        // would wrap: seed 2147483647 passes with 1 run and fails with 2.
        if ((long)seed + runs - 1 > int.MaxValue) return Fail($"the seeds from {seed} run past {int.MaxValue}");
        if (bots.Count == 0) bots.Add(BotKind.Expert);
        return new SimulateOptions(files, bots, runs, seed, jobs, think, json, chart, report);
    }
}
