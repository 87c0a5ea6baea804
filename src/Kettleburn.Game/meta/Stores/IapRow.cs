/*
 * Displays one IapItem, which BuyCoinsPopup passes to Fill right after creating the row, and sends
 * a purchase press to the IAP manager by store id. The price arrives separately: Fill tries once,
 * then Update retries until the product is found and priceShown ends the lookups.
 */
using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.UI;

/// <summary>One coin pack of the coin store: its coins, badges, picture and the store's price.</summary>
public sealed class IapRow : Component
{
    public BuyCoinsPopup? buyCoinsPopup;
    public GameObject? mostPopular;
    public GameObject? bestValue;
    public GameObject? discount;
    public Label? discountText;
    public Label? numCoinsText;
    public Label? priceText;
    public Image? coinsImage;
    public List<Sprite?> coinIcons = new();
    public AnimatedButton? purchaseButton;
    public IapItem? cachedItem;

    private bool priceShown;

    public void Fill(IapItem item, int index)
    {
        cachedItem = item;
        // Gives each row's button its own name by position, "BuyPack0" for the first.
        if (purchaseButton is not null) purchaseButton.GameObject.Name = "BuyPack" + index.ToString(CultureInfo.InvariantCulture);
        if (numCoinsText is not null) numCoinsText.Text = Locale.Thousands(item.numCoins);
        // A discount below 1 hides the badge; 15 shows "15%".
        if (item.discount < 1) discount?.SetActive(false);
        else if (discountText is not null) discountText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", item.discount);
        mostPopular?.SetActive(item.mostPopular);
        // At most one of the two badges shows: an item marked as both counts as most popular.
        bestValue?.SetActive(!item.mostPopular && item.bestValue);
        var icon = (int)item.coinIcon;
        // The enum value serves as an index into coinIcons; one out of range, or an empty slot,
        // leaves the image as it was.
        if (coinsImage is not null && icon >= 0 && icon < coinIcons.Count && coinIcons[icon] is { } sprite)
        {
            coinsImage.Sprite = sprite;
            coinsImage.SetNativeSize();
        }
        ShowPrice();
    }

    // The store gets ready a moment after start; a store opened before then shows its prices as they come.
    protected override void Update()
    {
        if (!priceShown) ShowPrice();
    }

    public void OnPurchaseButtonPressed()
    {
        var iap = PuzzleMatchManager.instance?.iapManager;
        // Until the manager is ready, or for an item with no store id, a press only plays the
        // sound.
        if (iap is { IsReady: true } && cachedItem?.storeId is { } id) iap.BuyProduct(id);
        SoundManager.Current(World)?.PlaySound("Button");
    }

    private void ShowPrice()
    {
        // Returning before priceShown is set is what keeps Update trying. Once a product is found
        // the flag is set even without a price label, so the retries still end.
        if (PuzzleMatchManager.instance?.iapManager.FindProduct(cachedItem?.storeId) is not { } product) return;
        if (priceText is not null) priceText.Text = product.LocalizedPrice;
        priceShown = true;
    }
}
