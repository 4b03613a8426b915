/*
 * Keeps players, sessions, games accounts, saved games and grants in SQL tables, and leaves to a
 * derived class how a connection is opened and how writers are kept apart. Changes go through
 * Write, which hands a callback one transaction; lookups go through Read, which hands it a bare
 * connection. Login issues the ticket that SessionOf later turns back into a player and the linked
 * games account. A grant goes from AddGrant through OfferGrants, which leases it to one player, to
 * ConfirmGrants, which accepts it only from that player. The only state changed in memory is the
 * time of the last session sweep.
 */
using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Brindlemoor.Server;

/// <summary>
/// The store in SQL that both databases understand (named parameters, ON CONFLICT, RETURNING). What differs
/// between them (opening a connection, serialising writers, row locks, a few spellings) is left to the two
/// kinds below. Times are kept as ISO 8601 text in UTC, which sorts as the times do.
/// </summary>
public abstract class SqlServerStore : IServerStore
{
    private readonly TimeProvider _time;
    /// <summary>
    /// Counted from the login: SessionOf only reads the expiry, so using a ticket does not prolong
    /// it.
    /// </summary>
    private readonly TimeSpan _ticketLifetime;
    private readonly StoreQuotas _quotas;
    /// <summary>
    /// Environment.TickCount64 at the last sweep, in milliseconds. Request threads share it, so it
    /// is touched only through Interlocked.
    /// </summary>
    private long _lastSweepTicks;

    protected SqlServerStore(TimeProvider time, TimeSpan ticketLifetime, StoreQuotas quotas)
    {
        _time = time;
        _ticketLifetime = ticketLifetime;
        _quotas = quotas;
    }

    public abstract string Describe();
    public virtual void Dispose() { }

    /// <summary>An open connection (from the pool).</summary>
    protected abstract DbConnection Open();
    /// <summary>The database's name of the larger-of-two function.</summary>
    protected abstract string Greatest { get; }
    /// <summary>A statement that locks one row of the table by id until the transaction ends, or null where writers are serialised anyway.</summary>
    protected abstract string? LockRowSql(string table);

    /// <summary>Runs a transaction that writes; a database may serialise these or retry them.</summary>
    protected virtual T Write<T>(Func<DbConnection, DbTransaction, T> work)
    {
        // The callback may run more than once: the SQLite queue rolls a failed batch back and runs
        // each of its writes again. It must therefore change nothing but the database. Nor may it
        // call Write itself, since in that queue the nested write would wait for the very thread
        // that is running it.
        using var c = Open();
        return InTransaction(c, work);
    }

    protected static T InTransaction<T>(DbConnection c, Func<DbConnection, DbTransaction, T> work)
    {
        using var tx = c.BeginTransaction(IsolationLevel.ReadCommitted);
        // An exception here skips the commit, and disposing the transaction rolls everything back.
        // A callback that merely returns a refusal still commits, so it has to refuse before its
        // first change.
        var result = work(c, tx);
        tx.Commit();
        return result;
    }

    protected T Read<T>(Func<DbConnection, T> work)
    {
        // No transaction spans the callback, so two statements in it could see different states.
        // Each lookup here therefore gets its answer from a single statement.
        using var c = Open();
        return work(c);
    }

    /// <summary>
    /// Reads the clock anew at each use; take it once into a variable where two values must agree.
    /// </summary>
    protected DateTime Now => _time.GetUtcNow().UtcDateTime;

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET wants DBNull for an SQL NULL, so a null argument is translated here, and
            // Scalar translates it back.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed, which callers use as an answer: 0 means that the WHERE
    /// matched nothing or that ON CONFLICT DO NOTHING kept the existing row.
    /// </summary>
    protected static int Exec(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    protected static object? Scalar(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        var value = cmd.ExecuteScalar();
        // No row and a NULL column both come back as null, so a caller cannot tell them apart.
        return value is DBNull ? null : value;
    }

    private void LockRow(DbConnection c, DbTransaction tx, string table, string id)
    {
        // Call it before reading what the lock is to protect; a value read earlier may already be
        // out of date. Without a lock statement it does nothing, and the serialised writers give
        // the same guarantee.
        if (LockRowSql(table) is { } sql) Scalar(c, tx, sql, ("@id", id));
    }

    /// <summary>
    /// The "O" format has a fixed width, with seven decimals of a second and a final Z for UTC.
    /// That is what lets SQL compare and sort these texts as times; a local or unspecified time
    /// would end differently and break the order.
    /// </summary>
    protected static string Text(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);
    private static DateTime ReadTime(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    // ---- players and sessions ----

    public PlayerLogin Login(string deviceId)
    {
        var login = Write((c, tx) =>
        {
            string? player = null;
            // Read before the update below overwrites it, so the answer carries the previous
            // login, or null on the first one.
            DateTime? last = null;
            using (var find = Command(c, tx, "SELECT d.player_id, p.last_login FROM devices d JOIN players p ON p.id = d.player_id WHERE d.device_id = @d", ("@d", deviceId)))
            using (var r = find.ExecuteReader())
                if (r.Read())
                {
                    player = r.GetString(0);
                    if (!r.IsDBNull(1)) last = ReadTime(r.GetString(1));
                }
            if (player == null)
            {
                player = Secrets.NewId(8);
                Exec(c, tx, "INSERT INTO players (id, created) VALUES (@p, @t)", ("@p", player), ("@t", Text(Now)));
                if (Exec(c, tx, "INSERT INTO devices (device_id, player_id) VALUES (@d, @p) ON CONFLICT (device_id) DO NOTHING", ("@d", deviceId), ("@p", player)) == 0)
                {
                    // Another server made this device's player a moment ago: that one is the player.
                    Exec(c, tx, "DELETE FROM players WHERE id = @p", ("@p", player));
                    player = (string)Scalar(c, tx, "SELECT player_id FROM devices WHERE device_id = @d", ("@d", deviceId))!;
                }
            }
            // The player's row stays locked to the end: logins of one device count its sessions one at a time.
            Exec(c, tx, "UPDATE players SET last_login = @t WHERE id = @p", ("@t", Text(Now)), ("@p", player));
            // The device's expired sessions go, and the oldest live ones beyond its quota.
            Exec(c, tx, """
                DELETE FROM sessions WHERE player_id = @p AND (expires < @now OR ticket_hash NOT IN (
                    SELECT ticket_hash FROM sessions WHERE player_id = @p ORDER BY created DESC LIMIT @keep))
                """, ("@p", player), ("@now", Text(Now)), ("@keep", Math.Max(0, _quotas.SessionsPerDevice - 1)));
            // The plain ticket exists only in this answer. The delete above kept at most quota - 1
            // sessions (7 of 8), so this one fills the quota. With a quota of 0 or 1 nothing older
            // is kept, yet the new session is still made.
            var ticket = Secrets.New();
            Exec(c, tx, "INSERT INTO sessions (ticket_hash, player_id, expires, created) VALUES (@h, @p, @e, @t)",
                ("@h", Secrets.Hash(ticket)), ("@p", player), ("@e", Text(Now + _ticketLifetime)), ("@t", Text(Now)));
            return new PlayerLogin(player, last, ticket);
        });
        // Runs after the login has committed, as a write of its own, because writes must not be
        // nested.
        SweepExpiredSessions();
        return login;
    }

    /// <summary>Every minute or so, the expired sessions of devices that never came back are dropped.</summary>
    private void SweepExpiredSessions()
    {
        long now = Environment.TickCount64, last = Interlocked.Read(ref _lastSweepTicks);
        // Of several threads that see the minute over, one sweeps: if two read 100,000 at tick
        // 160,000, the first exchange succeeds, and the second gets 160,000 back instead of
        // 100,000 and returns.
        if (now - last < 60_000 || Interlocked.CompareExchange(ref _lastSweepTicks, now, last) != last) return;
        Write((c, tx) => Exec(c, tx, "DELETE FROM sessions WHERE expires < @now", ("@now", Text(Now))));
    }

    public Session? SessionOf(string? ticket)
    {
        // An issued ticket has 43 characters (32 bytes in Base64 without padding), so longer text
        // than this limit is turned away before any hashing or query.
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200) return null;
        return Read(c =>
        {
            using var cmd = Command(c, null, """
                SELECT s.player_id, s.expires, l.account_id FROM sessions s LEFT JOIN games_links l ON l.player_id = s.player_id
                WHERE s.ticket_hash = @h
                """, ("@h", Secrets.Hash(ticket)));
            using var r = cmd.ExecuteReader();
            // Expiry is checked here because an expired row stays in the table until a login or
            // the sweep deletes it. A ticket is already dead at the exact moment of its expiry.
            if (!r.Read() || ReadTime(r.GetString(1)) <= Now) return null;
            return new Session(r.GetString(0), r.IsDBNull(2) ? null : r.GetString(2));
        });
    }

    /// <summary>
    /// Comparing inside the UPDATE keeps simultaneous reports from undoing each other: with 12
    /// stored, a report of 9 leaves 12.
    /// </summary>
    public void RecordProgress(string player, int value)
        => Write((c, tx) => Exec(c, tx, $"UPDATE players SET level_progress = {Greatest}(level_progress, @v) WHERE id = @p", ("@v", value), ("@p", player)));

    public int ProgressOf(string player)
        => Read(c => Convert.ToInt32(Scalar(c, null, "SELECT level_progress FROM players WHERE id = @p", ("@p", player)) ?? 0));

    // ---- customer service ----

    public string CustomerServiceId(string player)
    {
        // Once the id is issued, this read answers without queueing for a write.
        if (Read(c => Scalar(c, null, "SELECT cs_id FROM players WHERE id = @p", ("@p", player))) is string existing) return existing;
        return Write((c, tx) =>
        {
            // When two first asks overlap, the IS NULL test lets only one id in; the other update
            // changes no row, and the select below returns the winner's id to both.
            Exec(c, tx, "UPDATE players SET cs_id = @c WHERE id = @p AND cs_id IS NULL", ("@c", "CS" + Secrets.NewId(6)), ("@p", player));
            return (string)Scalar(c, tx, "SELECT cs_id FROM players WHERE id = @p", ("@p", player))!;
        });
    }

    /// <summary>
    /// The two uses of games_links go from the asking player to its account and from there to the
    /// other players linked to it. A player without a link matches only its own id.
    /// </summary>
    public bool OwnsCustomerServiceId(string player, string csId) => Read(c => Convert.ToInt64(Scalar(c, null, """
        SELECT COUNT(*) FROM players p WHERE p.cs_id = @c AND (p.id = @p OR EXISTS (
            SELECT 1 FROM games_links mine JOIN games_links theirs ON theirs.account_id = mine.account_id
            WHERE mine.player_id = @p AND theirs.player_id = p.id))
        """, ("@p", player), ("@c", csId))) == 1);

    public bool CustomerServiceIdExists(string csId)
        => Read(c => Scalar(c, null, "SELECT id FROM players WHERE cs_id = @c", ("@c", csId)) != null);

    public long AddGrant(string csId, string itemKey, int count)
        => Write((c, tx) => Convert.ToInt64(Scalar(c, tx, "INSERT INTO grants (cs_id, item_key, count) VALUES (@c, @k, @n) RETURNING id",
            ("@c", csId), ("@k", itemKey), ("@n", count))));

    /// <summary>Most grants one answer carries; the rest follow with the next request.</summary>
    public const int GrantsPerAnswer = 50;

    public List<Grant> OfferGrants(string csId, string player) => Write((c, tx) =>
    {
        // With a lease of 60 minutes, a grant sent to one player is withheld from the others up to
        // and including minute 60, then free to whoever asks first. Asking again renews the
        // player's own lease.
        const string Free = "delivered IS NULL AND (leased_to IS NULL OR leased_to = @p OR lease_until < @now)";
        // The condition stands twice: the inner one picks the lowest ids, the outer one tests each
        // row again as it is updated, in case another transaction has leased it since. Unconfirmed
        // grants keep their place among the lowest ids, so a player holding a full answer sees
        // later ones only after confirming.
        using var cmd = Command(c, tx, $"""
            UPDATE grants SET leased_to = @p, lease_until = @until
            WHERE id IN (SELECT id FROM grants WHERE cs_id = @c AND {Free} ORDER BY id LIMIT {GrantsPerAnswer}) AND {Free}
            RETURNING id, item_key, count
            """, ("@c", csId), ("@p", player), ("@now", Text(Now)), ("@until", Text(Now + _quotas.GrantLease)));
        using var r = cmd.ExecuteReader();
        var list = new List<Grant>();
        while (r.Read()) list.Add(new Grant(Convert.ToInt64(r.GetValue(0)), r.GetString(1), Convert.ToInt32(r.GetValue(2))));
        // RETURNING promises no order, so the order by id is restored here.
        list.Sort((a, b) => a.Id.CompareTo(b.Id));
        return list;
    });

    public int ConfirmGrants(string csId, string player, IReadOnlyCollection<long> ids) => Write((c, tx) =>
    {
        int confirmed = 0;
        // An id that is already delivered, leased to someone else or under another
        // customer-service id changes no row and is passed over: for 4, 4 and 7 with 7 already
        // delivered, the result is 1. A lease that has run out still counts until another player
        // takes the grant.
        foreach (var id in ids.Distinct())
            confirmed += Exec(c, tx, "UPDATE grants SET delivered = @t WHERE id = @id AND cs_id = @c AND leased_to = @p AND delivered IS NULL",
                ("@t", Text(Now)), ("@id", id), ("@c", csId), ("@p", player));
        return confirmed;
    });

    // ---- games accounts and saved games ----

    public (string AccountId, string Secret)? CreateGamesAccount(string player) => Write<(string, string)?>((c, tx) =>
    {
        // Locked before counting; otherwise two requests of one player could both count 4 of 5 and
        // both create an account.
        LockRow(c, tx, "players", player);
        if (Convert.ToInt64(Scalar(c, tx, "SELECT COUNT(*) FROM games_accounts WHERE created_by = @p", ("@p", player))) >= _quotas.GamesAccountsPerDevice)
            return null;
        var id = Secrets.NewId(8);
        var secret = Secrets.New();
        Exec(c, tx, "INSERT INTO games_accounts (id, secret_hash, created, created_by) VALUES (@a, @h, @t, @p)",
            ("@a", id), ("@h", Secrets.Hash(secret)), ("@t", Text(Now)), ("@p", player));
        // Replaces any earlier link of the player. The earlier account still counts towards its
        // creator's quota, which goes by created_by.
        Link(c, tx, player, id);
        return (id, secret);
    });

    /// <summary>
    /// The conflict on player_id keeps one account per player, while an account may have many
    /// players.
    /// </summary>
    private static void Link(DbConnection c, DbTransaction tx, string player, string account)
        => Exec(c, tx, "INSERT INTO games_links (player_id, account_id) VALUES (@p, @a) ON CONFLICT (player_id) DO UPDATE SET account_id = excluded.account_id",
            ("@p", player), ("@a", account));

    public bool LinkGamesAccount(string player, string accountId, string secret)
    {
        // An unknown account and a wrong secret give the same answer. The check can stay outside
        // the write below because nothing in this class changes a secret's hash or deletes an
        // account.
        if (Read(c => Scalar(c, null, "SELECT secret_hash FROM games_accounts WHERE id = @a", ("@a", accountId))) is not string hash
            || !Secrets.SameHash(hash, secret))
            return false;
        Write((c, tx) => { Link(c, tx, player, accountId); return 0; });
        return true;
    }

    public string? GamesAccountOf(string player)
        => Read(c => Scalar(c, null, "SELECT account_id FROM games_links WHERE player_id = @p", ("@p", player)) as string);

    private static readonly DateTime Never = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    public SavedGameInfo SavedGame(string account, string name) => Read(c => SavedGame(c, null, account, name));

    /// <summary>
    /// Takes the transaction so that WriteSavedGame can read under its lock. Revision 0 safely
    /// means "never written", since the first write stores 1.
    /// </summary>
    private static SavedGameInfo SavedGame(DbConnection c, DbTransaction? tx, string account, string name)
    {
        using var cmd = Command(c, tx, "SELECT description, modified, revision FROM saved_games WHERE account_id = @a AND name = @n", ("@a", account), ("@n", name));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new SavedGameInfo(name, r.GetString(0), ReadTime(r.GetString(1)), Convert.ToInt64(r.GetValue(2))) : new SavedGameInfo(name, "", Never, 0);
    }

    public List<SavedGameInfo> SavedGames(string account) => Read(c =>
    {
        // Leaves the data column out, so listing does not load the games' contents.
        using var cmd = Command(c, null, "SELECT name, description, modified, revision FROM saved_games WHERE account_id = @a ORDER BY name", ("@a", account));
        using var r = cmd.ExecuteReader();
        var list = new List<SavedGameInfo>();
        while (r.Read()) list.Add(new SavedGameInfo(r.GetString(0), r.GetString(1), ReadTime(r.GetString(2)), Convert.ToInt64(r.GetValue(3))));
        return list;
    });

    public (SavedGameInfo Info, byte[] Data) SavedGameWithData(string account, string name) => Read(c =>
    {
        using var cmd = Command(c, null, "SELECT description, modified, revision, data FROM saved_games WHERE account_id = @a AND name = @n", ("@a", account), ("@n", name));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return (new SavedGameInfo(name, "", Never, 0), Array.Empty<byte>());
        // Facts and content come from one row of one statement, so the revision always belongs to
        // these bytes.
        return (new SavedGameInfo(name, r.GetString(0), ReadTime(r.GetString(1)), Convert.ToInt64(r.GetValue(2))), (byte[])r.GetValue(3));
    });

    public (SaveOutcome Outcome, SavedGameInfo Current) WriteSavedGame(string account, string name, long baseRevision, string description, byte[] data)
        => Write((c, tx) =>
        {
            // One writer an account at a time: the revision check and the quotas then see every earlier write.
            LockRow(c, tx, "games_accounts", account);
            var current = SavedGame(c, tx, account, name);
            // With revision 3 stored, a write based on 3 becomes 4; a second device still on 3 is
            // then refused and receives the facts of 4. A new game must come with base 0.
            if (current.Revision != baseRevision) return (SaveOutcome.Conflict, current);
            long others, otherBytes;
            // The game's own row is left out because the new content replaces it. SUM over no rows
            // is NULL, hence the COALESCE.
            using (var cmd = Command(c, tx, "SELECT COUNT(*), COALESCE(SUM(LENGTH(data)), 0) FROM saved_games WHERE account_id = @a AND name <> @n", ("@a", account), ("@n", name)))
            using (var r = cmd.ExecuteReader())
            {
                r.Read();
                others = Convert.ToInt64(r.GetValue(0));
                otherBytes = Convert.ToInt64(r.GetValue(1));
            }
            // Only a new name can exceed the number of games; an existing one may be overwritten
            // even when the account is at its quota.
            if (current.Revision == 0 && others >= _quotas.SavedGamesPerAccount) return (SaveOutcome.TooManySavedGames, current);
            // Filling the quota exactly is allowed: with 4,194,304 bytes permitted and 4,000,000
            // in other games, 194,304 bytes fit and one more does not.
            if (otherBytes + data.Length > _quotas.BytesPerAccount) return (SaveOutcome.AccountFull, current);
            // The same record supplies the stored time and revision and the answer, so the
            // client's next base revision matches the row.
            var written = new SavedGameInfo(name, description, Now, current.Revision + 1);
            Exec(c, tx, """
                INSERT INTO saved_games (account_id, name, description, modified, revision, data) VALUES (@a, @n, @d, @m, @r, @b)
                ON CONFLICT (account_id, name) DO UPDATE SET description = @d, modified = @m, revision = @r, data = @b
                """, ("@a", account), ("@n", name), ("@d", description), ("@m", Text(written.ModifiedUtc)), ("@r", written.Revision), ("@b", data));
            return (SaveOutcome.Written, written);
        });
}
