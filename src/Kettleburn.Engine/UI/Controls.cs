/*
 * Turns pointer events into button clicks, toggle switches and slider values, and tints controls
 * to show their state. UiEventSystem finds the handler under the pointer and calls its OnPointer
 * or OnDrag method; it also reports selection through NotifySelected and NotifyDeselected. Toggle
 * and Slider send every change of value through Set, which ignores an unchanged value, updates the
 * visuals and only then raises ValueChanged, if asked to. A ToggleGroup keeps its toggles
 * exclusive by switching the others off whenever one reports that it is on.
 */
using System.Numerics;

namespace Kettleburn.Engine.UI;

/// <summary>A control the player can press or select; tints its target graphic by state.</summary>
public abstract class Selectable : Component
{
    private bool interactable = true;

    public bool Interactable
    {
        // Worked out on each read by walking up the parents, so it follows a CanvasGroup that
        // changes; the setter stores only the control's own switch.
        get => interactable && GroupsAllowInteraction();
        set { interactable = value; RefreshTint(); }
    }

    /// <summary>Takes part in Tab navigation.</summary>
    public bool TabStop { get; set; } = true;

    /// <summary>A control whose own rules refuse presses for now (a locked level) is skipped by Tab.</summary>
    public virtual bool AcceptsFocus => true;

    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.82f, 0.82f, 0.82f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);

    public bool IsPressed { get; protected set; }
    public bool IsSelected { get; private set; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public event Action? Selected;
    public event Action? Deselected;

    protected override void Awake()
    {
        // A graphic assigned before waking is kept.
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
        RefreshTint();
    }

    internal void NotifySelected()
    {
        // Set before the hook and the event, so both already see the new state.
        IsSelected = true;
        OnSelected();
        Selected?.Invoke();
    }

    internal void NotifyDeselected()
    {
        IsSelected = false;
        OnDeselected();
        Deselected?.Invoke();
    }

    protected virtual void OnSelected() { }
    protected virtual void OnDeselected() { }

    private Color? baseColor;

    /// <summary>Tints the target graphic by state, on top of the colour it had when the control woke.</summary>
    protected void RefreshTint()
    {
        // Interactable can be set before the control has an object or a graphic, in which case
        // Awake does the tinting. Labels are left untinted.
        if (TargetGraphic is null || TargetGraphic is Label || GameObject is null) return;
        // Taken once, so tints do not pile up: starting from white, a second press would otherwise
        // darken 0.82 to about 0.67.
        baseColor ??= TargetGraphic.Color;
        // Disabled wins over pressed.
        var tint = !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        TargetGraphic.Color = baseColor.Value.Multiply(tint);
    }

    private bool GroupsAllowInteraction()
    {
        if (GameObject is null) return true;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }
}

/// <summary>A push button: raises <see cref="Clicked"/> when pressed and released over it.</summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action? Clicked;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        IsPressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        // Not gated by Interactable, so a button disabled during the press does not stay pressed.
        // The event system calls this before the click, so Clicked listeners find IsPressed
        // already false.
        IsPressed = false;
        RefreshTint();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!e.IsPrimary || !Interactable || !IsActiveAndEnabled) return;
        Clicked?.Invoke();
    }

    /// <summary>Clicks from code (keyboard shortcuts, tools).</summary>
    public void Click() => OnPointerClick(new PointerEvent { Target = GameObject });
}

/// <summary>An on/off switch, optionally one of a group of which only one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown while the toggle is on (a tick).</summary>
    public Graphic? Checkmark { get; set; }

    public event Action<bool>? ValueChanged;

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            // Leaves the old group before joining the new one. A toggle that is already on takes
            // over: the others in the new group go off.
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent e)
    {
        if (!e.IsPrimary || !Interactable) return;
        // Only the player is held to this; code can still switch the last toggle off through IsOn.
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        // Set returns early when nothing changes, so the starting state has to be shown here.
        ShowCheckmark();
    }

    /// <summary>
    /// With A on, switching B on raises A's ValueChanged(false) before B's ValueChanged(true). The
    /// notify flag silences this toggle alone; those the group switches off still raise theirs.
    /// </summary>
    internal void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowCheckmark();
        if (value) group?.NotifyOn(this);
        if (notify) ValueChanged?.Invoke(value);
    }

    // A checkmark may carry parts of its own (a ring with a tick on it): they go with it.
    private void ShowCheckmark()
    {
        if (Checkmark is null) return;
        // On the toggle's own object only the graphic is disabled, since deactivating the object
        // would take the toggle with it.
        if (Checkmark.GameObject == GameObject) Checkmark.Enabled = isOn;
        else Checkmark.GameObject.SetActive(isOn);
    }
}

public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IEnumerable<Toggle> ActiveToggles => toggles.Where(t => t.IsOn);

    internal void Add(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy because ValueChanged listeners may add or remove toggles meanwhile.
        // Switching one off does not call back here, so this cannot recurse through Set.
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }
}

/// <summary>A horizontal slider; <see cref="FillRect"/> and <see cref="HandleRect"/> follow the value.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// An empty range gives 0 instead of dividing by zero. A reversed range works too: from 10 to
    /// 0, a value of 4 gives 0.6.
    /// </summary>
    public float NormalizedValue => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e);
    public void OnDrag(PointerEvent e) => SetFromPointer(e);

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void SetFromPointer(PointerEvent e)
    {
        if (!Interactable) return;
        var rect = RectTransform.DrawnRect;
        // A track at X 100 and 200 wide, pressed at 150, gives 0.25, which is 2 on a range of 0 to
        // 8. A pointer dragged past an end stays at that end.
        var t = rect.Width <= 0 ? 0 : Math.Clamp((e.Position.X - rect.X) / rect.Width, 0, 1);
        Value = MinValue + (MaxValue - MinValue) * t;
    }

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are sorted first
        // for reversed ranges.
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        // Halves go outwards, so 2.5 becomes 3; the default rounding would give 2.
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        // Compared after rounding, so a drag within the same whole number raises no event.
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) ValueChanged?.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        // The fill spans from 0 to n and the handle sits at n; only the X anchors change, so the
        // vertical layout is kept.
        if (FillRect is not null) { FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y); FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y); }
        if (HandleRect is not null) HandleRect.AnchorMin = HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMin.Y);
    }
}
