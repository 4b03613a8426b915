using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    private readonly StageGoals _goals = new();

    public IEnumerable<KeyValuePair<GameObjectiveType, int>> Objectives => _goals.Left;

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

    public void AddMoveIndex()
    {
        _recommended = false;
        _stableBoardTimer = 0;
        _moves.Spend();
        if (Loader.UsesConveyorBelt) _reservedMoveConveyorBelt = true;
        SendEvent_MoveCount();
    }

    public void SendEvent_MoveCount()
    {
        var e = BoardEvents.Get<EvntInGameMoveCount>();
        if (e == null) return;
        e.RemainMoveCount = _moves.Left;
        e.MoveIndex = _moves.Made;
        BoardEvents.Queue(e);
    }

    // ---- camera and backdrop ----

    public void InitializeBackground()
    {
        _backgrounds.Clear();
        if (ParentBackgrounds == null) return;
        foreach (var child in ParentBackgrounds.GameObject.Children)
            if (int.TryParse(child.Name, out int key))
                _backgrounds.TryAdd(key, new BackgroundInfo { Go = child, Controller = child.GetComponent<InGameBackground>() });
    }

    /// <summary>Fits the camera to the canvas and the room the interface leaves; returns the size set.</summary>
    public static float CameraSizeFor(float w, float h, float menus)
    {
        float r = 0.5625f / (w / h);
        return w / (h - menus) < 0.95f ? (r - 0.05f) * 6.57f : r * 8.76f;
    }

    public void CalculateCameraSize()
    {
        var cam = MainCamera;
        if (cam == null) return;
        var ui = UIGameManager.Instance;
        var size = ui?.GetCanvasSize() ?? new System.Numerics.Vector2(1, 1);
        float m = ui == null ? 0 : ui.CalculateMainMenuHeight(true) + ui.CalcBannerAdHeight() + ui.CalcCutout();
        float s0 = cam.OrthographicSize;
        float s = CameraSizeFor(size.X, size.Y, m);
        cam.OrthographicSize = s;
        _kCameraSizeDeltaRatio = s0 > 0 ? s / s0 : 1f;
    }

    public void SelectBackground()
    {
        InitializeBackground();
        foreach (var b in _backgrounds.Values) b.Go.SetActive(false);
        int key = _stageData is { Difficulty: > 0 } ? 1 : 0;
        if (!_backgrounds.TryGetValue(key, out var bg)) return;
        bg.Go.SetActive(true);
        bg.Controller?.OnSelected(_kCameraSizeDeltaRatio);
    }
}
