using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Loading a stage and entering play, step by step: the board's rules are reset, the map is laid and de-matched,
/// the backdrop, goals and move budget are set; entering shows the start banner and the boosters, then play starts
/// (with the stage's lesson, flow signs and music).
/// </summary>
public sealed class StageEntry
{
    private readonly GameManager _gm;
    private readonly MoveBudget _moves;
    private readonly StageGoals _goals;

    public StageEntry(GameManager gm, MoveBudget moves, StageGoals goals)
    {
        _gm = gm;
        _moves = moves;
        _goals = goals;
    }

    /// <summary>Loads the stage and, when it loaded, enters it (the developer's stage view and tests).</summary>
    public IEnumerator<object?> StandaloneProcess()
    {
        yield return LoadProcess();
        if (_gm.Loader.LoadError != null) yield break;
        Enter();
    }

    public IEnumerator<object?> LoadProcess()
    {
        var gm = _gm;
        var stage = gm.StageData;
        gm.AssignInGameState(InGameStateType.Loading);
        gm.Reshuffle.Restart();
        gm.Belts.Reset();
        gm.Wind.Reset();
        gm.ActiveItem.ClearState();
        if (stage != null) gm.Spawns.SetWeights(stage.Weights);
        gm.Loader.LoadTilesets(gm.Request.Map);
        yield return null;

        if (!gm.Loader.LoadStage(gm.Request, gm.StageNumber))
        {
            Log.Error($"[Stage] Stage {gm.StageNumber} could not be loaded: {gm.Loader.LoadError}");
            yield break;
        }
        yield return gm.Matches.ArrangeBoardStateProcess();

        gm.CalcCellWindDelayTime();
        gm.CalculateCameraSize();
        gm.SelectBackground();
        gm.InitializeObjectives();
        if (CoreManager.InstanceOrNull?.GameMode == GameMode.Event) yield return gm.Loader.BlockTypeCheckerProcess(_goals.Kinds);
        yield return null;

        if (stage != null)
        {
            // A mode-2 event game plays every stage from its own pool of turns (bought turns included).
            _moves.Set(CoreManager.InstanceOrNull is { } core && core.GetEventMoveCount(out int eventTurns)
                ? eventTurns : stage.MoveLimit);
            gm.SendEvent_MoveCount();
        }
        gm.AssignInGameState(InGameStateType.LoadingComplete);
        yield return null;
    }

    /// <summary>Enters play on a loaded stage; nothing when it could not be loaded.</summary>
    public void Enter()
    {
        if (_gm.Loader.LoadError != null) return;
        _gm.StartRoutine(ReadyProcess());
    }

    private IEnumerator<object?> ReadyProcess()
    {
        var gm = _gm;
        gm.AssignInGameState(InGameStateType.Ready);
        var ui = UIGameManager.Instance;
        if (ui != null && ui.IsActiveAndEnabled && !gm.Request.SkipStartBanner) yield return ui.StartRoutine(ui.EnterGameProcess());
        yield return gm.ShowingBoostItemsProcess();
        gm.AssignInGameState(InGameStateType.InProgress);
        if (gm.StageData is { Tutorial: true } stage)
        {
            gm.GoTutorial?.SetActive(true);
            gm.CtrlTutorial?.StartTutorial(stage.TutorialName);
        }
        if (gm.Wind.Exists) gm.SendEvent_WindSign();
        BoardSound.PlayPlaylist(StageSettings.PlaylistOf(gm.StageData));
    }
}
