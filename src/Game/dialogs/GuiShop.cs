using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>Texts and rules the shop windows share.</summary>
public static class ShopTexts
{
    public const string UnavailableTerm = "Shop/price_unavailable";

    /// <summary>The price text of an offer sold for real money: this build has no store.</summary>
    public static string PriceText(string shopKey) => Texts.Get(UnavailableTerm, "Unavailable");

    /// <summary>Whole numbers with a group separator, the same on every machine.</summary>
    public static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string BestString(int mark) => mark == 2
        ? Texts.Get("Lobby/shop_label_hit", "Popular")
        : Texts.Get("Lobby/shop_label_best", "Best");

    /// <summary>"{0:D2}:{1:D2}" of the minutes and seconds parts, each at least 0 (hours are not shown).</summary>
    public static string ShortCooldown(TimeSpan remaining)
        => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", Math.Max(0, remaining.Minutes), Math.Max(0, remaining.Seconds));

    /// <summary>A package's content count: heart-event minutes as days, hours and minutes; other types as the number.</summary>
    public static string DetailCount(int type, int value)
    {
        if (type != 2) return value.ToString(CultureInfo.InvariantCulture);
        var t = TimeSpan.FromMinutes(Math.Max(0, value));
        var sb = new System.Text.StringBuilder();
        if (t.Days > 0) sb.Append(t.Days).Append(Texts.Get("Common/days", "d"));
        if (t.Hours > 0) sb.Append(t.Hours).Append(Texts.Get("Common/hours", "h"));
        if (t.Minutes > 0) sb.Append(t.Minutes).Append(Texts.Get("Common/minutes", "m"));
        return sb.ToString();
    }
}

/// <summary>The main shop: package and gold cards, the two ad-removal offers, the gold owned and gold for an advertisement.</summary>
public sealed partial class GuiShop : GuiWindow
{
    public const float RefreshInterval = 0.2f;

    public GameObject? GoldAdButtonOn, GoldAdButtonOff, GoldAdOnPremium, GoldAdOnNormal;
    public GameObject? ItemPackageEntries, ItemMoneyEntries, NoAdsItem, NoAdsItemSoldOut, NoAdsPremiumItem;
    /// <summary>The gold-for-an-advertisement card: shown only where advertisements exist (or free with premium ad removal).</summary>
    public GameObject? AdGoldItem;
    public Button? BtnAdGold, BtnNoAds;
    public ScrollRect? SrEntries;
    public Text? TxtGold, TxtAdGold, TxtGoldAdTimer;
    public BgText TxtNoAdsPrice;
    public NoAdsPremiumShopItem? CtrlNoAdsPremium;

    private ShopPackageEntry[] _packageItems = Array.Empty<ShopPackageEntry>();
    private ShopMoneyEntry[] _moneyItems = Array.Empty<ShopMoneyEntry>();
    private float _updateTimer;
    private bool _enabledGoldAd;
    private bool _started;

    public bool EnabledGoldAd => _enabledGoldAd;
    public IReadOnlyList<ShopPackageEntry> PackageItems => _packageItems;
    public IReadOnlyList<ShopMoneyEntry> MoneyItems => _moneyItems;

    public override int UpdateOrder => UpdateOrders.Interface;

    protected override void Awake() => Collect();

    public void Collect()
    {
        _packageItems = ItemPackageEntries?.GetComponentsInChildren<ShopPackageEntry>(includeInactive: true).ToArray() ?? Array.Empty<ShopPackageEntry>();
        _moneyItems = ItemMoneyEntries?.GetComponentsInChildren<ShopMoneyEntry>(includeInactive: true).ToArray() ?? Array.Empty<ShopMoneyEntry>();
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        BtnAdGold?.OnClick.AddListener(OnClickAdGold);
        BtnNoAds?.OnClick.AddListener(() => CoreManager.InstanceOrNull?.RequestPurchaseShopItem("shop_ad_remover"));
        var bus = EventManager.InstanceOrNull;
        bus?.AddListenerPermanent<EvntMoneyUpdated>(OnEvent);
        bus?.AddListenerPermanent<EvntShopItemPurchased>(OnEvent);
    }

    public override void ShowPanel()
    {
        PanelObject.SetActive(true);
        if (SrEntries != null) SrEntries.VerticalNormalizedPosition = 1f;
        UpdateInformation();
        ReportLobbyOpen(LobbyGuiType.Shop);
    }

    public override void HidePanel()
    {
        PanelObject.SetActive(false);
        LobbyDragCooldown();
    }

    public void UpdateInformation()
    {
        UpdateNoAdsItems();
        UpdateGold();
        UpdateItems();
        UpdateGoldAdButton();
    }

    public void UpdateNoAdsItems()
    {
        var core = CoreManager.InstanceOrNull;
        bool noAds = core?.IsNoAds() ?? false, premium = core?.IsNoAdsPremium ?? false;
        TxtAdGold.Set((core?.GetSetting_ShopAdGold() ?? 0).ToString(CultureInfo.InvariantCulture));
        // removing advertisements is offered only where there are advertisements to remove
        bool offered = OnlineServices.HasAdvertising;
        NoAdsItem.Show(offered && !premium);
        NoAdsPremiumItem.Show(offered && !premium);
        AdGoldItem.Show(offered || premium);
        if (!noAds) TxtNoAdsPrice.SetText(ShopTexts.PriceText("shop_ad_remover"));
        if (premium) return;
        NoAdsItemSoldOut.Show(noAds);
        CtrlNoAdsPremium?.UpdateInformation();
    }

    public void UpdateGold() => TxtGold.Set(ShopTexts.Number(CoreManager.InstanceOrNull?.Gold ?? 0));

    public void UpdateItems()
    {
        foreach (var p in _packageItems) p.UpdateInformation();
        foreach (var m in _moneyItems) m.UpdateInformation();
    }

    public void UpdateGoldAdButton()
    {
        var core = CoreManager.InstanceOrNull;
        bool ready = core != null && core.NextGoldAdTime - Clock.Now < TimeSpan.Zero;
        _enabledGoldAd = ready;
        GoldAdButtonOn.Show(ready);
        GoldAdButtonOff.Show(!ready);
        if (ready)
        {
            bool premium = core!.IsNoAdsPremium;
            GoldAdOnNormal.Show(!premium);
            GoldAdOnPremium.Show(premium);
        }
    }

    /// <summary>The ad-gold cooldown label; the ready face comes back once the time has passed.</summary>
    public void UpdateGoldAdTimer()
    {
        if (_enabledGoldAd) return;
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        var remaining = core.NextGoldAdTime - Clock.Now;
        if (remaining < TimeSpan.Zero) { UpdateGoldAdButton(); return; }
        if (core.SettingsData != null) TxtGoldAdTimer.Set(ShopTexts.ShortCooldown(remaining));
    }

    protected override void Update()
    {
        if (Panel != null && !Panel.ActiveSelf) return;
        _updateTimer += Time.DeltaTime;
        if (_updateTimer < RefreshInterval) return;
        _updateTimer = 0f;
        UpdateGoldAdTimer();
    }

    /// <summary>Gold for an advertisement: only while the button shows its ready face.</summary>
    public void OnClickAdGold()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || !_enabledGoldAd) return;
        if (core.IsNoAdsPremium) OnAdGoldEarned();
        else core.ShowRewardedAd(OnAdGoldEarned);
    }

    private void OnAdGoldEarned()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || !core.ProcessGoldAdResult()) return;
        UpdateGoldAdButton();
        var ui = UIManager.InstanceOrNull;
        ui?.ClearShopPurchaseResult();
        ui?.AddShopPurchaseResult(new CommonRewardInfo(3, core.GetSetting_ShopAdGold()));
        ui?.ShowShopPurchaseResult();
    }

    private void OnEvent(EvntMoneyUpdated e)
    {
        if (IsAlive && e.MoneyType == MoneyType.Gold) UpdateGold();
    }

    private void OnEvent(EvntShopItemPurchased e)
    {
        if (!IsAlive || e.ShopItemKey != "shop_ad_remover_premium") return;
        UpdateNoAdsItems();
        UpdateGoldAdButton();
    }
}

/// <summary>A card's record, found by the card's own object name (the shop key) the first time it is filled.</summary>
public abstract class ShopEntryBase : Component
{
    public GameObject? BestMark;
    public Button? BtnPurchase;
    public Text? TxtGoldCount, TxtBest;
    public BgText TxtPrice;

    protected GDE.GDEShopData? _data;
    private bool _bound;

    public GDE.GDEShopData? Data => _data;

    protected GDE.GDEShopData? FindData() => _data ??= DataManager.InstanceOrNull?.GetShopItemData(GameObject.Name);

    /// <summary>Forgets the filled record, so the next fill reads the offer the card's name now gives (the result panels' slot).</summary>
    public void Reassign() => _data = null;

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        BtnPurchase?.OnClick.AddListener(() => CoreManager.InstanceOrNull?.RequestPurchaseShopItem(_data?.Key ?? GameObject.Name));
    }

    public abstract void UpdateInformation();

    protected void UpdateBest(GDE.GDEShopData data)
    {
        BestMark.Show(data.mark > 0);
        if (data.mark > 0) TxtBest.Set(ShopTexts.BestString(data.mark));
    }
}

/// <summary>A gold card: the gold, a bonus badge, a best or popular badge, the price.</summary>
public sealed class ShopMoneyEntry : ShopEntryBase
{
    public GameObject? BonusCount;
    public Text? TxtGoldBonusCount;

    public override void UpdateInformation()
    {
        var data = FindData();
        if (data == null) return;
        TxtGoldCount.Set(ShopTexts.Number(data.product_item1_value));
        BonusCount.Show(data.bonus_count > 0);
        if (data.bonus_count > 0)
            TxtGoldBonusCount.Set(string.Format(CultureInfo.InvariantCulture, "{0:N0} {1}", data.bonus_count, Texts.Get("Lobby/shop_label_bonus", "bonus")));
        UpdateBest(data);
        TxtPrice.SetText(ShopTexts.PriceText(data.Key));
    }
}

/// <summary>A package card: its name, gold, contents packed into the card's slots, badges and price.</summary>
public sealed class ShopPackageEntry : ShopEntryBase
{
    public sealed class DetailItemGui { public GameObject Go = null!; public Image? ImgIcon; public Text? TxtCount; }

    public GameObject? SaleMark;
    public Transform? TrDetailItems;
    public Text? TxtName, TxtSaleValue;

    private List<DetailItemGui>? _detailItemGuis;

    public IReadOnlyList<DetailItemGui> DetailItems => _detailItemGuis ??= Initialize();

    private List<DetailItemGui> Initialize()
    {
        var list = new List<DetailItemGui>();
        if (TrDetailItems == null) return list;
        foreach (var child in TrDetailItems.GameObject.Children)
            list.Add(new DetailItemGui
            {
                Go = child,
                ImgIcon = child.Find("Icon")?.GetComponent<Image>(),
                TxtCount = child.Find("Count")?.GetComponent<Text>(),
            });
        return list;
    }

    public override void UpdateInformation()
    {
        var data = FindData();
        if (data == null) return;
        TxtName.Set(Texts.Get(data.name, data.name));
        TxtGoldCount.Set(ShopTexts.Number(data.product_item1_value));
        UpdateBest(data);
        TxtPrice.SetText(ShopTexts.PriceText(data.Key));
        UpdateDetailItems(data);
        SaleMark.Show(data.discount_rate > 0);
        if (data.discount_rate > 0) TxtSaleValue.Set(data.discount_rate.ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>The contents 2 to 7 whose type is above 0, packed into the slots in order.</summary>
    public static List<(int Type, int Value)> Contents(GDE.GDEShopData d)
    {
        var all = new[]
        {
            (d.product_item2_type, d.product_item2_value), (d.product_item3_type, d.product_item3_value),
            (d.product_item4_type, d.product_item4_value), (d.product_item5_type, d.product_item5_value),
            (d.product_item6_type, d.product_item6_value), (d.product_item7_type, d.product_item7_value),
        };
        return all.Where(c => c.Item1 > 0).ToList();
    }

    private void UpdateDetailItems(GDE.GDEShopData data)
    {
        var slots = DetailItems;
        if (slots.Count == 0) return;
        foreach (var s in slots) s.Go.Show(false);
        int i = 0;
        foreach (var (type, value) in Contents(data))
        {
            if (i >= slots.Count) break;
            var s = slots[i++];
            s.Go.Show(true);
            if (s.ImgIcon != null) s.ImgIcon.Sprite = DialogKit.RewardIcon(type, true);
            s.TxtCount.Set(ShopTexts.DetailCount(type, value));
        }
    }
}

/// <summary>The premium ad-removal card: a bonus-gold badge while plain ad removal is owned, sold out once premium is.</summary>
public sealed class NoAdsPremiumShopItem : Component
{
    public GameObject? BonusGold, SoldOut;
    public Button? BtnPurchase;
    public BgText TxtPrice;

    protected override void Start()
        => BtnPurchase?.OnClick.AddListener(() => CoreManager.InstanceOrNull?.RequestPurchaseShopItem("shop_ad_remover_premium"));

    public void UpdateInformation()
    {
        TxtPrice.SetText(ShopTexts.PriceText("shop_ad_remover_premium"));
        BonusGold.Show(CoreManager.InstanceOrNull?.IsNoAds() ?? false);
        UpdateSoldOutPanel();
    }

    public void UpdateSoldOutPanel() => SoldOut.Show(CoreManager.InstanceOrNull?.IsNoAdsPremium ?? false);
}
