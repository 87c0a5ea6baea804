using Raylib_cs;

using static Kettleburn.Desktop.GlCalls;

namespace Kettleburn.Desktop;

/// <summary>
/// Puts a picture with its whole mipmap chain on the GPU in one allocation. Handed the levels one by one
/// (as the library does), a GL driver first sizes the texture for level 0 alone, then makes it again for
/// the chain and keeps both until the first draw: a software driver held three quarters of the sheet
/// twice at the busiest moment of a start. Naming the levels before the first goes up makes room once.
/// </summary>
internal static unsafe class MipmappedTexture
{
    /// <summary>Bytes of one texel of the formats this uploads.</summary>
    public static int BytesPerTexel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedR8G8B8A8 => 4,
        PixelFormat.UncompressedGrayAlpha => 2,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Only RGBA and grey-and-alpha pictures are uploaded here."),
    };

    /// <summary>Where each level starts in a chain laid out level after level, and its size in texels.</summary>
    public static IEnumerable<(int Level, int Offset, int Width, int Height)> Levels(int width, int height, int levels, int bytesPerTexel)
    {
        var offset = 0;
        for (var level = 0; level < levels; level++)
        {
            yield return (level, offset, width, height);
            offset += width * height * bytesPerTexel;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
    }

    /// <summary>The texture, filtered trilinearly, or one of id 0 when the GPU would not take it.</summary>
    public static Texture2D Load(byte* data, int width, int height, int levels, PixelFormat format)
    {
        var texture = levels > 1 && GlCalls.Loaded is { } gl
            ? LoadChain(gl, data, width, height, levels, format)
            : Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = format });
        if (texture.Id == 0) return texture;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>
    /// An RGBA sheet page, sent a band of rows at a time: a page left in its cache file goes from the file to
    /// the GPU through one small buffer instead of being read whole first.
    /// </summary>
    public static Texture2D Load(Sheets.SheetImage page)
    {
        if (page.Levels <= 1 || GlCalls.Loaded is not { } gl)
        {
            fixed (byte* data = page.Pixels) return Load(data, page.Width, page.Height, page.Levels, PixelFormat.UncompressedR8G8B8A8);
        }
        var id = Begin(gl, page.Levels);
        foreach (var (level, _, w, h) in Levels(page.Width, page.Height, page.Levels, 4))
            gl.TexImage2D(Texture2DTarget, level, (int)Rgba8, w, h, 0, Rgba, UnsignedByte, null);
        try
        {
            page.ReadBands(BandBytes, (level, width, firstRow, rows, texels) =>
            {
                fixed (byte* p = texels) gl.TexSubImage2D(Texture2DTarget, level, 0, firstRow, width, rows, Rgba, UnsignedByte, p);
            });
        }
        catch
        {
            gl.BindTexture(Texture2DTarget, 0);
            gl.DeleteTextures(1, &id);
            throw;
        }
        var texture = End(gl, id, page.Width, page.Height, page.Levels, PixelFormat.UncompressedR8G8B8A8);
        if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private const int BandBytes = 256 * 1024;

    private static Texture2D LoadChain(GlCalls gl, byte* data, int width, int height, int levels, PixelFormat format)
    {
        var gray = format == PixelFormat.UncompressedGrayAlpha;
        var id = Begin(gl, levels);
        foreach (var (level, offset, w, h) in Levels(width, height, levels, BytesPerTexel(format)))
            gl.TexImage2D(Texture2DTarget, level, (int)(gray ? Rg8 : Rgba8), w, h, 0, gray ? Rg : Rgba, UnsignedByte, data + offset);
        if (gray)
        {
            // Grey in every colour channel, as the library shows a grey-and-alpha picture.
            var swizzle = stackalloc int[] { (int)Red, (int)Red, (int)Red, (int)Green };
            gl.TexParameteriv(Texture2DTarget, TextureSwizzleRgba, swizzle);
        }
        return End(gl, id, width, height, levels, format);
    }

    /// <summary>A bound texture told of its levels and filters before any level is given.</summary>
    private static uint Begin(GlCalls gl, int levels)
    {
        gl.ClearErrors();
        uint id;
        gl.GenTextures(1, &id);
        gl.BindTexture(Texture2DTarget, id);
        gl.PixelStorei(UnpackAlignment, 1);
        gl.TexParameteri(Texture2DTarget, TextureBaseLevel, 0);
        gl.TexParameteri(Texture2DTarget, TextureMaxLevel, levels - 1);
        gl.TexParameteri(Texture2DTarget, TextureMinFilter, (int)LinearMipmapLinear);
        gl.TexParameteri(Texture2DTarget, TextureMagFilter, (int)Linear);
        return id;
    }

    private static Texture2D End(GlCalls gl, uint id, int width, int height, int levels, PixelFormat format)
    {
        gl.BindTexture(Texture2DTarget, 0);
        if (gl.GetError() != 0)
        {
            gl.DeleteTextures(1, &id);
            return default;
        }
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
    }
}
