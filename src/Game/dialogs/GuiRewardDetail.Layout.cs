/*
 * Assembles the book reward window's controls and stores them in the fields that ShowBookReward
 * and Start use later.
 */
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class GuiRewardDetail
{
    /// <summary>Builds a book's rewards window on <paramref name="canvas"/>.</summary>
    public static GuiRewardDetail Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiRewardDetail>(canvas, "RewardDetail", 620, 520, Texts.Term("Lobby/book_reward_title", "Book reward"));
        var (w, box) = (shell.Window, shell.Box);
        Label(box, "Message", 0.5f, 1f, 0, -120, 560, 50, Texts.Term("Lobby/book_reward_message", "Rescue every animal of the book to claim:"), 26, AppUi.Ink);
        // Slots reads this row's children once, on first use, and caches them, so the row has to
        // be complete before then.
        w.TrRewards = RewardSlotGui.Row(box, "Rewards", 4, 20, withBack: false);
        var claim = AppUi.At(box, "Claim", 0.5f, 0f, 0, 80, 300, 96);
        // The click action is empty because Start attaches OnClickClaim.
        w.BtnClaimButton = AppUi.Button(claim, "Green", Texts.Term("Lobby/book_reward_claim", "Claim"), 40, () => { }, out _);
        w.ImgClaimButton = claim.GameObject.GetComponent<Image>();
        // ShowBookReward picks one of these two faces by IsClaimable.
        w.ClaimButtonSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Buttons, "Green"), AppUi.Sprite(ArtPaths.Buttons, "Gray"));
        return shell.Done();
    }
}
