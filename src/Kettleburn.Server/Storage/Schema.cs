/*
 * Builds the SQL that creates the server's tables, as an ordered list of steps with several
 * statements in each. SqlGameStore.MigrateAsync runs the steps a database has not taken yet and
 * writes each step's number to schema_version, a table it creates itself. The dialect supplies the
 * identity column; the rest of the text is the same for SQLite and PostgreSQL. Nullable times
 * carry state: a level token without used_at is still open, and a coin grant without claimed_at
 * still waits to be claimed.
 */
namespace Kettleburn.Server.Storage;

/// <summary>The numbered steps that build the database; a database remembers the last step it took.
/// Times are Unix milliseconds so both databases store them alike.</summary>
internal static class Schema
{
    /// <summary>
    /// A step's number is its place in the list, counted from 1, so a change to the tables belongs
    /// in a new step at the end. Editing a step that has already run does not reach existing
    /// databases: one at version 1 skips the first entry and starts with the second.
    /// </summary>
    public static IReadOnlyList<string[]> Migrations(SqlDialect dialect) =>
    [
        [
            """
            CREATE TABLE players (
                uid TEXT PRIMARY KEY,
                first_seen BIGINT NOT NULL,
                last_seen BIGINT NOT NULL,
                highest_started BIGINT NOT NULL DEFAULT 0,
                highest_completed BIGINT NOT NULL DEFAULT 0)
            """,
            """
            CREATE TABLE level_tokens (
                token_hash TEXT PRIMARY KEY,
                uid TEXT NOT NULL,
                level BIGINT NOT NULL,
                issued_at BIGINT NOT NULL,
                used_at BIGINT NULL)
            """,
            $"""
            CREATE TABLE level_completions (
                id {dialect.IdentityColumn},
                uid TEXT NOT NULL,
                level BIGINT NOT NULL,
                completed_at BIGINT NOT NULL)
            """,
            $"""
            CREATE TABLE coin_grants (
                id {dialect.IdentityColumn},
                uid TEXT NOT NULL,
                amount BIGINT NOT NULL,
                granted_at BIGINT NOT NULL,
                claimed_at BIGINT NULL)
            """,
            "CREATE INDEX coin_grants_unclaimed ON coin_grants (uid) WHERE claimed_at IS NULL",
            """
            CREATE TABLE accounts (
                email TEXT PRIMARY KEY,
                uid TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                verified BIGINT NOT NULL DEFAULT 0,
                verification_hash TEXT NULL,
                verification_expires BIGINT NULL,
                created_at BIGINT NOT NULL)
            """,
            "CREATE INDEX accounts_verification ON accounts (verification_hash)",
            """
            CREATE TABLE login_failures (
                email TEXT PRIMARY KEY,
                failures BIGINT NOT NULL,
                last_failure BIGINT NOT NULL,
                locked_until BIGINT NOT NULL)
            """,
            $"""
            CREATE TABLE outbox (
                id {dialect.IdentityColumn},
                recipient TEXT NOT NULL,
                subject TEXT NOT NULL,
                body TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
        ],
    ];
}
