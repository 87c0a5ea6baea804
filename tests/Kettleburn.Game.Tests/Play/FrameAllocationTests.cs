using Kettleburn.Core;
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

    /// <summary>
    /// The colour bomb swapped onto a striped candy on level 34: every purple candy turns striped and fires.
    /// The pools were grown while the goals popup showed, so the combo builds no object; what it still
    /// allocates is the move's own bookkeeping, a few frames of it.
    /// </summary>
    [Fact]
    public void A_big_combo_takes_from_warmed_pools_and_allocates_little()
    {
        PlayColorBombCombo(); // a first run compiles and loads what the combo uses
        var (perFrame, grown) = PlayColorBombCombo();

        Assert.True(grown.Count == 0, "pools grew during the combo: " + string.Join(", ", grown));
        var sorted = perFrame.Order().ToArray();
        Assert.Equal(0, sorted[sorted.Length / 2]);
        Assert.True(perFrame.Sum() <= 150 * 1024, $"{perFrame.Sum()} bytes over the combo's {perFrame.Length} frames");
        Assert.True(sorted[^1] <= 64 * 1024, $"a frame allocated {sorted[^1]} bytes");
    }

    private static (long[] perFrame, List<string> grown) PlayColorBombCombo()
    {
        var b = HeadlessBoard.Start(() => LevelValidator.LoadPlayableLevel(34, out _)!, withHud: true);
        b.Host.RunFrames(120);
        var pools = b.World.FindObjectsOfType<ObjectPool>(includeInactive: true);
        var madeBefore = pools.Select(p => p.CountMade).ToArray();

        b.Host.Input.Press(b.ScreenPointOf(4, 4));
        b.Host.Step();
        b.Host.Input.MoveTo(b.ScreenPointOf(4, 5));
        b.Host.Step();
        b.Host.Input.Release();
        var perFrame = new long[300];
        for (var frame = 0; frame < perFrame.Length; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Host.Step();
            perFrame[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(1, b.Board.MovesPerformed);
        Assert.True(b.Board.IsStill, "the combo had not settled");
        var grown = pools.Select((p, i) => (p, i)).Where(x => x.p.CountMade > madeBefore[x.i])
            .Select(x => $"{x.p.Name} {madeBefore[x.i]} -> {x.p.CountMade}").ToList();
        return (perFrame, grown);
    }
}
