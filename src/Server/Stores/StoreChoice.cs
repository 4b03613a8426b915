using System.Data.Common;

namespace Brindlemoor.Server;

/// <summary>
/// Which store a server uses, from its <c>--database</c> setting: none (the SQLite file in the data folder),
/// an SQLite connection string ("Data Source=FILE"), or a PostgreSQL one ("Host=...;Database=...;Username=...").
/// </summary>
public static class StoreChoice
{
    public const string DatabaseFile = "brindlemoor.db";

    public static IServerStore Open(string? database, string dataDir, TimeProvider time, TimeSpan ticketLifetime, StoreQuotas quotas)
    {
        if (string.IsNullOrWhiteSpace(database))
            return new SqliteServerStore(Path.Combine(dataDir, DatabaseFile), time, ticketLifetime, quotas);
        var keys = new DbConnectionStringBuilder();
        try { keys.ConnectionString = database; }
        catch (ArgumentException) { throw new ArgumentException("--database is not a connection string"); }
        if (keys.ContainsKey("Host") || keys.ContainsKey("Server"))
            return new PostgresServerStore(database, time, ticketLifetime, quotas);
        foreach (var key in new[] { "Data Source", "DataSource", "Filename" })
            if (keys.TryGetValue(key, out var file) && file is string { Length: > 0 } path)
                return new SqliteServerStore(path, time, ticketLifetime, quotas);
        throw new ArgumentException("--database names neither a PostgreSQL host (Host=...) nor an SQLite file (Data Source=...)");
    }
}
