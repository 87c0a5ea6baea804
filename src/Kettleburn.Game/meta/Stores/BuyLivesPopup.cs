/*
 * Draws lives, refill price and balance from stored values on waking, then redraws as LivesSystem
 * and CoinsSystem report changes. A refill press either refills through LivesSystem or, when coins
 * are short, swaps this popup for the coin store and arranges to be reopened when that closes.
 * Both subscriptions last until OnDestroy.
 */
using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Popups;

/// <summary>The lives store: five hearts, the time to the next life, and a refill for coins.</summary>
public class BuyLivesPopup : Popup
{
    public const string TemplateName = "Popups/BuyLivesPopup";
    public const string FullText = "Full";

    public Sprite? lifeSprite;
    public Sprite? emptyLifeSprite;
    public List<Image> lifeImages = new();
    public Label? refillCostText;
    public Label? timeToNextLifeText;
    public ParticleEffect? lifeParticles;
    public AnimatedButton? refillButton;
    public Image? refillButtonImage;
    public Sprite? refillButtonDisabledSprite;
    public Label? numCoinsText;

    /// <summary>"Next life in", shown only while a life is on its way: over "Full" it would not read.</summary>
    public GameObject? nextLifeCaption;

    private LivesSystem? lives;
    private CoinsSystem? coins;

    /// <summary>
    /// Without a manager each read builds a fresh default configuration, so callers need no null
    /// check.
    /// </summary>
    private GameConfiguration Config => PuzzleMatchManager.instance?.gameConfig ?? new GameConfiguration();

    public bool RefillEnabled => refillButton is { interactable: true };

    protected override void Awake()
    {
        base.Awake();
        var root = PuzzleMatchManager.instance;
        lives = root?.livesSystem;
        coins = root?.coinsSystem;
        lives?.Subscribe(OnLivesCountdownUpdated, OnLivesCountdownFinished);
        coins?.Subscribe(ShowBalance);
        var current = World.Preferences.GetInt(PreferenceKeys.NumLives);
        // Checked here as well as in UpdateLifeSprites, because this test uses the uncapped count
        // and also covers counts above the maximum.
        if (current >= Config.maxLives) DisableRefillButton();
        UpdateLifeSprites(current);
        if (refillCostText is not null) refillCostText.Text = Config.livesRefillCost.ToString(CultureInfo.InvariantCulture);
        ShowBalance(World.Preferences.GetInt(PreferenceKeys.NumCoins));
    }

    protected override void OnDestroy()
    {
        lives?.Unsubscribe(OnLivesCountdownUpdated, OnLivesCountdownFinished);
        coins?.Unsubscribe(ShowBalance);
    }

    /// <summary>Minutes and seconds, two digits each; the hours are not shown.</summary>
    public static string FormatTimeLeft(TimeSpan left)
    {
        // Without the clamp, three seconds past zero would read "00:-03". A time of 1:05:07 gives
        // "05:07".
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", left.Minutes, left.Seconds);
    }

    public void UpdateLifeSprites(int numLives)
    {
        // Capped at the five hearts: with a maximum of 5, a count of 7 becomes 5 and still matches
        // the test below. With 3 lives, images 0 to 2 are full and the rest empty.
        var n = Math.Min(numLives, 5);
        for (var i = 0; i < lifeImages.Count; i++)
        {
            var sprite = i < n ? lifeSprite : emptyLifeSprite;
            if (sprite is not null) lifeImages[i].Sprite = sprite;
        }
        if (n == Config.maxLives) DisableRefillButton();
    }

    public void OnLivesCountdownUpdated(TimeSpan left, int numLives)
    {
        if (timeToNextLifeText is not null) timeToNextLifeText.Text = FormatTimeLeft(left);
        nextLifeCaption?.SetActive(true);
        UpdateLifeSprites(numLives);
    }

    public void OnLivesCountdownFinished(int numLives)
    {
        if (timeToNextLifeText is not null) timeToNextLifeText.Text = FullText;
        nextLifeCaption?.SetActive(false);
        UpdateLifeSprites(numLives);
    }

    public void OnRefillButtonPressed()
    {
        var sound = SoundManager.Current(World);
        // Holding exactly the cost is enough to refill; only a smaller balance leads to the coin
        // store.
        if (World.Preferences.GetInt(PreferenceKeys.NumCoins) < Config.livesRefillCost)
        {
            // The scene is held in a local because the callback below runs later, after this popup
            // has been closed. With no scene, nothing is closed, so the player is not left without
            // a popup.
            if (parentScene is not { } scene) return;
            scene.CloseCurrentPopup();
            sound?.PlaySound("Button");
            // ReturnTo records this popup's name as well as the callback, which lets the coin
            // store's own lives button see that closing already leads back here and not open a
            // second one.
            scene.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.TemplateName, store =>
                store.ReturnTo(TemplateName, () => scene.OpenPopup<BuyLivesPopup>(TemplateName)));
            return;
        }
        lives?.RefillLives();
        lifeParticles?.Play();
        sound?.PlaySound("BuyPopButton");
        // Disabled at once, without waiting for a countdown callback to report the new count.
        DisableRefillButton();
    }

    public void OnStoreButtonPressed()
    {
        if (parentScene is not { } scene) return;
        // No ReturnTo on this path, so closing the coin store does not bring the lives store back.
        scene.CloseCurrentPopup();
        scene.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);
    }

    public void OnCloseButtonPressed() => Close();

    /// <summary>
    /// One-way within this class: nothing here makes the button interactable again.
    /// </summary>
    private void DisableRefillButton()
    {
        if (refillButtonImage is not null && refillButtonDisabledSprite is not null) refillButtonImage.Sprite = refillButtonDisabledSprite;
        if (refillButton is not null) refillButton.interactable = false;
    }

    private void ShowBalance(int numCoins)
    {
        if (numCoinsText is not null) numCoinsText.Text = Locale.Thousands(numCoins);
    }
}
