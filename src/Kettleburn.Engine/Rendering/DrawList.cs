using Kettleburn.Engine.UI;

namespace Kettleburn.Engine;

/// <summary>One world drawable with the keys it is drawn in order of.</summary>
public readonly record struct WorldDrawItem(int Layer, int Order, int Sequence, IWorldDrawable Drawable);

/// <summary>
/// What a frame draws, in drawing order: the world's drawables sorted by layer, order and scene-graph
/// position, then the controls of each top-level canvas (by sort order) with parents before children.
/// The lists are kept and refilled each frame, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly List<WorldDrawItem> world = new();
    private readonly List<UiDrawItem> controls = new();
    private readonly List<(Canvas Canvas, int Index)> canvases = new();

    private static readonly Comparison<WorldDrawItem> WorldOrder = (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    // Found order breaks ties, so canvases of one sort order keep the order they were made in.
    private static readonly Comparison<(Canvas Canvas, int Index)> CanvasOrder = (a, b) =>
        a.Canvas.SortOrder != b.Canvas.SortOrder ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder) : a.Index.CompareTo(b.Index);

    public IReadOnlyList<WorldDrawItem> WorldItems => world;
    public IReadOnlyList<UiDrawItem> Controls => controls;

    /// <summary>Makes room for this many world drawables, so a frame that shows many at once does not grow the list.</summary>
    public void ReserveWorldItems(int count) => world.EnsureCapacity(count);

    /// <summary>Stopwatch ticks the last <see cref="Update"/> took.</summary>
    public long LastUpdateTicks { get; private set; }

    /// <summary>Refills both lists from the scene as it is now.</summary>
    public void Update(World scene)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Clear();
        canvases.Clear();
        var sequence = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) CollectWorld(roots[i].Transform, ref sequence, insideCanvas: false);
        world.Sort(WorldOrder);
        canvases.Sort(CanvasOrder);
        controls.Clear();
        for (var i = 0; i < canvases.Count; i++) CollectControls(canvases[i].Canvas.Transform, canvases[i].Canvas, null, controls);
        LastUpdateTicks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    /// <summary>The controls as they would be drawn now, into a new list (for hit tests between frames).</summary>
    public static List<UiDrawItem> ControlsNow(World scene)
    {
        var list = new DrawList();
        list.Update(scene);
        return list.controls;
    }

    // Index loops throughout: every object is visited every frame, and a foreach over these interfaces allocates.
    private void CollectWorld(Transform t, ref int sequence, bool insideCanvas)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IWorldDrawable d && d.Visible)
                world.Add(new WorldDrawItem(d.SortingLayer, d.SortingOrder, sequence++, d));
            // The outermost canvas draws everything under it, nested canvases included.
            else if (!insideCanvas && c is Canvas canvas && !c.IsRemoved)
            {
                insideCanvas = true;
                if (canvas.IsActiveAndEnabled) canvases.Add((canvas, canvases.Count));
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) CollectWorld(children[i], ref sequence, insideCanvas);
    }

    private static void CollectControls(Transform t, Canvas canvas, Rect? clip, List<UiDrawItem> items)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var (rt, mask) = ControlParts(obj, ref canvas);
        var components = obj.Components;
        if (rt is not null)
        {
            var rect = rt.DrawnRect;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && !g.IsRemoved && g.IsActiveAndEnabled)
                    items.Add(new UiDrawItem(g, canvas, rect, rt.DrawnRotation, clip, rt.DrawnScale));
            if (mask is { IsActiveAndEnabled: true }) clip = Intersect(clip, rect);
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) CollectControls(children[i], canvas, clip, items);
    }

    /// <summary>An object's box and mask as a control; a canvas on it becomes the one its controls are drawn on.</summary>
    internal static (RectTransform? Rect, RectMask? Mask) ControlParts(GameObject obj, ref Canvas canvas)
    {
        RectTransform? rt = null;
        RectMask? mask = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved) continue;
            if (c is Canvas nested) canvas = nested;
            else if (c is RectTransform r) rt ??= r;
            else if (c is RectMask m) mask ??= m;
        }
        return (rt, mask);
    }

    // A mask wholly outside the one around it leaves an empty clip: nothing inside it is drawn.
    internal static Rect Intersect(Rect? a, Rect b) => a is not { } r ? b : r.Intersect(b) ?? new Rect(b.X, b.Y, 0, 0);
}
