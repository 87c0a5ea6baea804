using SkiaSharp;

namespace Kettleburn.Desktop.Tests;

public sealed class ScreenPngTests
{
    // A tiny picture and one whose compressed rows span several chunks (noise does not compress): both
    // must read back pixel for pixel, top row first, every pixel opaque whatever alpha the screen held.
    [Theory]
    [InlineData(3, 2)]
    [InlineData(300, 200)]
    public void The_picture_reads_back_as_written_and_opaque(int width, int height)
    {
        var random = new Random(7);
        var rows = Enumerable.Range(0, height).Select(_ => Enumerable.Range(0, width * 4).Select(_ => (byte)random.Next(256)).ToArray()).ToArray();
        using var png = new MemoryStream();
        ScreenPng.Write(png, width, height, (y, row) => rows[y].CopyTo(row));

        using var picture = SKBitmap.Decode(png.ToArray());
        Assert.NotNull(picture);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = picture.GetPixel(x, y);
                var r = rows[y].AsSpan(x * 4, 4);
                Assert.Equal((r[0], r[1], r[2], (byte)255), (p.Red, p.Green, p.Blue, p.Alpha));
            }
    }
}
