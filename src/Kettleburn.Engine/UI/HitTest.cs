namespace Kettleburn.Engine.UI;

/// <summary>
/// Finds the topmost control under a point by walking the controls in reverse drawing order, the
/// last drawn first, so a press costs no list of everything drawn: a fresh list per press was
/// kilobytes of garbage on every move.
/// </summary>
internal sealed class HitTest
{
    private readonly List<(Canvas Canvas, int Index)> canvases = new(16);

    private static readonly Comparison<(Canvas Canvas, int Index)> CanvasOrder = (a, b) =>
        a.Canvas.SortOrder != b.Canvas.SortOrder ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder) : a.Index.CompareTo(b.Index);

    /// <summary>The same answer as the last drawn control of the draw list that catches the pointer.</summary>
    public (GameObject target, Canvas canvas)? Find(World world, System.Numerics.Vector2 screen, Func<Graphic, bool> catches)
    {
        canvases.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) FindCanvases(roots[i].Transform, insideCanvas: false);
        canvases.Sort(CanvasOrder);
        try
        {
            for (var i = canvases.Count - 1; i >= 0; i--)
                if (Visit(canvases[i].Canvas.Transform, canvases[i].Canvas, null, screen, catches) is { } hit) return hit;
            return null;
        }
        finally { canvases.Clear(); }
    }

    // The outermost canvas of a branch draws everything under it, as the draw list finds them.
    private void FindCanvases(Transform t, bool insideCanvas)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count && !insideCanvas; i++)
            if (components[i] is Canvas canvas && !canvas.IsRemoved)
            {
                insideCanvas = true;
                if (canvas.IsActiveAndEnabled) canvases.Add((canvas, canvases.Count));
            }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) FindCanvases(children[i], insideCanvas);
    }

    // Children are drawn after their parent and later children after earlier ones: visit them in reverse first.
    private static (GameObject, Canvas)? Visit(Transform t, Canvas canvas, Rect? clip, System.Numerics.Vector2 screen, Func<Graphic, bool> catches)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var (rt, mask) = DrawList.ControlParts(obj, ref canvas);
        var components = obj.Components;
        var childClip = clip;
        if (rt is not null && mask is { IsActiveAndEnabled: true }) childClip = DrawList.Intersect(clip, rt.DrawnRect);
        var children = t.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (Visit(children[i], canvas, childClip, screen, catches) is { } hit) return hit;
        if (rt is null) return null;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic g || g.IsRemoved || !g.IsActiveAndEnabled || !catches(g)) continue;
            var p = canvas.ScreenToCanvas(screen);
            if (clip is { } r && !r.Contains(p)) continue;
            if (g.RectTransform.ContainsCanvasPoint(p)) return (g.GameObject, canvas);
        }
        return null;
    }
}
