/*
 * Checks the lobby's rules in two ways. Pure rules, such as due days, record keys, page counts and
 * time formats, are called as static functions with a table of cases. The others enter the lobby
 * through EnterLobbyWithProgress, whose first argument is the number of cleared stages, then
 * change the save record and read the panels. The order matters there: the save or settings are
 * edited first, and the panel is shown or refreshed afterwards, because that is when it takes up
 * the change. Time is moved by hand through the test clock, so nothing waits for a real day to
 * pass.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Lobby;

/// <summary>The calendar, the rescue books, the animal page and the time formats of the lobby.</summary>
public sealed class LobbyRulesTests : LobbyWorld
{
    /// <summary>
    /// Only the date counts, not the hours between: two minutes over New Year are enough, while
    /// thirteen hours within one day are not. The month and year ends catch a comparison of the day
    /// number alone, since 1 is less than 31.
    /// </summary>
    [Theory]
    [InlineData("2026-03-31 10:00", "2026-04-01 09:00", true)]
    [InlineData("2026-04-01 10:00", "2026-04-01 23:00", false)]
    [InlineData("2026-12-31 23:59", "2027-01-01 00:01", true)]
    [InlineData("2027-01-05 08:00", "2026-12-20 08:00", false)] // a claim "in the future" (clock put back) is not due again
    [InlineData("2026-05-09 23:00", "2026-05-10 00:30", true)]
    public void The_daily_gift_is_due_on_a_later_calendar_day(string last, string now, bool due)
        => Assert.Equal(due, CoreManager.IsLaterCalendarDay(DateTime.Parse(last), DateTime.Parse(now)));

    /// <summary>
    /// In the first week, iteration 0, the key ends in _01. Later weeks drop that ending, so day 3
    /// of iteration 4 uses event_weekly_03 and the iteration number itself does not appear in the
    /// key.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "event_weekly_01_01")]
    [InlineData(7, 0, "event_weekly_07_01")]
    [InlineData(1, 1, "event_weekly_01")]
    [InlineData(3, 4, "event_weekly_03")]
    public void Day_records_of_the_first_and_later_weeks(int day, int iteration, string key)
        => Assert.Equal(key, CoreManager.WeeklyRewardKey(day, iteration));

    [Fact]
    public void A_claim_pays_the_day_once_and_the_seventh_day_starts_a_new_week()
    {
        EnterLobbyWithProgress(1, weeklyClaimedToday: false);
        // The panel is put away because the claim is made on Core directly, and the test is about
        // what it pays.
        LobbyUi.CtrlWeeklyReward!.HidePanel();
        int gold = Core.Gold, bombs = Core.GetInGameItemCount(InGameItemType.Booster_Bomb);
        Assert.True(Core.ClaimWeeklyReward(doubleReward: true));
        // Day 1 pays 100 gold and one bomb; doubled, that is 200 and 2. The result panel must list
        // the same doubled amounts.
        Assert.Equal(gold + 200, Core.Gold);
        Assert.Equal(bombs + 2, Core.GetInGameItemCount(InGameItemType.Booster_Bomb));
        Assert.Equal(new[] { (3, 200), (11, 2) }, Result.Rewards.Select(r => (r.RewardType, r.Count)));
        Assert.Equal(1, Core.WeeklyRewardDay);
        Assert.False(Core.ClaimWeeklyReward(false), "the same day pays once");
        Assert.Equal(gold + 200, Core.Gold);

        // Six days claimed makes the next claim the seventh. The clock has to move on as well,
        // since today's gift is already taken.
        Core.SaveRecord!.WeeklyRewardDay = 6;
        TestClock.Advance(TimeSpan.FromDays(1));
        Assert.True(Core.ValidateWeeklyReward());
        Assert.True(Core.ClaimWeeklyReward(false));
        // The seventh claim does not leave 7 behind: the day goes back to 0 and the iteration
        // rises from 0 to 1.
        Assert.Equal(0, Core.WeeklyRewardDay);
        Assert.Equal(1, Core.WeeklyRewardIteration);
        TestClock.Advance(TimeSpan.FromDays(1));
        gold = Core.Gold;
        Assert.True(Core.ClaimWeeklyReward(false));
        Assert.Equal(gold + 1, Core.Gold); // "event_weekly_01" of the later weeks
    }

    [Fact]
    public void The_daily_gift_opens_on_entry_when_due_and_its_claim_closes_it()
    {
        EnterLobbyWithProgress(1, weeklyClaimedToday: false);
        Core.RequestReloadLobby();
        // Loading takes a number of steps; the limit of 600 makes a load that never ends fail here
        // and not hang.
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 600));
        LobbyUi.ShowWeeklyReward();
        GameLoop.StepFrames(1);
        Assert.True(LobbyUi.IsOpenWeeklyReward);
        int gold = Core.Gold;
        // The button pays the plain amount, 100, and closes the panel in the same press, so no
        // step is needed before the checks.
        LobbyUi.CtrlWeeklyReward!.BtnClaim!.Press();
        Assert.False(LobbyUi.IsOpenWeeklyReward);
        Assert.Equal(gold + 100, Core.Gold);
        Assert.False(Core.ValidateWeeklyReward());
    }

    /// <summary>
    /// With n days claimed, days 1 to n are Acquired and day n + 1 is Now. Of the coming days the
    /// next one reads "Tomorrow" and later ones carry their number: with 0 claimed, day 2 is
    /// "Tomorrow" and day 3 is "Day 3".
    /// </summary>
    [Theory]
    [InlineData(0, 1, WeeklyRewardState.Now, "Today")]
    [InlineData(0, 2, WeeklyRewardState.Coming, "Tomorrow")]
    [InlineData(0, 3, WeeklyRewardState.Coming, "Day 3")]
    [InlineData(6, 1, WeeklyRewardState.Acquired, "Day 1")]
    [InlineData(6, 6, WeeklyRewardState.Acquired, "Day 6")]
    [InlineData(6, 7, WeeklyRewardState.Now, "Today")]
    public void Calendar_days_take_their_look_from_the_days_claimed(int claimed, int day, WeeklyRewardState state, string text)
    {
        EnterLobbyWithProgress(1);
        // Set before the panel is shown, because the entries take their look when it opens.
        Core.SaveRecord!.WeeklyRewardDay = claimed;
        LobbyUi.ShowWeeklyReward();
        var entry = LobbyUi.CtrlWeeklyReward!.Entries[day];
        Assert.Equal(state, entry.State);
        var look = entry.Slots[state];
        Assert.True(look.Go.ActiveSelf);
        // Each state has its own look object. Exactly one may be active, or two would be drawn
        // over each other.
        Assert.Equal(1, entry.Slots.Values.Count(s => s.Go.ActiveSelf));
        Assert.Equal(text, look.TxtDay!.Value);
        Assert.Equal($"event_weekly_{day:00}_01", entry.RecordKey);
    }

    [Fact]
    public void A_day_whose_first_reward_is_empty_shows_its_second_in_the_first_slot()
    {
        EnterLobbyWithProgress(1);
        LobbyUi.ShowWeeklyReward();
        var look = LobbyUi.CtrlWeeklyReward!.Entries[2].Slots[WeeklyRewardState.Coming];
        // The rewards close up: the empty first one leaves no gap, and the second one's 20 stands
        // in the first slot.
        Assert.True(look.Rewards[0].go!.ActiveSelf);
        Assert.Equal("20", look.Rewards[0].count.Text!.Value);
    }

    /// <summary>
    /// The book's animals are rescued at stages 2, 4 and 6. With 5 cleared, stages 2 and 4 are
    /// done, which makes 2 rescued; only at 6 is the book complete.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(2, 1, false, false)]
    [InlineData(5, 2, false, false)]
    [InlineData(6, 3, true, false)]
    public void Book_progress_follows_the_cleared_rescue_stages(int cleared, int rescued, bool completed, bool acquired)
    {
        EnterLobbyWithProgress(cleared);
        Assert.Equal(rescued, Core.CalcBookRescueCount("book_0001"));
        Core.GetBookRewardHistory("book_0001", out bool c, out bool a);
        Assert.Equal((completed, acquired), (c, a));
        // A reward is waiting when a book is complete and not yet claimed. No case here has
        // claimed it, so the answer equals "completed".
        Assert.Equal(completed, Core.IsExistNonAcquiredBookReward());
        var card = LobbyUi.CtrlRescueCenter!.Cards.Single(k => k.BookId == "book_0001");
        Assert.Equal(3, card.FilledSlots);
        Assert.Equal(completed, card.RewardButtonOn!.ActiveSelf);
        Assert.Equal(!completed, card.RewardButtonOff!.ActiveSelf);
        // A slot shows its stage while that stage is still ahead: with 5 cleared only the third
        // does, since 6 > 5.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => new[] { 2, 4, 6 }[i] > cleared), card.Slots.Take(3).Select(s => s.Stage!.ActiveSelf));
    }

    [Fact]
    public void A_claimed_book_shows_its_mark_and_the_red_dot_goes_out()
    {
        EnterLobbyWithProgress(6);
        LobbyUi.ShowRescueCenter();
        // Six cleared stages complete the first book, so a reward is waiting and the dot is lit
        // before the claim.
        Assert.True(LobbyUi.CtrlRescueCenter!.RedDot!.ActiveSelf);
        // Writes the claim into the save by hand. The save raises no event itself, so the one
        // queued below tells the panel to refresh.
        Core.SaveRecord!.BookRewardHistory!.Add("book_0001");
        var e = Bus.GetEvent<EvntBookRewardAcquired>();
        e.BookId = "book_0001";
        Bus.QueueEvent(e);
        // The event is queued and not sent at once; the steps deliver it before the card is read.
        GameLoop.StepFrames(2);
        var card = LobbyUi.CtrlRescueCenter.Cards.Single(k => k.BookId == "book_0001");
        Assert.True(card.RewardButtonCheck!.ActiveSelf);
        Assert.False(card.RewardButtonOn!.ActiveSelf);
        Assert.False(LobbyUi.CtrlRescueCenter.RedDot.ActiveSelf);
    }

    [Fact]
    public void Rescue_center_lists_the_books_in_data_order_and_an_animal_opens_its_page()
    {
        EnterLobbyWithProgress(3);
        LobbyUi.ShowRescueCenter();
        Assert.Equal(new[] { "book_0001", "book_0002" }, LobbyUi.CtrlRescueCenter!.Cards.Select(c => c.BookId));
        // The second book's first slot holds a later rescue of the koala, at stage 9. The page
        // must take both the animal and that slot's stage, not the koala's first rescue at stage
        // 2.
        LobbyUi.CtrlRescueCenter.Cards[1].Slots[0].BtnSlot!.Press();
        Assert.Equal(("an_koala_1", 9), (LobbyUi.CtrlAnimalDetailInfo!.AnimalId, LobbyUi.CtrlAnimalDetailInfo.StageNumber));
    }

    /// <summary>
    /// The pages hold 5, 10 and 15 photos, so they fill up at 5, 15 and 30. A page that is exactly
    /// full already opens the next one: 4 photos end on page 1, 5 on page 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(14, 2)]
    [InlineData(15, 3)]
    [InlineData(29, 3)]
    [InlineData(30, 4)]
    public void Album_pages(int photos, int lastPage) => Assert.Equal(lastPage, LobbyRescueCenter.EventPageEndFor(photos));

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    public void The_album_pages_through_the_saves_completed_event_games(int completed)
    {
        EnterLobbyWithProgress(3);
        // A save may have no list yet; one is then created and stored back, so the album reads the
        // same list that is filled here.
        var results = Core.SaveRecord!.EventResults ??= new List<EventGameResultInfo>();
        results.Clear();
        var first = new DateTime(2026, 3, 1, 10, 0, 0);
        // One result a day from the first of March, so a photo's date tells its place in the list:
        // index i is dated March i + 1.
        for (int i = 0; i < completed; i++) results.Add(new EventGameResultInfo { CompleteDate = first.AddDays(i), RewardKey = "an_koala_1" });
        var center = LobbyUi.CtrlRescueCenter!;
        LobbyUi.ShowRescueCenter();
        GameLoop.StepFrames(1);
        center.BtnTabEvent!.Press();
        Assert.Equal(2, center.Category);

        // page, frames with a photo, first date shown, previous and next buttons
        var expected = completed == 0
            ? new[] { (1, 0, "", false, false) }
            : new[] { (1, 5, "2026-03-01", false, true), (2, 10, "2026-03-06", true, true), (3, 2, "2026-03-16", true, false) };
        // The rows are visited in order, and pressing next at the end of one leads to the page of
        // the following row. With 17 photos the pages show 5, 10 and 2, and start at indexes 0, 5
        // and 15.
        foreach (var (page, photos, date, prev, next) in expected)
        {
            Assert.Equal(page, center.EventPage);
            var panel = page switch { 1 => center.CtrlEventResultPanel1!, 2 => center.CtrlEventResultPanel2!, _ => center.CtrlEventResultPanel3! };
            Assert.True(panel.GameObject.ActiveSelf);
            Assert.Equal(photos, panel.Entries.Count(e => e.IsPhotoShown));
            if (photos > 0) Assert.Equal(date, panel.Entries[0].TxtDate!.Value);
            Assert.Equal((prev, next), (center.GoEventPrevButton!.ActiveSelf, center.GoEventNextButton!.ActiveSelf));
            Assert.Equal(completed == 0, center.TxtEventEmpty!.GameObject.ActiveSelf);
            if (next) center.BtnEventPanelNext!.Press();
        }
        // The empty album has a single page and no previous button, so there is no way back to
        // test.
        if (completed == 0) return;
        center.BtnEventPanelPrev!.Press();
        Assert.Equal(2, center.EventPage);
        // Page 2 covers indexes 5 to 14, so its tenth frame is March 15. Coming back from page 3
        // must show the same photos as before.
        Assert.Equal("2026-03-15", center.CtrlEventResultPanel2!.Entries[9].TxtDate!.Value);
    }

    /// <summary>
    /// Animals divided by columns, rounded up, and never less than one row: 6 in 5 columns need 2,
    /// 12 need 3, and none still take 1.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(5, 5, 1)]
    [InlineData(6, 5, 2)]
    [InlineData(12, 5, 3)]
    public void Card_rows(int animals, int columns, int rows) => Assert.Equal(rows, RescueAnimalEntry.Rows(animals, columns));

    /// <summary>
    /// A negative rescue stage, or one beyond the page's stage, gives no line. A cleared rescue
    /// gives the animal's report with the line number. An uncleared one is hidden, with the
    /// "current" text when it is the page's own stage and the plain one when it is earlier. The
    /// fourth value of a row is not used.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2, 2, 1, "Lobby/rescue_center_report_hidden_current")]
    [InlineData(2, 1, 2, 2, 2, "Animal/an_koala_1_report_1")]
    [InlineData(9, 2, 9, 3, 1, "Lobby/rescue_center_report_hidden_current")]
    [InlineData(2, 1, 9, 3, 1, "Lobby/rescue_center_report_hidden")]
    [InlineData(9, 2, 2, 3, 1, null)] // a later rescue than the page's stage is not listed
    [InlineData(-1, 3, 9, 9, 9, null)]
    public void Rescue_report_lines(int rescueStage, int line, int pageStage, int _, int cleared, string? key)
        => Assert.Equal(key, LobbyAnimalDetailInfo.ReportKey("an_koala_1", line, rescueStage, pageStage, cleared));

    [Theory]
    [InlineData(1, false, "idle1", "touch")]
    [InlineData(2, true, "idle2", "touch2")]
    public void The_animal_page_shows_the_trapped_or_freed_figure(int cleared, bool rescued, string idle, string touch)
    {
        EnterLobbyWithProgress(cleared);
        // The page is opened for the rescue at stage 2, so one cleared stage leaves the koala
        // trapped and two set it free.
        LobbyUi.ShowAnimalDetailInfo("an_koala_1", 2);
        var page = LobbyUi.CtrlAnimalDetailInfo!;
        Assert.Equal(idle, page.Figure!.Animation);
        Assert.Equal(!rescued, page.Figure.TrapAttached);
        // Forgets the sounds played while the lobby and the page opened, so that only the touch is
        // heard below.
        Sounds.Played.Clear();
        page.OnTouchAnimal();
        Assert.Equal(touch, page.Figure.Animation);
        // The touch animation plays once and the idle one is queued behind it, so the figure does
        // not freeze on its last frame.
        Assert.Equal(idle, page.Figure.Queued);
        Assert.Equal(new[] { "Animal_Koala" }, Sounds.Played);
        Assert.Contains("Animal_Koala", Sounds.Stopped);
        Assert.Equal(1, page.Reports.Count(r => r.go.ActiveSelf)); // rescue 2 only; rescue 9 lies ahead of this page
    }

    [Fact]
    public void An_animal_without_a_touch_sound_stays_silent()
    {
        EnterLobbyWithProgress(1);
        LobbyUi.ShowAnimalDetailInfo("an_emu_1", 6);
        // Cleared after the page has opened; anything in the list afterwards would come from the
        // touch.
        Sounds.Played.Clear();
        LobbyUi.CtrlAnimalDetailInfo!.OnTouchAnimal();
        Assert.Empty(Sounds.Played);
    }

    [Theory]
    [InlineData(0, 1, false, "Clear stage {0} to open")]
    [InlineData(0, 3, false, "Clear stage {0} to open")]
    [InlineData(40, 1, false, "A free spot")]
    [InlineData(40, 3, true, "is resting")]
    public void A_tap_on_a_time_reward_slot_tells_what_it_is_and_when_it_opens(int cleared, int slot, bool resting, string said)
    {
        EnterLobbyWithProgress(cleared);
        // "with" makes a changed copy, so it has to be written back into the slot; the stored
        // entry is not altered otherwise.
        if (resting) Core.SaveRecord!.AnimalTimeRewards![slot] = Core.SaveRecord.AnimalTimeRewards[slot] with { Activated = true };
        LobbyUi.ShowRescueCenter();
        // Inactive entries are included in the search, and Single fails if two entries share a
        // slot number.
        var entry = LobbyUi.CtrlRescueCenter!.GameObject.GetComponentsInChildren<AnimalTimeRewardEntry>(true).Single(e => e.SlotNumber == slot);
        var button = entry.GetComponent<Engine.UI.Button>();
        Assert.NotNull(button);
        button!.OnClick.Invoke();
        // A slot without an unlock stage gives null, which becomes 0 here so that the text can
        // still be built.
        int unlock = AnimalTimeRewardEntry.UnlockStage(Core.SettingsData!.animal_reward_open_level, slot) ?? 0;
        Assert.True(entry.Bubble!.GameObject.ActiveSelf);
        // Only the locked text has a place for the stage; string.Format returns the other texts
        // unchanged, so one line serves all the cases.
        Assert.Contains(string.Format(said, unlock), entry.Bubble.Message);
        // Runs a little past the bubble's own show time, after which it must have closed by
        // itself.
        GameLoop.StepSeconds(TimeRewardBubble.ShowSeconds + 0.2f);
        Assert.False(entry.Bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_spots_bubble_opens_above_it_inside_the_window_clear_of_the_title()
    {
        EnterLobbyWithProgress(0);
        LobbyUi.ShowRescueCenter();
        // The layout needs steps before the screen rectangles can be relied on.
        GameLoop.StepFrames(2);
        static Engine.Rect Screen(GameObject o) => Engine.UI.RectTransformUtility.GetScreenRect(o.RectTransform!);
        var center = LobbyUi.CtrlRescueCenter!.GameObject;
        var box = center.GetComponentsInChildren<Engine.UI.Image>(true).Select(i => i.GameObject).First(o => o.Name == "Box");
        var header = box.Transform.Find("Header")!.GameObject;
        foreach (var entry in center.GetComponentsInChildren<AnimalTimeRewardEntry>(true))
        {
            entry.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
            // The bubble is placed after the tap, so one step passes before its rectangle is
            // measured.
            GameLoop.StepFrames(1);
            Engine.Rect b = Screen(entry.Bubble!.GameObject), spot = Screen(entry.GameObject), window = Screen(box), title = Screen(header);
            Assert.True(b.XMin >= window.XMin && b.XMax <= window.XMax, $"slot {entry.SlotNumber}: {b} outside {window}");
            // Kept inside the window, a bubble near the edge may be shifted sideways, so it need
            // not be centred; it only has to cover the middle of its spot.
            Assert.True(b.XMin <= spot.Center.X && spot.Center.X <= b.XMax, $"slot {entry.SlotNumber}: the bubble is not over its spot");
            Assert.True(MathF.Abs(b.Center.Y - spot.Center.Y) < 2 * spot.Height, $"slot {entry.SlotNumber}: the bubble is far from its spot");
            // Two rectangles are clear of each other in height when one ends before the other
            // begins, whichever way the axis runs.
            Assert.True(b.YMax <= title.YMin || b.YMin >= title.YMax, "the bubble lies over the title");
        }
    }

    /// <summary>
    /// In a list of three, slot 1 opens at 15, the second entry, and slot 3 lies past the end. It
    /// then gets null and no exception.
    /// </summary>
    [Theory]
    // The slot number is the index into the list, whatever its length.
    [InlineData(new[] { 0, 5, 10, 20 }, 1, 5)]
    [InlineData(new[] { 0, 5, 10, 20 }, 3, 20)]
    [InlineData(new[] { 5, 15, 30 }, 1, 15)]
    [InlineData(new[] { 5, 15, 30 }, 3, null)]
    [InlineData(new[] { 5 }, 3, null)]
    public void Time_reward_slots_open_at_the_stage_their_number_indexes(int[] levels, int slot, int? unlock)
        => Assert.Equal(unlock, AnimalTimeRewardEntry.UnlockStage(levels, slot));

    [Fact]
    public void A_slot_the_list_has_no_entry_for_is_left_as_it_was_and_logged()
    {
        EnterLobbyWithProgress(40);
        // Three entries cover the indexes 0 to 2, so slot 2 still has its stage and slot 3 has
        // none.
        Core.SettingsData!.animal_reward_open_level = new List<int> { 0, 5, 10 };
        var entries = LobbyUi.CtrlRescueCenter!.GameObject.GetComponentsInChildren<AnimalTimeRewardEntry>(true).ToDictionary(e => e.SlotNumber);
        var panels = new[] { 2, 3 }.SelectMany(n => new[] { entries[n].ActivatedPanel!, entries[n].DeactivatedPanel!, entries[n].LockedPanel! }).ToList();
        // Everything is switched off first, so a panel found active later was turned on by showing
        // the rescue center. The first three belong to slot 2 and the last three to slot 3.
        panels.ForEach(p => p.SetActive(false));
        using var log = Log.Capture();
        LobbyUi.ShowRescueCenter();
        Assert.True(entries[2].DeactivatedPanel!.ActiveSelf); // stage 10 is cleared
        Assert.False(entries[2].LockedPanel!.ActiveSelf);
        Assert.All(panels.Skip(3), p => Assert.False(p.ActiveSelf));
        // The missing entry must leave a trace naming the slot, since nothing on the screen gives
        // it away.
        Assert.Contains(log.Entries, e => e.Message.Contains("slot 3"));
    }

    /// <summary>
    /// Hours appear only from one hour up. At 49 hours only whole days are left, so the odd hour is
    /// dropped and it reads "2d". A time already past reads 00:00, not a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 45, "00:45")]
    [InlineData(0, 2, 3, "02:03")]
    [InlineData(0, 59, 59, "59:59")]
    [InlineData(1, 5, 9, "01:05:09")]
    [InlineData(23, 0, 0, "23:00:00")]
    [InlineData(49, 0, 0, "2d")]
    [InlineData(-1, 0, 0, "00:00")]
    [InlineData(0, 0, -5, "00:00")]
    public void Countdowns(int hours, int minutes, int seconds, string text)
        => Assert.Equal(text, LobbyCountdown.Format(new TimeSpan(hours, minutes, seconds)));

    /// <summary>
    /// The two largest units are shown, so 51 hours are 2d3h; under a minute only seconds remain.
    /// The refresh follows the smallest unit shown: every half second while seconds are visible,
    /// more rarely for minutes and hours.
    /// </summary>
    [Theory]
    [InlineData(51, 0, 0, "2d3h", 10f)]
    [InlineData(3, 4, 0, "3h4m", 5f)]
    [InlineData(0, 3, 4, "3m4s", 0.5f)]
    [InlineData(0, 0, 45, "45s", 0.5f)]
    public void Unlimited_heart_time(int hours, int minutes, int seconds, string text, float refresh)
    {
        var r = new TimeSpan(hours, minutes, seconds);
        Assert.Equal(text, LobbyMoney.FormatHeartEvent(r));
        Assert.Equal(refresh, LobbyMoney.HeartEventRefreshInterval(r));
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(3, false, false)]
    [InlineData(5, false, true)]
    public void The_money_bar_shows_the_heart_shop_at_zero_hearts_and_full_at_the_top(int hearts, bool shopButton, bool full)
    {
        EnterLobbyWithProgress(1);
        Core.SaveRecord!.Heart = hearts;
        // Set in every case, also with full hearts, where the bar must ignore it and write "Full".
        Core.SaveRecord.NextHeartTime = Clock.Now.AddHours(1).AddMinutes(12).AddSeconds(5);
        var money = LobbyUi.CtrlMoney!;
        money.UpdateHeart();
        Assert.Equal(shopButton, money.HeartShopButton!.ActiveSelf);
        Assert.Equal(hearts.ToString(), money.TxtHeartCount!.Value);
        // a refill over an hour away reads as the heart shop writes it
        Assert.Equal(full ? "Full" : "01:12:05", money.TxtHeartTimer!.Value);
    }

    [Fact]
    public void During_the_unlimited_heart_time_the_bar_shows_its_icon_and_time()
    {
        EnterLobbyWithProgress(1);
        // Zero hearts would normally bring up the shop button; the unlimited time has to override
        // that.
        Core.SaveRecord!.Heart = 0;
        Core.SaveRecord.HeartTimeEvent = true;
        Core.SaveRecord.HeartEventStartTime = Clock.Now;
        Core.SaveRecord.HeartEventEndTime = Clock.Now.AddMinutes(3).AddSeconds(4);
        var money = LobbyUi.CtrlMoney!;
        money.UpdateHeart();
        Assert.False(money.HeartShopButton!.ActiveSelf);
        Assert.True(money.IconHeartTimeEvent!.ActiveSelf);
        Assert.False(money.IconHeart!.ActiveSelf);
        Assert.Equal("3m4s", money.TxtHeartTimer!.Value);
    }

    /// <summary>
    /// Left when at most one stage remains to the chapter's end: 20 - 19 = 1 opens left, 20 - 18 =
    /// 2 does not.
    /// </summary>
    [Theory]
    [InlineData(20, 20, true)]
    [InlineData(20, 19, true)]
    [InlineData(20, 18, false)]
    [InlineData(20, 11, false)]
    public void The_marker_bubble_opens_left_on_the_last_two_stages_of_a_chapter(int chapterEnd, int stage, bool left)
        => Assert.Equal(left, MyLocationIndicator.UsesLeftBubble(chapterEnd, stage));
}
