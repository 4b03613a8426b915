using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The modal message box: OK, YES/NO, the heart warning and the quit question. A new message shows at
/// once and replaces the one on screen. A message that leaves the screen without an answer (replaced, or
/// closed by a stage result) runs its dismiss action, so a caller waiting for the answer is never left
/// waiting; its yes and no actions do not run.
/// </summary>
public sealed class GUIModalDialogue : Component
{
    public sealed class MessageInfo
    {
        public ModalDialogueType DialogueType;
        public string Title = "";
        public string Message = "";
        public Action? YesAction;
        public Action? NoAction;
        /// <summary>Runs when the message leaves the screen unanswered.</summary>
        public Action? DismissAction;
        /// <summary>
        /// Something the player must read (a save that failed): a new message puts it back in the queue instead of
        /// dropping it, and the clean-up at a stage's end leaves it open.
        /// </summary>
        public bool Notice;
    }

    /// <summary>The blocking background and the box; the component's own object stays active.</summary>
    public GameObject? Panel, Dialogue, NoButton, HeartWarning, CrossBanner;
    public Engine.UI.Image? ImgBanner;
    public Engine.UI.Text? TitleLabel, MessageLabel, YesLabel;

    private readonly Queue<MessageInfo> _messageQueue = new();
    private MessageInfo? _currentInfo;

    public bool IsOpenPanel => _currentInfo != null;
    public MessageInfo? Current => _currentInfo;

    /// <summary>The title and text on screen (line breaks already made).</summary>
    public string TitleText { get; private set; } = "";
    public string MessageText { get; private set; } = "";
    public bool NoButtonShown => _currentInfo != null && _currentInfo.DialogueType != ModalDialogueType.OK;
    public bool HeartWarningShown => _currentInfo?.DialogueType == ModalDialogueType.HeartWarning;
    /// <summary>The quit question shows the banner, when there is a link for it to offer.</summary>
    public bool CrossBannerShown => _currentInfo?.DialogueType == ModalDialogueType.ApplicationQuit
        && !string.IsNullOrEmpty(CoreManager.InstanceOrNull?.GetCrossBannerUrl());

    public void AddMessage(ModalDialogueType dialogueType, string title, string message, Action? yesAction, Action? noAction, Action? dismissAction = null)
        => AddMessage(new MessageInfo
        {
            DialogueType = dialogueType, Title = title ?? "", Message = message ?? "",
            YesAction = yesAction, NoAction = noAction, DismissAction = dismissAction,
        });

    public void AddMessage(MessageInfo info)
    {
        _messageQueue.Enqueue(info);
        if (_currentInfo is { Notice: true } notice)
        {
            _currentInfo = null;
            _messageQueue.Enqueue(notice);
        }
        DropCurrent();
        ProceedMessageQueue();
    }

    /// <summary>Shows the next queued message, or closes the box when none is left.</summary>
    public void ProceedMessageQueue()
    {
        if (_messageQueue.Count > 0) { ShowMessage(_messageQueue.Dequeue()); return; }
        _currentInfo = null;
        Panel?.SetActive(false);
        Dialogue?.SetActive(false);
    }

    public void ShowMessage(MessageInfo info)
    {
        _currentInfo = info;
        Panel?.SetActive(true);
        Dialogue?.SetActive(true);
        TitleText = info.Title;
        MessageText = info.Message.Replace("\\n", "\n");
        if (TitleLabel != null) TitleLabel.Value = TitleText;
        if (MessageLabel != null) MessageLabel.Value = MessageText;
        if (YesLabel != null) YesLabel.Set(info.DialogueType == ModalDialogueType.OK ? Texts.Term("Common/ok", "OK") : Texts.Term("Common/yes", "Yes"));
        NoButton?.SetActive(NoButtonShown);
        HeartWarning?.SetActive(HeartWarningShown);
        CrossBanner?.SetActive(CrossBannerShown);
        if (CrossBannerShown) LoadCrossBanner();
    }

    public void LoadCrossBanner()
    {
        if (ImgBanner != null) ImgBanner.Sprite = CoreManager.InstanceOrNull?.GetCrossBannerSprite() ?? ImgBanner.Sprite;
    }

    public void OnClickYes() => Answer(yes: true);
    public void OnClickNo() => Answer(yes: false);

    /// <summary>The back key confirms an OK message and declines every question.</summary>
    public void ProcessEscapeKey()
    {
        if (_currentInfo == null) return;
        Answer(yes: _currentInfo.DialogueType == ModalDialogueType.OK);
    }

    // The box closes (or shows the next message) before the action runs, so an action may add a message.
    private void Answer(bool yes)
    {
        var info = _currentInfo;
        if (info == null) return;
        _currentInfo = null;
        ProceedMessageQueue();
        var action = yes ? info.YesAction : info.NoAction;
        try { action?.Invoke(); }
        catch (Exception e) { Log.Error($"[Modal] Answer of '{info.Title}' failed: {e}"); }
    }

    /// <summary>Closes everything without running yes or no actions; with <paramref name="keepNotices"/> the notices stay.</summary>
    public void CloseAllDialogue(bool keepNotices = false)
    {
        var kept = new List<MessageInfo>();
        if (_currentInfo is { Notice: true } current && keepNotices) { kept.Add(current); _currentInfo = null; }
        DropCurrent();
        while (_messageQueue.Count > 0)
        {
            var info = _messageQueue.Dequeue();
            if (info.Notice && keepNotices) kept.Add(info);
            else Dismiss(info);
        }
        foreach (var info in kept) _messageQueue.Enqueue(info);
        ProceedMessageQueue();
    }

    private void DropCurrent()
    {
        var info = _currentInfo;
        _currentInfo = null;
        if (info != null) Dismiss(info);
    }

    private static void Dismiss(MessageInfo info)
    {
        try { info.DismissAction?.Invoke(); }
        catch (Exception e) { Log.Error($"[Modal] Dismissing '{info.Title}' failed: {e}"); }
    }

    /// <summary>
    /// A tap on the quit question's banner: the quit question gives way (the game goes on) to the question whether to
    /// open the configured link outside the game; only its Yes opens it.
    /// </summary>
    public void OnClickCrossBanner()
    {
        var url = CoreManager.InstanceOrNull?.GetCrossBannerUrl();
        if (string.IsNullOrEmpty(url) || !CrossBannerShown) return;
        Answer(yes: false);
        LinkConfirmation.Ask(url);
    }
}
