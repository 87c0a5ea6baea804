/*
 * Exercises the sprite sheet cache by loading sheets from a fake content source and counting its
 * draw calls. No draws means the sheet came from the folder, and three mean it was drawn anew.
 * xUnit makes a new instance for each test, so each starts with an empty folder of its own, which
 * Dispose deletes. The fingerprint decides whether a cached sheet still applies, and the version
 * colours the pixels so that an old sheet can be told from a new one.
 */
using Kettleburn.Desktop.Sheets;

namespace Kettleburn.Desktop.Tests.Sheets;

public sealed class SpriteSheetStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-sheets-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Solid sprites whose colour follows a version, counting how often they are drawn.</summary>
    private sealed class Content(string? fingerprint, byte version = 1) : IContentSource
    {
        public int Rendered;
        public IReadOnlyCollection<string> SpriteNames => ["a", "b", "broken"];
        public string? ArtFingerprint => fingerprint;

        public SpritePixels? RenderSprite(string name, float scale, int maxSide)
        {
            // Counted before the throw below, so a failed sprite counts as drawn too, and
            // atomically, so draws on several threads lose no count.
            Interlocked.Increment(ref Rendered);
            if (name == "broken") throw new InvalidOperationException("no such recipe");
            return SpriteSheetTests.Solid(name == "a" ? 20 : 7, 9, version, 0, 0);
        }

        public float[]? RenderSound(string name, int sampleRate) => null;
    }

    private string[] Files() => Directory.GetFiles(folder, "sprites-*.bin");

    [Fact]
    public void A_second_load_reads_the_sheet_back_without_drawing()
    {
        var first = new Content("art1");
        var made = SpriteSheetStore.Load(first, 2, 1440, folder);
        // Three draws but two entries: "broken" is tried and throws, and the sheet is made without
        // it.
        Assert.Equal(3, first.Rendered);
        Assert.Equal(["a", "b"], made.Entries.Select(e => e.Name).Order());

        var second = new Content("art1");
        var read = SpriteSheetStore.Load(second, 2, 1440, folder);
        Assert.Equal(0, second.Rendered);
        Assert.Equal(made.Entries, read.Entries);
        Assert.Equal(made.Pages.Select(p => (p.Width, p.Height, p.Levels)), read.Pages.Select(p => (p.Width, p.Height, p.Levels)));
        Assert.All(made.Pages.Zip(read.Pages), p => Assert.Equal(p.First.Pixels, p.Second.Pixels));
    }

    [Theory]
    [InlineData("art2", 2f)]   // the art changed
    [InlineData("art1", 1f)]   // the same art drawn at another size
    public void Changed_art_or_size_is_drawn_anew(string fingerprint, float scale)
    {
        SpriteSheetStore.Load(new Content("art1"), 2, 1440, folder);
        var changed = new Content(fingerprint, version: 2);
        var sheet = SpriteSheetStore.Load(changed, scale, 1440, folder);
        Assert.Equal(3, changed.Rendered);
        var a = sheet.Entries.Single(e => e.Name == "a");
        // Four bytes a texel, rows from the top: this is the red byte of the sprite's top-left
        // texel. It equals the version, so 2 proves the new art is in the sheet and not the 1
        // drawn before.
        Assert.Equal(2, sheet.Pages[a.Page].Pixels[(a.Y * sheet.Pages[a.Page].Width + a.X) * 4]);
        // The earlier sheet's file stays beside the new one.
        Assert.Equal(2, Files().Length);
    }

    [Fact]
    public void A_damaged_cache_file_is_drawn_again_and_replaced()
    {
        SpriteSheetStore.Load(new Content("art1"), 2, 1440, folder);
        var file = Files().Single();
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);

        var again = new Content("art1");
        SpriteSheetStore.Load(again, 2, 1440, folder);
        Assert.Equal(3, again.Rendered);
        // The full length is back, so the redrawn sheet was also written over the half file.
        Assert.Equal(bytes.Length, new FileInfo(file).Length);
    }

    [Fact]
    public void Content_without_a_fingerprint_is_never_cached()
    {
        SpriteSheetStore.Load(new Content(null), 2, 1440, folder);
        Assert.Empty(Directory.GetFiles(folder));
    }
}
