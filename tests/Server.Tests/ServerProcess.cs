using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Brindlemoor.Server.Tests;

/// <summary>The server's own program (its build output) run as a separate process on a free loopback port.</summary>
public sealed class ServerProcess : IDisposable
{
    private static readonly HttpClient Probe = new() { Timeout = TimeSpan.FromSeconds(5) };
    private readonly Process _process;
    public string Url { get; }

    private ServerProcess(Process process, string url)
    {
        _process = process;
        Url = url;
    }

    /// <summary>Starts a server on that data folder (and database); its limits are raised so tests measure rules, not rates.</summary>
    public static ServerProcess Start(string dataDir, string? database = null)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Brindlemoor.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir,
                     "--Limits:PerMinute", "100000", "--Limits:Burst", "100000", "--Logging:LogLevel:Default", "Warning" })
            info.ArgumentList.Add(a);
        if (database != null) { info.ArgumentList.Add("--database"); info.ArgumentList.Add(database); }
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ServerProcess(process, $"http://127.0.0.1:{port}");
    }

    /// <summary>Waits until the server answers (at most a minute).</summary>
    public void WaitUntilServing()
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(_process.HasExited, $"the server ended at start (exit {(_process.HasExited ? _process.ExitCode : 0)})");
            try { Probe.PostAsync(Url + "/Client/GetTime", null).GetAwaiter().GetResult(); return; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException && clock.Elapsed < TimeSpan.FromSeconds(60)) { Thread.Sleep(100); }
        }
    }

    /// <summary>Ends the process at once, as kill -9 does: nothing of it runs after.</summary>
    public void Kill()
    {
        try { if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(10000); } } catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
