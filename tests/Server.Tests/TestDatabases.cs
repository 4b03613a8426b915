using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace Brindlemoor.Server.Tests;

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualTime : TimeProvider
{
    public DateTimeOffset Now = new(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// The databases the store tests run on: SQLite always, PostgreSQL when BRINDLEMOOR_TEST_POSTGRES names one
/// (tools/with-postgres.sh starts a throwaway cluster and sets it). Each test gets a fresh SQLite file, or a
/// fresh schema of its own in the PostgreSQL database.
/// </summary>
public static class TestDatabases
{
    public static string? Postgres => Environment.GetEnvironmentVariable("BRINDLEMOOR_TEST_POSTGRES") is { Length: > 0 } s ? s : null;
    /// <summary>Set by CI: a missing PostgreSQL is then a failure, not a skip.</summary>
    public static bool PostgresRequired => Environment.GetEnvironmentVariable("BRINDLEMOOR_REQUIRE_POSTGRES") == "1";

    public const string NotConfigured = "no PostgreSQL configured: run the tests under tools/with-postgres.sh (or set BRINDLEMOOR_TEST_POSTGRES) to run the PostgreSQL cases";

    /// <summary>A connection string of a new, empty schema; dropped again with the returned handle.</summary>
    public static (string Connection, IDisposable Drop) NewPostgresSchema()
    {
        var schema = "t_" + Guid.NewGuid().ToString("N")[..12];
        using (var c = new NpgsqlConnection(Postgres))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            cmd.ExecuteNonQuery();
        }
        var builder = new NpgsqlConnectionStringBuilder(Postgres) { SearchPath = schema, MaxPoolSize = 60 };
        return (builder.ToString(), new Cleanup(() =>
        {
            using var c = new NpgsqlConnection(Postgres);
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            cmd.ExecuteNonQuery();
        }));
    }

    /// <summary>The <c>--database</c> value and data folder of a fresh store of that kind.</summary>
    public static (string? Database, string DataDir, IDisposable Cleanup) Fresh(string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brindlemoor-store-" + Guid.NewGuid().ToString("N")[..10]);
        var removeDir = new Cleanup(() => { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); });
        if (kind == "sqlite") return (null, dir, removeDir);
        var (connection, drop) = NewPostgresSchema();
        return (connection, dir, new Cleanup(() => { drop.Dispose(); removeDir.Dispose(); }));
    }

    public sealed class Cleanup : IDisposable
    {
        private Action? _undo;
        public Cleanup(Action undo) => _undo = undo;
        public void Dispose()
        {
            try { _undo?.Invoke(); } catch (Exception e) when (e is IOException or NpgsqlException) { }
            _undo = null;
        }
    }
}

/// <summary>The kinds of store a test runs on: "sqlite", and "postgres" where one is configured.</summary>
public sealed class StoreKindsAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        yield return new object[] { "sqlite" };
        if (TestDatabases.Postgres != null || TestDatabases.PostgresRequired) yield return new object[] { "postgres" };
    }
}

/// <summary>A test that needs PostgreSQL: skipped with the reason where none is configured (failed where CI requires one).</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabases.Postgres == null && !TestDatabases.PostgresRequired) Skip = TestDatabases.NotConfigured;
    }
}

/// <summary>A store of one kind for one test, with its clock and quotas.</summary>
public sealed class TestStore : IDisposable
{
    public readonly ManualTime Time = new();
    public readonly IServerStore Store;
    public readonly string? Database;
    public readonly string DataDir;
    private readonly IDisposable _cleanup;

    public TestStore(string kind, StoreQuotas? quotas = null)
    {
        if (kind == "postgres" && TestDatabases.Postgres == null) throw new InvalidOperationException(TestDatabases.NotConfigured);
        (Database, DataDir, _cleanup) = TestDatabases.Fresh(kind);
        var options = new ServerOptions { DataDir = DataDir, Database = Database, Time = Time, Quotas = quotas ?? new StoreQuotas() };
        options.PrepareDataDir();
        Store = options.OpenStore();
    }

    public void Dispose()
    {
        Store.Dispose();
        _cleanup.Dispose();
    }
}
