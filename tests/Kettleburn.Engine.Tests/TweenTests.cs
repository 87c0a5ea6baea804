/*
 * Checks when tweens start, write their values, complete and end, by running a headless world
 * frame by frame, and checks the easing curves directly. A tween test builds its own host, starts
 * tweens through `World.Tweens`, then steps the host and compares values, completion callbacks or
 * frame numbers. Durations are given in seconds but asserted in frames at 60 a second, so 0.1 s is
 * six frames and a changed duration needs new frame counts. No state is shared between tests.
 */
using System.Numerics;
using Kettleburn.Engine;

namespace Kettleburn.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void A_move_completes_once_on_the_frame_it_reaches_its_end()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("tile");
        // Holds the frame number of each completion rather than a flag, so one list shows both
        // when the callback ran and whether it ran twice.
        var completions = new List<long>();
        host.World.Tweens.Move(obj.Transform, new Vector3(2, 0, 0), 0.25f)
            .SetEase(Ease.Linear)
            .OnComplete(() => completions.Add(host.World.Time.FrameCount));

        // 0.25 s is 15 frames. After 14 of them the linear move stands at 2 * 14/15, about 1.867,
        // and the callback must still be waiting.
        host.RunFrames(14);
        Assert.Empty(completions);
        Assert.InRange(obj.Transform.Position.X, 1.8f, 1.9f);
        host.Step();
        Assert.Equal([15L], completions);
        // Exact equality, with no tolerance: the last frame has to land on the target itself, not
        // on a rounded interpolation near it.
        Assert.Equal(new Vector3(2, 0, 0), obj.Transform.Position);
        host.RunFrames(30);
        Assert.Single(completions);
    }

    [Fact]
    public void A_delay_postpones_the_start_and_the_start_value_is_read_when_it_begins()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("tile");
        host.World.Tweens.Move(obj.Transform, new Vector3(0, -1, 0), 0.2f).SetDelay(0.1f).SetEase(Ease.Linear);
        // Half of the six-frame delay, so the position written next still falls before the tween
        // begins.
        host.RunFrames(3);
        obj.Transform.Position = new Vector3(0, 1, 0); // moved by someone else before the tween begins
        host.RunFrames(3); // 0.1 s: the tween begins here, from y = 1
        Assert.Equal(1f, obj.Transform.Position.Y, 3);
        // The 0.2 s move takes 12 frames from y = 1 to y = -1, so six frames bring it to 0. Had
        // the start been read at creation, when y was still 0, the midpoint would be -0.5.
        host.RunFrames(6); // half way
        Assert.Equal(0f, obj.Transform.Position.Y, 3);
        host.RunFrames(6);
        Assert.Equal(-1f, obj.Transform.Position.Y, 5);
    }

    [Fact]
    public void Cancelling_by_id_stops_the_tween_and_skips_its_completion()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("tile");
        var completed = false;
        host.World.Tweens.Scale(obj.Transform, new Vector3(2), 0.5f).SetId("pulse").OnComplete(() => completed = true);
        // A second tween under another id shows that cancelling picks by id: it has to run to its
        // end while "pulse" stops.
        var other = host.World.Tweens.Value(0, 1, 0.5f, _ => { }).SetId("other");
        host.RunFrames(10);
        Assert.Equal(1, host.World.Tweens.Cancel("pulse"));
        // Taken after the cancel, part way through the growth. The later comparison shows that the
        // scale stays where it was, neither finishing nor springing back.
        var scale = obj.Transform.LocalScale;
        host.RunFrames(60);
        Assert.False(completed);
        Assert.Equal(scale, obj.Transform.LocalScale);
        Assert.True(other.IsComplete);
    }

    [Fact]
    public void A_sequence_waits_moves_and_calls_in_order_at_the_right_times()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("tile");
        var tweens = host.World.Tweens;
        var log = new List<string>();
        // The 0.1 s wait ends at frame 6, and the 0.2 s move adds 12 frames, ending at 18. The
        // move's own completion must be logged before the sequence's, although both fall in the
        // same frame.
        tweens.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add($"call@{host.World.Time.FrameCount}"))
            .Append(tweens.MakeMove(obj.Transform, new Vector3(1, 0, 0), 0.2f).OnComplete(() => log.Add($"moved@{host.World.Time.FrameCount}")))
            .OnComplete(() => log.Add($"done@{host.World.Time.FrameCount}"));
        host.RunSeconds(1);
        Assert.Equal(["call@6", "moved@18", "done@18"], log);
        Assert.Equal(1f, obj.Transform.Position.X, 5);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_without_completion()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("tile");
        var completed = false;
        host.World.Tweens.Move(obj.Transform, Vector3.One, 0.2f).OnComplete(() => completed = true);
        // Destroyed before any frame has run, so the tween never gets to finish; it must still
        // leave the running count.
        obj.Destroy();
        host.RunSeconds(0.5);
        Assert.False(completed);
        Assert.Equal(0, host.World.Tweens.RunningCount);
    }

    // An ended tween is reused for the next one made: nothing of its first life may carry over.
    [Fact]
    public void A_tween_made_after_another_ended_carries_none_of_its_settings()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("tile");
        var log = new List<string>();
        var first = host.World.Tweens.Move(obj.Transform, new Vector3(1, 0, 0), 0.1f)
            .SetDelay(0.2f).SetEase(Ease.OutCubic).SetId("first").OnComplete(() => log.Add("first"));
        // Delay and move take 0.3 s together, so the first tween has ended well before the second
        // is made.
        host.RunSeconds(0.5);
        Assert.True(first.IsComplete);

        var values = new List<float>();
        var second = host.World.Tweens.Value(0, 1, 0.1f, values.Add);
        Assert.Same(first, second); // the case this test is about: the object is reused
        // Zero matches means that the reused object no longer answers to its former id.
        Assert.Equal(0, host.World.Tweens.Cancel("first"));
        host.RunFrames(6);
        // Still one entry after the second tween has ended: the first tween's callback was not run
        // again.
        Assert.Equal(["first"], log);
        Assert.True(second.IsComplete);
        // The default easing from the frame after it was made, no delay: a sixth of its time each frame.
        Assert.Equal(Enumerable.Range(1, 6).Select(k => Easing.Evaluate(Easing.Default, k / 6f)), values, new ToleranceComparer(1e-4f));
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
    }

    /// <summary>
    /// Compares computed and recorded easing values, which can differ by float rounding.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    [Fact]
    public void Alpha_tweens_drive_a_sprite()
    {
        var host = new HeadlessHost();
        var sprite = host.World.CreateObject("s").AddComponent<SpriteRenderer>();
        host.World.Tweens.Alpha(sprite, 0, 0.1f);
        host.RunSeconds(0.1);
        Assert.Equal(0f, sprite.Alpha);
    }

    /// <summary>
    /// The expected values follow from the curve formulas: at 0.5 OutQuad gives 1 - 0.5² = 0.75 and
    /// OutCubic 1 - 0.5³ = 0.875, while InOutQuad at 0.25 gives 2 * 0.25² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    public void Easings_have_their_shapes(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_easing_starts_at_zero_and_ends_at_one()
    {
        // Walks the enum itself, so an easing added later is checked without touching this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1), 4);
        }
    }
}
