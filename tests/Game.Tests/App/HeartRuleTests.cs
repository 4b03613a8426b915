/*
 * Checks how hearts and gold change over time, by purchase, by advertisement and during a heart
 * event, against a clock the tests move by hand. Most tests boot, write hearts, gold and times
 * straight into the save, make one call on the core and compare the save in memory, and often the
 * one on disk. The rules they share are a limit of five hearts and a refill every 30 minutes.
 * Announcements are queued, so they are delivered before being counted. The lobby test runs the
 * game loop instead, because it watches the tick itself.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.App;

public sealed class HeartRuleTests : EconomyWorld
{
    /// <summary>
    /// A heart is granted for the due time and for each full 30 minutes after it. With 1 heart and
    /// 65 minutes gone, hearts fell due 65, 35 and 5 minutes ago, giving 4, and the next comes in
    /// 25 minutes.
    /// </summary>
    [Theory]
    // hearts before, minutes since the heart was due, hearts after, minutes to the next heart (null: full)
    [InlineData(2, 65.0, 5, null)]
    [InlineData(1, 65.0, 4, 25.0)]
    [InlineData(4, 0.5, 5, null)]
    [InlineData(0, 29.0, 1, 1.0)]
    [InlineData(3, 0.0, 3, -1.0)] // due this very instant: nothing yet, the time is left alone
    public void Coming_back_grants_the_hearts_earned_while_away(int hearts, double minutesAgo, int expected, double? nextInMinutes)
    {
        Boot();
        Save.Heart = hearts;
        Save.NextHeartTime = Now.AddMinutes(-minutesAgo);
        var before = Save.NextHeartTime;
        using var log = Log.Capture();

        Core.ProcessMoneyOnEnter();

        Assert.Equal(expected, Save.Heart);
        // Skipped for null, where hearts are full, and for -1, where the unchanged time is checked
        // on the next line instead.
        if (nextInMinutes is double next && next >= 0)
            Assert.Equal(Now.AddMinutes(next), Save.NextHeartTime, TimeSpan.FromSeconds(1));
        if (minutesAgo == 0) Assert.Equal(before, Save.NextHeartTime);
        // Only a real gain has to be logged and written to disk.
        if (expected > hearts)
        {
            Assert.True(log.Contains($"Add heart: {expected - hearts} (Raw:"));
            Assert.Equal(expected, SaveOnDisk().Heart);
        }
    }

    [Theory]
    [InlineData(5, 0)]   // full hearts: the lost heart's refill starts at the loss
    [InlineData(3, 12)]  // already refilling: the running time is kept
    public void A_lost_heart_is_refilled_one_interval_after_the_loss_when_hearts_were_full(int hearts, int minutesToNext)
    {
        Boot();
        Save.Heart = hearts;
        // Full for hours: the stored refill time lies far in the past.
        Save.NextHeartTime = hearts == 5 ? Now.AddHours(-3) : Now.AddMinutes(minutesToNext);
        // With full hearts the stored time is stale, so the refill counts 30 minutes from the
        // loss; otherwise the stored 12 minutes must survive.
        var expectedNext = hearts == 5 ? Now.AddMinutes(30) : Save.NextHeartTime;

        Core.ProcessMoney(MoneyType.Heart, -1, withSave: true);
        Assert.Equal(expectedNext, Save.NextHeartTime, TimeSpan.FromSeconds(1));

        TestClock.Advance(TimeSpan.FromSeconds(2));
        // Had the time three hours back been kept, this tick would hand the lost heart straight
        // back.
        Core.UpdateMoneyTimer(0f);
        Assert.Equal(hearts - 1, Save.Heart);
    }

    [Fact]
    public void A_save_without_a_heart_time_fills_the_hearts_without_overflowing()
    {
        Boot();
        Save.Heart = 0;
        // The refill time lies some two thousand years back, so the count of intervals is enormous
        // and must still stop at five hearts.
        Save.NextHeartTime = DateTime.MinValue;
        Core.ProcessMoneyOnEnter();
        Assert.Equal(5, Save.Heart);
    }

    /// <summary>
    /// Hearts stay within 0 and 5. Gold may go below zero (100 - 250 = -150) but stops at the
    /// largest int. Gems change neither balance, yet are announced like the others.
    /// </summary>
    [Theory]
    [InlineData(MoneyType.Heart, 1, -3, 0)]
    [InlineData(MoneyType.Heart, 4, 10, 5)]
    [InlineData(MoneyType.Gold, 100, -250, -150)]
    [InlineData(MoneyType.Gold, int.MaxValue - 5, 100, int.MaxValue)] // no wrap to a negative balance
    [InlineData(MoneyType.Gem, 0, 10, 0)]
    public void ProcessMoney_keeps_its_bounds_and_always_announces(MoneyType type, int start, int variation, int expected)
    {
        Boot();
        if (type == MoneyType.Heart) Save.Heart = start; else Save.Gold = start;
        int hearts = Save.Heart, gold = Save.Gold;

        Core.ProcessMoney(type, variation, withSave: false);
        Deliver();

        // Gems have no balance to read here, so that row rests on the two unchanged balances
        // checked below.
        int actual = type switch { MoneyType.Heart => Save.Heart, MoneyType.Gold => Save.Gold, _ => expected };
        Assert.Equal(expected, actual);
        if (type == MoneyType.Gem) { Assert.Equal(hearts, Save.Heart); Assert.Equal(gold, Save.Gold); }
        Assert.Equal(new[] { type }, MoneyEvents);
    }

    [Fact]
    public void Extending_a_running_heart_event_keeps_only_the_time_it_has_left()
    {
        Boot();
        Save.Heart = 2;
        // A fixed start makes the times easy to follow: 60 minutes from 10:00 end at 11:00, and 60
        // more added at 10:30 end at 12:00, which is 90 minutes from then.
        TestClock.UtcNow = new DateTime(2026, 5, 10, 10, 0, 0, DateTimeKind.Utc);
        Core.ProcessReward(CoreManager.RewardCode.HeartEventMinutes, 60);
        Assert.True(Save.HeartTimeEvent);
        Assert.Equal(Now.AddMinutes(60), Save.HeartEventEndTime);
        // Starting the event also fills the hearts and sets the refill time anew.
        Assert.Equal(5, Save.Heart);
        Assert.Equal(Now.AddMinutes(30), Save.NextHeartTime, TimeSpan.FromSeconds(1));

        TestClock.Advance(TimeSpan.FromMinutes(30));
        Core.StartHeartEvent(60);
        // 30 minutes were left; the new 60 come on top: 12:00, not 12:30.
        Assert.Equal(Now.AddMinutes(90), Save.HeartEventEndTime);
        Deliver();
        Assert.Equal(2, HeartEvents);
        Assert.True(SaveOnDisk().HeartTimeEvent);
    }

    [Fact]
    public void A_heart_event_whose_start_lies_ahead_of_the_clock_restarts_with_its_span()
    {
        Boot();
        Core.StartHeartEvent(90);
        TestClock.Advance(TimeSpan.FromHours(-5)); // the device clock was put back
        // The start now lies five hours ahead. The entry moves it to the present and keeps the
        // length of 90 minutes, so the event does not last until the old end.
        Core.ProcessMoneyOnEnter();
        Assert.True(Save.HeartTimeEvent);
        Assert.Equal(Now, Save.HeartEventStartTime);
        Assert.Equal(Now.AddMinutes(90), Save.HeartEventEndTime);
    }

    [Fact]
    public void In_the_lobby_the_tick_gives_one_heart_at_a_time_and_ends_a_finished_event()
    {
        // This test enters the lobby itself instead of calling Boot, so it hands over the design
        // table first.
        Assert.True(Engine.Data.DesignData.InitFromText(Data.ToString()));
        EnterLobby();
        Bus.AddListenerPermanent<EvntHeartEvent>(_ => HeartEvents++);
        Save.Heart = 1;
        Save.NextHeartTime = Now.AddHours(-10);
        Core.StartHeartEvent(1);
        Save.Heart = 1; // the event filled them; take them again to watch the tick
        Save.NextHeartTime = Now.AddHours(-10);
        GameLoop.StepFrames(2);
        // The two frames before let the start's announcement arrive, so only the one for the end
        // is counted below.
        HeartEvents = 0;
        int writes = Core.SaveWriteCount;
        TestClock.Advance(TimeSpan.FromMinutes(2));

        // Long enough for one tick but not two. Ten hours would be worth twenty hearts, yet the
        // tick gives one; the one-minute event is over by now and ends in the same span.
        GameLoop.StepSeconds(0.6f);
        Assert.Equal(2, Save.Heart);
        Assert.False(Save.HeartTimeEvent);
        Assert.True(Core.SaveWriteCount > writes);
        GameLoop.StepFrames(2);
        Assert.Equal(1, HeartEvents);
        Assert.False(SaveOnDisk().HeartTimeEvent);
    }

    /// <summary>
    /// The price is 500: exactly that much is enough, and 499 opens the shop and changes nothing.
    /// </summary>
    [Theory]
    // hearts, gold, hearts after, gold after, shop opened
    [InlineData(2, 1000, 5, 500, false)]
    [InlineData(2, 500, 5, 0, false)]
    [InlineData(2, 499, 2, 499, true)]
    [InlineData(5, 1000, 5, 1000, false)] // nothing to fill: no gold taken
    public void The_full_refill_costs_its_price_only_when_it_fills_something(int hearts, int gold, int heartsAfter, int goldAfter, bool shop)
    {
        Boot();
        Save.Heart = hearts;
        Save.Gold = gold;
        Core.RequestPurchaseHeart();
        Assert.Equal(heartsAfter, Save.Heart);
        Assert.Equal(goldAfter, Save.Gold);
        Assert.Equal(shop, Shop.IsOpenPanel);
        if (goldAfter != gold) Assert.Equal(goldAfter, SaveOnDisk().Gold);
    }

    [Fact]
    public void The_heart_for_an_advertisement_moves_the_ad_time_and_not_the_refill_time()
    {
        Boot();
        Save.Heart = 3;
        // Kept to show that the advertisement's own 20-minute wait is separate from the refill.
        var refill = Save.NextHeartTime;
        Core.ProcessHeartAdResult();
        Assert.Equal(4, Save.Heart);
        Assert.Equal(refill, Save.NextHeartTime);
        Assert.Equal(Now.AddMinutes(20), Save.NextHeartAdTime);
        Assert.Equal(4, SaveOnDisk().Heart);
    }
}
