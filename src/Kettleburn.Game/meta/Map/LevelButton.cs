using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Game.UI;

/// <summary>What a level's button shows.</summary>
public enum LevelButtonState { Current, Played, Locked }

/// <summary>
/// One level on the map. Its face follows the stored progress each time it starts: the current level
/// shines without stars, a played one shows the stars won, a locked one shows neither number nor stars.
/// </summary>
public class LevelButton : Component
{
    public int numLevel;
    public Sprite? currentButtonSprite;
    public Sprite? playedButtonSprite;
    public Sprite? lockedButtonSprite;
    public Sprite? yellowStarSprite;
    public Image? buttonImage;
    public Label? numLevelTextBlue;
    public Label? numLevelTextPink;
    public GameObject? star1, star2, star3;
    public GameObject? shineAnimation;

    public LevelButtonState State { get; private set; }

    protected override void Start() => ShowProgress();

    public void ShowProgress()
    {
        var prefs = World.Preferences;
        var text = numLevel.ToString(CultureInfo.InvariantCulture);
        if (numLevelTextBlue is not null) numLevelTextBlue.Text = text;
        if (numLevelTextPink is not null) numLevelTextPink.Text = text;
        var next = LevelScene.HighestUnlocked(prefs);
        var stars = new[] { star1, star2, star3 };
        if (numLevel == next)
        {
            State = LevelButtonState.Current;
            SetFace(currentButtonSprite);
            foreach (var star in stars) star?.SetActive(false);
            shineAnimation?.SetActive(true);
            numLevelTextPink?.GameObject.SetActive(false);
        }
        else if (numLevel < next)
        {
            State = LevelButtonState.Played;
            SetFace(playedButtonSprite);
            numLevelTextBlue?.GameObject.SetActive(false);
            var won = prefs.GetInt(PreferenceKeys.LevelStarsPrefix + text);
            if (won is >= 1 and <= 3)
                for (var i = 0; i < won; i++)
                    if (stars[i]?.GetComponent<Image>() is { } image) image.Sprite = yellowStarSprite;
        }
        else
        {
            State = LevelButtonState.Locked;
            SetFace(lockedButtonSprite);
            numLevelTextBlue?.GameObject.SetActive(false);
            numLevelTextPink?.GameObject.SetActive(false);
            foreach (var star in stars) star?.SetActive(false);
        }
        // A locked level takes no press, and neither Tab nor a tap stops on it.
        if (GameObject.GetComponent<AnimatedButton>() is { } press) press.interactable = State != LevelButtonState.Locked;
    }

    private void SetFace(Sprite? sprite)
    {
        if (buttonImage is not null) buttonImage.Sprite = sprite;
    }

    public void OnButtonPressed()
    {
        if (buttonImage is not null && buttonImage.Sprite == lockedButtonSprite) return;
        World.Find("LevelScene")?.GetComponent<LevelScene>()?.OnLevelButtonPressed(numLevel);
    }
}
