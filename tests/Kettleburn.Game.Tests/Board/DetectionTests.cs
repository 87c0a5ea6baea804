/*
 * Checks the match detectors and the search for possible swaps on small boards written as text,
 * two characters to a cell. Found turns each match into a string of x,y pairs in the order of its
 * tiles, so most comparisons fix the order of the tiles as well as their choice. The detectors are
 * called directly on a fresh board, without a move or a settle. The last tests ask for the
 * possible swaps and check that the search leaves the grid as it was.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

public class DetectionTests
{
    private static string Cells(Match match) => string.Join(" ", match.tiles.Select(t => $"{t.x},{t.y}"));

    private static List<string> Found(MatchDetector detector, HeadlessBoard b) => detector.DetectMatches(b.Board).Select(Cells).ToList();

    /// <summary>
    /// Striped and wrapped candies count by their colour, while a colour bomb, a fruit or a blocker
    /// breaks the run. A bar in the expected text separates two lines.
    /// </summary>
    [Theory]
    [InlineData("R.R.R.R.R.", "0,0 1,0 2,0 3,0 4,0")]
    [InlineData("R.R.R.B.R.R.R.", "0,0 1,0 2,0|4,0 5,0 6,0")]
    [InlineData("R.R.B.R.R.", "")]
    [InlineData("R-R@R.G.", "0,0 1,0 2,0")]
    [InlineData("R.R.**R.R.R.", "3,0 4,0 5,0")]
    [InlineData("MMR.R.R.chR.", "1,0 2,0 3,0")]
    public void LinesAreMaximalRunsOfOneColour(string row, string expected)
    {
        var b = BoardFixture.Start([row]);
        var found = Found(b.Board.horizontalMatchDetector, b);
        // Splitting an empty string gives one empty entry, not none, so the case without a line
        // needs its own empty list.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split('|'), found);
    }

    [Fact]
    public void VerticalLinesListTheirTilesTopToBottom()
    {
        var b = BoardFixture.Start(["R.B.", "R.G.", "R.B.", "G.B."]);
        Assert.Equal(["0,0 0,1 0,2"], Found(b.Board.verticalMatchDetector, b));
        Assert.Empty(Found(b.Board.horizontalMatchDetector, b));
    }

    [Fact]
    public void AThreeByThreeBlockIsEveryShapeAtOnce()
    {
        var b = BoardFixture.Start(["R.R.R.G.", "R.R.R.B.", "R.R.R.G.", "B.G.B.Y."]);
        var board = b.Board;
        // One square for each upper left corner: (0,0), (1,0), (0,1) and (1,1).
        Assert.Equal(4, board.squareMatchDetector.DetectMatches(board).Count);
        Assert.Equal(3, board.horizontalMatchDetector.DetectMatches(board).Count);
        Assert.Equal(3, board.verticalMatchDetector.DetectMatches(board).Count);
        // Sorting takes the order of the matches out of the comparison; the order of tiles within
        // each match still counts.
        Assert.Equal(
            ["0,1 1,1 2,1 0,0 0,2", "0,1 1,1 2,1 2,0 2,2", "1,0 0,0 2,0 1,1 1,2", "1,2 0,2 2,2 1,1 1,0"],
            Found(board.tShapedMatchDetector, b).Order());
        // Each L lists its corner first, then the horizontal arm and then the vertical one, both
        // outwards from the corner.
        Assert.Equal(
            ["0,0 1,0 2,0 0,1 0,2", "0,2 1,2 2,2 0,1 0,0", "2,0 1,0 0,0 2,1 2,2", "2,2 1,2 0,2 2,1 2,0"],
            Found(board.lShapedMatchDetector, b).Order());
    }

    [Fact]
    public void ATwoByTwoBlockIsOneSquareAndNoLine()
    {
        // Two in a row are too short for a line, so only the square detector answers.
        var b = BoardFixture.Start(["G.R.R.", "B.R.R.", "G.B.G."]);
        Assert.Equal(["1,0 2,0 1,1 2,1"], Found(b.Board.squareMatchDetector, b));
        Assert.Empty(Found(b.Board.horizontalMatchDetector, b));
        Assert.Empty(Found(b.Board.verticalMatchDetector, b));
    }

    [Fact]
    public void ShapesAgainstTheRightEdgeAreFoundAndExtendedAsFarAsTheColourGoes()
    {
        // An L cornered in the last column with its arm pointing left, and a T whose bar ends there.
        var b = BoardFixture.Start([
            "B.G.R.R.R.",
            "G.B.G.B.R.",
            "B.G.B.G.R.",
            "G.Y.Y.Y.R.",
            "B.G.B.G.Y.",
            "G.B.G.B.Y.",
        ]);
        // The arm down the last column is four reds long, and all four belong to the match: six
        // tiles with the corner counted once.
        Assert.Equal(["4,0 3,0 2,0 4,1 4,2 4,3"], Found(b.Board.lShapedMatchDetector, b));
        var tb = BoardFixture.Start([
            "B.G.B.G.R.",
            "G.B.R.R.R.",
            "B.G.B.G.R.",
        ]);
        Assert.Equal(["2,1 3,1 4,1 4,0 4,2"], Found(tb.Board.tShapedMatchDetector, tb));
    }

    /// <summary>
    /// In the third case the red below (0,1) commits the test to the lower square, which fails on
    /// the blue at (1,2); the full square above is then not tried. The last case shows that a
    /// colour bomb fills no corner.
    /// </summary>
    [Theory]
    [InlineData(new[] { "R.R.", "R.R." }, 0, 0, true)]
    [InlineData(new[] { "R.B.", "R.R.", "R.R." }, 0, 1, true)]     // below preferred, square below
    [InlineData(new[] { "R.R.", "R.R.", "R.B." }, 0, 1, false)]    // the square lies above, the cell below matches
    [InlineData(new[] { "R.R.", "R.**" }, 0, 0, false)]
    public void TheSquareTestLooksAtOneSquareOnly(string[] rows, int x, int y, bool expected)
    {
        var b = BoardFixture.Start(rows);
        Assert.Equal(expected, b.Board.HasSquareMatch(x, y));
    }

    [Fact]
    public void PossibleSwapsNameTheUpperLeftTileFirstAndRestoreTheGrid()
    {
        var b = BoardFixture.Start([
            "R.R.B.R.",
            "G.B.G.Y.",
            "B.Y.ch**",
        ]);
        var before = b.Rows();
        var swaps = b.Board.DetectPossibleSwaps().Select(s => $"{s.tileA.x},{s.tileA.y}>{s.tileB.x},{s.tileB.y}").ToList();
        // Moving the red at (3,0) left completes row 0. The colour bomb beside a yellow adds
        // nothing: the list holds only swaps that line up a colour.
        Assert.Equal(["2,0>3,0"], swaps);
        Assert.Equal(before, b.Rows());
    }

    [Fact]
    public void ABoardWithoutMovesHasNoPossibleSwap()
    {
        var b = BoardFixture.Start(["R.G.B.", "G.B.R.", "B.R.G."]);
        var before = b.Rows();
        Assert.Empty(b.Board.DetectPossibleSwaps());
        Assert.Equal(before, b.Rows());
    }

    [Fact]
    public void ASwapOfAFruitIntoALineCounts()
    {
        var b = BoardFixture.Start(["R.chR.R.", "G.R.B.G."]);
        var swaps = b.Board.DetectPossibleSwaps().Select(s => $"{s.tileA.x},{s.tileA.y}>{s.tileB.x},{s.tileB.y}");
        // Contains, not Equal, because trading the fruit with the red at (0,0) also lines up three
        // reds.
        Assert.Contains("1,0>1,1", swaps);
    }
}
