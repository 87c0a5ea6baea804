/*
 * Checks what an explosion on a small board clears, counts, scores, plays and shows. Boards are
 * drawn as text with two characters per cell, and GetTile takes column then row, both counted from
 * zero at the top left. A test starts its board through BoardFixture, sets off one tile with
 * ExplodeTile, ExplodeTileNonRecursive or ExplodeTileViaBooster, then compares the rows, the
 * counters in gameState, the played sounds or the effect pools. No test here runs gravity, so a
 * cleared cell stays blank in the rows it compares.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

public class ExplosionTests
{
    /// <summary>
    /// Sums over the colours, so a test using it proves how many candies were counted but not which
    /// colour each was counted under.
    /// </summary>
    private static int Candies(GameBoard board) => board.gameState.collectedCandies.Values.Sum();

    [Fact]
    public void AStripedLineSkipsHolesAndLeavesUnbreakableBlocks()
    {
        // Five cells in the top row: a candy, a hole, the horizontal stripe, an unbreakable block
        // and a candy. Only the three candies can go, hence the counts of 3 below.
        var b = BoardFixture.Start(["R.##R-UUG.", "B.G.Y.B.O."]);
        b.Board.ExplodeTile(b.Board.GetTile(2, 0), false);

        // The green beyond the unbreakable block is gone too, so the block survives without
        // stopping the line.
        Assert.Equal(["  ##  UU  ", "B.G.Y.B.O."], b.Rows());
        Assert.Equal(3, b.Played("CandyMatch"));
        Assert.Equal(1, b.Played("LineVerticalHorizontal"));
        Assert.Equal(3, Candies(b.Board));
    }

    [Fact]
    public void AWrappedCandyInACornerTakesFourTiles()
    {
        // The blast reaches one cell in each direction, diagonals included. From (0,0) that leaves
        // columns 0 and 1 of rows 0 and 1, so four cells instead of nine.
        var b = BoardFixture.Start(["G@B.Y.", "R.O.P.", "Y.B.G."]);
        b.Board.ExplodeTile(b.Board.GetTile(0, 0), false);

        Assert.Equal(["    Y.", "    P.", "Y.B.G."], b.Rows());
        Assert.Equal(1, b.Played("CandyWrap"));
    }

    [Fact]
    public void ChainsSetOffEachSpecialOnceAndCountEachTileOnce()
    {
        // A horizontal stripe reaches a wrapped candy and a vertical stripe.
        var b = BoardFixture.Start([
            "B.G.Y.B.O.",
            "R-G.B@Y.P|",
            "G.Y.B.G.O.",
            "Y.B.G.O.B.",
        ]);
        var board = b.Board;
        board.ExplodeTile(board.GetTile(0, 1), false);

        Assert.Equal([
            "B.        ",
            "          ",
            "G.        ",
            "Y.B.G.O.  ",
        ], b.Rows());
        // Row 1 gives 5. The wrapped candy at (2,1) covers nine cells, three of them in that row,
        // so it adds 6. The vertical stripe at (4,1) adds the other 3 cells of its column.
        var cleared = 5 + 6 + 3;
        Assert.Equal(cleared, Candies(board));
        Assert.Equal(cleared, b.Played("CandyMatch"));
        var special = board.gameConfig.GetTileScore(TileScoreType.SpecialCandy);
        var normal = board.gameConfig.GetTileScore(TileScoreType.NormalCandy);
        // Only the stripe fired first, the wrapped candy and the second stripe score as specials;
        // the remaining 11 tiles score as normal candies. A tile counted twice where two blasts
        // overlap would break this sum.
        Assert.Equal(3 * special + (cleared - 3) * normal, board.gameState.score);
    }

    /// <summary>
    /// The bomb goes off with its own sound but takes no colour with it: the green and the red-free
    /// second row stay, although a green was cleared beside the bomb.
    /// </summary>
    [Fact]
    public void AColourBombReachedByAChainExplodesAlone()
    {
        var b = BoardFixture.Start(["R-**G.", "B.G.Y."]);
        b.Board.ExplodeTile(b.Board.GetTile(0, 0), false);

        Assert.Equal(["      ", "B.G.Y."], b.Rows());
        Assert.Equal(1, b.Played("ColorBomb"));
        // The stripe and the green are the 2; the bomb itself is not among the collected candies.
        Assert.Equal(2, Candies(b.Board));
    }

    [Theory]
    [InlineData(false, 2, "  ")]   // the block in the line counts once, the one above it is hit too
    [InlineData(true, 1, "MM")]    // a pass with stripes damages no neighbour
    public void BlockersBesideAChainAreHitOnlyWhenNoStripedOrWrappedCandyWasInThePass(bool flag, int marshmallows, string above)
    {
        // The stripe at (2,1) clears row 1, whose first cell is a marshmallow. The other
        // marshmallow, at (1,0), lies outside the line but touches the green at (1,1), so it can
        // only be hit as a neighbour.
        var b = BoardFixture.Start([
            "Y.MMB.G.",
            "MMG.R-Y.",
            "B.Y.G.B.",
        ]);
        b.Board.ExplodeTile(b.Board.GetTile(2, 1), flag);

        Assert.Equal(marshmallows, b.Board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        // A blank code means the block above is gone; "MM" means it is still there.
        Assert.Equal(above, BoardText.CellCode(b.Board.GetTile(1, 0), false));
        Assert.Null(b.Board.GetTile(0, 1));
        // The count is 4 with either flag, as many as the row has tiles, so the hit on the
        // neighbouring marshmallow adds no match sound.
        Assert.Equal(4, b.Played("CandyMatch"));
    }

    [Theory]
    [InlineData("MM", false)]   // a lollipop on the block
    [InlineData("CH", false)]
    [InlineData("MM", true)]    // the bomb booster
    [InlineData("CH", true)]
    public void ABlockerTakenAsATileOfAChainIsCountedScoredAndShownOnce(string code, bool viaBooster)
    {
        // The block is in the corner with plain candies around it, so anything counted, scored or
        // shown beyond one block would come from handling that same block twice.
        var b = BoardFixture.Start([code + "G.", "B.Y."]);
        var board = b.Board;
        var block = Assert.IsAssignableFrom<SpecialBlock>(board.GetTile(0, 0));

        if (viaBooster) board.ExplodeTileViaBooster(block);
        else board.ExplodeTile(block, false);

        Assert.Null(board.GetTile(0, 0));
        Assert.Equal(1, board.gameState.collectedSpecialBlocks[block.type]);
        // Exact equality also rules out a second score for the block as an ordinary tile of the
        // chain.
        Assert.Equal(board.gameConfig.GetTileScore(TileScoreType.SpecialBlock), board.gameState.score);
        Assert.Equal(1, Active(board.fxPool.GetSpecialBlockExplosion(block.type)));
        Assert.Equal(1, b.Played(block is Chocolate ? "Chocolate" : "Marshmallow"));
        // Destroying chocolate must raise this flag and destroying marshmallow must not; the flag
        // takes part in deciding whether chocolate grows when the board settles.
        Assert.Equal(block is Chocolate, board.explodedChocolate);
    }

    [Fact]
    public void StripedBeamsShowOnTheBoardOnlyAndSpanItsWholeLine()
    {
        // A stripe in the corner of a small board sets off a crossing stripe: a row's beam and a column's.
        var b = BoardFixture.Start(["R-G.P|B.", "B.Y.O.G.", "G.O.Y.R."]);
        var board = b.Board;
        board.ExplodeTile(board.GetTile(0, 0), false);

        var (w, h) = (board.tileW, board.tileH);
        var first = board.tilePositions[0];
        var last = board.tilePositions[^1];
        // World Y grows upwards while row numbers grow downwards, so the lower left corner of the
        // board comes from the first tile's X and the last tile's Y. Positions are tile centres,
        // hence the half tile taken off.
        var cells = new Rect(first.X - w / 2, last.Y - h / 2, w * board.level.width, h * board.level.height);
        foreach (var pool in new[] { board.fxPool.horizontalStripedCandyExplosion, board.fxPool.verticalStripedCandyExplosion })
        {
            // Pooled effects that are not in use stay as inactive children, so they are filtered
            // out before their renderers are measured.
            var beams = pool.Transform.Children.Where(c => c.GameObject.ActiveSelf)
                .SelectMany(c => c.GameObject.GetComponentsInChildren<SpriteRenderer>()).ToList();
            Assert.NotEmpty(beams);
            foreach (var beam in beams)
            {
                // VisibleBounds is nullable; this fails on a beam that shows nothing and otherwise
                // yields the part left after clipping, which is what must stay inside the board.
                var shown = Assert.IsType<Rect>(beam.VisibleBounds);
                Assert.True(shown.X >= cells.X - 1e-4f && shown.XMax <= cells.XMax + 1e-4f
                            && shown.Y >= cells.Y - 1e-4f && shown.YMax <= cells.YMax + 1e-4f,
                    $"a beam shows at {shown}, the board is {cells}");
            }
            // Each line still lights from one edge of the board to the other.
            var horizontal = pool == board.fxPool.horizontalStripedCandyExplosion;
            // Being inside the board is not enough, since a beam cut too short would pass the loop
            // above. The outermost edges of the beams must also meet the board's edges, to four
            // decimals.
            Assert.Equal(horizontal ? cells.X : cells.Y, beams.Min(r => horizontal ? r.VisibleBounds!.Value.X : r.VisibleBounds!.Value.Y), 4);
            Assert.Equal(horizontal ? cells.XMax : cells.YMax, beams.Max(r => horizontal ? r.VisibleBounds!.Value.XMax : r.VisibleBounds!.Value.YMax), 4);
        }
    }

    // Every cell a line crosses shows the line's effect, but the beam is drawn once per line and frame: a beam on
    // every cell, laid over each other, was most of what a big combo's frames filled.
    [Fact]
    public void ALineDrawsOneBeamFromEdgeToEdgeAndEveryCellItCrossesKeepsItsSparks()
    {
        var b = BoardFixture.Start(["B.Y.O.G.R.", "R-G.P.B.O.", "G.O.Y.R.B."]);
        var board = b.Board;
        var pool = board.fxPool.horizontalStripedCandyExplosion;
        board.ExplodeTile(board.GetTile(0, 1), false);

        var effects = ActiveEffects(pool);
        // One active effect per column, so five here, even though only one of them draws the beam.
        Assert.Equal(board.level.width, effects.Count);
        Assert.All(effects, e => Assert.True(e.GetComponentsInChildren<ParticleEffect>().Single().IsPlaying));
        // The predicate overload of Single demands exactly one visible renderer among all five
        // effects; the hidden ones are allowed to exist.
        var beam = Assert.Single(effects.SelectMany(e => e.GetComponentsInChildren<SpriteRenderer>()), r => r.Visible);
        var row = RowOf(board, 1);
        var shown = beam.VisibleBounds!.Value;
        Assert.Equal(row.X, shown.X, 4);
        Assert.Equal(row.XMax, shown.XMax, 4);
        Assert.InRange(shown.Center.Y, row.Y, row.YMax);

        // The next frame's line is a line of its own, on the same row or not, and an effect used again draws
        // its beam again.
        b.Host.RunFrames(1);
        // Returns the effects to an inactive state so that Show has used ones to hand out again.
        // The two calls that follow fall in the same frame and on the same row, at (3,1) and
        // (4,1), and so count as one line with one beam.
        foreach (var e in effects) e.SetActive(false);
        board.fxPool.Show(pool, board.tilePositions[3 + board.level.width]);
        board.fxPool.Show(pool, board.tilePositions[4 + board.level.width]);
        Assert.Single(ActiveEffects(pool).SelectMany(e => e.GetComponentsInChildren<SpriteRenderer>()), r => r.Visible);
    }

    private static List<GameObject> ActiveEffects(Kettleburn.Core.ObjectPool pool) =>
        pool.Transform.Children.Select(c => c.GameObject).Where(o => o.ActiveSelf).ToList();

    /// <summary>
    /// Builds the world rectangle of a whole row from its first tile, whose index is y times the
    /// board width; half a tile is taken off to get from that tile's centre to the lower left
    /// corner.
    /// </summary>
    private static Rect RowOf(GameBoard board, int y)
    {
        var (w, h) = (board.tileW, board.tileH);
        var first = board.tilePositions[y * board.level.width];
        return new Rect(first.X - w / 2, first.Y - h / 2, w * board.level.width, h);
    }

    private static int Active(Kettleburn.Core.ObjectPool? pool) => pool!.Transform.Children.Count(c => c.GameObject.ActiveSelf);

    /// <summary>
    /// Case matters in the cell codes: "ch" is a cherry, whereas "CH" is chocolate, which this same
    /// call does destroy.
    /// </summary>
    [Theory]
    [InlineData("ch")]
    [InlineData("UU")]
    public void ASingleExplosionRefusesFruitAndUnbreakableBlocks(string code)
    {
        var b = BoardFixture.Start([code + "G.", "B.Y."]);
        var before = b.Rows();
        // Takes the number of clips before the call, because starting the board may already have
        // played some; only a difference would mean the refused explosion made a sound.
        var sounds = b.Host.Backend.PlayedClips.Count;
        b.Board.ExplodeTileNonRecursive(b.Board.GetTile(0, 0));

        Assert.Equal(before, b.Rows());
        Assert.Equal(sounds, b.Host.Backend.PlayedClips.Count);
        Assert.Equal(0, b.Board.gameState.score);
    }

    [Fact]
    public void ASingleExplosionOfTheLastChocolateSetsTheFlagBeforeTheGoalsAreShown()
    {
        var b = BoardFixture.Start(["CHG.", "B.Y."], goals: """{"$type": "Kettleburn.Game.Common.DestroyAllChocolateGoal"}""");
        var goal = Assert.IsType<DestroyAllChocolateGoal>(Assert.Single(b.Board.level.goals));

        b.Board.ExplodeTileNonRecursive(b.Board.GetTile(0, 0));

        Assert.True(b.Board.gameState.destroyedAllChocolates);
        // The goal is read straight after the call, with no frame run in between, so the flag must
        // be set before the goal is evaluated or it would still be incomplete.
        Assert.True(goal.completed);
        Assert.Equal(1, b.Board.gameState.collectedSpecialBlocks[SpecialBlockType.Chocolate]);
    }

    /// <summary>
    /// The stripe still clears its whole row when a booster sets it off. What differs from
    /// ExplodeTile is the bookkeeping: the score rises while the collected candy counters stay at
    /// zero.
    /// </summary>
    [Fact]
    public void ABoosterExplosionScoresButCollectsNoCandy()
    {
        var b = BoardFixture.Start(["R-G.B.", "B.Y.O."]);
        b.Board.ExplodeTileViaBooster(b.Board.GetTile(0, 0));

        Assert.Equal(0, Candies(b.Board));
        Assert.Equal(["      ", "B.Y.O."], b.Rows());
        Assert.True(b.Board.gameState.score > 0);
    }
}
