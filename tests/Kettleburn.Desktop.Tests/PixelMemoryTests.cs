using System.Globalization;
using System.Text.RegularExpressions;

namespace Kettleburn.Desktop.Tests;

public sealed class PixelMemoryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-memory-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The sheet alone is some 20 MB of managed pixels and the font's atlas a few more: once both are on the
    // GPU the heap must hold neither, or the start keeps every picture twice. They are given back as soon as the
    // first frame is on screen, which a collection before it would hold up.
    [WindowFact]
    public void The_pictures_pixels_leave_the_heap_once_they_are_on_the_GPU()
    {
        var (_, stderr, _) = CheckProcess.RunWithOutput(folder, Path.Combine(folder, "shot.png"), "--level 1 --seconds 0",
            environment: new Dictionary<string, string> { [MemoryLog.Variable] = "1", ["XDG_CACHE_HOME"] = folder });
        var line = stderr.Split('\n').Single(l => l.Contains("pixels given back"));
        var heap = double.Parse(Regex.Match(line, @"heap=([0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(heap < 8, $"the heap still holds {heap} MB after the upload: {line}");
        // A level shows neither the map, the home screen nor the wheel: their pages stay in the file.
        var pages = Regex.Match(line, @"pages=(\d+)/(\d+)");
        Assert.True(int.Parse(pages.Groups[1].Value) < int.Parse(pages.Groups[2].Value), $"every page went up for a level: {line}");
    }

    [Fact]
    public void A_memory_line_gives_each_kind_of_resident_memory_in_megabytes()
    {
        var line = MemoryLog.Line("start", ["Name:\tkettleburn", "VmHWM:\t  204800 kB", "VmRSS:\t  102400 kB", "RssAnon:\t   51200 kB", "RssFile:\t   bad kB"]);
        Assert.Contains("start", line);
        Assert.Contains("VmHWM=200.0 VmRSS=100.0 RssAnon=50.0 heap=", line);
        Assert.DoesNotContain("RssFile", line);
    }

    // Each level starts where the one above ends, sizes halve down to 1 x 1, and two bytes a texel
    // (the font's grey and alpha) move the offsets by half as much as four.
    [Theory]
    [InlineData(4, 2, 3, 4, "0:4x2 32:2x1 40:1x1")]
    [InlineData(5, 3, 3, 2, "0:5x3 30:2x1 34:1x1")]
    [InlineData(1, 4, 3, 4, "0:1x4 16:1x2 24:1x1")]
    public void Mipmap_levels_are_laid_out_one_after_another(int width, int height, int levels, int bytesPerTexel, string expected)
    {
        var laid = MipmappedTexture.Levels(width, height, levels, bytesPerTexel).Select(l => $"{l.Offset}:{l.Width}x{l.Height}");
        Assert.Equal(expected, string.Join(' ', laid));
    }
}
