/*
 * Lays out one window that serves whichever item is shown: name, icon, count, description and
 * price start empty, and ShowPanel fills them through UpdateInformation. The purchase handler is
 * added in Start.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class GuiShopInGameItem
{
    /// <summary>Builds the shop of one booster or hammer pack on <paramref name="canvas"/>.</summary>
    public static GuiShopInGameItem Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiShopInGameItem>(canvas, "ItemShop", 600, 640, Texts.Term("Shop/item_title", "Item"));
        var (w, box) = (shell.Window, shell.Box);
        w.TxtName = Label(box, "Name", 0.5f, 1f, 0, -125, 540, 50, "", 36, AppUi.Ink, bold: true);
        w.ImgIcon = Icon(box, "Icon", 0.5f, 1f, -60, -240, 140, null);
        w.TxtCount = Label(box, "Count", 0.5f, 1f, 90, -240, 120, 60, "", 48, AppUi.Ink, bold: true);
        w.TxtDescription = Label(box, "Description", 0.5f, 0.5f, 0, -40, 520, 110, "", 26, AppUi.Ink);
        var buy = AppUi.At(box, "Buy", 0.5f, 0f, 0, 90, 360, 110);
        w.BtnPurchase = AppUi.Button(buy, "Green", "", 30, () => { }, out var buyLabel);
        // Moves the caption's left anchor to 0.35 × 360 = 126 units, to the right of the gold icon
        // placed at 80.
        buyLabel.RectTransform!.AnchorMin = new Vector2(0.35f, 0);
        Icon(buy, "Gold", 0f, 0.5f, 80, 0, 52, CommonIcon(1), Gold);
        // The button's own caption serves as the price label, so no separate one is built.
        w.TxtPrice = buyLabel;
        return shell.Done();
    }
}
