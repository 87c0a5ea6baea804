/*
 * Runs the lives system in a headless host and checks how the life count and the countdown follow
 * the stored preferences and the clock. Root writes a life count and perhaps a due moment, creates
 * the manager, attaches recording callbacks and steps once; the preferences must come before that
 * step, because it starts the system. The tests then read num_lives and next_life_time back from
 * the store and compare them with runningCountdown and timeSpan.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Meta;

public class LivesSystemTests
{
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private static (HeadlessHost host, LivesSystem lives, List<string> calls) Root(int lives, int? dueInSeconds)
    {
        var host = new HeadlessHost();
        var now = Start;
        // The wall clock stands still at Start, so a due moment lies an exact number of seconds
        // ahead or behind, and a countdown moves only as frames run.
        host.World.Time.UtcNow = () => now;
        var prefs = host.World.Preferences;
        prefs.SetInt("num_lives", lives);
        // The due moment is stored as the text of a local DateTime in binary form. A negative
        // number of seconds puts it in the past, and null leaves the key unwritten.
        if (dueInSeconds is { } due)
            prefs.SetString("next_life_time", now.LocalDateTime.AddSeconds(due).ToBinary().ToString());
        var root = PuzzleMatchManager.Ensure(host.World);
        var calls = new List<string>();
        // Attached before the first step, so the calls made while restoring are recorded too.
        root.livesSystem.onCountdownUpdated.Add((left, n) => calls.Add($"update {left.TotalSeconds} {n}"));
        root.livesSystem.onCountdownFinished.Add(n => calls.Add($"finish {n}"));
        host.Step(); // the lives system starts and restores what came due
        return (host, root.livesSystem, calls);
    }

    /// <summary>
    /// With five lives at most and 1800 seconds for each, 4000 seconds late covers the moments at
    /// -4000 and -2200, so 3 becomes 5 and the count stops. At 100 seconds late one life is given
    /// and 1800 - 100 = 1700 remain. A moment more than 1800 seconds ahead is cut to 1800.
    /// </summary>
    [Theory]
    [InlineData(3, -4000, 5, false, new[] { "finish 5" })]
    [InlineData(3, -100, 4, true, new[] { "update 1700 4", "finish 4" })]
    [InlineData(3, 600, 3, true, new[] { "update 600 3" })]
    [InlineData(5, -100000, 5, false, new string[0])]
    [InlineData(3, 1800, 3, true, new[] { "update 1800 3" })]
    [InlineData(3, 86400, 3, true, new[] { "update 1800 3" })]  // stored while the clock ran a day fast
    [InlineData(0, 315360000, 0, true, new[] { "update 1800 0" })]  // ten years fast
    public void Lives_that_came_due_while_closed_are_restored_at_start(int lives, int due, int expectedLives, bool counting, string[] expectedCalls)
    {
        var (host, system, calls) = Root(lives, due);
        Assert.Equal(expectedLives, host.World.Preferences.GetInt("num_lives"));
        Assert.Equal(counting, system.runningCountdown);
        Assert.Equal(expectedCalls, calls);
    }

    [Fact]
    public void Losing_lives_starts_one_countdown_that_a_second_loss_leaves_alone()
    {
        var (host, system, _) = Root(5, null);
        system.RemoveLife();
        Assert.True(system.runningCountdown);
        host.RunSeconds(10);
        var left = system.timeSpan;
        Assert.InRange(left.TotalSeconds, 1789, 1791);
        system.RemoveLife();
        Assert.Equal(3, host.World.Preferences.GetInt("num_lives"));
        // A loss that restarted the countdown would put it back to 1800 here.
        Assert.Equal(left, system.timeSpan);
    }

    [Fact]
    public void The_countdown_gives_a_life_and_starts_again_until_the_maximum()
    {
        var (host, system, _) = Root(3, 2);
        Assert.True(host.RunUntil(() => host.World.Preferences.GetInt("num_lives") == 4, 3));
        Assert.True(system.runningCountdown);
        Assert.Equal(1800, system.timeSpan.TotalSeconds, 0);
    }

    // Frames of 1/60 s summed in float fall just short of a second: the countdown must still tick on the 60th.
    [Theory]
    [InlineData(60, 1740)]
    [InlineData(600, 1200)]
    public void The_countdown_keeps_time_with_the_engine_clock(double seconds, int left)
    {
        var (host, system, _) = Root(5, null);
        var now = Start;
        host.World.Time.UtcNow = () => now;
        system.RemoveLife();
        host.RunSeconds(seconds);
        // Exact equality, not a range: 60 seconds of frames must take off exactly 60 ticks, 1800 -
        // 60 = 1740.
        Assert.Equal(left, system.timeSpan.TotalSeconds);
        // The due moment kept for a closed game follows the same count.
        var due = DateTime.FromBinary(long.Parse(host.World.Preferences.GetString("next_life_time")));
        Assert.Equal(now.LocalDateTime.AddSeconds(left), due);
    }

    [Fact]
    public void Lives_never_go_below_zero_and_a_damaged_due_moment_is_ignored()
    {
        // Built by hand, since Root can only store a well-formed due moment. The step must get
        // past the unreadable text without throwing.
        var host = new HeadlessHost();
        host.World.Preferences.SetInt("num_lives", 0);
        host.World.Preferences.SetString("next_life_time", "not a number");
        var root = PuzzleMatchManager.Ensure(host.World);
        host.Step();
        root.livesSystem.RemoveLife();
        Assert.Equal(0, host.World.Preferences.GetInt("num_lives"));
    }

    [Fact]
    public void The_first_start_writes_the_defaults_and_a_later_start_keeps_what_is_stored()
    {
        var host = new HeadlessHost();
        var root = PuzzleMatchManager.Ensure(host.World);
        var prefs = host.World.Preferences;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", prefs.GetString("uniqueid"));
        Assert.Equal(root.gameConfig.maxLives, prefs.GetInt("num_lives"));
        Assert.Equal(root.gameConfig.initialCoins, prefs.GetInt("num_coins"));
        Assert.Equal(1, prefs.GetInt("sound_enabled"));

        // Zero is a stored value, not a missing one: a start that filled in defaults for zero
        // would put the initial coins back.
        prefs.SetInt("num_coins", 0);
        // The old manager has to be gone before Ensure will build another; while one lives, Ensure
        // returns that same one.
        root.GameObject.Destroy();
        host.Step();
        var again = PuzzleMatchManager.Ensure(host.World);
        Assert.NotSame(root, again);
        Assert.Equal(0, prefs.GetInt("num_coins"));
        Assert.Same(again, PuzzleMatchManager.Ensure(host.World));
    }
}
