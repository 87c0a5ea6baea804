using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Play;

/// <summary>Runs alone: other tests allocating on their threads at the same time make the runtime grow shared tables.</summary>
[CollectionDefinition(nameof(FrameAllocationTests), DisableParallelization = true)]
public class FrameAllocationCollection;

/// <summary>A level left alone allocates nothing a frame: no garbage, so no collector pauses while the player thinks.</summary>
[Collection(nameof(FrameAllocationTests))]
public class FrameAllocationTests
{
    private const int Frames = 600;

    [Theory]
    [InlineData(1)]
    [InlineData(12)]  // honey and fixed candies
    [InlineData(34)]  // the colour bomb level
    [InlineData(36)]  // a HUD with every kind of goal
    public void An_idle_level_allocates_nothing_in_its_frames(int level)
    {
        var b = HeadlessBoard.Start(() => LevelValidator.LoadPlayableLevel(level, out _)!, withHud: true,
            worldSetup: w => w.Time.RunWallClockFrom(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero)));
        Assert.True(b.Harness.Scene.gameStarted);
        // Warm up first: the first frames of play still build (hint timers, first layouts).
        b.Host.RunFrames(120);

        // A frame that allocates does so again in every stretch; a one-off (a runtime table growing) does not.
        var stretches = new List<long>();
        for (var i = 0; i < 3 && (stretches.Count == 0 || stretches[^1] > 0); i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Host.RunFrames(Frames);
            stretches.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(b.World.DrawList.WorldItems.Count > 50, "the board is not in the draw list");
        Assert.True(b.World.DrawList.Controls.Count > 5, "the HUD is not in the draw list");
        Assert.True(stretches[^1] == 0, $"bytes allocated in each stretch of {Frames} idle frames: {string.Join(", ", stretches)}");
    }
}
