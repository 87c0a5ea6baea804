using System.Globalization;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>
/// Brings the player's stored values back into what the game works with, once at start: a hand edit or
/// an old bug must not leave 7 lives of 5, a negative balance, a level beyond the last, or a text where
/// a number belongs (which would read as 0 for good).
/// </summary>
public static class PreferenceRanges
{
    public static void Apply(Preferences prefs, GameConfiguration config, int lastLevel, Logger log)
    {
        foreach (var key in prefs.Keys.ToList())
        {
            DropIfOfTheWrongKind(prefs, key, log);
            if (key.StartsWith(PreferenceKeys.LevelStarsPrefix, StringComparison.Ordinal)) Bound(prefs, key, 0, 3, log);
            else if (key.StartsWith(PreferenceKeys.LevelScorePrefix, StringComparison.Ordinal)) Bound(prefs, key, 0, int.MaxValue, log);
        }
        Bound(prefs, PreferenceKeys.NumLives, 0, Math.Max(0, config.maxLives), log);
        Bound(prefs, PreferenceKeys.NumCoins, 0, int.MaxValue, log);
        for (var booster = 0; booster < 4; booster++)
            Bound(prefs, PreferenceKeys.Boosters(booster), 0, int.MaxValue, log);
        // With no level found (a broken install) there is nothing to hold the unlocked level to.
        if (lastLevel > 0) Bound(prefs, PreferenceKeys.NextLevel, 0, lastLevel + 1, log);
    }

    private static void DropIfOfTheWrongKind(Preferences prefs, string key, Logger log)
    {
        if (PreferenceKeys.KindOf(key) is not { } kind) return;
        var isText = prefs.IsString(key);
        if (isText == (kind == PreferenceKind.Text)) return;
        // Without it the default applies, as on a first start.
        log.Warning(isText
            ? $"Preference \"{key}\" holds the text \"{prefs.GetString(key)}\" where a whole number belongs; dropped."
            : $"Preference \"{key}\" holds the number {prefs.GetInt(key)} where a text belongs; dropped.");
        prefs.DeleteKey(key);
    }

    private static void Bound(Preferences prefs, string key, int min, int max, Logger log)
    {
        if (!prefs.HasKey(key) || prefs.IsString(key)) return;
        var value = prefs.GetInt(key);
        var bounded = Math.Clamp(value, min, max);
        if (bounded == value) return;
        log.Warning($"Preference \"{key}\" = {value} is outside {min} to {max}; set to {bounded}.");
        prefs.SetInt(key, bounded);
    }
}
