/*
 * Checks how LaunchOptions.Parse turns command-line text into preferences, a clock and a store
 * outcome, and the exact messages it gives for bad values. Parse returns the options together with
 * an error, and the error is null when the arguments are accepted. The last test carries parsed
 * options further, through GameLauncher.SetClock into a headless world, to see the clock run.
 */
using Kettleburn.Engine;

namespace Kettleburn.Desktop.Tests;

/// <summary>The options that set up a player's progress for a run: preferences, the wall clock and the store.</summary>
public sealed class ProgressOptionTests
{
    /// <summary>
    /// The key decides the type: next_life_time takes a number far beyond 32 bits, while num_coins
    /// refuses 99999999999, which is above the int limit of 2147483647. A pair with no equals sign
    /// or an empty key is refused before any typing matters.
    /// </summary>
    [Theory]
    [InlineData("num_lives=3,next_life_time=-8584035004254775808", null)]
    [InlineData("uniqueid=abc-1,date_last_played=2026-12-24,num_coins=0", null)]
    [InlineData("num_lives=three", "--prefs num_lives needs a whole number, not \"three\".")]
    [InlineData("num_coins=99999999999", "--prefs num_coins needs a whole number, not \"99999999999\".")]
    [InlineData("num_coins", "--prefs takes key=value pairs, not \"num_coins\".")]
    [InlineData("=4", "--prefs takes key=value pairs, not \"=4\".")]
    public void Preferences_given_are_typed_by_their_keys(string pairs, string? error)
    {
        var (options, message) = LaunchOptions.Parse(["--screenshot", "a.png", "--seconds", "1", "--prefs", pairs]);
        Assert.Equal(error, message);
        if (error is null) Assert.Equal(pairs.Split(',').Length, options!.Preferences.Count);
    }

    /// <summary>
    /// DateTimeOffset equality compares instants, not offsets: 09:30+01:00 would also equal 08:30Z.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24T08:00:00Z", "2026-12-24T08:00:00.0000000+00:00")]
    [InlineData("2026-12-24T08:00:00", "2026-12-24T08:00:00.0000000+00:00")] // no offset: universal time
    [InlineData("2026-12-24T09:30:00+01:00", "2026-12-24T09:30:00.0000000+01:00")]
    public void The_clock_takes_an_iso_moment(string text, string moment) =>
        Assert.Equal(DateTimeOffset.Parse(moment), LaunchOptions.Parse(["--clock", text]).Options!.Clock);

    [Fact]
    public void A_clock_that_is_no_moment_is_refused() =>
        Assert.Equal("--clock needs an ISO-8601 moment such as 2026-12-24T08:00:00Z, not \"tomorrow\".", LaunchOptions.Parse(["--clock", "tomorrow"]).Error);

    [Theory]
    [InlineData("approve", SimulatedOutcome.Approve)]
    [InlineData("invalid-signature", SimulatedOutcome.InvalidSignature)]
    [InlineData("product-unavailable", SimulatedOutcome.ProductUnavailable)]
    [InlineData("no-store", SimulatedOutcome.NoStore)]
    public void The_store_outcome_is_named_on_the_command_line(string name, SimulatedOutcome outcome) =>
        Assert.Equal(outcome, LaunchOptions.Parse(["--store", name]).Options!.Store);

    [Fact]
    public void An_unknown_store_outcome_lists_the_known_ones()
    {
        // Names are matched by case, so "Approve" is unknown although "approve" is accepted.
        var error = LaunchOptions.Parse(["--store", "Approve"]).Error!;
        Assert.StartsWith("--store takes one of approve, cancel, decline, pending, unavailable, duplicate, invalid-signature, product-unavailable, unknown", error);
        // With no --store given, purchases are approved.
        Assert.Equal(SimulatedOutcome.Approve, LaunchOptions.Parse([]).Options!.Store);
    }

    [Fact]
    public void In_check_mode_the_wall_clock_moves_with_the_game_clock_from_the_given_moment()
    {
        var host = new HeadlessHost();
        var start = new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);
        var (options, _) = LaunchOptions.Parse(["--screenshot", "a.png", "--seconds", "1", "--clock", "2026-12-24T08:00:00Z"]);
        // The clock is set before any frame runs, so it still reads exactly 08:00:00.
        GameLauncher.SetClock(host.World, options!);
        Assert.Equal(start, host.World.Time.UtcNow());
        host.RunSeconds(90);
        // Ninety simulated seconds pass far quicker than real ones, so a clock following the
        // machine would miss 08:01:30.
        Assert.InRange((host.World.Time.UtcNow() - start.AddSeconds(90)).TotalMilliseconds, -1, 1);
    }
}
