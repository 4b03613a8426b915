/*
 * Lays out the two ad-removal offers as cards of equal size, using the card builders and window
 * measures of ShopCards, and keeps the parts that UpdateInformation refreshes.
 */
using Brindlemoor.Engine;
using static Brindlemoor.DialogKit;
using static Brindlemoor.ShopCards;

namespace Brindlemoor;

public sealed partial class GuiShopNoAds
{
    /// <summary>Builds the ad-removal window on <paramref name="canvas"/>: the plain offer over the premium one.</summary>
    public static GuiShopNoAds Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiShopNoAds>(canvas, "NoAdsShop", 620, 560, Texts.Term("Shop/no_ads_title", "No more ads"));
        var (w, box) = (shell.Window, shell.Box);
        w.BtnNoAds = NoAdsOffer(OfferCard(box, "Plain", 60), WindowCard, out w.TxtNoAdsPrice, out var soldOut);
        w.NoAdsItemSoldOut = soldOut;
        w.CtrlNoAdsPremium = NoAdsPremiumOffer(OfferCard(box, "Premium", -100), WindowCard);
        return shell.Done();
    }

    /// <summary>
    /// Centres at y 60 and -100 lie 160 apart, so two cards 140 high leave a gap of 20 between
    /// them.
    /// </summary>
    private static RectTransform OfferCard(RectTransform box, string name, float y)
    {
        var card = AppUi.At(box, name, 0.5f, 0.5f, 0, y, 560, 140);
        PanelImage(card, "Pink", Color.FromHex("#E07A9A"));
        return card;
    }
}
