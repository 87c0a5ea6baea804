using System.Numerics;

namespace Kettleburn.Engine.UI;

/// <summary>
/// A control layer in screen space. Its units are reference pixels: the layer is scaled so that a
/// reference-sized layout fits the screen, matching the width, the height or a blend of both
/// (<see cref="MatchWidthOrHeight"/> 0 = width, 1 = height), as a scaler does on phones.
/// Layout coordinates have y up, with (0, 0) at the bottom-left of the screen.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(540, 960);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases are drawn and hit in this order, higher on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            var camera = World.Camera;
            var w = MathF.Log2(camera.ScreenWidth / ReferenceResolution.X);
            var h = MathF.Log2(camera.ScreenHeight / ReferenceResolution.Y);
            return MathF.Pow(2, w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0, 1));
        }
    }

    /// <summary>The whole layer in canvas units.</summary>
    public Rect LayerRect
    {
        get
        {
            var s = ScaleFactor;
            return new Rect(0, 0, World.Camera.ScreenWidth / s, World.Camera.ScreenHeight / s);
        }
    }

    public Vector2 CanvasToScreen(Vector2 p)
    {
        var s = ScaleFactor;
        return new Vector2(p.X * s, World.Camera.ScreenHeight - p.Y * s);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = ScaleFactor;
        return new Vector2(screen.X / s, (World.Camera.ScreenHeight - screen.Y) / s);
    }

    /// <summary>A rectangle in canvas units as screen pixels (x, y the top-left corner).</summary>
    public Rect CanvasToScreen(Rect r)
    {
        var s = ScaleFactor;
        return new Rect(r.X * s, World.Camera.ScreenHeight - r.YMax * s, r.Width * s, r.Height * s);
    }
}
