using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>
/// The seven-day cycle of the daily bonus, kept in "date_last_played" (the day of the last award) and
/// "daily_bonus_day" (the index awarded next). One award per calendar day; a whole missed day starts
/// the cycle again.
/// </summary>
public static class DailyBonus
{
    public const string DateLastPlayedKey = PreferenceKeys.DateLastPlayed;
    public const string DailyBonusDayKey = PreferenceKeys.DailyBonusDay;

    /// <summary>The bonus index due today, or null when today's was given already. Forgets a broken cycle.</summary>
    public static int? Due(World world)
    {
        var days = CalendarDay.DaysSince(world, DateLastPlayedKey);
        if (days is < 1) return null;
        if (days is >= 2)
        {
            world.Preferences.DeleteKey(DateLastPlayedKey);
            world.Preferences.DeleteKey(DailyBonusDayKey);
        }
        return DayIndex(world);
    }

    /// <summary>Marks today's bonus as given and moves the cycle on; returns the index given.</summary>
    public static int Award(World world)
    {
        CalendarDay.StoreToday(world, DateLastPlayedKey);
        var day = DayIndex(world);
        world.Preferences.SetInt(DailyBonusDayKey, (day + 1) % Length(world));
        return day;
    }

    /// <summary>The stored index, read as 0 when it lies outside the list (an edited or older store).</summary>
    public static int DayIndex(World world)
    {
        var day = world.Preferences.GetInt(DailyBonusDayKey);
        return day >= 0 && day < Length(world) ? day : 0;
    }

    public static IReadOnlyList<DailyBonusItem> Items =>
        PuzzleMatchManager.instance?.gameConfig.dailyBonus ?? new GameConfiguration().dailyBonus;

    private static int Length(World world) => Math.Max(1, Items.Count);
}
