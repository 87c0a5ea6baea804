using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;

using static Kettleburn.Desktop.GlCalls;

namespace Kettleburn.Desktop;

/// <summary>
/// Saves the window's picture as a PNG a band of rows at a time. The library's own screenshot held the
/// picture three times over and a compressor's tables besides (some 7 MB for a 540 x 960 window), at the
/// end of a check run, where its peak memory is read.
/// </summary>
internal static unsafe class ScreenPng
{
    private const int BandRows = 32;

    /// <summary>Writes the frame just drawn (before it is shown) to <paramref name="path"/>.</summary>
    public static void Save(string path)
    {
        var scale = Raylib.GetWindowScaleDPI();
        int width = (int)(Raylib.GetScreenWidth() * scale.X), height = (int)(Raylib.GetScreenHeight() * scale.Y);
        if (GlCalls.Loaded is not { } gl)
        {
            SaveThroughLibrary(path);
            return;
        }
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        var band = new byte[width * 4 * BandRows];
        var bandTop = -1;
        Write(file, width, height, (y, row) =>
        {
            // GL counts rows from the bottom; a band is read once for the rows that fall in it.
            if (bandTop < 0 || y >= bandTop + BandRows)
            {
                bandTop = y;
                var rows = Math.Min(BandRows, height - y);
                fixed (byte* p = band) gl.ReadPixels(0, height - y - rows, width, rows, Rgba, UnsignedByte, p);
            }
            var rowsInBand = Math.Min(BandRows, height - bandTop);
            band.AsSpan((rowsInBand - 1 - (y - bandTop)) * width * 4, width * 4).CopyTo(row);
        });
    }

    private static void SaveThroughLibrary(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!saved) throw new IOException($"Could not write {path}.");
    }

    /// <summary>
    /// An RGBA PNG of the rows <paramref name="readRow"/> fills, top first; the window has no transparency,
    /// so alpha is written opaque, as the library's screenshot does.
    /// </summary>
    public static void Write(Stream output, int width, int height, Action<int, Span<byte>> readRow)
    {
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using (var data = new ChunkStream(output, "IDAT"))
        using (var zlib = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[width * 4];
            var filtered = new byte[width * 4 + 1];
            for (var y = 0; y < height; y++)
            {
                readRow(y, row);
                // Each byte less the one a pixel to its left: the picture's smooth areas pack small.
                filtered[0] = 1;
                for (var i = 0; i < row.Length; i++)
                {
                    if (i % 4 == 3) row[i] = 255;
                    filtered[i + 1] = (byte)(row[i] - (i >= 4 ? row[i - 4] : 0));
                }
                zlib.Write(filtered);
            }
        }
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Of(head[4..], data));
        output.Write(crc);
    }

    /// <summary>Cuts what is written into chunks of one type, so the compressed picture is never held whole.</summary>
    private sealed class ChunkStream(Stream output, string type) : Stream
    {
        private readonly byte[] buffer = new byte[1 << 16];
        private int used;

        public override void Write(byte[] data, int offset, int count) => Write(data.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (!data.IsEmpty)
            {
                var n = Math.Min(data.Length, buffer.Length - used);
                data[..n].CopyTo(buffer.AsSpan(used));
                used += n;
                data = data[n..];
                if (used == buffer.Length) Flush();
            }
        }

        public override void Flush()
        {
            if (used == 0) return;
            Chunk(output, type, buffer.AsSpan(0, used));
            used = 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) Flush();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    private static class Crc32
    {
        private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
        {
            var c = (uint)n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();

        public static uint Of(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
        {
            var c = 0xFFFFFFFF;
            foreach (var b in type) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
            foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
            return c ^ 0xFFFFFFFF;
        }
    }
}
