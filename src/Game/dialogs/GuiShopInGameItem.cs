/*
 * Shows one in-game item for sale and passes the purchase on to the core manager. ShowPanel with
 * an item type is the entry point: it stores the type, looks up its data and refreshes the labels.
 * The stored type also decides what a tap on the button buys.
 */
using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>One booster or hammer pack for gold.</summary>
public sealed partial class GuiShopInGameItem : GuiWindow
{
    public Image? ImgIcon;
    public Button? BtnPurchase;
    public Text? TxtName, TxtDescription, TxtCount, TxtPrice;

    private InGameItemType _itemType = InGameItemType.None;
    private GDE.GDEInGameItemData? _data;

    public InGameItemType ItemType => _itemType;

    protected override void Start()
    {
        BtnPurchase?.OnClick.AddListener(OnClickPurchase);
    }

    public void ShowPanel(InGameItemType itemType)
    {
        PanelObject.SetActive(true);
        _itemType = itemType;
        // Looked up anew at each opening; the result is null when there is no data manager.
        _data = DataManager.InstanceOrNull?.GetInGameItemData(itemType);
        UpdateInformation();
    }

    public void UpdateInformation()
    {
        if (_data != null)
        {
            TxtName.Set(Texts.Term(_data.name, _data.name));
            TxtDescription.Set(Texts.Term(_data.description, ""));
            TxtCount.Set("x" + CoreManager.SellCount(_data).ToString(CultureInfo.InvariantCulture));
            TxtPrice.Set(ShopTexts.Number(_data.price));
        }
        // Outside the data check because the icon depends on the item type alone.
        if (ImgIcon != null) ImgIcon.Sprite = DialogKit.ItemIcon(_itemType, true);
    }

    public void OnClickPurchase()
    {
        var core = CoreManager.InstanceOrNull;
        // The window closes only when the request returns true; otherwise it stays open on the
        // same item.
        if (core != null && core.RequestPurchaseInGameItem(_itemType)) HidePanel();
    }
}
