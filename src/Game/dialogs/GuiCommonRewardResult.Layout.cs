using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class GuiCommonRewardResult
{
    /// <summary>Builds the list of rewards just granted on <paramref name="canvas"/>; it has no close button: its OK button closes it.</summary>
    public static GuiCommonRewardResult Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiCommonRewardResult>(canvas, "CommonRewardResult", 620, 480, Texts.Term("Lobby/reward_result_title", "Rewards"), closeButton: false);
        var (w, box) = (shell.Window, shell.Box);
        Label(box, "Message", 0.5f, 1f, 0, -120, 560, 50, Texts.Term("Lobby/reward_result_message", "You received"), 30, AppUi.Ink);
        w.TrRewardEntries = RewardSlotGui.Row(box, "Rewards", 5, 20, withBack: true);
        Button(box, "Ok", 0.5f, 0f, 0, 80, 260, 96, "Green", Texts.Term("Common/ok", "OK"), 40, w.HidePanel, out _);
        return shell.Done();
    }
}
