/*
 * Runs the first offer's window from display to purchase. Awake collects the reward slots of both
 * cards; ShowPanel then loads the offers, fills the cards and opens the window only if at least
 * one offer is still active. While it is open, Update keeps the countdown going. A purchase goes
 * through PurchaseService, and a granted one is recorded in CoreManager before the cards are
 * refreshed, which may close the window.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>The first limited offer: two cards, each covered once bought or expired, under one countdown.</summary>
public sealed class LobbyShopLimitedFirst : LobbyWindow
{
    public GameObject? PurchasedCoverItem1, PurchasedCoverItem2;
    public Transform? TrItemEntriesItem1, TrItemEntriesItem2;
    public Button? BtnPurchaseItem1, BtnPurchaseItem2;
    public Text? TxtGoldCountItem1, TxtGoldCountItem2, TxtSaleValueItem1, TxtSaleValueItem2, TxtTimer, TxtPriceItem1, TxtPriceItem2;

    /// <summary>
    /// Fulfils an offer bought with money. There is no store on this platform, so nothing is ever granted;
    /// a store that reports a grant sets it.
    /// </summary>
    public static Func<string, bool>? PurchaseService { get; set; }

    /// <summary>
    /// Slots in child order. Fill relies on that, as the index decides which item a slot shows.
    /// </summary>
    private readonly List<(GameObject? go, Image? icon, BgText count)> _entries1 = new(), _entries2 = new();
    private GDE.GDEShopData? _data1, _data2;
    private float _timerUpdateTimer;
    private DateTime _expiry;

    protected override void Awake()
    {
        // Only the second card's slots are hidden at the start. Fill turns slots on but never off,
        // so the first card shows all of its slots even where an item is missing.
        Read(TrItemEntriesItem1, _entries1, false);
        Read(TrItemEntriesItem2, _entries2, true);
    }

    private static void Read(Transform? container, List<(GameObject?, Image?, BgText)> list, bool hide)
    {
        foreach (var child in container?.GameObject.Children ?? Enumerable.Empty<GameObject>())
        {
            list.Add((child, child.Find("Icon")?.GetComponent<Image>(), new BgText(child.Find("Count")?.GetComponent<Text>(), null)));
            if (hide) child.SetActive(false);
        }
    }

    protected override void Start()
    {
        base.Start();
        BtnPurchaseItem1?.OnClick.AddListener(() => RequestPurchase(CoreManager.LimitedShopItem1));
        BtnPurchaseItem2?.OnClick.AddListener(() => RequestPurchase(CoreManager.LimitedShopItem2));
    }

    public void RequestPurchase(string key)
    {
        LobbySound.Play("UI_General_Tab");
        // A missing service gives null, which is also not true, so no store and a refused purchase
        // end the same way: a message and no change of state.
        if (PurchaseService?.Invoke(key) != true)
        {
            UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get("Common/store_unavailable", "The store is not available on this device."));
            return;
        }
        // The state must be recorded first, because UpdateInformation reads it to cover the card.
        // If the other offer is already inactive, that same call closes the window.
        CoreManager.InstanceOrNull?.AssignLimitedShopState(key, LimitedItemInfo.StateType.Purchased);
        var bus = EventManager.InstanceOrNull;
        if (bus != null) { var e = bus.GetEvent<EvntShopItemPurchased>(); e.ShopItemKey = key; bus.QueueEvent(e); }
        UpdateInformation();
    }

    public void ShowPanel()
    {
        var core = CoreManager.InstanceOrNull;
        // Both cards share one countdown, taken from the first offer. Without its record the date
        // is DateTime.MinValue, which lies in the past and makes the timer show "-".
        _expiry = core != null && core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem1, out var first) ? first.ExpirationDate : DateTime.MinValue;
        // Starts above the 0.2 second threshold so that the UpdateTimer call below writes the text
        // at once.
        _timerUpdateTimer = 1f;
        // Looked up once and then kept. A lookup that gave null is tried again the next time the
        // window is shown.
        _data1 ??= DataManager.InstanceOrNull?.GetShopItemData(CoreManager.LimitedShopItem1);
        _data2 ??= DataManager.InstanceOrNull?.GetShopItemData(CoreManager.LimitedShopItem2);
        UpdateTimer();
        Panel?.SetActive(true);
        // On false, UpdateInformation has already hidden the panel, so it must not be registered
        // as open.
        if (!UpdateInformation()) return;
        OpenPanel(LobbyGuiType.FirstLimitedShop);
    }

    /// <summary>Fills the cards; closes the window (and returns false) when neither offer can be bought.</summary>
    public bool UpdateInformation()
    {
        Fill(_data1, _entries1, TxtGoldCountItem1);
        Fill(_data2, _entries2, TxtGoldCountItem2);
        var core = CoreManager.InstanceOrNull;
        // An offer without a record counts as active, so with no CoreManager the window stays open
        // and the covers are left as they are.
        bool active1 = true, active2 = true;
        if (core != null && core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem1, out var i1)) { active1 = i1.State == LimitedItemInfo.StateType.Active; PurchasedCoverItem1?.SetActive(!active1); }
        if (core != null && core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem2, out var i2)) { active2 = i2.State == LimitedItemInfo.StateType.Active; PurchasedCoverItem2?.SetActive(!active2); }
        if (TxtSaleValueItem1 != null) TxtSaleValueItem1.Value = (_data1?.discount_rate ?? 0) + "%";
        if (TxtSaleValueItem2 != null) TxtSaleValueItem2.Value = (_data2?.discount_rate ?? 0) + "%";
        var price = ShopTexts.PriceText("");
        TxtPriceItem1.Set(price);
        TxtPriceItem2.Set(price);
        if (!active1 && !active2) { HidePanel(); return false; }
        return true;
    }

    /// <summary>Items 2 to 4 go to the slots of their position (not packed).</summary>
    private static void Fill(GDE.GDEShopData? data, List<(GameObject? go, Image? icon, BgText count)> slots, Text? gold)
    {
        if (data == null) return;
        if (gold != null) gold.Value = data.product_item1_value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        // Position is kept: if item 3 has type 0, slot 1 is left untouched and item 4 still goes
        // to slot 2. Closing the gap would need a different loop, as j serves as both item and
        // slot index.
        var items = new[] { (data.product_item2_type, data.product_item2_value), (data.product_item3_type, data.product_item3_value), (data.product_item4_type, data.product_item4_value) };
        for (int j = 0; j < items.Length; j++)
        {
            var (type, value) = items[j];
            if (type <= 0 || j >= slots.Count) continue;
            var (go, icon, count) = slots[j];
            if (icon != null) icon.Sprite = ResourceManager.InstanceOrNull?.GetRewardIcon(type, true);
            count.SetText(GameUtility.GetRewardCountString(type, value));
            go?.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (IsOpenPanel) UpdateTimer();
    }

    private void UpdateTimer()
    {
        // Adds up frame time and rewrites the label at most about five times a second.
        _timerUpdateTimer += Time.DeltaTime;
        if (_timerUpdateTimer < 0.2f) return;
        _timerUpdateTimer = 0f;
        var remaining = _expiry - Clock.Now;
        if (TxtTimer == null) return;
        // Only a time already past gives "-"; exactly zero is still formatted as a countdown.
        if (remaining < TimeSpan.Zero) { TxtTimer.Value = "-"; return; }
        // "Ends in 2d": the bare countdown read as a stray number
        if (CoreManager.InstanceOrNull?.SettingsData != null)
            TxtTimer.Value = string.Format(Texts.Get("Lobby/limited_time_left", "Ends in {0}"), LobbyCountdown.Format(remaining));
    }
}
