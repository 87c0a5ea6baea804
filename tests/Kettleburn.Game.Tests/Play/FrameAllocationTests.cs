using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Play;

/// <summary>A level left alone allocates nothing a frame: no garbage, so no collector pauses while the player thinks.</summary>
public class FrameAllocationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(12)]  // honey and fixed candies
    [InlineData(34)]  // the colour bomb level
    [InlineData(36)]  // a HUD with every kind of goal
    public void An_idle_level_allocates_nothing_in_its_frames(int level)
    {
        var b = HeadlessBoard.Start(() => LevelValidator.LoadPlayableLevel(level, out _)!, withHud: true);
        Assert.True(b.Harness.Scene.gameStarted);
        // Warm up first: the first frames of play still build (hint timers, first layouts).
        b.Host.RunFrames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        b.Host.RunFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(b.World.DrawList.WorldItems.Count > 50, "the board is not in the draw list");
        Assert.True(b.World.DrawList.Controls.Count > 5, "the HUD is not in the draw list");
        Assert.Equal(0, allocated);
    }
}
