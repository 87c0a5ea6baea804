using Kettleburn.Desktop.Sheets;

namespace Kettleburn.Desktop.Tests.Sheets;

public sealed class SheetImageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-image-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A 7 x 5 chain whose every byte differs from its neighbours, written to a file after a little header.</summary>
    private (SheetImage Made, string Path) Fixture()
    {
        var made = SheetImage.WithMipmaps(7, 5, Enumerable.Range(0, 7 * 5 * 4).Select(i => (byte)(i * 7 + 3)).ToArray());
        var path = Path.Combine(folder, "image.bin");
        using (var writer = new BinaryWriter(File.Create(path)))
        {
            writer.Write("header");
            made.Write(writer);
        }
        return (made, path);
    }

    private static SheetImage LeftInFile(string path)
    {
        var reader = new BinaryReader(File.OpenRead(path));
        reader.ReadString();
        return SheetImage.ReadLeavingPixels(reader) ?? throw new InvalidDataException("the image was refused");
    }

    private static (byte[] Bytes, List<string> Bands) Streamed(SheetImage image, int bandBytes)
    {
        var bytes = new List<byte>();
        var bands = new List<string>();
        image.ReadBands(bandBytes, (level, width, firstRow, rows, texels) =>
        {
            Assert.Equal(width * rows * 4, texels.Length);
            bands.Add($"{level}:{firstRow}+{rows}");
            bytes.AddRange(texels.ToArray());
        });
        return (bytes.ToArray(), bands);
    }

    // Bands hold whole rows (at least one, however small the band), cover every level in order, and give
    // the chain's bytes unchanged, whether the pixels are in memory or still in the file.
    [Theory]
    [InlineData(1, "0:0+1 0:1+1 0:2+1 0:3+1 0:4+1 1:0+1 1:1+1 2:0+1")]
    [InlineData(60, "0:0+2 0:2+2 0:4+1 1:0+2 2:0+1")]
    [InlineData(1 << 20, "0:0+5 1:0+2 2:0+1")]
    public void A_chain_is_streamed_in_bands_of_whole_rows(int bandBytes, string expected)
    {
        var (made, path) = Fixture();
        foreach (var image in new[] { made, LeftInFile(path) })
        {
            var (bytes, bands) = Streamed(image, bandBytes);
            Assert.Equal(expected, string.Join(' ', bands));
            Assert.Equal(made.Pixels, bytes);
        }
    }

    // The sheet's icon is cut out before the upload: from the file it must be the same rectangle.
    [Fact]
    public void A_rectangle_of_an_image_left_in_its_file_is_the_same_as_in_memory()
    {
        var (made, path) = Fixture();
        var rect = LeftInFile(path).CopyRect(2, 1, 4, 3);
        var expected = Enumerable.Range(1, 3).SelectMany(y => made.Pixels.Skip((y * 7 + 2) * 4).Take(16)).ToArray();
        Assert.Equal(expected, rect);
    }

    // The file stays open: another start replacing or clearing the cache must not change the pixels
    // of a sheet already read.
    [Fact]
    public void Pixels_left_in_a_file_are_still_read_after_the_file_is_deleted()
    {
        var (made, path) = Fixture();
        var image = LeftInFile(path);
        File.Delete(path);
        Assert.Equal(made.Pixels, Streamed(image, 64).Bytes);
    }

    [Fact]
    public void A_file_cut_short_before_the_pixels_end_is_refused()
    {
        var (_, path) = Fixture();
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..^1]);
        var reader = new BinaryReader(File.OpenRead(path));
        reader.ReadString();
        Assert.Null(SheetImage.ReadLeavingPixels(reader));
    }
}
