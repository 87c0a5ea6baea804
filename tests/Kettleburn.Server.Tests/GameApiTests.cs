/*
 * Exercises the game's HTTP calls for pinging, starting and completing levels, along with the
 * answers to malformed calls, unknown paths and a failing store. A level token comes from
 * StartLevelAsync and is sent back to CompleteLevel in the v parameter, after which the tests read
 * the player's progress straight from the store. Tests share the server field, which xUnit fills
 * through InitializeAsync before each test and releases through DisposeAsync. The failing-store
 * test starts a second server of its own around FailingStore.
 */
using System.Net;
using Kettleburn.Server.Storage;

namespace Kettleburn.Server.Tests;

public sealed class GameApiTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e", "true")]
    [InlineData("0F8FAD5B-D9CB-469F-A165-70867728950E", "true")]
    [InlineData(null, "false")]
    [InlineData("", "false")]
    [InlineData("player-one", "false")]
    [InlineData("0f8fad5bd9cb469fa16570867728950e", "false")]
    [InlineData("{0f8fad5b-d9cb-469f-a165-70867728950e}", "false")]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e ", "false")]
    public async Task Ping_answers_true_only_for_a_well_formed_uid(string? uid, string expected)
    {
        var (status, body) = await server.CallAsync("/pz/ping", uid);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(expected, body);
        // A well-formed uid creates the player as a side effect of the ping, while a refused one
        // must leave no player behind, so the count is 1 or 0.
        Assert.Equal(expected == "true" ? 1 : 0, (await server.Store.StatsAsync()).Players);
    }

    [Fact]
    public async Task Start_level_hands_out_a_fresh_256_bit_token_each_time_and_records_the_highest_level_started()
    {
        var uid = TestServer.NewUid();

        // The elements are awaited one after another, so the levels start in the order 4, 9, 2.
        // Ending on a lower level shows that the record keeps the maximum and not the latest.
        var tokens = new[] { await server.StartLevelAsync(uid, 4), await server.StartLevelAsync(uid, 9), await server.StartLevelAsync(uid, 2) };

        // 64 hex digits of 4 bits each make the 256 bits, and the pattern also insists on lower
        // case.
        Assert.All(tokens, t => Assert.Matches("^[0-9a-f]{64}$", t));
        Assert.Equal(3, tokens.Distinct().Count());
        Assert.Equal(9, (await server.Store.FindPlayerAsync(uid))!.HighestStarted);
    }

    [Fact]
    public async Task Uids_in_capitals_are_the_same_player()
    {
        var uid = TestServer.NewUid();
        // The token is issued to the upper-case form and redeemed below with the uid as NewUid
        // returned it, so the call succeeds only if both forms lead to the same player.
        var token = await server.StartLevelAsync(uid.ToUpperInvariant(), 3);

        var (status, _) = await server.CallAsync($"/pz/CompleteLevel?v={token}&level=3", uid);

        Assert.Equal(HttpStatusCode.OK, status);
    }

    /// <summary>
    /// Says how the completing call differs from the StartLevel call that issued the token. Own is
    /// the matching call, and SecondUse is the same call after the token has been spent.
    /// </summary>
    public enum TokenCase { Own, SecondUse, OtherPlayer, OtherLevel, Unknown }

    [Theory]
    [InlineData(TokenCase.Own, HttpStatusCode.OK)]
    [InlineData(TokenCase.SecondUse, HttpStatusCode.Conflict)]
    [InlineData(TokenCase.OtherPlayer, HttpStatusCode.Conflict)]
    [InlineData(TokenCase.OtherLevel, HttpStatusCode.Conflict)]
    [InlineData(TokenCase.Unknown, HttpStatusCode.Conflict)]
    public async Task Complete_level_takes_a_token_only_for_its_player_and_level_and_only_once(TokenCase tokenCase, HttpStatusCode expected)
    {
        var uid = TestServer.NewUid();
        var token = await server.StartLevelAsync(uid, 5);
        // Each refused case changes one thing: the calling player, the level (6 instead of 5) or
        // the token. Own and SecondUse share the default arm, since their final requests are
        // identical.
        var (callUid, level, sent) = tokenCase switch
        {
            TokenCase.OtherPlayer => (TestServer.NewUid(), 5, token),
            TokenCase.OtherLevel => (uid, 6, token),
            TokenCase.Unknown => (uid, 5, new string('a', 64)),
            _ => (uid, 5, token),
        };
        // Spends the token first and requires that to succeed, so that the conflict below comes
        // from the reuse and not from a token that was bad from the start.
        if (tokenCase == TokenCase.SecondUse)
            Assert.Equal(HttpStatusCode.OK, (await server.CallAsync($"/pz/CompleteLevel?v={token}&level=5", uid)).Status);

        var (status, body) = await server.CallAsync($"/pz/CompleteLevel?v={sent}&level={level}", callUid);

        Assert.Equal(expected, status);
        Assert.NotEmpty(body);
        // Looks up the player the token was issued to, not callUid. In the OtherPlayer case this
        // shows that the stranger's call did not complete the level for the owner.
        var completed = (await server.Store.FindPlayerAsync(uid))!.HighestCompleted;
        // SecondUse answers a conflict yet still expects 5, because its first call completed the
        // level. The other refused cases must leave the value at 0.
        Assert.Equal(expected == HttpStatusCode.OK || tokenCase == TokenCase.SecondUse ? 5 : 0, completed);
    }

    [Fact]
    public async Task A_token_sent_twice_at_the_same_moment_is_accepted_once()
    {
        var uid = TestServer.NewUid();
        var token = await server.StartLevelAsync(uid, 8);

        // WhenAll enumerates the query and so starts all 16 calls before waiting for any, which
        // lets them race for the same token.
        var answers = await Task.WhenAll(Enumerable.Range(0, 16)
            .Select(_ => server.CallAsync($"/pz/CompleteLevel?v={token}&level=8", uid)));

        // One success and 15 conflicts account for all 16 calls, so no loser of the race may end
        // in a server error or another status.
        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.Equal(15, answers.Count(a => a.Status == HttpStatusCode.Conflict));
    }

    /// <summary>
    /// The level has to be plain digits, given once and within range: %2B4 decodes to "+4" and is
    /// refused like 1e3, 0 and 100001, and 99999999999999 is beyond an int. StartLevel rows with an
    /// empty v still expect "bad level", so that call does not object to v. Where CompleteLevel
    /// gets v=abc together with level=x, the level is the reason reported.
    /// </summary>
    [Theory]
    [InlineData("/pz/StartLevel?v=&level=3", null, "bad UID")]
    [InlineData("/pz/StartLevel?v=&level=3", "nobody", "bad UID")]
    [InlineData("/pz/StartLevel?v=", "uid", "bad level")]
    [InlineData("/pz/StartLevel?v=&level=", "uid", "bad level")]
    [InlineData("/pz/StartLevel?v=&level=0", "uid", "bad level")]
    [InlineData("/pz/StartLevel?v=&level=-1", "uid", "bad level")]
    [InlineData("/pz/StartLevel?v=&level=%2B4", "uid", "bad level")]
    [InlineData("/pz/StartLevel?v=&level=1e3", "uid", "bad level")]
    [InlineData("/pz/StartLevel?v=&level=100001", "uid", "bad level")]
    [InlineData("/pz/StartLevel?v=&level=99999999999999", "uid", "bad level")]
    [InlineData("/pz/StartLevel?v=&level=2&level=3", "uid", "bad level")]
    [InlineData("/pz/CompleteLevel?v=&level=3", "uid", "bad token")]
    [InlineData("/pz/CompleteLevel?level=3", "uid", "bad token")]
    [InlineData("/pz/CompleteLevel?v=' OR 1=1 --&level=3", "uid", "bad token")]
    [InlineData("/pz/CompleteLevel?v=abc&level=x", "uid", "bad level")]
    [InlineData("/pz/HasClaimable", null, "bad UID")]
    [InlineData("/pz/ClaimPurchases", "x", "bad UID")]
    public async Task Malformed_calls_answer_400_with_a_short_reason(string path, string? uid, string reason)
    {
        // The text "uid" in a row stands for a fresh valid uid, as attribute arguments must be
        // constants. Other values, null included, are passed on as they are.
        var (status, body) = await server.CallAsync(path, uid == "uid" ? TestServer.NewUid() : uid);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(reason, body);
    }

    /// <summary>
    /// The rows include near misses, such as the bare /pz prefix and a login path with an extra
    /// segment, so matching by prefix would fail here.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("/pz/pong")]
    [InlineData("/pz")]
    [InlineData("/admin")]
    [InlineData("/Account/APILogin/extra")]
    public async Task Unknown_paths_answer_404(string path)
    {
        var (status, body) = await server.CallAsync(path, TestServer.NewUid());

        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Equal("not found", body);
    }

    [Fact]
    public async Task Paths_match_in_any_letter_case()
    {
        var (status, body) = await server.CallAsync("/PZ/Ping", TestServer.NewUid());

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("true", body);
    }

    [Fact]
    public async Task A_failing_store_gives_a_plain_500_without_a_stack_trace()
    {
        // This server is separate from the one in the field and is disposed at the end of the
        // method.
        await using var broken = await TestServer.StartAsync(new FailingStore());

        var (status, body) = await broken.CallAsync("/pz/ping", TestServer.NewUid());

        Assert.Equal(HttpStatusCode.InternalServerError, status);
        Assert.Equal("server error", body);
        // The exception's text must reach the log, while the exact body check above keeps it out
        // of the answer.
        Assert.Contains(broken.Logs.Lines, l => l.Contains("disk on fire"));
    }

    /// <summary>Fails every call, like a database that went away.</summary>
    private sealed class FailingStore : IGameStore
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so that each member can be a throw
        /// expression, which fits any return type. The members are not async, so the exception
        /// leaves at the call itself and not through a faulted task.
        /// </summary>
        private static Exception Fail() => new InvalidOperationException("disk on fire");
        public Task MigrateAsync(CancellationToken ct = default) => throw Fail();
        public Task TouchPlayerAsync(string uid, DateTimeOffset now, CancellationToken ct = default) => throw Fail();
        public Task IssueLevelTokenAsync(string uid, int level, string tokenHash, DateTimeOffset now, CancellationToken ct = default) => throw Fail();
        public Task<bool> RedeemLevelTokenAsync(string uid, int level, string tokenHash, DateTimeOffset now, CancellationToken ct = default) => throw Fail();
        public Task<PlayerProgress?> FindPlayerAsync(string uid, CancellationToken ct = default) => throw Fail();
        public Task<bool> GrantCoinsAsync(string uid, int amount, long pendingLimit, DateTimeOffset now, CancellationToken ct = default) => throw Fail();
        public Task<bool> HasClaimableAsync(string uid, CancellationToken ct = default) => throw Fail();
        public Task<long> ClaimCoinsAsync(string uid, DateTimeOffset now, CancellationToken ct = default) => throw Fail();
        public Task<bool> CreateAccountAsync(NewAccount account, CancellationToken ct = default) => throw Fail();
        public Task<Account?> FindAccountAsync(string email, CancellationToken ct = default) => throw Fail();
        public Task UpdatePasswordHashAsync(string email, string passwordHash, CancellationToken ct = default) => throw Fail();
        public Task<bool> ConfirmVerificationAsync(string tokenHash, DateTimeOffset now, CancellationToken ct = default) => throw Fail();
        public Task<bool> MarkVerifiedAsync(string email, CancellationToken ct = default) => throw Fail();
        public Task<IReadOnlyList<Account>> ListAccountsAsync(CancellationToken ct = default) => throw Fail();
        public Task<DateTimeOffset?> LockedUntilAsync(string email, DateTimeOffset now, CancellationToken ct = default) => throw Fail();
        public Task RecordLoginFailureAsync(string email, DateTimeOffset now, LoginPolicy policy, CancellationToken ct = default) => throw Fail();
        public Task ClearLoginFailuresAsync(string email, CancellationToken ct = default) => throw Fail();
        public Task AddOutboxAsync(OutboxMessage message, CancellationToken ct = default) => throw Fail();
        public Task<IReadOnlyList<OutboxMessage>> ListOutboxAsync(CancellationToken ct = default) => throw Fail();
        public Task<StoreStats> StatsAsync(CancellationToken ct = default) => throw Fail();
        /// <summary>
        /// Disposal is the one member that succeeds, so that shutting the server down can release
        /// the store without an exception.
        /// </summary>
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
