/*
 * Runs play and matches on fixture or generated levels and checks the boards, counters, key order
 * and exit codes they produce. Lines turns a successful run into one JSON element per output line;
 * for play, index 0 is the start and each move adds another. Rows and Cell pick grids and cells
 * out of an element, and AssertStill checks that a settled board has no gaps or lines. LevelOf
 * builds a level from board text where a test needs an exact layout. Failing runs are checked on
 * the ToolRun itself, because Lines accepts only exit code 0.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Kettleburn.Tools.Tests;

public class ScenarioCommandTests
{
    private static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    /// <summary>
    /// For play and matches alike, a good run writes nothing to standard error, so a stray warning
    /// fails the test as well.
    /// </summary>
    private static List<JsonElement> Lines(ToolRun run)
    {
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Err);
        return run.OutLines.Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
    }

    private static string[] Rows(JsonElement state, string name = "board") =>
        state.GetProperty(name).EnumerateArray().Select(r => r.GetString()!).ToArray();

    /// <summary>
    /// A cell is two characters wide: (3,2) is characters 6 and 7 of row 2.
    /// </summary>
    private static string Cell(string[] rows, int x, int y) => rows[y].Substring(x * 2, 2);

    /// <summary>A still board: every cell filled and no three of one colour in a line.</summary>
    private static void AssertStill(string[] rows)
    {
        int width = rows[0].Length / 2, height = rows.Length;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                Assert.NotEqual("  ", Cell(rows, x, y));
                // Reduces a cell to its colour, so a special candy such as "R-" counts as red
                // beside "R.". The code "**" has no colour and yields a star. Blocks are compared
                // by their first letter too, so the check suits boards without three equal blocks
                // in a line.
                char Color(int cx, int cy) => Cell(rows, cx, cy)[1] == '*' ? '*' : Cell(rows, cx, cy)[0];
                // Looks only right and down, which is enough because each line is found from its
                // leftmost or top cell. The width test keeps x + 2 on the board: with 7 columns, x
                // stops at 4.
                if (x + 2 < width) Assert.False(Color(x, y) == Color(x + 1, y) && Color(x, y) == Color(x + 2, y), $"line at {x},{y}");
                if (y + 2 < height) Assert.False(Color(x, y) == Color(x, y + 1) && Color(x, y) == Color(x, y + 2), $"line at {x},{y}");
            }
    }

    /// <summary>
    /// Each row gives the fixture, the move, the cell to inspect and the code expected there. Four
    /// in a line leave "R-" after a sideways swap and "R|" after an upright one, five leave "**",
    /// and the T and L shapes leave "R@". Apart from the first case, the cell is the target of the
    /// swap.
    /// </summary>
    [Theory]
    [InlineData("four-by-horizontal-swap.json", "2,2>3,2", 3, 4, "R-")]   // made at 3,2, then fallen
    [InlineData("four-by-vertical-swap.json", "3,4>3,5", 3, 5, "R|")]
    [InlineData("five.json", "3,4>3,5", 3, 5, "**")]
    [InlineData("t-shape.json", "3,5>3,4", 3, 4, "R@")]
    [InlineData("l-shape.json", "2,5>2,4", 2, 4, "R@")]
    public void AMoveLeavesItsSpecialCandyWhereTheDraggedCandyLandedAndTheBoardSettles(string file, string move, int x, int y, string special)
    {
        var lines = Lines(ToolRun.Of("play", Fixture(file), "--moves", move));
        Assert.Equal(2, lines.Count);
        // The starting line belongs to no move and has null here; moves are numbered from 0.
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("move").ValueKind);
        Assert.Equal(20, lines[0].GetProperty("limit").GetInt32());

        var after = lines[1];
        Assert.Equal(0, after.GetProperty("move").GetInt32());
        Assert.True(after.GetProperty("accepted").GetBoolean());
        Assert.Equal(19, after.GetProperty("limit").GetInt32());
        var rows = Rows(after);
        Assert.Equal(special, Cell(rows, x, y));
        AssertStill(rows);
    }

    [Fact]
    public void AnInvalidSwapBouncesBackAndCostsNoMove()
    {
        // Two refused swaps in one run show that the first leaves nothing behind that would
        // disturb the second.
        var lines = Lines(ToolRun.Of("play", Fixture("five.json"), "--moves", "0,0>1,0; 0,0>0,1"));
        Assert.Equal(3, lines.Count);
        foreach (var after in lines.Skip(1))
        {
            Assert.False(after.GetProperty("accepted").GetBoolean());
            Assert.Equal(20, after.GetProperty("limit").GetInt32());
            Assert.Equal(Rows(lines[0]), Rows(after));
            Assert.Equal(0, after.GetProperty("score").GetInt32());
        }
    }

    /// <summary>
    /// The seeds vary the refills, while the checks hold for the part of the cascade that the
    /// fixture fixes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void RefillsFallIntoTheEmptiedCellsAndCascadesResolveUntilTheBoardIsStill(int seed)
    {
        var lines = Lines(ToolRun.Of("play", Fixture("cascade.json"), "--seed", seed.ToString(), "--moves", "3,4>3,5"));
        var after = lines[1];
        var candies = after.GetProperty("collectedCandies");
        // The swap puts a red at (3,5) beside those at (1,5) and (2,5). When they clear, columns 1
        // to 3 drop by one, and the yellows from (1,3) and (2,3) land in row 4 beside the yellow
        // at (0,4). That makes the second match. Red is exactly 3 for these seeds; yellow has only
        // a lower bound, since refills may add more.
        Assert.Equal(3, candies.GetProperty("Red").GetInt32());
        // the yellows that fell beside the third yellow clear in the next cascade
        Assert.True(candies.GetProperty("Yellow").GetInt32() >= 3);
        AssertStill(Rows(after));
        // Element rows have one character a cell, so this covers columns 0 to 5 of the top row.
        Assert.Equal("......", Rows(after, "elements")[0][..6]);
    }

    [Fact]
    public void TheSameLevelSeedAndMovesPrintTheSameLinesAndAnotherSeedAnotherBoard()
    {
        var level = Fixture("random-9x9.json");
        // Makes eight swaps down the diagonal, from 0,0>1,0 to 7,7>8,7, which all stay on the 9 by
        // 9 board. They need not be accepted, since each prints a line either way: 8 + 1 = 9.
        var moves = string.Join(";", Enumerable.Range(0, 8).Select(i => $"{i},{i}>{i + 1},{i}"));
        var first = ToolRun.Of("play", level, "--seed", "5", "--moves", moves);
        var again = ToolRun.Of("play", level, "--seed", "5", "--moves", moves);
        var other = ToolRun.Of("play", level, "--seed", "6", "--moves", moves);

        Assert.Equal(9, Lines(first).Count);
        Assert.Equal(first.Out, again.Out);
        // Compares the starting boards, so the seed must already matter when the random cells are
        // filled.
        Assert.NotEqual(Rows(Lines(first)[0]), Rows(Lines(other)[0]));
    }

    [Fact]
    public void PlayLinesHaveExactlyTheDocumentedKeysInOrder()
    {
        // The keys are compared as an ordered sequence, and the first line as raw text, so a
        // reordered, added or renamed key fails here even if its value is right.
        var run = ToolRun.Of("play", Fixture("cascade.json"), "--moves", "3,4>3,5");
        Assert.Equal(0, run.ExitCode);
        // the starting board of a level without random cells is the same for every seed
        Assert.Equal(
            """{"move":null,"accepted":null,"board":["B.G.O.P.Y.B.G.","O.P.Y.B.G.O.P.","Y.B.G.O.P.Y.B.","G.Y.Y.G.B.G.O.","Y.Y.B.R.O.P.Y.","B.R.R.P.Y.B.G."],"elements":[".......",".......",".......",".......",".......","......."],"score":0,"limit":20,"collectedCandies":{"Blue":0,"Green":0,"Orange":0,"Purple":0,"Red":0,"Yellow":0},"collectedElements":{"None":0,"Honey":0,"Ice":0,"Syrup1":0,"Syrup2":0},"collectedSpecialBlocks":{"Marshmallow":0,"Chocolate":0,"Unbreakable":0},"collectedCollectables":{"Cherry":0,"Watermelon":0},"destroyedAllChocolates":false,"ended":null,"stars":null}""",
            run.OutLines[0]);
        var move = JsonDocument.Parse(run.OutLines[1]).RootElement;
        Assert.Equal(
            ["move", "accepted", "board", "elements", "score", "limit", "collectedCandies", "collectedElements",
             "collectedSpecialBlocks", "collectedCollectables", "destroyedAllChocolates", "ended", "stars"],
            move.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, move.GetProperty("move").GetInt32());
        Assert.True(move.GetProperty("accepted").GetBoolean());
        Assert.Equal(["Blue", "Green", "Orange", "Purple", "Red", "Yellow"], move.GetProperty("collectedCandies").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void MatchesPrintsExactlyTheDocumentedKeysInOrder()
    {
        var run = ToolRun.Of("matches", Fixture("t-shape.json"));
        var line = JsonDocument.Parse(Assert.Single(run.OutLines)).RootElement;
        Assert.Equal(["board", "detectors", "possibleSwaps"], line.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["tShaped", "lShaped", "horizontal", "vertical", "square"], line.GetProperty("detectors").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void MatchesListsEveryDetectorsMatchesAndThePossibleSwaps()
    {
        using var folder = new TempFolder();
        // The reds in the top row and the left column share (0,0), so the board holds an L as well
        // as a plain horizontal and a plain vertical line.
        var rows = new[] { "R.R.R.G.", "R.B.Y.B.", "R.Y.G.Y.", "B.G.Y.G." };
        var file = folder.Write("l.json", LevelOf(rows));

        var result = Lines(ToolRun.Of("matches", file));
        var state = Assert.Single(result);
        Assert.Equal(rows, Rows(state));
        var detectors = state.GetProperty("detectors");
        // Raw text keeps the order of matches and cells in the comparison. Each cell is written as
        // [x,y].
        string Cells(string name) => detectors.GetProperty(name).GetRawText();
        Assert.Equal("[[[0,0],[1,0],[2,0],[0,1],[0,2]]]", Cells("lShaped"));
        Assert.Equal("[]", Cells("tShaped"));
        Assert.Equal("[[[0,0],[1,0],[2,0]]]", Cells("horizontal"));
        Assert.Equal("[[[0,0],[0,1],[0,2]]]", Cells("vertical"));
        Assert.Equal("[]", Cells("square"));
        // Swapping the green at (2,2) with the yellow at (3,2) lines up yellows at (2,1), (2,2)
        // and (2,3). Only this swap is looked for; the list may hold others.
        Assert.Contains("[[2,2],[3,2]]", state.GetProperty("possibleSwaps").GetRawText());
    }

    [Theory]
    [InlineData("play", "--seed", "1")]                      // no --moves
    [InlineData("play", "--moves", "1,1-2,1")]
    [InlineData("play", "--moves", "0,0>0,9")]               // off the board
    [InlineData("matches", "--seed", "x")]
    [InlineData("matches", "--frobnicate")]
    public void WrongArgumentsAreUsageErrors(string command, params string[] rest)
    {
        // The level file is good, so only the arguments can cause the failure. The message must
        // start with the command's own name.
        var run = ToolRun.Of([command, Fixture("five.json"), .. rest]);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith(command + ": ", run.Err);
        Assert.Empty(run.Out);
    }

    [Fact]
    public void ALevelThatFailsToReadOrCheckFailsWithItsErrors()
    {
        using var folder = new TempFolder();
        var broken = folder.Write("broken.json", """{ "id": 1, "width": 2, "height": 1, "availableColors": [] }""");

        var missing = ToolRun.Of("matches", Path.Combine(folder.Path, "none.json"));
        var invalid = ToolRun.Of("play", broken, "--moves", "");

        // A level that cannot be read or fails its check gives 1, which sets it apart from the 2
        // of wrong arguments.
        Assert.Equal(1, missing.ExitCode);
        Assert.Equal(1, invalid.ExitCode);
        Assert.Contains("error", invalid.Err);
        Assert.Empty(invalid.Out);
    }

    /// <summary>
    /// Takes the width from the first row, so the rows must be equally long. Only the first
    /// character of a cell counts, and a letter outside B, G, R and Y throws at the dictionary
    /// lookup.
    /// </summary>
    private static string LevelOf(string[] rows)
    {
        var names = new Dictionary<char, string> { ['B'] = "Blue", ['G'] = "Green", ['R'] = "Red", ['Y'] = "Yellow" };
        var cells = rows.SelectMany(r => Enumerable.Range(0, r.Length / 2)
            .Select(i => $$"""{"$type": "Kettleburn.Game.Common.CandyTile", "type": "{{names[r[i * 2]]}}Candy"}"""));
        return $$"""
            { "id": 1, "width": {{rows[0].Length / 2}}, "height": {{rows.Length}}, "limit": 10,
              "goals": [{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 100}],
              "availableColors": ["Blue", "Green", "Red", "Yellow"], "score1": 10, "score2": 20, "score3": 100,
              "availableBoosters": {"Lollipop": false, "Bomb": false, "Switch": false, "ColorBomb": false},
              "tiles": [{{string.Join(",", cells)}}] }
            """;
    }
}
