/*
 * Drives a headless board with pointer gestures and checks how it picks, swaps, refuses and
 * bounces tiles. Each test builds a fresh board from text rows, two characters to a cell, with x
 * counted from the left and y from the top. Press, DragTo and Release step one frame each, so
 * asserts right after them see the tween still running. FinishSwap then runs until the swap has
 * ended, and Settle until the whole board is still.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

public class InputTests
{
    // (1,1) red dragged up onto (1,0) completes the top row.
    private static readonly string[] OneMove =
    [
        "R.G.R.B.",
        "G.R.B.G.",
        "B.Y.G.Y.",
    ];

    [Fact]
    public void AValidSwapTradesTheTilesCountsTheMoveAndResolvesWhenItsTweenEnds()
    {
        var b = BoardFixture.Start(OneMove, limit: 5);
        var red = b.Board.GetTile(1, 1)!;
        var green = b.Board.GetTile(1, 0)!;

        b.Press(1, 1);
        Assert.Same(red, b.Board.selectedTile);
        Assert.Equal("Pressed", red.LastTrigger());
        b.DragTo(1, 0);

        // The grid, the limit and its label change on the frame of the drag, while matches wait
        // for the tween, so these asserts must come before FinishSwap.
        Assert.True(b.Board.currentlySwapping);
        Assert.Same(red, b.Board.GetTile(1, 0));
        Assert.Same(green, b.Board.GetTile(1, 1));
        Assert.Equal((1, 0), (red.x, red.y));
        Assert.Equal(4, b.Board.currentLimit);
        Assert.Equal("4", b.Harness.Ui.LimitText);
        Assert.Equal(GameBoard.SwapDirection.Vertical, b.Board.swapDirection);
        // These records hold the cells after the trade: red now stands at (1,0) and green at
        // (1,1), the reverse of where the press found them.
        Assert.Equal((red, 1, 0, CandyColor.Red), (b.Board.lastSelectedTile, b.Board.lastSelectedTileX, b.Board.lastSelectedTileY, b.Board.lastSelectedCandyColor));
        Assert.Equal((green, 1, 1, CandyColor.Green), (b.Board.lastOtherSelectedTile, b.Board.lastOtherSelectedTileX, b.Board.lastOtherSelectedTileY, b.Board.lastOtherSelectedCandyColor));
        Assert.Null(b.Board.selectedTile);

        var started = b.World.Time.Time;
        b.FinishSwap();
        Assert.Equal(GameBoard.SwapTime, b.World.Time.Time - started, 0.02);
        // The top row became R R R B, which gives the three reds. The green landed in G G B G, one
        // short of a line, so none is collected.
        Assert.Equal(0, b.Board.gameState.collectedCandies[CandyColor.Green]);
        Assert.Equal(3, b.Board.gameState.collectedCandies[CandyColor.Red]);
        Assert.True(b.Board.inputLocked);
        b.Settle();
        Assert.False(b.Board.inputLocked);
    }

    [Fact]
    public void AnInvalidSwapBouncesBackInFourTenthsCostsNothingAndPlaysError()
    {
        var b = BoardFixture.Start(OneMove, limit: 5);
        var before = b.Rows();
        var blue = b.Board.GetTile(3, 0)!;

        b.Press(3, 0);
        // The trade gives R G R G in the top row and G R B B below it, so no line forms and the
        // swap has to bounce.
        b.DragTo(3, 1);
        var started = b.World.Time.Time;
        Assert.True(b.Board.currentlySwapping);
        Assert.Equal(1, b.Played("Error"));

        b.Host.RunSeconds(0.2);
        // Halfway through, the tile stands exactly on the other cell. Positions are indexed x + y
        // * width, so 3 + 4 is (3,1) on four columns.
        Assert.Equal(b.Board.tilePositions[3 + 4], blue.Transform.Position);
        b.FinishSwap();
        Assert.Equal(0.4, b.World.Time.Time - started, 0.02);
        Assert.Equal(b.Board.tilePositions[3], blue.Transform.Position);
        Assert.Equal(before, b.Rows());
        Assert.Equal(5, b.Board.currentLimit);
        Assert.Equal(0, b.Board.MovesPerformed);
        Assert.Equal(0, blue.Renderer!.SortingOrder);
    }

    [Fact]
    public void TheSelectionSurvivesReleaseSoADragFromEmptySpaceStillSwapsIt()
    {
        var b = BoardFixture.Start(["R.G.R.B.", "G.R.B.G.", "B.Y.G.  "]);
        var red = b.Board.GetTile(1, 1)!;
        b.Press(1, 1);
        b.Release();
        Assert.Equal("Unpressed", red.LastTrigger());
        Assert.Same(red, b.Board.selectedTile);

        b.Press(3, 2);      // an empty cell: nothing to pick
        // The pointer is still down after the empty press, and (1,0) is next to the red kept from
        // the first press, so the drag swaps that pair.
        b.DragTo(1, 0);

        Assert.Same(red, b.Board.GetTile(1, 0));
        Assert.Equal(1, b.Board.MovesPerformed);
    }

    [Fact]
    public void ADiagonalDragDoesNothingUntilThePointerReachesANeighbour()
    {
        var b = BoardFixture.Start(OneMove);
        b.Press(1, 1);
        // (0,0) is one step away on both axes, so it is no neighbour. The pick must survive, as
        // the next drag has no press of its own.
        b.DragTo(0, 0);
        Assert.False(b.Board.currentlySwapping);
        Assert.Same(b.Board.GetTile(1, 1), b.Board.selectedTile);

        b.DragTo(1, 0);
        Assert.True(b.Board.currentlySwapping);
        Assert.Equal(1, b.Board.MovesPerformed);
    }

    [Theory]
    [InlineData("**G.B.Y.", true)]    // a colour bomb with a candy is a combo, line or not
    [InlineData("chG.B.Y.", false)]   // with a fruit it is no combo, and no line forms
    [InlineData("R-G.B.Y.", false)]   // a striped candy with a plain candy needs a line...
    [InlineData("R-G.R.R.", true)]    // ...and takes one
    public void CombosAreTakenWithoutALinePlainSwapsOnlyWithOne(string firstRow, bool accepted)
    {
        // The lower rows add no line in any case, so the first row alone decides. In the last case
        // the trade gives G. R- R. R., three reds side by side.
        var b = BoardFixture.Start([firstRow, "Y.O.P.Y.", "B.G.Y.B."]);
        Assert.Equal(accepted, b.Move(0, 0, 1, 0));
        Assert.Equal(accepted ? 1 : 0, b.Board.MovesPerformed);
    }

    [Fact]
    public void TheLastMoveShowsZeroAtOnceAndTheCounterNeverGoesBelow()
    {
        var b = BoardFixture.Start(OneMove, limit: 1);
        b.Swipe(1, 1, 1, 0);
        Assert.Equal(0, b.Board.currentLimit);
        Assert.Equal("0", b.Harness.Ui.LimitText);
        b.Settle();
        // Called directly to spend a move beyond the limit of one; the counter must stay at 0 and
        // not reach -1.
        b.Board.PerformMove();
        Assert.Equal(0, b.Board.currentLimit);
    }

    [Theory]
    [InlineData(true, true)]     // the swap lines up the three reds the goal asks for
    [InlineData(false, false)]   // it bounces back
    public void ASwapStillMovingWhenTheTimeRunsOutIsJudgedOnceItHasLanded(bool valid, bool won)
    {
        var goal = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 3}""";
        var rows = valid ? new[] { "R.G.R.B.", "B.R.Y.G.", "Y.O.B.O." } : ["R.G.B.R.", "B.Y.R.G.", "Y.O.B.O."];
        var b = HeadlessBoard.Start(BoardFixture.Level(rows, limit: 1, limitType: "Time", goals: goal));
        var board = b.Board;
        var start = b.World.Time.Time;

        // The one second shows as 00:00; the countdown looks a second later, mid-swap.
        b.Host.RunSeconds(0.9);
        b.Swipe(1, 1, 1, 0);
        // Runs to 1.05 s after the start however many frames the swipe took: past the one-second
        // limit, but before the tween has ended.
        b.Host.RunSeconds(start + 1.05 - b.World.Time.Time);
        Assert.True(board.currentlySwapping);
        Assert.Null(b.Harness.Scene.Outcome);

        Assert.True(b.Host.RunUntil(() => b.Harness.Scene.Outcome is not null, 2));
        Assert.Equal(won, b.Harness.Scene.Outcome);
        b.Settle();
    }

    [Fact]
    public void IcedCellsRefuseMovesUntilTheirIceIsGone()
    {
        var b = BoardFixture.Start(OneMove, elements: [".i..", "....", "...."]);
        // Without the ice this swap would line up three reds, so the refusal can't come from a
        // missing line.
        Assert.False(b.Move(1, 1, 1, 0));   // onto the ice
        Assert.False(b.Move(1, 0, 1, 1));   // from the ice

        b.Board.level.tiles[1]!.elementType = ElementType.None;
        Assert.True(b.Move(1, 1, 1, 0));
    }

    [Fact]
    public void BlockersCannotBePressedOrSwappedOnto()
    {
        var b = BoardFixture.Start(["R.MMR.B.", "G.R.B.G.", "B.Y.G.Y."]);
        b.Press(1, 0);
        Assert.Null(b.Board.selectedTile);
        Assert.False(b.Move(1, 1, 1, 0));
    }

    [Fact]
    public void NoSecondSwapStartsBeforeTheFirstTweenHasEnded()
    {
        var b = BoardFixture.Start(["R.G.R.B.", "G.R.B.G.", "B.Y.G.Y."]);
        b.Swipe(3, 0, 3, 1);     // invalid: bouncing for 0.4 s
        // This swap is valid on its own, as the last assert shows; here the running bounce keeps
        // it from counting.
        b.Swipe(1, 1, 1, 0);
        Assert.Equal(0, b.Board.MovesPerformed);
        b.FinishSwap();
        Assert.True(b.Move(1, 1, 1, 0));
    }

    [Fact]
    public void APressOnAStrayTileHidesItWithAWarning()
    {
        var b = BoardFixture.Start(OneMove);
        var warnings = new List<string>();
        b.World.Log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };
        var stray = b.Board.GetTile(2, 2)!;
        // Empties the grid cell but leaves the tile's object in place, so the press meets a tile
        // the grid doesn't list. The reference is taken first because GetTile can't return it
        // afterwards.
        b.Board.SetTile(null, 2, 2);

        b.Press(2, 2);

        Assert.Equal(["Double tile."], warnings);
        Assert.False(stray.GameObject.ActiveSelf);
        Assert.Null(b.Board.selectedTile);
    }

    [Fact]
    public void AnUnlistedTileDraggedOntoGoesBackToItsPool()
    {
        var b = BoardFixture.Start(OneMove);
        var warnings = new List<string>();
        b.World.Log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };
        var stray = b.Board.GetTile(1, 0)!;
        b.Board.SetTile(null, 1, 0);

        b.Press(1, 1);
        b.DragTo(1, 0);

        Assert.Equal(["Unlisted tile."], warnings);
        Assert.False(stray.GameObject.ActiveSelf);
        Assert.False(b.Board.currentlySwapping);
    }
}
