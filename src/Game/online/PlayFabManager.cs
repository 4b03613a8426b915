using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The back-end session: the login at start-up (only with a network), the server time it brought and
/// the progress statistic. A failed login is logged and play goes on: the game is single-player and
/// nothing of it needs the back end.
/// </summary>
public sealed class PlayFabManager : Singleton<PlayFabManager>
{
    public const string LevelProgressStatistic = "Level Progress";

    private RequestState _loginState = RequestState.None;
    private DateTime? _serverTimeUtc;
    private string _playFabId = "";

    public override int UpdateOrder => UpdateOrders.Manager;

    public bool IsLoggedIn => _loginState == RequestState.ReceivedSuccess;
    public RequestState LoginState => _loginState;

    /// <summary>The server time taken at the login, or false when there was none.</summary>
    public bool GetServerTime(out DateTime utc)
    {
        utc = _serverTimeUtc ?? default;
        return _serverTimeUtc.HasValue;
    }

    /// <summary>Login by device id. Adds 5 to the loading progress when it starts and 10 when the answer comes.</summary>
    public IEnumerator<object?> LoginProcess()
    {
        var core = CoreManager.InstanceOrNull;
        Log.Info("[Login] Login to PlayFab Server");
        core?.AddLoadingProgress(5);
        _loginState = RequestState.Waiting;
        BackendLoginResult? answer = null;
        try
        {
            OnlineServices.Backend.Login(core?.Uuid ?? Device.UniqueDeviceId, r => answer = r);
        }
        catch (Exception e)
        {
            answer = BackendLoginResult.Failed(e.Message);
        }
        // The answer may come in a later frame; it never keeps the loading waiting longer than this.
        float deadline = Time.UnscaledElapsed + 15f;
        while (answer == null && Time.UnscaledElapsed < deadline) yield return null;
        answer ??= BackendLoginResult.Failed("no answer");

        core?.AddLoadingProgress(10);
        if (answer.Success)
        {
            _loginState = RequestState.ReceivedSuccess;
            _playFabId = answer.PlayFabId;
            _serverTimeUtc = answer.ServerTimeUtc;
            core?.SaveServerLoginInfo(answer.LastLoginTime?.ToLocalTime(), answer.PlayFabId);
            Log.Info("[Login] Success Login to PlayFab Server.");
        }
        else
        {
            _loginState = RequestState.ReceivedFailure;
            Log.Warning($"[Login] Failed to login PlayFab Server ({answer.Error})");
        }
    }

    /// <summary>Reports a statistic; only while logged in and online.</summary>
    public void PostLeaderboardScore(string name, int value)
    {
        if (!IsLoggedIn || string.IsNullOrEmpty(name) || !GameUtility.IsInternetReachable()) return;
        OnlineServices.Backend.PostStatistic(name, value);
    }
}
