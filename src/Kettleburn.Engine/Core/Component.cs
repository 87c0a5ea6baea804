using System.Collections;

namespace Kettleburn.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: <see cref="Awake"/> when first active,
/// <see cref="OnEnable"/>, <see cref="Start"/> before its first update, <see cref="Update"/> every frame,
/// <see cref="OnDisable"/>, and <see cref="OnDestroy"/> when its object is destroyed at the end of a frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool IsEnabledCallbackDone { get; set; }
    internal bool IsRemoved { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsRemoved && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject obj) => GameObject = obj;

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Starts an iterator task on this object; it ends when the object is disabled or destroyed.</summary>
    public TaskHandle StartTask(IEnumerator routine) => World.Scheduler.Start(GameObject, routine);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> on the engine clock.</summary>
    public TaskHandle Invoke(Action action, float seconds) => StartTask(InvokeAfter(action, seconds));

    public void StopTask(TaskHandle? handle) => handle?.Stop();

    public void StopAllTasks() => World.Scheduler.StopAll(GameObject);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    private static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
