using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>State of an asynchronous request that a routine polls each frame.</summary>
public enum RequestState { None = 0, Waiting = 1, ReceivedSuccess = 2, ReceivedFailure = 3 }

/// <summary>What the back end answers to a login.</summary>
public sealed record BackendLoginResult(bool Success, string PlayFabId, DateTime? LastLoginTime, DateTime? ServerTimeUtc, string Error)
{
    /// <summary>The session ticket the server-time request carries.</summary>
    public string SessionTicket { get; init; } = "";

    public static BackendLoginResult Failed(string error) => new(false, "", null, null, error);
}

/// <summary>The game back end: login by device id and the progress statistic.</summary>
public interface IBackendService
{
    /// <summary>Answers through <paramref name="done"/>, now or in a later frame, on the main thread.</summary>
    void Login(string deviceId, Action<BackendLoginResult> done);
    void PostStatistic(string name, int value);
}

/// <summary>The answer of a web request: a network error, or the status and the body.</summary>
public sealed record HttpAnswer(bool NetworkError, int Status, string Text, byte[] Bytes)
{
    public static HttpAnswer Failed(string why) => new(true, 0, why, Array.Empty<byte>());

    /// <summary>An answer arrived and its status is a success (2xx).</summary>
    public bool IsSuccess => !NetworkError && Status is >= 200 and < 300;
}

/// <summary>One web request: method, address, headers, an optional JSON body and the largest answer taken.</summary>
public sealed record WebRequest(string Method, string Url)
{
    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();
    public string? Body { get; init; }
    /// <summary>Largest answer body read; a longer one is refused as a network error.</summary>
    public int MaxBytes { get; init; } = DefaultMaxBytes;

    public const int DefaultMaxBytes = 256 * 1024;
}

/// <summary>Plain web requests. Answers arrive on the main thread, now or in a later frame.</summary>
public interface IHttpClient
{
    void Send(WebRequest request, Action<HttpAnswer> done);
}

public static class HttpClientExtensions
{
    public static void Get(this IHttpClient http, string url, Action<HttpAnswer> done) => http.Send(new WebRequest("GET", url), done);

    public static void Post(this IHttpClient http, string url, IReadOnlyDictionary<string, string> headers, Action<HttpAnswer> done)
        => http.Send(new WebRequest("POST", url) { Headers = headers }, done);
}

/// <summary>No network: every request ends at once with a network error.</summary>
public sealed class OfflineHttp : IHttpClient
{
    public void Send(WebRequest request, Action<HttpAnswer> done) => done(HttpAnswer.Failed("offline"));
}

/// <summary>
/// Addresses and identifiers of the game's web services. They are build settings, empty in a desktop
/// build (nothing is asked then); the identifiers go only into requests and are never written to the log.
/// </summary>
public static class WebSettings
{
    /// <summary>Scheme and host of the game's own endpoint, such as "https://example.org"; empty: none.</summary>
    public static string EndpointBase { get; set; } = "";
    public const string ConfigPath = "/Pellmire/config.php";
    public const string CustomerServicePath = "/Pellmire/cs.php";
    /// <summary>The game id the endpoint knows the game by (11 lower-case hexadecimal characters).</summary>
    public static string GameId { get; set; } = "";
    /// <summary>The configuration token: the game id, "_" and 11 more hexadecimal characters.</summary>
    public static string ConfigToken { get; set; } = "";
    /// <summary>The back end's web address for the title; empty: no server-time request.</summary>
    public static string BackendWebAddress { get; set; } = "";

    /// <summary>The game id and configuration token this game is built with; our server expects them.</summary>
    public const string BuildGameId = "b7d3e91a04c";
    public const string BuildConfigToken = "b7d3e91a04c_5f02c8a1e6d";

    /// <summary>Where the support mail goes and the store pages the options link to.</summary>
    public const string SupportAddress = "support@brindlemoor.example";
    public const string StorePage = "https://store.brindlemoor.example/brindlemoor";
    public const string DeveloperPage = "https://store.brindlemoor.example/developer/brindlemoor";

    /// <summary>Points every web service at our own server.</summary>
    public static void UseServer(string baseUrl)
    {
        EndpointBase = baseUrl.TrimEnd('/');
        BackendWebAddress = EndpointBase;
        GameId = BuildGameId;
        ConfigToken = BuildConfigToken;
    }

    public static void Reset()
    {
        EndpointBase = "";
        GameId = "";
        ConfigToken = "";
        BackendWebAddress = "";
    }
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

/// <summary>A saved game of the games service: its name, description, last change (UTC) and whether it is open.</summary>
public sealed record CloudSavedGame(string Name, string Description, DateTime ModifiedUtc, bool IsOpen)
{
    /// <summary>The service's count of writes the copy has seen; a write names the one it was made over.</summary>
    public long Revision { get; init; }
}

/// <summary>The games service: sign-in and the cloud copy of the save. Answers arrive on the main thread.</summary>
public interface ICloudSaveService
{
    bool IsSignedIn { get; }
    void SignIn(Action<bool> done);
    void SignOut();
    /// <summary>Opens (or creates) the saved game of that name; the service settles conflicting copies itself.</summary>
    void Open(string name, Action<CloudSavedGame?, string> done);
    void Read(CloudSavedGame game, Action<byte[]?, string> done);
    /// <summary>Replaces the saved game's content and description.</summary>
    void Write(CloudSavedGame game, byte[] data, string description, Action<CloudSavedGame?, string> done);
}

public interface IAnalyticsService
{
    void LogEvent(string name);
}

/// <summary>A channel the reminders are posted on.</summary>
public sealed record NotificationChannel(string Id, string Name, int Importance, string Description);

/// <summary>One local reminder: texts, icon, first time (device local) and repeat.</summary>
public sealed record LocalReminder(string Title, string Text, string SmallIcon, DateTime FireAtLocal, TimeSpan Repeat, string ChannelId);

/// <summary>The daily reminder the phone shows while the game is closed.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);
    void Schedule(LocalReminder reminder);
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
    public static IHttpClient Http { get; set; } = new OfflineHttp();
    public static IAdService Ads { get; set; } = new NoAds();

    /// <summary>Whether any advertising service stands behind <see cref="Ads"/> (a desktop has none).</summary>
    public static bool HasAdvertising => Ads is not NoAds;
    public static ICloudSaveService Cloud { get; set; } = new NoCloudSave();
    public static IAnalyticsService Analytics { get; set; } = new LocalAnalytics();
    public static INotificationService Notifications { get; set; } = new LocalNotifications();

    /// <summary>
    /// The game's own server for the back end, the web endpoint and the games service. Null with an
    /// address that is neither https nor this machine's own (nothing is changed then).
    /// </summary>
    public static string? UseServer(string address, string? accountFile = null)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !NetHttp.IsAllowedAddress(uri) || uri.Query.Length > 0)
            return null;
        var baseUrl = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        var http = new NetHttp();
        var backend = new ServerBackend(baseUrl, http);
        Http = http;
        Backend = backend;
        Cloud = new ServerCloudSave(baseUrl, http, () => backend.SessionTicket, accountFile ?? ServerCloudSave.DefaultAccountFile());
        WebSettings.UseServer(baseUrl);
        Device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        return baseUrl;
    }

    public static void UseOffline()
    {
        Backend = new OfflineBackend();
        Http = new OfflineHttp();
        WebSettings.Reset();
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

/// <summary>No games service on this device: no sign-in, and nothing opens.</summary>
public sealed class NoCloudSave : ICloudSaveService
{
    public bool IsSignedIn => false;
    public void SignIn(Action<bool> done) => done(false);
    public void SignOut() { }
    public void Open(string name, Action<CloudSavedGame?, string> done) => done(null, "not signed in");
    public void Read(CloudSavedGame game, Action<byte[]?, string> done) => done(null, "not signed in");
    public void Write(CloudSavedGame game, byte[] data, string description, Action<CloudSavedGame?, string> done) => done(null, "not signed in");
}

/// <summary>
/// A games service kept in a folder: each saved game is a data file and a description file beside it.
/// Serves as a backup the player can carry to another computer, and as the service in tests.
/// </summary>
public sealed class FolderCloudSave : ICloudSaveService
{
    private readonly string _folder;
    public FolderCloudSave(string folder) => _folder = folder;

    public bool IsSignedIn { get; private set; }
    public void SignIn(Action<bool> done) { IsSignedIn = true; done(true); }
    public void SignOut() => IsSignedIn = false;

    private string DataPath(string name) => Path.Combine(_folder, name + ".json");
    private string InfoPath(string name) => Path.Combine(_folder, name + ".txt");

    public void Open(string name, Action<CloudSavedGame?, string> done)
    {
        if (!IsSignedIn) { done(null, "not signed in"); return; }
        try
        {
            Directory.CreateDirectory(_folder);
            var description = File.Exists(InfoPath(name)) ? File.ReadAllText(InfoPath(name)) : "";
            var modified = File.Exists(DataPath(name)) ? File.GetLastWriteTimeUtc(DataPath(name)) : DateTime.MinValue;
            done(new CloudSavedGame(name, description, DateTime.SpecifyKind(modified, DateTimeKind.Utc), true), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { done(null, e.Message); }
    }

    public void Read(CloudSavedGame game, Action<byte[]?, string> done)
    {
        try { done(File.Exists(DataPath(game.Name)) ? File.ReadAllBytes(DataPath(game.Name)) : Array.Empty<byte>(), ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { done(null, e.Message); }
    }

    public void Write(CloudSavedGame game, byte[] data, string description, Action<CloudSavedGame?, string> done)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllBytes(DataPath(game.Name), data);
            File.WriteAllText(InfoPath(game.Name), description);
            done(game with { Description = description, ModifiedUtc = File.GetLastWriteTimeUtc(DataPath(game.Name)) }, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { done(null, e.Message); }
    }
}

public sealed class LocalAnalytics : IAnalyticsService
{
    public List<string> Logged { get; } = new();
    public void LogEvent(string name) { Logged.Add(name); Log.Debug($"[Analytics] {name}"); }
}

/// <summary>Keeps the reminders in memory and logs them: the desktop has no notification area of ours.</summary>
public sealed class LocalNotifications : INotificationService
{
    private readonly List<LocalReminder> _pending = new();
    public IReadOnlyList<LocalReminder> Pending => _pending;
    public List<NotificationChannel> Channels { get; } = new();
    public void RegisterChannel(NotificationChannel channel) { Channels.RemoveAll(c => c.Id == channel.Id); Channels.Add(channel); }
    public void Schedule(LocalReminder reminder)
    {
        _pending.Add(reminder);
        Log.Info($"[Notification] '{reminder.Title}' at {reminder.FireAtLocal:yyyy-MM-dd HH:mm}, every {reminder.Repeat.TotalHours:0} h");
    }
    public void CancelAll() => _pending.Clear();
    public int PendingCount => _pending.Count;
}
