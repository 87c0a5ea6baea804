using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>
/// Carried by every scene that can be the first to start: makes the server client and then the
/// application root, each only if none exists. The server client comes first because the root
/// pings the server while it is being made.
/// </summary>
public sealed class Loader : Component
{
    public Template? gameManager;
    public Template? serverManager;

    private bool loaded;

    /// <summary>Places a loader in the scene being built and runs it at once, so the scene can read the root.</summary>
    public static Loader Carry(World world)
    {
        var root = world.Templates.Find(PuzzleMatchManager.TemplateName) ?? world.Templates.Register(PuzzleMatchManager.CreateTemplate());
        var server = world.Templates.Find(ServerManager.TemplateName) ?? world.Templates.Register(ServerManager.CreateTemplate());
        var loader = world.CreateObject("Loader").AddComponent<Loader>(l =>
        {
            l.gameManager = root;
            l.serverManager = server;
        });
        loader.Load();
        return loader;
    }

    protected override void Awake() => Load();

    public void Load()
    {
        if (loaded) return;
        loaded = true;
        // Made inside a scene build, the objects would wake only when the build ends; they are set up now instead.
        if (ServerManager.instance is null && serverManager is not null)
            World.Instantiate(serverManager).GetComponent<ServerManager>()?.Initialise();
        if (PuzzleMatchManager.instance is null && gameManager is not null)
            World.Instantiate(gameManager).GetComponent<PuzzleMatchManager>()?.Initialise();
    }
}
