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
    public DateTime HeartEventStartTime => _save?.HeartEventStartTime ?? Clock.Now;
    public DateTime HeartEventEndTime => _save?.HeartEventEndTime ?? Clock.Now;
    public DateTime NextHeartAdTime => _save?.NextHeartAdTime ?? Clock.Now.AddMinutes(30);
    public int MaxHeart => _settingsData != null ? _settingsData.default_heart : _kDefaultMaxHeart;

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
                bool wasFull = _save.Heart >= MaxHeart;
                _save.Heart = Math.Clamp(_save.Heart + variation, 0, Math.Max(0, MaxHeart));
                // While hearts were full the refill time stood still in the past; the first heart lost
                // starts its refill from now, or the next tick would hand it straight back.
                if (wasFull && _save.Heart < MaxHeart) AssignNextHeartTime();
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

    /// <summary>
    /// Starts the heart event or makes a running one longer. A running event keeps the time it has left
    /// (its end less now), so extending it never pays for time already spent.
    /// </summary>
    public void StartHeartEvent(int minutes)
    {
        // An event of no minutes (a reward pair left at 0 in the data) is no event: it fills nothing.
        if (_save == null || minutes <= 0) return;
        var now = Clock.Now;
        var carry = TimeSpan.Zero;
        if (_save.HeartTimeEvent)
        {
            carry = _save.HeartEventEndTime - now;
            if (carry < TimeSpan.Zero) carry = TimeSpan.Zero;
        }
        _save.HeartTimeEvent = true;
        _save.HeartEventStartTime = now;
        _save.HeartEventEndTime = now + carry + TimeSpan.FromMinutes(Math.Max(0, minutes));
        if (_settingsData != null && _save.Heart < MaxHeart)
            ProcessHeart(MaxHeart - _save.Heart, assignHeartTime: true, withSave: false);
        SendEvent_HeartEvent();
        SaveData();
    }

    public void ClearHeartEvent()
    {
        if (_save == null) return;
        _save.HeartTimeEvent = false;
        _save.HeartEventStartTime = Clock.Now;
        _save.HeartEventEndTime = Clock.Now;
        SendEvent_HeartEvent();
    }

    public void SendEvent_HeartEvent()
    {
        var bus = EventManager.InstanceOrNull;
        if (bus != null) bus.QueueEvent(bus.GetEvent<EvntHeartEvent>());
    }

    /// <summary>Fills the hearts for gold; without enough gold the shop opens and nothing is taken.</summary>
    public bool RequestPurchaseHeart()
    {
        if (_save == null || _settingsData == null) return false;
        // Full hearts have nothing to fill: no gold is taken for nothing.
        if (_save.Heart >= MaxHeart) return false;
        int price = _settingsData.heart_full_price;
        if (_save.Gold < price)
        {
            UIManager.InstanceOrNull?.ShowShop();
            return false;
        }
        ProcessMoney(MoneyType.Gold, -price, withSave: false);
        ProcessHeart(MaxHeart, assignHeartTime: true, withSave: false);
        SaveData();
        return true;
    }

    /// <summary>The heart for a watched advertisement; refused while the wait for the next one runs.</summary>
    public bool ProcessHeartAdResult()
    {
        if (_save == null) return false;
        if (Clock.Now < _save.NextHeartAdTime) return false;
        ProcessMoney(MoneyType.Heart, 1, withSave: false);
        if (_settingsData != null) _save.NextHeartAdTime = Clock.Now.AddMinutes(_settingsData.ad_heart_interval);
        SaveData();
        return true;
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
}
