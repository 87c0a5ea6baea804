/*
 * Paints small effect pictures by layering fills and strokes on the builder handed in, later calls
 * covering earlier ones. Light that should have no edge is a gradient whose last stop has zero
 * alpha, and solid parts go on top of it. The painters are independent and share just the colour
 * W. Spark and Beam measure x against the builder's width, so they fit pictures that aren't
 * square.
 */
using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>Effect sprites: white or near-white so the game can tint them with a candy's colour.</summary>
public static class FxArt
{
    private static readonly ArtColor W = ArtColor.White;

    /// <summary>
    /// The gradient's radius equals the circle's, 0.48, so alpha reaches zero right at the edge; a
    /// larger gradient radius would leave a visible rim.
    /// </summary>
    public static void Particle(ArtRecipeBuilder b) =>
        b.Fill(Shapes.Circle(0.5f, 0.5f, 0.48f), ArtPaint.Radial(new(0.5f, 0.5f), 0.48f,
            new GradientStop(0, W), new GradientStop(0.35f, W.WithAlpha(0.9f)), new GradientStop(0.7f, W.WithAlpha(0.35f)), new GradientStop(1, W.WithAlpha(0))));

    public static void Star(ArtRecipeBuilder b)
    {
        b.Fill(Shapes.Circle(0.5f, 0.5f, 0.42f), ArtPaint.Radial(new(0.5f, 0.5f), 0.42f, new GradientStop(0, W.WithAlpha(0.6f)), new GradientStop(1, W.WithAlpha(0))));
        var star = Shapes.Star(0.5f, 0.53f, 5, 0.38f, 0.17f, 0.03f);
        b.Fill(star, W);
        b.Stroke(star, ArtColor.Hex("#fff3c4"), 0.03f);
    }

    public static void Spark(ArtRecipeBuilder b)
    {
        float w = b.Width;
        var glow = Shapes.Ellipse(w / 2, 0.5f, w * 0.48f, 0.4f);
        b.Fill(glow, ArtPaint.Radial(new(w / 2, 0.5f), w * 0.48f, new GradientStop(0, W.WithAlpha(0.55f)), new GradientStop(1, W.WithAlpha(0))));
        var streak = Shapes.Polygon(new(0.02f * w, 0.5f), new(0.6f * w, 0.34f), new(0.98f * w, 0.5f), new(0.6f * w, 0.66f));
        b.Fill(streak, W, 0.04f);
        b.Fill(streak, W);
    }

    /// <summary>
    /// A line's beam across: the same all along and running past both sides, so it stretches to any line's length
    /// with no end to smooth. A bright core with soft edges, as bright as a row of beams laid over each other.
    /// </summary>
    public static void Beam(ArtRecipeBuilder b)
    {
        float w = b.Width;
        var band = Shapes.Polygon(new(-0.5f, 0.05f), new(w + 0.5f, 0.05f), new(w + 0.5f, 0.95f), new(-0.5f, 0.95f));
        // The stops mirror each other around 0.5 (0.32 and 0.68, 0.03 and 0.97), so change them in
        // pairs. Mapped onto y from 0.05 to 0.95, the fully white core runs from 0.338 to 0.662.
        b.Fill(band, ArtPaint.Linear(new(0, 0.05f), new(0, 0.95f),
            new GradientStop(0, W.WithAlpha(0)), new GradientStop(0.03f, W.WithAlpha(0)),
            new GradientStop(0.1f, W.WithAlpha(0.3f)), new GradientStop(0.16f, W.WithAlpha(0.6f)),
            new GradientStop(0.22f, W.WithAlpha(0.85f)), new GradientStop(0.27f, W.WithAlpha(0.96f)), new GradientStop(0.32f, W),
            new GradientStop(0.68f, W), new GradientStop(0.73f, W.WithAlpha(0.96f)), new GradientStop(0.78f, W.WithAlpha(0.85f)),
            new GradientStop(0.84f, W.WithAlpha(0.6f)), new GradientStop(0.9f, W.WithAlpha(0.3f)),
            new GradientStop(0.97f, W.WithAlpha(0)), new GradientStop(1, W.WithAlpha(0))));
    }

    public static void Ring(ArtRecipeBuilder b)
    {
        // The faint ring is wider on both sides, 0.32 to 0.46 against 0.36 to 0.43, so it shows as
        // a halo around the solid one.
        b.Fill(Shapes.Ring(0.5f, 0.5f, 0.46f, 0.32f), W.WithAlpha(0.45f), 0.03f);
        b.Fill(Shapes.Ring(0.5f, 0.5f, 0.43f, 0.36f), W);
    }

    public static void Shard(ArtRecipeBuilder b)
    {
        var shard = Shapes.Polygon(new(0.5f, 0.06f), new(0.8f, 0.42f), new(0.66f, 0.94f), new(0.26f, 0.72f), new(0.2f, 0.3f));
        b.Group(ArtTransform.Move(0.02f, 0.03f), s => s.Fill(shard, ArtColor.Black.WithAlpha(0.25f), 0.02f));
        b.Fill(shard, ArtPaint.Linear(new(0.2f, 0.1f), new(0.8f, 0.9f), ArtPaint.Even(W, ArtColor.Hex("#eef4f8"), ArtColor.Hex("#c9d6e0"))));
        // A paler facet over the top. Its corner at (0.48, 0.5) is where the two crease lines
        // start, so facet and creases must move together.
        b.Fill(Shapes.Polygon(new(0.5f, 0.06f), new(0.8f, 0.42f), new(0.48f, 0.5f), new(0.2f, 0.3f)), W.WithAlpha(0.8f));
        b.Stroke(new ArtPath().MoveTo(0.48f, 0.5f).LineTo(0.66f, 0.94f).MoveTo(0.48f, 0.5f).LineTo(0.26f, 0.72f).ToShape(), ArtColor.Hex("#b8c6d2"), 0.025f);
        b.Stroke(shard, ArtColor.Hex("#a9b8c6"), 0.03f);
    }

    public static void Glow(ArtRecipeBuilder b) =>
        b.Fill(Shapes.Circle(0.5f, 0.5f, 0.5f), ArtPaint.Radial(new Vector2(0.5f, 0.5f), 0.5f,
            new GradientStop(0, W.WithAlpha(0.85f)), new GradientStop(0.45f, W.WithAlpha(0.45f)), new GradientStop(1, W.WithAlpha(0))));
}
