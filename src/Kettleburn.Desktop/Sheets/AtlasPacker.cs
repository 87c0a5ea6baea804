namespace Kettleburn.Desktop.Sheets;

/// <summary>Where one picture goes on a sheet: the page and its top-left corner, gutter excluded.</summary>
public readonly record struct AtlasSlot(int Page, int X, int Y);

/// <summary>
/// Packs pictures onto pages in shelves, tallest first; a page is as tall as its shelves need, up to a limit. Each picture gets a gutter around it and its
/// slot starts and ends on a multiple of <see cref="Align"/>: the smaller mipmap levels then average only
/// texels of one picture, so a sprite drawn small does not pick up the colour of its neighbour.
/// </summary>
public sealed class AtlasPacker(int pageWidth, int maxPageHeight, int gutter, int align)
{
    public int PageWidth => pageWidth;
    public int MaxPageHeight => maxPageHeight;
    public int Gutter => gutter;
    public int Align => align;

    /// <summary>Whether a picture of this size fits in a slot at all (bigger ones get a texture of their own).</summary>
    public bool Fits(int width, int height) => SlotSide(width) <= pageWidth && SlotSide(height) <= maxPageHeight;

    /// <summary>
    /// Slots for every size given, in the given order, and the height each page needs (a multiple of the
    /// alignment, at most the page height).
    /// </summary>
    public (AtlasSlot[] Slots, List<int> PageHeights) Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        var slots = new AtlasSlot[sizes.Count];
        var order = Enumerable.Range(0, sizes.Count)
            .Where(i => Fits(sizes[i].Width, sizes[i].Height))
            .OrderByDescending(i => SlotSide(sizes[i].Height)).ThenByDescending(i => sizes[i].Width).ThenBy(i => i);
        var heights = new List<int>();
        int page = -1, x = 0, shelfTop = 0, shelfHeight = 0;
        foreach (var i in order)
        {
            int w = SlotSide(sizes[i].Width), h = SlotSide(sizes[i].Height);
            if (page >= 0 && x + w > pageWidth)
            {
                (x, shelfTop, shelfHeight) = (0, shelfTop + shelfHeight, 0);
            }
            if (page < 0 || shelfTop + h > maxPageHeight)
            {
                page++;
                heights.Add(0);
                (x, shelfTop, shelfHeight) = (0, 0, 0);
            }
            slots[i] = new AtlasSlot(page, x + gutter, shelfTop + gutter);
            x += w;
            shelfHeight = Math.Max(shelfHeight, h);
            heights[page] = Math.Max(heights[page], shelfTop + shelfHeight);
        }
        for (var i = 0; i < sizes.Count; i++)
            if (!Fits(sizes[i].Width, sizes[i].Height)) slots[i] = new AtlasSlot(-1, 0, 0);
        return (slots, heights);
    }

    private int SlotSide(int side) => (side + 2 * gutter + align - 1) / align * align;
}
