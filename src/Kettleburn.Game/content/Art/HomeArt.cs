/*
 * Paints the home screen's round buttons, day tiles, glow, sign, ring and knob, and gives them
 * their names. AddTo hands the caller's callback a name, a painter and a width and height, and
 * leaves the moment of painting to that callback. The icon painters leave the button itself to
 * UiArt.RoundButton and draw just the symbol, in the ink it passes them. Coordinates take the
 * picture's shorter side as 1, so painters of oblong pictures read the builder's width and height.
 */
using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>Pictures of the home screen, the daily bonus and the settings.</summary>
public static class HomeArt
{
    public static readonly CandyPalette ButtonPurple = CandyPalette.Of("#e4b5ff", "#a95cf0", "#6a27b5", "#3a0f6e");
    public static readonly CandyPalette ButtonGrey = CandyPalette.Of("#e8e3ec", "#aaa2b0", "#78707e", "#443e4a");

    /// <summary>
    /// Each on/off pair shares one painter, so its two pictures differ by palette and flag alone.
    /// </summary>
    public static void AddTo(Action<string, Action<ArtRecipeBuilder>, int, int> add)
    {
        add("Home/SoundOn", b => Speaker(b, UiArt.ButtonBlue, on: true), 96, 96);
        add("Home/SoundOff", b => Speaker(b, ButtonGrey, on: false), 96, 96);
        add("Home/MusicOn", b => Note(b, ButtonPurple, on: true), 96, 96);
        add("Home/MusicOff", b => Note(b, ButtonGrey, on: false), 96, 96);
        add("Home/Account", Account, 96, 96);
        add("Home/Help", Help, 96, 96);
        add("Home/Info", Info, 96, 96);
        add("Home/DayActive", b => DayTile(b, active: true), 112, 144);
        add("Home/DayInactive", b => DayTile(b, active: false), 112, 144);
        add("Home/Glow", Glow, 160, 160);
        add("Home/Logo", Logo, 480, 220);
        add("Home/Ring", Ring, 128, 128);
        add("Home/Knob", Knob, 64, 64);
    }

    private static void Speaker(ArtRecipeBuilder b, CandyPalette p, bool on) => UiArt.RoundButton(b, p, (c, ink) =>
    {
        c.Fill(Shapes.Polygon(new(0.28f, 0.42f), new(0.38f, 0.42f), new(0.52f, 0.3f), new(0.52f, 0.68f), new(0.38f, 0.56f), new(0.28f, 0.56f)), ink);
        // The waves and the cross take the same spot to the right of the cone, so one replaces the
        // other.
        if (on)
        {
            c.Stroke(new ArtPath().MoveTo(0.6f, 0.4f).QuadTo(0.66f, 0.49f, 0.6f, 0.58f).ToShape(), ink, 0.045f);
            c.Stroke(new ArtPath().MoveTo(0.66f, 0.33f).QuadTo(0.78f, 0.49f, 0.66f, 0.65f).ToShape(), ink, 0.045f);
        }
        else Cross(c, ink, 0.69f, 0.49f);
    });

    private static void Note(ArtRecipeBuilder b, CandyPalette p, bool on) => UiArt.RoundButton(b, p, (c, ink) =>
    {
        c.Fill(Shapes.Ellipse(0.38f, 0.64f, 0.08f, 0.06f), ink);
        c.Fill(Shapes.Ellipse(0.6f, 0.58f, 0.08f, 0.06f), ink);
        // The stems rise 0.01 inside the right edges of the two heads: 0.38 + 0.08 - 0.01 = 0.45
        // and 0.6 + 0.08 - 0.01 = 0.67.
        c.Stroke(new ArtPath().MoveTo(0.45f, 0.63f).LineTo(0.45f, 0.32f).LineTo(0.67f, 0.27f).LineTo(0.67f, 0.57f).ToShape(), ink, 0.04f);
        c.Stroke(new ArtPath().MoveTo(0.45f, 0.38f).LineTo(0.67f, 0.33f).ToShape(), ink, 0.06f);
        if (!on) Cross(c, ink, 0.72f, 0.7f);
    });

    private static void Cross(ArtRecipeBuilder c, ArtColor ink, float x, float y) =>
        c.Stroke(new ArtPath().MoveTo(x - 0.07f, y - 0.07f).LineTo(x + 0.07f, y + 0.07f).MoveTo(x + 0.07f, y - 0.07f).LineTo(x - 0.07f, y + 0.07f).ToShape(), ink, 0.045f);

    private static void Account(ArtRecipeBuilder b) => UiArt.RoundButton(b, CandyPalette.Orange, (c, ink) =>
    {
        c.Fill(Shapes.Circle(0.5f, 0.38f, 0.1f), ink);
        // The shoulders peak at y = (0.7 + 3 * 0.5 + 3 * 0.5 + 0.7) / 8 = 0.55, which leaves a gap
        // of 0.07 below the head.
        c.Fill(new ArtPath().MoveTo(0.3f, 0.7f).CubicTo(0.3f, 0.5f, 0.7f, 0.5f, 0.7f, 0.7f).Close().ToShape(), ink);
    });

    private static void Help(ArtRecipeBuilder b) => UiArt.RoundButton(b, UiArt.ButtonGreen, (c, ink) =>
    {
        c.Stroke(new ArtPath().MoveTo(0.4f, 0.38f).CubicTo(0.4f, 0.24f, 0.62f, 0.24f, 0.62f, 0.37f).CubicTo(0.62f, 0.47f, 0.5f, 0.47f, 0.5f, 0.57f).ToShape(), ink, 0.07f);
        c.Fill(Shapes.Circle(0.5f, 0.68f, 0.045f), ink);
    });

    private static void Info(ArtRecipeBuilder b) => UiArt.RoundButton(b, UiArt.ButtonBlue, (c, ink) =>
    {
        c.Fill(Shapes.Circle(0.5f, 0.31f, 0.05f), ink);
        c.Fill(Shapes.RoundRect(0.45f, 0.41f, 0.1f, 0.3f, 0.03f), ink);
    });

    private static void DayTile(ArtRecipeBuilder b, bool active)
    {
        float w = b.Width, h = b.Height;
        // The tile ends 0.06 above the picture's bottom, which leaves room for the shadow moved
        // down by 0.03.
        var tile = Shapes.RoundRect(0.04f, 0.04f, w - 0.08f, h - 0.1f, 0.14f);
        b.Group(ArtTransform.Move(0, 0.03f), s => s.Fill(tile, ArtColor.Black.WithAlpha(0.25f), 0.02f));
        var (top, bottom, rim) = active
            ? (ArtColor.Hex("#fff3b0"), ArtColor.Hex("#ffc94a"), ArtColor.Hex("#c07a00"))
            : (ArtColor.Hex("#f4e9ff"), ArtColor.Hex("#d6c2ec"), ArtColor.Hex("#8f72b3"));
        b.Fill(tile, ArtPaint.Linear(new(0, 0), new(0, h), ArtPaint.Even(top, bottom)));
        // The highlight's top, 0.12 - 0.1 = 0.02, lies above the tile's edge at 0.04, so the clip
        // has to cut it.
        b.Clip(tile, c => c.Fill(Shapes.Ellipse(w / 2, 0.12f, w * 0.42f, 0.1f), ArtColor.White.WithAlpha(0.5f), 0.02f));
        b.Stroke(tile, rim, 0.035f);
    }

    private static void Glow(ArtRecipeBuilder b) =>
        b.Fill(Shapes.Circle(0.5f, 0.5f, 0.5f), ArtPaint.Radial(new(0.5f, 0.5f), 0.5f,
            new GradientStop(0, ArtColor.Hex("#fff8c0").WithAlpha(0.95f)), new GradientStop(0.55f, ArtColor.Hex("#ffd84d").WithAlpha(0.5f)),
            new GradientStop(1, ArtColor.Hex("#ffd84d").WithAlpha(0))));

    private static void Ring(ArtRecipeBuilder b)
    {
        // Gold 0.06 wide over brown 0.1 leaves a brown line of 0.02 on either side. The white
        // line, raised by 0.02, then runs along the outer side of the gold at the top and the
        // inner side at the bottom.
        b.Stroke(Shapes.Circle(0.5f, 0.5f, 0.44f), ArtColor.Hex("#8a4f00"), 0.1f);
        b.Stroke(Shapes.Circle(0.5f, 0.5f, 0.44f), ArtColor.Hex("#ffd34d"), 0.06f);
        b.Stroke(Shapes.Circle(0.5f, 0.48f, 0.44f), ArtColor.White.WithAlpha(0.6f), 0.02f);
    }

    private static void Knob(ArtRecipeBuilder b) =>
        CandyLook.Glossy(b, Shapes.Circle(0.5f, 0.5f, 0.42f), CandyPalette.Silver);

    /// <summary>The game's name on a candy-pink sign with a striped rim.</summary>
    private static void Logo(ArtRecipeBuilder b)
    {
        float w = b.Width, h = b.Height;
        // Draws the sign and three candies, no lettering. The sign's bottom, 0.1 + h - 0.26 = h -
        // 0.16, is also where its gradient ends, so change both together.
        var sign = Shapes.RoundRect(0.06f, 0.1f, w - 0.12f, h - 0.26f, 0.3f);
        b.Group(ArtTransform.Move(0, 0.05f), s => s.Fill(sign, ArtColor.Black.WithAlpha(0.3f), 0.04f));
        b.Fill(sign, ArtPaint.Linear(new(0, 0.1f), new(0, h - 0.16f), ArtPaint.Even(ArtColor.Hex("#ffb3d1"), ArtColor.Hex("#ff5c9d"), ArtColor.Hex("#c2256a"))));
        // The wide white stroke goes first; the dark one, 0.025 wide on the same path, leaves
        // 0.0225 of white on each side.
        b.Stroke(sign, ArtColor.White, 0.07f);
        b.Stroke(sign, ArtColor.Hex("#6e0b3a"), 0.025f);
        b.Clip(sign, c => c.Fill(Shapes.RoundRect(0.2f, 0.16f, w - 0.4f, 0.18f, 0.09f), ArtColor.White.WithAlpha(0.45f)));
        // Two of the candies are placed from the right-hand side, so they keep to it if the
        // registered width changes.
        foreach (var (x, y, r, p) in new[] { (0.12f, 0.16f, 0.11f, CandyPalette.Yellow), (w - 0.13f, h - 0.2f, 0.1f, CandyPalette.Green), (w - 0.22f, 0.12f, 0.07f, CandyPalette.Blue) })
            CandyLook.Glossy(b, Shapes.Circle(x, y, r), p);
    }
}
