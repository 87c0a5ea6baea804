namespace Kettleburn.Desktop;

/// <summary>Pixels of one sprite, rows from the top, R G B A bytes, straight alpha.</summary>
public sealed record SpritePixels(int Width, int Height, byte[] Rgba);

/// <summary>Where the window gets pictures and sounds by name; null when a name is unknown.</summary>
public interface IContentSource
{
    /// <summary>Every sprite name known up front, so they can be prepared before they are needed.</summary>
    IReadOnlyCollection<string> SpriteNames { get; }

    /// <summary>Changes whenever any sprite's pixels could; null when the pictures must not be cached.</summary>
    string? ArtFingerprint { get; }

    /// <summary>The sprite rendered at <paramref name="scale"/> times its own pixel size, its longer side at most <paramref name="maxSide"/>.</summary>
    SpritePixels? RenderSprite(string name, float scale, int maxSide);

    /// <summary>Mono samples from -1 to 1.</summary>
    float[]? RenderSound(string name, int sampleRate);
}

/// <summary>No pictures and no sounds: everything is drawn as a placeholder and plays silently.</summary>
public sealed class EmptyContent : IContentSource
{
    public IReadOnlyCollection<string> SpriteNames => [];
    public string? ArtFingerprint => null;
    public SpritePixels? RenderSprite(string name, float scale, int maxSide) => null;
    public float[]? RenderSound(string name, int sampleRate) => null;
}
