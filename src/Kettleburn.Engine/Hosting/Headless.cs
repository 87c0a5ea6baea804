namespace Kettleburn.Engine;

/// <summary>A backend without a window: scripted input, no drawing, silent audio that keeps track of what plays.</summary>
public sealed class HeadlessBackend : IBackend, IRenderer, IAudioBackend
{
    public HeadlessBackend(int width = 540, int height = 960)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public SimulatedInput SimulatedInput { get; } = new();
    public IInputSource Input => SimulatedInput;
    public IRenderer Renderer => this;
    public IAudioBackend Audio => this;
    public int FramesDrawn { get; private set; }
    public List<string> PlayedClips { get; } = new();
    public List<string> OpenedUrls { get; } = new();

    public void Draw(World world) => FramesDrawn++;

    public void Play(AudioSource source) { if (source.Clip is not null) PlayedClips.Add(source.Clip.Name); }
    public void Stop(AudioSource source) { }
    public void SetMuted(AudioSource source, bool muted) { }
    public void SetVolume(AudioSource source, float volume) { }

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }
}

/// <summary>Runs a world without a window at a fixed frame time, for tests, tools and simulations.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int seed = 1, Preferences? preferences = null, int width = 540, int height = 960)
    {
        Backend = new HeadlessBackend(width, height);
        World = new World(Backend, preferences ?? Preferences.InMemory(), seed) { RethrowExceptions = true };
    }

    public HeadlessBackend Backend { get; }
    public World World { get; }
    public SimulatedInput Input => Backend.SimulatedInput;
    public float FrameTime { get; set; } = DefaultFrameTime;

    public void Step() => World.Step(FrameTime);

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps whole frames until at least this much clock time has passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = World.Time.Time + seconds;
        while (!EngineClock.Reached(World.Time.Time, end)) Step();
    }

    /// <summary>Steps until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = World.Time.Time + maxSeconds;
        while (!condition())
        {
            if (EngineClock.Reached(World.Time.Time, end)) return false;
            Step();
        }
        return true;
    }
}
