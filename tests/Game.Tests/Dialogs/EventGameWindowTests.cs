/*
 * Drives the event-game window through its own buttons and then reads panels, labels and the save
 * record to see what happened. The constructor swaps in patched design data before any test enters
 * the lobby. Most tests then call EnterWithEventGame, which leaves the window open on a started
 * game, and some run a whole stage through PlayStep or send the loading event alone through
 * StageLoaded. Events, loading and popups need time, so tests step GameLoop after an action before
 * they check its result. Window, Game and Main look up the live objects at each use, so they
 * follow a change of panel or record.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Game.Tests.Dialogs;

/// <summary>
/// The event-game window as the game builds it, over two event games: mode 1 (retries paid in gold) on
/// stages 1 to 3 and mode 2 (a pool of 30 turns) on stages 5, 8 and 9, played through the controller.
/// </summary>
public sealed class EventGameWindowTests : DialogWorld
{
    /// <summary>
    /// Edits the base design data as JSON and loads the result as text. The numbers set here are
    /// the ones the tests below count with, so a change to a price, pool or reward must be carried
    /// into their expected values.
    /// </summary>
    public EventGameWindowTests()
    {
        var data = JObject.Parse(Data);
        var settings = (JObject)data["setting_normal"]!;
        // A price list is read by how many times it was used, and its last entry then repeats. The
        // three mode 2 lists work alongside each other: the first package is 5 turns for 50, the
        // second and later ones are 10 turns for 90.
        settings["eventgame1_regame_price"] = new JArray(100, 200);
        settings["eventgame2_exit_penalty"] = new JArray(5, 10);
        settings["eventgame2_turn_number"] = new JArray(5, 10);
        settings["eventgame2_turn_price"] = new JArray(50, 90);
        // Step n pays 10 times n, which is why winning step 1 must raise gold by exactly 10.
        for (int step = 1; step <= 5; step++)
            data[$"reward_ev_{step}"] = JObject.FromObject(new { _gdeSchema = "Reward", reward_item1_type = 3, reward_item1_value = 10 * step });
        // Each step lists a single map, which fixes the stage it plays; step order and map order
        // differ on purpose of the test data, as step 1 plays map_0002. The 3 days are the span
        // the expiry test jumps past.
        data["eventgame_001"] = JObject.FromObject(new
        {
            _gdeSchema = "EventGame", sequence = 1, active = true, mode = 1, days = 3, turns = 0, photo = "an_fox",
            reward_1 = "reward_ev_1", reward_2 = "reward_ev_2", reward_3 = "reward_ev_3", reward_4 = "reward_ev_4", reward_5 = "reward_ev_5",
            stage_1 = new[] { "map_0002" }, stage_2 = new[] { "map_0003" }, stage_3 = new[] { "map_0001" }, stage_4 = new[] { "map_0002" }, stage_5 = new[] { "map_0003" },
        });
        // The 30 turns become the MoveCount of a newly started game and are also what the pool
        // returns to when the player starts over.
        data["eventgame_002"] = JObject.FromObject(new
        {
            _gdeSchema = "EventGame", sequence = 2, active = true, mode = 2, days = 1, turns = 30, photo = "an_fox",
            reward_1 = "reward_ev_1", reward_2 = "reward_ev_2", reward_3 = "reward_ev_3", reward_4 = "reward_ev_4", reward_5 = "reward_ev_5",
            stage_1 = new[] { "map_0005" }, stage_2 = new[] { "map_0008" }, stage_3 = new[] { "map_0009" }, stage_4 = new[] { "map_0005" }, stage_5 = new[] { "map_0008" },
        });
        // Has to stay last: the loader gets the text of the tree as it is now, so an edit made
        // after this call would not be in it.
        DesignData.InitFromText(data.ToString());
    }

    public override void Dispose()
    {
        base.Dispose();
        // The switch is static, so a value left on would outlive this test object and reach
        // whichever test runs next.
        GuiEventGame.DeveloperSwitch = false;
    }

    private GuiEventGame Window => Ui.CtrlEventGame!;
    private EventGameInfo Game => Core.SaveRecord!.EventGame;

    /// <summary>
    /// Leaves the lobby with the window open on the given game. The reward popup that entering
    /// brings up is closed first, and the game is started before the window is asked for, because
    /// without an active game the window refuses to open. The number must be one the constructor
    /// defined, 1 or 2, or the assertion stops the test here.
    /// </summary>
    private void EnterWithEventGame(int number)
    {
        Enter();
        Ui.CtrlCommonRewardResult!.HidePanel();
        Assert.True(Core.StartEventGame(number));
        Ui.ShowEventGame();
        GameLoop.StepFrames(2);
    }

    /// <summary>What the board announces once the stage has loaded.</summary>
    private void StageLoaded()
    {
        // Stands in for the board by queueing its event; the two frames let the bus deliver it.
        // The window reacts by closing and by registering the picked boosters, so call this only
        // when a test wants both.
        var loaded = Bus.GetEvent<EvntInGameState>();
        loaded.State = InGameStateType.LoadingComplete;
        Bus.QueueEvent(loaded);
        GameLoop.StepFrames(2);
    }

    /// <summary>The reward popup can be closed once it has shown for a moment.</summary>
    private void CloseWindowAndReward()
    {
        GameLoop.StepSeconds(2f);
        Ui.CtrlCommonRewardResult!.HidePanel();
        Window.HidePanel();
        Assert.False(Ui.IsOpenCommonRewardResult);
    }

    /// <summary>
    /// The panel of the game now selected. For game 2 it is an EventGameMain100Turn, which is why
    /// the mode 2 tests cast it; the cast fails if game 1 is selected.
    /// </summary>
    private EventGameMain Main => Window.Selected!.CtrlMainPanel!;

    /// <summary>The step dialog's start, the stage loaded, and its result (a loss given up, or a win).</summary>
    private void PlayStep(bool success, Action? inStage = null)
    {
        // CloseWindowAndReward leaves the window closed, so a second step has to open it again
        // before its dialog can be shown.
        if (!Window.IsOpenPanel) Ui.ShowEventGame();
        Window.ShowLevelInfo();
        Click(Window.CtrlLevelInfo!.BtnStart);
        // The limit of 1200 turns a load that never ends into a failed assertion with a message
        // instead of an endless loop.
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 1200), "the event stage did not start");
        Assert.Equal((GamePhaseType.InGame, GameMode.Event), (Core.Phase, Core.GameMode));
        StageLoaded();
        Assert.False(Window.IsOpenPanel, "a stage that has loaded closes the window");
        // Runs between the loaded stage and its result, the only point where a caller can change
        // what the stage leaves behind, such as a turn pool used up to 0.
        inStage?.Invoke();
        // The state is set before the result event is queued, so that both agree by the time the
        // frames deliver it.
        StageState = InGameStateType.Result;
        var e = Bus.GetEvent<EvntInGameResult>();
        e.Success = success;
        Bus.QueueEvent(e);
        GameLoop.StepFrames(2);
        Core.RequestReturnToLobby();
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess && Core.Phase == GamePhaseType.Lobby, 1200), "no way back to the lobby");
        // The extra frames give the lobby time to open the window by itself; callers rely on
        // finding it open without showing it again.
        GameLoop.StepFrames(3);
    }

    /// <summary>
    /// Covers the window before and after a start. With no game running the id is -1 and the panel
    /// stays shut; after StartEventGame(1) only the entry of game 1 is active. Number 7 is refused
    /// because the data defines just 1 and 2.
    /// </summary>
    [Fact]
    public void Dormant_until_a_developer_starts_one_then_the_window_shows_the_mode_panel_the_steps_and_the_goal_animal()
    {
        Enter();
        Ui.ShowEventGame();
        Assert.False(Window.IsOpenPanel, "no active event game: the window does not open");
        Assert.Equal(-1, Window.EventGameId);

        Assert.True(Core.StartEventGame(1));
        Ui.ShowEventGame();
        GameLoop.StepFrames(2);
        Assert.True(Window.IsOpenPanel);
        Assert.Equal(1, Window.EventGameId);
        Assert.True(Window.EventGameInfos[1].Go.ActiveSelf);
        Assert.False(Window.EventGameInfos[2].Go.ActiveSelf);
        var entries = Main.StageEntries;
        Assert.Equal(5, entries.Count);
        Assert.True(entries[0].IsCurrent);
        Assert.All(entries, e => Assert.True(e.ShowsReward));
        // Keeps only the active children, so the check fails both when the fox is missing and when
        // another figure is left standing beside it.
        var figures = Main.TrGoalAnimals!.GameObject.Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(new[] { "an_fox" }, figures);
        Assert.Contains(LobbyGuiType.EventGame, LobbyMenus);
        Assert.False(Core.StartEventGame(7), "no such event game");
    }

    /// <summary>
    /// The largest unit picks the format. 2 * 24 * 60 + 5 * 60 is 3180 minutes, two days and five
    /// hours, and reads "2d" with the hours dropped; 184 minutes reads as hours, minutes and
    /// seconds; 4 minutes drops the hours.
    /// </summary>
    [Theory]
    [InlineData(2 * 24 * 60 + 5 * 60, "2d")]
    [InlineData(3 * 60 + 4, "03:04:00")]
    [InlineData(4, "04:00")]
    public void The_time_left_reads_in_days_hours_or_minutes(int minutes, string shown)
    {
        EnterWithEventGame(1);
        // The half second keeps the value off the exact boundary: a little time may pass before
        // the label is written and whole seconds still give "04:00", not "03:59".
        Core.SaveRecord!.EventGame.ExpirationDate = Clock.Now.AddMinutes(minutes).AddSeconds(0.5);
        Main.UpdateInformation();
        Assert.Equal(shown, Main.TxtTimer!.Value);
    }

    [Fact]
    public void Expiry_while_the_window_is_open_stops_the_clock_and_the_step_can_no_longer_be_started()
    {
        EnterWithEventGame(1);
        // One second beyond the 3 days of game 1. The half second stepped afterwards lets the open
        // window notice it without being shown again.
        TestClock.Advance(TimeSpan.FromDays(3).Add(TimeSpan.FromSeconds(1)));
        GameLoop.StepSeconds(0.5f);
        Assert.Equal("00:00:00", Main.TxtTimer!.Value);
        Assert.False(Main.EnabledEventGame);
        // The dialog can still be opened after expiry; it is the start that must be turned down,
        // seen in the phase staying Lobby with no load under way.
        Window.ShowLevelInfo();
        Click(Window.CtrlLevelInfo!.BtnStart);
        GameLoop.StepFrames(2);
        Assert.Equal(GamePhaseType.Lobby, Core.Phase);
        Assert.False(Core.OnLoadingProcess);
        Assert.Equal(EventGameInfo.StateType.Cooldown, Game.State);
        Assert.Equal(Clock.Now.AddHours(12), Game.NextStartDate);
        Ui.ShowEventGame();
        Assert.False(Window.IsOpenPanel, "in its cooldown the event game has no window");
    }

    [Fact]
    public void A_won_step_pays_once_shows_its_reward_on_the_next_opening_and_moves_the_marker()
    {
        EnterWithEventGame(1);
        // Gold is read before the step and compared while the reward popup is already open, so a
        // popup that paid a second time would show up as 20 instead of 10.
        int gold = Core.Gold;
        PlayStep(success: true);
        Assert.Equal(gold + 10, Core.Gold);
        Assert.True(Window.IsOpenPanel, "back in the lobby the window opens again");
        Assert.True(Ui.IsOpenCommonRewardResult, "the step's reward is shown first");
        Assert.Equal("reward_ev_1", Window.RewardKey);
        Assert.Equal((2, 1), (Game.CurrentStage, Game.StageRecord));
        var entries = Main.StageEntries;
        Assert.True(entries[0].IsPassed);
        Assert.False(entries[0].ShowsReward);
        Assert.True(entries[1].IsCurrent);
        CloseWindowAndReward();
        Ui.ShowEventGame();
        Assert.False(Ui.IsOpenCommonRewardResult, "a reward is shown once");
    }

    [Fact]
    public void A_lost_step_goes_back_to_step_1_and_costs_a_heart_and_a_mode_1_retry_costs_gold_in_rising_steps()
    {
        EnterWithEventGame(1);
        PlayStep(success: true);
        CloseWindowAndReward();
        // Hearts are counted after the win, so the difference of one belongs to the loss alone.
        // The loss also takes CurrentStage from 2 back to 1.
        int hearts = Core.Heart;
        PlayStep(success: false);
        Assert.Equal((1, hearts - 1), (Game.CurrentStage, Core.Heart));
        Assert.True(Main.StageEntries[0].IsCurrent);

        // the retire question over a stage: retry for gold, 100 then 200 then 200
        Window.ShowLevelInfo();
        Click(Window.CtrlLevelInfo!.BtnStart);
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 1200));
        StageLoaded();
        int gold = Core.Gold;
        Ui.ShowEventGameRetireDialogue();
        Assert.True(Window.IsOpenRetireDialogue);
        Assert.True(Window.EventGameInfos[1].RetireDialogue!.ActiveSelf);
        Assert.False(Window.EventGameInfos[2].RetireDialogue!.ActiveSelf);
        // Still the first entry of the price list: the step lost before this did not count as a
        // paid retry.
        Assert.Equal("100", Window.TxtMode1RestartPrice!.Value);
        // Backing out costs nothing and does not move the price on, since the retry taken after
        // reopening the question still takes 100.
        PressBack();
        Assert.False(Window.IsOpenRetireDialogue, "the back key closes the question");
        Ui.ShowEventGameRetireDialogue();
        Click(Window.BtnRetry);
        Assert.Equal(gold - 100, Core.Gold);
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess && Core.Phase == GamePhaseType.Lobby, 1200));
        GameLoop.StepFrames(3);
        Assert.True(Window.IsOpenPanel, "after a retry the window opens again in the lobby");
        Assert.Equal(1, Game.CurrentStage);
        Assert.Equal(200, Core.CalcEventGameMode1RetryPrice());
    }

    /// <summary>
    /// Follows the pool through buying and a retry. It starts at 30, and packages of 5, 10 and 10
    /// bring it to 55 for 50 + 90 + 90 = 230 gold. The retry then takes the first penalty of 5 and
    /// leaves 50: it lowers the pool and does not reset it to 30.
    /// </summary>
    [Fact]
    public void A_mode_2_stage_plays_from_the_turn_pool_which_packages_fill_and_a_retry_empties_by_its_penalty()
    {
        EnterWithEventGame(2);
        var turns = (EventGameMain100Turn)Main;
        Assert.Equal("Turns left: 30", turns.TxtTurn!.Value);
        Assert.Equal(("+5", "50"), (turns.TxtTurnPurchaseCount!.Value, turns.TxtTurnPurchasePrice!.Value));
        Assert.False(turns.BtnRetire!.Interactable, "nothing spent yet, nothing to start over");
        int gold = Core.Gold;
        Click(turns.BtnPurchaseTurn);
        Assert.Equal((35, gold - 50), (Game.MoveCount, Core.Gold));
        Assert.Equal(("+10", "90"), (turns.TxtTurnPurchaseCount.Value, turns.TxtTurnPurchasePrice.Value));
        // The second and third purchases run past the two-entry list, which shows that the last
        // package stays on offer.
        Click(turns.BtnPurchaseTurn);
        Click(turns.BtnPurchaseTurn);
        Assert.Equal((55, gold - 230), (Game.MoveCount, Core.Gold));
        Window.ShowLevelInfo();
        Assert.Equal("55", Window.CtrlLevelInfo!.Txt100TurnCount!.Value);

        Assert.True(Core.GetEventMoveCount(out _) == false, "outside an event stage the pool is not the board's");
        Click(Window.CtrlLevelInfo.BtnStart);
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 1200));
        Assert.True(Core.GetEventMoveCount(out int boardTurns));
        Assert.Equal(55, boardTurns); // what the board starts from, bought turns included
        Ui.ShowEventGameRetireDialogue();
        Assert.Equal("Turns: -5", Window.TxtMode2TurnCount!.Value);
        Assert.True(Window.EventGameInfos[2].RetireDialogue!.ActiveSelf);
        Click(Window.BtnRetry);
        Assert.Equal(50, Game.MoveCount);
    }

    [Fact]
    public void A_mode_2_win_with_no_turns_left_asks_to_buy_or_start_over_after_the_reward()
    {
        EnterWithEventGame(2);
        PlayStep(success: true, inStage: () => Core.SaveRecord!.EventGame.MoveCount = 0); // the stage won uses the last turn
        var turns = (EventGameMain100Turn)Main;
        Assert.True(Ui.IsOpenCommonRewardResult);
        // The popup is left open for two seconds in all, and the question must hold back that
        // whole time; it may appear only after HidePanel, within the 0.6 seconds stepped next.
        GameLoop.StepSeconds(1f);
        Assert.False(turns.IsFinalDialogueShown, "the reward comes first");
        GameLoop.StepSeconds(1f);
        Ui.CtrlCommonRewardResult!.HidePanel();
        GameLoop.StepSeconds(0.6f);
        Assert.True(turns.IsFinalDialogueShown);
        Assert.Equal(("+5", "50"), (turns.CtrlFinalDialogue!.TxtTurnCount!.Value, turns.CtrlFinalDialogue.TxtTurnPrice!.Value));
        // Starting over undoes the win as well: the step goes from 2 to 1 and the empty pool is
        // filled to 30 without a purchase.
        Click(turns.CtrlFinalDialogue.BtnRetire);
        Assert.False(turns.IsFinalDialogueShown);
        Assert.Equal((1, 30), (Game.CurrentStage, Game.MoveCount));
        Assert.Equal("Turns left: 30", turns.TxtTurn!.Value);
    }

    [Fact]
    public void Starting_over_in_mode_2_asks_first_and_only_past_step_1()
    {
        EnterWithEventGame(2);
        var turns = (EventGameMain100Turn)Main;
        // With 12 of 30 turns left something has been spent, so a full pool is not what keeps the
        // question away on the first click; the step alone is.
        Core.SaveRecord!.EventGame.MoveCount = 12;
        turns.UpdateInformation();
        Click(turns.BtnRetire);
        Assert.False(Ui.IsOpendModalDialogue, "at step 1 there is nothing to start over");
        // Written straight to the record with no refresh in between, so the click has to read the
        // current step itself. Dismissing the question with the escape key counts as a no, and
        // step 3 is kept.
        Core.SaveRecord.EventGame.CurrentStage = 3;
        Click(turns.BtnRetire);
        Assert.True(Ui.IsOpendModalDialogue);
        Modal.ProcessEscapeKey();
        Assert.Equal(3, Game.CurrentStage);
    }

    /// <summary>
    /// One press closes one layer, the topmost. Checking the layer beneath after each press catches
    /// a key that falls through and closes two at once.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_booster_information_then_the_step_dialog_then_the_window()
    {
        EnterWithEventGame(1);
        Window.ShowLevelInfo();
        Click(Window.CtrlLevelInfo!.BtnItemInfo);
        Assert.True(Window.CtrlLevelInfo.IsOpenBoostItemInfo);
        PressBack();
        Assert.False(Window.CtrlLevelInfo.IsOpenBoostItemInfo);
        Assert.True(Window.IsOpenLevelInfo);
        PressBack();
        Assert.False(Window.IsOpenLevelInfo);
        Assert.True(Window.IsOpenPanel);
        PressBack();
        Assert.False(Window.IsOpenPanel);
        Assert.False(Ui.IsOpendModalDialogue, "the back key went to the window, not to the quit question");
    }

    [Fact]
    public void The_step_dialog_shows_the_step_the_goals_of_its_stage_and_registers_the_chosen_boosters_once_the_stage_loaded()
    {
        EnterWithEventGame(1);
        // Step and stage number are set apart on purpose: the label has to follow the step, 2,
        // while the goals come from stage 3, which has more of them than the dialog has slots.
        Core.SaveRecord!.EventGame.CurrentStage = 2;
        Core.SaveRecord.EventGame.StageNumber = 3;
        Core.SaveRecord.LastClearedStageId = 9;
        SetItems(InGameItemType.Booster_Bomb, 2);
        Main.UpdateInformation();
        Window.ShowLevelInfo();
        var info = Window.CtrlLevelInfo!;
        var layout = info.EventGuis[1];
        Assert.True(layout.Go.ActiveSelf);
        Assert.False(info.EventGuis[2].Go.ActiveSelf);
        Assert.Equal("2", layout.TxtStageNumber!.Value); // the step, not the stage number
        Assert.Equal(new[] { "5", "6", "7", "2" }, layout.GoalGuis.Select(g => g.TxtCount!.Value)); // 4 slots of 5 goals
        var bomb = info.CtrlBoosterItemSelector!.BoostItems[InGameItemType.Booster_Bomb];
        Click(bomb.BtnSlot);
        Assert.True(bomb.IsOn);
        Assert.Equal(2, Items(InGameItemType.Booster_Bomb));
        // Picking has spent nothing yet. The booster is taken from stock, and the pick cleared,
        // when the stage reports itself loaded, so a start that never loads costs none.
        StageLoaded();
        Assert.Equal(1, Items(InGameItemType.Booster_Bomb));
        Assert.False(bomb.IsOn);
        Assert.False(Window.IsOpenPanel);
    }

    [Fact]
    public void Opening_the_step_dialog_forgets_the_boosters_the_last_stage_carried()
    {
        EnterWithEventGame(1);
        Core.SaveRecord!.LastClearedStageId = 9;
        SetItems(InGameItemType.Booster_Bomb, 2);
        // The registration must succeed here; otherwise the last check would pass without the
        // dialog having cleared anything.
        Assert.True(Adaptor.RegisterBoostItem(InGameItemType.Booster_Bomb));
        Window.ShowLevelInfo();
        Assert.True(Window.CtrlLevelInfo!.EventGuis[1].Go.ActiveSelf);
        Assert.False(Adaptor.UsedBoostItem(InGameItemType.Booster_Bomb));
    }

    [Fact]
    public void The_debug_panel_starts_an_event_game_and_opens_its_window_in_place_of_the_panel_and_the_options()
    {
        Enter();
        GameLoop.StepSeconds(2f);
        Ui.CtrlCommonRewardResult!.HidePanel();
        GuiDebugPanel.DeveloperMode = true;
        var debug = Ui.CtrlDebugPanel!;
        // Options and debug panel are both opened first, so that finding them closed afterwards
        // shows the event game replaced them.
        Ui.ShowOption();
        Ui.ShowDebugPanel();
        debug.OnClickEventGame(2);
        Assert.True(Window.IsOpenPanel);
        Assert.Equal((2, 30), (Window.EventGameId, Game.MoveCount));
        Assert.False(debug.IsOpenPanel);
        Assert.False(Ui.IsOpenOption);
        // The successful start closed the panel, so it is shown again for the refused one. An
        // unknown number leaves a message and keeps game 2 running.
        debug.ShowPanel();
        debug.OnClickEventGame(9);
        Assert.Equal("No event game 9", debug.Message);
        Assert.Equal(2, Game.GameId);
    }
}
