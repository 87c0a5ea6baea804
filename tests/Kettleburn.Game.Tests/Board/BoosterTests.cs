/*
 * Plays the four boosters through the full game scene, headless and driven by pointer input. A
 * test first arms a booster with its HUD button, which puts the scene in boosterMode, and then
 * presses or drags on the board. The outcome is read from three places: the grid as text, the
 * stored booster count and whether the scene is still aiming. The grid is often read before
 * Settle, while emptied cells still show as blanks, so the order of those steps matters. The later
 * tests cover how aiming works with the hint and with the regeneration of a board that has no
 * move.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Board;

public class BoosterTests
{
    /// <summary>
    /// The score is far above what a booster brings in, so no test here is cut short by a win.
    /// </summary>
    private const string FarGoal = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1000000}""";

    /// <summary>A board in the full game scene, with the HUD's booster buttons and three boosters of each kind.</summary>
    private static HeadlessBoard Start(string[] rows, int seed = 1, string? colors = null)
    {
        // Without colours the argument is left out altogether, so that BoardFixture.Level applies
        // its own default.
        var text = colors is null ? BoardFixture.Level(rows, goals: FarGoal) : BoardFixture.Level(rows, goals: FarGoal, colors: colors);
        var b = HeadlessBoard.Start(text, seed, withHud: true);
        // The tests count from these three: one use must leave 2, a refused or abandoned one 3.
        foreach (var type in Enum.GetValues<BoosterType>())
            for (var i = 0; i < 3; i++) b.GrantBooster(type);
        return b;
    }

    /// <summary>
    /// Reads the stored count under the key the buy button uses, not the number shown on the HUD.
    /// </summary>
    private static int Owned(HeadlessBoard b, BoosterType type) => b.World.Preferences.GetInt(BuyBoosterButton.CountKey(type));

    private static int Candies(GameBoard board) => board.gameState.collectedCandies.Values.Sum();

    /// <summary>
    /// Each row gives the booster, the board, the pressed cell as x and y, the board before
    /// anything falls, and the candies counted. In the third case the bomb at (1,1) clears columns
    /// 0 to 2 of rows 0 to 2; that reaches the wrapped candy at (2,2), which clears columns 1 to 3
    /// of rows 1 to 3.
    /// </summary>
    public static TheoryData<BoosterType, string[], int[], string[], int> Uses => new()
    {
        // a lollipop on a striped candy takes its whole line, counted toward goals
        { BoosterType.Lollipop, ["G.B.Y.O.", "B.R-G.Y.", "Y.O.B.G."], [1, 1], ["G.B.Y.O.", "        ", "Y.O.B.G."], 4 },
        // a bomb in a corner: the four cells on the board, the unbreakable block left, nothing counted
        { BoosterType.Bomb, ["R.G.B.", "UUY.O.", "G.B.Y."], [0, 0], ["    B.", "UU  O.", "G.B.Y."], 0 },
        // a wrapped candy inside the bomb's square sets off its own square
        {
            BoosterType.Bomb, ["R.G.B.Y.O.", "Y.O.P.G.B.", "B.G.O@R.Y.", "G.Y.B.P.O.", "O.B.R.Y.G."], [1, 1],
            ["      Y.O.", "        B.", "        Y.", "G.      O.", "O.B.R.Y.G."], 0
        },
        // the colour-bomb booster leaves a colour bomb where the candy was
        { BoosterType.ColorBomb, ["G.R.B.", "Y.O.G."], [1, 0], ["G.**B.", "Y.O.G."], 1 },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void ABoosterIsUsedOnThePressedTileAndOneIsTakenFromTheStore(BoosterType type, string[] rows, int[] cell, string[] after, int counted)
    {
        var b = Start(rows);
        var button = b.BoosterButton(type);

        button.OnButtonPressed();
        Assert.True(b.Harness.Scene.boosterMode);
        // The press alone uses the booster; no release is needed.
        b.Press(cell[0], cell[1]);

        // This has to come before Settle, because the refill would fill the blanks.
        Assert.Equal(after, b.Rows());
        Assert.Equal(counted, Candies(b.Board));
        Assert.True(b.Board.gameState.score > 0);
        Assert.Equal(2, Owned(b, type));
        Assert.Equal("2", button.amountText!.Text);
        Assert.False(b.Harness.Scene.boosterMode);
        // Input stays locked while the cleared cells wait for their refill, although aiming is
        // already over.
        Assert.True(b.Board.inputLocked);
        // A booster costs no move, so the limit is untouched.
        Assert.Equal(20, b.Board.currentLimit);
        b.Settle();
    }

    /// <summary>
    /// The pool hands the same object out again, so a selection kept by reference would now point
    /// at another candy in another cell. After the refill row 0 reads G O B O O; trading the orange
    /// at (1,0) with the blue at (2,0) would give three oranges, so a stale selection would show up
    /// as a real swap.
    /// </summary>
    [Fact]
    public void ATilePickedBeforeAimingIsNotMovedByADragAfterTheBoosterTookIt()
    {
        // The orange at (1,1) is picked, then the hammer takes it; refills bring only orange.
        var b = Start(["G.R.B.O.O.", "Y.O.G.P.Y.", "B.G.Y.R.G."], colors: "\"Orange\"");
        var board = b.Board;
        var picked = board.GetTile(1, 1)!;
        b.Press(1, 1);
        b.Release();
        Assert.Same(picked, board.selectedTile);

        b.BoosterButton(BoosterType.Lollipop).OnButtonPressed();
        b.Press(1, 1);
        b.Release();
        b.Settle();
        // The refill took the same candy from its pool again: it is the orange at the top now.
        Assert.Same(picked, board.GetTile(1, 0));

        // A drag started beside the board reaches the blue next to it: that swap would line up oranges.
        var besideTheBoard = board.tilePositions[0] - new Vector3(board.tileW, 0, 0);
        // One tile width left of the first cell, so this press picks no tile itself.
        b.Host.Input.Press(b.World.Camera.WorldToScreen(besideTheBoard.XY()));
        b.Host.Step();
        var rows = b.Rows();
        b.DragTo(2, 0);

        Assert.False(board.currentlySwapping);
        Assert.Equal(0, board.MovesPerformed);
        Assert.Equal(rows, b.Rows());
    }

    [Fact]
    public void APressBesideTheTilesGivesUpAimingAndTakesNothing()
    {
        var b = Start(["G.R.B.", "Y.O.G."]);
        b.BoosterButton(BoosterType.Bomb).OnButtonPressed();

        // World y grows upwards and tilePositions[0] is the top left cell, so this point lies
        // three rows above the board.
        var aboveTheBoard = b.Board.tilePositions[0] + new Vector3(0, 3 * b.Board.tileH, 0);
        b.Host.Input.Press(b.World.Camera.WorldToScreen(aboveTheBoard.XY()));
        b.Host.Step();

        Assert.False(b.Harness.Scene.boosterMode);
        Assert.Equal(3, Owned(b, BoosterType.Bomb));
        Assert.Equal(["G.R.B.", "Y.O.G."], b.Rows());
    }

    /// <summary>
    /// Unlike a press outside the tiles, a press on a tile the lollipop can't take leaves the
    /// booster armed.
    /// </summary>
    [Theory]
    [InlineData("UU")]
    [InlineData("ch")]
    public void APressOnAnUnbreakableBlockOrAFruitIsIgnoredAndAimingGoesOn(string code)
    {
        var b = Start([code + "R.B.", "Y.O.G."]);
        b.BoosterButton(BoosterType.Lollipop).OnButtonPressed();

        b.Press(0, 0);

        Assert.True(b.Harness.Scene.boosterMode);
        Assert.Equal(3, Owned(b, BoosterType.Lollipop));
        Assert.Equal([code + "R.B.", "Y.O.G."], b.Rows());
    }

    [Fact]
    public void TheSwitchTradesTwoTilesWithoutAMatchAndIsPaidWhenItsAnimationEnds()
    {
        var b = Start(["R.MMG.", "B.Y.O."]);
        var board = b.Board;
        var red = board.GetTile(0, 0)!;
        b.BoosterButton(BoosterType.Switch).OnButtonPressed();

        b.Press(0, 0);
        b.DragTo(1, 0);

        // The grid and the tile's own x and y change as soon as the drag reaches the neighbour;
        // payment and the end of aiming wait for the animation.
        Assert.Equal(["MMR.G.", "B.Y.O."], b.Rows());
        Assert.Equal((1, 0), (red.x, red.y));
        Assert.Same(red, board.lastSelectedTile);
        Assert.Equal(3, Owned(b, BoosterType.Switch));
        Assert.True(b.Harness.Scene.boosterMode);

        var start = b.World.Time.Time;
        // Gives up after one second, so a switch that is never paid for fails here instead of
        // hanging.
        Assert.True(b.Host.RunUntil(() => Owned(b, BoosterType.Switch) == 2, 1));
        Assert.Equal(GameBoard.SwitchBoosterTime, b.World.Time.Time - start, 0.02);
        Assert.False(b.Harness.Scene.boosterMode);
        Assert.Equal(board.tilePositions[1], red.Transform.Position);
        Assert.Equal(20, board.currentLimit);
        Assert.Equal(0, board.MovesPerformed);
        b.Settle();
        // Nothing matched, yet the tiles stay traded: a booster switch does not bounce back as a
        // plain swap would.
        Assert.Equal(["MMR.G.", "B.Y.O."], b.Rows());
    }

    [Fact]
    public void ASwitchThatLinesUpCandiesResolvesTheMatch()
    {
        var b = Start(["R.G.R.B.", "B.R.Y.G.", "Y.O.B.O."]);
        b.BoosterButton(BoosterType.Switch).OnButtonPressed();

        // The red goes up between the two reds of row 0 and makes a line of three.
        b.Swipe(1, 1, 1, 0);
        b.FinishSwap();

        Assert.Equal(3, b.Board.gameState.collectedCandies[CandyColor.Red]);
        b.Settle();
    }

    [Fact]
    public void ASwitchDragPastANeighbourWaitsForOne()
    {
        var b = Start(["R.G.B.", "Y.O.P."]);
        b.BoosterButton(BoosterType.Switch).OnButtonPressed();

        // (1,1) is diagonal to the held tile and (2,0) is two cells away, so neither trades; the
        // tile stays held until the pointer reaches (0,1), right below it.
        b.Press(0, 0);
        b.DragTo(1, 1);
        b.DragTo(2, 0);
        Assert.Equal(["R.G.B.", "Y.O.P."], b.Rows());

        b.DragTo(0, 1);
        Assert.Equal(["Y.G.B.", "R.O.P."], b.Rows());
    }

    [Fact]
    public void AClickOnATileWithTheSwitchHoldsNothingThePointerThenPassesOver()
    {
        var b = Start(["R.G.B.", "Y.O.P."]);
        b.BoosterButton(BoosterType.Switch).OnButtonPressed();

        // pressed and released within one frame
        b.Host.Input.Press(b.ScreenPointOf(0, 0));
        b.Host.Input.Release();
        b.Host.Step();
        b.DragTo(1, 0);
        b.DragTo(1, 1);
        // Waits past the animation, so that a switch started by mistake would have been paid for
        // by now.
        b.Host.RunSeconds(GameBoard.SwitchBoosterTime + 0.1);

        Assert.Equal(["R.G.B.", "Y.O.P."], b.Rows());
        Assert.Equal(3, Owned(b, BoosterType.Switch));
        Assert.True(b.Harness.Scene.boosterMode);
    }

    [Fact]
    public void NoSecondSwitchStartsBeforeTheFirstIsPaidFor()
    {
        var b = Start(["R.G.B.Y.", "Y.O.P.G."]);
        // Only one switch is left, so a second one started during the animation would have nothing
        // to pay with.
        b.World.Preferences.SetInt(BuyBoosterButton.CountKey(BoosterType.Switch), 1);
        b.BoosterButton(BoosterType.Switch).OnButtonPressed();

        b.Swipe(0, 0, 1, 0);
        b.Swipe(2, 1, 3, 1);
        b.Settle();

        Assert.Equal(["G.R.B.Y.", "Y.O.P.G."], b.Rows());
        Assert.Equal(0, Owned(b, BoosterType.Switch));
    }

    [Fact]
    public void APressWhileTheBoardSettlesIsIgnoredUntilItIsStill()
    {
        var b = Start(["G.R.B.", "Y.O.G.", "B.G.Y."]);
        b.BoosterButton(BoosterType.Lollipop).OnButtonPressed();
        // No cell is empty, but this call is enough to keep the board from being still.
        b.Board.ApplyGravity();

        b.Press(1, 0);
        b.Release();
        Assert.True(b.Harness.Scene.boosterMode);
        Assert.Equal(3, Owned(b, BoosterType.Lollipop));

        b.Settle();
        // The same press works now without arming again, because the ignored one left the booster
        // aimed.
        b.Press(1, 0);
        Assert.Equal(2, Owned(b, BoosterType.Lollipop));
    }

    [Fact]
    public void AimingClearsTheHintAndStopsItsTask()
    {
        var b = Start(["R.G.R.B.", "B.R.Y.G.", "Y.O.B.O."]);
        var board = b.Board;
        b.Host.RunSeconds(1.1);
        // A copy, so that the hinted tiles are still at hand once aiming empties the suggestion.
        var hinted = board.suggestedMatch.ToList();
        Assert.NotEmpty(hinted);

        b.BoosterButton(BoosterType.Bomb).OnButtonPressed();

        Assert.Empty(board.suggestedMatch);
        Assert.All(hinted, t => Assert.Equal("Reset", t.LastTrigger()));
    }

    // No swap works here and there is no colour bomb: the hint's turn is what deals the board again.
    private static readonly string[] NoMove = ["R.G.B.", "G.B.R."];

    [Fact]
    public void GivingUpAimingOnABoardWithoutAMoveStillLeadsToItsRegeneration()
    {
        // Aiming starts before the hint's turn and lasts past it, so that turn is missed. Giving
        // up must start a new wait, or the board would stay without a move for good.
        var b = Start(NoMove);
        b.Host.RunSeconds(0.5);
        b.BoosterButton(BoosterType.Bomb).OnButtonPressed();
        b.Host.RunSeconds(1);

        var aboveTheBoard = b.Board.tilePositions[0] + new Vector3(0, 3 * b.Board.tileH, 0);
        b.Host.Input.Press(b.World.Camera.WorldToScreen(aboveTheBoard.XY()));
        b.Host.Step();
        b.Host.Input.Release();
        Assert.False(b.Harness.Scene.boosterMode);
        b.Host.RunSeconds(GameplayConstants.TimeBetweenRandomMatchSuggestions + 0.1);

        Assert.NotNull(b.Harness.Scene.TopPopup<RegenLevelPopup>());
    }

    [Fact]
    public void ASwitchThatLeavesNoMoveLeadsToTheBoardsRegeneration()
    {
        // The green could go down to line up the reds; traded with the red beside it, nothing can.
        var b = Start(["R.G.R.", "B.R.B."]);
        Assert.NotEmpty(b.Board.possibleSwaps);
        b.BoosterButton(BoosterType.Switch).OnButtonPressed();

        b.Swipe(0, 0, 1, 0);
        b.FinishSwap();
        // The list has to be up to date right after the switch, since the regeneration that
        // follows depends on there being no swap left.
        Assert.Empty(b.Board.possibleSwaps);
        b.Host.RunSeconds(GameplayConstants.TimeBetweenRandomMatchSuggestions + 0.1);

        Assert.NotNull(b.Harness.Scene.TopPopup<RegenLevelPopup>());
    }

    [Fact]
    public void AimingBeforeTheHintIsDueKeepsItFromShowing()
    {
        var b = Start(["R.G.R.B.", "B.R.Y.G.", "Y.O.B.O."]);
        b.Host.RunSeconds(0.5);

        b.BoosterButton(BoosterType.Bomb).OnButtonPressed();
        // Together 1.5 seconds, past the 1.1 after which the same board shows its hint when nobody
        // aims.
        b.Host.RunSeconds(1);

        Assert.Empty(b.Board.suggestedMatch);
    }
}
