namespace Kettleburn.Desktop;

/// <summary>A place on a packed texture: its top-left corner and the room it has.</summary>
internal readonly record struct PackedRect(int X, int Y, int Width, int Height)
{
    public bool Holds(int width, int height) => width <= Width && height <= Height;
}

/// <summary>
/// Places rectangles on a square texture in rows and takes them back, for pictures that come and go while the
/// game runs. Sizes are rounded up, so a picture that grows a little keeps its place, and a freed place is
/// taken again by one of about its size. Places are kept apart, so a picture drawn smoothed never shows its
/// neighbour's edge.
/// </summary>
internal sealed class ShelfPacker(int side)
{
    public const int Step = 8;
    public const int Gap = 2;

    private sealed class Shelf(int y, int height)
    {
        public readonly int Y = y, Height = height;
        public readonly List<(int X, int Width, bool Used)> Places = new();
        public int End;
    }

    private readonly List<Shelf> shelves = new();

    public int Side => side;

    /// <summary>Room for a picture of this size, or null when the texture is full.</summary>
    public PackedRect? Place(int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        int w = RoundUp(width + Gap), h = RoundUp(height + Gap);
        if (w > side || h > side) return null;
        foreach (var shelf in shelves)
        {
            // A much taller row would waste its height on a short picture.
            if (shelf.Height < h || shelf.Height > 2 * h) continue;
            if (Reuse(shelf, w) is { } reused) return reused;
            if (shelf.End + w <= side) return Append(shelf, w);
        }
        var bottom = shelves.Count == 0 ? 0 : shelves[^1].Y + shelves[^1].Height;
        if (bottom + h > side) return null;
        var row = new Shelf(bottom, h);
        shelves.Add(row);
        return Append(row, w);
    }

    /// <summary>Gives a place back; the last places of a row and the last empty rows are taken off.</summary>
    public void Free(PackedRect rect)
    {
        Shelf? shelf = null;
        foreach (var s in shelves) if (s.Y == rect.Y) shelf = s;
        if (shelf is null) return;
        var i = shelf.Places.Count - 1;
        while (i >= 0 && !(shelf.Places[i].X == rect.X && shelf.Places[i].Used)) i--;
        if (i < 0) return;
        shelf.Places[i] = shelf.Places[i] with { Used = false };
        while (shelf.Places.Count > 0 && !shelf.Places[^1].Used)
        {
            shelf.End = shelf.Places[^1].X;
            shelf.Places.RemoveAt(shelf.Places.Count - 1);
        }
        while (shelves.Count > 0 && shelves[^1].Places.Count == 0) shelves.RemoveAt(shelves.Count - 1);
    }

    public void Clear() => shelves.Clear();

    private static PackedRect? Reuse(Shelf shelf, int w)
    {
        var best = -1;
        for (var i = 0; i < shelf.Places.Count; i++)
        {
            var p = shelf.Places[i];
            if (!p.Used && p.Width >= w && p.Width <= 2 * w && (best < 0 || p.Width < shelf.Places[best].Width)) best = i;
        }
        if (best < 0) return null;
        var place = shelf.Places[best];
        shelf.Places[best] = place with { Used = true };
        return new PackedRect(place.X, shelf.Y, place.Width - Gap, shelf.Height - Gap);
    }

    private static PackedRect Append(Shelf shelf, int w)
    {
        var x = shelf.End;
        shelf.Places.Add((x, w, true));
        shelf.End += w;
        return new PackedRect(x, shelf.Y, w - Gap, shelf.Height - Gap);
    }

    private static int RoundUp(int n) => (n + Step - 1) / Step * Step;
}
