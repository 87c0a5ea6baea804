using System.Numerics;

namespace Kettleburn.Engine.UI;

/// <summary>
/// Places a control inside its parent's rectangle: anchors are fractions of the parent (0, 0 bottom-left),
/// the pivot is a fraction of the control, <see cref="AnchoredPosition"/> moves the pivot from its anchor
/// point and <see cref="SizeDelta"/> is added to the anchored span. The object's transform scale and
/// rotation apply around the pivot (popups grow in, wheels turn).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Fills the parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset);
        return this;
    }

    /// <summary>Anchored at one point of the parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The parent's rectangle in canvas units (the layer for a child of the canvas).</summary>
    public Rect ParentRect
    {
        get
        {
            var parent = Transform.Parent?.GameObject;
            var parentRect = parent?.GetComponent<RectTransform>();
            if (parentRect is not null) return parentRect.Rect;
            var canvas = parent?.GetComponentInParent<Canvas>() ?? GameObject.GetComponent<Canvas>();
            return canvas?.LayerRect ?? new Rect(0, 0, World.Camera.ScreenWidth, World.Camera.ScreenHeight);
        }
    }

    /// <summary>The unscaled rectangle in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            if (GameObject.GetComponent<Canvas>() is { } own) return own.LayerRect;
            var p = ParentRect;
            var aMin = new Vector2(p.X, p.Y) + AnchorMin * p.Size;
            var aMax = new Vector2(p.X, p.Y) + AnchorMax * p.Size;
            var size = aMax - aMin + SizeDelta;
            var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
            var min = pivotPoint - size * Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot in canvas units.</summary>
    public Vector2 PivotPoint
    {
        get
        {
            var r = Rect;
            return new Vector2(r.X, r.Y) + r.Size * Pivot;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>
    /// The drawn rectangle in canvas units: the layout rectangle scaled by every transform scale from
    /// here up, each around its own pivot.
    /// </summary>
    public Rect DrawnRect
    {
        get
        {
            var r = Rect;
            var min = new Vector2(r.X, r.Y);
            var max = new Vector2(r.XMax, r.YMax);
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt is null || rt.GameObject.GetComponent<Canvas>() is not null) break;
                var s = new Vector2(t.LocalScale.X, t.LocalScale.Y);
                if (s == Vector2.One) continue;
                var pivot = rt.PivotPoint;
                min = pivot + (min - pivot) * s;
                max = pivot + (max - pivot) * s;
            }
            return Rect.FromCorners(min, max);
        }
    }

    /// <summary>The product of every transform scale from here up to the canvas (what <see cref="DrawnRect"/> applies).</summary>
    public Vector2 DrawnScale
    {
        get
        {
            var scale = Vector2.One;
            for (var t = Transform; t is not null && t.GameObject.GetComponent<Canvas>() is null; t = t.Parent)
                scale *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
            return scale;
        }
    }

    /// <summary>Accumulated rotation in degrees (counter-clockwise) from here up to the canvas.</summary>
    public float DrawnRotation
    {
        get
        {
            var angle = 0f;
            for (var t = Transform; t is not null && t.GameObject.GetComponent<Canvas>() is null; t = t.Parent)
                angle += t.LocalRotation;
            return angle;
        }
    }

    public bool ContainsCanvasPoint(Vector2 p)
    {
        var rect = DrawnRect;
        var rotation = DrawnRotation;
        if (rotation != 0)
        {
            var centre = rect.Center;
            var a = -rotation * MathF.PI / 180f;
            var d = p - centre;
            p = centre + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        }
        return rect.Contains(p);
    }
}
