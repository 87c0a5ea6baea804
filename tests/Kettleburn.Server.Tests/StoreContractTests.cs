/*
 * Holds the behaviour that SQLite and PostgreSQL stores must share, as tests in an abstract class
 * that one subclass per database inherits. A test begins with OpenAsync, which creates a store
 * through the subclass, migrates it and remembers it; further calls give more stores on the same
 * database, used to provoke races. Times are passed in as offsets from T0, so no test waits for a
 * clock. After each test the stores are disposed before the subclass removes its database.
 */
using Kettleburn.Server.Storage;
using Npgsql;

namespace Kettleburn.Server.Tests;

/// <summary>The same tests on every database the server runs on. Each test gets a database of its own;
/// <see cref="OpenAsync"/> opens another store on that same database, like a second server instance.</summary>
public abstract class StoreContractTests : IAsyncLifetime
{
    private static readonly DateTimeOffset T0 = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Five failures lock a login for 15 minutes; the minute values in the lockout tests are worked
    /// out from these two numbers.
    /// </summary>
    private static readonly LoginPolicy Policy = new(5, TimeSpan.FromMinutes(15));
    private readonly List<SqlGameStore> opened = [];
    private SqlGameStore? first;

    /// <summary>
    /// The first store opened by the test. It throws until OpenAsync has finished once, so each
    /// test has to await that call first.
    /// </summary>
    private SqlGameStore Store => first ?? throw new InvalidOperationException("store not opened");

    /// <summary>
    /// Every call within one test must lead to the same database, or the tests with two instances
    /// would prove nothing. It may skip the test when the database is not available.
    /// </summary>
    protected abstract SqlGameStore CreateStore();

    protected virtual Task CleanUpAsync() => Task.CompletedTask;

    /// <summary>
    /// Opening is left to the test bodies, so a skip thrown by CreateStore is raised inside the
    /// test itself.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var store in opened) await store.DisposeAsync();
        await CleanUpAsync();
    }

    private async Task<SqlGameStore> OpenAsync()
    {
        var store = CreateStore();
        // Remembered before migrating, so that a store whose migration fails is still disposed.
        opened.Add(store);
        await store.MigrateAsync();
        first ??= store;
        return store;
    }

    /// <summary>
    /// Accounts made with the default share one verification hash, so a test that confirms tokens
    /// passes a different hash for each account.
    /// </summary>
    private static NewAccount NewAccount(string email, string verificationHash = "vhash", DateTimeOffset? expires = null) =>
        new(email, Guid.NewGuid().ToString("D"), "pbkdf2-sha256$1$AA==$AA==", verificationHash, expires ?? T0.AddDays(1), T0);

    [SkippableFact]
    public async Task Migrating_again_and_from_several_instances_at_once_keeps_the_data()
    {
        await OpenAsync();
        await Store.GrantCoinsAsync("p", 5, long.MaxValue, T0);

        // Select starts the calls one after another on this thread, and each runs up to its first
        // real wait. CreateStore and the list are therefore not entered in parallel; only the
        // migrations overlap.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => OpenAsync()));

        Assert.True(await (await OpenAsync()).HasClaimableAsync("p"));
    }

    [SkippableFact]
    public async Task A_level_token_is_good_once_and_only_for_its_player_and_level()
    {
        await OpenAsync();
        await Store.IssueLevelTokenAsync("p", 4, "h1", T0);

        // The first three attempts each get one thing wrong: player, level or hash. They must not
        // use up the token, or the correct attempt after them would fail.
        Assert.False(await Store.RedeemLevelTokenAsync("q", 4, "h1", T0));
        Assert.False(await Store.RedeemLevelTokenAsync("p", 5, "h1", T0));
        Assert.False(await Store.RedeemLevelTokenAsync("p", 4, "h2", T0));
        Assert.True(await Store.RedeemLevelTokenAsync("p", 4, "h1", T0));
        Assert.False(await Store.RedeemLevelTokenAsync("p", 4, "h1", T0));
        Assert.Equal(new StoreStats(1, 0, 0, 1, 1, 0, 0, 0), await Store.StatsAsync());
    }

    [SkippableFact]
    public async Task A_token_redeemed_by_two_instances_at_once_counts_once()
    {
        await OpenAsync();
        var second = await OpenAsync();
        await Store.IssueLevelTokenAsync("p", 2, "h", T0);

        // Twenty attempts alternate between the two stores, so a check and update that were not
        // atomic in the database could let more than one succeed.
        var results = await Task.WhenAll(Enumerable.Range(0, 20)
            .Select(i => Task.Run(() => (i % 2 == 0 ? Store : second).RedeemLevelTokenAsync("p", 2, "h", T0))));

        Assert.Single(results, r => r);
    }

    [SkippableFact]
    public async Task The_highest_started_and_completed_levels_only_rise()
    {
        await OpenAsync();
        await Store.IssueLevelTokenAsync("p", 7, "a", T0);
        // Level 3 is issued and redeemed after level 7, so a store that simply wrote the latest
        // level would end with 3 instead of 7.
        await Store.IssueLevelTokenAsync("p", 3, "b", T0);
        await Store.RedeemLevelTokenAsync("p", 7, "a", T0);
        await Store.RedeemLevelTokenAsync("p", 3, "b", T0);
        await Store.TouchPlayerAsync("p", T0);

        Assert.Equal(new PlayerProgress("p", 7, 7), await Store.FindPlayerAsync("p"));
        Assert.Null(await Store.FindPlayerAsync("nobody"));
    }

    [SkippableFact]
    public async Task Grants_claimed_from_two_instances_at_once_are_each_handed_out_exactly_once()
    {
        await OpenAsync();
        var second = await OpenAsync();
        const int grants = 100;
        var granting = Task.Run(async () =>
        {
            for (var i = 1; i <= grants; i++) await Store.GrantCoinsAsync("p", i, long.MaxValue, T0);
        });
        // Eight workers make 25 claims each, switching stores by worker, while the grants are
        // still being written. A claim that finds nothing adds 0.
        var claims = Enumerable.Range(0, 8).Select(i => Task.Run(async () =>
        {
            long sum = 0;
            for (var n = 0; n < 25; n++) sum += await (i % 2 == 0 ? Store : second).ClaimCoinsAsync("p", T0);
            return sum;
        })).ToList();

        await granting;
        // The last claim runs after all the others have ended and picks up what they missed.
        // Together they must reach 1 + 2 + ... + 100 = 5050; a lost grant gives less and a double
        // payout more.
        var total = (await Task.WhenAll(claims)).Sum() + await second.ClaimCoinsAsync("p", T0);

        Assert.Equal(grants * (grants + 1) / 2, total);
        Assert.False(await Store.HasClaimableAsync("p"));
        var stats = await Store.StatsAsync();
        Assert.Equal(stats.CoinsGranted, stats.CoinsClaimed);
    }

    [SkippableFact]
    public async Task A_grant_past_the_pending_limit_is_refused_and_claiming_makes_room_again()
    {
        await OpenAsync();
        Assert.True(await Store.GrantCoinsAsync("p", 600, 1_000, T0));
        // 600 + 401 = 1001 is over the limit and is refused whole, while 600 + 400 = 1000 just
        // fits. The limit applies to unclaimed coins, so after the claim a full 1000 fits again.
        Assert.False(await Store.GrantCoinsAsync("p", 401, 1_000, T0));
        Assert.True(await Store.GrantCoinsAsync("p", 400, 1_000, T0));

        Assert.Equal(1_000, await Store.ClaimCoinsAsync("p", T0));
        Assert.True(await Store.GrantCoinsAsync("p", 1_000, 1_000, T0));
    }

    [SkippableFact]
    public async Task An_address_holds_one_account_and_values_with_quotes_are_stored_as_they_are()
    {
        await OpenAsync();
        const string odd = "o'brien\"; DROP TABLE accounts; --@example.org";

        Assert.True(await Store.CreateAccountAsync(NewAccount(odd)));
        // The second account gets a new id, so it is not a repeated id that causes the refusal.
        Assert.False(await Store.CreateAccountAsync(NewAccount(odd)));

        var account = await Store.FindAccountAsync(odd);
        Assert.Equal(odd, account!.Email);
        Assert.False(account.Verified);
        Assert.Equal(T0, account.Created);
        Assert.Single(await Store.ListAccountsAsync());
        // As a LIKE pattern this would match the stored address, so the null shows that the lookup
        // compares exactly.
        Assert.Null(await Store.FindAccountAsync("o'brien%"));
    }

    [SkippableFact]
    public async Task A_verification_token_verifies_its_account_once_and_not_after_it_expired()
    {
        await OpenAsync();
        await Store.CreateAccountAsync(NewAccount("a@x.org", "ha", T0.AddHours(1)));
        await Store.CreateAccountAsync(NewAccount("b@x.org", "hb", T0.AddHours(1)));

        // Asked at exactly the expiry time, so the end of the period is exclusive. The token for b
        // stays unused, and MarkVerifiedAsync below verifies the account without it.
        Assert.False(await Store.ConfirmVerificationAsync("hb", T0.AddHours(1)));
        Assert.True(await Store.ConfirmVerificationAsync("ha", T0));
        Assert.False(await Store.ConfirmVerificationAsync("ha", T0));

        Assert.True((await Store.FindAccountAsync("a@x.org"))!.Verified);
        Assert.False((await Store.FindAccountAsync("b@x.org"))!.Verified);
        Assert.True(await Store.MarkVerifiedAsync("b@x.org"));
        Assert.False(await Store.MarkVerifiedAsync("c@x.org"));
    }

    [SkippableFact]
    public async Task The_fifth_failure_locks_until_the_lockout_ends_and_old_failures_are_forgotten()
    {
        await OpenAsync();
        for (var i = 0; i < 4; i++) await Store.RecordLoginFailureAsync("a", T0, Policy);
        Assert.Null(await Store.LockedUntilAsync("a", T0));

        // The fifth failure comes at minute 1, and the lock runs 15 minutes from there, to minute
        // 16. The failure at minute 10 falls inside the lock and must not extend it, and at minute
        // 16 itself the login is open again.
        await Store.RecordLoginFailureAsync("a", T0.AddMinutes(1), Policy);
        Assert.Equal(T0.AddMinutes(16), await Store.LockedUntilAsync("a", T0.AddMinutes(1)));
        await Store.RecordLoginFailureAsync("a", T0.AddMinutes(10), Policy);
        Assert.Equal(T0.AddMinutes(16), await Store.LockedUntilAsync("a", T0.AddMinutes(10)));
        Assert.Null(await Store.LockedUntilAsync("a", T0.AddMinutes(16)));

        for (var i = 0; i < 4; i++) await Store.RecordLoginFailureAsync("b", T0, Policy);
        // Four failures at T0 are 15 minutes old here and no longer count, so this one starts a
        // new count instead of being the fifth.
        await Store.RecordLoginFailureAsync("b", T0.AddMinutes(15), Policy);
        Assert.Null(await Store.LockedUntilAsync("b", T0.AddMinutes(15)));

        for (var i = 0; i < 4; i++) await Store.RecordLoginFailureAsync("c", T0, Policy);
        await Store.ClearLoginFailuresAsync("c");
        await Store.RecordLoginFailureAsync("c", T0, Policy);
        Assert.Null(await Store.LockedUntilAsync("c", T0));
    }

    [SkippableFact]
    public async Task Failures_from_two_instances_at_once_are_all_counted()
    {
        await OpenAsync();
        var second = await OpenAsync();

        // Exactly as many failures as the policy needs: if two instances overwrote each other's
        // count, it would stop below five and no lock would appear.
        await Task.WhenAll(Enumerable.Range(0, 5).Select(i =>
            Task.Run(() => (i % 2 == 0 ? Store : second).RecordLoginFailureAsync("a", T0, Policy))));

        Assert.NotNull(await Store.LockedUntilAsync("a", T0));
    }

    [SkippableFact]
    public async Task The_outbox_lists_messages_in_the_order_they_were_written()
    {
        await OpenAsync();
        await Store.AddOutboxAsync(new OutboxMessage("a@x.org", "one", "first body", T0));
        // Written second but dated five seconds earlier, so sorting by time would return the
        // messages in the wrong order.
        await Store.AddOutboxAsync(new OutboxMessage("b@x.org", "two", "second body", T0.AddSeconds(-5)));

        Assert.Equal(["one", "two"], (await Store.ListOutboxAsync()).Select(m => m.Subject));
        Assert.Equal(new OutboxMessage("a@x.org", "one", "first body", T0), (await Store.ListOutboxAsync())[0]);
    }
}

/// <summary>
/// Runs the shared tests on SQLite. The folder belongs to the test instance, so every store it
/// creates opens the same database.
/// </summary>
public sealed class SqliteStoreTests : StoreContractTests
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-store-test").FullName;

    protected override SqlGameStore CreateStore() => StoreFactory.Create(folder, null);

    protected override Task CleanUpAsync()
    {
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }
}

/// <summary>Runs against the server named by KETTLEBURN_TEST_POSTGRES (CI starts one), each test in a schema of its own.</summary>
public sealed class PostgresStoreTests : StoreContractTests
{
    public const string EnvironmentVariable = "KETTLEBURN_TEST_POSTGRES";
    /// <summary>
    /// The N format has no hyphens, so the name can stand unquoted in the SQL below.
    /// </summary>
    private readonly string schema = "test_" + Guid.NewGuid().ToString("N");
    private string? connectionString;

    protected override SqlGameStore CreateStore()
    {
        var baseConnection = Environment.GetEnvironmentVariable(EnvironmentVariable);
        Skip.If(string.IsNullOrEmpty(baseConnection), $"{EnvironmentVariable} is not set");
        // The schema is created on the first call only, and later stores reuse the connection
        // string. It is set after the schema exists, so CleanUpAsync can tell from it whether
        // there is anything to drop.
        if (connectionString is null)
        {
            using (var connection = new NpgsqlConnection(baseConnection))
            {
                connection.Open();
                using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
                command.ExecuteNonQuery();
            }
            // With the search path set, table names without a schema resolve to this test's own
            // schema, which keeps tests on one server apart.
            connectionString = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema }.ToString();
        }
        return StoreFactory.Create("", connectionString);
    }

    protected override async Task CleanUpAsync()
    {
        var baseConnection = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (connectionString is null || string.IsNullOrEmpty(baseConnection)) return;
        await using var connection = new NpgsqlConnection(baseConnection);
        await connection.OpenAsync();
        // CASCADE is needed because the migrated tables are still in the schema, and a plain DROP
        // would be refused.
        await using var command = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
