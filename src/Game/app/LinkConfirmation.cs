using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// A link that leaves the game (the support mail, the store pages) opens only after the player agrees
/// to it, and only when it is an https or a mailto address.
/// </summary>
public static class LinkConfirmation
{
    /// <summary>Asks the player; Yes hands the link to the system. False when the link is refused outright.</summary>
    public static bool Ask(string url)
    {
        if (!Device.IsOpenableUrl(url))
        {
            Log.Warning("[Link] Not an https or mailto address; not offered");
            return false;
        }
        var ui = UIManager.InstanceOrNull;
        if (ui == null) return false;
        var uri = new Uri(url);
        var target = uri.Scheme == Uri.UriSchemeMailto ? uri.UserInfo + "@" + uri.Host : uri.Host;
        ui.AddModalMessage(ModalDialogueType.YESNO, Texts.Get("Common/notice", "Notice"),
            Texts.Get("Lobby/option_open_link", "Open {TARGET} outside the game?").Replace("{TARGET}", target),
            () => Device.OpenUrl(url), null);
        return true;
    }
}
