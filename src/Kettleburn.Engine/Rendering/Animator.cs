namespace Kettleburn.Engine;

/// <summary>A procedural animation: a pose for each moment of the state.</summary>
public sealed class AnimationState
{
    public AnimationState(string name, float duration, bool loop, Func<float, Pose> evaluate, string? next = null)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
        Evaluate = evaluate;
        Next = next;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }

    /// <summary>Pose at a time from 0 to <see cref="Duration"/> seconds.</summary>
    public Func<float, Pose> Evaluate { get; }

    /// <summary>The state that follows a non-looping state when it ends (null: stay on the last pose).</summary>
    public string? Next { get; }

    /// <summary>A still state.</summary>
    public static AnimationState Still(string name, Pose pose) => new(name, 0, false, _ => pose);

    /// <summary>Poses at given times, eased in between.</summary>
    public static AnimationState Keyframes(string name, bool loop, string? next, Ease ease, params (float time, Pose pose)[] keys)
    {
        var duration = keys[^1].time;
        return new AnimationState(name, duration, loop, t =>
        {
            if (t <= keys[0].time) return keys[0].pose;
            for (var i = 1; i < keys.Length; i++)
                if (t <= keys[i].time)
                {
                    var span = keys[i].time - keys[i - 1].time;
                    var u = span <= 0 ? 1 : (t - keys[i - 1].time) / span;
                    return Pose.Lerp(keys[i - 1].pose, keys[i].pose, Easing.Evaluate(ease, u));
                }
            return keys[^1].pose;
        }, next);
    }
}

/// <summary>States and the triggers that enter them; shared by every object of a template.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> triggers = new(StringComparer.Ordinal);

    public AnimatorController(string defaultState = "Idle")
    {
        DefaultState = defaultState;
        Add(AnimationState.Still(defaultState, Pose.Identity));
    }

    public string DefaultState { get; }

    public AnimatorController Add(AnimationState state, params string[] enteredBy)
    {
        states[state.Name] = state;
        foreach (var trigger in enteredBy) triggers[trigger] = state.Name;
        return this;
    }

    public AnimationState? State(string name) => states.GetValueOrDefault(name);
    public string? StateForTrigger(string trigger) => triggers.GetValueOrDefault(trigger);
    public bool HasState(string name) => states.ContainsKey(name);
    public bool HasTrigger(string trigger) => triggers.ContainsKey(trigger);
}

/// <summary>
/// Plays the states of a controller on the sprites of its object through their animation pose,
/// leaving the transform to tweens. Triggers that the controller does not know are ignored.
/// </summary>
public sealed class Animator : Component
{
    private AnimationState? state;
    private float stateTime;

    public AnimatorController? Controller { get; set; }

    /// <summary>
    /// Drive the object's own transform scale and rotation (and the alpha of a fading group) instead of
    /// its sprites' poses: on-screen controls such as popups and buttons animate this way.
    /// </summary>
    public bool DrivesTransform { get; set; }

    /// <summary>Receives the alpha of the pose when <see cref="DrivesTransform"/> is set.</summary>
    public IHasAlpha? AlphaTarget { get; set; }

    public string? CurrentState => state?.Name;
    public float StateTime => stateTime;

    /// <summary>Every trigger received, newest last (for tests and tools).</summary>
    public string? LastTrigger { get; private set; }

    public event Action<string>? StateFinished;

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        var target = Controller?.StateForTrigger(trigger);
        if (target is not null) Play(target);
    }

    public void Play(string stateName)
    {
        var next = Controller?.State(stateName);
        if (next is null) return;
        state = next;
        stateTime = 0;
        ApplyPose();
    }

    /// <summary>Back to the default state with the plain pose.</summary>
    public void ResetToDefault()
    {
        state = Controller?.State(Controller.DefaultState);
        stateTime = 0;
        ApplyPose();
    }

    protected override void OnEnable() => ResetToDefault();

    protected override void Update()
    {
        if (state is null) return;
        stateTime += World.Time.DeltaTime;
        if (state.Duration > 0 && stateTime >= state.Duration)
        {
            if (state.Loop) stateTime %= state.Duration;
            else
            {
                stateTime = state.Duration;
                ApplyPose();
                var finished = state.Name;
                if (state.Next is not null) Play(state.Next);
                StateFinished?.Invoke(finished);
                return;
            }
        }
        ApplyPose();
    }

    private void ApplyPose()
    {
        var pose = state?.Evaluate(stateTime) ?? Pose.Identity;
        if (DrivesTransform)
        {
            Transform.LocalScale = new System.Numerics.Vector3(pose.Scale, 1);
            Transform.LocalRotation = pose.Rotation;
            if (AlphaTarget is not null) AlphaTarget.Alpha = pose.Alpha;
            return;
        }
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is SpriteRenderer { IsRemoved: false } sprite) sprite.AnimationPose = pose;
    }
}
