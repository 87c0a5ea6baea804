/*
 * Collects move, line, curve and close commands in a list through chained calls, then copies the
 * list into a shape that can be filled, stroked or clipped to.
 */
using System.Numerics;

namespace Kettleburn.Game.Content;

/// <summary>Builds a <see cref="PathShape"/> one command at a time.</summary>
public sealed class ArtPath
{
    private readonly List<PathSegment> _segments = [];

    public ArtPath MoveTo(float x, float y) => Add(new PathSegment(PathVerb.Move, new(x, y)));
    public ArtPath MoveTo(Vector2 p) => Add(new PathSegment(PathVerb.Move, p));
    public ArtPath LineTo(float x, float y) => Add(new PathSegment(PathVerb.Line, new(x, y)));
    public ArtPath LineTo(Vector2 p) => Add(new PathSegment(PathVerb.Line, p));
    public ArtPath QuadTo(float cx, float cy, float x, float y) => Add(new PathSegment(PathVerb.Quad, new(cx, cy), new(x, y)));
    public ArtPath QuadTo(Vector2 c, Vector2 p) => Add(new PathSegment(PathVerb.Quad, c, p));
    public ArtPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        Add(new PathSegment(PathVerb.Cubic, new(c1x, c1y), new(c2x, c2y), new(x, y)));
    public ArtPath CubicTo(Vector2 c1, Vector2 c2, Vector2 p) => Add(new PathSegment(PathVerb.Cubic, c1, c2, p));
    public ArtPath Close() => Add(new PathSegment(PathVerb.Close));

    /// <summary>Appends every contour of another path (for rings, holes and compound shapes).</summary>
    public ArtPath Append(PathShape other)
    {
        // Only the segments are taken, not the other shape's EvenOdd flag, so a hole that relies
        // on it needs evenOdd passed to ToShape.
        _segments.AddRange(other.Segments);
        return this;
    }

    /// <summary>
    /// The array copy keeps a finished shape unchanged when more commands are added to this builder
    /// later.
    /// </summary>
    public PathShape ToShape(bool evenOdd = false) => new(_segments.ToArray(), evenOdd);

    private ArtPath Add(PathSegment s)
    {
        _segments.Add(s);
        return this;
    }
}
