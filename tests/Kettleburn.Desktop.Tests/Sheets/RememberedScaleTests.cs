using Kettleburn.Desktop.Sheets;

namespace Kettleburn.Desktop.Tests.Sheets;

/// <summary>The sprite scale one start keeps so the next can read its sheet before its window is open.</summary>
public sealed class RememberedScaleTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-scale-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class Content : IContentSource
    {
        public int Rendered;
        public IReadOnlyCollection<string> SpriteNames => ["a"];
        public string? ArtFingerprint => "art";

        public SpritePixels? RenderSprite(string name, float scale, int maxSide)
        {
            Interlocked.Increment(ref Rendered);
            return SpriteSheetTests.Solid(4, 4, 1, 0, 0);
        }

        public float[]? RenderSound(string name, int sampleRate) => null;
    }

    [Fact]
    public void A_scale_is_read_back_as_kept()
    {
        Assert.Null(SpriteSheetStore.RememberedScale(folder));
        SpriteSheetStore.RememberScale(folder, 1.25f);
        Assert.Equal(1.25f, SpriteSheetStore.RememberedScale(folder));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2 })]                 // cut short
    [InlineData(new byte[] { 0, 0, 0xC0, 0x7F })]     // not a number
    [InlineData(new byte[] { 0, 0, 0x80, 0xFF })]     // minus infinity
    [InlineData(new byte[] { 0, 0, 0x20, 0x41 })]     // 10, no scale the game draws at
    public void A_damaged_scale_is_none(byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(folder, "art-scale.bin"), bytes);
        Assert.Null(SpriteSheetStore.RememberedScale(folder));
    }

    [Fact]
    public void Sprites_begun_at_the_right_scale_are_kept()
    {
        using var early = new TextureCache(new Content(), 1.5f, folder);
        using var chosen = TextureCache.AtScale(new Content(), 1.5f, early, null, folder);
        Assert.Same(early, chosen);
        // Begun at a guess (the screen's), the right scale is still kept for the next start.
        Assert.Equal(1.5f, SpriteSheetStore.RememberedScale(folder));
    }

    [Fact]
    public void Sprites_begun_at_another_scale_are_left_and_the_new_scale_kept()
    {
        SpriteSheetStore.RememberScale(folder, 1.5f);
        var content = new Content();
        using var early = new TextureCache(content, 1.5f, folder);
        using var chosen = TextureCache.AtScale(content, 2f, early, 1.5f, folder);
        Assert.NotSame(early, chosen);
        Assert.Equal(2f, chosen.Scale);
        Assert.Equal(2f, SpriteSheetStore.RememberedScale(folder));
        // Nothing of the sheet no longer wanted is uploaded.
        Assert.Null(early.PixelsOf("a"));
        Assert.NotNull(chosen.PixelsOf("a"));
    }

    [Fact]
    public void Without_sprites_begun_early_the_scale_is_kept_for_the_next_start()
    {
        using var chosen = TextureCache.AtScale(new Content(), 1.25f, null, null, folder);
        Assert.Equal(1.25f, chosen.Scale);
        Assert.Equal(1.25f, SpriteSheetStore.RememberedScale(folder));
    }
}
