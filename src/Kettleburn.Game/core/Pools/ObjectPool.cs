using Kettleburn.Engine;

namespace Kettleburn.Core;

/// <summary>
/// Keeps instances of one template ready for reuse. Inactive instances wait on the stack;
/// every instance is a child of the pool's object.
/// </summary>
public class ObjectPool : Component
{
    public Template? poolTemplate;
    public int initialSize;
    public Stack<GameObject> instances = new();

    // Mirrors the stack so a second return is noticed without walking it.
    private readonly HashSet<GameObject> waiting = new();

    // Every instance made, also those shown somewhere else (a compliment in the control layer).
    private readonly List<GameObject> made = new();

    /// <summary>Creates the initial instances, each inactive. Called once by the pool's owner.</summary>
    public void Initialize()
    {
        for (var i = 0; i < initialSize; i++)
        {
            var obj = CreateInstance();
            obj.SetActive(false);
            Push(obj);
        }
    }

    /// <summary>The top waiting instance, or a new one when none waits; active when returned.</summary>
    public GameObject GetObject()
    {
        while (instances.Count > 0)
        {
            var obj = instances.Pop();
            waiting.Remove(obj);
            if (!obj.IsAlive()) continue;
            obj.SetActive(true);
            return obj;
        }
        return CreateInstance();
    }

    /// <summary>Deactivates the instance and puts it back on the stack, once.</summary>
    public void ReturnObject(GameObject obj)
    {
        obj.SetActive(false);
        if (!obj.IsAlive()) return;
        Push(obj);
    }

    /// <summary>
    /// Gives back every active instance under this pool's object, and every active instance of
    /// this pool that was moved out from under it.
    /// </summary>
    public void Reset()
    {
        var active = new List<(GameObject obj, PooledObject pooled)>();
        foreach (var child in Transform.Children)
            foreach (var obj in child.SelfAndDescendants())
                if (obj.ActiveInHierarchy && obj.GetComponent<PooledObject>() is { } pooled)
                    active.Add((obj, pooled));
        foreach (var obj in made)
            if (obj.ActiveInHierarchy && !IsUnder(obj) && obj.GetComponent<PooledObject>() is { } pooled)
                active.Add((obj, pooled));
        foreach (var (obj, pooled) in active)
            (pooled.pool ?? this).ReturnObject(obj);
    }

    private bool IsUnder(GameObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    /// <summary>Instances made so far, waiting or out.</summary>
    public int CountMade => made.Count;

    /// <summary>Makes one more waiting instance when fewer than <paramref name="count"/> were made; false when there are enough.</summary>
    public bool GrowToward(int count)
    {
        if (made.Count >= count) return false;
        var obj = CreateInstance();
        obj.SetActive(false);
        Push(obj);
        return true;
    }

    /// <summary>Instances waiting on the stack.</summary>
    public int CountWaiting => instances.Count;

    private void Push(GameObject obj)
    {
        if (waiting.Add(obj)) instances.Push(obj);
    }

    private GameObject CreateInstance()
    {
        if (poolTemplate is null)
            throw new InvalidOperationException($"Pool {Name} has no template.");
        var obj = World.Instantiate(poolTemplate, Transform);
        obj.AddComponent<PooledObject>(p => p.pool = this);
        made.Add(obj);
        // Room for every instance to come back, so returns during play grow nothing.
        instances.EnsureCapacity(made.Count);
        waiting.EnsureCapacity(made.Count);
        return obj;
    }
}

/// <summary>Names the pool an instance came from.</summary>
public class PooledObject : Component
{
    public ObjectPool? pool;

    /// <summary>Gives the instance back to its pool (or just hides it when it has none).</summary>
    public void ReturnToPool()
    {
        if (pool is not null) pool.ReturnObject(GameObject);
        else GameObject.SetActive(false);
    }
}

/// <summary>Gives its instance back to its pool after <see cref="time"/> seconds of being active.</summary>
public class AutoKillPooled : Component
{
    public float time = 2.0f;
    public PooledObject? pooledObject;
    public float accTime;

    // Summed in double and compared like the engine clock: a float sum of 1/60 s steps falls
    // short of 1 s after 60 frames and kept every effect out a frame too long.
    private double elapsed;

    protected override void OnEnable()
    {
        accTime = 0;
        elapsed = 0;
    }

    protected override void Start() => pooledObject = GetComponent<PooledObject>();

    protected override void Update()
    {
        elapsed += World.Time.DeltaTime;
        accTime = (float)elapsed;
        if (EngineClock.Reached(elapsed, time) && pooledObject is not null)
            pooledObject.ReturnToPool();
    }
}
