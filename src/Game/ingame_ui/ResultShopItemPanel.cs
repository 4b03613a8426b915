using System.Globalization;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The offer slot of the result panels: one shop offer picked by the player's progress, shown as a gold card,
/// a package card or the premium ad-removal card. Its buy button requests the offer from the shop.
/// </summary>
public sealed class ResultShopItemPanel : Component
{
    public const string GoldOffer = "shop_gold_001";
    public const string PackageOffer1 = "shop_package_001";
    public const string PackageOffer4 = "shop_package_004";
    public const string PremiumOffer = "shop_ad_remover_premium";

    public GameObject? GoldItem, GoldItemBonusCount, PackageItem, NoAdsPremiumItem;
    public Button? BtnGoldItemPurchase;
    public Text? TxtGoldItemCount, TxtGoldItemBonusCount;
    public BgText TxtGoldItemPrice;
    public ShopPackageEntry? CtrlPackageItem;
    public NoAdsPremiumShopItem? CtrlNoAdsPremium;

    private string _currentItemId = "";
    private bool _bound;

    /// <summary>The shop key of the offer shown (the premium card's own key while it shows).</summary>
    public string CurrentItemId => _currentItemId;

    protected override void Start() => Bind();

    public void Bind()
    {
        if (_bound) return;
        _bound = true;
        BtnGoldItemPurchase?.OnClick.AddListener(() =>
        {
            if (_currentItemId.Length > 0) CoreManager.InstanceOrNull?.RequestPurchaseShopItem(_currentItemId);
        });
    }

    /// <summary>The offers a result may show for this progress; one is picked at random.</summary>
    public static string[] Candidates(bool success, int cleared, bool premium)
    {
        if (success)
        {
            if (cleared <= 10) return premium ? new[] { GoldOffer } : new[] { PremiumOffer, GoldOffer };
            return premium ? new[] { PackageOffer1, PackageOffer4 } : new[] { PackageOffer1, PackageOffer4, PremiumOffer };
        }
        if (cleared <= 10) return new[] { GoldOffer };
        if (cleared <= 30) return new[] { GoldOffer, PackageOffer4 };
        return new[] { GoldOffer, PackageOffer1, PackageOffer4 };
    }

    public void SelectItem(bool success)
    {
        Bind();
        var core = CoreManager.InstanceOrNull;
        // Ad removal is offered only where advertisements exist to be removed.
        bool noAdsToRemove = (core?.IsNoAdsPremium ?? false) || !OnlineServices.HasAdvertising;
        var candidates = Candidates(success, core?.LastClearedStageId ?? 0, noAdsToRemove);
        string pick = candidates[Rng.Range(0, candidates.Length)];
        if (pick == PremiumOffer) SelectNoAdsPremiumItem();
        else if (pick == GoldOffer) SelectGoldItem(pick);
        else SelectPackageItem(pick);
    }

    public void SelectGoldItem(string itemId)
    {
        PackageItem.Show(false);
        NoAdsPremiumItem.Show(false);
        var data = DataManager.InstanceOrNull?.GetShopItemData(itemId);
        // An offer missing from the design data shows no card rather than an empty one.
        GoldItem.Show(data != null);
        if (data == null) return;
        _currentItemId = itemId;
        TxtGoldItemCount.Set(ShopTexts.Number(data.product_item1_value));
        GoldItemBonusCount.Show(data.bonus_count > 0);
        if (data.bonus_count > 0)
            TxtGoldItemBonusCount.Show(() => string.Format(CultureInfo.InvariantCulture, "{0:N0} {1}", data.bonus_count, Texts.Get("Lobby/shop_label_bonus", "bonus")));
        TxtGoldItemPrice.SetText(ShopTexts.PriceText(itemId));
    }

    public void SelectPackageItem(string itemId)
    {
        GoldItem.Show(false);
        NoAdsPremiumItem.Show(false);
        if (PackageItem != null)
        {
            PackageItem.Name = itemId;
            PackageItem.SetActive(DataManager.InstanceOrNull?.GetShopItemData(itemId) != null);
        }
        _currentItemId = itemId;
        if (CtrlPackageItem != null)
        {
            CtrlPackageItem.Reassign();
            CtrlPackageItem.UpdateInformation();
        }
    }

    public void SelectNoAdsPremiumItem()
    {
        GoldItem.Show(false);
        PackageItem.Show(false);
        NoAdsPremiumItem.Show(true);
        _currentItemId = PremiumOffer;
        CtrlNoAdsPremium?.UpdateInformation();
    }
}
