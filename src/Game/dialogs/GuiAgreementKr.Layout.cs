using Brindlemoor.Engine;
using static Brindlemoor.ConsentParts;

namespace Brindlemoor;

public sealed partial class GuiAgreementKr
{
    /// <summary>Builds the terms agreement on <paramref name="parent"/>: the terms and the privacy policy to tick, confirm and decline.</summary>
    public static GuiAgreementKr Create(Transform parent)
    {
        var shell = Frame<GuiAgreementKr>(parent, "AgreementKr", Texts.Term("Common/agreement_kor_title", "Terms"),
            Texts.Term("Common/agreement_kor_text", "Please agree to the terms of service and the privacy policy."));
        var (w, box) = (shell.Window, shell.Box);
        w.AgreementCheck1 = CheckLine(box, 0, Texts.Term("Common/agreement_kor_1", "Terms of service"), w.OnTouchAgreementKr1);
        w.AgreementCheck2 = CheckLine(box, 1, Texts.Term("Common/agreement_kor_2", "Privacy policy"), w.OnTouchAgreementKr2);
        ConfirmButtons(box, w.OnConfirm, w.OnDecline);
        return shell.Done();
    }
}
