using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The heart shop: hearts owned, the time to the next heart, a full refill for gold and one heart for an
/// advertisement. It stays open only with no heart or with a full count: opened with some hearts but not
/// all, it closes at once, and opened with none it closes when the first heart comes back.
/// </summary>
public sealed partial class GuiShopHeart : GuiWindow
{
    public const float RefreshInterval = 0.2f;
    public const string AdTimerTerm = "Lobby/heart_free_remain_time";

    public GameObject? HeartAdButtonOn, HeartAdButtonOff, HeartAdOnPremium, HeartAdOnNormal;
    public Button? BtnPurchase, BtnAd;
    public Text? TxtHeartCount, TxtHeartTimer, TxtHeartAdTimer, TxtPurchasePrice;

    private float _updateTimer;
    private bool _enabledHeartAd;

    public bool EnabledHeartAd => _enabledHeartAd;

    public override int UpdateOrder => UpdateOrders.Interface;

    protected override void Start()
    {
        BtnPurchase?.OnClick.AddListener(OnClickPurchase);
        BtnAd?.OnClick.AddListener(OnClickAd);
    }

    public override void ShowPanel()
    {
        PanelObject.SetActive(true);
        UpdateInformation();
        ReportLobbyOpen(LobbyGuiType.HeartShop);
    }

    public override void HidePanel()
    {
        PanelObject.SetActive(false);
        LobbyDragCooldown();
    }

    public void UpdateInformation()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        TxtHeartCount.Set(core.Heart.ToString(CultureInfo.InvariantCulture));
        if (core.SettingsData != null) TxtPurchasePrice.Set(ShopTexts.Number(core.SettingsData.heart_full_price));
        // as the shop's gold for a video: offered only where videos can be shown, or where premium ad removal
        // gives the heart without one (with no advertising the button did nothing at all)
        BtnAd?.GameObject.Show(OnlineServices.HasAdvertising || core.IsNoAdsPremium);
        ShowAdFace(core.NextHeartAdTime - Clock.Now < TimeSpan.Zero);
        UpdateHeartTimer();
        UpdateHeartAdTimer();
    }

    private void ShowAdFace(bool ready)
    {
        _enabledHeartAd = ready;
        HeartAdButtonOn.Show(ready);
        HeartAdButtonOff.Show(!ready);
        if (!ready) return;
        bool premium = CoreManager.InstanceOrNull?.IsNoAdsPremium ?? false;
        HeartAdOnNormal.Show(!premium);
        HeartAdOnPremium.Show(premium);
    }

    /// <summary>The next-heart label; the shop closes as soon as the player holds a heart without being full.</summary>
    public void UpdateHeartTimer()
    {
        var core = CoreManager.InstanceOrNull;
        if (core?.SettingsData == null) return;
        int hearts = core.Heart;
        if (hearts >= core.SettingsData.default_heart) return;
        if (hearts >= 1) HidePanel();
        TxtHeartTimer.Set(LobbyCountdown.Format(core.NextHeartTime - Clock.Now));
    }

    public void UpdateHeartAdTimer()
    {
        if (_enabledHeartAd) return;
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        var remaining = core.NextHeartAdTime - Clock.Now;
        if (remaining < TimeSpan.Zero) { ShowAdFace(true); return; }
        if (core.SettingsData != null)
            TxtHeartAdTimer.Set(Texts.Get(AdTimerTerm, "Free in {VALUE}").Replace("{VALUE}", LobbyCountdown.Format(remaining)));
    }

    protected override void Update()
    {
        if (Phase != GamePhaseType.Lobby && Phase != GamePhaseType.InGame) return;
        if (Panel != null && !Panel.ActiveSelf) return;
        _updateTimer += Time.DeltaTime;
        if (_updateTimer < RefreshInterval) return;
        _updateTimer = 0f;
        UpdateHeartTimer();
        UpdateHeartAdTimer();
    }

    public void OnClickPurchase()
    {
        CoreManager.InstanceOrNull?.RequestPurchaseHeart();
        HidePanel();
    }

    /// <summary>One heart for an advertisement: only while the button shows its ready face.</summary>
    public void OnClickAd()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || !_enabledHeartAd) return;
        if (core.IsNoAdsPremium) OnAdHeartEarned();
        else core.ShowRewardedAd(OnAdHeartEarned);
    }

    private void OnAdHeartEarned()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || !core.ProcessHeartAdResult()) return;
        _enabledHeartAd = false;
        HidePanel();
    }
}
