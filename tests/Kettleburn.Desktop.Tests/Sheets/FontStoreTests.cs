/*
 * Bakes a small font into a temporary folder and loads it again through the same call, so the
 * later loads can be compared with the first. FontStore.Load both bakes and reads, and what lies
 * in the folder decides which happens. The steps therefore depend on their order: an empty folder,
 * then a whole file, then a damaged one, then another set of characters.
 */
using Kettleburn.Desktop.Sheets;

namespace Kettleburn.Desktop.Tests.Sheets;

public sealed class FontStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-font-").FullName;
    private static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, FontText.FontFile);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_baked_font_is_read_back_the_same_and_a_damaged_file_is_baked_again()
    {
        int[] characters = [65, 66, 0x2605];
        var baked = FontStore.Load(FontFile, 40, characters, folder);
        Assert.Equal(characters, baked.Glyphs.Select(g => g.Value));
        Assert.All(baked.Glyphs, g => Assert.True(g.Width > 0 && g.AdvanceX > 0, $"glyph {g.Value} is empty"));
        // Grey and alpha: the grey white throughout, the coverage somewhere full.
        var level0 = baked.Atlas.Pixels.Take(baked.Atlas.Width * baked.Atlas.Height * 2).ToArray();
        Assert.Equal(2, baked.Atlas.BytesPerTexel);
        Assert.All(level0.Where((_, i) => i % 2 == 0), g => Assert.Equal(255, g));
        Assert.Contains(level0.Where((_, i) => i % 2 == 1), a => a == 255);

        // Single also proves that the first load left exactly one file.
        var file = Directory.GetFiles(folder, "font-*.bin").Single();
        var read = FontStore.Load(FontFile, 40, characters, folder);
        Assert.Equal(baked.Glyphs, read.Glyphs);
        // Pixels is compared whole, not just the full-size level cut out above.
        Assert.Equal(baked.Atlas.Pixels, read.Atlas.Pixels);

        // Keeping 100 bytes leaves a file that exists but ends early, so the load must notice and
        // bake again instead of failing.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..100]);
        Assert.Equal(baked.Glyphs, FontStore.Load(FontFile, 40, characters, folder).Glyphs);
        // Another size or other characters are another file.
        FontStore.Load(FontFile, 40, [65], folder);
        // One file is for the three characters, replaced in place after the damage, and one is for
        // the single character.
        Assert.Equal(2, Directory.GetFiles(folder, "font-*.bin").Length);
    }
}
