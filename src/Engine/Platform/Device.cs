namespace Brindlemoor.Engine;

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>Device and application facts, and the few things the program asks of its host.</summary>
public static class Device
{
    private static string? _deviceId;
    private static string _persistentDataPath = Path.Combine(Path.GetTempPath(), "Brindlemoor");

    /// <summary>The documents folder where the save lives.</summary>
    public static string PersistentDataPath
    {
        get => _persistentDataPath;
        set { _persistentDataPath = value; _deviceId = null; }
    }

    /// <summary>The folder of the program's own data (the assets).</summary>
    public static string DataPath => Assets.Root;

    public static string ApplicationVersion { get; set; } = "1.0.0";
    public static string DeviceModel { get; set; } = "Desktop";
    public static string OperatingSystem { get; set; } = Environment.OSVersion.ToString();

    /// <summary>Platform code: Android 1, iOS 2, anything else 9.</summary>
    public static int PlatformCode { get; set; } = 9;

    /// <summary>System language name ("English", "Korean", …).</summary>
    public static string SystemLanguage { get; set; } = "English";

    /// <summary>The system's country as an ISO 3166 code ("KR", "DE"), empty when the system does not say.</summary>
    public static string SystemRegion { get; set; } = "";

    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.NotReachable;

    /// <summary>A device id made once and kept in the data folder.</summary>
    public static string UniqueDeviceId
    {
        get
        {
            if (_deviceId != null) return _deviceId;
            var file = Path.Combine(PersistentDataPath, "device_id");
            try
            {
                if (File.Exists(file))
                {
                    var text = File.ReadAllText(file).Trim();
                    if (Guid.TryParse(text, out _)) return _deviceId = text;
                }
                Directory.CreateDirectory(PersistentDataPath);
                var id = Guid.NewGuid().ToString("N");
                File.WriteAllText(file, id);
                return _deviceId = id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Device id could not be kept: {e.Message}");
                return _deviceId = Guid.NewGuid().ToString("N");
            }
        }
    }

    /// <summary>What opening a link does; the desktop logs it (or hands it to the system browser).</summary>
    public static Action<string> UrlOpener { get; set; } = url => Log.Info($"[Link] {url}");

    public static List<string> OpenedUrls { get; } = new();

    /// <summary>The links handed on: https web pages and mailto addresses.</summary>
    public static bool IsOpenableUrl(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && ((uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host)) || uri.Scheme == Uri.UriSchemeMailto);

    /// <summary>Opens a link. Only https and mailto addresses are passed on.</summary>
    public static bool OpenUrl(string url)
    {
        if (!IsOpenableUrl(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Log.Warning("Refused to open a link that is neither an https nor a mailto address");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        UrlOpener(uri.AbsoluteUri);
        return true;
    }

    public static bool QuitRequested { get; private set; }
    public static event Action? Quitting;

    /// <summary>Asks the program to end after this frame.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    public static void ResetQuit() => QuitRequested = false;

    /// <summary>Whether the application is in the background (its window minimised or hidden).</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>Whether the application has the input focus.</summary>
    public static bool HasFocus { get; private set; } = true;

    /// <summary>Raised with true when the application goes to the background, with false when it comes back.</summary>
    public static event Action<bool>? ApplicationPaused;

    /// <summary>Raised with false when the application loses the focus, with true when it gets it back.</summary>
    public static event Action<bool>? ApplicationFocused;

    /// <summary>The host reports the background state; only a change is passed on.</summary>
    public static void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        ApplicationPaused?.Invoke(paused);
    }

    /// <summary>The host reports the focus; only a change is passed on.</summary>
    public static void SetFocus(bool focus)
    {
        if (focus == HasFocus) return;
        HasFocus = focus;
        ApplicationFocused?.Invoke(focus);
    }

    /// <summary>Back to the facts of a fresh start: English, no region, no network, in front with the focus (tests).</summary>
    public static void ResetFacts()
    {
        SystemLanguage = "English";
        SystemRegion = "";
        InternetReachability = NetworkReachability.NotReachable;
        IsPaused = false;
        HasFocus = true;
    }
}
