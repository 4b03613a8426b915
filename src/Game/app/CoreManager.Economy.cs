using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

public sealed partial class CoreManager
{
    private const int _kDefaultMaxHeart = 5;

    // Gold paid in the current stage; a clear that paid none gets its clear reward on the way back.
    private int _stageGoldPaid;
    private int _playedStageDifficulty;

    public int Heart => _save?.Heart ?? 0;
    public int Gold => _save?.Gold ?? 0;
    public DateTime NextHeartTime => _save?.NextHeartTime ?? Clock.Now.AddMinutes(30);
    public bool HeartTimeEvent => _save?.HeartTimeEvent ?? false;
    public int LastClearedStageId => _save?.LastClearedStageId ?? 1;
    public int StageLimit => _settingsData?.stage_limit ?? 0;
    public int MaxHeart => _settingsData != null ? _settingsData.default_heart : _kDefaultMaxHeart;

    public bool IsClearedAllStages() => LastClearedStageId >= (_settingsData?.stage_limit ?? 1);

    public int GetInGameItemCount(InGameItemType type)
        => _save?.InGameItems != null && _save.InGameItems.TryGetValue(type, out var n) ? n : 0;

    // ---- hearts and gold ----

    /// <summary>The one door through which hearts and gold change. Hearts stay within 0 and the maximum.</summary>
    public void ProcessMoney(MoneyType moneyType, int variation, bool withSave)
    {
        if (_save == null) return;
        switch (moneyType)
        {
            case MoneyType.Gold:
                _save.Gold = (int)Math.Clamp((long)_save.Gold + variation, int.MinValue, int.MaxValue);
                if (variation > 0 && _phase == GamePhaseType.InGame) _stageGoldPaid += variation;
                break;
            case MoneyType.Heart:
                _save.Heart = Math.Clamp(_save.Heart + variation, 0, Math.Max(0, MaxHeart));
                break;
        }
        if (withSave) SaveData();
        SendEvent_MoneyUpdated(moneyType);
    }

    public void SendEvent_MoneyUpdated(MoneyType moneyType)
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        var e = bus.GetEvent<EvntMoneyUpdated>();
        e.MoneyType = moneyType;
        bus.QueueEvent(e);
    }

    public void ProcessHeart(int variation, bool assignHeartTime, bool withSave)
    {
        ProcessMoney(MoneyType.Heart, variation, withSave);
        if (variation > 0 && assignHeartTime) AssignNextHeartTime();
    }

    public void AssignNextHeartTime()
    {
        if (_save == null || _settingsData == null) return;
        _save.NextHeartTime = Clock.Now.AddMinutes(_settingsData.refill_interval_heart);
    }

    /// <summary>Minutes per heart, or null when the settings give no usable interval (no refill then).</summary>
    private double? RefillMinutes
        => _settingsData != null && _settingsData.refill_interval_heart > 0 ? _settingsData.refill_interval_heart : null;

    /// <summary>The refill tick: at most one heart per tick once its time has passed.</summary>
    public void UpdateMoneyTimer(float interval)
    {
        _moneyTimer += Time.DeltaTime;
        if (_moneyTimer < interval) return;
        _moneyTimer = 0f;
        if (_save == null) return;
        var now = Clock.Now;
        bool granted = false;
        if (RefillMinutes != null && _save.Heart < MaxHeart && _save.NextHeartTime - now < TimeSpan.Zero)
        {
            ProcessMoney(MoneyType.Heart, 1, withSave: false);
            AssignNextHeartTime();
            granted = true;
        }
        if (_save.HeartTimeEvent && _save.HeartEventEndTime - now < TimeSpan.Zero)
        {
            ClearHeartEvent();
            SaveData();
        }
        else if (granted) SaveData();
    }

    /// <summary>Grants the hearts earned while the game was away and settles the heart event.</summary>
    public void ProcessMoneyOnEnter()
    {
        if (_save == null || RefillMinutes is not double interval) return;
        var now = Clock.Now;
        bool changed = false;
        if (_save.Heart < MaxHeart)
        {
            var elapsed = now - _save.NextHeartTime;
            if (elapsed > TimeSpan.Zero)
            {
                // In doubles: a save without a heart time would overflow an int count of intervals.
                double whole = Math.Floor(elapsed.TotalMinutes / interval);
                int add = (int)Math.Clamp(whole + 1, 0, MaxHeart - _save.Heart);
                ProcessHeart(add, assignHeartTime: true, withSave: false);
                Log.Info($"Add heart: {add} (Raw:{Math.Min(whole + 1, int.MaxValue):0})");
                if (_save.Heart < MaxHeart)
                {
                    double ranMinutes = elapsed.TotalMinutes - whole * interval;
                    _save.NextHeartTime = now.AddMinutes(Math.Max(0, interval - ranMinutes));
                }
                changed = true;
            }
        }
        if (_save.HeartTimeEvent)
        {
            if (_save.HeartEventEndTime - now < TimeSpan.Zero)
            {
                ClearHeartEvent();
                SaveData();
                return;
            }
            if (now - _save.HeartEventStartTime < TimeSpan.Zero)
            {
                var span = _save.HeartEventEndTime - _save.HeartEventStartTime;
                if (span < TimeSpan.Zero) span = TimeSpan.Zero;
                _save.HeartEventStartTime = now;
                _save.HeartEventEndTime = now + span;
                SaveData();
                return;
            }
            _save.HeartEventStartTime = now;
            SaveData();
            return;
        }
        if (changed) SaveData();
    }

    public void ClearHeartEvent()
    {
        if (_save == null) return;
        _save.HeartTimeEvent = false;
        _save.HeartEventStartTime = Clock.Now;
        _save.HeartEventEndTime = Clock.Now;
        var bus = EventManager.InstanceOrNull;
        if (bus != null) bus.QueueEvent(bus.GetEvent<EvntHeartEvent>());
    }

    // ---- rewards and items ----

    /// <summary>Grants one reward by its type code. Does not write the save.</summary>
    public void ProcessReward(int rewardType, int amount)
    {
        switch (rewardType)
        {
            case 1: ProcessHeart(amount, assignHeartTime: true, withSave: false); break;
            case 3: ProcessMoney(MoneyType.Gold, amount, withSave: false); break;
            case 11: ProcessInGameItem(InGameItemType.Booster_Bomb, amount); break;
            case 12: ProcessInGameItem(InGameItemType.Booster_MirrorBall, amount); break;
            case 13: ProcessInGameItem(InGameItemType.Booster_EnhancedRocket, amount); break;
            case 14: ProcessInGameItem(InGameItemType.Booster_Turn, amount); break;
            case 15: ProcessInGameItem(InGameItemType.Play_Hammer1, amount); break;
            case 16: ProcessInGameItem(InGameItemType.Play_Hammer2, amount); break;
            case 17: ProcessInGameItem(InGameItemType.Play_Hammer3, amount); break;
            case 91: if (_save != null) _save.NoAds = true; OnlineServices.Ads.DestroyBanner(); break;
            case 92: if (_save != null) { _save.NoAds = true; _save.NoAdsPremium = true; } OnlineServices.Ads.DestroyBanner(); break;
        }
    }

    public void ProcessInGameItem(InGameItemType type, int variation)
    {
        if (_save?.InGameItems == null || !_save.InGameItems.TryGetValue(type, out var stock)) return;
        _save.InGameItems[type] = Math.Max(0, stock + variation);
        SendEvent_InGameItemUpdated(type);
    }

    public bool RequestUseInGameItem(InGameItemType type)
    {
        if (_save?.InGameItems == null || !_save.InGameItems.TryGetValue(type, out var stock) || stock <= 0) return false;
        _save.InGameItems[type] = stock - 1;
        SendEvent_InGameItemUpdated(type);
        return true;
    }

    public void SendEvent_InGameItemUpdated(InGameItemType type)
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        var e = bus.GetEvent<EvntInGameItemUpdated>();
        e.ItemType = type;
        bus.QueueEvent(e);
    }

    // ---- stage results ----

    /// <summary>What a finished stage does to the player's progress.</summary>
    public void ProcessStageResult(bool success)
    {
        _successLastGame = success;
        if (success)
        {
            if (_save != null) _save.LastClearedStageId = _stageNumber;
            int n = LastClearedStageId;
            PlayFabManager.InstanceOrNull?.PostLeaderboardScore(PlayFabManager.LevelProgressStatistic, n);
            if (n <= 6 || n is 9 or 12 or 16 or 17 or 20 or 30 or 40 or 50 or 70 or 100)
                OnlineServices.Analytics.LogEvent("game_level_clear_" + n);
            ProcessStageProgressRewards();
            ProcessChapterCompleteReward();
            if (n == 5)
            {
                RegisterLimitedShopItem("shop_limited_001", Clock.Now.AddDays(3));
                RegisterLimitedShopItem("shop_limited_002", Clock.Now.AddDays(3));
            }
        }
        else
        {
            if (_save == null) { SaveData(); return; }
            _save.LastClearedStageId = Math.Max(0, _stageNumber - 1);
            if (!_save.HeartTimeEvent) ProcessMoney(MoneyType.Heart, -1, withSave: false);
        }
        if (_save != null) AssignStageNumber(success ? _stageNumber + 1 : _stageNumber);
        SaveData();
    }

    /// <summary>Grants a stage's progress rewards when this stage completes the run its record asks for.</summary>
    public void ProcessStageProgressRewards()
    {
        int s = _stageNumber;
        for (int k = s; k >= 1; k--)
        {
            var record = new GDE.GDEStageData(string.Format("map_{0:D4}", k));
            if (record.req_stage_no <= 0) continue;
            if (s - k + 1 == record.req_stage_no)
            {
                ProcessReward(record.reward_item1_type, record.reward_item1_value);
                ProcessReward(record.reward_item2_type, record.reward_item2_value);
                ProcessReward(record.reward_item3_type, record.reward_item3_value);
                ProcessReward(record.reward_item4_type, record.reward_item4_value);
            }
            return;
        }
    }

    /// <summary>
    /// The stage pays its clear gold when its success screen settles. Until that screen exists a clear
    /// that paid nothing is paid its clear reward here, once, on the way back to the lobby.
    /// </summary>
    private void PayClearGoldIfTheStageDidNot()
    {
        if (!_successLastGame || _gameMode != GameMode.Normal || _stageGoldPaid > 0) return;
        int gold = GameUtility.GetInGameReward(_playedStageDifficulty);
        if (gold > 0) ProcessMoney(MoneyType.Gold, gold, withSave: true);
        _stageGoldPaid = Math.Max(1, gold);
    }

    // ---- limited offers ----

    public void RegisterLimitedShopItem(string shopItemId, DateTime expiration)
    {
        if (_save?.LimitedShopItems == null || string.IsNullOrEmpty(shopItemId) || _save.LimitedShopItems.ContainsKey(shopItemId)) return;
        _save.LimitedShopItems[shopItemId] = new LimitedItemInfo { State = LimitedItemInfo.StateType.Active, ExpirationDate = expiration };
    }

    public void ProcessLimitedShopExpiration()
    {
        if (_save?.LimitedShopItems == null) return;
        var now = Clock.Now;
        foreach (var key in _save.LimitedShopItems.Keys.ToList())
        {
            var info = _save.LimitedShopItems[key];
            if (info.State == LimitedItemInfo.StateType.Active && info.ExpirationDate - now < TimeSpan.Zero)
            {
                info.State = LimitedItemInfo.StateType.Expired;
                _save.LimitedShopItems[key] = info;
            }
        }
    }
}
