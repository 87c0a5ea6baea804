using System.Globalization;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>Whether a preference holds a whole number or a text.</summary>
public enum PreferenceKind { Integer, Text }

/// <summary>
/// Every key the game keeps in the preferences store, with its kind. Keys built from a prefix and a
/// level number ("level_stars_12") take the number in decimal without leading zeros.
/// </summary>
public static class PreferenceKeys
{
    public const string UniqueId = "uniqueid";
    public const string NumLives = "num_lives";
    public const string NextLifeTime = "next_life_time";
    public const string NumCoins = "num_coins";
    public const string NextLevel = "next_level";
    public const string SoundEnabled = "sound_enabled";
    public const string MusicEnabled = "music_enabled";
    public const string AvatarSelected = "avatar_selected";
    public const string DateLastPlayed = "date_last_played";
    public const string DailyBonusDay = "daily_bonus_day";
    public const string DateLastSpin = "date_last_spin";
    public const string NumSpins = "num_spins";
    public const string Login = "Login";

    /// <summary>Store transactions already granted, so one the store reports again is never paid twice.</summary>
    public const string GrantedTransactions = "iap_transactions";

    public const string BoosterPrefix = "num_boosters_";
    public const string LevelStarsPrefix = "level_stars_";
    public const string LevelScorePrefix = "level_score_";

    /// <summary>The stars won on a level, "level_stars_" + its number.</summary>
    public static string LevelStars(int level) => LevelStarsPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best score on a level, "level_score_" + its number.</summary>
    public static string LevelScore(int level) => LevelScorePrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many of a booster the player owns, "num_boosters_" + the booster's index.</summary>
    public static string Boosters(int booster) => BoosterPrefix + booster.ToString(CultureInfo.InvariantCulture);

    /// <summary>"help_seen_" + a help's short name: 1 once that help has been shown.</summary>
    public const string HelpSeenPrefix = "help_seen_";

    /// <summary>The settings' "show all help again" switch, kept only until its save has acted on it.</summary>
    public const string HelpAgain = "help_again";

    public static readonly IReadOnlyDictionary<string, PreferenceKind> Fixed = new Dictionary<string, PreferenceKind>(StringComparer.Ordinal)
    {
        [UniqueId] = PreferenceKind.Text,
        [NumLives] = PreferenceKind.Integer,
        [NextLifeTime] = PreferenceKind.Text,
        [NumCoins] = PreferenceKind.Integer,
        [BoosterPrefix + "0"] = PreferenceKind.Integer,
        [BoosterPrefix + "1"] = PreferenceKind.Integer,
        [BoosterPrefix + "2"] = PreferenceKind.Integer,
        [BoosterPrefix + "3"] = PreferenceKind.Integer,
        [NextLevel] = PreferenceKind.Integer,
        [SoundEnabled] = PreferenceKind.Integer,
        [MusicEnabled] = PreferenceKind.Integer,
        [AvatarSelected] = PreferenceKind.Integer,
        [DateLastPlayed] = PreferenceKind.Text,
        [DailyBonusDay] = PreferenceKind.Integer,
        [DateLastSpin] = PreferenceKind.Text,
        [NumSpins] = PreferenceKind.Integer,
        [Login] = PreferenceKind.Text,
        [GrantedTransactions] = PreferenceKind.Text,
        [HelpAgain] = PreferenceKind.Integer,
    };

    private static readonly string[] LevelPrefixes = [LevelStarsPrefix, LevelScorePrefix];

    /// <summary>The kind of a key the game knows; null for any other.</summary>
    public static PreferenceKind? KindOf(string key)
    {
        if (Fixed.TryGetValue(key, out var kind)) return kind;
        if (key.StartsWith(HelpSeenPrefix, StringComparison.Ordinal) && Kettleburn.Game.Help.HelpTopics.IsTopic(key[HelpSeenPrefix.Length..]))
            return PreferenceKind.Integer;
        foreach (var prefix in LevelPrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal) && IsLevelNumber(key.AsSpan(prefix.Length)))
                return PreferenceKind.Integer;
        return null;
    }

    public static bool IsKnown(string key) => KindOf(key) is not null;

    /// <summary>
    /// Stores a value given as text under its key's kind: a text key takes it as it is, any other needs a
    /// 32-bit whole number. Returns the reason when the value does not fit.
    /// </summary>
    public static string? TrySet(Preferences prefs, string key, string value)
    {
        if (KindOf(key) == PreferenceKind.Text)
        {
            prefs.SetString(key, value);
            return null;
        }
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            return $"\"{key}\" holds a whole number (32-bit), not \"{value}\".";
        prefs.SetInt(key, number);
        return null;
    }

    /// <summary>Every key of the store as one JSON object, whole numbers as numbers and texts as strings.</summary>
    public static string ToJson(Preferences prefs)
    {
        var json = new System.Text.Json.Nodes.JsonObject();
        foreach (var key in prefs.Keys.OrderBy(k => k, StringComparer.Ordinal))
            json[key] = prefs.IsString(key)
                ? System.Text.Json.Nodes.JsonValue.Create(prefs.GetString(key))
                : System.Text.Json.Nodes.JsonValue.Create(prefs.GetInt(key));
        return json.ToJsonString();
    }

    private static bool IsLevelNumber(ReadOnlySpan<char> digits) =>
        digits.Length > 0 && digits[0] is >= '1' and <= '9' && digits.Length <= 9 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out _);
}
