/*
 * Builds the consent window from the shared consent parts and connects its controls to the
 * handlers whose answer AgreementProcess waits for.
 */
using Brindlemoor.Engine;
using static Brindlemoor.ConsentParts;

namespace Brindlemoor;

public sealed partial class GuiConsentGdpr
{
    /// <summary>Builds the privacy consent on <paramref name="parent"/>: one check mark, confirm and decline.</summary>
    public static GuiConsentGdpr Create(Transform parent)
    {
        var shell = Frame<GuiConsentGdpr>(parent, "AgreementGdpr", Texts.Term("Common/gdpr_title", "Your privacy"),
            Texts.Term("Common/gdpr_text", "We keep your progress on this device. Tick the box to agree to our terms and privacy policy."));
        var (w, box) = (shell.Window, shell.Box);
        // IsChecked reads this object's active state as the answer, and OnTouchAgreement toggles
        // it.
        w.AgreementCheck = CheckLine(box, 0, Texts.Term("Common/gdpr_check", "I agree"), w.OnTouchAgreement);
        ConfirmButtons(box, w.OnConfirm, w.OnDecline);
        return shell.Done();
    }
}
