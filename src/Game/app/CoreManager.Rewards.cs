using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;

namespace Brindlemoor;

public sealed partial class CoreManager
{
    /// <summary>Reward type codes of every reward pair in the design data and of the grants from outside.</summary>
    public static class RewardCode
    {
        public const int Heart = 1;
        public const int HeartEventMinutes = 2;
        public const int Gold = 3;
        public const int NoAds = 91;
        public const int NoAdsPremium = 92;
    }

    /// <summary>The item a reward code grants; None for a code that is not an item.</summary>
    public static InGameItemType ItemOfRewardCode(int rewardType) => rewardType switch
    {
        11 => InGameItemType.Booster_Bomb,
        12 => InGameItemType.Booster_MirrorBall,
        13 => InGameItemType.Booster_EnhancedRocket,
        14 => InGameItemType.Booster_Turn,
        15 => InGameItemType.Play_Hammer1,
        16 => InGameItemType.Play_Hammer2,
        17 => InGameItemType.Play_Hammer3,
        _ => InGameItemType.None,
    };

    public DateTime NextGoldAdTime => _save?.NextGoldAdTime ?? Clock.Now.AddMinutes(15);
    public int GetSetting_ShopAdGold() => _settingsData?.ad_gold_amount ?? 0;
    public int GetSetting_ShopAdPopupInterval() => _settingsData?.ad_remover_popup_interval ?? 1;
    public bool CheckNoAds() => _save != null && (_save.NoAds || _save.NoAdsPremium);
    public bool IsNoAds() => _save?.NoAds ?? false;

    public int GetInGameItemCount(InGameItemType type)
        => _save?.InGameItems != null && _save.InGameItems.TryGetValue(type, out var n) ? n : 0;

    /// <summary>Grants one reward by its type code. Only the heart event writes the save; callers write it otherwise.</summary>
    public void ProcessReward(int rewardType, int amount)
    {
        // A reward takes nothing away: a negative count (a slip in the design data) is refused.
        if (amount < 0)
        {
            Log.Error($"[Reward] Reward type {rewardType} with the count {amount} refused: a reward count is never below zero.");
            return;
        }
        switch (rewardType)
        {
            case RewardCode.Heart: ProcessHeart(amount, assignHeartTime: true, withSave: false); return;
            case RewardCode.HeartEventMinutes: StartHeartEvent(amount); return;
            case RewardCode.Gold: ProcessMoney(MoneyType.Gold, amount, withSave: false); return;
            case RewardCode.NoAds:
                if (_save != null) _save.NoAds = true;
                RemoveBannerAd();
                return;
            case RewardCode.NoAdsPremium:
                if (_save != null) { _save.NoAds = true; _save.NoAdsPremium = true; }
                RemoveBannerAd();
                return;
        }
        var item = ItemOfRewardCode(rewardType);
        if (item != InGameItemType.None) ProcessInGameItem(item, amount);
    }

    /// <summary>Changes an item's stock (never below 0); types the save does not hold are ignored.</summary>
    public void ProcessInGameItem(InGameItemType type, int variation)
    {
        if (_save?.InGameItems == null || !_save.InGameItems.TryGetValue(type, out var stock)) return;
        _save.InGameItems[type] = (int)Math.Clamp((long)stock + variation, 0, int.MaxValue);
        SendEvent_InGameItemUpdated(type);
    }

    /// <summary>Buys one package of an item for gold; without enough gold the shop opens.</summary>
    public bool RequestPurchaseInGameItem(InGameItemType type)
    {
        if (_save?.InGameItems == null || !_save.InGameItems.TryGetValue(type, out var stock)) return false;
        var record = DataManager.InstanceOrNull?.GetInGameItemData(type);
        if (record == null) return false;
        if (_save.Gold < record.price)
        {
            UIManager.InstanceOrNull?.ShowShop();
            return false;
        }
        if (record.price < 0) return false;
        _save.InGameItems[type] = (int)Math.Clamp((long)stock + SellCount(record), 0, int.MaxValue);
        ProcessMoney(MoneyType.Gold, -record.price, withSave: false);
        SendEvent_InGameItemUpdated(type);
        SaveData();
        return true;
    }

    /// <summary>Spends one item. Free while a stage tutorial runs; refused at a stock of 0.</summary>
    public bool RequestUseInGameItem(InGameItemType type)
    {
        var board = GameManager.InstanceOrNull;
        if (board != null && board.IsTutorialProcess) return true;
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

    /// <summary>
    /// The gold for a watched advertisement; the next one is offered after the ad interval. Refused while
    /// that wait runs, so two buttons (or a button pressed twice) cannot pay twice.
    /// </summary>
    public bool ProcessGoldAdResult()
    {
        if (_save == null || _settingsData == null) return false;
        if (Clock.Now < _save.NextGoldAdTime) return false;
        ProcessMoney(MoneyType.Gold, _settingsData.ad_gold_amount, withSave: false);
        _save.NextGoldAdTime = Clock.Now.AddMinutes(_settingsData.ad_gold_interval);
        SaveData();
        SendEvent_AdGoldAcquired();
        return true;
    }

    public void SendEvent_AdGoldAcquired()
    {
        var bus = EventManager.InstanceOrNull;
        if (bus != null) bus.QueueEvent(bus.GetEvent<EvntAdGoldAcquired>());
    }

    /// <summary>Ad removal granted from outside the shop; writes the save only when it changes something.</summary>
    public void MarkNoAdsIfNeeded()
    {
        if (_save == null || _save.NoAds) return;
        _save.NoAds = true;
        RemoveBannerAd();
        SaveData();
    }
}
