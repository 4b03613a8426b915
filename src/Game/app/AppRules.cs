/*
 * Answers questions about the device and reads prices and rewards from the loaded settings, with a
 * fixed answer for when those settings are missing.
 */
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>Rules the controller asks of the shared utilities, in one place.</summary>
internal static class AppRules
{
    public static bool IsInternetReachable() => Device.InternetReachability != NetworkReachability.NotReachable;

    private static readonly HashSet<string> _eeaLanguages = new(StringComparer.OrdinalIgnoreCase)
    {
        "German", "French", "Italian", "Spanish", "Portuguese", "Dutch", "Polish", "Greek", "Hungarian",
        "Romanian", "Bulgarian", "Finnish", "Slovak", "Lithuanian", "Latvian", "Czech", "Danish", "Swedish",
        "Estonian", "Slovenian", "Croatian", "Icelandic", "Norwegian",
    };

    /// <summary>
    /// Goes by the device's language, not its location; letter case is ignored.
    /// </summary>
    public static bool IsEeaCountry() => _eeaLanguages.Contains(Device.SystemLanguage);

    public static int GetContinuePrice()
    {
        var list = CoreManager.InstanceOrNull?.SettingsData?.req_gold_continue;
        if (list == null || list.Count == 0) return 900;
        // Past the end of the list the last price repeats: with 3 entries, counts 0, 2 and 5 read
        // entries 0, 2 and 2.
        int i = Math.Clamp(StageBridge.ContinueCount(), 0, list.Count - 1);
        return list[i];
    }

    public static int GetInGameReward(int difficulty)
    {
        var s = CoreManager.InstanceOrNull?.SettingsData;
        if (s == null) return 0;
        // A difficulty outside 0 to 2 earns nothing.
        return difficulty switch { 0 => s.clear_reward_normal, 1 => s.clear_reward_hard, 2 => s.clear_reward_veryhard, _ => 0 };
    }
}
