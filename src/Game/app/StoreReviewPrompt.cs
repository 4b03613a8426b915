using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Our stand-in for the store's in-app review prompt: a question in the game's own words ("Enjoying Brindlemoor?
/// Would you leave us a review?"); Yes opens the game's store page, No leaves it at that.
/// </summary>
public static class StoreReviewPrompt
{
    public const string TitleTerm = "Common/rating_title", QuestionTerm = "Common/rating_good";

    /// <summary>Asks; false when there is no window manager to ask through or no store page to open.</summary>
    public static bool Ask()
    {
        var ui = UIManager.InstanceOrNull;
        var page = WebSettings.StorePage;
        if (ui == null || !Device.IsOpenableUrl(page)) return false;
        string title = Texts.Get("Default/App_Name", GameInfo.Title);
        ui.AddModalMessage(ModalDialogueType.YESNO,
            Texts.Get(TitleTerm, "Enjoying {TITLE}?").Replace("{TITLE}", title),
            Texts.Get(QuestionTerm, "Thank you! Would you leave us a review?").Replace("{TITLE}", title),
            () => Device.OpenUrl(page), null);
        return true;
    }
}
