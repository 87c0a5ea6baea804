/*
 * Paints the stored life count at start, then follows LivesSystem, whose two callbacks redraw the
 * heart, count, timer and button picture. That picture does not decide what a press does: the
 * press reads the stored count again and opens the lives store only below the maximum. The
 * subscription made in Start is dropped in OnDestroy.
 */
using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.UI;

/// <summary>The lives on the map with the time to the next one; pressing it opens the lives store while lives are short.</summary>
public sealed class BuyLivesBar : Component
{
    public BaseScene? levelScene;
    public Sprite? enabledLifeSprite;
    public Sprite? disabledLifeSprite;
    public Image? lifeImage;
    public Label? numLivesText;
    public Label? timeToNextLifeText;
    public Image? buttonImage;
    public Sprite? enabledButtonSprite;
    public Sprite? disabledButtonSprite;

    private LivesSystem? lives;

    /// <summary>
    /// Looked up on each use; without a manager the maximum falls back to 5.
    /// </summary>
    private int MaxLives => PuzzleMatchManager.instance?.gameConfig.maxLives ?? 5;

    protected override void Start()
    {
        var current = World.Preferences.GetInt(PreferenceKeys.NumLives);
        ShowLives(current);
        ShowButton(current < MaxLives);
        lives = PuzzleMatchManager.instance?.livesSystem;
        lives?.Subscribe(OnCountdownUpdated, OnCountdownFinished);
    }

    protected override void OnDestroy() => lives?.Unsubscribe(OnCountdownUpdated, OnCountdownFinished);

    public void OnCountdownUpdated(TimeSpan left, int numLives)
    {
        if (timeToNextLifeText is not null) timeToNextLifeText.Text = BuyLivesPopup.FormatTimeLeft(left);
        ShowLives(numLives);
        ShowButton(numLives < MaxLives);
    }

    /// <summary>
    /// The end of the countdown is taken to mean full lives, so the button goes to its disabled
    /// picture without comparing numLives.
    /// </summary>
    public void OnCountdownFinished(int numLives)
    {
        if (timeToNextLifeText is not null) timeToNextLifeText.Text = BuyLivesPopup.FullText;
        ShowLives(numLives);
        ShowButton(false);
    }

    public void OnButtonPressed()
    {
        if (World.Preferences.GetInt(PreferenceKeys.NumLives) < MaxLives)
            levelScene?.OpenPopup<BuyLivesPopup>(BuyLivesPopup.TemplateName);
    }

    private void ShowLives(int numLives)
    {
        if (numLivesText is not null) numLivesText.Text = numLives.ToString(CultureInfo.InvariantCulture);
        // At 0 lives the disabled heart is picked, from 1 up the enabled one; if the picked sprite
        // is unset, the image keeps its present picture.
        if (lifeImage is not null && (numLives > 0 ? enabledLifeSprite : disabledLifeSprite) is { } sprite) lifeImage.Sprite = sprite;
    }

    private void ShowButton(bool enabled)
    {
        if (buttonImage is not null && (enabled ? enabledButtonSprite : disabledButtonSprite) is { } sprite) buttonImage.Sprite = sprite;
    }
}
