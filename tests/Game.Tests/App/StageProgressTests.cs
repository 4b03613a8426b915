/*
 * Checks what a stage result does to the save: the mark of the last cleared stage, gold, hearts,
 * limited offers and book rewards, and which clears are reported. The constructor fills small
 * tables of stages, chapters and books before a test calls Boot; the test then puts the mark where
 * it wants it and plays a result. Save is the record in memory and SaveOnDisk the file, so
 * comparing both shows that a change was also written. The gold amounts differ by source (77, 500,
 * 900), so a balance tells which rule paid.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;

namespace Brindlemoor.Game.Tests.App;

public sealed class StageProgressTests : EconomyWorld
{
    /// <summary>
    /// Kept in a field so that the milestone test can read back what the game logged through
    /// OnlineServices.Analytics.
    /// </summary>
    private readonly LocalAnalytics _analytics = new();

    public StageProgressTests()
    {
        // Chapter 1 is stages 1-20 with rescues at 5, 10 and 15; stage 10 pays 77 gold to whoever
        // clears three stages in a row from it.
        for (int k = 1; k <= 30; k++)
        {
            // Typed as object because the arms are anonymous types of different shapes, which
            // share no other type.
            object fields = k switch
            {
                5 or 15 => new { reward_animal = "an_fox" },
                10 => new { reward_animal = "an_fox", req_stage_no = 3, reward_item1_type = 3, reward_item1_value = 77, reward_item2_type = 11, reward_item2_value = 1 },
                _ => new { reward_animal = "animal_none" },
            };
            Add("Stage", StageKey(k), fields);
        }
        // The range 0 to 0 holds none of the stages, which start at 1.
        Add("Chapter", "ch_none", new { sequence = 0, start = 0, end = 0 });
        Add("Chapter", "ch_0001", new { sequence = 1, start = 1, end = 20, reward_item1_type = 3, reward_item1_value = 500, reward_item2_type = 15, reward_item2_value = 2, reward_item3_type = 1, reward_item3_value = 0 });
        // Its stages 21-30 have no rescue. The single gold is there to be missed: if the chapter
        // were paid by its end alone, the row for stage 30 would show 1 instead of 0.
        Add("Chapter", "ch_0002", new { sequence = 2, start = 21, end = 30, reward_item1_type = 3, reward_item1_value = 1 });
        Add("Book", "book_none");
        Add("Book", "book_0001", new { chapters = new[] { "ch_0001" }, reward_item1_type = 3, reward_item1_value = 900, reward_item2_type = 12, reward_item2_value = 3 });
        Add("Book", "book_0002", new { chapters = new[] { "ch_0002" } });
        OnlineServices.Analytics = _analytics;
    }

    /// <summary>
    /// Stage 10 needs three clears in a row counted from itself, so 10, 11 and 12 complete it and
    /// only the clear of 12 pays 77. Chapter 1 ends at 20 but is complete with its last rescue, so
    /// 15 pays the 500 and 20 pays nothing.
    /// </summary>
    [Theory]
    // stage cleared (mark = stage - 1), gold granted by the stage-progress and chapter rules
    [InlineData(12, 77)]
    [InlineData(10, 0)]
    [InlineData(11, 0)]
    [InlineData(13, 0)]
    [InlineData(14, 0)]
    [InlineData(15, 500)]
    [InlineData(16, 0)] // the chapter was completed by 15; later stages of it pay nothing more
    [InlineData(20, 0)]
    [InlineData(30, 0)] // a chapter without rescues has no completion to pay
    public void A_first_clear_grants_the_rewards_it_completes(int stage, int gold)
    {
        Boot();
        // A mark one below the stage makes this its first clear, and an empty purse makes the
        // balance equal to the grant.
        Save.LastClearedStageId = stage - 1;
        Save.Gold = 0;
        Result(stage, success: true);
        Assert.Equal(gold, Save.Gold);
        Assert.Equal(stage, Save.LastClearedStageId);
        Assert.Equal(stage + 1, Core.StageNumber);
        Assert.Equal(gold, SaveOnDisk().Gold);
    }

    [Fact]
    public void Playing_an_earlier_stage_again_neither_lowers_the_mark_nor_pays_twice()
    {
        Boot();
        // The mark lies past 12 and 15, the two stages that pay on a first clear, so any second
        // payment would show in the gold.
        Save.LastClearedStageId = 17;
        Save.Gold = 0;
        Result(12, success: true);
        Result(15, success: true);
        Result(3, success: false);
        Assert.Equal(17, Save.LastClearedStageId);
        Assert.Equal(0, Save.Gold);
        Assert.Equal(17, SaveOnDisk().LastClearedStageId);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 5)]
    public void A_failure_keeps_the_mark_and_costs_a_heart_unless_the_heart_event_runs(bool heartEvent, int heartsAfter)
    {
        Boot();
        Save.LastClearedStageId = 7;
        if (heartEvent) Core.StartHeartEvent(30);
        Result(8, success: false);
        // The mark stays at 7 and the next stage is therefore still 8. The game starts with 5
        // hearts here, and a loss takes one unless the event runs.
        Assert.Equal(7, Save.LastClearedStageId);
        Assert.Equal(heartsAfter, Save.Heart);
        Assert.Equal(8, Core.StageNumber);
        Assert.Equal(heartsAfter, SaveOnDisk().Heart);
    }

    [Fact]
    public void Clearing_stage_5_opens_both_limited_offers_once_and_they_expire_after_three_days()
    {
        Boot();
        Save.LastClearedStageId = 4;
        Result(5, success: true);
        Assert.True(Core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem1, out var first));
        Assert.Equal((LimitedItemInfo.StateType.Active, Now.AddDays(3)), (first.State, first.ExpirationDate));
        Assert.True(Core.IsExistFirstLimitedShopItem());
        // The second offer is marked as bought before the repeated clear and the expiry, so the
        // end of the test shows that neither of them overwrites a purchase.
        Core.AssignLimitedShopState(CoreManager.LimitedShopItem2, LimitedItemInfo.StateType.Purchased);

        TestClock.Advance(TimeSpan.FromDays(1));
        // Puts the mark back so that stage 5 counts as a first clear again; otherwise the rule
        // that opens the offers might not be reached.
        Save.LastClearedStageId = 4;
        Result(5, success: true); // again: nothing is replaced
        Assert.True(Core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem1, out var again));
        Assert.Equal(first.ExpirationDate, again.ExpirationDate);

        // One day has passed already, so this makes three days and one second since the first
        // clear. Had the second clear restarted the offer, it would still have almost a day to
        // run.
        TestClock.Advance(TimeSpan.FromDays(2).Add(TimeSpan.FromSeconds(1)));
        Core.ProcessLimitedShopExpiration();
        Core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem1, out var expired);
        Core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem2, out var bought);
        Assert.Equal(LimitedItemInfo.StateType.Expired, expired.State);
        Assert.Equal(LimitedItemInfo.StateType.Purchased, bought.State);
        Assert.False(Core.GetLimitedShopItemInfo("shop_limited_999", out _));
    }

    [Fact]
    public void Clears_of_the_milestone_stages_are_reported_and_no_others()
    {
        Boot();
        var reported = new List<int>();
        // Runs upwards from 1, so each result is a first clear; the log is emptied every time to
        // tie a report to its own stage.
        for (int stage = 1; stage <= 30; stage++)
        {
            _analytics.Logged.Clear();
            Result(stage, success: true);
            if (_analytics.Logged.Contains("game_level_clear_" + stage)) reported.Add(stage);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 9, 12, 16, 17, 20, 30 }, reported);
    }

    [Fact]
    public void A_book_is_claimed_once_when_its_last_rescue_is_cleared()
    {
        Boot();
        // At mark 14 the rescues of 5 and 10 are done and 15 is open, so the count is 2 of 3 and a
        // claim must do nothing.
        Save.LastClearedStageId = 14;
        Core.GetBookRewardHistory("book_0001", out bool completed, out _);
        Assert.False(completed);
        Assert.Equal(2, Core.CalcBookRescueCount("book_0001"));
        Core.ClaimBookReward("book_0001");
        Assert.False(RewardResult.IsOpenPanel);

        // The mark is set directly and not through a result, so the chapter's 500 is not paid and
        // the 900 below is the book's alone.
        Save.LastClearedStageId = 15;
        Save.Gold = 0;
        Assert.True(Core.IsExistNonAcquiredBookReward());
        Core.ClaimBookReward("book_0001");
        // The second claim comes before Deliver, so it has to be refused while the first reward is
        // still on its way; paid twice, the gold would be 1800.
        Core.ClaimBookReward("book_0001");
        Deliver();
        Assert.Equal(900, Save.Gold);
        Assert.Equal(new[] { new CommonRewardInfo(3, 900), new CommonRewardInfo(12, 3) }, RewardResult.Rewards);
        Assert.Equal(new[] { "book_0001" }, BookEvents);
        Assert.Equal(new[] { "book_0001" }, SaveOnDisk().BookRewardHistory);
        Core.GetBookRewardHistory("book_0001", out completed, out bool acquired);
        Assert.True(completed && acquired);
        Assert.False(Core.IsExistNonAcquiredBookReward()); // book 2 has no rescue: never complete
    }
}
