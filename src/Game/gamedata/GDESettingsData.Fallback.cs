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
        _clear_reward_normal = 20;
        _clear_reward_hard = 40;
        _clear_reward_veryhard = 60;
        _clear_reward_bomb = 5;
        _continue_add_move = 3;
        _default_heart = 5;
        _default_gold = 500;
        _heart_full_price = 900;
        _ad_gold_amount = 50;
        _ad_gold_interval = 30;
        _ad_heart_interval = 30;
        _ad_remover_popup_interval = 1;
        _stage_limit = CountPlayableStages();
        _balancing_version = 0;
        _refill_interval_heart = 30f;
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
