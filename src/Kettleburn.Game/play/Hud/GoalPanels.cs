using System.Globalization;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.UI;

/// <summary>The score panels and goal elements a goals list shows, shared by the start and goals popups.</summary>
public static class GoalPanels
{
    /// <summary>Shows the score panel that fits the goals and one element per other goal; returns the elements.</summary>
    public static List<GoalUiElement> Show(List<Goal> goals, Template? goalTemplate, Transform? goalGroup, GameObject? scoreGoalGroup,
        Label? scoreGoalAmountText, GameObject? scoreGoalOnlyItem, Label? scoreGoalOnlyItemText)
    {
        var scoreGoal = goals.OfType<ReachScoreGoal>().FirstOrDefault();
        if (scoreGoal is null)
        {
            scoreGoalGroup?.SetActive(false);
            scoreGoalOnlyItem?.SetActive(false);
        }
        else if (goals.Count == 1)
        {
            scoreGoalGroup?.SetActive(false);
            scoreGoalOnlyItem?.SetActive(true);
            if (scoreGoalOnlyItemText is not null) scoreGoalOnlyItemText.Text = scoreGoal.score.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            scoreGoalGroup?.SetActive(true);
            scoreGoalOnlyItem?.SetActive(false);
            if (scoreGoalAmountText is not null) scoreGoalAmountText.Text = scoreGoal.score.ToString(CultureInfo.InvariantCulture);
        }
        if (goalTemplate is null || goalGroup is null) return [];
        var elements = new List<GoalUiElement>();
        foreach (var goal in goals.Where(g => g is not ReachScoreGoal))
        {
            var element = goalGroup.GameObject.World.Instantiate(goalTemplate, goalGroup).GetComponent<GoalUiElement>()!;
            element.Fill(goal);
            elements.Add(element);
        }
        GoalUiElement.LayOut(elements);
        return elements;
    }

    /// <summary>Hides the boy or the girl by the avatar the player chose.</summary>
    public static void ApplyAvatar(World world, GameObject? girl, GameObject? boy)
    {
        if (world.Preferences.GetInt(PreferenceKeys.AvatarSelected) == 0) boy?.SetActive(false);
        else girl?.SetActive(false);
    }
}
