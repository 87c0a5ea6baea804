using Kettleburn.Core;
using Kettleburn.Engine;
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

    /// <summary>A focus ring on a control of the HUD is checked every frame against the open popups; the check makes no garbage.</summary>
    [Fact]
    public void An_idle_level_with_the_keyboard_focus_shown_allocates_nothing_in_its_frames()
    {
        var b = HeadlessBoard.Start(() => LevelValidator.LoadPlayableLevel(1, out _)!, withHud: true);
        b.Host.RunFrames(120);
        b.Host.Input.Tap(Key.Tab);
        b.Host.RunFrames(60);
        Assert.True(b.World.Ui.FocusVisible, "Tab showed no focus");

        var perFrame = new long[300];
        for (var frame = 0; frame < perFrame.Length; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Host.Step();
            perFrame[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(b.World.Ui.FocusVisible, "the focus went away");
        Assert.True(perFrame.All(bytes => bytes == 0), $"{perFrame.Count(bytes => bytes != 0)} frames allocated, {perFrame.Sum()} bytes");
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

    /// <summary>The most a frame of a move may allocate once warmed: a task or two for the cascade, the move's own combo.</summary>
    private const long BusyFrameBound = 512;

    /// <summary>
    /// A second play of a move, in a world of its own, allocates at most a few hundred bytes in any frame
    /// from the press until the board is still: what a frame needs is taken from spares, and what was
    /// sized while the goals popup showed holds what the move takes.
    /// </summary>
    [Theory]
    [InlineData(34, 4, 4, 4, 5)] // colour bomb onto striped: every purple candy turns striped and fires
    [InlineData(33, 3, 7, 4, 7)] // wrapped onto striped: three rows and three columns over honey
    [InlineData(33, 4, 6, 4, 7)] // a striped line and a wrapped blast, then the cascade they start
    [InlineData(12, 3, 6, 4, 6)] // a plain match over honey and fixed candies, cascading
    public void A_busy_move_in_steady_state_allocates_at_most_a_few_hundred_bytes_a_frame(int level, int ax, int ay, int bx, int by)
    {
        PlayMove(level, ax, ay, bx, by, fromPress: true); // the first play compiles and loads what the move uses
        var (perFrame, grown) = PlayMove(level, ax, ay, bx, by, fromPress: true);

        Assert.True(grown.Count == 0, "pools grew during the move: " + string.Join(", ", grown));
        var over = perFrame.Select((bytes, frame) => (bytes, frame)).Where(f => f.bytes > BusyFrameBound).ToList();
        Assert.True(over.Count == 0, $"{over.Count} frames over {BusyFrameBound} bytes, first: "
            + string.Join(", ", over.Take(5).Select(f => $"frame {f.frame}: {f.bytes}")));
        Assert.True(perFrame.Count(bytes => bytes > 0) < perFrame.Length / 10, "most frames of the move allocate");
    }

    /// <summary>A popup growing in over the board allocates nothing in the frames it grows, once it is built.</summary>
    [Fact]
    public void A_popup_scaling_in_allocates_nothing_while_it_grows()
    {
        OpenPopupOverLevel(); // the first opening compiles and loads what it uses
        var (perFrame, scales) = OpenPopupOverLevel();

        Assert.True(scales[0] < 0.9f && scales[^1] == 1f, $"the popup did not grow in: {string.Join(", ", scales)}");
        Assert.True(perFrame.All(bytes => bytes == 0), "frames of the growth allocated: " + string.Join(", ", perFrame));
    }

    private static (long[] perFrame, float[] scales) OpenPopupOverLevel()
    {
        var b = HeadlessBoard.Start(() => LevelValidator.LoadPlayableLevel(34, out _)!, withHud: true);
        b.Host.RunFrames(240);
        Popup? popup = null;
        b.Harness.Scene.OpenPopup<Popup>(GameBoard.RegenLevelPopupName, p => popup = p);
        // Its frame of loading, then the frame that builds it and starts its components.
        b.Host.RunFrames(2);
        Assert.NotNull(popup);
        var perFrame = new long[20];
        var scales = new float[perFrame.Length];
        for (var frame = 0; frame < perFrame.Length; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Host.Step();
            perFrame[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
            scales[frame] = popup!.Transform.LocalScale.X;
        }
        return (perFrame, scales);
    }

    private static (long[] perFrame, List<string> grown) PlayColorBombCombo() => PlayMove(34, 4, 4, 4, 5, fromPress: false);

    /// <summary>Plays one move on a fresh level; the bytes of each frame from the release on, or from the press.</summary>
    private static (long[] perFrame, List<string> grown) PlayMove(int level, int ax, int ay, int bx, int by, bool fromPress)
    {
        var b = HeadlessBoard.Start(() => LevelValidator.LoadPlayableLevel(level, out _)!, withHud: true);
        b.Host.RunFrames(120);
        // The headless backend keeps every clip played for the tests that ask; its list growing is not the game's.
        b.Host.Backend.PlayedClips.Capacity = 4096;
        var pools = b.World.FindObjectsOfType<ObjectPool>(includeInactive: true);
        var madeBefore = pools.Select(p => p.CountMade).ToArray();

        var perFrame = new List<long>();
        void Step()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Host.Step();
            if (fromPress) perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        b.Host.Input.Press(b.ScreenPointOf(ax, ay));
        Step();
        b.Host.Input.MoveTo(b.ScreenPointOf(bx, by));
        Step();
        b.Host.Input.Release();
        fromPress = true;
        for (var frame = 0; frame < 300; frame++) Step();

        Assert.Equal(1, b.Board.MovesPerformed);
        Assert.True(b.Board.IsStill, "the move had not settled");
        var grown = pools.Select((p, i) => (p, i)).Where(x => x.p.CountMade > madeBefore[x.i])
            .Select(x => $"{x.p.Name} {madeBefore[x.i]} -> {x.p.CountMade}").ToList();
        return (perFrame.ToArray(), grown);
    }
}
