/*
 * Checks how buying a coin pack turns into coins, an alert and a record in the preferences, with a
 * simulated store whose outcome each test can choose. Most tests build a StoreFixture, which has
 * already run the clock past the store's ready delay and closed the popups that came up on
 * arrival, then open the coin store and press a price through Buy. Others hand a product straight
 * to the purchase manager, or build a bare host to see a row or the moment before the store is
 * ready. The fixture's Root reads a static instance, so a second fixture in the same test must be
 * reached through its own variable after it is built.
 */
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Meta;

public class StoreTests
{
    /// <summary>
    /// The first pack as the error text names it; row 0 is that pack, and its purchase grants 1000.
    /// </summary>
    private const string Small = "1,000 coins";

    /// <summary>
    /// The outcomes fall in two groups: some fail before the store asks for payment, so Buy finds
    /// an alert and no sheet, and the rest are settled after the sheet was confirmed. The last
    /// column is the grant, and a value above zero also marks the row as the successful one.
    /// </summary>
    [Theory]
    [InlineData(SimulatedOutcome.Approve, true, "Purchase", "You purchased 1000 coins!", 1000)]
    [InlineData(SimulatedOutcome.Cancel, false, "Error", "User cancelled.", 0)]
    [InlineData(SimulatedOutcome.Decline, true, "Error", "Payment was declined.", 0)]
    [InlineData(SimulatedOutcome.Pending, false, "Error", "Existing purchase pending.", 0)]
    [InlineData(SimulatedOutcome.Unavailable, false, "Error", "Purchasing is not available.", 0)]
    [InlineData(SimulatedOutcome.Duplicate, true, "Error", "Duplicate transaction.", 0)]
    [InlineData(SimulatedOutcome.InvalidSignature, true, "Error", "Invalid signature.", 0)]
    [InlineData(SimulatedOutcome.ProductUnavailable, false, "Error", "Product is not available.", 0)]
    [InlineData(SimulatedOutcome.Unknown, true, "Error", "Unknown error.", 0)]
    public void Each_outcome_of_a_purchase_shows_its_text_and_only_a_paid_one_grants_coins(
        SimulatedOutcome outcome, bool asksToPay, string title, string reason, int granted)
    {
        var f = new StoreFixture(outcome);
        var store = f.Open<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);
        var (sheetShown, alert) = f.Buy(store, 0);
        Assert.Equal(asksToPay, sheetShown);
        Assert.NotNull(alert);
        Assert.Equal(title, alert!.Title);
        // On success the reason is the whole body; on failure it is just the tail, as in "There
        // was an error when purchasing 1,000 coins: User cancelled."
        var text = granted > 0 ? reason : $"There was an error when purchasing {Small}: {reason}";
        Assert.Equal(text, alert.Body);
        Assert.Equal(granted, f.Coins);
        // The transaction record must appear together with the grant, since a record left by a
        // failed purchase would make a later delivery look already paid.
        Assert.Equal(granted > 0, f.Host.World.Preferences.HasKey(PreferenceKeys.GrantedTransactions));
    }

    [Fact]
    public void Cancelling_the_stores_sheet_grants_nothing_and_says_so()
    {
        var f = new StoreFixture();
        var store = f.Open<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);
        // The fixture's outcome is Approve, so the failure can come from nothing but the sheet's
        // cancel button. Index 2 is the 6,000 pack.
        var (_, alert) = f.Buy(store, 2, pay: false);
        Assert.Equal($"There was an error when purchasing 6,000 coins: User cancelled.", alert!.Body);
        Assert.Equal(0, f.Coins);
    }

    [Fact]
    public void A_purchase_the_store_reports_again_is_granted_once_also_after_a_restart()
    {
        // Both fixtures share these preferences, which is how the second one plays the game after
        // a restart with its saved data.
        var prefs = Preferences.InMemory();
        var f = new StoreFixture(prefs: prefs);
        var store = f.Open<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);
        f.Buy(store, 0);
        // Assert.Single also returns the element, kept here to be delivered twice more.
        var paid = Assert.Single(f.Store.Delivered);
        f.Store.Redeliver(paid);
        f.Host.RunSeconds(1);
        Assert.Equal(1000, f.Coins);
        // The one alert is still that of the first purchase; a second would mean the redelivery
        // was announced as a new one.
        Assert.Single(f.Host.World.FindObjectsOfType<AlertPopup>());

        // A second purchase of the same pack is a new transaction and is paid.
        f.CloseTop();
        // The old alert had to be closed first: Buy waits for a sheet or an alert on top, and
        // would take a leftover alert for the answer.
        f.Buy(store, 0);
        Assert.Equal(2000, f.Coins);

        // The store hands the first one over again when the game starts next.
        var next = new StoreFixture(prefs: prefs, coins: 2000);
        // Complete tells the store to stop handing the purchase over, even though nothing is
        // added. The balance to compare with is the 2000 the fixture wrote, as its constructor
        // overwrites the saved coins.
        Assert.Equal(PurchaseProcessingResult.Complete, next.Root.iapManager.ProcessPurchase(paid));
        Assert.Equal(2000, next.Coins);
    }

    [Fact]
    public void A_product_not_among_the_packs_grants_nothing_shows_nothing_and_is_still_completed()
    {
        var f = new StoreFixture();
        f.Open<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);
        // The id ends in a space, so a lookup that trimmed its input could take it for
        // "kettleburn.coins.1000".
        var stranger = new PurchasedProduct(new StoreProduct("kettleburn.coins.1000 ", "odd", "€1"), "t-1");
        Assert.Equal(PurchaseProcessingResult.Complete, f.Root.iapManager.ProcessPurchase(stranger));
        // A few frames give an alert the chance to come in, or its absence would prove nothing.
        f.Host.RunFrames(3);
        Assert.Equal(0, f.Coins);
        Assert.Null(f.Top<AlertPopup>());
    }

    [Fact]
    public void A_purchase_ending_while_no_coin_store_is_open_grants_the_coins_without_a_message()
    {
        var f = new StoreFixture();
        // With nothing to ask for confirmation the purchase runs through without a sheet, which no
        // one is there to press.
        f.Store.AskToConfirm = null;
        f.Root.iapManager.BuyProduct("kettleburn.coins.2500");
        f.Host.RunSeconds(1);
        Assert.Equal(2500, f.Coins);
        Assert.Empty(f.Host.World.FindObjectsOfType<AlertPopup>());
    }

    [Fact]
    public void Rows_show_the_stores_prices_once_it_is_ready_and_buy_nothing_before()
    {
        var f = new StoreFixture(SimulatedOutcome.NoStore);
        var store = f.Open<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);
        Assert.Equal(f.Config.iapItems.Count, store.Rows.Count);
        Assert.All(store.Rows, r => Assert.Equal("Buy", r.priceText!.Text));
        store.Rows[0].OnPurchaseButtonPressed();
        f.Host.RunSeconds(2);
        // Two seconds after the press the coin store is still on top, so neither a sheet nor an
        // alert came over it.
        Assert.Same(store, f.Top<BuyCoinsPopup>());
        Assert.Equal(0, f.Coins);

        // Opened in the moment before the store is ready, the prices come in as it gets ready.
        var early = new HeadlessHost();
        var scene = LevelMapBuilder.Build(early.World);
        // Just a few frames pass before the first look at the rows; StoreFixture cannot serve here
        // because its constructor already runs through the ready delay.
        early.Step();
        scene.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);
        early.RunFrames(2);
        var rows = scene.TopPopup<BuyCoinsPopup>()!.Rows;
        Assert.Equal("Buy", rows[0].priceText!.Text);
        early.RunSeconds(SimulatedStore.ReadyDelay);
        // Prices are matched by position: row 0 shows the ladder's first price, row 1 its second,
        // up to the number of rows.
        Assert.Equal(SimulatedStore.PriceLadder.Take(rows.Count), rows.Select(r => r.priceText!.Text));
    }

    [Theory]
    [InlineData(false, false, 0, false, false, null)]
    [InlineData(true, false, 10, true, false, "10%")]
    [InlineData(false, true, 0, false, true, null)]
    [InlineData(true, true, 40, true, false, "40%")] // at most one badge: most popular wins
    public void A_row_shows_at_most_one_badge_and_a_discount_only_when_there_is_one(
        bool mostPopular, bool bestValue, int discount, bool popularShown, bool bestShown, string? discountText)
    {
        var host = new HeadlessHost();
        // No level map is built here, so the root and the templates the row is made from are set
        // up by hand.
        PuzzleMatchManager.Ensure(host.World);
        BoardHarness.RegisterTemplates(host.World.Templates);
        var row = host.World.Instantiate(StoreTemplates.IapRowTemplate).GetComponent<IapRow>()!;
        // The last argument is the row's position and ends up in the button's name, BuyPack3. A
        // discount of 0 keeps the discount badge hidden.
        row.Fill(new IapItem { storeId = "x", numCoins = 13000, discount = discount, mostPopular = mostPopular, bestValue = bestValue, coinIcon = CoinIcon.Large }, 3);
        Assert.Equal(popularShown, row.mostPopular!.ActiveSelf);
        Assert.Equal(bestShown, row.bestValue!.ActiveSelf);
        Assert.Equal(discountText is not null, row.discount!.ActiveSelf);
        if (discountText is not null) Assert.Equal(discountText, row.discountText!.Text);
        Assert.Equal("13,000", row.numCoinsText!.Text);
        Assert.Equal("Ui/Coins4", row.coinsImage!.Sprite!.Name);
        Assert.Equal("BuyPack3", row.purchaseButton!.GameObject.Name);
    }

    [Fact]
    public void The_coin_store_balance_and_the_coin_bar_follow_every_change_at_once()
    {
        var f = new StoreFixture(coins: 500);
        var bar = f.Host.World.FindObjectOfType<BuyCoinsBar>()!;
        var store = f.Open<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);
        Assert.Equal(("500", "500"), (bar.numCoinsText!.Text, store.numCoinsText!.Text));
        // No frame is run between a change and its check, so both labels must be updated within
        // the call itself: 500 + 12000 gives 12,500.
        f.Root.coinsSystem.BuyCoins(12000);
        Assert.Equal(("12,500", "12,500"), (bar.numCoinsText.Text, store.numCoinsText.Text));
        // Spending more than the balance stops at zero: 20000 out of 12500 leaves 0, not a debt.
        f.Root.coinsSystem.SpendCoins(20000);
        Assert.Equal(("0", "0"), (bar.numCoinsText.Text, store.numCoinsText.Text));
        store.Close();
        f.Host.RunSeconds(1);
        // A closed popup must take its handler off the list, or later balance changes would still
        // call into it.
        Assert.DoesNotContain(f.Root.coinsSystem.onCoinsUpdated, c => c.Target is BuyCoinsPopup);
    }
}
