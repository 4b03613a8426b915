/*
 * Sends malformed requests to a running test server and checks both the answer and what the server
 * kept. Each refused body must give a 400 and leave player, account, save and progress as they
 * were, with no exception text in the log. The last two tests cover the customer-service query,
 * which reports some refusals inside its body, and the size limit, which answers 413.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Brindlemoor.Server.Tests;

/// <summary>Input from outside: what is refused, with what answer, and that a refusal changes nothing and logs no stack trace.</summary>
public sealed class InputTests : ServerHost
{
    /// <summary>
    /// The low quota of two accounts per device lets the theory below find out whether a refused
    /// request made an account.
    /// </summary>
    public InputTests() => Start(o => o.Quotas = new StoreQuotas { GamesAccountsPerDevice = 2 });

    private const string Save = "/Games/SavedGames/slot";

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A JSON text with bytes that are not UTF-8 inside a string.</summary>
    private static byte[] BrokenUtf8(string before, string after) => Bytes(before).Concat(new byte[] { 0xC3, 0x28, 0xFF }).Concat(Bytes(after)).ToArray();

    /// <summary>
    /// Each row gives a label for the failure message, the path and the raw body. Bodies are bytes
    /// because some of them cannot be written as a string.
    /// </summary>
    public static TheoryData<string, string, byte[]> Refused => new()
    {
        { "device id with a line break", "/Client/LoginWithDeviceId", Bytes("{\"DeviceId\":\"device-input-01\\n\"}") },
        { "device id named twice", "/Client/LoginWithDeviceId", Bytes("""{"DeviceId":"device-input-01","DeviceId":"device-input-02"}""") },
        { "device id not UTF-8", "/Client/LoginWithDeviceId", BrokenUtf8("{\"DeviceId\":\"device-", "\"}") },
        { "device id a lone surrogate", "/Client/LoginWithDeviceId", Bytes("{\"DeviceId\":\"device-\\ud800-0001\"}") },
        { "statistics named twice", "/Client/UpdatePlayerStatistics", Bytes("""{"Statistics":[{"StatisticName":"Level Progress","Value":3,"Value":9}]}""") },
        { "statistic name not UTF-8", "/Client/UpdatePlayerStatistics", BrokenUtf8("{\"Statistics\":[{\"StatisticName\":\"", "\",\"Value\":3}]}") },
        { "description with a line break", Save, Bytes("{\"BaseRevision\":0,\"Description\":\"1-1\\n\",\"Data\":\"e30=\"}") },
        { "data named twice", Save, Bytes("""{"BaseRevision":0,"Description":"1-1","Data":"e30=","Data":"e30="}""") },
        { "description not UTF-8", Save, BrokenUtf8("{\"BaseRevision\":0,\"Description\":\"1-1", "\",\"Data\":\"e30=\"}") },
        { "sign-in not JSON", "/Games/SignIn", Bytes("{") },
        { "sign-in not an object", "/Games/SignIn", Bytes("[]") },
        { "sign-in named twice", "/Games/SignIn", Bytes("""{"AccountId":"","AccountId":""}""") },
        { "sign-in with a number", "/Games/SignIn", Bytes("""{"AccountId":5}""") },
        { "sign-in with another key", "/Games/SignIn", Bytes("""{"Account":"x"}""") },
        { "sign-in not UTF-8", "/Games/SignIn", BrokenUtf8("{\"AccountId\":\"", "\"}") },
        { "sign-in with an account but no secret", "/Games/SignIn", Bytes("""{"AccountId":"0000000000000000"}""") },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Bad_input_answers_400_changes_nothing_and_logs_no_stack_trace(string what, string path, byte[] body)
    {
        var (player, ticket) = await Login("device-input-01");
        // A signed-in account exists before the bad request, so there is state that a faulty
        // refusal could change.
        var (account, _) = await NewGamesAccount(ticket);
        var method = path == Save ? HttpMethod.Put : HttpMethod.Post;

        // Login requests go without a ticket, as a client has none yet. The other paths carry a
        // valid one, so the 400 comes from the body and not from a missing login.
        var (status, answer) = await Send(method, path, path.StartsWith("/Client/Login") ? null : ticket, body);

        Assert.True(status == 400, $"{what}: {status} {answer}");
        Assert.Equal("Error", (string?)JsonNode.Parse(answer)!["status"]);
        Assert.Equal(player, (await Login("device-input-01")).Player);   // still the one player of that device
        Assert.Equal(account, Store.GamesAccountOf(player));              // still signed in where it was
        Assert.Equal(0, Store.SavedGame(account, "slot").Revision);
        Assert.Equal(0, Store.ProgressOf(player));
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("Exception") || l.Text.Contains("   at "));
        // With a quota of two and one account made above, a second can be created only if the
        // refused request made none.
        Assert.NotNull(Store.CreateGamesAccount(player));                // of its two accounts only one was made
        // The log line names the route with {name} in place of the slot.
        Assert.Contains(Log.Lines, l => l.Text.StartsWith((method == HttpMethod.Put ? "PUT " : "POST ") + (path == Save ? "/Games/SavedGames/{name}" : path) + " 400"));
    }

    [Fact]
    public async Task A_customer_service_query_with_a_key_twice_or_an_id_not_as_issued_is_refused()
    {
        // A repeated key is refused with HTTP 400, whichever value comes last.
        var (_, ticket) = await Login("device-input-02");
        var (status, _) = await Send(HttpMethod.Get, "/Pellmire/cs.php" + Q($$"""{"gid":"{{GameIdentity.GameId}}","csid":"","csid":"x"}"""), ticket);
        Assert.Equal(400, status);
        // An empty csid asks for the player's own id, which the cases below then spoil.
        var (ok, body) = await Send(HttpMethod.Get, "/Pellmire/cs.php" + Q($$"""{"gid":"{{GameIdentity.GameId}}","csid":""}"""), ticket);
        Assert.Equal(200, ok);
        var cs = (string)Decoded(body)["csid"]!;
        // These refusals are read from the result field of the decoded body: 403 for an id with a
        // line break added, 400 for a malformed verify value.
        foreach (var (id, verify, result) in new[] { (cs + "\n", "", 403), (cs, "1,x", 400), (cs, "1\n", 400) })
        {
            var (_, refused) = await Send(HttpMethod.Get, "/Pellmire/cs.php" + Q(new JsonObject { ["gid"] = GameIdentity.GameId, ["csid"] = id, ["verify"] = verify }.ToJsonString()), ticket);
            Assert.Equal(result, (int)Decoded(refused)["result"]!);
        }
    }

    [Fact]
    public async Task A_body_larger_than_allowed_is_refused_as_too_large()
    {
        var (_, ticket) = await Login("device-input-03");
        // Spaces inside braces are still valid JSON, so only the size can be the reason for
        // refusal: the limit plus two characters.
        var padding = new string(' ', ServerApp.MaxSmallBody);
        var (status, _) = await Send(HttpMethod.Post, "/Games/SignIn", ticket, "{" + padding + "}");
        Assert.Equal(413, status);
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("Exception"));
    }
}
