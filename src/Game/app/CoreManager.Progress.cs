/*
 * Turns finished stages into lasting progress, and answers what the player has completed, claimed
 * or been offered. ProcessStageResult is the main path: it raises the cleared mark, pays
 * first-clear rewards, registers offers, picks the next stage and then writes the save. Book
 * completion is derived from that same mark, while claims are kept in the save's history.
 * Everything works on the shared _save, and most methods return quietly when it or the design data
 * is absent. Some methods leave writing the save to their caller.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

public sealed partial class CoreManager
{
    /// <summary>
    /// Clears logged above stage 6; stages up to 6 are logged by the n &lt;= 6 test instead.
    /// </summary>
    private static readonly int[] _kAnalyticsClearStages = { 9, 12, 16, 17, 20, 30, 40, 50, 70, 100 };

    public int LastClearedStageId => _save?.LastClearedStageId ?? 1;
    public int StageLimit => _settingsData?.stage_limit ?? 0;
    public int BalancingNumber => _settingsData?.balancing_version ?? 0;
    public IReadOnlyList<CommonRewardInfo> CommonRewardCache => _commonRewardCache;

    /// <summary>
    /// Without settings the limit falls back to 1 here, not to StageLimit's 0, so a new player's
    /// mark of 0 does not count as everything cleared.
    /// </summary>
    public bool IsClearedAllStages() => LastClearedStageId >= (_settingsData?.stage_limit ?? 1);

    /// <summary>
    /// Record keys are padded to four digits: stage 7 reads map_0007.
    /// </summary>
    private static GDE.GDEStageData StageRecord(int stageNumber) => new(string.Format("map_{0:D4}", stageNumber));

    // ---- the result of an ordinary stage ----

    /// <summary>
    /// What a finished stage does to the player's progress. The cleared mark only ever grows: playing an
    /// earlier stage again (or failing one) never takes progress away.
    /// </summary>
    public void ProcessStageResult(bool success)
    {
        _successLastGame = success;
        // Taken before the mark is raised, because afterwards a first clear could not be told from
        // a replay.
        int markBefore = _save?.LastClearedStageId ?? 0;
        if (success)
        {
            if (_save != null) _save.LastClearedStageId = Math.Max(_save.LastClearedStageId, _stageNumber);
            int n = LastClearedStageId;
            PlayFabManager.InstanceOrNull?.PostLeaderboardScore(PlayFabManager.LevelProgressStatistic, n);
            // Replaying stage 4 with the mark at 10 gives n = 10, so nothing is logged for stages
            // below the mark.
            if (_stageNumber == n && (n <= 6 || Array.IndexOf(_kAnalyticsClearStages, n) >= 0))
                OnlineServices.Analytics.LogEvent("game_level_clear_" + n);
            // Rewards belong to a first clear only: a stage played again below the mark pays nothing more.
            if (_stageNumber > markBefore || _save == null)
            {
                ProcessStageProgressRewards();
                // Gets the old mark, since LastClearedStageId already includes this clear.
                ProcessChapterCompleteReward(markBefore);
            }
            if (n == 5)
            {
                // This can run again while the mark stays at 5; RegisterLimitedShopItem skips keys
                // already present, so the three days do not restart.
                RegisterLimitedShopItem(LimitedShopItem1, Clock.Now.AddDays(3));
                RegisterLimitedShopItem(LimitedShopItem2, Clock.Now.AddDays(3));
            }
        }
        else
        {
            if (_save == null) { SaveData(); return; }
            // A failure costs one heart unless the heart event is on. The write is left to the
            // SaveData call at the end.
            if (!_save.HeartTimeEvent) ProcessMoney(MoneyType.Heart, -1, withSave: false);
        }
        // Must follow the rewards, which still read _stageNumber as the stage just played.
        if (_save != null) AssignStageNumber(success ? _stageNumber + 1 : _stageNumber);
        SaveData();
    }

    /// <summary>Grants a stage's progress rewards when the played stage completes the run its record asks for.</summary>
    public void ProcessStageProgressRewards()
    {
        int s = _stageNumber;
        // Walks down to the nearest record that asks for a run, which begins at that record's own
        // stage. With a request of 3 on stage 10, stage 12 pays (12 - 10 + 1 = 3) and stage 11
        // does not.
        for (int k = s; k >= 1; k--)
        {
            var record = StageRecord(k);
            if (record.req_stage_no <= 0) continue;
            if (s - k + 1 == record.req_stage_no)
            {
                GrantPair(record.reward_item1_type, record.reward_item1_value, null);
                GrantPair(record.reward_item2_type, record.reward_item2_value, null);
                GrantPair(record.reward_item3_type, record.reward_item3_value, null);
                GrantPair(record.reward_item4_type, record.reward_item4_value, null);
            }
            // The nearest such record decides alone, paid or not; earlier ones are not looked at.
            return;
        }
    }

    /// <summary>
    /// The chapter reward, granted once: on the first clear of the chapter's last rescue stage (the
    /// moment the lobby shows the chapter complete), not again on the stages after it or on a replay.
    /// </summary>
    public void ProcessChapterCompleteReward() => ProcessChapterCompleteReward(_stageNumber - 1);

    private void ProcessChapterCompleteReward(int markBefore)
    {
        var chapter = DataManager.InstanceOrNull?.GetChapterDataFromStageNumber(_stageNumber);
        // A replay of stage 20 arrives with markBefore 20 and stops here. The public overload
        // passes the stage before the current one, so it treats the clear as a first one.
        if (chapter == null || !CompletesChapter(chapter, _stageNumber) || markBefore >= _stageNumber) return;
        GrantPair(chapter.reward_item1_type, chapter.reward_item1_value, null);
        GrantPair(chapter.reward_item2_type, chapter.reward_item2_value, null);
        GrantPair(chapter.reward_item3_type, chapter.reward_item3_value, null);
    }

    /// <summary>Grants one design-data reward pair; a pair without a positive count grants nothing.</summary>
    private void GrantPair(int type, int value, List<CommonRewardInfo>? list)
    {
        if (value <= 0 || type <= 0) return;
        ProcessReward(type, value);
        // Only callers that show their rewards pass a list; stage and chapter rewards pass null.
        list?.Add(new CommonRewardInfo(type, value));
    }

    // ---- books ----

    public void GetBookRewardHistory(string bookId, out bool completed, out bool acquired)
    {
        completed = acquired = false;
        if (_save?.BookRewardHistory == null) return;
        // A claimed book counts as completed without checking the mark again.
        if (_save.BookRewardHistory.Contains(bookId, StringComparer.Ordinal))
        {
            completed = acquired = true;
            return;
        }
        var book = DataManager.InstanceOrNull?.GetBookData(bookId);
        if (book == null) return;
        int last = -1;
        foreach (var stage in BookRescueStages(book)) last = Math.Max(last, stage);
        // Completion needs the book's highest rescue stage: for stages 3, 8 and 14 the mark must
        // reach 14. A book without rescue stages keeps last at -1 and is not completed.
        completed = last > 0 && LastClearedStageId >= last;
    }

    /// <summary>Claims a completed book's reward once, shows what it granted and records the claim.</summary>
    public bool ClaimBookReward(string bookId)
    {
        if (string.IsNullOrEmpty(bookId) || _save?.BookRewardHistory == null) return false;
        GetBookRewardHistory(bookId, out bool completed, out bool acquired);
        if (!completed || acquired) return false;
        var book = DataManager.InstanceOrNull?.GetBookData(bookId);
        if (book == null) return false;
        // The cache is shared through CommonRewardCache, so the previous claim's entries have to
        // go first.
        _commonRewardCache.Clear();
        GrantPair(book.reward_item1_type, book.reward_item1_value, _commonRewardCache);
        GrantPair(book.reward_item2_type, book.reward_item2_value, _commonRewardCache);
        GrantPair(book.reward_item3_type, book.reward_item3_value, _commonRewardCache);
        GrantPair(book.reward_item4_type, book.reward_item4_value, _commonRewardCache);
        // The window gets its own copy, so the next claim's Clear cannot empty the list it was
        // given.
        UIManager.InstanceOrNull?.ShowCommonRewardResult(new List<CommonRewardInfo>(_commonRewardCache));
        // The claim has to be in the history before SaveData; otherwise a reload would offer the
        // reward again.
        _save.BookRewardHistory.Add(bookId);
        SaveData();
        SendEvent_BookRewardAcquired(bookId);
        return true;
    }

    public int CalcBookRescueCount(string bookId)
    {
        if (_save?.BookRewardHistory == null) return 0;
        var book = DataManager.InstanceOrNull?.GetBookData(bookId);
        if (book == null) return 0;
        int mark = LastClearedStageId;
        // With rescue stages 3, 8 and 14 and the mark at 10, the count is 2.
        return BookRescueStages(book).Count(k => mark >= k);
    }

    public bool IsExistNonAcquiredBookReward()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return false;
        foreach (var book in data.BookDatas)
        {
            GetBookRewardHistory(book.Key, out bool completed, out bool acquired);
            // Claimed books report both flags true, so only an unclaimed completed book ends the
            // search.
            if (completed && !acquired) return true;
        }
        return false;
    }

    public void SendEvent_BookRewardAcquired(string bookId)
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        var e = bus.GetEvent<EvntBookRewardAcquired>();
        e.BookId = bookId;
        bus.QueueEvent(e);
    }

    // ---- limited offers ----

    /// <summary>Adds an offer as Active until <paramref name="expiration"/>; an offer once added is never replaced.</summary>
    public void RegisterLimitedShopItem(string shopItemId, DateTime expiration)
    {
        // An expired offer still holds its key and is therefore not offered anew. Nothing is
        // written here; the caller saves.
        if (_save?.LimitedShopItems == null || string.IsNullOrEmpty(shopItemId) || _save.LimitedShopItems.ContainsKey(shopItemId)) return;
        _save.LimitedShopItems[shopItemId] = new LimitedItemInfo { State = LimitedItemInfo.StateType.Active, ExpirationDate = expiration };
    }

    /// <summary>
    /// Looks only for the key, so it stays true when the offer's state changes to Expired.
    /// </summary>
    public bool IsExistFirstLimitedShopItem() => _save?.LimitedShopItems?.ContainsKey(LimitedShopItem1) ?? false;

    public bool GetLimitedShopItemInfo(string shopItemId, out LimitedItemInfo info)
    {
        info = new LimitedItemInfo { State = LimitedItemInfo.StateType.Active, ExpirationDate = default };
        if (_save?.LimitedShopItems == null || string.IsNullOrEmpty(shopItemId)) return false;
        // On an unknown key TryGetValue overwrites the prepared Active value with the default, so
        // use info only when the result is true.
        return _save.LimitedShopItems.TryGetValue(shopItemId, out info);
    }

    public void AssignLimitedShopState(string shopItemId, LimitedItemInfo.StateType state)
    {
        if (_save?.LimitedShopItems == null || string.IsNullOrEmpty(shopItemId)) return;
        // Unknown offers are not created here; a known one changes state and keeps its expiration
        // date.
        if (!_save.LimitedShopItems.TryGetValue(shopItemId, out var info)) return;
        info.State = state;
        _save.LimitedShopItems[shopItemId] = info;
        SaveData();
    }

    /// <summary>Active offers whose time has passed become Expired. Does not write the save.</summary>
    public void ProcessLimitedShopExpiration()
    {
        if (_save?.LimitedShopItems == null) return;
        var now = Clock.Now;
        // The keys are copied to a list first because the loop assigns entries of the dictionary
        // it walks.
        foreach (var key in _save.LimitedShopItems.Keys.ToList())
        {
            var info = _save.LimitedShopItems[key];
            // An offer is still Active at the exact moment of its expiration, and entries in other
            // states are left alone.
            if (info.State == LimitedItemInfo.StateType.Active && info.ExpirationDate - now < TimeSpan.Zero)
            {
                info.State = LimitedItemInfo.StateType.Expired;
                _save.LimitedShopItems[key] = info;
            }
        }
    }

    // ---- animal time rewards ----

    public bool GetAnimalTimeRewardInfo(int slotNumber, out AnimalTimeRewardInfo info)
    {
        // Callers get the default value along with false when there is no save or the slot is not
        // held.
        info = default;
        if (_save?.AnimalTimeRewards == null) return false;
        return _save.AnimalTimeRewards.TryGetValue(slotNumber, out info);
    }
}
