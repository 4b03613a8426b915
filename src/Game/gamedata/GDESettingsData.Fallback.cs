using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;

namespace Brindlemoor.GameData;

public sealed partial class GDESettingsData
{
    /// <summary>Key of the game's settings item.</summary>
    public const string NormalKey = "setting_normal";

    /// <summary>True when the record was built from fixed values because the item is missing from the design data.</summary>
    public bool IsFallback { get; private set; }

    // A settings record of zeros would make the game unplayable (no hearts, no heart maximum, a
    // continue of zero moves, a refill interval of zero), so a missing settings item takes fixed values.
    partial void OnConstructed(bool found)
    {
        if (found || Key != NormalKey) return;
        Log.Error($"Design data has no \"{NormalKey}\" settings item; using built-in settings");
        ApplyFallback();
    }

    private void ApplyFallback()
    {
        IsFallback = true;
        Preset(clear_reward_normalKey, 20);
        Preset(clear_reward_hardKey, 40);
        Preset(clear_reward_veryhardKey, 60);
        Preset(clear_reward_bombKey, 5);
        Preset(continue_add_moveKey, 3);
        Preset(default_heartKey, 5);
        Preset(default_goldKey, 500);
        Preset(heart_full_priceKey, 900);
        Preset(ad_gold_amountKey, 50);
        Preset(ad_gold_intervalKey, 30);
        Preset(ad_heart_intervalKey, 30);
        Preset(ad_remover_popup_intervalKey, 1);
        Preset(stage_limitKey, CountPlayableStages());
        Preset(balancing_versionKey, 0);
        Preset(refill_interval_heartKey, 30f);
        req_gold_continue = new List<int> { 900 };
        eventgame1_regame_price = new List<int> { 300 };
        eventgame2_exit_penalty = new List<int> { 10 };
        eventgame2_turn_number = new List<int> { 10 };
        eventgame2_turn_price = new List<int> { 300 };
        animal_reward_open_level = new List<int> { 10, 30, 60 };
    }

    /// <summary>Stages 1, 2, ... that have a stage item, counted until the first gap; at least 1.</summary>
    private static int CountPlayableStages()
    {
        int n = 0;
        while (DesignData.HasItem(GameDataKeys.StageKey(n + 1))) n++;
        return Math.Max(1, n);
    }
}
