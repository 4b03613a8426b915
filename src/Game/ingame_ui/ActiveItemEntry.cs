/*
 * Draws one hammer slot and turns its taps into a bubble, a shop visit or a selection request.
 * UpdateInformation paints the resting look from the stock and the unlock stage, and runs again
 * whenever an item-updated event names this slot's type. A tap doesn't change the selection here:
 * it goes out through CallbackSelected, and OnSelectButton or OnResetButton must be called back to
 * set _selected and repaint.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using Brindlemoor.GameData;

namespace Brindlemoor;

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

    /// <summary>
    /// Looked up on first need and then kept; a failed look-up leaves null, so the next use tries
    /// again.
    /// </summary>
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
    /// Without a record the slot counts as locked. Without a core manager the last cleared stage is
    /// taken as 1.
    /// </summary>
    public bool IsUnlocked()
    {
        var record = _data ??= HudKit.ItemRecord(ItemType);
        if (record == null) return false;
        return (CoreManager.InstanceOrNull?.LastClearedStageId ?? 1) >= record.unlock_stage;
    }

    public void UpdateInformation()
    {
        // A bubble routine left running would hide a later bubble too early.
        StopBubble();
        _data ??= HudKit.ItemRecord(ItemType);
        int count = Stock(ItemType);
        bool unlocked = IsUnlocked();
        // The badge needs an unlocked slot with no stock, while the counter asks for stock alone,
        // so a locked slot that holds items still shows its count.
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
        // An armed slot skips both checks below, so a second tap reaches the callback with false
        // and can disarm it even when the stock is gone.
        if (!_selected && !IsUnlocked())
        {
            StopBubble();
            _bubble = StartRoutine(InfoBubbleProcess());
            return;
        }
        if (!_selected && Stock(ItemType) <= 0)
        {
            UIManager.InstanceOrNull?.ShowInGameItemShop(ItemType);
            return;
        }
        CallbackSelected?.Invoke(ItemType, !_selected);
    }

    public IEnumerator<object?> InfoBubbleProcess()
    {
        InfoBubble?.SetActive(true);
        Audio.PlaySound("UI_General_Bubble");
        var record = _data ??= HudKit.ItemRecord(ItemType);
        // The slot opens once the last cleared stage reaches unlock_stage, so the text names the
        // stage after it: an unlock_stage of 9 reads as 10.
        if (TxtBubble != null && record != null) TxtBubble.Show(() => HudKit.T("InGame/item_unlock", "Unlocks at stage {VALUE}", record.unlock_stage + 1));
        yield return new WaitForSeconds(BubbleDuration);
        InfoBubble?.SetActive(false);
        _bubble = null;
    }

    /// <summary>
    /// Stopping the routine skips its closing lines, so the bubble object stays as it was; callers
    /// hide it or show it afresh.
    /// </summary>
    private void StopBubble()
    {
        if (_bubble != null) StopRoutine(_bubble);
        _bubble = null;
    }

    /// <summary>
    /// Takes the armed type, not a flag, so the same call can go to several slots: the match lights
    /// up and the others go dark. Badge, counter and lock stay hidden until UpdateInformation runs.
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
        // Cleared here because UpdateInformation repaints without touching the flag.
        _selected = false;
        UpdateInformation();
    }
}
