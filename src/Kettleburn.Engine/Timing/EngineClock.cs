namespace Kettleburn.Engine;

/// <summary>The engine clock: seconds of game time, advanced once per frame by the frame time.</summary>
public sealed class EngineClock
{
    /// <summary>Two times closer than this count as equal, so 18 frames of 1/60 s reach 0.3 s.</summary>
    public const double Epsilon = 1e-6;

    /// <summary>Seconds since the world began, at the start of the current frame's work.</summary>
    public double Time { get; private set; }

    public float TimeF => (float)Time;
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Wall-clock date, replaceable so tests can move real time (lives regenerate in it).</summary>
    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    internal void Advance(float deltaTime)
    {
        if (deltaTime < 0 || float.IsNaN(deltaTime)) deltaTime = 0;
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }

    /// <summary>A wall clock that starts at <paramref name="start"/> and then moves only with the engine clock (check runs, tools).</summary>
    public void RunWallClockFrom(DateTimeOffset start) => UtcNow = () => start + TimeSpan.FromSeconds(Time);

    /// <summary>An ISO-8601 moment; one written without an offset is taken as universal time.</summary>
    public static bool TryParseMoment(string text, out DateTimeOffset moment) =>
        DateTimeOffset.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out moment);

    public static bool Reached(double now, double deadline) => now >= deadline - Epsilon;
}
