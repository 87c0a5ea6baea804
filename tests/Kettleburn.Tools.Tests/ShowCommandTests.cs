/*
 * Checks that level show and config show print complete documents that the game's own reader
 * accepts. The round-trip tests parse the output with FileUtils and write it again with
 * JsonDocumentWriter, expecting the same text. Others feed small files from a temporary folder to
 * see how defaults, enum names, ignored members and errors come out. Documents go to standard
 * output and messages to standard error, so the two are checked separately.
 */
using Kettleburn.Core;
using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Tests;

public class ShowCommandTests
{
    private const string Ns = "Kettleburn.Game.Common.";

    /// <summary>
    /// A shipped level can be named by its number alone or with its folder.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("Levels/33")]
    [InlineData("40")]
    public void LevelShowPrintsADocumentThatReadsBackTheSame(string which)
    {
        var run = ToolRun.Of("level", "show", which);
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Err);
        var again = FileUtils.ParseJsonDocument<Level>(run.Out, "shown");
        Assert.True(again.Succeeded, string.Join("\n", again.Errors));
        // Comparing text instead of objects also catches changes in layout, key order and number
        // format.
        Assert.Equal(run.Out, JsonDocumentWriter.Write(again.Value!));
        // Warnings are let through. The messages are turned into text so that a failure shows what
        // was wrong.
        Assert.Empty(LevelValidator.Validate(again.Value!).Where(m => m.IsError).Select(m => m.ToString()));
    }

    [Fact]
    public void LevelShowIncludesDefaultsNamesAndKinds()
    {
        using var folder = new TempFolder();
        // The input gives enums as numbers and leaves out the tile's "$type". The output must name
        // them: limitType 1 becomes "Time", elementType 2 becomes "Ice", and the tile is written
        // as a LevelTile. The null tile has to stay, because a tile's place in the list is its
        // place on the board.
        var file = folder.Write("tiny.json", $$"""
            // a comment the output drops
            { "id": 2, "width": 2, "height": 1, "limitType": 1,
              "tiles": [ null, { "elementType": 2 } ],
              "goals": [ { "$type": "{{Ns}}DestroyAllChocolateGoal" } ] }
            """);
        var run = ToolRun.Of("level", "show", file);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"limitType\": \"Time\"", run.Out);
        Assert.Contains("\"awardedSpecialCandyType\": \"Striped\"", run.Out);
        Assert.Contains("\"collectableChance\": 0", run.Out);
        Assert.Contains("\"availableBoosters\": {}", run.Out);
        Assert.Contains("    null,", run.Out);
        Assert.Contains("{ \"$type\": \"Kettleburn.Game.Common.LevelTile\", \"elementType\": \"Ice\" }", run.Out);
        Assert.Contains("{ \"$type\": \"Kettleburn.Game.Common.DestroyAllChocolateGoal\", \"completed\": false }", run.Out);
        Assert.DoesNotContain("comment", run.Out);
    }

    [Fact]
    public void LevelShowTellsOnStandardErrorWhichMembersItIgnored()
    {
        using var folder = new TempFolder();
        var file = folder.Write("tiny.json", "{ \"id\": 2,\n  \"Limit\": 30 }");
        var run = ToolRun.Of("level", "show", file);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"limit\": 0,", run.Out);
        Assert.Equal($"{file}: warning: Limit, line 2: Level has no member of this name; it is ignored (names are exact: \"limit\"?)", run.Err.Trim());
    }

    [Fact]
    public void LevelShowOfABadFileWritesTheErrorToStandardError()
    {
        using var folder = new TempFolder();
        // Enum names are exact as well: "time" is refused where "Time" would be read. Unlike an
        // unknown member, this is an error, so no document is printed.
        var file = folder.Write("bad.json", "{\n \"limitType\": \"time\"\n}");
        var run = ToolRun.Of("level", "show", file);
        Assert.Equal(1, run.ExitCode);
        Assert.Empty(run.Out);
        Assert.Equal($"{file}: error: limitType, line 2: \"time\" is not a LimitType (expected one of Moves, Time)", run.Err.Trim());
    }

    [Fact]
    public void LevelShowNeedsOneArgument()
    {
        // No argument or two arguments is wrong usage and gives 2. A single argument that names no
        // level is good usage with a failed lookup and gives 1.
        Assert.Equal(2, ToolRun.Of("level", "show").ExitCode);
        Assert.Equal(2, ToolRun.Of("level", "show", "1", "2").ExitCode);
        var missing = ToolRun.Of("level", "show", "9999");
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("no such file or shipped level", missing.Err);
    }

    [Fact]
    public void ConfigShowPrintsTheShippedConfigurationWithEveryField()
    {
        var run = ToolRun.Of("config", "show");
        Assert.Equal(0, run.ExitCode);
        // Reads the field list by reflection, so a public field added to GameConfiguration must
        // show up in the output without a change here.
        foreach (var field in typeof(GameConfiguration).GetFields())
            Assert.Contains("\"" + field.Name + "\":", run.Out);
        Assert.Contains("{ \"$type\": \"Kettleburn.Game.Common.TileScore\", \"score\": 20, \"type\": \"NormalCandy\" }", run.Out);
        var again = FileUtils.ParseJsonDocument<GameConfiguration>(run.Out, "shown");
        Assert.Equal(run.Out, JsonDocumentWriter.Write(again.Value!));
    }

    [Fact]
    public void ConfigShowOfAShortFileShowsTheDefaultsItKeeps()
    {
        using var folder = new TempFolder();
        // Names one daily bonus and one booster price. The result must hold both and still show
        // the defaults around them: Bomb costs 150 while the other boosters stay at 100, and the
        // Coins6 bonus remains although the file does not list it.
        var file = folder.Write("game_configuration.json", """{ "dailyBonus": [ { "type": "Lives", "amount": 1 } ], "ingameBoosterCost": { "Bomb": 150 } }""");
        var run = ToolRun.Of("config", "show", file);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"ingameBoosterCost\": { \"Lollipop\": 100, \"Bomb\": 150, \"Switch\": 100, \"ColorBomb\": 100 }", run.Out);
        Assert.Contains("{ \"type\": \"Lives\", \"amount\": 1 }", run.Out);
        Assert.Contains("{ \"type\": \"Coins6\", \"amount\": 300 }", run.Out);
        // A field without a value is printed as null instead of being left out.
        Assert.Contains("\"adsGameIdIos\": null", run.Out);
    }

    [Fact]
    public void ConfigShowOfABadFileFails()
    {
        using var folder = new TempFolder();
        // A score override has no default kind, so the entry is refused without "$type". The
        // message must give the index in the list as well as the line.
        var file = folder.Write("c.json", "{ \"scoreOverrides\": [ { \"score\": 5 } ] }");
        var run = ToolRun.Of("config", "show", file);
        Assert.Equal(1, run.ExitCode);
        Assert.Empty(run.Out);
        Assert.Contains("scoreOverrides[0], line 1: a ScoreOverride needs \"$type\"", run.Err);
    }
}
