using System.Text;
using Kettleburn.Engine;
using Raylib_cs;

namespace Kettleburn.Desktop.Sheets;

/// <summary>One glyph of a baked font: its metrics and where it is on the atlas.</summary>
public readonly record struct BakedGlyph(int Value, int OffsetX, int OffsetY, int AdvanceX, float X, float Y, float Width, float Height);

/// <summary>A font rasterised at one size: the glyphs on one atlas (grey and alpha, the grey white, coverage in alpha, with mipmaps).</summary>
public sealed record BakedFont(int BaseSize, int Padding, BakedGlyph[] Glyphs, SheetImage Atlas);

/// <summary>
/// Bakes the font's glyphs, or reads them back from the cache folder, keyed by the font file's bytes, the
/// size and the characters: a start after the first skips the rasterising.
/// </summary>
public static class FontStore
{
    private const string Magic = "KBFONT2";

    /// <summary>Glyphs sit this far apart on the atlas, as the font loader lays them out.</summary>
    private const int Padding = 4;

    public static BakedFont Load(string fontFile, int size, int[] codepoints, string? folder)
    {
        var bytes = File.ReadAllBytes(fontFile);
        string? path = null;
        if (folder is not null)
        {
            var digest = new ContentDigest();
            digest.Add(bytes);
            digest.Add(Encoding.UTF8.GetBytes($"{Magic}|{size}|{string.Join(',', codepoints)}"));
            path = Path.Combine(folder, $"font-{digest}.bin");
            if (TryRead(path) is { } cached)
            {
                StartupTrace.Mark("font read");
                return cached;
            }
        }
        var baked = Bake(bytes, size, codepoints);
        if (path is not null) TryWrite(path, baked);
        return baked;
    }

    private static unsafe BakedFont Bake(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) throw new InvalidDataException("The font file could not be read.");
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            try
            {
                var baked = new BakedGlyph[codepoints.Length];
                for (var i = 0; i < baked.Length; i++)
                    baked[i] = new BakedGlyph(glyphs[i].Value, glyphs[i].OffsetX, glyphs[i].OffsetY, glyphs[i].AdvanceX, recs[i].X, recs[i].Y, recs[i].Width, recs[i].Height);
                // The atlas comes as grey and alpha, kept so (half the bytes of RGBA), the grey always white.
                var source = (byte*)atlas.Data;
                var grayAlpha = new byte[atlas.Width * atlas.Height * 2];
                for (var p = 0; p < atlas.Width * atlas.Height; p++)
                    (grayAlpha[p * 2], grayAlpha[p * 2 + 1]) = (255, source[p * 2 + 1]);
                return new BakedFont(size, Padding, baked, SheetImage.WithMipmaps(atlas.Width, atlas.Height, grayAlpha, bytesPerTexel: 2));
            }
            finally
            {
                Raylib.UnloadImage(atlas);
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                Raylib.MemFree(recs);
            }
        }
    }

    internal static BakedFont? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var reader = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            if (reader.ReadString() != Magic) return null;
            int size = reader.ReadInt32(), padding = reader.ReadInt32(), count = reader.ReadInt32();
            if (count is < 0 or > 65536) return null;
            var glyphs = new BakedGlyph[count];
            for (var i = 0; i < count; i++)
                glyphs[i] = new BakedGlyph(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(),
                    reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            return SheetImage.Read(reader, bytesPerTexel: 2) is { } atlas ? new BakedFont(size, padding, glyphs, atlas) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
        {
            Log.Warning($"The font cache {path} could not be read ({e.Message}); baking the font again.");
            return null;
        }
    }

    internal static void TryWrite(string path, BakedFont font) => CacheFile.TryWrite(path, "font cache", writer =>
    {
        writer.Write(Magic);
        writer.Write(font.BaseSize);
        writer.Write(font.Padding);
        writer.Write(font.Glyphs.Length);
        foreach (var g in font.Glyphs)
        {
            writer.Write(g.Value); writer.Write(g.OffsetX); writer.Write(g.OffsetY); writer.Write(g.AdvanceX);
            writer.Write(g.X); writer.Write(g.Y); writer.Write(g.Width); writer.Write(g.Height);
        }
        font.Atlas.Write(writer);
    });
}
