using Kettleburn.Desktop.Art;
using Kettleburn.Game.Content;

namespace Kettleburn.Desktop;

/// <summary>The game's own pictures and sounds, made from their recipes.</summary>
public sealed class GameContent : IContentSource
{
    public IReadOnlyCollection<string> SpriteNames => ArtBook.Names;

    /// <summary>
    /// The recipes and the rasteriser are code: a digest of the two assemblies that hold them changes with any
    /// picture. (Digesting the recipes themselves would mean building every one of them at each start.)
    /// </summary>
    public string? ArtFingerprint => fingerprint.Value;

    private static readonly Lazy<string?> fingerprint = new(() =>
    {
        var digest = new Sheets.ContentDigest();
        foreach (var assembly in new[] { typeof(ArtBook).Assembly, typeof(ArtRasterizer).Assembly })
        {
            if (string.IsNullOrEmpty(assembly.Location) || !File.Exists(assembly.Location)) return null;
            digest.Add(File.ReadAllBytes(assembly.Location));
        }
        return digest.ToString();
    });

    /// <summary>Every sound, the music first: it is the longest to make. Listed when first asked for, after the first frame.</summary>
    public IReadOnlyCollection<string> SoundNames => soundNames.Value;

    private static readonly Lazy<string[]> soundNames = new(() => SoundBook.Names.OrderBy(n => n == SoundBook.MusicName ? 0 : 1).ToArray());

    public SpritePixels? RenderSprite(string name, float scale, int maxSide)
    {
        if (!ArtBook.Has(name)) return null;
        var (w, h) = ArtBook.SizeOf(name);
        var image = ArtRasterizer.Render(name, MathF.Min(scale, maxSide / (float)Math.Max(w, h)));
        return new SpritePixels(image.Width, image.Height, image.Rgba);
    }

    public float[]? RenderSound(string name, int sampleRate) => SoundBook.Has(name) ? SoundBook.Render(name, sampleRate) : null;
}
