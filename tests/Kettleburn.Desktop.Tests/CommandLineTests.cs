/*
 * Checks how command lines and move scripts are read, without opening a window.
 * LaunchOptions.Parse returns the options together with an error message, while
 * GameLauncher.LevelSource and ScriptStep.Parse refuse by throwing a FormatException. LevelSource
 * takes options that have already been parsed, so the level tests go through both steps. Expected
 * messages are compared as text, so rewording one in the game means changing it here.
 */
namespace Kettleburn.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Limits come in pairs: 16384x16384 passes and 99999x99999 does not, 600 seconds pass and
    /// 1e308 do not. SHOT.PNG passes because the ending is compared without regard to case. Level
    /// and seed are 1 when not given.
    /// </summary>
    [Theory]
    [InlineData("", 1, 1, false, null)]
    [InlineData("--level 7 --seed 42", 7, 42, false, null)]
    [InlineData("--screenshot a.png --seconds 3 --level 2", 2, 1, true, null)]
    [InlineData("--screenshot a.png", 1, 1, true, "--screenshot needs --seconds.")]
    [InlineData("--seconds 2", 1, 1, false, "--seconds, --moves, --resize-to, --from-opening and --prefs belong to --screenshot.")]
    [InlineData("--first-time-help", 1, 1, false, "--first-time-help belongs to --screenshot (the game always shows the help).")]
    [InlineData("--screenshot a.png --seconds 1 --first-time-help --level 8", 8, 1, true, null)]
    [InlineData("--size 540", 1, 1, false, "--size is WIDTHxHEIGHT, for example 540x960.")]
    [InlineData("--level 0", 1, 1, false, "--level must be 1 or more.")]
    [InlineData("--level x", 1, 1, false, "--level needs a whole number, not \"x\".")]
    [InlineData("--seed", 1, 1, false, "--seed needs a value.")]
    [InlineData("--screenshot a.png --seconds -1", 1, 1, true, "--seconds must be zero or more.")]
    [InlineData("--fullscreen", 1, 1, false, "Unknown argument \"--fullscreen\".")]
    [InlineData("--screenshot a.png --seconds soon", 1, 1, true, "--seconds needs a number of seconds, not \"soon\".")]
    [InlineData("--screenshot shot.jpg --seconds 1", 1, 1, true, "--screenshot saves a PNG: give it a name ending in .png, not \"shot.jpg\".")]
    [InlineData("--screenshot SHOT.PNG --seconds 1", 1, 1, true, null)]
    [InlineData("--server http://127.0.0.1:5080/", 1, 1, false, null)]
    [InlineData("--server", 1, 1, false, "--server needs a value.")]
    [InlineData("--size 99999x99999", 1, 1, false, "--size 99999x99999 is larger than any screen; at most 16384x16384.")]
    [InlineData("--size 16384x16384", 1, 1, false, null)]
    [InlineData("--screenshot a.png --seconds 1 --resize-to 540x20000", 1, 1, true, "--resize-to 540x20000 is larger than any screen; at most 16384x16384.")]
    [InlineData("--screenshot a.png --seconds 1e308", 1, 1, true, "--seconds must be at most 600.")]
    [InlineData("--screenshot a.png --seconds 600", 1, 1, true, null)]
    public void Arguments_are_read_or_refused_with_a_reason(string line, int level, int seed, bool check, string? error)
    {
        // Removing empty entries turns the empty line into no arguments at all, where a plain
        // split would give one empty argument.
        var (options, message) = LaunchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(error, message);
        // The level, seed and check columns of a refused row are not compared; they only fill the
        // signature.
        if (error is not null) return;
        Assert.Equal(level, options!.Level);
        Assert.Equal(seed, options.Seed);
        Assert.Equal(check, options.IsCheck);
    }

    // Refused before a window opens, so neither a player nor a check run waits on a level that never starts.
    [Theory]
    [InlineData("--level 999", "There is no level 999: the shipped levels are 1 to ")]
    [InlineData("--screenshot a.png --seconds 1 --level 9999", "There is no level 9999")]
    [InlineData("--level-file no-such-level.json", "no-such-level.json")]
    [InlineData("--level-file broken.json", "broken.json")]
    [InlineData("--level-file short.json", "short.json cannot be played: tiles: holds 2 cells but width x height is 2 x 2 = 4")]
    public void A_level_that_cannot_be_opened_is_refused_with_the_reason(string line, string reason)
    {
        // The folder gets a broken and a short level; no-such-level.json is never written, which
        // is what its row needs.
        var folder = Directory.CreateTempSubdirectory("kettleburn-level-").FullName;
        try
        {
            // The text stops in the middle of the object, so it is not valid JSON.
            File.WriteAllText(Path.Combine(folder, "broken.json"), "{ \"id\": 1, ");
            // The short level starts as a copy of a shipped one, so the tile count is the only
            // thing wrong with it. Skipping comments matters because the JSON parser refuses them
            // by default.
            var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "1.json"));
            var level = System.Text.Json.Nodes.JsonNode.Parse(shipped, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
            (level["width"], level["height"]) = (2, 2);
            // Width and height now say 2 x 2 = 4 cells; trimming from the end leaves 2 tiles, the
            // numbers the expected message names.
            var tiles = level["tiles"]!.AsArray();
            while (tiles.Count > 2) tiles.RemoveAt(tiles.Count - 1);
            File.WriteAllText(Path.Combine(folder, "short.json"), level.ToJsonString());
            // Only the arguments ending in .json are moved into the folder, so options and level
            // numbers stay as written.
            var args = line.Split(' ').Select(a => a.EndsWith(".json") ? Path.Combine(folder, a) : a).ToArray();
            // These lines are well formed, so parsing gives options; the refusal has to come from
            // LevelSource.
            var (options, _) = LaunchOptions.Parse(args);
            var e = Assert.Throws<FormatException>(() => GameLauncher.LevelSource(options!));
            // Contains rather than Equal, because the message may also hold the random folder's
            // path or the number of the last shipped level.
            Assert.Contains(reason, e.Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("--level 12")]
    [InlineData("--screenshot a.png --seconds 1")]
    [InlineData("--screenshot a.png --seconds 1 --level-list")]
    [InlineData("")]
    public void A_level_that_can_be_opened_or_none_at_all_is_let_through(string line)
    {
        var (options, _) = LaunchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // There is nothing to assert on: the test passes when this does not throw.
        GameLauncher.LevelSource(options!);
    }

    [Fact]
    public void The_window_size_is_width_by_height()
    {
        var (options, _) = LaunchOptions.Parse(["--size", "720x1280"]);
        Assert.Equal((720, 1280), (options!.Width, options.Height));
        // With no arguments the window is 540 x 960.
        Assert.Equal((540, 960), (LaunchOptions.Parse([]).Options!.Width, LaunchOptions.Parse([]).Options!.Height));
    }

    /// <summary>
    /// Steps are separated by semicolons and empty ones are dropped. Spaces around a drag or a wait
    /// are ignored, but a typed text keeps its own, as the trailing one in "two words " shows.
    /// </summary>
    [Theory]
    [InlineData("4,4>4,5", "Drag(4,4,4,5)")]
    [InlineData(" 0,0>1,0 ; wait 1.5;2,3>2,2 ", "Drag(0,0,1,0) Pause(1.5) Drag(2,3,2,2)")]
    [InlineData("", "")]
    [InlineData(";;", "")]
    [InlineData("tap UsernameField;type ann@example.org;tap PasswordField;type two words ", "Tap(UsernameField) Type(ann@example.org) Tap(PasswordField) Type(two words )")]
    public void Moves_are_read_in_the_scenario_runners_forms(string text, string expected)
    {
        // Each step becomes a short text, so the expected result fits in an attribute. The
        // invariant culture keeps 1.5 from being written as 1,5 on some machines.
        var steps = ScriptStep.Parse(text).Select(s => s switch
        {
            ScriptStep.Drag d => $"Drag({d.FromX},{d.FromY},{d.ToX},{d.ToY})",
            ScriptStep.Pause p => $"Pause({p.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)})",
            ScriptStep.Tap t => $"Tap({t.Control})",
            ScriptStep.Type t => $"Type({t.Text})",
            _ => "?",
        });
        Assert.Equal(expected, string.Join(' ', steps));
    }

    /// <summary>
    /// Infinity and NaN are valid input for .NET's number parsing, so they need a refusal of their
    /// own. The waits of the last row add up to 3601 seconds.
    /// </summary>
    [Theory]
    [InlineData("4,4")]
    [InlineData("4,4>5")]
    [InlineData("a,1>1,1")]
    [InlineData("-1,0>0,0")]
    [InlineData("wait soon")]
    [InlineData("wait Infinity")]
    [InlineData("wait 1e308")]
    [InlineData("wait NaN")]
    [InlineData("wait 3000;0,0>1,0;wait 601")]
    public void A_bad_move_is_refused_before_the_window_opens(string text) =>
        Assert.Throws<FormatException>(() => ScriptStep.Parse(text));
}
