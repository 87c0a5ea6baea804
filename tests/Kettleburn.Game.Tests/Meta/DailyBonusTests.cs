/*
 * Tests when the daily bonus popup appears, which day of its cycle it shows and how its prize
 * reaches the preferences. Each test seeds the preferences through HomeFixture, whose constructor
 * already makes the first visit, and then reads the popup and the stored keys. The date and the
 * day index move on when the popup is shown, while the prize is paid on collecting or on quitting.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Tests.Meta;

public class DailyBonusTests
{
    /// <summary>
    /// The time is mid-afternoon while the stored date is expected at midnight, so a time of day
    /// that leaked into the store would be noticed.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 18, 15, 30, 0);

    [Theory]
    // stored day (days before today; null = never), stored index, expected index shown (null = none), next index stored
    [InlineData(null, null, 0, 1)]       // first start
    [InlineData(0, 3, null, 3)]          // already given today
    [InlineData(1, 3, 3, 4)]             // the next calendar day
    [InlineData(1, 6, 6, 0)]             // the seventh day wraps the cycle
    [InlineData(2, 4, 0, 1)]             // a whole day missed: the cycle starts again
    [InlineData(30, 5, 0, 1)]
    [InlineData(-1, 2, null, 2)]         // stored day ahead of the clock: nothing until it is reached
    [InlineData(1, 9, 0, 1)]             // an index the list does not have reads as the first day
    public void One_bonus_per_calendar_day_and_a_missed_day_restarts_the_cycle(int? daysAgo, int? storedIndex, int? shown, int next)
    {
        var home = new HomeFixture(Day, prefs =>
        {
            // Days are taken off today, so 1 stores December 17 and -1 stores December 19; null
            // leaves the key unset.
            if (daysAgo is { } d) prefs.SetString("date_last_played", CalendarDay.ToText(Day.Date.AddDays(-d)));
            if (storedIndex is { } i) prefs.SetInt("daily_bonus_day", i);
        });
        var popup = home.Popup<DailyBonusPopup>();
        // Items are lit up to and including the day shown: index 3 lights four, and the count less
        // one gives 3 back. A missing popup becomes null, which keeps it apart from index 0.
        Assert.Equal(shown, popup is null ? null : (int?)popup.items.Count(w => w.Active) - 1);
        Assert.Equal(next, home.Prefs.GetInt("daily_bonus_day"));
        if (shown is not null) Assert.Equal("12/18/2026 00:00:00", home.Prefs.GetString("date_last_played"));
    }

    [Fact]
    public void The_next_bonus_waits_for_midnight_and_comes_at_the_first_visit_after_it()
    {
        var home = new HomeFixture(new DateTime(2026, 12, 18, 23, 58, 0));
        Assert.NotNull(home.Popup<DailyBonusPopup>());
        home.Now = new DateTime(2026, 12, 18, 23, 59, 59);
        home.Open();
        Assert.Null(home.Popup<DailyBonusPopup>());
        home.Now = new DateTime(2026, 12, 19, 0, 0, 1);
        home.Open();
        var popup = home.Popup<DailyBonusPopup>()!;
        // Only a little over two minutes separate the visits, but the calendar day has changed.
        // The stored index 1 is therefore shown as two lit items, and 2 is stored for the next
        // visit.
        Assert.Equal([true, true, false, false, false, false, false], popup.items.Select(w => w.Active));
        Assert.Equal(2, home.Prefs.GetInt("daily_bonus_day"));
        // Two midnights later without a visit in between, day 1 again.
        home.Now = new DateTime(2026, 12, 21, 0, 0, 1);
        // The last bonus came on the 19th and the 20th had no visit, so the stored index 2 is
        // dropped and index 0 lights one item.
        home.Open();
        Assert.Equal(1, home.Popup<DailyBonusPopup>()!.items.Count(w => w.Active));
    }

    [Fact]
    public void A_date_that_cannot_be_read_gives_the_bonus_rather_than_none_on_every_visit_for_ever()
    {
        var home = new HomeFixture(Day, prefs => prefs.SetString("date_last_played", "yesterday-ish"));
        Assert.NotNull(home.Popup<DailyBonusPopup>());
        // The unreadable text is replaced by today's date, so the next visit has a valid day to
        // compare with.
        Assert.Equal("12/18/2026 00:00:00", home.Prefs.GetString("date_last_played"));
    }

    [Theory]
    [InlineData(DailyBonusType.Coins3, 40, 140, 2, 0)]
    [InlineData(DailyBonusType.Lives, 1, 100, 5, 0)]          // a prize: lives full, no coins spent
    [InlineData(DailyBonusType.Lollipop, 2, 100, 2, 2)]
    [InlineData(DailyBonusType.ColorBomb, 3, 100, 2, 3)]
    public void Collecting_gives_the_prize_of_its_kind(DailyBonusType type, int amount, int coins, int lives, int boosters)
    {
        // The first entry of the list is replaced before the home screen opens. With no date
        // stored the cycle starts at index 0, so this is the prize on offer.
        var home = new HomeFixture(Day, prefs =>
        {
            prefs.SetInt("num_coins", 100);
            prefs.SetInt("num_lives", 2);
        }, config => config.dailyBonus[0] = new DailyBonusItem { type = type, amount = amount });
        var root = PuzzleMatchManager.instance!;
        var popup = home.Popup<DailyBonusPopup>()!;
        Assert.Equal((type, amount), (popup.currentType, popup.currentAmount));
        popup.OnButtonPressed();
        home.Host.RunFrames(2);
        Assert.Equal(coins, home.Prefs.GetInt("num_coins"));
        Assert.Equal(lives, home.Prefs.GetInt("num_lives"));
        var booster = Prize.BoosterOf(type);
        // The key ends in the booster's enum number, so renumbering BoosterType would change which
        // stored count is read. A prize without a booster compares 0 with 0.
        Assert.Equal(boosters, booster is { } b ? home.Prefs.GetInt("num_boosters_" + (int)b) : 0);
        // Only the Lives row can fail here: once lives are full, no countdown may be left running.
        Assert.False(root.livesSystem.runningCountdown && type == DailyBonusType.Lives);
    }

    [Fact]
    public void The_prize_is_given_once_even_if_collect_is_pressed_twice_or_the_game_closes_after()
    {
        var home = new HomeFixture(Day, prefs => prefs.SetInt("num_coins", 0));
        var popup = home.Popup<DailyBonusPopup>()!;
        var amount = popup.currentAmount;
        // With an amount of 0, paying once and paying twice would look the same.
        Assert.True(amount > 0);
        popup.OnButtonPressed();
        popup.OnButtonPressed();
        home.World.Application.Quit();
        home.Host.RunFrames(2);
        Assert.Equal(amount, home.Prefs.GetInt("num_coins"));
    }

    [Fact]
    public void A_prize_shown_but_not_collected_when_the_game_closes_is_still_given()
    {
        // The day has moved on already, so without this the prize would be lost.
        var home = new HomeFixture(Day, prefs => prefs.SetInt("num_coins", 0));
        var amount = home.Popup<DailyBonusPopup>()!.currentAmount;
        // No frame is run after Quit before the coins are read, so the payment has to happen
        // within Quit itself.
        home.World.Application.Quit();
        Assert.Equal(amount, home.Prefs.GetInt("num_coins"));
        Assert.Equal(1, home.Prefs.GetInt("daily_bonus_day"));
    }
}
