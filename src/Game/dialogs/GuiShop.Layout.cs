/*
 * Builds the shop window's object tree and hands its parts to the fields that the rest of GuiShop
 * refreshes. A gold bar sits above a scrolling column holding, in order, the advertisement gold
 * card, two ad-removal offers, the packages and the gold cards. Texts such as prices and amounts
 * are written later by UpdateInformation, when the shop opens. Collect runs last, since it
 * searches the finished containers for their cards.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;
using static Brindlemoor.ShopCards;

namespace Brindlemoor;

public sealed partial class GuiShop
{
    /// <summary>Builds the shop on <paramref name="canvas"/>: the gold owned over a scrolling list of offers.</summary>
    public static GuiShop Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiShop>(canvas, "Shop", 680, 1160, Texts.Term("Shop/title", "Shop"), y: -20);
        var (w, box) = (shell.Window, shell.Box);
        var goldBar = AppUi.At(box, "GoldBar", 0.5f, 1f, 0, -125, 300, 60);
        PanelImage(goldBar, "Dark", AppUi.Ink);
        Icon(goldBar, "Icon", 0f, 0.5f, 35, 0, 48, CommonIcon(1), Gold);
        w.TxtGold = Label(goldBar, "Gold", 0.5f, 0.5f, 20, 0, 220, 50, "0", 34, Color.White, bold: true);

        var viewport = AppUi.Rect(box, "Viewport", Vector2.Zero, Vector2.One, new Vector2(0, -55), new Vector2(-40, -250));
        viewport.GameObject.AddComponent<RectMask>();
        AppUi.Image(viewport, null, new Color(0, 0, 0, 0.04f));
        // Anchored and pivoted at the top edge, so that extra height extends downwards and the
        // first card stays at the top of the list.
        var content = AppUi.Rect(viewport, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 100), new Vector2(0.5f, 1));
        var stack = content.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 14;
        stack.Padding = new Padding(12, 12, 12, 12);
        content.GameObject.AddComponent<ContentSizeFitter>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        w.SrEntries = scroll;

        // gold for an advertisement
        var ad = Card(content, "AdGold", 120, "Blue");
        // Kept so that UpdateNoAdsItems can hide the whole card, not just its button.
        w.AdGoldItem = ad.GameObject;
        Icon(ad, "Icon", 0f, 0.5f, 70, 0, 80, CommonIcon(1), Gold);
        w.TxtAdGold = Label(ad, "Amount", 0f, 0.5f, 200, 0, 160, 60, "0", 40, Color.White, bold: true);
        var adButton = AppUi.At(ad, "Button", 1f, 0.5f, -130, 0, 220, 90);
        w.BtnAdGold = AdButton(adButton, "Green", Texts.Term("Shop/ad_gold_watch", "Watch video"), 26, Texts.Term("Shop/ad_gold_free", "Free"), 30, "00:00", 30, out var faces);
        w.TxtGoldAdTimer = faces.Timer;
        // UpdateGoldAdButton shows either the on or the off face, and within the on face either
        // the normal or the premium variant.
        w.GoldAdButtonOn = faces.On; w.GoldAdButtonOff = faces.Off;
        w.GoldAdOnNormal = faces.OnNormal; w.GoldAdOnPremium = faces.OnPremium;

        // ad removal
        var noAds = Card(content, "shop_ad_remover", 130, "Pink");
        w.BtnNoAds = NoAdsOffer(noAds, ListCard, out w.TxtNoAdsPrice, out var soldOut);
        w.NoAdsItemSoldOut = soldOut;
        w.NoAdsItem = noAds.GameObject;

        var premium = PremiumCard(content);
        w.NoAdsPremiumItem = premium.GameObject;
        w.CtrlNoAdsPremium = premium;

        // The height is worked out by hand for five cards of 200 with four gaps of 14: 1000 + 56 =
        // 1056. Change it together with the loop count and the spacing below.
        var packages = AppUi.Rect(content, "Packages", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 5 * 200 + 4 * 14));
        var packStack = packages.GameObject.AddComponent<VerticalLayoutGroup>();
        packStack.Spacing = 14;
        // D3 pads the number to three digits, giving the keys shop_package_001 to
        // shop_package_005.
        for (int i = 1; i <= 5; i++) PackageCard(packages, $"shop_package_{i:D3}");
        w.ItemPackageEntries = packages.GameObject;

        // Six cards in two columns make three rows, so the height is 3 * 200 + 2 * 14 = 628.
        // Another card count or column count needs a new row count here.
        var golds = AppUi.Rect(content, "Golds", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 3 * 200 + 2 * 14));
        var grid = golds.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(296, 200);
        grid.Spacing = new Vector2(14, 14);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        for (int i = 1; i <= 6; i++) GoldCard(golds, $"shop_gold_{i:D3}");
        w.ItemMoneyEntries = golds.GameObject;
        // Needs both containers assigned above; a Collect that ran before that point would have
        // left the card arrays empty.
        w.Collect();
        return shell.Done();
    }
}
