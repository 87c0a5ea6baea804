using System.Globalization;
using System.Numerics;
using System.Text;
using Kettleburn.Engine;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>
/// Check mode: plays scripted drags through the real pointer path, resizes the window if asked, runs on
/// for the asked seconds, saves the picture and reports what was on the board.
/// </summary>
internal sealed class CheckRun
{
    /// <summary>A move waits at most this long (engine clock) for the board to settle.</summary>
    private const double SettleLimit = 60;

    /// <summary>Frames a drag takes: press, three steps of movement, arrival, release.</summary>
    private const int DragFrames = 6;

    /// <summary>Waits longer than this are stepped through undrawn, all but their last seconds.</summary>
    private const double FastForwardFrom = 2;

    private const float FastForwardStep = 0.125f;
    private const int FastForwardSteps = 8 * 3600;

    private readonly LaunchOptions options;
    private readonly World world;
    private readonly IPlayScene scene;
    private readonly RaylibBackend backend;
    private readonly SimulatedInput pointer = new();
    private readonly Queue<ScriptStep> steps;
    private ScriptStep? current;
    private double stepStarted;
    private int dragFrame;
    private double? runOutFrom;
    private bool capturing;

    public CheckRun(LaunchOptions options, RaylibBackend backend, World world, IPlayScene scene)
    {
        this.options = options;
        this.backend = backend;
        this.world = world;
        this.scene = scene;
        steps = new Queue<ScriptStep>(ScriptStep.Parse(options.Moves));
        backend.Pointer.Script = pointer;
    }

    public bool Finished { get; private set; }
    public string? Report { get; private set; }

    /// <summary>Sets the scripted pointer for the coming frame.</summary>
    public void BeforeFrame()
    {
        var now = world.Time.Time;
        // Moves and the clock wait for the goals popup to give way to play.
        if (!options.FromOpening && scene.InLevel && !scene.IsPlaying && now < SettleLimit) return;
        if (runOutFrom is { } from)
        {
            if (!capturing && EngineClock.Reached(now, from + options.Seconds)) Capture();
            return;
        }
        current ??= Next(now);
        switch (current)
        {
            case null:
                runOutFrom = now;
                if (options.ResizeTo is { } size) Raylib.SetWindowSize(size.Width, size.Height);
                if (options.Seconds <= 0) Capture();
                break;
            case ScriptStep.Pause p:
                if (EngineClock.Reached(now, stepStarted + p.Seconds)) current = null;
                else FastForward(stepStarted + p.Seconds - now);
                break;
            case ScriptStep.Tap t:
                TapControl(t);
                break;
            case ScriptStep.KeyPress k:
                if (dragFrame == 0 && scene.BoardMoving && now - stepStarted < SettleLimit) break;
                PressKey(k);
                break;
            case ScriptStep.Type typed:
                pointer.Type(typed.Text);
                current = null;
                break;
            case ScriptStep.Drag d:
                if (dragFrame == 0 && !scene.IsStill && now - stepStarted < SettleLimit) break;
                Drag(d);
                break;
        }
    }

    /// <summary>
    /// A long wait ("wait 1800" for a life to come back) runs undrawn while nothing on screen moves, up to an
    /// hour of game time in one go, in eighth-second steps: eight of them make exactly one second in float, so
    /// what ticks by the second keeps its pace (only its first tick can come up to a step late); the wait's
    /// last seconds run frame by frame as usual.
    /// </summary>
    private void FastForward(double left)
    {
        if (left <= FastForwardFrom || (scene.InLevel && !scene.IsStill)) return;
        var steps = (int)Math.Min(FastForwardSteps, Math.Floor((left - FastForwardFrom) / FastForwardStep));
        backend.Drawing.Suppressed = true;
        try
        {
            for (var i = 0; i < steps; i++) world.Step(FastForwardStep);
        }
        finally { backend.Drawing.Suppressed = false; }
    }

    private ScriptStep? Next(double now)
    {
        stepStarted = now;
        dragFrame = 0;
        return steps.Count > 0 ? steps.Dequeue() : null;
    }

    private void Drag(ScriptStep.Drag d)
    {
        foreach (var (x, y) in new[] { (d.FromX, d.FromY), (d.ToX, d.ToY) })
            if (x >= scene.Width || y >= scene.Height)
                throw new FormatException($"Cell {x},{y} is outside the {scene.Width} x {scene.Height} board.");
        var camera = world.Camera;
        var a = camera.WorldToScreen(scene.CellCentre(d.FromX, d.FromY));
        var b = camera.WorldToScreen(scene.CellCentre(d.ToX, d.ToY));
        switch (dragFrame)
        {
            case 0: pointer.Press(a); break;
            case DragFrames - 1: pointer.Release(b); current = null; break;
            default: pointer.MoveTo(Vector2.Lerp(a, b, dragFrame / (float)(DragFrames - 2))); break;
        }
        dragFrame++;
    }

    /// <summary>The key goes down for one frame with its modifiers held; they come up the frame after.</summary>
    private void PressKey(ScriptStep.KeyPress k)
    {
        if (dragFrame == 0)
        {
            foreach (var held in k.Held) pointer.KeyDown(held);
            pointer.Tap(k.Key);
        }
        else
        {
            foreach (var held in k.Held) pointer.KeyUp(held);
            current = null;
        }
        dragFrame++;
    }

    private void TapControl(ScriptStep.Tap t)
    {
        var target = PressableControl(t.Control);
        if (target is null)
        {
            // Popups take a frame to appear; give the control a moment before calling the script wrong.
            if (world.Time.Time - stepStarted < 1) return;
            throw new FormatException($"No control named \"{t.Control}\" is on screen.");
        }
        var canvas = target.Canvas!;
        var at = canvas.CanvasToScreen(target.DrawnRect.Center);
        if (dragFrame == 0) pointer.Press(at);
        else
        {
            pointer.Release(at);
            current = null;
        }
        dragFrame++;
    }

    /// <summary>
    /// The topmost control of that name that takes presses: a popup shrinking away still shows its buttons
    /// (the settings popup's ExitButton as the exit popup opens), and a tap aimed at one of those landed on
    /// whatever lay under its shrinking picture.
    /// </summary>
    private Kettleburn.Engine.UI.RectTransform? PressableControl(string name) =>
        world.FindObjectsOfType<Kettleburn.Engine.UI.RectTransform>()
            .LastOrDefault(r => r.GameObject.Name == name && !r.GameObject.DestroyPending && TakesPresses(r.Transform));

    private static bool TakesPresses(Kettleburn.Engine.Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Kettleburn.Engine.UI.CanvasGroup>() is { BlocksRaycasts: false }) return false;
        return true;
    }

    /// <summary>The next frame is saved the moment it is drawn, before it goes to the screen.</summary>
    private void Capture()
    {
        capturing = true;
        var path = Path.GetFullPath(options.ScreenshotPath!);
        backend.Drawing.FrameDrawn = () =>
        {
            backend.Drawing.FrameDrawn = null;
            var dir = Path.GetDirectoryName(path);
            if (dir is not null) Directory.CreateDirectory(dir);
            ScreenPng.Save(path);
            Report = Describe(path);
            Finished = true;
        };
    }

    /// <summary>The tiles on screen with their pictures and the part of them shown, so a test can look for them.</summary>
    private string Describe(string path)
    {
        var camera = world.Camera;
        var sb = new StringBuilder();
        sb.Append("{\"screenshot\":").Append(Json(path));
        sb.Append(CultureInfo.InvariantCulture, $",\"width\":{camera.ScreenWidth},\"height\":{camera.ScreenHeight},\"tiles\":[");
        var first = true;
        foreach (var r in world.FindObjectsOfType<SpriteRenderer>())
        {
            if (!r.Visible || !r.GameObject.CompareTag("Tile") || r.Sprite is null || r.VisibleBounds is not { } bounds) continue;
            var a = camera.WorldToScreen(new Vector2(bounds.X, bounds.YMax));
            var b = camera.WorldToScreen(new Vector2(bounds.XMax, bounds.Y));
            if (!first) sb.Append(',');
            first = false;
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"sprite\":{Json(r.Sprite.Name)},\"left\":{a.X:0.0},\"top\":{a.Y:0.0},\"right\":{b.X:0.0},\"bottom\":{b.Y:0.0},\"alpha\":{r.Color.A * r.AnimationPose.Alpha:0.00}}}");
        }
        sb.Append(']');
        sb.Append(",\"prefs\":").Append(Kettleburn.Game.Common.PreferenceKeys.ToJson(world.Preferences));
        sb.Append(",\"scene\":").Append(Json(world.Scenes.CurrentScene ?? ""));
        sb.Append(",\"controls\":").Append(Controls());
        return sb.ToString();
    }

    /// <summary>Every named control that would take a press now, with its rectangle in window pixels.</summary>
    private string Controls()
    {
        var sb = new StringBuilder("[");
        var first = true;
        foreach (var control in world.FindObjectsOfType<Kettleburn.Engine.UI.Selectable>())
        {
            if (control is Kettleburn.Core.AnimatedButton { interactable: false } || !control.Interactable || !control.IsActiveAndEnabled) continue;
            var rect = control.GameObject.GetComponent<Kettleburn.Engine.UI.RectTransform>();
            if (rect?.Canvas is not { } canvas || control.GameObject.DestroyPending || !TakesPresses(rect.Transform)) continue;
            var r = canvas.CanvasToScreen(rect.DrawnRect);
            if (!IsTopmostAt(control.GameObject, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2))) continue;
            if (!first) sb.Append(',');
            first = false;
            sb.Append("{\"name\":").Append(Json(control.GameObject.Name));
            sb.Append(CultureInfo.InvariantCulture, $",\"left\":{r.X:0.0},\"top\":{r.Y:0.0},\"right\":{r.XMax:0.0},\"bottom\":{r.YMax:0.0}}}");
        }
        return sb.Append(']').ToString();
    }

    /// <summary>A press at that point reaches the control, not a popup's dark panel laid over it.</summary>
    private bool IsTopmostAt(Kettleburn.Engine.GameObject control, Vector2 screen) =>
        world.Ui.Raycast(screen)?.target.Transform.IsChildOf(control.Transform) == true;

    // The encoder alone, not the serializer: the report comes at the run's end, where its peak memory is read.
    internal static string Json(string s) => "\"" + System.Text.Json.JsonEncodedText.Encode(s).ToString() + "\"";
}
