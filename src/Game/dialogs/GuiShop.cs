/*
 * Runs the shop while it is open: offers, prices, the gold total and the cooldown on gold for an
 * advertisement. ShowPanel refreshes everything once; after that, Update polls only the cooldown,
 * while money and purchase events refresh the parts they affect. The cached flag _enabledGoldAd
 * links the button to the timer: UpdateGoldAdButton sets it, UpdateGoldAdTimer stops while it is
 * true, and OnClickAdGold refuses clicks while it is false.
 */
using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The main shop: package and gold cards, the two ad-removal offers, the gold owned and gold for an advertisement.</summary>
public sealed partial class GuiShop : GuiWindow
{
    /// <summary>
    /// Seconds of accumulated frame time between two cooldown refreshes.
    /// </summary>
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
    /// <summary>
    /// Holds the result of the last UpdateGoldAdButton call, not a live reading of the clock.
    /// </summary>
    private bool _enabledGoldAd;
    private bool _started;

    public bool EnabledGoldAd => _enabledGoldAd;
    public IReadOnlyList<ShopPackageEntry> PackageItems => _packageItems;
    public IReadOnlyList<ShopMoneyEntry> MoneyItems => _moneyItems;

    public override int UpdateOrder => UpdateOrders.Interface;

    protected override void Awake() => Collect();

    public void Collect()
    {
        // Inactive cards are included so that hidden ones are refreshed too. The array is a
        // snapshot: cards added later are missed until Collect runs again.
        _packageItems = ItemPackageEntries?.GetComponentsInChildren<ShopPackageEntry>(includeInactive: true).ToArray() ?? Array.Empty<ShopPackageEntry>();
        _moneyItems = ItemMoneyEntries?.GetComponentsInChildren<ShopMoneyEntry>(includeInactive: true).ToArray() ?? Array.Empty<ShopMoneyEntry>();
    }

    protected override void Start()
    {
        // Guards against attaching the listeners twice, which would make one click or event act
        // twice.
        if (_started) return;
        _started = true;
        BtnAdGold?.OnClick.AddListener(OnClickAdGold);
        BtnNoAds?.OnClick.AddListener(() => CoreManager.InstanceOrNull?.RequestPurchaseShopItem("shop_ad_remover"));
        var bus = EventManager.InstanceOrNull;
        // The handlers check IsAlive themselves, because these listeners are not removed anywhere
        // in this class.
        bus?.AddListenerPermanent<EvntMoneyUpdated>(OnEvent);
        bus?.AddListenerPermanent<EvntShopItemPurchased>(OnEvent);
    }

    public override void ShowPanel()
    {
        PanelObject.SetActive(true);
        // 1 is the top of the list, so each opening starts at the first card.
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
        // With premium but no advertising, this card still shows while both offers are hidden;
        // with neither, all three are hidden.
        AdGoldItem.Show(offered || premium);
        if (!noAds) TxtNoAdsPrice.SetText(ShopTexts.PriceText("shop_ad_remover"));
        // Both offer cards are hidden for premium owners, so their sold-out mark and contents need
        // no refresh.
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
        // Ready only once the time has strictly passed: 30 seconds before it the difference is +30
        // s and the off face shows, one second after it the difference is -1 s and the on face
        // shows. Without a CoreManager the button is never ready.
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
        // Nothing to count down while the ready face is showing.
        if (_enabledGoldAd) return;
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        var remaining = core.NextGoldAdTime - Clock.Now;
        // Uses the same strict comparison as UpdateGoldAdButton, so the call finds the button
        // ready and sets the flag that ends the polling.
        if (remaining < TimeSpan.Zero) { UpdateGoldAdButton(); return; }
        if (core.SettingsData != null) TxtGoldAdTimer.Set(LobbyCountdown.Format(remaining));
    }

    protected override void Update()
    {
        // A closed shop skips the work and also stops accumulating time.
        if (Panel != null && !Panel.ActiveSelf) return;
        _updateTimer += Time.DeltaTime;
        if (_updateTimer < RefreshInterval) return;
        // Restarts from zero and drops any excess: with frames of 0.15 s, the second frame reaches
        // 0.30 and refreshes, and the next count begins at 0.
        _updateTimer = 0f;
        UpdateGoldAdTimer();
    }

    /// <summary>Gold for an advertisement: only while the button shows its ready face.</summary>
    public void OnClickAdGold()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || !_enabledGoldAd) return;
        // Premium owners get the gold at once; for others the same method is passed to the
        // advertisement as its callback.
        if (core.IsNoAdsPremium) OnAdGoldEarned();
        else core.ShowRewardedAd(OnAdGoldEarned);
    }

    private void OnAdGoldEarned()
    {
        var core = CoreManager.InstanceOrNull;
        // A false result ends here, with no reward window and the button unchanged.
        if (core == null || !core.ProcessGoldAdResult()) return;
        // Reads NextGoldAdTime again after the grant, so the button and the cached flag match the
        // current cooldown.
        UpdateGoldAdButton();
        var ui = UIManager.InstanceOrNull;
        // Cleared first so that the result window lists only this reward, not entries left from an
        // earlier purchase.
        ui?.ClearShopPurchaseResult();
        ui?.AddShopPurchaseResult(new CommonRewardInfo(3, core.GetSetting_ShopAdGold()));
        ui?.ShowShopPurchaseResult();
    }

    private void OnEvent(EvntMoneyUpdated e)
    {
        // Changes to other kinds of money are ignored, as this window displays only gold.
        if (IsAlive && e.MoneyType == MoneyType.Gold) UpdateGold();
    }

    private void OnEvent(EvntShopItemPurchased e)
    {
        // Premium ownership alters which cards show and which ready face the button uses, so both
        // are refreshed; other keys change nothing here.
        if (!IsAlive || e.ShopItemKey != "shop_ad_remover_premium") return;
        UpdateNoAdsItems();
        UpdateGoldAdButton();
    }
}
