using System.Numerics;
using Kettleburn.Desktop.Sheets;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>A sprite's place on a texture: the texture, its corners in texture coordinates and its size in texels.</summary>
internal readonly record struct SpriteTexture(uint Id, Vector4 Uv, int Width, int Height, int Page = 0)
{
    /// <summary>A part of the sprite (left, top, right, bottom from 0 to 1 of the sprite) in the texture's coordinates.</summary>
    public Vector4 Map(Vector4 part) => new(
        Uv.X + (Uv.Z - Uv.X) * part.X, Uv.Y + (Uv.W - Uv.Y) * part.Y,
        Uv.X + (Uv.Z - Uv.X) * part.Z, Uv.Y + (Uv.W - Uv.Y) * part.W);

    public Vector4 Whole => Uv;
}

/// <summary>
/// Sprite textures by name. The sheet of every sprite is made (or read from the cache) on a worker thread
/// while the window opens; its pages go to the GPU on the window's thread, the common ones before the first
/// frame and a screen's own (the map's, the home screen's, the wheel's, the high-contrast candies) the first
/// time one of its sprites is asked for. Until then their pixels wait in the cache file, not in memory. A sprite without art is drawn
/// as a placeholder.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Full-screen pictures need no more than this; it keeps the background quick to make.</summary>
    public const int MaxTextureSide = 1440;

    /// <summary>
    /// Sprites only one screen shows, and the candies only the high-contrast setting shows, by the start of
    /// their names: pages of their own.
    /// </summary>
    public static readonly IReadOnlyList<string> ScreenPages = ["Home", "Map", "Wheel", "Game/HighContrast"];

    private readonly Dictionary<string, SpriteTexture> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SheetEntry> waiting = new(StringComparer.Ordinal);
    /// <summary>Ten seconds at 60 frames a second.</summary>
    private const int IdleFramesBeforeRelease = 600;

    private readonly Dictionary<int, Texture2D> uploaded = new();
    private string[] pageGroups = [];
    private PageUse? use;
    private Task<SpriteSheet>? making;
    private SpriteSheet? sheet;
    private bool[] pageTried = [];
    private Task<SpriteSheet>? abandoned;

    /// <param name="scale">Rasterising above the sprites' own size keeps them crisp on a large window.</param>
    /// <param name="cacheFolder">Where sheets are kept between starts; null makes them every time.</param>
    public TextureCache(IContentSource content, float scale, string? cacheFolder)
    {
        Scale = scale;
        making = Task.Run(() => SpriteSheetStore.Load(content, scale, MaxTextureSide, cacheFolder, ScreenPages));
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
        // A sheet read from the cache holds its file open; once made, nothing will read it.
        abandoned?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
    }

    /// <summary>The sprite's texture, or null for a sprite without art.</summary>
    public SpriteTexture? Get(string name)
    {
        if (making is not null)
        {
            Prepare();
            ReturnPixelMemory();
        }
        if (sprites.TryGetValue(name, out var known))
        {
            use?.Used(known.Page);
            return known;
        }
        if (!waiting.TryGetValue(name, out var entry)) return null;
        UploadPage(entry.Page);
        return sprites.TryGetValue(name, out known) ? known : null;
    }

    /// <summary>Called between frames (no batch holds a texture then): lets go of a screen's pages the game no longer draws.</summary>
    public void EndFrame()
    {
        if (use is null || sheet is null) return;
        foreach (var page in use.EndFrame(releasable ??= p => pageGroups[p] != "")) ReleasePage(page);
    }

    // Made once: a new delegate every frame was the only garbage an idle frame made.
    private Func<int, bool>? releasable;

    /// <summary>
    /// Waits for the sheet and puts its common pages on the GPU, so the first frame draws without a pause of
    /// its own. A sheet held in memory (no cache file to leave it in) goes up whole, so its pixels can go.
    /// </summary>
    public void Prepare()
    {
        if (making is null) return;
        var received = making.GetAwaiter().GetResult();
        making = null;
        sheet = received;
        pageTried = new bool[received.Pages.Count];
        pageGroups = new string[received.Pages.Count];
        use = new PageUse(received.Pages.Count, IdleFramesBeforeRelease);
        foreach (var e in received.Entries)
        {
            waiting[e.Name] = e;
            pageGroups[e.Page] = SpriteSheet.GroupOf(e.Name, ScreenPages);
        }
        var inFile = received.Pages.All(p => p.InFile);
        foreach (var e in received.Entries)
            if (!inFile || SpriteSheet.GroupOf(e.Name, ScreenPages) == "") UploadPage(e.Page);
        if (!inFile) LetGoOfSheet();
        StartupTrace.Mark("sprites on the GPU");
        pixelMemoryHeld = true;
    }

    private bool pixelMemoryHeld;

    /// <summary>A copy of a sprite's pixels from the sheet; null without art or once the sheet is let go.</summary>
    public SpritePixels? PixelsOf(string name)
    {
        var known = sheet ?? making?.GetAwaiter().GetResult();
        if (known?.Entries.FirstOrDefault(e => e.Name == name) is not { Width: > 0 } e) return null;
        return new SpritePixels(e.Width, e.Height, known.Pages[e.Page].CopyRect(e.X, e.Y, e.Width, e.Height));
    }

    public int Loaded => sprites.Count;

    /// <summary>Pages on the GPU.</summary>
    public int Pages => uploaded.Count;

    /// <summary>Pages the sheet has (those gone up included), once it is in.</summary>
    public int PagesInSheet => pageTried.Length;

    private void UploadPage(int index)
    {
        if (sheet is null || pageTried[index]) return;
        pageTried[index] = true;
        var page = sheet.Pages[index];
        Texture2D texture;
        try
        {
            // Mipmaps keep sprites drawn smaller than rasterised smooth instead of grainy; they come
            // with the sheet, since a software GL driver makes them far more slowly.
            texture = MipmappedTexture.Load(page);
        }
        catch (IOException e)
        {
            Kettleburn.Engine.Log.Warning($"A page of the sprite cache could not be read ({e.Message}); its sprites are drawn as placeholders.");
            return;
        }
        if (texture.Id == 0) return;
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        uploaded[index] = texture;
        use?.Uploaded(index);
        foreach (var e in sheet.Entries)
        {
            if (e.Page != index) continue;
            waiting.Remove(e.Name);
            sprites[e.Name] = new SpriteTexture(texture.Id,
                new Vector4(e.X / (float)page.Width, e.Y / (float)page.Height, (e.X + e.Width) / (float)page.Width, (e.Y + e.Height) / (float)page.Height),
                e.Width, e.Height, index);
        }
    }

    private void ReleasePage(int index)
    {
        if (sheet is null || !uploaded.Remove(index, out var texture)) return;
        Raylib.UnloadTexture(texture);
        MemoryLog.Stage($"let go of sprite page {index} ({pageGroups[index]})");
        use?.Released(index);
        pageTried[index] = false;
        foreach (var e in sheet.Entries)
            if (e.Page == index && sprites.Remove(e.Name)) waiting[e.Name] = e;
    }

    /// <summary>Without the sheet no page can go up again, so none is let go either.</summary>
    private void LetGoOfSheet()
    {
        sheet?.Dispose();
        sheet = null;
        waiting.Clear();
        use = null;
    }

    /// <summary>
    /// The pixels of what went up, and the font's, are garbage now, but the heap would keep their megabytes
    /// (next to the GPU's own copy) until it next filled up; one collection gives them back. The start calls it
    /// once its first frame is on screen, which the collection would otherwise hold up.
    /// </summary>
    public void ReturnPixelMemory()
    {
        if (!pixelMemoryHeld) return;
        pixelMemoryHeld = false;
        GC.Collect();
        MemoryLog.Stage($"pixels given back, pages={Pages}/{PagesInSheet}");
    }

    public void Dispose()
    {
        // A sheet still being made may be writing the cache; it is let finish so the file is whole.
        foreach (var task in new[] { making, abandoned })
        {
            if (task is null) continue;
            if (!task.IsCompleted) task.Wait();
            if (task.IsCompletedSuccessfully) task.Result.Dispose();
        }
        LetGoOfSheet();
        foreach (var t in uploaded.Values) Raylib.UnloadTexture(t);
        uploaded.Clear();
        sprites.Clear();
    }
}
