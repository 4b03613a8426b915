using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// A window with one panel that is shown or hidden. The shared windows start from this; each fills in
/// its own content. The panel is a child object, so the window's component keeps running while hidden.
/// </summary>
public abstract class GuiWindow : Component
{
    /// <summary>The object shown while the window is open; the window's own object when not set.</summary>
    public GameObject? Panel;

    protected GameObject PanelObject => Panel ?? GameObject;

    public virtual bool IsOpenPanel => PanelObject.ActiveSelf && GameObject.ActiveInHierarchy;

    public virtual void ShowPanel() => PanelObject.SetActive(true);

    public virtual void HidePanel() => PanelObject.SetActive(false);

    /// <summary>What the back key does while this window is open.</summary>
    public virtual void ProcessEscapeKey() => HidePanel();
}

public sealed class GuiShop : GuiWindow { }
public sealed class GuiShopHeart : GuiWindow { }
public sealed class GuiShopNoAds : GuiWindow { }

public sealed class GuiShopInGameItem : GuiWindow
{
    public InGameItemType ItemType { get; private set; } = InGameItemType.None;
    public void ShowPanel(InGameItemType itemType) { ItemType = itemType; ShowPanel(); }
}

public sealed class GuiLevelInfo : GuiWindow
{
    public int StageNumber { get; private set; }
    public void ShowPanel(int stageNumber) { StageNumber = stageNumber; ShowPanel(); }
}

public sealed class GuiRewardDetail : GuiWindow
{
    public string BookId { get; private set; } = "";
    public void ShowBookReward(string bookId) { BookId = bookId; ShowPanel(); }
}

/// <summary>The list of rewards just granted; it can be closed only a moment after it opened.</summary>
public sealed class GuiCommonRewardResult : GuiWindow
{
    public const float CloseDelay = 1.5f;
    private float _openedAt;
    private readonly List<CommonRewardInfo> _rewards = new();

    public IReadOnlyList<CommonRewardInfo> Rewards => _rewards;

    public void ShowPanel(IEnumerable<CommonRewardInfo> rewards)
    {
        _rewards.Clear();
        _rewards.AddRange(rewards);
        _openedAt = Time.UnscaledElapsed;
        ShowPanel();
    }

    public override void HidePanel()
    {
        if (Time.UnscaledElapsed - _openedAt < CloseDelay) return;
        base.HidePanel();
    }
}

public sealed class GuiShopPurchaseResult : GuiWindow
{
    private readonly List<CommonRewardInfo> _results = new();
    public IReadOnlyList<CommonRewardInfo> Results => _results;
    public string Description { get; private set; } = "";
    public void ClearResults() => _results.Clear();
    public void AddResult(CommonRewardInfo info) => _results.Add(info);
    public void ShowResult(string description = "") { Description = description; ShowPanel(); }
}

/// <summary>Plays a character dialogue. Without dialogue records it shows nothing and ends at once.</summary>
public sealed class GuiCharacterDialogue : GuiWindow
{
    public bool IsRunning { get; private set; }
    private bool _skip;

    public IEnumerator<object?> DialogueProcess(string dialogueId)
    {
        if (IsRunning) yield break;
        if (!Engine.Data.DesignData.HasItem(dialogueId)) yield break;
        IsRunning = true;
        _skip = false;
        ShowPanel();
        yield return new WaitForSeconds(0.5f);
        float until = Time.Elapsed + 3f;
        while (!_skip && Time.Elapsed < until) yield return null;
        yield return new WaitForSeconds(0.3f);
        HidePanel();
        IsRunning = false;
    }

    public override void ProcessEscapeKey() { if (IsRunning) _skip = true; }
}

public sealed class GuiOption : GuiWindow { }

public sealed class GuiEventGame : GuiWindow
{
    public void RecordStageResult(bool success, int stageNumber, bool reward, string rewardKey) { }
    public void ShowRetireDialogue() { }
}

public sealed class GuiDebugPanel : GuiWindow { }

/// <summary>A consent with one check mark; it ends only when the player has confirmed with the mark set.</summary>
public sealed class GuiConsentGdpr : GuiWindow
{
    public GameObject? AgreementCheck;
    private bool _complete;

    public bool IsChecked => AgreementCheck?.ActiveSelf ?? true;

    public void OnTouchAgreement() => AgreementCheck?.SetActive(!AgreementCheck.ActiveSelf);

    public void OnConfirm()
    {
        if (_complete) return;
        if (IsChecked) { _complete = true; return; }
        UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.OK, Texts.Get("Common/notice", "Notice"),
            Texts.Get("Common/agreement_kor_error_1", "Please agree to continue."), null, null);
    }

    public IEnumerator<object?> AgreementProcess()
    {
        _complete = false;
        AgreementCheck?.SetActive(false);
        ShowPanel();
        while (!_complete) yield return new WaitForSeconds(0.1f);
        HidePanel();
        CoreManager.InstanceOrNull?.SaveAgreementGdpr(true);
    }
}

/// <summary>The terms agreement with two check marks that must both be set.</summary>
public sealed class GuiAgreementKr : GuiWindow
{
    public GameObject? AgreementCheck1, AgreementCheck2;
    private bool _complete;

    public void OnTouchAgreementKr1() => AgreementCheck1?.SetActive(!AgreementCheck1.ActiveSelf);
    public void OnTouchAgreementKr2() => AgreementCheck2?.SetActive(!AgreementCheck2.ActiveSelf);

    public void OnConfirm()
    {
        if (_complete) return;
        if ((AgreementCheck1?.ActiveSelf ?? true) && (AgreementCheck2?.ActiveSelf ?? true)) { _complete = true; return; }
        UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.OK, Texts.Get("Common/notice", "Notice"),
            Texts.Get("Common/agreement_kor_error_1", "Please agree to both terms to continue."), null, null);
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
