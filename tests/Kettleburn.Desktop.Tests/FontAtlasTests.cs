using Kettleburn.Desktop.Sheets;

namespace Kettleburn.Desktop.Tests;

public sealed class FontAtlasTests
{
    // Grey and alpha, two bytes a texel: each smaller level averages grey with grey and coverage with coverage,
    // and the chain is as long as two bytes a texel make it.
    [Fact]
    public void A_grey_and_alpha_chain_keeps_each_channel_to_itself_level_after_level()
    {
        byte[] level0 = [255, 0, 255, 128, 255, 255, 255, 7];
        var atlas = SheetImage.WithMipmaps(2, 2, level0, bytesPerTexel: 2);
        Assert.Equal(2, atlas.Levels);
        Assert.Equal([.. level0, 255, (0 + 128 + 255 + 7 + 2) >> 2], atlas.Pixels);
    }
}
