using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// A window with one panel that is shown or hidden. The shared windows start from this; each fills in
/// its own content. The panel is a child object, so the window's component keeps running while hidden.
/// Every part a window uses may be missing; a missing part is skipped. <see cref="WindowShell"/> builds the
/// panel, its background and the close button, and connects their taps to the handlers here.
/// </summary>
public abstract class GuiWindow : Component
{
    /// <summary>The object shown while the window is open; the window's own object when not set.</summary>
    public GameObject? Panel;

    /// <summary>The close button at the corner of the window's box, when it has one.</summary>
    public Button? BtnClose;

    protected GameObject PanelObject => Panel ?? GameObject;

    public virtual bool IsOpenPanel => PanelObject.ActiveSelf && GameObject.ActiveInHierarchy;

    public virtual void ShowPanel() => PanelObject.SetActive(true);

    public virtual void HidePanel() => PanelObject.SetActive(false);

    /// <summary>What the back key does while this window is open.</summary>
    public virtual void ProcessEscapeKey() => HidePanel();

    /// <summary>The full-screen background's tap.</summary>
    public virtual void OnClickBackground() => HidePanel();

    /// <summary>The close button's tap.</summary>
    public virtual void OnClickClose() => HidePanel();

    protected static GamePhaseType Phase => CoreManager.InstanceOrNull?.Phase ?? GamePhaseType.Loading;

    /// <summary>Tells the lobby which of its windows opened (lobby phase only).</summary>
    protected static void ReportLobbyOpen(LobbyGuiType type)
    {
        if (Phase == GamePhaseType.Lobby) LobbyWindows.SendOpen(type);
    }

    /// <summary>Holds the world map still for a moment after a lobby window closed (lobby phase only).</summary>
    protected static void LobbyDragCooldown()
    {
        if (Phase == GamePhaseType.Lobby) LobbyWindows.DragCooldown?.Invoke(0.1f);
    }
}

/// <summary>What the shared windows tell the lobby: which window opened, and a short pause of the map's drag.</summary>
public static class LobbyWindows
{
    /// <summary>Set by the lobby's map: ignores map input for the given seconds.</summary>
    public static Action<float>? DragCooldown { get; set; }

    public static void SendOpen(LobbyGuiType type)
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        var e = bus.GetEvent<EvntLobbyMenuOpen>();
        e.GuiType = type;
        bus.QueueEvent(e);
    }
}
