using System.Text;
using Kettleburn.Engine;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine's input. While a <see cref="Script"/> is set (check mode)
/// the pointer comes from it instead of the mouse, so scripted moves go through the same picking path.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> KeyMap = new Dictionary<KeyboardKey, Key>
    {
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.Backspace] = Key.Backspace,
        [KeyboardKey.Delete] = Key.Delete,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Home] = Key.Home,
        [KeyboardKey.End] = Key.End,
        [KeyboardKey.LeftShift] = Key.LeftShift,
        [KeyboardKey.RightShift] = Key.RightShift,
        [KeyboardKey.LeftControl] = Key.LeftControl,
        [KeyboardKey.RightControl] = Key.RightControl,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.A] = Key.A,
        [KeyboardKey.C] = Key.C,
        [KeyboardKey.V] = Key.V,
        [KeyboardKey.X] = Key.X,
        [KeyboardKey.F1] = Key.F1,
        [KeyboardKey.F2] = Key.F2,
        [KeyboardKey.F3] = Key.F3,
        [KeyboardKey.M] = Key.M,
        [KeyboardKey.P] = Key.P,
        [KeyboardKey.R] = Key.R,
        [KeyboardKey.H] = Key.H,
        [KeyboardKey.W] = Key.W,
        [KeyboardKey.S] = Key.S,
        [KeyboardKey.D] = Key.D,
        [KeyboardKey.F11] = Key.F11,
        [KeyboardKey.LeftAlt] = Key.LeftAlt,
        [KeyboardKey.RightAlt] = Key.RightAlt,
    };

    // The map as an array: polled every frame, and a dictionary seen through its interface allocates to be walked.
    private static readonly KeyValuePair<KeyboardKey, Key>[] Keys = [.. KeyMap];
    private readonly RawInputBuffers buffers = new();

    /// <summary>Scripted pointer for check mode; null reads the real mouse.</summary>
    public SimulatedInput? Script { get; set; }

    public RawInput Poll()
    {
        // A scripted pointer stands in for the mouse; the mouse's own clicks are dropped meanwhile.
        if (Script is not null) ButtonEvents.Primary.Clear();
        var raw = Script?.Poll() ?? PollMouse();
        foreach (var (rl, key) in Keys)
        {
            if (Raylib.IsKeyDown(rl)) raw.KeysDown.Add(key);
            if (Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl)) raw.KeysPressed.Add(key);
        }
        raw.TypedText += TypedText();
        return raw;
    }

    private RawInput PollMouse()
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var (pressed, released) = (Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        if (ButtonEvents.Listening) (pressed, released, down) = ButtonEvents.Primary.Take(down);
        var raw = buffers.Next();
        raw.PointerPosition = Raylib.GetMousePosition();
        raw.PrimaryDown = down;
        raw.PrimaryPressed = pressed;
        raw.PrimaryReleased = released;
        raw.SecondaryPressed = Raylib.IsMouseButtonPressed(MouseButton.Right);
        raw.Wheel = Raylib.GetMouseWheelMove();
        return raw;
    }

    private static string TypedText()
    {
        StringBuilder? text = null;
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            // Control characters arrive as keys (Backspace, Enter); only printable text is typed.
            if (c < 32 || c == 127 || !Rune.IsValid(c)) continue;
            (text ??= new StringBuilder()).Append(new Rune(c).ToString());
        }
        return text?.ToString() ?? "";
    }
}
