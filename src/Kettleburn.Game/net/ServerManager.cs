using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>
/// The game's link to its server: one for the whole run, made by the <see cref="Loader"/> before the
/// application root. This one sends nothing yet; its calls are kept but never answered, so everything
/// that waits on an answer keeps its default (no connection).
/// </summary>
public sealed class ServerManager : Component
{
    public const string TemplateName = "ServerManager";

    [ThreadStatic] private static ServerManager? instanceField;

    public static ServerManager? instance
    {
        // One left over from another world on this thread (tests) does not count.
        get => instanceField.IsAlive() && instanceField!.World == World.CurrentOrNull ? instanceField : null;
        private set => instanceField = value;
    }

    public string baseURL = "";
    public bool IsConnecting;

    /// <summary>The calls made this run, with the identifier each carried, oldest first.</summary>
    public List<(string call, string parameters, string uid)> sentCalls { get; } = new();

    private bool initialised;

    public static Template CreateTemplate() => new(TemplateName, o => o.AddComponent<ServerManager>());

    protected override void Awake() => Initialise();

    /// <summary>Becomes the one server client, or removes itself when there is one already.</summary>
    public bool Initialise()
    {
        if (initialised) return instance == this;
        initialised = true;
        World.MarkSurvivesSceneChange(GameObject);
        if (instance is not null && instance != this)
        {
            World.Destroy(GameObject);
            return false;
        }
        instance = this;
        return true;
    }

    protected override void OnDestroy()
    {
        if (instanceField == this) instanceField = null;
    }

    public void MakeGameGetCall(string actionCall, Action<string> completeAction) => MakeGameGetCall(actionCall, "", completeAction);

    public void MakeGameGetCall(string actionCall, string parameters, Action<string> completeAction) =>
        MakeGetRequest("pz/" + actionCall, parameters, completeAction);

    public void MakeAccountGetCall(string actionCall, Action<string> completeAction) => MakeAccountGetCall(actionCall, "", completeAction);

    public void MakeAccountGetCall(string actionCall, string parameters, Action<string> completeAction) =>
        MakeGetRequest("account/" + actionCall, parameters, completeAction);

    public void MakeGetRequest(string url, string parameters, Action<string> callbackMethod)
    {
        _ = callbackMethod; // never answered: there is no server to ask yet
        sentCalls.Add((url, parameters, PuzzleMatchManager.instance?.UniqueID ?? ""));
    }
}
