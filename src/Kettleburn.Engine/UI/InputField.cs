/*
 * Turns key presses, typed characters and pointer positions into edits of one string, and mirrors
 * that string in three child graphics. Input handlers move the caret and anchor or change the
 * text; Refresh then rebuilds the label, caret and selection box from that state, so a new code
 * path that changes it must call Refresh too. Text assigned from code and text typed by the user
 * both pass through Filter. Caret and anchor are indices into the text and must stay within 0 and
 * its length, because the drawing code slices strings with them.
 */
using System.Numerics;

namespace Kettleburn.Engine.UI;

/// <summary>
/// Email and Integer restrict which characters Filter keeps; Password changes only what DisplayText
/// shows.
/// </summary>
public enum InputContentType { Standard, Password, Email, Integer }

/// <summary>
/// A single-line text field: click to focus and place the caret, drag or Shift+arrows to select,
/// Backspace/Delete, Home/End, Ctrl+A, Enter to submit; a password field shows one dot per character.
/// It builds its own text, caret and selection visuals as children.
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler, IDragHandler, IKeyboardHandler
{
    public const char MaskCharacter = '•';
    private const float BlinkPeriod = 1.0f;
    /// <summary>
    /// Space in canvas units at the left and right edges. Hit testing, scrolling and drawing all
    /// use it, so they agree on where the text starts.
    /// </summary>
    private const float Padding = 12f;

    private string text = "";
    private Label? textLabel;
    private Image? caret;
    private Image? selectionBox;
    private double blinkStart;

    public InputField() => TabStop = true;

    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int CharacterLimit { get; set; }
    public Label? Placeholder { get; set; }
    public float FontSize { get; set; } = 30f;
    public Color TextColor { get; set; } = Color.FromHex("#3b2a4a");
    public Color SelectionColor { get; set; } = Color.FromHex("#7fb2ff").WithAlpha(0.55f);

    public int CaretPosition { get; private set; }
    /// <summary>
    /// The end of the selection that stays put while CaretPosition moves. It may lie on either side
    /// of the caret, so code that needs a range takes the minimum and maximum.
    /// </summary>
    public int SelectionAnchor { get; private set; }
    public bool HasSelection => SelectionAnchor != CaretPosition;
    public string SelectedText => text[Math.Min(SelectionAnchor, CaretPosition)..Math.Max(SelectionAnchor, CaretPosition)];

    public event Action<string>? ValueChanged;
    public event Action<string>? Submitted;
    public event Action<string>? EndEdit;

    public string Text
    {
        get => text;
        set
        {
            // Null becomes empty, and the comparison uses the filtered value, so assigning "12a"
            // to an Integer field holding "12" raises no event.
            var v = Filter(value ?? "");
            if (v == text) return;
            text = v;
            // The caret must be clamped before Refresh, which would slice past the end of a
            // shorter text.
            CaretPosition = SelectionAnchor = Math.Min(CaretPosition, text.Length);
            Refresh();
            ValueChanged?.Invoke(text);
        }
    }

    /// <summary>What the field shows: the text, or dots for a password.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string(MaskCharacter, text.Length) : text;

    protected override void Awake()
    {
        base.Awake();
        textLabel = MakeChild<Label>("Text");
        textLabel.Alignment = TextAlign.Left;
        // Later children are drawn over earlier ones, so the translucent selection lies over the
        // text and the caret over both. Images catch the pointer by default; turning that off lets
        // presses through to the graphic beneath.
        selectionBox = MakeChild<Image>("Selection");
        selectionBox.RaycastTarget = false;
        caret = MakeChild<Image>("Caret");
        caret.RaycastTarget = false;
        Refresh();
    }

    private T MakeChild<T>(string name) where T : Graphic, new()
    {
        var obj = World.CreateObject(name, Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.Stretch();
        // Stretch leaves the pivot centred, so this trims Padding from each side: a field 300 wide
        // gives a child 276 wide.
        rt.SizeDelta = new Vector2(-2 * Padding, 0);
        return obj.AddComponent<T>();
    }

    protected override void Update()
    {
        if (caret is null) return;
        // The caret shows for the first half of each period. Edits and key moves reset blinkStart,
        // so it is visible right after them.
        var blinkOn = ((World.Time.Time - blinkStart) % BlinkPeriod) < BlinkPeriod / 2;
        caret.Enabled = IsSelected && !HasSelection && blinkOn;
    }

    protected override void OnSelected() => Refresh();

    protected override void OnDeselected()
    {
        SelectionAnchor = CaretPosition;
        Refresh();
        EndEdit?.Invoke(text);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        CaretPosition = SelectionAnchor = IndexAt(e.Position.X);
        Refresh();
    }

    public void OnDrag(PointerEvent e)
    {
        // The anchor stays where the press put it, so dragging extends the selection from there.
        if (!Interactable) return;
        CaretPosition = IndexAt(e.Position.X);
        Refresh();
    }

    public void SelectAll()
    {
        SelectionAnchor = 0;
        CaretPosition = text.Length;
        Refresh();
    }

    public void OnKeyboard(InputState input)
    {
        if (!Interactable) return;
        var shift = input.ShiftHeld;
        // Keys are handled before typed text, in the fixed order of PressedKeys, so characters
        // from the same call go in at the moved caret.
        foreach (var key in PressedKeys(input))
        {
            switch (key)
            {
                case Key.Left: MoveCaret(CaretPosition - 1, shift); break;
                case Key.Right: MoveCaret(CaretPosition + 1, shift); break;
                case Key.Home: MoveCaret(0, shift); break;
                case Key.End: MoveCaret(text.Length, shift); break;
                case Key.Backspace:
                    if (HasSelection) DeleteSelection();
                    else if (CaretPosition > 0) { CaretPosition--; Replace(CaretPosition, 1, ""); }
                    break;
                case Key.Delete:
                    if (HasSelection) DeleteSelection();
                    else if (CaretPosition < text.Length) Replace(CaretPosition, 1, "");
                    break;
                case Key.A when input.ControlHeld: SelectAll(); break;
                case Key.Enter:
                    Submitted?.Invoke(text);
                    break;
            }
        }
        if (input.TypedText.Length > 0 && !input.ControlHeld) Insert(input.TypedText);
    }

    private static IEnumerable<Key> PressedKeys(InputState input)
    {
        foreach (var key in new[] { Key.Left, Key.Right, Key.Home, Key.End, Key.Backspace, Key.Delete, Key.A, Key.Enter })
            if (input.IsKeyPressed(key)) yield return key;
    }

    private void Insert(string typed)
    {
        var clean = new string(typed.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length == 0) return;
        // Deleting first moves the caret to the start of the selection, which is why start is read
        // afterwards. Replacing a selection therefore raises ValueChanged for the deletion and
        // again for the insertion.
        if (HasSelection) DeleteSelection();
        var start = CaretPosition;
        var candidate = Filter(text.Insert(start, clean));
        // Filter may drop characters, so the caret advances by the growth in length, not by the
        // number typed: "4x2" in an empty Integer field adds 2.
        var added = candidate.Length - text.Length;
        if (added <= 0) return;
        text = candidate;
        CaretPosition = SelectionAnchor = start + added;
        Changed();
    }

    private void DeleteSelection()
    {
        var start = Math.Min(SelectionAnchor, CaretPosition);
        Replace(start, Math.Abs(SelectionAnchor - CaretPosition), "");
        CaretPosition = SelectionAnchor = start;
        Refresh();
    }

    private void Replace(int start, int length, string with)
    {
        text = text.Remove(start, length).Insert(start, with);
        CaretPosition = SelectionAnchor = Math.Min(start + with.Length, text.Length);
        Changed();
    }

    private void Changed()
    {
        // The blink restarts and the visuals are updated before listeners run, so a handler sees
        // the field in its new state.
        blinkStart = World.Time.Time;
        Refresh();
        ValueChanged?.Invoke(text);
    }

    private void MoveCaret(int to, bool extend)
    {
        if (!extend && HasSelection)
        {
            // Without Shift an arrow collapses the selection to its side.
            to = to < CaretPosition ? Math.Min(CaretPosition, SelectionAnchor) : Math.Max(CaretPosition, SelectionAnchor);
        }
        CaretPosition = Math.Clamp(to, 0, text.Length);
        if (!extend) SelectionAnchor = CaretPosition;
        blinkStart = World.Time.Time;
        Refresh();
    }

    private string Filter(string value)
    {
        var chars = value.Where(c => !char.IsControl(c));
        if (ContentType == InputContentType.Integer) chars = chars.Where(char.IsDigit);
        if (ContentType == InputContentType.Email) chars = chars.Where(c => !char.IsWhiteSpace(c));
        var s = new string(chars.ToArray());
        // The limit applies after filtering, so rejected characters do not use it up: "1a23" with
        // Integer and a limit of 2 gives "12".
        return CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;
    }

    /// <summary>The caret index nearest a horizontal position in canvas units.</summary>
    private int IndexAt(float canvasX)
    {
        var rect = RectTransform.DrawnRect;
        var x = canvasX - (rect.X + Padding) + ScrollOffset();
        var display = DisplayText;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= display.Length; i++)
        {
            var d = MathF.Abs(TextMetrics.Width(display[..i], FontSize) - x);
            // The strict comparison keeps the lower index on a tie: with characters 18 wide, x =
            // 27 gives index 1. Positions left of the text give 0.
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>How far the text is shifted left so that the caret stays inside the field.</summary>
    private float ScrollOffset()
    {
        var width = RectTransform.Rect.Width - 2 * Padding;
        var caretX = TextMetrics.Width(DisplayText[..CaretPosition], FontSize);
        // Derived from the caret each time, not stored. With 90 units of room and a caret at 144
        // the offset is 54; a caret at 90 or less gives 0.
        return MathF.Max(0, caretX - width);
    }

    private void Refresh()
    {
        if (textLabel is null || caret is null || selectionBox is null) return;
        var offset = ScrollOffset();
        var display = DisplayText;
        // Show the characters that fit after the scroll offset.
        var skip = 0;
        while (skip < display.Length && TextMetrics.Width(display[..skip], FontSize) < offset - 0.01f) skip++;
        textLabel.Text = display[skip..];
        textLabel.FontSize = FontSize;
        textLabel.Color = TextColor;
        var shift = TextMetrics.Width(display[..skip], FontSize);
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0;

        var height = FontSize * 1.2f;
        var caretX = TextMetrics.Width(display[..CaretPosition], FontSize) - shift;
        Place(caret, caretX, 3, height);
        caret.Color = TextColor;

        var a = TextMetrics.Width(display[..Math.Min(CaretPosition, SelectionAnchor)], FontSize) - shift;
        var b = TextMetrics.Width(display[..Math.Max(CaretPosition, SelectionAnchor)], FontSize) - shift;
        // A selection that starts in the skipped text is cut at the left edge: a = -36 and b = 90
        // give a box at 0, 90 wide.
        Place(selectionBox, MathF.Max(0, a), MathF.Max(0, b - MathF.Max(0, a)), height);
        selectionBox.Color = SelectionColor;
        selectionBox.Enabled = HasSelection && IsSelected;
    }

    private static void Place(Graphic g, float x, float width, float height)
    {
        var rt = g.RectTransform;
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(0, 0.5f);
        // With the anchor and pivot at the left middle, x is the graphic's left edge and width
        // grows to the right.
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(Padding + x, 0);
        rt.SizeDelta = new Vector2(width, height);
    }
}
