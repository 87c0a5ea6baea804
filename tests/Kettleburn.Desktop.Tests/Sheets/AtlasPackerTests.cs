/*
 * Checks that AtlasPacker lays pictures out on pages without overlap, on aligned places, and opens
 * a new page when the last is full. Pack returns a slot for each size, in the order given, and the
 * height of each page. The expected numbers follow from the small packer shared by these tests.
 */
using Kettleburn.Desktop.Sheets;

namespace Kettleburn.Desktop.Tests.Sheets;

public class AtlasPackerTests
{
    /// <summary>
    /// Pages 256 wide and up to 512 high, with a gutter of 8 and places aligned to 16.
    /// </summary>
    private static readonly AtlasPacker Packer = new(256, 512, 8, 16);

    public static TheoryData<(int, int)[]> Sets => new()
    {
        new[] { (10, 10) },
        new[] { (192, 192), (50, 20), (1, 1), (100, 300), (64, 64), (64, 64), (64, 64), (64, 64) },
        Enumerable.Repeat((100, 100), 25).ToArray(),   // more than one page holds
        new[] { (240, 496), (240, 496), (3, 3) },       // slots exactly as big as a page
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Slots_with_their_gutters_lie_on_aligned_places_inside_their_page_and_never_overlap((int, int)[] sizes)
    {
        var (slots, heights) = Packer.Pack(sizes);
        var boxes = new List<(int Page, int X0, int Y0, int X1, int Y1)>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var s = slots[i];
            // A slot's position is the picture's own corner; the gutter lies outside it, and it is
            // the gutter's corner that is aligned.
            var (x0, y0) = (s.X - Packer.Gutter, s.Y - Packer.Gutter);
            Assert.Equal(0, x0 % Packer.Align);
            Assert.Equal(0, y0 % Packer.Align);
            var (x1, y1) = (s.X + sizes[i].Item1 + Packer.Gutter, s.Y + sizes[i].Item2 + Packer.Gutter);
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= Packer.PageWidth && y1 <= heights[s.Page], $"slot {i} leaves its page");
            boxes.Add((s.Page, x0, y0, x1, y1));
        }
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // The comparisons are strict, so boxes that merely share an edge do not overlap.
                var overlap = a.Page == b.Page && a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
                Assert.False(overlap, $"slots {i} and {j} overlap");
            }
        Assert.All(heights, h => Assert.True(h > 0 && h <= Packer.MaxPageHeight && h % Packer.Align == 0));
    }

    [Fact]
    public void Pages_start_only_when_one_is_full()
    {
        var (_, heights) = Packer.Pack(Enumerable.Repeat((100, 100), 25).ToArray());
        // 100 + two gutters is 116, aligned 128: two slots side by side, four rows a page.
        Assert.Equal([512, 512, 512, 128], heights);
    }

    /// <summary>
    /// The gutters add 16 to each side: 240 becomes exactly 256, 241 becomes 257, and a height of
    /// 497 becomes 513.
    /// </summary>
    [Theory]
    [InlineData(240, 10, true)]
    [InlineData(241, 10, false)]  // with its gutters wider than the page
    [InlineData(10, 497, false)]
    public void A_picture_fits_when_it_and_its_gutters_do(int width, int height, bool fits) =>
        Assert.Equal(fits, Packer.Fits(width, height));
}
