using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Testing;

namespace Kettleburn.Game.Tests.Net;

public class ServerClientTests
{
    [Fact]
    public void Every_call_goes_to_its_path_with_the_players_identifier_and_a_query_only_when_given()
    {
        using var game = LinkedGame.With(_ => Reply.Ok("ok"));
        var answers = new List<string>();
        game.Client.MakeGameGetCall("HasClaimable", answers.Add);
        game.Client.MakeGameGetCall("StartLevel", "v=&level=3", answers.Add);
        game.Client.MakeAccountGetCall("Profile", answers.Add);
        game.Client.MakeAccountGetCall("Profile", "a=1", answers.Add);
        game.Settle();

        Assert.Equal(["ok", "ok", "ok", "ok"], answers);
        var uid = game.Root.UniqueID;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", uid);
        Assert.All(game.Requests, r => Assert.Equal(("GET", uid), (r.Method, r.Header("UID"))));
        string[] expected = ["/account/Profile", "/account/Profile?a=1", "/pz/HasClaimable", "/pz/StartLevel?v=&level=3", "/pz/ping"];
        Assert.Equal(expected, game.Requests.Select(r => r.Target).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_error_status_still_hands_its_body_to_the_caller()
    {
        using var game = LinkedGame.With(r => new Reply.Text("<h1>Server Error</h1>", 500));
        string? answer = null;
        game.Client.MakeGameGetCall("HasClaimable", a => answer = a);
        game.Settle();
        Assert.Equal("<h1>Server Error</h1>", answer);
    }

    [Fact]
    public void A_refused_connection_calls_nothing_logs_the_address_and_ends_connecting()
    {
        var address = LoopbackHttpServer.RefusingUrl();
        using var game = LinkedGame.AtAddress(address);
        var called = false;
        game.Client.MakeGameGetCall("HasClaimable", _ => called = true);
        Assert.True(game.Client.IsConnecting);
        game.Settle();

        Assert.False(called);
        Assert.False(game.Client.IsConnecting);
        Assert.Contains(game.Errors, e => e.Contains(address + "pz/HasClaimable: Error: "));
        Assert.False(game.Root.HasConnection);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_on_the_engine_clock_as_a_network_error()
    {
        using var game = LinkedGame.With(r => r.Path == "/pz/ping" ? new Reply.Silence() : Reply.Ok("false"));
        game.Host.RunSeconds(ServerManager.GetTimeoutSeconds - 0.1);
        Assert.True(game.Client.IsConnecting); // the home screen waits on this
        Assert.DoesNotContain(game.Errors, e => e.Contains("pz/ping"));
        game.Host.RunSeconds(0.2);
        Assert.Contains(game.Errors, e => e.Contains("pz/ping: Error: No answer within 15 seconds"));
        game.Settle(); // the claim poll of the tenth second

        Assert.False(game.Client.IsConnecting);
        Assert.False(game.Root.HasConnection);
        Assert.Null(game.Alert);
    }

    [Fact]
    public void A_slow_answer_is_waited_for_and_handed_over()
    {
        using var game = LinkedGame.With(r => r.Path == "/pz/ping" ? new Reply.Text("true", Delay: TimeSpan.FromSeconds(1.5)) : Reply.Ok("false"));
        Assert.True(game.Client.IsConnecting);
        game.Settle();
        Assert.True(game.Root.HasConnection);
        Assert.False(game.Client.IsConnecting);
    }

    [Fact]
    public void Connecting_lasts_until_the_last_call_under_way_has_finished()
    {
        using var game = LinkedGame.With(r => r.Path == "/pz/ping" ? new Reply.Silence() : Reply.Ok("false"));
        game.Client.MakeGameGetCall("HasClaimable", _ => { });
        game.Pump(() => game.RequestsTo("/pz/HasClaimable").Any() && game.Client.RequestsUnderWay.Count == 1);
        game.Host.RunFrames(2);
        Assert.True(game.Client.IsConnecting); // the ping still waits
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://example.org/")]
    [InlineData("http://example.org/")]
    [InlineData("http://10.0.0.5:5080/")]
    [InlineData("https://user:secret@example.org/")]
    [InlineData("https://example.org/?x=1")]
    public void A_refused_or_missing_address_sends_nothing_and_the_game_plays_offline(string address)
    {
        using var game = LinkedGame.AtAddress(address);
        var called = false;
        game.Client.MakeGameGetCall("HasClaimable", _ => called = true);
        game.Host.RunSeconds(1);

        Assert.False(game.Client.IsOnline);
        Assert.Empty(game.Client.RequestsUnderWay);
        Assert.False(called || game.Client.IsConnecting || game.Root.HasConnection);
        if (address.Length > 0) Assert.Contains(game.Errors, e => e.Contains($"\"{address}\" refused"));
        Assert.NotNull(game.World.Find("Level1")); // the level list is there to play
    }

    [Theory]
    [InlineData("https://games.example.org", "https://games.example.org/")]
    [InlineData("https://games.example.org/kettle/", "https://games.example.org/kettle/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("http://localhost:5080/", "http://localhost:5080/")]
    [InlineData("http://[::1]:5080/", "http://[::1]:5080/")]
    [InlineData("http://127.8.9.10/", "http://127.8.9.10/")]
    public void Https_anywhere_and_plain_http_to_this_machine_are_accepted_with_a_closing_slash(string address, string baseUrl)
    {
        Assert.True(ServerAddress.TryAccept(address, out var accepted, out var problem), problem);
        Assert.Equal(baseUrl, accepted);
    }

    [Theory]
    [InlineData("--server", "env", "build", "--server")]
    [InlineData(null, "env", "build", "env")]
    [InlineData(" ", "", "build", "build")]
    [InlineData(null, null, "", "")]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_build(string? line, string? env, string build, string chosen) =>
        Assert.Equal(chosen, ServerAddress.Choose(line, env, build));

    [Fact]
    public void A_logged_exception_shows_in_an_alert_and_a_second_one_adds_nothing()
    {
        using var game = LinkedGame.AtAddress("");
        game.World.Log.Exception(new InvalidOperationException("bad thing"), "task on Board");
        game.Host.RunFrames(2);
        var alert = game.Alert;
        Assert.NotNull(alert);
        Assert.Equal("Exception! ", alert.Title);
        Assert.StartsWith("Message:\n task on Board: InvalidOperationException: bad thing\n\n", alert.Body);

        game.World.Log.Exception(new InvalidOperationException("second"));
        game.Host.RunFrames(2);
        Assert.Single(game.World.FindObjectsOfType<Kettleburn.Game.Popups.AlertPopup>());
        game.World.Log.Warning("only a warning");
        game.World.Log.Error("only an error");
        game.Host.RunFrames(2);
        Assert.Single(game.World.FindObjectsOfType<Kettleburn.Game.Popups.AlertPopup>());
    }

    [Fact]
    public void Two_exceptions_in_one_frame_open_one_alert()
    {
        using var game = LinkedGame.AtAddress("");
        game.World.Log.Exception(new InvalidOperationException("one"));
        game.World.Log.Exception(new InvalidOperationException("two"));
        game.Host.RunFrames(3);
        Assert.Single(game.World.FindObjectsOfType<Kettleburn.Game.Popups.AlertPopup>());
    }

    [Fact]
    public void A_second_server_client_removes_itself_and_the_first_keeps_its_state()
    {
        using var game = LinkedGame.AtAddress("");
        var second = game.World.Instantiate(ServerManager.TemplateName);
        game.Host.RunFrames(2);
        Assert.True(second.IsDestroyed);
        Assert.Same(game.Client, ServerManager.instance);
        Assert.Single(game.World.FindObjectsOfType<ClaimablesChecker>());
    }
}
