/*
 * Hides the differences between SQLite and PostgreSQL from SqlGameStore, which asks a dialect for
 * its connections. The caller disposes each connection it opens, while the dialect looks after
 * what lies behind them: the SQLite pools or the Npgsql data source. During a migration
 * PrepareDatabaseAsync comes first, outside a transaction, and LockForMigrationAsync follows
 * inside one.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kettleburn.Server.Storage;

/// <summary>What differs between the databases: how to connect, the identity column and the migration lock.
/// Every statement is written once in the SQL both understand.</summary>
public abstract class SqlDialect : IAsyncDisposable
{
    public abstract string Name { get; }
    public abstract string IdentityColumn { get; }
    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Keeps two instances starting at once from migrating the same database together.</summary>
    public abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    public virtual Task PrepareDatabaseAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

public sealed class SqliteDialect(string path) : SqlDialect
{
    /// <summary>
    /// Opening creates a missing file but not a missing folder, which StoreFactory makes
    /// beforehand. A statement that meets another writer's lock retries for up to 30 seconds before
    /// it fails.
    /// </summary>
    private readonly string connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    public override string Name => "SQLite " + path;
    public override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    // The write lock of BEGIN IMMEDIATE, which the provider's transactions take, already serialises migrations.
    public override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// SQLite cannot switch to WAL inside a transaction, so this has to run before one begins. The
    /// mode is stored in the database file, so repeating it at each start is harmless.
    /// </summary>
    public override async Task PrepareDatabaseAsync(DbConnection connection, CancellationToken ct)
    {
        // WAL lets the pollers read while a claim writes.
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL;";
        await command.ExecuteNonQueryAsync(ct);
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open after their callers dispose them. This closes the
        // idle ones of every SQLite pool in the process, not just those for this path.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}

public sealed class PostgresDialect(string connectionString) : SqlDialect
{
    private readonly NpgsqlDataSource dataSource = NpgsqlDataSource.Create(connectionString);

    public override string Name
    {
        get
        {
            // Parsed so that the label shows only host, port and database, without the user name
            // or password.
            var builder = new NpgsqlConnectionStringBuilder(connectionString);
            return $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        }
    }

    public override string IdentityColumn => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

    public override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // The lock ends with the transaction, on commit or rollback, so there is no unlock call.
        // Instances exclude each other only while they use the same key.
        command.CommandText = "SELECT pg_advisory_xact_lock(7311580)";
        await command.ExecuteNonQueryAsync(ct);
    }

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
