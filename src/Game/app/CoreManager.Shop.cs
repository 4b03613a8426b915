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

    /// <summary>
    /// Whether offers priced in real money can be bought: never in this build, which has no store. Windows that
    /// would only offer such things stay shut unless the player opens them.
    /// </summary>
    public static bool StoreOpen { get; set; }

    public string CsId => _save?.CsId ?? "";

    // ---- gold purchases ----

    /// <summary>Items in one purchased pack: the record's sell count, 3 when the record gives none.</summary>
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
        SendEvent_LanguageChanged();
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
