/*
 * Drives two server processes over HTTP against one new PostgreSQL schema. The test makes the
 * schema, StartServers fills _servers and _urls in the same order, and an index of 0 or 1 then
 * picks the server for a request. Login yields the tickets that Send passes on, while SaveBody and
 * Cs build the requests. The race and the grant stages reuse the same sixteen tickets, so their
 * order matters.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Brindlemoor.Server.Tests;

/// <summary>
/// Two server processes on one PostgreSQL database, with the clients spread over both: what one server
/// wrote the other reads, the conflict rule still has one winner, and a grant is still paid once.
/// </summary>
public sealed class TwoServersTests : IDisposable
{
    private readonly List<ServerProcess> _servers = new();
    private readonly List<string> _urls = new();
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "brindlemoor-two-" + Guid.NewGuid().ToString("N")[..8]);
    private IDisposable? _schema;
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Fills _urls in the order of _servers, so index i is the server whose data folder is "s" + i.
    /// Call it once per test, after the schema exists.
    /// </summary>
    private void StartServers(string database)
    {
        // Both start at once: only one of them may build the schema.
        for (int i = 0; i < 2; i++) _servers.Add(ServerProcess.Start(Path.Combine(_dataDir, "s" + i), database));
        // Waiting is a loop of its own, because waiting inside the first loop would hold back the
        // second server's start.
        foreach (var server in _servers)
        {
            server.WaitUntilServing();
            _urls.Add(server.Url);
        }
    }

    /// <summary>
    /// Returns the status even when the body can't be read: text that is neither a JSON object nor
    /// base64 of JSON leaves Body null, so callers that only check the status still work.
    /// </summary>
    internal static async Task<(int Status, JsonNode? Body)> Send(string url, HttpMethod method, string path, string? ticket, string? body = null)
    {
        using var request = new HttpRequestMessage(method, url + path);
        if (ticket != null) request.Headers.Add("X-Authorization", ticket);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        JsonNode? parsed = null;
        // An opening brace tells the two reply forms apart, as it is not a base64 character. Other
        // text is decoded from base64 first and then parsed.
        try { parsed = JsonNode.Parse(text.StartsWith('{') ? text : Encoding.UTF8.GetString(Convert.FromBase64String(text))); } catch (Exception e) when (e is FormatException or System.Text.Json.JsonException) { }
        return ((int)response.StatusCode, parsed);
    }

    /// <summary>
    /// The device name goes into the JSON text as it is, so it must hold no quotes or backslashes.
    /// </summary>
    internal static async Task<string> Login(string url, string device)
        => (string)(await Send(url, HttpMethod.Post, "/Client/LoginWithDeviceId", null, $$"""{"DeviceId":"{{device}}"}""")).Body!["SessionTicket"]!;

    /// <summary>
    /// The base revision is the one the writer last saw, with 0 for a first save. The text travels
    /// as base64 of its UTF-8 bytes, which the test undoes when it compares a read.
    /// </summary>
    internal static string SaveBody(long baseRevision, string text)
        => new JsonObject { ["BaseRevision"] = baseRevision, ["Description"] = "1-1", ["Data"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(text)) }.ToJsonString();

    /// <summary>
    /// Base64 can contain +, / and =, which have meanings of their own in a query string, hence the
    /// escaping.
    /// </summary>
    private static string Cs(string request) => "/Pellmire/cs.php?q=" + Uri.EscapeDataString(Convert.ToBase64String(Encoding.UTF8.GetBytes(request)));

    [PostgresFact]
    public async Task Saves_conflicts_and_grants_hold_across_two_server_processes()
    {
        // Where PostgreSQL is required but not configured, the attribute doesn't skip the test,
        // and this assertion fails it with the reason before a schema is tried.
        Assert.True(TestDatabases.Postgres != null, TestDatabases.NotConfigured);
        var (database, drop) = TestDatabases.NewPostgresSchema();
        // Kept before the servers start, so Dispose drops the schema even if starting them fails.
        _schema = drop;
        StartServers(database);

        // 16 accounts, each played on two devices, one on each server; their saves go back and forth.
        const int Accounts = 16, Rounds = 12;
        // Accounts run side by side, but the rounds of one account run in order, because each save
        // needs the revision the previous one returned.
        await Task.WhenAll(Enumerable.Range(0, Accounts).Select(async a =>
        {
            var tickets = new[] { await Login(_urls[0], $"two-{a:D3}-first"), await Login(_urls[1], $"two-{a:D3}-second") };
            // The second device posts the first one's sign-in reply back through the other server,
            // which puts both on one account.
            var made = (await Send(_urls[0], HttpMethod.Post, "/Games/SignIn", tickets[0], "{}")).Body!;
            Assert.Equal(200, (await Send(_urls[1], HttpMethod.Post, "/Games/SignIn", tickets[1], made.ToJsonString())).Status);
            long revision = 0;
            for (int round = 0; round < Rounds; round++)
            {
                // Even rounds write through server 0 and read through server 1, odd rounds the
                // reverse. Each save after the first therefore builds on a revision written
                // through the other server.
                int writer = round % 2, reader = 1 - writer;
                var written = $"account {a} round {round}";
                var (status, info) = await Send(_urls[writer], HttpMethod.Put, "/Games/SavedGames/slot", tickets[writer], SaveBody(revision, written));
                Assert.True(status == 200, $"account {a} round {round}: {status}");
                revision = (long)info!["Revision"]!;
                var read = (await Send(_urls[reader], HttpMethod.Get, "/Games/SavedGames/slot/Data", tickets[reader])).Body!;
                Assert.Equal(written, Encoding.UTF8.GetString(Convert.FromBase64String((string)read["Data"]!)));
                Assert.Equal(revision, (long)read["Revision"]!);
            }
            // Starting from 0, twelve accepted saves must end at revision 12.
            Assert.Equal(Rounds, revision);
        }));

        // Many devices of one account write over the same revision through both servers: one wins.
        var racers = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Login(_urls[i % 2], $"racer-{i:D4}")));
        var account = (await Send(_urls[0], HttpMethod.Post, "/Games/SignIn", racers[0], "{}")).Body!;
        // The index is taken before Skip, so racer 1 stays 1 and keeps to the server it logged in
        // on.
        foreach (var (ticket, i) in racers.Select((t, i) => (t, i)).Skip(1))
            Assert.Equal(200, (await Send(_urls[i % 2], HttpMethod.Post, "/Games/SignIn", ticket, account.ToJsonString())).Status);
        // All sixteen saves claim base revision 0, eight through each server.
        var outcomes = await Task.WhenAll(racers.Select((t, i) => Send(_urls[i % 2], HttpMethod.Put, "/Games/SavedGames/slot", t, SaveBody(0, "racer " + i))));
        Assert.Single(outcomes, o => o.Status == 200);
        // With one 200 and fifteen 409 among sixteen answers, no other status can have occurred.
        Assert.Equal(racers.Length - 1, outcomes.Count(o => o.Status == 409));

        // A grant waiting for the account's id is asked for by every device on both servers at once: one receives it.
        var csid = (string)(await Send(_urls[0], HttpMethod.Get, Cs($$"""{"gid":"{{GameIdentity.GameId}}","csid":""}"""), racers[0])).Body!["csid"]!;
        var desk = new StringWriter();
        // The grant is written to the shared database from the test's own process, so neither
        // server is told of it directly.
        Assert.Equal(0, GrantCommand.Run(new[] { csid, "gold", "300", "--data-dir", Path.Combine(_dataDir, "desk"), "--database", database }, desk, desk));
        var ask = $$"""{"gid":"{{GameIdentity.GameId}}","csid":"{{csid}}"}""";
        var answers = await Task.WhenAll(racers.Select((t, i) => Send(_urls[i % 2], HttpMethod.Get, Cs(ask), t)));
        // An answer's position is its racer's number, and its remainder by 2 gives the server that
        // was asked.
        var receivers = answers.Select((a, i) => (a, i)).Where(x => x.a.Body!["items"]!.AsArray().Count > 0).ToList();
        var (answer, who) = Assert.Single(receivers);
        Assert.Equal("""[["gold",300]]""", answer.Body!["items"]!.ToJsonString());

        // Its answer is "lost": the same device asks the other server and gets it again; once confirmed, nobody does.
        var again = (await Send(_urls[1 - who % 2], HttpMethod.Get, Cs(ask), racers[who])).Body!;
        // Racer 5, for example, got the grant from server 1 and now asks server 0. The same verify
        // value shows it is the same grant, not a second one.
        Assert.Equal(answer.Body!["verify"]!.ToString(), again["verify"]!.ToString());
        var receipt = new JsonObject { ["gid"] = GameIdentity.GameId, ["csid"] = csid, ["verify"] = again["verify"]!.ToString() }.ToJsonString();
        // The receipt goes to the server that answered first, although the repeat came from the
        // other one.
        Assert.Equal(200, (int)(await Send(_urls[who % 2], HttpMethod.Get, Cs(receipt), racers[who])).Body!["result"]!);
        var after = await Task.WhenAll(racers.Select((t, i) => Send(_urls[i % 2], HttpMethod.Get, Cs(ask), t)));
        Assert.All(after, a => Assert.Empty(a.Body!["items"]!.AsArray()));
    }

    /// <summary>
    /// The servers stop before the schema and the folder they use are removed. _schema is still
    /// null if the test ended before making one.
    /// </summary>
    public void Dispose()
    {
        foreach (var server in _servers) server.Dispose();
        _schema?.Dispose();
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
