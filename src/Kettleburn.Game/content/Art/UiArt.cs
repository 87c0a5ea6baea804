/*
 * Builds interface pictures such as the panel, buttons, icons, boosters and portraits by issuing
 * fills, strokes, clips and groups on an ArtRecipeBuilder. Coordinates are fractions of the
 * picture's height with y pointing down; stretchable pictures take their width from b.Width, the
 * others draw in a unit square. Calls paint in order, so shadows come first and highlights last.
 * Families share a private helper or RoundButton and differ by palette, icon or flag, while other
 * recipes hand a shape to CandyLook.Glossy or put their own details between CandyLook.Body and
 * CandyLook.Finishing. The only shared state is the readonly palettes.
 */
using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>Popup, HUD and map pictures.</summary>
public static class UiArt
{
    /// <summary>Pixels at each edge of Ui/Panel that must not stretch when it is drawn as nine slices.</summary>
    public const int PanelSliceMargin = 64;

    /// <summary>Pixels at each end of the buttons and progress bars that must not stretch horizontally.</summary>
    public const int ButtonSliceMargin = 48;

    /// <summary>
    /// Tones run from lightest to darkest. The palettes also colour icons, so a change here
    /// spreads: green reaches Tick, Play and Plus, red reaches Cross and Close, blue reaches Pause,
    /// and grey reaches PlusGrey.
    /// </summary>
    public static readonly CandyPalette ButtonBlue = CandyPalette.Of("#8fd0ff", "#3b94ff", "#1f5ad0", "#0f2f7a");
    public static readonly CandyPalette ButtonGreen = CandyPalette.Of("#b5f58c", "#47c43a", "#22842a", "#0f4a16");
    public static readonly CandyPalette ButtonRed = CandyPalette.Of("#ff9a8f", "#f0433c", "#b01d26", "#5c0a12");
    public static readonly CandyPalette ButtonGrey = CandyPalette.Of("#e2dde6", "#aaa2b0", "#78707e", "#443e4a");

    public static void Panel(ArtRecipeBuilder b)
    {
        // flat in the middle, all detail within the slice margin
        var outer = Shapes.RoundRect(0.03f, 0.03f, 0.94f, 0.94f, 0.14f);
        // The inner corners end at 0.075 + 0.1 = 0.175 from each edge and the outer ones at 0.03 +
        // 0.14 = 0.17. PanelSliceMargin has to cover 0.175 of the sprite's side in pixels, so
        // larger insets or radii here need a larger margin.
        var inner = Shapes.RoundRect(0.075f, 0.075f, 0.85f, 0.85f, 0.1f);
        b.Group(ArtTransform.Move(0, 0.012f), s => s.Fill(outer, ArtColor.Black.WithAlpha(0.3f), 0.012f));
        b.Fill(outer, ArtColor.Hex("#ff9fb8"));
        // A stroke straddles its outline, so clipping to the same shape keeps only the inner half:
        // 0.025 of shade inside a frame that is 0.045 wide.
        b.Clip(outer, c => c.Stroke(outer, ArtColor.Hex("#d9557f"), 0.05f, 0.012f));
        b.Stroke(outer, ArtColor.Hex("#9c2a55"), 0.012f);
        b.Fill(inner, ArtColor.Hex("#fff6ea"));
        b.Clip(inner, c => c.Stroke(inner, ArtColor.Hex("#f3cdb5"), 0.04f, 0.012f));
        b.Stroke(inner, ArtColor.Hex("#e58aa6"), 0.008f);
        // a lit upper rim on the frame
        b.Clip(outer, c => c.Group(ArtTransform.Move(0, 0.012f), g => g.Stroke(outer, ArtColor.White.WithAlpha(0.45f), 0.012f, 0.004f)));
    }

    public static void Button(ArtRecipeBuilder b) => GlossyButton(b, ButtonBlue);

    public static void GreenButton(ArtRecipeBuilder b) => GlossyButton(b, ButtonGreen);

    public static void RedButton(ArtRecipeBuilder b) => GlossyButton(b, ButtonRed);

    /// <summary>A button that cannot be pressed now.</summary>
    public static void GreyButton(ArtRecipeBuilder b) => GlossyButton(b, ButtonGrey);

    /// <summary>
    /// Stacks a darker lip under the coloured body to give the button thickness. The corner curves
    /// end 0.05 + 0.38 = 0.43 from each end, so b.Width must exceed 0.86 to leave a straight middle
    /// for stretching, and ButtonSliceMargin must cover 0.43 of the height in pixels.
    /// </summary>
    private static void GlossyButton(ArtRecipeBuilder b, CandyPalette p)
    {
        float w = b.Width;
        var lip = Shapes.RoundRect(0.05f, 0.1f, w - 0.1f, 0.82f, 0.38f);
        // The body ends at y 0.81 and the lip at 0.92, which leaves 0.11 of the lip showing below
        // as the button's edge.
        var body = Shapes.RoundRect(0.05f, 0.05f, w - 0.1f, 0.76f, 0.36f);
        b.Group(ArtTransform.Move(0, 0.03f), s => s.Fill(lip, ArtColor.Black.WithAlpha(0.35f), 0.03f));
        b.Fill(lip, p.Dark.Darken(0.15f));
        // Both gradient ends share the same x, so colour changes only vertically and the middle
        // columns stay alike when the button is stretched.
        b.Fill(body, ArtPaint.Linear(new(0, 0.05f), new(0, 0.81f),
            new GradientStop(0, p.Light), new GradientStop(0.5f, p.Base), new GradientStop(1, p.Dark)));
        b.Clip(body, c => c.Stroke(body, p.Light.WithAlpha(0.5f), 0.06f, 0.02f));
        var gloss = Shapes.RoundRect(0.17f, 0.1f, w - 0.34f, 0.28f, 0.14f);
        b.Fill(gloss, ArtPaint.Linear(new(0, 0.1f), new(0, 0.38f),
            new GradientStop(0, ArtColor.White.WithAlpha(0.75f)), new GradientStop(1, ArtColor.White.WithAlpha(0.12f))));
        // Outlining the lip rather than the body draws the border round the lower edge too, and
        // doing it last keeps the fills from covering it.
        b.Stroke(lip, p.Outline, 0.025f);
    }

    public static void Star(ArtRecipeBuilder b)
    {
        // The centre sits at 0.54 because a five-pointed star reaches further up than down: before
        // rounding, its top is at 0.08 and its lower points at 0.54 + 0.46 * cos 36° = 0.91,
        // leaving nearly equal margins. StarEmpty repeats these numbers so that the two pictures
        // line up.
        var star = Shapes.Star(0.5f, 0.54f, 5, 0.46f, 0.23f, 0.06f);
        CandyLook.Glossy(b, star, CandyPalette.Gold, c => c.Fill(Shapes.Star(0.5f, 0.54f, 5, 0.22f, 0.12f, 0.03f), CandyPalette.Gold.Light.WithAlpha(0.5f)));
    }

    public static void StarEmpty(ArtRecipeBuilder b)
    {
        var star = Shapes.Star(0.5f, 0.54f, 5, 0.46f, 0.23f, 0.06f);
        // Opaque, so it reads the same on the dark star bar, on cream and over the map's pictures.
        b.Fill(star, ArtColor.Hex("#9f96a5"));
        b.Clip(star, c =>
        {
            // Moved down by 0.03, the 0.08 wide stroke reaches about 0.07 inside a level upper
            // edge but only 0.01 inside a lower one. The clip drops the rest, so the star looks
            // sunken.
            c.Group(ArtTransform.Move(0, 0.03f), s => s.Stroke(star, ArtColor.Black.WithAlpha(0.5f), 0.08f, 0.03f));
        });
        b.Stroke(star, ArtColor.White.WithAlpha(0.7f), 0.03f);
    }

    /// <summary>
    /// Uses the same box as StoreArt.HeartEmpty; change both together or a full and an empty heart
    /// no longer coincide.
    /// </summary>
    public static void Heart(ArtRecipeBuilder b) => CandyLook.Glossy(b, Shapes.Heart(0.07f, 0.12f, 0.86f, 0.78f), CandyPalette.Red);

    /// <summary>
    /// StoreArt.CoinPile scales this recipe about (0.5, 0.5), so the coin has to stay centred there
    /// for the pile positions to hold.
    /// </summary>
    public static void Coin(ArtRecipeBuilder b)
    {
        var p = CandyPalette.Gold;
        var coin = Shapes.Circle(0.5f, 0.5f, 0.43f);
        CandyLook.Body(b, coin, p);
        var face = Shapes.Circle(0.5f, 0.5f, 0.32f);
        // Runs dark to light from the upper left, the reverse of the emblem's light to base, so
        // the face reads as pressed in and the star as raised.
        b.Fill(face, ArtPaint.Linear(new(0.2f, 0.2f), new(0.8f, 0.8f), ArtPaint.Even(p.Dark, p.Base, p.Light)));
        b.Stroke(face, p.Dark, 0.02f);
        var emblem = Shapes.Star(0.5f, 0.52f, 5, 0.2f, 0.1f, 0.02f);
        b.Group(ArtTransform.Move(0.012f, 0.015f), s => s.Fill(emblem, p.Dark));
        b.Fill(emblem, ArtPaint.Linear(new(0.35f, 0.32f), new(0.65f, 0.72f), ArtPaint.Even(p.Light, p.Base)));
        // Comes after the face and emblem so that the finish lies over them; it takes the same
        // shape and palette as the Body call.
        CandyLook.Finishing(b, coin, p);
    }

    public static void Tick(ArtRecipeBuilder b)
    {
        var check = new ArtPath().MoveTo(0.2f, 0.52f).LineTo(0.42f, 0.74f).LineTo(0.82f, 0.26f).ToShape();
        OutlinedStroke(b, check, ButtonGreen);
    }

    public static void Cross(ArtRecipeBuilder b)
    {
        // Both bars form one shape, so each layer of OutlinedStroke covers the two together.
        // Stroked one after the other, the second bar's outline would cut across the first.
        var cross = new ArtPath().MoveTo(0.25f, 0.25f).LineTo(0.75f, 0.75f).MoveTo(0.75f, 0.25f).LineTo(0.25f, 0.75f).ToShape();
        OutlinedStroke(b, cross, ButtonRed);
    }

    /// <summary>
    /// Strokes one line from widest to narrowest, each layer leaving a rim of the one below: (0.26
    /// - 0.19) / 2 = 0.035 of white, then (0.19 - 0.14) / 2 = 0.025 of outline. The widest stroke
    /// adds 0.13 on each side, so the line must keep at least that far from the picture's edge.
    /// </summary>
    private static void OutlinedStroke(ArtRecipeBuilder b, PathShape line, CandyPalette p)
    {
        b.Group(ArtTransform.Move(0, 0.035f), s => s.Stroke(line, ArtColor.Black.WithAlpha(0.35f), 0.26f, 0.02f));
        b.Stroke(line, ArtColor.White, 0.26f);
        b.Stroke(line, p.Outline, 0.19f);
        b.Stroke(line, p.Base, 0.14f);
        b.Group(ArtTransform.Move(-0.012f, -0.02f), s => s.Stroke(line, p.Light.WithAlpha(0.9f), 0.05f));
    }

    public static void Lock(ArtRecipeBuilder b)
    {
        var metal = CandyPalette.Silver;
        // The legs run down to y 0.5 while the body starts at 0.42, so the body, drawn later,
        // hides their ends.
        var shackle = new ArtPath().MoveTo(0.31f, 0.5f).LineTo(0.31f, 0.34f).CubicTo(0.31f, 0.1f, 0.69f, 0.1f, 0.69f, 0.34f).LineTo(0.69f, 0.5f).ToShape();
        b.Stroke(shackle, metal.Outline, 0.12f);
        b.Stroke(shackle, metal.Base, 0.08f);
        b.Group(ArtTransform.Move(-0.015f, -0.01f), s => s.Stroke(shackle, metal.Light, 0.025f));
        var body = Shapes.RoundRect(0.17f, 0.42f, 0.66f, 0.48f, 0.1f);
        CandyLook.Glossy(b, body, CandyPalette.Gold, c =>
        {
            c.Fill(Shapes.Circle(0.5f, 0.6f, 0.06f), CandyPalette.Gold.Outline);
            // The wedge starts at y 0.62, inside the circle that reaches down to 0.66, and shares
            // its colour, so the two merge into one keyhole.
            c.Fill(Shapes.Polygon(new(0.47f, 0.62f), new(0.53f, 0.62f), new(0.555f, 0.78f), new(0.445f, 0.78f)), CandyPalette.Gold.Outline);
        });
    }

    public static void ProgressBack(ArtRecipeBuilder b)
    {
        float w = b.Width;
        // The radius is half the height, giving fully round ends. Their curves end at 0.04 + 0.44
        // = 0.48, the same place as ProgressFill's 0.12 + 0.36, so the fill sits in the track with
        // an even gap of 0.08.
        var track = Shapes.RoundRect(0.04f, 0.06f, w - 0.08f, 0.88f, 0.44f);
        b.Fill(track, ArtColor.Hex("#3a1f58").WithAlpha(0.85f));
        // The shift of 0.12 nearly equals half the stroke's width, so the upper edge is shaded
        // down to about y 0.3 while the lower edge's stroke falls almost wholly outside the clip.
        b.Clip(track, c => c.Group(ArtTransform.Move(0, 0.12f), s => s.Stroke(track, ArtColor.Black.WithAlpha(0.55f), 0.25f, 0.08f)));
        b.Stroke(track, ArtColor.White.WithAlpha(0.85f), 0.08f);
    }

    public static void ProgressFill(ArtRecipeBuilder b)
    {
        float w = b.Width;
        var fill = Shapes.RoundRect(0.12f, 0.14f, w - 0.24f, 0.72f, 0.36f);
        b.Fill(fill, ArtPaint.Linear(new(0, 0.14f), new(0, 0.86f),
            new GradientStop(0, ArtColor.Hex("#fff07a")), new GradientStop(0.45f, ArtColor.Hex("#ffb52a")), new GradientStop(1, ArtColor.Hex("#f07a10"))));
        // The highlight is inset by 0.3 at both ends, so b.Width must be greater than 0.6 for it
        // to have any width.
        b.Fill(Shapes.RoundRect(0.3f, 0.2f, w - 0.6f, 0.2f, 0.1f), ArtColor.White.WithAlpha(0.6f));
        b.Stroke(fill, ArtColor.Hex("#b9500a"), 0.05f);
    }

    public static void BoosterLollipop(ArtRecipeBuilder b)
    {
        // The upper end lies 0.1 from the head's centre, well within its radius of 0.3, so the
        // head drawn later covers the joint.
        var stick = Shapes.Capsule(new(0.44f, 0.46f), new(0.82f, 0.86f), 0.055f);
        b.Group(ArtTransform.Move(0, 0.03f), s => s.Fill(stick, ArtColor.Black.WithAlpha(0.3f), 0.02f));
        b.Fill(stick, ArtPaint.Linear(new(0.4f, 0.5f), new(0.5f, 0.42f), ArtPaint.Even(ArtColor.Hex("#f4e6dc"), ArtColor.White)));
        b.Stroke(stick, ArtColor.Hex("#9a7a6a"), 0.02f);
        var head = Shapes.Circle(0.38f, 0.38f, 0.3f);
        CandyLook.Glossy(b, head, CandyPalette.Of("#ffb8d6", "#ff5fa2", "#c2246a", "#6a0a34"), c =>
        {
            var swirl = new ArtPath().MoveTo(0.38f, 0.38f);
            for (int i = 1; i <= 40; i++)
            {
                // Angle and radius grow together into a spiral of 40 * 0.42 = 16.8 radians, about
                // 2.7 turns. The radius ends at 0.32, just past the head's 0.3, so the swirl runs
                // out to the rim; at i = 20 it is 0.16.
                float a = i * 0.42f, rr = 0.32f * i / 40f;
                swirl.LineTo(0.38f + rr * MathF.Cos(a), 0.38f + rr * MathF.Sin(a));
            }
            c.Stroke(swirl.ToShape(), ArtColor.White.WithAlpha(0.9f), 0.06f);
        });
    }

    public static void BoosterBomb(ArtRecipeBuilder b)
    {
        var fuse = new ArtPath().MoveTo(0.62f, 0.26f).CubicTo(0.68f, 0.14f, 0.78f, 0.18f, 0.8f, 0.1f).ToShape();
        b.Stroke(fuse, ArtColor.Hex("#5a3a1e"), 0.05f);
        b.Stroke(fuse, ArtColor.Hex("#c29a62"), 0.025f);
        var ball = Shapes.Circle(0.46f, 0.57f, 0.34f);
        CandyLook.Glossy(b, ball, CandyPalette.Of("#7c8496", "#363c4c", "#15171e", "#050608"));
        var cap = Shapes.RoundRect(0.53f, 0.2f, 0.16f, 0.14f, 0.03f);
        // The pivot is the cap's own centre, so it tilts in place over the ball's edge and the
        // foot of the fuse. Filling inside the group turns the gradient with the cap.
        b.Group(ArtTransform.Rotate(35, new(0.61f, 0.27f)), g =>
        {
            g.Fill(cap, ArtPaint.Linear(new(0.53f, 0.2f), new(0.69f, 0.2f), ArtPaint.Even(CandyPalette.Silver.Light, CandyPalette.Silver.Dark)));
            g.Stroke(cap, CandyPalette.Silver.Outline, 0.02f);
        });
        // The glow fades to zero alpha exactly at the circle's radius, so no hard edge shows round
        // the spark.
        b.Fill(Shapes.Circle(0.81f, 0.1f, 0.09f), ArtPaint.Radial(new(0.81f, 0.1f), 0.09f,
            new GradientStop(0, ArtColor.Hex("#fff9c0")), new GradientStop(1, ArtColor.Hex("#ff9a20").WithAlpha(0))));
        b.Fill(Shapes.Star(0.81f, 0.1f, 6, 0.085f, 0.03f), ArtColor.Hex("#ffe45a"));
    }

    public static void BoosterSwitch(ArtRecipeBuilder b)
    {
        // The two angle ranges are 180 degrees apart, which makes the arrows half-turn copies of
        // each other. With y down, growing angles run clockwise: this one passes over the top and
        // the next under the bottom.
        Arrow(b, 200, 340, CandyPalette.Orange);
        Arrow(b, 20, 160, CandyPalette.Sky);
    }

    // A thick arc round the centre from one angle to the other, with a head at its end.
    private static void Arrow(ArtRecipeBuilder b, float fromDeg, float toDeg, CandyPalette p)
    {
        const float r = 0.3f;
        var c = new Vector2(0.5f, 0.5f);
        Vector2 At(float deg, float rad) => c + rad * new Vector2(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180));
        var arc = new ArtPath().MoveTo(At(fromDeg, r));
        // Approximates the arc by 5 degree steps and stops short so the shaft does not show beyond
        // the head. From 200 to 340 the last point is 325, just before the head's base at 326.
        // Angles must increase, or no segment is added.
        for (float d = fromDeg + 5; d <= toDeg - 12; d += 5)
            arc.LineTo(At(d, r));
        var line = arc.ToShape();
        var tip = At(toDeg + 6, r);
        var head = Shapes.Polygon(At(toDeg - 14, r + 0.15f), tip, At(toDeg - 14, r - 0.15f));
        b.Group(ArtTransform.Move(0, 0.03f), s => { s.Stroke(line, ArtColor.Black.WithAlpha(0.3f), 0.16f, 0.02f); s.Fill(head, ArtColor.Black.WithAlpha(0.3f), 0.02f); });
        b.Stroke(line, p.Outline, 0.15f);
        b.Stroke(head, p.Outline, 0.05f);
        b.Fill(head, p.Base);
        // The shaft's base colour follows the head's outline so that it covers the line where the
        // two meet. Both outlines show 0.025 beyond the base colour.
        b.Stroke(line, p.Base, 0.1f);
        b.Stroke(line, p.Light.WithAlpha(0.7f), 0.03f);
    }

    public static void BoosterColorBomb(ArtRecipeBuilder b)
    {
        var centre = new Vector2(0.5f, 0.52f);
        b.Group(ArtTransform.ScaleAbout(0.9f, 0.9f, centre), CandyArt.ColorBomb);
        foreach (var (x, y, r) in new[] { (0.16f, 0.18f, 0.09f), (0.86f, 0.26f, 0.07f), (0.84f, 0.86f, 0.06f) })
            b.Fill(Shapes.Star(x, y, 4, r, r * 0.28f), ArtColor.Hex("#fff6b0"));
    }

    public static void Gear(ArtRecipeBuilder b)
    {
        var p = CandyPalette.Silver;
        // The corner angles below limit this count. At 8 the root runs from 20 to 45 - 20 = 25
        // degrees; at 9 both corners would fall on 20, and the zero-length edge would break the
        // normalising in AppendRoundedPolygon.
        const int teeth = 8;
        var pts = new List<Vector2>();
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            // Two corners at the tooth's tip, then two at the root, in rising angle: -13, 13, 20,
            // 25, and the next tooth starts at 45 - 13 = 32. This order keeps the outline from
            // crossing itself.
            foreach (var (da, rad) in new[] { (-13f, 0.44f), (13f, 0.44f), (20f, 0.34f), (360f / teeth - 20f, 0.34f) })
            {
                float t = (a + da - 90) * MathF.PI / 180;
                pts.Add(new(0.5f + rad * MathF.Cos(t), 0.5f + rad * MathF.Sin(t)));
            }
        }
        // The short root edges are about 0.03 long, so the helper limits their rounding to half of
        // that, about 0.015, instead of 0.02.
        var path = Shapes.AppendRoundedPolygon(new ArtPath(), pts, 0.02f);
        Shapes.AppendCircle(path, 0.5f, 0.5f, 0.13f);
        // The outline and the circle run in the same direction, so the even-odd rule is what makes
        // the circle a hole.
        var gear = path.ToShape(evenOdd: true);
        CandyLook.Glossy(b, gear, p, c => c.Stroke(Shapes.Circle(0.5f, 0.5f, 0.24f), p.Dark.WithAlpha(0.5f), 0.03f));
    }

    public static void Pause(ArtRecipeBuilder b) => RoundButton(b, ButtonBlue, (c, ink) =>
    {
        c.Fill(Shapes.RoundRect(0.34f, 0.3f, 0.11f, 0.38f, 0.04f), ink);
        c.Fill(Shapes.RoundRect(0.55f, 0.3f, 0.11f, 0.38f, 0.04f), ink);
    });

    /// <summary>
    /// The triangle's corners average to x = (0.4 + 0.7 + 0.4) / 3 = 0.5, so it looks centred on
    /// the disc although its box lies to the right.
    /// </summary>
    public static void Play(ArtRecipeBuilder b) => RoundButton(b, ButtonGreen, (c, ink) =>
        c.Fill(Shapes.RoundedPolygon([new(0.4f, 0.28f), new(0.7f, 0.49f), new(0.4f, 0.7f)], 0.04f), ink));

    public static void Close(ArtRecipeBuilder b) => RoundButton(b, ButtonRed, (c, ink) =>
        c.Stroke(new ArtPath().MoveTo(0.36f, 0.35f).LineTo(0.64f, 0.63f).MoveTo(0.64f, 0.35f).LineTo(0.36f, 0.63f).ToShape(), ink, 0.1f));

    public static void Plus(ArtRecipeBuilder b) => RoundButton(b, ButtonGreen, PlusSign);

    public static void PlusGrey(ArtRecipeBuilder b) => RoundButton(b, ButtonGrey, PlusSign);

    /// <summary>
    /// One stroke call draws both bars, because RoundButton also passes a translucent ink and
    /// separate strokes would darken the crossing.
    /// </summary>
    private static void PlusSign(ArtRecipeBuilder c, ArtColor ink) =>
        c.Stroke(new ArtPath().MoveTo(0.5f, 0.3f).LineTo(0.5f, 0.68f).MoveTo(0.31f, 0.49f).LineTo(0.69f, 0.49f).ToShape(), ink, 0.12f);

    // A white-rimmed glossy disc with a white icon standing slightly off it.
    internal static void RoundButton(ArtRecipeBuilder b, CandyPalette p, Action<ArtRecipeBuilder, ArtColor> icon)
    {
        var disc = Shapes.Circle(0.5f, 0.49f, 0.42f);
        b.Group(ArtTransform.Move(0, 0.03f), s => s.Fill(Shapes.Circle(0.5f, 0.5f, 0.46f), ArtColor.Black.WithAlpha(0.3f), 0.02f));
        b.Fill(Shapes.Circle(0.5f, 0.5f, 0.46f), ArtColor.White);
        // The shadow is turned off here because the rim already has one; a second would fall on
        // the white ring.
        CandyLook.Glossy(b, disc, p, finish: new CandyLook.Finish(ShadowAlpha: 0, GlossAlpha: 0.55f));
        // The icon callback runs twice, first shifted down in translucent outline colour as a
        // shadow, then in white. It must therefore draw with the ink it is given and produce the
        // same shape both times.
        b.Group(ArtTransform.Move(0, 0.025f), s => icon(s, p.Outline.WithAlpha(0.6f)));
        icon(b, ArtColor.White);
    }

    public static void MapNode(ArtRecipeBuilder b)
    {
        // With the shift, the ellipse reaches y 0.94 and the white disc only 0.89, so a sliver of
        // shadow shows beneath as if the node stood on the map.
        b.Group(ArtTransform.Move(0, 0.04f), s => s.Fill(Shapes.Ellipse(0.5f, 0.78f, 0.36f, 0.12f), ArtColor.Black.WithAlpha(0.3f), 0.03f));
        b.Fill(Shapes.Circle(0.5f, 0.47f, 0.42f), ArtColor.White);
        b.Stroke(Shapes.Circle(0.5f, 0.47f, 0.42f), ArtColor.Hex("#b05c8a"), 0.02f);
        CandyLook.Glossy(b, Shapes.Circle(0.5f, 0.47f, 0.34f), CandyPalette.Of("#ffb3d1", "#ff5c9d", "#c2256a", "#6e0b3a"),
            finish: new CandyLook.Finish(ShadowAlpha: 0.2f, ShadowDrop: 0.02f));
    }

    public static void Avatar(ArtRecipeBuilder b) => Portrait(b, girl: true);

    public static void AvatarGirl(ArtRecipeBuilder b) => Portrait(b, girl: true);

    public static void AvatarBoy(ArtRecipeBuilder b) => Portrait(b, girl: false);

    /// <summary>
    /// Layers the portrait from back to front: gold frame, sky, clipped figure, window outline,
    /// finish. The window's radius of 0.4 against the frame's 0.46 leaves a gold ring 0.06 wide.
    /// </summary>
    private static void Portrait(ArtRecipeBuilder b, bool girl)
    {
        var frame = Shapes.Circle(0.5f, 0.5f, 0.46f);
        var window = Shapes.Circle(0.5f, 0.5f, 0.4f);
        CandyLook.Body(b, frame, CandyPalette.Gold);
        b.Fill(window, ArtPaint.Linear(new(0.5f, 0.1f), new(0.5f, 0.9f), ArtPaint.Even(ArtColor.Hex("#bfe8ff"), ArtColor.Hex("#7cc4ff"))));
        b.Clip(window, c =>
        {
            var skin = ArtColor.Hex("#ffd2b0");
            var hair = girl ? CandyPalette.Of("#a0603a", "#6e3a1c", "#4a2410", "#2a1206") : CandyPalette.Of("#a0602a", "#6a3812", "#4a2408", "#2a1204");
            // The ellipse reaches down to y 1.18, so only the clip keeps the shirt within the
            // window. Its top at 0.78 lies just above the chin at 0.79, leaving no gap.
            c.Fill(Shapes.Ellipse(0.5f, 0.98f, 0.3f, 0.2f), ArtColor.Hex(girl ? "#ff6fa8" : "#47c43a")); // shirt
            if (girl)
                c.Fill(Shapes.Ellipse(0.5f, 0.56f, 0.25f, 0.27f), hair.Base); // hair falling behind
            // Follows the back hair, which is 0.05 wider on each side and so frames the face, and
            // precedes the fringe, which must lie over the forehead.
            c.Fill(Shapes.Ellipse(0.5f, 0.58f, 0.2f, 0.21f), skin);
            if (girl)
            {
                c.Fill(new ArtPath().MoveTo(0.28f, 0.56f).CubicTo(0.28f, 0.3f, 0.72f, 0.3f, 0.72f, 0.56f)
                    .CubicTo(0.62f, 0.44f, 0.5f, 0.48f, 0.42f, 0.42f).CubicTo(0.38f, 0.5f, 0.32f, 0.52f, 0.28f, 0.56f).Close().ToShape(), hair.Base);
                var bow = ArtColor.Hex("#ff5c9d");
                c.Fill(Shapes.Polygon(new(0.62f, 0.36f), new(0.72f, 0.3f), new(0.72f, 0.44f)), bow);
                c.Fill(Shapes.Polygon(new(0.62f, 0.36f), new(0.54f, 0.28f), new(0.56f, 0.42f)), bow);
                c.Fill(Shapes.Circle(0.62f, 0.36f, 0.025f), bow.Darken(0.2f));
            }
            else
            {
                // short hair with a tuft of fringe
                c.Fill(new ArtPath().MoveTo(0.29f, 0.6f).CubicTo(0.22f, 0.26f, 0.78f, 0.24f, 0.71f, 0.6f)
                    .LineTo(0.67f, 0.48f).LineTo(0.6f, 0.49f).LineTo(0.55f, 0.43f).LineTo(0.48f, 0.49f).LineTo(0.4f, 0.46f).LineTo(0.34f, 0.51f)
                    .Close().ToShape(), hair.Base);
            }
            c.Fill(Shapes.Ellipse(0.42f, 0.36f, 0.08f, 0.03f), hair.Light.WithAlpha(0.6f));
            foreach (float x in new[] { 0.43f, 0.57f })
            {
                c.Fill(Shapes.Ellipse(x, 0.58f, 0.025f, 0.035f), ArtColor.Hex("#3a2418"));
                // The glint moves left in both eyes instead of being mirrored, so the light seems
                // to come from one side.
                c.Fill(Shapes.Circle(x - 0.008f, 0.57f, 0.009f), ArtColor.White);
            }
            c.Fill(Shapes.Circle(0.37f, 0.66f, 0.03f), ArtColor.Hex("#ff8aa0").WithAlpha(0.6f), 0.01f);
            c.Fill(Shapes.Circle(0.63f, 0.66f, 0.03f), ArtColor.Hex("#ff8aa0").WithAlpha(0.6f), 0.01f);
            c.Stroke(new ArtPath().MoveTo(0.45f, 0.67f).QuadTo(0.5f, 0.72f, 0.55f, 0.67f).ToShape(), ArtColor.Hex("#b5453a"), 0.018f);
        });
        b.Stroke(window, CandyPalette.Gold.Outline, 0.02f);
        // Runs after the clip has ended, so the gloss can cover the gold frame as well as the
        // picture.
        CandyLook.Finishing(b, frame, CandyPalette.Gold, new CandyLook.Finish(GlossAlpha: 0.5f));
    }
}
