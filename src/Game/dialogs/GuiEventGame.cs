using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using SaveEventGame = Brindlemoor.Common.ObjectModel.EventGameInfo;

namespace Brindlemoor;

/// <summary>
/// The event-game window: one main panel per event mode (steps, goal animal, time left), the stage dialog of
/// the current step, and the retire question shown during an event stage. It lives for the whole run on the
/// interface that stays on screen; the controller records each event stage's result here, and the next
/// opening shows the step's reward first.
/// </summary>
public sealed partial class GuiEventGame : GuiWindow
{
    public const float RewardCheckInterval = 0.5f;

    /// <summary>Set once a developer's switch started an event game: the lobby then shows its event button.</summary>
    public static bool DeveloperSwitch { get; set; }

    /// <summary>One mode's main panel and its variant of the retire question.</summary>
    public sealed class EventGameInfo
    {
        public GameObject Go = null!;
        public GameObject? RetireDialogue;
        public EventGameMain? CtrlMainPanel;
    }

    public GameObject? LevelInfoDialogue, RetireDialogueObject;
    /// <summary>Parent of the mode panels, each named by its mode number.</summary>
    public Transform? TrEvents;
    /// <summary>Parent of the retire question's mode variants, each named by its mode number.</summary>
    public Transform? TrRetireDialogues;
    public Button? BtnCloseLevelInfo, BtnRetire, BtnRetry, BtnCloseRetire;
    public EventGameLevelInfo? CtrlLevelInfo;
    public Text? TxtMode1RestartPrice, TxtMode2TurnCount;

    private readonly Dictionary<int, EventGameInfo> _eventGameInfos = new();
    private int _eventGameId = -1;
    private bool _successLastGame;
    private bool _reward;
    private string _rewardKey = "";
    private int _lastStageNumber;
    private EventGameInfo? _eventGameInfo;
    private bool _initialized, _started;
    private bool _reopenInLobby;

    public int EventGameId => _eventGameId;
    public bool SuccessLastGame => _successLastGame;
    public int LastStageNumber => _lastStageNumber;
    public bool HasPendingReward => _reward;
    public string RewardKey => _rewardKey;
    public IReadOnlyDictionary<int, EventGameInfo> EventGameInfos => _eventGameInfos;
    public EventGameInfo? Selected => _eventGameInfo;
    public bool IsOpenLevelInfo => LevelInfoDialogue?.ActiveInHierarchy ?? false;
    public bool IsOpenRetireDialogue => RetireDialogueObject?.ActiveInHierarchy ?? false;

    /// <summary>Open while its panel shows, and while the retire question shows over an event stage.</summary>
    public override bool IsOpenPanel => GameObject.ActiveInHierarchy && (PanelObject.ActiveSelf || IsOpenRetireDialogue);

    protected override void Awake() => InitializeEvents();

    protected override void Start() => Bind();

    /// <summary>Connects the buttons and the listeners (once); the window may be used before its first frame.</summary>
    public void Bind()
    {
        if (_started) return;
        _started = true;
        BtnCloseLevelInfo?.OnClick.AddListener(HideLevelInfo);
        BtnRetire?.OnClick.AddListener(OnClickRetireButton);
        BtnRetry?.OnClick.AddListener(OnClickRetryButton);
        BtnCloseRetire?.OnClick.AddListener(HideRetireDialogue);
        var bus = EventManager.InstanceOrNull;
        bus?.AddListenerPermanent<EvntInGameState>(OnEvent);
        bus?.AddListenerPermanent<EvntLobbyEnter>(OnEvent);
    }

    /// <summary>Maps every mode panel and retire variant named by a mode number (once).</summary>
    public void InitializeEvents()
    {
        if (_initialized || TrEvents == null) return;
        _initialized = true;
        foreach (var child in TrEvents.GameObject.Children)
                if (int.TryParse(child.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode))
                    _eventGameInfos[mode] = new EventGameInfo { Go = child, CtrlMainPanel = child.GetComponent<EventGameMain>() };
        if (TrRetireDialogues != null)
            foreach (var child in TrRetireDialogues.GameObject.Children)
                if (int.TryParse(child.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode) && _eventGameInfos.TryGetValue(mode, out var info))
                    info.RetireDialogue = child;
    }

    // ---- opening and closing ----

    public override void ShowPanel()
    {
        InitializeEvents();
        Bind();
        var core = CoreManager.InstanceOrNull;
        _eventGameId = core?.GetCurrentActiveEventGame() ?? -1;
        StopAllRoutines();
        StartRoutine(ReturnLobbyProcess());
        if (_eventGameId <= 0)
        {
            HidePanel();
            return;
        }
        PanelObject.SetActive(true);
        HideLevelInfo();
        HideRetireDialogue();
        SelectEventGame();
        ReportLobbyOpen(LobbyGuiType.EventGame);
    }

    /// <summary>The recorded step reward first; after a mode-2 win, the final question once the turns are gone.</summary>
    private IEnumerator<object?> ReturnLobbyProcess()
    {
        if (_reward && !string.IsNullOrEmpty(_rewardKey)) UIManager.InstanceOrNull?.ShowCommonRewardResult(_rewardKey);
        yield return new WaitForSeconds(RewardCheckInterval);
        while (UIManager.InstanceOrNull?.IsOpenCommonRewardResult ?? false) yield return new WaitForSeconds(RewardCheckInterval);
        var record = DataManager.InstanceOrNull?.GetEventGameData(_eventGameId);
        if (record is { mode: 2 } && _successLastGame && _eventGameInfo?.CtrlMainPanel is EventGameMain100Turn turns && IsOpenPanel)
            turns.ProcessFinalDialogue();
    }

    public void SelectEventGame()
    {
        CloseAllEventGames();
        _eventGameInfo = null;
        var record = DataManager.InstanceOrNull?.GetEventGameData(_eventGameId);
        if (record == null || !_eventGameInfos.TryGetValue(record.mode, out var info)) return;
        _eventGameInfo = info;
        info.Go.SetActive(true);
        info.CtrlMainPanel?.UpdateInformation();
    }

    public void CloseAllEventGames()
    {
        foreach (var info in _eventGameInfos.Values) info.Go.Show(false);
    }

    public override void HidePanel()
    {
        PanelObject.SetActive(false);
        _reward = false;
        HideLevelInfo();
        HideRetireDialogue();
        LobbyDragCooldown();
    }

    public override void ProcessEscapeKey()
    {
        if (IsOpenLevelInfo)
        {
            if (CtrlLevelInfo is { IsOpenBoostItemInfo: true }) CtrlLevelInfo.HideBoostItemInfo();
            else HideLevelInfo();
            return;
        }
        if (IsOpenRetireDialogue) { HideRetireDialogue(); return; }
        HidePanel();
    }

    // ---- the stage dialog of the current step ----

    public void ShowLevelInfo()
    {
        LevelInfoDialogue.Show(true);
        CtrlLevelInfo?.OnShow();
        _eventGameInfo?.CtrlMainPanel?.HideInfoBubble(true);
    }

    public void HideLevelInfo() => LevelInfoDialogue.Show(false);

    // ---- results and the retire question ----

    /// <summary>Kept for the next opening, which shows the reward once.</summary>
    public void RecordStageResult(bool success, int stageNumber, bool reward, string rewardKey)
    {
        _successLastGame = success;
        _lastStageNumber = stageNumber;
        _reward = reward;
        _rewardKey = rewardKey ?? "";
        _reopenInLobby = true;
    }

    public void ShowRetireDialogue()
    {
        InitializeEvents();
        Bind();
        RetireDialogueObject.Show(true);
        var core = CoreManager.InstanceOrNull;
        var record = DataManager.InstanceOrNull?.GetEventGameData(_eventGameId);
        if (record == null) return;
        foreach (var (mode, info) in _eventGameInfos) info.RetireDialogue.Show(mode == record.mode);
        if (record.mode == 2)
        {
            int penalty = core?.CalcEventGameMode2RetryPenaltyCount() ?? -1;
            TxtMode2TurnCount.Show(() => Texts.Get("InGame/esc_eventstage2_restart_turn", "Turns: {VALUE}").Replace("{VALUE}", "-" + penalty.ToString(CultureInfo.InvariantCulture)));
        }
        else if (record.mode == 1)
            TxtMode1RestartPrice.Set((core?.CalcEventGameMode1RetryPrice() ?? -1).ToString(CultureInfo.InvariantCulture));
    }

    public void HideRetireDialogue()
    {
        RetireDialogueObject.Show(false);
        foreach (var info in _eventGameInfos.Values) info.RetireDialogue.Show(false);
    }

    /// <summary>Gives the event stage up at once, as a retired loss.</summary>
    public void OnClickRetireButton()
    {
        HideRetireDialogue();
        InGameBoardLink.RequestRetireGame(true);
    }

    /// <summary>Pays the retry (gold in mode 1, turns in mode 2) and leaves the stage with the step kept.</summary>
    public void OnClickRetryButton()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || !core.RequestRetryEventGame()) return;
        HideRetireDialogue();
        _reopenInLobby = true;
        core.RequestReturnToLobby();
    }

    private void OnEvent(EvntInGameState e)
    {
        if (!IsAlive || e.State != InGameStateType.LoadingComplete) return;
        CtrlLevelInfo?.RegisterBoosterItems();
        HidePanel();
    }

    /// <summary>Back from an event stage, the window opens again on the lobby.</summary>
    private void OnEvent(EvntLobbyEnter e)
    {
        if (!IsAlive || e.Phase != EvntLobbyEnter.PhaseType.Enter || !_reopenInLobby) return;
        _reopenInLobby = false;
        ShowPanel();
    }

    /// <summary>The active event game's state, or false without one.</summary>
    internal static bool ActiveInfo(out SaveEventGame info)
    {
        info = default;
        return CoreManager.InstanceOrNull?.GetActiveEventGameInfo(out info) ?? false;
    }
}
