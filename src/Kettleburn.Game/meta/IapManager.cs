using System.Globalization;
using Kettleburn.Engine;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Common;

/// <summary>
/// The link between the coin store and the platform's store: lists the coin packs, grants what was
/// bought, and tells the player about it when the coin store is on screen.
/// </summary>
public sealed class IapManager : IStoreListener
{
    /// <summary>Transaction ids remembered so a purchase reported again is not paid twice.</summary>
    public const int RememberedTransactions = 64;

    public static readonly IReadOnlyDictionary<PurchaseFailureReason, string> FailureTexts = new Dictionary<PurchaseFailureReason, string>
    {
        [PurchaseFailureReason.PurchasingUnavailable] = "Purchasing is not available.",
        [PurchaseFailureReason.ExistingPurchasePending] = "Existing purchase pending.",
        [PurchaseFailureReason.ProductUnavailable] = "Product is not available.",
        [PurchaseFailureReason.SignatureInvalid] = "Invalid signature.",
        [PurchaseFailureReason.UserCancelled] = "User cancelled.",
        [PurchaseFailureReason.PaymentDeclined] = "Payment was declined.",
        [PurchaseFailureReason.DuplicateTransaction] = "Duplicate transaction.",
        [PurchaseFailureReason.Unknown] = "Unknown error.",
    };

    private readonly PuzzleMatchManager root;

    /// <summary>The store's products and purchases; null until the store is ready.</summary>
    public IStoreController? controller;

    public IapManager(PuzzleMatchManager root)
    {
        this.root = root;
        var world = root.World;
        if (world.Purchasing is SimulatedStore simulated && simulated.AskToConfirm is null)
            simulated.AskToConfirm = StoreConfirmPopup.Ask;
        world.Purchasing.Initialize(this, Products(root.gameConfig));
    }

    public bool IsReady => controller is not null;

    public static string FailureText(PurchaseFailureReason reason) => FailureTexts.GetValueOrDefault(reason, FailureTexts[PurchaseFailureReason.Unknown]);

    /// <summary>Every pack of the configuration as a consumable, listed as "1,000 coins".</summary>
    public static List<ProductDefinition> Products(GameConfiguration config) =>
        config.iapItems.Where(i => !string.IsNullOrEmpty(i.storeId))
            .Select(i => new ProductDefinition(i.storeId!, Locale.Thousands(i.numCoins, CultureInfo.InvariantCulture) + " coins"))
            .ToList();

    public void OnInitialized(IStoreController storeController) => controller = storeController;

    public void OnInitializeFailed(string reason) => Log.Warning($"The store could not start: {reason}");

    /// <summary>The product the store lists under that id, once it is ready.</summary>
    public StoreProduct? FindProduct(string? storeId) => storeId is null ? null : controller?.FindProduct(storeId);

    public void BuyProduct(string storeId) => controller?.InitiatePurchase(storeId);

    public PurchaseProcessingResult ProcessPurchase(PurchasedProduct purchase)
    {
        // Found or not, granted before or not, the purchase is answered complete so the store stops sending it.
        if (!Remember(purchase.TransactionId))
        {
            Log.Warning($"Purchase {purchase.TransactionId} was reported again; it was granted already.");
            return PurchaseProcessingResult.Complete;
        }
        var item = root.gameConfig.iapItems.FirstOrDefault(i => i.storeId == purchase.Product.Id);
        if (item is null) return PurchaseProcessingResult.Complete;
        root.coinsSystem.BuyCoins(item.numCoins);
        if (CoinStoreOnScreen(root.World) is { parentScene: { } scene })
            scene.OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
            {
                p.SetTitle("Purchase");
                p.SetText(string.Format(CultureInfo.InvariantCulture, "You purchased {0} coins!", item.numCoins));
            });
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        if (CoinStoreOnScreen(root.World) is not { parentScene: { } scene }) return;
        scene.OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
        {
            p.SetTitle("Error");
            p.SetText(string.Format(CultureInfo.InvariantCulture, "There was an error when purchasing {0}: {1}", product.LocalizedTitle, FailureText(reason)));
        });
    }

    /// <summary>The coin store on screen, if one is open and not on its way out.</summary>
    public static BuyCoinsPopup? CoinStoreOnScreen(World world) =>
        world.FindObjectsOfType<BuyCoinsPopup>().LastOrDefault(p => !p.GameObject.DestroyPending && !p.IsClosing);

    /// <summary>False when the transaction was granted before; otherwise records it, in the store that survives a restart.</summary>
    private bool Remember(string transactionId)
    {
        var prefs = root.World.Preferences;
        var id = transactionId.Replace(",", "", StringComparison.Ordinal);
        var granted = prefs.GetString(PreferenceKeys.GrantedTransactions).Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (granted.Contains(id, StringComparer.Ordinal)) return false;
        granted.Add(id);
        if (granted.Count > RememberedTransactions) granted.RemoveRange(0, granted.Count - RememberedTransactions);
        prefs.SetString(PreferenceKeys.GrantedTransactions, string.Join(',', granted));
        return true;
    }
}
