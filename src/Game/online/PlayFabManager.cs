using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Newtonsoft.Json;

namespace Brindlemoor;

/// <summary>
/// The back-end session: the login at start-up (only with a network), the server time it brought and
/// the progress statistic. A failed login is logged and play goes on: the game is single-player and
/// nothing of it needs the back end.
/// </summary>
public sealed class PlayFabManager : Singleton<PlayFabManager>
{
    public const string LevelProgressStatistic = "Level Progress";
    public const string NetworkWaitingReconnect = "reconnecting";
    public static readonly TimeSpan LoginLifetime = TimeSpan.FromHours(12);

    /// <summary>Longest the login and the server-time request are waited for (seconds of real time).</summary>
    public static float AnswerTimeLimit { get; set; } = 15f;

    private RequestState _loginState = RequestState.None;
    private RequestState _getServerTimeState = RequestState.None;
    private DateTime? _serverTimeUtc;
    private DateTime _loginTime;
    private string _playFabId = "";
    private string _loginSessionTicket = "";

    public override int UpdateOrder => UpdateOrders.Manager;

    public bool IsLoggedIn => _loginState == RequestState.ReceivedSuccess;
    public RequestState LoginState => _loginState;
    public RequestState ServerTimeState => _getServerTimeState;
    public string PlayFabId => _playFabId;
    /// <summary>The session ticket of the last login, for requests to the back end's own web endpoint. Never logged.</summary>
    internal string SessionTicket => _loginSessionTicket;

    public bool ValidateLoginState() => IsLoggedIn;

    protected override void Start()
    {
        if (IsInstance) Device.ApplicationFocused += OnApplicationFocus;
    }

    protected override void OnDestroy()
    {
        Device.ApplicationFocused -= OnApplicationFocus;
        base.OnDestroy();
    }

    /// <summary>The server time taken at the last login (not advanced since), or false when there was none.</summary>
    public bool GetServerTime(out DateTime utc)
    {
        utc = _serverTimeUtc ?? Clock.UtcNow;
        return _getServerTimeState == RequestState.ReceivedSuccess && _serverTimeUtc.HasValue;
    }

    /// <summary>Login by device id, then the server time. Adds 5 to the loading progress when it starts and 10 when the answer comes.</summary>
    public IEnumerator<object?> LoginProcess()
    {
        var core = CoreManager.InstanceOrNull;
        _loginState = RequestState.None;
        core?.AddLoadingProgress(5);
        Log.Info("[Login] Login to PlayFab Server");
        _loginState = RequestState.Waiting;
        BackendLoginResult? answer = null;
        try
        {
            OnlineServices.Backend.Login(core?.Uuid ?? Device.UniqueDeviceId, r => answer ??= r);
        }
        catch (Exception e)
        {
            answer = BackendLoginResult.Failed(e.Message);
        }
        // The answer may come in a later frame; it never keeps the loading waiting longer than this, and the
        // player may go on offline before.
        yield return WaitForAnswer(ServerWaitKind.Login, () => answer != null);
        answer ??= BackendLoginResult.Failed(core?.ServerWait.GoneOffline == true ? "the player went on offline" : "no answer");

        core?.AddLoadingProgress(10);
        if (!answer.Success)
        {
            _loginState = RequestState.ReceivedFailure;
            Log.Warning($"[Login] Failed to login PlayFab Server ({answer.Error})");
            yield break;
        }
        _loginState = RequestState.ReceivedSuccess;
        _loginTime = Clock.Now;
        _playFabId = answer.PlayFabId;
        _loginSessionTicket = answer.SessionTicket;
        core?.SaveServerLoginInfo(answer.LastLoginTime?.ToLocalTime(), answer.PlayFabId);
        Log.Info("[Login] Success Login to PlayFab Server.");

        if (!string.IsNullOrEmpty(WebSettings.BackendWebAddress)) yield return GetServerTimeProcess();
        else if (answer.ServerTimeUtc is DateTime utc)
        {
            // A back end that tells its time with the login needs no second request.
            _serverTimeUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            _getServerTimeState = RequestState.ReceivedSuccess;
            FollowServerTime(_serverTimeUtc.Value);
        }
        else _getServerTimeState = RequestState.ReceivedFailure;
    }

    /// <summary>Asks the back end's web interface for its clock with the session ticket.</summary>
    public IEnumerator<object?> GetServerTimeProcess()
    {
        _getServerTimeState = RequestState.Waiting;
        if (!ValidateLoginState() || string.IsNullOrEmpty(_loginSessionTicket))
        {
            _getServerTimeState = RequestState.ReceivedFailure;
            yield break;
        }
        var headers = new Dictionary<string, string>
        {
            ["Content-Type"] = "application/json",
            ["X-Authorization"] = _loginSessionTicket,
        };
        HttpAnswer? answer = null;
        try { OnlineServices.Http.Post(WebSettings.BackendWebAddress + "/Client/GetTime", headers, a => answer ??= a); }
        catch (Exception e) { answer = HttpAnswer.Failed(e.Message); }
        yield return WaitForAnswer(ServerWaitKind.ServerTime, () => answer != null);
        if (answer == null || !answer.IsSuccess)
        {
            _getServerTimeState = RequestState.ReceivedFailure;
            yield break;
        }
        AcceptServerTimeAnswer(answer.Text);
    }

    /// <summary>Waits for an answer at most <see cref="AnswerTimeLimit"/>, reporting the wait to the controller (the loading screen shows it).</summary>
    private static IEnumerator<object?> WaitForAnswer(ServerWaitKind kind, Func<bool> answered)
    {
        if (CoreManager.InstanceOrNull is { } core)
        {
            yield return core.ServerWait.For(kind, answered, AnswerTimeLimit);
            yield break;
        }
        float deadline = Time.UnscaledElapsed + AnswerTimeLimit;
        while (!answered() && Time.UnscaledElapsed < deadline) yield return null;
    }

    /// <summary>Reads the server-time answer; anything unreadable leaves no server time (logged, never thrown).</summary>
    public bool AcceptServerTimeAnswer(string json)
    {
        ResPlayfabTimeModel? model = null;
        try { model = JsonConvert.DeserializeObject<ResPlayfabTimeModel>(json); }
        catch (JsonException e) { Log.Warning($"[PlayFab] The server-time answer could not be read: {e.Message}"); }
        if (model is not { code: 200 } || model.data == null || !model.data.TryGetValue("Time", out var text))
        {
            _getServerTimeState = RequestState.ReceivedFailure;
            return false;
        }
        bool parsed = TryParseServerTime(text, out var utc);
        if (parsed)
        {
            _serverTimeUtc = utc;
            FollowServerTime(utc);
        }
        _getServerTimeState = parsed ? RequestState.ReceivedSuccess : RequestState.ReceivedFailure;
        Log.Info($"[{parsed}] Server time: {utc:yyyy-MM-dd'T'HH:mm:ss}");
        return parsed;
    }

    /// <summary>
    /// The heart timers and offers run on the game clock: it follows the server's from now on. The login
    /// time moves with it, so the session's age stays what it was.
    /// </summary>
    private void FollowServerTime(DateTime utc)
    {
        var before = Clock.ServerOffset;
        Clock.FollowServerTime(utc);
        _loginTime += Clock.ServerOffset - before;
    }

    /// <summary>A UTC time as the back end writes it, with any number of fraction digits (none to seven).</summary>
    public static bool TryParseServerTime(string? text, out DateTime utc)
    {
        bool ok = DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
        if (ok) utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return ok;
    }

    /// <summary>Reports a statistic; only while logged in and online.</summary>
    public void PostLeaderboardScore(string name, int value)
    {
        if (!IsLoggedIn || string.IsNullOrEmpty(name) || !GameUtility.IsInternetReachable()) return;
        OnlineServices.Backend.PostStatistic(name, value);
    }

    /// <summary>
    /// The application got the focus back: in the lobby or a stage, a session that is missing or older
    /// than 12 hours is renewed (with a network, and one renewal at a time).
    /// </summary>
    public void OnApplicationFocus(bool focus)
    {
        if (!focus || !NeedsReconnect()) return;
        StartRoutine(ReconnectProcess());
    }

    public bool NeedsReconnect()
    {
        var phase = CoreManager.InstanceOrNull?.Phase ?? GamePhaseType.Loading;
        if (phase is not (GamePhaseType.Lobby or GamePhaseType.InGame)) return false;
        return !(IsLoggedIn && Clock.Now - _loginTime <= LoginLifetime);
    }

    private IEnumerator<object?> ReconnectProcess()
    {
        var ui = UIManager.InstanceOrNull;
        if (!GameUtility.IsInternetReachable() || ui == null || ui.IsExistNetworkWaiting(NetworkWaitingReconnect)) yield break;
        ui.AddNetworkWaiting(NetworkWaitingReconnect);
        try { yield return LoginProcess(); }
        finally { UIManager.InstanceOrNull?.RemoveNetworkWaiting(NetworkWaitingReconnect); }
    }
}
