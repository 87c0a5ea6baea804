using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>Moves, then rotates and scales about <see cref="Pivot"/> (in the moved frame).</summary>
public readonly record struct ArtTransform(Vector2 Offset, float RotationDegrees, Vector2 Scale, Vector2 Pivot)
{
    public static readonly ArtTransform Identity = new(Vector2.Zero, 0, Vector2.One, Vector2.Zero);

    public static ArtTransform Move(float dx, float dy) => Identity with { Offset = new(dx, dy) };

    public static ArtTransform Rotate(float degrees, Vector2 pivot) => Identity with { RotationDegrees = degrees, Pivot = pivot };

    public static ArtTransform ScaleAbout(float sx, float sy, Vector2 pivot) => Identity with { Scale = new(sx, sy), Pivot = pivot };

    public Vector2 Apply(Vector2 p)
    {
        var local = (p - Pivot) * Scale;
        var (sin, cos) = MathF.SinCos(RotationDegrees * MathF.PI / 180f);
        var rotated = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        return rotated + Pivot + Offset;
    }
}

/// <summary>One drawing step of a recipe. Blur is a Gaussian sigma in recipe units.</summary>
public abstract record ArtOp;

public sealed record FillOp(ArtShape Shape, ArtPaint Paint, float Blur = 0) : ArtOp;

public sealed record StrokeOp(ArtShape Shape, ArtPaint Paint, float Width, float Blur = 0) : ArtOp;

/// <summary>Draws <see cref="Ops"/> only inside <see cref="Shape"/> (anti-aliased).</summary>
public sealed record ClipOp(ArtShape Shape, IReadOnlyList<ArtOp> Ops) : ArtOp;

/// <summary>Draws <see cref="Ops"/> transformed and, when <see cref="Opacity"/> is below 1, faded as one layer.</summary>
public sealed record GroupOp(ArtTransform Transform, float Opacity, IReadOnlyList<ArtOp> Ops) : ArtOp;
