/*
 * Checks that one PuzzleMatchManager and one ServerManager serve the whole game, however many
 * loaders or templates ask for them, and that the player's identifier lives in the preferences.
 * Tests that need an answer use Game, which points the server client at a loopback server, and
 * Pump, which steps frames until the reply has been taken in. The managers are reached through
 * static instances, so tests compare references to tell a kept object from a replaced one.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Testing;

namespace Kettleburn.Game.Tests.Meta;

public class ApplicationRootTests
{
    /// <summary>A game whose server client will talk to a loopback server, made by the first scene's loader.</summary>
    private static (HeadlessHost host, LoopbackHttpServer server) Game()
    {
        // Only the ping is answered; any other path gets a 404.
        var server = new LoopbackHttpServer(r => r.Path == "/pz/ping" ? Reply.Ok("true") : new Reply.Text("no", 404));
        var host = new HeadlessHost();
        // Must be registered before a loader runs, because the client is made from this template
        // and takes its address from it.
        host.World.Templates.Register(ServerManager.CreateTemplate(server.BaseUrl));
        return (host, server);
    }

    private static void Pump(HeadlessHost host, Func<bool> until)
    {
        // Measured in real time, since the replies come over a real socket while the frames are
        // only simulated.
        var started = DateTime.UtcNow;
        while (!until())
        {
            if (DateTime.UtcNow - started > TimeSpan.FromSeconds(15)) throw new TimeoutException("no answer in time");
            host.Step();
            var waiting = ServerManager.instance!.RequestsUnderWay.Where(r => !r.IsDone).Select(r => r.Completion).ToArray();
            // Waits up to 50 milliseconds for a request to finish, so the loop does not burn
            // through frames while the server works. With nothing pending it steps on at once.
            if (waiting.Length > 0) Task.WaitAny(waiting, TimeSpan.FromMilliseconds(50));
        }
    }

    [Fact]
    public void The_first_start_makes_the_server_client_first_and_pings_under_the_new_identifier()
    {
        var (host, server) = Game();
        using var _ = server;
        Assert.Null(ServerManager.instance);
        var root = PuzzleMatchManager.Ensure(host.World);
        Assert.NotNull(ServerManager.instance);
        Assert.NotNull(root.iapManager);
        Pump(host, () => root.HasConnection);

        // Made first, the server client carried the root's ping, under the identifier just stored.
        var ping = Assert.Single(server.Requests);
        Assert.Equal("/pz/ping", ping.Path);
        var uid = host.World.Preferences.GetString("uniqueid");
        // The header must match the stored value, so the identifier has to be drawn and saved
        // before the ping is sent.
        Assert.Equal(uid, ping.Header("UID"));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", uid);
    }

    [Fact]
    public void A_second_loader_in_a_new_scene_makes_nothing_and_the_first_ones_keep_their_state()
    {
        var (host, server) = Game();
        using var _ = server;
        var first = LevelMapBuilder.Build(host.World);
        var root = PuzzleMatchManager.instance!;
        var client = ServerManager.instance!;
        Pump(host, () => root.HasConnection);
        // A mark on the root: a replacement would not carry the 7.
        root.lastSelectedLevel = 7;
        host.World.Scenes.Register("Other", w => LevelMapBuilder.Build(w));
        host.World.Scenes.Load("Other");
        host.RunFrames(3);
        Assert.NotNull(host.World.Find("Loader")); // the new scene carries its own loader

        Assert.Same(root, PuzzleMatchManager.instance);
        Assert.Same(client, ServerManager.instance);
        Assert.Single(host.World.FindObjectsOfType<PuzzleMatchManager>());
        Assert.Single(host.World.FindObjectsOfType<ServerManager>());
        Assert.Equal(7, root.lastSelectedLevel);
        Assert.Single(server.Requests, r => r.Path == "/pz/ping"); // no second ping
        // The first loader goes with its scene, while the objects it made live on.
        Assert.False(first.IsAlive());
    }

    [Fact]
    public void A_root_or_server_client_made_from_its_template_beside_the_first_removes_itself()
    {
        var host = new HeadlessHost();
        var root = PuzzleMatchManager.Ensure(host.World);
        // Read after the first root has set up the store, so a second root that repeated that
        // setup would show as a changed amount.
        var coins = host.World.Preferences.GetInt("num_coins");
        var extraRoot = host.World.Instantiate(PuzzleMatchManager.TemplateName);
        var extraServer = host.World.Instantiate(ServerManager.TemplateName);
        // One frame is enough for both extras to remove themselves.
        host.Step();
        Assert.False(extraRoot.IsAlive());
        Assert.False(extraServer.IsAlive());
        Assert.Same(root, PuzzleMatchManager.instance);
        Assert.Equal(coins, host.World.Preferences.GetInt("num_coins"));
    }

    [Fact]
    public void After_the_progress_is_wiped_the_next_start_draws_a_new_identifier()
    {
        var prefs = Preferences.InMemory();
        var first = new HeadlessHost(preferences: prefs);
        var before = PuzzleMatchManager.Ensure(first.World).UniqueID;
        // The wipe falls between two hosts on the same store, so the second start finds no
        // identifier and must draw one.
        prefs.DeleteAll();
        var second = new HeadlessHost(preferences: prefs);
        var after = PuzzleMatchManager.Ensure(second.World).UniqueID;
        Assert.NotEqual(before, after);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", after);
    }
}
