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

    /// <summary>
    /// Prepares stage <paramref name="stageNumber"/> and returns the scene to load. Without <paramref name="lessons"/>
    /// a lesson stage is played without its lesson (the learning agent trains on the puzzle, not on the lesson).
    /// </summary>
    public static string Prepare(int stageNumber, bool autoPlay = false, bool lessons = true)
    {
        if (!DesignData.IsOpen) DesignData.Init();
        var settings = StageSettingsSource.Load(stageNumber);
        if (settings == null)
        {
            Log.Warning($"[Stage] Stage {stageNumber} has no design record; playing it with 30 moves and five colours");
            settings = StageSettings.Uniform(30, 5).WithGoal(Common.GameObjectiveType.BlockNormal0, 30);
        }
        if (!string.IsNullOrEmpty(Tutorial)) { settings.Tutorial = true; settings.TutorialName = Tutorial; }
        if (!lessons) settings.Tutorial = false;
        GameManager.PendingStage = new StageRequest { StageNumber = stageNumber, Settings = settings, AutoStart = true, AutoPlay = autoPlay, ShowDevHud = true };
        InGameScene.Register();
        return InGameScene.Name;
    }
}
