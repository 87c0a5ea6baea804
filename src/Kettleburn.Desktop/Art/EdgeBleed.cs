/*
 * Spreads colour outwards from visible pixels, working in place on a buffer of four bytes per
 * pixel with alpha last. Each pass averages the known neighbours of every unknown pixel, then
 * writes the results and marks those pixels known, so the next pass reaches one pixel further. It
 * ends after the fixed number of passes, or sooner when a pass fills nothing.
 */
namespace Kettleburn.Desktop.Art;

/// <summary>
/// Copies the colour of visible pixels into neighbouring fully transparent ones (alpha stays 0),
/// so a straight-alpha texture sampled bilinearly does not pick up black at its edges.
/// </summary>
internal static class EdgeBleed
{
    private const int Passes = 4;

    public static void Apply(byte[] rgba, int width, int height)
    {
        var known = new bool[width * height];
        for (int i = 0; i < known.Length; i++)
            known[i] = rgba[i * 4 + 3] > 0;

        // Results wait here until the scan ends; written at once, they would feed later pixels of
        // the same pass and smear colour right and down.
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < Passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (known[i])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    void Take(int j)
                    {
                        if (!known[j])
                            return;
                        r += rgba[j * 4];
                        g += rgba[j * 4 + 1];
                        b += rgba[j * 4 + 2];
                        n++;
                    }
                    // Without the edge checks, i - 1 at x = 0 would read the last pixel of the row
                    // above.
                    if (x > 0) Take(i - 1);
                    if (x < width - 1) Take(i + 1);
                    if (y > 0) Take(i - width);
                    if (y < height - 1) Take(i + width);
                    if (n > 0)
                        next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            }
            if (next.Count == 0)
                break;
            foreach (var (i, r, g, b) in next)
            {
                rgba[i * 4] = r;
                rgba[i * 4 + 1] = g;
                rgba[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }
}
