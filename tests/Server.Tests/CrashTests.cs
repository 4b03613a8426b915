/*
 * Checks that a save answered with 200 is on disk even if the server process dies at once. Eight
 * writers, one per account, save in a loop and note the last acknowledged revision and text; the
 * server is then killed, and a second one on the same data directory must return those saves.
 */
using System.Text;
using System.Text.Json.Nodes;
using static Brindlemoor.Server.Tests.TwoServersTests;

namespace Brindlemoor.Server.Tests;

/// <summary>A server killed outright (kill -9) while saves arrive: every save it acknowledged is there after a restart.</summary>
public sealed class CrashTests : IDisposable
{
    /// <summary>
    /// A directory of its own for each test instance, shared by both server runs but by no other
    /// test.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "brindlemoor-crash-" + Guid.NewGuid().ToString("N")[..8]);

    [Fact]
    public async Task Every_acknowledged_save_survives_the_server_being_killed()
    {
        // Keyed by account index. The writers run in parallel, so access is locked until they have
        // finished.
        var acknowledged = new Dictionary<int, (long Revision, string Text)>();
        var tickets = new string[8];
        using (var server = ServerProcess.Start(_dataDir))
        {
            server.WaitUntilServing();
            for (int a = 0; a < tickets.Length; a++)
            {
                tickets[a] = await Login(server.Url, $"crash-device-{a:D3}");
                Assert.Equal(200, (await Send(server.Url, HttpMethod.Post, "/Games/SignIn", tickets[a], "{}")).Status);
            }
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, tickets.Length).Select(a => Task.Run(async () =>
            {
                long revision = 0;
                // Each save builds on the revision the last answer gave, so an account has at most
                // one save in flight. Any answer but 200 ends the writer without recording it.
                for (int n = 1; !stop.IsCancellationRequested; n++)
                {
                    var text = $"account {a} save {n}";
                    (int Status, JsonNode? Body) answer;
                    try { answer = await Send(server.Url, HttpMethod.Put, "/Games/SavedGames/slot", tickets[a], SaveBody(revision, text)); }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return; } // the server is gone
                    if (answer.Status != 200) return;
                    revision = (long)answer.Body!["Revision"]!;
                    lock (acknowledged) acknowledged[a] = (revision, text);
                }
            })).ToList();
            // Killed while every account is saving, once each has had a few saves acknowledged.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                // Waits until all eight accounts have reached revision 3, so that the kill lands
                // among running saves and not during start-up.
                lock (acknowledged) if (acknowledged.Count == tickets.Length && acknowledged.Values.All(v => v.Revision >= 3)) break;
                await Task.Delay(50);
            }
            await Task.Delay(300);
            server.Kill();
            stop.Cancel();
            // After this no writer is left, so the dictionary can be read without the lock.
            await Task.WhenAll(writers);
        }
        Assert.Equal(tickets.Length, acknowledged.Count);

        using var again = ServerProcess.Start(_dataDir);
        again.WaitUntilServing();
        foreach (var (a, (revision, text)) in acknowledged)
        {
            var (status, read) = await Send(again.Url, HttpMethod.Get, "/Games/SavedGames/slot/Data", tickets[a]);
            Assert.Equal(200, status);
            // The last acknowledged save, or one the server wrote but could not acknowledge before it died.
            var stored = (long)read!["Revision"]!;
            // With revision 7 acknowledged, 7 or 8 may be stored: 8 if the save in flight was
            // written before its answer got out. Only for 7 is the text known.
            Assert.InRange(stored, revision, revision + 1);
            if (stored == revision) Assert.Equal(text, Encoding.UTF8.GetString(Convert.FromBase64String((string)read["Data"]!)));
        }
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure.
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
