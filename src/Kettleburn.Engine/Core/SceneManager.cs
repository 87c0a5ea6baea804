/*
 * Keeps scene build actions by name; a load destroys the roots that do not survive, runs the
 * chosen action and then raises the event.
 */
namespace Kettleburn.Engine;

/// <summary>Scenes loaded by name; loading one destroys every object that does not survive scene changes.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<World>> scenes = new(StringComparer.Ordinal);

    internal SceneManager(World world) => this.world = world;

    public string? CurrentScene { get; private set; }

    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> build) => scenes[name] = build;

    public bool Has(string name) => scenes.ContainsKey(name);

    public void Load(string name)
    {
        if (!scenes.TryGetValue(name, out var build))
            throw new KeyNotFoundException($"No scene named \"{name}\".");
        // A copy, since destroying a root takes it out of the world's root list.
        foreach (var root in world.Roots.ToArray())
            if (!root.SurvivesSceneChange) world.DestroyImmediate(root);
        CurrentScene = name;
        // Components the build adds wait in the lifecycle's queue, so they wake with the scene's
        // objects already in place.
        world.Lifecycle.BeginConstruction();
        try { build(world); }
        finally { world.Lifecycle.EndConstruction(); }
        SceneLoaded?.Invoke(name);
    }
}
