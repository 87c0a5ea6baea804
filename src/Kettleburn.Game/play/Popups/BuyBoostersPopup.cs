/*
 * Sells a pack of one booster for coins during a level. BuyBoosterButton opens the popup and hands
 * itself to SetBooster, which fills in the labels and keeps the button; until then
 * OnBuyButtonPressed does nothing. A purchase spends the coins, stores the new count in the
 * preferences and refreshes that button. When the coins don't suffice, the coin store opens
 * instead.
 */
using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Popups;

/// <summary>The booster store, opened when the player has none of a booster.</summary>
public class BuyBoostersPopup : Popup
{
    public const string TemplateName = "Popups/BuyBoostersPopup";

    public static readonly IReadOnlyDictionary<BoosterType, (string name, string description, string sprite)> Boosters =
        new Dictionary<BoosterType, (string, string, string)>
        {
            [BoosterType.Lollipop] = ("Pickaxe", "Destroy one candy of your choice on the board.", "Ui/BoosterLollipop"),
            [BoosterType.Bomb] = ("Dynamite", "Destroy all the adjacent candies.", "Ui/BoosterBomb"),
            [BoosterType.Switch] = ("Switch", "Switch two candies.", "Ui/BoosterSwitch"),
            [BoosterType.ColorBomb] = ("Color bomb", "Destroy all the candies of the same random color.", "Ui/BoosterColorBomb"),
        };

    public Label? boosterNameText;
    public Label? boosterDescriptionText;
    public Image? boosterImage;
    public Label? boosterAmountText;
    public Label? boosterCostText;
    public Label? numCoinsText;
    public ParticleEffect? coinParticles;
    public BuyBoosterButton? buyButton;

    /// <summary>
    /// Without a manager or a configuration, each read gives a new default one, so changes made to
    /// it are not kept.
    /// </summary>
    private GameConfiguration Config => PuzzleMatchManager.instance?.gameConfig ?? new GameConfiguration();

    protected override void Start()
    {
        base.Start();
        if (numCoinsText is not null) numCoinsText.Text = World.Preferences.GetInt(PreferenceKeys.NumCoins).ToString(CultureInfo.InvariantCulture);
    }

    public virtual void SetBooster(BuyBoosterButton button)
    {
        buyButton = button;
        // A booster type missing from the table above throws here, while one missing from the
        // configuration's amounts or costs just reads as 0.
        var (name, description, sprite) = Boosters[button.boosterType];
        if (boosterNameText is not null) boosterNameText.Text = name;
        if (boosterDescriptionText is not null) boosterDescriptionText.Text = description;
        if (boosterImage is not null)
        {
            boosterImage.Sprite = Content.SpriteLibrary.Find(sprite);
            boosterImage.SetNativeSize();
        }
        if (boosterAmountText is not null) boosterAmountText.Text = Config.ingameBoosterAmount.GetValueOrDefault(button.boosterType).ToString(CultureInfo.InvariantCulture);
        if (boosterCostText is not null) boosterCostText.Text = Config.ingameBoosterCost.GetValueOrDefault(button.boosterType).ToString(CultureInfo.InvariantCulture);
    }

    public void OnBuyButtonPressed()
    {
        if (buyButton is null) return;
        var type = buyButton.boosterType;
        var key = BuyBoosterButton.CountKey(type);
        var owned = World.Preferences.GetInt(key);
        Close();
        // The popup is already closed at this point, so it goes away even when its parent is not a
        // game scene and nothing can be bought.
        if (parentScene is not GameScene scene) return;
        var cost = Config.ingameBoosterCost.GetValueOrDefault(type);
        var sound = SoundManager.Current(World);
        var coins = PuzzleMatchManager.instance?.coinsSystem;
        // A missing coins system is handled like too few coins, since nothing could take the
        // payment.
        if (World.Preferences.GetInt(PreferenceKeys.NumCoins) < cost || coins is null)
        {
            sound?.PlaySound("Button");
            var button = buyButton;
            // Closing the coin store opens this popup again for the same button, so the player can
            // go on with the purchase.
            scene.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.TemplateName, store =>
                store.onClose += () => scene.OpenPopup<BuyBoostersPopup>(TemplateName, p => p.SetBooster(button)));
            return;
        }
        coins.SpendCoins(cost);
        coinParticles?.Play();
        sound?.PlaySound("CoinsPopButton");
        // The pack is added to the count read before closing: with 0 owned and a pack of 3, the
        // new count is 3.
        var now = owned + Config.ingameBoosterAmount.GetValueOrDefault(type);
        World.Preferences.SetInt(key, now);
        buyButton.UpdateAmount(now);
    }

    public void OnCloseButtonPressed() => Close();
}
