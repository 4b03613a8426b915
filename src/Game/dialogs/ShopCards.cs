using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

/// <summary>
/// The shop's cards and buttons, built for the shop's list, the ad-removal window, the heart shop and the
/// result panels' offer slot: package, gold and ad-removal cards, the sold-out cover, the best badge and the
/// advertisement button with its faces.
/// </summary>
public static class ShopCards
{
    /// <summary>The measures of an ad-removal card's parts: the shop's list lays them out larger than the ad-removal window.</summary>
    public sealed record NoAdsCardSize(float NameX, float NameWidth, float NameSize, float BonusHeight, float BonusSize,
        float BuyX, float BuyWidth, float BuyHeight, float PriceSize);

    public static readonly NoAdsCardSize ListCard = new(260, 240, 32, 36, 24, -120, 200, 80, 26);
    public static readonly NoAdsCardSize WindowCard = new(240, 200, 30, 34, 22, -105, 180, 76, 24);

    /// <summary>A card across a vertical list, <paramref name="height"/> high.</summary>
    public static RectTransform Card(RectTransform content, string name, float height, string sprite)
    {
        var rt = AppUi.Rect(content, name, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, height));
        PanelImage(rt, sprite, Color.FromHex("#3C8DDE"));
        return rt;
    }

    /// <summary>The plain ad-removal offer on <paramref name="card"/>: its icon, name and buy button, and the cover shown once it is owned.</summary>
    public static Button NoAdsOffer(RectTransform card, NoAdsCardSize size, out BgText price, out GameObject soldOut)
    {
        Icon(card, "Icon", 0f, 0.5f, 70, 0, 90, CommonIcon(24));
        Label(card, "Name", 0f, 0.5f, size.NameX, 0, size.NameWidth, 60, Texts.Term("Shop/ad_remover_name", "Remove ads"), size.NameSize, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var buy = AppUi.At(card, "Buy", 1f, 0.5f, size.BuyX, 0, size.BuyWidth, size.BuyHeight);
        var button = AppUi.Button(buy, "Gray", "", size.PriceSize, () => { }, out var priceText);
        price = new BgText(priceText, null);
        soldOut = SoldOutCover(card);
        return button;
    }

    /// <summary>The premium ad-removal offer on <paramref name="card"/>, with its bonus-gold line.</summary>
    public static NoAdsPremiumShopItem NoAdsPremiumOffer(RectTransform card, NoAdsCardSize size)
    {
        var item = card.GameObject.AddComponent<NoAdsPremiumShopItem>();
        Icon(card, "Icon", 0f, 0.5f, 70, 0, 90, CommonIcon(28));
        Label(card, "Name", 0f, 0.5f, size.NameX, 14, size.NameWidth, 50, Texts.Term("Shop/ad_remover_premium_name", "Remove ads +"), size.NameSize, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var bonus = AppUi.At(card, "Bonus", 0f, 0.5f, size.NameX, -30, size.NameWidth, size.BonusHeight);
        AppUi.Label(bonus, Texts.Term("Shop/ad_remover_premium_bonus", "+3,000 gold"), size.BonusSize, Gold, bold: true, align: TextAnchor.MiddleLeft);
        item.BonusGold = bonus.GameObject;
        var buy = AppUi.At(card, "Buy", 1f, 0.5f, size.BuyX, 0, size.BuyWidth, size.BuyHeight);
        item.BtnPurchase = AppUi.Button(buy, "Gray", "", size.PriceSize, () => { }, out var price);
        item.TxtPrice = new BgText(price, null);
        item.SoldOut = SoldOutCover(card);
        return item;
    }

    /// <summary>The premium ad-removal card of a list (the shop's list and the result panels' offer slot).</summary>
    public static NoAdsPremiumShopItem PremiumCard(RectTransform parent)
        => NoAdsPremiumOffer(Card(parent, "shop_ad_remover_premium", 130, "Pink"), ListCard);

    /// <summary>
    /// The result panels' offer slot: a gold card, a package card and the premium card in one place, one shown at
    /// a time.
    /// </summary>
    public static ResultShopItemPanel ResultOfferSlot(RectTransform slot)
    {
        var panel = slot.GameObject.AddComponent<ResultShopItemPanel>();
        var gold = AppUi.Stretch(slot, "GoldItem");
        PanelImage(gold, "Wood", Color.FromHex("#A8743F"));
        Icon(gold, "Gold", 0f, 0.5f, 70, 10, 80, CommonIcon(1), Gold);
        panel.TxtGoldItemCount = Label(gold, "GoldCount", 0f, 0.5f, 220, 18, 200, 56, "0", 40, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var bonus = AppUi.At(gold, "Bonus", 0f, 0.5f, 220, -30, 220, 34);
        panel.TxtGoldItemBonusCount = AppUi.Label(bonus, "", 24, Gold, bold: true, align: TextAnchor.MiddleLeft);
        bonus.GameObject.SetActive(false);
        panel.GoldItemBonusCount = bonus.GameObject;
        var buy = AppUi.At(gold, "Buy", 1f, 0.5f, -110, 0, 190, 76);
        panel.BtnGoldItemPurchase = AppUi.Button(buy, "Gray", "", 24, () => { }, out var price);
        panel.TxtGoldItemPrice = new BgText(price, null);
        gold.GameObject.SetActive(false);
        panel.GoldItem = gold.GameObject;

        var package = PackageCard(slot, "shop_package_001");
        FillSlot(package.GameObject.RectTransform!);
        package.GameObject.SetActive(false);
        panel.PackageItem = package.GameObject;
        panel.CtrlPackageItem = package;

        var premium = PremiumCard(slot);
        FillSlot(premium.GameObject.RectTransform!);
        premium.GameObject.SetActive(false);
        panel.NoAdsPremiumItem = premium.GameObject;
        panel.CtrlNoAdsPremium = premium;
        return panel;
    }

    private static void FillSlot(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A package card, named by its shop key: name, gold, up to five contents, a sale tag, the best badge and the price.</summary>
    public static ShopPackageEntry PackageCard(RectTransform parent, string key)
    {
        var card = Card(parent, key, 200, "Blue");
        var entry = card.GameObject.AddComponent<ShopPackageEntry>();
        entry.TxtName = Label(card, "Name", 0f, 1f, 200, -40, 340, 50, key, 32, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        Icon(card, "Gold", 0f, 1f, 56, -95, 56, CommonIcon(1), Gold);
        entry.TxtGoldCount = Label(card, "GoldCount", 0f, 1f, 170, -95, 180, 50, "0", 34, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var details = AppUi.At(card, "Details", 0f, 0f, 240, 45, 420, 70);
        for (int i = 0; i < 5; i++)
        {
            var slot = AppUi.At(details, "Item" + i, 0f, 0.5f, 35 + i * 80, 0, 70, 70);
            Icon(slot, "Icon", 0.5f, 0.5f, 0, 6, 56, null);
            Label(slot, "Count", 0.5f, 0f, 0, 8, 70, 26, "", 22, Color.White, bold: true);
            slot.GameObject.SetActive(false);
        }
        entry.TrDetailItems = details;
        var sale = AppUi.Rect(card, "Sale", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -30), new Vector2(100, 44));
        // a strong red tag: the pale pink panel left the white "50%" hard to read
        AppUi.Image(sale, AppUi.Sprite(ArtPaths.Buttons, "Red"), sliced: true, fallback: Color.FromHex("#E0524A"));
        entry.TxtSaleValue = AppUi.Label(AppUi.Stretch(sale, "Text"), "", 26, Color.White, bold: true);
        sale.GameObject.SetActive(false);
        entry.SaleMark = sale.GameObject;
        var buy = AppUi.At(card, "Buy", 1f, 0.5f, -110, -10, 180, 76);
        entry.BtnPurchase = AppUi.Button(buy, "Gray", "", 24, () => { }, out var price);
        entry.TxtPrice = new BgText(price, null);
        Badge(entry, card);
        return entry;
    }

    /// <summary>A gold card of the shop's grid, named by its shop key: the gold, a bonus line, the best badge and the price.</summary>
    public static void GoldCard(RectTransform parent, string key)
    {
        var card = AppUi.Rect(parent, key, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(296, 200));
        PanelImage(card, "Wood", Color.FromHex("#A8743F"));
        var entry = card.GameObject.AddComponent<ShopMoneyEntry>();
        Icon(card, "Gold", 0.5f, 1f, -80, -60, 64, CommonIcon(1), Gold);
        entry.TxtGoldCount = Label(card, "GoldCount", 0.5f, 1f, 40, -60, 170, 50, "0", 34, Color.White, bold: true);
        var bonus = AppUi.At(card, "Bonus", 0.5f, 1f, 0, -105, 260, 34);
        entry.TxtGoldBonusCount = AppUi.Label(bonus, "", 24, Gold, bold: true);
        bonus.GameObject.SetActive(false);
        entry.BonusCount = bonus.GameObject;
        var buy = AppUi.At(card, "Buy", 0.5f, 0f, 0, 42, 220, 64);
        entry.BtnPurchase = AppUi.Button(buy, "Gray", "", 24, () => { }, out var price);
        entry.TxtPrice = new BgText(price, null);
        Badge(entry, card);
    }

    private static GameObject SoldOutCover(RectTransform card)
    {
        var cover = AppUi.Stretch(card, "SoldOut");
        AppUi.Image(cover, null, new Color(0.1f, 0.08f, 0.15f, 0.7f));
        AppUi.Label(AppUi.Stretch(cover, "Text"), Texts.Term("Shop/sold_out", "Owned"), 40, Color.White, bold: true);
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    private static void Badge(ShopEntryBase entry, RectTransform card)
    {
        var best = AppUi.Rect(card, "Best", new Vector2(0, 1), new Vector2(0, 1), new Vector2(75, 2), new Vector2(130, 36));
        PanelImage(best, "Header", Color.FromHex("#F29A2E"));
        entry.TxtBest = AppUi.Label(AppUi.Stretch(best, "Text"), "", 24, Color.White, bold: true);
        best.GameObject.SetActive(false);
        entry.BestMark = best.GameObject;
    }

    /// <summary>The faces of an advertisement button: ready (for a video, or free with premium) and waiting (with its timer).</summary>
    public sealed record AdFaces(GameObject On, GameObject Off, GameObject OnNormal, GameObject OnPremium, Text Timer);

    /// <summary>
    /// An advertisement button on <paramref name="rt"/>: a ready face with a line for a video and one for premium
    /// players, and a waiting face whose label shows the time left.
    /// </summary>
    public static Button AdButton(RectTransform rt, string sprite, Caption video, float videoSize, Caption free, float freeSize,
        string timer, float timerSize, out AdFaces faces)
    {
        var button = AppUi.Button(rt, sprite, "", timerSize, () => { }, out _);
        var on = AppUi.Stretch(rt, "On");
        var normal = AppUi.Stretch(on, "Normal");
        AppUi.Label(normal, video, videoSize, Color.White, bold: true);
        var premium = AppUi.Stretch(on, "Premium");
        AppUi.Label(premium, free, freeSize, Color.White, bold: true);
        var off = AppUi.Stretch(rt, "Off");
        var timerLabel = AppUi.Label(off, timer, timerSize, Color.White, bold: true);
        faces = new AdFaces(on.GameObject, off.GameObject, normal.GameObject, premium.GameObject, timerLabel);
        return button;
    }
}
