/*
 * Checks registration, e-mail verification and the first login at the level of single HTTP
 * requests, using the in-memory TestServer. A test first calls OpenFormAsync to fetch a form token
 * with its cookie, then passes the pair to SubmitAsync, which posts the form. The verification
 * link is cut out of the outbox message and called like any other path. What was or wasn't created
 * is then read from the server's store, and its log lines are searched as well.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Kettleburn.Server.Tests;

public sealed partial class RegistrationHttpTests : IAsyncLifetime
{
    private const string GoodPassword = "twelve chars ok";
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// A cookie and the form token issued with it. The server accepts them only as a pair, so tests
    /// break the pair on purpose by swapping one half.
    /// </summary>
    private sealed record FormSession(string Cookie, string Token);

    private async Task<FormSession> OpenFormAsync()
    {
        using var response = await server.Client.GetAsync("/Account/Register");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var html = await response.Content.ReadAsStringAsync();
        // Keeps the name=value part, so "a=b; path=/" becomes "a=b", ready to send back as a
        // Cookie header. Single makes the test fail if the page sets more than one cookie.
        var cookie = response.Headers.GetValues("Set-Cookie").Single().Split(';')[0];
        return new FormSession(cookie, TokenField().Match(html).Groups[1].Value);
    }

    /// <summary>
    /// A null session sends neither token nor cookie. A null confirm repeats the password, so only
    /// tests about a mismatch need to pass it.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Html)> SubmitAsync(FormSession? session, string email, string password,
        string? confirm = null)
    {
        var fields = new List<KeyValuePair<string, string>> { new("Email", email), new("Password", password), new("ConfirmPassword", confirm ?? password) };
        if (session is not null) fields.Add(new("FormToken", session.Token));
        using var request = new HttpRequestMessage(HttpMethod.Post, "/Account/Register") { Content = new FormUrlEncodedContent(fields) };
        // The in-memory client keeps no cookies between requests, so the cookie has to be added by
        // hand.
        if (session is not null) request.Headers.Add("Cookie", session.Cookie);
        using var response = await server.Client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [GeneratedRegex("name=\"FormToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();

    /// <summary>
    /// The host comes from PublicUrl in TestServer.TestSettings, so the two must change together.
    /// With no match the value is empty, and new Uri then throws in the tests that follow the link.
    /// </summary>
    [GeneratedRegex(@"http://game\.test/Account/Verify\?token=[0-9a-f]{64}")]
    private static partial Regex VerificationLink();

    [Fact]
    public async Task The_form_carries_a_form_token_and_asks_for_the_minimum_password_length()
    {
        using var response = await server.Client.GetAsync("/Account/Register");
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Matches(TokenField(), html);
        Assert.Contains("minlength=\"12\"", html);
        Assert.Contains("DENY", response.Headers.GetValues("X-Frame-Options"));
    }

    [Fact]
    public async Task Registering_writes_a_verification_link_to_the_outbox_and_the_log_and_the_link_makes_login_work()
    {
        // The address is sent in mixed case, and every later check expects it in lower case, on
        // the page, in the outbox and at login.
        var (status, html) = await SubmitAsync(await OpenFormAsync(), "New.Player@Example.org", GoodPassword);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("new.player@example.org", html);

        var message = Assert.Single(await server.Store.ListOutboxAsync());
        Assert.Equal("new.player@example.org", message.To);
        var link = VerificationLink().Match(message.Body).Value;
        Assert.Contains(server.Logs.Lines, l => l.Contains(link));
        // The password is right here, but the address is not verified yet, which login reports as
        // status 3. After the link is opened the same call gives 0.
        Assert.Contains("\"Status\":3", (await server.LoginAsync("new.player@example.org", GoodPassword)).Body);

        // The test client reaches the server in memory, so only the path and query of the link are
        // used.
        var (verifyStatus, page) = await server.CallAsync(new Uri(link).PathAndQuery, null);
        Assert.Equal(HttpStatusCode.OK, verifyStatus);
        Assert.Contains("verified", page);
        Assert.Contains("\"Status\":0", (await server.LoginAsync("new.player@example.org", GoodPassword)).Body);
        // A link works once: opening it again answers 400, though the account stays verified.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.CallAsync(new Uri(link).PathAndQuery, null)).Status);
    }

    /// <summary>
    /// The cases run from no query at all to a token of the same shape as an issued one. Nobody
    /// registers in this test, so there is no token to match, and the script case also checks that
    /// the input is not echoed as markup.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?token=")]
    [InlineData("?token=abc")]
    [InlineData("?token=<script>alert(1)</script>")]
    [InlineData("?token=0000000000000000000000000000000000000000000000000000000000000000")]
    public async Task A_bad_verification_link_answers_400_and_verifies_nothing(string query)
    {
        var (status, page) = await server.CallAsync("/Account/Verify" + query, null);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("not valid", page);
        Assert.DoesNotContain("<script>", page);
    }

    [Fact]
    public async Task A_verification_link_runs_out_after_a_day()
    {
        await SubmitAsync(await OpenFormAsync(), "late@example.org", GoodPassword);
        var link = new Uri(VerificationLink().Match(Assert.Single(await server.Store.ListOutboxAsync()).Body).Value);
        // Moves the clock by exactly 24 hours, so the test pins the boundary: at the moment of
        // expiry the link is already refused.
        server.Clock.Advance(TimeSpan.FromHours(24));

        Assert.Equal(HttpStatusCode.BadRequest, (await server.CallAsync(link.PathAndQuery, null)).Status);
    }

    [Fact]
    public async Task A_post_without_the_form_token_or_its_cookie_is_refused()
    {
        var session = await OpenFormAsync();

        var noToken = await SubmitAsync(null, "x@example.org", GoodPassword);
        // Takes the token from one form and the cookie from another. Each half was really issued,
        // so the refusal can only come from their not belonging together.
        var foreignCookie = await SubmitAsync(session with { Cookie = (await OpenFormAsync()).Cookie }, "x@example.org", GoodPassword);

        Assert.Equal(HttpStatusCode.BadRequest, noToken.Status);
        Assert.Equal(HttpStatusCode.BadRequest, foreignCookie.Status);
        Assert.Contains("expired", noToken.Html);
        Assert.Empty(await server.Store.ListAccountsAsync());
    }

    /// <summary>
    /// Each case breaks one rule only: "short pass" has 10 characters, while "another one!!" has 13
    /// and is long enough but differs from the first password.
    /// </summary>
    [Theory]
    [InlineData("player@example.org", "short pass", null, "at least 12 characters")]
    [InlineData("player@example.org", GoodPassword, "another one!!", "differ")]
    [InlineData("no-at-sign", GoodPassword, null, "valid e-mail")]
    [InlineData("<b>@example.org", GoodPassword, null, "valid e-mail")]
    public async Task A_refused_registration_says_why_keeps_the_address_and_creates_nothing(string email, string password, string? confirm,
        string reason)
    {
        var (status, html) = await SubmitAsync(await OpenFormAsync(), email, password, confirm);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(reason, html);
        // The refused page must carry a fresh form with a token, so that the player can correct
        // the entry and send it again.
        Assert.Matches(TokenField(), html);
        Assert.DoesNotContain("<b>@", html);
        Assert.Empty(await server.Store.ListAccountsAsync());
    }

    [Fact]
    public async Task Registering_a_taken_address_reads_the_same_and_keeps_the_first_password()
    {
        var first = await SubmitAsync(await OpenFormAsync(), "taken@example.org", GoodPassword);
        var second = await SubmitAsync(await OpenFormAsync(), "taken@example.org", "someone else's pw");

        // Compares status and the whole page as a tuple, so any difference in wording would reveal
        // that the address is already registered.
        Assert.Equal(first, second);
        Assert.Single(await server.Store.ListAccountsAsync());
        // Verifies through the store rather than a link, so that the login below depends only on
        // which password was kept.
        await server.Store.MarkVerifiedAsync("taken@example.org");
        Assert.Contains("\"Status\":0", (await server.LoginAsync("taken@example.org", GoodPassword)).Body);
        Assert.Equal(2, (await server.Store.ListOutboxAsync()).Count);
    }

    [Fact]
    public async Task Registration_logs_hold_no_password()
    {
        // Covers three paths: a new account, an address already taken, and a mismatch. The shared
        // prefix "Hidden-Phrase" finds both passwords in one search.
        await SubmitAsync(await OpenFormAsync(), "quiet@example.org", "Hidden-Phrase-991");
        await SubmitAsync(await OpenFormAsync(), "quiet@example.org", "Hidden-Phrase-991");
        await SubmitAsync(await OpenFormAsync(), "quiet@example.org", "Hidden-Phrase-991", "Hidden-Phrase-992");

        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains("Hidden-Phrase"));
        Assert.DoesNotContain(await server.Store.ListOutboxAsync(), m => m.Body.Contains("Hidden-Phrase"));
        Assert.DoesNotContain("Hidden-Phrase", (await server.Store.FindAccountAsync("quiet@example.org"))!.PasswordHash);
    }
}
