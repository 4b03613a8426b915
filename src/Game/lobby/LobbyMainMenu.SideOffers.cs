using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;

namespace Brindlemoor;

// The menu's side offers, each with its countdown: gold for a video, the first limited offer and the (dormant) event game.
public sealed partial class LobbyMainMenu
{
    // ---- gold for an advertisement ----

    public void UpdateAdGoldButton()
    {
        // as in the shop: gold for a video is offered only where videos can be shown, or where premium ad
        // removal pays it without one (with no advertising at all the button only ever said "try again")
        var core = CoreManager.InstanceOrNull;
        bool offered = OnlineServices.HasAdvertising || (core?.IsNoAdsPremium ?? false);
        BtnAdGold?.GameObject.SetActive(offered);
        _enabledGoldAd = offered && (core?.IsGoldAdReady() ?? false);
        AdGoldButtonOn?.SetActive(_enabledGoldAd);
        AdGoldButtonOff?.SetActive(!_enabledGoldAd);
        var faces = core?.IsNoAdsPremium == true ? AdGoldPremiumSprite : AdGoldNormalSprite;
        if (ImgAdGoldButtonOn != null) ImgAdGoldButtonOn.Sprite = faces.On ?? ImgAdGoldButtonOn.Sprite;
        if (ImgAdGoldButtonOff != null) ImgAdGoldButtonOff.Sprite = faces.Off ?? ImgAdGoldButtonOff.Sprite;
        if (!_enabledGoldAd && core != null) _adGoldCountdown.Start(() => core.NextGoldAdTime);
        else _adGoldCountdown.Stop();
    }

    /// <summary>
    /// Gold for a rewarded advertisement, as the shop's button gives it: premium ad removal pays at once,
    /// otherwise the advertising service shows one and the gold comes only once it was watched. With no
    /// advertisement loaded the service says so and nothing is granted.
    /// </summary>
    public void OnClickAdGold()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || !core.IsGoldAdReady()) { UpdateAdGoldButton(); return; }
        if (core.IsNoAdsPremium) OnAdGoldEarned();
        else core.ShowRewardedAd(OnAdGoldEarned);
    }

    private void OnAdGoldEarned()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || !core.ProcessGoldAdResult()) { UpdateAdGoldButton(); return; }
        UpdateAdGoldButton();
        var ui = UIManager.InstanceOrNull;
        ui?.ClearShopPurchaseResult();
        ui?.AddShopPurchaseResult(new CommonRewardInfo(3, core.GetSetting_ShopAdGold()));
        ui?.ShowShopPurchaseResult();
        UILobbyManager.InstanceOrNull?.CreateFloatingReward(3, BtnAdGold?.GameObject.RectTransform);
    }

    // ---- first limited offer ----

    public void UpdateLimitedShopIcon()
    {
        var core = CoreManager.InstanceOrNull;
        bool shown = false;
        DateTime end = Clock.Now;
        if (core != null)
        {
            if (core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem1, out var first))
                (shown, end) = (first.State == LimitedItemInfo.StateType.Active, first.ExpirationDate);
            if (!shown && core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem2, out var second))
                (shown, end) = (second.State == LimitedItemInfo.StateType.Active, second.ExpirationDate);
        }
        LimitedShopIcon?.SetActive(shown);
        _limitedShopCountdown.Stop();
        if (shown) _limitedShopCountdown.Start(end);
    }

    /// <summary>The offer's time is up: each offer still on sale ends, and its icon goes.</summary>
    private void ExpireLimitedShop()
    {
        var core = CoreManager.InstanceOrNull;
        if (core != null)
            foreach (var key in new[] { CoreManager.LimitedShopItem1, CoreManager.LimitedShopItem2 })
                if (core.GetLimitedShopItemInfo(key, out var info) && info.State == LimitedItemInfo.StateType.Active)
                    core.AssignLimitedShopState(key, LimitedItemInfo.StateType.Expired);
        _limitedShopCountdown.Stop();
        LimitedShopIcon?.SetActive(false);
    }

    // ---- event game ----

    /// <summary>
    /// The event button and its countdown. Event games are dormant: the button stays hidden unless a developer's
    /// switch started one (--event, the debug panel); the countdown runs for an active game all the same.
    /// </summary>
    public void UpdateEventGameIcon()
    {
        var core = CoreManager.InstanceOrNull;
        EventGameInfo info = default;
        bool active = core != null && core.GetActiveEventGameInfo(out info);
        EventGameButton?.SetActive(active && GuiEventGame.DeveloperSwitch);
        _eventGameCountdown.Stop();
        if (active) _eventGameCountdown.Start(info.ExpirationDate);
    }

    /// <summary>The event's time is up: once the controller has ended it, the button goes.</summary>
    private void ExpireEventGame()
    {
        if (!(CoreManager.InstanceOrNull?.ProcessEventGameExpiration() ?? false)) return;
        _eventGameCountdown.Stop();
        EventGameButton?.SetActive(false);
    }
}
