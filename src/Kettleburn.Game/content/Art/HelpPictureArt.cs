using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>The pictures of the first-time help: the pointing hand and the clock of a timed level.</summary>
public static class HelpPictureArt
{
    private static readonly ArtColor Skin = ArtColor.Hex("#ffe0c2");
    private static readonly ArtColor SkinShade = ArtColor.Hex("#f2b994");
    private static readonly ArtColor SkinLine = ArtColor.Hex("#8a4a2e");

    /// <summary>
    /// A hand pointing up with its index finger; the fingertip sits at the top centre of the picture, so
    /// the hand is placed with that point on the cell it presses.
    /// </summary>
    public static void Hand(ArtRecipeBuilder b)
    {
        var finger = Shapes.Capsule(new Vector2(0.42f, 0.12f), new Vector2(0.42f, 0.56f), 0.085f);
        var palm = Shapes.RoundRect(0.3f, 0.46f, 0.46f, 0.4f, 0.14f);
        var knuckles = Shapes.RoundRect(0.5f, 0.5f, 0.3f, 0.2f, 0.09f);
        var thumb = Shapes.Capsule(new Vector2(0.3f, 0.62f), new Vector2(0.2f, 0.5f), 0.07f);
        var cuff = Shapes.RoundRect(0.32f, 0.84f, 0.42f, 0.13f, 0.04f);
        b.Group(ArtTransform.Move(0.02f, 0.025f), s =>
        {
            s.Fill(finger, ArtColor.Black.WithAlpha(0.28f), 0.02f);
            s.Fill(palm, ArtColor.Black.WithAlpha(0.28f), 0.02f);
        });
        foreach (var part in (ArtShape[])[thumb, palm, knuckles, finger])
        {
            b.Fill(part, ArtPaint.Linear(new(0.2f, 0), new(0.8f, 0), ArtPaint.Even(Skin, SkinShade)));
            b.Stroke(part, SkinLine, 0.022f);
        }
        b.Fill(cuff, ArtColor.Hex("#3b94ff"));
        b.Stroke(cuff, ArtColor.Hex("#0f2f7a"), 0.022f);
        // a nail, so the finger reads as one at the hint's small size
        b.Fill(Shapes.Ellipse(0.42f, 0.1f, 0.045f, 0.035f), ArtColor.White.WithAlpha(0.8f));
    }

    /// <summary>A round alarm clock: face and bells; its hand is a picture of its own so it can turn.</summary>
    public static void Clock(ArtRecipeBuilder b)
    {
        var face = Shapes.Circle(0.5f, 0.55f, 0.38f);
        var bellLeft = Shapes.Circle(0.22f, 0.2f, 0.12f);
        var bellRight = Shapes.Circle(0.78f, 0.2f, 0.12f);
        b.Fill(bellLeft, CandyPalette.Red.Base);
        b.Stroke(bellLeft, CandyPalette.Red.Outline, 0.025f);
        b.Fill(bellRight, CandyPalette.Red.Base);
        b.Stroke(bellRight, CandyPalette.Red.Outline, 0.025f);
        CandyLook.Glossy(b, face, CandyPalette.Red, c => c.Fill(Shapes.Circle(0.5f, 0.55f, 0.3f), ArtColor.Hex("#fff6ea")));
        foreach (var p in Shapes.RegularPoints(0.5f, 0.55f, 12, 0.25f))
            b.Fill(Shapes.Circle(p.X, p.Y, 0.018f), ArtColor.Hex("#4a2c5e"));
        b.Fill(Shapes.Circle(0.5f, 0.55f, 0.035f), ArtColor.Hex("#4a2c5e"));
    }

    /// <summary>The clock's hand, pointing up from the centre of the picture.</summary>
    public static void ClockHand(ArtRecipeBuilder b)
    {
        var hand = Shapes.Capsule(new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.26f), 0.045f);
        b.Fill(hand, ArtColor.Hex("#4a2c5e"));
        b.Fill(Shapes.Circle(0.5f, 0.5f, 0.06f), ArtColor.Hex("#ffd34d"));
        b.Stroke(Shapes.Circle(0.5f, 0.5f, 0.06f), ArtColor.Hex("#4a2c5e"), 0.02f);
    }
}
