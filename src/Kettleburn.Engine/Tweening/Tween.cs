namespace Kettleburn.Engine;

/// <summary>Anything whose alpha a fade can drive (sprites, images, labels).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

/// <summary>
/// A timed animation. Its start values are read when it begins to move (after its delay),
/// so a tween may be configured fluently right after it is created.
/// It completes on the first frame whose clock reaches start + delay + duration; the completion runs once.
/// </summary>
public class Tween
{
    private readonly Action? begin;
    private readonly Action<float>? apply;
    private Action? onComplete;
    private bool begun;

    internal Tween(float duration, Action? begin, Action<float>? apply, GameObject? target)
    {
        Duration = Math.Max(0f, duration);
        this.begin = begin;
        this.apply = apply;
        Target = target;
    }

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public object? Id { get; private set; }
    public GameObject? Target { get; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Seconds from its start to its end, delay included.</summary>
    public float TotalTime => Delay + Duration;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetId(object id) { Id = id; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Stops it where it is; its completion never runs.</summary>
    public void Cancel() => IsActive = false;

    /// <summary>Moves to <paramref name="elapsed"/> seconds after its start; true once it has ended.</summary>
    internal virtual bool AdvanceTo(double elapsed)
    {
        if (!IsActive) return true;
        if (Target is not null && Target.IsDestroyed) { IsActive = false; return true; }
        var moving = elapsed - Delay;
        if (moving < 0 && !EngineClock.Reached(moving, 0)) return false;
        if (!begun) { begun = true; begin?.Invoke(); }
        var finished = Duration <= 0 || EngineClock.Reached(moving, Duration);
        var t = finished ? 1f : (float)(moving / Duration);
        apply?.Invoke(Easing.Evaluate(Ease, t));
        if (!finished) return false;
        Complete();
        return true;
    }

    protected void Complete()
    {
        IsComplete = true;
        IsActive = false;
        onComplete?.Invoke();
    }
}

/// <summary>Steps played one after another: waits, tweens and calls.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float start, Tween? tween, Action? call, float length)> steps = new();
    private int cursor;
    private float length;

    internal Sequence(GameObject? target) : base(0, null, null, target) { }

    public Sequence AppendInterval(float seconds)
    {
        Add(null, null, Math.Max(0f, seconds));
        return this;
    }

    /// <summary>Adds a tween made with <see cref="TweenManager"/>'s <c>Make…</c> methods (not yet running).</summary>
    public Sequence Append(Tween tween)
    {
        Add(tween, null, tween.TotalTime);
        return this;
    }

    public Sequence AppendCallback(Action call)
    {
        Add(null, call, 0);
        return this;
    }

    private void Add(Tween? tween, Action? call, float stepLength)
    {
        steps.Add((length, tween, call, stepLength));
        length += stepLength;
        Duration = length;
    }

    internal override bool AdvanceTo(double elapsed)
    {
        if (!IsActive) return true;
        if (Target is not null && Target.IsDestroyed) { IsActive = false; return true; }
        var local = elapsed - Delay;
        if (local < 0 && !EngineClock.Reached(local, 0)) return false;
        while (cursor < steps.Count)
        {
            var (start, tween, call, stepLength) = steps[cursor];
            var into = local - start;
            if (into < 0 && !EngineClock.Reached(into, 0)) return false;
            if (call is not null) call();
            else if (tween is not null) { if (!tween.AdvanceTo(into)) return false; }
            else if (!EngineClock.Reached(into, stepLength)) return false;
            cursor++;
            if (!IsActive) return true; // a call cancelled the sequence
        }
        Complete();
        return true;
    }
}
