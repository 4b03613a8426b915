/*
 * Fills the shop's cards from their data records and sends purchase requests when their buttons
 * are pressed. A gold or package card looks up its record by its object's name, keeps it, and
 * writes texts and badges from it on each UpdateInformation call; a missing record leaves the card
 * as it was. Reassign must come before UpdateInformation when a card changes its offer, since the
 * kept record would otherwise be shown again. The premium ad-removal card stands apart: its key is
 * fixed and its badges follow the ownership state held by CoreManager.
 */
using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>A card's record, found by the card's own object name (the shop key) the first time it is filled.</summary>
public abstract class ShopEntryBase : Component
{
    public GameObject? BestMark;
    public Button? BtnPurchase;
    public Text? TxtGoldCount, TxtBest;
    public BgText TxtPrice;

    protected GDE.GDEShopData? _data;
    /// <summary>
    /// Keeps a repeated Start from adding a second click listener, which would send two requests
    /// for one press.
    /// </summary>
    private bool _bound;

    public GDE.GDEShopData? Data => _data;

    /// <summary>
    /// Only a found record is kept: after a null result, the next call looks again.
    /// </summary>
    protected GDE.GDEShopData? FindData() => _data ??= DataManager.InstanceOrNull?.GetShopItemData(GameObject.Name);

    /// <summary>Forgets the filled record, so the next fill reads the offer the card's name now gives (the result panels' slot).</summary>
    public void Reassign() => _data = null;

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        // The key is read at the press, not here, so a card reassigned later asks for its new
        // offer; before any record is found, the object's name serves as the key.
        BtnPurchase?.OnClick.AddListener(() => CoreManager.InstanceOrNull?.RequestPurchaseShopItem(_data?.Key ?? GameObject.Name));
    }

    public abstract void UpdateInformation();

    protected void UpdateBest(GDE.GDEShopData data)
    {
        // A mark of 0 hides the badge, 2 reads "Popular" and other positive marks read "Best" by
        // default.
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
        // With the default word, a count of 1500 reads "1,500 bonus".
        if (data.bonus_count > 0)
            TxtGoldBonusCount.Show(() => string.Format(CultureInfo.InvariantCulture, "{0:N0} {1}", data.bonus_count, Texts.Get("Lobby/shop_label_bonus", "bonus")));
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

    /// <summary>
    /// The slots are collected on the first read and then kept, so TrDetailItems and its children
    /// must be in place by then; an empty result is kept too.
    /// </summary>
    public IReadOnlyList<DetailItemGui> DetailItems => _detailItemGuis ??= Initialize();

    private List<DetailItemGui> Initialize()
    {
        var list = new List<DetailItemGui>();
        if (TrDetailItems == null) return list;
        // Child order decides slot order. A child without "Icon" or "Count" still becomes a slot,
        // with that part null.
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
        TxtName.Set(Texts.Term(data.name, data.name));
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
        // Item 1 is left out because the card shows its value as the gold count.
        var all = new[]
        {
            (d.product_item2_type, d.product_item2_value), (d.product_item3_type, d.product_item3_value),
            (d.product_item4_type, d.product_item4_value), (d.product_item5_type, d.product_item5_value),
            (d.product_item6_type, d.product_item6_value), (d.product_item7_type, d.product_item7_value),
        };
        // Gaps close up: with types 3, 0, 12 in items 2 to 4, the third entry lands in the second
        // slot.
        return all.Where(c => c.Item1 > 0).ToList();
    }

    private void UpdateDetailItems(GDE.GDEShopData data)
    {
        var slots = DetailItems;
        if (slots.Count == 0) return;
        // Hiding every slot first clears those a previous, longer offer had filled.
        foreach (var s in slots) s.Go.Show(false);
        int i = 0;
        foreach (var (type, value) in Contents(data))
        {
            // Contents beyond the last slot are not shown.
            if (i >= slots.Count) break;
            var s = slots[i++];
            s.Go.Show(true);
            if (s.ImgIcon != null) s.ImgIcon.Sprite = DialogKit.RewardIcon(type, true);
            // Type 2 counts minutes, so 90 reads "1h30m" with the default unit letters; other
            // types show the plain number.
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
        // Without a CoreManager the card counts as not owned: no badge and no sold-out panel.
        BonusGold.Show(CoreManager.InstanceOrNull?.IsNoAds() ?? false);
        UpdateSoldOutPanel();
    }

    public void UpdateSoldOutPanel() => SoldOut.Show(CoreManager.InstanceOrNull?.IsNoAdsPremium ?? false);
}
