/*
 * Shows and changes the player's preferences file. Both commands get its path from
 * PrefsFile.TryParse. PrefsShowCommand peeks at the file, brings the values into range in memory
 * and prints them without saving. PrefsSetCommand goes in a fixed order: check the key, load the
 * file, stop on a load problem, set the value, save, then check that the save took.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Tools.Commands;

/// <summary>Where the player's preferences live: --data-dir DIR, else where the game keeps them.</summary>
internal static class PrefsFile
{
    /// <summary>
    /// Options may stand anywhere among the values: "num_coins --data-dir d 5" yields num_coins and
    /// 5. The caller says how many values it needs, 0 or 2. When the result is false, values and
    /// path may be half filled and are not to be used.
    /// </summary>
    public static bool TryParse(string command, IReadOnlyList<string> args, int positional, TextWriter stderr,
        out List<string> values, out string path)
    {
        values = new List<string>();
        path = Preferences.DefaultFilePath();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Count) return Fail(stderr, command, "--data-dir needs a folder");
                // Stepping i past the folder keeps it from being counted as a value. A repeated
                // --data-dir replaces the earlier one.
                path = Path.Combine(args[++i], Preferences.FileName);
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) return Fail(stderr, command, $"unknown option '{args[i]}'");
            else values.Add(args[i]);
        }
        // Only a double dash marks an option, so a value such as -5 is counted here. The two
        // messages fit counts of 0 and 2; a command with another count needs its own wording.
        if (values.Count != positional) return Fail(stderr, command, positional == 0 ? "takes no arguments but --data-dir" : "needs KEY and VALUE");
        return true;
    }

    private static bool Fail(TextWriter stderr, string command, string message)
    {
        stderr.WriteLine($"{command}: {message}");
        return false;
    }
}

/// <summary>prefs show: prints the player's preferences as the game reads them.</summary>
public sealed class PrefsShowCommand : ICommand
{
    public string Name => "prefs show";
    public string Arguments => "[--data-dir DIR]";
    public string Summary => "print the player's preferences as the game reads them";

    public string Help => """
        Reads the player's preferences file (DIR/preferences.json; by default where the game keeps
        it: $KETTLEBURN_DATA_DIR, else $XDG_DATA_HOME/kettleburn, else ~/.local/share/kettleburn)
        as the game does at start, numbers brought into the game's ranges, and prints one JSON
        object: every key, whole numbers as numbers and texts as strings. Keys that do not read,
        and values the game would change, are listed on standard error. The file is not touched.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (!PrefsFile.TryParse(Name, args, 0, stderr, out _, out var path)) return CommandLine.UsageError;
        var prefs = Preferences.Peek(path, out var problems);
        foreach (var problem in problems) stderr.WriteLine($"{path}: warning: {problem}");
        var log = new Logger();
        // The handler must be attached before Apply, which reports through this log. Warnings go
        // to stderr so that stdout holds nothing but the JSON.
        log.MessageLogged += m => stderr.WriteLine($"{path}: warning: {m.Text}");
        // The ranges depend on the configuration; if it does not load, a default record stands in
        // and the preferences are still shown.
        var config = FileUtils.LoadJsonFile<GameConfiguration>("game_configuration") ?? new GameConfiguration();
        PreferenceRanges.Apply(prefs, config, LevelScene.CountShippedLevels(), log);
        stdout.WriteLine(PreferenceKeys.ToJson(prefs));
        return CommandLine.Success;
    }
}

/// <summary>prefs set KEY VALUE: changes one key of the player's preferences with the game's own save.</summary>
public sealed class PrefsSetCommand : ICommand
{
    public string Name => "prefs set";
    public string Arguments => "KEY VALUE [--data-dir DIR]";
    public string Summary => "change one key of the player's preferences";

    public string Help => """
        Sets KEY to VALUE in the player's preferences file (see 'prefs show' for where it is) and
        saves it the way the game does: a temporary file, flushed, renamed over the old one.
        Only keys the game knows are taken ("num_coins", "level_stars_12", "next_life_time", ...);
        a key the game keeps as a text takes any text, every other key a 32-bit whole number.
        Close the game first: it writes its own values back when it closes.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (!PrefsFile.TryParse(Name, args, 2, stderr, out var values, out var path)) return CommandLine.UsageError;
        var (key, value) = (values[0], values[1]);
        if (!PreferenceKeys.IsKnown(key))
        {
            stderr.WriteLine($"{Name}: the game keeps no preference \"{key}\"");
            return CommandLine.UsageError;
        }
        var log = new Logger();
        // Attached before Preferences is built, so that messages logged while it loads also reach
        // stderr.
        log.MessageLogged += m => stderr.WriteLine($"{path}: {m.Text}");
        var prefs = new Preferences(path, log);
        // After a load problem nothing is set or saved, so this command does not write over a file
        // it could not read properly.
        if (prefs.Problem is not null) return CommandLine.Failure;
        // Despite its name, TrySet returns the problem as text, and null means the value was
        // taken.
        if (PreferenceKeys.TrySet(prefs, key, value) is { } problem)
        {
            stderr.WriteLine($"{Name}: {problem}");
            return CommandLine.UsageError;
        }
        prefs.Save();
        // Save gives no result here; preferences still dirty afterwards mean that the values did
        // not reach the file, so nothing is printed as if they had.
        if (prefs.IsDirty) return CommandLine.Failure;
        stdout.WriteLine(PreferenceKeys.ToJson(prefs));
        return CommandLine.Success;
    }
}
