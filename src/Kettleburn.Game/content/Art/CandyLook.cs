using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>The shared glossy finish: soft shadow, lit body, rim shading, outline and a wet highlight.</summary>
public static class CandyLook
{
    public sealed record Finish(
        float ShadowDrop = 0.035f,
        float ShadowAlpha = 0.35f,
        float Outline = 0.024f,
        float GlossAlpha = 0.85f,
        bool Gloss = true);

    public static readonly Finish Default = new();

    /// <summary>Shadow and body; call <see cref="Finishing"/> after any decoration drawn on the body.</summary>
    public static void Body(ArtRecipeBuilder b, ArtShape shape, CandyPalette p, Finish? finish = null)
    {
        var f = finish ?? Default;
        var r = shape.Bounds;
        float size = Math.Max(r.Width, r.Height);
        if (f.ShadowAlpha > 0)
            b.Group(ArtTransform.Move(0, f.ShadowDrop), s => s.Fill(shape, ArtColor.Black.WithAlpha(f.ShadowAlpha), size * 0.035f));
        b.Fill(shape, ArtPaint.Radial(r.At(0.38f, 0.3f), size * 0.85f,
            new GradientStop(0, p.Light), new GradientStop(0.42f, p.Base), new GradientStop(1, p.Dark)));
    }

    /// <summary>Rim shading, bounce light, outline and gloss over whatever the body carries.</summary>
    public static void Finishing(ArtRecipeBuilder b, ArtShape shape, CandyPalette p, Finish? finish = null)
    {
        var f = finish ?? Default;
        var r = shape.Bounds;
        float size = Math.Max(r.Width, r.Height);
        b.Clip(shape, c =>
        {
            // light bouncing back up from the board
            c.Fill(Shapes.Ellipse(r.At(0.58f, 0.92f).X, r.At(0.58f, 0.92f).Y, r.Width * 0.34f, r.Height * 0.12f), p.Light.WithAlpha(0.45f), size * 0.05f);
            c.Stroke(shape, p.Dark.WithAlpha(0.55f), size * 0.09f, size * 0.04f);
        });
        b.Stroke(shape, p.Outline, f.Outline);
        if (f.Gloss)
            Gloss(b, shape, f.GlossAlpha);
    }

    /// <summary>A curved wet highlight across the upper left, clipped to the shape.</summary>
    public static void Gloss(ArtRecipeBuilder b, ArtShape shape, float alpha = 0.85f)
    {
        var r = shape.Bounds;
        float size = Math.Max(r.Width, r.Height);
        var centre = r.At(0.4f, 0.27f);
        var dot = r.At(0.3f, 0.39f);
        b.Clip(shape, c =>
        {
            c.Group(ArtTransform.Rotate(-28, centre), g =>
                g.Fill(Shapes.Ellipse(centre.X, centre.Y, r.Width * 0.3f, r.Height * 0.14f),
                    ArtPaint.Linear(new Vector2(centre.X, centre.Y - r.Height * 0.14f), new Vector2(centre.X, centre.Y + r.Height * 0.14f),
                        new GradientStop(0, ArtColor.White.WithAlpha(alpha)), new GradientStop(1, ArtColor.White.WithAlpha(0.05f)))));
            c.Fill(Shapes.Circle(dot.X, dot.Y, size * 0.035f), ArtColor.White.WithAlpha(alpha), size * 0.01f);
        });
    }

    /// <summary>Body, then the decoration, then the finish.</summary>
    public static void Glossy(ArtRecipeBuilder b, ArtShape shape, CandyPalette p, Action<ArtRecipeBuilder>? decoration = null, Finish? finish = null)
    {
        Body(b, shape, p, finish);
        if (decoration is not null)
            b.Clip(shape, decoration);
        Finishing(b, shape, p, finish);
    }
}
