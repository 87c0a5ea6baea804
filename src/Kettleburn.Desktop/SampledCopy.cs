using Raylib_cs;

using static Kettleburn.Desktop.GlCalls;

namespace Kettleburn.Desktop;

/// <summary>
/// An ordinary texture that holds what was drawn into a texture target, copied a rectangle at a time after each
/// drawing. The software driver stops the frame to finish everything drawn so far whenever a frame samples a
/// texture that has been drawn into, which cost up to 2 ms a frame; a texture only ever uploaded to costs nothing.
/// </summary>
internal sealed unsafe class SampledCopy : IDisposable
{
    /// <summary>Set to 0 to draw from the target itself, for a driver whose copy goes wrong.</summary>
    public const string Variable = "KETTLEBURN_LABEL_COPY";

    /// <summary>Rows cleared at once, so a large texture never needs its size in memory.</summary>
    private const int BandRows = 64;

    private readonly GlCalls gl;
    private byte[] buffer = [];

    private SampledCopy(GlCalls gl, Texture2D texture) => (this.gl, Texture) = (gl, texture);

    /// <summary>The copy, to draw with in place of the target's own texture.</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>
    /// A copy of a target that has just been cleared to transparent black; null where the driver's calls cannot
    /// be reached, it would not make the texture or <see cref="Variable"/> is 0, and the target is drawn with itself.
    /// </summary>
    public static SampledCopy? OfCleared(RenderTexture2D target)
    {
        if (Environment.GetEnvironmentVariable(Variable) == "0" || GlCalls.Loaded is not { } gl) return null;
        var side = target.Texture;
        gl.ClearErrors();
        uint id;
        gl.GenTextures(1, &id);
        gl.BindTexture(Texture2DTarget, id);
        gl.TexParameteri(Texture2DTarget, TextureMinFilter, (int)Linear);
        gl.TexParameteri(Texture2DTarget, TextureMagFilter, (int)Linear);
        gl.TexImage2D(Texture2DTarget, 0, (int)Rgba8, side.Width, side.Height, 0, Rgba, UnsignedByte, null);
        // Cleared from memory rather than read back: reading the target would wait for the driver to finish it.
        var rows = Math.Min(BandRows, side.Height);
        var zeros = new byte[side.Width * rows * 4];
        gl.PixelStorei(UnpackAlignment, 4);
        fixed (byte* p = zeros)
            for (var row = 0; row < side.Height; row += rows)
                gl.TexSubImage2D(Texture2DTarget, 0, 0, row, side.Width, Math.Min(rows, side.Height - row), Rgba, UnsignedByte, p);
        gl.BindTexture(Texture2DTarget, 0);
        if (gl.GetError() != 0)
        {
            gl.DeleteTextures(1, &id);
            return null;
        }
        return new SampledCopy(gl, new Texture2D { Id = id, Width = side.Width, Height = side.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }) { buffer = zeros };
    }

    /// <summary>
    /// Copies a rectangle given as the target is drawn to (top-left origin). Call while the target is the one
    /// being drawn into, with what was drawn sent to the driver.
    /// </summary>
    public void Copy(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        // The target's rows are stored bottom first, as GL counts them.
        CopyRows(x, Texture.Height - y - height, width, height);
    }

    private void CopyRows(int x, int glRow, int width, int rows)
    {
        var bytes = width * rows * 4;
        if (buffer.Length < bytes) buffer = new byte[bytes];
        fixed (byte* p = buffer)
        {
            gl.PixelStorei(PackAlignment, 4);
            gl.ReadPixels(x, glRow, width, rows, Rgba, UnsignedByte, p);
            gl.BindTexture(Texture2DTarget, Texture.Id);
            gl.PixelStorei(UnpackAlignment, 4);
            gl.TexSubImage2D(Texture2DTarget, 0, x, glRow, width, rows, Rgba, UnsignedByte, p);
            gl.BindTexture(Texture2DTarget, 0);
        }
    }

    public void Dispose()
    {
        if (Texture.Id == 0) return;
        var id = Texture.Id;
        gl.DeleteTextures(1, &id);
        Texture = default;
    }
}
