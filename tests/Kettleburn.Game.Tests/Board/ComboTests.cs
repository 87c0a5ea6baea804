using Kettleburn.Core;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

public class ComboTests
{
    private static int Active(ObjectPool pool) => pool.Transform.Children.Count(c => c.GameObject.ActiveSelf);

    private static int Candies(GameBoard board) => board.gameState.collectedCandies.Values.Sum();

    /// <summary>Swaps two special tiles and lets the combo resolve; the board is read before anything falls.</summary>
    private static HeadlessBoard Combo(string[] rows, int ax, int ay, int bx, int by, int seed = 1)
    {
        var b = BoardFixture.Start(rows, seed: seed);
        b.Swipe(ax, ay, bx, by);
        b.FinishSwap();
        return b;
    }

    public static TheoryData<string, string[], int[], string[]> Shapes => new()
    {
        {
            // the moved stripe ends in row 4: rows 3, 4 and 5 go; the block in row 5 goes with them,
            // the one below it, the fruit and the unbreakable block stay
            "two horizontal stripes",
            ["G.B.Y.O.", "B.Y.O.G.", "Y.O.G.B.", "O.R-chY.", "UUB-B.G.", "MMG.O.B.", "MMO.B.Y."],
            [1, 3, 1, 4],
            ["G.B.Y.O.", "B.Y.O.G.", "Y.O.G.B.", "    ch  ", "UU      ", "        ", "MMO.B.Y."]
        },
        {
            "two horizontal stripes on the top row",
            ["R-B-G.", "Y.O.P.", "G.Y.B."],
            [0, 0, 1, 0],
            ["      ", "      ", "G.Y.B."]
        },
        {
            "two vertical stripes",
            ["G.B.Y.O.P.", "B.R|G|Y.G.", "Y.O.P.B.O."],
            [1, 1, 2, 1],
            ["G.      P.", "B.      G.", "Y.      O."]
        },
        {
            "a horizontal and a vertical stripe",
            ["G.B.Y.O.", "B.O.P.Y.", "Y.R-G|B.", "O.Y.B.G."],
            [1, 2, 2, 2],
            ["G.B.  O.", "B.O.  Y.", "        ", "O.Y.  G."]
        },
        {
            "a wrapped candy and a stripe",
            ["G.B.Y.O.P.", "B.O.P.Y.G.", "Y.R@G-B.O.", "O.Y.B.G.Y.", "P.G.O.P.B."],
            [1, 2, 2, 2],
            ["G.      P.", "          ", "          ", "          ", "P.      B."]
        },
        {
            "two wrapped candies in a corner",
            ["R@G@Y.O.P.", "B.O.P.Y.G.", "Y.O.G.B.O.", "O.Y.B.G.Y.", "P.G.O.P.B."],
            [1, 0, 0, 0],
            ["      O.P.", "      Y.G.", "      B.O.", "O.Y.B.G.Y.", "P.G.O.P.B."]
        },
        {
            "two colour bombs",
            ["****R-MM", "CHG@UUch", "B.wmY.O."],
            [0, 0, 1, 0],
            ["      MM", "CH  UUch", "  wm    "]
        },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachComboClearsItsShapeAroundTheMovedTile(string name, string[] rows, int[] move, string[] after)
    {
        var b = Combo(rows, move[0], move[1], move[2], move[3]);
        Assert.True(b.Board.MovesPerformed == 1, name);
        Assert.Equal(after, b.Rows());
        Assert.True(b.Board.inputLocked);
    }

    // Each special candy taken alone sounds its own kind, then the combo sounds once more.
    public static TheoryData<string, string[], int[], int, int, int> ComboSounds => new()
    {
        // name, board, move, "LineVerticalHorizontal", "CandyWrap", "ColorBomb"
        { "two horizontal stripes", ["R-B-G.", "Y.O.P.", "G.Y.B."], [0, 0, 1, 0], 3, 0, 0 },
        { "a horizontal and a vertical stripe", ["G.B.Y.O.", "B.O.P.Y.", "Y.R-G|B.", "O.Y.B.G."], [1, 2, 2, 2], 3, 0, 0 },
        { "a wrapped candy and a stripe", ["G.B.Y.O.P.", "B.O.P.Y.G.", "Y.R@G-B.O.", "O.Y.B.G.Y.", "P.G.O.P.B."], [1, 2, 2, 2], 2, 1, 0 },
        { "two wrapped candies", ["R@G@Y.O.P.", "B.O.P.Y.G.", "Y.O.G.B.O.", "O.Y.B.G.Y.", "P.G.O.P.B."], [1, 0, 0, 0], 0, 3, 0 },
        { "a colour bomb and a plain candy", ["**R.G.", "B.R.Y.", "G.Y.B."], [0, 0, 1, 0], 0, 0, 3 },
        { "two colour bombs over a stripe and a wrapped candy", ["****R-MM", "CHG@UUch", "B.wmY.O."], [0, 0, 1, 0], 1, 1, 3 },
    };

    [Theory]
    [MemberData(nameof(ComboSounds))]
    public void EachComboSoundsItsPiecesAndItselfOnce(string name, string[] rows, int[] move, int lines, int wraps, int bombs)
    {
        var b = Combo(rows, move[0], move[1], move[2], move[3]);
        Assert.True(lines == b.Played("LineVerticalHorizontal"), name);
        Assert.True(wraps == b.Played("CandyWrap"), name);
        Assert.True(bombs == b.Played("ColorBomb"), name);
        Assert.True(0 == b.Played("Error"), name);
    }

    [Fact]
    public void CrossingStripesShowBothLineEffectsOnTheCrossingAndTakeItOnce()
    {
        var b = Combo(["G.B.Y.O.", "B.O.P.Y.", "Y.R-G|B.", "O.Y.B.G."], 1, 2, 2, 2);
        var fx = b.Board.fxPool;

        Assert.Equal(4, Active(fx.horizontalStripedCandyExplosion));
        Assert.Equal(4, Active(fx.verticalStripedCandyExplosion));
        Assert.Equal(7, Candies(b.Board));
        Assert.Equal(7, b.Played("CandyMatch"));
    }

    [Fact]
    public void BlockersInsideTheLinesAreCountedAndScoredAndThoseBesideThemAreLeft()
    {
        var b = Combo(["G.B.Y.O.", "B.Y.O.G.", "Y.O.G.B.", "O.R-chY.", "UUB-B.G.", "MMG.O.B.", "MMO.B.Y."], 1, 3, 1, 4);
        var board = b.Board;
        var config = board.gameConfig;

        Assert.Equal(1, board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        Assert.Equal(0, b.Played("Marshmallow"));
        Assert.Equal(0, board.gameState.collectedCollectables[CollectableType.Cherry]);
        Assert.Equal(2 * config.GetTileScore(TileScoreType.SpecialCandy) + 7 * config.GetTileScore(TileScoreType.NormalCandy)
                     + config.GetTileScore(TileScoreType.SpecialBlock), board.gameState.score);
    }

    // The colour bomb swapped with the red at (1,0); a vertical striped red stands at (2,1) and
    // marshmallows touch the red at (0,3) and the stripe's column; the one at (4,3) touches nothing that goes.
    [Fact]
    public void AColourBombWithACandySetsOffEveryCandyOfItsColourWithItsChain()
    {
        var b = Combo([
            "**R.G.B.Y.",
            "G.B.R|MMO.",
            "Y.O.B.Y.G.",
            "R.G.Y.O.MM",
            "MMB.O.G.B.",
        ], 0, 0, 1, 0);
        var board = b.Board;

        Assert.Equal([
            "      B.Y.",
            "G.B.    O.",
            "Y.O.  Y.G.",
            "  G.  O.MM",
            "  B.  G.B.",
        ], b.Rows());
        Assert.Equal(3, board.gameState.collectedCandies[CandyColor.Red]);
        Assert.Equal(2, board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        Assert.Equal(2, b.Played("Marshmallow"));
    }

    [Theory]
    [InlineData("B@", typeof(WrappedCandy))]
    [InlineData("B-", typeof(StripedCandy))]
    public void AColourBombWithASpecialCandyTurnsItsColourIntoThatKindAndSetsThemOffLater(string partner, Type kind)
    {
        var b = Combo([
            "**" + partner + "G.Y.O.",
            "G.Y.B.O.P.",
            "B.O.Y.G.Y.",
            "Y.G.O.B.G.",
        ], 0, 0, 1, 0);
        var board = b.Board;
        var blueCells = new[] { (0, 0), (2, 1), (0, 2), (3, 3) };

        var generated = blueCells.Select(c => board.GetTile(c.Item1, c.Item2)).ToList();
        Assert.All(generated, t => Assert.IsType(kind, t));
        Assert.All(generated, t => Assert.Equal(CandyColor.Blue, ((Candy)t!).color));
        Assert.Null(board.GetTile(1, 0));
        Assert.Equal(4, board.gameState.collectedCandies[CandyColor.Blue]);
        Assert.False(board.inputLocked);
        Assert.False(board.IsStill);

        var start = b.World.Time.Time;
        Assert.True(b.Host.RunUntil(() => generated.All(t => board.IndexOfTile(t) < 0), 3));
        Assert.Equal(GameBoard.GeneratedTilesExplosionDelay, b.World.Time.Time - start, 0.02);
        Assert.Equal(8, board.gameState.collectedCandies[CandyColor.Blue]);
        Assert.Equal(1, board.gravityAsyncRuns);

        start = b.World.Time.Time;
        Assert.True(b.Host.RunUntil(() => board.GetTile(0, 0) is not null, 2));
        Assert.Equal(GameBoard.GeneratedTilesGravityDelay, b.World.Time.Time - start, 0.02);
        b.Settle();
    }

    [Fact]
    public void DuringThePauseAGeneratedCandyCanBeSwappedIntoALine()
    {
        // Every blue becomes a wrapped candy; the one at (2,2) then goes up beside the two in row 1.
        var b = BoardFixture.Start(["**B@G.Y.O.", "G.Y.O.B.B.", "Y.O.B.G.Y.", "O.G.Y.O.G."]);
        var board = b.Board;
        b.Swipe(0, 0, 1, 0);
        b.FinishSwap();
        Assert.IsType<WrappedCandy>(board.GetTile(2, 2));
        var errors = b.Played("Error");

        b.Swipe(2, 2, 2, 1);

        Assert.Equal(2, board.MovesPerformed);
        Assert.Equal(errors, b.Played("Error"));
        b.Settle();
    }

    [Fact]
    public void ASwapStillInTheAirWhenThePauseEndsLandsBeforeTheNewCandiesGoOff()
    {
        // As above, the wrapped candy at (2,2) going up as the pause runs out.
        var b = BoardFixture.Start(["**B@G.Y.O.", "G.Y.O.B.B.", "Y.O.B.G.Y.", "O.G.Y.O.G."]);
        var board = b.Board;
        b.Swipe(0, 0, 1, 0);
        b.FinishSwap();
        var moved = Assert.IsType<WrappedCandy>(board.GetTile(2, 2));
        b.Host.RunSeconds(GameBoard.GeneratedTilesExplosionDelay - 0.15);

        b.Swipe(2, 2, 2, 1);
        Assert.True(board.currentlySwapping);

        Assert.True(b.RunUntilStill(10));
        Assert.Equal(board.tilePositions[2 + 1 * 5], moved.Transform.Position);
    }

    [Fact]
    public void TheLastMoveMadeDuringThePauseIsJudgedOnceTheNewCandiesHaveGoneOff()
    {
        // Four blues become wrapped candies; only when they go off do eight blues count. The last
        // move, made in the pause, lines up the reds of row 4.
        var goal = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Blue", "amount": 8}""";
        var b = HeadlessBoard.Start(BoardFixture.Level(
            ["**B@G.Y.O.", "G.Y.O.B.B.", "Y.O.B.G.Y.", "O.G.R.O.G.", "R.R.G.Y.O."], limit: 2, goals: goal));
        var board = b.Board;
        b.Swipe(0, 0, 1, 0);
        b.FinishSwap();
        b.Swipe(2, 3, 2, 4);
        Assert.Equal(0, board.currentLimit);
        Assert.True(b.Host.RunUntil(() => board.gravityAsyncRuns == 0, 1));
        Assert.True(board.gameState.collectedCandies[CandyColor.Blue] < 8);

        b.Settle();
        Assert.True(board.gameState.collectedCandies[CandyColor.Blue] >= 8);
        Assert.True(b.Harness.Scene.Won);
    }

    [Fact]
    public void TimeRunningOutDuringThePauseIsJudgedOnceTheNewCandiesHaveGoneOff()
    {
        // Three seconds, the last of them running out during the pause.
        var goal = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Blue", "amount": 8}""";
        var b = HeadlessBoard.Start(BoardFixture.Level(
            ["**B@G.Y.O.", "G.Y.O.B.B.", "Y.O.B.G.Y.", "O.G.R.O.G."], limit: 3, limitType: "Time", goals: goal));
        var board = b.Board;
        var start = b.World.Time.Time;
        b.Host.RunSeconds(1.4);
        b.Swipe(0, 0, 1, 0);
        b.FinishSwap();
        b.Host.RunSeconds(start + 3.1 - b.World.Time.Time);
        Assert.Equal(0, board.currentLimit);
        Assert.True(board.gameState.collectedCandies[CandyColor.Blue] < 8);

        b.Settle();
        Assert.True(board.gameState.collectedCandies[CandyColor.Blue] >= 8);
        Assert.True(b.Harness.Scene.Won);
    }

    [Fact]
    public void AGeneratedCandyThatAMoveInThePauseDropsGoesOffWhereItLands()
    {
        // The blue at (4,0) becomes a wrapped candy. Late in the pause the player lines up the reds of
        // row 3, so it drops to (4,1) and is still falling when the pause ends; honey lies at (4,1)
        // and on the two cells of row 2 that only a square around (4,1) reaches.
        var b = BoardFixture.Start(
            ["**B@G.Y.B.O.", "G.Y.O.P.G.Y.", "Y.O.P.O.Y.P.", "O.P.G.R.O.R.", "P.G.Y.G.R.G.", "G.Y.O.Y.P.Y."],
            ["......", "....h.", "...h.h", "......", "......", "......"]);
        var board = b.Board;
        b.Swipe(0, 0, 1, 0);
        b.FinishSwap();
        var wrapped = Assert.IsType<WrappedCandy>(board.GetTile(4, 0));

        b.Host.RunSeconds(63 / 60.0);
        b.Swipe(4, 4, 4, 3);
        Assert.Equal(2, board.MovesPerformed);
        Assert.True(b.Host.RunUntil(() => board.IndexOfTile(wrapped) == 4 + 1 * 6, 1));
        Assert.Equal(0, wrapped.y);   // in the air
        Assert.True(b.Host.RunUntil(() => board.IndexOfTile(wrapped) < 0, 2));
        b.Settle();

        Assert.Equal(["......", "......", "......", "......", "......", "......"], BoardText.ElementRows(board));
    }

    [Theory]
    [InlineData(1, 2, 1, 1, 2)]   // the dragged orange lines up row 1 inside the wrapped candy's square
    [InlineData(0, 1, 1, 1, 1)]   // a swap that bounces back, both tiles inside the square
    public void ASwapStillMovingWhenThePauseEndsLandsBeforeTheNewCandiesGoOff(int ax, int ay, int bx, int by, int moves)
    {
        // The blue wrapped candy is the only blue: it becomes one new wrapped candy at (0,0), whose
        // square holds the cells of the swap made just before the pause is over.
        var b = Combo(["**B@G.Y.O.", "G.R.O.O.P.", "Y.O.Y.P.G.", "O.G.P.G.O."], 0, 0, 1, 0);
        var board = b.Board;
        var generated = Assert.IsType<WrappedCandy>(board.GetTile(0, 0));

        b.Host.RunSeconds(GameBoard.GeneratedTilesExplosionDelay - 0.1);
        b.Swipe(ax, ay, bx, by);
        Assert.True(board.currentlySwapping);

        Assert.True(b.Host.RunUntil(() => board.IndexOfTile(generated) < 0, 3));
        Assert.False(board.currentlySwapping);
        // Still means open to the next move: no swap left hanging, input unlocked.
        b.Settle();
        Assert.Equal(moves, board.MovesPerformed);
    }

    [Fact]
    public void AGeneratedCandySetOffDuringThePauseDoesNotGoOffAgain()
    {
        // The red stripe is the only red: it becomes one new striped red at (0,0), which the player
        // then swaps with the wrapped candy below it before the pause is over.
        var b = Combo([
            "**R-G.Y.O.",
            "O@Y.B.O.P.",
            "B.O.Y.G.Y.",
            "Y.G.O.B.G.",
        ], 0, 0, 1, 0, seed: 2);
        var board = b.Board;
        var generated = board.GetTile(0, 0)!;
        Assert.IsType<StripedCandy>(generated);

        b.Swipe(0, 1, 0, 0);
        b.FinishSwap();
        Assert.True(board.IndexOfTile(generated) < 0);
        Assert.True(b.Host.RunUntil(() => board.gravityAsyncRuns == 0, 2));

        Assert.False(board.IsStill);   // the refill has settled and the pause is not over yet
        var collected = Candies(board);
        var score = board.gameState.score;
        b.Settle();
        Assert.Equal(collected, Candies(board));
        Assert.Equal(score, board.gameState.score);
    }
}
