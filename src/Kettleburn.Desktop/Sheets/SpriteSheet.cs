namespace Kettleburn.Desktop.Sheets;

/// <summary>Where a sprite's pixels are: a page of the sheet and a rectangle on it, in texels.</summary>
public readonly record struct SheetEntry(string Name, int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Every sprite's pixels on a few pages, so the renderer draws most of a frame from one texture and its
/// quads batch. Small sprites share pages; one too big for a page has a page of its own.
/// </summary>
public sealed class SpriteSheet(IReadOnlyList<SheetImage> pages, IReadOnlyList<SheetEntry> entries, IDisposable? file = null) : IDisposable
{
    public const int PageWidth = 2048;

    /// <summary>Pages grow to this height before another is started; every GL 3.3 driver takes textures this big.</summary>
    public const int MaxPageHeight = 4096;

    /// <summary>Pictures bigger than this (the background) get a texture of their own rather than fill most of a page.</summary>
    public const int MaxSharedArea = 1024 * 1024;

    /// <summary>Each sprite's edge texels repeat this far around it, so filtering at its edge sees only itself.</summary>
    public const int Gutter = 8;

    public const int SlotAlign = 16;

    public static AtlasPacker Packer { get; } = new(PageWidth, MaxPageHeight, Gutter, SlotAlign);

    public IReadOnlyList<SheetImage> Pages => pages;
    public IReadOnlyList<SheetEntry> Entries => entries;

    /// <summary>Closes the cache file a read sheet leaves its pixels in; a made sheet holds none.</summary>
    public void Dispose() => file?.Dispose();

    /// <summary>
    /// The pages of every picture. Pictures whose names start with one of <paramref name="ownPages"/> and a
    /// slash share pages only with pictures of that start: one screen's pictures (or a look only a setting
    /// shows) then go to the GPU only when shown. The rest come first, from page 0.
    /// </summary>
    public static SpriteSheet Build(IReadOnlyList<(string Name, SpritePixels Pixels)> pictures, IReadOnlyList<string>? ownPages = null)
    {
        var entries = new List<SheetEntry>(pictures.Count);
        var pages = new List<SheetImage>();
        foreach (var group in pictures.Where(p => Shares(p.Pixels)).GroupBy(p => GroupOf(p.Name, ownPages)).OrderBy(g => g.Key, StringComparer.Ordinal))
            Pack(group.ToList(), pages, entries);
        foreach (var (name, p) in pictures.Where(p => !Shares(p.Pixels)))
        {
            entries.Add(new SheetEntry(name, pages.Count, 0, 0, p.Width, p.Height));
            pages.Add(SheetImage.WithMipmaps(p.Width, p.Height, p.Rgba));
        }
        return new SpriteSheet(pages, entries);
    }

    /// <summary>The longest of <paramref name="ownPages"/> that starts <paramref name="name"/> (whole parts of the path only), or "" for the common pages.</summary>
    public static string GroupOf(string name, IReadOnlyList<string>? ownPages)
    {
        var group = "";
        foreach (var start in ownPages ?? [])
            if (start.Length > group.Length && name.Length > start.Length && name[start.Length] == '/' && name.StartsWith(start, StringComparison.Ordinal))
                group = start;
        return group;
    }

    /// <summary>Narrower pages a few pictures may take instead of a full-width one, so a screen's own page holds little empty space.</summary>
    private static readonly AtlasPacker[] Packers = [Packer, new(PageWidth / 2, MaxPageHeight, Gutter, SlotAlign), new(PageWidth / 4, MaxPageHeight, Gutter, SlotAlign)];

    private static void Pack(List<(string Name, SpritePixels Pixels)> shared, List<SheetImage> pages, List<SheetEntry> entries)
    {
        var sizes = shared.Select(p => (p.Pixels.Width, p.Pixels.Height)).ToList();
        var (packer, slots, heights) = Packers
            .Where(k => sizes.All(s => k.Fits(s.Width, s.Height)))
            .Select(k => { var (slots, heights) = k.Pack(sizes); return (Packer: k, Slots: slots, Heights: heights); })
            .MinBy(p => (long)p.Packer.PageWidth * p.Heights.Sum());
        var width = packer.PageWidth;
        var canvases = heights.Select(h => new byte[width * h * 4]).ToArray();
        for (var i = 0; i < shared.Count; i++)
        {
            var (name, p) = shared[i];
            var slot = slots[i];
            Blit(p, canvases[slot.Page], width, heights[slot.Page], slot.X, slot.Y);
            entries.Add(new SheetEntry(name, pages.Count + slot.Page, slot.X, slot.Y, p.Width, p.Height));
        }
        for (var page = 0; page < canvases.Length; page++) pages.Add(SheetImage.WithMipmaps(width, heights[page], canvases[page]));
    }

    private static bool Shares(SpritePixels p) => (long)p.Width * p.Height <= MaxSharedArea && Packer.Fits(p.Width, p.Height);

    /// <summary>Copies a picture onto a page with its edge texels repeated into the gutter, as clamping would.</summary>
    internal static void Blit(SpritePixels p, byte[] page, int pageWidth, int pageHeight, int left, int top)
    {
        var rowBytes = p.Width * 4;
        for (var y = -Gutter; y < p.Height + Gutter; y++)
        {
            var py = top + y;
            if (py < 0 || py >= pageHeight) continue;
            var source = Math.Clamp(y, 0, p.Height - 1) * rowBytes;
            var row = py * pageWidth * 4;
            Buffer.BlockCopy(p.Rgba, source, page, row + left * 4, rowBytes);
            for (var g = 1; g <= Gutter; g++)
            {
                if (left - g >= 0) Buffer.BlockCopy(p.Rgba, source, page, row + (left - g) * 4, 4);
                if (left + p.Width - 1 + g < pageWidth) Buffer.BlockCopy(p.Rgba, source + rowBytes - 4, page, row + (left + p.Width - 1 + g) * 4, 4);
            }
        }
    }
}
