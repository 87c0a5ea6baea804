/*
 * Shows the stored coin balance at start, then lets CoinsSystem push each later balance through
 * the same Show method until the bar is destroyed.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.UI;

/// <summary>The coin balance on the map, kept up to date; pressing it opens the coin store.</summary>
public sealed class BuyCoinsBar : Component
{
    public BaseScene? levelScene;
    public Label? numCoinsText;

    private CoinsSystem? coins;

    protected override void Start()
    {
        Show(World.Preferences.GetInt(PreferenceKeys.NumCoins));
        coins = PuzzleMatchManager.instance?.coinsSystem;
        coins?.Subscribe(Show);
    }

    /// <summary>
    /// Unsubscribes from the system kept at Start, not from whatever the manager holds by now;
    /// without a manager at Start there is nothing to undo.
    /// </summary>
    protected override void OnDestroy() => coins?.Unsubscribe(Show);

    public void OnButtonPressed() => levelScene?.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);

    private void Show(int numCoins)
    {
        if (numCoinsText is not null) numCoinsText.Text = Locale.Thousands(numCoins);
    }
}
