/*
 * Plays the spin wheel on the level map and checks its price, its daily free spin, its prizes and
 * what closing does while it turns. Wheel sets the clock, coins, preferences and configuration
 * before it builds the map, then closes the popups that open with it. Open shows the wheel, and
 * Spin takes one whole turn up to the dismissed prize. Tests that need the middle of a turn press
 * the spin button themselves and advance the host in parts.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Meta;

public class SpinWheelTests
{
    /// <summary>The map with its offer declined, on a clock the test moves, the wheel priced 100 + 50 a spin.</summary>
    private sealed class Wheel
    {
        public Wheel(int coins = 1000, Action<Preferences>? prefs = null, Action<GameConfiguration>? config = null)
        {
            // Now is read at each call, so setting it moves the game's clock. Marking it as local
            // keeps the calendar day the same in whatever time zone the test runs.
            Host.World.Time.UtcNow = () => new DateTimeOffset(DateTime.SpecifyKind(Now, DateTimeKind.Local));
            Host.World.Preferences.SetInt("num_coins", coins);
            prefs?.Invoke(Host.World.Preferences);
            var root = PuzzleMatchManager.Ensure(Host.World);
            root.gameConfig.spinWheelCost = 100;
            root.gameConfig.spinWheelCostIncrement = 50;
            // Runs after the prices are set, so a test can replace them, and before the map is
            // built.
            config?.Invoke(root.gameConfig);
            Scene = LevelMapBuilder.Build(Host.World);
            Host.RunFrames(2);
            while (Scene.HasOpenPopup)
            {
                Scene.CloseCurrentPopup();
                Host.RunSeconds(0.6);
            }
        }

        public HeadlessHost Host { get; } = new();
        public DateTime Now { get; set; } = new(2026, 12, 18, 20, 0, 0);
        public LevelScene Scene { get; }
        public Preferences Prefs => Host.World.Preferences;
        public int Coins => Prefs.GetInt("num_coins");

        public SpinWheelPopup Open()
        {
            Scene.OnSpinWheelButtonPressed();
            Host.RunFrames(2);
            return Scene.TopPopup<SpinWheelPopup>()!;
        }

        /// <summary>Spins and lets the wheel stop; the prize popup is then on top.</summary>
        public SpinWheelPopup Spin()
        {
            var popup = Open();
            popup.OnSpinButtonPressed();
            Host.RunSeconds(MapPopupTemplates.SpinTime + 0.2);
            // Pressing the prize's button and waiting clears the map again, so Spin can be called
            // several times in a row.
            if (Scene.TopPopup<SpinWheelPrizePopup>() is { } prize) prize.OnButtonPressed();
            Host.RunSeconds(0.6);
            return popup;
        }
    }

    [Fact]
    public void The_first_spin_ever_is_free_and_shows_no_price()
    {
        var w = new Wheel();
        var popup = w.Open();
        Assert.True(popup.isFreeSpin);
        Assert.False(popup.costText!.GameObject.ActiveSelf);
        Assert.False(popup.coinImage!.GameObject.ActiveSelf);
        Assert.Equal(0, w.Prefs.GetInt("num_spins"));
        popup.OnSpinButtonPressed();
        // The spin is counted and dated at the press, before the wheel has turned. Only the day is
        // kept, with its time at midnight.
        Assert.Equal(1, w.Prefs.GetInt("num_spins"));
        Assert.Equal("12/18/2026 00:00:00", w.Prefs.GetString("date_last_spin"));
    }

    [Fact]
    public void Later_spins_that_day_cost_more_each_time_and_the_next_day_starts_free_again()
    {
        // Every segment gives a lollipop, so the coin balance changes by the price alone.
        var w = new Wheel(coins: 10_000, config: c => c.spinWheelItems = Enumerable.Repeat(new SpinWheelItem { type = DailyBonusType.Lollipop, amount = 1 }, 8).ToList());
        w.Spin(); // free
        var prices = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var before = w.Coins;
            var popup = w.Spin();
            Assert.False(popup.isFreeSpin);
            prices.Add(before - w.Coins);
            Assert.Equal(popup.spinCost.ToString(), popup.costText!.Text);
        }
        // The free spin does not raise the price: the paid ones cost 100, 100 + 50 and 100 + 2 *
        // 50.
        Assert.Equal([100, 150, 200], prices);
        // One in the morning is only five hours after the first spins, so it is the new date that
        // frees the spin, not a full day gone by.
        w.Now = w.Now.AddDays(1).Date.AddHours(1);
        var next = w.Open();
        Assert.True(next.isFreeSpin);
        next.OnCloseButtonPressed();
        w.Host.RunSeconds(0.6);
        var beforeFree = w.Coins;
        w.Spin();
        Assert.Equal(beforeFree, w.Coins); // the day's free spin
        var beforePaid = w.Coins;
        w.Spin();
        // Had the count carried over, this spin would cost 250.
        Assert.Equal(100, beforePaid - w.Coins); // and the price starts over
    }

    [Fact]
    public void Without_enough_coins_the_coin_store_opens_and_no_spin_happens()
    {
        // One coin short of the price, with a spin already stored for today so that the free one
        // is used up.
        var w = new Wheel(coins: 99, prefs: p =>
        {
            p.SetString("date_last_spin", "12/18/2026 00:00:00");
            p.SetInt("num_spins", 1);
        });
        var popup = w.Open();
        popup.OnSpinButtonPressed();
        w.Host.RunFrames(2);
        Assert.NotNull(w.Scene.TopPopup<BuyCoinsPopup>());
        Assert.False(popup.isSpinning);
        Assert.Equal((99, 1), (w.Coins, w.Prefs.GetInt("num_spins")));
    }

    [Fact]
    public void The_wheel_stops_on_the_segment_drawn_and_gives_its_prize_once()
    {
        // Each segment pays a different amount, 10 to 17, so the balance tells which one was paid.
        var items = Enumerable.Range(0, 8).Select(i => new SpinWheelItem { type = DailyBonusType.Coins1, amount = 10 + i }).ToList();
        for (var seed = 1; seed <= 6; seed++)
        {
            var w = new Wheel(coins: 0, config: c => c.spinWheelItems = items);
            // Each seed starts its own random sequence for the draw, so the stop is tried against
            // more than one run of numbers.
            w.Host.World.Random.Seed(seed);
            var popup = w.Open();
            popup.OnSpinButtonPressed();
            popup.OnSpinButtonPressed(); // a second press while it turns is ignored
            var wheel = popup.wheelAnimator!;
            w.Host.RunSeconds(MapPopupTemplates.SpinTime / 2);
            Assert.Equal(0, w.Coins); // nothing before the wheel stops
            w.Host.RunSeconds(MapPopupTemplates.SpinTime / 2 + 0.1);
            // The segment is worked out from the wheel's actual rotation, so what the player sees
            // must agree with what was drawn.
            Assert.Equal(popup.selectedItem, SpinWheel.SegmentAtPointer(wheel.Transform.LocalRotation));
            var prize = items[popup.selectedItem].amount;
            popup.OnSpinWheelAnimationFinished(); // told again: still one prize
            // Quitting is another way for a pending prize to be paid, so it must add nothing once
            // the prize has been given.
            w.Host.World.Application.Quit();
            w.Host.RunFrames(2);
            Assert.Equal(prize, w.Coins);
            Assert.Equal(prize.ToString(), w.Scene.TopPopup<SpinWheelPrizePopup>()!.text!.Text);
            Assert.Equal(1, w.Prefs.GetInt("num_spins"));
        }
    }

    [Fact]
    public void A_lives_prize_fills_the_lives_without_spending_coins()
    {
        var w = new Wheel(coins: 40, prefs: p => p.SetInt("num_lives", 1),
            config: c => c.spinWheelItems = Enumerable.Repeat(new SpinWheelItem { type = DailyBonusType.Lives, amount = 1 }, 8).ToList());
        w.Spin();
        // The prize's amount is 1, yet the lives go from 1 to the full 5, and the 40 coins stay.
        Assert.Equal((5, 40), (w.Prefs.GetInt("num_lives"), w.Coins));
        Assert.False(PuzzleMatchManager.instance!.livesSystem.runningCountdown);
    }

    [Fact]
    public void A_spin_under_way_cannot_be_closed_and_closing_the_game_mid_turn_still_gives_the_prize()
    {
        var w = new Wheel(coins: 0, config: c => c.spinWheelItems = Enumerable.Repeat(new SpinWheelItem { type = DailyBonusType.Coins2, amount = 30 }, 8).ToList());
        var popup = w.Open();
        popup.OnSpinButtonPressed();
        // Pressed while the wheel turns, so it must do nothing; a second later the popup is still
        // alive.
        popup.OnCloseButtonPressed();
        w.Host.RunSeconds(1);
        Assert.True(popup.GameObject.IsAlive());
        w.Host.World.Application.Quit();
        // No frame runs after Quit, so the prize has to be paid within that call.
        Assert.Equal(30, w.Coins);
    }
}
