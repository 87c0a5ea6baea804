using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Desktop.Tests;

public class FrameClockTests
{
    // The game is open with 1 life of 5 and the next due in 1800 s; then the machine sleeps (the frame
    // timer stands still, the wall clock does not) and wakes.
    [Theory]
    [InlineData(0.5, 1, 1800)]     // a hitch: nothing comes due, the countdown goes on
    [InlineData(2000, 2, 1600)]    // the life due meanwhile, the next counted from its due moment
    [InlineData(5000, 3, 400)]     // and one for each whole half hour after it
    [InlineData(86400, 5, 0)]      // never beyond the maximum
    public void Lives_that_came_due_while_the_machine_slept_with_the_game_open_are_given_on_waking(double sleptSeconds, int lives, int countdown)
    {
        var host = new HeadlessHost();
        var now = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        host.World.Time.UtcNow = () => now;
        host.World.Preferences.SetInt("num_lives", 2);
        var root = PuzzleMatchManager.Ensure(host.World);
        host.Step();
        root.livesSystem.RemoveLife();
        var clock = new FrameClock(host.World);
        host.World.Step(clock.Next(1 / 60f));

        now = now.AddSeconds(sleptSeconds);
        var step = clock.Next(1 / 60f);
        host.World.Step(step);

        Assert.Equal(1 / 60f, step);
        Assert.Equal(lives, host.World.Preferences.GetInt("num_lives"));
        Assert.Equal(countdown > 0, root.livesSystem.runningCountdown);
        if (countdown > 0) Assert.Equal(countdown, root.livesSystem.timeSpan.TotalSeconds);
    }

    [Fact]
    public void A_long_frame_moves_the_game_a_tenth_of_a_second_at_most()
    {
        var host = new HeadlessHost();
        var clock = new FrameClock(host.World);
        Assert.Equal(FrameClock.MaxStep, clock.Next(3f));
        Assert.Equal(0.05f, clock.Next(0.05f));
    }

    [Fact]
    public void A_fixed_step_holds_for_slow_and_fast_frames_alike()
    {
        var clock = new FrameClock(new HeadlessHost().World) { FixedStep = 1 / 60f };
        Assert.All(new[] { 3f, 0.05f, 0.001f }, measured => Assert.Equal(1 / 60f, clock.Next(measured)));
    }
}
