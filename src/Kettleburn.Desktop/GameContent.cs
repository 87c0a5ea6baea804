using Kettleburn.Desktop.Art;
using Kettleburn.Game.Content;

namespace Kettleburn.Desktop;

/// <summary>The game's own pictures and sounds, made from their recipes.</summary>
public sealed class GameContent : IContentSource
{
    public IReadOnlyCollection<string> SpriteNames => ArtBook.Names;

    public IReadOnlyCollection<string> SoundNames => SoundBook.Names;

    public SpritePixels? RenderSprite(string name, float scale)
    {
        if (!ArtBook.Has(name)) return null;
        var image = ArtRasterizer.Render(name, scale);
        return new SpritePixels(image.Width, image.Height, image.Rgba);
    }

    public float[]? RenderSound(string name, int sampleRate) => SoundBook.Has(name) ? SoundBook.Render(name, sampleRate) : null;
}
