using Brindlemoor.Engine;

namespace Brindlemoor.Desktop;

/// <summary>What the desktop tells the game about the device: language and region from the locale, reachability from the network.</summary>
public static class SystemFacts
{
    /// <summary>
    /// The language name and region of the locale the system uses for messages: the first set of
    /// <c>LC_ALL</c>, <c>LC_MESSAGES</c> and <c>LANG</c> (so "ko_KR.UTF-8" gives Korean and "KR").
    /// "C", "POSIX", nothing set or a language outside the game's table give English and no region.
    /// </summary>
    public static (string Language, string Region) FromLocale(Func<string, string?> environment)
    {
        string? locale = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = environment(name);
            if (!string.IsNullOrWhiteSpace(v)) { locale = v.Trim(); break; }
        }
        if (locale == null || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal)) return ("English", "");
        // language[_territory][.codeset][@modifier]
        int cut = locale.IndexOfAny(['.', '@']);
        if (cut >= 0) locale = locale[..cut];
        var parts = locale.Split('_', '-');
        var language = GameUtility.LanguageName(parts[0]) ?? "English";
        var region = parts.Length > 1 && parts[1].Length == 2 && parts[1].All(char.IsAsciiLetter) ? parts[1].ToUpperInvariant() : "";
        return (language, region);
    }

    /// <summary>
    /// Reachable through the local network when the system has a default route on an interface that is up
    /// (read from /proc/net/route and /sys/class/net); not reachable otherwise or where those cannot be read.
    /// </summary>
    public static NetworkReachability Reachability(string procRoute = "/proc/net/route", string sysNet = "/sys/class/net")
    {
        try
        {
            if (!File.Exists(procRoute)) return NetworkReachability.NotReachable;
            foreach (var line in File.ReadLines(procRoute).Skip(1))
            {
                var f = line.Split('\t', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                if (f.Length < 2 || f[1] != "00000000" || f[0] == "lo") continue;
                var state = Path.Combine(sysNet, f[0], "operstate");
                var up = File.Exists(state) ? File.ReadAllText(state).Trim() : "unknown";
                if (up is "up" or "unknown") return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return NetworkReachability.NotReachable;
    }

    /// <summary>Sets the device's language, region and reachability; a <paramref name="language"/> given on the command line wins.</summary>
    public static void Apply(string? language)
    {
        var (lang, region) = FromLocale(Environment.GetEnvironmentVariable);
        if (language != null) (lang, region) = (language, "");
        Device.SystemLanguage = lang;
        Device.SystemRegion = region;
        Device.InternetReachability = Reachability();
        Log.Info($"[Desktop] Language {lang}{(region != "" ? ", region " + region : "")}, network {Device.InternetReachability}");
    }
}
