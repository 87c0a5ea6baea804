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

    /// <summary>
    /// True while the selection came from the keyboard (Tab): only then is it drawn as a focus and
    /// pressed by Enter or Space, so a mouse player never sees a ring nor has a key press a button clicked last.
    /// </summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Raised when the selection or its visibility changes: (the control, whether it shows as focus).</summary>
    public event Action<Selectable?, bool>? FocusChanged;

    public void Select(Selectable? selectable) => Select(selectable, visible: false);

    /// <summary>Selects a control; <paramref name="visible"/> shows it as the keyboard's focus.</summary>
    public void Select(Selectable? selectable, bool visible)
    {
        visible &= selectable is not null;
        if (Selected == selectable && FocusVisible == visible) return;
        var old = Selected;
        Selected = selectable;
        FocusVisible = visible;
        if (old != selectable)
        {
            old?.NotifyDeselected();
            selectable?.NotifySelected();
        }
        FocusChanged?.Invoke(selectable, visible);
    }

    /// <summary>Every drawn control in drawing order (canvases by sort order, parents before children).</summary>
    public List<UiDrawItem> CollectDrawItems() => DrawList.ControlsNow(world);

    /// <summary>The topmost control under a screen point that catches the pointer.</summary>
    public (GameObject target, Canvas canvas)? Raycast(Vector2 screen) => hitTest.Find(world, screen, CatchesPointer);

    private readonly HitTest hitTest = new();

    private static readonly Func<Graphic, bool> CatchesPointer = static g => g.RaycastTarget && BlocksRaycasts(g);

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
        if (Selected is not null && !Selected.IsAlive())
        {
            // A control destroyed while selected is told nothing more; only the focus's watchers hear of it.
            Selected = null;
            if (FocusVisible)
            {
                FocusVisible = false;
                FocusChanged?.Invoke(null, false);
            }
        }
        // A popup opened over the focused control takes the keyboard from it.
        if (FocusVisible && Selected is not null && !Navigation.CanFocus(world, Selected)) Select(null);
        if (input.IsKeyPressed(Key.Tab))
        {
            if (Navigation.Next(world, Selected, backwards: input.ShiftHeld) is { } next)
            {
                Select(next, visible: true);
                next.GameObject.GetComponentInParent<ScrollView>()?.ScrollIntoView(next.RectTransform);
            }
            input.Consume(Key.Tab);
            return;
        }
        if (Selected is IKeyboardHandler keyboard && Selected.IsActiveAndEnabled)
        {
            keyboard.OnKeyboard(input);
            return;
        }
        if (FocusVisible && Selected is { } focused && PressKeyPressed(input))
        {
            var struck = PressKeyStruck(input);
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            if (struck && focused.Interactable) FindHandler<IPointerClickHandler>(focused.GameObject)?.OnPointerClick(new PointerEvent { Target = focused.GameObject });
        }
    }

    // Alt+Enter belongs to the window (full screen).
    private static bool PressKeyPressed(InputState input) =>
        input.IsKeyPressed(Key.Space) || (input.IsKeyPressed(Key.Enter) && !input.AltHeld);

    // A held key repeats; a button is pressed once per stroke, so holding Enter never buys twice.
    private static bool PressKeyStruck(InputState input) =>
        input.IsKeyFirstPressed(Key.Space) || (input.IsKeyFirstPressed(Key.Enter) && !input.AltHeld);
}

/// <summary>Marks the controls under it as the only ones Tab reaches while it is the topmost scope (an open popup).</summary>
public sealed class FocusScope : Component;

/// <summary>
/// Tab order: the interactable controls of the topmost focus scope (or of the whole screen when none
/// is open), top to bottom, left to right.
/// </summary>
public static class Navigation
{
    public static Selectable? Next(World world, Selectable? from, bool backwards)
    {
        var candidates = Candidates(world);
        if (candidates.Count == 0) return null;
        var index = from is null ? -1 : candidates.IndexOf(from);
        if (index < 0) return candidates[backwards ? candidates.Count - 1 : 0];
        var step = backwards ? -1 : 1;
        return candidates[(index + step + candidates.Count) % candidates.Count];
    }

    /// <summary>Whether Tab could reach this control now.</summary>
    public static bool CanFocus(World world, Selectable s) => Reachable(s, TopScope(world));

    /// <summary>The Tab stops that can take the keyboard now, top to bottom, then left to right.</summary>
    public static List<Selectable> Candidates(World world)
    {
        var scope = TopScope(world);
        return world.FindObjectsOfType<Selectable>().Where(s => Reachable(s, scope))
            .OrderByDescending(s => MathF.Round(s.RectTransform.DrawnRect.YMax))
            .ThenBy(s => s.RectTransform.DrawnRect.X)
            .ToList();
    }

    /// <summary>The scope drawn last: the popup opened last, on the layer drawn on top.</summary>
    private static FocusScope? TopScope(World world)
    {
        // Asked every frame a focus shows: a walk by index over the active objects makes no garbage.
        FocusScope? top = null;
        var topOrder = int.MinValue;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) FindTopScope(roots[i].Transform, ref top, ref topOrder);
        return top;
    }

    // Parents before children, as a search of the scene finds them; of scopes on one layer the last found wins.
    private static void FindTopScope(Transform t, ref FocusScope? top, ref int topOrder)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not FocusScope scope || scope.IsRemoved || !TakesInput(scope.Transform)) continue;
            var order = scope.GameObject.GetComponentInParent<Canvas>()?.SortOrder ?? 0;
            if (order < topOrder) continue;
            top = scope;
            topOrder = order;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) FindTopScope(children[i], ref top, ref topOrder);
    }

    private static bool Reachable(Selectable s, FocusScope? scope) =>
        s.Interactable && s.AcceptsFocus && s.TabStop && s.IsActiveAndEnabled && !s.GameObject.DestroyPending
        && s.GameObject.GetComponent<RectTransform>() is not null && TakesInput(s.Transform)
        && (scope is null || s.Transform.IsChildOf(scope.Transform));

    // A popup closing or a layer faded out no longer takes presses, nor the keyboard.
    private static bool TakesInput(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.DestroyPending) return false;
            if (t.GameObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return false;
        }
        return true;
    }
}
