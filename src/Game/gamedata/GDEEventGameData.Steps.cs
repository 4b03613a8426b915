using Brindlemoor.Engine.Data;

namespace Brindlemoor.GameData;

/// <summary>The five steps of an event game, by step number.</summary>
public sealed partial class GDEEventGameData
{
    public const int StepCount = 5;

    /// <summary>The candidate stages of step 1 to 5; null for any other step or an absent list.</summary>
    public List<GDEStageData>? StageList(int step) => step switch
    {
        1 => stage_1, 2 => stage_2, 3 => stage_3, 4 => stage_4, 5 => stage_5, _ => null,
    };

    /// <summary>The reward of step 1 to 5; null for any other step or an absent reference.</summary>
    public GDERewardData? RewardOf(int step) => step switch
    {
        1 => reward_1, 2 => reward_2, 3 => reward_3, 4 => reward_4, 5 => reward_5, _ => null,
    };

    /// <summary>
    /// The first step field ("stage_1" .. "stage_5") of the item that names a key with no stage record, with that
    /// key; null when every named stage exists. (The record's own lists have left such keys out already.)
    /// </summary>
    public (string Field, string Key)? FirstMissingStage()
    {
        if (!DesignData.TryGetItem(Key, out var item)) return null;
        for (int step = 1; step <= StepCount; step++)
        {
            var field = $"stage_{step}";
            foreach (var key in item.ReadKeyList(field) ?? new List<string>())
                if (!DesignData.TryGetItem(key, out var named) || named.Schema != GDEStageData.SchemaName) return (field, key);
        }
        return null;
    }
}
