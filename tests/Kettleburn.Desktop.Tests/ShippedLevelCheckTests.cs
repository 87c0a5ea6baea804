/*
 * Tests the two stages of opening a shipped level: a quick look that finds the level, and a check
 * that reads it. The constructor builds a resource folder with a good level 1 and a broken level 2
 * and points the static TextResources.Root at it, so the launcher sees those two levels. Dispose
 * puts the root back. Since the root is shared by the whole process, code running at the same time
 * would see the temporary folder too.
 */
using Kettleburn.Engine;

namespace Kettleburn.Desktop.Tests;

/// <summary>A shipped level is looked for at once and read and checked beside the window opening.</summary>
public sealed class ShippedLevelCheckTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-shipped-").FullName;
    private readonly string? root;

    public ShippedLevelCheckTests()
    {
        // Kept before it is replaced below, so Dispose can restore it.
        root = TextResources.Root;
        Directory.CreateDirectory(Path.Combine(folder, "Levels"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "1.json"), Path.Combine(folder, "Levels", "1.json"));
        // Valid JSON with little in it, so the file is found by the quick look and only reading it
        // as a level shows that it cannot be played.
        File.WriteAllText(Path.Combine(folder, "Levels", "2.json"), "{ \"id\": 2, \"width\": 2 }");
        TextResources.Root = folder;
    }

    public void Dispose()
    {
        // Restored before the folder goes, so the root does not point at a deleted folder.
        TextResources.Root = root!;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Without RemoveEmptyEntries the empty line would become one empty argument instead of none.
    /// </summary>
    private static LaunchOptions Options(string line) => LaunchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!;

    [Fact]
    public void A_broken_shipped_level_passes_the_quick_look_and_fails_the_check()
    {
        var options = Options("--level 2");
        Assert.Null(GameLauncher.LevelSource(options, checkShippedLevel: false));
        var e = Assert.Throws<FormatException>(() => GameLauncher.CheckShippedLevel(options));
        Assert.Contains("Level 2 cannot be played", e.Message);
        // Asked for in one go, as the tools do, it fails the same way.
        Assert.Contains("Level 2 cannot be played", Assert.Throws<FormatException>(() => GameLauncher.LevelSource(options)).Message);
    }

    [Theory]
    [InlineData("--level 3", "There is no level 3: the shipped levels are 1 to 2.")]
    public void A_missing_level_is_refused_by_the_quick_look(string line, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => GameLauncher.LevelSource(Options(line), checkShippedLevel: false)).Message);

    [Theory]
    [InlineData("--level 1")]
    [InlineData("")]                                  // the home screen opens no level
    [InlineData("--screenshot a.png --seconds 1 --level-list")]
    public void A_good_level_or_none_passes_the_check(string line) => GameLauncher.CheckShippedLevel(Options(line));

    [WindowFact]
    public void The_window_is_on_screen_once_the_level_is_checked()
    {
        var (report, _) = CheckProcess.Run(folder, Path.Combine(folder, "shot.png"), "--level 1 --seconds 0");
        Assert.True(report.GetProperty("windowShown").GetBoolean());
    }
}
