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
    public GameObject? PanelSuccess, PanelFailure;
    public Button? BtnFailureContinue;
    public InGameResultSuccess? CtrlSuccess;
    public InGameResultFailure? CtrlFailure;

    public bool IsOpenPanel => PanelSuccess is { ActiveInHierarchy: true } || PanelFailure is { ActiveInHierarchy: true };

    protected override void Start()
    {
        PanelSuccess?.SetActive(false);
        PanelFailure?.SetActive(false);
        CtrlSuccess?.EnsureBound();
        CtrlFailure?.EnsureBound();
        BtnFailureContinue?.OnClick.AddListener(OnClickContinue);
        EventManager.InstanceOrNull?.AddListener<EvntInGameResult>(OnEvent);
    }

    protected override void OnDestroy() => EventManager.InstanceOrNull?.RemoveListener<EvntInGameResult>(OnEvent);

    public void OnEvent(EvntInGameResult e) => ProcessResult(e.Success, e.Retire);

    /// <summary>The back key: the success panel is left, the failure panel given up.</summary>
    public void HidePanel()
    {
        if (PanelSuccess is { ActiveInHierarchy: true }) CtrlSuccess?.ProcessEscapeKey();
        else if (PanelFailure is { ActiveInHierarchy: true }) CtrlFailure?.ProcessExit();
    }

    public void ShowSucessPanel()
    {
        PanelSuccess?.SetActive(true);
        CtrlSuccess?.UpdateInformations();
    }

    public void ProcessResult(bool success, bool retire)
    {
        if (success) return;
        PanelSuccess?.SetActive(false);
        if (retire)
        {
            PanelFailure?.SetActive(false);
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
            if (GameManager.InstanceOrNull is not { IsDevView: true, InGameState: InGameStateType.Result, Ending.Outcome: false }) return;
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
