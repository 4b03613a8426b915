/*
 * Checks SqliteWriteQueue by handing it forty writes at once, one of which throws after its
 * insert. Open supplies connections to the queue and to the test's own setup and final check, all
 * on one temporary file. The table must exist before the queue gets its first write.
 */
using Microsoft.Data.Sqlite;

namespace Brindlemoor.Server.Tests;

/// <summary>The SQLite writers' queue: many writes to a commit, each seeing the earlier ones, and each failure its own.</summary>
public sealed class WriteQueueTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "brindlemoor-queue-" + Guid.NewGuid().ToString("N")[..8] + ".db");

    private SqliteConnection Open()
    {
        // Without pooling, closing a connection lets go of the file, so Dispose can delete it.
        var c = new SqliteConnection($"Data Source={_file};Pooling=False");
        c.Open();
        return c;
    }

    [Fact]
    public void Writes_at_once_all_land_but_the_one_that_fails_and_its_writer_alone_hears_of_it()
    {
        using (var c = Open())
        using (var cmd = new SqliteCommand("PRAGMA journal_mode = WAL; CREATE TABLE t (v INTEGER PRIMARY KEY)", c)) cmd.ExecuteNonQuery();
        using var queue = new SqliteWriteQueue(Open);
        // Each call writes only the slot of its own index, so the array needs no lock.
        var results = new object?[40];
        StoreTests.AtOnce(results.Length, i =>
        {
            try
            {
                results[i] = queue.Run((c, tx) =>
                {
                    using var insert = new SqliteCommand($"INSERT INTO t (v) VALUES ({i})", (SqliteConnection)c, (SqliteTransaction)tx);
                    insert.ExecuteNonQuery();
                    // Thrown after the insert has run, so the queue has to undo row 13 without
                    // losing the other writes.
                    if (i == 13) throw new InvalidDataException("write 13 fails");
                    using var count = new SqliteCommand("SELECT COUNT(*) FROM t", (SqliteConnection)c, (SqliteTransaction)tx);
                    return Convert.ToInt32(count.ExecuteScalar()); // sees every write before it
                });
            }
            catch (InvalidDataException e) { results[i] = e.Message; }
        });

        Assert.Equal("write 13 fails", results[13]);
        var counts = results.Where((_, i) => i != 13).Cast<int>().OrderBy(n => n).ToList();
        Assert.Equal(Enumerable.Range(1, 39), counts); // each write saw the ones before it, and no two saw the same
        using var check = Open();
        // The comparison gives 1 or 0 per row, so the sum counts rows holding 13 and must be 0.
        using var rows = new SqliteCommand("SELECT COUNT(*), SUM(v = 13) FROM t", check);
        using var r = rows.ExecuteReader();
        r.Read();
        Assert.Equal((39L, 0L), (r.GetInt64(0), r.GetInt64(1)));
    }

    public void Dispose()
    {
        // The WAL journal mode adds the two side files. File.Delete doesn't complain about a file
        // that is missing.
        foreach (var f in new[] { _file, _file + "-wal", _file + "-shm" }) File.Delete(f);
    }
}
