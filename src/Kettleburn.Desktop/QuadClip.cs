using System.Numerics;
using Kettleburn.Engine;

namespace Kettleburn.Desktop;

/// <summary>
/// Cuts a quad to a screen rectangle on the CPU by moving its corners and texture coordinates, so clipped
/// sprites need no scissor change and stay in the batch. Only quads whose sides run along the screen's axes
/// (turned by a multiple of 90 degrees, flipped or not) can be cut this way; a quad turned otherwise is left
/// to the scissor.
/// </summary>
public static class QuadClip
{
    public enum Result { Kept, Cut, Gone, Turned }

    private const float Straight = 1e-3f;

    /// <param name="uv">Left, top, right and bottom texture coordinates: top-left is (left, top), bottom-right (right, bottom).</param>
    public static Result Apply(ref Vector2 tl, ref Vector2 bl, ref Vector2 br, ref Vector2 tr, ref Vector4 uv, Rect cut)
    {
        Vector2 across = tr - tl, down = bl - tl;
        bool upright = MathF.Abs(across.Y) < Straight && MathF.Abs(down.X) < Straight;
        bool sideways = MathF.Abs(across.X) < Straight && MathF.Abs(down.Y) < Straight;
        if (!upright && !sideways) return Result.Turned;
        // s runs from the left texture edge to the right, t from top to bottom; each follows one screen axis.
        var (s0, s1) = upright ? Span(tl.X, across.X, cut.X, cut.XMax) : Span(tl.Y, across.Y, cut.Y, cut.YMax);
        var (t0, t1) = upright ? Span(tl.Y, down.Y, cut.Y, cut.YMax) : Span(tl.X, down.X, cut.X, cut.XMax);
        if (s0 <= 0 && s1 >= 1 && t0 <= 0 && t1 >= 1) return Result.Kept;
        (s0, s1, t0, t1) = (MathF.Max(0, s0), MathF.Min(1, s1), MathF.Max(0, t0), MathF.Min(1, t1));
        if (s0 >= s1 || t0 >= t1) return Result.Gone;
        var origin = tl;
        Vector2 At(float s, float t) => origin + across * s + down * t;
        (tl, bl, br, tr) = (At(s0, t0), At(s0, t1), At(s1, t1), At(s1, t0));
        uv = new Vector4(uv.X + (uv.Z - uv.X) * s0, uv.Y + (uv.W - uv.Y) * t0, uv.X + (uv.Z - uv.X) * s1, uv.Y + (uv.W - uv.Y) * t1);
        return Result.Cut;
    }

    /// <summary>The part of [0, 1] whose points (start + length * f) lie between lo and hi.</summary>
    private static (float From, float To) Span(float start, float length, float lo, float hi)
    {
        if (MathF.Abs(length) < Straight) return start >= lo && start <= hi ? (0, 1) : (1, 0);
        var a = (lo - start) / length;
        var b = (hi - start) / length;
        return a < b ? (a, b) : (b, a);
    }

    /// <summary>A clip rectangle rounded outwards to whole pixels, as the scissor takes it.</summary>
    public static Rect ToPixels(Rect r)
    {
        float x = MathF.Floor(r.X), y = MathF.Floor(r.Y);
        return new Rect(x, y, MathF.Ceiling(r.XMax) - x, MathF.Ceiling(r.YMax) - y);
    }
}
