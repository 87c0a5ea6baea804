namespace Kettleburn.Game.Content;

/// <summary>
/// A sprite as vector drawing steps. Coordinates are in a box whose shorter side is 1:
/// a square sprite spans 0..1 both ways, a 256 x 96 sprite spans 0..2.667 x 0..1.
/// Y grows downwards.
/// </summary>
public sealed class ArtRecipe(float width, float height, IReadOnlyList<ArtOp> ops)
{
    public float Width { get; } = width;
    public float Height { get; } = height;
    public IReadOnlyList<ArtOp> Ops { get; } = ops;

    /// <summary>The unit box for a sprite of the given pixel size.</summary>
    public static (float Width, float Height) BoxFor(int widthPx, int heightPx)
    {
        float shortSide = Math.Min(widthPx, heightPx);
        return (widthPx / shortSide, heightPx / shortSide);
    }
}
