using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Game.Popups;

/// <summary>
/// The simulated store's payment sheet: what is bought and for how much, paid or cancelled by the player.
/// A sheet that goes away unanswered (a scene change) counts as cancelled.
/// </summary>
public class StoreConfirmPopup : Popup
{
    public const string TemplateName = "Popups/StoreConfirmPopup";

    public Label? productText;
    public Label? priceText;

    private Action<bool>? answer;

    /// <summary>Opens the sheet over the screen the player is on; with no screen to show it on, the purchase is cancelled.</summary>
    public static void Ask(StoreProduct product, Action<bool> answer)
    {
        var scene = World.CurrentOrNull?.FindObjectsOfType<BaseScene>().LastOrDefault();
        if (scene is null)
        {
            answer(false);
            return;
        }
        scene.OpenPopup<StoreConfirmPopup>(TemplateName, p => p.Show(product, answer));
    }

    public void Show(StoreProduct product, Action<bool> onAnswer)
    {
        answer = onAnswer;
        if (productText is not null) productText.Text = product.LocalizedTitle;
        if (priceText is not null) priceText.Text = product.LocalizedPrice;
    }

    public void OnConfirmButtonPressed() => Answer(true, close: true);

    public void OnCancelButtonPressed() => Answer(false, close: true);

    protected override void OnDestroy() => Answer(false, close: false);

    private void Answer(bool pay, bool close)
    {
        var reply = answer;
        answer = null;
        if (reply is null) return;
        if (close && !IsClosing) Close();
        reply(pay);
    }
}
