/*
 * Runs the ad-removal window: opening it refreshes price and ownership, and a purchase event for
 * the premium offer closes it. The plain offer's button is handled here, while the premium card
 * refreshes itself through its own component.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The ad-removal offer shown after advertisements: the plain and the premium form.</summary>
public sealed partial class GuiShopNoAds : GuiWindow
{
    public GameObject? NoAdsItemSoldOut;
    public Button? BtnNoAds;
    public BgText TxtNoAdsPrice;
    public NoAdsPremiumShopItem? CtrlNoAdsPremium;

    protected override void Start()
    {
        BtnNoAds?.OnClick.AddListener(() => CoreManager.InstanceOrNull?.RequestPurchaseShopItem("shop_ad_remover"));
        // Kept for the whole run: the window lives on the common root, across scene changes.
        EventManager.InstanceOrNull?.AddListenerPermanent<EvntShopItemPurchased>(OnEvent);
    }

    public override void ShowPanel()
    {
        PanelObject.SetActive(true);
        UpdateInformation();
        ReportLobbyOpen(LobbyGuiType.NoAdsShop);
    }

    public override void HidePanel()
    {
        PanelObject.SetActive(false);
        LobbyDragCooldown();
    }

    public void UpdateInformation()
    {
        var core = CoreManager.InstanceOrNull;
        bool noAds = core?.IsNoAds() ?? false, premium = core?.IsNoAdsPremium ?? false;
        // The price is written only while ads are not yet removed; afterwards the sold-out cover
        // lies over the plain card.
        if (!noAds) TxtNoAdsPrice.SetText(ShopTexts.PriceText("shop_ad_remover"));
        if (premium) return;
        NoAdsItemSoldOut.Show(noAds);
        CtrlNoAdsPremium?.UpdateInformation();
    }

    private void OnEvent(EvntShopItemPurchased e)
    {
        // The listener is permanent, so an event can arrive after this window is destroyed;
        // IsAlive keeps HidePanel from running then. A plain ad-removal purchase has another key
        // and does not close the window.
        if (IsAlive && e.ShopItemKey == "shop_ad_remover_premium") HidePanel();
    }
}
