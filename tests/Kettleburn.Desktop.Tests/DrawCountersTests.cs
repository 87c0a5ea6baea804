/*
 * Checks the drawing counters on plain numbers, without a window: OnScreen gives the area of a
 * quad that lies within the screen, and an instance adds up one frame between two calls of Reset.
 */
using System.Numerics;

namespace Kettleburn.Desktop.Tests;

public class DrawCountersTests
{
    private static readonly Vector2 Screen = new(540, 960);

    /// <summary>
    /// The corner row as an example: from 500 to 540 is 40 pixels, from 940 to 960 is 20, and 40 x
    /// 20 = 800.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 100, 50, 5000)]      // inside
    [InlineData(-50, 10, 100, 50, 2500)]     // half off the left edge
    [InlineData(500, 940, 80, 40, 800)]      // over the bottom-right corner
    [InlineData(600, 10, 100, 50, 0)]        // wholly off screen
    [InlineData(0, 0, 540, 960, 518400)]     // the whole screen
    public void A_quad_counts_the_pixels_it_covers_on_screen(float x, float y, float w, float h, double expected)
    {
        var (tl, bl, br, tr) = (new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y));
        Assert.Equal(expected, DrawCounters.OnScreen(tl, bl, br, tr, Screen), 3);
        // Mirrored (corners the other way round), as a flipped sprite sends them.
        Assert.Equal(expected, DrawCounters.OnScreen(tr, br, bl, tl, Screen), 3);
    }

    [Fact]
    public void A_turned_quad_inside_the_screen_covers_its_own_area()
    {
        var c = new Vector2(200, 200);
        // Turns an offset by 45 degrees and keeps its length, so the square still covers 1600
        // pixels; its bounding box would give 3200.
        Vector2 At(float dx, float dy) => c + new Vector2(dx - dy, dx + dy) * MathF.Sqrt(0.5f);
        Assert.Equal(40 * 40, DrawCounters.OnScreen(At(-20, -20), At(-20, 20), At(20, 20), At(20, -20), Screen), 1);
    }

    [Fact]
    public void A_frame_counts_its_batches_and_screens_from_what_it_drew()
    {
        var counters = new DrawCounters();
        counters.Reset(100, 100);
        Assert.Equal(0, counters.Batches);
        counters.AddQuad(new(0, 0), new(0, 100), new(100, 100), new(100, 0));
        counters.AddQuad(new(0, 0), new(0, 50), new(100, 50), new(100, 0));
        counters.TextureSwitches = 2;
        counters.BlendChanges = 1;

        // One batch to begin with, two texture switches and one blend change make 4. The quads
        // fill 1 and 0.5 screens.
        Assert.Equal(4, counters.Batches);
        Assert.Equal(1.5, counters.ScreensFilled, 3);
        counters.Reset(100, 100);
        Assert.Equal((0, 0.0), (counters.Quads, counters.ScreensFilled));
    }
}
