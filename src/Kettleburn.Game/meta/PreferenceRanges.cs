using System.Globalization;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>
/// Brings the player's stored numbers back into the range the game works with, once at start: a hand
/// edit or an old bug must not leave 7 lives of 5, a negative balance, or a level beyond the last unlocked.
/// </summary>
public static class PreferenceRanges
{
    public static void Apply(Preferences prefs, GameConfiguration config, int lastLevel, Logger log)
    {
        Bound(prefs, "num_lives", 0, Math.Max(0, config.maxLives), log);
        Bound(prefs, "num_coins", 0, int.MaxValue, log);
        for (var booster = 0; booster < 4; booster++)
            Bound(prefs, "num_boosters_" + booster.ToString(CultureInfo.InvariantCulture), 0, int.MaxValue, log);
        // With no level found (a broken install) there is nothing to hold the unlocked level to.
        if (lastLevel > 0) Bound(prefs, "next_level", 0, lastLevel + 1, log);
        foreach (var key in prefs.Keys.ToList())
        {
            if (key.StartsWith("level_stars_", StringComparison.Ordinal)) Bound(prefs, key, 0, 3, log);
            else if (key.StartsWith("level_score_", StringComparison.Ordinal)) Bound(prefs, key, 0, int.MaxValue, log);
        }
    }

    private static void Bound(Preferences prefs, string key, int min, int max, Logger log)
    {
        if (!prefs.HasKey(key)) return;
        if (prefs.IsString(key))
        {
            // A text where a number belongs would read as 0 for good; without it the default applies.
            log.Warning($"Preference \"{key}\" holds the text \"{prefs.GetString(key)}\" where a whole number belongs; dropped.");
            prefs.DeleteKey(key);
            return;
        }
        var value = prefs.GetInt(key);
        var bounded = Math.Clamp(value, min, max);
        if (bounded == value) return;
        log.Warning($"Preference \"{key}\" = {value} is outside {min} to {max}; set to {bounded}.");
        prefs.SetInt(key, bounded);
    }
}
