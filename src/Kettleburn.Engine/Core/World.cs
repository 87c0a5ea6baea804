namespace Kettleburn.Engine;

/// <summary>
/// One running game: the scene graph, the engine clock and the services every component reaches.
/// <para>
/// The frame, <see cref="Step"/>, runs in this order:
/// 1. input is latched from the backend and on-screen controls get their pointer and keyboard events;
/// 2. components that have not started yet are started;
/// 3. every active component's <c>Update</c>, in the order the components were created;
/// 4. tasks whose wait has ended resume (seconds on the engine clock, next frame, a condition);
/// 5. tweens advance and fire their completions;
/// 6. the draw list is brought up to date and the backend draws it;
/// 7. end-of-frame waits resume, objects marked for destruction are destroyed, changed preferences are saved.
/// </para>
/// Tasks run before tweens so that a task which starts a tween sees it begin on the next frame,
/// exactly like a tween started from an update.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    private readonly List<GameObject> roots = new();
    private readonly List<GameObject> destroyQueue = new();
    private long nextObjectId;

    public World(IBackend backend, Preferences? preferences = null, int seed = 1)
    {
        Backend = backend;
        Log = new Logger();
        Kettleburn.Engine.Log.Current = Log;
        Lifecycle = new Lifecycle(this);
        Physics = new Physics2D();
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Random = new GameRandom(seed);
        CosmeticRandom = new GameRandom(seed ^ 0x5eed);
        Camera = new Camera(backend);
        Advertising = new SimulatedAds(this);
        Templates = new TemplateLibrary();
        Scenes = new SceneManager(this);
        Application = new ApplicationServices(backend);
        Ui = new UI.UiEventSystem(this);
        Preferences = preferences ?? new Preferences(Preferences.DefaultFilePath(), Log);
        Purchasing = new SimulatedStore(this);
        current = this;
    }

    /// <summary>The world running on this thread (the last one created or stepped).</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static World? CurrentOrNull => current;

    public IBackend Backend { get; }
    public Logger Log { get; }
    public EngineClock Time { get; } = new();
    public InputState Input { get; } = new();
    public Physics2D Physics { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }

    /// <summary>The game's one random generator: boards, refills and everything a replay must repeat.</summary>
    public GameRandom Random { get; }

    /// <summary>Random numbers for looks only (particles), so effects never change a replay.</summary>
    public GameRandom CosmeticRandom { get; }

    public Camera Camera { get; }

    /// <summary>Rewarded videos; a desktop has no such service, so a simulated one stands in.</summary>
    public IAdvertisingService Advertising { get; set; }
    public TemplateLibrary Templates { get; }
    public SceneManager Scenes { get; }
    public ApplicationServices Application { get; }

    /// <summary>Pointer and keyboard events of the on-screen controls.</summary>
    public UI.UiEventSystem Ui { get; }
    public Preferences Preferences { get; }

    /// <summary>The store that sells the game's products; a desktop has none, so a simulated one stands in.</summary>
    public IPurchaseService Purchasing { get; set; }

    /// <summary>What the last frame drew, in drawing order.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>When true an exception in a component or task is thrown out of <see cref="Step"/> (tests).</summary>
    public bool RethrowExceptions { get; set; }

    internal Lifecycle Lifecycle { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name);
        roots.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Makes an object from a template; its components wake once the whole template is built.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        Lifecycle.BeginConstruction();
        try
        {
            var obj = CreateObject(template.Name);
            template.Build(obj);
            if (parent is not null) obj.Transform.SetParent(parent, false);
            return obj;
        }
        finally { Lifecycle.EndConstruction(); }
    }

    public GameObject Instantiate(string templateName, Transform? parent = null) =>
        Instantiate(Templates.Get(templateName), parent);

    /// <summary>Marks an object and its children for destruction at the end of this frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once; used by scene loading.</summary>
    public void DestroyImmediate(GameObject obj) => Lifecycle.DestroyNow(obj);

    public void MarkSurvivesSceneChange(GameObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        root.SurvivesSceneChange = true;
    }

    /// <summary>The first active object with this name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots.ToArray())
            foreach (var obj in root.Transform.SelfAndDescendants())
                if (obj.Name == name && obj.ActiveInHierarchy) return obj;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots.ToArray())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        roots.ToArray().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive)).ToList();

    /// <summary>One frame of the game; see the class summary for the order.</summary>
    public void Step(float deltaTime)
    {
        current = this;
        Kettleburn.Engine.Log.Current = Log;
        Time.Advance(deltaTime);
        Input.Latch(Backend.Input.Poll());
        // A control's handler is game code; like an update, its failure is logged and the frame goes on.
        try { Ui.Process(); }
        catch (Exception e) { ReportException(e, "on-screen control"); }
        Lifecycle.StartPending();
        Lifecycle.UpdateAll();
        Scheduler.ResumeDue();
        Tweens.Advance();
        DrawList.Update(this);
        Backend.Renderer.Draw(this);
        Scheduler.ResumeEndOfFrame();
        DestroyQueued();
        if (Preferences.WantsSave) Preferences.Save();
    }

    internal void ReportException(Exception e, string context)
    {
        if (RethrowExceptions) throw new InvalidOperationException(context, e);
        Log.Exception(e, context);
    }

    internal long NextObjectId() => nextObjectId++;

    internal void AddRoot(GameObject obj) { if (!roots.Contains(obj)) roots.Add(obj); }
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    private void DestroyQueued()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch) Lifecycle.DestroyNow(obj);
        }
    }
}
