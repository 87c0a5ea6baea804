using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Testing;

namespace Kettleburn.Game.Tests.Net;

/// <summary>
/// A headless game whose server client talks to a server on loopback: the level list on screen,
/// the root's ping sent. <see cref="Pump"/> steps frames and, between them, waits on the network
/// (never on a clock), so the engine clock moves only as the game's own rules make it.
/// </summary>
public sealed class LinkedGame : IDisposable
{
    public static readonly TimeSpan NetworkLimit = TimeSpan.FromSeconds(15);

    private LinkedGame(string address, LoopbackHttpServer? server, Action<World>? before)
    {
        Server = server;
        Host = new HeadlessHost();
        // Exceptions are logged, as in the real game, so that the client's alert can show them.
        Host.World.RethrowExceptions = false;
        Host.World.Log.MessageLogged += m => Log.Add(m);
        before?.Invoke(Host.World);
        Host.World.Templates.Register(ServerManager.CreateTemplate(address));
        Client = ServerManager.Ensure(Host.World);
        Scene = LevelMapBuilder.Build(Host.World);
        Root = PuzzleMatchManager.instance!;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LoopbackHttpServer? Server { get; }
    public ServerManager Client { get; }
    public PuzzleMatchManager Root { get; }
    public LevelScene Scene { get; }
    public List<LogMessage> Log { get; } = new();

    /// <summary>A game talking to a scripted loopback server.</summary>
    public static LinkedGame With(Func<ReceivedRequest, Reply> handler, Action<World>? before = null)
    {
        var server = new LoopbackHttpServer(handler);
        return new LinkedGame(server.BaseUrl, server, before);
    }

    /// <summary>A game whose server address is this (perhaps none, perhaps refused).</summary>
    public static LinkedGame AtAddress(string address) => new(address, null, null);

    /// <summary>Answers by path ("/pz/ping" → "true"); anything unlisted gets a 404.</summary>
    public static Func<ReceivedRequest, Reply> Answers(params (string Path, string Body)[] answers) => r =>
    {
        foreach (var (path, body) in answers)
            if (r.Path == path) return Reply.Ok(body);
        return new Reply.Text("no such call", 404);
    };

    public IReadOnlyList<ReceivedRequest> Requests => Server?.Requests ?? [];

    public IEnumerable<ReceivedRequest> RequestsTo(string path) => Requests.Where(r => r.Path == path);

    /// <summary>Steps frames until the condition holds, waiting on requests under way between frames.</summary>
    public void Pump(Func<bool> until)
    {
        var started = DateTime.UtcNow;
        while (!until())
        {
            if (DateTime.UtcNow - started > NetworkLimit) throw new TimeoutException("The game did not get there in time.");
            Host.Step();
            var waiting = Client.RequestsUnderWay.Where(r => !r.IsDone).Select(r => r.Completion).ToArray();
            if (waiting.Length > 0) Task.WaitAny(waiting, TimeSpan.FromMilliseconds(50));
        }
    }

    /// <summary>Steps until no request is under way and the frames after it have run their callbacks.</summary>
    public void Settle()
    {
        Pump(() => Client.RequestsUnderWay.Count == 0);
        Host.RunFrames(3);
    }

    public AlertPopup? Alert => World.FindObjectsOfType<AlertPopup>().LastOrDefault(a => !a.GameObject.DestroyPending);

    /// <summary>Exceptions the game logged: a crash everywhere but in the window, which would show them in an alert.</summary>
    public IEnumerable<string> Exceptions => Log.Where(m => m.Level == LogLevel.Exception).Select(m => m.ToString());

    public IEnumerable<string> Errors => Log.Where(m => m.Level >= LogLevel.Error).Select(m => m.ToString());

    public void Dispose() => Server?.Dispose();
}
