/*
 * Checks how hearts, gold, items and the ad-removal flags change through Core: by reward codes,
 * purchases, use and ad gold. A test boots the world, sets the Save fields it depends on, calls
 * Core and compares Save with what was there before. Event lists are read after Deliver, and
 * SaveOnDisk shows whether a change also reached the file. The expected numbers build on a start
 * of 1000 gold and two of the items tested by count.
 */
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.App;

public sealed class RewardAndItemTests : EconomyWorld
{
    /// <summary>
    /// Amounts are added to what is there: code 1 takes 1 heart to 3, code 3 takes 1000 gold to
    /// 1250. Code 91 sets NoAds alone and 92 sets both flags, with an amount of 0. Codes 0 and 5
    /// must change nothing and raise no event.
    /// </summary>
    [Theory]
    // code, amount, hearts, gold, the item that changes (None: none), item change, NoAds, premium
    [InlineData(1, 2, 3, 1000, InGameItemType.None, 0, false, false)]
    [InlineData(3, 250, 1, 1250, InGameItemType.None, 0, false, false)]
    [InlineData(11, 2, 1, 1000, InGameItemType.Booster_Bomb, 2, false, false)]
    [InlineData(12, 1, 1, 1000, InGameItemType.Booster_MirrorBall, 1, false, false)]
    [InlineData(13, 2, 1, 1000, InGameItemType.Booster_EnhancedRocket, 2, false, false)]
    [InlineData(14, 2, 1, 1000, InGameItemType.Booster_Turn, 2, false, false)]
    [InlineData(15, 1, 1, 1000, InGameItemType.Play_Hammer1, 1, false, false)]
    [InlineData(16, 1, 1, 1000, InGameItemType.Play_Hammer2, 1, false, false)]
    [InlineData(17, 4, 1, 1000, InGameItemType.Play_Hammer3, 4, false, false)]
    [InlineData(91, 0, 1, 1000, InGameItemType.None, 0, true, false)]
    [InlineData(92, 0, 1, 1000, InGameItemType.None, 0, true, true)]
    [InlineData(0, 10, 1, 1000, InGameItemType.None, 0, false, false)]
    [InlineData(5, 10, 1, 1000, InGameItemType.None, 0, false, false)]
    public void Each_reward_code_grants_its_own_thing(int code, int amount, int hearts, int gold, InGameItemType item, int itemChange, bool noAds, bool premium)
    {
        Boot();
        Save.Heart = 1;
        // A copy, because the live dictionary changes with the reward and could not serve as the
        // baseline.
        var stock = new Dictionary<InGameItemType, int>(Save.InGameItems!);

        Core.ProcessReward(code, amount);
        Deliver();

        Assert.Equal(hearts, Save.Heart);
        Assert.Equal(gold, Save.Gold);
        // The whole stock is compared, so a grant to the wrong item fails too.
        foreach (var (type, count) in stock)
            Assert.Equal(type == item ? count + itemChange : count, Save.InGameItems![type]);
        Assert.Equal(noAds, Save.NoAds);
        Assert.Equal(premium, Save.NoAdsPremium);
        // One event is expected per grant, whatever the amount: four hammers from code 17 still
        // give a single entry.
        Assert.Equal(item == InGameItemType.None ? Array.Empty<InGameItemType>() : new[] { item }, ItemEvents);
        var money = code switch { 1 => new[] { MoneyType.Heart }, 3 => new[] { MoneyType.Gold }, _ => Array.Empty<MoneyType>() };
        Assert.Equal(money, MoneyEvents);
    }

    [Theory]
    [InlineData(CoreManager.RewardCode.Gold, -500)]
    [InlineData(CoreManager.RewardCode.Heart, -1)]
    [InlineData(CoreManager.RewardCode.HeartEventMinutes, -30)]
    [InlineData(11, -5)]
    [InlineData(17, -1)]
    public void A_reward_count_below_zero_is_refused_and_logged(int code, int amount)
    {
        // The refusal must leave hearts, gold, the timed heart event and the stock alike
        // untouched, and raise no events.
        Boot();
        Save.Heart = 3;
        var stock = new Dictionary<InGameItemType, int>(Save.InGameItems!);
        using var log = Engine.Log.Capture();

        Core.ProcessReward(code, amount);
        Deliver();

        Assert.Equal((3, 1000, false), (Save.Heart, Save.Gold, Save.HeartTimeEvent));
        Assert.Equal(stock, Save.InGameItems!);
        Assert.Empty(MoneyEvents);
        Assert.Empty(ItemEvents);
        Assert.Contains(log.Errors, e => e.Contains(amount.ToString()) && e.Contains("refused"));
    }

    /// <summary>
    /// The price is 300 and the package holds 3: with exactly 300 gold the stock goes from 2 to 5
    /// and the gold to 0. With 299 nothing changes.
    /// </summary>
    [Theory]
    [InlineData(300, true, 0, 5)]
    [InlineData(299, false, 299, 2)]
    public void Buying_an_item_takes_its_price_and_adds_its_package(int gold, bool bought, int goldAfter, int stockAfter)
    {
        Boot();
        Save.Gold = gold;
        Assert.Equal(bought, Core.RequestPurchaseInGameItem(InGameItemType.Booster_Bomb));
        Assert.Equal(goldAfter, Save.Gold);
        Assert.Equal(stockAfter, Core.GetInGameItemCount(InGameItemType.Booster_Bomb));
        // The shop panel opens when the gold falls short, and stays closed after a purchase.
        Assert.Equal(!bought, Shop.IsOpenPanel);
        // Read from the file with no save call in between, so the purchase itself must have
        // written it.
        if (bought) Assert.Equal(stockAfter, SaveOnDisk().InGameItems![InGameItemType.Booster_Bomb]);
    }

    [Fact]
    public void An_item_without_a_record_or_outside_the_stock_cannot_be_bought()
    {
        Boot();
        Assert.False(Core.RequestPurchaseInGameItem(InGameItemType.Booster_Turn)); // no record
        // Takes the item out of the stock map, so this refusal has a different cause from the one
        // above.
        Save.InGameItems!.Remove(InGameItemType.Play_Hammer1);
        Assert.False(Core.RequestPurchaseInGameItem(InGameItemType.Play_Hammer1));
        Assert.Equal(1000, Save.Gold);
        // A refused purchase must not create the missing entry either.
        Assert.False(Save.InGameItems.ContainsKey(InGameItemType.Play_Hammer1));
    }

    [Fact]
    public void Using_items_stops_at_zero()
    {
        // The stock starts at 2, so the third use is refused; it raises no event and does not push
        // the count below zero.
        Boot();
        Assert.True(Core.RequestUseInGameItem(InGameItemType.Play_Hammer2));
        Assert.True(Core.RequestUseInGameItem(InGameItemType.Play_Hammer2));
        Assert.False(Core.RequestUseInGameItem(InGameItemType.Play_Hammer2));
        Deliver();
        Assert.Equal(0, Core.GetInGameItemCount(InGameItemType.Play_Hammer2));
        Assert.Equal(new[] { InGameItemType.Play_Hammer2, InGameItemType.Play_Hammer2 }, ItemEvents);
    }

    [Fact]
    public void Ad_gold_pays_once_and_moves_the_next_offer()
    {
        Boot();
        Core.ProcessGoldAdResult();
        Deliver();
        // The ad adds 50 to the starting 1000, and the next offer lies 15 minutes after the
        // current test time.
        Assert.Equal(1050, Save.Gold);
        Assert.Equal(Now.AddMinutes(15), Save.NextGoldAdTime);
        Assert.Equal(1, AdGoldEvents);
        Assert.Equal(1050, SaveOnDisk().Gold);
    }

    [Fact]
    public void Ad_removal_from_outside_is_written_once()
    {
        Boot();
        // Counted from here, since booting may already have written the save.
        int writes = Core.SaveWriteCount;
        Core.MarkNoAdsIfNeeded();
        // The second call finds the flag set and must not write again, hence one write more and
        // not two.
        Core.MarkNoAdsIfNeeded();
        Assert.Equal(writes + 1, Core.SaveWriteCount);
        Assert.True(SaveOnDisk().NoAds);
        Assert.True(Core.CheckNoAds());
        Assert.False(Core.IsNoAdsPremium);
    }
}
