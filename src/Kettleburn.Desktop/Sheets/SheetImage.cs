namespace Kettleburn.Desktop.Sheets;

/// <summary>
/// Pixels (RGBA, or grey and alpha for the font) with their whole mipmap chain, level after level, each half
/// the one before (rounded down, at least 1), down to 1 x 1: the layout a texture upload takes. An image read from a cache file may leave
/// its pixels in the file until they are asked for, so they can go to the GPU a band at a time.
/// </summary>
public sealed class SheetImage
{
    private byte[]? pixels;
    private readonly Stream? file;
    private readonly long offset;

    public SheetImage(int width, int height, byte[] pixels, int levels, int bytesPerTexel = 4)
    {
        (Width, Height, this.pixels, Levels, BytesPerTexel) = (width, height, pixels, levels, bytesPerTexel);
        if (pixels.Length != ChainBytes(width, height, levels, bytesPerTexel)) throw new ArgumentException("The pixels do not match the size.", nameof(pixels));
    }

    private SheetImage(int width, int height, int levels, Stream file, long offset) =>
        (Width, Height, Levels, this.file, this.offset, BytesPerTexel) = (width, height, levels, file, offset, 4);

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }

    /// <summary>4 for RGBA, 2 for grey and alpha.</summary>
    public int BytesPerTexel { get; }

    /// <summary>Whether the pixels are still in the cache file rather than in memory.</summary>
    public bool InFile => pixels is null;

    /// <summary>The whole chain; an image left in its file reads it all now.</summary>
    public byte[] Pixels => pixels ??= ReadAll();

    /// <summary>Rows of one level, whole, at most a band's worth of bytes at a time.</summary>
    public delegate void BandReader(int level, int width, int firstRow, int rows, ReadOnlySpan<byte> texels);

    /// <summary>The chain level after level, in bands of whole rows no bigger than <paramref name="bandBytes"/> (but at least a row).</summary>
    public void ReadBands(int bandBytes, BandReader band)
    {
        var bpt = BytesPerTexel;
        var buffer = pixels is null ? new byte[Math.Max(bandBytes, Width * bpt)] : null;
        if (file is not null && pixels is null) file.Position = offset;
        int w = Width, h = Height, at = 0;
        for (var level = 0; level < Levels; level++)
        {
            var rowsABand = Math.Max(1, bandBytes / (w * bpt));
            for (var row = 0; row < h; row += rowsABand)
            {
                var rows = Math.Min(rowsABand, h - row);
                var bytes = rows * w * bpt;
                if (pixels is not null) band(level, w, row, rows, pixels.AsSpan(at, bytes));
                else
                {
                    file!.ReadExactly(buffer.AsSpan(0, bytes));
                    band(level, w, row, rows, buffer.AsSpan(0, bytes));
                }
                at += bytes;
            }
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
    }

    /// <summary>A rectangle of the full-size level, row after row.</summary>
    public byte[] CopyRect(int x, int y, int width, int height)
    {
        var bpt = BytesPerTexel;
        var rgba = new byte[width * height * bpt];
        for (var row = 0; row < height; row++)
        {
            var from = ((long)(y + row) * Width + x) * bpt;
            var to = rgba.AsSpan(row * width * bpt, width * bpt);
            if (pixels is not null) pixels.AsSpan((int)from, to.Length).CopyTo(to);
            else
            {
                file!.Position = offset + from;
                file.ReadExactly(to);
            }
        }
        return rgba;
    }

    private byte[] ReadAll()
    {
        var all = GC.AllocateUninitializedArray<byte>(ChainBytes(Width, Height, Levels, BytesPerTexel));
        file!.Position = offset;
        file.ReadExactly(all);
        return all;
    }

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

    public static int ChainBytes(int width, int height, int levels, int bytesPerTexel = 4)
    {
        var bytes = 0;
        for (var i = 0; i < levels; i++)
        {
            bytes += width * height * bytesPerTexel;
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
    public static SheetImage? Read(BinaryReader reader, int bytesPerTexel = 4)
    {
        if (ReadSize(reader) is not var (w, h, levels)) return null;
        var pixels = GC.AllocateUninitializedArray<byte>(ChainBytes(w, h, levels, bytesPerTexel));
        reader.BaseStream.ReadExactly(pixels);
        return new SheetImage(w, h, pixels, levels, bytesPerTexel);
    }

    /// <summary>
    /// The same, its pixels left in the file (which must stay open while they are wanted) and stepped over;
    /// null when the size cannot be trusted or the file ends before the pixels do.
    /// </summary>
    public static SheetImage? ReadLeavingPixels(BinaryReader reader)
    {
        if (ReadSize(reader) is not var (w, h, levels)) return null;
        var stream = reader.BaseStream;
        var start = stream.Position;
        var end = start + ChainBytes(w, h, levels);
        if (end > stream.Length) return null;
        stream.Position = end;
        return new SheetImage(w, h, levels, stream, start);
    }

    private static (int, int, int)? ReadSize(BinaryReader reader)
    {
        int w = reader.ReadInt32(), h = reader.ReadInt32(), levels = reader.ReadInt32();
        return w <= 0 || h <= 0 || w > 16384 || h > 16384 || levels != LevelCount(w, h) ? null : (w, h, levels);
    }

    /// <summary>Full-size pixels and, below them, every smaller level, each texel the mean of the 2 x 2 above it.</summary>
    public static SheetImage WithMipmaps(int width, int height, byte[] level0, int bytesPerTexel = 4)
    {
        var levels = LevelCount(width, height);
        var chain = new byte[ChainBytes(width, height, levels, bytesPerTexel)];
        Buffer.BlockCopy(level0, 0, chain, 0, width * height * bytesPerTexel);
        int from = 0, w = width, h = height;
        for (var level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2), to = from + w * h * bytesPerTexel;
            Halve(chain, bytesPerTexel, from, w, h, to, nw, nh);
            (from, w, h) = (to, nw, nh);
        }
        return new SheetImage(width, height, chain, levels, bytesPerTexel);
    }

    private static void Halve(byte[] px, int n, int from, int w, int h, int to, int nw, int nh)
    {
        Parallel.For(0, nh, y =>
        {
            int y0 = Math.Min(h - 1, 2 * y), y1 = Math.Min(h - 1, 2 * y + 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, 2 * x), x1 = Math.Min(w - 1, 2 * x + 1);
                int a = from + (y0 * w + x0) * n, b = from + (y0 * w + x1) * n, c = from + (y1 * w + x0) * n, d = from + (y1 * w + x1) * n;
                var o = to + (y * nw + x) * n;
                for (var k = 0; k < n; k++) px[o + k] = (byte)((px[a + k] + px[b + k] + px[c + k] + px[d + k] + 2) >> 2);
            }
        });
    }
}
