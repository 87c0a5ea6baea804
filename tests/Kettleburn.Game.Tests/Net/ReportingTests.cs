using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Scenes;
using Kettleburn.Testing;

namespace Kettleburn.Game.Tests.Net;

public class ReportingTests
{
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData(" true \n", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    [InlineData("<html><body>502 Bad Gateway</body></html>", false)]
    [InlineData("", false)]
    public void The_ping_connects_on_true_and_anything_else_says_so_in_an_alert(string answer, bool connected)
    {
        using var game = LinkedGame.With(LinkedGame.Answers(("/pz/ping", answer)));
        game.Settle();

        Assert.Equal(connected, game.Root.HasConnection);
        var ping = Assert.Single(game.RequestsTo("/pz/ping"));
        Assert.Equal(game.Root.UniqueID, ping.Header("UID"));
        if (connected) Assert.Null(game.Alert);
        else Assert.Equal(("Connect Error", "Could not connect to server. Please try again later."), (game.Alert?.Title, game.Alert?.Body));
    }

    [Fact]
    public void Each_level_start_brings_a_token_that_its_end_and_the_next_start_send_back()
    {
        var tokens = new Queue<string>(["tok-1", "tok-2"]);
        using var game = LinkedGame.With(r => r.Path == "/pz/StartLevel" ? Reply.Ok(tokens.Dequeue()) : Reply.Ok("ok"));
        game.Root.StartLevel("7");
        game.Settle();
        game.Root.FinishLevel("7");
        game.Root.StartLevel("8");
        game.Settle();
        game.Root.FinishLevel("8");
        game.Settle();

        Assert.Equal(["v=&level=7", "v=tok-1&level=8"], game.RequestsTo("/pz/StartLevel").Select(r => r.Query));
        Assert.Equal(["v=tok-1&level=7", "v=tok-2&level=8"], game.RequestsTo("/pz/CompleteLevel").Select(r => r.Query));
    }

    [Fact]
    public void A_level_that_ends_before_its_token_arrives_reports_the_token_it_had()
    {
        using var game = LinkedGame.With(r => r.Path == "/pz/StartLevel" ? new Reply.Text("late", Delay: TimeSpan.FromMilliseconds(300)) : Reply.Ok("ok"));
        game.Root.validator = "earlier";
        game.Root.StartLevel("3");
        game.Root.FinishLevel("3");
        game.Settle();

        Assert.Equal("v=earlier&level=3", Assert.Single(game.RequestsTo("/pz/CompleteLevel")).Query);
        Assert.Equal("late", game.Root.validator);
    }

    [Fact]
    public void A_token_with_query_characters_is_encoded_and_cannot_change_the_query()
    {
        using var game = LinkedGame.With(_ => Reply.Ok("ok"));
        game.Root.validator = "a&level=99#x y";
        game.Root.FinishLevel("4");
        game.Settle();

        Assert.Equal("v=a%26level%3D99%23x%20y&level=4", Assert.Single(game.RequestsTo("/pz/CompleteLevel")).Query);
    }

    public static TheoryData<string, Reply> NotTokens => new()
    {
        { "an error page", new Reply.Text("<html>\n<h1>Internal Server Error</h1>\n</html>", 500) },
        { "a huge answer", Reply.Ok(new string('x', 5000)) },
        { "no answer at all", new Reply.Raw([]) },
    };

    [Theory]
    [MemberData(nameof(NotTokens))]
    public void What_is_not_a_token_leaves_the_previous_one_in_place(string what, Reply reply)
    {
        using var game = LinkedGame.With(r => r.Path == "/pz/StartLevel" ? reply : Reply.Ok("true"));
        game.Root.validator = "tok-1";
        game.Root.StartLevel("5");
        game.Settle();
        Assert.True("tok-1" == game.Root.validator, what);
    }

    [Fact]
    public void A_level_played_in_the_game_scene_is_reported_at_its_start_and_its_end()
    {
        using var game = LinkedGame.With(r => r.Path == "/pz/StartLevel" ? Reply.Ok("tok-9") : Reply.Ok("true"));
        game.Root.lastSelectedLevel = 1;
        game.World.Scenes.Register(GameSceneBuilder.SceneName, w => GameSceneBuilder.Build(w, null));
        game.World.Scenes.Load(GameSceneBuilder.SceneName);
        var play = game.World.FindObjectOfType<GameScene>()!;
        game.Pump(() => play.gameStarted && game.Root.validator == "tok-9");
        play.EndGame();
        game.Settle();

        Assert.Equal("v=&level=1", Assert.Single(game.RequestsTo("/pz/StartLevel")).Query);
        Assert.Equal("v=tok-9&level=1", Assert.Single(game.RequestsTo("/pz/CompleteLevel")).Query);
    }
}
