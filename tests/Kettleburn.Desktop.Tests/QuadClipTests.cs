/*
 * Checks QuadClip, which trims a textured quad to a rectangle by moving its corners and texture
 * coordinates together, so the visible part of the picture is neither stretched nor shifted. Apply
 * changes its ref arguments in place and returns whether the quad was kept, cut, gone or turned.
 * Upright and quarter-turned quads are cut here, while one at another angle must come back
 * unchanged.
 */
using System.Numerics;
using Kettleburn.Engine;

namespace Kettleburn.Desktop.Tests;

public class QuadClipTests
{
    private static readonly Rect Cut = new(10, 10, 100, 100); // (10, 10) to (110, 110) on screen

    /// <summary>A quad from its top-left corner along two screen directions, as the renderer makes them.</summary>
    private static (Vector2 Tl, Vector2 Bl, Vector2 Br, Vector2 Tr) Quad(float x, float y, Vector2 across, Vector2 down) =>
        (new(x, y), new Vector2(x, y) + down, new Vector2(x, y) + down + across, new Vector2(x, y) + across);

    /// <summary>
    /// The last value is the texture part left, as left, top, right, bottom. Over the top edge, 10
    /// of 40 pixels go, so the top becomes 0.25. The flipped quad runs from x = 130 back to 90, so
    /// the 20 pixels beyond 110 are the picture's left half.
    /// </summary>
    public static TheoryData<string, float, float, float, float, QuadClip.Result, Vector4> Cases => new()
    {
        // name, left, top, across (x), down (y): an upright quad 40 x 40
        { "inside", 20, 20, 40, 40, QuadClip.Result.Kept, new(0, 0, 1, 1) },
        { "over the top edge", 20, 0, 40, 40, QuadClip.Result.Cut, new(0, 0.25f, 1, 1) },
        { "over the right edge", 90, 20, 40, 40, QuadClip.Result.Cut, new(0, 0, 0.5f, 1) },
        { "flipped over the right edge", 130, 20, -40, 40, QuadClip.Result.Cut, new(0.5f, 0, 1, 1) },
        { "wholly above", 20, -50, 40, 40, QuadClip.Result.Gone, new(0, 0, 1, 1) },
        { "wholly right", 200, 20, 40, 40, QuadClip.Result.Gone, new(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_upright_quad_keeps_only_the_part_of_its_picture_inside_the_cut(string name, float x, float y, float w, float h, QuadClip.Result expected, Vector4 part)
    {
        var (tl, bl, br, tr) = Quad(x, y, new(w, 0), new(0, h));
        var uv = new Vector4(0, 0, 1, 1);
        var result = QuadClip.Apply(ref tl, ref bl, ref br, ref tr, ref uv, Cut);
        Assert.True(expected == result, name);
        // For a quad wholly outside, corners and texture coordinates are not checked; the part
        // listed in those cases is a filler.
        if (result is QuadClip.Result.Gone) return;
        Assert.Equal(part, uv);
        foreach (var corner in new[] { tl, bl, br, tr })
            Assert.True(corner.X >= Cut.X - 1e-4 && corner.X <= Cut.XMax + 1e-4 && corner.Y >= Cut.Y - 1e-4 && corner.Y <= Cut.YMax + 1e-4, $"{name}: {corner} lies outside");
    }

    [Fact]
    public void A_quad_turned_a_quarter_is_cut_along_the_axis_its_texture_runs()
    {
        // Turned 90 degrees: the texture's left-to-right runs down the screen; the cut takes its lower quarter off.
        var (tl, bl, br, tr) = Quad(100, 30, new(0, 100), new(-40, 0));
        // The top edge runs from y = 30 to 130 and the cut ends at 110, so 20 of 100 goes and the
        // right coordinate falls to 0.8.
        var uv = new Vector4(0, 0, 1, 1);
        Assert.Equal(QuadClip.Result.Cut, QuadClip.Apply(ref tl, ref bl, ref br, ref tr, ref uv, Cut));
        Assert.Equal(new Vector4(0, 0, 0.8f, 1), uv);
        Assert.Equal(new Vector2(100, 110), tr);
    }

    [Fact]
    public void A_quad_turned_otherwise_is_left_to_the_scissor_untouched()
    {
        // The top corner lies at y = 0, outside the cut, so the quad does need clipping.
        var (tl, bl, br, tr) = Quad(50, 0, new(30, 30), new(-30, 30));
        var (a, b, c, d, uv) = (tl, bl, br, tr, new Vector4(0, 0, 1, 1));
        Assert.Equal(QuadClip.Result.Turned, QuadClip.Apply(ref tl, ref bl, ref br, ref tr, ref uv, Cut));
        Assert.Equal((a, b, c, d, new Vector4(0, 0, 1, 1)), (tl, bl, br, tr, uv));
    }

    /// <summary>
    /// Both edges are rounded, not the size: x runs from 10.4 to 40.6, which becomes 10 to 41, a
    /// width of 31.
    /// </summary>
    [Fact]
    public void A_cut_is_rounded_outwards_to_whole_pixels_as_the_scissor_was() =>
        Assert.Equal(new Rect(10, 20, 31, 11), QuadClip.ToPixels(new Rect(10.4f, 20.9f, 30.2f, 10.05f)));
}
