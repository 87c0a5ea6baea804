/*
 * Pins how GameState counts what the player collects and how each goal kind decides from it that
 * it is complete. Most tests take a state from Fresh, feed it through the Add methods or by
 * setting fields, and then ask a goal's IsComplete. Reset matters first: a new state has empty
 * maps, and Reset gives them their zero entries. The chocolate goal stands apart, since it answers
 * from its own flag and not from the state.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Data;

/// <summary>The game state: the counters and the goals.</summary>
public class GameStateTests
{
    /// <summary>
    /// Calls Reset because the constructor leaves the maps empty. Tests that index a counter
    /// directly, such as the Blue count that was never raised, need the zero entry Reset creates.
    /// </summary>
    private static GameState Fresh()
    {
        var state = new GameState();
        state.Reset();
        return state;
    }

    [Fact]
    public void ANewStateHasEmptyMapsUntilReset()
    {
        var state = new GameState();
        Assert.Empty(state.collectedCandies);
        Assert.Empty(state.collectedElements);
        state.Reset();
        Assert.Equal(6, state.collectedCandies.Count);
        Assert.Equal(5, state.collectedElements.Count);
        Assert.Equal(3, state.collectedSpecialBlocks.Count);
        Assert.Equal(2, state.collectedCollectables.Count);
        // None has a counter like any other element, so the five entries are None, Honey, Ice,
        // Syrup1 and Syrup2.
        Assert.Equal(0, state.collectedElements[ElementType.None]);
        // Compares as a sequence, so the keys must also come in the order of the enumeration
        // values.
        Assert.Equal(Enum.GetValues<CandyColor>(), state.collectedCandies.Keys);
        Assert.All(state.collectedCandies.Values, v => Assert.Equal(0, v));
    }

    /// <summary>
    /// Dirties the score, the chocolate flag and one counter in each of the four maps, so a map
    /// left out of Reset would show up as a 1 in the joined values.
    /// </summary>
    [Fact]
    public void ResetClearsEverything()
    {
        var state = Fresh();
        state.score = 900;
        state.AddCandy(CandyColor.Red);
        state.AddElement(ElementType.Ice);
        state.AddSpecialBlock(SpecialBlockType.Chocolate);
        state.AddCollectable(CollectableType.Cherry);
        state.destroyedAllChocolates = true;
        state.Reset();
        Assert.Equal(0, state.score);
        Assert.False(state.destroyedAllChocolates);
        Assert.All(state.collectedCandies.Values.Concat(state.collectedElements.Values)
           .Concat(state.collectedSpecialBlocks.Values).Concat(state.collectedCollectables.Values), v => Assert.Equal(0, v));
        // The entries are set back to zero and not removed: the map still holds all five keys
        // after a second Reset.
        Assert.Equal(5, state.collectedElements.Count);
    }

    [Fact]
    public void AddCountsOneEach()
    {
        var state = Fresh();
        state.AddCandy(CandyColor.Red);
        state.AddCandy(CandyColor.Red);
        state.AddElement(ElementType.Syrup2);
        state.AddSpecialBlock(SpecialBlockType.Marshmallow);
        state.AddCollectable(CollectableType.Watermelon);
        Assert.Equal(2, state.collectedCandies[CandyColor.Red]);
        Assert.Equal(0, state.collectedCandies[CandyColor.Blue]);
        Assert.Equal(1, state.collectedElements[ElementType.Syrup2]);
        Assert.Equal(1, state.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        Assert.Equal(1, state.collectedCollectables[CollectableType.Watermelon]);
    }

    /// <summary>
    /// A counter at 0 already meets an amount of 0 or -3, so no move is needed. The last two
    /// collect goals leave their type at its default, which makes no difference because all
    /// counters are 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void GoalsOfZeroOrLessAreCompleteFromTheStart(int amount)
    {
        var state = Fresh();
        Assert.True(new CollectCandyGoal { candyType = CandyColor.Red, amount = amount }.IsComplete(state));
        Assert.True(new CollectElementGoal { elementType = ElementType.None, amount = amount }.IsComplete(state));
        Assert.True(new CollectSpecialBlockGoal { amount = amount }.IsComplete(state));
        Assert.True(new CollectCollectableGoal { amount = amount }.IsComplete(state));
        Assert.True(new ReachScoreGoal { score = amount }.IsComplete(state));
    }

    [Fact]
    public void CollectGoalsCompleteAtExactlyTheirAmount()
    {
        var state = Fresh();
        var goal = new CollectCandyGoal { candyType = CandyColor.Red, amount = 30 };
        // After this loop and the blue candy, 30 candies are counted but only 29 are red, so the
        // goal must still be open. The next red makes 30, and a 31st must not undo completion.
        for (var i = 0; i < 29; i++)
            state.AddCandy(CandyColor.Red);
        state.AddCandy(CandyColor.Blue);
        Assert.False(goal.IsComplete(state));
        state.AddCandy(CandyColor.Red);
        Assert.True(goal.IsComplete(state));
        state.AddCandy(CandyColor.Red);
        Assert.True(goal.IsComplete(state));
    }

    /// <summary>
    /// Raises one counter in each of three maps, then asks for the raised type and for a sibling at
    /// amount 1. A goal that summed its map or ignored its type would wrongly pass the sibling
    /// check.
    /// </summary>
    [Fact]
    public void EachCollectGoalReadsItsOwnCounter()
    {
        var state = Fresh();
        state.AddElement(ElementType.Honey);
        state.AddSpecialBlock(SpecialBlockType.Chocolate);
        state.AddCollectable(CollectableType.Cherry);
        Assert.True(new CollectElementGoal { elementType = ElementType.Honey, amount = 1 }.IsComplete(state));
        Assert.False(new CollectElementGoal { elementType = ElementType.Ice, amount = 1 }.IsComplete(state));
        Assert.True(new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Chocolate, amount = 1 }.IsComplete(state));
        Assert.False(new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Marshmallow, amount = 1 }.IsComplete(state));
        Assert.True(new CollectCollectableGoal { collectableType = CollectableType.Cherry, amount = 1 }.IsComplete(state));
        Assert.False(new CollectCollectableGoal { collectableType = CollectableType.Watermelon, amount = 1 }.IsComplete(state));
    }

    [Fact]
    public void AScoreGoalNeedsAtLeastItsScore()
    {
        var state = Fresh();
        var goal = new ReachScoreGoal { score = 5000 };
        state.score = 4999;
        Assert.False(goal.IsComplete(state));
        state.score = 5000;
        Assert.True(goal.IsComplete(state));
    }

    /// <summary>
    /// Sets the two flags against each other in both directions. The state's destroyedAllChocolates
    /// alone does not complete the goal, and clearing it does not reopen a goal whose own completed
    /// flag is set.
    /// </summary>
    [Fact]
    public void TheChocolateGoalReadsOnlyItsOwnFlag()
    {
        var state = Fresh();
        var goal = new DestroyAllChocolateGoal();
        state.destroyedAllChocolates = true;
        Assert.False(goal.IsComplete(state));
        goal.completed = true;
        state.destroyedAllChocolates = false;
        Assert.True(goal.IsComplete(state));
    }

    /// <summary>
    /// The maps have no entry for Red here, so IsComplete has to treat a missing key as not
    /// collected instead of throwing.
    /// </summary>
    [Fact]
    public void AGoalOnAnUnresetStateIsNotAFailure()
    {
        Assert.False(new CollectCandyGoal { candyType = CandyColor.Red, amount = 1 }.IsComplete(new GameState()));
    }

    /// <summary>
    /// Types appear under their enumeration names, and numbers are plain digits: 1234567 has no
    /// group separators and -2 keeps its sign.
    /// </summary>
    [Fact]
    public void GoalTexts()
    {
        Assert.Equal("Reach 5000 points", new ReachScoreGoal { score = 5000 }.ToString());
        Assert.Equal("Collect 30 Red", new CollectCandyGoal { candyType = CandyColor.Red, amount = 30 }.ToString());
        Assert.Equal("Collect 12 Syrup1", new CollectElementGoal { elementType = ElementType.Syrup1, amount = 12 }.ToString());
        Assert.Equal("Collect 4 Marshmallow", new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Marshmallow, amount = 4 }.ToString());
        Assert.Equal("Collect 1234567 Watermelon", new CollectCollectableGoal { collectableType = CollectableType.Watermelon, amount = 1234567 }.ToString());
        Assert.Equal("Collect -2 Cherry", new CollectCollectableGoal { collectableType = CollectableType.Cherry, amount = -2 }.ToString());
        Assert.Equal("Destroy all chocolate", new DestroyAllChocolateGoal().ToString());
    }
}
