/*
 * Gives lobby panels a shared way to open, close and show rewards. Subclasses call OpenPanel,
 * which activates the panel, pops its box and tells UILobbyManager which window it is; the close
 * button and a background tap both end in HidePanel. PackRewards is a static helper that writes
 * icons and counts into a caller's slots and keeps no state.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>A lobby window: a panel that opens (telling the lobby which window it is) and closes (a short pause of the map's drag).</summary>
public abstract class LobbyWindow : Component
{
    public GameObject? Panel;
    public Button? BtnClose;

    public bool IsOpenPanel => Panel != null && Panel.ActiveInHierarchy;

    protected override void Start()
    {
        BtnClose?.OnClick.AddListener(() => { LobbySound.Play("UI_General_Tab"); HidePanel(); });
    }

    protected void OpenPanel(LobbyGuiType type)
    {
        Panel?.SetActive(true);
        if (Panel != null)
        {
            var box = Panel.Find("Box")?.Transform;
            if (box != null)
            {
                box.LocalScale = new Vector3(0.8f, 0.8f, 1f);
                box.ScaleTo(Vector3.One, 0.25f).SetEase(Ease.OutBack);
            }
        }
        // Sent even when Panel is null, so the lobby hears of the window whether or not there is a
        // panel to show.
        UILobbyManager.InstanceOrNull?.SendEvent_OpenLobbyGui(type);
    }

    public virtual void HidePanel()
    {
        Panel?.SetActive(false);
        LobbyManager.InstanceOrNull?.AssignDragCooldown(0.1f);
    }

    public virtual void OnClickBackground() => HidePanel();

    /// <summary>Fills reward slots in order from the non-empty rewards; returns how many were placed.</summary>
    public static int PackRewards(IReadOnlyList<(GameObject? go, Image? icon, BgText count)> slots, IEnumerable<(int type, int value)> rewards, bool on = true, Func<int, int, bool>? take = null)
    {
        int k = 0;
        foreach (var (type, value) in rewards)
        {
            // Without a take filter, a reward needs a value of at least 1. A skipped reward uses
            // up no slot: values 0, 5, 3 fill slots 0 and 1 and return 2.
            if (!(take?.Invoke(type, value) ?? value >= 1) || k >= slots.Count) continue;
            var (go, icon, count) = slots[k++];
            go?.SetActive(true);
            if (icon != null) icon.Sprite = ResourceManager.InstanceOrNull?.GetRewardIcon(type, on);
            count.SetText(GameUtility.GetRewardCountString(type, value));
        }
        return k;
    }
}
