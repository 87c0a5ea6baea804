namespace Kettleburn.Engine;

/// <summary>Why the store did not complete a purchase.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>What the game answers for a purchase it was handed.</summary>
public enum PurchaseProcessingResult { Complete, Pending }

/// <summary>A consumable product the game sells, with the title the store lists it under.</summary>
public sealed record ProductDefinition(string Id, string Title);

/// <summary>A product as the store reports it: its price and title in the player's currency and language.</summary>
public sealed record StoreProduct(string Id, string LocalizedTitle, string LocalizedPrice, bool AvailableToPurchase = true);

/// <summary>A paid purchase, told apart from any other by its transaction.</summary>
public sealed record PurchasedProduct(StoreProduct Product, string TransactionId);

/// <summary>Products and purchases, handed over once the store is ready.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? FindProduct(string id);
    void InitiatePurchase(string id);
}

/// <summary>The game's side of the store: told when the store is ready, and of every purchase and failure.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(string reason);
    PurchaseProcessingResult ProcessPurchase(PurchasedProduct purchase);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>The platform's store of consumable products. Every answer arrives on the main thread.</summary>
public interface IPurchaseService
{
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);
}
