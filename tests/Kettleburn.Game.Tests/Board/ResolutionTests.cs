using Kettleburn.Game.Common;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Board;

public class ResolutionTests
{
    /// <summary>Plays the swap and stops right after its matches have been resolved, before anything falls.</summary>
    private static HeadlessBoard Resolved(string[] rows, int ax, int ay, int bx, int by)
    {
        var b = BoardFixture.Start(rows);
        b.Swipe(ax, ay, bx, by);
        b.FinishSwap();
        return b;
    }

    [Theory]
    // four in a row, dragged in horizontally from the left / vertically from above
    [InlineData(new[] { "R.G.R.R.R.", "B.R.B.G.B.", "Y.B.Y.B.Y." }, 0, 0, 1, 0, 1, 0, "R-")]
    [InlineData(new[] { "G.R.R.Y.R.", "B.Y.B.R.B.", "Y.B.Y.B.Y." }, 3, 1, 3, 0, 3, 0, "R|")]
    // five in a row
    [InlineData(new[] { "R.R.G.R.R.", "B.Y.R.G.B.", "Y.B.Y.B.Y." }, 2, 1, 2, 0, 2, 0, "**")]
    // a T: the dragged candy lands at the middle of its bar
    [InlineData(new[] { "G.R.B.Y.", "R.G.R.B.", "B.R.Y.G.", "Y.R.G.B." }, 1, 0, 1, 1, 1, 1, "R@")]
    // an L cornered where the dragged candy lands
    [InlineData(new[] { "B.G.Y.B.", "R.G.R.R.", "G.R.B.Y.", "Y.R.G.B." }, 0, 1, 1, 1, 1, 1, "R@")]
    // a square
    [InlineData(new[] { "R.G.R.B.", "B.R.R.Y.", "Y.B.G.G." }, 0, 0, 1, 0, 1, 0, "R-")]
    public void APlayerMatchLeavesItsSpecialCandyWhereTheDraggedCandyLanded(string[] rows, int ax, int ay, int bx, int by,
        int sx, int sy, string special)
    {
        var b = Resolved(rows, ax, ay, bx, by);
        Assert.Equal(special, BoardText.CellCode(b.Board.GetTile(sx, sy), false));
        Assert.Equal(1, b.Board.tiles.Count(t => b.Board.IsSpecialCandy(t)));
    }

    [Fact]
    public void TheOtherTileOfTheSwapPlacesTheSpecialWhenOnlyItStandsInTheMatch()
    {
        // Dragging the blue down lets the red it displaces complete four reds.
        var b = Resolved(["G.B.R.R.R.", "B.R.G.Y.G.", "Y.G.Y.B.Y."], 1, 0, 1, 1);
        Assert.Equal("R|", BoardText.CellCode(b.Board.GetTile(1, 0), false));
        Assert.Equal("B.", BoardText.CellCode(b.Board.GetTile(1, 1), false));
    }

    [Fact]
    public void AnLOfTwoThreesIsClearedOnceAsAnL()
    {
        var b = Resolved(["B.G.Y.B.", "R.G.R.R.", "G.R.B.Y.", "Y.R.G.B."], 0, 1, 1, 1);
        Assert.Equal(5, b.Board.gameState.collectedCandies[CandyColor.Red]);
        Assert.Equal(5, b.Played("CandyMatch"));
    }

    [Fact]
    public void TheFirstFourOrMoreMatchDecidesAndNoSpecialComesWhenTheSwappedTilesAreNotInIt()
    {
        // The swap makes a vertical three with the moved red, while a line of four
        // elsewhere (already lying there) is first in the list: nothing is created.
        var b = Resolved(["Y.Y.Y.Y.G.", "B.G.R.B.R.", "G.B.G.R.G.", "B.G.B.R.B."], 3, 1, 4, 1);
        Assert.Equal(0, b.Board.tiles.Count(t => b.Board.IsSpecialCandy(t)));
        Assert.Equal(4, b.Board.gameState.collectedCandies[CandyColor.Yellow]);
        Assert.Equal(3, b.Board.gameState.collectedCandies[CandyColor.Red]);
    }

    [Fact]
    public void ATAndASeparateLMakeOneWrappedCandyTheLClearedAsTwoLines()
    {
        var b = BoardFixture.Start([
            "G.R.B.Y.G.G.G.",
            "R.G.R.B.Y.B.G.",
            "B.R.Y.G.B.Y.G.",
            "Y.R.G.B.O.P.O.",
        ]);
        b.Swipe(1, 0, 1, 1);
        b.FinishSwap();
        Assert.Equal("R@", BoardText.CellCode(b.Board.GetTile(1, 1), false));
        Assert.Single(b.Board.tiles, t => b.Board.IsSpecialCandy(t));
        Assert.Equal(5, b.Board.gameState.collectedCandies[CandyColor.Green]);
    }

    [Fact]
    public void ASquareOverlappingALineIsScoredOncePerTile()
    {
        var b = Resolved(["R.G.B.B.", "G.R.R.B.", "B.R.R.Y.", "Y.G.B.G."], 0, 0, 1, 0);
        var board = b.Board;
        // a vertical three in column 1 and the square beside it share two tiles
        Assert.Equal(5, board.gameState.collectedCandies[CandyColor.Red]);
        Assert.Equal(5 * board.gameConfig.GetTileScore(TileScoreType.NormalCandy), board.gameState.score);
    }

    [Fact]
    public void ACascadeLineOfFourGetsStripesOfTheLastSwapsDirectionAtOneOfItsCells()
    {
        var b = BoardFixture.Start(["R.G.B.", "R.B.G.", "R.G.B.", "R.B.G."]);
        var board = b.Board;
        board.swapDirection = GameBoard.SwapDirection.Horizontal;
        board.consecutiveCascades = 0;

        Assert.True(board.HandleMatches(false));

        var specials = Enumerable.Range(0, 4).Select(y => board.GetTile(0, y)).Where(t => t is not null).ToList();
        var striped = Assert.IsType<StripedCandy>(Assert.Single(specials));
        Assert.Equal(StripeDirection.Horizontal, striped.direction);
        Assert.Equal(CandyColor.Red, striped.color);
        Assert.Equal(1, board.consecutiveCascades);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, ComplimentType.Good)]
    [InlineData(2, null)]
    [InlineData(3, ComplimentType.Super)]
    [InlineData(5, ComplimentType.Yummy)]
    [InlineData(6, null)]
    public void CascadesAfterAMoveEarnTheirCompliments(int cascadesSoFar, ComplimentType? expected)
    {
        var b = BoardFixture.Start(["R.R.R.", "G.B.G.", "B.G.B."]);
        b.Board.consecutiveCascades = cascadesSoFar;

        b.Board.HandleMatches(false);

        var shown = b.Board.fxPool.complimentTextPool.GameObject.GetComponentsInChildren<ComplimentText>();
        if (expected is { } type) Assert.Equal(type, Assert.Single(shown).Type);
        else Assert.Empty(shown);
        Assert.Equal(expected is null ? 0 : 1, b.Played("ComplimentText"));
        Assert.Equal(cascadesSoFar + 1, b.Board.consecutiveCascades);
    }

    [Fact]
    public void ABoardWithoutMatchesResolvesNothingAndStartsNothing()
    {
        var b = BoardFixture.Start(["R.G.B.", "G.B.R."]);
        b.Board.consecutiveCascades = 3;

        Assert.False(b.Board.HandleMatches(false));

        Assert.Equal(3, b.Board.consecutiveCascades);
        Assert.Equal(0, b.Board.gravityAsyncRuns);
        Assert.False(b.Board.inputLocked);
    }

    [Theory]
    [InlineData("R.R.R.", 0.0)]
    [InlineData("R.R-R.", 0.5)]
    public void GravityWaitsHalfASecondAfterAStripedOrWrappedCandyExploded(string row, double delay)
    {
        var b = BoardFixture.Start(["G.B.G.", "B.G.B.", row]);
        var board = b.Board;
        Assert.True(board.HandleMatches(false));
        var tile = board.GetTile(0, 1)!;
        var home = tile.Transform.Position;

        b.Host.RunSeconds(delay);
        Assert.Equal(home, tile.Transform.Position);
        b.Host.Step();
        b.Host.Step();
        Assert.NotEqual(home, tile.Transform.Position);
    }
}

public class PooledInstanceTests
{
    [Fact]
    public void AStripedCandyInTwoMatchesOfAStepGoesOffOnceAndLeavesTheNewSpecialCandyStanding()
    {
        // The red dragged down to (2,1) makes four in row 1, holding the striped red at (1,1), and
        // a square with it and the reds below. The line goes off first and earns a vertical stripe.
        var b = BoardFixture.Start([
            "B.G.R.Y.G.",
            "R.R-O.R.Y.",
            "Y.R.R.G.B.",
            "G.B.Y.B.O.",
        ]);
        b.Swipe(2, 0, 2, 1);
        b.FinishSwap();

        Assert.Equal("R|", BoardText.CellCode(b.Board.GetTile(2, 1), false));
        Assert.Equal("Y.", BoardText.CellCode(b.Board.GetTile(2, 3), false));
        Assert.Equal(1, b.Played("LineVerticalHorizontal"));
    }


    [Fact]
    public void ASpecialCandyMadeFromAnInstanceThatJustLeftTheGridIsNotClearedByALaterMatchOfTheStep()
    {
        // The line of four holds a red striped candy that the square beside it holds too. The line
        // goes first and earns a new red striped candy, which the pool makes from that same instance.
        var b = BoardFixture.Start([
            "B.G.Y.B.G.",
            "R.G.R.R-R.",
            "Y.B.Y.R.R.",
            "G.Y.B.G.Y.",
        ]);
        b.Swipe(0, 1, 1, 1);
        b.FinishSwap();

        Assert.Equal("R-", BoardText.CellCode(b.Board.GetTile(1, 1), false));
        Assert.Null(b.Board.GetTile(3, 2));
        Assert.Null(b.Board.GetTile(4, 2));
    }
}
