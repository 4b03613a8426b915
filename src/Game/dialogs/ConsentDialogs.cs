using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The privacy consent with one check mark. The player either confirms with the mark set (consent given)
/// or declines (consent refused); the routine ends on either answer and stores it.
/// </summary>
public sealed class GuiConsentGdpr : GuiWindow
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

/// <summary>The terms agreement with two check marks that must both be set; declining asks whether to leave the game.</summary>
public sealed class GuiAgreementKr : GuiWindow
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

/// <summary>Opens the web links of a rich-text label when they are tapped; only https links are opened.</summary>
public sealed class OpenTextHyperlinks : Component, IPointerClickHandler
{
    private Text? _txtMessage;

    /// <summary>The last link opened (empty when none).</summary>
    public string LastOpened { get; private set; } = "";

    protected override void Awake() => _txtMessage = GetComponent<Text>();

    public void OnPointerClick(PointerEventData eventData)
    {
        var link = _txtMessage?.FindLink(eventData.Position);
        if (link != null) Open(link);
    }

    public static bool IsSafeLink(string link)
        => Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    public bool Open(string link)
    {
        if (!IsSafeLink(link)) { Log.Warning($"[Link] Refused to open '{link}'"); return false; }
        LastOpened = link;
        return Device.OpenUrl(link);
    }
}
