using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>An axis-aligned rectangle in recipe units.</summary>
public readonly record struct ArtRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
    public Vector2 At(float fx, float fy) => new(X + Width * fx, Y + Height * fy);
}

/// <summary>A closed outline that can be filled, stroked or clipped to.</summary>
public abstract record ArtShape
{
    /// <summary>A box that contains the shape (control points included), used to place gradients.</summary>
    public abstract ArtRect Bounds { get; }
}

public sealed record CircleShape(Vector2 Centre, float Radius) : ArtShape
{
    public override ArtRect Bounds => new(Centre.X - Radius, Centre.Y - Radius, 2 * Radius, 2 * Radius);
}

public sealed record EllipseShape(Vector2 Centre, float RadiusX, float RadiusY) : ArtShape
{
    public override ArtRect Bounds => new(Centre.X - RadiusX, Centre.Y - RadiusY, 2 * RadiusX, 2 * RadiusY);
}

public sealed record RoundRectShape(ArtRect Rect, float Radius) : ArtShape
{
    public override ArtRect Bounds => Rect;
}

public enum PathVerb { Move, Line, Quad, Cubic, Close }

/// <summary>One path command; unused points are zero. For Quad, A is the control point and B the end; for Cubic, A and B are controls and C the end.</summary>
public readonly record struct PathSegment(PathVerb Verb, Vector2 A = default, Vector2 B = default, Vector2 C = default);

/// <summary>Any outline made of lines and quadratic or cubic curves; several closed contours may be combined (even-odd when <see cref="EvenOdd"/>).</summary>
public sealed record PathShape(IReadOnlyList<PathSegment> Segments, bool EvenOdd = false) : ArtShape
{
    public override ArtRect Bounds
    {
        get
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var s in Segments)
            {
                int n = s.Verb switch { PathVerb.Move or PathVerb.Line => 1, PathVerb.Quad => 2, PathVerb.Cubic => 3, _ => 0 };
                ReadOnlySpan<Vector2> pts = [s.A, s.B, s.C];
                foreach (var p in pts[..n])
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
            return min.X > max.X ? default : new ArtRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }
}
