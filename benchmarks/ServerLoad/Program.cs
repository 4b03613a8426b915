/*
 * Main turns the arguments into a LoadSettings, starts a server process through StartedServer
 * unless --server names one, and gives the base address to a single LoadRun. That run is called
 * once for each entry of Clients, in the order given, and its rows are gathered into one table
 * written to standard output at the end. Progress, faults and usage errors go to standard error,
 * so the table can be redirected alone. The exit code is 0 without faults, 1 when a fault was
 * reported and 2 for unusable arguments. A server started here lives until Main is left.
 */
using System.Diagnostics;
using System.Globalization;

namespace Brindlemoor.ServerLoad;

/// <summary>
/// Puts the game's server under load on this machine and prints, for each number of concurrent clients,
/// how many server-time requests, cloud loads, cloud saves and logins it answers a second and how long
/// the slowest of them took. Every run is bounded: each operation runs for a fixed time or a fixed count,
/// whichever ends first, and the tool stops by itself (and stops the server it started).
/// </summary>
public static class Program
{
    public const string Usage = """
        usage: ServerLoad [--clients 1,16,64] [--seconds S] [--count N] [--database CONNECTION]
                          [--server http://127.0.0.1:PORT] [--real-limits]
          --clients   numbers of concurrent clients, one table row group each (default 1,16,64)
          --seconds   longest time each operation runs at each number of clients (default 5, at most 60)
          --count     most operations each client makes of each kind (default 20000)
          --database  passed to the server this tool starts (default: its embedded SQLite)
          --server    load a server that is already running on this machine instead of starting one
          --real-limits  keep the server's per-device and per-account rate limits (by default the started
                      server's limits are raised, since a few clients here play thousands of devices)
        """;

    public static async Task<int> Main(string[] args)
    {
        var settings = new LoadSettings();
        for (int i = 0; i < args.Length; i++)
        {
            // Next moves i on to the value it returns, so the loop's own i++ then lands on the
            // following option: with "--count 5" at index 0 it returns args[1] and the loop goes
            // on at 2. When no value follows, i has not moved, so the message still names the
            // option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    // An empty or non-numeric entry, as in "1,,64", makes int.Parse throw
                    // FormatException, which ends in the usage text and exit code 2.
                    case "--clients": settings.Clients = Next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                    case "--seconds": settings.Seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--count": settings.Count = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--database": settings.Database = Next(); break;
                    case "--server": settings.Server = Next(); break;
                    case "--real-limits": settings.RealLimits = true; break;
                    case "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        // Ranges are checked once the whole command line is read and before a server process
        // exists, so a bad number costs nothing to undo.
        if (settings.Clients.Length == 0 || settings.Clients.Any(c => c is < 1 or > 512) || settings.Seconds is <= 0 or > 60 || settings.Count < 1)
        {
            Console.Error.WriteLine("clients 1 to 512, seconds above 0 and at most 60, count at least 1");
            return 2;
        }
        if (settings.Server != null && (!Uri.TryCreate(settings.Server, UriKind.Absolute, out var uri) || !uri.IsLoopback))
        {
            Console.Error.WriteLine("--server must be an address of this machine");
            return 2;
        }

        // Null when the caller named a running server, which is then neither stopped nor
        // described. Otherwise disposal happens on leaving Main, also when a run throws, and so
        // after Describe is used below.
        using var server = settings.Server == null ? StartedServer.Start(settings) : null;
        var baseUrl = settings.Server ?? server!.Url;
        var run = new LoadRun(baseUrl, settings);
        bool clean = true;
        var rows = new List<LoadRow>();
        foreach (var clients in settings.Clients)
        {
            Console.Error.WriteLine($"{clients} clients ...");
            var result = await run.RunAsync(clients);
            rows.AddRange(result.Rows);
            // Only the first ten faults of a client count are printed, but the exit code depends
            // on the full list.
            foreach (var fault in result.Faults.Take(10)) Console.Error.WriteLine("  " + fault);
            if (result.Faults.Count > 0) clean = false;
        }
        Console.WriteLine(LoadTable.Format(rows, settings.Clients));
        if (server != null) Console.WriteLine($"server: {server.Describe()}");
        Console.WriteLine(clean ? "every save read back as written, none lost or mixed" : "FAULTS: see above");
        return clean ? 0 : 1;
    }
}

/// <summary>
/// The defaults repeat the numbers quoted in Program.Usage, so change both together. Nothing is
/// validated here; Main checks the ranges after parsing. A null Server makes Main start one, and a
/// null Database leaves --database off that server's command line.
/// </summary>
public sealed class LoadSettings
{
    public int[] Clients { get; set; } = { 1, 16, 64 };
    public double Seconds { get; set; } = 5;
    public int Count { get; set; } = 20000;
    public string? Database { get; set; }
    public string? Server { get; set; }
    public bool RealLimits { get; set; }
}

/// <summary>A server process this tool started on a free loopback port with a data folder of its own.</summary>
public sealed class StartedServer : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Dispose deletes this folder with everything in it, so it must belong to this instance alone.
    /// </summary>
    private readonly string _dataDir;
    /// <summary>
    /// Only decides the wording of Describe, which does not print the connection string.
    /// </summary>
    private readonly string? _database;
    public string Url { get; }

    private StartedServer(Process process, string dataDir, string url, string? database)
    {
        _process = process;
        _dataDir = dataDir;
        Url = url;
        _database = database;
    }

    public string Describe() => _database == null ? "started here, SQLite in " + _dataDir : "started here, PostgreSQL";

    /// <summary>
    /// Blocks until the new server answers a request, for about 30 seconds at most, and throws
    /// InvalidOperationException if it does not. It needs dotnet on the path and the server's DLL
    /// beside this tool.
    /// </summary>
    public static StartedServer Start(LoadSettings settings)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brindlemoor.Server.dll");
        int port = FreePort();
        var dataDir = Path.Combine(Path.GetTempPath(), "brindlemoor-load-" + Guid.NewGuid().ToString("N")[..8]);
        // Redirecting the streams requires UseShellExecute to be false. ArgumentList quotes each
        // entry itself, so a path with spaces can be added as it is.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        if (settings.Database != null) { info.ArgumentList.Add("--database"); info.ArgumentList.Add(settings.Database); }
        if (!settings.RealLimits)
            foreach (var a in new[] { "--Limits:PerMinute", "100000000", "--Limits:Burst", "100000000" }) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        // The server's log (a line a request) goes to a file, not to this tool's table.
        var log = new StreamWriter(Path.Combine(Path.GetTempPath(), $"brindlemoor-load-{port}.log"));
        // Null data marks the end of a stream. The output and error handlers run on other threads
        // and share one writer, hence the lock.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) { lock (log) log.WriteLine(e.Data); Console.Error.WriteLine("server: " + e.Data); } };
        // Reading starts after the handlers are attached, so no line is missed. Both pipes have to
        // be drained, or the server would block once one of them filled up.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var started = new StartedServer(process, dataDir, $"http://127.0.0.1:{port}", settings.Database);
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (process.HasExited) { started.Dispose(); throw new InvalidOperationException($"the server ended at start (exit {process.ExitCode})"); }
            try
            {
                // PostAsync does not throw for an error status, so any HTTP answer counts as
                // ready. A refused connection fails at once and is followed by a 100 ms pause; a
                // timeout has already used up its second and is retried directly.
                probe.PostAsync(started.Url + "/Client/GetTime", null).GetAwaiter().GetResult();
                return started;
            }
            catch (HttpRequestException) { Thread.Sleep(100); }
            catch (TaskCanceledException) { }
        }
        started.Dispose();
        throw new InvalidOperationException("the server did not answer within 30 s");
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The listener must be stopped before
    /// the server can bind that port itself.
    /// </summary>
    private static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// The process is killed and waited for, up to 5 seconds, before its folder is deleted, because
    /// a running server may still hold or write files there. An IOException from the deletion is
    /// swallowed, so the folder can be left behind.
    /// </summary>
    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(5000); } } catch (InvalidOperationException) { }
        _process.Dispose();
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
