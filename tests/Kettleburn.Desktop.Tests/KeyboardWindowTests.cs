/*
 * Covers the keyboard and the window's placement. KeyScriptTests and WindowPlacementTests call the
 * parsing and restoring code directly, while KeyboardWindowTests sends scripted keys to the built
 * game in a real window and reads its report. In the window tests, Check runs the game, keeps its
 * printed output in lastErrors and requires that the run reported no exceptions.
 */
using System.Diagnostics;
using System.Text.Json;
using Kettleburn.Engine;

namespace Kettleburn.Desktop.Tests;

public sealed class KeyScriptTests
{
    /// <summary>
    /// Names are read without regard to case or to spaces around the plus sign, and Shift and Alt
    /// stand for the left-hand keys.
    /// </summary>
    [Theory]
    [InlineData("key Right", "Right")]
    [InlineData("key enter;key F11", "Enter F11")]
    [InlineData("key Shift+Tab", "LeftShift+Tab")]
    [InlineData("key alt + Enter", "LeftAlt+Enter")]
    public void Keys_are_read_by_name_with_their_modifiers(string text, string expected)
    {
        // The cast throws if a step is read as anything but a key press, so the kind of step is
        // checked as well.
        var steps = ScriptStep.Parse(text).Cast<ScriptStep.KeyPress>()
            .Select(k => string.Concat(k.Held.Select(h => h + "+")) + k.Key);
        Assert.Equal(expected, string.Join(' ', steps));
    }

    [Theory]
    [InlineData("key ")]
    [InlineData("key Banana")]
    [InlineData("key Hyper+Tab")]
    [InlineData("key 5")]
    [InlineData("key None")]
    public void An_unknown_key_is_refused_before_the_window_opens(string text) =>
        Assert.Throws<FormatException>(() => ScriptStep.Parse(text));
}

public sealed class WindowPlacementTests
{
    private static readonly (int, int, int, int) Screen = (0, 0, 1920, 1080);

    /// <summary>
    /// Keeps the preferences in memory and sets only the given keys, so a missing one is truly
    /// absent and Restore has to fall back on its default.
    /// </summary>
    private static Preferences Saved(params (string Key, int Value)[] values)
    {
        var prefs = Preferences.InMemory();
        foreach (var (key, value) in values) prefs.SetInt(key, value);
        return prefs;
    }

    /// <summary>
    /// Each case holds the arguments, the saved values and the expected placement. In the third,
    /// width 4000 is cut to the screen's 1920 and height 100 is raised to 480; x = 5000 lies off
    /// the screen, so y is dropped with it although 10 alone would fit.
    /// </summary>
    public static TheoryData<string, (string, int)[], WindowPlacement> Cases => new()
    {
        { "", [], new WindowPlacement(540, 960, null, null, false, false) },
        { "", [("window_width", 700), ("window_height", 800), ("window_x", 100), ("window_y", 50), ("window_fullscreen", 1)],
            new WindowPlacement(700, 800, 100, 50, true, false) },
        // a size from a bigger monitor is kept within this one; a place off every screen is dropped
        { "", [("window_width", 4000), ("window_height", 100), ("window_x", 5000), ("window_y", 10)],
            new WindowPlacement(1920, 480, null, null, false, false) },
        { "", [("window_width", 700), ("window_height", 800), ("window_maximized", 1)], new WindowPlacement(700, 800, null, null, false, true) },
        // --size wins over what was remembered
        { "--size 600x700", [("window_width", 700), ("window_height", 800)], new WindowPlacement(600, 700, null, null, false, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_as_it_was_left_within_the_screen(string arguments, (string, int)[] saved, WindowPlacement expected)
    {
        var options = LaunchOptions.Parse(arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!;
        Assert.Equal(expected, WindowPlacement.Restore(Saved(saved), options, Screen));
    }

    [Fact]
    public void What_is_saved_is_what_opens_next_time()
    {
        // The round trip uses values that differ from the defaults in size, place and the
        // maximized flag, so a field that is not saved shows up.
        var prefs = Preferences.InMemory();
        var left = new WindowPlacement(720, 900, 30, 40, false, true);
        left.Save(prefs);
        Assert.Equal(left, WindowPlacement.Restore(prefs, LaunchOptions.Parse([]).Options!, Screen));
    }
}

/// <summary>The keyboard in a real window, through check mode's scripted keys.</summary>
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-keys-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// What the latest run printed on both streams. Check returns only the report, so the sound
    /// test reads the output from here.
    /// </summary>
    private string lastErrors = "";

    private JsonElement Check(string arguments, bool silent = true)
    {
        // Escape closing the window would end the run before its picture, with exit code 1.
        var (report, stderr, stdout) = CheckProcess.RunWithOutput(folder, Path.Combine(folder, "shot.png"), arguments, silent);
        lastErrors = stderr + stdout;
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        return report;
    }

    /// <summary>
    /// Three presses with pauses, since the first ones may be taken up by opening or closing
    /// something; CheckProcess fails the test if the window closes early.
    /// </summary>
    [WindowTheory]
    [InlineData("--level-list", "key Escape;wait 0.3;key Escape;wait 0.3;key Escape")]
    [InlineData("--level 1", "key Escape;wait 0.3;key Escape;wait 0.3;key Escape")]
    public void Escape_never_closes_the_window(string start, string keys) => Check($"{start} --seconds 0.5 --moves \"{keys}\"");

    [WindowTheory]
    [InlineData("key F11")]
    [InlineData("key Alt+Enter")]
    public void F11_and_Alt_Enter_fill_the_screen_and_toggle_back(string key)
    {
        var full = Check($"--level 1 --seconds 0.3 --moves \"{key}\"");
        // The width must have grown, but the height may stay at 960 or more, as on a screen that
        // is only wider.
        Assert.True(full.GetProperty("width").GetInt32() > 540 && full.GetProperty("height").GetInt32() > 960 - 1,
            $"still {full.GetProperty("width")} x {full.GetProperty("height")}");
        // The same key pressed twice has to give back the exact size from before.
        var back = Check($"--level 1 --seconds 0.3 --moves \"{key};wait 0.3;{key}\"");
        Assert.Equal((540, 960), (back.GetProperty("width").GetInt32(), back.GetProperty("height").GetInt32()));
    }

    [WindowFact]
    public void A_keyboard_swap_in_the_window_is_played_as_a_move()
    {
        // Level 1's first column: swapping (0,0) with (1,0) lines up three yellows, as the drag test does.
        // The first arrow shows the cursor on (3,3).
        var still = Check("--level 1 --seconds 0.1");
        // The first Left only shows the cursor on (3,3); the other three take it to column 0 and
        // the three W presses to row 0. Space picks up the tile at (0,0), and Right swaps it with
        // (1,0).
        var moved = Check("--level 1 --seconds 0.3 --moves \"key Left;key Left;key Left;key Left;key W;key W;key W;key Space;key Right\"");
        Assert.NotEqual(Sprites(still), Sprites(moved));
    }

    [WindowFact]
    public void Opening_the_sound_device_prints_at_most_the_games_own_line()
    {
        var report = Check("--level 1 --seconds 0.1", silent: false);
        // Lines of the sound system and of the sound library are looked for in both streams, and
        // not one may be left.
        var lines = lastErrors.Split('\n').Where(l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 0, "the sound library printed:\n" + string.Join('\n', lines.Take(5)));
        // On a machine without a sound device the game must say so, and exactly once.
        if (!report.GetProperty("sound").GetProperty("device").GetBoolean())
            Assert.Single(lastErrors.Split('\n'), l => l.Contains("No sound device", StringComparison.Ordinal));
    }

    /// <summary>
    /// Joins each tile's sprite name and top edge into one text, so two boards compare as strings;
    /// a change of tile or of height makes them differ.
    /// </summary>
    private static string Sprites(JsonElement report) =>
        string.Join(",", report.GetProperty("tiles").EnumerateArray().Select(t => t.GetProperty("sprite").GetString() + t.GetProperty("top").GetSingle()));
}
