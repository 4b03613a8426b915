using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Brindlemoor.Server;

/// <summary>A player's account as the login answers it.</summary>
public sealed record PlayerLogin(string PlayerId, DateTime? LastLoginUtc, string SessionTicket);

/// <summary>One saved game of a games account: what the client sees of it, and its content.</summary>
public sealed record SavedGameInfo(string Name, string Description, DateTime ModifiedUtc, long Revision);

/// <summary>What a write of a saved game came to.</summary>
public enum SaveOutcome { Written, Conflict }

/// <summary>
/// The server's data in one SQLite file: players and their devices, session tickets (kept only as
/// hashes), games accounts (their secrets also only as hashes), saved games, statistics and the
/// customer-service grants waiting for their player.
/// </summary>
public sealed class ServerStore
{
    private readonly string _connection;
    private readonly TimeProvider _time;
    private readonly TimeSpan _ticketLifetime;

    public ServerStore(string databaseFile, TimeProvider time, TimeSpan ticketLifetime)
    {
        _connection = new SqliteConnectionStringBuilder { DataSource = databaseFile, Mode = SqliteOpenMode.ReadWriteCreate, Cache = SqliteCacheMode.Shared }.ToString();
        _time = time;
        _ticketLifetime = ticketLifetime;
        CreateTables();
    }

    private DateTime Now => _time.GetUtcNow().UtcDateTime;

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connection);
        c.Open();
        using var pragma = c.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 5000;";
        pragma.ExecuteNonQuery();
        return c;
    }

    private void CreateTables()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            PRAGMA journal_mode = WAL;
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
                description TEXT NOT NULL, modified TEXT NOT NULL, revision INTEGER NOT NULL, data BLOB NOT NULL,
                PRIMARY KEY (account_id, name));
            CREATE TABLE IF NOT EXISTS grants (
                id INTEGER PRIMARY KEY AUTOINCREMENT, cs_id TEXT NOT NULL, item_key TEXT NOT NULL,
                count INTEGER NOT NULL, delivered TEXT);
            """;
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static string Text(DateTime utc) => utc.ToString("O");
    private static DateTime ReadTime(string text) => DateTime.Parse(text, null, System.Globalization.DateTimeStyles.RoundtripKind);

    /// <summary>Random text that cannot be guessed: 32 bytes from the system's secure generator, URL-safe.</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string NewId(int bytes) => Convert.ToHexString(RandomNumberGenerator.GetBytes(bytes));

    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    // ---- players and sessions ----

    /// <summary>Logs a device in, creating its player on first use, and issues a new session ticket.</summary>
    public PlayerLogin Login(string deviceId)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        string? player;
        using (var find = Command(c, "SELECT player_id FROM devices WHERE device_id = $d", ("$d", deviceId)))
        {
            find.Transaction = tx;
            player = find.ExecuteScalar() as string;
        }
        DateTime? last = null;
        if (player == null)
        {
            player = NewId(8);
            Exec(c, tx, "INSERT INTO players (id, created) VALUES ($p, $t)", ("$p", player), ("$t", Text(Now)));
            Exec(c, tx, "INSERT INTO devices (device_id, player_id) VALUES ($d, $p)", ("$d", deviceId), ("$p", player));
        }
        else
        {
            using var read = Command(c, "SELECT last_login FROM players WHERE id = $p", ("$p", player));
            read.Transaction = tx;
            if (read.ExecuteScalar() is string s) last = ReadTime(s);
        }
        Exec(c, tx, "UPDATE players SET last_login = $t WHERE id = $p", ("$t", Text(Now)), ("$p", player));
        var ticket = NewSecret();
        Exec(c, tx, "DELETE FROM sessions WHERE expires < $now", ("$now", Text(Now)));
        Exec(c, tx, "INSERT INTO sessions (ticket_hash, player_id, expires) VALUES ($h, $p, $e)",
            ("$h", Hash(ticket)), ("$p", player), ("$e", Text(Now + _ticketLifetime)));
        tx.Commit();
        return new PlayerLogin(player, last, ticket);
    }

    private static void Exec(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, args);
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The player a session ticket belongs to; null when it is unknown or has expired.</summary>
    public string? PlayerOfTicket(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200) return null;
        using var c = Open();
        using var cmd = Command(c, "SELECT player_id, expires FROM sessions WHERE ticket_hash = $h", ("$h", Hash(ticket)));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return ReadTime(r.GetString(1)) > Now ? r.GetString(0) : null;
    }

    /// <summary>Keeps the highest progress the player has reported.</summary>
    public void RecordProgress(string player, int value)
    {
        using var c = Open();
        using var cmd = Command(c, "UPDATE players SET level_progress = MAX(level_progress, $v) WHERE id = $p", ("$v", value), ("$p", player));
        cmd.ExecuteNonQuery();
    }

    public int ProgressOf(string player)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT level_progress FROM players WHERE id = $p", ("$p", player));
        return Convert.ToInt32(cmd.ExecuteScalar() ?? 0);
    }

    // ---- customer service ----

    /// <summary>The player's customer-service id, issued on first ask.</summary>
    public string CustomerServiceId(string player)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        using (var read = Command(c, "SELECT cs_id FROM players WHERE id = $p", ("$p", player)))
        {
            read.Transaction = tx;
            if (read.ExecuteScalar() is string existing) return existing;
        }
        var id = "CS" + NewId(6);
        Exec(c, tx, "UPDATE players SET cs_id = $c WHERE id = $p", ("$c", id), ("$p", player));
        tx.Commit();
        return id;
    }

    /// <summary>
    /// True when the customer-service id is the player's own, or that of a player signed in to the same
    /// games account (the id travels with a saved game loaded on another device).
    /// </summary>
    public bool OwnsCustomerServiceId(string player, string csId)
    {
        using var c = Open();
        using var cmd = Command(c, """
            SELECT COUNT(*) FROM players p WHERE p.cs_id = $c AND (p.id = $p OR EXISTS (
                SELECT 1 FROM games_links mine JOIN games_links theirs ON theirs.account_id = mine.account_id
                WHERE mine.player_id = $p AND theirs.player_id = p.id))
            """, ("$p", player), ("$c", csId));
        return Convert.ToInt64(cmd.ExecuteScalar()) == 1;
    }

    /// <summary>Puts a grant aside for a customer-service id; it is delivered once, at that player's next request.</summary>
    public void AddGrant(string csId, string itemKey, int count)
    {
        using var c = Open();
        using var cmd = Command(c, "INSERT INTO grants (cs_id, item_key, count) VALUES ($c, $k, $n)", ("$c", csId), ("$k", itemKey), ("$n", count));
        cmd.ExecuteNonQuery();
    }

    /// <summary>The grants waiting for the id, marked delivered in the same step so none pays twice.</summary>
    public List<(string Key, int Count)> TakeGrants(string csId)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        var list = new List<(string, int)>();
        using (var read = Command(c, "SELECT item_key, count FROM grants WHERE cs_id = $c AND delivered IS NULL ORDER BY id", ("$c", csId)))
        {
            read.Transaction = tx;
            using var r = read.ExecuteReader();
            while (r.Read()) list.Add((r.GetString(0), r.GetInt32(1)));
        }
        Exec(c, tx, "UPDATE grants SET delivered = $t WHERE cs_id = $c AND delivered IS NULL", ("$t", Text(Now)), ("$c", csId));
        tx.Commit();
        return list;
    }

    // ---- games accounts and saved games ----

    /// <summary>Creates a games account for the player and links the player to it; the secret is returned once and kept only as a hash.</summary>
    public (string AccountId, string Secret) CreateGamesAccount(string player)
    {
        var id = NewId(8);
        var secret = NewSecret();
        using var c = Open();
        using var tx = c.BeginTransaction();
        Exec(c, tx, "INSERT INTO games_accounts (id, secret_hash, created) VALUES ($a, $h, $t)", ("$a", id), ("$h", Hash(secret)), ("$t", Text(Now)));
        Exec(c, tx, "INSERT OR REPLACE INTO games_links (player_id, account_id) VALUES ($p, $a)", ("$p", player), ("$a", id));
        tx.Commit();
        return (id, secret);
    }

    /// <summary>Links the player to an existing games account when the secret is the account's; false otherwise.</summary>
    public bool LinkGamesAccount(string player, string accountId, string secret)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        using (var read = Command(c, "SELECT secret_hash FROM games_accounts WHERE id = $a", ("$a", accountId)))
        {
            read.Transaction = tx;
            if (read.ExecuteScalar() is not string hash ||
                !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(hash), Encoding.ASCII.GetBytes(Hash(secret))))
                return false;
        }
        Exec(c, tx, "INSERT OR REPLACE INTO games_links (player_id, account_id) VALUES ($p, $a)", ("$p", player), ("$a", accountId));
        tx.Commit();
        return true;
    }

    public string? GamesAccountOf(string player)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT account_id FROM games_links WHERE player_id = $p", ("$p", player));
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>The saved game's facts; a name never written reads as revision 0 with an empty description.</summary>
    public SavedGameInfo SavedGame(string account, string name)
    {
        using var c = Open();
        return SavedGame(c, null, account, name);
    }

    private static SavedGameInfo SavedGame(SqliteConnection c, SqliteTransaction? tx, string account, string name)
    {
        using var cmd = Command(c, "SELECT description, modified, revision FROM saved_games WHERE account_id = $a AND name = $n", ("$a", account), ("$n", name));
        cmd.Transaction = tx;
        using var r = cmd.ExecuteReader();
        return r.Read() ? new SavedGameInfo(name, r.GetString(0), ReadTime(r.GetString(1)), r.GetInt64(2)) : new SavedGameInfo(name, "", DateTime.MinValue, 0);
    }

    /// <summary>Every saved game of the account, by name.</summary>
    public List<SavedGameInfo> SavedGames(string account)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT name, description, modified, revision FROM saved_games WHERE account_id = $a ORDER BY name", ("$a", account));
        using var r = cmd.ExecuteReader();
        var list = new List<SavedGameInfo>();
        while (r.Read()) list.Add(new SavedGameInfo(r.GetString(0), r.GetString(1), ReadTime(r.GetString(2)), r.GetInt64(3)));
        return list;
    }

    public byte[] SavedGameData(string account, string name)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT data FROM saved_games WHERE account_id = $a AND name = $n", ("$a", account), ("$n", name));
        return cmd.ExecuteScalar() as byte[] ?? Array.Empty<byte>();
    }

    /// <summary>
    /// Writes a saved game when the writer had the newest copy open (its revision is the stored one).
    /// A write made over an older copy, because another device wrote in between, is refused: the copy in
    /// the cloud stays, and the answer names it so that the losing device can keep its own copy.
    /// </summary>
    public (SaveOutcome Outcome, SavedGameInfo Current) WriteSavedGame(string account, string name, long baseRevision, string description, byte[] data)
    {
        using var c = Open();
        using var tx = c.BeginTransaction(System.Data.IsolationLevel.Serializable);
        var current = SavedGame(c, tx, account, name);
        if (current.Revision != baseRevision) return (SaveOutcome.Conflict, current);
        var written = new SavedGameInfo(name, description, Now, current.Revision + 1);
        Exec(c, tx, """
            INSERT INTO saved_games (account_id, name, description, modified, revision, data) VALUES ($a, $n, $d, $m, $r, $b)
            ON CONFLICT (account_id, name) DO UPDATE SET description = $d, modified = $m, revision = $r, data = $b
            """, ("$a", account), ("$n", name), ("$d", description), ("$m", Text(written.ModifiedUtc)), ("$r", written.Revision), ("$b", data));
        tx.Commit();
        return (SaveOutcome.Written, written);
    }
}
