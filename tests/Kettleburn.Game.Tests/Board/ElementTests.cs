/*
 * Covers what lies under and between the candies: layers of honey, ice and syrup, blockers,
 * chocolate that grows, and fruit to be brought down. Layers come from the fixture's second grid,
 * one character to a cell. Some tests call a single step of the board directly, such as
 * ExplodeTile, ExpandChocolate or CheckCollectables, and read the result before anything falls.
 * Others make a whole move with Swipe and FinishSwap and then Settle, because chocolate grows and
 * a last move is judged only as the board settles.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

public class ElementTests
{
    /// <summary>
    /// A pool keeps its objects as children, so the active ones are those in use now.
    /// </summary>
    private static int Active(ObjectPool? pool) => pool!.Transform.Children.Count(c => c.GameObject.ActiveSelf);

    private static int Chocolates(HeadlessBoard b) => b.Board.tiles.Count(t => t is Chocolate);

    /// <summary>
    /// Two equal layers lie side by side and only the candy over the first explodes, so a layer
    /// that also reacted to its neighbour would be gone from cell 1.
    /// </summary>
    [Theory]
    [InlineData('h', ElementType.Honey, "Honey")]
    [InlineData('i', ElementType.Ice, "Ice")]
    [InlineData('1', ElementType.Syrup1, "Syrup")]
    public void OneExplosionOnItsOwnCellClearsALayerAndNoNeighbourDoes(char code, ElementType element, string sound)
    {
        var layers = $"{code}{code}.";
        var b = BoardFixture.Start(["R.G.B.", "Y.O.P."], [layers, "..."]);
        var board = b.Board;
        // Taken before the explosion, because the slot in the list is null afterwards and the
        // object could no longer be reached through it.
        var layer = LayersOf(board, element)[0]!;

        board.ExplodeTile(board.GetTile(0, 0), false);

        Assert.Equal([$".{code}.", "..."], BoardText.ElementRows(board));
        Assert.Null(LayersOf(board, element)[0]);
        Assert.False(layer.ActiveSelf);
        Assert.NotNull(LayersOf(board, element)[1]);
        Assert.Equal(1, board.gameState.collectedElements[element]);
        Assert.Equal(1, b.Played(sound));
        Assert.Equal(1, Active(board.fxPool.GetElementExplosion(element)));
        // The candy and the layer under it each score on their own.
        Assert.Equal(board.gameConfig.GetTileScore(TileScoreType.NormalCandy) + board.gameConfig.GetElementScore(element), board.gameState.score);
    }

    /// <summary>
    /// The list is indexed by cell, like the tiles, with null where no layer lies. Any element type
    /// other than the first three ends up at syrups2, so a new type needs its own arm here.
    /// </summary>
    private static List<GameObject?> LayersOf(GameBoard board, ElementType element) => element switch
    {
        ElementType.Honey => board.honeys,
        ElementType.Ice => board.ices,
        ElementType.Syrup1 => board.syrups1,
        _ => board.syrups2,
    };

    [Fact]
    public void DoubleSyrupTakesTwoExplosionsOneLayerEach()
    {
        var b = BoardFixture.Start(["R.G.B.", "Y.O.P."], ["2..", "..."]);
        var board = b.Board;
        var doubleLayer = board.syrups2[0]!;

        board.ExplodeTile(board.GetTile(0, 0), false);

        // The double layer is replaced by a single one, so the cell goes from 2 to 1 and only then
        // to empty. Each step counts under its own element type.
        Assert.Equal('1', BoardText.ElementRows(board)[0][0]);
        Assert.Equal(1, board.gameState.collectedElements[ElementType.Syrup2]);
        Assert.Equal(0, board.gameState.collectedElements[ElementType.Syrup1]);
        Assert.False(doubleLayer.ActiveSelf);
        Assert.Null(board.syrups2[0]);
        // The single layer is another object, so it must be given the cell's position and a
        // sorting order that keeps it behind the candies.
        var single = board.syrups1[0]!;
        Assert.Equal(board.tilePositions[0], single.Transform.Position);
        Assert.Equal(-1, single.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(1, b.Played("Syrup"));

        // The first explosion emptied the cell; a refill has to land there before it can be
        // exploded again.
        board.ApplyGravity();
        b.Settle();
        board.ExplodeTile(board.GetTile(0, 0), false);

        Assert.Equal('.', BoardText.ElementRows(board)[0][0]);
        Assert.Equal(1, board.gameState.collectedElements[ElementType.Syrup1]);
        Assert.Null(board.syrups1[0]);
        Assert.False(single.ActiveSelf);
        Assert.Equal(2, b.Played("Syrup"));
    }

    [Fact]
    public void ATilePastTheLastCellIsRefusedWithAWarning()
    {
        var b = BoardFixture.Start(["R.G.", "Y.O."], ["hh", "hh"]);
        var warnings = new List<string>();
        b.World.Log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };
        var tile = b.Board.GetTile(1, 1)!;
        // On this two by two board (1,2) gives index 1 + 2 * 2 = 5, past the last index 3.
        tile.y = 2;

        b.Board.DestroyElements(tile);

        Assert.Equal(["Bad idx."], warnings);
        Assert.Equal(["hh", "hh"], BoardText.ElementRows(b.Board));
    }

    // Dragging the red at (3,2) up lines up reds at (1,1)..(3,1): two marshmallows and a chocolate
    // touch the line, an unbreakable block too; another chocolate stands apart at (5,3).
    private static readonly string[] BlockersBesideALine =
    [
        "UUMMCHG.B.Y.O.",
        "MMR.R.B.UUP.Y.",
        "B.G.Y.R.Y.B.P.",
        "O.Y.G.O.P.CHG.",
    ];

    /// <summary>
    /// Destroying a chocolate beside a match sets explodedChocolate, which holds back growth for
    /// the settle that follows and is cleared by it. The chocolate at (5,3) is what can grow
    /// afterwards.
    /// </summary>
    [Fact]
    public void AMatchDestroysTheBlockersBesideItAndChocolateRestsForOneSettle()
    {
        var b = BoardFixture.Start(BlockersBesideALine);
        var board = b.Board;

        b.Swipe(3, 2, 3, 1);
        b.FinishSwap();

        Assert.Equal(2, board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        Assert.Equal(1, board.gameState.collectedSpecialBlocks[SpecialBlockType.Chocolate]);
        Assert.Equal(0, board.gameState.collectedSpecialBlocks[SpecialBlockType.Unbreakable]);
        Assert.Equal(2, b.Played("Marshmallow"));
        Assert.Equal(1, b.Played("Chocolate"));
        Assert.IsType<Unbreakable>(board.GetTile(4, 1));
        Assert.IsType<Unbreakable>(board.GetTile(0, 0));
        Assert.True(board.explodedChocolate);
        Assert.False(board.gameState.destroyedAllChocolates);

        b.Settle();
        Assert.Equal(0, b.Played("ChocolateExpand"));
        Assert.False(board.explodedChocolate);
        Assert.Equal(1, Chocolates(b));

        // Starts another settle without a move; with the flag cleared, the one chocolate left
        // grows into two.
        board.ApplyGravity();
        b.Settle();
        Assert.Equal(1, b.Played("ChocolateExpand"));
        Assert.Equal(2, Chocolates(b));
    }

    // Dragging the red at (2,2) up lines up (1,1), (2,1) and the vertical striped red at (3,1):
    // the stripe's column holds one chocolate, the other sits above the plain red at (1,1).
    private static readonly string[] StripedLineBesideChocolate =
    [
        "G.CHB.CHO.Y.P.",
        "B.R.G.R|B.O.Y.",
        "O.Y.R.G.P.G.B.",
        "P.B.O.Y.G.P.O.",
        "Y.O.P.B.O.B.G.",
    ];

    /// <summary>
    /// With a striped candy in the line the neighbours are not hit, so the chocolate above (1,1)
    /// survives. The one in the stripe's column is counted, but it neither sounds nor sets
    /// explodedChocolate, so the other grows in this same settle.
    /// </summary>
    [Fact]
    public void AMatchWithAStripedCandyHitsNoNeighbourAndChocolateStillGrows()
    {
        var b = BoardFixture.Start(StripedLineBesideChocolate);
        var board = b.Board;

        b.Swipe(2, 2, 2, 1);
        b.FinishSwap();

        Assert.IsType<Chocolate>(board.GetTile(1, 0));
        Assert.Null(board.GetTile(3, 0));
        Assert.Equal(1, board.gameState.collectedSpecialBlocks[SpecialBlockType.Chocolate]);
        Assert.False(board.explodedChocolate);
        Assert.Equal(0, b.Played("Chocolate"));

        b.Settle();
        Assert.Equal(1, b.Played("ChocolateExpand"));
        Assert.Equal(2, Chocolates(b));
    }

    [Fact]
    public void TheLastChocolateTakenByAStripedPassIsAllChocolateAtOnce()
    {
        var b = BoardFixture.Start(["CHR-G.", "B.Y.O.", "G.R.B."]);
        var board = b.Board;

        board.ExplodeTile(board.GetTile(1, 0), true);

        Assert.Equal(0, Chocolates(b));
        // Set by the explosion itself, before any settle, so that a goal judged later finds it.
        Assert.True(board.gameState.destroyedAllChocolates);
    }

    [Fact]
    public void TheLastMoveWinsWhenItsStripedLineTakesTheLastChocolate()
    {
        // As above, with the chocolate at (1,0) gone: the stripe's column holds the only one.
        string[] rows = ["G.P.B.CHO.Y.P.", .. StripedLineBesideChocolate[1..]];
        // With a limit of 1 the swipe spends the last move, and the goal has to be met by the
        // chocolate that its stripe takes.
        var b = HeadlessBoard.Start(BoardFixture.Level(rows, limit: 1,
            goals: """{"$type": "Kettleburn.Game.Common.DestroyAllChocolateGoal"}"""));

        b.Swipe(2, 2, 2, 1);
        b.FinishSwap();
        Assert.Equal(0, Chocolates(b));
        b.Settle();

        Assert.Equal(0, b.Board.currentLimit);
        Assert.True(b.Harness.Scene.Won);
    }

    /// <summary>
    /// The chocolate at (0,0) has an unbreakable block to its right and a hole below, so it has
    /// nowhere to go. The one at (2,2) could take the red on its left or the yellow above; with
    /// each of these seeds it takes the red.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AWalledInChocolateCannotGrowSoAnotherDoes(int seed)
    {
        var b = BoardFixture.Start(["CHUUR.G.", "##B.Y.O.", "G.R.CHUU"], seed: seed);

        b.Board.ExpandChocolate();

        Assert.Equal(["CHUUR.G.", "##B.Y.O.", "G.CHCHUU"], b.Rows());
        Assert.Equal(1, b.Played("ChocolateExpand"));
    }

    private const string OneCherry = """{"$type": "Kettleburn.Game.Common.CollectCollectableGoal", "collectableType": "Cherry", "amount": 1}""";

    [Fact]
    public void AFruitTheGoalsStillNeedComesAgainAfterChocolateGrowsOverIt()
    {
        // The cherry already on the board covers the goal, so none is owed at the start. The high
        // collectableChance is there for the single refill below.
        var b = HeadlessBoard.Start(BoardFixture.Level(["CHchY.", "UUG.B.", "Y.B.G."], goals: OneCherry, collectableChance: 99));
        var board = b.Board;
        Assert.Empty(board.eligibleCollectables);

        board.ExpandChocolate();
        Assert.Equal(["CHCHY.", "UUG.B.", "Y.B.G."], b.Rows());
        // The covered cherry was not collected, so without this entry the goal could no longer be
        // reached.
        Assert.Equal([CollectableType.Cherry], board.eligibleCollectables);

        // The next refill brings it.
        board.ExplodeTile(board.GetTile(2, 2), false);
        board.ApplyGravityInternal();
        Assert.IsType<Collectable>(board.GetTile(2, 0));
        Assert.Empty(board.eligibleCollectables);
    }

    [Fact]
    public void AFruitBeyondWhatTheGoalsNeedIsNotOwedAgain()
    {
        // Two cherries for a goal of one: after the first is covered, the one at (2,1) is still
        // enough.
        var b = HeadlessBoard.Start(BoardFixture.Level(["CHchY.", "UUG.ch", "Y.B.G."], goals: OneCherry));

        b.Board.ExpandChocolate();

        Assert.Equal("CH", BoardText.CellCode(b.Board.GetTile(1, 0), false));
        Assert.Empty(b.Board.eligibleCollectables);
    }

    [Fact]
    public void ChocolateGrowsOverAStripedCandyWithoutSettingItOff()
    {
        var b = BoardFixture.Start(["CHR-Y.", "UUG.B.", "Y.B.G."]);
        var board = b.Board;
        var striped = board.GetTile(1, 0)!;
        // Clips played before the growth are skipped below, so only its own sounds are compared.
        var sounds = b.Host.Backend.PlayedClips.Count;

        board.ExpandChocolate();

        Assert.Equal(["CHCHY.", "UUG.B.", "Y.B.G."], b.Rows());
        Assert.False(striped.GameObject.ActiveSelf);
        Assert.Equal(["ChocolateExpand"], b.Host.Backend.PlayedClips.Skip(sounds));
        Assert.Equal(0, board.gameState.score);
        Assert.Equal(0, board.gameState.collectedCandies.Values.Sum());
        // The new chocolate must agree with its place: slot 1 of the grid holds it, and its own x
        // says 1.
        Assert.Same(board.GetTile(1, 0), board.tiles[1]);
        Assert.Equal(1, board.GetTile(1, 0)!.x);
    }

    /// <summary>
    /// In the third case the fruit has a hole and then an empty cell below it and still counts as
    /// at the bottom. A marshmallow, a chocolate or a candy below can still go away, so the fruit
    /// waits.
    /// </summary>
    [Theory]
    [InlineData(new[] { "G.B.", "chY." }, true)]
    [InlineData(new[] { "chB.", "UUY." }, true)]
    [InlineData(new[] { "chB.", "##Y.", "  G." }, true)]
    [InlineData(new[] { "chB.", "MMY." }, false)]
    [InlineData(new[] { "chB.", "CHY." }, false)]
    [InlineData(new[] { "chB.", "R.Y." }, false)]
    public void FruitIsCollectedWhenNothingButEmptyCellsHolesAndUnbreakableBlocksLieBelowIt(string[] rows, bool collected)
    {
        var b = BoardFixture.Start(rows);
        var fruit = b.Board.tiles.OfType<Collectable>().Single();

        // The return value tells whether anything was collected, and must agree with the count,
        // the sound and the grid below.
        Assert.Equal(collected, b.Board.CheckCollectables());

        Assert.Equal(collected ? 1 : 0, b.Board.gameState.collectedCollectables[CollectableType.Cherry]);
        Assert.Equal(collected ? 1 : 0, b.Played("Collectable"));
        Assert.Equal(!collected, fruit.GameObject.ActiveSelf);
        Assert.Equal(!collected, b.Board.tiles.Contains(fruit));
    }

    [Fact]
    public void FruitAtTheBottomOfTwoColumnsIsCollectedTogether()
    {
        var b = BoardFixture.Start(["chwmG.", "UU  B."]);
        var board = b.Board;

        // One call collects both: the cherry stands on an unbreakable block, the watermelon over
        // an empty cell.
        Assert.True(board.CheckCollectables());

        Assert.Equal(1, board.gameState.collectedCollectables[CollectableType.Cherry]);
        Assert.Equal(1, board.gameState.collectedCollectables[CollectableType.Watermelon]);
        Assert.Equal(2, b.Played("Collectable"));
        Assert.Equal(2, Active(board.fxPool.collectableExplosion));
        Assert.Equal(2 * board.gameConfig.GetTileScore(TileScoreType.Collectable), board.gameState.score);
        // Collecting only empties the cells; nothing falls or refills within this call.
        Assert.Equal(["    G.", "UU  B."], b.Rows());
    }
}
