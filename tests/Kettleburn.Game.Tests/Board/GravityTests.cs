/*
 * Checks how tiles fall, slide, refill and settle after cells become empty. Most tests call
 * ApplyGravity and then let BoardFixture's board settle, which covers the falls, the refill and
 * the steps that follow once the board is still. Others call ApplyGravityInternal or FillOnTop
 * directly to look at a single pass or refill, and move the host's clock themselves. Tiles are
 * held by reference before the fall, so that a test can tell a moved tile from a new one of the
 * same colour.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

public class GravityTests
{
    [Fact]
    public void CellsBelowABlockerFillOnlyByDiagonalSlidesTopLeftFirst()
    {
        // The gap is at (1,2), right under the marshmallow at (1,1), so nothing can drop into it
        // from above. Both (0,1) and (2,1) could slide in, and the left one must win.
        var b = BoardFixture.Start(["B.G.Y.", "Y.MMB.", "G.  R.", "R.O.P."]);
        var board = b.Board;
        var topLeft = board.GetTile(0, 1)!;
        var fallen = board.GetTile(0, 0)!;
        var topRight = board.GetTile(2, 1)!;

        board.ApplyGravity();
        b.Settle();

        Assert.Same(topLeft, board.GetTile(1, 2));
        // The tile's own coordinates, its place in the grid and its position in the world have to
        // agree after the slide; index 1 + 2 * 3 = 7 is cell (1,2) on a board three wide.
        Assert.Equal((1, 2), (topLeft.x, topLeft.y));
        Assert.Equal(board.tilePositions[1 + 2 * 3], topLeft.Transform.Position);
        // The slide empties (0,1), so the tile above it drops one row, and the top cell is
        // refilled.
        Assert.Same(fallen, board.GetTile(0, 1));
        Assert.Equal(1, fallen.y);
        Assert.Same(topRight, board.GetTile(2, 1));
        Assert.Equal("MM", BoardText.CellCode(board.GetTile(1, 1), false));
        Assert.DoesNotContain(board.tiles, t => t is null);
    }

    [Fact]
    public void TilesFallThroughHolesAndHolesStayEmpty()
    {
        var b = BoardFixture.Start(["R.G.", "##B.", "  Y."]);
        var red = b.Board.GetTile(0, 0)!;

        b.Board.ApplyGravity();
        b.Settle();

        // Red passes the hole at (0,1) and lands two rows down, in the same column.
        Assert.Same(red, b.Board.GetTile(0, 2));
        Assert.Equal("##", b.Rows()[1][..2]);
        Assert.NotNull(b.Board.GetTile(0, 0));
    }

    [Fact]
    public void ARefillStacksItsNewTilesAboveTheBoardAndDropsThemTogether()
    {
        var b = BoardFixture.Start(["  G.", "  B.", "  Y.", "R.O."]);
        var board = b.Board;
        var top = board.tilePositions[0];

        board.FillOnTop();

        for (var y = 0; y < 3; y++)
        {
            var tile = board.GetTile(0, y)!;
            // Row 0 starts three tile heights above the top row's centre and row 2 starts one
            // above. Each then has three rows to fall, which lets them keep their spacing and land
            // together.
            Assert.Equal(top.Y + board.tileH * (3 - y), tile.Transform.Position.Y, 4);
            Assert.Equal(top.X, tile.Transform.Position.X, 4);
        }
        b.Host.RunSeconds(GameplayConstants.TileDropSpeed);
        for (var y = 0; y < 3; y++)
        {
            // The board is two cells wide, so y * 2 is the index of column 0 in row y.
            Assert.Equal(board.tilePositions[y * 2], board.GetTile(0, y)!.Transform.Position);
            Assert.Equal("Falling", board.GetTile(0, y)!.LastTrigger());
        }
    }

    [Fact]
    public void NewTilesShowOnlyBelowTheBoardsTopEdgeUntilTheyLand()
    {
        var b = BoardFixture.Start(["  G.", "  B.", "  Y.", "R.O."]);
        var board = b.Board;
        // Tile positions are centres, so the board's edge is half a tile above the top row's
        // position.
        var topEdge = board.tilePositions[0].Y + board.tileH / 2;

        board.FillOnTop();
        var dropped = Enumerable.Range(0, 3).Select(y => board.GetTile(0, y)!.Renderer!).ToList();
        Assert.All(dropped, r => Assert.Null(r.VisibleBounds));   // the lowest starts a row above the edge

        var seen = new HashSet<SpriteRenderer>();
        // Steps frame by frame for the length of a drop, since the clipping has to hold at every
        // moment of the fall and not just at its end.
        for (var frame = 0; frame * b.Host.FrameTime < GameplayConstants.TileDropSpeed; frame++)
        {
            b.Host.Step();
            foreach (var r in dropped)
                if (r.VisibleBounds is { } shown)
                {
                    seen.Add(r);
                    Assert.True(shown.YMax <= topEdge + 1e-4f, $"shown up to {shown.YMax}, the edge is at {topEdge}");
                    Assert.Equal(r.Bounds.Y, shown.Y, 4);   // nothing is cut from the bottom or the sides
                    Assert.Equal(r.Bounds.Width, shown.Width, 4);
                }
        }
        b.Host.Step();
        // Guards the loop above, whose checks are skipped for a renderer that shows nothing: all
        // three must have come into view.
        Assert.Equal(3, seen.Count);
        Assert.All(dropped, r => Assert.Null(r.Clip));   // a landed tile is whole again, so a hint or a squash is never cut
    }

    [Fact]
    public void OnlyTheFirstTileToLandInAPassPlaysTheFallingSound()
    {
        // Two columns have a gap at the bottom, so four tiles land in this pass, two of which are
        // checked for their landing animation. One sound must serve them all.
        var b = BoardFixture.Start(["R.G.B.", "Y.O.P.", "    G."]);
        var red = b.Board.GetTile(0, 0)!;
        var green = b.Board.GetTile(1, 0)!;

        b.Board.ApplyGravityInternal();
        b.Host.RunSeconds(GameplayConstants.TileDropSpeed);

        Assert.Equal(1, b.Played("CandyFalling"));
        Assert.Equal("Falling", red.LastTrigger());
        Assert.Equal("Falling", green.LastTrigger());
        Assert.Equal(1, red.y);
    }

    [Fact]
    public void TwoPassesInOneFrameEachPlayTheFallingSoundOnceEvenWhenATileFallsInBoth()
    {
        // Red is the first tile of the first pass to land, and the one that falls again in the second.
        var b = BoardFixture.Start(["R.G.B.", "  O.P.", "Y.G.B."]);
        // Red is the only tile able to fall in either pass. Its second fall starts before the
        // first has had time to land, yet the first pass must not lose its sound.
        var red = b.Board.GetTile(0, 0)!;

        b.Board.ApplyGravityInternal();
        // The cell below red empties in the same frame: red falls a second time.
        b.Board.SetTile(null, 0, 2);
        b.Board.ApplyGravityInternal();
        b.Host.RunSeconds(GameplayConstants.TileDropSpeed);

        Assert.Equal(2, b.Played("CandyFalling"));
        Assert.Equal(2, red.y);
        Assert.Equal("Falling", red.LastTrigger());
    }

    [Fact]
    public void ASettledBoardOpensInputRestartsTheHintAndLetsChocolateGrow()
    {
        // A goal out of reach, so the settle does not end the level.
        var b = BoardFixture.Start(["R.G.B.", "Y.CHP.", "B.Y.G."],
            goals: """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1000000}""");
        var board = b.Board;
        // With no chocolate destroyed since the last settle, it spreads by one tile, which gives
        // the count of 2 below.
        board.explodedChocolate = false;

        board.ApplyGravity();
        // Input is locked as soon as the call returns, even though nothing on this full board has
        // to move.
        Assert.True(board.inputLocked);
        Assert.Equal(1, board.gravityAsyncRuns);
        b.Settle();

        Assert.False(board.inputLocked);
        Assert.Equal(0, board.gravityAsyncRuns);
        Assert.True(board.suggestedMatchTask?.IsRunning);
        Assert.Equal(2, board.tiles.Count(t => t is Chocolate));
        Assert.Equal(1, b.Played("ChocolateExpand"));
    }

    [Fact]
    public void ARunThatFindsTheBoardStillWhileAnotherRunsTilesFallLeavesTheSettlingToTheLastRun()
    {
        // The chocolate's first neighbour, (1,1), is filled by the blue from (1,0) once it has landed.
        var b = BoardFixture.Start(["G.B.Y.", "B.Y.CH", "Y.G.B.", "O.P.O.", "R.O.G."]);
        var board = b.Board;
        var blue = board.GetTile(1, 0)!;

        board.ApplyGravity();   // nothing to move: it looks at the board 0.3 s from now
        b.Host.RunSeconds(0.1);
        // Clearing the bottom of column 1 moves the whole column down a row, which carries the
        // blue from (1,0) to (1,1), next to the chocolate at (2,1).
        board.ExplodeTile(board.GetTile(1, 4), false);
        board.ApplyGravity();   // its tiles are still in the air when the first run looks
        // Two runs are under way, so a count of 1 means that the first has ended while the second
        // goes on. The lock, the chocolate and the hint must all wait for the second.
        Assert.True(b.Host.RunUntil(() => board.gravityAsyncRuns == 1, 1));

        Assert.True(board.inputLocked);
        Assert.Equal(0, b.Played("ChocolateExpand"));
        Assert.Null(board.suggestedMatchTask);

        b.Settle();
        // Once in total: had both runs settled the board, the chocolate would have grown twice.
        Assert.Equal(1, b.Played("ChocolateExpand"));
        Assert.Equal("CH", BoardText.CellCode(board.GetTile(1, 1), false));
        // The chocolate took the blue's cell after the blue had landed there, so the blue must be
        // out of play and not left showing under it.
        Assert.False(blue.GameObject.ActiveSelf);
        for (var i = 0; i < board.tiles.Count; i++)
        {
            var t = board.tiles[i]!;
            Assert.True(t.GameObject.ActiveSelf);
            // Looks for leftovers of the overlapping runs: each cell must hold an active tile
            // whose coordinates lead back to that cell's index.
            Assert.Equal(i, t.x + t.y * board.level.width);
        }
    }

    [Fact]
    public void FruitAtTheBottomIsCollectedAndItsCellRefilled()
    {
        // The cherry already lies in the bottom row at (0,2), so it is collected without any
        // match, and the column above it drops by one.
        var b = BoardFixture.Start(["G.B.", "Y.O.", "chR."]);
        var board = b.Board;
        var yellow = board.GetTile(0, 1)!;

        board.ApplyGravity();
        b.Settle();

        Assert.Equal(1, board.gameState.collectedCollectables[CollectableType.Cherry]);
        Assert.Same(yellow, board.GetTile(0, 2));
        Assert.DoesNotContain(board.tiles, t => t is null);
        Assert.Equal(1, b.Played("Collectable"));
    }
}
