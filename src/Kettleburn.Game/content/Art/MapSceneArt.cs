/*
 * Paints the level map's scenery, the level buttons and the prize wheel, and registers each
 * picture by name and size through AddTo. A painter gets a builder and stacks shapes from back to
 * front, with glossy shading left to CandyLook and round button faces to UiArt. Coordinates take
 * the shorter side as 1 with y downwards: Pine, 100 by 150, is 1 wide and 1.5 high, while Bush,
 * 110 by 70, is about 1.57 wide and 1 high. The static palettes are the shared state; WheelColours
 * ties the wheel and its button to one segment order.
 */
using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>The level map's landscape, its decorations, the level buttons and the prize wheel.</summary>
public static class MapSceneArt
{
    /// <summary>
    /// Has to stay above WheelColours: static fields are initialised in textual order, and the
    /// array would otherwise capture null for its pink segment.
    /// </summary>
    public static readonly CandyPalette Pink = CandyPalette.Of("#ffc0dc", "#ff5c9d", "#c2256a", "#6e0b3a");
    public static readonly CandyPalette Teal = CandyPalette.Of("#a8f0ff", "#2fc4e8", "#1581a8", "#0a4560");
    public static readonly CandyPalette Stone = CandyPalette.Of("#e8e2ea", "#a9a0b0", "#736a7a", "#3e3644");

    /// <summary>The wheel's segment colours in segment order (dark blue, green, yellow, orange, pink, red, purple, light blue).</summary>
    public static readonly CandyPalette[] WheelColours =
    [
        CandyPalette.Of("#7f8cff", "#3344d6", "#1f2a90", "#0f154a"), CandyPalette.Green, CandyPalette.Yellow, CandyPalette.Orange,
        Pink, CandyPalette.Red, CandyPalette.Purple, CandyPalette.Sky,
    ];

    /// <summary>
    /// Passes a name, painter, width and height for each picture. A painter's layout relies on
    /// those proportions: Girl's shoes reach down to y = 1.5, which fits 110 by 170, about 1.55
    /// high, but wouldn't fit a square.
    /// </summary>
    public static void AddTo(Action<string, Action<ArtRecipeBuilder>, int, int> add)
    {
        add("Map/Meadow", Meadow, 540, 960);
        add("Map/Tree", Tree, 120, 140);
        add("Map/Pine", Pine, 100, 150);
        add("Map/LollipopTree", LollipopTree, 100, 160);
        add("Map/Mushroom", Mushroom, 80, 80);
        add("Map/Bush", Bush, 110, 70);
        add("Map/Flowers", Flowers, 90, 60);
        add("Map/House", House, 150, 150);
        add("Map/Pond", Pond, 220, 130);
        add("Map/Rock", Rock, 70, 50);
        add("Map/Stone", PathStone, 44, 30);
        // One painter serves three states: the palette tells current from played, and the flag
        // adds the padlock.
        add("Map/LevelCurrent", b => LevelFace(b, Pink, locked: false), 128, 128);
        add("Map/LevelPlayed", b => LevelFace(b, Teal, locked: false), 128, 128);
        add("Map/LevelLocked", b => LevelFace(b, Stone, locked: true), 128, 128);
        add("Map/Shine", Shine, 220, 220);
        add("Map/AvatarPin", AvatarPin, 120, 150);
        add("Map/Girl", Girl, 110, 170);
        add("Map/WheelButton", WheelButton, 110, 110);
        add("Map/VideoButton", VideoButton, 110, 110);
        add("Map/HomeButton", HomeButton, 96, 96);
        add("Wheel/Wheel", Wheel, 420, 420);
        add("Wheel/Pointer", Pointer, 70, 90);
        add("Wheel/Hub", Hub, 110, 110);
    }

    /// <summary>Grass with lighter and darker patches and a scatter of flowers; the top and bottom edges match, so it repeats.</summary>
    private static void Meadow(ArtRecipeBuilder b)
    {
        float w = b.Width, h = b.Height;
        b.Fill(Shapes.RoundRect(0, 0, w, h, 0), ArtColor.Hex("#8fd86a"));
        // The fixed seed repeats the same scatter on each run. The three loops draw from it in
        // turn, so an extra call or another count in one shifts whatever comes after.
        var random = new Random(7);
        float R(float a, float c) => a + (float)random.NextDouble() * (c - a);
        for (var i = 0; i < 26; i++)
        {
            float x = R(0, w), y = R(0.15f, h - 0.15f), rx = R(0.12f, 0.3f), ry = rx * R(0.4f, 0.7f);
            var light = i % 2 == 0;
            b.Fill(Shapes.Ellipse(x, y, rx, ry), (light ? ArtColor.Hex("#a8e67c") : ArtColor.Hex("#7cc95a")).WithAlpha(0.7f), 0.04f);
        }
        for (var i = 0; i < 70; i++)
        {
            // The margin of 0.04 exceeds the longest blade, 0.036, so no blade's line reaches the
            // top edge.
            float x = R(0.02f, w - 0.02f), y = R(0.04f, h - 0.04f);
            // tufts of grass
            b.Stroke(new ArtPath().MoveTo(x - 0.012f, y).LineTo(x - 0.018f, y - 0.03f).MoveTo(x, y).LineTo(x, y - 0.036f)
                .MoveTo(x + 0.012f, y).LineTo(x + 0.02f, y - 0.028f).ToShape(), ArtColor.Hex("#5fae45"), 0.008f);
        }
        var petals = new[] { "#ffffff", "#ffe45a", "#ff8fc0", "#b59cff" };
        for (var i = 0; i < 40; i++)
        {
            float x = R(0.03f, w - 0.03f), y = R(0.04f, h - 0.04f);
            var c = ArtColor.Hex(petals[i % petals.Length]);
            // Five petals 72 degrees apart, 0.011 from the middle with radius 0.008. They leave a
            // small gap in the middle, which the yellow heart of radius 0.006, drawn last, covers.
            foreach (var a in new[] { 0f, 72, 144, 216, 288 })
            {
                var t = a * MathF.PI / 180;
                b.Fill(Shapes.Circle(x + 0.011f * MathF.Cos(t), y + 0.011f * MathF.Sin(t), 0.008f), c);
            }
            b.Fill(Shapes.Circle(x, y, 0.006f), ArtColor.Hex("#ffb300"));
        }
    }

    /// <summary>
    /// Shared ground shadow. Call it before painting the object, or the dark ellipse would lie over
    /// its foot.
    /// </summary>
    private static void Shadow(ArtRecipeBuilder b, float cx, float cy, float rx, float ry) =>
        b.Fill(Shapes.Ellipse(cx, cy, rx, ry), ArtColor.Black.WithAlpha(0.22f), 0.02f);

    private static void Tree(ArtRecipeBuilder b)
    {
        float w = b.Width;
        Shadow(b, w / 2, 1.06f, 0.32f, 0.06f);
        b.Fill(Shapes.RoundRect(w / 2 - 0.06f, 0.7f, 0.12f, 0.38f, 0.04f), ArtPaint.Linear(new(w / 2 - 0.06f, 0), new(w / 2 + 0.06f, 0),
            ArtPaint.Even(ArtColor.Hex("#9a6236"), ArtColor.Hex("#6e3f1e"))));
        var leaves = CandyPalette.Of("#b8f28a", "#4cbf3c", "#23802a", "#0f4716");
        // Body alone, without Finishing, leaves out the outline, so the four overlapping circles
        // merge into one crown. Each also casts its shadow on those painted before it.
        foreach (var (x, y, r) in new[] { (w / 2 - 0.22f, 0.52f, 0.22f), (w / 2 + 0.22f, 0.5f, 0.22f), (w / 2, 0.34f, 0.3f), (w / 2, 0.6f, 0.24f) })
            CandyLook.Body(b, Shapes.Circle(x, y, r), leaves);
        foreach (var (x, y) in new[] { (w / 2 - 0.15f, 0.3f), (w / 2 + 0.2f, 0.44f), (w / 2 - 0.05f, 0.6f) })
            CandyLook.Glossy(b, Shapes.Circle(x, y, 0.045f), CandyPalette.Red);
    }

    private static void Pine(ArtRecipeBuilder b)
    {
        float w = b.Width;
        Shadow(b, w / 2, 1.44f, 0.3f, 0.05f);
        b.Fill(Shapes.RoundRect(w / 2 - 0.05f, 1.2f, 0.1f, 0.26f, 0.03f), ArtColor.Hex("#7a4a26"));
        var green = CandyPalette.Of("#9fe07a", "#36a044", "#1d6a2c", "#0c3a16");
        for (var i = 0; i < 3; i++)
        {
            // Tiers span 0.08 to 0.62, 0.38 to 0.92 and 0.68 to 1.22, so each overlaps the one
            // before by 0.24 and is 0.08 wider to either side. The last reaches 0.02 past the
            // trunk's top at 1.2, which hides the joint.
            float top = 0.08f + i * 0.3f, bottom = 0.62f + i * 0.3f, half = 0.26f + i * 0.08f;
            CandyLook.Body(b, Shapes.RoundedPolygon([new(w / 2, top), new(w / 2 + half, bottom), new(w / 2 - half, bottom)], 0.04f), green);
        }
        b.Fill(Shapes.Star(w / 2, 0.1f, 5, 0.08f, 0.035f), ArtColor.Hex("#ffe45a"));
    }

    private static void LollipopTree(ArtRecipeBuilder b)
    {
        float w = b.Width;
        Shadow(b, w / 2, 1.54f, 0.22f, 0.05f);
        b.Fill(Shapes.Capsule(new(w / 2, 0.6f), new(w / 2, 1.54f), 0.05f), ArtColor.Hex("#fff6f0"));
        b.Stroke(Shapes.Capsule(new(w / 2, 0.6f), new(w / 2, 1.54f), 0.05f), ArtColor.Hex("#c9a89a"), 0.012f);
        var disc = Shapes.Circle(w / 2, 0.46f, 0.42f);
        CandyLook.Glossy(b, disc, Pink, c =>
        {
            var swirl = new ArtPath().MoveTo(w / 2, 0.46f);
            for (var i = 1; i <= 40; i++)
            {
                // The radius grows in step with the angle: each step turns 0.45 rad and moves out
                // 0.0105, so forty steps make 18 rad, nearly three turns, and end on the disc's
                // edge at 0.42.
                float a = i * 0.45f, rr = 0.42f * i / 40f;
                swirl.LineTo(w / 2 + rr * MathF.Cos(a), 0.46f + rr * MathF.Sin(a));
            }
            c.Stroke(swirl.ToShape(), ArtColor.White.WithAlpha(0.85f), 0.07f);
        });
    }

    private static void Mushroom(ArtRecipeBuilder b)
    {
        Shadow(b, 0.5f, 0.93f, 0.3f, 0.05f);
        b.Fill(Shapes.RoundRect(0.38f, 0.48f, 0.24f, 0.44f, 0.08f), ArtColor.Hex("#fff3e2"));
        // The cap's flat base lies at 0.56, below the stem's top at 0.48, so the stem must be
        // painted first. The curve peaks at (0.56 + 0.3 + 0.3 + 0.56) / 8 = 0.215.
        var cap = new ArtPath().MoveTo(0.08f, 0.56f).CubicTo(0.08f, 0.1f, 0.92f, 0.1f, 0.92f, 0.56f).Close().ToShape();
        CandyLook.Glossy(b, cap, CandyPalette.Red, c =>
        {
            foreach (var (x, y, r) in new[] { (0.3f, 0.38f, 0.06f), (0.55f, 0.26f, 0.07f), (0.72f, 0.44f, 0.05f) })
                c.Fill(Shapes.Circle(x, y, r), ArtColor.White);
        });
    }

    private static void Bush(ArtRecipeBuilder b)
    {
        float w = b.Width;
        Shadow(b, w / 2, 0.9f, w * 0.45f, 0.07f);
        var leaves = CandyPalette.Of("#c2f59a", "#5ccb48", "#2d8a32", "#13501a");
        // The side circles keep 0.36 from each edge, so the bush widens with the picture; the
        // larger middle one comes last and lies in front.
        foreach (var (x, y, r) in new[] { (0.36f, 0.56f, 0.3f), (w - 0.36f, 0.56f, 0.3f), (w / 2, 0.44f, 0.36f) })
            CandyLook.Body(b, Shapes.Circle(x, y, r), leaves);
        foreach (var (x, y) in new[] { (0.4f, 0.4f), (w - 0.45f, 0.5f), (w / 2, 0.66f) })
            b.Fill(Shapes.Circle(x, y, 0.05f), ArtColor.Hex("#ff8fc0"));
    }

    private static void Flowers(ArtRecipeBuilder b)
    {
        float w = b.Width;
        var colours = new[] { "#ff5c9d", "#ffe45a", "#ffffff", "#b59cff", "#ff8a1c" };
        for (var i = 0; i < 5; i++)
        {
            // Spreads five stalks evenly between margins of 0.18: four gaps of 0.285 at a width of
            // 1.5. Odd ones sit 0.22 lower. The loop count has to match the colours, which are
            // indexed by i without wrapping.
            float x = 0.18f + i * (w - 0.36f) / 4, y = 0.42f + (i % 2) * 0.22f;
            b.Stroke(new ArtPath().MoveTo(x, y).LineTo(x, 0.95f).ToShape(), ArtColor.Hex("#3e9a3a"), 0.03f);
            foreach (var a in new[] { 0f, 60, 120, 180, 240, 300 })
            {
                var t = a * MathF.PI / 180;
                b.Fill(Shapes.Circle(x + 0.08f * MathF.Cos(t), y + 0.08f * MathF.Sin(t), 0.06f), ArtColor.Hex(colours[i]));
            }
            b.Fill(Shapes.Circle(x, y, 0.05f), ArtColor.Hex("#ffb300"));
        }
    }

    /// <summary>A gingerbread cottage with an icing roof.</summary>
    private static void House(ArtRecipeBuilder b)
    {
        Shadow(b, 0.5f, 0.94f, 0.42f, 0.06f);
        var walls = Shapes.RoundRect(0.16f, 0.46f, 0.68f, 0.46f, 0.04f);
        CandyLook.Body(b, walls, CandyPalette.Of("#e0a066", "#c07a3e", "#8a5220", "#4a2a0c"));
        b.Fill(Shapes.RoundRect(0.42f, 0.64f, 0.16f, 0.28f, 0.08f), ArtColor.Hex("#6e3f1e"));
        foreach (var x in new[] { 0.26f, 0.64f })
        {
            b.Fill(Shapes.RoundRect(x, 0.56f, 0.12f, 0.12f, 0.02f), ArtColor.Hex("#fff2a8"));
            b.Stroke(Shapes.RoundRect(x, 0.56f, 0.12f, 0.12f, 0.02f), ArtColor.White, 0.02f);
        }
        // The roof's base at 0.5 covers the walls' top edge at 0.46, and the icing is then strung
        // along that base, so walls, roof and icing keep this order.
        var roof = Shapes.RoundedPolygon([new(0.5f, 0.1f), new(0.94f, 0.5f), new(0.06f, 0.5f)], 0.04f);
        CandyLook.Glossy(b, roof, Pink);
        b.Stroke(new ArtPath().MoveTo(0.08f, 0.5f).QuadTo(0.2f, 0.58f, 0.3f, 0.5f).QuadTo(0.4f, 0.58f, 0.5f, 0.5f)
            .QuadTo(0.6f, 0.58f, 0.7f, 0.5f).QuadTo(0.8f, 0.58f, 0.92f, 0.5f).ToShape(), ArtColor.White, 0.05f);
        foreach (var (x, p) in new[] { (0.34f, CandyPalette.Yellow), (0.5f, CandyPalette.Green), (0.66f, CandyPalette.Blue) })
            CandyLook.Glossy(b, Shapes.Circle(x, 0.34f, 0.04f), p);
    }

    private static void Pond(ArtRecipeBuilder b)
    {
        float w = b.Width, h = b.Height;
        var water = Shapes.Ellipse(w / 2, h / 2, w / 2 - 0.06f, h / 2 - 0.08f);
        // The sand lies under the water and shows 0.04 at the sides, 0.01 at the top and 0.07 at
        // the bottom, because it is larger and sits 0.03 lower.
        b.Fill(Shapes.Ellipse(w / 2, h / 2 + 0.03f, w / 2 - 0.02f, h / 2 - 0.04f), ArtColor.Hex("#c9a46a"));
        b.Fill(water, ArtPaint.Linear(new(0, 0.1f), new(0, h), ArtPaint.Even(ArtColor.Hex("#9be8ff"), ArtColor.Hex("#3aa8e0"))));
        b.Clip(water, c =>
        {
            c.Stroke(Shapes.Ellipse(w * 0.36f, h * 0.44f, 0.22f, 0.05f), ArtColor.White.WithAlpha(0.55f), 0.02f);
            c.Stroke(Shapes.Ellipse(w * 0.62f, h * 0.6f, 0.16f, 0.04f), ArtColor.White.WithAlpha(0.45f), 0.02f);
        });
        foreach (var (x, y) in new[] { (w * 0.7f, h * 0.36f), (w * 0.28f, h * 0.62f) })
        {
            b.Fill(Shapes.Ellipse(x, y, 0.1f, 0.06f), ArtColor.Hex("#4cbf3c"));
            b.Fill(Shapes.Circle(x + 0.02f, y - 0.02f, 0.025f), ArtColor.Hex("#ff8fc0"));
        }
    }

    private static void Rock(ArtRecipeBuilder b)
    {
        float w = b.Width;
        Shadow(b, w / 2, 0.86f, w * 0.42f, 0.1f);
        CandyLook.Body(b, Shapes.RoundedPolygon([new(0.12f, 0.82f), new(0.3f, 0.3f), new(0.7f, 0.16f), new(w - 0.12f, 0.5f), new(w - 0.2f, 0.84f)], 0.1f), Stone);
    }

    private static void PathStone(ArtRecipeBuilder b)
    {
        float w = b.Width, h = b.Height;
        // At a height of 1 the shadow ends 0.02 from the bottom and the stone 0.14, while at the
        // top the shadow starts lower, at 0.18 against 0.14, so it peeks out mainly below.
        b.Fill(Shapes.Ellipse(w / 2, h / 2 + 0.08f, w / 2 - 0.04f, h / 2 - 0.1f), ArtColor.Black.WithAlpha(0.25f), 0.04f);
        var stone = Shapes.Ellipse(w / 2, h / 2, w / 2 - 0.06f, h / 2 - 0.14f);
        b.Fill(stone, ArtPaint.Linear(new(0, 0.1f), new(0, h - 0.1f), ArtPaint.Even(ArtColor.Hex("#fff6e0"), ArtColor.Hex("#e6c99a"))));
        b.Stroke(stone, ArtColor.Hex("#b8925c"), 0.05f);
    }

    /// <summary>A glossy candy disc in a white rim; a locked one is grey with a padlock.</summary>
    private static void LevelFace(ArtRecipeBuilder b, CandyPalette p, bool locked)
    {
        // The disc sits a little high, at 0.48, so its shadow, centred on 0.55 with radius 0.44,
        // still ends at 0.99, inside the picture.
        b.Group(ArtTransform.Move(0, 0.05f), s => s.Fill(Shapes.Circle(0.5f, 0.5f, 0.44f), ArtColor.Black.WithAlpha(0.32f), 0.03f));
        b.Fill(Shapes.Circle(0.5f, 0.48f, 0.45f), ArtColor.White);
        b.Stroke(Shapes.Circle(0.5f, 0.48f, 0.45f), p.Outline.WithAlpha(0.7f), 0.02f);
        // Radius 0.37 on a white disc of 0.45 leaves the rim 0.08 wide. The finish is passed by
        // name because the decoration before it stays null.
        CandyLook.Glossy(b, Shapes.Circle(0.5f, 0.48f, 0.37f), p, finish: new CandyLook.Finish(ShadowAlpha: 0.15f, GlossAlpha: 0.6f));
        if (!locked) return;
        b.Group(ArtTransform.ScaleAbout(0.56f, 0.56f, new(0.5f, 0.5f)), UiArt.Lock);
    }

    private static void Shine(ArtRecipeBuilder b)
    {
        var rays = new ArtPath();
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, each 7 degrees to both sides of its axis: 14 degrees
            // of light, then 16 of gap.
            float a = i * 30 * MathF.PI / 180, da = 7 * MathF.PI / 180;
            rays.MoveTo(0.5f, 0.5f).LineTo(0.5f + 0.5f * MathF.Cos(a - da), 0.5f + 0.5f * MathF.Sin(a - da))
                .LineTo(0.5f + 0.5f * MathF.Cos(a + da), 0.5f + 0.5f * MathF.Sin(a + da)).Close();
        }
        // One path holds all the triangles, so a single radial fill fades them together and alpha
        // reaches zero at their outer corners, 0.5 from the centre.
        b.Fill(rays.ToShape(), ArtPaint.Radial(new(0.5f, 0.5f), 0.5f,
            new GradientStop(0, ArtColor.Hex("#fff8c0").WithAlpha(0.95f)), new GradientStop(1, ArtColor.Hex("#ffd84d").WithAlpha(0))));
        b.Fill(Shapes.Circle(0.5f, 0.5f, 0.3f), ArtPaint.Radial(new(0.5f, 0.5f), 0.3f,
            new GradientStop(0, ArtColor.White.WithAlpha(0.8f)), new GradientStop(1, ArtColor.White.WithAlpha(0))));
    }

    /// <summary>A gold map pin that the avatar's portrait sits in.</summary>
    private static void AvatarPin(ArtRecipeBuilder b)
    {
        float w = b.Width;
        // The shadow's y and the drop's last number are both 1.2, which puts the shadow under the
        // pin's point; move them together.
        b.Fill(Shapes.Ellipse(w / 2, 1.2f, 0.16f, 0.04f), ArtColor.Black.WithAlpha(0.3f), 0.02f);
        var pin = Shapes.Transform(Shapes.Drop(w / 2, 0.44f, 0.44f, 1.2f), ArtTransform.Identity);
        CandyLook.Glossy(b, pin, CandyPalette.Gold);
    }

    /// <summary>A girl in a pink dress waving, standing by the start of the path.</summary>
    private static void Girl(ArtRecipeBuilder b)
    {
        // Painted from back to front: legs, shoes and arms come before the dress, whose hem at
        // 1.18 covers the leg tops at 1.12, then hair, face and features.
        float w = b.Width;
        Shadow(b, w / 2, 1.5f, 0.28f, 0.05f);
        var skin = ArtColor.Hex("#ffd2b0");
        foreach (var x in new[] { w / 2 - 0.1f, w / 2 + 0.1f })
            b.Fill(Shapes.RoundRect(x - 0.04f, 1.12f, 0.08f, 0.34f, 0.04f), skin);
        foreach (var x in new[] { w / 2 - 0.1f, w / 2 + 0.1f })
            b.Fill(Shapes.RoundRect(x - 0.07f, 1.42f, 0.14f, 0.08f, 0.04f), ArtColor.Hex("#c2256a"));
        b.Stroke(new ArtPath().MoveTo(w / 2 + 0.16f, 0.72f).LineTo(w / 2 + 0.34f, 0.5f).ToShape(), skin, 0.07f); // the waving arm
        b.Stroke(new ArtPath().MoveTo(w / 2 - 0.16f, 0.72f).LineTo(w / 2 - 0.28f, 0.98f).ToShape(), skin, 0.07f);
        var dress = Shapes.RoundedPolygon([new(w / 2 - 0.12f, 0.62f), new(w / 2 + 0.12f, 0.62f), new(w / 2 + 0.3f, 1.18f), new(w / 2 - 0.3f, 1.18f)], 0.05f);
        CandyLook.Glossy(b, dress, Pink);
        var hair = ArtColor.Hex("#6e3a1c");
        b.Fill(Shapes.Ellipse(w / 2, 0.4f, 0.24f, 0.26f), hair);
        b.Fill(Shapes.Ellipse(w / 2, 0.42f, 0.19f, 0.2f), skin);
        // A second piece of hair over the face: its lower edge curves across the forehead as a
        // fringe, so it has to follow the skin ellipse.
        b.Fill(new ArtPath().MoveTo(w / 2 - 0.2f, 0.4f).CubicTo(w / 2 - 0.2f, 0.14f, w / 2 + 0.2f, 0.14f, w / 2 + 0.2f, 0.4f)
            .CubicTo(w / 2 + 0.1f, 0.3f, w / 2 - 0.04f, 0.32f, w / 2 - 0.2f, 0.4f).Close().ToShape(), hair);
        foreach (var x in new[] { w / 2 - 0.07f, w / 2 + 0.07f })
            b.Fill(Shapes.Ellipse(x, 0.44f, 0.022f, 0.03f), ArtColor.Hex("#3a2418"));
        b.Stroke(new ArtPath().MoveTo(w / 2 - 0.05f, 0.52f).QuadTo(w / 2, 0.56f, w / 2 + 0.05f, 0.52f).ToShape(), ArtColor.Hex("#b5453a"), 0.016f);
        var bow = ArtColor.Hex("#ff5c9d");
        b.Fill(Shapes.Polygon(new(w / 2 + 0.12f, 0.2f), new(w / 2 + 0.24f, 0.12f), new(w / 2 + 0.24f, 0.28f)), bow);
        b.Fill(Shapes.Polygon(new(w / 2 + 0.12f, 0.2f), new(w / 2 + 0.02f, 0.12f), new(w / 2 + 0.02f, 0.28f)), bow);
        // a wand with a star, which throws the sparkles
        b.Stroke(new ArtPath().MoveTo(w / 2 + 0.34f, 0.5f).LineTo(w / 2 + 0.4f, 0.3f).ToShape(), ArtColor.Hex("#8a4f00"), 0.02f);
        // At a width of 1 the star reaches no further right than 0.5 + 0.41 + 0.08 = 0.99, so
        // there is hardly room to move it outwards.
        CandyLook.Glossy(b, Shapes.Star(w / 2 + 0.41f, 0.26f, 5, 0.08f, 0.035f), CandyPalette.Gold);
    }

    private static void WheelButton(ArtRecipeBuilder b) => UiArt.RoundButton(b, CandyPalette.Orange, (c, ink) =>
    {
        for (var i = 0; i < 8; i++)
        {
            // Segment i is centred on i * 45 - 90 degrees. With y downwards, -90 points up, so
            // segment 0 spans -112.5 to -67.5 at the top and the rest follow clockwise, as in
            // Wheel.
            float a0 = (i * 45 - 90 - 22.5f) * MathF.PI / 180, a1 = (i * 45 - 90 + 22.5f) * MathF.PI / 180;
            c.Fill(Shapes.Polygon(new(0.5f, 0.49f), new(0.5f + 0.24f * MathF.Cos(a0), 0.49f + 0.24f * MathF.Sin(a0)),
                new(0.5f + 0.24f * MathF.Cos(a1), 0.49f + 0.24f * MathF.Sin(a1))), WheelColours[i].Base);
        }
        c.Stroke(Shapes.Circle(0.5f, 0.49f, 0.24f), ink, 0.03f);
        c.Fill(Shapes.Circle(0.5f, 0.49f, 0.05f), ink);
    });

    private static void VideoButton(ArtRecipeBuilder b) => UiArt.RoundButton(b, CandyPalette.Purple, (c, ink) =>
    {
        c.Fill(Shapes.RoundRect(0.26f, 0.32f, 0.48f, 0.34f, 0.06f), ink);
        // The play triangle repeats the base colour of the button's own palette, so it looks cut
        // out of the plate; change both together.
        c.Fill(Shapes.RoundedPolygon([new(0.44f, 0.38f), new(0.6f, 0.49f), new(0.44f, 0.6f)], 0.02f), CandyPalette.Purple.Base);
    });

    private static void HomeButton(ArtRecipeBuilder b) => UiArt.RoundButton(b, UiArt.ButtonBlue, (c, ink) =>
    {
        c.Fill(Shapes.RoundedPolygon([new(0.5f, 0.26f), new(0.74f, 0.48f), new(0.26f, 0.48f)], 0.03f), ink);
        c.Fill(Shapes.RoundRect(0.32f, 0.46f, 0.36f, 0.26f, 0.03f), ink);
    });

    /// <summary>Eight segments clockwise from the top, in segment order, on a gold rim with bulbs.</summary>
    private static void Wheel(ArtRecipeBuilder b)
    {
        var c = new Vector2(0.5f, 0.5f);
        // No drop shadow: the picture turns, and a shadow would turn with it.
        CandyLook.Body(b, Shapes.Circle(0.5f, 0.5f, 0.48f), CandyPalette.Gold, new CandyLook.Finish(ShadowAlpha: 0));
        Vector2 At(float clockwiseFromTop, float r)
        {
            // Zero degrees points up and angles grow clockwise: 90 gives sin 1 and cos 0, a point
            // r to the right of the centre.
            var a = clockwiseFromTop * MathF.PI / 180;
            return c + r * new Vector2(MathF.Sin(a), -MathF.Cos(a));
        }
        for (var i = 0; i < 8; i++)
        {
            var pts = new List<Vector2> { c };
            // Eleven points per arc, from -22.5 to 22.5 around the segment's middle. Multiples of
            // 4.5 this small are exact in a float, so the loop reaches its last point and
            // neighbouring segments meet.
            for (var d = -22.5f; d <= 22.5f; d += 4.5f) pts.Add(At(i * 45 + d, 0.42f));
            var p = WheelColours[i];
            var segment = Shapes.Polygon(pts.ToArray());
            b.Fill(segment, ArtPaint.Radial(c, 0.42f, new GradientStop(0, p.Light), new GradientStop(0.7f, p.Base), new GradientStop(1, p.Dark)));
            b.Stroke(segment, ArtColor.White.WithAlpha(0.9f), 0.008f);
        }
        for (var i = 0; i < 16; i++)
        {
            // Bulbs sit at 0.455, between the segments' edge at 0.42 and the rim's at 0.48. Even
            // ones, white, face the segment middles; odd ones, yellow, face the borders.
            var at = At(i * 22.5f, 0.455f);
            b.Fill(Shapes.Circle(at.X, at.Y, 0.016f), i % 2 == 0 ? ArtColor.White : ArtColor.Hex("#fff2a8"));
        }
    }

    private static void Pointer(ArtRecipeBuilder b)
    {
        float w = b.Width;
        var arrow = Shapes.RoundedPolygon([new(0.08f, 0.1f), new(w - 0.08f, 0.1f), new(w / 2, 1.2f)], 0.06f);
        CandyLook.Glossy(b, arrow, CandyPalette.Red);
        // White, 0.03 wide, over the outline that Glossy drew 0.024 wide on the same path, which
        // it hides.
        b.Stroke(arrow, ArtColor.White, 0.03f);
    }

    /// <summary>
    /// The star is passed as decoration, so it is clipped to the disc and the gloss falls over it.
    /// </summary>
    private static void Hub(ArtRecipeBuilder b) =>
        CandyLook.Glossy(b, Shapes.Circle(0.5f, 0.5f, 0.4f), CandyPalette.Gold, c => c.Fill(Shapes.Star(0.5f, 0.52f, 5, 0.2f, 0.09f, 0.02f), ArtColor.White));
}
