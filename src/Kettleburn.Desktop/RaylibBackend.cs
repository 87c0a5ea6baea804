using System.Runtime.InteropServices;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>The engine's host in a Raylib window: screen size, input, drawing and audio.</summary>
public sealed class RaylibBackend : IBackend, IDisposable
{
    public const int TargetFps = 60;

    /// <summary>Sprites are rasterised at twice their own size so they stay sharp on a large window.</summary>
    public const float ArtScale = 2f;

    private readonly TextureCache textures;
    private readonly FontText font;
    private readonly RaylibAudio audio;
    private readonly RaylibRenderer renderer;
    private readonly RaylibInput input = new();

    /// <summary>Opens the window; <paramref name="hidden"/> keeps it off screen (check mode still draws it).</summary>
    public RaylibBackend(IContentSource content, int width, int height, bool sound, bool uncapped = false, string title = "Kettleburn")
    {
        // Raylib does not survive a window it could not open, so a missing screen is refused first.
        if (!DisplayAvailable)
            throw new InvalidOperationException(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } named
                ? $"The display {named} cannot be opened (is its X server running?)."
                : "No display to open a window on (DISPLAY is not set).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | (uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetWindowMinSize(270, 480);
        ButtonEvents.Listen();
        Raylib.SetTargetFPS(uncapped ? 0 : TargetFps);
        font = new FontText();
        TextMetrics.Measurer = font;
        textures = new TextureCache(content, ArtScale);
        audio = new RaylibAudio(content, sound);
        renderer = new RaylibRenderer(textures, font) { FrameShown = textures.UploadAhead };
    }

    public static bool DisplayAvailable => displayAvailable.Value;

    private static readonly Lazy<bool> displayAvailable = new(() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || XDisplayOpens());

    /// <summary>A DISPLAY that names a server nobody answers for is as bad as none: it is tried before Raylib is.</summary>
    private static unsafe bool XDisplayOpens()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return false;
        var display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0) return false;
        ((delegate* unmanaged<nint, int>)close)(display);
        return true;
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public IInputSource Input => input;
    public IRenderer Renderer => renderer;
    public IAudioBackend Audio => audio;
    public bool SoundAvailable => audio.Enabled;
    public int SoundsStarted => audio.Started;

    internal RaylibRenderer Drawing => renderer;
    internal RaylibInput Pointer => input;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took, capped so a stall (a dragged window) does not jump the game.</summary>
    public static float FrameTime => MathF.Min(Raylib.GetFrameTime(), 0.1f);

    /// <summary>
    /// Makes the pictures of the scene, its pooled objects included, before its first frame, then starts making every other
    /// picture and sound in the background.
    /// </summary>
    public void Prepare(World world, IEnumerable<string> sounds)
    {
        var names = new List<string>();
        foreach (var s in world.FindObjectsOfType<SpriteRenderer>(includeInactive: true)) if (s.Sprite is not null) names.Add(s.Sprite.Name);
        foreach (var i in world.FindObjectsOfType<Kettleburn.Engine.UI.Image>(includeInactive: true)) if (i.Sprite is not null) names.Add(i.Sprite.Name);
        foreach (var p in world.FindObjectsOfType<ParticleEffect>(includeInactive: true)) names.Add(p.Settings.SpriteName);
        textures.Prepare(names);
        textures.WarmUp();
        audio.WarmUp(sounds);
    }

    public bool OpenUrl(string url)
    {
        Raylib.OpenURL(url);
        return true;
    }

    public void Dispose()
    {
        textures.Dispose();
        font.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
