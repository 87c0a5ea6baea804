using System.Numerics;

namespace Kettleburn.Engine;

/// <summary>
/// Creates and advances tweens. A tween made on a frame begins moving on the next frame's tween step,
/// measured from the clock of the frame that made it; see <see cref="Tween"/> for when it completes.
/// </summary>
public sealed class TweenManager
{
    private readonly World world;
    private readonly List<(Tween tween, double startedAt)> running = new();

    internal TweenManager(World world) => this.world = world;

    public int RunningCount => running.Count(r => r.tween.IsActive);

    public Tween Move(Transform transform, Vector3 to, float duration) => Run(MakeMove(transform, to, duration));
    public Tween MoveLocal(Transform transform, Vector3 to, float duration) => Run(MakeMoveLocal(transform, to, duration));
    public Tween Scale(Transform transform, Vector3 to, float duration) => Run(MakeScale(transform, to, duration));
    public Tween Rotate(Transform transform, float toDegrees, float duration) => Run(MakeRotate(transform, toDegrees, duration));
    public Tween Alpha(IHasAlpha target, float to, float duration, GameObject? owner = null) => Run(MakeAlpha(target, to, duration, owner));
    public Tween Value(float from, float to, float duration, Action<float> setter, GameObject? owner = null) =>
        Run(MakeValue(from, to, duration, setter, owner));

    public Sequence Sequence(GameObject? owner = null)
    {
        var s = new Sequence(owner);
        Start(s);
        return s;
    }

    public Tween MakeMove(Transform transform, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return new Tween(duration, () => from = transform.Position, t => transform.Position = Vector3.Lerp(from, to, t), transform.GameObject);
    }

    public Tween MakeMoveLocal(Transform transform, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return new Tween(duration, () => from = transform.LocalPosition, t => transform.LocalPosition = Vector3.Lerp(from, to, t), transform.GameObject);
    }

    public Tween MakeScale(Transform transform, Vector3 to, float duration)
    {
        var from = Vector3.One;
        return new Tween(duration, () => from = transform.LocalScale, t => transform.LocalScale = Vector3.Lerp(from, to, t), transform.GameObject);
    }

    public Tween MakeRotate(Transform transform, float toDegrees, float duration)
    {
        var from = 0f;
        return new Tween(duration, () => from = transform.LocalRotation, t => transform.LocalRotation = from + (toDegrees - from) * t, transform.GameObject);
    }

    public Tween MakeAlpha(IHasAlpha target, float to, float duration, GameObject? owner = null)
    {
        var from = 1f;
        owner ??= (target as Component)?.GameObject;
        return new Tween(duration, () => from = target.Alpha, t => target.Alpha = from + (to - from) * t, owner);
    }

    public Tween MakeValue(float from, float to, float duration, Action<float> setter, GameObject? owner = null) =>
        new(duration, null, t => setter(from + (to - from) * t), owner);

    /// <summary>Cancels every running tween with this id; none of their completions run.</summary>
    public int Cancel(object id)
    {
        var count = 0;
        foreach (var (tween, _) in running)
            if (tween.IsActive && Equals(tween.Id, id)) { tween.Cancel(); count++; }
        return count;
    }

    public bool IsRunning(object id) => running.Any(r => r.tween.IsActive && Equals(r.tween.Id, id));

    /// <summary>Cancels the tweens that animate this object.</summary>
    public void CancelTarget(GameObject target)
    {
        foreach (var (tween, _) in running)
            if (tween.Target == target) tween.Cancel();
    }

    private Tween Run(Tween tween)
    {
        Start(tween);
        return tween;
    }

    private void Start(Tween tween) => running.Add((tween, world.Time.Time));

    internal void Advance()
    {
        var now = world.Time.Time;
        // Tweens made by completions join at the end and begin next frame; nothing leaves the list until the loop ends.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var (tween, startedAt) = running[i];
            if (!tween.IsActive) continue;
            try { tween.AdvanceTo(now - startedAt); }
            catch (Exception e) { tween.Cancel(); world.ReportException(e, "tween"); }
        }
        running.RemoveAll(r => !r.tween.IsActive);
    }
}
