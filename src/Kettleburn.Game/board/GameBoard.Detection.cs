namespace Kettleburn.Game.Common;

// The cheap questions about one cell, and which swaps of neighbours would make a match.
public partial class GameBoard
{
    public bool HasHorizontalMatch(int x, int y) => LineLength(x, y, 1, 0) >= 3;

    public bool HasVerticalMatch(int x, int y) => LineLength(x, y, 0, 1) >= 3;

    private int LineLength(int x, int y, int dx, int dy)
    {
        if (GetTile(x, y) is not Candy candy) return 0;
        var count = 1;
        for (int cx = x - dx, cy = y - dy; SameColor(cx, cy, candy.color); cx -= dx, cy -= dy) count++;
        for (int cx = x + dx, cy = y + dy; SameColor(cx, cy, candy.color); cx += dx, cy += dy) count++;
        return count;
    }

    /// <summary>Whether the candy stands in one 2 × 2 square: below before above, right before left.</summary>
    public bool HasSquareMatch(int x, int y)
    {
        if (GetTile(x, y) is not Candy candy) return false;
        var c = candy.color;
        int? partnerY = SameColor(x, y + 1, c) ? y + 1 : SameColor(x, y - 1, c) ? y - 1 : null;
        int? partnerX = SameColor(x + 1, y, c) ? x + 1 : SameColor(x - 1, y, c) ? x - 1 : null;
        return partnerX is { } px && partnerY is { } py && SameColor(px, py, c);
    }

    public bool HasMatch(int x, int y) => HasHorizontalMatch(x, y) || HasVerticalMatch(x, y) || HasSquareMatch(x, y);

    private bool SameColor(int x, int y, CandyColor color) => GetTile(x, y) is Candy c && c.color == color;

    /// <summary>Every swap of two neighbouring tiles after which one of them stands in a line or square.</summary>
    public List<Swap> DetectPossibleSwaps()
    {
        var swaps = new List<Swap>();
        AddPossibleSwaps(swaps);
        return swaps;
    }

    /// <summary>Finds the possible swaps again into the board's own list, which is kept, not replaced.</summary>
    private void RefreshPossibleSwaps()
    {
        possibleSwaps.Clear();
        AddPossibleSwaps(possibleSwaps);
    }

    private void AddPossibleSwaps(List<Swap> swaps)
    {
        int width = level.width, height = level.height;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var a = tiles[x + y * width];
                if (a is null) continue;
                if (x < width - 1 && tiles[x + 1 + y * width] is { } right && TrialSwap(x, y, x + 1, y))
                    swaps.Add(new Swap(a, right));
                if (y < height - 1 && tiles[x + (y + 1) * width] is { } below && TrialSwap(x, y, x, y + 1))
                    swaps.Add(new Swap(a, below));
            }
    }

    /// <summary>Trades two grid entries, asks whether either cell then matches, and trades them back.</summary>
    private bool TrialSwap(int ax, int ay, int bx, int by)
    {
        int ia = ax + ay * level.width, ib = bx + by * level.width;
        (tiles[ia], tiles[ib]) = (tiles[ib], tiles[ia]);
        var matches = HasMatch(ax, ay) || HasMatch(bx, by);
        (tiles[ia], tiles[ib]) = (tiles[ib], tiles[ia]);
        return matches;
    }
}
