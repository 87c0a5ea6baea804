namespace Kettleburn.Game.Content;

/// <summary>The keyboard's marks (the board cursor, the focus ring around a button) and the window's icon.</summary>
public static class FocusArt
{
    /// <summary>Pixels at each edge of Ui/FocusRing kept whole when it is stretched around a control.</summary>
    public const int FocusRingSliceMargin = 40;

    /// <summary>A white frame around one cell with a dark rim, so it reads on light and dark cells and takes a tint.</summary>
    public static void Cursor(ArtRecipeBuilder b)
    {
        var frame = Shapes.RoundRect(0.06f, 0.06f, 0.88f, 0.88f, 0.2f);
        b.Stroke(frame, ArtColor.Hex("#2a1038").WithAlpha(0.85f), 0.11f);
        b.Stroke(frame, ArtColor.White, 0.065f);
    }

    /// <summary>A bright gold frame drawn around the focused control, stretched by nine slices.</summary>
    public static void FocusRing(ArtRecipeBuilder b)
    {
        var frame = Shapes.RoundRect(0.08f, 0.08f, 0.84f, 0.84f, 0.2f);
        b.Stroke(frame, ArtColor.Hex("#2a1038").WithAlpha(0.9f), 0.085f);
        b.Stroke(frame, ArtColor.Hex("#ffd34d"), 0.05f);
        b.Stroke(frame, ArtColor.White.WithAlpha(0.8f), 0.014f);
    }

    /// <summary>The game's icon: a candy on the board's plum tile.</summary>
    public static void Icon(ArtRecipeBuilder b)
    {
        var tile = Shapes.RoundRect(0.03f, 0.03f, 0.94f, 0.94f, 0.22f);
        b.Fill(tile, ArtPaint.Linear(new(0, 0), new(0, 1), ArtPaint.Even(ArtColor.Hex("#ff8fb3"), ArtColor.Hex("#b0306a"))));
        b.Stroke(tile, ArtColor.Hex("#5a1538"), 0.03f);
        b.Group(ArtTransform.ScaleAbout(0.8f, 0.8f, new(0.5f, 0.5f)), c => CandyArt.Candy(c, CandyArt.StyleOf("Purple")));
    }
}
