using System.Globalization;
using Brindlemoor.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brindlemoor;

/// <summary>
/// The game's own back end over the web: login by device id, then the progress statistic with the
/// session ticket the login brought. The ticket goes only into request headers, never into the log.
/// </summary>
public sealed class ServerBackend : IBackendService
{
    private readonly string _base;
    private readonly IHttpClient _http;

    public ServerBackend(string baseUrl, IHttpClient http)
    {
        _base = baseUrl.TrimEnd('/');
        _http = http;
    }

    /// <summary>The session ticket of the last successful login; empty before one.</summary>
    public string SessionTicket { get; private set; } = "";

    public void Login(string deviceId, Action<BackendLoginResult> done)
    {
        var body = JsonConvert.SerializeObject(new { DeviceId = deviceId });
        _http.Send(new WebRequest("POST", _base + "/Client/LoginWithDeviceId") { Body = body, MaxBytes = 16 * 1024 }, answer =>
        {
            var result = ReadLogin(answer);
            if (result.Success) SessionTicket = result.SessionTicket;
            done(result);
        });
    }

    /// <summary>The login answer; a failure names its cause (network, status, or an answer that is not a login).</summary>
    public static BackendLoginResult ReadLogin(HttpAnswer answer)
    {
        if (answer.NetworkError) return BackendLoginResult.Failed(answer.Text);
        if (!answer.IsSuccess) return BackendLoginResult.Failed($"the server answered {answer.Status}");
        try
        {
            var o = JObject.Parse(answer.Text);
            var id = o.Value<string>("PlayFabId");
            var ticket = o.Value<string>("SessionTicket");
            if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(ticket)) return BackendLoginResult.Failed("the login answer lacks the player or the ticket");
            return new BackendLoginResult(true, id, Time(o, "LastLoginTime"), Time(o, "ServerTime"), "") { SessionTicket = ticket };
        }
        catch (JsonException e) { return BackendLoginResult.Failed("the login answer could not be read: " + e.Message); }
    }

    private static DateTime? Time(JObject o, string name)
    {
        var token = o[name];
        if (token == null || token.Type == JTokenType.Null) return null;
        if (token.Type == JTokenType.Date) return token.Value<DateTime>().ToUniversalTime();
        return DateTime.TryParse(token.ToString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? DateTime.SpecifyKind(t, DateTimeKind.Utc) : null;
    }

    public void PostStatistic(string name, int value)
    {
        if (SessionTicket.Length == 0) return;
        var body = JsonConvert.SerializeObject(new { Statistics = new[] { new { StatisticName = name, Value = value } } });
        _http.Send(new WebRequest("POST", _base + "/Client/UpdatePlayerStatistics") { Body = body, Headers = Authorized(), MaxBytes = 16 * 1024 }, answer =>
        {
            if (!answer.IsSuccess) Log.Warning($"[PlayFab] The statistic '{name}' was not recorded ({(answer.NetworkError ? answer.Text : "status " + answer.Status)})");
        });
    }

    public IReadOnlyDictionary<string, string> Authorized() => new Dictionary<string, string> { ["X-Authorization"] = SessionTicket };
}
