using System.Data.Common;

namespace Brindlemoor.Server;

/// <summary>
/// The tables, built up in numbered steps. The server brings its database to the newest step when it
/// starts, in one transaction, and records the step reached in <c>schema_version</c>; a database of a
/// newer step than this server knows is not touched (the server refuses to start on it). The steps use
/// two words that the databases spell differently: {BLOB} for bytes and {SERIAL} for a numbered key.
/// </summary>
public static class StoreSchema
{
    public static readonly string[] Steps =
    {
        // 1: the tables of the first server (a database made by it has them already and no version).
        """
        CREATE TABLE IF NOT EXISTS players (
            id TEXT PRIMARY KEY, created TEXT NOT NULL, last_login TEXT,
            cs_id TEXT UNIQUE, level_progress INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS devices (
            device_id TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id));
        CREATE TABLE IF NOT EXISTS sessions (
            ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), expires TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS games_accounts (
            id TEXT PRIMARY KEY, secret_hash TEXT NOT NULL, created TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS games_links (
            player_id TEXT PRIMARY KEY REFERENCES players(id), account_id TEXT NOT NULL REFERENCES games_accounts(id));
        CREATE TABLE IF NOT EXISTS saved_games (
            account_id TEXT NOT NULL REFERENCES games_accounts(id), name TEXT NOT NULL,
            description TEXT NOT NULL, modified TEXT NOT NULL, revision BIGINT NOT NULL, data {BLOB} NOT NULL,
            PRIMARY KEY (account_id, name));
        CREATE TABLE IF NOT EXISTS grants (
            id {SERIAL}, cs_id TEXT NOT NULL, item_key TEXT NOT NULL,
            count INTEGER NOT NULL, delivered TEXT);
        """,
        // 2: quotas (when a session began, who made an account), grants leased until their player confirms them.
        """
        ALTER TABLE sessions ADD COLUMN created TEXT NOT NULL DEFAULT '';
        CREATE INDEX IF NOT EXISTS sessions_by_player ON sessions (player_id, created);
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires);
        ALTER TABLE games_accounts ADD COLUMN created_by TEXT;
        CREATE INDEX IF NOT EXISTS games_accounts_by_creator ON games_accounts (created_by);
        CREATE INDEX IF NOT EXISTS games_links_by_account ON games_links (account_id);
        CREATE INDEX IF NOT EXISTS devices_by_player ON devices (player_id);
        ALTER TABLE grants ADD COLUMN leased_to TEXT;
        ALTER TABLE grants ADD COLUMN lease_until TEXT;
        CREATE INDEX IF NOT EXISTS grants_by_id ON grants (cs_id, delivered);
        """,
    };

    public static int Latest => Steps.Length;

    /// <summary>Brings the database to the newest step; returns the step it was at.</summary>
    public static int Migrate(DbConnection c, DbTransaction tx, Func<string, string> spell)
    {
        Run(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        using var read = c.CreateCommand();
        read.Transaction = tx;
        read.CommandText = "SELECT MAX(version) FROM schema_version";
        var value = read.ExecuteScalar();
        int current = value is null or DBNull ? 0 : Convert.ToInt32(value);
        if (current > Latest)
            throw new InvalidOperationException($"the database is at schema step {current}, newer than this server's {Latest}: run a newer server");
        for (int step = current + 1; step <= Latest; step++) Run(c, tx, spell(Steps[step - 1]));
        if (current != Latest)
        {
            Run(c, tx, "DELETE FROM schema_version");
            Run(c, tx, $"INSERT INTO schema_version (version) VALUES ({Latest})");
        }
        return current;
    }

    private static void Run(DbConnection c, DbTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
