/*
 * Checks the heart shop, the main shop, the item offer and the purchase result against hearts,
 * gold and ownership that each test writes into Core.SaveRecord. The usual path is to set the
 * record, show the window through Ui, click, and compare both the labels and the balances in Core.
 * Advertising exists only where a test puts a ScriptedAds into OnlineServices.Ads. Countdowns
 * depend on two things: TestClock gives the time of day and is moved by hand, while stepping
 * GameLoop lets the open window refresh its labels.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Dialogs;

public sealed class ShopTests : DialogWorld
{
    private GuiShopHeart HeartShop => Ui.CtrlShopHeart!;
    private GuiShop Shop => Ui.CtrlShop!;

    /// <summary>
    /// Writes the count straight into the save record and leaves the time of the next heart alone,
    /// so a test that needs a countdown sets that time itself.
    /// </summary>
    private void SetHearts(int n) => Core.SaveRecord!.Heart = n;

    // ---- heart shop ----

    [Theory]
    [InlineData(5, true)]
    [InlineData(2, false)] // some hearts but not all: it closes within the call that opened it
    [InlineData(4, false)]
    [InlineData(0, true)]
    public void The_heart_shop_stays_open_only_when_empty_or_full_and_reports_the_lobby_window_either_way(int hearts, bool open)
    {
        Enter();
        SetHearts(hearts);
        Ui.ShowHeartShop();
        // Checked twice: at once, to prove that the shop closes inside the call that opened it,
        // and again half a second later, to prove that no refresh changes the outcome.
        Assert.Equal(open, HeartShop.IsOpenPanel);
        GameLoop.StepSeconds(0.5f);
        Assert.Equal(open, HeartShop.IsOpenPanel);
        Assert.Equal(hearts.ToString(), HeartShop.TxtHeartCount!.Value);
        Assert.Contains(LobbyGuiType.HeartShop, LobbyMenus);
    }

    [Fact]
    public void Opened_without_hearts_it_counts_down_and_closes_when_the_first_heart_comes_back()
    {
        Enter();
        SetHearts(0);
        Core.SaveRecord!.NextHeartTime = TestClock.Now + new TimeSpan(1, 4, 5);
        Ui.ShowHeartShop();
        Assert.Equal("01:04:05", HeartShop.TxtHeartTimer!.Value); // the hours are shown, as on the lobby's bar
        // 1:04:05 less 65 seconds is 1:03:00, and an hour later 03:00 is left, shown without an
        // hours part. The short step after each advance gives the window time to rewrite its
        // label.
        TestClock.Advance(TimeSpan.FromSeconds(65));
        GameLoop.StepSeconds(0.25f);
        Assert.Equal("01:03:00", HeartShop.TxtHeartTimer.Value);
        TestClock.Advance(TimeSpan.FromHours(1));
        GameLoop.StepSeconds(0.25f);
        Assert.Equal("03:00", HeartShop.TxtHeartTimer.Value);
        // Three minutes are still on the countdown here, so it is the heart count and not the
        // timer that closes the window.
        SetHearts(1);
        GameLoop.StepSeconds(0.25f);
        Assert.False(HeartShop.IsOpenPanel);
    }

    [Fact]
    public void A_full_refill_pays_its_price_and_too_little_gold_opens_the_shop_instead()
    {
        Enter();
        SetHearts(0);
        // The refill costs 500, so 499 is one short. Nothing may be taken or given, and the heart
        // shop gives way to the main shop.
        Core.SaveRecord!.Gold = 499;
        Ui.ShowHeartShop();
        Click(HeartShop.BtnPurchase);
        Assert.Equal(0, Core.Heart);
        Assert.Equal(499, Core.Gold);
        Assert.False(HeartShop.IsOpenPanel);
        Assert.True(Ui.IsOpenShop);

        // 700 less 500 leaves the 200 checked below, and the hearts go from none to the full five.
        Core.SaveRecord.Gold = 700;
        Ui.ShowHeartShop();
        Click(HeartShop.BtnPurchase);
        Assert.Equal(5, Core.Heart);
        Assert.Equal(200, Core.Gold);
    }

    [Fact]
    public void The_heart_for_an_advertisement_is_never_free_without_an_advertisement()
    {
        Enter();
        SetHearts(0);
        Ui.ShowHeartShop();
        Assert.False(HeartShop.BtnAd!.GameObject.ActiveInHierarchy, "with no advertising at all the button would do nothing: it is not shown");
        HeartShop.HidePanel();
        OnlineServices.Ads = new App.ScriptedAds { LoadAtOnce = false }; // advertising, but no video ready
        // The shop has to be opened again, because the first opening had already hidden the button
        // for lack of advertising.
        Ui.ShowHeartShop();
        Assert.True(HeartShop.BtnAd.GameObject.ActiveInHierarchy);
        Assert.True(HeartShop.EnabledHeartAd);
        Click(HeartShop.BtnAd);
        Assert.Equal(0, Core.Heart);
        Assert.NotEqual("", Ui.FloatingMessageText); // the player is told no advertisement is ready
    }

    [Fact]
    public void With_premium_ad_removal_the_heart_comes_at_once_but_only_once_per_cooldown()
    {
        Enter();
        SetHearts(0);
        // Sets both ownership flags. With premium the click pays out directly, without any
        // advertisement service being set up.
        Core.SaveRecord!.NoAds = Core.SaveRecord.NoAdsPremium = true;
        Ui.ShowHeartShop();
        Assert.True(HeartShop.HeartAdOnPremium!.ActiveSelf);
        Click(HeartShop.BtnAd);
        Assert.Equal(1, Core.Heart);
        // One heart is neither empty nor full, so the shop closes by its own rule.
        Assert.False(HeartShop.IsOpenPanel);
        Assert.Equal(TestClock.Now.AddMinutes(20), Core.NextHeartAdTime);

        // Back to no hearts, so that the shop stays open and only the cooldown is left as a reason
        // to refuse.
        SetHearts(0);
        Ui.ShowHeartShop();
        Assert.False(HeartShop.EnabledHeartAd);
        // Calls the handler directly, past the button, and then the controller itself. Both must
        // hold to the cooldown, which still shows its full 20 minutes because the test clock has
        // not moved.
        HeartShop.OnClickAd();
        Assert.False(Core.ProcessHeartAdResult()); // the controller refuses too while the cooldown runs
        Assert.Equal(0, Core.Heart);
        Assert.Equal("Free in 20:00", HeartShop.TxtHeartAdTimer!.Value);
    }

    // ---- main shop ----

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_advertising_nothing_offers_to_remove_or_watch_advertisements(bool advertising, bool premium)
    {
        if (advertising) OnlineServices.Ads = new App.ScriptedAds();
        Enter();
        Core.SaveRecord!.NoAdsPremium = premium;
        Ui.ShowShop();
        // Removing advertisements is worth selling only where there are some and premium is not
        // owned yet. With premium but no advertising, both removal cards are hidden while the gold
        // card below stays.
        Assert.Equal(advertising && !premium, Shop.NoAdsItem!.ActiveSelf);
        Assert.Equal(advertising && !premium, Shop.NoAdsPremiumItem!.ActiveSelf);
        // the gold card stays where an advertisement can be watched, or where premium ad removal makes it free
        Assert.Equal(advertising || premium, Shop.AdGoldItem!.ActiveSelf);
    }

    [Fact]
    public void Real_money_offers_grant_nothing_and_say_the_store_is_unavailable()
    {
        OnlineServices.Ads = new App.ScriptedAds();   // with advertising, the ad removal is on sale too
        Enter();
        Ui.ShowShop();
        int gold = Core.Gold;
        // Packages and gold cards are different types, so they are cast to their common base to be
        // clicked in one loop. The two removal offers have buttons of their own and follow
        // separately.
        foreach (var card in Shop.PackageItems.Cast<ShopEntryBase>().Concat(Shop.MoneyItems))
            Click(card.BtnPurchase);
        Click(Shop.BtnNoAds);
        Click(Shop.CtrlNoAdsPremium!.BtnPurchase);
        Assert.Equal(gold, Core.Gold);
        Assert.False(Core.IsNoAds());
        Assert.False(Core.IsNoAdsPremium);
        Assert.Contains("store", Ui.FloatingMessageText);
        // Cards without data have no product key to look a price up with, so they are left out.
        Assert.All(Shop.MoneyItems.Where(m => m.Data != null), m => Assert.Equal(ShopTexts.PriceText(m.Data!.Key).ToString(), m.TxtPrice.Text!.Value));
    }

    /// <summary>
    /// Owning only the plain removal keeps both cards: the plain one is marked as sold out and the
    /// premium one gains its bonus badge. Owning premium hides both, whatever the other flag says.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, false)]
    [InlineData(true, false, true, true, true)]
    [InlineData(false, true, false, false, false)]
    [InlineData(true, true, false, false, false)]
    public void The_ad_removal_cards_follow_what_is_owned(bool noAds, bool premium, bool cardsShown, bool plainSoldOut, bool bonusBadge)
    {
        OnlineServices.Ads = new App.ScriptedAds();
        Enter();
        Core.SaveRecord!.NoAds = noAds;
        Core.SaveRecord.NoAdsPremium = premium;
        // A marker that shows whether the price label was written. It survives only when the plain
        // removal is owned; with premium alone the price is still filled in, although the card is
        // hidden.
        Shop.TxtNoAdsPrice.Text!.Value = "old";
        Ui.ShowShop();
        Assert.Equal(cardsShown, Shop.NoAdsItem!.ActiveSelf);
        Assert.Equal(cardsShown, Shop.NoAdsPremiumItem!.ActiveSelf);
        if (cardsShown)
        {
            Assert.Equal(plainSoldOut, Shop.NoAdsItemSoldOut!.ActiveSelf);
            Assert.Equal(bonusBadge, Shop.CtrlNoAdsPremium!.BonusGold!.ActiveSelf);
        }
        Assert.Equal(noAds ? "old" : ShopTexts.PriceText("shop_ad_remover").ToString(), Shop.TxtNoAdsPrice.Text.Value);
    }

    [Fact]
    public void A_package_packs_its_contents_into_the_slots_and_shows_its_badges()
    {
        Enter();
        Ui.ShowShop();
        var p1 = Shop.PackageItems.Single(p => p.Name == "shop_package_001");
        // Reads only the slots that are switched on, in their order, so both a gap and a leftover
        // slot would show in the comparison.
        var shown = p1.DetailItems.Where(d => d.Go.ActiveSelf).Select(d => d.TxtCount!.Value).ToArray();
        Assert.Equal(new[] { "1", "1d1h", "2" }, shown); // items 2, 4 and 7; the empty item 3 leaves no gap
        Assert.False(p1.SaleMark!.ActiveSelf);
        Assert.False(p1.BestMark!.ActiveSelf);
        Assert.Equal("1,200", p1.TxtGoldCount!.Value);

        var p2 = Shop.PackageItems.Single(p => p.Name == "shop_package_002");
        Assert.Equal("30%", p2.TxtSaleValue!.Value);
        Assert.Equal("Hit", p2.TxtBest!.Value);
        Assert.Equal("45m", p2.DetailItems[0].TxtCount!.Value);
        Assert.Equal("Best", Shop.PackageItems.Single(p => p.Name == "shop_package_003").TxtBest!.Value);
    }

    /// <summary>
    /// 1500 minutes are 1440 + 60, one day and one hour, and the minutes are left out because none
    /// remain. 90 gives 1h30m, and 0 gives no text at all.
    /// </summary>
    [Theory]
    [InlineData(1500, "1d1h")]
    [InlineData(90, "1h30m")]
    [InlineData(45, "45m")]
    [InlineData(0, "")]
    public void Heart_event_minutes_read_as_days_hours_and_minutes(int minutes, string text)
    {
        Enter();
        Assert.Equal(text, ShopTexts.DetailCount(2, minutes));
        // The same number under reward type 3 stays a plain count; only type 2 is read as a length
        // of time.
        Assert.Equal(minutes.ToString(), ShopTexts.DetailCount(3, minutes));
    }

    [Fact]
    public void A_gold_card_shows_its_bonus_and_badge_and_a_renamed_card_keeps_its_first_offer()
    {
        Enter();
        Ui.ShowShop();
        var g1 = Shop.MoneyItems.Single(m => m.Name == "shop_gold_001");
        Assert.True(g1.BonusCount!.ActiveSelf);
        Assert.Equal("1,500 bonus", g1.TxtGoldBonusCount!.Value);
        Assert.Equal("Best", g1.TxtBest!.Value);
        var g2 = Shop.MoneyItems.Single(m => m.Name == "shop_gold_002");
        Assert.False(g2.BonusCount!.ActiveSelf);
        Assert.False(g2.BestMark!.ActiveSelf);
        // The object's name chooses the offer only the first time. After the rename a refresh
        // still shows 500, the first offer's gold, so a card cannot change its product while it is
        // in use.
        g1.GameObject.Name = "shop_gold_002";
        g1.UpdateInformation();
        Assert.Equal("500", g1.TxtGoldCount!.Value);
    }

    [Fact]
    public void The_ad_gold_cooldown_counts_down_with_its_hours_and_the_ready_face_returns_by_itself()
    {
        Enter();
        // The end of the cooldown is written into the save directly, so no gold has to be
        // collected first.
        Core.SaveRecord!.NextGoldAdTime = TestClock.Now + new TimeSpan(0, 5, 7);
        Ui.ShowShop();
        Assert.False(Shop.EnabledGoldAd);
        GameLoop.StepSeconds(0.25f);
        Assert.Equal("05:07", Shop.TxtGoldAdTimer!.Value);
        Core.SaveRecord.NextGoldAdTime = TestClock.Now + new TimeSpan(1, 25, 0);
        GameLoop.StepSeconds(0.25f);
        Assert.Equal("01:25:00", Shop.TxtGoldAdTimer.Value); // hours are not dropped
        // Goes one second past the end of the cooldown. The shop is not opened again, so the ready
        // face must come from the window's own refresh.
        TestClock.Advance(new TimeSpan(1, 25, 1));
        GameLoop.StepSeconds(0.25f);
        Assert.True(Shop.EnabledGoldAd);
        Assert.True(Shop.GoldAdButtonOn!.ActiveSelf);
    }

    [Fact]
    public void Ad_gold_with_premium_pays_once_lists_it_in_the_result_and_the_gold_label_follows()
    {
        Enter();
        Core.SaveRecord!.NoAds = Core.SaveRecord.NoAdsPremium = true;
        Ui.ShowShop();
        int gold = Core.Gold;
        Click(Shop.BtnAdGold);
        // Had the second click paid as well, the gold would be up by 100 and not by 50, and the
        // result list would hold more than the one entry checked below.
        Click(Shop.BtnAdGold); // cooling down now: nothing more
        Assert.Equal(gold + 50, Core.Gold);
        var result = Ui.CtrlShopPurchaseResult!;
        Assert.True(result.IsOpenPanel);
        Assert.Equal(new[] { (3, 50) }, result.Results.Select(r => (r.RewardType, r.Count)));
        // The gold label is compared only after two frames, which leaves it time to follow the new
        // balance.
        GameLoop.StepFrames(2);
        Assert.Equal(ShopTexts.Number(gold + 50), Shop.TxtGold!.Value);
    }

    [Fact]
    public void Ad_gold_without_an_advertisement_pays_nothing()
    {
        // Neither advertising nor premium is set up, so both ways to earn this gold are missing.
        Enter();
        Ui.ShowShop();
        int gold = Core.Gold;
        Click(Shop.BtnAdGold);
        Assert.Equal(gold, Core.Gold);
        Assert.False(Ui.CtrlShopPurchaseResult!.IsOpenPanel);
    }

    // ---- item offer ----

    [Fact]
    public void The_item_offer_shows_the_pack_and_buying_adds_what_it_shows()
    {
        Enter();
        Ui.ShowInGameItemShop(InGameItemType.Booster_Bomb);
        var offer = Ui.CtrlShopInGameItem!;
        Assert.Equal("x3", offer.TxtCount!.Value);
        Assert.Equal("1,500", offer.TxtPrice!.Value);
        Assert.Equal("Bomb", offer.TxtName!.Value);
        // One gold less than the price of 1,500. The offer stays open with the main shop beside
        // it, so the player can fetch gold and come back, and the two bombs owned at the start
        // remain two.
        Core.SaveRecord!.Gold = 1499;
        Click(offer.BtnPurchase);
        Assert.True(offer.IsOpenPanel);
        Assert.True(Ui.IsOpenShop);
        Assert.Equal(2, Items(InGameItemType.Booster_Bomb));

        Core.SaveRecord.Gold = 2000;
        // The same window is filled again for another item. Two were owned and four are added,
        // which makes six; 2000 less 1550 means that the pack cost 450.
        Ui.ShowInGameItemShop(InGameItemType.Booster_MirrorBall);
        Assert.Equal("x4", offer.TxtCount.Value);
        Click(offer.BtnPurchase);
        Assert.False(offer.IsOpenPanel);
        Assert.Equal(6, Items(InGameItemType.Booster_MirrorBall)); // the four the offer showed
        Assert.Equal(1550, Core.Gold);
    }

    // ---- purchase result ----

    [Fact]
    public void The_result_hides_the_slots_it_does_not_need_and_shows_a_description_only_when_given()
    {
        Enter();
        // Five rewards of one type with different counts must fill five slots; entries of the same
        // type are not merged.
        for (int i = 0; i < 5; i++) Ui.AddShopPurchaseResult(new CommonRewardInfo(3, i + 1));
        Ui.ShowShopPurchaseResult();
        var result = Ui.CtrlShopPurchaseResult!;
        Assert.Equal(5, result.Slots.Count(s => s.Go.ActiveSelf));
        // The results pile up until they are cleared; without this the three below would join the
        // five above.
        Ui.ClearShopPurchaseResult();
        // One reward for each way of showing a count: type 91 shows none, type 3 the bare number
        // without a thousands comma, and type 12 an x before the number.
        Ui.AddShopPurchaseResult(new CommonRewardInfo(91, 1));
        Ui.AddShopPurchaseResult(new CommonRewardInfo(3, 1200));
        Ui.AddShopPurchaseResult(new CommonRewardInfo(12, 2));
        Ui.ShowShopPurchaseResult("");
        Assert.Equal(new[] { "", "1200", "x2" }, result.Slots.Where(s => s.Go.ActiveSelf).Select(s => s.TxtCount.Text!.Value));
        Assert.Equal("", result.DescriptionText);
        result.ShowResult("Thanks");
        Assert.Equal("Thanks", result.DescriptionText);
        // Null must clear the text, or the "Thanks" from the showing before would remain on the
        // window.
        result.ShowResult(null);
        Assert.Equal("", result.DescriptionText);
    }
}
