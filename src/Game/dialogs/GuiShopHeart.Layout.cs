/*
 * Lays out the heart shop and stores in the window's fields the labels, buttons and advertisement
 * faces that its other methods fill or switch. The count of "0" and the empty timer are only
 * starting texts: ShowPanel calls UpdateInformation, which writes the current values.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class GuiShopHeart
{
    /// <summary>Builds the heart shop on <paramref name="canvas"/>: the hearts owned and the time to the next, a refill for gold and a heart for a video.</summary>
    public static GuiShopHeart Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiShopHeart>(canvas, "HeartShop", 600, 640, Texts.Term("Shop/heart_title", "Hearts"));
        var (w, box) = (shell.Window, shell.Box);
        Icon(box, "Heart", 0.5f, 1f, -60, -170, 110, CommonIcon(0), Color.FromHex("#E0524A"));
        w.TxtHeartCount = Label(box, "Count", 0.5f, 1f, 60, -170, 100, 80, "0", 64, AppUi.Ink, bold: true);
        w.TxtHeartTimer = Label(box, "Timer", 0.5f, 1f, 0, -255, 300, 44, "", 32, AppUi.Ink);

        var refill = AppUi.At(box, "Refill", 0.5f, 0f, 0, 250, 440, 110);
        // The empty handler is enough here because Start adds OnClickPurchase as a listener.
        w.BtnPurchase = AppUi.Button(refill, "Green", "", 30, () => { }, out var refillLabel);
        refillLabel.Set(Texts.Term("Shop/heart_refill", "Refill"));
        // The caption's right anchor falls at 0.55 × 440 = 242 units, which leaves the right of
        // the button to the gold icon, centred at 290, and the price, centred at 370.
        refillLabel.RectTransform!.AnchorMax = new Vector2(0.55f, 1);
        Icon(refill, "Gold", 1f, 0.5f, -150, 0, 48, CommonIcon(1), Gold);
        w.TxtPurchasePrice = Label(refill, "Price", 1f, 0.5f, -70, 0, 110, 50, "0", 32, Color.White, bold: true);

        var ad = AppUi.At(box, "AdHeart", 0.5f, 0f, 0, 110, 440, 100);
        w.BtnAd = ShopCards.AdButton(ad, "Blue", Texts.Term("Shop/heart_ad", "+1 heart for a video"), 28, Texts.Term("Shop/heart_free", "+1 heart, free"), 28, "", 28, out var faces);
        w.TxtHeartAdTimer = faces.Timer;
        w.HeartAdButtonOn = faces.On; w.HeartAdButtonOff = faces.Off;
        w.HeartAdOnNormal = faces.OnNormal; w.HeartAdOnPremium = faces.OnPremium;
        return shell.Done();
    }
}
