using System.Globalization;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Desktop;

/// <summary>What the command line asks for: which level, which seed, and whether this is a check run.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Level { get; init; } = 1;

    /// <summary>A level was named on the command line: it opens at once instead of the level list.</summary>
    public bool LevelGiven { get; init; }

    /// <summary>Check mode: start the clock when the scene opens, not when play begins (to see the goals).</summary>
    public bool FromOpening { get; init; }

    /// <summary>Check mode: levels explain their mechanics the first time, as in the game (check runs leave help out).</summary>
    public bool FirstTimeHelp { get; init; }

    /// <summary>Opens the level list even in a check run (to script the way in: "tap Level1;tap PlayButton").</summary>
    public bool LevelList { get; init; }

    /// <summary>Check mode: preferences to start from, e.g. boosters owned ("num_boosters_1=3"), as given; each is stored as its key's kind.</summary>
    public IReadOnlyDictionary<string, string> Preferences { get; init; } = new Dictionary<string, string>();

    /// <summary>The wall-clock moment the game starts at (lives, daily bonus); in check mode it then moves with the game clock.</summary>
    public DateTimeOffset? Clock { get; init; }

    /// <summary>How the simulated store ends purchases.</summary>
    public SimulatedOutcome Store { get; init; } = SimulatedOutcome.Approve;
    public string? LevelFile { get; init; }

    /// <summary>Check mode: a preferences file read and saved as the game does the player's (to test saving).</summary>
    public string? PrefsFile { get; init; }
    public int Seed { get; init; } = 1;
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>--size was given: it wins over the size the window was left at last time.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Check mode: where the picture goes. Null for a normal game.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Check mode: how long to keep running once the moves are played.</summary>
    public double Seconds { get; init; } = 2;

    /// <summary>Check mode: moves in the scenario runner's forms, separated by ';'.</summary>
    public string? Moves { get; init; }

    /// <summary>Check mode: the window is resized to this once the moves are played.</summary>
    public (int Width, int Height)? ResizeTo { get; init; }

    /// <summary>No sound device is opened (a machine or a check run that must stay quiet).</summary>
    public bool Silent { get; init; }

    /// <summary>The game server's address, over the environment's and the build's (null: not given).</summary>
    public string? Server { get; init; }

    /// <summary>Prints frame timings when the window closes.</summary>
    public bool Stats { get; init; }

    /// <summary>No frame cap and no vertical sync: frames as fast as the machine draws them (for measuring).</summary>
    public bool Uncapped { get; init; }

    public bool IsCheck => ScreenshotPath is not null;

    /// <summary>The game opens a level at once rather than the level list (a check run does unless told otherwise).</summary>
    public bool OpensLevel => LevelFile is not null || LevelGiven;

    /// <summary>How the simulated advertising service behaves: "watch" (default), "skip", "fail" or "never".</summary>
    public Kettleburn.Engine.SimulatedAdOutcome Ads { get; init; } = Kettleburn.Engine.SimulatedAdOutcome.Watch;

    public const string Usage =
        "usage: kettleburn [--level N | --level-file PATH] [--seed N] [--size WxH] [--silent] [--stats] [--uncapped] [--server URL] [--ads OUTCOME]\n" +
        "       kettleburn --screenshot FILE --seconds S [--level N | --level-file PATH] [--seed N] [--moves \"x,y>x,y;...\"] [--resize-to WxH] [--from-opening] [--first-time-help] [--prefs key=value,...] [--prefs-file PATH] [--level-list]\n" +
        "       either may add [--clock ISO-8601] [--store OUTCOME]";

    /// <summary>Reads the arguments; a message instead of options when they make no sense.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var secondsGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value.");
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    case "--level": o = o with { Level = PositiveInt(arg, Value()), LevelGiven = true }; break;
                    case "--from-opening": o = o with { FromOpening = true }; break;
                    case "--first-time-help": o = o with { FirstTimeHelp = true }; break;
                    case "--level-list": o = o with { LevelList = true }; break;
                    case "--ads":
                        var ads = Value();
                        o = o with
                        {
                            Ads = Kettleburn.Engine.SimulatedAds.ParseOutcome(ads)
                                  ?? throw new FormatException($"--ads takes watch, skip, fail or never, not \"{ads}\".")
                        };
                        break;
                    case "--prefs": o = o with { Preferences = PreferencePairs(Value()) }; break;
                    case "--prefs-file": o = o with { PrefsFile = Value() }; break;
                    case "--level-file": o = o with { LevelFile = Value() }; break;
                    case "--clock": o = o with { Clock = Moment(Value()) }; break;
                    case "--store":
                        var outcome = Value();
                        o = o with
                        {
                            Store = SimulatedStore.ParseOutcome(outcome) ?? throw new FormatException(
                                $"--store takes one of {string.Join(", ", Enum.GetValues<SimulatedOutcome>().Select(SimulatedStore.OutcomeName))}, not \"{outcome}\".")
                        };
                        break;
                    case "--seed": o = o with { Seed = Int(arg, Value()) }; break;
                    case "--screenshot":
                        // Found out only once the run is over otherwise: the picture is written as a PNG.
                        var shot = Value();
                        if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            throw new FormatException($"--screenshot saves a PNG: give it a name ending in .png, not \"{shot}\".");
                        o = o with { ScreenshotPath = shot };
                        break;
                    case "--seconds":
                        var text = Value();
                        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
                            throw new FormatException($"--seconds needs a number of seconds, not \"{text}\".");
                        if (!(s >= 0) || double.IsInfinity(s)) throw new FormatException("--seconds must be zero or more.");
                        if (s > MaxSeconds) throw new FormatException($"--seconds must be at most {MaxSeconds}.");
                        o = o with { Seconds = s };
                        secondsGiven = true;
                        break;
                    case "--moves": o = o with { Moves = Value() }; break;
                    case "--size":
                        var (w, h) = Size(arg, Value());
                        o = o with { Width = w, Height = h, SizeGiven = true };
                        break;
                    case "--resize-to": o = o with { ResizeTo = Size(arg, Value()) }; break;
                    case "--silent": o = o with { Silent = true }; break;
                    case "--stats": o = o with { Stats = true }; break;
                    case "--server": o = o with { Server = Value() }; break;
                    case "--uncapped": o = o with { Uncapped = true }; break;
                    default: return (null, $"Unknown argument \"{arg}\".");
                }
            }
            catch (FormatException e)
            {
                return (null, e.Message);
            }
        }
        if (o.IsCheck && !secondsGiven) return (null, "--screenshot needs --seconds.");
        if (!o.IsCheck && (secondsGiven || o.Moves is not null || o.ResizeTo is not null || o.FromOpening || o.Preferences.Count > 0))
            return (null, "--seconds, --moves, --resize-to, --from-opening and --prefs belong to --screenshot.");
        if (!o.IsCheck && o.PrefsFile is not null) return (null, "--prefs-file belongs to --screenshot.");
        if (!o.IsCheck && o.FirstTimeHelp) return (null, "--first-time-help belongs to --screenshot (the game always shows the help).");
        return (o, null);
    }

    /// <summary>key=value pairs; a key the game keeps as a text takes any text, every other key a 32-bit whole number.</summary>
    private static Dictionary<string, string> PreferencePairs(string text)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = part.IndexOf('=');
            if (at <= 0) throw new FormatException($"--prefs takes key=value pairs, not \"{part}\".");
            var (key, value) = (part[..at], part[(at + 1)..]);
            if (PreferenceKeys.KindOf(key) != PreferenceKind.Text) Int("--prefs " + key, value);
            pairs[key] = value;
        }
        return pairs;
    }

    /// <summary>The run-out after the moves plays in real time: ten minutes at most.</summary>
    public const double MaxSeconds = 600;

    /// <summary>Larger than any screen; the window system refuses such a window outright.</summary>
    public const int MaxWindowSide = 16384;

    private static DateTimeOffset Moment(string text) =>
        EngineClock.TryParseMoment(text, out var moment)
            ? moment : throw new FormatException($"--clock needs an ISO-8601 moment such as 2026-12-24T08:00:00Z, not \"{text}\".");

    private static (int, int) Size(string name, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) throw new FormatException($"{name} is WIDTHxHEIGHT, for example 540x960.");
        var (w, h) = (PositiveInt(name, parts[0]), PositiveInt(name, parts[1]));
        if (w > MaxWindowSide || h > MaxWindowSide)
            throw new FormatException($"{name} {w}x{h} is larger than any screen; at most {MaxWindowSide}x{MaxWindowSide}.");
        return (w, h);
    }

    private static int Int(string name, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"{name} needs a whole number, not \"{text}\".");

    private static int PositiveInt(string name, string text)
    {
        var v = Int(name, text);
        return v > 0 ? v : throw new FormatException($"{name} must be 1 or more.");
    }
}
