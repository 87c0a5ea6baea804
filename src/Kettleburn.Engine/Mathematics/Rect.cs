/*
 * Stores one corner and a size and computes the far edges from them on each read, so the tests
 * below rely on Width and Height not being negative.
 */
using System.Numerics;

namespace Kettleburn.Engine;

/// <summary>An axis-aligned rectangle in world units (y up) or in screen pixels (y down).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two adjacent rectangles
    /// is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The part both rectangles cover, or null when they do not overlap.</summary>
    public Rect? Intersect(Rect other)
    {
        float x = MathF.Max(X, other.X), y = MathF.Max(Y, other.Y);
        float xMax = MathF.Min(XMax, other.XMax), yMax = MathF.Min(YMax, other.YMax);
        // Strict comparison makes touching edges no overlap: spans 0 to 2 and 2 to 4 give x = xMax
        // = 2, hence null.
        return xMax > x && yMax > y ? new Rect(x, y, xMax - x, yMax - y) : null;
    }

    public static Rect FromCorners(Vector2 a, Vector2 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));

    public static Rect Enclosing(IEnumerable<Vector2> points)
    {
        // Inverted extremes let the first point replace all four; an empty sequence leaves them,
        // giving a negative infinite size.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
