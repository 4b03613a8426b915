/*
 * Lays out the purchase result: a row of reward slots, a description line that starts hidden, and
 * the OK button.
 */
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class GuiShopPurchaseResult
{
    /// <summary>Builds the purchase result on <paramref name="canvas"/>; it has no close button: its OK button closes it.</summary>
    public static GuiShopPurchaseResult Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiShopPurchaseResult>(canvas, "PurchaseResult", 620, 500, Texts.Term("Shop/result_title", "Received"), closeButton: false);
        var (w, box) = (shell.Window, shell.Box);
        // Five slots set the limit: RewardSlotGui.Fill leaves a sixth reward out.
        w.TrShopEntries = RewardSlotGui.Row(box, "Results", 5, 40, withBack: false);
        var desc = AppUi.At(box, "Description", 0.5f, 0f, 0, 170, 560, 50);
        w.TxtDescription = AppUi.Label(desc, "", 26, AppUi.Ink);
        desc.GameObject.SetActive(false);
        w.Description = desc.GameObject;
        // Unlike the shop buttons, this one gets its handler at once, so the class needs no Start.
        Button(box, "Ok", 0.5f, 0f, 0, 80, 260, 96, "Green", Texts.Term("Common/ok", "OK"), 40, w.HidePanel, out _);
        return shell.Done();
    }
}
