/*
 * Draws vector recipes with Skia and hands back their pixels as RGBA bytes. Render prepares a
 * bitmap, lets Draw scale the recipe's own units to the wanted size, and copies the pixels into a
 * managed array. DrawOps walks the steps in order, later ones on top, and calls itself for the
 * contents of clips and groups. DrawShape ends each branch by turning the shape and paint into
 * Skia objects that live only for that one call. An unknown step, paint or shape throws instead of
 * being skipped.
 */
using System.Runtime.InteropServices;
using Kettleburn.Game.Content;
using SkiaSharp;

namespace Kettleburn.Desktop.Art;

/// <summary>Turns art recipes into RGBA pixels with SkiaSharp.</summary>
public static class ArtRasterizer
{
    /// <summary>Renders a named sprite at its book size times <paramref name="scale"/> (2 for crisp sprites on a large window).</summary>
    public static ArtImage Render(string name, float scale = 1, bool premultiplied = false)
    {
        var (w, h) = ArtBook.SizeOf(name);
        // Sizes are rounded to whole pixels and kept at 1 or more: 3 units at scale 0.1 round to 0
        // and become 1, which the overload below accepts.
        return Render(ArtBook.Get(name), Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)), premultiplied);
    }

    public static ArtImage Render(ArtRecipe recipe, int width, int height, bool premultiplied = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // Drawing is done in premultiplied alpha, the form Skia's raster canvas blends in; the
        // conversion to straight alpha waits until the pixels are read.
        var premulInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(premulInfo);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            Draw(canvas, recipe, width, height);
        }

        var bytes = new byte[width * height * 4];
        // ReadPixels converts to the alpha type asked for here. Half-transparent red stored as
        // (128, 0, 0, 128) comes out straight as (255, 0, 0, 128).
        var info = premultiplied ? premulInfo : premulInfo.WithAlphaType(SKAlphaType.Unpremul);
        // Native code writes through the array's address, so the array is pinned to keep the
        // garbage collector from moving it. The handle is freed in the finally block, as a leaked
        // one would pin the array for good.
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            if (!bitmap.PeekPixels().ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
                throw new InvalidOperationException("Could not read rendered pixels.");
        }
        finally
        {
            handle.Free();
        }
        // Only straight pixels need their edge colours spread, because filtering mixes in the
        // colour of transparent neighbours. In premultiplied pixels those neighbours are zero and
        // blend correctly.
        if (!premultiplied)
            EdgeBleed.Apply(bytes, width, height);
        return new ArtImage(width, height, bytes, premultiplied);
    }

    /// <summary>Draws a recipe into the rectangle (0, 0, width, height) of a canvas.</summary>
    public static void Draw(SKCanvas canvas, ArtRecipe recipe, float width, float height)
    {
        canvas.Save();
        // Each axis is scaled on its own, so a recipe of 128 x 128 units drawn at 256 x 128 is
        // stretched to twice its width. Coordinates, stroke widths and gradients all stay in
        // recipe units.
        canvas.Scale(width / recipe.Width, height / recipe.Height);
        DrawOps(canvas, recipe.Ops);
        canvas.Restore();
    }

    private static void DrawOps(SKCanvas canvas, IReadOnlyList<ArtOp> ops)
    {
        foreach (var op in ops)
        {
            switch (op)
            {
                case FillOp fill:
                    DrawShape(canvas, fill.Shape, fill.Paint, SKPaintStyle.Fill, 0, fill.Blur);
                    break;
                case StrokeOp stroke:
                    DrawShape(canvas, stroke.Shape, stroke.Paint, SKPaintStyle.Stroke, stroke.Width, stroke.Blur);
                    break;
                case ClipOp clip:
                    // The clip belongs to the saved state, so Restore lifts it again and later
                    // steps draw unclipped.
                    canvas.Save();
                    using (var path = ToPath(clip.Shape))
                        canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
                    DrawOps(canvas, clip.Ops);
                    canvas.Restore();
                    break;
                case GroupOp group:
                    DrawGroup(canvas, group);
                    break;
                default:
                    throw new NotSupportedException($"Unknown art step {op.GetType().Name}.");
            }
        }
    }

    private static void DrawGroup(SKCanvas canvas, GroupOp group)
    {
        if (group.Opacity <= 0)
            return;
        // A partly transparent group is drawn into a layer of its own and blended once, so
        // overlapping shapes inside it don't show through each other. An opacity of 0.5 gives
        // alpha 128.
        if (group.Opacity < 1)
        {
            using var layerPaint = new SKPaint { Color = SKColors.White.WithAlpha(ToByte(group.Opacity)) };
            canvas.SaveLayer(layerPaint);
        }
        else
        {
            // Either branch pushes exactly one state, which the single Restore at the end takes
            // off.
            canvas.Save();
        }
        var t = group.Transform;
        // Skia applies these calls to a point in reverse: move the pivot to the origin, scale,
        // rotate, then move back and add the offset. With pivot (10, 10), scale 2, no rotation and
        // offset (5, 0), the point (12, 10) becomes (2, 0), then (4, 0), then (19, 10).
        canvas.Translate(t.Offset.X + t.Pivot.X, t.Offset.Y + t.Pivot.Y);
        canvas.RotateDegrees(t.RotationDegrees);
        canvas.Scale(t.Scale.X, t.Scale.Y);
        canvas.Translate(-t.Pivot.X, -t.Pivot.Y);
        DrawOps(canvas, group.Ops);
        canvas.Restore();
    }

    private static void DrawShape(SKCanvas canvas, ArtShape shape, ArtPaint artPaint, SKPaintStyle style, float strokeWidth, float blur)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = style,
            StrokeWidth = strokeWidth,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        using var shader = ToShader(artPaint);
        // ToShader gives null for a SolidPaint and throws for unknown kinds, so the cast holds
        // here. A new paint kind that returned null would break it.
        if (shader is null)
            paint.Color = ToSk(((SolidPaint)artPaint).Color);
        else
            paint.Shader = shader;
        using var mask = blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null;
        paint.MaskFilter = mask;
        using var path = ToPath(shape);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// The smallest radius passed on is 0.0001, so a radial gradient of radius zero still gets a
    /// positive one.
    /// </summary>
    private static SKShader? ToShader(ArtPaint paint) => paint switch
    {
        SolidPaint => null,
        LinearGradientPaint g => SKShader.CreateLinearGradient(
            new SKPoint(g.From.X, g.From.Y), new SKPoint(g.To.X, g.To.Y),
            g.Stops.Select(s => ToSk(s.Color)).ToArray(), g.Stops.Select(s => s.Offset).ToArray(), SKShaderTileMode.Clamp),
        RadialGradientPaint g => SKShader.CreateRadialGradient(
            new SKPoint(g.Centre.X, g.Centre.Y), Math.Max(g.Radius, 1e-4f),
            g.Stops.Select(s => ToSk(s.Color)).ToArray(), g.Stops.Select(s => s.Offset).ToArray(), SKShaderTileMode.Clamp),
        _ => throw new NotSupportedException($"Unknown paint {paint.GetType().Name}."),
    };

    private static SKPath ToPath(ArtShape shape)
    {
        using var path = new SKPathBuilder();
        switch (shape)
        {
            case CircleShape c:
                path.AddCircle(c.Centre.X, c.Centre.Y, c.Radius);
                break;
            case EllipseShape e:
                path.AddOval(new SKRect(e.Centre.X - e.RadiusX, e.Centre.Y - e.RadiusY, e.Centre.X + e.RadiusX, e.Centre.Y + e.RadiusY));
                break;
            case RoundRectShape r:
                path.AddRoundRect(new SKRect(r.Rect.X, r.Rect.Y, r.Rect.Right, r.Rect.Bottom), r.Radius, r.Radius);
                break;
            case PathShape p:
                foreach (var s in p.Segments)
                {
                    switch (s.Verb)
                    {
                        case PathVerb.Move: path.MoveTo(s.A.X, s.A.Y); break;
                        case PathVerb.Line: path.LineTo(s.A.X, s.A.Y); break;
                        case PathVerb.Quad: path.QuadTo(s.A.X, s.A.Y, s.B.X, s.B.Y); break;
                        case PathVerb.Cubic: path.CubicTo(s.A.X, s.A.Y, s.B.X, s.B.Y, s.C.X, s.C.Y); break;
                        case PathVerb.Close: path.Close(); break;
                    }
                }
                // With even-odd filling, a contour inside another cuts a hole whatever its
                // direction; with winding, the direction of the contours decides.
                path.FillType = p.EvenOdd ? SKPathFillType.EvenOdd : SKPathFillType.Winding;
                break;
            default:
                throw new NotSupportedException($"Unknown shape {shape.GetType().Name}.");
        }
        // Detach moves the path out of the builder, which is disposed on return. The caller owns
        // the result and has to dispose it.
        return path.Detach();
    }

    private static SKColor ToSk(ArtColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Values outside 0 to 1 are held at the ends: 1.2 gives 306 and is cut to 255, where a bare
    /// cast to byte could wrap to a dark value.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
