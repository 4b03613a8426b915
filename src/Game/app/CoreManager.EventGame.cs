using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// The five-step event game. Nothing in the game starts one yet (a new player stays in Initial and the
/// lobby keeps its button hidden); the rules stand ready for the event-game windows.
/// </summary>
public sealed partial class CoreManager
{
    public static readonly TimeSpan EventGameCooldown = TimeSpan.FromHours(12);
    public const int EventGameStartStage = 20;

    private GDE.GDEEventGameData? CurrentEventGameRecord
        => _save == null ? null : DataManager.InstanceOrNull?.GetEventGameData(_save.EventGame.GameId);

    private bool IsEventGameActive => _save?.EventGame.State == EventGameInfo.StateType.Active;

    public bool IsExistEventGame() => IsEventGameActive;

    public bool GetActiveEventGameInfo(out EventGameInfo info)
    {
        info = default;
        if (!IsEventGameActive) return false;
        info = _save!.EventGame;
        return true;
    }

    public int GetCurrentActiveEventGame() => IsEventGameActive ? _save!.EventGame.GameId : -1;

    /// <summary>The turns left of a running mode-2 event game while an event stage is played.</summary>
    public bool GetEventMoveCount(out int moveCount)
    {
        moveCount = -1;
        if (_gameMode != GameMode.Event || !IsEventGameActive || CurrentEventGameRecord is not { mode: 2 }) return false;
        moveCount = _save!.EventGame.MoveCount;
        return true;
    }

    /// <summary>The entry of a price list for the n-th purchase: the last entry repeats; an empty or missing list has none.</summary>
    private static bool ListEntry(List<int>? list, int n, out int value)
    {
        value = 0;
        if (list == null || list.Count == 0) return false;
        value = list[Math.Clamp(n, 0, list.Count - 1)];
        return true;
    }

    public bool GetEventGameTurnPurchasingInfo(out int count, out int price)
    {
        count = price = 0;
        if (_save == null || _settingsData == null || !IsEventGameActive || CurrentEventGameRecord is not { mode: 2 }) return false;
        int n = _save.EventGame.PurchasingCount1;
        bool hasCount = ListEntry(_settingsData.eventgame2_turn_number, n, out count);
        bool hasPrice = ListEntry(_settingsData.eventgame2_turn_price, n, out price);
        // A package without a price list would be free, one without a count would sell nothing.
        return hasCount && hasPrice;
    }

    public int CalcEventGameMode1RetryPrice()
    {
        if (_save == null || _settingsData == null || !IsEventGameActive || CurrentEventGameRecord is not { mode: 1 }) return -1;
        return ListEntry(_settingsData.eventgame1_regame_price, _save.EventGame.RetryCounter, out var price) ? price : -1;
    }

    public int CalcEventGameMode2RetryPenaltyCount()
    {
        if (_save == null || _settingsData == null || !IsEventGameActive || CurrentEventGameRecord is not { mode: 2 }) return -1;
        return ListEntry(_settingsData.eventgame2_exit_penalty, _save.EventGame.RetryCounter, out var penalty) ? penalty : -1;
    }

    /// <summary>A stage of the current step, picked at random from the step's list; -1 when there is none.</summary>
    public int PickEventGameStageNumber()
    {
        var record = CurrentEventGameRecord;
        if (record == null) return -1;
        var list = record.StageList(_save!.EventGame.CurrentStage);
        if (list == null || list.Count == 0) return -1;
        var picked = list[Rng.Range(0, list.Count)];
        if (picked == null) return -1;
        return StageNumberOfKey(picked.Key);
    }

    /// <summary>The number in a stage key: "map_0123" is 123; -1 for a key without one.</summary>
    public static int StageNumberOfKey(string? key)
    {
        var parts = (key ?? "").Split('_');
        return parts.Length >= 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>Ends a running event game whose time is up, or a mode-2 game out of turns. Does not write the save.</summary>
    public bool ProcessEventGameExpiration()
    {
        if (_save == null || !IsEventGameActive) return false;
        ref var game = ref _save.EventGame;
        var record = CurrentEventGameRecord;
        bool outOfTurns = record is { mode: 2 } && game.MoveCount <= 0;
        if (game.ExpirationDate - Clock.Now > TimeSpan.Zero && !outOfTurns) return true;
        game.State = EventGameInfo.StateType.Cooldown;
        game.NextStartDate = Clock.Now + EventGameCooldown;
        return true;
    }

    /// <summary>Ends an expired event game, or starts the next one when its time has come. Does not write the save.</summary>
    public void ProcessEventGameOnEnter()
    {
        if (_save == null || ProcessEventGameExpiration() || IsEventGameActive) return;
        ref var game = ref _save.EventGame;
        bool due = game.State == EventGameInfo.StateType.Initial ? LastClearedStageId >= EventGameStartStage
            : game.State == EventGameInfo.StateType.Cooldown && game.NextStartDate - Clock.Now < TimeSpan.Zero;
        if (!due) return;
        var record = DataManager.InstanceOrNull?.PickNextEventGame(game.GameId);
        if (record == null) return;
        ActivateEventGame(record);
    }

    /// <summary>
    /// The developer's switch (--event N, the debug panel): starts event game N from its record at step 1 with its
    /// full turns, whatever the progress or a running one, and writes the save. False without a save or a record.
    /// </summary>
    public bool StartEventGame(int sequence)
    {
        if (_save == null) return false;
        var record = DataManager.InstanceOrNull?.GetEventGameData(sequence);
        if (record == null || record.sequence != sequence)
        {
            Log.Warning($"[EventGame] No event game {sequence} in the design data.");
            return false;
        }
        ActivateEventGame(record);
        SaveData();
        Log.Info($"[EventGame] Event game {sequence} started by the developer's switch.");
        return true;
    }

    private void ActivateEventGame(GDE.GDEEventGameData record)
    {
        ref var game = ref _save!.EventGame;
        game.State = EventGameInfo.StateType.Active;
        game.ExpirationDate = Clock.Now.AddDays(record.days);
        game.GameId = record.sequence;
        game.LastPlayedStage = 0;
        game.CurrentStage = 1;
        game.StageRecord = 0;
        game.MoveCount = record.turns;
        game.RetryCounter = 0;
        game.PurchasingCount1 = 0;
        game.StageNumber = PickEventGameStageNumber();
    }

    /// <summary>The moves left on the board; outside a stage, the turns the event game holds.</summary>
    private int RemainMoveCountOrStored() => GameManager.InstanceOrNull is { } board ? board.RemainMoveCount : _save?.EventGame.MoveCount ?? 0;

    /// <summary>What a finished event stage does: first clears of a step pay its reward, a failure starts over at step 1.</summary>
    public void ProcessEventStageResult(bool success)
    {
        if (_save == null || !IsEventGameActive) return;
        var record = CurrentEventGameRecord;
        _successLastGame = success;
        int played = _save.EventGame.CurrentStage;
        string rewardKey = "";
        bool rewarded = false;
        if (!success)
        {
            if (!_save.HeartTimeEvent) ProcessMoney(MoneyType.Heart, -1, withSave: false);
            _save.EventGame.CurrentStage = 1;
            _save.EventGame.StageNumber = PickEventGameStageNumber();
        }
        else
        {
            int step = _save.EventGame.CurrentStage;
            if (record != null && _save.EventGame.StageRecord < step && step is >= 1 and <= 5)
            {
                var reward = record.RewardOf(step);
                if (reward != null)
                {
                    rewardKey = reward.Key;
                    GrantRewardRecord(reward);
                    rewarded = true;
                }
            }
            if (step >= 5)
            {
                if (record != null) (_save.EventResults ??= new List<EventGameResultInfo>()).Add(new EventGameResultInfo { CompleteDate = Clock.Now, RewardKey = record.photo });
                ref var game = ref _save.EventGame;
                game.State = EventGameInfo.StateType.Cooldown;
                game.NextStartDate = Clock.Now + EventGameCooldown;
                game.CurrentStage = 5;
                game.StageRecord = 5;
                game.StageNumber = -1;
            }
            else
            {
                _save.EventGame.StageRecord = Math.Max(_save.EventGame.StageRecord, step);
                _save.EventGame.CurrentStage = Math.Max(1, step + 1);
                _save.EventGame.StageNumber = PickEventGameStageNumber();
            }
        }
        UIManager.InstanceOrNull?.RecordEventGameStageResult(success, played, rewarded, rewardKey);
        if (record is { mode: 2 }) _save.EventGame.MoveCount = RemainMoveCountOrStored();
        AssignStageNumber(LastClearedStageId + 1);
        SaveData();
    }

    private void GrantRewardRecord(GDE.GDERewardData reward)
    {
        foreach (var (type, value) in new[]
        {
            (reward.reward_item1_type, reward.reward_item1_value), (reward.reward_item2_type, reward.reward_item2_value),
            (reward.reward_item3_type, reward.reward_item3_value), (reward.reward_item4_type, reward.reward_item4_value),
            (reward.reward_item5_type, reward.reward_item5_value),
        })
            if (type >= 1) ProcessReward(type, value);
    }

    public bool RequestPurchaseEventGameTurn()
    {
        if (_save == null || !GetEventGameTurnPurchasingInfo(out int count, out int price)) return false;
        if (_save.Gold < price)
        {
            UIManager.InstanceOrNull?.ShowShop();
            return false;
        }
        _save.EventGame.MoveCount += count;
        _save.EventGame.PurchasingCount1++;
        ProcessMoney(MoneyType.Gold, -price, withSave: false);
        SaveData();
        return true;
    }

    public bool RequestRetryEventGame()
    {
        if (_save == null || _settingsData == null || !IsEventGameActive) return false;
        var record = CurrentEventGameRecord;
        if (record == null) return false;
        if (record.mode == 2)
        {
            int penalty = CalcEventGameMode2RetryPenaltyCount();
            if (penalty < 0) return false;
            _save.EventGame.MoveCount = Math.Max(0, RemainMoveCountOrStored() - penalty);
        }
        else if (record.mode == 1)
        {
            int price = CalcEventGameMode1RetryPrice();
            if (price < 0) return false;
            if (_save.Gold < price)
            {
                UIManager.InstanceOrNull?.ShowShop();
                return false;
            }
            ProcessMoney(MoneyType.Gold, -price, withSave: false);
        }
        _save.EventGame.RetryCounter++;
        SaveData();
        return true;
    }

    public bool RequestRetireEventGame()
    {
        if (_save == null || !IsEventGameActive) return false;
        var record = CurrentEventGameRecord;
        if (record == null) return false;
        ref var game = ref _save.EventGame;
        game.LastPlayedStage = 0;
        game.CurrentStage = 1;
        game.MoveCount = record.turns;
        game.RetryCounter = 0;
        game.PurchasingCount1 = 0;
        game.StageNumber = PickEventGameStageNumber();
        SaveData();
        return true;
    }
}
