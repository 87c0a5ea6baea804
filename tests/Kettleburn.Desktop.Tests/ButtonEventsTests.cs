namespace Kettleburn.Desktop.Tests;

public class ButtonEventsTests
{
    // Button changes as they came ('P' press, 'R' release; '|' ends a frame), and what each frame reads:
    // p pressed, r released, d held at the end of the frame, - nothing.
    [Theory]
    [InlineData("PR|", "pr")]               // a click shorter than a frame is not lost
    [InlineData("P|R|", "pd r")]            // an ordinary click
    [InlineData("P|RP||", "pd r pd")]      // a release and a new press: the press waits a frame
    [InlineData("PRPR||", "pr pr")]         // two clicks in one slow frame come one a frame
    [InlineData("P||R|", "pd d r")]         // held in between: the button's own state
    [InlineData("|", "-")]
    public void Changes_are_handed_out_a_frame_at_a_time_in_their_order(string changes, string expected)
    {
        var latch = new ButtonLatch();
        var frames = new List<string>();
        var held = false;
        foreach (var c in changes)
        {
            if (c == '|')
            {
                var (pressed, released, down) = latch.Take(held);
                var seen = (pressed ? "p" : "") + (released ? "r" : "") + (down ? "d" : "");
                frames.Add(seen == "" ? "-" : seen);
                continue;
            }
            latch.Add(c == 'P');
            held = c == 'P';
        }
        Assert.Equal(expected, string.Join(' ', frames));
    }

    [Fact]
    public void Function_symbols_are_read_from_the_window_library()
    {
        if (!OperatingSystem.IsLinux()) return; // the listener is only put up on Linux
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var symbols = ButtonEvents.SymbolValues(File.ReadAllBytes(path), "glfwSetMouseButtonCallback", "GetWindowHandle", "NoSuchFunction");
        Assert.Equal(["GetWindowHandle", "glfwSetMouseButtonCallback"], symbols.Keys.Order());
        Assert.All(symbols.Values, v => Assert.NotEqual(0UL, v));
        Assert.Empty(ButtonEvents.SymbolValues("not a library"u8, "GetWindowHandle"));
    }
}
