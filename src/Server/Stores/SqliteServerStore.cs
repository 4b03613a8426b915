using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Brindlemoor.Server;

/// <summary>
/// The store in one SQLite file, for a server on one machine: nothing to set up. Readers run side by side
/// (write-ahead log); writers queue in this process and go to the database many to a commit
/// (<see cref="SqliteWriteQueue"/>) instead of retrying against the database's lock. A committed write survives the process being killed;
/// the file and its log are readable by the server's user only.
/// </summary>
public sealed class SqliteServerStore : SqlServerStore
{
    private readonly string _file;
    private readonly string _connection;
    private readonly SqliteWriteQueue _writes;

    public SqliteServerStore(string databaseFile, TimeProvider time, TimeSpan ticketLifetime, StoreQuotas quotas) : base(time, ticketLifetime, quotas)
    {
        _file = Path.GetFullPath(databaseFile);
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = _file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 10,
        }.ToString();
        _writes = new SqliteWriteQueue(Open);
        CreateFileForOwnerOnly();
        using (var c = Open())
        {
            using var wal = c.CreateCommand();
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        Write((c, tx) => StoreSchema.Migrate(c, tx, Spell));
        RestrictToOwner();
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointEvery, CheckpointEvery);
    }

    public static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(500);
    private readonly Timer _checkpoints;
    private int _checkpointing;

    /// <summary>Past this size the log is emptied, with the writers held for that moment.</summary>
    public const long LogLimitBytes = 32L << 20;

    /// <summary>
    /// Copies what the log holds into the database without holding up writers or readers. Under steady load
    /// some reader always holds an older part of the log, so that copy never lets the log start over: once it
    /// has grown past its limit, the log is emptied with the writers held (readers finish first).
    /// </summary>
    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref _checkpointing, 1) == 1) return;
        try
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            cmd.ExecuteNonQuery();
            var log = new FileInfo(_file + "-wal");
            if (!log.Exists || log.Length < LogLimitBytes) return;
            _writes.Exclusive(() =>
            {
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                cmd.ExecuteNonQuery();
            });
        }
        catch (SqliteException) { } // busy or closing: the next tick tries again
        catch (ObjectDisposedException) { } // the store is closing
        finally { Volatile.Write(ref _checkpointing, 0); }
    }

    public override string Describe() => "SQLite " + _file;

    public static string Spell(string sql) => sql.Replace("{BLOB}", "BLOB").Replace("{SERIAL}", "INTEGER PRIMARY KEY AUTOINCREMENT");

    /// <summary>A new database file is made readable by the owner only before SQLite writes anything into it.</summary>
    private void CreateFileForOwnerOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        using var _ = new FileStream(_file, new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        });
    }

    /// <summary>The database and its log files, made by an older server perhaps readable by all, are the owner's only.</summary>
    private void RestrictToOwner()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var f in new[] { _file, _file + "-wal", _file + "-shm" })
            if (File.Exists(f)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>The database connections (of the pool) already set up; a pooled connection keeps its settings.</summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> _prepared = new();

    protected override DbConnection Open()
    {
        var c = new SqliteConnection(_connection);
        c.Open();
        if (c.Handle is not { } handle || _prepared.TryGetValue(handle, out _)) return c;
        _prepared.AddOrUpdate(handle, this);
        using var pragma = c.CreateCommand();
        // With the write-ahead log a commit is safe from a killed process without waiting for the disk. No
        // commit copies the log into the database (that waits for the disk, and every writer behind it
        // would wait too): the checkpoint timer does it beside the writers.
        pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0;";
        pragma.ExecuteNonQuery();
        return c;
    }

    protected override string Greatest => "MAX";
    protected override string? LockRowSql(string table) => null;

    protected override T Write<T>(Func<DbConnection, DbTransaction, T> work) => _writes.Run(work);

    public override void Dispose()
    {
        _checkpoints.Dispose();
        using (var c = new SqliteConnection(_connection)) SqliteConnection.ClearPool(c);
        _writes.Dispose();
    }
}
