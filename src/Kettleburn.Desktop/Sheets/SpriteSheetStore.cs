using System.Text;
using Kettleburn.Engine;

namespace Kettleburn.Desktop.Sheets;

/// <summary>
/// Makes the sprite sheet, or reads it back from the cache folder: a start after the first only reads and
/// uploads. A sheet is filed under a key of the art's fingerprint and the size it was drawn at, so changed
/// art is drawn anew and never mixed up with old pixels.
/// </summary>
public static class SpriteSheetStore
{
    private const string Magic = "KBSHEET2";
    private const int KeptSheets = 3;

    /// <summary>$XDG_CACHE_HOME/kettleburn, else ~/.cache/kettleburn.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".cache");
        return Path.Combine(root, "kettleburn");
    }

    private const string ScaleFile = "art-scale.bin";

    /// <summary>
    /// The scale the last start drew its sprites at: the next start reads that sheet while its window opens,
    /// before the window can tell how big the screen is. Null when none was kept or it cannot be trusted.
    /// </summary>
    public static float? RememberedScale(string folder)
    {
        try
        {
            var path = Path.Combine(folder, ScaleFile);
            if (!File.Exists(path)) return null;
            using var reader = new BinaryReader(File.OpenRead(path));
            var scale = reader.ReadSingle();
            return float.IsFinite(scale) && scale is >= 0.25f and <= 8 ? scale : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    public static void RememberScale(string folder, float scale) =>
        CacheFile.TryWrite(Path.Combine(folder, ScaleFile), "sprite scale", writer => writer.Write(scale));

    /// <summary>
    /// The sheet of every sprite the content knows, from the cache when it holds this art's. A sheet just made
    /// is read back from the file it was written to, so its pixels too wait there until a page is uploaded.
    /// </summary>
    /// <param name="ownPages">Name starts whose sprites get pages of their own (see <see cref="SpriteSheet.Build"/>).</param>
    public static SpriteSheet Load(IContentSource content, float scale, int maxSide, string? folder, IReadOnlyList<string>? ownPages = null)
    {
        var path = folder is not null && content.ArtFingerprint is { } fingerprint
            ? Path.Combine(folder, $"sprites-{Key(fingerprint, scale, maxSide, ownPages)}.bin")
            : null;
        if (folder is not null) CacheFile.ClearStale(folder);
        if (path is not null && TryRead(path) is { } cached)
        {
            StartupTrace.Mark("sprites read");
            return cached;
        }
        var sheet = Make(content, scale, maxSide, ownPages);
        if (path is null) return sheet;
        TryWrite(path, sheet);
        return TryRead(path) ?? sheet;
    }

    public static SpriteSheet Make(IContentSource content, float scale, int maxSide, IReadOnlyList<string>? ownPages = null)
    {
        var names = content.SpriteNames.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        var pixels = new SpritePixels?[names.Length];
        Parallel.For(0, names.Length, i => pixels[i] = Render(content, names[i], scale, maxSide));
        var pictures = new List<(string, SpritePixels)>();
        for (var i = 0; i < names.Length; i++)
            if (pixels[i] is { Width: > 0, Height: > 0 } p && p.Rgba.Length >= p.Width * p.Height * 4) pictures.Add((names[i], p));
        return SpriteSheet.Build(pictures, ownPages);
    }

    private static SpritePixels? Render(IContentSource content, string name, float scale, int maxSide)
    {
        try
        {
            return content.RenderSprite(name, scale, maxSide);
        }
        catch (Exception e)
        {
            Log.Warning($"Sprite \"{name}\" could not be drawn: {e.Message}");
            return null;
        }
    }

    internal static string Key(string fingerprint, float scale, int maxSide, IReadOnlyList<string>? ownPages = null)
    {
        var text = $"{Magic}|{fingerprint}|{scale:R}|{maxSide}|{SpriteSheet.PageWidth}x{SpriteSheet.MaxPageHeight}|{SpriteSheet.MaxSharedArea}|{SpriteSheet.Gutter}|{SpriteSheet.SlotAlign}|{string.Join(',', ownPages ?? [])}";
        var digest = new ContentDigest();
        digest.Add(Encoding.UTF8.GetBytes(text));
        return digest.ToString();
    }

    /// <summary>
    /// The sheet in the file, or null when there is none or it cannot be trusted (cut short, another format).
    /// Its pixels stay in the file, kept open (and so readable whatever becomes of its name) until the sheet is disposed.
    /// </summary>
    internal static SpriteSheet? TryRead(string path)
    {
        FileStream? file = null;
        try
        {
            if (!File.Exists(path)) return null;
            file = File.OpenRead(path);
            var sheet = ReadFrom(new BinaryReader(file, Encoding.UTF8, leaveOpen: true), file);
            if (sheet is null) file.Dispose();
            return sheet;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException or OverflowException)
        {
            file?.Dispose();
            Log.Warning($"The sprite cache {path} could not be read ({e.Message}); drawing the sprites again.");
            return null;
        }
    }

    private static SpriteSheet? ReadFrom(BinaryReader reader, FileStream file)
    {
        if (reader.ReadString() != Magic) return null;
        var entries = new SheetEntry[reader.ReadInt32()];
        for (var i = 0; i < entries.Length; i++)
            entries[i] = new SheetEntry(reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
        var pages = new SheetImage[reader.ReadInt32()];
        for (var i = 0; i < pages.Length; i++)
        {
            if (SheetImage.ReadLeavingPixels(reader) is not { } page) return null;
            pages[i] = page;
        }
        foreach (var e in entries)
            if (e.Page < 0 || e.Page >= pages.Length || e.X < 0 || e.Y < 0 || e.X + e.Width > pages[e.Page].Width || e.Y + e.Height > pages[e.Page].Height)
                return null;
        return new SpriteSheet(pages, entries, file);
    }

    /// <summary>The sheet in the cache file, after which the oldest sheets go.</summary>
    internal static void TryWrite(string path, SpriteSheet sheet) => CacheFile.TryWrite(path, "sprite cache", writer =>
    {
        writer.Write(Magic);
        writer.Write(sheet.Entries.Count);
        foreach (var e in sheet.Entries)
        {
            writer.Write(e.Name);
            writer.Write(e.Page);
            writer.Write(e.X);
            writer.Write(e.Y);
            writer.Write(e.Width);
            writer.Write(e.Height);
        }
        writer.Write(sheet.Pages.Count);
        foreach (var page in sheet.Pages) page.Write(writer);
    }, then: () => ForgetOldSheets(Path.GetDirectoryName(path)!));

    // Sheets of older art are never read again; the newest few stay for builds used side by side.
    private static void ForgetOldSheets(string folder)
    {
        foreach (var old in new DirectoryInfo(folder).GetFiles("sprites-*.bin").OrderByDescending(f => f.LastWriteTimeUtc).Skip(KeptSheets))
            old.Delete();
    }
}
