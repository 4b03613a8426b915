/*
 * Keeps the stage's goals and its move budget, and passes the camera and backdrop work on. Goals
 * are filled from the stage data, then lowered through ProcessObjective, whose shorter overloads
 * all end in the one with four arguments. Each change of a goal or of the moves is queued as an
 * event that carries the new count.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    private readonly StageGoals _goals = new();

    public IEnumerable<KeyValuePair<GameObjectiveType, int>> Objectives => _goals.Left;

    /// <summary>
    /// Without stage data the goals stay as they are.
    /// </summary>
    public void InitializeObjectives()
    {
        if (_stageData == null) return;
        _goals.Set(_stageData.Goals);
    }

    public int GetObjectiveCount(GameObjectiveType type) => _goals.Count(type);

    /// <summary>The goal a removed piece counts for.</summary>
    public static GameObjectiveType ObjectiveOf(BlockType type, BlockColorType color) => StageGoals.ObjectiveOf(type, color);

    public void ProcessObjective(Point cell, BlockType kind) => ProcessObjective(cell, kind, BlockColorType.None, -1);
    public void ProcessObjective(Point cell, BlockType kind, BlockColorType color) => ProcessObjective(cell, kind, color, -1);
    public void ProcessObjective(Point cell, BlockType kind, int clusterId) => ProcessObjective(cell, kind, BlockColorType.None, clusterId);

    /// <summary>
    /// Nothing counts once the result is showing. Take answers with what is left, and a negative
    /// answer sends no event. In states other than InProgress a removed piece still lowers its
    /// goal, but the check that all goals are met is not made.
    /// </summary>
    public void ProcessObjective(Point cell, BlockType kind, BlockColorType color, int clusterId)
    {
        if (_board.InGameState == InGameStateType.Result) return;
        var goal = ObjectiveOf(kind, color);
        int left = _goals.Take(goal);
        if (left >= 0) SendEvent_ObjectiveUpdated(goal, color, cell, clusterId, left);
        if (_board.InGameState == InGameStateType.InProgress) _goals.NoteWhenAllMet();
    }

    public void SendEvent_ObjectiveUpdated(GameObjectiveType type, BlockColorType color, Point coord, int clusterId, int count)
    {
        var e = BoardEvents.Get<EvntInGameObjectCount>();
        if (e == null) return;
        e.ObjectiveType = type;
        e.ColorType = color;
        e.Coord = coord;
        e.ClusterId = clusterId;
        e.Count = count;
        BoardEvents.Queue(e);
    }

    private readonly MoveBudget _moves = new();

    /// <summary>
    /// The budget is spent before the event is sent, because the event reads the moves left and
    /// made from it.
    /// </summary>
    public void AddMoveIndex()
    {
        _hint.Forget();
        _rest.Restart();
        _moves.Spend();
        Belts.NoteMove();
        SendEvent_MoveCount();
    }

    /// <summary>
    /// Also usable alone to announce the present count, since it changes nothing in the budget.
    /// </summary>
    public void SendEvent_MoveCount()
    {
        var e = BoardEvents.Get<EvntInGameMoveCount>();
        if (e == null) return;
        e.RemainMoveCount = _moves.Left;
        e.MoveIndex = _moves.Made;
        BoardEvents.Queue(e);
    }

    // ---- camera and backdrop ----

    private readonly StageBackdrop _backdrop = new();

    /// <summary>Fits the camera to the canvas and the room the interface leaves; returns the size set.</summary>
    public static float CameraSizeFor(float w, float h, float menus) => StageBackdrop.CameraSizeFor(w, h, menus);
    public void InitializeBackground() => _backdrop.Collect(ParentBackgrounds);
    public void CalculateCameraSize() => _backdrop.FitCamera(MainCamera);
    public void SelectBackground() => _backdrop.Select(ParentBackgrounds, _stageData);
}
