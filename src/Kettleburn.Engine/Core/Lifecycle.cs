using System.Buffers;

namespace Kettleburn.Engine;

/// <summary>Calls the component notifications in the documented order and keeps the update list.</summary>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly List<Component> updatable = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly List<Component> pendingAwake = new();
    private static readonly Dictionary<Type, bool> OverridesUpdate = new();
    private Component[] updateBuffer = [];
    private int constructionDepth;
    private readonly Stack<List<GameObject>> spareObjectLists = new();
    private readonly Stack<GameObject> walkStack = new();

    public Lifecycle(World world) => this.world = world;

    public void BeginConstruction() => constructionDepth++;

    public void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        var batch = pendingAwake.ToArray();
        pendingAwake.Clear();
        foreach (var c in batch) Wake(c);
    }

    public void ComponentAdded(Component c)
    {
        if (HasUpdate(c.GetType())) updatable.Add(c);
        if (c is Collider2D collider) world.Physics.Register(collider);
        if (constructionDepth > 0) pendingAwake.Add(c);
        else Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.Awoken || c.IsRemoved || !c.GameObject.ActiveInHierarchy) return;
        c.Awoken = true;
        Call(c, static x => x.RunAwake(), "Awake");
        Enable(c);
    }

    private void Enable(Component c)
    {
        // Another component's OnEnable may have just switched this object off again.
        if (c.IsEnabledCallbackDone || !c.IsActiveAndEnabled) return;
        c.IsEnabledCallbackDone = true;
        Call(c, static x => x.RunOnEnable(), "OnEnable");
        if (!c.Started) pendingStart.Add(c);
    }

    private void Disable(Component c)
    {
        if (!c.IsEnabledCallbackDone) return;
        c.IsEnabledCallbackDone = false;
        Call(c, static x => x.RunOnDisable(), "OnDisable");
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        // While a template is being built the component waits in pendingAwake, its values not yet all set.
        if (!c.Awoken) { if (constructionDepth == 0) Wake(c); return; }
        if (c.Enabled) Enable(c); else Disable(c);
    }

    public void HierarchyActivationChanged(GameObject root, bool nowActive)
    {
        // Pooled effects switch on and off by the hundred in a combo: the walk reuses its lists.
        // A notification may switch other objects, so each call takes a list of its own.
        var objects = spareObjectLists.Count > 0 ? spareObjectLists.Pop() : new List<GameObject>();
        try
        {
            CollectFollowing(root, objects);
            if (constructionDepth > 0 && nowActive)
            {
                // Waking waits for the template to finish; queue what has not woken yet.
                foreach (var obj in objects)
                    foreach (var c in obj.Components)
                        if (!c.Awoken) pendingAwake.Add(c);
                        else Enable(c);
                return;
            }
            foreach (var obj in objects)
            {
                if (!nowActive) world.Scheduler.StopAll(obj);
                NotifyActivation(obj, nowActive);
            }
        }
        finally
        {
            objects.Clear();
            spareObjectLists.Push(objects);
        }
    }

    private void NotifyActivation(GameObject obj, bool nowActive)
    {
        // A copy, since a notification may add or remove components.
        using var components = new ComponentSnapshot(obj);
        foreach (var c in components.Items)
        {
            if (nowActive)
            {
                if (!c.Awoken) Wake(c);
                else Enable(c);
            }
            else Disable(c);
        }
    }

    /// <summary>The object and the descendants whose activity follows it (not those inactive themselves).</summary>
    private void CollectFollowing(GameObject root, List<GameObject> result) => Collect(root, result, followingOnly: true);

    /// <summary>The object and every descendant, parents before children, as they are now.</summary>
    private void CollectAll(GameObject root, List<GameObject> result) => Collect(root, result, followingOnly: false);

    private void Collect(GameObject root, List<GameObject> result, bool followingOnly)
    {
        // No notification runs during the walk, so one stack serves every call.
        var stack = walkStack;
        stack.Clear();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (followingOnly && obj != root && !obj.ActiveSelf) continue;
            result.Add(obj);
            var children = obj.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--) stack.Push(children[i].GameObject);
        }
    }

    public void StartPending()
    {
        // Starts may enable more components: they gather again, started in the next round. Both lists
        // keep their size, so the scene's first frame grows them and a combo's new effects do not.
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Call(c, static x => x.RunStart(), "Start");
            }
            startBatch.Clear();
        }
    }

    public void UpdateAll()
    {
        // A copy, since updates may add or destroy components; kept between frames so a frame makes no garbage.
        var count = updatable.Count;
        if (updateBuffer.Length < count) updateBuffer = new Component[Math.Max(count, updateBuffer.Length * 2)];
        updatable.CopyTo(updateBuffer);
        for (var i = 0; i < count; i++)
        {
            var c = updateBuffer[i];
            if (c.Started && c.IsActiveAndEnabled)
                Call(c, static x => x.RunUpdate(), "Update");
        }
        Array.Clear(updateBuffer, 0, count);
    }

    public void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        if (root.ActiveInHierarchy) HierarchyActivationChanged(root, false);
        // Popups and effects go by the dozen: the walk reuses its lists, as switching off does.
        var all = spareObjectLists.Count > 0 ? spareObjectLists.Pop() : new List<GameObject>();
        try
        {
            CollectAll(root, all);
            foreach (var obj in all)
            {
                DestroyComponents(obj);
                world.Scheduler.StopAll(obj);
                world.Tweens.CancelTarget(obj);
                obj.IsDestroyed = true;
            }
            // An OnDestroy may have made children under an object going away; they go with it.
            foreach (var obj in all)
            {
                var children = obj.Transform.Children;
                for (var i = children.Count - 1; i >= 0; i--)
                    if (i < children.Count && !children[i].GameObject.IsDestroyed) DestroyNow(children[i].GameObject);
            }
        }
        finally
        {
            all.Clear();
            spareObjectLists.Push(all);
        }
        updatable.RemoveAll(static c => c.IsRemoved);
        pendingStart.RemoveAll(static c => c.IsRemoved);
        root.Transform.DetachForDestroy();
    }

    private void DestroyComponents(GameObject obj)
    {
        // A copy, since an OnDestroy may add or remove components.
        using var components = new ComponentSnapshot(obj);
        foreach (var c in components.Items)
        {
            if (c.Awoken) Call(c, static x => x.RunOnDestroy(), "OnDestroy");
            c.IsRemoved = true;
            if (c is Collider2D collider) world.Physics.Unregister(collider);
        }
    }

    /// <summary>An object's components as they are now, in a pooled array, so walking them makes no garbage.</summary>
    private readonly ref struct ComponentSnapshot
    {
        private readonly Component[] rented;

        public ComponentSnapshot(GameObject obj)
        {
            var count = obj.Components.Count;
            rented = ArrayPool<Component>.Shared.Rent(count);
            for (var i = 0; i < count; i++) rented[i] = obj.Components[i];
            Items = rented.AsSpan(0, count);
        }

        public ReadOnlySpan<Component> Items { get; }

        public void Dispose() => ArrayPool<Component>.Shared.Return(rented, clearArray: true);
    }


    private void Call(Component c, Action<Component> action, string what)
    {
        try { action(c); }
        catch (Exception e) { world.ReportException(e, $"{c.GetType().Name}.{what} on {c.GameObject.Name}"); }
    }

    private static bool HasUpdate(Type type)
    {
        lock (OverridesUpdate)
        {
            if (OverridesUpdate.TryGetValue(type, out var has)) return has;
            var method = type.GetMethod("Update",
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
                Type.EmptyTypes);
            has = method is not null && method.DeclaringType != typeof(Component);
            OverridesUpdate[type] = has;
            return has;
        }
    }
}
