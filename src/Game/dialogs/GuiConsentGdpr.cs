using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The privacy consent with one check mark. The player either confirms with the mark set (consent given)
/// or declines (consent refused); the routine ends on either answer and stores it.
/// </summary>
public sealed partial class GuiConsentGdpr : GuiWindow
{
    public GameObject? AgreementCheck;
    private bool _complete;
    private bool _accepted;

    /// <summary>A missing mark counts as not set, so missing art never gives consent by itself.</summary>
    public bool IsChecked => AgreementCheck?.ActiveSelf ?? false;
    public bool IsComplete => _complete;

    public void OnTouchAgreement() => AgreementCheck?.SetActive(!AgreementCheck.ActiveSelf);

    public void OnConfirm()
    {
        if (_complete) return;
        if (IsChecked) { _accepted = true; _complete = true; return; }
        UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.OK, Texts.Get("Common/notice", "Notice"),
            Texts.Get("Common/gdpr_error", "Tick the box to agree, or choose Decline."), null, null);
    }

    /// <summary>Refuses the consent; the game goes on without it.</summary>
    public void OnDecline()
    {
        if (_complete) return;
        _accepted = false;
        _complete = true;
    }

    public IEnumerator<object?> AgreementProcess()
    {
        _complete = false;
        _accepted = false;
        AgreementCheck?.SetActive(false);
        ShowPanel();
        while (!_complete) yield return new WaitForSeconds(0.1f);
        HidePanel();
        CoreManager.InstanceOrNull?.SaveAgreementGdpr(_accepted);
    }
}
