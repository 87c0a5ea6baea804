namespace Kettleburn.Desktop.Sheets;

/// <summary>
/// RGBA pixels with their whole mipmap chain, level after level, each half the one before (rounded down,
/// at least 1), down to 1 x 1: the layout a texture upload takes.
/// </summary>
public sealed class SheetImage
{
    public SheetImage(int width, int height, byte[] pixels, int levels)
    {
        (Width, Height, Pixels, Levels) = (width, height, pixels, levels);
        if (pixels.Length != ChainBytes(width, height, levels)) throw new ArgumentException("The pixels do not match the size.", nameof(pixels));
    }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    public byte[] Pixels { get; }

    /// <summary>Levels from full size down to 1 x 1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    public static int ChainBytes(int width, int height, int levels)
    {
        var bytes = 0;
        for (var i = 0; i < levels; i++)
        {
            bytes += width * height * 4;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return bytes;
    }

    /// <summary>Writes the size, the levels and the pixels, as <see cref="Read"/> takes them back.</summary>
    public void Write(BinaryWriter writer)
    {
        writer.Write(Width);
        writer.Write(Height);
        writer.Write(Levels);
        writer.Write(Pixels);
    }

    /// <summary>An image written by <see cref="Write"/>; null when its size or levels cannot be trusted.</summary>
    public static SheetImage? Read(BinaryReader reader)
    {
        int w = reader.ReadInt32(), h = reader.ReadInt32(), levels = reader.ReadInt32();
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384 || levels != LevelCount(w, h)) return null;
        var pixels = GC.AllocateUninitializedArray<byte>(ChainBytes(w, h, levels));
        reader.BaseStream.ReadExactly(pixels);
        return new SheetImage(w, h, pixels, levels);
    }

    /// <summary>Full-size pixels and, below them, every smaller level, each texel the mean of the 2 x 2 above it.</summary>
    public static SheetImage WithMipmaps(int width, int height, byte[] level0)
    {
        var levels = LevelCount(width, height);
        var chain = new byte[ChainBytes(width, height, levels)];
        Buffer.BlockCopy(level0, 0, chain, 0, width * height * 4);
        int from = 0, w = width, h = height;
        for (var level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2), to = from + w * h * 4;
            Halve(chain, from, w, h, to, nw, nh);
            (from, w, h) = (to, nw, nh);
        }
        return new SheetImage(width, height, chain, levels);
    }

    private static void Halve(byte[] px, int from, int w, int h, int to, int nw, int nh)
    {
        Parallel.For(0, nh, y =>
        {
            int y0 = Math.Min(h - 1, 2 * y), y1 = Math.Min(h - 1, 2 * y + 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, 2 * x), x1 = Math.Min(w - 1, 2 * x + 1);
                int a = from + (y0 * w + x0) * 4, b = from + (y0 * w + x1) * 4, c = from + (y1 * w + x0) * 4, d = from + (y1 * w + x1) * 4;
                var o = to + (y * nw + x) * 4;
                for (var k = 0; k < 4; k++) px[o + k] = (byte)((px[a + k] + px[b + k] + px[c + k] + px[d + k] + 2) >> 2);
            }
        });
    }
}
