/*
 * Opens stores against databases in chosen states and checks what becomes of the schema and the
 * rows. Raw goes past the store with a plain connection, so a test can plant old tables or read
 * schema_version directly, while Open takes the server's own path through ServerOptions. The
 * upgrade and concurrency tests alternate the two: raw connections and stores are closed before
 * the other side opens the database. The last test looks only at how the database setting is read
 * and refused.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Brindlemoor.Server.Tests;

/// <summary>The schema is made and brought up to date by the server itself when it starts.</summary>
public sealed class SchemaTests
{
    /// <summary>
    /// For sqlite the database argument is ignored and the file in dataDir is used; otherwise
    /// database is the whole connection string. With Pooling off, disposing the connection really
    /// closes the file, so no handle lingers when the store opens it or the folder is deleted. The
    /// caller disposes the connection.
    /// </summary>
    private static DbConnection Raw(string kind, string? database, string dataDir)
    {
        DbConnection c = kind == "sqlite"
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, StoreChoice.DatabaseFile), Pooling = false }.ToString())
            : new NpgsqlConnection(database);
        c.Open();
        return c;
    }

    private static void Exec(DbConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(DbConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// PrepareDataDir comes before OpenStore, the step that makes or upgrades the schema or throws.
    /// The caller disposes the store. Without a time the store gets a new ManualTime, so expiry
    /// does not depend on the day the tests run.
    /// </summary>
    private static IServerStore Open(string? database, string dataDir, TimeProvider? time = null)
    {
        var options = new ServerOptions { DataDir = dataDir, Database = database, Time = time ?? new ManualTime() };
        options.PrepareDataDir();
        return options.OpenStore();
    }

    [Theory, StoreKinds]
    public void A_database_of_the_first_server_keeps_its_players_saves_and_grants(string kind)
    {
        var (database, dir, cleanup) = TestDatabases.Fresh(kind);
        using var _ = cleanup;
        Directory.CreateDirectory(dir);
        var ticket = Secrets.New();
        // Steps[0] alone is spelled in the database's own dialect and run by hand, so the later
        // steps are left for Open to apply. The block closes the connection before the store
        // opens.
        using (var c = Raw(kind, database, dir))
        {
            // What the first server left: its tables, no version, a session without a start time.
            Exec(c, kind == "sqlite" ? SqliteServerStore.Spell(StoreSchema.Steps[0]) : PostgresServerStore.Spell(StoreSchema.Steps[0]));
            // The blob needs a literal per database, but both hold the bytes 7B 7D, which read
            // back as "{}". Of the two gold grants only the one of 40 has no delivered time, so
            // only it may be offered later.
            Exec(c, $"""
                INSERT INTO players (id, created, cs_id) VALUES ('P1', '2030-01-01T00:00:00.0000000Z', 'CS00000000000A');
                INSERT INTO devices (device_id, player_id) VALUES ('device-old-0001', 'P1');
                INSERT INTO sessions (ticket_hash, player_id, expires) VALUES ('{Secrets.Hash(ticket)}', 'P1', '2030-01-03T00:00:00.0000000Z');
                INSERT INTO games_accounts (id, secret_hash, created) VALUES ('A1', 'x', '2030-01-01T00:00:00.0000000Z');
                INSERT INTO games_links (player_id, account_id) VALUES ('P1', 'A1');
                INSERT INTO saved_games (account_id, name, description, modified, revision, data)
                    VALUES ('A1', 'slot', '4-50', '2030-01-01T00:00:00.0000000Z', 3, {(kind == "sqlite" ? "X'7B7D'" : "'\\x7b7d'::bytea")});
                INSERT INTO grants (cs_id, item_key, count) VALUES ('CS00000000000A', 'gold', 40);
                INSERT INTO grants (cs_id, item_key, count, delivered) VALUES ('CS00000000000A', 'gold', 99, '2030-01-01T00:00:00.0000000Z');
                """);
        }
        using (var store = Open(database, dir))
        {
            // The ticket's row holds only its hash, so finding the session shows that hashing
            // still matches; A1 comes from the games_links row.
            Assert.Equal(new Session("P1", "A1"), store.SessionOf(ticket));
            Assert.Equal("P1", store.Login("device-old-0001").PlayerId);
            var (info, data) = store.SavedGameWithData("A1", "slot");
            Assert.Equal(("4-50", 3L, "{}"), (info.Description, info.Revision, System.Text.Encoding.UTF8.GetString(data)));
            Assert.Equal(new[] { 40 }, store.OfferGrants("CS00000000000A", "P1").Select(g => g.Count)); // the delivered one stays delivered
        }
        using var check = Raw(kind, database, dir);
        Assert.Equal(StoreSchema.Latest, Convert.ToInt32(Scalar(check, "SELECT MAX(version) FROM schema_version")));
        // One row after the upgrade: the version is a single record, not a history with a row for
        // each step.
        Assert.Equal(1L, Convert.ToInt64(Scalar(check, "SELECT COUNT(*) FROM schema_version")));
    }

    [Theory, StoreKinds]
    public void Servers_starting_together_make_the_schema_once_and_a_newer_schema_is_left_alone(string kind)
    {
        var (database, dir, cleanup) = TestDatabases.Fresh(kind);
        using var _ = cleanup;
        var stores = new IServerStore[4];
        // Four stores open the same empty database at once, so their schema work can collide. An
        // exception in any of them leaves Parallel.For and fails the test.
        Parallel.For(0, stores.Length, i => stores[i] = Open(database, dir));
        var player = stores[0].Login("device-schema-01").PlayerId;
        // The same device gives the same player through each store, which shows that they share
        // one database.
        Assert.All(stores, s => Assert.Equal(player, s.Login("device-schema-01").PlayerId));
        foreach (var s in stores) s.Dispose();

        using (var c = Raw(kind, database, dir))
        {
            Assert.Equal(1L, Convert.ToInt64(Scalar(c, "SELECT COUNT(*) FROM schema_version")));
            // Puts the database one version ahead of what this server knows, as a later server
            // would leave it.
            Exec(c, $"UPDATE schema_version SET version = {StoreSchema.Latest + 1}");
        }
        var refused = Assert.Throws<InvalidOperationException>(() => Open(database, dir));
        Assert.Contains("newer", refused.Message);
        using var after = Raw(kind, database, dir);
        // The refusal must come before any change: the version is still Latest + 1, not set back
        // to Latest. Reading it without MAX relies on the single row checked above.
        Assert.Equal(StoreSchema.Latest + 1, Convert.ToInt32(Scalar(after, "SELECT version FROM schema_version")));
    }

    /// <summary>
    /// A describes value means the setting must open a store whose description starts with it; null
    /// means opening must fail. Port 1 with a one-second timeout makes the unreachable case fail
    /// quickly.
    /// </summary>
    [Theory]
    [InlineData("Data Source=DIR/elsewhere.db", "SQLite")]
    [InlineData("Host=127.0.0.1;Port=1;Database=x;Username=u;Password=secret-pw;Timeout=1", null)]
    [InlineData("neither=1", null)]
    [InlineData("not a connection string", null)]
    public void The_database_setting_chooses_the_store(string database, string? describes)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brindlemoor-choice-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(dir);
            // DIR stands for the test's own folder, known only at run time; settings without it
            // pass unchanged.
            var setting = database.Replace("DIR", dir);
            if (describes != null)
            {
                using var store = Open(setting, dir);
                Assert.StartsWith(describes, store.Describe());
                // The file must appear at the path in the setting, not under the default name in
                // the data folder.
                Assert.True(File.Exists(Path.Combine(dir, "elsewhere.db")));
                return;
            }
            // A PostgreSQL that cannot be reached, or a setting that names no store: refused, never the password in the message.
            var e = Assert.ThrowsAny<Exception>(() => Open(setting, dir));
            Assert.True(e is ArgumentException or DbException or InvalidOperationException, e.GetType().Name);
            Assert.DoesNotContain("secret-pw", e.Message);
        }
        finally { SqliteConnection.ClearAllPools(); Directory.Delete(dir, recursive: true); }
    }
}
