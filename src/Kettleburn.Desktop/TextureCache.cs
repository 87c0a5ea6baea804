using System.Numerics;
using Kettleburn.Desktop.Sheets;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>A sprite's place on a texture: the texture, its corners in texture coordinates and its size in texels.</summary>
internal readonly record struct SpriteTexture(uint Id, Vector4 Uv, int Width, int Height)
{
    /// <summary>A part of the sprite (left, top, right, bottom from 0 to 1 of the sprite) in the texture's coordinates.</summary>
    public Vector4 Map(Vector4 part) => new(
        Uv.X + (Uv.Z - Uv.X) * part.X, Uv.Y + (Uv.W - Uv.Y) * part.Y,
        Uv.X + (Uv.Z - Uv.X) * part.Z, Uv.Y + (Uv.W - Uv.Y) * part.W);

    public Vector4 Whole => Uv;
}

/// <summary>
/// Sprite textures by name. The sheet of every sprite is made (or read from the cache) on a worker thread
/// while the window opens, and uploaded on the window's thread the first time a sprite is asked for; its
/// pixels are given back once they are on the GPU. A sprite without art is drawn as a placeholder.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Full-screen pictures need no more than this; it keeps the background quick to make.</summary>
    public const int MaxTextureSide = 1440;

    private readonly Dictionary<string, SpriteTexture> sprites = new(StringComparer.Ordinal);
    private readonly List<Texture2D> pages = new();
    private Task<SpriteSheet>? making;
    private Task<SpriteSheet>? abandoned;

    /// <param name="scale">Rasterising above the sprites' own size keeps them crisp on a large window.</param>
    /// <param name="cacheFolder">Where sheets are kept between starts; null makes them every time.</param>
    public TextureCache(IContentSource content, float scale, string? cacheFolder)
    {
        Scale = scale;
        making = Task.Run(() => SpriteSheetStore.Load(content, scale, MaxTextureSide, cacheFolder));
    }

    public float Scale { get; }

    /// <summary>
    /// The sprites at the scale the screen wants: those begun <paramref name="early"/> (at the scale the start
    /// before remembered) when it is the same, else begun now, the scale remembered for the next start.
    /// </summary>
    public static TextureCache AtScale(IContentSource content, float scale, TextureCache? early, string cacheFolder)
    {
        if (early is not null && early.Scale == scale) return early;
        early?.Abandon();
        SpriteSheetStore.RememberScale(cacheFolder, scale);
        return new TextureCache(content, scale, cacheFolder);
    }

    /// <summary>Leaves a sheet made at a scale no longer wanted to finish on its own; nothing of it is uploaded.</summary>
    public void Abandon()
    {
        abandoned = making;
        making = null;
    }

    /// <summary>The sprite's texture, or null for a sprite without art.</summary>
    public SpriteTexture? Get(string name)
    {
        if (making is not null) UploadAndLetGo();
        return sprites.TryGetValue(name, out var known) ? known : null;
    }

    /// <summary>Waits for the sheet and puts it on the GPU, so the first frame draws without a pause of its own.</summary>
    public void Prepare()
    {
        if (making is not null) UploadAndLetGo();
    }

    private void UploadAndLetGo()
    {
        Upload();
        StartupTrace.Mark("sprites on the GPU");
        ReturnPixelMemory();
    }

    /// <summary>A copy of a sprite's pixels, while the sheet is still on this side of the GPU; null after or without art.</summary>
    public SpritePixels? PixelsOf(string name)
    {
        if (making is null) return null;
        var sheet = making.GetAwaiter().GetResult();
        if (sheet.Entries.FirstOrDefault(e => e.Name == name) is not { Width: > 0 } e) return null;
        return new SpritePixels(e.Width, e.Height, sheet.Pages[e.Page].CopyRect(e.X, e.Y, e.Width, e.Height));
    }

    public int Loaded => sprites.Count;

    public int Pages => pages.Count;

    private void Upload()
    {
        using var sheet = making!.GetAwaiter().GetResult();
        making = null;
        var ids = new uint[sheet.Pages.Count];
        for (var i = 0; i < sheet.Pages.Count; i++)
        {
            var page = sheet.Pages[i];
            // Mipmaps keep sprites drawn smaller than rasterised smooth instead of grainy; they come
            // with the sheet, since a software GL driver makes them far more slowly.
            Texture2D texture;
            try
            {
                texture = MipmappedTexture.Load(page);
            }
            catch (IOException e)
            {
                Kettleburn.Engine.Log.Warning($"A page of the sprite cache could not be read ({e.Message}); its sprites are drawn as placeholders.");
                continue;
            }
            if (texture.Id == 0) continue;
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            pages.Add(texture);
            ids[i] = texture.Id;
        }
        foreach (var e in sheet.Entries)
        {
            if (ids[e.Page] == 0) continue;
            var page = sheet.Pages[e.Page];
            sprites[e.Name] = new SpriteTexture(ids[e.Page],
                new Vector4(e.X / (float)page.Width, e.Y / (float)page.Height, (e.X + e.Width) / (float)page.Width, (e.Y + e.Height) / (float)page.Height),
                e.Width, e.Height);
        }
    }

    /// <summary>
    /// The sheet's and the font's pixels are garbage once on the GPU, but the heap would keep their tens of
    /// megabytes (next to the GPU's own copy) until it next filled up; one collection now gives them back.
    /// </summary>
    private static void ReturnPixelMemory() => GC.Collect();

    public void Dispose()
    {
        // A sheet still being made may be writing the cache; it is let finish so the file is whole.
        foreach (var task in new[] { making, abandoned })
        {
            if (task is null) continue;
            if (!task.IsCompleted) task.Wait();
            if (task.IsCompletedSuccessfully) task.Result.Dispose();
        }
        foreach (var t in pages) Raylib.UnloadTexture(t);
        pages.Clear();
        sprites.Clear();
    }
}
