/*
 * Keeps players, level tokens, coin grants, accounts, login failures and outgoing messages in SQL
 * tables. MigrateAsync has to finish before the other calls, since they expect its tables. A data
 * call opens its own connection from the dialect, runs its statements through the small helpers at
 * the end of the class and disposes the connection, so no game state is held in memory between
 * calls. Rules such as using a token once sit in the WHERE clauses, and the number of affected
 * rows tells the caller whether the change took place. Times are stored as Unix milliseconds.
 */
using System.Data.Common;

namespace Kettleburn.Server.Storage;

/// <summary>The store on a SQL database. Every value reaches the database as a parameter, never inside the text.</summary>
public sealed class SqlGameStore(SqlDialect dialect) : IGameStore
{
    public string Name => dialect.Name;

    /// <summary>
    /// Brings the database to the newest step in a single transaction. If a statement fails, the
    /// commit is not reached and the tables and version rows of this run are rolled back together,
    /// so the next start tries again from the same version.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        await dialect.PrepareDatabaseAsync(connection, ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The lock must come before the version is read. An instance that waited here then sees
        // the version its predecessor committed and finds nothing left to do.
        await dialect.LockForMigrationAsync(connection, transaction, ct);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", ct);
        // An empty schema_version table yields 0 through COALESCE, which makes a new database
        // start with step 1.
        var current = await ScalarLongAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct);
        var migrations = Schema.Migrations(dialect);
        // Versions count from 1 and the list from 0. With current = 1 and three steps, the loop
        // runs migrations[1] and migrations[2] and records versions 2 and 3. A database already at
        // the last version skips the loop.
        for (var version = (int)current + 1; version <= migrations.Count; version++)
        {
            foreach (var statement in migrations[version - 1]) await ExecuteAsync(connection, transaction, statement, ct);
            await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", version));
        }
        await transaction.CommitAsync(ct);
    }

    /// <summary>
    /// Creates the player on first sight and otherwise refreshes last_seen, leaving the level
    /// columns alone. With last_seen at 10:00:00, a ping at 10:00:59 or at exactly 10:01:00 changes
    /// nothing, while one a millisecond later is written.
    /// </summary>
    public async Task TouchPlayerAsync(string uid, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        // A player seen within the minute is left alone: a ping then costs no disk write.
        await ExecuteAsync(connection, null,
            """
            INSERT INTO players (uid, first_seen, last_seen, highest_started, highest_completed) VALUES (@uid, @now, @now, 0, 0)
            ON CONFLICT (uid) DO UPDATE SET last_seen = @now WHERE players.last_seen < @recent
            """, ct, ("uid", uid), ("now", Millis(now)), ("recent", Millis(now) - 60_000));
    }

    /// <summary>
    /// Only the hash of the token is stored, so RedeemLevelTokenAsync must be given a hash made the
    /// same way. A hash that is already in the table breaks the primary key, and the exception also
    /// undoes the player update.
    /// </summary>
    public async Task IssueLevelTokenAsync(string uid, int level, string tokenHash, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // Also creates the player's row if it is missing. RedeemLevelTokenAsync relies on that,
        // because its own UPDATE of players does not insert one.
        await UpsertPlayerAsync(connection, transaction, uid, level, now, ct);
        await ExecuteAsync(connection, transaction,
            "INSERT INTO level_tokens (token_hash, uid, level, issued_at) VALUES (@h, @uid, @level, @now)", ct,
            ("h", tokenHash), ("uid", uid), ("level", (long)level), ("now", Millis(now)));
        await transaction.CommitAsync(ct);
    }

    /// <summary>
    /// Three writes that stand or fall together: the token is spent, the completion is logged and
    /// the player's best level is raised. A token presented with another player's uid or another
    /// level matches no row and stays unused.
    /// </summary>
    public async Task<bool> RedeemLevelTokenAsync(string uid, int level, string tokenHash, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The conditional update is what makes a token good once: a second use finds used_at set.
        var used = await ExecuteAsync(connection, transaction,
            "UPDATE level_tokens SET used_at = @now WHERE token_hash = @h AND uid = @uid AND level = @level AND used_at IS NULL", ct,
            ("now", Millis(now)), ("h", tokenHash), ("uid", uid), ("level", (long)level));
        // token_hash is the primary key, so the count is 0 or 1. Returning here disposes the
        // transaction without a commit, and nothing is recorded.
        if (used != 1) return false;
        await ExecuteAsync(connection, transaction,
            "INSERT INTO level_completions (uid, level, completed_at) VALUES (@uid, @level, @now)", ct,
            ("uid", uid), ("level", (long)level), ("now", Millis(now)));
        // The CASE only ever raises the value: after completing level 9, replaying level 4 with a
        // fresh token leaves highest_completed at 9, though level_completions still gains a row.
        await ExecuteAsync(connection, transaction,
            """
            UPDATE players SET last_seen = @now,
                highest_completed = CASE WHEN highest_completed < @level THEN @level ELSE highest_completed END
            WHERE uid = @uid
            """, ct, ("now", Millis(now)), ("level", (long)level), ("uid", uid));
        await transaction.CommitAsync(ct);
        return true;
    }

    /// <summary>
    /// Gives null for a uid without a row in players; a player who has been seen but has started
    /// nothing comes back with 0 and 0.
    /// </summary>
    public async Task<PlayerProgress?> FindPlayerAsync(string uid, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT highest_started, highest_completed FROM players WHERE uid = @uid", ("uid", uid));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct)) return null;
        return new PlayerProgress(uid, (int)Long(reader, 0), (int)Long(reader, 1));
    }

    /// <summary>
    /// The sum of unclaimed grants and the insert are one statement, and the row appears only when
    /// the WHERE holds. With 80 coins pending and a limit of 100, a grant of 20 is stored because
    /// 100 &lt;= 100, while 21 inserts nothing and gives false. COALESCE matters for a player
    /// without pending grants: the sum would be NULL, the comparison would not be true, and a first
    /// grant could not get in.
    /// </summary>
    public async Task<bool> GrantCoinsAsync(string uid, int amount, long pendingLimit, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        var inserted = await ExecuteAsync(connection, null,
            """
            INSERT INTO coin_grants (uid, amount, granted_at)
            SELECT @uid, @amount, @now
            WHERE (SELECT COALESCE(SUM(amount), 0) FROM coin_grants WHERE uid = @uid AND claimed_at IS NULL) + @amount <= @limit
            """, ct, ("uid", uid), ("amount", (long)amount), ("now", Millis(now)), ("limit", pendingLimit));
        return inserted == 1;
    }

    public async Task<bool> HasClaimableAsync(string uid, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        // Only looks and claims nothing, so a later ClaimCoinsAsync can still return 0 if another
        // claim gets there first.
        return await ScalarLongAsync(connection, null,
            "SELECT COUNT(*) FROM coin_grants WHERE uid = @uid AND claimed_at IS NULL", ct, ("uid", uid)) > 0;
    }

    /// <summary>
    /// The database marks the rows and returns their amounts in the same statement, so the total
    /// covers exactly the grants this call claimed. Grants of 50 and 30 give 80; a second call
    /// finds no open row and gives 0. A grant added after the update stays for the next claim.
    /// </summary>
    public async Task<long> ClaimCoinsAsync(string uid, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        // One conditional update: of two claims at the same moment, each grant row goes to exactly one of them.
        await using var command = Command(connection, null,
            "UPDATE coin_grants SET claimed_at = @now WHERE uid = @uid AND claimed_at IS NULL RETURNING amount",
            ("now", Millis(now)), ("uid", uid));
        await using var reader = await command.ExecuteReaderAsync(ct);
        long total = 0;
        while (await reader.ReadAsync(ct)) total += Long(reader, 0);
        return total;
    }

    /// <summary>
    /// The new account starts unverified, with its verification hash and expiry in place. ON
    /// CONFLICT covers the e-mail address only: a uid that belongs to another account breaks the
    /// UNIQUE rule and surfaces as a database exception, not as false.
    /// </summary>
    public async Task<bool> CreateAccountAsync(NewAccount account, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        var inserted = await ExecuteAsync(connection, null,
            """
            INSERT INTO accounts (email, uid, password_hash, verified, verification_hash, verification_expires, created_at)
            VALUES (@email, @uid, @hash, 0, @vhash, @vexpires, @created)
            ON CONFLICT (email) DO NOTHING
            """, ct, ("email", account.Email), ("uid", account.Uid), ("hash", account.PasswordHash),
            ("vhash", account.VerificationHash), ("vexpires", Millis(account.VerificationExpires)), ("created", Millis(account.Created)));
        return inserted == 1;
    }

    /// <summary>
    /// Compares the address exactly as given, so callers must use the same spelling here as in
    /// CreateAccountAsync.
    /// </summary>
    public async Task<Account?> FindAccountAsync(string email, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT email, uid, password_hash, verified, created_at FROM accounts WHERE email = @email", ("email", email));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? ReadAccount(reader) : null;
    }

    public async Task UpdatePasswordHashAsync(string email, string passwordHash, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        await ExecuteAsync(connection, null, "UPDATE accounts SET password_hash = @hash WHERE email = @email", ct,
            ("hash", passwordHash), ("email", email));
    }

    /// <summary>
    /// Clearing the hash makes a token work once, since a second call no longer finds it. The
    /// expiry is exclusive: a token that expires at this very millisecond is refused.
    /// </summary>
    public async Task<bool> ConfirmVerificationAsync(string tokenHash, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        return await ExecuteAsync(connection, null,
            """
            UPDATE accounts SET verified = 1, verification_hash = NULL, verification_expires = NULL
            WHERE verification_hash = @h AND verification_expires > @now
            """, ct, ("h", tokenHash), ("now", Millis(now))) == 1;
    }

    /// <summary>
    /// Verifies by address, without a token, and drops any token still pending. An account that is
    /// already verified matches too and gives true; false means there is no such address.
    /// </summary>
    public async Task<bool> MarkVerifiedAsync(string email, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        return await ExecuteAsync(connection, null,
            "UPDATE accounts SET verified = 1, verification_hash = NULL, verification_expires = NULL WHERE email = @email", ct,
            ("email", email)) == 1;
    }

    public async Task<IReadOnlyList<Account>> ListAccountsAsync(CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        // The address breaks ties between accounts created in the same millisecond, which keeps
        // the order stable. ReadAccount depends on the order of the selected columns.
        await using var command = Command(connection, null,
            "SELECT email, uid, password_hash, verified, created_at FROM accounts ORDER BY created_at, email");
        await using var reader = await command.ExecuteReaderAsync(ct);
        var accounts = new List<Account>();
        while (await reader.ReadAsync(ct)) accounts.Add(ReadAccount(reader));
        return accounts;
    }

    public async Task<DateTimeOffset?> LockedUntilAsync(string email, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        // MAX makes the query return one row even for an address without failures, and COALESCE
        // turns its NULL into 0, which reads as not locked. A lock that has run out stays in the
        // table but gives null here.
        var until = await ScalarLongAsync(connection, null,
            "SELECT COALESCE(MAX(locked_until), 0) FROM login_failures WHERE email = @email", ct, ("email", email));
        return until > Millis(now) ? DateTimeOffset.FromUnixTimeMilliseconds(until) : null;
    }

    /// <summary>
    /// With MaxFailures 3 and a lockout of 10 minutes, failures at minutes 0, 1 and 2 count 1, 2
    /// and 3, and the third locks until minute 12. A failure at minute 5 moves neither the count
    /// nor the end of the lock. One at minute 13 finds the lock expired and counts as 1 again. When
    /// MaxFailures is 1 or less, the first failure already locks, which is what firstLock is for.
    /// </summary>
    public async Task RecordLoginFailureAsync(string email, DateTimeOffset now, LoginPolicy policy, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        // One upsert, so failures racing each other are all counted. A count starts afresh once its lock
        // has run out, or when the last failure lies a whole lockout time back.
        var firstLock = policy.MaxFailures <= 1 ? Millis(now + policy.Lockout) : 0;
        // Both CASE expressions see the row as it was before the update, so their branches must
        // test the same conditions in the same order, or count and lock would drift apart. A
        // locked_until of 0 means no lock was set since the count began; other values are a
        // running or an expired lock.
        await ExecuteAsync(connection, null,
            """
            INSERT INTO login_failures (email, failures, last_failure, locked_until) VALUES (@email, 1, @now, @firstlock)
            ON CONFLICT (email) DO UPDATE SET
                failures = CASE
                    WHEN login_failures.locked_until > @now THEN login_failures.failures
                    WHEN login_failures.locked_until <> 0 OR login_failures.last_failure <= @stale THEN 1
                    ELSE login_failures.failures + 1 END,
                locked_until = CASE
                    WHEN login_failures.locked_until > @now THEN login_failures.locked_until
                    WHEN login_failures.locked_until <> 0 OR login_failures.last_failure <= @stale THEN @firstlock
                    WHEN login_failures.failures + 1 >= @max THEN @lockuntil
                    ELSE 0 END,
                last_failure = @now
            """, ct, ("email", email), ("now", Millis(now)), ("firstlock", firstLock), ("stale", Millis(now - policy.Lockout)),
            ("max", (long)policy.MaxFailures), ("lockuntil", Millis(now + policy.Lockout)));
    }

    public async Task ClearLoginFailuresAsync(string email, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        // Removes the whole row, lock included, so the next failure counts as the first. An
        // address without a row is no error.
        await ExecuteAsync(connection, null, "DELETE FROM login_failures WHERE email = @email", ct, ("email", email));
    }

    public async Task AddOutboxAsync(OutboxMessage message, CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        await ExecuteAsync(connection, null,
            "INSERT INTO outbox (recipient, subject, body, created_at) VALUES (@to, @subject, @body, @created)", ct,
            ("to", message.To), ("subject", message.Subject), ("body", message.Body), ("created", Millis(message.Created)));
    }

    public async Task<IReadOnlyList<OutboxMessage>> ListOutboxAsync(CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        // The identity column gives the order of insertion, which created_at could not settle for
        // messages of the same millisecond.
        await using var command = Command(connection, null, "SELECT recipient, subject, body, created_at FROM outbox ORDER BY id");
        await using var reader = await command.ExecuteReaderAsync(ct);
        var messages = new List<OutboxMessage>();
        while (await reader.ReadAsync(ct))
            messages.Add(new OutboxMessage(reader.GetString(0), reader.GetString(1), reader.GetString(2), Time(Long(reader, 3))));
        return messages;
    }

    public async Task<StoreStats> StatsAsync(CancellationToken ct = default)
    {
        await using var connection = await dialect.OpenAsync(ct);
        // Each figure is awaited before the next starts, since they share one connection. The sums
        // need COALESCE because SUM over no rows is NULL, which ScalarLongAsync cannot convert.
        async Task<long> Count(string sql) => await ScalarLongAsync(connection, null, sql, ct);
        return new StoreStats(
            Players: await Count("SELECT COUNT(*) FROM players"),
            Accounts: await Count("SELECT COUNT(*) FROM accounts"),
            VerifiedAccounts: await Count("SELECT COUNT(*) FROM accounts WHERE verified = 1"),
            TokensIssued: await Count("SELECT COUNT(*) FROM level_tokens"),
            TokensUsed: await Count("SELECT COUNT(*) FROM level_tokens WHERE used_at IS NOT NULL"),
            CoinsGranted: await Count("SELECT COALESCE(SUM(amount), 0) FROM coin_grants"),
            CoinsClaimed: await Count("SELECT COALESCE(SUM(amount), 0) FROM coin_grants WHERE claimed_at IS NOT NULL"),
            OutboxMessages: await Count("SELECT COUNT(*) FROM outbox"));
    }

    /// <summary>
    /// The store owns the dialect it was given, so a dialect should not be shared with a store that
    /// outlives this one.
    /// </summary>
    public ValueTask DisposeAsync() => dialect.DisposeAsync();

    /// <summary>
    /// Runs in the caller's transaction and raises highest_started without ever lowering it: a
    /// token for level 5 leaves a player who has started 7 at 7. The players prefix names the
    /// stored row, as PostgreSQL finds the bare column name ambiguous in an ON CONFLICT update.
    /// </summary>
    private static Task UpsertPlayerAsync(DbConnection connection, DbTransaction? transaction, string uid, int startedLevel,
        DateTimeOffset now, CancellationToken ct) =>
        ExecuteAsync(connection, transaction,
            """
            INSERT INTO players (uid, first_seen, last_seen, highest_started, highest_completed) VALUES (@uid, @now, @now, @level, 0)
            ON CONFLICT (uid) DO UPDATE SET last_seen = @now,
                highest_started = CASE WHEN players.highest_started < @level THEN @level ELSE players.highest_started END
            """, ct, ("uid", uid), ("now", Millis(now)), ("level", (long)startedLevel));

    /// <summary>
    /// Reads by position: email, uid, password_hash, verified, created_at. The queries in
    /// FindAccountAsync and ListAccountsAsync must keep that order.
    /// </summary>
    private static Account ReadAccount(DbDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), reader.GetString(2), Long(reader, 3) == 1, Time(Long(reader, 4)));

    /// <summary>
    /// Callers pass names without the @ that the SQL text uses, and a null value is sent as SQL
    /// NULL. Inside a transaction the caller has to pass it along; null means the statement commits
    /// on its own. The caller disposes the command.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// Gives the number of affected rows, which callers compare with 1 to learn whether a
    /// conditional statement took effect.
    /// </summary>
    private static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct,
        params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The query must yield a number: a SQL NULL arrives as DBNull and makes the conversion throw,
    /// hence the COALESCE around MAX and SUM in the callers.
    /// </summary>
    private static async Task<long> ScalarLongAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct,
        params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct));
    }

    // SQLite hands back every integer as a long, PostgreSQL sums as numeric: read both the same way.
    private static long Long(DbDataReader reader, int ordinal) => Convert.ToInt64(reader.GetValue(ordinal));

    /// <summary>
    /// Stores the instant only: fractions of a millisecond and the original offset are lost, so
    /// 12:00 at +02:00 is read back by Time as 10:00 UTC.
    /// </summary>
    private static long Millis(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    private static DateTimeOffset Time(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis);
}
