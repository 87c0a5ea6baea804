using Kettleburn.Engine;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>The window's size, place and full-screen state as the player left them, kept in the preferences.</summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen, bool Maximized)
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string XKey = "window_x";
    public const string YKey = "window_y";
    public const string FullScreenKey = "window_fullscreen";
    public const string MaximizedKey = "window_maximized";

    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>
    /// Where the window opens: a size asked for on the command line wins; otherwise the one remembered,
    /// kept within the screen (a monitor unplugged since must not leave the window out of reach).
    /// </summary>
    public static WindowPlacement Restore(Preferences prefs, LaunchOptions options, (int X, int Y, int Width, int Height) screen)
    {
        var fallback = new WindowPlacement(options.Width, options.Height, null, null, false, false);
        if (options.SizeGiven || options.IsCheck || !prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return fallback;
        var width = Math.Clamp(prefs.GetInt(WidthKey), MinWidth, Math.Max(MinWidth, screen.Width));
        var height = Math.Clamp(prefs.GetInt(HeightKey), MinHeight, Math.Max(MinHeight, screen.Height));
        int? x = null, y = null;
        if (prefs.HasKey(XKey) && prefs.HasKey(YKey))
        {
            var (px, py) = (prefs.GetInt(XKey), prefs.GetInt(YKey));
            // The title bar must land on the screen for the window to be moved at all.
            if (px >= screen.X - width / 2 && px <= screen.X + screen.Width - width / 2 && py >= screen.Y && py <= screen.Y + screen.Height - 40)
                (x, y) = (px, py);
        }
        return new WindowPlacement(width, height, x, y, prefs.GetInt(FullScreenKey) == 1, prefs.GetInt(MaximizedKey) == 1);
    }

    public void Save(Preferences prefs)
    {
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        if (X is { } x && Y is { } y)
        {
            prefs.SetInt(XKey, x);
            prefs.SetInt(YKey, y);
        }
        prefs.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        prefs.SetInt(MaximizedKey, Maximized ? 1 : 0);
    }
}

/// <summary>
/// F11 and Alt+Enter switch full screen (a borderless window over the whole monitor); the windowed size and
/// place are followed meanwhile, so what is remembered is the window the player will want back.
/// </summary>
internal sealed class WindowControls
{
    private WindowPlacement windowed;

    public WindowControls(WindowPlacement opened) => windowed = opened;

    /// <summary>Once the window is open: kept on the monitor it opened on, placed, maximised or full screen as remembered.</summary>
    public static WindowControls Open(Preferences prefs, LaunchOptions options)
    {
        var placement = WindowPlacement.Restore(prefs, options, Monitor());
        // A size from the command line has already been fitted to the screen when the window opened.
        if (!options.SizeGiven && !options.IsCheck && (placement.Width, placement.Height) != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            Raylib.SetWindowSize(placement.Width, placement.Height);
        if (options.SizeGiven || options.IsCheck) placement = placement with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
        Apply(placement);
        return new WindowControls(placement);
    }

    /// <summary>The monitor the window is on, in desktop pixels.</summary>
    public static (int X, int Y, int Width, int Height) Monitor()
    {
        var m = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(m);
        return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    public static void Apply(WindowPlacement placement)
    {
        if (placement.X is { } x && placement.Y is { } y) Raylib.SetWindowPosition(x, y);
        if (placement.Maximized) Raylib.MaximizeWindow();
        if (placement.FullScreen) Raylib.ToggleBorderlessWindowed();
    }

    public static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Reads this frame's keys (the engine's input, so check runs can script them) and follows the window.</summary>
    public void Update(InputState input)
    {
        if (input.IsKeyPressed(Key.F11) || (input.IsKeyPressed(Key.Enter) && input.AltHeld)) Raylib.ToggleBorderlessWindowed();
        if (FullScreen || Raylib.IsWindowMaximized()) return;
        var at = Raylib.GetWindowPosition();
        var (width, height, x, y) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        // A new record only when the window moved or changed size: this runs every frame.
        if (width != windowed.Width || height != windowed.Height || x != windowed.X || y != windowed.Y)
            windowed = windowed with { Width = width, Height = height, X = x, Y = y };
    }

    public WindowPlacement Current => windowed with { FullScreen = FullScreen, Maximized = !FullScreen && Raylib.IsWindowMaximized() };
}
