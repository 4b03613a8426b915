/*
 * Asks the server for things it must refuse, over plain HTTP and without the game's client, and
 * checks the status or the error body it answers with. ServerWorld starts the server and its
 * hand-moved clock for the tests. A test takes a session ticket from RawLogin, posts to
 * /Games/SignIn where saved games are involved, and then sends its requests through RawSend. The
 * sign-in has to come before work on saved games, since a ticket alone is answered with Forbidden
 * there.
 */
using System.Net;
using System.Text;
using Brindlemoor.Server;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Game.Tests.Online;

/// <summary>What the server refuses, asked directly over the web.</summary>
public sealed class ServerRulesTests : ServerWorld
{
    /// <summary>
    /// The text goes out as Base64 of its UTF-8 bytes. It is escaped as well because Base64 may
    /// hold +, / and =, which can change meaning in a query: "cfg=0000" becomes Y2ZnPTAwMDA= and is
    /// sent as Y2ZnPTAwMDA%3D.
    /// </summary>
    private static string Q(string text) => "?q=" + Uri.EscapeDataString(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Has to stay a constant, since the InlineData attributes below use it as a path.
    /// </summary>
    private const string Game = "/Games/SavedGames/" + CoreManager.CloudSaveName;

    /// <summary>
    /// "none" falls to the default arm and gives null, for which RawSend leaves the X-Authorization
    /// header out.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("forged")]
    [InlineData("expired")]
    public async Task Every_call_but_the_login_needs_a_live_session_ticket(string ticket)
    {
        string? sent = ticket switch
        {
            "forged" => Secrets.New(),
            "expired" => await RawLogin("device-expiring-1"),
            _ => null,
        };
        // The clock moves only after the login, to one second past the ticket's day.
        if (ticket == "expired") ServerTime.Now += TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1);
        // Bodies and queries are well formed here, so that a 401 speaks of the ticket and not of
        // the input.
        foreach (var (method, path, body) in new[]
        {
            (HttpMethod.Post, "/Client/GetTime", null),
            (HttpMethod.Post, "/Client/UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"Level Progress","Value":3}]}"""),
            (HttpMethod.Get, "/Pellmire/config.php" + Q("cfg=" + GameIdentity.ConfigToken), null),
            (HttpMethod.Get, "/Pellmire/cs.php" + Q($$"""{"gid":"{{GameIdentity.GameId}}","csid":""}"""), null),
            (HttpMethod.Post, "/Games/SignIn", "{}"),
            (HttpMethod.Get, "/Games/SavedGames", null),
            (HttpMethod.Get, Game, null),
            (HttpMethod.Get, Game + "/Data", null),
            (HttpMethod.Put, Game, """{"BaseRevision":0,"Description":"1-1","Data":"e30="}"""),
        })
        {
            var response = await RawSend(method, path, sent, body);
            // Assert.True with a message, because a bare status comparison would not tell which
            // call of the loop failed.
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{method} {path}: {response.StatusCode}");
        }
    }

    [Fact]
    public async Task A_ticket_lives_a_day_and_is_kept_only_as_a_hash()
    {
        var ticket = await RawLogin("device-lifetime-1");
        ServerTime.Now += TimeSpan.FromHours(23);
        Assert.Equal(HttpStatusCode.OK, (await RawSend(HttpMethod.Post, "/Client/GetTime", ticket)).StatusCode);
        Assert.NotEqual(ticket, await RawLogin("device-lifetime-1")); // a new login, a new ticket
        // SQLite in write-ahead mode keeps recent commits in the -wal file until a checkpoint, so
        // a search of the main file alone could miss the ticket.
        var database = File.ReadAllBytes(Path.Combine(ServerDir, ServerApp.DatabaseFile));
        var wal = Path.Combine(ServerDir, ServerApp.DatabaseFile + "-wal");
        // ASCII decoding garbles the binary pages but leaves stored ASCII text readable, which is
        // enough for a text search.
        var all = Encoding.ASCII.GetString(database) + (File.Exists(wal) ? Encoding.ASCII.GetString(File.ReadAllBytes(wal)) : "");
        Assert.DoesNotContain(ticket, all);
        // Finding the hash also shows that the search does reach the login's stored row, so the
        // missing ticket above means something.
        Assert.Contains(Secrets.Hash(ticket), all);
    }

    /// <summary>
    /// The rows cover malformed ids and cut-off JSON, an unknown statistic, values out of range
    /// (-1, 100001) or sent as a string, and saves with a bad description, bad or empty data, a
    /// negative or missing revision, or a path in place of a name.
    /// </summary>
    [Theory]
    [InlineData("/Client/LoginWithDeviceId", """{"DeviceId":"short"}""")]
    [InlineData("/Client/LoginWithDeviceId", """{"DeviceId":"../../etc/passwd"}""")]
    [InlineData("/Client/LoginWithDeviceId", """{"DeviceId":""")]
    [InlineData("/Client/UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"Gold","Value":999999}]}""")]
    [InlineData("/Client/UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"Level Progress","Value":-1}]}""")]
    [InlineData("/Client/UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"Level Progress","Value":100001}]}""")]
    [InlineData("/Client/UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"Level Progress","Value":"7"}]}""")]
    [InlineData(Game, """{"BaseRevision":0,"Description":"12-3400; DROP TABLE","Data":"e30="}""")]
    [InlineData(Game, """{"BaseRevision":0,"Description":"12-3400","Data":"not base64!"}""")]
    [InlineData(Game, """{"BaseRevision":0,"Description":"12-3400","Data":""}""")]
    [InlineData(Game, """{"BaseRevision":-1,"Description":"12-3400","Data":"e30="}""")]
    [InlineData(Game, """{"Description":"12-3400","Data":"e30="}""")]
    [InlineData("/Games/SavedGames/..%2Fother", """{"BaseRevision":0,"Description":"1-1","Data":"e30="}""")]
    public async Task Bad_input_is_refused_and_changes_nothing(string path, string body)
    {
        var ticket = await RawLogin("device-rules-0001");
        // Without this sign-in the saved-game rows would be turned away for that reason, and their
        // bad input would go untested.
        Assert.Equal(HttpStatusCode.OK, (await RawSend(HttpMethod.Post, "/Games/SignIn", ticket, "{}")).StatusCode);
        var method = path.StartsWith("/Games/") ? HttpMethod.Put : HttpMethod.Post;
        var response = await RawSend(method, path, ticket, body);
        // NotFound counts as a refusal too, since an odd name in the path may match no route at
        // all.
        Assert.True(response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{path}: {response.StatusCode}");

        // A game that was never saved still answers with revision 0, so any other number would
        // mean that a refused save was stored.
        var info = JObject.Parse(await (await RawSend(HttpMethod.Get, Game, ticket)).Content.ReadAsStringAsync());
        Assert.Equal(0, (long)info["Revision"]!);
    }

    [Fact]
    public async Task A_saved_game_over_the_size_limit_is_refused()
    {
        var ticket = await RawLogin("device-rules-0002");
        await RawSend(HttpMethod.Post, "/Games/SignIn", ticket, "{}");
        // One byte over the limit before encoding; the Base64 text sent is about a third longer.
        var big = Convert.ToBase64String(new byte[ServerApp.MaxSaveBytes + 1]);
        var response = await RawSend(HttpMethod.Put, Game, ticket, $$"""{"BaseRevision":0,"Description":"1-1","Data":"{{big}}"}""");
        // The expected status is 400, so the request must get past the web server's own body
        // limit, which would answer 413.
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [InlineData("""{"gid":"00000000000","csid":""}""", 400)]     // another game's id
    [InlineData("""{"gid":"GID","csid":"CS000000000000"}""", 403)] // nobody's id
    public async Task Customer_service_answers_an_error_for_another_game_or_an_id_not_the_players(string request, int result)
    {
        var ticket = await RawLogin("device-rules-0003");
        // Replace puts the real game id into the second row, which then passes the game check and
        // fails on csid. The first row holds no "GID" and goes out unchanged.
        var response = await RawSend(HttpMethod.Get, "/Pellmire/cs.php" + Q(request.Replace("GID", GameIdentity.GameId)), ticket);
        // The answer is Base64 of JSON, like the query, and the error code is read from its
        // "result" field, not from the HTTP status.
        var answer = JObject.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(await response.Content.ReadAsStringAsync())));
        Assert.Equal(result, (int)answer["result"]!);
        Assert.Null(answer["items"]);
    }

    [Fact]
    public async Task A_configuration_query_with_a_token_not_the_games_is_refused()
    {
        var ticket = await RawLogin("device-rules-0004");
        Assert.Equal(HttpStatusCode.BadRequest, (await RawSend(HttpMethod.Get, "/Pellmire/config.php" + Q("cfg=0000"), ticket)).StatusCode);
        // Sent without Q, as % is no Base64 character: text that can't be decoded must give a 400
        // and not a server error.
        Assert.Equal(HttpStatusCode.BadRequest, (await RawSend(HttpMethod.Get, "/Pellmire/config.php?q=%%%", ticket)).StatusCode);
    }

    [Fact]
    public async Task The_saved_games_of_an_account_are_listed_with_their_description_and_time()
    {
        var ticket = await RawLogin("device-rules-0005");
        Assert.Equal(HttpStatusCode.Forbidden, (await RawSend(HttpMethod.Get, "/Games/SavedGames", ticket)).StatusCode); // not signed in
        await RawSend(HttpMethod.Post, "/Games/SignIn", ticket, "{}");
        // Saved in reverse order, so that the sorted list below can't come from the order of
        // saving.
        foreach (var name in new[] { "slot_b", "slot_a" })
            await RawSend(HttpMethod.Put, "/Games/SavedGames/" + name, ticket, """{"BaseRevision":0,"Description":"3-40","Data":"e30="}""");
        var list = JObject.Parse(await (await RawSend(HttpMethod.Get, "/Games/SavedGames", ticket)).Content.ReadAsStringAsync())["SavedGames"]!;
        Assert.Equal(new[] { "slot_a", "slot_b" }, list.Select(g => (string)g["Name"]!));
        Assert.All(list, g => Assert.Equal("3-40", (string)g["Description"]!));
        // The times can be compared exactly because the server's clock stands still between the
        // saves and this check.
        Assert.All(list, g => Assert.Equal(ServerTime.Now.UtcDateTime, DateTime.Parse((string)g["ModifiedUtc"]!).ToUniversalTime()));
    }
}
