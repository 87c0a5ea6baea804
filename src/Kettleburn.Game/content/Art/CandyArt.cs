/*
 * Paints the candies through an ArtRecipeBuilder, in a unit square with y running downwards:
 * plain, high-contrast, striped and wrapped forms, and a dark ball covered in sprinkles. A Style
 * joins a colour name, a palette and a shape factory; the painters pass the shape and palette to
 * CandyLook, which lays down body, decoration and finish in that order. Facets picks its cuts by
 * the colour name, so a Style copied with another palette keeps them. The static lists are built
 * in textual order, so HighContrastStyles has to come after Styles.
 */
using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>The six candies and their special forms. Each colour has its own silhouette so colour-blind players can tell them apart.</summary>
public static class CandyArt
{
    /// <summary>
    /// Shape is a factory: a painter asks for the silhouette when it draws, then uses that one
    /// instance for body, clip and outline alike.
    /// </summary>
    public sealed record Style(string Colour, CandyPalette Palette, Func<ArtShape> Shape);

    /// <summary>
    /// The order is a contract: HighContrastStyles takes entries 0 to 5 by position, so swapping
    /// the first two here alone would give the drop the high-contrast green.
    /// </summary>
    public static readonly IReadOnlyList<Style> Styles =
    [
        new("Blue", CandyPalette.Blue, () => Shapes.Drop(0.5f, 0.59f, 0.31f, 0.08f)),
        new("Green", CandyPalette.Green, () => Shapes.RoundRect(0.15f, 0.15f, 0.7f, 0.7f, 0.17f)),
        new("Orange", CandyPalette.Orange, () => Shapes.Ellipse(0.5f, 0.5f, 0.42f, 0.3f)),
        new("Purple", CandyPalette.Purple, () => Shapes.Star(0.5f, 0.53f, 5, 0.45f, 0.23f, 0.07f)),
        // A triangle: the lives' heart and every other icon of the bars stay unlike any candy.
        new("Red", CandyPalette.Red, () => Shapes.RoundedPolygon([new(0.5f, 0.1f), new(0.92f, 0.84f), new(0.08f, 0.84f)], 0.12f)),
        new("Yellow", CandyPalette.Yellow, () => Shapes.RoundedPolygon(
            [new(0.5f, 0.07f), new(0.87f, 0.5f), new(0.5f, 0.93f), new(0.13f, 0.5f)], 0.09f)),
    ];

    /// <summary>
    /// The high-contrast set: the same silhouettes, colours spread apart in lightness as well as hue (which every
    /// kind of colour vision keeps), and a heavier outline.
    /// </summary>
    public static readonly IReadOnlyList<Style> HighContrastStyles =
    [
        Styles[0] with { Palette = CandyPalette.Of("#5f7fef", "#082c9e", "#041864", "#010826") },
        Styles[1] with { Palette = CandyPalette.Of("#7fe8b8", "#0fa070", "#066040", "#012818") },
        Styles[2] with { Palette = CandyPalette.Of("#ffb060", "#f07000", "#a04400", "#3a1800") },
        Styles[3] with { Palette = CandyPalette.Of("#ffe0ff", "#ec98fa", "#a858c4", "#3a0f48") },
        Styles[4] with { Palette = CandyPalette.Of("#e05060", "#8a0010", "#500008", "#200003") },
        Styles[5] with { Palette = CandyPalette.Of("#ffffe0", "#fff560", "#e0c800", "#5a4a00") },
    ];

    public static readonly CandyLook.Finish HighContrastFinish = new(Outline: 0.06f);

    /// <summary>
    /// Compares names exactly, case included, so "Purple" is found while "purple" or null throws
    /// ArgumentException.
    /// </summary>
    public static Style StyleOf(string colour) =>
        Styles.FirstOrDefault(s => s.Colour == colour) ?? throw new ArgumentException($"No candy colour '{colour}'.", nameof(colour));

    public static void Candy(ArtRecipeBuilder b, Style s) =>
        CandyLook.Glossy(b, s.Shape(), s.Palette, c => Facets(c, s));

    public static void HighContrastCandy(ArtRecipeBuilder b, Style s) =>
        CandyLook.Glossy(b, s.Shape(), s.Palette, c => Facets(c, s), HighContrastFinish);

    /// <summary>
    /// Leaves out Facets, so the bands are the body's sole decoration. Glossy clips them to the
    /// silhouette, and a null finish falls through to CandyLook.Default.
    /// </summary>
    public static void Striped(ArtRecipeBuilder b, Style s, bool horizontal, CandyLook.Finish? finish = null)
    {
        var shape = s.Shape();
        CandyLook.Glossy(b, shape, s.Palette, c =>
        {
            // stripes curve slightly with the body so they read as painted on, not pasted over
            var centre = new Vector2(0.5f, 0.5f);
            c.Group(horizontal ? ArtTransform.Identity : ArtTransform.Rotate(90, centre), g =>
            {
                for (int k = -3; k <= 3; k++)
                {
                    // Seven bands with centres 0.17 apart, from -0.01 to 1.01. Each is 0.09 thick,
                    // which leaves gaps of 0.08, and bows upwards by 0.015 in the middle because
                    // the control points sit 0.03 higher than the ends.
                    float y = 0.5f + k * 0.17f;
                    var band = new ArtPath()
                        .MoveTo(-0.1f, y - 0.045f).QuadTo(0.5f, y - 0.075f, 1.1f, y - 0.045f)
                        .LineTo(1.1f, y + 0.045f).QuadTo(0.5f, y + 0.015f, -0.1f, y + 0.045f).Close().ToShape();
                    g.Fill(band, ArtColor.White.WithAlpha(0.92f));
                    g.Stroke(band, s.Palette.Dark.WithAlpha(0.25f), 0.012f);
                }
            });
        }, finish);
    }

    public static void Wrapped(ArtRecipeBuilder b, Style s, float outline = 0.034f)
    {
        var p = s.Palette;
        // Both ends are painted before the candy, so where they meet the candy lies on top. The
        // outline of 0.034 times the group's 0.7 gives about 0.024, the default of
        // CandyLook.Finish.
        WrapperEnd(b, p, left: true);
        WrapperEnd(b, p, left: false);
        var centre = new Vector2(0.5f, 0.5f);
        b.Group(ArtTransform.ScaleAbout(0.7f, 0.7f, centre), inner =>
        {
            var shape = s.Shape();
            CandyLook.Glossy(inner, shape, p, c =>
            {
                Facets(c, s);
                // crinkles of the clear film the candy is wrapped in
                foreach (var (x0, y0, x1, y1) in new[] { (0.2f, 0.7f, 0.45f, 0.95f), (0.55f, 0.05f, 0.85f, 0.35f), (0.62f, 0.62f, 0.9f, 0.5f) })
                    c.Stroke(new ArtPath().MoveTo(x0, y0).QuadTo((x0 + x1) / 2 + 0.06f, (y0 + y1) / 2 - 0.06f, x1, y1).ToShape(),
                        ArtColor.White.WithAlpha(0.55f), 0.035f, 0.008f);
            }, new CandyLook.Finish(Outline: outline));
        });
    }

    /// <summary>
    /// Draws one twisted end as a fan with a tie over its knot. Order matters: shadow, fan, pleats
    /// clipped to it, outline, then the tie, which hides the point where the pleats meet.
    /// </summary>
    private static void WrapperEnd(ArtRecipeBuilder b, CandyPalette p, bool left)
    {
        float m = left ? 1 : -1;
        // Mirrors a distance from the near edge: the knot's 0.25 stays 0.25 on the left and
        // becomes 0.75 on the right, so one set of numbers serves both ends.
        float X(float fromEdge) => left ? fromEdge : 1 - fromEdge;
        var knot = new Vector2(X(0.25f), 0.5f);
        var fan = new ArtPath()
            .MoveTo(knot.X, 0.44f)
            .QuadTo(X(0.18f), 0.36f, X(0.1f), 0.2f)
            .QuadTo(X(0.03f), 0.3f, X(0.07f), 0.4f)
            .QuadTo(X(0.03f), 0.5f, X(0.07f), 0.6f)
            .QuadTo(X(0.03f), 0.7f, X(0.1f), 0.8f)
            .QuadTo(X(0.18f), 0.64f, knot.X, 0.56f)
            .Close().ToShape();
        b.Group(ArtTransform.Move(0, 0.03f), sh => sh.Fill(fan, ArtColor.Black.WithAlpha(0.3f), 0.02f));
        b.Fill(fan, ArtPaint.Linear(new(X(0.02f), 0.2f), new(knot.X, 0.8f),
            new GradientStop(0, p.Light), new GradientStop(0.5f, p.Base), new GradientStop(1, p.Dark)));
        b.Clip(fan, c =>
        {
            // pleats radiating from the twist, alternately lit and shaded
            float[] ys = [0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f];
            // Even entries are white and odd ones dark, so the seven lines begin and end lit. They
            // run 0.02 beyond the picture's edge and the clip trims them at the fan.
            for (int i = 0; i < ys.Length; i++)
                c.Stroke(new ArtPath().MoveTo(knot).LineTo(X(-0.02f), ys[i]).ToShape(),
                    i % 2 == 0 ? ArtColor.White.WithAlpha(0.6f) : p.Dark.WithAlpha(0.45f), 0.02f);
        });
        b.Stroke(fan, p.Outline, 0.022f);
        var tie = Shapes.Ellipse(knot.X + m * 0.01f, 0.5f, 0.04f, 0.08f);
        b.Fill(tie, ArtPaint.Linear(new(knot.X, 0.42f), new(knot.X, 0.58f), ArtPaint.Even(p.Light, p.Dark)));
        b.Stroke(tie, p.Outline, 0.018f);
    }

    // Light cuts that give each silhouette a touch more character.
    private static void Facets(ArtRecipeBuilder c, Style s)
    {
        var line = s.Palette.Light.WithAlpha(0.35f);
        // Blue, Orange and Red match no case and get no cuts.
        switch (s.Colour)
        {
            case "Yellow":
                c.Fill(Shapes.RoundedPolygon([new(0.5f, 0.27f), new(0.67f, 0.5f), new(0.5f, 0.73f), new(0.33f, 0.5f)], 0.04f),
                    s.Palette.Light.WithAlpha(0.3f));
                break;
            case "Purple":
                // Shares the centre (0.5, 0.53) with the purple silhouette; moving one star
                // without the other would set the cut off-centre.
                c.Fill(Shapes.Star(0.5f, 0.53f, 5, 0.2f, 0.11f, 0.03f), s.Palette.Light.WithAlpha(0.3f));
                break;
            case "Green":
                c.Stroke(Shapes.RoundRect(0.27f, 0.27f, 0.46f, 0.46f, 0.09f), line, 0.03f, 0.01f);
                break;
        }
    }

    public static void ColorBomb(ArtRecipeBuilder b)
    {
        var ball = Shapes.Circle(0.5f, 0.5f, 0.4f);
        var dark = CandyPalette.Of("#6e4a38", "#33190e", "#120604", "#050201");
        // Body and Finishing are called apart, with the sprinkles between them, so rim shading and
        // gloss fall over the sprinkles. Body doesn't read GlossAlpha, so the altered finish goes
        // to Finishing alone.
        CandyLook.Body(b, ball, dark);
        b.Clip(ball, c =>
        {
            // sprinkles on a golden-angle spiral so they spread evenly but never line up
            var colours = Styles.Select(st => st.Palette).ToArray();
            const int count = 26;
            for (int i = 0; i < count; i++)
            {
                // The square root gives each sprinkle an equal share of area instead of crowding
                // the middle: radii run from about 0.049 to 0.347, within the ball's 0.4.
                float rr = 0.35f * MathF.Sqrt((i + 0.5f) / count);
                float a = i * 2.39996f;
                var at = new Vector2(0.5f + rr * MathF.Cos(a), 0.5f + rr * MathF.Sin(a));
                float turn = i * 1.7f + 0.4f;
                var dir = new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * 0.032f;
                // 26 sprinkles over six palettes: Blue and Green appear five times, the others
                // four.
                var pal = colours[i % colours.Length];
                c.Fill(Shapes.Capsule(at - dir, at + dir, 0.019f), pal.Base);
                c.Fill(Shapes.Capsule(at - dir * 0.6f + new Vector2(-0.004f, -0.006f), at + dir * 0.3f + new Vector2(-0.004f, -0.006f), 0.007f),
                    pal.Light.WithAlpha(0.9f));
            }
        });
        CandyLook.Finishing(b, ball, dark, new CandyLook.Finish(GlossAlpha: 0.7f));
    }
}
