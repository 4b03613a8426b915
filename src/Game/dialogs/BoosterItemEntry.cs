/*
 * Runs one booster slot from the player's stock and stage progress: UpdateInformation redraws it,
 * and ToggleButton decides what a tap does. BoosterItemSelector sets the callback, calls Bind,
 * reads IsOn when the picks are registered and then calls Reset. The pick lives only in _on; the
 * stock count is read afresh from CoreManager whenever it is needed, and a stock event for this
 * item triggers another redraw.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// One booster slot before a stage: locked (a bubble tells from which stage), none owned (the tap opens
/// the item offer), owned (the tap picks or unpicks it). The owner registers the picked boosters.
/// </summary>
public sealed class BoosterItemEntry : Component
{
    public const string UnlockTerm = "InGame/item_unlock";
    public const float BubbleSeconds = 1.5f;

    public InGameItemType ItemType = InGameItemType.None;
    public OnOffSprite SlotSprite, CountSlotSprite;
    public GameObject? PurchaseButton, Counter, Check, InfoBubble;
    public Image? ImgSlot, ImgIcon, ImgCountSlot;
    public Button? BtnSlot, BtnPurchase;
    public Text? TxtCount, TxtBubble;

    /// <summary>Run after each pick or unpick, and before the buy button opens the offer.</summary>
    public Action? CallbackToggle;

    private bool _on;
    private GDE.GDEInGameItemData? _data;
    private Routine? _bubbleRoutine;
    private bool _bound, _listening;

    public bool IsOn => _on;

    protected override void Start() => Bind();

    /// <summary>Connects the buttons and the stock listener (once).</summary>
    public void Bind()
    {
        // Bind runs from Start and also from the selector; adding the listeners twice could make
        // one tap toggle twice.
        if (!_bound)
        {
            _bound = true;
            BtnPurchase?.OnClick.AddListener(OnClickPurchase);
            BtnSlot?.OnClick.AddListener(ToggleButton);
        }
        // Tracked apart from the buttons: when the event manager does not exist yet, a later Bind
        // call can still subscribe.
        if (_listening) return;
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        bus.AddListenerPermanent<EvntInGameItemUpdated>(OnEvent);
        _listening = true;
    }

    /// <summary>
    /// Clears only the flag; the check mark and counter stay as they were until the next
    /// UpdateInformation.
    /// </summary>
    public void Reset() => _on = false;

    /// <summary>
    /// A null result is not kept, so the lookup repeats until the data is available.
    /// </summary>
    private GDE.GDEInGameItemData? Data => _data ??= DataManager.InstanceOrNull?.GetInGameItemData(ItemType);

    private static int Owned(InGameItemType type) => CoreManager.InstanceOrNull?.GetInGameItemCount(type) ?? 0;

    public bool IsUnlocked()
    {
        var data = Data;
        if (data == null) return false;
        // An unlock_stage of 5 opens the slot once stage 5 is cleared, which is why the bubble
        // then names stage 6. Without a CoreManager, stage 1 counts as the last cleared.
        return (CoreManager.InstanceOrNull?.LastClearedStageId ?? 1) >= data.unlock_stage;
    }

    public void UpdateInformation()
    {
        ClearBubbleRoutine();
        int owned = Owned(ItemType);
        bool unlocked = IsUnlocked();
        PurchaseButton.Show(unlocked && owned <= 0);
        Counter.Show(owned > 0 && !_on);
        InfoBubble.Show(false);
        if (ImgCountSlot != null) ImgCountSlot.Sprite = CountSlotSprite.GetSprite(unlocked) ?? ImgCountSlot.Sprite;
        Check.Show(_on);
        if (owned > 0) TxtCount.Set(owned.ToString());
        if (ImgSlot != null) ImgSlot.Sprite = SlotSprite.GetSprite(unlocked) ?? ImgSlot.Sprite;
        if (ImgIcon != null) ImgIcon.Sprite = DialogKit.ItemIcon(ItemType, unlocked);
    }

    /// <summary>The slot's tap.</summary>
    public void ToggleButton()
    {
        int owned = Owned(ItemType);
        bool unlocked = IsUnlocked();
        // Checked before unlock and stock, so a picked booster can be unpicked whatever those say.
        // Toggling itself spends nothing.
        if (_on)
        {
            _on = false;
            PurchaseButton.Show(owned <= 0);
            Counter.Show(owned > 0);
            Check.Show(false);
            TxtCount.Set(owned.ToString());
            CallbackToggle?.Invoke();
            return;
        }
        if (!unlocked)
        {
            // Stopping the earlier routine gives a repeated tap the full bubble time; otherwise
            // the old timer would hide the bubble early.
            ClearBubbleRoutine();
            _bubbleRoutine = StartRoutine(InfoBubbleProcess());
            return;
        }
        if (owned <= 0)
        {
            UIManager.InstanceOrNull?.ShowInGameItemShop(ItemType);
            return;
        }
        _on = true;
        Check.Show(true);
        Counter.Show(false);
        CallbackToggle?.Invoke();
    }

    private void OnClickPurchase()
    {
        CallbackToggle?.Invoke();
        UIManager.InstanceOrNull?.ShowInGameItemShop(ItemType);
    }

    public void ClearBubbleRoutine()
    {
        if (_bubbleRoutine != null) StopRoutine(_bubbleRoutine);
        _bubbleRoutine = null;
    }

    public IEnumerator<object?> InfoBubbleProcess()
    {
        InfoBubble.Show(true);
        var data = Data;
        if (data != null) TxtBubble.Show(() => Texts.Get(UnlockTerm, "Unlocks at stage {VALUE}").Replace("{VALUE}", (data.unlock_stage + 1).ToString()));
        yield return new WaitForSeconds(BubbleSeconds);
        InfoBubble.Show(false);
        _bubbleRoutine = null;
    }

    private void OnEvent(EvntInGameItemUpdated e)
    {
        // The subscription is not removed in this class, so an event may arrive after the
        // component is gone.
        if (!IsAlive || e.ItemType != ItemType) return;
        UpdateInformation();
    }
}
