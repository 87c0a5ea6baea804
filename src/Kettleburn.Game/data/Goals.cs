using System.Globalization;
using Kettleburn.Core;

namespace Kettleburn.Game.Common;

/// <summary>A goal of a level. The level is won when every goal is complete.</summary>
[DocumentKinds(typeof(ReachScoreGoal), typeof(CollectCandyGoal), typeof(CollectElementGoal),
    typeof(CollectSpecialBlockGoal), typeof(CollectCollectableGoal), typeof(DestroyAllChocolateGoal))]
public abstract class Goal
{
    /// <summary>A text that describes the goal.</summary>
    public abstract override string ToString();

    public abstract bool IsComplete(GameState state);

    /// <summary>How much a collecting goal has gathered so far; 0 for a goal that does not count pieces.</summary>
    public virtual int Collected(GameState state) => 0;

    private protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

public class ReachScoreGoal : Goal
{
    public int score;

    public override string ToString() => "Reach " + Number(score) + " points";
    public override bool IsComplete(GameState state) => state.score >= score;
}

public class CollectCandyGoal : Goal
{
    public CandyColor candyType;
    public int amount;

    public override string ToString() => "Collect " + Number(amount) + " " + candyType;
    public override int Collected(GameState state) => state.collectedCandies.GetValueOrDefault(candyType);
    public override bool IsComplete(GameState state) => Collected(state) >= amount;
}

public class CollectElementGoal : Goal
{
    public ElementType elementType;
    public int amount;

    public override string ToString() => "Collect " + Number(amount) + " " + elementType;
    public override int Collected(GameState state) => state.collectedElements.GetValueOrDefault(elementType);
    public override bool IsComplete(GameState state) => Collected(state) >= amount;
}

public class CollectSpecialBlockGoal : Goal
{
    public SpecialBlockType specialBlockType;
    public int amount;

    public override string ToString() => "Collect " + Number(amount) + " " + specialBlockType;
    public override int Collected(GameState state) => state.collectedSpecialBlocks.GetValueOrDefault(specialBlockType);
    public override bool IsComplete(GameState state) => Collected(state) >= amount;
}

public class CollectCollectableGoal : Goal
{
    public CollectableType collectableType;
    public int amount;

    public override string ToString() => "Collect " + Number(amount) + " " + collectableType;
    public override int Collected(GameState state) => state.collectedCollectables.GetValueOrDefault(collectableType);
    public override bool IsComplete(GameState state) => Collected(state) >= amount;
}

/// <summary>
/// Destroy every chocolate. <see cref="completed"/> is the run-time flag, set by the goal's
/// HUD element when it first sees <see cref="GameState.destroyedAllChocolates"/>; the state
/// itself is not consulted.
/// </summary>
public class DestroyAllChocolateGoal : Goal
{
    public bool completed;

    public override string ToString() => "Destroy all chocolate";
    public override bool IsComplete(GameState state) => completed;
}
