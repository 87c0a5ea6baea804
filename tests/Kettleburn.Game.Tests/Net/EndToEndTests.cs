/*
 * Plays the game's client against the real game server over HTTP and checks both ends: the game's
 * state and popups, and the rows and totals in the server's store. RealServer brings up a migrated
 * store in a temporary folder and the app on a free loopback port, and LinkedGame connects to its
 * address. A test acts through the root or a popup, lets Settle or Pump carry the requests
 * through, and then reads the results. Each test has a server of its own, and the game, declared
 * after it, is disposed first.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Server.Accounts;
using Kettleburn.Server.Hosting;
using Kettleburn.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Kettleburn.Game.Tests.Net;

/// <summary>Our own game server, whole, on a loopback port and a fresh SQLite file, as the game meets it.</summary>
public sealed class RealServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// The temporary folder with the database, owned by this object and deleted on disposal.
    /// </summary>
    private readonly string folder;

    private RealServer(WebApplication app, SqlGameStore store, string folder)
    {
        this.app = app;
        Store = store;
        this.folder = folder;
        // The app must have been started by now, for then its address holds the real port in place
        // of 0. The client appends paths without a leading slash, so the address ends in exactly
        // one.
        BaseUrl = app.Urls.First().TrimEnd('/') + "/";
    }

    public SqlGameStore Store { get; }
    public string BaseUrl { get; }
    public AccountService Accounts => app.Services.GetRequiredService<AccountService>();

    /// <summary>
    /// The order matters: the tables are created before the app can serve a request, and the object
    /// is built once the port is known.
    /// </summary>
    public static async Task<RealServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("kettleburn-link-test").FullName;
        var store = StoreFactory.Create(folder, null);
        await store.MigrateAsync();
        // Few hashing rounds: the test is about the link, not the hash's cost.
        var app = ServerApp.Build(new ServerSettings { PasswordIterations = 1_000, PublicUrl = "http://127.0.0.1/" }, store);
        // Port 0 lets the system pick a free one, so servers of several tests can run side by
        // side.
        app.Urls.Add("http://127.0.0.1:0");
        await app.StartAsync();
        return new RealServer(app, store, folder);
    }

    /// <summary>
    /// Registers through the server's own account service, so the password is stored just as a real
    /// registration would store it. Verification is then set directly in the store.
    /// </summary>
    public async Task AddAccountAsync(string email, string password, bool verified = true)
    {
        Assert.Equal(RegistrationOutcome.Created, await Accounts.RegisterAsync(email, password, new Uri(BaseUrl), default));
        if (verified) Assert.True(await Store.MarkVerifiedAsync(email));
    }

    public async ValueTask DisposeAsync()
    {
        // The app goes first because it works on the store, then the store, which has the database
        // file open, and the folder last.
        await app.DisposeAsync();
        await Store.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* SQLite may hold the file a moment longer */ }
    }
}

public class EndToEndTests
{
    private const string Password = "correct horse battery";

    private static LinkedGame Game(RealServer server) => LinkedGame.AtAddress(server.BaseUrl);

    /// <summary>
    /// Returns right after the button press with the request still under way, so the caller has to
    /// pump to see the outcome. The 0.6 seconds let the popup grow in before its fields are filled.
    /// </summary>
    private static AccountPopup Login(LinkedGame game, string email, string password)
    {
        game.Settle();
        game.Scene.OpenPopup<AccountPopup>(AccountPopup.TemplateName);
        game.Host.RunSeconds(0.6);
        var popup = AccountPopup.instance!;
        popup.UsernameField!.Text = email;
        popup.PasswordField!.Text = password;
        popup.OnLoginButtonPressed();
        return popup;
    }

    [Fact]
    public async Task The_ping_connects_and_a_level_is_started_and_completed_with_its_token()
    {
        await using var server = await RealServer.StartAsync();
        using var game = Game(server);
        game.Settle();
        Assert.True(game.Root.HasConnection);

        game.Root.StartLevel("3");
        // The token comes with the answer to the start, so it must have arrived before the level
        // can be finished with it.
        game.Settle();
        // At least 22 characters from an alphabet of 64 that needs no escaping in a URL; at 6 bits
        // each that is room for 132 bits.
        Assert.Matches("^[A-Za-z0-9_-]{22,}$", game.Root.validator);
        game.Root.FinishLevel("3");
        game.Settle();

        var player = await server.Store.FindPlayerAsync(game.Root.UniqueID);
        Assert.Equal((3, 3), (player!.HighestStarted, player.HighestCompleted));
        var stats = await server.Store.StatsAsync();
        // One token issued and one used: finishing the level spent the token its start was given.
        Assert.Equal((1, 1), (stats.TokensIssued, stats.TokensUsed));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public async Task A_login_takes_over_the_accounts_identifier_and_highest_level()
    {
        await using var server = await RealServer.StartAsync();
        await server.AddAccountAsync("ann@example.org", Password);
        var account = (await server.Store.FindAccountAsync("ann@example.org"))!;
        // Issuing a token for level 12 is how the account gets its highest level before the login.
        // The token itself is never redeemed.
        await server.Store.IssueLevelTokenAsync(account.Uid, 12, "unused-hash", DateTimeOffset.UtcNow);
        using var game = Game(server);

        var popup = Login(game, "ann@example.org", Password);
        // A successful login closes the popup, so its going away is the sign that the answer has
        // been handled.
        game.Pump(() => popup.GameObject.DestroyPending || !popup.IsAlive());

        Assert.Equal(account.Uid, game.World.Preferences.GetString("uniqueid"));
        Assert.Equal(12, game.World.Preferences.GetInt("next_level"));
        game.Root.StartLevel("12");
        game.Settle();
        Assert.Equal(12, (await server.Store.FindPlayerAsync(account.Uid))!.HighestStarted);
    }

    [Fact]
    public async Task Wrong_passwords_fail_then_lock_the_account_and_an_unverified_one_waits()
    {
        await using var server = await RealServer.StartAsync();
        await server.AddAccountAsync("bob@example.org", Password);
        await server.AddAccountAsync("new@example.org", Password, verified: false);
        using var game = Game(server);

        // Holds the alerts' bodies in the order of the attempts.
        var titles = new List<string>();
        for (var attempt = 0; attempt < 6; attempt++)
        {
            // The form stays open after a refusal with the details still in it, so later attempts
            // just press the button again.
            var popup = attempt == 0 ? Login(game, "bob@example.org", "wrong password!") : AccountPopup.instance!;
            if (attempt > 0) popup.OnLoginButtonPressed();
            game.Pump(() => game.Alert is not null);
            titles.Add(game.Alert!.Body);
            // The alert has to be gone before the next attempt, or Pump would stop at once on the
            // old one and record it twice.
            game.Alert.Close();
            game.Host.RunSeconds(0.6);
        }
        // Five attempts are refused as wrong details; the sixth finds the account locked and gets
        // the other text.
        Assert.Equal(Enumerable.Repeat("Could not log in. Check username, password, and connection.", 5)
            .Append("Could not log in. Please contact support."), titles);

        // The form used for bob is closed first, so that Login fills a fresh one and not the form
        // left over from the lockout.
        AccountPopup.instance!.Close();
        game.Host.RunSeconds(0.6);
        var unverified = Login(game, "new@example.org", Password);
        game.Settle();
        // The password is right, yet the form neither closes nor complains, and the device keeps
        // its own identifier.
        Assert.True(unverified.IsWaiting);
        Assert.Null(game.Alert);
        Assert.NotEqual((await server.Store.FindAccountAsync("new@example.org"))!.Uid, game.Root.UniqueID);
    }

    [Fact]
    public async Task Coins_granted_on_the_server_arrive_once_at_the_next_poll()
    {
        await using var server = await RealServer.StartAsync();
        using var game = Game(server);
        game.Settle();
        var before = game.Root.coinsSystem.Balance;
        Assert.True(await server.Store.GrantCoinsAsync(game.Root.UniqueID, 250, 1_000_000, DateTimeOffset.UtcNow));

        // The first poll collects the grant; the two after it would reveal a second payment.
        for (var poll = 0; poll < 3; poll++)
        {
            game.Host.RunSeconds(ClaimablesChecker.PollInterval);
            game.Settle();
        }

        Assert.Equal(before + 250, game.Root.coinsSystem.Balance);
        Assert.Single(game.World.FindObjectsOfType<AlertPopup>(), a => a.Body == "Claimed 250 coins!");
        var stats = await server.Store.StatsAsync();
        // The server's books agree with the game: what was granted has been claimed in full, and
        // once.
        Assert.Equal((250, 250), (stats.CoinsGranted, stats.CoinsClaimed));
    }
}
