using System.Numerics;

namespace Kettleburn.Engine.UI;

/// <summary>
/// A vertical scroll view: <see cref="Content"/> (anchored to the top of the viewport) moves under a
/// clipped viewport by dragging, with a glide after release, and by the mouse wheel.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float velocity;
    private bool dragging;

    public RectTransform? Content { get; set; }
    public float WheelStep { get; set; } = 80f;
    /// <summary>Fraction of the glide speed kept per second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public RectTransform Viewport => GameObject.GetComponent<RectTransform>()!;

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float ScrollRange => Content is null ? 0 : MathF.Max(0, Content.Rect.Height - Viewport.Rect.Height);

    /// <summary>Distance scrolled from the top, in canvas units.</summary>
    public float Offset
    {
        get => Content?.AnchoredPosition.Y ?? 0;
        set
        {
            if (Content is null) return;
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Math.Clamp(value, 0, ScrollRange));
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => ScrollRange <= 0 ? 1 : 1 - Offset / ScrollRange;
        set => Offset = (1 - Math.Clamp(value, 0, 1)) * ScrollRange;
    }

    public event Action<float>? Scrolled;

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = 0;
    }

    public void OnDrag(PointerEvent e)
    {
        // Dragging up shows what lies below.
        var before = Offset;
        Offset += e.Delta.Y;
        var dt = MathF.Max(World.Time.DeltaTime, 1e-4f);
        velocity = (Offset - before) / dt;
        Scrolled?.Invoke(Offset);
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    public void OnScroll(PointerEvent e)
    {
        velocity = 0;
        Offset -= e.Scroll * WheelStep;
        Scrolled?.Invoke(Offset);
    }

    /// <summary>Scrolls the least that brings a control inside the viewport (the keyboard's focus moving down a list).</summary>
    public void ScrollIntoView(RectTransform target)
    {
        var view = Viewport.DrawnRect;
        var r = target.DrawnRect;
        velocity = 0;
        if (r.Y < view.Y) Offset += view.Y - r.Y;
        else if (r.YMax > view.YMax) Offset -= r.YMax - view.YMax;
        Scrolled?.Invoke(Offset);
    }

    protected override void Awake() => GameObject.AddComponent<RectMask>();

    protected override void Update()
    {
        if (dragging || velocity == 0) return;
        var dt = World.Time.DeltaTime;
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(velocity) < 1f) { velocity = 0; return; }
        var before = Offset;
        Offset += velocity * dt;
        if (Offset == before) velocity = 0;
        Scrolled?.Invoke(Offset);
    }
}
