namespace Kettleburn.Desktop.Tests;

public sealed class FontAtlasTests
{
    // Two levels of white glyph pixels, the smaller averaged: coverage must stay with its pixel, level after level.
    [Fact]
    public void The_uploaded_atlas_keeps_each_pixels_coverage_in_order()
    {
        byte[] rgba = [255, 255, 255, 0, 255, 255, 255, 128, 255, 255, 255, 255, 255, 255, 255, 7];
        Assert.Equal([255, 0, 255, 128, 255, 255, 255, 7], FontText.GrayAlpha(rgba));
    }
}
