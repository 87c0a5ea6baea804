using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Scenes;

/// <summary>
/// The list of the chapter's levels, with the stars won and locks past the highest unlocked level;
/// choosing one opens its start popup. It stands where the scrolling level map will be.
/// </summary>
public class LevelListScene : BaseScene
{
    public ScrollView? scrollView;

    /// <summary>The levels shipped, 1 up to the first number without a document.</summary>
    public static int CountShippedLevels()
    {
        var n = 0;
        while (FileUtils.FileExists("Levels/" + (n + 1).ToString(CultureInfo.InvariantCulture))) n++;
        return n;
    }

    public static int HighestUnlocked(Preferences prefs) => Math.Max(1, prefs.GetInt("next_level"));

    public void OnLevelButtonPressed(int level)
    {
        if (level > HighestUnlocked(World.Preferences)) return;
        // A level is only started with a life to lose; without one the lives store is offered.
        if (World.Preferences.GetInt("num_lives") < 1)
        {
            OpenPopup<BuyLivesPopup>(BuyLivesPopup.TemplateName);
            return;
        }
        if (!FileUtils.FileExists("Levels/" + level.ToString(CultureInfo.InvariantCulture)))
        {
            OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
            {
                p.SetTitle("Oops");
                p.SetText("This level does not exist.");
            });
            return;
        }
        OpenPopup<StartGamePopup>(StartGamePopup.TemplateName, p => p.LoadLevelData(level));
    }

    /// <summary>Scrolls so that the highest unlocked level is in view.</summary>
    public void ScrollToCurrent(int rowOfCurrent, float rowHeight)
    {
        if (scrollView is null) return;
        scrollView.Offset = rowOfCurrent * rowHeight - scrollView.Viewport.Rect.Height / 2 + rowHeight / 2;
    }
}
