namespace Kettleburn.Desktop.Sheets;

/// <summary>Where one picture goes on a sheet: the page and its top-left corner, gutter excluded.</summary>
public readonly record struct AtlasSlot(int Page, int X, int Y);

/// <summary>
/// Packs pictures onto pages, tallest first, each where it rests lowest; a page is as tall as it needs, up to a limit. Each picture gets a gutter around it and its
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
        Skyline? page = null;
        foreach (var i in order)
        {
            int w = SlotSide(sizes[i].Width), h = SlotSide(sizes[i].Height);
            var at = page?.Place(w, h, maxPageHeight);
            if (at is null)
            {
                page = new Skyline(pageWidth);
                heights.Add(0);
                at = page.Place(w, h, maxPageHeight);
            }
            var (x, y) = at!.Value;
            slots[i] = new AtlasSlot(heights.Count - 1, x + gutter, y + gutter);
            heights[^1] = Math.Max(heights[^1], y + h);
        }
        for (var i = 0; i < sizes.Count; i++)
            if (!Fits(sizes[i].Width, sizes[i].Height)) slots[i] = new AtlasSlot(-1, 0, 0);
        return (slots, heights);
    }

    /// <summary>
    /// The page's filled outline seen from below, as runs of (x, width, top). A slot goes where it would rest
    /// lowest, leftmost on a tie, which leaves far less empty than rows of shelves do.
    /// </summary>
    private sealed class Skyline(int width)
    {
        private readonly List<(int X, int Width, int Top)> runs = [(0, width, 0)];

        public (int X, int Y)? Place(int w, int h, int maxHeight)
        {
            (int X, int Y)? best = null;
            foreach (var (x, _, _) in runs)
            {
                if (x + w > width) break;
                var y = TopOver(x, w);
                if (y + h <= maxHeight && (best is null || y < best.Value.Y)) best = (x, y);
            }
            if (best is { } b) Raise(b.X, w, b.Y + h);
            return best;
        }

        private int TopOver(int x, int w)
        {
            var top = 0;
            foreach (var r in runs)
                if (r.X < x + w && r.X + r.Width > x) top = Math.Max(top, r.Top);
            return top;
        }

        private void Raise(int x, int w, int top)
        {
            var next = new List<(int X, int Width, int Top)>(runs.Count + 2);
            foreach (var r in runs)
            {
                if (r.X + r.Width <= x || r.X >= x + w) { next.Add(r); continue; }
                if (r.X < x) next.Add((r.X, x - r.X, r.Top));
                if (r.X + r.Width > x + w) next.Add((x + w, r.X + r.Width - x - w, r.Top));
            }
            next.Add((x, w, top));
            next.Sort((a, b) => a.X.CompareTo(b.X));
            runs.Clear();
            // Neighbours of one height are one run.
            foreach (var r in next)
                if (runs.Count > 0 && runs[^1].Top == r.Top && runs[^1].X + runs[^1].Width == r.X) runs[^1] = (runs[^1].X, runs[^1].Width + r.Width, r.Top);
                else runs.Add(r);
        }
    }

    private int SlotSide(int side) => (side + 2 * gutter + align - 1) / align * align;
}
