using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;

namespace Brindlemoor;

/// <summary>
/// The developer's stage view: opens the in-game scene on one stage directly, without the lobby. A stage
/// without a design record is played with a plain set of rules so that any map can be tried.
/// </summary>
public static class DevStageView
{
    /// <summary>A tutorial script to run on the stage whatever its record says (developer runs).</summary>
    public static string? Tutorial { get; set; }

    private static (int Stage, bool AutoPlay, bool Lessons) _last = (1, false, true);

    /// <summary>
    /// Giving up in the stage view: as ordinary play offers the same stage again, the view opens it afresh,
    /// with the same options.
    /// </summary>
    public static void Replay() => SceneManager.LoadScene(Prepare(_last.Stage, _last.AutoPlay, _last.Lessons));

    /// <summary>Developer runs: the stage's move limit (0 keeps the record's).</summary>
    public static int MoveLimit { get; set; }
    /// <summary>Developer runs: seconds after which a wide rocket cross goes off on the board (0 for none).</summary>
    public static float StrikeAt { get; set; }
    /// <summary>Developer runs: each goal's count at most this (0 keeps the record's), so a stage can be won quickly.</summary>
    public static int GoalCount { get; set; }
    /// <summary>
    /// Developer runs: stages started from the lobby play themselves (with <see cref="GoalCount"/> and <see cref="MoveLimit"/> applied), so the
    /// lobby's flows after a win (rescues, chapter changes, the last stage) can be watched in the window.
    /// </summary>
    public static bool AutoPlayLobbyStages { get; set; }

    /// <summary>
    /// A lobby-started stage's settings with the developer's goal cap and move limit; null (the record's own)
    /// without either.
    /// </summary>
    public static StageSettings? LobbySettings(int stageNumber)
    {
        if (GoalCount <= 0 && MoveLimit <= 0) return null;
        if (!DesignData.IsOpen) DesignData.Init();
        var settings = StageSettingsSource.Load(stageNumber);
        if (settings == null) return null;
        if (GoalCount > 0) settings.Goals = settings.Goals.Select(g => (g.Type, Math.Min(g.Count, GoalCount))).ToList();
        if (MoveLimit > 0) settings.MoveLimit = MoveLimit;
        return settings;
    }

    /// <summary>
    /// Prepares stage <paramref name="stageNumber"/> and returns the scene to load. Without <paramref name="lessons"/>
    /// a lesson stage is played without its lesson (the learning agent trains on the puzzle, not on the lesson).
    /// </summary>
    public static string Prepare(int stageNumber, bool autoPlay = false, bool lessons = true)
    {
        _last = (stageNumber, autoPlay, lessons);
        if (!DesignData.IsOpen) DesignData.Init();
        var settings = StageSettingsSource.Load(stageNumber);
        if (settings == null)
        {
            Log.Warning($"[Stage] Stage {stageNumber} has no design record; playing it with 30 moves and five colours");
            settings = StageSettings.Uniform(30, 5).WithGoal(Common.GameObjectiveType.BlockNormal0, 30);
        }
        if (!string.IsNullOrEmpty(Tutorial)) { settings.Tutorial = true; settings.TutorialName = Tutorial; }
        if (!lessons) settings.Tutorial = false;
        if (MoveLimit > 0) settings.MoveLimit = MoveLimit;
        if (GoalCount > 0) settings.Goals = settings.Goals.Select(g => (g.Type, Math.Min(g.Count, GoalCount))).ToList();
        StageRequest.Pending = new StageRequest { StageNumber = stageNumber, Settings = settings, AutoStart = true, AutoPlay = autoPlay, ShowDevHud = true };
        InGameScene.Register();
        return InGameScene.Name;
    }
}

/// <summary>
/// Developer runs (the screens contact sheet): once the board has settled after <see cref="DevStageView.StrikeAt"/>
/// seconds, sets off a wide rocket cross at the block nearest the board's middle, so a picture shows specials going off.
/// </summary>
public sealed class DevBoardStrike : Component
{
    private float _time;
    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        _time += Time.DeltaTime;
        var gm = GameManager.InstanceOrNull;
        if (gm == null || _time < DevStageView.StrikeAt || !gm.IsBoardStable()) return;
        _done = true;
        Common.Point? best = null;
        float bestDistance = float.MaxValue;
        var middle = new System.Numerics.Vector2(gm.Loader.RectMin.x + gm.BoardWidth / 2f, gm.Loader.RectMin.y + gm.BoardHeight / 2f);
        foreach (var b in gm.Census.All)
        {
            float d = System.Numerics.Vector2.Distance(new System.Numerics.Vector2(b.Coord.x, b.Coord.y), middle);
            if (d < bestDistance) { bestDistance = d; best = b.Coord; }
        }
        if (best is { } c) BlockBombRocket.FirePattern(gm, c, BlockBombRocket.ExplodeDirection.Both, false, true, false, c);
    }
}
