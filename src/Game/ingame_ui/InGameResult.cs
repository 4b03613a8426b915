using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The result panels over the board: the failure panel (missed goals, continue for gold, give up) opened by a
/// lost stage, and the success panel (clear gold counted into the purse) opened when the board's success
/// sequence ends. Retiring from the menu leads on to the stage-start dialog or the lobby.
/// </summary>
public sealed class InGameResult : Component
{
    private GameObject? _panelSuccess, _panelFailure;
    private Button? _btnFailureContinue;
    private InGameResultSuccess? _ctrlSuccess;
    private InGameResultFailure? _ctrlFailure;
    private bool _started;

    /// <summary>Builds the two panels into this result (the interface's builder sets it). They are built when first
    /// asked for: most plays of a stage never open one, and a training episode builds the interface at every start.</summary>
    public Action<InGameResult>? BuildPanels;

    public GameObject? PanelSuccess { get { EnsurePanels(); return _panelSuccess; } set => _panelSuccess = value; }
    public GameObject? PanelFailure { get { EnsurePanels(); return _panelFailure; } set => _panelFailure = value; }
    public Button? BtnFailureContinue { get { EnsurePanels(); return _btnFailureContinue; } set => _btnFailureContinue = value; }
    public InGameResultSuccess? CtrlSuccess { get { EnsurePanels(); return _ctrlSuccess; } set => _ctrlSuccess = value; }
    public InGameResultFailure? CtrlFailure { get { EnsurePanels(); return _ctrlFailure; } set => _ctrlFailure = value; }

    // Panels not built yet are closed.
    public bool IsOpenPanel => _panelSuccess is { ActiveInHierarchy: true } || _panelFailure is { ActiveInHierarchy: true };

    protected override void Start()
    {
        _started = true;
        if (BuildPanels == null) BindPanels();
        EventManager.InstanceOrNull?.AddListener<EvntInGameResult>(OnEvent);
    }

    private void EnsurePanels()
    {
        if (BuildPanels is not { } build) return;
        BuildPanels = null;
        Assets.Build(() => { build(this); return 0; });
        if (_started) BindPanels();
    }

    // The panels start closed, with their buttons and listeners bound.
    private void BindPanels()
    {
        _panelSuccess?.SetActive(false);
        _panelFailure?.SetActive(false);
        _ctrlSuccess?.EnsureBound();
        _ctrlFailure?.EnsureBound();
        _btnFailureContinue?.OnClick.AddListener(OnClickContinue);
    }

    protected override void OnDestroy() => EventManager.InstanceOrNull?.RemoveListener<EvntInGameResult>(OnEvent);

    public void OnEvent(EvntInGameResult e) => ProcessResult(e.Success, e.Retire);

    /// <summary>The back key: the success panel is left, the failure panel given up.</summary>
    public void HidePanel()
    {
        if (_panelSuccess is { ActiveInHierarchy: true }) _ctrlSuccess?.ProcessEscapeKey();
        else if (_panelFailure is { ActiveInHierarchy: true }) _ctrlFailure?.ProcessExit();
    }

    public void ShowSucessPanel()
    {
        PanelSuccess?.SetActive(true);
        CtrlSuccess?.UpdateInformations();
    }

    public void ProcessResult(bool success, bool retire)
    {
        if (success) return;
        _panelSuccess?.SetActive(false);
        if (retire)
        {
            _panelFailure?.SetActive(false);
            LeaveFailedStage(CoreManager.InstanceOrNull?.StageNumber ?? GameManager.InstanceOrNull?.StageNumber ?? 0);
            return;
        }
        PanelFailure?.SetActive(true);
        CtrlFailure?.UpdateInformations();
        Audio.PlaySound("Puzzle_StageClear_Fail1");
    }

    /// <summary>
    /// After a retire or a give-up: without hearts the heart shop waits in the lobby; with hearts the stage-start
    /// dialog offers the same stage again (the lobby when the game has no such dialog).
    /// </summary>
    public static void LeaveFailedStage(int stageNumber)
    {
        var core = CoreManager.InstanceOrNull;
        var ui = UIManager.InstanceOrNull;
        if (core == null) return;
        if (core.GameMode == GameMode.Event) { core.RequestReturnToLobby(); return; }
        if (core.GameMode != GameMode.Normal) return;
        if (core.Heart <= 0)
        {
            ui?.ReserveHeartShopOnEnter();
            core.RequestReturnToLobby();
            return;
        }
        if (ui?.CtrlLevelInfo == null) { core.RequestReturnToLobby(); return; }
        ui.ShowLevelInfo(stageNumber);
        core.ShowInterstitialAd(false);
    }

    public void OnClickContinue()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null)
        {
            // The developer's stage view has no purse: its continue is free and gives the continue's moves.
            if (GameManager.InstanceOrNull is not { Request.IsDevView: true, InGameState: InGameStateType.Result, Ending.Outcome: false }) return;
            Audio.PlaySound("UI_General_Tab");
            SendEvent_ContinueSuccess();
            PanelFailure?.SetActive(false);
            return;
        }
        Audio.PlaySound("UI_General_Tab");
        if (!core.RequestContinueGame())
        {
            UIManager.InstanceOrNull?.ShowShop();
            CtrlFailure?.ShowShortOfGold();
            return;
        }
        SendEvent_ContinueSuccess();
        PanelFailure?.SetActive(false);
    }

    public void SendEvent_ContinueSuccess()
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        bus.QueueEvent(bus.GetEvent<EvntInGameContinued>());
    }
}
