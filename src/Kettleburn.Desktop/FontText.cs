using System.Numerics;
using Kettleburn.Engine.UI;
using Kettleburn.Desktop.Sheets;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>The game's one font, loaded large once and drawn at any size; also measures text for layout.</summary>
internal sealed class FontText : ITextMeasurer, IDisposable
{
    public const string FontFile = "assets/fonts/DejaVuSans-Bold.ttf";

    /// <summary>Glyphs are baked at this pixel size and scaled down, which keeps big titles sharp.</summary>
    private const int BakeSize = 72;

    private const float SpacingFactor = 0.02f;

    private readonly Font font;
    private readonly bool owned;

    /// <summary>
    /// Bakes the glyphs, or reads them from the cache folder, on a worker thread, the atlas in the grey and
    /// alpha it is uploaded as; the window need not be open.
    /// </summary>
    public static Task<BakedFont?> Bake(string? cacheFolder) => Task.Run(() =>
    {
        var path = Path.Combine(AppContext.BaseDirectory, FontFile);
        if (!File.Exists(path)) return null;
        try
        {
            return (BakedFont?)FontStore.Load(path, BakeSize, Codepoints(), cacheFolder);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Kettleburn.Engine.Log.Warning($"Font {path} could not be baked: {e.Message}");
            return null;
        }
    });

    /// <summary>Puts the baked glyphs on the GPU; without them the built-in font is used.</summary>
    public FontText(Task<BakedFont?> baking)
    {
        if (baking.GetAwaiter().GetResult() is { } baked)
        {
            font = Upload(baked);
            owned = font.Texture.Id != 0;
        }
        if (!owned)
        {
            Kettleburn.Engine.Log.Warning($"Font {FontFile} could not be loaded; using the built-in font.");
            font = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    private static unsafe Font Upload(BakedFont baked)
    {
        Texture2D texture;
        fixed (byte* data = baked.Atlas.Pixels)
            texture = MipmappedTexture.Load(data, baked.Atlas.Width, baked.Atlas.Height, baked.Atlas.Levels, PixelFormat.UncompressedGrayAlpha);
        var n = baked.Glyphs.Length;
        // Raylib's own allocator, so unloading the font frees these as it does a font it loaded itself.
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        for (var i = 0; i < n; i++)
        {
            var g = baked.Glyphs[i];
            recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
        }
        return new Font { BaseSize = baked.BaseSize, GlyphCount = n, GlyphPadding = baked.Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    public uint TextureId => font.Texture.Id;

    public Vector2 Measure(string text, float fontSize) =>
        text.Length == 0 ? new Vector2(0, fontSize) : Raylib.MeasureTextEx(font, text, fontSize, fontSize * SpacingFactor);

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (screen pixels).</summary>
    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(font, text, position, size, size * SpacingFactor, color);

    /// <summary>Draws one line rotated about <paramref name="origin"/> (relative to the line's top-left).</summary>
    public void Draw(string text, Vector2 position, Vector2 origin, float rotation, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextPro(font, text, position, origin, rotation, size, size * SpacingFactor, color);

    /// <summary>ASCII, Latin-1 and the few symbols the game's texts use (the euro of the store, the spaces some locales group digits with).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x00D7, 0x221E, 0x20AC, 0x202F, 0x2009]);
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
