using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>Connects the controller to the board of the "InGame" scene.</summary>
public static class StageWiring
{
    public static void Connect()
    {
        InGameScene.Register();
        BoardTemplates.EnsureRegistered();
        StageBridge.Prepare = (stage, _) => StageRequest.Pending = DevStageView.AutoPlayLobbyStages
            ? new StageRequest { StageNumber = stage, AutoStart = false, AutoPlay = true, Settings = DevStageView.LobbySettings(stage) }
            : new StageRequest { StageNumber = stage, AutoStart = false };
        StageBridge.InitialLoadingProcess = () => GameManager.InstanceOrNull?.InitialLoadingProcess();
        StageBridge.OnEnterGame = () => GameManager.InstanceOrNull?.OnEnterGame();
        StageBridge.InGameState = () => GameManager.InstanceOrNull?.InGameState;
        StageBridge.LoadError = () => GameManager.InstanceOrNull?.Loader.LoadError;
        StageBridge.ContinueCount = () => GameManager.InstanceOrNull?.Ending.ContinueStreak ?? 0;
        UIManager.InGameEscapeFallback = () =>
        {
            var gm = GameManager.InstanceOrNull;
            if (gm is { InGameState: InGameStateType.InProgress })
                UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.HeartWarning, Texts.Get("Common/notice", "Notice"),
                    Texts.Get("InGame/esc_heart_info", "Leave this stage? You will lose a heart."),
                    () => { if (gm.IsAlive && gm.InGameState == InGameStateType.InProgress) gm.ProcessGameResult(false, true); }, null);
            else UIManager.InstanceOrNull?.ShowApplicationQuitDialogue();
        };
    }
}

/// <summary>
/// Until the stage has its own result screens, a finished stage shows a short message and goes back
/// to the lobby by itself.
/// </summary>
public sealed class StageResultReturn : Component
{
    /// <summary>Seconds the result stays on the board before the way back.</summary>
    public float Delay = 2.5f;

    /// <summary>True when the stage shows its own result screen (which then leads the way back).</summary>
    public static Func<bool> ResultScreenShown { get; set; } = () => false;

    private Routine? _routine;

    protected override void Start()
    {
        EventManager.InstanceOrNull?.AddListenerPermanent<EvntInGameResult>(OnEvent);
    }

    private void OnEvent(EvntInGameResult e)
    {
        if (ResultScreenShown() || CoreManager.InstanceOrNull?.GameMode != GameMode.Normal) return;
        UIManager.InstanceOrNull?.AddFloatingSystemMessage(e.Success
            ? Texts.Get("InGame/stage_clear", "Stage clear!")
            : e.Retire ? Texts.Get("InGame/stage_retire", "You left the stage.") : Texts.Get("InGame/stage_fail", "Out of moves!"));
        if (_routine != null) StopRoutine(_routine);
        _routine = StartRoutine(ReturnProcess());
    }

    private IEnumerator<object?> ReturnProcess()
    {
        yield return new WaitForSecondsRealtime(Delay);
        var core = CoreManager.InstanceOrNull;
        float deadline = Time.UnscaledElapsed + 10f;
        while (core != null && core.Phase == GamePhaseType.InGame && Time.UnscaledElapsed < deadline)
        {
            if (!core.OnLoadingProcess) { core.RequestReturnToLobby(); break; }
            yield return null;
        }
        _routine = null;
    }
}
