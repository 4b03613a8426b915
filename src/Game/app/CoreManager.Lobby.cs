using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// The rules the lobby asks the controller about: the weekly calendar, the chapter reward, the first
/// limited offers, the rescue books, the animal time-reward slots and the gold for an advertisement.
/// </summary>
public sealed partial class CoreManager
{
    public const string LimitedShopItem1 = "shop_limited_001";
    public const string LimitedShopItem2 = "shop_limited_002";

    // ---- weekly reward ----

    public int WeeklyRewardDay => _save?.WeeklyRewardDay ?? 0;
    public int WeeklyRewardIteration => _save?.WeeklyRewardIteration ?? 0;

    /// <summary>
    /// The time now for the calendar (UTC): the game's clock, which runs on from the back end's time once a login
    /// told it, so a game kept open past midnight sees the new day; offline, the device's clock (a single-player
    /// game; turning the clock forward only brings the next day sooner).
    /// </summary>
    public bool GetWeeklyRewardTime(out DateTime utc)
    {
        utc = Clock.UtcNow;
        return true;
    }

    /// <summary>The day's reward is due when today's date on the player's calendar is later than the date of the last claim (logged).</summary>
    public bool IsWeeklyRewardDue()
    {
        if (_save == null || !GetWeeklyRewardTime(out var now)) return false;
        Log.Info($"Reward time: {_save.LastWeeklyRewardTime:yyyy-MM-dd'T'HH:mm:ss}");
        return IsNewDaySinceLastClaim(now);
    }

    private bool IsNewDaySinceLastClaim(DateTime now)
        => _save != null && IsLaterCalendarDay(OnLocalCalendar(_save.LastWeeklyRewardTime), OnLocalCalendar(now));

    /// <summary>
    /// A moment as the player's calendar shows it: the device's offset from UTC (as the game's clock has it) added
    /// to the moment in UTC. A time read back from the save is local by the system's zone and is taken back to UTC first.
    /// </summary>
    public static DateTime OnLocalCalendar(DateTime moment)
    {
        var utc = moment.Kind == DateTimeKind.Local ? moment.ToUniversalTime() : moment;
        var offset = TimeSpan.FromMinutes(Math.Round((Clock.Now - Clock.UtcNow).TotalMinutes));
        return DateTime.SpecifyKind(utc + offset, DateTimeKind.Unspecified);
    }

    /// <summary>A later calendar date; a last claim in the future (a clock put back) is never "earlier".</summary>
    public static bool IsLaterCalendarDay(DateTime last, DateTime now) => now.Date > last.Date;

    /// <summary>Day record key: the first cycle has its own records.</summary>
    public static string WeeklyRewardKey(int day, int iteration)
        => iteration <= 0 ? string.Format("event_weekly_{0:00}_01", day) : string.Format("event_weekly_{0:00}", day);

    /// <summary>
    /// Claims the current day: grants its two rewards (doubled on request), moves the calendar on, saves and
    /// shows what was granted. Refused when no reward is due, so one day pays once.
    /// </summary>
    public bool ClaimWeeklyReward(bool doubleReward)
    {
        // The claim checks again that the day is due (so one day pays once) without logging the last claim
        // a second time: the line belongs to the question the lobby asks.
        if (_save == null || !GetWeeklyRewardTime(out var now) || !IsNewDaySinceLastClaim(now)) return false;
        int day = _save.WeeklyRewardDay + 1;
        var record = DataManager.InstanceOrNull?.GetEventData(WeeklyRewardKey(day, _save.WeeklyRewardIteration));
        _commonRewardCache.Clear();
        if (record != null)
        {
            foreach (var (type, value) in new[] { (record.reward_item1_type, record.reward_item1_value), (record.reward_item2_type, record.reward_item2_value) })
            {
                if (type < 1) continue;
                int amount = doubleReward ? value * 2 : value;
                ProcessReward(type, amount);
                _commonRewardCache.Add(new CommonRewardInfo(type, amount));
            }
        }
        else Log.Warning($"[Weekly] No record for day {day}; the day is counted without a reward.");
        if (day > 6)
        {
            _save.WeeklyRewardIteration++;
            day = 0;
        }
        _save.LastWeeklyRewardTime = now;
        _save.WeeklyRewardDay = day;
        SaveData();
        if (_commonRewardCache.Count > 0) UIManager.InstanceOrNull?.ShowCommonRewardResult(new List<CommonRewardInfo>(_commonRewardCache));
        return true;
    }

    // ---- chapter reward ----

    /// <summary>The highest stage of the chapter that rescues an animal; -1 when it rescues none.</summary>
    public static int LastRescueStage(GDE.GDEChapterData chapter)
    {
        var data = DataManager.InstanceOrNull;
        for (int k = chapter.end; k >= chapter.start; k--)
            if (IsRescueStage(data?.GetStageData(k))) return k;
        return -1;
    }

    public static bool IsRescueStage(GDE.GDEStageData? stage)
        => stage?.reward_animal != null && !string.IsNullOrEmpty(stage.reward_animal.Key) && stage.reward_animal.Key != "animal_none";

    /// <summary>Clearing this stage completes the chapter's rescues (it is the chapter's last rescue stage).</summary>
    public static bool CompletesChapter(GDE.GDEChapterData chapter, int clearedStage)
        => clearedStage == LastRescueStage(chapter);

    // ---- limited offers ----

    /// <summary>Either first offer can still be bought.</summary>
    public bool IsAnyFirstLimitedShopItemActive()
    {
        foreach (var key in new[] { LimitedShopItem1, LimitedShopItem2 })
            if (GetLimitedShopItemInfo(key, out var info) && info.State == LimitedItemInfo.StateType.Active) return true;
        return false;
    }

    // ---- books ----

    /// <summary>The rescue stages of a book's chapters, in chapter and stage order.</summary>
    public static IEnumerable<int> BookRescueStages(GDE.GDEBookData book)
    {
        var data = DataManager.InstanceOrNull;
        if (data == null || book.chapters == null) yield break;
        foreach (var chapter in book.chapters)
        {
            if (chapter == null) continue;
            for (int s = chapter.start; s <= chapter.end; s++)
                if (IsRescueStage(data.GetStageData(s))) yield return s;
        }
    }

    // ---- animal time rewards and event results ----

    public int GetEventGameResultCount() => _save?.EventResults?.Count ?? 0;

    public bool GetEventGameResultInfo(int index, out EventGameResultInfo info)
    {
        info = default;
        var list = _save?.EventResults;
        if (list == null || index < 0 || index >= list.Count) return false;
        info = list[index];
        return true;
    }

    // ---- gold for an advertisement ----

    /// <summary>The gold-for-an-advertisement button may pay now.</summary>
    public bool IsGoldAdReady() => _save != null && NextGoldAdTime - Clock.Now < TimeSpan.Zero;
}

public sealed partial class CoreManager
{
    public bool IsNoAdsPremium => _save?.NoAdsPremium ?? false;
}
