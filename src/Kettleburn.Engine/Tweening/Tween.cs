using System.Numerics;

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
/// The manager reuses a tween it started once it has ended: keep no reference to one past its end.
/// </summary>
public class Tween
{
    /// <summary>What a tween drives; one field set per kind, so a tween needs no delegates of its own.</summary>
    internal enum Kind { None, Move, MoveLocal, Scale, Rotate, Alpha, Value }

    private Kind kind;
    private Transform? transform;
    private IHasAlpha? alphaTarget;
    private Action<float>? setter;
    // Rotations, alphas and values use X only.
    private Vector3 from, to;
    private Action? onComplete;
    private bool begun;

    internal Tween() { }

    internal Tween Setup(Kind what, float duration, GameObject? target, Transform? moved = null, IHasAlpha? faded = null,
        Action<float>? set = null, Vector3 start = default, Vector3 end = default)
    {
        Drive(what, target, moved, faded, set);
        Duration = Math.Max(0f, duration);
        from = start;
        to = end;
        Delay = 0;
        Ease = Easing.Default;
        begun = false;
        IsActive = true;
        IsComplete = false;
        return this;
    }

    private void Drive(Kind what, GameObject? target, Transform? moved, IHasAlpha? faded, Action<float>? set)
    {
        kind = what;
        Target = target;
        transform = moved;
        alphaTarget = faded;
        setter = set;
        onComplete = null;
        Id = null;
    }

    /// <summary>Lets go of everything it drove, so a spare tween keeps no object alive; how it ended still reads true.</summary>
    internal void Release() => Drive(Kind.None, null, null, null, null);

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public object? Id { get; private set; }
    public GameObject? Target { get; private set; }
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
        if (!begun) { begun = true; Begin(); }
        var finished = Duration <= 0 || EngineClock.Reached(moving, Duration);
        var t = finished ? 1f : (float)(moving / Duration);
        Apply(Easing.Evaluate(Ease, t));
        if (!finished) return false;
        Complete();
        return true;
    }

    private void Begin()
    {
        switch (kind)
        {
            case Kind.Move: from = transform!.Position; break;
            case Kind.MoveLocal: from = transform!.LocalPosition; break;
            case Kind.Scale: from = transform!.LocalScale; break;
            case Kind.Rotate: from.X = transform!.LocalRotation; break;
            case Kind.Alpha: from.X = alphaTarget!.Alpha; break;
        }
    }

    private void Apply(float t)
    {
        switch (kind)
        {
            case Kind.Move: transform!.Position = Vector3.Lerp(from, to, t); break;
            case Kind.MoveLocal: transform!.LocalPosition = Vector3.Lerp(from, to, t); break;
            case Kind.Scale: transform!.LocalScale = Vector3.Lerp(from, to, t); break;
            case Kind.Rotate: transform!.LocalRotation = from.X + (to.X - from.X) * t; break;
            case Kind.Alpha: alphaTarget!.Alpha = from.X + (to.X - from.X) * t; break;
            case Kind.Value: setter!(from.X + (to.X - from.X) * t); break;
        }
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

    internal Sequence(GameObject? target) => Setup(Kind.None, 0, target);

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
