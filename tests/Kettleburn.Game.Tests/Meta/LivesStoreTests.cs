/*
 * Tests the lives store, its refill for coins, the lives bar and the countdown to the next life.
 * Apart from the time format, the tests build a StoreFixture with chosen lives and coins and
 * compare what is left with the configured cost and maximum. A refill the player cannot pay for
 * leads to the coin store, and closing that leads back to the lives store.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Meta;

public class LivesStoreTests
{
    [Fact]
    public void A_player_with_no_lives_and_no_coins_buys_coins_refills_and_plays()
    {
        var f = new StoreFixture(coins: 0, lives: 0);
        f.Scene.OnLevelButtonPressed(1);
        f.Host.RunFrames(2);
        f.Top<BuyLivesPopup>()!.OnRefillButtonPressed();
        // The coin store is looked up only after 0.6 seconds, which leaves time for the change
        // from one popup to the other.
        f.Host.RunSeconds(0.6);
        var coinStore = f.Top<BuyCoinsPopup>()!;
        var (_, alert) = f.Buy(coinStore, 0);
        Assert.Equal("You purchased 1000 coins!", alert!.Body);
        f.CloseTop(); // the alert
        f.CloseTop(); // the coin store, which gives way to the lives store again
        var livesStore = f.Top<BuyLivesPopup>()!;
        Assert.Single(f.Scene.currentPopups);
        Assert.True(livesStore.RefillEnabled);
        livesStore.OnRefillButtonPressed();
        Assert.Equal(f.Config.maxLives, f.Lives);
        // The player began with no coins, so the 1000 bought less the cost of the refill is all
        // that may remain.
        Assert.Equal(1000 - f.Config.livesRefillCost, f.Coins);
        Assert.False(livesStore.RefillEnabled);
        f.CloseTop();
        f.Scene.OnLevelButtonPressed(1);
        f.Host.RunFrames(2);
        Assert.NotNull(f.Top<StartGamePopup>());
    }

    [Fact]
    public void A_refill_with_too_few_coins_opens_the_coin_store_and_spends_nothing()
    {
        var f = new StoreFixture(lives: 2);
        // The coins are set after the fixture is built because the cost is read from its
        // configuration. One coin short is the closest case that must fail; the next test pays the
        // exact cost.
        f.Host.World.Preferences.SetInt("num_coins", f.Config.livesRefillCost - 1);
        f.Open<BuyLivesPopup>(BuyLivesPopup.TemplateName).OnRefillButtonPressed();
        f.Host.RunSeconds(0.6);
        Assert.NotNull(f.Top<BuyCoinsPopup>());
        Assert.Equal((2, f.Config.livesRefillCost - 1), (f.Lives, f.Coins));

        // Its lives button goes back to the one lives store, not to a second one over it.
        f.Top<BuyCoinsPopup>()!.OnLifeStoreButtonPressed();
        f.Host.RunSeconds(0.6);
        // A popup still on its way out is not counted, since the earlier lives store may not have
        // gone yet.
        Assert.Single(f.Host.World.FindObjectsOfType<BuyLivesPopup>(), p => !p.IsClosing);
        Assert.Single(f.Scene.currentPopups);
    }

    [Fact]
    public void A_refill_with_exactly_the_cost_leaves_no_coins_and_stops_the_countdown()
    {
        var f = new StoreFixture(lives: 3);
        // Leaves 2 lives, so a countdown is on show before the refill. The check on the text below
        // confirms it; otherwise finding FullText afterwards would prove nothing.
        f.Root.livesSystem.RemoveLife();
        f.Host.World.Preferences.SetInt("num_coins", f.Config.livesRefillCost);
        var store = f.Open<BuyLivesPopup>(BuyLivesPopup.TemplateName);
        Assert.NotEqual(BuyLivesPopup.FullText, store.timeToNextLifeText!.Text);
        store.OnRefillButtonPressed();
        Assert.Equal((f.Config.maxLives, 0), (f.Lives, f.Coins));
        Assert.False(f.Root.livesSystem.runningCountdown);
        Assert.Equal(BuyLivesPopup.FullText, store.timeToNextLifeText.Text);
        Assert.All(store.lifeImages, i => Assert.Equal("Ui/Heart", i.Sprite!.Name));
        Assert.False(store.RefillEnabled);
    }

    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(7, 5, false)]
    [InlineData(2, 2, true)]
    [InlineData(0, 0, true)]
    public void The_store_shows_at_most_five_hearts_and_no_refill_at_the_maximum(int lives, int full, bool refill)
    {
        // With 10000 coins the cost cannot be what disables the refill, so the button depends on
        // the lives alone. Seven lives, above the maximum, still light five hearts.
        var f = new StoreFixture(lives: lives, coins: 10000);
        var store = f.Open<BuyLivesPopup>(BuyLivesPopup.TemplateName);
        Assert.Equal(full, store.lifeImages.Count(i => i.Sprite!.Name == "Ui/Heart"));
        Assert.Equal(refill, store.RefillEnabled);
        Assert.Equal(f.Config.livesRefillCost.ToString(), store.refillCostText!.Text);
    }

    /// <summary>
    /// The last row is a moment already past, which reads as zero and shows no minus sign.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 3, "05:03")] // the hours are not shown
    [InlineData(0, 0, 0, "00:00")]
    [InlineData(0, 59, 59, "59:59")]
    [InlineData(0, 0, -4, "00:00")]
    public void Time_to_the_next_life_is_minutes_and_seconds(int h, int m, int s, string text) =>
        Assert.Equal(text, BuyLivesPopup.FormatTimeLeft(new TimeSpan(h, m, s)));

    [Fact]
    public void The_lives_store_and_bar_count_down_and_fill_up_while_shown()
    {
        var f = new StoreFixture(lives: 5);
        // Shortened before the life is removed, so that the countdown begun by the removal runs
        // for 3 seconds.
        f.Config.timeToNextLife = 3;
        f.Root.livesSystem.RemoveLife();
        var bar = f.Host.World.FindObjectOfType<BuyLivesBar>()!;
        var store = f.Open<BuyLivesPopup>(BuyLivesPopup.TemplateName);
        Assert.Equal("00:03", store.timeToNextLifeText!.Text);
        Assert.Equal(("4", "Ui/Plus"), (bar.numLivesText!.Text, bar.buttonImage!.Sprite!.Name));
        f.Host.RunSeconds(1);
        // Popup and bar each show the same countdown in a text of their own, so both are read at
        // the same moment.
        Assert.Equal(("00:02", "00:02"), (store.timeToNextLifeText.Text, bar.timeToNextLifeText!.Text));
        // The 3 seconds are now up: the one missing life comes back, and with 5 lives there is
        // nothing left to count.
        f.Host.RunSeconds(2);
        Assert.Equal(("Full", "Full", "5"), (store.timeToNextLifeText.Text, bar.timeToNextLifeText.Text, bar.numLivesText.Text));
        Assert.Equal("Ui/PlusGrey", bar.buttonImage.Sprite!.Name);
        Assert.False(store.RefillEnabled);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(4, true)]
    public void The_lives_bar_opens_the_store_only_while_lives_are_short(int lives, bool opens)
    {
        // Five is the maximum and four the first number below it, so the rows stand on either side
        // of the limit.
        var f = new StoreFixture(lives: lives);
        f.Host.World.FindObjectOfType<BuyLivesBar>()!.OnButtonPressed();
        f.Host.RunFrames(2);
        Assert.Equal(opens, f.Top<BuyLivesPopup>() is not null);
        Assert.Equal(lives > 0 ? "Ui/Heart" : "Ui/HeartEmpty", f.Host.World.FindObjectOfType<BuyLivesBar>()!.lifeImage!.Sprite!.Name);
    }

    [Fact]
    public void A_prize_refill_fills_the_lives_for_free()
    {
        var f = new StoreFixture(lives: 1, coins: 20);
        // Takes the only life, so the prize has to fill from 0 to the maximum while the 20 coins
        // stay untouched.
        f.Root.livesSystem.RemoveLife();
        f.Root.livesSystem.RefillLivesAsPrize();
        Assert.Equal((f.Config.maxLives, 20), (f.Lives, f.Coins));
        Assert.False(f.Root.livesSystem.runningCountdown);
    }
}
