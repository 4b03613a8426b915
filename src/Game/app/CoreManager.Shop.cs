using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// What the shop, the heart shop, the item offer, the options and the reward windows ask of the
/// controller: gold purchases, advertisement rewards, ad removal, book rewards and the saved options.
/// Offers sold for real money have no store on this platform: asking for one grants nothing.
/// </summary>
public sealed partial class CoreManager
{
    /// <summary>Shown when an offer that costs real money is requested.</summary>
    public const string StoreUnavailableTerm = "Shop/store_unavailable";

    public bool IsNoAds() => _save?.NoAds ?? false;

    public DateTime NextHeartAdTime => _save?.NextHeartAdTime ?? Clock.Now.AddMinutes(30);

    public string CsId => _save?.CsId ?? "";

    // ---- advertisements ----

    /// <summary>Shows a rewarded advertisement; <paramref name="onEarned"/> runs once, only when the reward was earned.
    /// Without a loaded advertisement the player is told so and nothing is granted.</summary>
    public void ShowRewardedAd(Action onEarned)
    {
        var ads = OnlineServices.Ads;
        if (!ads.IsRewardedLoaded)
        {
            UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get("Common/ad_not_loaded_msg", "No video is ready right now."));
            return;
        }
        bool done = false;
        ads.ShowRewarded(earned =>
        {
            if (done) return;
            done = true;
            if (earned) onEarned();
            ads.RequestRewarded();
        });
    }

    /// <summary>The gold of a rewarded advertisement; nothing while the cooldown runs.</summary>
    public bool ProcessGoldAdResult()
    {
        if (_save == null || _settingsData == null) return false;
        if (Clock.Now < _save.NextGoldAdTime) return false;
        ProcessMoney(MoneyType.Gold, _settingsData.ad_gold_amount, withSave: false);
        _save.NextGoldAdTime = Clock.Now.AddMinutes(_settingsData.ad_gold_interval);
        SaveData();
        var bus = EventManager.InstanceOrNull;
        if (bus != null) bus.QueueEvent(bus.GetEvent<EvntAdGoldAcquired>());
        return true;
    }

    /// <summary>One heart for a rewarded advertisement; nothing while the cooldown runs.</summary>
    public bool ProcessHeartAdResult()
    {
        if (_save == null) return false;
        if (Clock.Now < _save.NextHeartAdTime) return false;
        ProcessMoney(MoneyType.Heart, 1, withSave: false);
        _save.NextHeartAdTime = Clock.Now.AddMinutes(_settingsData?.ad_heart_interval ?? 30);
        SaveData();
        return true;
    }

    // ---- gold purchases ----

    /// <summary>Fills the hearts for the settings' price in gold; with too little gold the shop opens.</summary>
    public bool RequestPurchaseHeart()
    {
        if (_save == null || _settingsData == null) return false;
        int price = _settingsData.heart_full_price;
        if (_save.Gold < price)
        {
            UIManager.InstanceOrNull?.ShowShop();
            return false;
        }
        ProcessMoney(MoneyType.Gold, -price, withSave: false);
        _save.Heart = Math.Max(_save.Heart, MaxHeart);
        AssignNextHeartTime();
        SendEvent_MoneyUpdated(MoneyType.Heart);
        SaveData();
        return true;
    }

    /// <summary>
    /// Buys one pack of a booster or hammer for its gold price. The pack holds the record's sell count
    /// (the number the offer shows; 3 when the record gives none). With too little gold the shop opens.
    /// </summary>
    public bool RequestPurchaseInGameItem(InGameItemType itemType)
    {
        if (_save?.InGameItems == null || !_save.InGameItems.ContainsKey(itemType)) return false;
        var data = DataManager.InstanceOrNull?.GetInGameItemData(itemType);
        if (data == null) return false;
        if (data.price < 0) return false;
        if (_save.Gold < data.price)
        {
            UIManager.InstanceOrNull?.ShowShop();
            return false;
        }
        ProcessInGameItem(itemType, SellCount(data));
        ProcessMoney(MoneyType.Gold, -data.price, withSave: false);
        SaveData();
        return true;
    }

    public static int SellCount(GDE.GDEInGameItemData data) => data.sell_count > 0 ? data.sell_count : 3;

    /// <summary>
    /// An offer of the shop by its key. Every offer of the shop's records is sold for real money, and
    /// this build has no store: the player is told so and nothing is granted.
    /// </summary>
    public bool RequestPurchaseShopItem(string shopItemKey)
    {
        Log.Info($"[Shop] '{shopItemKey}' is sold through a store this build does not have; nothing granted.");
        UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get(StoreUnavailableTerm, "The store is not available in this version."));
        return false;
    }

    // ---- the unlimited-heart event ----

    /// <summary>Starts (or lengthens) the unlimited-heart event and fills the hearts.</summary>
    public void StartHeartEvent(int minutes)
    {
        if (_save == null || minutes <= 0) return;
        var now = Clock.Now;
        if (_save.HeartTimeEvent && _save.HeartEventEndTime > now)
            _save.HeartEventEndTime = _save.HeartEventEndTime.AddMinutes(minutes);
        else
        {
            _save.HeartEventStartTime = now;
            _save.HeartEventEndTime = now.AddMinutes(minutes);
        }
        _save.HeartTimeEvent = true;
        _save.Heart = Math.Max(_save.Heart, MaxHeart);
        SendEvent_MoneyUpdated(MoneyType.Heart);
        var bus = EventManager.InstanceOrNull;
        if (bus != null) bus.QueueEvent(bus.GetEvent<EvntHeartEvent>());
        SaveData();
    }

    // ---- book rewards ----

    /// <summary>The rewards a book gives: its pairs whose value is above 0, in order.</summary>
    public static List<CommonRewardInfo> BookRewards(GDE.GDEBookData book)
    {
        var list = new List<CommonRewardInfo>();
        void Add(int type, int value) { if (type > 0 && value > 0) list.Add(new CommonRewardInfo(type, value)); }
        Add(book.reward_item1_type, book.reward_item1_value);
        Add(book.reward_item2_type, book.reward_item2_value);
        Add(book.reward_item3_type, book.reward_item3_value);
        Add(book.reward_item4_type, book.reward_item4_value);
        return list;
    }

    /// <summary>Grants a completed book's reward once, shows it and records it; nothing for a book not completed or already claimed.</summary>
    public bool ClaimBookReward(string bookId)
    {
        GetBookRewardHistory(bookId, out bool completed, out bool acquired);
        if (!completed || acquired || _save == null) return false;
        var book = DataManager.InstanceOrNull?.GetBookData(bookId);
        if (book == null) return false;
        var rewards = BookRewards(book);
        foreach (var r in rewards) GrantReward(r.RewardType, r.Count);
        (_save.BookRewardHistory ??= new List<string>()).Add(bookId);
        SaveData();
        UIManager.InstanceOrNull?.ShowCommonRewardResult(rewards);
        var bus = EventManager.InstanceOrNull;
        if (bus != null)
        {
            var e = bus.GetEvent<EvntBookRewardAcquired>();
            e.BookId = bookId;
            bus.QueueEvent(e);
        }
        return true;
    }

    /// <summary>One reward, including heart-event minutes, which start the unlimited-heart event.</summary>
    public void GrantReward(int rewardType, int count)
    {
        if (rewardType == 2) StartHeartEvent(count);
        else ProcessReward(rewardType, count);
    }

    // ---- options ----

    public void SaveBgmOption(bool mute)
    {
        if (_save == null) return;
        Audio.MusicMuted = mute;
        _save.BgmMuted = mute;
        SaveData();
    }

    public void SaveSfxOption(bool mute)
    {
        if (_save == null) return;
        Audio.SoundMuted = mute;
        _save.SfxMuted = mute;
        SaveData();
    }

    public void SaveLanguageOption(string language)
    {
        if (_save == null) return;
        _save.Language = language;
        var bus = EventManager.InstanceOrNull;
        if (bus != null) bus.QueueEvent(bus.GetEvent<EvntLanguageChanged>());
        SaveData();
    }

    public void SetSocialLogin(bool use)
    {
        if (_save == null) return;
        _save.SocialLogin = use;
        SaveData();
    }

    /// <summary>The language the localization uses now.</summary>
    public static string CurrentLanguage => LocalizationManager.CurrentLanguage;
}
