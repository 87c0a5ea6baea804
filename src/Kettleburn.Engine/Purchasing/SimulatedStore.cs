using System.Collections;
using System.Globalization;

namespace Kettleburn.Engine;

/// <summary>How the simulated store ends the purchases it is asked for.</summary>
public enum SimulatedOutcome
{
    Approve,
    Cancel,
    Decline,
    Pending,
    Unavailable,
    Duplicate,
    InvalidSignature,
    ProductUnavailable,
    Unknown,
    /// <summary>The store never becomes ready (no store on the device).</summary>
    NoStore,
}

/// <summary>
/// A store for machines without one: ready a moment after it starts, sells every product it is given at a
/// price of its own, asks the player to confirm a purchase, then completes it or fails it as
/// <see cref="Outcome"/> says. Everything runs on the engine clock.
/// </summary>
public sealed class SimulatedStore : IPurchaseService, IStoreController
{
    public const float ReadyDelay = 0.5f;
    public const float ProcessingDelay = 0.3f;

    /// <summary>Prices of the products in the order they are given; the last repeats.</summary>
    public static readonly string[] PriceLadder = ["€0.99", "€1.99", "€4.99", "€9.99", "€19.99", "€49.99", "€99.99"];

    private readonly List<StoreProduct> products = new();
    private readonly List<PurchasedProduct> delivered = new();
    private IStoreListener? listener;
    private readonly ServiceRoutines routines;
    private int nextTransaction = 1;

    public SimulatedStore(World world, SimulatedOutcome outcome = SimulatedOutcome.Approve)
    {
        routines = new ServiceRoutines(world, "SimulatedStore");
        Outcome = outcome;
    }

    public SimulatedOutcome Outcome { get; set; }

    public bool IsReady { get; private set; }

    /// <summary>
    /// Shows the player what they are about to buy and reports their answer (true to pay). Without one
    /// every purchase is confirmed at once.
    /// </summary>
    public Action<StoreProduct, Action<bool>>? AskToConfirm { get; set; }

    public IReadOnlyList<StoreProduct> Products => products;

    /// <summary>Purchases handed to the game, in order (a redelivered one appears again).</summary>
    public IReadOnlyList<PurchasedProduct> Delivered => delivered;

    /// <summary>The outcomes by their command-line names: "approve", "invalid-signature", ...</summary>
    public static SimulatedOutcome? ParseOutcome(string text) =>
        Enum.GetValues<SimulatedOutcome>().Cast<SimulatedOutcome?>().FirstOrDefault(o => OutcomeName(o!.Value) == text);

    public static string OutcomeName(SimulatedOutcome outcome) =>
        string.Concat(outcome.ToString().Select((c, i) => char.IsUpper(c) && i > 0 ? "-" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));

    public void Initialize(IStoreListener storeListener, IReadOnlyList<ProductDefinition> definitions)
    {
        listener = storeListener;
        products.Clear();
        for (var i = 0; i < definitions.Count; i++)
            products.Add(new StoreProduct(definitions[i].Id, definitions[i].Title, PriceLadder[Math.Min(i, PriceLadder.Length - 1)]));
        if (Outcome == SimulatedOutcome.NoStore) return;
        Run(BecomeReady());
    }

    public StoreProduct? FindProduct(string id) => products.FirstOrDefault(p => p.Id == id);

    public void InitiatePurchase(string id)
    {
        if (!IsReady || listener is null) return;
        var product = FindProduct(id) ?? new StoreProduct(id, id, "", AvailableToPurchase: false);
        Run(Purchase(product));
    }

    /// <summary>Hands the game a purchase it was already given, as a store does after a lost acknowledgement.</summary>
    public void Redeliver(PurchasedProduct purchase) => Run(Deliver(purchase));

    private IEnumerator BecomeReady()
    {
        yield return Wait.Seconds(ReadyDelay);
        IsReady = true;
        listener?.OnInitialized(this);
    }

    private IEnumerator Purchase(StoreProduct product)
    {
        var immediate = Outcome switch
        {
            // The player dismissed the store's sheet before it asked anything.
            SimulatedOutcome.Cancel => PurchaseFailureReason.UserCancelled,
            SimulatedOutcome.Unavailable => PurchaseFailureReason.PurchasingUnavailable,
            SimulatedOutcome.Pending => PurchaseFailureReason.ExistingPurchasePending,
            SimulatedOutcome.ProductUnavailable => PurchaseFailureReason.ProductUnavailable,
            _ when !product.AvailableToPurchase => PurchaseFailureReason.ProductUnavailable,
            _ => (PurchaseFailureReason?)null,
        };
        if (immediate is null)
        {
            bool? answer = AskToConfirm is null ? true : null;
            AskToConfirm?.Invoke(product, yes => answer ??= yes);
            while (answer is null) yield return Wait.NextFrame;
            if (answer == false) immediate = PurchaseFailureReason.UserCancelled;
        }
        yield return Wait.Seconds(ProcessingDelay);
        var reason = immediate ?? Outcome switch
        {
            SimulatedOutcome.Approve => (PurchaseFailureReason?)null,
            SimulatedOutcome.Decline => PurchaseFailureReason.PaymentDeclined,
            SimulatedOutcome.Duplicate => PurchaseFailureReason.DuplicateTransaction,
            SimulatedOutcome.InvalidSignature => PurchaseFailureReason.SignatureInvalid,
            _ => PurchaseFailureReason.Unknown,
        };
        if (reason is { } failed)
        {
            listener?.OnPurchaseFailed(product, failed);
            yield break;
        }
        var purchase = new PurchasedProduct(product, "sim-" + nextTransaction++.ToString("D6", CultureInfo.InvariantCulture));
        yield return Deliver(purchase);
    }

    private IEnumerator Deliver(PurchasedProduct purchase)
    {
        // A purchase the game leaves pending is handed over again until it is completed.
        while (true)
        {
            delivered.Add(purchase);
            if (listener?.ProcessPurchase(purchase) != PurchaseProcessingResult.Pending) yield break;
            yield return Wait.Seconds(ProcessingDelay);
        }
    }

    private void Run(IEnumerator routine) => routines.Run(routine);
}
