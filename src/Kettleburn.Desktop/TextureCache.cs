using System.Collections.Concurrent;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>
/// Sprite textures by name. Every known sprite is rasterised on worker threads from the start, so the
/// first frame does not wait for all of them; textures are uploaded on the window's thread when first
/// drawn, or a few per frame ahead of need. A sprite nobody can render is remembered as missing.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int UploadsPerFrame = 4;

    /// <summary>Full-screen pictures need no more than this; it keeps the background quick to make.</summary>
    public const int MaxTextureSide = 1440;

    private readonly IContentSource content;
    private readonly float scale;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<SpritePixels?>> pixels = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> ready = new();

    /// <param name="scale">Rasterising above the sprites' own size keeps them crisp on a large window.</param>
    public TextureCache(IContentSource content, float scale)
    {
        this.content = content;
        this.scale = scale;
    }

    /// <summary>Starts rasterising every known sprite on worker threads.</summary>
    public void WarmUp()
    {
        var names = content.SpriteNames.Where(n => !textures.ContainsKey(n)).ToArray();
        if (names.Length > 0)
            Task.Run(() => Parallel.ForEach(names, name =>
            {
                if (PixelsOf(name) is not null) ready.Enqueue(name);
            }));
    }

    /// <summary>The sprite's texture, or null for a sprite without art (drawn as a placeholder).</summary>
    public Texture2D? Get(string name)
    {
        if (textures.TryGetValue(name, out var known)) return known;
        var texture = Upload(PixelsOf(name));
        textures[name] = texture;
        return texture;
    }

    /// <summary>Rasterises these sprites side by side and uploads them, so the first frame does not make them one by one.</summary>
    public void Prepare(IEnumerable<string> names)
    {
        var wanted = names.Distinct().Where(n => !textures.ContainsKey(n)).ToArray();
        Parallel.ForEach(wanted, n => PixelsOf(n));
        foreach (var n in wanted) Get(n);
    }

    /// <summary>Uploads a few sprites that are rasterised but not yet asked for.</summary>
    public void UploadAhead()
    {
        for (var i = 0; i < UploadsPerFrame && ready.TryDequeue(out var name);)
        {
            if (textures.ContainsKey(name)) continue;
            textures[name] = Upload(PixelsOf(name));
            i++;
        }
    }

    public int Loaded => textures.Count(t => t.Value is not null);

    private SpritePixels? PixelsOf(string name) =>
        pixels.GetOrAdd(name, n => new Lazy<SpritePixels?>(() => Render(n))).Value;

    private SpritePixels? Render(string name)
    {
        try
        {
            return content.RenderSprite(name, scale, MaxTextureSide);
        }
        catch (Exception e)
        {
            Kettleburn.Engine.Log.Warning($"Sprite \"{name}\" could not be drawn: {e.Message}");
            return null;
        }
    }

    private static unsafe Texture2D? Upload(SpritePixels? p)
    {
        if (p is null || p.Width <= 0 || p.Height <= 0 || p.Rgba.Length < p.Width * p.Height * 4) return null;
        Texture2D texture;
        fixed (byte* data = p.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = p.Width,
                Height = p.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Sprites are often drawn smaller than rasterised; mipmaps keep them smooth instead of grainy.
            // They are made on the CPU: a software GL driver makes them far more slowly.
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageMipmaps(&copy);
            texture = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
        }
        if (texture.Id == 0) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
