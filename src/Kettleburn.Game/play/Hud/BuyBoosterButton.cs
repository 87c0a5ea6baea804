using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Game.UI;

/// <summary>
/// One booster button of the HUD: shows how many boosters of its kind the player owns and, pressed,
/// aims the booster or, with none owned, offers to buy some.
/// </summary>
public sealed class BuyBoosterButton : Component
{
    public BoosterType boosterType;
    public GameScene? gameScene;
    public GameObject? amountGroup;
    public GameObject? moreGroup;
    public Label? amountText;

    public static string CountKey(BoosterType type) => PreferenceKeys.Boosters((int)type);

    public void UpdateAmount(int amount)
    {
        if (amount != 0)
        {
            amountGroup?.SetActive(true);
            moreGroup?.SetActive(false);
            if (amountText is not null) amountText.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            amountGroup?.SetActive(false);
            moreGroup?.SetActive(true);
        }
    }

    public void OnButtonPressed()
    {
        if (gameScene is null || gameScene.gameBoard.currentlyAwarding) return;
        if (World.Preferences.GetInt(CountKey(boosterType)) == 0)
            gameScene.OpenPopup<Popup>("Popups/BuyBoostersPopup", p => (p as Popups.BuyBoostersPopup)?.SetBooster(this), true);
        else
            gameScene.EnableBoosterMode(this);
    }
}
