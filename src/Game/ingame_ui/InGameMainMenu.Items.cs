/*
 * Links the hammer slots to the game manager and the event bus. Slots are gathered once through
 * EnsureBuilt, keyed by item type, and report taps to CallbackActiveItemSelected. Arming marks the
 * slots, stores the type and sends a Casting event; disarming only asks the game manager to
 * cancel. The slots and info panel are reset when a Cancel or StartHit event comes back, and
 * StartHit also begins the cooldown that Update counts down.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>The hammer part of the HUD: the slots, arming a hammer and the pause after one was placed.</summary>
public sealed partial class InGameMainMenu
{
    public const float ActiveItemCooldown = 3f;

    public GameObject? ActiveItemInfo;
    public Transform? TrActiveItems;
    public Image? ImgActiveItemIcon;
    public Button? BtnCloseActiveItemInfo;
    public Text? TxtActiveItemInfo;

    /// <summary>
    /// Seconds left, lowered by Update with the frame time. It can end slightly below zero (0.01
    /// left minus a 0.02 frame gives -0.01), so tests use &lt;= 0.
    /// </summary>
    private float _activeItemCooldown;
    private InGameItemType _selectedActiveItemType = InGameItemType.None;
    private readonly Dictionary<InGameItemType, ActiveItemEntry> _activeItems = new();

    public InGameItemType SelectedActiveItemType => _selectedActiveItemType;
    public float ActiveItemCooldownLeft => _activeItemCooldown;
    public IReadOnlyDictionary<InGameItemType, ActiveItemEntry> ActiveItems { get { EnsureBuilt(); return _activeItems; } }

    private void BuildActiveItems()
    {
        _activeItems.Clear();
        if (TrActiveItems == null) return;
        foreach (var child in TrActiveItems.GameObject.Children)
        {
            var entry = child.GetComponent<ActiveItemEntry>();
            // The first slot of a type wins; a later duplicate gets no callback, so its taps do
            // not reach this menu.
            if (entry == null || _activeItems.ContainsKey(entry.ItemType)) continue;
            entry.CallbackSelected = CallbackActiveItemSelected;
            _activeItems[entry.ItemType] = entry;
        }
    }

    private void StartActiveItems()
    {
        ActiveItemInfo?.SetActive(false);
        BtnCloseActiveItemInfo?.OnClick.AddListener(() => GameManager.InstanceOrNull?.CancelActiveItem(false));
    }

    public RectTransform? GetActiveItemRttr(InGameItemType type) =>
        ActiveItems.TryGetValue(type, out var e) ? e.GameObject.RectTransform : null;

    public void UpdateActiveItems()
    {
        foreach (var e in ActiveItems.Values) e.UpdateInformation();
    }

    public void OnTutorialSelectActiveItem(InGameItemType type) => CallbackActiveItemSelected(type, true);

    /// <summary>A slot asks to arm (on) or disarm (off) its hammer.</summary>
    public void CallbackActiveItemSelected(InGameItemType type, bool on)
    {
        var gm = GameManager.InstanceOrNull;
        if (on)
        {
            // Returning here also leaves the options menu as it is.
            if (gm == null || gm.InGameState != InGameStateType.InProgress || gm.IsActiveItemActivated()) return;
            // A slot tapped during the cooldown, or while another type is selected, arms nothing,
            // yet the tap still closes an open options menu below.
            if (_selectedActiveItemType == InGameItemType.None && _activeItemCooldown <= 0) SelectActiveItem(type);
            OnClickBackground();
        }
        else
        {
            gm?.CancelActiveItem(false);
            OnClickBackground();
        }
    }

    public void SelectActiveItem(InGameItemType type)
    {
        var record = HudKit.ItemRecord(type);
        ActiveItemInfo?.SetActive(true);
        if (ImgActiveItemIcon != null) ImgActiveItemIcon.Sprite = HudKit.ItemIcon(type, true);
        if (record != null && TxtActiveItemInfo != null) TxtActiveItemInfo.Set(HudKit.T(record.description, "Tap a block to use the hammer."));
        foreach (var e in ActiveItems.Values) e.OnSelectButton(type);
        // Must be set before the event goes out, because SendEvent_ActiveItemState reads the type
        // from this field.
        _selectedActiveItemType = type;
        SendEvent_ActiveItemState(ActiveItemState.Casting);
        Audio.PlaySound("Puzzle_InGame_Use_Start");
    }

    /// <summary>
    /// Sends no event itself, so the Cancel handler can call it without setting off another round.
    /// </summary>
    public void ResetAllActiveItems()
    {
        ActiveItemInfo?.SetActive(false);
        foreach (var e in ActiveItems.Values) e.OnResetButton();
        _selectedActiveItemType = InGameItemType.None;
    }

    public void SendEvent_ActiveItemState(ActiveItemState state)
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        var e = bus.GetEvent<EvntInGameActiveItemState>();
        e.State = state;
        e.ItemType = _selectedActiveItemType;
        bus.TriggerEvent(e);
    }

    public void OnEvent(EvntInGameActiveItemState e)
    {
        // Other states, such as the Casting sent by SelectActiveItem, change nothing here.
        switch (e.State)
        {
            case ActiveItemState.Cancel:
                ResetAllActiveItems();
                break;
            case ActiveItemState.StartHit:
                _activeItemCooldown = ActiveItemCooldown;
                // Update goes to sleep once no cooldown is left; without this wake-up the new one
                // would not count down.
                SetUpdateDormant(false);
                ResetAllActiveItems();
                break;
        }
    }
}
