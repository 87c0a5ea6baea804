/*
 * Checks what one frame guarantees: input latched between frames is not lost, a throwing handler
 * does not end the frame, and a larger scene does not make more garbage per frame. OneButton gives
 * the two input tests a scene with a single button, whose clicks they count. Input is queued on
 * the host and takes effect at the next Step, so the number of Steps between press and release
 * matters.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Engine.Tests;

public class FrameTests
{
    /// <summary>
    /// The returned centre is already in screen coordinates, ready for Press and Release. No frame
    /// has run yet; the callers Step once before they send input.
    /// </summary>
    private static (HeadlessHost host, Button button, Vector2 centre) OneButton()
    {
        var host = new HeadlessHost();
        var layer = host.World.CreateObject("Canvas");
        var canvas = layer.AddComponent<Canvas>();
        layer.AddComponent<RectTransform>();
        var obj = host.World.CreateObject("Button", layer.Transform);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(80, 80), new Vector2(0.5f));
        obj.AddComponent<Image>();
        return (host, obj.AddComponent<Button>(), canvas.CanvasToScreen(new Vector2(100, 100)));
    }

    [Fact]
    public void A_press_and_release_latched_in_one_frame_still_click()
    {
        var (host, button, centre) = OneButton();
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Step();
        host.Input.Press(centre);
        host.Input.Release(centre);
        host.Step();
        Assert.Equal(1, clicks);
        // Both edges show in the same frame while PointerHeld is already false, so code that looks
        // only at PointerHeld misses such a quick tap. One frame later both edges are cleared.
        Assert.True(host.World.Input.PointerPressed);
        Assert.True(host.World.Input.PointerReleased);
        Assert.False(host.World.Input.PointerHeld);
        host.Step();
        Assert.False(host.World.Input.PointerPressed || host.World.Input.PointerReleased);
    }

    [Fact]
    public void A_control_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        var (host, button, centre) = OneButton();
        // With this off, the handler's exception goes to the log instead of out of Step.
        host.World.RethrowExceptions = false;
        var exceptions = 0;
        host.World.Log.MessageLogged += m => { if (m.Level == LogLevel.Exception) exceptions++; };
        var counter = host.World.CreateObject("counter").AddComponent<Counter>();
        var clicks = 0;
        // The count rises before the throw, so only the first click fails and the second shows
        // that the button still works.
        button.Clicked += () => { clicks++; if (clicks == 1) throw new InvalidOperationException("broken handler"); };
        host.Step();

        host.Input.Press(centre);
        host.Input.Release(centre);
        host.Step();
        Assert.Equal(1, exceptions);
        // One update from the first Step and one from the frame in which the handler threw.
        Assert.Equal(2, counter.Updates); // this frame's updates still ran

        // The press did not stay stuck on the button: the next click lands.
        host.Input.Press(centre);
        host.Step();
        host.Input.Release(centre);
        host.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_garbage_a_frame_makes_does_not_grow_with_the_scene()
    {
        long Garbage(int objects)
        {
            var host = new HeadlessHost();
            var sprite = new Sprite("s", 10, 10);
            for (var i = 0; i < objects; i++)
            {
                var parent = host.World.CreateObject($"tile {i}");
                var child = host.World.CreateObject("picture", parent.Transform);
                child.AddComponent<SpriteRenderer>().Sprite = sprite;
                child.AddComponent<Animator>().Controller = new AnimatorController();
                child.AddComponent<Counter>();
                child.AddComponent<Counter>().StartTask(Forever());
                host.World.Tweens.Value(0, 1, 1000, _ => { }, child);
            }
            // These frames run the Starts and let lists and buffers grow to their size, so the
            // measurement covers only the steady state.
            host.RunFrames(10);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(30);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Garbage(10); // first calls compile
        var small = Garbage(10);
        var large = Garbage(400);
        // The larger scene has 390 more objects over 30 frames, or 11,700 object-frames. A single
        // 24-byte allocation in each would add 280,800 bytes, far above the 4096 allowed for
        // noise.
        Assert.True(large - small < 4096, $"10 objects: {small} bytes in 30 frames, 400 objects: {large}");
    }

    /// <summary>
    /// Never ends, so the task is still running in the measured frames; yielding null allocates
    /// nothing itself.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }
        protected override void Update() => Updates++;
    }
}
