using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>State of an asynchronous request that a routine polls each frame.</summary>
public enum RequestState { None = 0, Waiting = 1, ReceivedSuccess = 2, ReceivedFailure = 3 }

/// <summary>What the back end answers to a login.</summary>
public sealed record BackendLoginResult(bool Success, string PlayFabId, DateTime? LastLoginTime, DateTime? ServerTimeUtc, string Error)
{
    public static BackendLoginResult Failed(string error) => new(false, "", null, null, error);
}

/// <summary>The game back end: login by device id and the progress statistic.</summary>
public interface IBackendService
{
    /// <summary>Answers through <paramref name="done"/>, now or in a later frame, on the main thread.</summary>
    void Login(string deviceId, Action<BackendLoginResult> done);
    void PostStatistic(string name, int value);
}

/// <summary>The configuration answer of the game's web endpoint.</summary>
public sealed class ResGameConfigModel
{
    public int result;
    /// <summary>Unforced interstitial requests per interstitial shown.</summary>
    public int adshowplaycount = 3;
    /// <summary>Show an interstitial on entering the lobby.</summary>
    public bool adstartforaos;
    /// <summary>Picture of the cross-promotion banner.</summary>
    public string androad = "";
    /// <summary>Link of the cross-promotion banner.</summary>
    public string adlink = "";
}

/// <summary>The game's own web endpoint for configuration.</summary>
public interface IWebConfigService
{
    /// <summary>Answers the configuration, or null on a network error or an unreadable answer. Always answers.</summary>
    void RequestConfig(Action<ResGameConfigModel?> done);
}

/// <summary>One advertisement object of the advertising service: loads once, shows once.</summary>
public interface IAdUnit
{
    bool IsLoaded { get; }
    void Show();
}

/// <summary>What an advertisement tells the game while it loads and shows. Called on the main thread.</summary>
public sealed class AdHandlers
{
    public Action? Loaded;
    public Action<string>? FailedToLoad;
    public Action? Opening;
    public Action? Earned;
    public Action? Closed;
}

/// <summary>Banner, interstitial and rewarded advertisements.</summary>
public interface IAdService
{
    void Initialize();
    /// <summary>Creates and loads the banner at the top of the screen; it shows itself once loaded.</summary>
    void CreateBanner();
    void DestroyBanner();
    bool HasBanner { get; }
    /// <summary>Height of the banner in screen pixels; 0 without one.</summary>
    float BannerHeight { get; }
    IAdUnit CreateInterstitial(AdHandlers handlers);
    IAdUnit CreateRewarded(AdHandlers handlers);
}

/// <summary>The games service: sign-in and the cloud copy of the save.</summary>
public interface ICloudSaveService
{
    bool IsSignedIn { get; }
    void SignIn(Action<bool> done);
}

public interface IAnalyticsService
{
    void LogEvent(string name);
}

/// <summary>The daily reminder the phone shows while the game is closed.</summary>
public interface INotificationService
{
    void Schedule(DateTime fireAtLocal, TimeSpan repeat);
    void CancelAll();
    int PendingCount { get; }
}

/// <summary>
/// The outside services the game talks to. A desktop build has none of them: every one answers as a
/// phone without a connection would, so the game's offline paths run. Tests put their own in place.
/// </summary>
public static class OnlineServices
{
    public static IBackendService Backend { get; set; } = new OfflineBackend();
    public static IWebConfigService WebConfig { get; set; } = new OfflineWebConfig();
    public static IAdService Ads { get; set; } = new NoAds();
    public static ICloudSaveService Cloud { get; set; } = new NoCloudSave();
    public static IAnalyticsService Analytics { get; set; } = new LocalAnalytics();
    public static INotificationService Notifications { get; set; } = new LocalNotifications();

    public static void UseOffline()
    {
        Backend = new OfflineBackend();
        WebConfig = new OfflineWebConfig();
        Ads = new NoAds();
        Cloud = new NoCloudSave();
        Analytics = new LocalAnalytics();
        Notifications = new LocalNotifications();
    }
}

public sealed class OfflineBackend : IBackendService
{
    public void Login(string deviceId, Action<BackendLoginResult> done) => done(BackendLoginResult.Failed("no back end on this device"));
    public void PostStatistic(string name, int value) { }
}

public sealed class OfflineWebConfig : IWebConfigService
{
    public void RequestConfig(Action<ResGameConfigModel?> done) => done(null);
}

/// <summary>A desktop has no advertising: every advertisement fails to load and none ever shows.</summary>
public sealed class NoAds : IAdService
{
    public void Initialize() { }
    public void CreateBanner() { }
    public void DestroyBanner() { }
    public bool HasBanner => false;
    public float BannerHeight => 0f;
    public IAdUnit CreateInterstitial(AdHandlers handlers) => new Unloadable(handlers);
    public IAdUnit CreateRewarded(AdHandlers handlers) => new Unloadable(handlers);

    private sealed class Unloadable : IAdUnit
    {
        public Unloadable(AdHandlers handlers) => handlers.FailedToLoad?.Invoke("no advertising on this device");
        public bool IsLoaded => false;
        public void Show() { }
    }
}

public sealed class NoCloudSave : ICloudSaveService
{
    public bool IsSignedIn => false;
    public void SignIn(Action<bool> done) => done(false);
}

public sealed class LocalAnalytics : IAnalyticsService
{
    public List<string> Logged { get; } = new();
    public void LogEvent(string name) { Logged.Add(name); Log.Debug($"[Analytics] {name}"); }
}

/// <summary>Keeps the reminders in memory: the desktop has no notification area of ours.</summary>
public sealed class LocalNotifications : INotificationService
{
    private readonly List<(DateTime At, TimeSpan Repeat)> _pending = new();
    public IReadOnlyList<(DateTime At, TimeSpan Repeat)> Pending => _pending;
    public void Schedule(DateTime fireAtLocal, TimeSpan repeat) => _pending.Add((fireAtLocal, repeat));
    public void CancelAll() => _pending.Clear();
    public int PendingCount => _pending.Count;
}
