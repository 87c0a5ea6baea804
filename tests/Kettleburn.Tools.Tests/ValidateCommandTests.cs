/*
 * Runs the validate command on shipped documents and on small files written to a temporary folder,
 * then checks its exit code and printed lines. Most tests start from the valid document that Level
 * builds and damage it with a text replacement. The expected messages quote line numbers, so
 * Level's layout and those replacements belong together. One test redirects the static
 * TextResources.Root to its own folder and has to put it back afterwards.
 */
using Kettleburn.Engine;

namespace Kettleburn.Tools.Tests;

public class ValidateCommandTests
{
    private const string Ns = "Kettleburn.Game.Common.";

    private static string Level(int id, string cellType = "RandomCandy") => $$"""
        {
          "id": {{id}}, "width": 2, "height": 2,
          "tiles": [
            { "$type": "{{Ns}}CandyTile", "type": "RandomCandy" },
            { "$type": "{{Ns}}CandyTile", "type": "RandomCandy" },
            { "$type": "{{Ns}}CandyTile", "type": "RandomCandy" },
            { "$type": "{{Ns}}CandyTile", "type": "{{cellType}}" }
          ],
          "limit": 20,
          "goals": [ { "$type": "{{Ns}}ReachScoreGoal", "score": 100 } ],
          "availableColors": [ "Blue", "Green", "Red" ],
          "score1": 100, "score2": 200, "score3": 300,
          "availableBoosters": { "Lollipop": true, "Bomb": true, "Switch": true, "ColorBomb": true }
        }
        """;

    [Fact]
    public void WithoutArgumentsEveryShippedDocumentIsOk()
    {
        var run = ToolRun.Of("validate");
        // The output is passed as the failure message, so a broken shipped document is named in
        // the test result.
        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        Assert.Contains("game_configuration: ok", run.OutLines);
        Assert.Contains("Levels/1: ok", run.OutLines);
        Assert.Contains("Levels/40: ok", run.OutLines);
        Assert.DoesNotContain(run.OutLines, l => l.Contains("error"));
        Assert.Matches(@"^\d+ documents checked, 0 failed$", run.OutLines[^1]);
        // Forty levels and the game configuration make 41; more levels may be added without
        // changing the test.
        Assert.True(run.OutLines.Count(l => l.EndsWith(": ok", StringComparison.Ordinal)) >= 41);
    }

    [Fact]
    public void AGoodFileIsOk()
    {
        using var folder = new TempFolder();
        var file = folder.Write("3.json", Level(3));
        var run = ToolRun.Of("validate", file);
        Assert.Equal(0, run.ExitCode);
        // The file is labelled with the path as it was given, and the closing count uses the
        // singular for one document.
        Assert.Equal([$"{file}: ok", "1 document checked, 0 failed"], run.OutLines);
    }

    [Fact]
    public void ABadFilePrintsEachErrorWithItsPlaceAndExits1()
    {
        using var folder = new TempFolder();
        var file = folder.Write("4.json", Level(5, "PinkCandy").Replace("\"limit\": 20", "\"limit\": \"twenty\""));
        var run = ToolRun.Of("validate", file);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"{file}: error: tiles[3].type, line 7: \"PinkCandy\" is not a CandyType", run.Out);
        Assert.Contains($"{file}: error: limit, line 9: expected a whole number", run.Out);
        Assert.Equal("1 document checked, 1 failed", run.OutLines[^1]);
    }

    [Fact]
    public void ValidationErrorsAndWarningsArePrintedToo()
    {
        using var folder = new TempFolder();
        // The file name gives the level number, so id 6 in 7.json is an error though the document
        // reads well.
        var idMismatch = folder.Write("7.json", Level(6));
        // Two colours instead of three bring a warning only: the file is still ok and is not
        // counted as failed.
        var warned = folder.Write("8.json", Level(8).Replace("\"Blue\", \"Green\", \"Red\"", "\"Blue\", \"Green\""));
        var run = ToolRun.Of("validate", idMismatch, warned);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"{idMismatch}: error: id, line 2: is 6 but the document is level 7", run.OutLines);
        Assert.Contains($"{warned}: ok", run.OutLines);
        Assert.Contains(run.OutLines, l => l.StartsWith($"{warned}: warning: availableColors, line 11:", StringComparison.Ordinal));
        Assert.Equal("2 documents checked, 1 failed", run.OutLines[^1]);
    }

    [Theory]
    [InlineData("\"score3\": 300", "\"score3\": 0", "score3, line 12: must be above 0")]
    [InlineData("\"Switch\": true, ", "", "availableBoosters, line 13: needs an entry for each of the four boosters")]
    [InlineData("\"score1\": 100", "\"score1\": 900", "score1, line 12: star scores must rise")]
    [InlineData("\"score\": 100", "\"score\": 0", "goals[0], line 10: a score goal of 0 or less")]
    [InlineData("\"limit\": 20,", "", "limit: must be above 0")] // absent: no line to point at
    public void ValidationFindingsNameTheirLineLikeReadErrors(string from, string to, string expected)
    {
        using var folder = new TempFolder();
        var file = folder.Write("3.json", Level(3).Replace(from, to));
        var run = ToolRun.Of("validate", file);
        // The text between the path and the finding is left open, so the test does not pin down
        // whether it is an error or a warning.
        Assert.Contains(run.OutLines, l => l.StartsWith($"{file}: ", StringComparison.Ordinal) && l.Contains(": " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void AFindingInsideACellPointsAtTheCell()
    {
        using var folder = new TempFolder();
        var file = folder.Write("3.json", Level(3, "HOLE").Replace(
            "{ \"$type\": \"" + Ns + "CandyTile\", \"type\": \"HOLE\" }", "{ \"$type\": \"" + Ns + "HoleTile\", \"elementType\": \"Ice\" }"));
        var run = ToolRun.Of("validate", file);
        Assert.Contains($"{file}: warning: tiles[3].elementType, line 7: a hole with Ice: the layer shows but can never be cleared", run.OutLines);
    }

    [Fact]
    public void MembersThatNameNoFieldAreIgnoredButPointedOut()
    {
        using var folder = new TempFolder();
        var file = folder.Write("3.json", Level(3)
            .Replace("\"limit\": 20,", "\"limit\": 20, \"collectableChanse\": 10, \"Limit\": 30, \"$comment\": \"fine\",")
            .Replace("\"type\": \"RandomCandy\" },\n", "\"typ\": \"RedCandy\", \"type\": \"RandomCandy\" },\n"));
        var run = ToolRun.Of("validate", file);
        // Unknown members are warnings, so the exit code stays 0.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"{file}: ok", run.OutLines);
        Assert.Contains($"{file}: warning: collectableChanse, line 9: Level has no member of this name; it is ignored", run.OutLines);
        Assert.Contains($"{file}: warning: Limit, line 9: Level has no member of this name; it is ignored (names are exact: \"limit\"?)", run.OutLines);
        Assert.Contains($"{file}: warning: tiles[0].typ, line 4: CandyTile has no member of this name; it is ignored", run.OutLines);
        // A name starting with a dollar sign, like this comment, passes without a warning.
        Assert.DoesNotContain(run.OutLines, l => l.Contains("$comment"));
    }

    [Fact]
    public void AFolderStandsForItsDocumentsInNumericOrder()
    {
        using var folder = new TempFolder();
        // Level 10 is written first, and would also sort before 2 as text, so the expected order
        // can only come from comparing numbers.
        folder.Write("Levels/10.json", Level(10));
        folder.Write("Levels/2.json", Level(2));
        folder.Write("Levels/notes.txt", "not a document");
        folder.Write("game_configuration.json", """{ "maxLives": 0 }""");
        var run = ToolRun.Of("validate", folder.Path);
        Assert.Equal(1, run.ExitCode);
        // The part before the first ": " is the document's path, and Distinct folds its several
        // lines into one. The closing count has no such separator and stays whole, which shows
        // that notes.txt was not counted.
        var names = run.OutLines.Select(l => l.Split(": ")[0]).Distinct().ToList();
        Assert.Equal(
            [Path.Combine(folder.Path, "game_configuration.json"), Path.Combine(folder.Path, "Levels", "2.json"),
             Path.Combine(folder.Path, "Levels", "10.json"), "3 documents checked, 1 failed"],
            names);
        Assert.Contains(run.OutLines, l => l.Contains("game_configuration.json: error: maxLives, line 1: must be above 0"));
    }

    [Fact]
    public void AShippedLevelFileTheGameNeverLoadsIsAnErrorNotACrash()
    {
        using var folder = new TempFolder();
        // The configuration is copied while Root still points at the shipped documents, so it adds
        // no failure of its own.
        folder.Write("game_configuration.json", File.ReadAllText(Path.Combine(TextResources.Root, "game_configuration.json")));
        folder.Write("Levels/1.json", Level(1));
        // The contents are valid and the id fits the number, so the leading zero in the file name
        // is what makes this one fail.
        folder.Write("Levels/02.json", Level(2));
        folder.Write("Levels/draft.json", Level(3));
        var previous = TextResources.Root;
        // Root is static and outlives the test, so the finally block restores it even when an
        // assertion throws; otherwise later tests would look for shipped documents in a deleted
        // folder.
        TextResources.Root = folder.Path;
        try
        {
            var run = ToolRun.Of("validate");
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("Levels/1: ok", run.OutLines);
            Assert.Contains("Levels/02: error: (document): the game never loads this file; a level is named by its number without leading zeros (Levels/1.json, Levels/2.json, ...)", run.OutLines);
            Assert.Contains(run.OutLines, l => l.StartsWith("Levels/draft: error: (document): the game never loads this file", StringComparison.Ordinal));
            // The configuration and level 1 pass, while 02 and draft fail, which makes two of
            // four.
            Assert.Equal("4 documents checked, 2 failed", run.OutLines[^1]);
        }
        finally
        {
            TextResources.Root = previous;
        }
    }

    [Fact]
    public void ShippedNamesAreAccepted()
    {
        // Neither argument is a path to a file written here; they are names of shipped documents,
        // reported under those names in the order given.
        var run = ToolRun.Of("validate", "Levels/12", "game_configuration");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(["Levels/12: ok", "game_configuration: ok", "2 documents checked, 0 failed"], run.OutLines);
    }

    [Fact]
    public void AMissingFileFails()
    {
        var run = ToolRun.Of("validate", "/no/such/file.json");
        Assert.Equal(1, run.ExitCode);
        // A path that leads nowhere is reported like a document's error, on the normal output.
        Assert.Contains("/no/such/file.json: error: no such file, folder or shipped document", run.OutLines);
    }

    [Fact]
    public void ASyntaxErrorIsOneLineWithItsLine()
    {
        using var folder = new TempFolder();
        // The colon after width is missing on the third line of the text.
        var file = folder.Write("9.json", "{\n  \"id\": 9,\n  \"width\" 2\n}");
        var run = ToolRun.Of("validate", file);
        Assert.Equal(1, run.ExitCode);
        // The parser cannot go on past broken syntax, so exactly one line may mention an error.
        var error = Assert.Single(run.OutLines, l => l.Contains("error"));
        Assert.StartsWith($"{file}: error: (document), line 3: syntax error", error);
    }
}
