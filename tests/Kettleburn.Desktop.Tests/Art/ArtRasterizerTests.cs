/*
 * Checks drawn sprites by measuring their pixels rather than by comparing them with stored
 * pictures. Tests render a sprite by name, and the helpers at the end reduce its RGBA bytes to a
 * mask or a few numbers: covered share, outline overlap, alpha, luminance, hue or stripe
 * direction. The helpers read four bytes a pixel, row by row with alpha last, and their alpha
 * thresholds differ with the question asked. The limits in the asserts are tied to those
 * thresholds and weights, so changing a helper shifts what the limits mean.
 */
using Kettleburn.Desktop.Art;
using Kettleburn.Game.Content;

namespace Kettleburn.Desktop.Tests.Art;

public class ArtRasterizerTests
{
    private static readonly string[] Colours = ["Blue", "Green", "Orange", "Purple", "Red", "Yellow"];

    public static TheoryData<string> AllSprites() => new(ArtBook.Names);

    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Every_sprite_renders_at_its_size_with_something_visible(string name)
    {
        var (w, h) = ArtBook.SizeOf(name);
        var image = ArtRasterizer.Render(name);

        Assert.Equal((w, h), (image.Width, image.Height));
        Assert.Equal(w * h * 4, image.Rgba.Length);
        Assert.True(Coverage(image) > 0.03, $"{name} is almost empty");
    }

    [Fact]
    public void Scale_renders_more_pixels_of_the_same_picture()
    {
        var one = ArtRasterizer.Render("Game/RedCandy");
        var two = ArtRasterizer.Render("Game/RedCandy", scale: 2);

        Assert.Equal((192, 192), (two.Width, two.Height));
        // Coverage is a share of the picture, so it should not depend on the pixel count; both
        // shares are rounded to two decimals before they are compared.
        Assert.Equal(Coverage(one), Coverage(two), 2);
    }

    [Fact]
    public void The_six_candies_differ_in_silhouette_not_only_in_colour()
    {
        // The masks keep the order of Colours, so one index finds both a mask and its name;
        // starting b after a compares each of the 15 pairs once.
        var masks = Colours.Select(c => Mask(ArtRasterizer.Render($"Game/{c}Candy"))).ToArray();
        for (int a = 0; a < masks.Length; a++)
            for (int b = a + 1; b < masks.Length; b++)
                Assert.True(Overlap(masks[a], masks[b]) < 0.8, $"{Colours[a]} and {Colours[b]} candies have nearly the same outline");
    }

    [Theory]
    [InlineData("Blue")]
    [InlineData("Red")]
    [InlineData("Yellow")]
    public void Striped_forms_keep_the_candys_outline_and_the_wrapped_form_changes_it(string colour)
    {
        var candy = Mask(ArtRasterizer.Render($"Game/{colour}Candy"));

        Assert.True(Overlap(candy, Mask(ArtRasterizer.Render($"Game/{colour}HorizontalStripedCandy"))) > 0.95);
        Assert.True(Overlap(candy, Mask(ArtRasterizer.Render($"Game/{colour}VerticalStripedCandy"))) > 0.95);
        Assert.True(Overlap(candy, Mask(ArtRasterizer.Render($"Game/{colour}WrappedCandy"))) < 0.8);
    }

    [Theory]
    [InlineData("Green")]
    [InlineData("Purple")]
    public void Stripes_run_the_way_their_name_says(string colour)
    {
        // Averaging along a horizontal stripe keeps its brightness, while averaging down a column
        // mixes light and dark stripes, so the row means vary and the column means even out.
        // Vertical stripes do the reverse.
        var (rowsH, columnsH) = BandStrength(ArtRasterizer.Render($"Game/{colour}HorizontalStripedCandy"));
        var (rowsV, columnsV) = BandStrength(ArtRasterizer.Render($"Game/{colour}VerticalStripedCandy"));

        Assert.True(rowsH > 2 * columnsH, "horizontal stripes should change brightness from row to row");
        Assert.True(columnsV > 2 * rowsV, "vertical stripes should change brightness from column to column");
    }

    [Theory]
    [InlineData("Red", 355f)]
    [InlineData("Orange", 28f)]
    [InlineData("Yellow", 48f)]
    [InlineData("Green", 118f)]
    [InlineData("Blue", 213f)]
    [InlineData("Purple", 275f)]
    public void Each_candy_is_the_colour_it_is_named_after(string colour, float hue)
    {
        float actual = MeanHue(ArtRasterizer.Render($"Game/{colour}Candy"));
        // Hue is a circle, so the shorter way round counts: a measured 3 against an expected 355
        // gives 352, and the minimum of 352 and 8 passes the limit of 20.
        float distance = Math.Abs(actual - hue) % 360;
        Assert.True(Math.Min(distance, 360 - distance) < 20, $"{colour} candy has hue {actual:F0}");
    }

    [Theory]
    [InlineData("Game/BlueCandy")]
    [InlineData("Game/PurpleWrappedCandy")]
    [InlineData("Game/ColorBomb")]
    [InlineData("Game/Cherry")]
    public void Tiles_are_not_cut_off_at_the_edge_of_their_cell(string name)
    {
        var image = ArtRasterizer.Render(name);
        // One index serves as the column for the top and bottom edges and as the row for the side
        // edges, which relies on the tile being square.
        for (int i = 0; i < image.Width; i++)
        {
            Assert.True(image.AlphaAt(i, 0) < 16 && image.AlphaAt(i, image.Height - 1) < 16, $"{name} touches the top or bottom edge");
            Assert.True(image.AlphaAt(0, i) < 16 && image.AlphaAt(image.Width - 1, i) < 16, $"{name} touches a side edge");
        }
    }

    [Fact]
    public void Ice_lets_the_candy_under_it_show_and_thick_syrup_is_heavier_than_thin()
    {
        var ice = ArtRasterizer.Render("Game/Ice");
        Assert.True(ice.AlphaAt(48, 48) < 128, "ice is too opaque in the middle");
        Assert.True(ice.AlphaAt(6, 48) > ice.AlphaAt(48, 48), "ice should frost towards its edges");

        var thin = ArtRasterizer.Render("Game/Syrup1");
        var thick = ArtRasterizer.Render("Game/Syrup2");
        Assert.True(MeanAlpha(thick) > MeanAlpha(thin));
        Assert.True(MeanLuminance(thick) < MeanLuminance(thin) - 0.15);
    }

    [Theory]
    [InlineData("Fx/Particle")]
    [InlineData("Fx/Beam")]
    [InlineData("Fx/Ring")]
    [InlineData("Fx/Glow")]
    [InlineData("Fx/Star")]
    [InlineData("Fx/Spark")]
    [InlineData("Fx/Shard")]
    public void Effects_are_light_so_a_tint_shows_its_colour(string name) =>
        Assert.True(MeanLuminance(ArtRasterizer.Render(name)) > 0.8);

    [Fact]
    public void Straight_alpha_keeps_colour_in_the_clear_pixels_around_a_shape()
    {
        var image = ArtRasterizer.Render("Fx/Particle");
        // Counts the pixels that were really tested, because a loop that skipped them all would
        // otherwise pass.
        int checkedPixels = 0;
        for (int y = 1; y < image.Height - 1; y++)
            for (int x = 1; x < image.Width - 1; x++)
            {
                int i = (y * image.Width + x) * 4;
                // && binds before ||, so this skips a pixel that is not fully clear, or one whose
                // left and right neighbours are both clear. What remains are clear pixels directly
                // beside the shape. The loops stay one pixel inside the border so that x - 1 and x
                // + 1 exist.
                if (image.Rgba[i + 3] != 0 || image.AlphaAt(x + 1, y) == 0 && image.AlphaAt(x - 1, y) == 0)
                    continue;
                checkedPixels++;
                // Smooth scaling of straight alpha mixes in the colour of clear neighbours, so
                // black stored there would show as a dark rim.
                Assert.True(image.Rgba[i] > 200 && image.Rgba[i + 1] > 200 && image.Rgba[i + 2] > 200, $"dark fringe at {x},{y}");
            }
        Assert.True(checkedPixels > 0);
    }

    [Fact]
    public void Premultiplied_output_never_has_more_colour_than_alpha()
    {
        var image = ArtRasterizer.Render(ArtBook.Get("Game/OrangeWrappedCandy"), 96, 96, premultiplied: true);
        Assert.True(image.Premultiplied);
        // Premultiplying scales each channel by alpha, so full red at alpha 128 is stored as 128;
        // a straight 255 beside that alpha would fail here.
        for (int i = 0; i < image.Rgba.Length; i += 4)
            Assert.True(image.Rgba[i] <= image.Rgba[i + 3] && image.Rgba[i + 1] <= image.Rgba[i + 3] && image.Rgba[i + 2] <= image.Rgba[i + 3]);
    }

    [Fact]
    public void The_contact_sheet_is_a_png_with_every_sprite_on_it()
    {
        // A fresh name for each run keeps parallel runs from writing to the same file.
        var path = Path.Combine(Path.GetTempPath(), $"kettleburn-sheet-{Guid.NewGuid():N}.png");
        try
        {
            ArtSheet.Write(path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and
            // 4-byte type, so the width stands at byte 16 and the height at byte 20, both
            // big-endian.
            int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            // Compares areas only: the sheet must have room for a 128 by 128 cell for each name in
            // the book.
            Assert.True(width * height >= ArtBook.Names.Count * 128 * 128);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // ---- measuring pictures ----

    private static double Coverage(ArtImage image) => Enumerable.Range(0, image.Width * image.Height).Count(i => image.Rgba[i * 4 + 3] > 20) / (double)(image.Width * image.Height);

    /// <summary>
    /// The cut at 160 is far stricter than the 20 used for coverage, so soft edges and faint glows
    /// stay out of the outline.
    /// </summary>
    private static bool[] Mask(ArtImage image) => Enumerable.Range(0, image.Width * image.Height).Select(i => image.Rgba[i * 4 + 3] > 160).ToArray();

    // Intersection over union of two masks.
    private static double Overlap(bool[] a, bool[] b)
    {
        // Masks {1,1,0} and {0,1,1} share one pixel out of three covered, giving 0.33. Two empty
        // masks count as identical. Both must come from pictures of the same size, since positions
        // are matched by flat index.
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return either == 0 ? 1 : both / (double)either;
    }

    private static IEnumerable<(int X, int Y, float R, float G, float B, float A)> Pixels(ArtImage image)
    {
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                yield return (x, y, image.Rgba[i] / 255f, image.Rgba[i + 1] / 255f, image.Rgba[i + 2] / 255f, image.Rgba[i + 3] / 255f);
            }
    }

    private static double MeanAlpha(ArtImage image) => Pixels(image).Average(p => p.A);

    private static double MeanLuminance(ArtImage image)
    {
        // Weighting by alpha lets solid pixels count more than faint ones. If nothing is above 0.1
        // the result is NaN, which fails the comparisons made with it.
        var visible = Pixels(image).Where(p => p.A > 0.1f).ToList();
        return visible.Sum(p => (0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B) * p.A) / visible.Sum(p => p.A);
    }

    // Hue of the summed saturated colour of the opaque body, in degrees.
    private static float MeanHue(ArtImage image)
    {
        // Hues are added as vectors because plain averaging breaks at the wrap: 350 and 10 would
        // average to 180, while their vectors point to 0.
        double sx = 0, sy = 0;
        foreach (var p in Pixels(image).Where(p => p.A > 0.9f))
        {
            float max = Math.Max(p.R, Math.Max(p.G, p.B)), min = Math.Min(p.R, Math.Min(p.G, p.B));
            // Near-grey pixels such as highlights have no dependable hue, and skipping them also
            // keeps the division below away from zero.
            if (max - min < 0.25f)
                continue;
            float h = max == p.R ? 60 * ((p.G - p.B) / (max - min)) : max == p.G ? 60 * (2 + (p.B - p.R) / (max - min)) : 60 * (4 + (p.R - p.G) / (max - min));
            double weight = max - min;
            sx += Math.Cos(h * Math.PI / 180) * weight;
            sy += Math.Sin(h * Math.PI / 180) * weight;
        }
        // Atan2 returns -180 to 180 degrees; adding 360 and taking the remainder turns -5 into
        // 355.
        return (float)((Math.Atan2(sy, sx) * 180 / Math.PI + 360) % 360);
    }

    // How much the mean brightness of the opaque body varies from row to row and from column to column.
    private static (double Rows, double Columns) BandStrength(ArtImage image)
    {
        var rows = new List<double>[image.Height];
        var columns = new List<double>[image.Width];
        for (int i = 0; i < rows.Length; i++) rows[i] = [];
        for (int i = 0; i < columns.Length; i++) columns[i] = [];
        // the middle of the body only, away from the outline and its shading
        foreach (var p in Pixels(image).Where(p => p.A > 0.95f && p.X is > 30 and < 66 && p.Y is > 30 and < 66))
        {
            double l = 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;
            rows[p.Y].Add(l);
            columns[p.X].Add(l);
        }
        static double Spread(IEnumerable<List<double>> lines)
        {
            // Lines outside the middle square hold no values and would make Average throw, so only
            // those with at least five take part. The result is the variance of the line means.
            var means = lines.Where(l => l.Count > 4).Select(l => l.Average()).ToList();
            double m = means.Average();
            return means.Average(x => (x - m) * (x - m));
        }
        return (Spread(rows), Spread(columns));
    }
}
