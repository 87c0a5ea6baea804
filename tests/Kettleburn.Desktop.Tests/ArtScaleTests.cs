namespace Kettleburn.Desktop.Tests;

public class ArtScaleTests
{
    [Theory]
    [InlineData(0, 1f)]       // no monitor reported
    [InlineData(768, 1f)]
    [InlineData(1024, 1f)]    // the virtual screen of the tests
    [InlineData(1080, 1.25f)] // full HD, full screen: drawn a little above their own size
    [InlineData(1440, 1.5f)]
    [InlineData(2160, 2f)]
    [InlineData(4320, 2f)]    // more would only fill memory
    public void Sprites_are_rasterised_for_the_tallest_window_the_screen_holds(int screenHeight, float scale) =>
        Assert.Equal(scale, RaylibBackend.ArtScaleFor(screenHeight));
}
