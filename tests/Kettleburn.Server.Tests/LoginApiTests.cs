/*
 * Checks the login call from the posted form to the JSON answer: its member names, lockout,
 * verification, rehashing, and the refusal of malformed bodies. Tests usually create an account
 * through the server, log in over HTTP and read the outcome from the Status member, since refused
 * logins also answer 200. Lockout tests move the server's clock instead of waiting. The server
 * field is filled by InitializeAsync before each test and released by DisposeAsync after it.
 */
using System.Net;
using System.Text.Json;
using Kettleburn.Server.Accounts;

namespace Kettleburn.Server.Tests;

public sealed class LoginApiTests : IAsyncLifetime
{
    private const string Email = "ann@example.org";
    private const string Password = "correct horse battery";
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Insists on HTTP 200 whatever the outcome of the login, so callers tell success, failure and
    /// lockout apart by Status. Tests that compare raw answers or expect another HTTP status bypass
    /// this helper.
    /// </summary>
    private async Task<JsonElement> LoginAsync(string email, string password)
    {
        var (status, body) = await server.LoginAsync(email, password);
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonDocument.Parse(body).RootElement;
    }

    private static LoginStatusCode StatusOf(JsonElement answer) => (LoginStatusCode)answer.GetProperty("Status").GetInt32();

    [Fact]
    public async Task A_good_login_answers_the_accounts_uid_and_its_highest_started_level_under_the_exact_member_names()
    {
        var account = await server.AddVerifiedAccountAsync(Email, Password);
        await server.StartLevelAsync(account.Uid, 12);
        await server.StartLevelAsync(account.Uid, 7);

        // The leading space and the capitals differ from the stored address, so the login works
        // only if the address is normalized first.
        var answer = await LoginAsync(" Ann@Example.org", Password);

        // Compares a sequence, so the order of the members is fixed here as well as their
        // spelling.
        Assert.Equal(["Status", "Date", "UID", "GameLevel"], answer.EnumerateObject().Select(p => p.Name));
        // The plain number pins the value sent to the client, which a comparison with the enum
        // would not do if its numbering changed.
        Assert.Equal(0, answer.GetProperty("Status").GetInt32());
        Assert.Equal(account.Uid, answer.GetProperty("UID").GetString());
        // Level 7 was started after 12, so 12 shows that the highest level is answered and not the
        // latest.
        Assert.Equal(12, answer.GetProperty("GameLevel").GetInt32());
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime, answer.GetProperty("Date").GetDateTime().ToUniversalTime());
    }

    [Fact]
    public async Task An_account_that_never_played_starts_at_level_one()
    {
        await server.AddVerifiedAccountAsync(Email, Password);

        Assert.Equal(1, (await LoginAsync(Email, Password)).GetProperty("GameLevel").GetInt32());
    }

    [Fact]
    public async Task A_wrong_password_and_an_unknown_address_get_the_same_answer()
    {
        await server.AddVerifiedAccountAsync(Email, Password);

        var wrong = await server.LoginAsync(Email, "wrong password!");
        var unknown = await server.LoginAsync("nobody@example.org", Password);
        var malformed = await server.LoginAsync("not an address", Password);

        // Compares status and whole body together, so any difference, even in the wording or an
        // extra member, would fail. The malformed address must not stand out either.
        Assert.Equal(wrong, unknown);
        Assert.Equal(wrong, malformed);
        Assert.Equal(LoginStatusCode.Failure, StatusOf(JsonDocument.Parse(wrong.Body).RootElement));
        Assert.Equal("", JsonDocument.Parse(wrong.Body).RootElement.GetProperty("UID").GetString());
    }

    [Fact]
    public async Task Five_failures_lock_the_account_for_fifteen_minutes_even_against_the_right_password()
    {
        await server.AddVerifiedAccountAsync(Email, Password);
        // The fifth wrong guess itself still answers Failure. The lock shows from the sixth
        // attempt on, even with the right password.
        for (var i = 0; i < 5; i++) Assert.Equal(LoginStatusCode.Failure, StatusOf(await LoginAsync(Email, "guess " + i)));

        Assert.Equal(LoginStatusCode.LockedOut, StatusOf(await LoginAsync(Email, Password)));
        // Brings the clock to 14:59 after the lock, which is still locked. One more second makes
        // exactly 15:00, and the login is accepted again.
        server.Clock.Advance(TimeSpan.FromMinutes(14) + TimeSpan.FromSeconds(59));
        Assert.Equal(LoginStatusCode.LockedOut, StatusOf(await LoginAsync(Email, Password)));
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(LoginStatusCode.Success, StatusOf(await LoginAsync(Email, Password)));
    }

    [Fact]
    public async Task Failures_during_the_lock_do_not_stretch_it_and_a_fresh_count_starts_after_it()
    {
        await server.AddVerifiedAccountAsync(Email, Password);
        for (var i = 0; i < 5; i++) await LoginAsync(Email, "guess");
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        for (var i = 0; i < 5; i++) Assert.Equal(LoginStatusCode.LockedOut, StatusOf(await LoginAsync(Email, "guess")));
        // 10 + 5 minutes reach the end of the first lock. Had the five guesses at minute 10
        // extended it, the account would still be locked now.
        server.Clock.Advance(TimeSpan.FromMinutes(5));

        // This guess counts as the first of a new series. If the earlier five still counted, it
        // would lock the account again and the next login would fail.
        Assert.Equal(LoginStatusCode.Failure, StatusOf(await LoginAsync(Email, "guess")));
        Assert.Equal(LoginStatusCode.Success, StatusOf(await LoginAsync(Email, Password)));
    }

    [Fact]
    public async Task A_good_login_clears_earlier_failures()
    {
        await server.AddVerifiedAccountAsync(Email, Password);
        for (var i = 0; i < 4; i++) await LoginAsync(Email, "guess");
        Assert.Equal(LoginStatusCode.Success, StatusOf(await LoginAsync(Email, Password)));

        // Together with the four before the good login this makes eight failures, well past the
        // limit of five, so the last login succeeds only if the count was reset.
        for (var i = 0; i < 4; i++) await LoginAsync(Email, "guess");

        Assert.Equal(LoginStatusCode.Success, StatusOf(await LoginAsync(Email, Password)));
    }

    [Fact]
    public async Task An_unknown_address_locks_just_like_a_real_one_so_lockouts_reveal_nothing()
    {
        for (var i = 0; i < 5; i++) await LoginAsync("ghost@example.org", "guess");

        Assert.Equal(LoginStatusCode.LockedOut, StatusOf(await LoginAsync("ghost@example.org", "guess")));
    }

    [Fact]
    public async Task Failures_at_the_same_moment_are_all_counted()
    {
        await server.AddVerifiedAccountAsync(Email, Password);

        // The five guesses overlap. If two of them read the same count and both wrote back the
        // next one, the total would stay below five and the right password would get in.
        await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => server.LoginAsync(Email, "guess")));

        Assert.Equal(LoginStatusCode.LockedOut, StatusOf(await LoginAsync(Email, Password)));
    }

    [Fact]
    public async Task An_unverified_account_with_the_right_password_requires_verification_and_a_wrong_one_just_fails()
    {
        // Registers through the service itself, which leaves the account unverified, unlike the
        // AddVerifiedAccountAsync helper used elsewhere.
        var accounts = (AccountService)server.Services.GetService(typeof(AccountService))!;
        await accounts.RegisterAsync(Email, Password, new Uri("http://game.test/"), default);

        // With a wrong password the answer must not mention verification, or it would tell a
        // stranger that the address is registered.
        Assert.Equal(LoginStatusCode.Failure, StatusOf(await LoginAsync(Email, "wrong password!")));
        var answer = await LoginAsync(Email, Password);
        Assert.Equal(LoginStatusCode.RequiresVerification, StatusOf(answer));
        Assert.Equal("", answer.GetProperty("UID").GetString());
    }

    [Fact]
    public async Task A_password_never_shows_in_a_log_line_or_an_answer_whatever_happens()
    {
        const string secret = "Sekr1t-Pa55phrase-Xq";
        await server.AddVerifiedAccountAsync(Email, secret);
        var bodies = new List<string>();
        // Covers a success, a wrong password, an unknown address and a malformed one, each
        // carrying the secret or a string that contains it.
        foreach (var (email, password) in new[] { (Email, secret), (Email, secret + "x"), ("ghost@example.org", secret), ("bad", secret) })
            bodies.Add((await server.LoginAsync(email, password)).Body);
        // The guess ending in "x" was the first failure, so these six pass the limit of five and
        // the last login, with the right password, meets the lock.
        for (var i = 0; i < 6; i++) bodies.Add((await server.LoginAsync(Email, secret + i)).Body);
        bodies.Add((await server.LoginAsync(Email, secret)).Body);

        // Searches for the first part of the secret alone, so a shortened or altered copy of the
        // password is found too.
        Assert.DoesNotContain(server.Logs.Lines.Concat(bodies), line => line.Contains("Sekr1t", StringComparison.Ordinal));
        // Guards the check above against passing on an empty log: the logins did leave lines that
        // name the address.
        Assert.Contains(server.Logs.Lines, l => l.Contains(Email));
    }

    [Fact]
    public async Task A_stored_hash_weaker_than_the_setting_is_strengthened_at_the_next_good_login()
    {
        var account = await server.AddVerifiedAccountAsync(Email, Password);
        // Swaps in a hash of the same password with just 10 iterations, so the next login still
        // succeeds but finds a hash below the server's setting.
        await server.Store.UpdatePasswordHashAsync(Email, new PasswordHasher(10).Hash(Password));

        Assert.Equal(LoginStatusCode.Success, StatusOf(await LoginAsync(Email, Password)));

        var stored = (await server.Store.FindAccountAsync(Email))!.PasswordHash;
        // NeedsRehash is false only if the login replaced the stored hash, and the login after it
        // proves that the replacement still takes the password.
        Assert.False(new PasswordHasher(TestServer.TestIterations).NeedsRehash(stored));
        Assert.Equal(account.Uid, (await LoginAsync(Email, Password)).GetProperty("UID").GetString());
    }

    /// <summary>
    /// The repeated Email row shows that a field given twice counts as missing. The last two rows
    /// exceed the form limits in different ways, one by the length of a value (5000 characters) and
    /// one by the number of fields (40).
    /// </summary>
    public static TheoryData<HttpContent, string> BadForms => new()
    {
        { new FormUrlEncodedContent([new("Email", "a@b.org")]), "Email and Password are required" },
        { new FormUrlEncodedContent([new("Password", "x")]), "Email and Password are required" },
        { new FormUrlEncodedContent([new("Email", "a@b.org"), new("Email", "c@d.org"), new("Password", "x")]), "Email and Password are required" },
        { new StringContent("{\"Email\":\"a@b.org\"}", System.Text.Encoding.UTF8, "application/json"), "expected a form" },
        { new FormUrlEncodedContent([new("Email", "a@b.org"), new("Password", new string('p', 5000))]), "form too large" },
        { new FormUrlEncodedContent(Enumerable.Range(0, 40).Select(i => new KeyValuePair<string, string>("f" + i, "x"))), "form too large" },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task Malformed_login_requests_answer_400_with_a_short_text(HttpContent content, string reason)
    {
        using var response = await server.Client.PostAsync("/Account/APILogin", content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(reason, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_before_it_is_read()
    {
        // The body is 20,006 bytes long and is refused for its total size, with a status and text
        // of its own. The oversized forms in BadForms answer 400 instead.
        using var response = await server.Client.PostAsync("/Account/APILogin",
            new StringContent("Email=" + new string('a', 20_000), System.Text.Encoding.ASCII, "application/x-www-form-urlencoded"));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal("request too large", await response.Content.ReadAsStringAsync());
    }
}
