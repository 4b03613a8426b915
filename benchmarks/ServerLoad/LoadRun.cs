/*
 * Drives a game server over HTTP with a number of simulated clients and reports throughput,
 * latency and consistency faults. RunAsync first gives every device a session, an account and one
 * stored save, then measures server time, cloud load, cloud save and login in turn, with an
 * unmeasured read-back between saving and login. Measure runs the clients in parallel, but each
 * client awaits one operation before starting its next, so a device never has two requests in
 * flight. Saves rely on that, because each one names the revision the device was last given.
 * LoadTable turns the collected rows into a text table.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Brindlemoor.Common.ObjectModel;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.ServerLoad;

/// <summary>One operation at one number of clients: how many were answered a second and how long they took.</summary>
public sealed record LoadRow(string Operation, int Clients, int Count, double PerSecond, double P50Ms, double P99Ms, double MaxMs, int Errors, int Limited);

/// <summary>
/// RunAsync adds to Rows only between phases. Faults is appended to by clients running in parallel,
/// so those writers lock the result object.
/// </summary>
public sealed class LoadResult
{
    public List<LoadRow> Rows { get; } = new();
    public List<string> Faults { get; } = new();
}

/// <summary>
/// The clients: each plays several devices, each device signed in to its own games account. A client's
/// saves carry its account and a running number in the game's real save record, so a read-back shows
/// whether a save was lost, came back older, or came back as another account's.
/// </summary>
public sealed class LoadRun
{
    public const int DevicesPerClient = 8;
    private const string GameName = CoreManager.CloudSaveName;

    private readonly string _base;
    private readonly LoadSettings _settings;
    private readonly HttpClient _http;
    /// <summary>
    /// Goes into every device id, so a second RunAsync in the same process plays different device
    /// ids from the first.
    /// </summary>
    private int _runNumber;

    public LoadRun(string baseUrl, LoadSettings settings)
    {
        _base = baseUrl.TrimEnd('/');
        _settings = settings;
        // A client has at most one request open, so up to 1024 clients need not queue for a
        // connection; beyond that the waiting would count as latency. A request over 30 seconds is
        // cancelled, which Send reports as status 0.
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        { Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>
    /// Revision and Written describe the last save the server accepted and change together.
    /// Sequence counts attempts, so it moves on even when a save is refused.
    /// </summary>
    private sealed class Device
    {
        public required string Id;
        public string Ticket = "";
        public string Account = "";
        public long Revision;
        public byte[] Written = Array.Empty<byte>();
        public int Sequence;
    }

    private sealed class Client
    {
        public readonly List<Device> Devices = new();
        public readonly List<double> Latencies = new();
        public int Errors;
        public int Limited;
        /// <summary>
        /// Runs on across phases and is not cleared by Measure: after 10 operations over 8 devices
        /// the next one taken is index 2.
        /// </summary>
        public int Next;
        public Device Take() => Devices[Next++ % Devices.Count];
    }

    public async Task<LoadResult> RunAsync(int clientCount)
    {
        var result = new LoadResult();
        int run = ++_runNumber;
        var clients = Enumerable.Range(0, clientCount).Select(c => new Client()).ToList();
        for (int c = 0; c < clientCount; c++)
            for (int d = 0; d < DevicesPerClient; d++)
                clients[c].Devices.Add(new Device { Id = $"load-{Environment.ProcessId}-{run}-{c}-{d}" });

        // Setting up (not measured): every device logs in, makes its games account and saves once.
        await Parallel.ForEachAsync(clients.SelectMany(c => c.Devices), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (device, _) =>
        {
            // Any failure while setting up throws and ends the run, since the later phases need a
            // ticket, an account and a stored save on every device.
            device.Ticket = await Login(device.Id) ?? throw new InvalidOperationException("a setting-up login failed");
            var signIn = await Send(HttpMethod.Post, "/Games/SignIn", device.Ticket, "{}");
            device.Account = (string?)JObject.Parse(signIn.Body)["AccountId"] ?? throw new InvalidOperationException("no games account: " + signIn.Status);
            if (!await Save(device, null)) throw new InvalidOperationException("a setting-up save failed");
        });

        result.Rows.Add(await Measure("server time", clients, result, async (client, device) =>
        {
            var a = await Send(HttpMethod.Post, "/Client/GetTime", device.Ticket, null);
            return a.Status;
        }));
        result.Rows.Add(await Measure("cloud load", clients, result, async (client, device) =>
        {
            var a = await Send(HttpMethod.Get, $"/Games/SavedGames/{GameName}/Data", device.Ticket, null);
            if (a.Status == 200) CheckReadBack(device, a.Body, result);
            return a.Status;
        }));
        // Save returns only success or failure, so the callback carries the HTTP status out;
        // Measure needs it to tell 429 from other failures.
        result.Rows.Add(await Measure("cloud save", clients, result, async (client, device) =>
        {
            var status = 0;
            await Save(device, s => status = s, result);
            return status;
        }));
        // Every save is read back once more after the saving ended: the last one written must be there.
        foreach (var device in clients.SelectMany(c => c.Devices))
        {
            var a = await Send(HttpMethod.Get, $"/Games/SavedGames/{GameName}/Data", device.Ticket, null);
            if (a.Status != 200) lock (result) result.Faults.Add($"read-back of {device.Account} answered {a.Status}");
            else CheckReadBack(device, a.Body, result);
        }
        // Sends the request itself because Login hides the status. The new ticket in the answer is
        // not kept.
        result.Rows.Add(await Measure("login", clients, result, async (client, device) =>
        {
            var a = await Send(HttpMethod.Post, "/Client/LoginWithDeviceId", null, JsonConvert.SerializeObject(new { DeviceId = device.Id }));
            return a.Status;
        }));
        return result;
    }

    /// <summary>
    /// Compares the whole payload byte for byte with the last accepted save. On a mismatch the Uuid
    /// tells the cases apart: with save 9 expected, the same account ending in -7 is an older save,
    /// and another account's prefix is a mix-up.
    /// </summary>
    private void CheckReadBack(Device device, string body, LoadResult result)
    {
        var o = JObject.Parse(body);
        var data = Convert.FromBase64String((string?)o["Data"] ?? "");
        byte[] expected;
        lock (device) expected = device.Written;
        if (!data.AsSpan().SequenceEqual(expected))
        {
            var marker = JObject.Parse(Encoding.UTF8.GetString(data))["Uuid"]?.ToString();
            lock (result) result.Faults.Add($"{device.Account} read back {marker}, not its last save");
        }
    }

    /// <summary>
    /// Sends the next numbered save on top of the device's last known revision. Without a result,
    /// as in setting up, conflicts and odd revisions are not recorded. A refused save leaves
    /// Revision and Written alone, so the next attempt uses the same base and read-backs still
    /// expect the earlier data.
    /// </summary>
    private async Task<bool> Save(Device device, Action<int>? status, LoadResult? result = null)
    {
        var save = new SaveDataModel { Uuid = $"{device.Account}-{++device.Sequence}", Gold = device.Sequence, LastClearedStageId = device.Sequence % 500 };
        var data = CoreManager.EncodeCloudSave(save);
        var body = JsonConvert.SerializeObject(new { BaseRevision = device.Revision, Description = $"{save.LastClearedStageId + 1}-{save.Gold}", Data = Convert.ToBase64String(data) });
        var a = await Send(HttpMethod.Put, "/Games/SavedGames/" + GameName, device.Ticket, body);
        status?.Invoke(a.Status);
        if (a.Status != 200)
        {
            if (a.Status == 409 && result != null) lock (result) result.Faults.Add($"{device.Account}: a save over its own last revision was refused as a conflict");
            return false;
        }
        // Each accepted save must raise the revision by exactly one, from 0 to 1 for a new device.
        // A missing field becomes -1 and so fails the check.
        var revision = (long?)JObject.Parse(a.Body)["Revision"] ?? -1;
        if (revision != device.Revision + 1 && result != null) lock (result) result.Faults.Add($"{device.Account}: revision {revision} after {device.Revision}");
        lock (device) { device.Revision = revision; device.Written = data; }
        return true;
    }

    private async Task<string?> Login(string deviceId)
    {
        var a = await Send(HttpMethod.Post, "/Client/LoginWithDeviceId", null, JsonConvert.SerializeObject(new { DeviceId = deviceId }));
        return a.Status == 200 ? (string?)JObject.Parse(a.Body)["SessionTicket"] : null;
    }

    /// <summary>
    /// Transport failures and timeouts come back as status 0 instead of throwing, so a client's
    /// loop carries on and Measure counts them as errors.
    /// </summary>
    private async Task<(int Status, string Body)> Send(HttpMethod method, string path, string? ticket, string? body)
    {
        using var request = new HttpRequestMessage(method, _base + path);
        if (ticket != null) request.Headers.Add("X-Authorization", ticket);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        try
        {
            using var response = await _http.SendAsync(request);
            return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
        }
        catch (HttpRequestException e) { return (0, e.Message); }
        catch (TaskCanceledException) { return (0, "timed out"); }
    }

    /// <summary>Every client makes the operation over its devices in turn until the time or its count is up.</summary>
    private async Task<LoadRow> Measure(string operation, List<Client> clients, LoadResult result, Func<Client, Device, Task<int>> once)
    {
        // The same clients serve every phase, so the figures of the one before must go first.
        foreach (var c in clients) { c.Latencies.Clear(); c.Errors = 0; c.Limited = 0; }
        var deadline = TimeSpan.FromSeconds(_settings.Seconds);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select(client => Task.Run(async () =>
        {
            // Count is a limit per client, not for all together. The deadline is checked only
            // before an operation starts, so the last ones may end after it; the rate therefore
            // divides by the time really elapsed.
            for (int i = 0; i < _settings.Count && clock.Elapsed < deadline; i++)
            {
                long start = Stopwatch.GetTimestamp();
                var device = client.Take();
                int status = await once(client, device);
                // Covers all of the operation's work, including encoding a save or checking a
                // read-back. Failed and limited calls are timed too, so they are part of the
                // count, rate and percentiles.
                client.Latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (status == (int)HttpStatusCode.TooManyRequests) client.Limited++;
                else if (status != 200) client.Errors++;
            }
        })));
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = clients.SelectMany(c => c.Latencies).OrderBy(x => x).ToArray();
        int errors = clients.Sum(c => c.Errors), limited = clients.Sum(c => c.Limited);
        // Limited answers show up in the row but are not faults.
        if (errors > 0) lock (result) result.Faults.Add($"{operation}: {errors} requests failed");
        // Nearest rank on the sorted latencies: with 5 samples p50 is ceil(2.5) - 1 = index 2, the
        // third smallest. No samples give 0.
        double At(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
        return new LoadRow(operation, clients.Count, all.Length, all.Length / elapsed, At(0.5), At(0.99), all.Length == 0 ? 0 : all[^1], errors, limited);
    }
}

public static class LoadTable
{
    /// <summary>The table: one line an operation, rate at each number of clients, and the latencies at the most clients.</summary>
    public static string Format(IReadOnlyList<LoadRow> rows, int[] clients)
    {
        // The list of client counts must not be empty, and every operation needs a row at the
        // largest count, or First below throws. A missing row at a smaller count prints as a dash.
        var most = clients.Max();
        var text = new StringBuilder();
        text.Append("| operation | ").Append(string.Join(" | ", clients.Select(c => c == 1 ? "1 client" : $"{c} clients")))
            .Append($" | p50 at {most} | p99 at {most} | max at {most} | refused |\n");
        // Must match the header's columns: for two client counts, one name, two rates and four
        // closing columns make seven.
        text.Append("|---|").Append(string.Concat(clients.Select(_ => "---|"))).Append("---|---|---|---|\n");
        foreach (var operation in rows.Select(r => r.Operation).Distinct())
        {
            var mine = rows.Where(r => r.Operation == operation).ToList();
            var top = mine.First(r => r.Clients == most);
            // The latencies come from the largest client count alone, while the refused column
            // adds errors and limited answers over all of the operation's rows.
            text.Append($"| {operation} | ")
                .Append(string.Join(" | ", clients.Select(c => mine.FirstOrDefault(r => r.Clients == c) is { } r ? $"{r.PerSecond:N0}/s" : "-")))
                .Append($" | {top.P50Ms:0.0} ms | {top.P99Ms:0.0} ms | {top.MaxMs:0.0} ms | {mine.Sum(r => r.Errors + r.Limited)} |\n");
        }
        return text.ToString();
    }
}
