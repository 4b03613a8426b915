using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>How the lobby writes remaining times.</summary>
public static class LobbyCountdown
{
    /// <summary>
    /// Every remaining time the lobby and its windows show (refills, cooldowns, offers, events): more than a day,
    /// days and the days word; under an hour, mm:ss; otherwise hh:mm:ss. Nothing below zero.
    /// </summary>
    public static string Format(TimeSpan r)
    {
        int days = Math.Max(0, r.Days), hours = Math.Max(0, r.Hours), minutes = Math.Max(0, r.Minutes), seconds = Math.Max(0, r.Seconds);
        if (r.TotalDays > 1) return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", days, Texts.Get("Common/days", "d"));
        if (r.TotalHours < 1) return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, minutes, seconds);
    }
}
