using Kettleburn.Core;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Popups;

/// <summary>The booster store, opened when the player has none of a booster.</summary>
public class BuyBoostersPopup : Popup
{
    public BuyBoosterButton? buyButton;

    public virtual void SetBooster(BuyBoosterButton button) => buyButton = button;
}
