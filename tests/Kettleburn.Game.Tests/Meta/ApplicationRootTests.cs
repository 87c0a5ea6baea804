using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;

namespace Kettleburn.Game.Tests.Meta;

public class ApplicationRootTests
{
    [Fact]
    public void The_first_start_makes_the_server_client_first_and_pings_under_the_new_identifier()
    {
        var host = new HeadlessHost();
        Assert.Null(ServerManager.instance);
        var root = PuzzleMatchManager.Ensure(host.World);
        var server = ServerManager.instance!;
        Assert.NotNull(server);

        // Made first, the server client saw the root's ping, carrying the identifier just stored.
        var ping = Assert.Single(server.sentCalls);
        Assert.Equal(("pz/ping", ""), (ping.call, ping.parameters));
        Assert.Equal(host.World.Preferences.GetString("uniqueid"), ping.uid);
        Assert.Equal(36, ping.uid.Length);
        Assert.False(root.HasConnection); // no answer, no connection
        Assert.NotNull(root.iapManager);
    }

    [Fact]
    public void A_second_loader_in_a_new_scene_makes_nothing_and_the_first_ones_keep_their_state()
    {
        var host = new HeadlessHost();
        var first = LevelListBuilder.Build(host.World);
        host.Step();
        var root = PuzzleMatchManager.instance!;
        var server = ServerManager.instance!;
        root.lastSelectedLevel = 7;
        host.World.Scenes.Register("Other", w => LevelListBuilder.Build(w));
        host.World.Scenes.Load("Other");
        host.RunFrames(2);

        Assert.Same(root, PuzzleMatchManager.instance);
        Assert.Same(server, ServerManager.instance);
        Assert.Single(host.World.FindObjectsOfType<PuzzleMatchManager>());
        Assert.Single(host.World.FindObjectsOfType<ServerManager>());
        Assert.Equal(7, root.lastSelectedLevel);
        Assert.Single(server.sentCalls); // no second ping
        Assert.False(first.IsAlive());
    }

    [Fact]
    public void A_root_or_server_client_made_from_its_template_beside_the_first_removes_itself()
    {
        var host = new HeadlessHost();
        var root = PuzzleMatchManager.Ensure(host.World);
        var coins = host.World.Preferences.GetInt("num_coins");
        var extraRoot = host.World.Instantiate(PuzzleMatchManager.TemplateName);
        var extraServer = host.World.Instantiate(ServerManager.TemplateName);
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
        prefs.DeleteAll();
        var second = new HeadlessHost(preferences: prefs);
        var after = PuzzleMatchManager.Ensure(second.World).UniqueID;
        Assert.NotEqual(before, after);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", after);
    }
}
