using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>Pictures of the stores: coin piles by pack size and the empty heart.</summary>
public static class StoreArt
{
    /// <summary>Sprite sizes of the six coin piles, smallest pack first; a bigger pack reads bigger at its natural size.</summary>
    public static readonly int[] PileSizes = [64, 72, 80, 88, 96, 104];

    private static readonly (float X, float Y, float Scale)[][] Piles =
    [
        [(0.5f, 0.5f, 0.9f)],
        [(0.36f, 0.42f, 0.62f), (0.62f, 0.6f, 0.62f)],
        [(0.5f, 0.34f, 0.54f), (0.3f, 0.64f, 0.54f), (0.7f, 0.64f, 0.54f)],
        [(0.5f, 0.34f, 0.5f), (0.22f, 0.66f, 0.5f), (0.5f, 0.68f, 0.5f), (0.78f, 0.66f, 0.5f)],
        [(0.36f, 0.4f, 0.46f), (0.64f, 0.4f, 0.46f), (0.22f, 0.7f, 0.46f), (0.5f, 0.72f, 0.46f), (0.78f, 0.7f, 0.46f)],
        [(0.5f, 0.18f, 0.44f), (0.34f, 0.44f, 0.44f), (0.66f, 0.44f, 0.44f), (0.2f, 0.72f, 0.44f), (0.5f, 0.74f, 0.44f), (0.8f, 0.72f, 0.44f)],
    ];

    public static void CoinPile(ArtRecipeBuilder b, int index)
    {
        // Upper coins first, so the lower row lies in front of them.
        foreach (var (x, y, s) in Piles[index].OrderBy(c => c.Y))
            b.Group(ArtTransform.Move(x - 0.5f, y - 0.5f),
                g => g.Group(ArtTransform.ScaleAbout(s, s, new Vector2(0.5f, 0.5f)), UiArt.Coin));
    }

    public static void HeartEmpty(ArtRecipeBuilder b)
    {
        var heart = Shapes.Heart(0.07f, 0.12f, 0.86f, 0.78f);
        // Opaque grey like the empty star: a lost life reads on cream and on the dark bars alike.
        b.Fill(heart, ArtColor.Hex("#b4aab9"));
        b.Clip(heart, c => c.Group(ArtTransform.Move(0, 0.03f), s => s.Stroke(heart, ArtColor.Black.WithAlpha(0.4f), 0.08f, 0.03f)));
        b.Stroke(heart, ArtColor.White.WithAlpha(0.7f), 0.03f);
    }

    /// <summary>The soft band behind one coin pack, drawn as nine slices.</summary>
    public static void Row(ArtRecipeBuilder b)
    {
        float w = b.Width;
        var band = Shapes.RoundRect(0.03f, 0.06f, w - 0.06f, 0.86f, 0.2f);
        b.Group(ArtTransform.Move(0, 0.03f), s => s.Fill(band, ArtColor.Black.WithAlpha(0.18f), 0.03f));
        b.Fill(band, ArtColor.Hex("#ffe3ec"));
        b.Stroke(band, ArtColor.Hex("#e58aa6"), 0.03f);
    }
}
