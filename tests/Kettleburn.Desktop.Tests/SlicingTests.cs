using System.Numerics;
using Kettleburn.Desktop.Art;
using Kettleburn.Engine;
using Kettleburn.Game.Content;

namespace Kettleburn.Desktop.Tests;

public class SlicingTests
{
    [Theory]
    [InlineData(1.00f)]   // at rest
    [InlineData(1.04f)]   // the press overshoot
    [InlineData(0.88f)]   // squeezed by the press
    [InlineData(1.06f)]   // a popup's grow-in overshoot
    public void A_round_ended_button_has_no_middle_row_at_any_scale_it_is_drawn_at(float controlScale)
    {
        // 220 × 70 with ends of half its height, on a layer drawn at half size.
        var scale = controlScale * 0.5f;
        var rect = new Rect(0, 0, 220 * scale, 70 * scale);
        var (bx, by) = RaylibRenderer.SliceBorders(rect, 35, new Vector2(scale));
        Assert.Equal(rect.Height / 2, by, 3);   // the ends meet: nothing squeezed to smear between them
        Assert.Equal(35 * scale, bx, 3);
    }

    [Fact]
    public void A_border_wider_than_half_the_picture_is_cut_to_half()
    {
        var (bx, by) = RaylibRenderer.SliceBorders(new Rect(10, 10, 30, 200), 40, Vector2.One);
        Assert.Equal((15f, 40f), (bx, by));
    }

    [Fact]
    public void A_middle_drawn_shorter_than_the_picture_takes_no_more_texels_than_it_has_pixels()
    {
        // The booster bar: a 256-texel panel with 40-texel borders drawn 32 pixels between its corners.
        var (from, to) = RaylibRenderer.StretchedSpan(40 / 256f, 216 / 256f, 256, 32);
        Assert.True((to - from) * 256 <= 32.001f, $"{(to - from) * 256} texels squeezed into 32 pixels");
        Assert.True(from >= 40 / 256f && to <= 216 / 256f, "the middle reaches into the corners' texels");
        Assert.Equal(0.5f, (from + to) / 2, 4);
    }

    [Fact]
    public void A_middle_drawn_longer_than_the_picture_keeps_its_whole_span()
    {
        Assert.Equal((40 / 256f, 216 / 256f), RaylibRenderer.StretchedSpan(40 / 256f, 216 / 256f, 256, 400));
        Assert.Equal((0.2f, 0.8f), RaylibRenderer.StretchedSpan(0.2f, 0.8f, 512, 0));
    }

    [Fact]
    public void The_panel_is_flat_between_the_margins_it_is_sliced_at()
    {
        // Any corner curve left in the stretched parts shows as a notch where a side meets its corner.
        var panel = ArtRasterizer.Render("Ui/Panel");
        var (w, h, m) = (panel.Width, panel.Height, UiArt.PanelSliceMargin);
        int At(int x, int y, int c) => panel.Rgba[(y * w + x) * 4 + c];
        for (var y = m; y < h - m; y++)
            for (var x = 0; x < w; x++)
                for (var c = 0; c < 4; c++)
                    Assert.True(Math.Abs(At(x, y, c) - At(x, h / 2, c)) <= 2, $"row {y} differs from the middle row at column {x}");
        for (var x = m; x < w - m; x++)
            for (var y = 0; y < h; y++)
                for (var c = 0; c < 4; c++)
                    Assert.True(Math.Abs(At(x, y, c) - At(w / 2, y, c)) <= 2, $"column {x} differs from the middle column at row {y}");
    }
}
