using Kettleburn.Game.UI;

namespace Kettleburn.Game.Common;

// Booster aiming: the play controller hands input here while a booster is being aimed.
public partial class GameBoard
{
    public void OnBoosterModeEnabled() { }

    public void OnBoosterModeDisabled() { }

    public void HandleBoosterInput(BuyBoosterButton button) { }

    public void HandleSwitchBoosterInput(BuyBoosterButton button) { }
}
