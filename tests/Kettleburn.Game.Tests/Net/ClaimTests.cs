/*
 * Checks the poll that collects coins granted on the server: the game asks HasClaimable at a fixed
 * interval, calls ClaimPurchases when the answer is "true", adds the number it gets and shows an
 * alert. A loopback server is scripted by path for each test. The engine clock is first run to the
 * poll, which sends the request, and Settle then waits for the network, so the two steps belong in
 * that order.
 */
using Kettleburn.Game.Common;
using Kettleburn.Testing;

namespace Kettleburn.Game.Tests.Net;

public class ClaimTests
{
    /// <summary>
    /// The balance is written before the game is built, through the callback that LinkedGame runs
    /// ahead of its own setup. The answers stay the same for the whole game, and a path not listed
    /// gets a 404.
    /// </summary>
    private static LinkedGame Granting(string hasClaimable, string claim, int balance = 100) =>
        LinkedGame.With(LinkedGame.Answers(("/pz/ping", "true"), ("/pz/HasClaimable", hasClaimable), ("/pz/ClaimPurchases", claim)),
            w => w.Preferences.SetInt("num_coins", balance));

    /// <summary>Runs the clock to the first poll and lets its answers arrive.</summary>
    private static void FirstPoll(LinkedGame game)
    {
        game.Host.RunSeconds(ClaimablesChecker.PollInterval);
        game.Settle();
    }

    [Fact]
    public void The_poll_asks_every_ten_seconds_from_ten_seconds_after_the_start()
    {
        using var game = Granting("false", "0");
        // 9.9 seconds stop just short of the first poll, 0.2 more pass it, and another 10 pass the
        // second.
        game.Host.RunSeconds(9.9);
        Assert.Empty(game.RequestsTo("/pz/HasClaimable"));
        game.Host.RunSeconds(0.2);
        game.Settle();
        Assert.Single(game.RequestsTo("/pz/HasClaimable"));
        game.Host.RunSeconds(10);
        game.Settle();
        Assert.Equal(2, game.RequestsTo("/pz/HasClaimable").Count());
        Assert.Empty(game.RequestsTo("/pz/ClaimPurchases"));
        Assert.Equal(100, game.Root.coinsSystem.Balance);
    }

    /// <summary>
    /// The answer must read as a whole int: a plus sign and surrounding white space are accepted,
    /// while a negative number, words, markup or a value above 2147483647 count as 0. The alert
    /// still comes then, saying 0 coins.
    /// </summary>
    [Theory]
    [InlineData("250", 250, 350)]
    [InlineData(" +250\n", 250, 350)]
    [InlineData("0", 0, 100)]
    [InlineData("-500", 0, 100)]
    [InlineData("lots", 0, 100)]
    [InlineData("99999999999", 0, 100)]
    [InlineData("<h1>500</h1>", 0, 100)]
    public void A_claim_shows_what_it_adds_and_nothing_that_is_not_a_grant_adds_anything(string answer, int shown, int balance)
    {
        using var game = Granting("true", answer);
        FirstPoll(game);

        Assert.Single(game.RequestsTo("/pz/ClaimPurchases"));
        Assert.Equal(balance, game.Root.coinsSystem.Balance);
        Assert.Equal(("Coins claimed!", $"Claimed {shown} coins!"), (game.Alert?.Title, game.Alert?.Body));
        Assert.Empty(game.Exceptions);
    }

    /// <summary>
    /// Replies that break below the level of the text: a body of 4 MiB (4L &lt;&lt; 20 is 4194304
    /// bytes), bytes that are not HTTP, and a connection that ends with nothing sent.
    /// </summary>
    public static TheoryData<string, Reply> NoClaim => new()
    {
        { "a huge body", new Reply.Huge(4L << 20) },
        { "garbage instead of HTTP", new Reply.Raw("\u0000\u0001garbage\r\n\r\n"u8.ToArray()) },
        { "a cut connection", new Reply.Raw([]) },
    };

    [Theory]
    [MemberData(nameof(NoClaim))]
    public void A_claim_that_gets_no_readable_answer_adds_nothing_and_shows_nothing(string what, Reply reply)
    {
        // Just the claim is broken; the ping and HasClaimable get "true", so the game does go on
        // to claim.
        using var game = LinkedGame.With(r => r.Path == "/pz/ClaimPurchases" ? reply : Reply.Ok("true"), w => w.Preferences.SetInt("num_coins", 100));
        FirstPoll(game);

        Assert.True(game.Root.coinsSystem.Balance == 100, what);
        Assert.Null(game.Alert);
        // The failure is logged as an error naming the call, but not as an exception.
        Assert.Contains(game.Errors, e => e.Contains("pz/ClaimPurchases: Error: "));
        Assert.Empty(game.Exceptions);
    }

    [Fact]
    public void A_huge_grant_fills_the_balance_to_the_top_instead_of_wrapping_into_a_debt()
    {
        // 100 + 2147483647 does not fit an int and would wrap to -2147483549; the balance has to
        // stop at int.MaxValue.
        using var game = Granting("true", int.MaxValue.ToString(), balance: 100);
        FirstPoll(game);
        Assert.Equal(int.MaxValue, game.Root.coinsSystem.Balance);
    }

    [Fact]
    public void Each_claim_answer_adds_its_coins_once()
    {
        // Counts the claims answered. The test's thread blocks while it waits, so the handler runs
        // on another one and the counter goes through Interlocked; CompareExchange with two zeros
        // is merely an atomic read.
        var claims = 0;
        using var game = LinkedGame.With(r => r.Path switch
        {
            "/pz/HasClaimable" => Reply.Ok(Interlocked.CompareExchange(ref claims, 0, 0) == 0 ? "true" : "false"),
            "/pz/ClaimPurchases" => Reply.Ok(Interlocked.Increment(ref claims) == 1 ? "40" : "0"),
            _ => Reply.Ok("true"),
        });
        var before = game.Root.coinsSystem.Balance;
        // The first poll claims 40, after which HasClaimable says "false" and the other two polls
        // must not claim.
        for (var poll = 0; poll < 3; poll++) FirstPoll(game);

        Assert.Equal(before + 40, game.Root.coinsSystem.Balance);
        Assert.Single(game.RequestsTo("/pz/ClaimPurchases"));
    }

    [Fact]
    public void A_claim_arriving_with_no_scene_adds_its_coins_without_a_popup()
    {
        using var game = Granting("true", "75");
        // The clock sends the request, but the answer is handled in Settle, after the scene is
        // gone: the coins count (100 + 75) though there is nowhere to open a popup.
        game.Host.RunSeconds(ClaimablesChecker.PollInterval);
        game.Scene.GameObject.Destroy(); // between scenes
        game.Settle();

        Assert.Equal(175, game.Root.coinsSystem.Balance);
        Assert.Null(game.Alert);
    }

    [Fact]
    public void The_poll_goes_on_across_scene_changes()
    {
        using var game = Granting("false", "0");
        // The scene is replaced before the first poll is due. Exactly one request then shows that
        // the poll neither ended with the old scene nor runs twice.
        game.World.Scenes.Register("Other", w => Kettleburn.Game.Content.LevelMapBuilder.Build(w));
        game.World.Scenes.Load("Other");
        game.Host.RunSeconds(ClaimablesChecker.PollInterval);
        game.Settle();
        Assert.Single(game.RequestsTo("/pz/HasClaimable"));
    }
}
