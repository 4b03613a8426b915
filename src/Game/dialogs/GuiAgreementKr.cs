using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The terms agreement with two check marks that must both be set; declining asks whether to leave the game.</summary>
public sealed partial class GuiAgreementKr : GuiWindow
{
    public GameObject? AgreementCheck1, AgreementCheck2;
    private bool _complete;

    public bool IsComplete => _complete;

    public void OnTouchAgreementKr1() => AgreementCheck1?.SetActive(!AgreementCheck1.ActiveSelf);
    public void OnTouchAgreementKr2() => AgreementCheck2?.SetActive(!AgreementCheck2.ActiveSelf);

    public void OnConfirm()
    {
        if (_complete) return;
        if ((AgreementCheck1?.ActiveSelf ?? false) && (AgreementCheck2?.ActiveSelf ?? false)) { _complete = true; return; }
        UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.OK, Texts.Get("Common/notice", "Notice"),
            Texts.Get("Common/agreement_kor_error_1", "Please agree to both terms to continue."), null, null);
    }

    /// <summary>The game cannot be played without its terms: declining offers to leave it.</summary>
    public void OnDecline()
    {
        if (_complete) return;
        UIManager.InstanceOrNull?.ShowApplicationQuitDialogue();
    }

    public IEnumerator<object?> AgreementProcess()
    {
        AgreementCheck1?.SetActive(false);
        AgreementCheck2?.SetActive(false);
        ShowPanel();
        while (!_complete) yield return new WaitForSeconds(0.1f);
        HidePanel();
        CoreManager.InstanceOrNull?.SaveAgreementKr();
    }
}
