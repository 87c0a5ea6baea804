using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Simulation;

/// <summary>How far one goal of a level got: reached of target, in the goal's own unit.</summary>
internal readonly record struct GoalProgress(string goal, int reached, int target)
{
    public bool Complete => reached >= target;

    public static GoalProgress Of(Goal goal, GameState state) => goal switch
    {
        ReachScoreGoal g => new(goal.ToString()!, state.score, g.score),
        CollectCandyGoal g => new(goal.ToString()!, g.Collected(state), g.amount),
        CollectElementGoal g => new(goal.ToString()!, g.Collected(state), g.amount),
        CollectSpecialBlockGoal g => new(goal.ToString()!, g.Collected(state), g.amount),
        CollectCollectableGoal g => new(goal.ToString()!, g.Collected(state), g.amount),
        _ => new(goal.ToString()!, goal.IsComplete(state) ? 1 : 0, 1),
    };
}
