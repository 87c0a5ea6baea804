using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Play;

/// <summary>
/// The allocation count is per thread, yet under a busy machine the other tests of this process still
/// left a few kilobytes at a random frame of the measured one; measured alone, an idle level shows none.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "allocation measurements";
}

/// <summary>A level left alone allocates nothing a frame: no garbage, so no collector pauses while the player thinks.</summary>
[Collection(AllocationMeasurements.Name)]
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

        var perFrame = new long[600];
        for (var frame = 0; frame < perFrame.Length; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Host.Step();
            perFrame[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(b.World.DrawList.WorldItems.Count > 50, "the board is not in the draw list");
        Assert.True(b.World.DrawList.Controls.Count > 5, "the HUD is not in the draw list");
        var allocating = perFrame.Select((bytes, frame) => (bytes, frame)).Where(f => f.bytes != 0).ToList();
        Assert.True(allocating.Count == 0,
            $"{allocating.Sum(f => f.bytes)} bytes in {allocating.Count} frames, first: "
            + string.Join(", ", allocating.Take(5).Select(f => $"frame {f.frame}: {f.bytes}")));
    }
}
