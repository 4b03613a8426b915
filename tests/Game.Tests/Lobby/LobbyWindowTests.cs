/*
 * Drives the simulated game through its lobby and checks the windows, main menu, toasts, reward
 * flights, offers and review question found there. A test usually enters the lobby with a number
 * of cleared stages, edits the save record or a static switch, calls a lobby method, and then
 * steps the game loop before reading the result. Time has two handles: TestClock.Advance moves the
 * date that expiries are compared with, while GameLoop steps give timers and animations the chance
 * to react, so a countdown test needs both, in that order. Tests about saving go through Restart,
 * StartGame and WaitLoadingComplete before they read the record again.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Lobby;

public sealed class LobbyWindowTests : LobbyWorld
{
    /// <summary>
    /// Puts one offer slot into a wanted state. Null deletes the entry, which is how an offer that
    /// was never registered looks. The date lies two days ahead for each state, so an Expired entry
    /// here is expired by its state and not by its date.
    /// </summary>
    private void SetOffer(string key, LimitedItemInfo.StateType? state)
    {
        var items = Core.SaveRecord!.LimitedShopItems;
        if (state == null) { items.Remove(key); return; }
        items[key] = new LimitedItemInfo { State = state.Value, ExpirationDate = Clock.Now.AddDays(2) };
    }

    public static IEnumerable<object?[]> OfferCases()
    {
        var A = LimitedItemInfo.StateType.Active;
        var E = LimitedItemInfo.StateType.Expired;
        var P = LimitedItemInfo.StateType.Purchased;
        // cleared stages, offer 1, offer 2, registered afterwards, window opens
        yield return new object?[] { 4, null, null, false, false };
        // The threshold sits between this row and the one above: with no entries at all, 4 cleared
        // stages register nothing, while 5 register the offer and let it open.
        yield return new object?[] { 5, null, null, true, true };
        // From here on both entries exist, so they count as registered whatever their state.
        // Opening needs at least one Active slot, in either position: P with A opens, P with E
        // does not.
        yield return new object?[] { 9, A, A, true, true };
        yield return new object?[] { 9, P, A, true, true };
        yield return new object?[] { 9, E, A, true, true };
        yield return new object?[] { 9, A, P, true, true };
        yield return new object?[] { 9, P, E, true, false };
        yield return new object?[] { 9, E, E, true, false };
    }

    /// <summary>
    /// The entry step runs twice on the same record, first without a store and then with one, so
    /// the store switch alone explains the difference in whether the window opens.
    /// </summary>
    [Theory]
    [MemberData(nameof(OfferCases))]
    public void Lobby_entry_registers_and_opens_the_first_offer(int cleared, LimitedItemInfo.StateType? first, LimitedItemInfo.StateType? second, bool registered, bool opens)
    {
        EnterLobbyWithProgress(cleared);
        // Start from a closed window, so that the checks below see only what the explicit entry
        // calls do.
        LobbyUi.CtrlShopLimitedFirst!.HidePanel();
        // This has to follow the lobby entry: a null case then also removes anything that entry
        // itself may have registered.
        SetOffer(CoreManager.LimitedShopItem1, first);
        SetOffer(CoreManager.LimitedShopItem2, second);
        LobbyUi.ProcessShopLimitedFirstOnEnter();
        // Checked before the store is switched on: registration does not depend on a store, only
        // the opening does.
        Assert.Equal(registered, Core.IsExistFirstLimitedShopItem());
        Assert.False(LobbyUi.CtrlShopLimitedFirst.IsOpenPanel, "with no store the offer opened by itself, only to say it is not for sale");
        CoreManager.StoreOpen = true; // a platform with a store
        LobbyUi.ProcessShopLimitedFirstOnEnter();
        Assert.Equal(opens, LobbyUi.CtrlShopLimitedFirst.IsOpenPanel);
        if (!opens) return;
        GameLoop.StepSeconds(0.5f);
        // The pattern wants one unbroken word after "Ends in", so an empty time or one containing
        // a space fails.
        Assert.Matches(@"^Ends in \S+$", LobbyUi.CtrlShopLimitedFirst.TxtTimer!.Value); // the countdown says what it counts
    }

    [Fact]
    public void When_the_first_offer_runs_out_its_countdowns_read_a_dash_and_both_cards_stay_expired_after_a_restart()
    {
        EnterLobbyWithProgress(9);
        LobbyUi.CtrlShopLimitedFirst!.HidePanel();
        var items = Core.SaveRecord!.LimitedShopItems;
        // Both offers get the same one-minute expiry, so a single two-minute jump of the clock
        // later ends the two together.
        foreach (var key in new[] { CoreManager.LimitedShopItem1, CoreManager.LimitedShopItem2 })
            items[key] = new LimitedItemInfo { State = LimitedItemInfo.StateType.Active, ExpirationDate = Clock.Now.AddMinutes(1) };
        CoreManager.StoreOpen = true;
        var menu = LobbyUi.CtrlMainMenu!;
        // The records were changed after the lobby was entered, so the menu icon is refreshed by
        // hand.
        menu.UpdateLimitedShopIcon();
        LobbyUi.ShowShopLimitedFirst();
        var offer = LobbyUi.CtrlShopLimitedFirst;
        GameLoop.StepSeconds(0.5f);
        Assert.True(menu.LimitedShopIcon!.ActiveSelf);
        Assert.NotEqual("-", menu.TxtLimitedShopTimer!.Value);
        Assert.Matches(@"^Ends in \S+$", offer.TxtTimer!.Value);

        // Moving the clock only makes the offers overdue. The loop step after it lets the
        // countdowns notice, write the dash and hide the menu icon.
        TestClock.Advance(TimeSpan.FromMinutes(2));
        GameLoop.StepSeconds(1.5f);
        Assert.Equal("-", offer.TxtTimer.Value);
        Assert.Equal("-", menu.TxtLimitedShopTimer.Value);
        Assert.False(menu.LimitedShopIcon.ActiveSelf);
        // Reloading proves that the Expired state was written to the save and was not just held in
        // memory.
        Restart();
        StartGame();
        WaitLoadingComplete();
        Assert.All(new[] { CoreManager.LimitedShopItem1, CoreManager.LimitedShopItem2 }, key =>
        {
            Assert.True(Core.GetLimitedShopItemInfo(key, out var info));
            Assert.Equal(LimitedItemInfo.StateType.Expired, info.State);
        });
    }

    [Fact]
    public void A_new_offer_registration_is_saved_at_once()
    {
        EnterLobbyWithProgress(6);
        // Six cleared stages are enough for entry to register the offer already. Clearing the list
        // makes the next call the one that must register it, and the restart follows with no
        // explicit save between.
        Core.SaveRecord!.LimitedShopItems.Clear();
        LobbyUi.ProcessShopLimitedFirstOnEnter();
        Restart();
        StartGame();
        WaitLoadingComplete();
        Assert.True(Core.IsExistFirstLimitedShopItem(), "a quit right after the offer opened does not start it again");
    }

    [Fact]
    public void The_back_key_closes_lobby_windows_in_order_and_asks_to_quit_last()
    {
        // The closing order is a fixed priority, not the reverse of opening. Opened as rescue
        // center, animal detail, weekly reward, gift box, the windows react as gift box, animal
        // detail, rescue center, weekly reward.
        EnterLobbyWithProgress(3);
        LobbyUi.CtrlShopLimitedFirst!.HidePanel();
        LobbyUi.ShowRescueCenter();
        LobbyUi.ShowAnimalDetailInfo("an_koala_1", 2);
        LobbyUi.ShowWeeklyReward();
        LobbyUi.ShowChapterCompleteReward(1);
        var box = LobbyUi.CtrlChapterCompleteReward!;
        // The box has to reach its idle phase first, because the key press below is expected to
        // move it from there to Open.
        Assert.True(GameLoop.StepUntil(() => box.CurrentPhase == LobbyChapterCompleteReward.Phase.EnterIdle, 120));

        LobbyUi.UpdateEscapeKey(); // the gift box takes it first, whatever else is open
        Assert.Equal(LobbyChapterCompleteReward.Phase.Open, box.CurrentPhase);
        Assert.True(LobbyUi.CtrlAnimalDetailInfo!.IsOpenPanel);
        // The key press only opened the gift and left the box on screen. It is hidden by hand so
        // that the next press reaches the window behind it.
        box.Panel!.SetActive(false);

        LobbyUi.UpdateEscapeKey();
        Assert.False(LobbyUi.CtrlAnimalDetailInfo.IsOpenPanel);
        Assert.True(LobbyUi.CtrlRescueCenter!.IsOpenPanel);
        LobbyUi.UpdateEscapeKey();
        Assert.False(LobbyUi.CtrlRescueCenter.IsOpenPanel);
        Assert.True(LobbyUi.IsOpenWeeklyReward);
        LobbyUi.UpdateEscapeKey(); // the calendar claims the single reward and closes
        Assert.False(LobbyUi.IsOpenWeeklyReward);
        // The press that closed the calendar must be used up by it and not raise the quit question
        // as well.
        Assert.False(Modal.IsOpenPanel);
        LobbyUi.UpdateEscapeKey();
        Assert.True(Modal.IsOpenPanel, "with nothing open the back key asks whether to quit");
    }

    [Theory]
    [InlineData("stage")]
    [InlineData("rescue")]
    public void The_start_button_and_its_hand_do_not_show_under_a_window_and_come_back_when_it_closes(string window)
    {
        EnterLobbyWithProgress(1); // a beginner: the hand points at the start button
        LobbyUi.CtrlShopLimitedFirst!.HidePanel();
        var menu = LobbyUi.CtrlMainMenu!;
        menu.ShowStartButtonGuide();
        GameLoop.StepFrames(2);
        // Multiplies the alpha of each canvas group from the object up to the root, because a
        // parent's fade hides a child whose own alpha is still 1. A button at 1 under a menu group
        // at 0 gives 1 × 0 = 0.
        static float Seen(GameObject o)
        {
            float alpha = 1f;
            for (var t = o.Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Engine.UI.CanvasGroup>() is { } g) alpha *= g.Alpha;
            return alpha;
        }
        var play = menu.RttrStartButton!.GameObject;
        Assert.Equal(1f, Seen(play));
        Assert.Equal(1f, Seen(menu.StartButtonGuide!));

        if (window == "stage")
        {
            // The stage dialog hangs on the shared Ui object, not on the lobby, so this case needs
            // an overlay canvas of its own. The rescue center is already reachable through
            // LobbyUi.
            Ui.CtrlLevelInfo = GuiLevelInfo.Create(Engine.UI.Canvas.CreateOverlay("Shared", 1000, Ui.GameObject.Transform).Transform);
            Ui.ShowLevelInfo(Core.StageNumber);
        }
        else LobbyUi.ShowRescueCenter();
        GameLoop.StepFrames(2);
        // Hidden means fully transparent here, not inactive, so the test reads the combined alpha
        // and not ActiveSelf.
        Assert.Equal(0f, Seen(play));
        Assert.Equal(0f, Seen(menu.StartButtonGuide!));
        Assert.Equal(0f, Seen(menu.TxtStageNumber!.GameObject));

        if (window == "stage") Ui.CtrlLevelInfo!.HidePanel(); else LobbyUi.CtrlRescueCenter!.HidePanel();
        GameLoop.StepFrames(2);
        Assert.Equal(1f, Seen(play));
        Assert.Equal(1f, Seen(menu.StartButtonGuide!));
    }

    [Fact]
    public void The_rescue_centers_resting_spots_lie_clear_of_the_books_and_the_album()
    {
        EnterLobbyWithProgress(3);
        LobbyUi.CtrlShopLimitedFirst!.HidePanel();
        LobbyUi.ShowRescueCenter();
        var center = LobbyUi.CtrlRescueCenter!;
        Engine.Rect R(GameObject o) => Engine.UI.RectTransformUtility.GetScreenRect(o.RectTransform!);
        // Filtering by component leaves out other children of the container, and the count check
        // below keeps the loop from passing on an empty list.
        var spots = center.GoAnimalTimeRewards!.Children.Where(c => c.GetComponent<AnimalTimeRewardEntry>() != null).Select(R).ToList();
        Assert.Equal(3, spots.Count);
        // Screen y grows upward here, so a spot's top edge must not pass the panel's bottom edge.
        // Touching is allowed: a spot ending at 300 passes against a panel starting at 300, but
        // not against one starting at 299.
        foreach (var list in new[] { center.NormalPanel!, center.EventPanel! })
            Assert.All(spots, s => Assert.True(s.YMax <= R(list).YMin, $"a spot reaches into {list.Name}"));
    }

    [Fact]
    public void Only_the_windows_that_pause_the_map_count_as_lobby_menus()
    {
        EnterLobbyWithProgress(3);
        LobbyUi.CtrlShopLimitedFirst!.HidePanel();
        Assert.False(LobbyUi.IsOpenLobbyMenu());
        // Three windows are opened together, and the result must still be false: none of them
        // counts as a lobby menu, alone or combined.
        LobbyUi.ShowWeeklyReward();
        LobbyUi.ShowShopLimitedFirst();
        LobbyUi.ShowChapterCompleteReward(1);
        Assert.False(LobbyUi.IsOpenLobbyMenu());
        LobbyUi.ShowRescueCenter();
        Assert.True(LobbyUi.IsOpenLobbyMenu());
        // With the rescue center closed again, only the animal detail window can turn the answer
        // back to true.
        LobbyUi.CtrlRescueCenter!.HidePanel();
        LobbyUi.ShowAnimalDetailInfo("an_emu_1", 6);
        Assert.True(LobbyUi.IsOpenLobbyMenu());
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_runs_its_full_time()
    {
        EnterLobbyWithProgress(0);
        LobbyUi.ShowToastMessage("one");
        GameLoop.StepSeconds(3f);
        LobbyUi.ShowToastMessage("two");
        Assert.Equal("two", LobbyUi.TxtToastMessage!.Value);
        // This is 6.8 s after the first toast and 3.8 s after the second. Had the first toast's 4
        // s timer kept running, it would have hidden the second after only 1 s.
        GameLoop.StepSeconds(3.8f);
        Assert.True(LobbyUi.IsToastShown, "the second toast keeps its own 4 s");
        // 3.8 + 0.4 = 4.2 s, just past the second toast's own 4 s.
        GameLoop.StepSeconds(0.4f);
        Assert.False(LobbyUi.IsToastShown);
    }

    /// <summary>
    /// Each row ties a reward type to its flight template and its landing place. Types 1 and 2
    /// share the heart, 3 goes to the gold counter, and the item types 11 and 92 go to the start
    /// button.
    /// </summary>
    [Theory]
    [InlineData(1, "Floating_Reward_Heart", "heart")]
    [InlineData(2, "Floating_Reward_Heart", "heart")]
    [InlineData(3, "Floating_Reward_Gold", "gold")]
    [InlineData(11, "Floating_Reward_Item", "start")]
    [InlineData(92, "Floating_Reward_Item", "start")]
    public void Reward_flights_land_where_the_reward_is_counted(int type, string template, string target)
    {
        EnterLobbyWithProgress(3);
        Assert.Equal(template, UILobbyManager.FloatingRewardTemplate(type));
        var expected = target switch { "heart" => LobbyUi.GetRttrHeartIcon(), "gold" => LobbyUi.GetRttrGoldIcon(), _ => LobbyUi.GetRttrStartButton() };
        var flight = LobbyUi.CreateFloatingReward(type, LobbyUi.GetRttrStartButton());
        Assert.NotNull(flight);
        // The target icon sits under another parent, so its position is converted into the space
        // of the flight layer before comparing.
        Assert.Equal(MathUtility.ConvertAnchoredPosition(expected, LobbyUi.TrFloatingObjectsTop), flight!.Destination);
        GameLoop.StepSeconds(FloatingReward.FlightSeconds + 0.1f);
        Assert.True(flight.Landed);
        Assert.Equal(flight.Destination, flight.GameObject.RectTransform!.AnchoredPosition);
        // Landing does not free the flight. It stays occupied through its exit time, and the extra
        // 0.1 s steps safely past that end.
        GameLoop.StepSeconds(FloatingReward.ExitSeconds + 0.1f);
        Assert.False(flight.Occupied, "a landed flight goes back to the pool");
    }

    [Theory]
    [InlineData("none")]
    [InlineData("advertisement")]
    [InlineData("premium")]
    public void The_gold_button_pays_only_for_a_watched_advertisement_and_once_per_wait(string how)
    {
        // The scripted service is installed before the lobby is entered. In the "none" case it
        // never has an advertisement loaded, which leads to the refusal branch.
        var ads = new App.ScriptedAds { LoadAtOnce = how != "none" };
        OnlineServices.Ads = ads;
        EnterLobbyWithProgress(3);
        Ui.FloatingSystemMessage = new GameObject("Floating");
        Core.SaveRecord!.NoAdsPremium = how == "premium";
        var menu = LobbyUi.CtrlMainMenu!;
        // A time one second in the past means the wait is over, and the loop step lets the button
        // switch to its ready face.
        Core.SaveRecord.NextGoldAdTime = Clock.Now.AddSeconds(-1);
        GameLoop.StepSeconds(0.5f);
        Assert.True(menu.AdGoldButtonOn!.ActiveSelf);
        var faces = how == "premium" ? menu.AdGoldPremiumSprite : menu.AdGoldNormalSprite;
        // Without this check a missing sprite on both sides would pass the next comparison, as
        // null is the same as null.
        Assert.NotNull(faces.On);
        Assert.Same(faces.On, menu.ImgAdGoldButtonOn!.Sprite); // premium ad removal has a face of its own
        int gold = Core.Gold;
        menu.OnClickAdGold();
        if (how == "none")
        {
            Assert.Equal(gold, Core.Gold);
            Assert.NotEqual("", Ui.FloatingMessageText); // the player is told no advertisement is ready
            Assert.True(menu.AdGoldButtonOn.ActiveSelf, "nothing was paid, so the button stays ready");
            return;
        }
        if (how == "advertisement")
        {
            Assert.Equal(gold, Core.Gold); // nothing before the advertisement was watched
            var ad = ads.Rewarded[^1];
            Assert.Equal(1, ad.Shown);
            // The test plays the service's part: the reward callback comes first, then the closing
            // one. A premium player skips this block, because the click alone has already paid.
            ad.Handlers.Earned?.Invoke();
            ad.Handlers.Closed?.Invoke();
            GameLoop.StepSeconds(0.5f);
        }
        Assert.Equal(gold + 50, Core.Gold);
        menu.OnClickAdGold(); // the wait has started again: nothing more
        Assert.Equal(gold + 50, Core.Gold);
        Assert.False(menu.AdGoldButtonOn.ActiveSelf);
        Assert.Same(faces.Off, menu.ImgAdGoldButtonOff!.Sprite);
        // The payment set a new waiting time. Jumping 31 minutes must carry the clock past it and
        // make the button ready again.
        TestClock.Advance(TimeSpan.FromMinutes(31));
        GameLoop.StepSeconds(0.5f);
        Assert.True(menu.AdGoldButtonOn.ActiveSelf);
    }

    /// <summary>
    /// No advertising service is set up by this test. Ad removal then decides whether the button
    /// exists at all, and with it the click pays the 50 gold straight away.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_advertising_the_gold_button_shows_only_where_ad_removal_pays_it(bool premium)
    {
        EnterLobbyWithProgress(3);
        Core.SaveRecord!.NoAdsPremium = premium;
        Core.SaveRecord.NextGoldAdTime = Clock.Now.AddSeconds(-1);
        var menu = LobbyUi.CtrlMainMenu!;
        // The premium flag changed after entry, so the menu has to work out the button's
        // visibility again.
        menu.UpdateInformation();
        GameLoop.StepSeconds(0.5f);
        Assert.Equal(premium, menu.BtnAdGold!.GameObject.ActiveSelf);
        if (!premium) return;
        int gold = Core.Gold;
        menu.OnClickAdGold();
        Assert.Equal(gold + 50, Core.Gold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_event_button_stays_hidden_unless_a_developer_started_the_event_and_its_countdown_ends_the_game(bool developer)
    {
        var data = Newtonsoft.Json.Linq.JObject.Parse(Data);
        // Adds a one-day event to a parsed copy of the base data. It is loaded before the lobby is
        // entered, so that StartEventGame(1) can find it.
        data["eventgame_001"] = Newtonsoft.Json.Linq.JObject.FromObject(new
        {
            _gdeSchema = "EventGame", sequence = 1, active = true, mode = 1, days = 1, turns = 0, photo = "an_koala_1", stage_1 = new[] { "map_0002" },
        });
        Engine.Data.DesignData.InitFromText(data.ToString());
        EnterLobbyWithProgress(3);
        DataManager.InstanceOrNull!.InitializeNow();
        Assert.True(Core.StartEventGame(1));
        // The switch is static and would leak into other tests, so the finally block turns it off
        // even when an assertion fails.
        GuiEventGame.DeveloperSwitch = developer;
        try
        {
            var menu = LobbyUi.CtrlMainMenu!;
            menu.UpdateEventGameIcon();
            // The event runs in both cases. The switch governs only whether its button is seen,
            // and the countdown is checked even while the button is hidden.
            Assert.True(menu.IsEventGameActive);
            Assert.Equal(developer, menu.EventGameButton!.ActiveSelf);
            TestClock.Advance(TimeSpan.FromSeconds(1));
            GameLoop.StepSeconds(0.5f);
            Assert.Equal("23:59:59", menu.TxtEventGameTimer!.Value);
            // One day and one second have now passed since the start, more than the event's single
            // day. The menu's own timer step must notice this and move the saved state to
            // Cooldown.
            TestClock.Advance(TimeSpan.FromDays(1));
            GameLoop.StepSeconds(0.5f);
            Assert.False(menu.IsEventGameActive);
            Assert.False(menu.EventGameButton.ActiveSelf);
            Assert.Equal(EventGameInfo.StateType.Cooldown, Core.SaveRecord!.EventGame.State);
        }
        finally { GuiEventGame.DeveloperSwitch = false; }
    }

    [Fact]
    public void The_start_button_opens_the_stage_or_says_all_stages_are_done()
    {
        // Twelve is the full number of stages in the test data, so no next stage exists to start.
        EnterLobbyWithProgress(12);
        var menu = LobbyUi.CtrlMainMenu!;
        Assert.Equal(LobbyMainMenu.DisabledNumberColor, menu.TxtStageNumber!.Color);
        // no locked "Stage 13": there is no such stage
        Assert.Equal(Texts.Get("Lobby/stage_all_cleared", "All cleared!"), menu.TxtStageNumber.Value);
        Assert.Same(menu.StartArrowNormalSprite, menu.ImgStartButtonArrow!.Sprite);
        menu.OnClickStart();
        // The click must change nothing: still in the lobby, and no loading begun.
        Assert.Equal(GamePhaseType.Lobby, Core.Phase);
        Assert.False(Core.OnLoadingProcess, "no stage starts once every stage is cleared");
    }

    [Fact]
    public void Once_every_stage_is_cleared_the_menu_still_shows_the_last_chapter()
    {
        // the next stage number (13) lies past the last chapter; the banner, rescues and reward are the last chapter's
        EnterLobbyWithProgress(12);
        var menu = LobbyUi.CtrlMainMenu!;
        Assert.Equal(Texts.Get("World/ch_0002_title", "Chapter 2"), menu.TxtChapterTitle!.Value);
        var goals = menu.GoalAnimals.Where(g => g.Go!.ActiveSelf).ToList();
        // Only one rescue belongs to the last chapter, at stage 9. Its stage badge is off because
        // 9 is among the 12 cleared stages.
        Assert.Equal(new[] { 9 }, goals.Select(g => g.StageNumber));
        Assert.False(goals[0].Stage!.ActiveSelf, "the last chapter's animal shows rescued");
        // The middle reward slot is hidden for this chapter, whereas the first chapter fills all
        // three.
        Assert.Equal(new[] { true, false, true }, menu.ChapterRewards.Select(r => r.Go!.ActiveSelf));
    }

    /// <summary>
    /// The plate shows the cleared count plus one, and the arrow's sprite follows the difficulty of
    /// that stage.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Star")] // stage 1 normal
    [InlineData(1, 2, "Hard")]
    [InlineData(2, 3, "VeryHard")]
    [InlineData(4, 5, "Star")] // difficulty 3 reads as normal
    public void The_start_button_shows_the_difficulty_of_the_next_stage(int cleared, int stage, string arrow)
    {
        EnterLobbyWithProgress(cleared);
        var menu = LobbyUi.CtrlMainMenu!;
        Assert.Contains(LobbyMainMenu.EnterSound, Sounds.Played); // the menu comes in with its sound
        Assert.Equal(stage.ToString(), menu.TxtStageNumber!.Value); // the plate shows the number, its shadow the same
        Assert.Equal(stage.ToString(), menu.TxtStageNumberBack!.Value);
        // If no sprite is set, the name becomes null and the comparison fails with a readable
        // message instead of an exception.
        Assert.Equal(arrow, menu.ImgStartButtonArrow!.Sprite?.Name);
        Assert.Equal(Color.White, menu.TxtStageNumber.Color);
    }

    [Fact]
    public void Goal_animals_show_the_chapter_rescues_with_badges_until_cleared()
    {
        EnterLobbyWithProgress(3);
        var goals = LobbyUi.CtrlMainMenu!.GoalAnimals.Where(g => g.Go!.ActiveSelf).ToList();
        // With 3 stages cleared, the rescue at stage 2 is done and loses its badge, while those at
        // 4 and 6 are still ahead.
        Assert.Equal(new[] { 2, 4, 6 }, goals.Select(g => g.StageNumber));
        Assert.False(goals[0].Stage!.ActiveSelf);
        Assert.True(goals[1].Stage!.ActiveSelf);
        Assert.Equal("4", goals[1].TxtStageNumber.Text!.Value);
        // Pressing a slot must pass on its own animal and stage, which the two checks on the
        // detail window confirm.
        goals[2].BtnSlot!.Press();
        Assert.True(LobbyUi.CtrlAnimalDetailInfo!.IsOpenPanel);
        Assert.Equal("an_emu_1", LobbyUi.CtrlAnimalDetailInfo.AnimalId);
        Assert.Equal(6, LobbyUi.CtrlAnimalDetailInfo.StageNumber);
    }

    [Fact]
    public void The_chapter_reward_pop_up_ignores_taps_while_it_opens_or_closes()
    {
        EnterLobbyWithProgress(3);
        var menu = LobbyUi.CtrlMainMenu!;
        menu.ToggleChapterReward();
        // This tap falls into the opening animation. Had it counted, it would have started to
        // close the panel.
        menu.ToggleChapterReward();
        Assert.True(menu.ChapterRewardPanel!.ActiveSelf);
        // Long enough for the opening to finish, so the next tap is accepted and starts the close.
        GameLoop.StepSeconds(0.35f);
        menu.ToggleChapterReward();
        GameLoop.StepSeconds(0.2f);
        menu.ToggleChapterReward(); // during the close
        // 0.2 + 0.4 = 0.6 s after the close began it must be complete. Had the tap in the middle
        // counted, the panel would be showing again.
        GameLoop.StepSeconds(0.4f);
        Assert.False(menu.ChapterRewardPanel.ActiveSelf);
        Assert.Equal(new[] { true, true, true }, menu.ChapterRewards.Select(r => r.Go!.ActiveSelf));
    }

    [Fact]
    public void On_entry_the_days_gift_comes_first_and_the_first_offer_after_it_never_over_the_stage_dialog()
    {
        CoreManager.StoreOpen = true; // the offer opens by itself only where it can be bought
        StartGame();
        WaitLoadingComplete();
        var save = Core.SaveRecord!;
        // The save is prepared before the tap that leads into the lobby, because the entry
        // sequence reads it: consent and tutorial are marked done, and a last gift dated yesterday
        // makes today's due.
        save.LastClearedStageId = 6; // past stage 4: the first offer is registered on entry
        save.AgreementGDPR = true;
        save.TutorialChecker![TutorialType.InitialEntrance] = true;
        save.LastWeeklyRewardTime = Clock.UtcNow.AddDays(-1);
        Core.AssignStageNumber(7);
        var info = AddWindow<GuiLevelInfo>(Core.GameObject); // on the common root, which outlives the loading scene
        Ui.CtrlLevelInfo = info;
        GameLoop.StepFrames(2);
        tapScreen();
        // Both conditions are needed, as the phase alone does not show that loading has ended.
        Assert.True(GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 600));
        GameLoop.StepFrames(2);

        Assert.True(LobbyUi.IsOpenWeeklyReward);
        Assert.False(LobbyUi.CtrlShopLimitedFirst!.IsOpenPanel);
        LobbyUi.CtrlWeeklyReward!.BtnClaim!.Press();
        Assert.True(GameLoop.StepUntil(() => Ui.IsOpenCommonRewardResult, 60 * 3), "no reward result");
        Ui.ShowLevelInfo(7); // the player goes for Play before the offer came
        // Dismisses the reward result whenever it appears, then keeps stepping. With gift and
        // result out of the way, only the stage dialog can be holding the offer back.
        for (int i = 0; i < 60 * 3; i++)
        {
            if (Ui.IsOpenCommonRewardResult) Result.HidePanel();
            GameLoop.StepFrames(1);
        }
        Assert.True(Ui.IsOpenLevelInfo);
        Assert.False(Ui.IsOpenCommonRewardResult);
        Assert.False(LobbyUi.CtrlShopLimitedFirst.IsOpenPanel, "the offer opened over the stage dialog");

        info.HidePanel();
        // Closing the dialog must release the offer without any further call, so it was postponed
        // and not dropped.
        Assert.True(GameLoop.StepUntil(() => LobbyUi.CtrlShopLimitedFirst.IsOpenPanel, 60 * 2), "the offer never came");
        Assert.False(LobbyUi.IsOpenWeeklyReward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_review_question_opens_the_store_page_only_after_a_yes(bool yes)
    {
        EnterLobbyWithProgress(16);
        LobbyUi.CtrlShopLimitedFirst!.HidePanel();
        LobbyManager.RatingPromptService = StoreReviewPrompt.Ask; // the game's own question
        // The list of opened pages outlives single actions, so it is emptied to make the later
        // comparison exact.
        Device.OpenedUrls.Clear();
        Lobby.ShowRatingRequestDialogue();
        GameLoop.StepFrames(2);
        Assert.True(Modal.IsOpenPanel, "no review question");
        Assert.Equal("Enjoying Brindlemoor?", Modal.TitleText);
        Assert.Empty(Device.OpenedUrls);
        if (yes) Modal.OnClickYes(); else Modal.OnClickNo();
        GameLoop.StepFrames(2);
        Assert.Equal(yes ? new[] { WebSettings.StorePage } : Array.Empty<string>(), Device.OpenedUrls);
        // Set by hand in both cases, so the closing check tests the opt-out flag itself, whichever
        // answer was given.
        LobbyManager.RatingOptedOut = true; // refused once, never asked again
        Lobby.ShowRatingRequestDialogue();
        GameLoop.StepFrames(2);
        Assert.False(Modal.IsOpenPanel);
    }
}
