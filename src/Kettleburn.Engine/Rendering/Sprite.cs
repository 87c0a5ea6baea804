using System.Numerics;

namespace Kettleburn.Engine;

/// <summary>
/// A picture by name with its size in pixels. The backend looks the name up to draw it;
/// the size makes bounds, picking and cell sizes work without a window.
/// </summary>
public sealed record Sprite(string Name, int Width, int Height, float PixelsPerUnit = 100f)
{
    /// <summary>Pivot in the picture, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
}

/// <summary>Things the backend draws in world space, sorted by layer then order then creation.</summary>
public interface IWorldDrawable
{
    int SortingLayer { get; }
    int SortingOrder { get; }
    bool Visible { get; }
}

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Component, IHasAlpha, IWorldDrawable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public int SortingLayer { get; set; }

    /// <summary>Size override in world units (stretching the picture); null draws it at its own size.</summary>
    public Vector2? Size { get; set; }

    /// <summary>
    /// A world rectangle the picture is cut to (a candy dropping in shows only below the board's edge);
    /// null draws all of it.
    /// </summary>
    public Rect? Clip { get; set; }

    /// <summary>Set by an animator: a pose on top of the transform that leaves the transform to tweens.</summary>
    public Pose AnimationPose { get; set; } = Pose.Identity;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool Visible => Sprite is not null && IsActiveAndEnabled;

    public Vector2 LocalSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;

    /// <summary>World-space corners of the drawn picture (without the animation pose).</summary>
    public Vector2[] WorldCorners()
    {
        var size = LocalSize;
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f);
        var min = -pivot * size;
        var max = min + size;
        var m = Transform.LocalToWorld;
        return
        [
            Vector2.Transform(min, m),
            Vector2.Transform(new Vector2(max.X, min.Y), m),
            Vector2.Transform(max, m),
            Vector2.Transform(new Vector2(min.X, max.Y), m),
        ];
    }

    /// <summary>The axis-aligned world bounds of the drawn picture.</summary>
    public Rect Bounds => Rect.Enclosing(WorldCorners());

    /// <summary>The part of <see cref="Bounds"/> inside the clip, or null when the clip hides it all.</summary>
    public Rect? VisibleBounds => Clip is { } clip ? Bounds.Intersect(clip) : Bounds;
}

/// <summary>An offset look applied on top of a transform: scale, rotation, offset and alpha.</summary>
public readonly record struct Pose(Vector2 Scale, float Rotation, Vector2 Offset, float Alpha)
{
    public static readonly Pose Identity = new(Vector2.One, 0, Vector2.Zero, 1);

    public static Pose Scaled(float s) => Identity with { Scale = new Vector2(s) };

    public static Pose Lerp(Pose a, Pose b, float t) => new(
        Vector2.Lerp(a.Scale, b.Scale, t), a.Rotation + (b.Rotation - a.Rotation) * t,
        Vector2.Lerp(a.Offset, b.Offset, t), a.Alpha + (b.Alpha - a.Alpha) * t);
}
