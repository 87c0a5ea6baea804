using System.Net.Sockets;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>The engine's host in a Raylib window: screen size, input, drawing and audio.</summary>
public sealed class RaylibBackend : IBackend, IDisposable
{
    public const int TargetFps = 60;

    public const string IconSprite = "Ui/Icon";

    /// <summary>The layout's height: a window this tall shows the controls at their pictures' own size.</summary>
    public const int ReferenceHeight = 960;

    /// <summary>
    /// The size sprites are rasterised at, from the screen's height: a window as tall as the screen draws them
    /// no bigger than this, so they stay sharp full screen, while a small screen does not fill memory with
    /// texels it can never show. Quarter steps from 1 to 2 keep the cached sheets few.
    /// </summary>
    public static float ArtScaleFor(int screenHeight) =>
        Math.Clamp(MathF.Round(screenHeight / (float)ReferenceHeight * 4, MidpointRounding.AwayFromZero) / 4, 1, 2);

    private readonly TextureCache textures;
    private readonly FontText font;
    private readonly RaylibAudio audio;
    private readonly RaylibRenderer renderer;
    private readonly RaylibInput input = new();

    /// <summary>Opens the window; unless <paramref name="shown"/>, it stays off screen until <see cref="Show"/>.</summary>
    public RaylibBackend(IContentSource content, int width, int height, bool sound, bool uncapped = false, string title = "Kettleburn", bool shown = true)
    {
        // Raylib does not survive a window it could not open, so a missing screen is refused first.
        if (!DisplayAvailable)
            throw new InvalidOperationException(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } named
                ? $"The display {named} cannot be opened (is its X server running?)."
                : "No display to open a window on (DISPLAY is not set).");
        // The font is baked, or read from the cache, on a worker while the window opens; so is the sprite sheet
        // at the scale of the start before, which the screen's size, known once the window is open, confirms.
        var cacheFolder = Sheets.SpriteSheetStore.DefaultFolder();
        var baking = FontText.Bake(cacheFolder);
        var remembered = Sheets.SpriteSheetStore.RememberedScale(cacheFolder);
        var early = remembered is { } likely ? new TextureCache(content, likely, cacheFolder) : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: every picture brings its own smooth edges in its alpha, and four samples a pixel
        // doubled what a frame costs to fill.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (uncapped ? 0 : ConfigFlags.VSyncHint) | (shown ? 0 : ConfigFlags.HiddenWindow));
        StartupTrace.Mark("window opening");
        Raylib.InitWindow(width, height, title);
        StartupTrace.Mark("window open");
        MemoryLog.Stage("window");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        textures = TextureCache.AtScale(content, ArtScaleFor(Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor())), early, remembered, cacheFolder);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // Escape belongs to the game (pause, close a popup, ask before quitting), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        FitToScreen(width, height);
        ButtonEvents.Listen();
        Raylib.SetTargetFPS(uncapped ? 0 : TargetFps);
        StartupTrace.Mark("window set up");
        font = new FontText(baking);
        StartupTrace.Mark("font uploaded");
        MemoryLog.Stage("font on the GPU");
        TextMetrics.Measurer = font;
        audio = new RaylibAudio(content, sound);
        StartupTrace.Mark("audio");
        renderer = new RaylibRenderer(textures, font);
    }

    /// <summary>Puts a window opened hidden on screen.</summary>
    public void Show()
    {
        if (Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    public bool Hidden => Raylib.IsWindowHidden();

    /// <summary>The game's own icon, drawn by the art code, for the title bar, taskbar and window switcher.</summary>
    private static unsafe void SetIcon(SpritePixels? p)
    {
        if (p is null || p.Rgba.Length < p.Width * p.Height * 4) return;
        fixed (byte* data = p.Rgba)
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = data, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    public static bool DisplayAvailable => displayAvailable.Value;

    /// <summary>A window larger than its screen shows only a part of the game; it is brought down to the screen.</summary>
    private static void FitToScreen(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (screenW, screenH) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screenW <= 0 || screenH <= 0 || (width <= screenW && height <= screenH)) return;
        var (w, h) = (Math.Min(width, screenW), Math.Min(height, screenH));
        Console.Error.WriteLine($"A window of {width}x{height} is larger than the screen ({screenW}x{screenH}); it opens at {w}x{h}.");
        Raylib.SetWindowSize(w, h);
    }

    private static readonly Lazy<bool> displayAvailable = new(() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || XServerAnswers());

    /// <summary>
    /// A DISPLAY that names a server nobody answers for is as bad as none, so its socket is tried before Raylib is.
    /// (Opening and closing a display through Xlib first made the window's own start crash now and then.)
    /// </summary>
    private static bool XServerAnswers()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        var colon = display.LastIndexOf(':');
        if (colon < 0 || !int.TryParse(display[(colon + 1)..].Split('.')[0], out var number) || number < 0) return true; // a form left to Raylib
        var host = display[..colon];
        if (host is "" or "unix")
        {
            if (LocalServerAnswers(number)) return true;
            if (host == "unix") return false;
            host = "localhost";
        }
        return TcpAnswers(host, 6000 + number);
    }

    private static bool LocalServerAnswers(int number)
    {
        var names = new[] { $"\0/tmp/.X11-unix/X{number}", $"/tmp/.X11-unix/X{number}" };
        try
        {
            foreach (var name in names)
            {
                using var local = LocalSocket.Connect(name);
                if (local is not null) return true;
            }
            return false;
        }
        catch (PlatformNotSupportedException)
        {
            return names.Any(FrameworkSocketAnswers);
        }
    }

    private static bool FrameworkSocketAnswers(string name)
    {
        using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            local.Connect(new UnixDomainSocketEndPoint(name));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    // Apart, so a local display never loads the framework's sockets.
    private static bool TcpAnswers(string host, int port)
    {
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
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

    /// <summary>Seconds the last frame took.</summary>
    public static float FrameTime => Raylib.GetFrameTime();

    /// <summary>Puts every picture the first frame shows on the GPU before it.</summary>
    public void Prepare(World world)
    {
        // The icon comes off the sprite sheet before its pixels are let go, rather than being drawn again.
        SetIcon(textures.PixelsOf(IconSprite));
        textures.Prepare();
        renderer.WarmUp(world);
        MemoryLog.Stage($"sprites on the GPU, pages={textures.Pages}/{textures.PagesInSheet}");
    }

    /// <summary>
    /// What waited for the first frame to be on screen: the pictures' pixels are given back and the sounds start
    /// being made in the background (they would take cores from the start).
    /// </summary>
    public void FirstFrameShown(IEnumerable<string> sounds)
    {
        textures.ReturnPixelMemory();
        audio.WarmUp(sounds);
    }

    /// <summary>Starts asking the display server whether it answers, so the window need not wait for the answer.</summary>
    public static void CheckDisplaySoon() => ThreadPool.QueueUserWorkItem(_ => _ = displayAvailable.Value);

    /// <summary>The desktop's browser; the address goes as one argument, never through a shell.</summary>
    public bool OpenUrl(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(opener) { ArgumentList = { url }, UseShellExecute = false });
            return process is not null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        textures.Dispose();
        font.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
