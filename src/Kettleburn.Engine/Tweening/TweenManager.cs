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

    // Tweens this manager made and started; they come back here once they have ended.
    private readonly Recycler<Tween> spares = new(static () => new Tween());

    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var (tween, _) in running)
                if (tween.IsActive) count++;
            return count;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> tweens at once, so starting that many builds nothing.</summary>
    public void Reserve(int count)
    {
        spares.Reserve(count - RunningCount);
        running.EnsureCapacity(count);
    }

    public Tween Move(Transform transform, Vector3 to, float duration) =>
        Run(spares.Take().Setup(Tween.Kind.Move, duration, transform.GameObject, transform, end: to));
    public Tween MoveLocal(Transform transform, Vector3 to, float duration) =>
        Run(spares.Take().Setup(Tween.Kind.MoveLocal, duration, transform.GameObject, transform, end: to));
    public Tween Scale(Transform transform, Vector3 to, float duration) =>
        Run(spares.Take().Setup(Tween.Kind.Scale, duration, transform.GameObject, transform, end: to));
    public Tween Rotate(Transform transform, float toDegrees, float duration) =>
        Run(spares.Take().Setup(Tween.Kind.Rotate, duration, transform.GameObject, transform, end: new Vector3(toDegrees, 0, 0)));
    public Tween Alpha(IHasAlpha target, float to, float duration, GameObject? owner = null) =>
        Run(spares.Take().Setup(Tween.Kind.Alpha, duration, owner ?? (target as Component)?.GameObject, faded: target, end: new Vector3(to, 0, 0)));
    public Tween Value(float from, float to, float duration, Action<float> setter, GameObject? owner = null) =>
        Run(spares.Take().Setup(Tween.Kind.Value, duration, owner, set: setter, start: new Vector3(from, 0, 0), end: new Vector3(to, 0, 0)));

    public Sequence Sequence(GameObject? owner = null)
    {
        var s = new Sequence(owner);
        Start(s);
        return s;
    }

    // Tweens for a sequence belong to it, so they are made fresh and never reused.
    public Tween MakeMove(Transform transform, Vector3 to, float duration) =>
        new Tween().Setup(Tween.Kind.Move, duration, transform.GameObject, transform, end: to);

    public Tween MakeMoveLocal(Transform transform, Vector3 to, float duration) =>
        new Tween().Setup(Tween.Kind.MoveLocal, duration, transform.GameObject, transform, end: to);

    public Tween MakeScale(Transform transform, Vector3 to, float duration) =>
        new Tween().Setup(Tween.Kind.Scale, duration, transform.GameObject, transform, end: to);

    public Tween MakeRotate(Transform transform, float toDegrees, float duration) =>
        new Tween().Setup(Tween.Kind.Rotate, duration, transform.GameObject, transform, end: new Vector3(toDegrees, 0, 0));

    public Tween MakeAlpha(IHasAlpha target, float to, float duration, GameObject? owner = null) =>
        new Tween().Setup(Tween.Kind.Alpha, duration, owner ?? (target as Component)?.GameObject, faded: target, end: new Vector3(to, 0, 0));

    public Tween MakeValue(float from, float to, float duration, Action<float> setter, GameObject? owner = null) =>
        new Tween().Setup(Tween.Kind.Value, duration, owner, set: setter, start: new Vector3(from, 0, 0), end: new Vector3(to, 0, 0));

    /// <summary>Cancels every running tween with this id; none of their completions run.</summary>
    public int Cancel(object id)
    {
        var count = 0;
        foreach (var (tween, _) in running)
            if (tween.IsActive && Equals(tween.Id, id)) { tween.Cancel(); count++; }
        return count;
    }

    public bool IsRunning(object id)
    {
        foreach (var (tween, _) in running)
            if (tween.IsActive && Equals(tween.Id, id)) return true;
        return false;
    }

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
        RemoveEnded();
    }

    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var entry = running[i];
            if (entry.tween.IsActive) running[kept++] = entry;
            else if (entry.tween is not Kettleburn.Engine.Sequence)
            {
                entry.tween.Release();
                spares.Give(entry.tween);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
    }
}
