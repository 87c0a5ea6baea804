namespace Kettleburn.Desktop.Tests;

public sealed class PageUseTests
{
    private const int Idle = 120;

    /// <summary>
    /// Frames with pages 0 and 1 on the GPU, page 1 drawn from in the frames listed (page 0 never) and page 2
    /// never uploaded; the frames at which a page was let go, and which.
    /// </summary>
    private static List<(int Frame, int Page)> Run(int frames, int[] page1UsedIn, Func<int, bool> releasable)
    {
        var use = new PageUse(3, Idle);
        use.Uploaded(0);
        use.Uploaded(1);
        var released = new List<(int, int)>();
        for (var frame = 0; frame < frames; frame++)
        {
            if (page1UsedIn.Contains(frame)) use.Used(1);
            foreach (var page in use.EndFrame(releasable))
            {
                released.Add((frame, page));
                use.Released(page);
            }
        }
        return released;
    }

    // Looks come every SweepEvery frames; the idle time counts from the last frame that drew from the page.
    [Theory]
    [InlineData(new int[0], "119:1")]              // idle from the upload: let go at the look at 120 frames, once
    [InlineData(new[] { 100 }, "239:1")]           // drawn in frame 100: idle by 220, seen at the look at 240
    [InlineData(new[] { 50, 150, 250, 350, 450, 550 }, "")]   // drawn now and then: stays
    public void A_page_not_drawn_from_for_a_while_is_let_go(int[] usedIn, string expected) =>
        Assert.Equal(expected, string.Join(' ', Run(600, usedIn, p => p == 1).Select(r => $"{r.Frame}:{r.Page}")));

    // Page 0 sits idle throughout but may not go (the common page); page 2 may but never went up.
    [Fact]
    public void Only_pages_that_may_go_and_are_on_the_GPU_are_let_go() =>
        Assert.Equal([1], Run(600, [], p => p != 0).Select(r => r.Page));
}
