/*
 * Starts small boards from text rows through BoardFixture and checks what level setup, and a
 * restart, leave behind. Each cell is two characters: a candy such as "R.", "??" for a random
 * candy, "##" for a hole, two spaces for an empty cell. The colour tests repeat a start over many
 * seeds, because one seed could give the expected colour by luck. The layout and restart tests
 * read the board's lists and count the active objects under its pools.
 */
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

public class SetupTests
{
    /// <summary>
    /// With only Red and Blue to draw from, a red pair next to the random cell leaves Blue as the
    /// one colour that makes no line of three. The second row shows that special red candies count
    /// towards a pair as plain ones do.
    /// </summary>
    [Theory]
    [InlineData(new[] { "R.R.??" }, 2, 0)]
    [InlineData(new[] { "R-R@??" }, 2, 0)]
    [InlineData(new[] { "R.", "R|", "??" }, 0, 2)]
    public void ARandomCandyNeverCompletesThePairToItsLeftOrAboveIt(string[] rows, int x, int y)
    {
        for (var seed = 1; seed <= 40; seed++)
        {
            var b = BoardFixture.Start(rows, seed: seed, colors: "\"Red\", \"Blue\"");
            Assert.Equal(CandyColor.Blue, Assert.IsAssignableFrom<Candy>(b.Board.GetTile(x, y)).color);
        }
    }

    /// <summary>
    /// The neighbours form a pair here too, but have no candy colour to exclude, so both colours
    /// must turn up across the forty seeds.
    /// </summary>
    [Theory]
    [InlineData(new[] { "****??" }, 2, 0)]
    [InlineData(new[] { "MM", "MM", "??" }, 0, 2)]
    [InlineData(new[] { "chch??" }, 2, 0)]
    public void PairsOfBombsBlockersAndFruitExcludeNothing(string[] rows, int x, int y)
    {
        var colors = new HashSet<CandyColor>();
        for (var seed = 1; seed <= 40; seed++)
            colors.Add(((Candy)BoardFixture.Start(rows, seed: seed, colors: "\"Red\", \"Blue\"").Board.GetTile(x, y)!).color);
        Assert.Equal([CandyColor.Blue, CandyColor.Red], colors.Order());
    }

    /// <summary>
    /// The cell at (2, 2) has two reds to its left and two blues above it, which excludes both
    /// allowed colours. Setup must still fill the cell, so the exclusion gives way and either
    /// colour may appear.
    /// </summary>
    [Fact]
    public void WhenBothPairsRuleOutEveryColourAnyColourMayCome()
    {
        var colors = new HashSet<CandyColor>();
        for (var seed = 1; seed <= 40; seed++)
        {
            var b = BoardFixture.Start(["    B.", "    B.", "R.R.??"], seed: seed, colors: "\"Red\", \"Blue\"");
            colors.Add(((Candy)b.Board.GetTile(2, 2)!).color);
        }
        Assert.Equal([CandyColor.Blue, CandyColor.Red], colors.Order());
    }

    [Fact]
    public void RandomCellsMakeNoLineAtSetup()
    {
        // Eighteen question marks make nine cells, so this is a full nine by nine board. Three
        // colours leave at least one free even when the left and upper pairs exclude one each.
        var rows = Enumerable.Repeat("??????????????????", 9).ToArray();
        for (var seed = 1; seed <= 10; seed++)
        {
            var board = BoardFixture.Start(rows, seed: seed, colors: "\"Red\", \"Blue\", \"Green\"").Board;
            Assert.Empty(board.horizontalMatchDetector.DetectMatches(board));
            Assert.Empty(board.verticalMatchDetector.DetectMatches(board));
        }
    }

    [Fact]
    public void CellsAreCentredOnTheBoardAnchorAndTheCameraFitsTheWidth()
    {
        var rows = Enumerable.Repeat("??????????????????", 9).ToArray();
        var b = BoardFixture.Start(rows);
        var board = b.Board;
        Assert.Equal(1f, board.tileW, 4);
        Assert.Equal(1f, board.tileH, 4);
        Assert.Equal(81, board.tilePositions.Count);
        // Positions run row by row from the top left, with world y falling as the row number
        // grows. On nine columns index 10 is cell (1, 1), and index 80 is the bottom right corner.
        Assert.Equal(new Vector3(-4, 4, 0), board.tilePositions[0]);
        Assert.Equal(new Vector3(4, -4, 0), board.tilePositions[80]);
        Assert.Equal(board.tilePositions[10], board.GetTile(1, 1)!.Transform.Position);

        var zoom = board.gameConfig.GetZoomLevel(540, 960);
        // The orthographic size is half the visible height, so a width of 8 times the zoom is
        // turned into a height by the 960 to 540 aspect ratio and then halved.
        Assert.Equal(8 * zoom * (960f / 540f) * 0.5f, b.World.Camera.OrthographicSize, 4);
    }

    [Fact]
    public void AHoleKeepsItsPlaceWithoutTileOrBackgroundAndAnEmptyCellHasABackground()
    {
        var b = BoardFixture.Start(["R.##  ", "B.G.Y."], elements: ["..h", "i.."]);
        var board = b.Board;
        Assert.Null(board.GetTile(1, 0));
        Assert.Null(board.GetTile(2, 0));
        // Both lists keep an entry for each of the six cells, null where nothing stands, so one
        // index addresses the same cell in all of them.
        Assert.Equal(6, board.tiles.Count);
        Assert.Equal(6, board.honeys.Count);

        var backgrounds = ActiveUnder(board.tilePool.darkBgTilePool).Concat(ActiveUnder(board.tilePool.lightBgTilePool)).ToList();
        // Six cells less the hole at index 1 give five backgrounds; the empty cell at index 2
        // still gets one.
        Assert.Equal(5, backgrounds.Count);
        Assert.DoesNotContain(backgrounds, bg => bg.Transform.Position == board.tilePositions[1]);

        var honey = Assert.IsType<GameObject>(board.honeys[2]);
        Assert.Equal(board.tilePositions[2], honey.Transform.Position);
        Assert.Equal(-1, honey.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(1, board.ices[3]!.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(["R.##  ", "B.G.Y."], b.Rows());
        Assert.Equal(["..h", "i.."], BoardText.ElementRows(board));
    }

    [Fact]
    public void ARestartReturnsEveryTileLayerAndEffectBeforeBuildingAgain()
    {
        var b = BoardFixture.Start(["R.R.B.R.", "G.B.G.Y."], elements: ["....", "2..."]);
        var board = b.Board;
        board.CreateSpawnParticles(Vector2.Zero);
        board.ExplodeTile(board.GetTile(0, 0), false);
        // Counted after the explosion has taken one tile away, so the rebuilt board must show
        // exactly one more. Old tiles left active by the restart would push the count higher.
        var tilesBefore = ActiveTiles(b).Count;
        Assert.NotEmpty(board.fxPool.GameObject.GetComponentsInChildren<AutoKillPooled>());

        board.ResetLevelData();

        Assert.Equal(tilesBefore + 1, ActiveTiles(b).Count);
        Assert.Empty(board.fxPool.GameObject.GetComponentsInChildren<AutoKillPooled>());
        Assert.Single(ActiveUnder(board.tilePool.syrup2Pool));
        Assert.Equal(8, ActiveUnder(board.tilePool.darkBgTilePool).Count + ActiveUnder(board.tilePool.lightBgTilePool).Count);
        Assert.Equal(0, board.gameState.score);
    }

    /// <summary>
    /// Looks at direct children only and drops the inactive ones, which leaves the objects now in
    /// use.
    /// </summary>
    private static List<GameObject> ActiveUnder(ObjectPool pool) =>
        pool.Transform.Children.Select(c => c.GameObject).Where(o => o.ActiveInHierarchy).ToList();

    private static List<Tile> ActiveTiles(HeadlessBoard b) => b.Board.tilePool.GameObject.GetComponentsInChildren<Tile>();
}
