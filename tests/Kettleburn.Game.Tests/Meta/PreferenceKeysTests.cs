/*
 * Pins down which preference keys are known, which kind of value each holds, how typed text
 * becomes a stored value and how the store is written as JSON.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Meta;

public class PreferenceKeysTests
{
    /// <summary>
    /// A null kind means the key is not known. Case counts, booster 3 is known but 4 is not, and a
    /// level key must end in a number.
    /// </summary>
    [Theory]
    [InlineData("next_life_time", PreferenceKind.Text)]
    [InlineData("uniqueid", PreferenceKind.Text)]
    [InlineData("date_last_played", PreferenceKind.Text)]
    [InlineData("num_lives", PreferenceKind.Integer)]
    [InlineData("num_boosters_3", PreferenceKind.Integer)]
    [InlineData("level_stars_12", PreferenceKind.Integer)]
    [InlineData("level_score_1", PreferenceKind.Integer)]
    [InlineData("num_boosters_4", null)]
    [InlineData("level_stars_012", null)] // numbers are written without leading zeros
    [InlineData("level_stars_", null)]
    [InlineData("level_stars_x", null)]
    [InlineData("Num_Lives", null)]
    public void Keys_are_known_by_their_exact_names_and_level_numbers(string key, PreferenceKind? kind) =>
        Assert.Equal(kind, PreferenceKeys.KindOf(key));

    /// <summary>
    /// A null error means the value was taken. 99999999999 is whole but exceeds 2147483647, so it
    /// is refused just as 12.5 is, while -5 passes because only the kind is checked, not the range.
    /// </summary>
    [Theory]
    [InlineData("next_life_time", "-8584035004254775808", null)]
    [InlineData("num_coins", "1200", null)]
    [InlineData("num_coins", "-5", null)]
    [InlineData("num_coins", "12.5", "\"num_coins\" holds a whole number (32-bit), not \"12.5\".")]
    [InlineData("num_coins", "99999999999", "\"num_coins\" holds a whole number (32-bit), not \"99999999999\".")]
    [InlineData("num_lives", "", "\"num_lives\" holds a whole number (32-bit), not \"\".")]
    public void A_value_is_stored_as_its_keys_kind_or_refused(string key, string value, string? error)
    {
        var prefs = Preferences.InMemory();
        Assert.Equal(error, PreferenceKeys.TrySet(prefs, key, value));
        // The store starts empty, so a refused value must leave no key behind.
        Assert.Equal(error is null, prefs.HasKey(key));
        if (error is null) Assert.Equal(PreferenceKeys.KindOf(key) == PreferenceKind.Text, prefs.IsString(key));
    }

    [Fact]
    public void The_store_as_json_keeps_numbers_and_texts_apart()
    {
        var prefs = Preferences.InMemory();
        prefs.SetInt("num_coins", 1200);
        prefs.SetString("next_life_time", "-8584035004254775808");
        prefs.SetString("uniqueid", "a\"b");
        // The long number stays in quotes because it was stored as text. Keys come out in sorted
        // order, not the order they were set in.
        Assert.Equal("{\"next_life_time\":\"-8584035004254775808\",\"num_coins\":1200,\"uniqueid\":\"a\\u0022b\"}", PreferenceKeys.ToJson(prefs));
    }
}
