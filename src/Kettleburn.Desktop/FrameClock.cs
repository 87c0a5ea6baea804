using Kettleburn.Engine;

namespace Kettleburn.Desktop;

/// <summary>
/// The game's step for each frame of the window. A stall (a dragged window, a machine put to sleep with the
/// game open) is capped so the board does not jump, and one that lasted a second or more of the wall clock
/// counts as the game having been away: it is paused and resumed, so what runs on the wall clock catches up
/// (the lives that came due meanwhile), as it does after the game was closed.
/// </summary>
internal sealed class FrameClock(World world)
{
    public const float MaxStep = 0.1f;
    public const double AwaySeconds = 1;

    private DateTimeOffset? lastFrame;

    /// <summary>
    /// Off in check mode: its wall clock runs on the game clock, and a long scripted wait stepped through
    /// undrawn is time played, not time away.
    /// </summary>
    public bool DetectsAway { get; init; } = true;

    /// <summary>
    /// Check mode steps every frame by this much, whatever the frame took: a busy machine then makes the run
    /// slower, not different, and the same script gives the same picture.
    /// </summary>
    public float? FixedStep { get; init; }

    /// <summary>The engine step for a frame that measured <paramref name="measured"/> seconds.</summary>
    public float Next(float measured)
    {
        // The wall clock, not the frame timer: the timer stands still while the machine sleeps.
        var now = world.Time.UtcNow();
        if (DetectsAway && lastFrame is { } last && (now - last).TotalSeconds >= AwaySeconds)
        {
            world.Application.SetPaused(true);
            world.Application.SetPaused(false);
        }
        lastFrame = now;
        return FixedStep ?? MathF.Min(measured, MaxStep);
    }
}
