using System.Collections.Concurrent;

namespace Kettleburn.Engine;

/// <summary>What a task yields to pause. <c>yield return null</c> is the same as <see cref="NextFrame"/>.</summary>
public abstract class Wait
{
    private Wait() { }

    /// <summary>Resumes on the first frame whose engine clock has reached the time of the yield plus the seconds.</summary>
    public static Wait Seconds(float seconds)
    {
        if (SecondsWaits.TryGetValue(seconds, out var kept)) return kept;
        var made = new SecondsWait(seconds);
        if (SecondsWaits.Count < MaxKeptSecondsWaits) SecondsWaits.TryAdd(seconds, made);
        return made;
    }

    // A wait holds only its length, so the same one serves every task: the board's few delays make
    // no garbage. Lengths computed at run time (a countdown's remainder) stop being kept past the cap.
    private const int MaxKeptSecondsWaits = 256;
    private static readonly ConcurrentDictionary<float, SecondsWait> SecondsWaits = new();

    /// <summary>Resumes in the task step of the next frame.</summary>
    public static readonly Wait NextFrame = new FrameWait();

    /// <summary>Resumes after this frame has been drawn (or the next frame's, when yielded at the end of a frame).</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes on the first frame on which the condition holds (checked from the next frame on).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    internal sealed class SecondsWait(float seconds) : Wait { public float SecondsToWait { get; } = seconds; }
    internal sealed class FrameWait : Wait;
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class UntilWait(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
}

/// <summary>A running task; stopping it means it never resumes.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(Scheduler scheduler) => Scheduler = scheduler;

    internal Scheduler Scheduler { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Scheduler.Forget(this);
    }
}
