using System.Numerics;

namespace Kettleburn.Desktop;

/// <summary>
/// What one frame's drawing asked of the GPU driver. Each texture, scissor or blend change ends a run of quads
/// the driver draws in one go, so together they are about the frame's draw calls.
/// </summary>
internal sealed class DrawCounters
{
    public int Quads;
    public int TextureSwitches;
    public int ScissorChanges;
    public int BlendChanges;
    public int TextLines;
    public int LabelsRendered;
    /// <summary>Sprite pages on the GPU once the frame was drawn (one more than before: uploaded during it).</summary>
    public int TexturePages;
    /// <summary>Textures drawn into that the frame sampled: the software driver stops the frame for each.</summary>
    public int TargetsSampled;

    /// <summary>Screen pixels the quads cover, overlaps counted as often as they are drawn.</summary>
    public double PixelsCovered;

    public long DrawStartTimestamp;
    public long LabelsReadyTimestamp;

    private Vector2 screen;

    /// <summary>Runs of quads sent as one draw: the first, then one more after each change.</summary>
    public int Batches => Quads + TextLines == 0 ? 0 : 1 + TextureSwitches + ScissorChanges + BlendChanges;

    /// <summary>How many screens' worth of pixels the quads filled.</summary>
    public double ScreensFilled => screen.X * screen.Y <= 0 ? 0 : PixelsCovered / (screen.X * screen.Y);

    public void Reset(int screenWidth, int screenHeight)
    {
        Quads = TextureSwitches = ScissorChanges = BlendChanges = TextLines = LabelsRendered = TargetsSampled = 0;
        PixelsCovered = 0;
        DrawStartTimestamp = LabelsReadyTimestamp = 0;
        screen = new Vector2(screenWidth, screenHeight);
    }

    public void AddQuad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr)
    {
        Quads++;
        PixelsCovered += OnScreen(tl, bl, br, tr, screen);
    }

    /// <summary>
    /// A quad's area inside the screen. Its part outside is taken off in proportion to its bounding box, which
    /// is exact for the upright quads nearly everything is.
    /// </summary>
    internal static double OnScreen(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 screen)
    {
        var area = MathF.Abs(Cross(tl, bl) + Cross(bl, br) + Cross(br, tr) + Cross(tr, tl)) / 2;
        var min = Vector2.Min(Vector2.Min(tl, bl), Vector2.Min(br, tr));
        var max = Vector2.Max(Vector2.Max(tl, bl), Vector2.Max(br, tr));
        var box = (max.X - min.X) * (max.Y - min.Y);
        if (box <= 0) return 0;
        var w = MathF.Min(max.X, screen.X) - MathF.Max(min.X, 0);
        var h = MathF.Min(max.Y, screen.Y) - MathF.Max(min.Y, 0);
        return w <= 0 || h <= 0 ? 0 : area * (w * h / box);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - b.X * a.Y;
}
