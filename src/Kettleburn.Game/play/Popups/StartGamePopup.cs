/*
 * Shows a level picked on the map and leads into it. LoadLevelData fills the popup from the
 * validated level and the saved stars, or records a Problem if the level cannot be played. The
 * play button then reads that result: it either explains the problem in an alert or stores the
 * level number and starts the scene transition. LoadLevelData must therefore run before the button
 * is used.
 */
using System.Globalization;
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Popups;

/// <summary>Offers a level from the map: its number, the stars already won and its goals.</summary>
public class StartGamePopup : Popup
{
    public const string TemplateName = "Popups/StartGamePopup";

    public Label? levelText;
    public Sprite? enabledStarSprite;
    public Image? star1Image, star2Image, star3Image;
    public Template? goalTemplate;
    public Transform? goalGroup;
    public GameObject? scoreGoalGroup;
    public Label? scoreGoalAmountText;
    public GameObject? scoreGoalOnlyItem;
    public Label? scoreGoalOnlyItemText;
    public GameObject? playButton;
    public Vector2 playButtonPositionScore;
    public Vector2 playButtonPositionNoScore;
    public int numLevel;

    /// <summary>Set when the level cannot be played; the play button then does nothing.</summary>
    public string? Problem { get; private set; }

    public void LoadLevelData(int levelNum)
    {
        numLevel = levelNum;
        if (levelText is not null) levelText.Text = "Level " + levelNum.ToString(CultureInfo.InvariantCulture);
        var level = LevelValidator.LoadPlayableLevel(levelNum, out var problem);
        if (level is null)
        {
            // Stops here, so stars, goals and the button position stay as the template has them;
            // only the level number has been written.
            Problem = problem;
            return;
        }
        // Stars begin dark and are lit from the left: 2 saved stars light indexes 0 and 1. The cap
        // at 3 keeps a larger saved number inside the array.
        var stars = World.Preferences.GetInt(PreferenceKeys.LevelStars(levelNum));
        var images = new[] { star1Image, star2Image, star3Image };
        for (var i = 0; i < Math.Min(stars, 3); i++)
            if (images[i] is { } image && enabledStarSprite is not null) image.Sprite = enabledStarSprite;
        GoalPanels.Show(level.goals, goalTemplate, goalGroup, scoreGoalGroup, scoreGoalAmountText, scoreGoalOnlyItem, scoreGoalOnlyItemText);
        // Must follow GoalPanels.Show, because the button's place depends on whether the score
        // group is active afterwards.
        if (playButton?.GetComponent<RectTransform>() is { } rt)
            rt.AnchoredPosition = scoreGoalGroup is { ActiveSelf: true } ? playButtonPositionScore : playButtonPositionNoScore;
    }

    public void OnPlayButtonPressed()
    {
        if (Problem is not null)
        {
            parentScene?.OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
            {
                p.SetTitle("Level unavailable");
                p.SetText(Problem);
            });
            return;
        }
        // Stored before the transition starts, so the choice is in place when the next scene comes
        // up.
        if (PuzzleMatchManager.instance is { } root) root.lastSelectedLevel = numLevel;
        GameObject.GetComponent<SceneTransition>()?.PerformTransition();
    }

    public void OnCloseButtonPressed() => Close();
}
