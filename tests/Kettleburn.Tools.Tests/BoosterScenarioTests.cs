/*
 * Drives the play command end to end and reads its output back as JSON. Play runs a fixture level,
 * insists on exit code 0 and an empty error stream, and returns one element per output line: index
 * 0 is the starting board, and each move, booster or wait adds the next. Rows and Sum then take
 * grids and counters out of an element. Board rows hold two characters a cell, element rows only
 * one. Tests of failing or repeated runs call ToolRun.Of directly, because Play would reject the
 * former and hide the raw text of the latter.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Kettleburn.Tools.Tests;

/// <summary>play with boosters, combos, chocolate, fruit and waits, on the fixture levels.</summary>
public class BoosterScenarioTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so callers must leave the second
    /// argument out. Fixtures are therefore read from the source tree, not from the build output.
    /// </summary>
    private static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    private static List<JsonElement> Play(string fixture, string moves)
    {
        var run = ToolRun.Of("play", Fixture(fixture), "--moves", moves);
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Err);
        // Clone detaches the element from its JsonDocument, so it can be kept without holding on
        // to the document.
        return run.OutLines.Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
    }

    private static string[] Rows(JsonElement state, string name = "board") =>
        state.GetProperty(name).EnumerateArray().Select(r => r.GetString()!).ToArray();

    private static int Sum(JsonElement state, string counts) =>
        state.GetProperty(counts).EnumerateObject().Sum(p => p.Value.GetInt32());

    /// <summary>
    /// Returns a new array and leaves the input as it was, so the shared board can be reused. A
    /// cell starts at character x * 2: for x = 5 the code replaces characters 10 and 11.
    /// </summary>
    private static string[] WithCell(string[] rows, int x, int y, string code) =>
        rows.Select((row, r) => r == y ? row[..(x * 2)] + code + row[(x * 2 + 2)..] : row).ToArray();

    /// <summary>
    /// Must match the start of boosters.json, which the booster test checks before it looks at a
    /// result. The expected boards below are built from it.
    /// </summary>
    private static readonly string[] BoostersBoard =
        ["UUG.O.P.Y.B.G.", "O.P.Y.B.G.O.P.", "Y.B|G.O.MMY.B.", "G.O.B.G.B.G.O.", "P.Y.B.R.O.P.Y.", "B.R.O.P.R.B.G."];

    /// <summary>
    /// Each row holds the booster use, the board expected after it, the element rows and the number
    /// of candies counted. A null board skips the board comparison, for the uses that clear cells
    /// and let new candies in.
    /// </summary>
    public static TheoryData<string, string[]?, string[], int> BoosterUses => new()
    {
        // the striped blue's column goes, counted toward goals
        { "lollipop 1,2", null, ["h.h....", "h.h....", "h.h....", ".......", ".......", "......."], 6 },
        // the block around (1,1) but the unbreakable block, and the striped column; nothing counted
        { "bomb 1,1", null, ["h......", ".......", ".......", ".......", ".......", "......."], 0 },
        { "colorbomb 5,3", WithCell(BoostersBoard, 5, 3, "**"), ["hhh....", "hhh....", "hhh....", ".h.....", ".h.....", ".h....."], 1 },
        { "switch 3,2>4,2", WithCell(WithCell(BoostersBoard, 3, 2, "MM"), 4, 2, "O."), ["hhh....", "hhh....", "hhh....", ".h.....", ".h.....", ".h....."], 0 },
    };

    [Theory]
    [MemberData(nameof(BoosterUses))]
    public void EachBoosterIsGivenUsedThroughBoosterModeAndCostsNoMove(string move, string[]? board, string[] elements, int candies)
    {
        var lines = Play("boosters.json", move);
        Assert.Equal(BoostersBoard, Rows(lines[0]));

        // Index 1 is the state after the booster. The limit is still 20 there, which is how the
        // test sees that no move was spent.
        var after = lines[1];
        Assert.True(after.GetProperty("accepted").GetBoolean());
        if (board is not null) Assert.Equal(board, Rows(after));
        Assert.Equal(elements, Rows(after, "elements"));
        Assert.Equal(candies, Sum(after, "collectedCandies"));
        Assert.Equal(20, after.GetProperty("limit").GetInt32());
    }

    [Fact]
    public void ABoosterPressIgnoredOnAnUnbreakableBlockLeavesTheNextMoveToTheBoard()
    {
        // The press on the block at (0,0) must not leave the booster waiting for a target. The
        // swap that follows puts the striped blue at (2,2) above the blues at (2,3) and (2,4), so
        // it is an ordinary match and takes the limit from 20 to 19.
        var lines = Play("boosters.json", "lollipop 0,0; 1,2>2,2");

        Assert.False(lines[1].GetProperty("accepted").GetBoolean());
        Assert.Equal(BoostersBoard, Rows(lines[1]));
        Assert.True(lines[2].GetProperty("accepted").GetBoolean());
        Assert.Equal(19, lines[2].GetProperty("limit").GetInt32());
    }

    [Fact]
    public void TwoStripedCandiesSwappedClearTheirRowAndColumn()
    {
        var after = Play("combo-stripes.json", "2,3>3,3")[1];

        Assert.True(after.GetProperty("accepted").GetBoolean());
        Assert.Equal(["h......", ".......", ".......", ".......", ".......", "......."], Rows(after, "elements"));
        // The row has 7 cells and the column 6, and they share one: 7 + 6 - 1 = 12.
        Assert.Equal(12, Sum(after, "collectedCandies"));
        Assert.Equal(19, after.GetProperty("limit").GetInt32());
    }

    [Fact]
    public void ChocolateGrowsByOneCellWhenTheBoardSettles()
    {
        var lines = Play("chocolate.json", "3,4>3,5");
        // Compares whole cells, so a C that ends one cell and an H that starts the next are not
        // counted.
        int Chocolates(JsonElement state) => Rows(state).Sum(row => Enumerable.Range(0, row.Length / 2).Count(i => row.Substring(i * 2, 2) == "CH"));

        Assert.Equal(1, Chocolates(lines[0]));
        Assert.Equal(2, Chocolates(lines[1]));
        var top = Rows(lines[1]);
        // Characters 10 to 11 of row 0 are cell (5,0), and 12 to 13 of row 1 are cell (6,1). Both
        // border the corner (6,0), so growth may take either one.
        Assert.True(top[0][10..12] == "CH" || top[1][12..14] == "CH");
    }

    [Fact]
    public void ACherryThatReachesTheBottomIsCollected()
    {
        var after = Play("fruit.json", "3,4>3,5")[1];

        Assert.Equal(1, after.GetProperty("collectedCollectables").GetProperty("Cherry").GetInt32());
        // Case matters here: "ch" is the cherry's code, while "CH" is chocolate.
        Assert.DoesNotContain(Rows(after), row => row.Contains("ch"));
    }

    [Fact]
    public void ABoardWithoutMovesIsDealtAgainThreeSecondsIntoPlayKeepingAllButItsPlainCandies()
    {
        // The waits add up: the first state is taken at 2.9 seconds, just before the new deal, and
        // the second at 3.5, after it.
        var lines = Play("no-moves.json", "wait 2.9; wait 0.6");
        string[] start = Rows(lines[0]), early = Rows(lines[1]), late = Rows(lines[2]);

        // A wait is neither accepted nor refused, so the value is null instead of true or false.
        Assert.Equal(JsonValueKind.Null, lines[1].GetProperty("accepted").ValueKind);
        Assert.Equal(start, early);
        Assert.NotEqual(start, late);
        for (var y = 0; y < start.Length; y++)
            for (var x = 0; x < start[y].Length / 2; x++)
            {
                var cell = start[y].Substring(x * 2, 2);
                // A dot as second character marks a plain candy. Any other cell must keep its
                // exact code, and a plain one may change colour but must stay plain.
                if (cell[1] != '.') Assert.Equal(cell, late[y].Substring(x * 2, 2));
                else Assert.Equal('.', late[y][x * 2 + 1]);
            }
    }

    [Fact]
    public void BoostersAndWaitsReplayExactly()
    {
        const string moves = "lollipop 1,2; wait 2; bomb 3,3; switch 5,5>6,5; colorbomb 0,5; 1,1>1,2";
        var first = ToolRun.Of("play", Fixture("boosters.json"), "--seed", "4", "--moves", moves);
        var again = ToolRun.Of("play", Fixture("boosters.json"), "--seed", "4", "--moves", moves);

        // One starting line plus one for each of the six entries in moves.
        Assert.Equal(7, first.OutLines.Length);
        Assert.Equal(first.Out, again.Out);
    }

    /// <summary>
    /// Covers a missing, unreadable or negative wait, an unknown booster, too many or too few
    /// cells, and cells off the board. The board is 7 by 6, so x = 7 and y = 6 are each one past
    /// the end.
    /// </summary>
    [Theory]
    [InlineData("wait")]
    [InlineData("wait soon")]
    [InlineData("wait -1")]
    [InlineData("hammer 1,1")]
    [InlineData("bomb 1,1>2,1")]
    [InlineData("switch 1,1")]
    [InlineData("lollipop 7,0")]
    [InlineData("switch 0,0>0,6")]
    public void MalformedBoosterUsesAndWaitsAreUsageErrors(string move)
    {
        var run = ToolRun.Of("play", Fixture("boosters.json"), "--moves", move);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("play: ", run.Err);
        Assert.Empty(run.Out);
    }
}
