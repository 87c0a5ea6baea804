/*
 * Runs the prefs commands against a preferences file in a temporary folder, always passing
 * --data-dir so that this folder is the one used. The tests compare what show prints, what set
 * stores, and the bytes and number of files left on disk. Showing must not write, and a refused
 * set must leave the text exactly as it was. The play command's --clock option is checked here
 * too.
 */
using System.Text.Json;

namespace Kettleburn.Tools.Tests;

public sealed class PrefsCommandTests
{
    [Fact]
    public void Show_prints_the_file_as_the_game_reads_it_and_leaves_it_alone()
    {
        using var folder = new TempFolder();
        // Mixes a good value, a number above its range, a numeric text that has to stay text, and
        // a value of the wrong kind. Each takes a different path through the reader.
        const string text = """{ "num_coins": 1200, "num_lives": 9, "next_life_time": "-8584035058854775808", "level_stars_2": "three" }""";
        var file = folder.Write("preferences.json", text);
        var run = ToolRun.Of("prefs", "show", "--data-dir", folder.Path);
        Assert.Equal(0, run.ExitCode);
        var prefs = JsonDocument.Parse(run.Out).RootElement;
        Assert.Equal(1200, prefs.GetProperty("num_coins").GetInt32());
        Assert.Equal(5, prefs.GetProperty("num_lives").GetInt32()); // brought into range, as at start
        Assert.Equal("-8584035058854775808", prefs.GetProperty("next_life_time").GetString());
        // The value "three" is not a number, so the key is left out of the output and named on
        // standard error, without making the command fail.
        Assert.False(prefs.TryGetProperty("level_stars_2", out _));
        Assert.Contains("level_stars_2", run.Err);
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Set_changes_one_key_with_the_games_save_and_keeps_the_rest()
    {
        using var folder = new TempFolder();
        folder.Write("preferences.json", """{ "num_coins": 10, "uniqueid": "u-1" }""");
        // Each call is a run of its own, so the second set has to read back and preserve what the
        // first one saved.
        Assert.Equal(0, ToolRun.Of("prefs", "set", "num_coins", "5000", "--data-dir", folder.Path).ExitCode);
        Assert.Equal(0, ToolRun.Of("prefs", "set", "next_life_time", "-8584035058854775808", "--data-dir", folder.Path).ExitCode);
        var prefs = JsonDocument.Parse(ToolRun.Of("prefs", "show", "--data-dir", folder.Path).Out).RootElement;
        Assert.Equal(5000, prefs.GetProperty("num_coins").GetInt32());
        Assert.Equal("u-1", prefs.GetProperty("uniqueid").GetString());
        // The value looks like a number but does not fit in 32 bits, and it must be stored as a
        // string. The kind follows from the key, not from how the argument looks.
        Assert.Equal(JsonValueKind.String, prefs.GetProperty("next_life_time").ValueKind);
        Assert.Single(Directory.GetFiles(folder.Path)); // no temporary left behind
    }

    /// <summary>
    /// The first key lacks its final s and the third has a zero before its number, so near misses
    /// are refused as well. The second key is known but its value is not a whole number.
    /// </summary>
    [Theory]
    [InlineData("num_coin", "5", "prefs set: the game keeps no preference \"num_coin\"")]
    [InlineData("num_coins", "lots", "prefs set: \"num_coins\" holds a whole number (32-bit), not \"lots\".")]
    [InlineData("level_stars_03", "1", "prefs set: the game keeps no preference \"level_stars_03\"")]
    public void Set_refuses_an_unknown_key_or_a_value_of_the_wrong_kind_and_writes_nothing(string key, string value, string message)
    {
        using var folder = new TempFolder();
        var file = folder.Write("preferences.json", """{ "num_coins": 10 }""");
        var run = ToolRun.Of("prefs", "set", key, value, "--data-dir", folder.Path);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(message, run.Err.Trim());
        Assert.Equal("""{ "num_coins": 10 }""", File.ReadAllText(file));
    }

    [Fact]
    public void Play_takes_a_clock_and_refuses_one_that_is_no_moment()
    {
        Assert.Equal(0, ToolRun.Of("play", "1", "--clock", "2026-12-24T08:00:00Z", "--moves", "wait 1").ExitCode);
        // The same command with only the clock changed, so the failure can come from nothing else.
        var bad = ToolRun.Of("play", "1", "--clock", "noon", "--moves", "wait 1");
        Assert.Equal(2, bad.ExitCode);
        Assert.Equal("play: --clock takes an ISO-8601 moment such as 2026-12-24T08:00:00Z, not 'noon'", bad.Err.Trim());
    }
}
