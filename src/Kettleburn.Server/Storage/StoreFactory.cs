namespace Kettleburn.Server.Storage;

public static class StoreFactory
{
    public const string DatabaseFileName = "kettleburn-server.db";

    /// <summary>PostgreSQL when a connection string is given, else the SQLite file in the data folder.</summary>
    public static SqlGameStore Create(string dataDirectory, string? postgresConnection)
    {
        if (!string.IsNullOrWhiteSpace(postgresConnection)) return new SqlGameStore(new PostgresDialect(postgresConnection));
        Directory.CreateDirectory(dataDirectory);
        return new SqlGameStore(new SqliteDialect(Path.Combine(dataDirectory, DatabaseFileName)));
    }
}
