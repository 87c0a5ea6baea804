using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>Geometry helpers that build the outlines the recipes share.</summary>
public static class Shapes
{
    // Control distance of a cubic that approximates a quarter circle.
    private const float Kappa = 0.5522848f;

    public static CircleShape Circle(float cx, float cy, float r) => new(new(cx, cy), r);

    public static EllipseShape Ellipse(float cx, float cy, float rx, float ry) => new(new(cx, cy), rx, ry);

    public static RoundRectShape RoundRect(float x, float y, float w, float h, float r) => new(new ArtRect(x, y, w, h), r);

    public static PathShape Polygon(params Vector2[] points)
    {
        var path = new ArtPath().MoveTo(points[0]);
        foreach (var p in points.Skip(1))
            path.LineTo(p);
        return path.Close().ToShape();
    }

    /// <summary>A polygon whose corners are rounded by quadratic curves; radius is the distance cut from each corner.</summary>
    public static PathShape RoundedPolygon(IReadOnlyList<Vector2> points, float radius) =>
        AppendRoundedPolygon(new ArtPath(), points, radius).ToShape();

    public static ArtPath AppendRoundedPolygon(ArtPath path, IReadOnlyList<Vector2> points, float radius)
    {
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            float d1 = Math.Min(radius, Vector2.Distance(prev, cur) / 2);
            float d2 = Math.Min(radius, Vector2.Distance(cur, next) / 2);
            var a = cur + Vector2.Normalize(prev - cur) * d1;
            var b = cur + Vector2.Normalize(next - cur) * d2;
            if (i == 0)
                path.MoveTo(a);
            else
                path.LineTo(a);
            path.QuadTo(cur, b);
        }
        return path.Close();
    }

    /// <summary>Corners of a regular polygon; rotation 0 puts the first corner straight up.</summary>
    public static Vector2[] RegularPoints(float cx, float cy, int sides, float r, float rotationDegrees = 0, float stretchY = 1)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDegrees + 360f * i / sides - 90f) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a) * stretchY);
        }
        return pts;
    }

    /// <summary>Corners of a star, alternating outer and inner radius, first point straight up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, int points, float outer, float inner, float rotationDegrees = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotationDegrees + 180f * i / points - 90f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    public static PathShape Star(float cx, float cy, int points, float outer, float inner, float cornerRadius = 0, float rotationDegrees = 0)
    {
        var pts = StarPoints(cx, cy, points, outer, inner, rotationDegrees);
        return cornerRadius > 0 ? RoundedPolygon(pts, cornerRadius) : Polygon(pts);
    }

    /// <summary>A heart filling the box (x, y, w, h): two lobes on top, a point at the bottom.</summary>
    public static PathShape Heart(float x, float y, float w, float h)
    {
        Vector2 P(float fx, float fy) => new(x + w * fx, y + h * fy);
        return new ArtPath()
            .MoveTo(P(0.5f, 0.22f))
            .CubicTo(P(0.5f, 0.08f), P(0.36f, 0f), P(0.24f, 0f))
            .CubicTo(P(0.08f, 0f), P(0f, 0.14f), P(0f, 0.3f))
            .CubicTo(P(0f, 0.58f), P(0.3f, 0.78f), P(0.5f, 1f))
            .CubicTo(P(0.7f, 0.78f), P(1f, 0.58f), P(1f, 0.3f))
            .CubicTo(P(1f, 0.14f), P(0.92f, 0f), P(0.76f, 0f))
            .CubicTo(P(0.64f, 0f), P(0.5f, 0.08f), P(0.5f, 0.22f))
            .Close().ToShape();
    }

    /// <summary>A drop with a round bottom of radius r centred at (cx, cy) and its tip at height tipY.</summary>
    public static PathShape Drop(float cx, float cy, float r, float tipY)
    {
        float k = r * Kappa;
        return new ArtPath()
            .MoveTo(cx, tipY)
            .CubicTo(cx + r * 0.35f, tipY + (cy - tipY) * 0.35f, cx + r, cy - r * 0.55f, cx + r, cy)
            .CubicTo(cx + r, cy + k, cx + k, cy + r, cx, cy + r)
            .CubicTo(cx - k, cy + r, cx - r, cy + k, cx - r, cy)
            .CubicTo(cx - r, cy - r * 0.55f, cx - r * 0.35f, tipY + (cy - tipY) * 0.35f, cx, tipY)
            .Close().ToShape();
    }

    /// <summary>A stadium from a to b with round ends of radius r.</summary>
    public static PathShape Capsule(Vector2 a, Vector2 b, float r)
    {
        var dir = b - a;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector2.UnitX;
        var n = new Vector2(-dir.Y, dir.X) * r;
        var t = dir * r;
        float k = Kappa;
        return new ArtPath()
            .MoveTo(a + n)
            .LineTo(b + n)
            .CubicTo(b + n + t * k, b + t + n * k, b + t)
            .CubicTo(b + t - n * k, b - n + t * k, b - n)
            .LineTo(a - n)
            .CubicTo(a - n - t * k, a - t - n * k, a - t)
            .CubicTo(a - t + n * k, a + n - t * k, a + n)
            .Close().ToShape();
    }

    /// <summary>A circle as a path, so it can be combined with other contours.</summary>
    public static ArtPath AppendCircle(ArtPath path, float cx, float cy, float r)
    {
        float k = r * Kappa;
        return path
            .MoveTo(cx, cy - r)
            .CubicTo(cx + k, cy - r, cx + r, cy - k, cx + r, cy)
            .CubicTo(cx + r, cy + k, cx + k, cy + r, cx, cy + r)
            .CubicTo(cx - k, cy + r, cx - r, cy + k, cx - r, cy)
            .CubicTo(cx - r, cy - k, cx - k, cy - r, cx, cy - r)
            .Close();
    }

    /// <summary>An annulus between two radii.</summary>
    public static PathShape Ring(float cx, float cy, float outer, float inner)
    {
        var path = new ArtPath();
        AppendCircle(path, cx, cy, outer);
        AppendCircle(path, cx, cy, inner);
        return path.ToShape(evenOdd: true);
    }

    /// <summary>Every point of a path moved by a transform (curves stay curves).</summary>
    public static PathShape Transform(PathShape shape, ArtTransform t) =>
        new(shape.Segments.Select(s => s with { A = t.Apply(s.A), B = t.Apply(s.B), C = t.Apply(s.C) }).ToArray(), shape.EvenOdd);
}
