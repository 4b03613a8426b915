/*
 * Arms and disarms hammers, shows their slots and dims the backdrop meanwhile. A tap on a slot
 * runs ActiveItemEntry.OnClickSlot, which passes the request to InGameMainMenu through
 * CallbackSelected. SelectActiveItem then updates the slots, stores the armed type and sends a
 * Casting event, to which InGameBackground answers by dimming. The slots go back when the menu
 * receives Cancel or StartHit, while the backdrop brightens on Cancel or Hit. The menu holds the
 * armed type, and each slot holds a matching flag that changes when the menu tells it to.
 */
using System.Numerics;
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
    /// Seconds left before another hammer can be armed; arming is allowed at zero or below.
    /// </summary>
    private float _activeItemCooldown;
    private InGameItemType _selectedActiveItemType = InGameItemType.None;
    private readonly Dictionary<InGameItemType, ActiveItemEntry> _activeItems = new();

    public InGameItemType SelectedActiveItemType => _selectedActiveItemType;
    public float ActiveItemCooldownLeft => _activeItemCooldown;
    /// <summary>
    /// The getter calls EnsureBuilt before it hands out the slots, so read through it.
    /// BuildActiveItems works on the field, since it is what fills it.
    /// </summary>
    public IReadOnlyDictionary<InGameItemType, ActiveItemEntry> ActiveItems { get { EnsureBuilt(); return _activeItems; } }

    /// <summary>
    /// Clears the dictionary first, so it can run again. Children without an entry are skipped;
    /// when two slots have the same type the first one is kept and the second gets no callback.
    /// </summary>
    private void BuildActiveItems()
    {
        _activeItems.Clear();
        if (TrActiveItems == null) return;
        foreach (var child in TrActiveItems.GameObject.Children)
        {
            var entry = child.GetComponent<ActiveItemEntry>();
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

    /// <summary>
    /// Goes around the slot's CanTap, which refuses taps during a tutorial. The state and cooldown
    /// checks in the callback still apply.
    /// </summary>
    public void OnTutorialSelectActiveItem(InGameItemType type) => CallbackActiveItemSelected(type, true);

    /// <summary>A slot asks to arm (on) or disarm (off) its hammer.</summary>
    public void CallbackActiveItemSelected(InGameItemType type, bool on)
    {
        var gm = GameManager.InstanceOrNull;
        if (on)
        {
            // A request refused here leaves without the background click. Past this test, an armed
            // hammer or a running cooldown still prevents arming, but OnClickBackground runs.
            if (gm == null || gm.InGameState != InGameStateType.InProgress || gm.IsActiveItemActivated()) return;
            if (_selectedActiveItemType == InGameItemType.None && _activeItemCooldown <= 0) SelectActiveItem(type);
            OnClickBackground();
        }
        else
        {
            // The slots are not reset here: that happens when OnEvent receives the Cancel state.
            gm?.CancelActiveItem(false);
            OnClickBackground();
        }
    }

    public void SelectActiveItem(InGameItemType type)
    {
        var record = HudKit.ItemRecord(type);
        ActiveItemInfo?.SetActive(true);
        if (ImgActiveItemIcon != null) ImgActiveItemIcon.Sprite = HudKit.ItemIcon(type, true);
        if (record != null && TxtActiveItemInfo != null) TxtActiveItemInfo.Value = HudKit.T(record.description, "Tap a block to use the hammer.");
        foreach (var e in ActiveItems.Values) e.OnSelectButton(type);
        // The type has to be stored before the event is sent, because SendEvent_ActiveItemState
        // copies it into the event. The other way round, listeners would get None.
        _selectedActiveItemType = type;
        SendEvent_ActiveItemState(ActiveItemState.Casting);
        Audio.PlaySound("Puzzle_InGame_Use_Start");
    }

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
        switch (e.State)
        {
            case ActiveItemState.Cancel:
                ResetAllActiveItems();
                break;
            // A strike starts the 3-second pause; a cancelled hammer adds none.
            case ActiveItemState.StartHit:
                _activeItemCooldown = ActiveItemCooldown;
                ResetAllActiveItems();
                break;
        }
    }
}

/// <summary>One hammer slot: the stock, the buy badge when empty, the unlock bubble when locked, the armed look.</summary>
public sealed class ActiveItemEntry : Component
{
    public const float BubbleDuration = 1.5f;

    public InGameItemType ItemType = InGameItemType.Play_Hammer1;
    public OnOffSprite SlotSprite, CountSlotSprite;
    public GameObject? GoPurchaseButton, GoCounter, InfoBubble, SelectedMark, LockMark;
    public Image? ImgSlot, ImgIcon, ImgCountSlot;
    public Button? BtnSlot, BtnPurchase;
    public Text? TxtCount, TxtBubble;
    public Action<InGameItemType, bool>? CallbackSelected;

    private GDEInGameItemData? _data;
    private bool _selected;
    private Routine? _bubble;

    public bool Selected => _selected;
    public bool IsBubbleShown => InfoBubble is { ActiveSelf: true };
    public bool IsPurchaseShown => GoPurchaseButton is { ActiveSelf: true };
    public bool IsCounterShown => GoCounter is { ActiveSelf: true };

    protected override void Start()
    {
        BtnPurchase?.OnClick.AddListener(OnClickPurchase);
        BtnSlot?.OnClick.AddListener(OnClickSlot);
        _selected = false;
        EventManager.InstanceOrNull?.AddListener<EvntInGameItemUpdated>(OnEvent);
    }

    protected override void OnDestroy() => EventManager.InstanceOrNull?.RemoveListener<EvntInGameItemUpdated>(OnEvent);

    private static int Stock(InGameItemType type) => CoreManager.InstanceOrNull?.GetInGameItemCount(type) ?? 0;

    /// <summary>
    /// With unlock_stage 5 the slot opens once stage 5 is cleared, so the bubble names stage 6, the
    /// first one playable with the hammer. Without a core manager the last cleared stage counts as
    /// 1, and without a record the slot stays locked.
    /// </summary>
    public bool IsUnlocked()
    {
        var record = _data ??= HudKit.ItemRecord(ItemType);
        if (record == null) return false;
        return (CoreManager.InstanceOrNull?.LastClearedStageId ?? 1) >= record.unlock_stage;
    }

    public void UpdateInformation()
    {
        // Stopping the routine skips its last step, which hides the bubble, so the bubble is also
        // hidden by hand below.
        StopBubble();
        _data ??= HudKit.ItemRecord(ItemType);
        int count = Stock(ItemType);
        bool unlocked = IsUnlocked();
        // An unlocked slot with stock 0 shows the buy button; with stock 2 it shows the counter
        // reading 2.
        GoPurchaseButton?.SetActive(unlocked && count <= 0);
        GoCounter?.SetActive(count > 0);
        InfoBubble?.SetActive(false);
        SelectedMark?.SetActive(false);
        LockMark?.SetActive(!unlocked);
        if (ImgCountSlot != null) ImgCountSlot.Sprite = CountSlotSprite.GetSprite(unlocked);
        if (count > 0 && TxtCount != null) TxtCount.Value = count.ToString();
        if (ImgSlot != null) ImgSlot.Sprite = SlotSprite.GetSprite(unlocked);
        if (ImgIcon != null) ImgIcon.Sprite = HudKit.ItemIcon(ItemType, unlocked);
    }

    public void OnEvent(EvntInGameItemUpdated e)
    {
        if (e.ItemType == ItemType) UpdateInformation();
    }

    private static bool CanTap()
    {
        var gm = GameManager.InstanceOrNull;
        return gm != null && gm.InGameState == InGameStateType.InProgress && !gm.IsTutorialProcess;
    }

    public void OnClickPurchase()
    {
        if (!CanTap()) return;
        UIManager.InstanceOrNull?.ShowInGameItemShop(ItemType);
    }

    public void OnClickSlot()
    {
        if (!CanTap()) return;
        Audio.PlaySound("UI_General_Tab");
        // Both tests look at _selected first, so a tap on an armed slot gets through to disarm it
        // whatever its stock or lock.
        if (!_selected && !IsUnlocked())
        {
            // Restarting the routine gives the new bubble its full 1.5 seconds; an earlier one
            // left running would hide it too soon.
            StopBubble();
            _bubble = StartRoutine(InfoBubbleProcess());
            return;
        }
        if (!_selected && Stock(ItemType) <= 0)
        {
            UIManager.InstanceOrNull?.ShowInGameItemShop(ItemType);
            return;
        }
        // The slot does not change _selected itself, as the menu may refuse. It waits for
        // OnSelectButton or OnResetButton.
        CallbackSelected?.Invoke(ItemType, !_selected);
    }

    public IEnumerator<object?> InfoBubbleProcess()
    {
        InfoBubble?.SetActive(true);
        Audio.PlaySound("UI_General_Bubble");
        var record = _data ??= HudKit.ItemRecord(ItemType);
        if (TxtBubble != null && record != null) TxtBubble.Value = HudKit.T("InGame/item_unlock", "Unlocks at stage {VALUE}", record.unlock_stage + 1);
        yield return new WaitForSeconds(BubbleDuration);
        InfoBubble?.SetActive(false);
        _bubble = null;
    }

    private void StopBubble()
    {
        if (_bubble != null) StopRoutine(_bubble);
        _bubble = null;
    }

    /// <summary>
    /// Runs on all slots, not just the armed one: the others turn gray and lose their badges and
    /// locks until OnResetButton restores them through UpdateInformation.
    /// </summary>
    public void OnSelectButton(InGameItemType armed)
    {
        _selected = ItemType == armed;
        if (ImgSlot != null) ImgSlot.Sprite = SlotSprite.GetSprite(_selected);
        if (ImgIcon != null) ImgIcon.Sprite = HudKit.ItemIcon(ItemType, _selected);
        GoPurchaseButton?.SetActive(false);
        GoCounter?.SetActive(false);
        SelectedMark?.SetActive(_selected);
        LockMark?.SetActive(false);
    }

    public void OnResetButton()
    {
        _selected = false;
        UpdateInformation();
    }
}

/// <summary>The board's backdrop: scaled with the board camera, dimmed while a hammer is armed.</summary>
public class InGameBackground : Component
{
    public const float FadeInDuration = 0.25f, FadeOutDuration = 0.05f;
    public static readonly Color FadeInColor = new(0.15f, 0.15f, 0.15f, 1f);

    private SpriteRenderer? _renderer;
    private Vector3? _defaultScale;
    private Color _baseColor = Color.White;
    /// <summary>
    /// Each fill is stored with its colour from before any tint, so SetTint can start from it
    /// again.
    /// </summary>
    private readonly List<(BackdropFill Fill, Color Base)> _fills = new();
    private Routine? _fade;
    private bool _listening;

    /// <summary>The tint laid over the backdrop's own colour: white, or dimmed.</summary>
    public Color Tint { get; private set; } = Color.White;

    protected override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer != null) _baseColor = _renderer.Color;
        _defaultScale ??= Transform.LocalScale;
        // A painted view behind the board dims with it.
        foreach (var child in GameObject.Children)
            if (child.GetComponent<BackdropFill>() is { } fill) _fills.Add((fill, fill.Color));
    }

    public void OnSelected(float scaleRatio)
    {
        // The first scale is remembered, so ratios do not pile up: from scale 2, a ratio of 1.5
        // gives 3, and a later 0.5 gives 1, not 1.5.
        _defaultScale ??= Transform.LocalScale;
        Transform.LocalScale = _defaultScale.Value * scaleRatio;
        // A repeated call rescales the backdrop but must not add the listener twice.
        if (_listening) return;
        _listening = true;
        EventManager.InstanceOrNull?.AddListener<EvntInGameActiveItemState>(OnEvent);
    }

    protected override void OnDestroy() => EventManager.InstanceOrNull?.RemoveListener<EvntInGameActiveItemState>(OnEvent);

    public void OnEvent(EvntInGameActiveItemState e)
    {
        // A running fade is stopped on whatever state arrives, so two fades do not write the tint
        // in turn. StartHit starts no new one.
        if (_fade != null) StopRoutine(_fade);
        _fade = null;
        if (e.State == ActiveItemState.Casting) _fade = StartRoutine(FadeProcess(Color.White, FadeInColor, FadeInDuration));
        else if (e.State is ActiveItemState.Hit or ActiveItemState.Cancel) _fade = StartRoutine(FadeProcess(FadeInColor, Color.White, FadeOutDuration));
    }

    private IEnumerator<object?> FadeProcess(Color from, Color to, float duration)
    {
        if (_renderer == null && _fills.Count == 0) yield break;
        float elapsed = 0;
        while (elapsed < duration)
        {
            // Unscaled time keeps the fade going at its own pace when game time is slowed or
            // stopped. Frames of 0.1 s take the 0.25 s fade to 0.4, 0.8 and then 1 by the clamp.
            elapsed += Time.UnscaledDeltaTime;
            SetTint(Color.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f)));
            yield return null;
        }
        SetTint(to);
    }

    private void SetTint(Color tint)
    {
        Tint = tint;
        // The tint multiplies the stored colour and not the current one, or the backdrop would
        // darken further with each frame: a base of 0.8 under a tint of 0.15 gives 0.12 however
        // often this runs.
        if (_renderer != null) _renderer.Color = _baseColor * tint;
        foreach (var (fill, baseColor) in _fills) fill.Color = baseColor * tint;
    }
}
