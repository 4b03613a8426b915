/*
 * Keeps one registered instance that holds the shared windows and passes calls on to them, so
 * callers need not know whether a window exists. Awake claims the instance and opens the modal box
 * to code that goes through GameSeams; Start then subscribes to the stage result and lobby events.
 * Update turns a press of Escape into one call of ProcessEscapeKey, which hands it to a single
 * receiver. The floating message runs as a routine that owns its own timing, while the network
 * cover follows a list of waiting codes. A small flag carries a request for the heart shop over to
 * the next lobby entry.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The manager of the interface that stays on screen in every scene: the shared windows, the modal
/// box, the loading cover, the floating message and the network-waiting cover; it routes the back key
/// once per frame. Every window is optional: an operation on a missing window does nothing.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const string SoundBackKey = "UI_General_Tab";
    public const string SoundSystemMessage = "UI_General_System";

    /// <summary>Seconds the floating message stays before it leaves.</summary>
    public float SystemMessageDuration = 1.6f;

    /// <summary>
    /// Null stands for a missing object here, and the members below test for it: questions such as
    /// IsNetworkCoverShown then answer false, and most show and hide calls fall through the null
    /// check.
    /// </summary>
    public GameObject? NetworkCover;
    public GameObject? AgreementGdprRoot;
    public GameObject? FloatingSystemMessage;
    public Engine.UI.Text? FloatingSystemMessageLabel;
    public GUILoadingCover? CtrlLoadingCover;
    public GUIModalDialogue? CtrlModalDialogue;

    public GuiLevelInfo? CtrlLevelInfo;
    public GuiRewardDetail? CtrlRewardDetail;
    public GuiCharacterDialogue? CtrlDialogue;
    public GuiOption? CtrlOption;
    public GuiShop? CtrlShop;
    public GuiShopHeart? CtrlShopHeart;
    public GuiShopNoAds? CtrlShopNoAds;
    public GuiShopInGameItem? CtrlShopInGameItem;
    public GuiCommonRewardResult? CtrlCommonRewardResult;
    public GuiShopPurchaseResult? CtrlShopPurchaseResult;
    public GuiDebugPanel? CtrlDebugPanel;
    public GuiTutorial? CtrlTutorial;
    public GuiConsentGdpr? CtrlAgreementGdpr;
    public GuiEventGame? CtrlEventGame;

    /// <summary>
    /// Codes of the waits still open, in the order they were added and with duplicates kept. The
    /// network cover may go only when this is empty.
    /// </summary>
    private readonly List<string> _networkWaitingReferences = new();
    /// <summary>
    /// Set by ReserveHeartShopOnEnter and used up by the next lobby event in its Enter phase, so
    /// one reservation opens the shop once.
    /// </summary>
    private bool _reserveHeartShopOnEnter;
    /// <summary>
    /// The running floating message, or null when none runs. AddFloatingSystemMessage needs it to
    /// stop the old routine before starting another.
    /// </summary>
    private Routine? _floatingRoutine;
    private bool _floatingLeaving;

    public override int UpdateOrder => UpdateOrders.Manager + 1;

    /// <summary>The floating message's text (empty while none is shown).</summary>
    public string FloatingMessageText { get; private set; } = "";
    public bool IsFloatingMessageShown => FloatingSystemMessage?.ActiveSelf ?? false;
    /// <summary>True while the floating message plays its leave.</summary>
    public bool IsFloatingMessageLeaving => _floatingLeaving;
    public bool IsNetworkCoverShown => NetworkCover?.ActiveSelf ?? false;

    /// <summary>Shows the in-game part of the back key when no in-game interface handles it.</summary>
    public static Action? InGameEscapeFallback { get; set; }

    protected override void Awake()
    {
        // A second copy leaves here, before it can point the static seam below at itself.
        if (!RegisterInstance()) return;
        // The seam carries five arguments, so a message sent through it has no dismiss action. The
        // lambda holds this instance and uses whatever box CtrlModalDialogue refers to when the
        // call comes.
        GameSeams.AddModalMessage = (type, title, message, yes, no) => AddModalMessage(type, title, message, yes, no);
    }

    protected override void Start()
    {
        // A copy that did not register must not subscribe, or it would answer the same events
        // beside the real instance.
        if (!IsInstance) return;
        _reserveHeartShopOnEnter = false;
        // Without an event manager at this moment both subscriptions are skipped, and nothing
        // later in this class tries again.
        var bus = EventManager.InstanceOrNull;
        bus?.AddListenerPermanent<EvntInGameResult>(OnEvent);
        bus?.AddListenerPermanent<EvntLobbyEnter>(OnEvent);
    }

    // ---- back key ----

    protected override void Update()
    {
        if (!IsInstance || !Input.GetKeyDown(Key.Escape)) return;
        var core = CoreManager.InstanceOrNull;
        // During loading the press is dropped before any sound or window sees it, so a
        // half-changed scene gets no back key.
        if (core is { OnLoadingProcess: true }) return;
        // With no core manager the phase counts as Loading, which leads to the quit question
        // unless a modal box is open.
        ProcessEscapeKey(core?.Phase ?? GamePhaseType.Loading);
    }

    /// <summary>
    /// The back key: the modal box first, then the shared windows, then the scene's own handler. The
    /// developer's panel closes before the options it was opened from.
    /// </summary>
    public void ProcessEscapeKey(GamePhaseType phase)
    {
        // Played before a receiver is sought, so the sound is heard whichever branch below takes
        // the key.
        Audio.PlaySound(SoundBackKey);
        if (IsOpendModalDialogue) { CtrlModalDialogue!.ProcessEscapeKey(); return; }
        // Returns before the window list, so while loading the key asks about quitting even if a
        // shared window is open.
        if (phase == GamePhaseType.Loading) { ShowApplicationQuitDialogue(); return; }

        // The position in this array decides who gets the key, not which window was opened last.
        // With both CtrlDebugPanel and CtrlOption open, the first press goes to the panel and the
        // options wait for another. A new shared window that should react to the back key needs a
        // place here.
        GuiWindow?[] order =
        {
            CtrlShop, CtrlShopHeart, CtrlShopNoAds, CtrlShopInGameItem, CtrlLevelInfo, CtrlRewardDetail,
            CtrlCommonRewardResult, CtrlShopPurchaseResult, CtrlDialogue, CtrlDebugPanel, CtrlOption, CtrlEventGame,
        };
        foreach (var window in order)
        {
            // A window can be non-null and yet no longer alive, so IsAlive is asked before its
            // panel state.
            if (window == null || !window.IsAlive || !window.IsOpenPanel) continue;
            window.ProcessEscapeKey();
            // One press reaches one window; without this return the same press would go on to
            // those behind it and to the scene.
            return;
        }

        switch (phase)
        {
            case GamePhaseType.Lobby:
                var lobby = UILobbyManager.InstanceOrNull;
                // The lobby handles the key itself when its manager exists; otherwise the quit
                // question keeps the key from doing nothing.
                if (lobby != null) lobby.UpdateEscapeKey();
                else ShowApplicationQuitDialogue();
                break;
            case GamePhaseType.InGame:
                if (InGameEscapeFallback != null) InGameEscapeFallback();
                else ShowApplicationQuitDialogue();
                break;
            default:
                ShowApplicationQuitDialogue();
                break;
        }
    }

    // ---- modal messages ----

    public bool IsOpendModalDialogue => CtrlModalDialogue is { IsAlive: true, IsOpenPanel: true };

    /// <summary>
    /// Queues nothing itself but hands the message to the modal box. When there is no box, neither
    /// yes nor no is called, since the player chose nothing; only dismissAction runs, so a caller
    /// waiting for the message to go away can continue.
    /// </summary>
    public void AddModalMessage(ModalDialogueType dialogueType, string title, string message, Action? yesAction, Action? noAction, Action? dismissAction = null)
    {
        if (CtrlModalDialogue == null)
        {
            Log.Warning($"[Modal] No message box for '{message}'.");
            dismissAction?.Invoke();
            return;
        }
        CtrlModalDialogue.AddMessage(dialogueType, title, message, yesAction, noAction, dismissAction);
    }

    public void ShowApplicationQuitDialogue()
        => ShowApplicationQuitDialogue(Texts.Get("Common/popup_esc_notice", "Do you want to quit the game?"));

    public void ShowApplicationQuitDialogue(string message)
    {
        // Saving comes before Device.Quit, as nothing after the quit can be relied on to run. The
        // null no action means that declining has no further effect here.
        AddModalMessage(ModalDialogueType.ApplicationQuit, Texts.Get("Common/notice", "Notice"), message, () =>
        {
            CoreManager.InstanceOrNull?.SaveData();
            Device.Quit();
        }, null);
    }

    // ---- loading cover ----

    public void ShowLoadingCover(bool enterGame) => CtrlLoadingCover?.ShowCover(enterGame);
    public void HideLoadingCover() => CtrlLoadingCover?.HideCover();
    public bool IsOpenLoadingCover => CtrlLoadingCover is { IsAlive: true, IsOpenPanel: true };
    public void ForceCloseLoadingCover() => CtrlLoadingCover?.ForceClose();

    // ---- listeners ----

    private void OnEvent(EvntInGameResult e)
    {
        // The questions of the stage (retire, quit) go; a notice told as the stage ended (a save that failed) stays.
        if (IsOpendModalDialogue) CtrlModalDialogue!.CloseAllDialogue(keepNotices: true);
    }

    /// <summary>A notice the player must read: it outlasts the messages after it and the clean-up at a stage's end.</summary>
    public void AddNotice(string title, string message)
    {
        if (CtrlModalDialogue == null)
        {
            Log.Warning($"[Modal] No message box for '{message}'.");
            return;
        }
        // The Notice flag is what lets this message survive CloseAllDialogue(keepNotices: true)
        // when a stage result arrives. It has no actions, so OK only closes it.
        CtrlModalDialogue.AddMessage(new GUIModalDialogue.MessageInfo { DialogueType = ModalDialogueType.OK, Title = title, Message = message, Notice = true });
    }

    private void OnEvent(EvntLobbyEnter e)
    {
        // Events of another phase leave the reservation standing for the real entry.
        if (e.Phase == EvntLobbyEnter.PhaseType.Enter && _reserveHeartShopOnEnter)
        {
            // Cleared before the shop is shown, so a later lobby entry does not open it again.
            _reserveHeartShopOnEnter = false;
            ShowHeartShop();
        }
    }

    // ---- floating message ----

    /// <summary>A short message that floats in and leaves; a new one cuts the previous one short.</summary>
    public void AddFloatingSystemMessage(string message)
    {
        if (FloatingSystemMessage == null) { Log.Info($"[Message] {message}"); return; }
        // The object is switched off first and on again by the new routine, so a message arriving
        // during another starts from a fresh activation.
        FloatingSystemMessage.SetActive(false);
        // The old routine must stop, or its pending last steps would hide the new message and
        // empty its text too early.
        if (_floatingRoutine != null) StopRoutine(_floatingRoutine);
        _floatingRoutine = StartRoutine(FloatingMessageProcess(message));
    }

    /// <summary>
    /// Shows the message, waits, marks the leave, waits again and hides. With the default duration
    /// the object is on for 1.6 + 0.6 = 2.2 seconds.
    /// </summary>
    private IEnumerator<object?> FloatingMessageProcess(string message)
    {
        // A previous routine may have been stopped in the middle of its leave, with the flag still
        // true.
        _floatingLeaving = false;
        FloatingSystemMessage!.SetActive(true);
        FloatingMessageText = message;
        if (FloatingSystemMessageLabel != null) FloatingSystemMessageLabel.Value = message;
        Audio.PlaySound(SoundSystemMessage);
        yield return new WaitForSeconds(SystemMessageDuration);
        _floatingLeaving = true;
        yield return new WaitForSeconds(0.6f);
        _floatingLeaving = false;
        FloatingSystemMessage.SetActive(false);
        FloatingMessageText = "";
        // Forgets the finished routine, so the next message has nothing to stop.
        _floatingRoutine = null;
    }

    // ---- network waiting ----

    public void AddNetworkWaiting(string waitingCode)
    {
        // Added without a check for duplicates. After adding "a", "a" and "b", removing "a" drops
        // both copies and the cover stays for "b"; removing "b" then hides it. The codes are
        // therefore not counted: one removal ends all waits that share a code.
        _networkWaitingReferences.Add(waitingCode);
        if (NetworkCover != null && !NetworkCover.ActiveSelf) NetworkCover.SetActive(true);
    }

    public void RemoveNetworkWaiting(string waitingCode)
    {
        // Runs from the end because RemoveAt moves the later entries down, and a forward loop
        // would skip the one after a removed match.
        for (int i = _networkWaitingReferences.Count - 1; i >= 0; i--)
            if (_networkWaitingReferences[i] == waitingCode) _networkWaitingReferences.RemoveAt(i);
        if (_networkWaitingReferences.Count == 0) NetworkCover?.SetActive(false);
    }

    /// <summary>
    /// A null or empty code answers false without a look at the list.
    /// </summary>
    public bool IsExistNetworkWaiting(string waitingCode)
        => !string.IsNullOrEmpty(waitingCode) && _networkWaitingReferences.Contains(waitingCode);

    // ---- consent and dialogue ----

    public IEnumerator<object?> AgreementGdprProcess()
    {
        // The root is on while the consent routine runs and off after it. With no consent window
        // there is nothing to wait for, and the root goes off in the same step.
        AgreementGdprRoot?.SetActive(true);
        if (CtrlAgreementGdpr != null) yield return CtrlAgreementGdpr.AgreementProcess();
        AgreementGdprRoot?.SetActive(false);
    }

    public IEnumerator<object?> DialogueProcess(string dialogueId)
    {
        // Ends at once without a dialogue window, so a caller waiting on this routine carries on.
        if (CtrlDialogue == null) yield break;
        yield return CtrlDialogue.DialogueProcess(dialogueId);
    }

    public bool IsOpenCharacterDialogue => CtrlDialogue is { IsRunning: true };

    // ---- shared windows ----

    public void ShowLevelInfo(int stageNumber) => CtrlLevelInfo?.ShowPanel(stageNumber);
    public bool IsOpenLevelInfo => CtrlLevelInfo?.IsOpenPanel ?? false;
    public void ShowBookReward(string bookId) => CtrlRewardDetail?.ShowBookReward(bookId);
    public void ShowOption() => CtrlOption?.ShowPanel();
    public void HideOption() => CtrlOption?.HidePanel();
    public bool IsOpenOption => CtrlOption?.IsOpenPanel ?? false;
    public void ShowShop() => CtrlShop?.ShowPanel();
    public bool IsOpenShop => CtrlShop?.IsOpenPanel ?? false;
    public void ShowHeartShop() => CtrlShopHeart?.ShowPanel();
    /// <summary>
    /// Only records the wish; the window opens from the lobby event, not from this call.
    /// </summary>
    public void ReserveHeartShopOnEnter() => _reserveHeartShopOnEnter = true;
    public bool IsOpenHeartShop => CtrlShopHeart?.IsOpenPanel ?? false;
    public void ShowNoAdsShop() => CtrlShopNoAds?.ShowPanel();
    public void ShowInGameItemShop(InGameItemType itemType) => CtrlShopInGameItem?.ShowPanel(itemType);
    public void ShowCommonRewardResult(List<CommonRewardInfo> rewards) => CtrlCommonRewardResult?.ShowPanel(rewards);
    public void ShowCommonRewardResult(string rewardKey) => CtrlCommonRewardResult?.ShowPanel(rewardKey);
    public bool IsOpenCommonRewardResult => CtrlCommonRewardResult?.IsOpenPanel ?? false;
    public void ClearShopPurchaseResult() => CtrlShopPurchaseResult?.ClearResults();
    public void AddShopPurchaseResult(CommonRewardInfo info) => CtrlShopPurchaseResult?.AddResult(info);
    public void ShowShopPurchaseResult(string description = "") => CtrlShopPurchaseResult?.ShowResult(description);
    public void ShowDebugPanel() => CtrlDebugPanel?.ShowPanel();
    public void ShowTutorialChatDialogue(string message, System.Numerics.Vector2 anchor, System.Numerics.Vector2 anchoredPosition)
        => CtrlTutorial?.ShowDialogue(message, anchor, anchoredPosition);
    public void HideTutorialChatDialogue() => CtrlTutorial?.HideDialogue();
    public void ShowEventGame() => CtrlEventGame?.ShowPanel();
    public bool IsOpenEventGame => CtrlEventGame?.IsOpenPanel ?? false;
    public void RecordEventGameStageResult(bool success, int stageNumber, bool reward, string rewardKey)
        => CtrlEventGame?.RecordStageResult(success, stageNumber, reward, rewardKey);
    public void ShowEventGameRetireDialogue() => CtrlEventGame?.ShowRetireDialogue();
}
