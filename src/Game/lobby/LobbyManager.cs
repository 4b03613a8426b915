using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The lobby's set-up: which stage the lobby offers next and, after a clear, the steps that move the
/// player on. The world map itself comes with the lobby's own work; this keeps what the controller needs.
/// </summary>
public sealed class LobbyManager : Singleton<LobbyManager>
{
    private int _stageNumber;
    private bool _initialized;

    /// <summary>The stage the lobby offers.</summary>
    public int StageNumber => _stageNumber;
    public bool IsInitialized => _initialized;
    /// <summary>True while the post-clear steps run.</summary>
    public bool IsProgressing { get; private set; }

    public IEnumerator<object?> Initialize(bool initial, bool successLastGame)
    {
        var core = CoreManager.InstanceOrNull;
        _stageNumber = core?.StageNumber ?? 1;
        if (initial && core != null && core.StageLimit > 0) _stageNumber = Math.Min(_stageNumber, core.StageLimit);
        yield return null;
        var ui = UILobbyManager.InstanceOrNull;
        if (ui != null) yield return ui.InitializeProcess();
        yield return null;
        _initialized = true;
    }

    public void DestroyObjects()
    {
        _initialized = false;
    }

    /// <summary>The steps after a clear: the lobby moves on to the next stage.</summary>
    public IEnumerator<object?> ProgressStageProcess()
    {
        IsProgressing = true;
        yield return new WaitForSeconds(0.3f);
        _stageNumber = CoreManager.InstanceOrNull?.StageNumber ?? _stageNumber;
        UILobbyManager.InstanceOrNull?.Refresh();
        IsProgressing = false;
    }

    /// <summary>The lobby's "Play" button: starts the stage it offers.</summary>
    public bool RequestPlayNextStage()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null) return false;
        return core.RequestPlayGame(core.StageNumber, GameMode.Normal);
    }
}

/// <summary>The lobby's panels: main menu and money bar, the event cover and the lobby's part of the back key.</summary>
public sealed class UILobbyManager : Singleton<UILobbyManager>
{
    public GameObject? MainMenu, MoneyPanel, EventCover, WeeklyReward;

    /// <summary>Called when what the lobby shows changed (stage, hearts, gold).</summary>
    public event Action? Refreshed;

    public IEnumerator<object?> InitializeProcess()
    {
        Refresh();
        yield return null;
    }

    public void Refresh() => Refreshed?.Invoke();

    public void HideMainMenu() => MainMenu?.SetActive(false);
    public void HideMoneyPanel() => MoneyPanel?.SetActive(false);
    public void ShowEventCover() => EventCover?.SetActive(true);

    public IEnumerator<object?> ExitEventCoverProcess()
    {
        yield return new WaitForSeconds(0.2f);
        EventCover?.SetActive(false);
        MainMenu?.SetActive(true);
        MoneyPanel?.SetActive(true);
    }

    public bool IsOpenWeeklyReward => WeeklyReward?.ActiveSelf ?? false;
    public void ShowWeeklyReward() => WeeklyReward?.SetActive(true);

    /// <summary>Registers the two first limited offers once the player is past stage 4.</summary>
    public void ProcessShopLimitedFirstOnEnter()
    {
        var core = CoreManager.InstanceOrNull;
        var save = core?.SaveRecord;
        if (core == null || save == null) return;
        if (save.LastClearedStageId > 4 && !save.LimitedShopItems.ContainsKey("shop_limited_001"))
        {
            core.RegisterLimitedShopItem("shop_limited_001", Clock.Now.AddDays(3));
            core.RegisterLimitedShopItem("shop_limited_002", Clock.Now.AddDays(3));
            core.SaveData();
        }
    }

    public void UpdateEscapeKey()
    {
        if (IsOpenWeeklyReward) { WeeklyReward!.SetActive(false); return; }
        UIManager.InstanceOrNull?.ShowApplicationQuitDialogue();
    }
}
