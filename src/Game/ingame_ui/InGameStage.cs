using Brindlemoor.Common;
using Brindlemoor.Engine.Data;
using Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>What the in-game interface shows of the stage being played: its number, moves, difficulty and goals.</summary>
public sealed class InGameStageInfo
{
    public int StageNumber;
    public int MoveLimit;
    public int Difficulty;
    public bool HasRecord;
    public string RewardAnimal = "animal_none";
    /// <summary>The goals with a count above 0, in the interface's order.</summary>
    public List<(GameObjectiveType Type, int Count)> Goals = new();

    /// <summary>The order goals are listed in: the six colours, documents, boxes, off-work blocks, ice objects, yoyos, grass.</summary>
    public static readonly GameObjectiveType[] GoalOrder =
    {
        GameObjectiveType.BlockNormal0, GameObjectiveType.BlockNormal1, GameObjectiveType.BlockNormal2,
        GameObjectiveType.BlockNormal3, GameObjectiveType.BlockNormal4, GameObjectiveType.BlockNormal5,
        GameObjectiveType.Document, GameObjectiveType.Box, GameObjectiveType.OffWork,
        GameObjectiveType.IceObject, GameObjectiveType.Yoyo, GameObjectiveType.Grass,
    };

    public static List<(GameObjectiveType, int)> Ordered(IEnumerable<(GameObjectiveType Type, int Count)> goals)
    {
        var byType = new Dictionary<GameObjectiveType, int>();
        foreach (var (t, c) in goals)
            if (c > 0) byType[t] = c;
        var list = new List<(GameObjectiveType, int)>();
        foreach (var t in GoalOrder)
            if (byType.TryGetValue(t, out int c)) list.Add((t, c));
        return list;
    }

    /// <summary>
    /// The stage being played: the board's own rules once it has them (the developer's view plays stages
    /// without a record), else the controller's stage, else the stage the board is about to load.
    /// </summary>
    public static InGameStageInfo Current()
    {
        var info = new InGameStageInfo();
        var gm = GameManager.InstanceOrNull;
        var core = CoreManager.InstanceOrNull;
        var pending = StageRequest.Pending;
        int number = gm != null && gm.StageData != null ? gm.StageNumber
            : core != null && core.StageNumber > 0 ? core.StageNumber
            : pending?.StageNumber ?? 0;
        info.StageNumber = number;
        var settings = gm?.StageData ?? (pending?.StageNumber == number ? pending?.Settings : null) ?? StageSettingsSource.Load(number);
        if (settings != null)
        {
            info.HasRecord = true;
            info.MoveLimit = settings.MoveLimit;
            info.Difficulty = settings.Difficulty;
            info.Goals = Ordered(settings.Goals);
        }
        string key = string.Format("map_{0:D4}", number);
        if (DesignData.IsOpen && DesignData.HasItem(key))
        {
            var record = new GDEStageData(key);
            info.RewardAnimal = record.reward_animal?.Key ?? "animal_none";
            if (settings == null)
            {
                info.HasRecord = true;
                info.MoveLimit = record.move_limit;
                info.Difficulty = record.difficulty;
                var goals = new Dictionary<GameObjectiveType, int>();
                GameUtility.GetStageObjectives(number, goals);
                info.Goals = Ordered(goals.Select(kv => (kv.Key, kv.Value)));
            }
        }
        return info;
    }
}
