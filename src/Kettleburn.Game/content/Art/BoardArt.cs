/*
 * Composes the board's artwork as vector steps: coatings for a cell, blockers, fruit, cell
 * backgrounds and a full scene. Each public method appends steps to the given builder from back to
 * front, so later steps cover earlier ones and reordering calls changes the picture. Blockers call
 * CandyLook.Body, add their own details, then call CandyLook.Finishing with the same outline and
 * palette. Cell art uses fixed coordinates in a 1 x 1 box, while Background reads the builder's
 * size. No state is kept between calls.
 */
using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>Cell layers, blockers, fruit, cell backgrounds and the scene background.</summary>
public static class BoardArt
{
    // ---- layers drawn under a tile ----

    public static void Honey(ArtRecipeBuilder b)
    {
        var amber = CandyPalette.Of("#ffe27a", "#ffb627", "#d9790a", "#9a4d00");
        // The furthest reach from the centre along x is 0.47 * (1 + 0.025 / 0.45), about 0.496, so
        // the waving rim stays within the half cell of 0.5.
        var blob = Wobbly(0.5f, 0.5f, 0.47f, 0.45f, 0.025f, 7, 0.3f);
        b.Fill(blob, ArtPaint.Radial(new(0.38f, 0.3f), 0.8f,
            new GradientStop(0, amber.Light.WithAlpha(0.95f)), new GradientStop(0.5f, amber.Base.WithAlpha(0.92f)),
            new GradientStop(1, amber.Dark.WithAlpha(0.95f))));
        b.Clip(blob, c =>
        {
            // faint comb pattern in the honey
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 5; col++)
                {
                    // Odd rows shift by 0.1, half the column step of 0.2, which staggers the
                    // hexagons. Row 1, column 4 lands at x = 1.0, and the clip cuts off whatever
                    // passes the rim.
                    float cx = 0.1f + col * 0.2f + (row % 2) * 0.1f, cy = 0.08f + row * 0.18f;
                    c.Stroke(Shapes.RoundedPolygon(Shapes.RegularPoints(cx, cy, 6, 0.1f, 30), 0.02f), amber.Dark.WithAlpha(0.22f), 0.014f);
                }
            // The clip keeps only the inner part of this wide, blurred stroke, so the honey
            // darkens towards its rim without spilling outside it.
            c.Stroke(blob, amber.Dark.WithAlpha(0.5f), 0.08f, 0.03f);
        });
        foreach (var (x, y, r) in new[] { (0.26f, 0.72f, 0.035f), (0.74f, 0.28f, 0.025f), (0.68f, 0.76f, 0.02f) })
        {
            b.Fill(Shapes.Circle(x, y, r), ArtColor.White.WithAlpha(0.35f));
            // The glint scales with its bubble: moved 0.3 r up and left with a radius of 0.35 r,
            // it reaches about 0.77 r from the centre and so stays inside.
            b.Fill(Shapes.Circle(x - r * 0.3f, y - r * 0.3f, r * 0.35f), ArtColor.White.WithAlpha(0.8f));
        }
        // Drawn outside the clip, so the outline keeps its full width on both sides of the rim.
        b.Stroke(blob, amber.Outline.WithAlpha(0.85f), 0.02f);
        b.Clip(blob, c => c.Fill(Shapes.Ellipse(0.3f, 0.17f, 0.22f, 0.06f), ArtColor.White.WithAlpha(0.45f), 0.02f));
    }

    public static void Syrup1(ArtRecipeBuilder b) => Syrup(b, thick: false);

    public static void Syrup2(ArtRecipeBuilder b) => Syrup(b, thick: true);

    /// <summary>
    /// One recipe serves both strengths: thick changes the palette, opacity, rim and outline, and
    /// adds a drop shadow and a second swirl. The thin version's alpha of 0.72 lets more of what
    /// lies beneath show through.
    /// </summary>
    private static void Syrup(ArtRecipeBuilder b, bool thick)
    {
        var pal = thick
            ? CandyPalette.Of("#f06bb0", "#c4247a", "#861050", "#4f0630")
            : CandyPalette.Of("#ffc4e2", "#ff8cc6", "#e2569e", "#b53a7c");
        float alpha = thick ? 0.95f : 0.72f;
        var blob = Wobbly(0.5f, 0.5f, 0.46f, 0.46f, thick ? 0.03f : 0.02f, thick ? 9 : 6, thick ? 0.9f : 0.1f);
        // The shadow has to go in before the syrup, which then hides most of it and leaves a soft
        // edge where the 0.02 downward shift and the blur carry it past the rim.
        if (thick)
            b.Group(ArtTransform.Move(0, 0.02f), s => s.Fill(blob, ArtColor.Black.WithAlpha(0.3f), 0.02f));
        b.Fill(blob, ArtPaint.Radial(new(0.4f, 0.35f), 0.75f,
            new GradientStop(0, pal.Light.WithAlpha(alpha)), new GradientStop(0.6f, pal.Base.WithAlpha(alpha)),
            new GradientStop(1, pal.Dark.WithAlpha(alpha))));
        b.Clip(blob, c =>
        {
            c.Stroke(blob, pal.Dark.WithAlpha(thick ? 0.7f : 0.4f), thick ? 0.12f : 0.07f, 0.035f);
            // swirls of the poured syrup
            c.Stroke(new ArtPath().MoveTo(0.1f, 0.62f).CubicTo(0.3f, 0.5f, 0.5f, 0.9f, 0.9f, 0.7f).ToShape(), pal.Light.WithAlpha(0.35f), 0.04f, 0.01f);
            if (thick)
                c.Stroke(new ArtPath().MoveTo(0.12f, 0.35f).CubicTo(0.35f, 0.2f, 0.6f, 0.55f, 0.88f, 0.3f).ToShape(), pal.Light.WithAlpha(0.3f), 0.05f, 0.01f);
        });
        b.Stroke(blob, pal.Outline.WithAlpha(thick ? 1f : 0.7f), thick ? 0.03f : 0.018f);
        // A second clip is needed because these highlights go on top of the outline, yet must not
        // pass the rim.
        b.Clip(blob, c =>
        {
            c.Fill(Shapes.Ellipse(0.32f, 0.16f, 0.2f, 0.05f), ArtColor.White.WithAlpha(thick ? 0.55f : 0.45f), 0.018f);
            c.Fill(Shapes.Circle(0.78f, 0.8f, 0.03f), ArtColor.White.WithAlpha(0.5f), 0.006f);
        });
    }

    // ---- layer drawn over a tile ----

    public static void Ice(ArtRecipeBuilder b)
    {
        // The slab runs from 0.03 to 0.97, leaving an equal margin on all sides; the crack below
        // starts at x = 0.97, right on its edge.
        var slab = Shapes.RoundRect(0.03f, 0.03f, 0.94f, 0.94f, 0.13f);
        // thin in the middle so the candy shows, frosted at the edges
        b.Fill(slab, ArtPaint.Radial(new(0.5f, 0.5f), 0.68f,
            new GradientStop(0, ArtColor.Hex("#dff6ff").WithAlpha(0.22f)), new GradientStop(0.6f, ArtColor.Hex("#bfeaff").WithAlpha(0.32f)),
            new GradientStop(1, ArtColor.Hex("#e8fbff").WithAlpha(0.75f))));
        b.Clip(slab, c =>
        {
            c.Stroke(slab, ArtColor.White.WithAlpha(0.8f), 0.09f, 0.025f);
            // The two polygons are parallel diagonal glints: along the edges of the first, x + y
            // is 0.58 and 0.70, and along those of the second 0.86 and 0.91, which makes the
            // second one thinner.
            c.Fill(Shapes.Polygon(new(0.1f, 0.48f), new(0.48f, 0.1f), new(0.6f, 0.1f), new(0.1f, 0.6f)), ArtColor.White.WithAlpha(0.38f));
            c.Fill(Shapes.Polygon(new(0.14f, 0.72f), new(0.72f, 0.14f), new(0.77f, 0.14f), new(0.14f, 0.77f)), ArtColor.White.WithAlpha(0.3f));
            // The second MoveTo returns to the first bend at (0.8, 0.68) to start a side branch.
            // Both contours stay open because the shape is only stroked; closing them would add
            // lines across the ice.
            var crack = new ArtPath().MoveTo(0.97f, 0.62f).LineTo(0.8f, 0.68f).LineTo(0.74f, 0.8f).LineTo(0.62f, 0.86f)
                .MoveTo(0.8f, 0.68f).LineTo(0.7f, 0.64f).ToShape();
            c.Stroke(crack, ArtColor.White.WithAlpha(0.85f), 0.014f);
            foreach (var (x, y) in new[] { (0.1f, 0.12f), (0.2f, 0.08f), (0.08f, 0.24f), (0.88f, 0.9f), (0.9f, 0.78f), (0.8f, 0.92f) })
                c.Fill(Shapes.Star(x, y, 4, 0.035f, 0.01f), ArtColor.White.WithAlpha(0.9f));
        });
        b.Stroke(slab, ArtColor.Hex("#7fcbef").WithAlpha(0.9f), 0.018f);
    }

    // ---- blockers filling a cell ----

    public static void Marshmallow(ArtRecipeBuilder b)
    {
        var pal = CandyPalette.Of("#ffffff", "#ffe3ee", "#f2a9c6", "#c76f96");
        var pillow = Wobbly(0.5f, 0.5f, 0.42f, 0.4f, 0.018f, 8, 0.2f);
        CandyLook.Body(b, pillow, pal);
        b.Clip(pillow, c =>
        {
            // Each curve starts where the one before it ended, so moving an end point also bends
            // the next curve. The line winds outwards from the centre to (0.24, 0.6).
            var swirl = new ArtPath().MoveTo(0.5f, 0.5f)
                .CubicTo(0.58f, 0.44f, 0.62f, 0.58f, 0.5f, 0.62f)
                .CubicTo(0.34f, 0.66f, 0.32f, 0.42f, 0.48f, 0.36f)
                .CubicTo(0.68f, 0.3f, 0.78f, 0.56f, 0.66f, 0.7f)
                .CubicTo(0.56f, 0.82f, 0.3f, 0.8f, 0.24f, 0.6f).ToShape();
            c.Stroke(swirl, ArtColor.Hex("#ff8dbb").WithAlpha(0.75f), 0.05f, 0.006f);
            foreach (var (x, y) in new[] { (0.3f, 0.3f), (0.72f, 0.34f), (0.76f, 0.76f), (0.22f, 0.78f), (0.56f, 0.22f) })
                c.Fill(Shapes.Circle(x, y, 0.012f), ArtColor.White.WithAlpha(0.9f));
        });
        CandyLook.Finishing(b, pillow, pal, new CandyLook.Finish(GlossAlpha: 0.7f));
    }

    public static void Chocolate(ArtRecipeBuilder b)
    {
        var pal = CandyPalette.Chocolate;
        var block = Shapes.RoundRect(0.06f, 0.06f, 0.88f, 0.88f, 0.09f);
        CandyLook.Body(b, block, pal, new CandyLook.Finish(Gloss: false));
        // four pieces, each with a lit top-left bevel and a dark bottom-right one
        foreach (var (x, y) in new[] { (0.12f, 0.12f), (0.51f, 0.12f), (0.12f, 0.51f), (0.51f, 0.51f) })
        {
            // Pieces 0.37 wide that start at 0.12 and 0.51 end at 0.49 and 0.88. That leaves a
            // groove of 0.02 between them and 0.06 to the block's edge at 0.94, so size and
            // positions must change together.
            var piece = Shapes.RoundRect(x, y, 0.37f, 0.37f, 0.05f);
            b.Fill(piece, ArtPaint.Linear(new(x, y), new(x + 0.37f, y + 0.37f), ArtPaint.Even(pal.Light, pal.Base, pal.Dark)));
            // The panel is inset by 0.05 on each side (0.37 - 2 * 0.05 = 0.27). Its gradient
            // follows the same diagonal as the piece but runs from dark to light, so the middle
            // looks pressed in against the bevel.
            b.Fill(Shapes.RoundRect(x + 0.05f, y + 0.05f, 0.27f, 0.27f, 0.035f), ArtPaint.Linear(new(x, y), new(x + 0.37f, y + 0.37f),
                ArtPaint.Even(pal.Dark, pal.Base, pal.Light.Mix(pal.Base, 0.5f))));
            b.Stroke(piece, pal.Outline.WithAlpha(0.6f), 0.012f);
        }
        CandyLook.Finishing(b, block, pal, new CandyLook.Finish(GlossAlpha: 0.4f));
    }

    public static void Unbreakable(ArtRecipeBuilder b)
    {
        var pal = CandyPalette.Of("#dfe5ee", "#9aa5b6", "#5b6576", "#262b35");
        var block = Shapes.RoundRect(0.05f, 0.05f, 0.9f, 0.9f, 0.1f);
        CandyLook.Body(b, block, pal, new CandyLook.Finish(Gloss: false));
        b.Clip(block, c =>
        {
            // crossed braces riveted to the plate
            var dark = pal.Dark.WithAlpha(0.85f);
            // The same cross is stroked twice: 0.08 of base colour over 0.13 of dark leaves a dark
            // border of 0.025 on each side. With both arms in one path, no border cuts through the
            // crossing.
            c.Stroke(new ArtPath().MoveTo(0.18f, 0.18f).LineTo(0.82f, 0.82f).MoveTo(0.82f, 0.18f).LineTo(0.18f, 0.82f).ToShape(), dark, 0.13f);
            c.Stroke(new ArtPath().MoveTo(0.18f, 0.18f).LineTo(0.82f, 0.82f).MoveTo(0.82f, 0.18f).LineTo(0.18f, 0.82f).ToShape(), pal.Base, 0.08f);
            c.Stroke(Shapes.RoundRect(0.13f, 0.13f, 0.74f, 0.74f, 0.05f), dark, 0.035f);
        });
        // Four bolts sit by the brace ends and the fifth covers the crossing, so these positions
        // need to follow the braces. They are drawn after the clip, on top of the frame.
        foreach (var (x, y) in new[] { (0.17f, 0.17f), (0.83f, 0.17f), (0.17f, 0.83f), (0.83f, 0.83f), (0.5f, 0.5f) })
        {
            var bolt = Shapes.Circle(x, y, 0.055f);
            b.Fill(bolt, ArtPaint.Radial(new(x - 0.02f, y - 0.02f), 0.07f, ArtPaint.Even(pal.Light, pal.Base, pal.Dark)));
            b.Stroke(bolt, pal.Outline, 0.012f);
        }
        CandyLook.Finishing(b, block, pal, new CandyLook.Finish(GlossAlpha: 0.45f));
    }

    // ---- fruit ----

    public static void Cherry(ArtRecipeBuilder b)
    {
        var stem = ArtColor.Hex("#6b8a1e");
        // Both dark strokes come before both light ones. Finishing one stem at a time would draw
        // the second stem's dark edge over the first stem's light core where they meet at (0.62,
        // 0.12).
        b.Stroke(new ArtPath().MoveTo(0.33f, 0.6f).CubicTo(0.36f, 0.4f, 0.5f, 0.2f, 0.62f, 0.12f).ToShape(), ArtColor.Hex("#3f5410"), 0.05f);
        b.Stroke(new ArtPath().MoveTo(0.68f, 0.62f).CubicTo(0.66f, 0.44f, 0.64f, 0.26f, 0.62f, 0.12f).ToShape(), ArtColor.Hex("#3f5410"), 0.05f);
        b.Stroke(new ArtPath().MoveTo(0.33f, 0.6f).CubicTo(0.36f, 0.4f, 0.5f, 0.2f, 0.62f, 0.12f).ToShape(), stem, 0.028f);
        b.Stroke(new ArtPath().MoveTo(0.68f, 0.62f).CubicTo(0.66f, 0.44f, 0.64f, 0.26f, 0.62f, 0.12f).ToShape(), stem, 0.028f);
        Leaf(b, new(0.62f, 0.13f), 0.27f, -20);
        // The cherries go last to hide the lower stem ends, which lie about 0.08 from their
        // centres. The centres are about 0.37 apart and the radii add up to 0.39, so the second
        // cherry slightly overlaps the first.
        CandyLook.Glossy(b, Shapes.Circle(0.31f, 0.68f, 0.2f), CandyPalette.Red);
        CandyLook.Glossy(b, Shapes.Circle(0.68f, 0.7f, 0.19f), CandyPalette.Red);
    }

    public static void Watermelon(ArtRecipeBuilder b)
    {
        var centre = new Vector2(0.5f, 0.5f);
        // With y growing downwards, a negative angle lifts the right-hand side. The slice is laid
        // out level inside the group and tilted as a whole.
        b.Group(ArtTransform.Rotate(-18, centre), g =>
        {
            // The flat cut stays at y = 0.34 for any r. The curve's lowest point is 0.34 + 0.75 *
            // 1.1 r, about 0.70 for the rind's 0.44, and Close draws the cut edge.
            static PathShape HalfDisc(float r) => new ArtPath()
                .MoveTo(0.5f - r, 0.34f)
                .CubicTo(0.5f - r, 0.34f + r * 1.1f, 0.5f + r, 0.34f + r * 1.1f, 0.5f + r, 0.34f)
                .Close().ToShape();
            var rind = HalfDisc(0.44f);
            // This shift happens inside the tilted group, so on the page the shadow falls down and
            // slightly to the right.
            g.Group(ArtTransform.Move(0, 0.035f), s => s.Fill(rind, ArtColor.Black.WithAlpha(0.35f), 0.02f));
            g.Fill(rind, ArtPaint.Linear(new(0.5f, 0.34f), new(0.5f, 0.84f), ArtPaint.Even(ArtColor.Hex("#6fd64a"), ArtColor.Hex("#1f8a2a"))));
            g.Fill(HalfDisc(0.385f), ArtColor.Hex("#f4ffd8"));
            // The radii shrink from 0.44 to 0.385 to 0.35, and each fill leaves a band of the
            // previous one visible: green rind, pale pith, then flesh.
            var flesh = HalfDisc(0.35f);
            g.Fill(flesh, ArtPaint.Radial(new(0.5f, 0.36f), 0.42f,
                ArtPaint.Even(ArtColor.Hex("#ff8a9a"), ArtColor.Hex("#f5334f"), ArtColor.Hex("#c81838"))));
            foreach (var (x, y) in new[] { (0.32f, 0.44f), (0.44f, 0.5f), (0.56f, 0.5f), (0.68f, 0.44f), (0.5f, 0.62f), (0.38f, 0.58f), (0.62f, 0.58f) })
            {
                g.Fill(Shapes.Drop(x, y + 0.012f, 0.018f, y - 0.028f), ArtColor.Hex("#2a1208"));
                g.Fill(Shapes.Circle(x - 0.005f, y, 0.006f), ArtColor.White.WithAlpha(0.6f));
            }
            g.Stroke(rind, ArtColor.Hex("#0e4a14"), 0.022f);
            g.Fill(Shapes.Capsule(new(0.14f, 0.36f), new(0.86f, 0.36f), 0.012f), ArtColor.White.WithAlpha(0.45f));
            g.Clip(rind, c => c.Stroke(new ArtPath().MoveTo(0.14f, 0.5f).CubicTo(0.18f, 0.68f, 0.3f, 0.76f, 0.4f, 0.78f).ToShape(),
                ArtColor.White.WithAlpha(0.5f), 0.025f, 0.005f));
        });
    }

    private static void Leaf(ArtRecipeBuilder b, Vector2 at, float length, float rotation)
    {
        // Two mirrored curves run from the base to the tip and back. A quadratic curve reaches
        // half its control offset, so the leaf bulges 0.21 * length to each side, about 0.057 for
        // a length of 0.27.
        var leaf = new ArtPath().MoveTo(at)
            .QuadTo(at.X + length * 0.5f, at.Y - length * 0.42f, at.X + length, at.Y)
            .QuadTo(at.X + length * 0.5f, at.Y + length * 0.42f, at.X, at.Y).Close().ToShape();
        // Pivoting on the base keeps the leaf attached at the given point whatever the angle.
        b.Group(ArtTransform.Rotate(rotation, at), g =>
        {
            g.Fill(leaf, ArtPaint.Linear(at, at + new Vector2(length, 0), ArtPaint.Even(ArtColor.Hex("#9be35a"), ArtColor.Hex("#3c9a2a"))));
            g.Stroke(new ArtPath().MoveTo(at).LineTo(at.X + length * 0.85f, at.Y).ToShape(), ArtColor.Hex("#2c6e1c"), 0.012f);
            g.Stroke(leaf, ArtColor.Hex("#1f5614"), 0.016f);
        });
    }

    // ---- cell backgrounds and scene ----

    public static void LightBgTile(ArtRecipeBuilder b) => BgTile(b, ArtColor.Hex("#c9d2fa"), 0.78f);

    public static void DarkBgTile(ArtRecipeBuilder b) => BgTile(b, ArtColor.Hex("#a4b0ec"), 0.78f);

    /// <summary>
    /// Only the colour differs between the light and dark tiles. The square has no margin or corner
    /// radius, so it fills its whole cell, and the clipped white stroke leaves a faint inner edge.
    /// </summary>
    private static void BgTile(ArtRecipeBuilder b, ArtColor colour, float alpha)
    {
        var square = Shapes.RoundRect(0, 0, 1, 1, 0);
        b.Fill(square, ArtPaint.Linear(new(0, 0), new(0, 1),
            new GradientStop(0, colour.Lighten(0.12f).WithAlpha(alpha)), new GradientStop(1, colour.Darken(0.04f).WithAlpha(alpha))));
        b.Clip(square, c => c.Stroke(square, ArtColor.White.WithAlpha(0.18f), 0.06f, 0.02f));
    }

    public static void Background(ArtRecipeBuilder b)
    {
        // The floating circles take x as a fraction of the width but y in recipe units. The one at
        // y = 1.3 with radius 0.12 shows only if the box is taller than about 1.18.
        float w = b.Width, h = b.Height;
        var all = Shapes.RoundRect(0, 0, w, h, 0);
        b.Fill(all, ArtPaint.Linear(new(0, 0), new(0, h),
            new GradientStop(0, ArtColor.Hex("#ffd9a0")), new GradientStop(0.35f, ArtColor.Hex("#ffb3b8")),
            new GradientStop(0.7f, ArtColor.Hex("#e9a2d6")), new GradientStop(1, ArtColor.Hex("#b08ce8"))));
        // sun glow behind the top clouds
        b.Fill(Shapes.Circle(w * 0.72f, h * 0.1f, 0.5f), ArtPaint.Radial(new(w * 0.72f, h * 0.1f), 0.5f,
            new GradientStop(0, ArtColor.Hex("#fff6d8").WithAlpha(0.95f)), new GradientStop(1, ArtColor.Hex("#fff6d8").WithAlpha(0))));
        // soft floating circles
        foreach (var (x, y, r, a) in new[] { (0.12f, 0.32f, 0.1f, 0.22f), (0.9f, 0.45f, 0.14f, 0.16f), (0.2f, 0.95f, 0.08f, 0.2f),
                     (0.8f, 1.05f, 0.06f, 0.25f), (0.5f, 0.22f, 0.05f, 0.25f), (0.35f, 1.3f, 0.12f, 0.12f) })
            b.Fill(Shapes.Circle(x * w, y, r), ArtColor.White.WithAlpha(a), 0.01f);
        Cloud(b, 0.18f, 0.14f, 0.2f);
        Cloud(b, 0.78f, 0.24f, 0.14f);
        // rolling candy hills at the foot of the screen, below where the board sits
        Hill(b, h - 0.3f, [(0.0f, 0.05f), (0.35f, -0.04f), (0.7f, 0.03f), (1.0f, -0.02f)], ArtColor.Hex("#ffc2d9"), ArtColor.Hex("#f59cc4"));
        // Hills and lollipops alternate from far to near: a lollipop stands in front of the hill
        // drawn before it, and the next hill covers any part of the stick that reaches that far.
        Lollipop(b, 0.14f * w, h - 0.31f, 0.04f, CandyPalette.Red);
        Lollipop(b, 0.84f * w, h - 0.3f, 0.033f, CandyPalette.Yellow);
        Hill(b, h - 0.19f, [(0.0f, -0.02f), (0.3f, 0.04f), (0.65f, -0.03f), (1.0f, 0.02f)], ArtColor.Hex("#e3a3e6"), ArtColor.Hex("#c283d9"));
        Lollipop(b, 0.6f * w, h - 0.18f, 0.03f, CandyPalette.Blue);
        Hill(b, h - 0.08f, [(0.0f, 0.02f), (0.4f, -0.02f), (0.75f, 0.02f), (1.0f, -0.01f)], ArtColor.Hex("#b38ae6"), ArtColor.Hex("#9067d2"));
    }

    /// <summary>
    /// Position and size are in recipe units, and puff offsets and radii are multiples of size.
    /// With x 0.18, y 0.14 and size 0.2, the first puff is centred at (0.08, 0.16) with radius
    /// 0.068.
    /// </summary>
    private static void Cloud(ArtRecipeBuilder b, float x, float y, float size)
    {
        var puffs = new[] { (-0.5f, 0.1f, 0.34f), (-0.15f, -0.12f, 0.45f), (0.25f, -0.05f, 0.4f), (0.55f, 0.12f, 0.3f), (0f, 0.15f, 0.38f) };
        // Fading the cloud as one layer keeps it even. Separate puffs at 0.85 would build up to
        // about 0.98 where two overlap and show their outlines.
        b.Faded(0.85f, g =>
        {
            // All shadows are drawn before any white puff, so no puff casts a shadow onto its
            // neighbour.
            foreach (var (dx, dy, r) in puffs)
                g.Fill(Shapes.Circle(x + dx * size, y + dy * size + 0.012f, r * size), ArtColor.Hex("#e8a2b8").WithAlpha(0.5f), 0.01f);
            foreach (var (dx, dy, r) in puffs)
                g.Fill(Shapes.Circle(x + dx * size, y + dy * size, r * size), ArtColor.White);
        });
    }

    // A hill whose crest passes smoothly through the given (x as a fraction of the width, height offset) points.
    private static void Hill(ArtRecipeBuilder b, float y, (float X, float Dy)[] crest, ArtColor top, ArtColor bottom)
    {
        float w = b.Width;
        // Crest points must run from left to right, and there must be at least one, since pts[0]
        // is read next. Starting at X = 0 and ending at 1 keeps the sides of the hill upright.
        var pts = crest.Select(c => new Vector2(c.X * w, y + c.Dy)).ToArray();
        var path = new ArtPath().MoveTo(0, b.Height).LineTo(pts[0]);
        for (int i = 0; i < pts.Length - 1; i++)
        {
            // Both control points sit halfway across, level with their own crest point, so the
            // slope is flat at each point and neighbouring curves join without a kink. From X 0 to
            // 0.35 at width 1, both controls are at x = 0.175.
            float dx = (pts[i + 1].X - pts[i].X) * 0.5f;
            path.CubicTo(pts[i] + new Vector2(dx, 0), pts[i + 1] - new Vector2(dx, 0), pts[i + 1]);
        }
        var hill = path.LineTo(w, b.Height).Close().ToShape();
        b.Fill(hill, ArtPaint.Linear(new(0, y - 0.06f), new(0, y + 0.35f), ArtPaint.Even(top, bottom)));
        // The highlight is the hill's own outline moved down by 0.012 and clipped to the unmoved
        // hill, which places a thin light line just inside the crest.
        b.Clip(hill, c => c.Group(ArtTransform.Move(0, 0.012f), g => g.Stroke(hill, ArtColor.White.WithAlpha(0.45f), 0.012f, 0.006f)));
    }

    private static void Lollipop(ArtRecipeBuilder b, float x, float y, float r, CandyPalette p)
    {
        // The stick starts at the disc's centre and is drawn first, so the disc hides its top and
        // about 2.2 r remains visible below.
        b.Fill(Shapes.Capsule(new(x, y), new(x, y + r * 3.2f), r * 0.14f), ArtColor.Hex("#fff4f0"));
        var disc = Shapes.Circle(x, y, r);
        b.Fill(disc, p.Base);
        b.Clip(disc, c =>
        {
            var swirl = new ArtPath().MoveTo(x, y);
            for (int i = 1; i <= 24; i++)
            {
                // The angle and the radius grow together: 24 steps of 0.55 radians make 13.2,
                // about 2.1 turns, while rr rises evenly to r. The clip trims the stroke's width
                // at the rim.
                float a = i * 0.55f, rr = r * i / 24f;
                swirl.LineTo(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
            }
            c.Stroke(swirl.ToShape(), ArtColor.White.WithAlpha(0.85f), r * 0.22f);
        });
        b.Stroke(disc, p.Dark.WithAlpha(0.6f), r * 0.1f);
    }

    /// <summary>A soft-edged blob: an ellipse whose rim waves gently, for sticky layers and pillows.</summary>
    private static PathShape Wobbly(float cx, float cy, float rx, float ry, float wobble, int lobes, float phase)
    {
        const int steps = 48;
        var path = new ArtPath();
        Vector2 At(int i)
        {
            // The index may go past steps: At(48) and At(49) match At(0) and At(1) apart from
            // rounding, because lobes is a whole number and the wave repeats after a full turn.
            float a = i * MathF.PI * 2 / steps;
            // a squarish superellipse keeps the layer covering the corners of its cell
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // k is 1 on the axes and largest on the diagonals. At 45 degrees both fourth powers
            // are 0.25, so k = 1 / 0.5^0.25, about 1.19, and the point moves out from 0.71 to 0.84
            // of each radius.
            float k = 1f / MathF.Pow(MathF.Pow(MathF.Abs(c), 4) + MathF.Pow(MathF.Abs(s), 4), 0.25f);
            // Dividing by the shorter radius turns wobble from recipe units into a fraction: 0.025
            // / 0.45 makes the rim swing by about 5.6 per cent. Both radii must be above zero.
            float r = 1 + wobble / Math.Min(rx, ry) * MathF.Sin(a * lobes + phase);
            return new Vector2(cx + rx * c * k * r, cy + ry * s * k * r);
        }
        // The outline starts between two sample points because the samples serve as curve
        // controls, not as points on the rim.
        path.MoveTo(Mid(At(0), At(1)));
        // Each curve ends midway between its control and the next one, so adjoining curves share a
        // tangent and the rim has no corners. The last step ends at Mid(At(48), At(49)), back at
        // the start.
        for (int i = 1; i <= steps; i++)
            path.QuadTo(At(i), Mid(At(i), At(i + 1)));
        return path.Close().ToShape();
    }

    private static Vector2 Mid(Vector2 a, Vector2 b) => (a + b) / 2;
}
