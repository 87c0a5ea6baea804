using System.Numerics;

namespace Kettleburn.Engine.UI;

public sealed class PointerEvent
{
    /// <summary>Pointer position in the canvas units of the control layer that was hit.</summary>
    public Vector2 Position { get; init; }
    public Vector2 ScreenPosition { get; init; }
    /// <summary>Movement since the previous frame, in canvas units.</summary>
    public Vector2 Delta { get; init; }
    public bool IsPrimary { get; init; } = true;
    public float Scroll { get; init; }
    public GameObject? Target { get; init; }
    public Canvas? Canvas { get; init; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>The selected control gets the keyboard every frame.</summary>
public interface IKeyboardHandler { void OnKeyboard(InputState input); }

/// <summary>One drawn control with where it is drawn, in canvas units, and the scale its transforms give it.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Rect Rect, float Rotation, Rect? Clip, Vector2 Scale);

/// <summary>
/// Sends pointer and keyboard events to on-screen controls. It runs right after input is latched,
/// so when a press lands on a control, <see cref="InputState.PointerCaptured"/> is already set for
/// everything that updates in the same frame (the board then leaves the press alone).
/// </summary>
public sealed class UiEventSystem
{
    private const float DragThreshold = 6f;

    private readonly World world;
    private GameObject? pressTarget;
    private Canvas? pressCanvas;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private bool dragging;
    private GameObject? dragHandlerObject;

    internal UiEventSystem(World world) => this.world = world;

    /// <summary>The control that receives the keyboard (a text field, say).</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>True while a press that began on a control is held.</summary>
    public bool PointerOverUiPress => pressTarget is not null;

    public void Select(Selectable? selectable)
    {
        if (Selected == selectable) return;
        var old = Selected;
        Selected = selectable;
        old?.NotifyDeselected();
        selectable?.NotifySelected();
    }

    /// <summary>Every drawn control in drawing order (canvases by sort order, parents before children).</summary>
    public List<UiDrawItem> CollectDrawItems() => DrawList.ControlsNow(world);

    /// <summary>The topmost control under a screen point that catches the pointer.</summary>
    public (GameObject target, Canvas canvas)? Raycast(Vector2 screen)
    {
        var items = CollectDrawItems();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !BlocksRaycasts(g)) continue;
            var p = item.Canvas.ScreenToCanvas(screen);
            if (item.Clip is { } clip && !clip.Contains(p)) continue;
            if (g.RectTransform.ContainsCanvasPoint(p)) return (g.GameObject, item.Canvas);
        }
        return null;
    }

    private static bool BlocksRaycasts(Graphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return false;
        return true;
    }

    /// <summary>The nearest component at or above the object that handles an event.</summary>
    public static T? FindHandler<T>(GameObject? obj) where T : class
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T handler && c.IsActiveAndEnabled) return handler;
        return null;
    }

    internal void Process()
    {
        var input = world.Input;
        var screen = input.PointerPosition;

        if (input.PointerPressed) BeginPress(screen);
        else if (pressTarget is not null && input.PointerHeld) ContinuePress(screen);

        if (input.PointerReleased && pressTarget is not null) EndPress(screen);
        if (pressTarget is not null) input.PointerCaptured = true;

        if (input.Wheel != 0 && Raycast(screen) is { } over)
        {
            var e = MakeEvent(screen, over.canvas, over.target, Vector2.Zero, input.Wheel);
            FindHandler<IScrollHandler>(over.target)?.OnScroll(e);
        }

        HandleKeyboard(input);
        lastPosition = screen;
    }

    private void BeginPress(Vector2 screen)
    {
        var hit = Raycast(screen);
        if (hit is null)
        {
            Select(null);
            return;
        }
        pressTarget = hit.Value.target;
        pressCanvas = hit.Value.canvas;
        pressPosition = lastPosition = screen;
        dragging = false;
        dragHandlerObject = (FindHandler<IDragHandler>(pressTarget) as Component)?.GameObject;
        world.Input.PointerCaptured = true;

        var selectable = FindHandler<Selectable>(pressTarget);
        Select(selectable is { Interactable: true } ? selectable : null);
        FindHandler<IPointerDownHandler>(pressTarget)?.OnPointerDown(MakeEvent(screen, pressCanvas, pressTarget, Vector2.Zero));
    }

    private void ContinuePress(Vector2 screen)
    {
        if (dragHandlerObject is null || pressCanvas is null) return;
        var delta = (screen - lastPosition) / pressCanvas.ScaleFactor * new Vector2(1, -1);
        if (!dragging && Vector2.Distance(screen, pressPosition) >= DragThreshold)
        {
            dragging = true;
            FindHandler<IBeginDragHandler>(dragHandlerObject)?.OnBeginDrag(MakeEvent(screen, pressCanvas, pressTarget, delta));
        }
        if (dragging) FindHandler<IDragHandler>(dragHandlerObject)?.OnDrag(MakeEvent(screen, pressCanvas, pressTarget, delta));
    }

    private void EndPress(Vector2 screen)
    {
        var target = pressTarget!;
        var canvas = pressCanvas!;
        var e = MakeEvent(screen, canvas, target, Vector2.Zero);
        FindHandler<IPointerUpHandler>(target)?.OnPointerUp(e);
        if (dragging)
        {
            if (dragHandlerObject is not null) FindHandler<IEndDragHandler>(dragHandlerObject)?.OnEndDrag(e);
        }
        else
        {
            // A click needs the release over the same control that took the press.
            var clickHandler = FindHandler<IPointerClickHandler>(target);
            var releasedOver = Raycast(screen)?.target;
            if (clickHandler is not null && FindHandler<IPointerClickHandler>(releasedOver) == clickHandler)
                clickHandler.OnPointerClick(e);
        }
        pressTarget = null;
        pressCanvas = null;
        dragging = false;
        dragHandlerObject = null;
    }

    private PointerEvent MakeEvent(Vector2 screen, Canvas canvas, GameObject? target, Vector2 delta, float scroll = 0) => new()
    {
        Position = canvas.ScreenToCanvas(screen),
        ScreenPosition = screen,
        Delta = delta,
        Target = target,
        Canvas = canvas,
        Scroll = scroll,
    };

    private void HandleKeyboard(InputState input)
    {
        if (Selected is not null && !Selected.IsAlive()) Selected = null;
        if (input.IsKeyPressed(Key.Tab))
        {
            var next = Selected is null ? null : Navigation.Next(world, Selected, backwards: input.ShiftHeld);
            if (next is not null) Select(next);
            return;
        }
        if (Selected is IKeyboardHandler keyboard && Selected.IsActiveAndEnabled) keyboard.OnKeyboard(input);
    }
}

/// <summary>Tab order: the interactable controls of the selected control's layer, top to bottom, left to right.</summary>
public static class Navigation
{
    public static Selectable? Next(World world, Selectable from, bool backwards)
    {
        var canvas = from.GameObject.GetComponentInParent<Canvas>();
        var candidates = InTabOrder(world.FindObjectsOfType<Selectable>()
            .Where(s => s.GameObject.GetComponentInParent<Canvas>() == canvas));
        if (candidates.Count == 0) return null;
        var index = candidates.IndexOf(from);
        if (index < 0) return candidates[0];
        var step = backwards ? -1 : 1;
        return candidates[(index + step + candidates.Count) % candidates.Count];
    }

    /// <summary>The Tab stops among the controls that can take the keyboard now, top to bottom, then left to right.</summary>
    public static List<Selectable> InTabOrder(IEnumerable<Selectable> controls) =>
        controls.Where(s => s.Interactable && s.TabStop && s.IsActiveAndEnabled)
            .OrderByDescending(s => MathF.Round(s.RectTransform.DrawnRect.YMax))
            .ThenBy(s => s.RectTransform.DrawnRect.X)
            .ToList();
}
