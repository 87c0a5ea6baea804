using System.Globalization;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>
/// Calendar days as the daily bonus and the wheel store them: the local midnight that began the day,
/// as invariant "MM/dd/yyyy HH:mm:ss" text.
/// </summary>
public static class CalendarDay
{
    public const string Format = "MM/dd/yyyy HH:mm:ss";

    public static DateTime Today(World world) => world.Time.UtcNow().LocalDateTime.Date;

    public static string ToText(DateTime day) => day.Date.ToString(Format, CultureInfo.InvariantCulture);

    public static DateTime? Parse(string text) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    /// <summary>Whole calendar days from the stored day to today; null when nothing readable is stored.</summary>
    public static int? DaysSince(World world, string key)
    {
        var prefs = world.Preferences;
        if (!prefs.HasKey(key)) return null;
        if (Parse(prefs.GetString(key)) is not { } stored)
        {
            Log.Warning($"\"{key}\" holds \"{prefs.GetString(key)}\", which is not a date; it is taken as never.");
            return null;
        }
        // Counted in calendar days, not 24-hour spans, so a day of 23 or 25 hours changes nothing.
        return (Today(world) - stored.Date).Days;
    }

    public static void StoreToday(World world, string key) => world.Preferences.SetString(key, ToText(Today(world)));
}
