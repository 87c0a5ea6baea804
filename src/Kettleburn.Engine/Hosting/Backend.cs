namespace Kettleburn.Engine;

/// <summary>Draws the world; the headless renderer draws nothing.</summary>
public interface IRenderer
{
    void Draw(World world);
}

/// <summary>What a host gives the engine: the screen, input, drawing and audio.</summary>
public interface IBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    IInputSource Input { get; }
    IRenderer Renderer { get; }
    IAudioBackend Audio { get; }

    /// <summary>Opens a web address in the user's browser; false when it could not.</summary>
    bool OpenUrl(string url);
}

/// <summary>The application's version, pause and quit events, and opening web addresses.</summary>
public sealed class ApplicationServices
{
    private readonly IBackend backend;

    internal ApplicationServices(IBackend backend) => this.backend = backend;

    /// <summary>The application's informational version, without any build metadata after a '+'.</summary>
    public string Version { get; set; } = InformationalVersion(System.Reflection.Assembly.GetEntryAssembly() ?? typeof(ApplicationServices).Assembly);

    public static string InformationalVersion(System.Reflection.Assembly assembly)
    {
        var text = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)
                       ?.InformationalVersion ?? assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        var plus = text.IndexOf('+');
        return plus < 0 ? text : text[..plus];
    }

    public bool QuitRequested { get; private set; }

    public event Action<bool>? PauseChanged;
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    public void SetPaused(bool paused) => PauseChanged?.Invoke(paused);

    /// <summary>Only web addresses are opened; anything else is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refused to open \"{url}\": not a web address.");
            return false;
        }
        return backend.OpenUrl(uri.AbsoluteUri);
    }
}
