/*
 * Describes flat, linear and radial paints as plain data; the conversion from ArtColor lets a
 * drawing call take a bare colour wherever it expects a paint.
 */
using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>
/// Offset is the position along the gradient. Even gives three colours the offsets 0, 0.5 and 1,
/// and puts a lone colour at 0 to avoid dividing by zero.
/// </summary>
public readonly record struct GradientStop(float Offset, ArtColor Color);

/// <summary>What a shape is filled or stroked with.</summary>
public abstract record ArtPaint
{
    public static implicit operator ArtPaint(ArtColor color) => new SolidPaint(color);

    public static LinearGradientPaint Linear(Vector2 from, Vector2 to, params GradientStop[] stops) => new(from, to, stops);

    public static RadialGradientPaint Radial(Vector2 centre, float radius, params GradientStop[] stops) => new(centre, radius, stops);

    /// <summary>Evenly spaced stops.</summary>
    public static GradientStop[] Even(params ArtColor[] colors) =>
        colors.Select((c, i) => new GradientStop(colors.Length == 1 ? 0 : i / (float)(colors.Length - 1), c)).ToArray();
}

public sealed record SolidPaint(ArtColor Color) : ArtPaint;

public sealed record LinearGradientPaint(Vector2 From, Vector2 To, IReadOnlyList<GradientStop> Stops) : ArtPaint;

public sealed record RadialGradientPaint(Vector2 Centre, float Radius, IReadOnlyList<GradientStop> Stops) : ArtPaint;
