/*
 * Measures how far apart the candies look, by colour and by outline, in normal sight and three
 * simulated forms of colour blindness. A candy's opaque pixels are averaged in linear light, the
 * mean goes through the matrix of the view, and distances are taken in CIELAB. ColourDifferences
 * runs that path for a whole set of sprites, chosen by name prefix, and the tests filter its
 * pairs. The usual set may fall back on differing silhouettes, while the high-contrast set must
 * pass on colour alone.
 */
using System.Numerics;
using Kettleburn.Desktop.Art;
using Kettleburn.Game.Content;
using Xunit.Abstractions;

namespace Kettleburn.Desktop.Tests.Art;

/// <summary>
/// The six candies as players with each kind of colour blindness see them: the candy art simulated with the
/// Machado, Oliveira and Fernandes (2009) matrices at full severity, each candy's colour compared with every other's.
/// </summary>
public sealed class ColourBlindTests(ITestOutputHelper output)
{
    /// <summary>Rows of the full-severity matrices, applied to linear RGB.</summary>
    public static readonly IReadOnlyDictionary<string, float[,]> Views = new Dictionary<string, float[,]>
    {
        ["normal"] = new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        ["protanopia"] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        ["deuteranopia"] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        ["tritanopia"] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>Colour difference (CIE76) under which two candies read as one colour at a glance.</summary>
    public const double TooClose = 20;

    /// <summary>Share of two silhouettes that must differ for the shape alone to tell them apart.</summary>
    public const double ShapesApart = 0.2;

    private static ArtImage Candy(string colour) => ArtRasterizer.Render($"Game/{colour}Candy");

    /// <summary>The mean colour of a candy's body (its opaque pixels) in linear RGB.</summary>
    private static Vector3 BodyColour(ArtImage image)
    {
        var sum = Vector3.Zero;
        var n = 0;
        for (var i = 0; i < image.Width * image.Height; i++)
        {
            // Leaves out clear and half-transparent edge pixels, whose colour is not the body's.
            // At least one pixel must reach 230, or there is no mean to take.
            if (image.Rgba[i * 4 + 3] < 230) continue;
            sum += new Vector3(Linear(image.Rgba[i * 4]), Linear(image.Rgba[i * 4 + 1]), Linear(image.Rgba[i * 4 + 2]));
            n++;
        }
        return sum / n;
    }

    /// <summary>
    /// Undoes the sRGB curve, since averaging and the matrices need linear light. Bytes 0 to 10
    /// fall on the straight part; 128 becomes about 0.216, not 0.5.
    /// </summary>
    private static float Linear(byte c)
    {
        var v = c / 255f;
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>
    /// Each matrix row sums to 1, so greys stay unchanged, but negative entries can push strong
    /// colours out of range. Pure blue under protanopia gives red -0.205 and blue 1.052, which the
    /// clamp brings to 0 and 1.
    /// </summary>
    private static Vector3 Simulate(Vector3 rgb, float[,] m) => Vector3.Clamp(new Vector3(
        m[0, 0] * rgb.X + m[0, 1] * rgb.Y + m[0, 2] * rgb.Z,
        m[1, 0] * rgb.X + m[1, 1] * rgb.Y + m[1, 2] * rgb.Z,
        m[2, 0] * rgb.X + m[2, 1] * rgb.Y + m[2, 2] * rgb.Z), Vector3.Zero, Vector3.One);

    /// <summary>CIELAB (D65) of a linear RGB colour.</summary>
    private static Vector3 Lab(Vector3 c)
    {
        // X and Z are divided by the white point, so white gives about 1 on all three axes and
        // comes out as L 100 with a and b near 0.
        var x = (0.4124f * c.X + 0.3576f * c.Y + 0.1805f * c.Z) / 0.95047f;
        var y = 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
        var z = (0.0193f * c.X + 0.1192f * c.Y + 0.9505f * c.Z) / 1.08883f;
        // The cube root is too steep near black, so a line takes over there; both give about 0.207
        // at the joint.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116;
        return new Vector3(116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Difference(Vector3 a, Vector3 b) => Vector3.Distance(Lab(a), Lab(b));

    /// <summary>Share of the two silhouettes' union that only one of them covers.</summary>
    private static double ShapeDifference(ArtImage a, ArtImage b)
    {
        // Equals one minus intersection over union: 20 unshared pixels in a union of 100 give 0.2.
        // Pixels are matched by flat index, so both pictures need the same size.
        int only = 0, union = 0;
        for (var i = 0; i < a.Width * a.Height; i++)
        {
            bool inA = a.Rgba[i * 4 + 3] > 128, inB = b.Rgba[i * 4 + 3] > 128;
            if (inA || inB) union++;
            if (inA != inB) only++;
        }
        return only / (double)union;
    }

    /// <summary>
    /// These names are looked up as keys in Views, so a name missing there throws, and a view added
    /// there needs its name here to be run by the theories.
    /// </summary>
    public static TheoryData<string> ViewNames => new() { "normal", "protanopia", "deuteranopia", "tritanopia" };

    private static readonly string[] Colours = CandyArt.Styles.Select(s => s.Colour).ToArray();

    /// <summary>
    /// Skipping i + 1 colours gives each unordered pair once and never a colour with itself.
    /// </summary>
    private static IEnumerable<(string A, string B)> Pairs() =>
        Colours.SelectMany((a, i) => Colours.Skip(i + 1).Select(b => (a, b)));

    private List<(string A, string B, double Colour)> ColourDifferences(string view, string prefix)
    {
        // The matrix is applied to the mean instead of to each pixel; as it is linear, the two
        // agree except where clamping steps in.
        var colours = Colours.ToDictionary(c => c, c => Simulate(BodyColour(ArtRasterizer.Render($"{prefix}{c}Candy")), Views[view]));
        var result = Pairs().Select(p => (p.A, p.B, Difference(colours[p.A], colours[p.B]))).ToList();
        // Logs the three closest pairs, so a passing run also shows how much margin is left.
        foreach (var (a, b, d) in result.OrderBy(r => r.Item3).Take(3)) output.WriteLine($"{prefix} {view}: {a}-{b} {d:0.0}");
        return result;
    }

    [Theory]
    [MemberData(nameof(ViewNames))]
    public void Every_pair_of_candies_stays_apart_by_colour_or_else_by_shape(string view)
    {
        // Silhouettes come from alpha, which the views do not alter, so they are rendered without
        // any simulation.
        var shapes = Colours.ToDictionary(c => c, Candy);
        // A pair is reported only when both measures fall short: colour 12 with shape 0.35 passes,
        // colour 12 with shape 0.1 does not.
        var together = ColourDifferences(view, "Game/")
            .Where(p => p.Colour < TooClose && ShapeDifference(shapes[p.A], shapes[p.B]) < ShapesApart)
            .Select(p => $"{p.A} and {p.B}").ToList();
        Assert.True(together.Count == 0, $"for {view} these look alike: {string.Join(", ", together)}");
    }

    [Theory]
    [MemberData(nameof(ViewNames))]
    public void With_high_contrast_candies_every_pair_differs_in_colour_alone(string view)
    {
        var close = ColourDifferences(view, CandyContrast.Prefix).Where(p => p.Colour < TooClose)
            .Select(p => $"{p.A} and {p.B} ({p.Colour:0.0})").ToList();
        Assert.True(close.Count == 0, $"for {view} these differ too little: {string.Join(", ", close)}");
    }

    [Fact]
    public void Some_pairs_of_the_usual_candies_are_close_in_colour_which_is_why_the_switch_exists()
    {
        // Takes the smallest distance over all views, normal sight included. Changing the usual
        // art so that no pair is below TooClose makes this test fail.
        var closest = Views.Keys.SelectMany(v => ColourDifferences(v, "Game/")).Min(p => p.Colour);
        Assert.True(closest < TooClose, $"every colour pair is at least {closest:0.0} apart: the high-contrast switch has no use");
    }

    public static TheoryData<string> BarIcons => new()
    {
        "Ui/Heart", "Ui/Coin", "Ui/Star", "Ui/StarEmpty", "Ui/Lock", "Ui/Gear", "Ui/Pause", "Ui/Play", "Ui/Close", "Ui/MapNode", "Ui/Tick", "Ui/Cross",
        "Ui/BoosterLollipop", "Ui/BoosterBomb", "Ui/BoosterSwitch", "Ui/BoosterColorBomb",
    };

    [Theory]
    [MemberData(nameof(BarIcons))]
    public void The_red_candy_has_a_shape_of_its_own_unlike_any_icon_of_the_bars(string icon)
    {
        var red = Candy("Red");
        var picture = ArtRasterizer.Render(icon);
        var (w, h) = (red.Width, red.Height);
        // Must hold before the shapes are compared, because ShapeDifference steps through both
        // pictures with the red candy's dimensions.
        Assert.Equal((w, h), (picture.Width, picture.Height));
        Assert.True(ShapeDifference(red, picture) >= ShapesApart, $"the red candy's outline is much like {icon}'s");
    }

    [Fact]
    public void The_red_candy_has_a_shape_unlike_the_other_five()
    {
        var red = Candy("Red");
        // Stricter than the pair test above: here a clear difference in colour does not make up
        // for a similar outline.
        foreach (var other in Colours.Where(c => c != "Red"))
            Assert.True(ShapeDifference(red, Candy(other)) >= ShapesApart, $"red and {other} have nearly one outline");
    }
}
