using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>The stage's course: its loading (<see cref="StageLoader"/>), the boosters chosen before it
/// (<see cref="StageBoosters"/>), the backdrop, the goals and moves, and its end (<see cref="StageResult"/>).</summary>
public partial class GameManager
{
    /// <summary>The stage's loader: the tilesets, the map's pieces laid on the board, what loading learned.</summary>
    public StageLoader Loader { get; }

    public void LoadGrassTile(Point p, bool checkObjective) => Loader.LoadGrassTile(p, checkObjective);
    /// <summary>Creates the block of a tile-map block id at a cell; its id, or -1 when none was made.</summary>
    public int CreateBlock(int blockTypeId, Point p) => Loader.CreateBlock(blockTypeId, p);
    public bool IsExistBlockTypeInThisLevel(BlockType kind) => Loader.IsExistBlockTypeInThisLevel(kind);

    /// <summary>The boosters chosen before the stage, placed while the stage gets ready.</summary>
    public IEnumerator<object?> ShowingBoostItemsProcess() => _boosters.ShowProcess();
    public void PickBoosterBombTarget() => _boosters.PickBombTarget();
    public void PickBoosterMirrorBallTarget() => _boosters.PickMirrorBallTarget();

    /// <summary>The stage's backgrounds and the camera fitted to them.</summary>
    public StageBackdrop Backdrop { get; } = new();
    public void CalculateCameraSize() => Backdrop.FitCamera(MainCamera);
    public void SelectBackground() => Backdrop.Select(ParentBackgrounds, _stageData);

    // ---- goals ----

    public IEnumerable<KeyValuePair<GameObjectiveType, int>> Objectives => _goals.Left;
    public bool SuccessObjective => _goals.Met;
    public int GetObjectiveCount(GameObjectiveType type) => _goals.Count(type);

    public void InitializeObjectives()
    {
        if (_stageData != null) _goals.Set(_stageData.Goals);
    }

    public void ProcessObjective(Point cell, BlockType kind, int clusterId) => ProcessObjective(cell, kind, BlockColorType.None, clusterId);

    /// <summary>Counts a removed piece for its goal (not once the stage has ended) and tells the interface.</summary>
    public void ProcessObjective(Point cell, BlockType kind, BlockColorType color = BlockColorType.None, int clusterId = -1)
    {
        if (_board.InGameState == InGameStateType.Result) return;
        var goal = StageGoals.ObjectiveOf(kind, color);
        int left = _goals.Take(goal);
        if (left >= 0) SendEvent_ObjectiveUpdated(goal, color, cell, clusterId, left);
        if (_board.InGameState == InGameStateType.InProgress) _goals.NoteWhenAllMet();
    }

    public void SendEvent_ObjectiveUpdated(GameObjectiveType type, BlockColorType color, Point coord, int clusterId, int count) =>
        BoardNotices.ObjectiveUpdated(type, color, coord, clusterId, count);

    // ---- moves ----

    public int RemainMoveCount => Math.Max(0, _moves.Left);
    public int MoveIndex => _moves.Made;

    /// <summary>A move was made: the hint and the rest start again, the belts will step once the board rests.</summary>
    public void AddMoveIndex()
    {
        Hint.Forget();
        Rest.Restart();
        _moves.Spend();
        Belts.NoteMove();
        SendEvent_MoveCount();
    }

    public void SendEvent_MoveCount() => BoardNotices.MoveCount(_moves.Left, _moves.Made);

    // ---- the end ----

    public enum SuccessResultPhase { None = 0, Notification = 1, BombRush = 2, Done = 3 }

    /// <summary>How the stage ends: success, failure, retire, the agent's end, continue.</summary>
    public StageResult Ending { get; }

    public int SuccessResultGold => Ending.Success.Gold.Counted;

    public void ProcessGameResult(bool success, bool retire) => Ending.Announce(success, retire);
    public void RequestRetireGame(bool immediate) => Ending.Retire(immediate);
    public void ProcessResultGold(int gold) => Ending.Success.CountGold(gold);
    public IEnumerator<object?> SuccessResultProcess() => Ending.Success.Process();
    public bool RequestSkipResult() => Ending.Success.Skip();
    /// <summary>Pays the recorded gold once more and records twice the amount; only once per result.</summary>
    public bool DoubleSuccessResultGold() => Ending.Success.Double();
}
