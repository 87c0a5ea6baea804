using System.Numerics;

namespace Kettleburn.Engine;

/// <summary>Keys the game and its text fields read.</summary>
public enum Key
{
    None, Escape, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, Space, A, C, V, X, F1, F2, F3, M, P, R, H,
    W, S, D, F11, LeftAlt, RightAlt,
}

/// <summary>What a backend reports for one frame.</summary>
public sealed class RawInput
{
    public Vector2 PointerPosition { get; set; }
    public bool PrimaryDown { get; set; }
    public bool PrimaryPressed { get; set; }
    public bool PrimaryReleased { get; set; }
    public bool SecondaryPressed { get; set; }
    public float Wheel { get; set; }
    public HashSet<Key> KeysDown { get; } = new();
    /// <summary>Keys that went down this frame, key repeats included.</summary>
    public List<Key> KeysPressed { get; } = new();
    public string TypedText { get; set; } = "";

    /// <summary>Empties the report so a source can fill it again instead of making a new one each frame.</summary>
    public RawInput Clear()
    {
        PointerPosition = default;
        PrimaryDown = PrimaryPressed = PrimaryReleased = SecondaryPressed = false;
        Wheel = 0;
        KeysDown.Clear();
        KeysPressed.Clear();
        TypedText = "";
        return this;
    }
}

/// <summary>
/// Two reports used in turn: the one handed out last frame may still be latched while the next is filled,
/// and no frame makes a new one.
/// </summary>
public sealed class RawInputBuffers
{
    private readonly RawInput[] buffers = [new(), new()];
    private int next;

    public RawInput Next()
    {
        var raw = buffers[next].Clear();
        next = 1 - next;
        return raw;
    }
}

/// <summary>Where input comes from: a window, or a script in tests and tools.</summary>
public interface IInputSource
{
    RawInput Poll();
}

/// <summary>Input latched once at the start of every frame; every reader in the frame sees the same values.</summary>
public sealed class InputState
{
    private RawInput frame = new();
    private readonly HashSet<Key> consumed = new();
    private readonly HashSet<Key> downLastFrame = new();

    public Vector2 PointerPosition => frame.PointerPosition;
    public bool PointerPressed => frame.PrimaryPressed;
    public bool PointerHeld => frame.PrimaryDown;
    public bool PointerReleased => frame.PrimaryReleased;
    public bool SecondaryPressed => frame.SecondaryPressed;
    public float Wheel => frame.Wheel;
    public string TypedText => frame.TypedText;

    /// <summary>Set by on-screen controls when a press landed on them, so the board beneath ignores it.</summary>
    public bool PointerCaptured { get; set; }

    public bool IsKeyDown(Key key) => frame.KeysDown.Contains(key);
    public bool IsKeyPressed(Key key) => frame.KeysPressed.Contains(key) && !consumed.Contains(key);

    /// <summary>Pressed this frame and not held the frame before: a key held down repeats, this does not.</summary>
    public bool IsKeyFirstPressed(Key key) => IsKeyPressed(key) && !downLastFrame.Contains(key);

    /// <summary>A key press one reader has acted on; later readers in the frame no longer see it.</summary>
    public void Consume(Key key) => consumed.Add(key);

    public bool AltHeld => IsKeyDown(Key.LeftAlt) || IsKeyDown(Key.RightAlt);

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyPressed => frame.KeysPressed.Count > 0;
    public bool ShiftHeld => IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift);
    public bool ControlHeld => IsKeyDown(Key.LeftControl) || IsKeyDown(Key.RightControl);

    internal void Latch(RawInput raw)
    {
        downLastFrame.Clear();
        // The set's own enumerator, not UnionWith's boxed one: latching allocates nothing.
        foreach (var key in frame.KeysDown) downLastFrame.Add(key);
        frame = raw;
        PointerCaptured = false;
        consumed.Clear();
    }
}

/// <summary>Input injected by tests and tools; each call describes the next frame.</summary>
public sealed class SimulatedInput : IInputSource
{
    private Vector2 position;
    private bool down;
    private bool pressed, released, secondary;
    private float wheel;
    private readonly HashSet<Key> keysDown = new();
    private readonly List<Key> keysPressed = new();
    private string text = "";
    private readonly RawInputBuffers buffers = new();

    public void MoveTo(Vector2 screen) => position = screen;

    public void Press(Vector2 screen)
    {
        position = screen;
        down = true;
        pressed = true;
    }

    public void Release(Vector2 screen)
    {
        position = screen;
        down = false;
        released = true;
    }

    public void Release() => Release(position);

    public void SecondaryClick() => secondary = true;
    public void Scroll(float amount) => wheel += amount;

    public void KeyDown(Key key) { keysDown.Add(key); keysPressed.Add(key); }
    public void KeyUp(Key key) => keysDown.Remove(key);

    public void Tap(Key key)
    {
        keysPressed.Add(key);
    }

    public void Type(string value) => text += value;

    public RawInput Poll()
    {
        var raw = buffers.Next();
        raw.PointerPosition = position;
        raw.PrimaryDown = down;
        raw.PrimaryPressed = pressed;
        raw.PrimaryReleased = released;
        raw.SecondaryPressed = secondary;
        raw.Wheel = wheel;
        raw.TypedText = text;
        foreach (var k in keysDown) raw.KeysDown.Add(k);
        raw.KeysPressed.AddRange(keysPressed);
        pressed = released = secondary = false;
        wheel = 0;
        keysPressed.Clear();
        text = "";
        return raw;
    }
}
