/*
 * Plays stages through the lobby and controller set up by AppWorld, using design data generated
 * from this class's fields, and reads the outcome from labels, panels, gold and hearts. A test
 * first sets the fields it needs, then enters a stage, usually through EnterStageOne, and may end
 * it with Lose or Win before pressing the result panel's buttons. The fields have to be set first,
 * because the design text and the optional windows are built from them on the way in. Input and
 * events take effect as the game loop is stepped, so checks follow a few frames or a bounded wait.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Game.Tests.App;

namespace Brindlemoor.Game.Tests.InGameUi;

/// <summary>The in-game interface with the controller and the real board: slots, continues, the result panels' buttons.</summary>
public sealed class HudAppTests : AppWorld
{
    /// <summary>
    /// Assets.Root is static; this initializer runs before the constructor body replaces it, so
    /// Dispose can put the earlier value back.
    /// </summary>
    private readonly string _savedRoot = Assets.Root;
    /// <summary>
    /// SettingsText reads these numbers when it is evaluated, so a change made after
    /// DesignData.InitFromText does not reach the loaded stage.
    /// </summary>
    private int _stageLimit = 50;
    private int _moves = 20, _goal = 40;
    /// <summary>
    /// AddWindows reads both flags while the lobby is being built, so they must be set before
    /// EnterLobby runs.
    /// </summary>
    private bool _withLevelInfo, _withCatalogue;
    private GuiLevelInfo? _levelInfo;

    /// <summary>
    /// The text is rebuilt on each read. With the $$ prefix a double brace inserts a value and a
    /// single brace stays plain JSON. Tests rely on numbers in here: 300 starting gold, continue
    /// prices 100 and 200, five moves per continue, and hammer unlock stage 6.
    /// </summary>
    private string SettingsText => $$"""
    {
      "setting_normal": {
        "_gdeSchema": "Settings",
        "default_heart": 5, "default_gold": 300, "refill_interval_heart": 30.0,
        "clear_reward_normal": 20, "clear_reward_hard": 40, "clear_reward_veryhard": 60,
        "stage_limit": {{_stageLimit}}, "req_gold_continue": [100, 200], "continue_add_move": 5, "heart_full_price": 500
      },
      "map_0001": { "_gdeSchema": "Stage", "difficulty": 0, "move_limit": {{_moves}}, "req_puzzle_5": {{_goal}} },
      "map_0002": { "_gdeSchema": "Stage", "difficulty": 1, "move_limit": 20, "req_puzzle_5": 40 },
      "item_hammer1": { "_gdeSchema": "InGameItem", "price": 200, "sell_count": 3, "unlock_stage": 6, "name": "Item/item_hammer1_name", "description": "Item/item_hammer1_desc" },
      "map_0037": { "_gdeSchema": "Stage", "difficulty": 0, "move_limit": 25, "req_puzzle_0": 30 },
      "eventgame_003": { "_gdeSchema": "EventGame", "sequence": 3, "active": true, "mode": 1, "days": 3, "turns": 0,
        "stage_1": ["map_0037"], "stage_2": ["map_0037"], "stage_3": ["map_0037"], "stage_4": ["map_0037"], "stage_5": ["map_0037"] },
      "shop_gold_001": { "_gdeSchema": "Shop", "name": "Shop/g1", "bonus_count": 1500, "product_item1_type": 3, "product_item1_value": 500 },
      "shop_package_001": { "_gdeSchema": "Shop", "name": "Shop/p1", "product_item1_type": 3, "product_item1_value": 1200 },
      "shop_package_004": { "_gdeSchema": "Shop", "name": "Shop/p4", "product_item1_type": 3, "product_item1_value": 4000 },
      "eventgame_001": { "_gdeSchema": "EventGame", "sequence": 1, "active": true, "mode": 1, "days": 3, "turns": 0,
        "stage_1": ["map_0001"], "stage_2": ["map_0001"], "stage_3": ["map_0001"], "stage_4": ["map_0001"], "stage_5": ["map_0001"] },
      "eventgame_002": { "_gdeSchema": "EventGame", "sequence": 2, "active": true, "mode": 2, "days": 3, "turns": 30,
        "stage_1": ["map_0001"], "stage_2": ["map_0001"], "stage_3": ["map_0001"], "stage_4": ["map_0001"], "stage_5": ["map_0001"] }
    }
    """;

    public HudAppTests()
    {
        Assets.Root = Path.Combine(Brindlemoor.Game.Tests.TileMap.TestMaps.RepoRoot(), "assets");
        StageWiring.Connect();
        // The board link is static state, so it is reset before and after each test to keep one
        // test's board from reaching the next.
        InGameBoardLink.Reset();
    }

    public override void Dispose()
    {
        // The base class is torn down first, while the asset root still points at the repository's
        // assets; the static values are restored after that.
        base.Dispose();
        Assets.Root = _savedRoot;
        UIManager.InGameEscapeFallback = null;
        InGameBoardLink.Reset();
    }

    protected override void AddWindows(GameObject root)
    {
        if (_withCatalogue) root.AddComponent<DataManager>();
        // Without this flag Ui.CtrlLevelInfo is not set here, and the result panels are then
        // expected to lead to the lobby instead of the stage-start dialog.
        if (!_withLevelInfo) return;
        _levelInfo = AddWindow<GuiLevelInfo>(root);
        Ui.CtrlLevelInfo = _levelInfo;
    }

    private GameManager Board => GameManager.InstanceOrNull!;
    private static UIGameManager Hud => UIGameManager.InstanceOrNull!;
    private static InGameResult Result => Hud.CtrlResult!;

    private void EnterStageOne(Action<SaveDataModel>? prepare = null)
    {
        DesignData.InitFromText(SettingsText);
        EnterLobby();
        // The save record is edited after the lobby exists and before the stage is requested, so
        // the stage and its HUD start from the edited values. If there is no record, the edit is
        // skipped without an error.
        if (prepare != null && Core.SaveRecord is { } save) prepare(save);
        PlayUntilInGame(1);
        Assert.True(GameLoop.StepUntil(() => Board.InGameState == InGameStateType.InProgress, 60 * 10), "play did not begin");
        GameLoop.StepFrames(2);
    }

    private void Lose()
    {
        // The loss is reported to the board directly, with no move spent, so the remaining moves
        // play no part in reaching the failure panel.
        Board.ProcessGameResult(false, false);
        Assert.True(GameLoop.StepUntil(() => Result.PanelFailure is { ActiveInHierarchy: true }, 60 * 5), "no failure panel");
    }

    /// <summary>The board reaches the stage's only goal and runs its own success sequence up to the success panel.</summary>
    private void Win()
    {
        // One purple block counts towards req_puzzle_5. It completes the goal when _goal is 1, so
        // tests that win set that before entering; with the default of 40 the wait below would
        // time out.
        Board.ProcessObjective(new Point(2, 2), BlockType.Normal, BlockColorType.Purple);
        Assert.True(GameLoop.StepUntil(() => Result.PanelSuccess is { ActiveInHierarchy: true }, 60 * 60), "no success panel");
    }

    /// <summary>
    /// The phase alone is not enough: the loading process has to be over too. A timeout returns
    /// false, so callers assert the result.
    /// </summary>
    private bool BackInLobby() => GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 60 * 30);

    [Fact]
    public void A_stage_entry_fills_the_start_banner_and_shows_the_hud_once_the_cover_leaves()
    {
        DesignData.InitFromText(SettingsText);
        EnterLobby();
        // The stage is requested directly because EnterStageOne returns when play is already in
        // progress, after the banner and the hidden HUD checked here are gone.
        Assert.True(Core.RequestPlayGame(1, GameMode.Normal));
        Assert.True(GameLoop.StepUntil(() => UIGameManager.InstanceOrNull?.CtrlMainMenu != null, 60 * 10));
        var menu = Hud.CtrlMainMenu!;
        Assert.False(menu.IsShown);
        Assert.True(GameLoop.StepUntil(() => Hud.StartNotification is { ActiveSelf: true }, 60 * 20), "no start banner");
        Assert.True(menu.IsShown, "the HUD shows when the cover has left, before the banner");
        Assert.Equal(InGameStateType.Ready, Board.InGameState);
        Assert.True(Hud.CtrlStartNotification!.GetGoalGui(0, out var first));
        Assert.True(first.Go!.ActiveSelf);
        Assert.Equal("40", first.TxtCount!.Value);
        // Stage 1 has a single req_ entry, so the second goal slot exists but stays switched off.
        Assert.True(Hud.CtrlStartNotification.GetGoalGui(1, out var second));
        Assert.False(second.Go!.ActiveSelf);
        Assert.Equal("Stage 1", menu.TxtStageNumber!.Value);
        // a normal stage wears its mark too
        Assert.True(menu.DifficultyMark!.ActiveSelf);
        // Difficulty 0 in the stage record selects the first sprite.
        Assert.Same(menu.DifficultySprites[0], menu.ImgDifficulty!.Sprite);
        Assert.True(GameLoop.StepUntil(() => Board.InGameState == InGameStateType.InProgress, 60 * 5));
        Assert.False(Hud.StartNotification!.ActiveSelf);
    }

    // ---- hammer slots ----

    public static IEnumerable<object[]> SlotCases()
    {
        // last cleared, stock, purchase badge, stock badge, a tap shows the bubble, a tap arms the hammer
        yield return new object[] { 5, 3, false, true, true, false };
        // The hammer's unlock_stage is 6, compared with the last cleared stage: 5 is still locked
        // even with three in stock, while 6 is unlocked. With no stock the unlocked slot shows its
        // purchase badge, and a tap neither opens the bubble nor arms the hammer.
        yield return new object[] { 6, 0, true, false, false, false };
        yield return new object[] { 6, 2, false, true, false, true };
        yield return new object[] { 9, 1, false, true, false, true };
    }

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void Hammer_slots_show_their_stock_lock_or_shop_and_answer_a_tap(int cleared, int stock, bool purchase, bool counter, bool bubble, bool arms)
    {
        EnterStageOne(save =>
        {
            save.LastClearedStageId = cleared;
            // A save may have no item table yet, so one is created before the stock is written.
            save.InGameItems ??= new OrderedDictionary<InGameItemType, int>();
            save.InGameItems[InGameItemType.Play_Hammer1] = stock;
        });
        var slot = Hud.CtrlMainMenu!.ActiveItems[InGameItemType.Play_Hammer1];
        Assert.Equal(purchase, slot.IsPurchaseShown);
        Assert.Equal(counter, slot.IsCounterShown);
        if (counter) Assert.Equal(stock.ToString(), slot.TxtCount!.Value);

        slot.OnClickSlot();
        Assert.Equal(bubble, slot.IsBubbleShown);
        // The bubble names the stage to be played, one past the required clear: unlock_stage 6
        // reads as stage 7.
        if (bubble) Assert.Equal("Unlocks at stage 7", slot.TxtBubble!.Value);
        Assert.Equal(arms, Board.ActiveItem.State == ActiveItemState.Casting);
        Assert.Equal(arms ? InGameItemType.Play_Hammer1 : InGameItemType.None, Hud.CtrlMainMenu.SelectedActiveItemType);
        // The bubble closes by itself within this time. In the cases that never opened it, the
        // check below just confirms it stayed closed.
        GameLoop.StepSeconds(1.6f);
        Assert.False(slot.IsBubbleShown);
    }

    [Fact]
    public void A_bought_hammer_refreshes_its_slot()
    {
        EnterStageOne(save =>
        {
            // Clearing stage 8 is past the unlock at 6, so the slot starts out of stock rather
            // than locked.
            save.LastClearedStageId = 8;
            save.InGameItems ??= new OrderedDictionary<InGameItemType, int>();
            save.InGameItems[InGameItemType.Play_Hammer1] = 0;
        });
        var slot = Hud.CtrlMainMenu!.ActiveItems[InGameItemType.Play_Hammer1];
        Assert.True(slot.IsPurchaseShown);
        // The purchase is imitated by writing the stock into the save and queueing the event that
        // announces it. The stock has to be written first, because the slot's new label must read
        // 3 once the event has been delivered in the stepped frames.
        Core.SaveRecord!.InGameItems![InGameItemType.Play_Hammer1] = 3;
        var e = Bus.GetEvent<EvntInGameItemUpdated>();
        e.ItemType = InGameItemType.Play_Hammer1;
        Bus.QueueEvent(e);
        GameLoop.StepFrames(2);
        Assert.False(slot.IsPurchaseShown);
        Assert.True(slot.IsCounterShown);
        Assert.Equal("3", slot.TxtCount!.Value);
    }

    // ---- continues ----

    [Fact]
    public void Continues_cost_more_each_time_until_the_gold_runs_short()
    {
        EnterStageOne();
        var failure = Result.CtrlFailure!;
        var seen = new List<(string price, int goldBefore, int goldAfter, bool resumed)>();
        // Three rounds are needed to use up both listed prices and then meet a price the player
        // cannot pay.
        for (int round = 0; round < 3; round++)
        {
            Lose();
            Assert.Equal("+5", failure.TxtAddedMoveCount!.Value);
            int before = Core.Gold;
            string price = failure.TxtContinuePrice!.Value;
            Result.BtnFailureContinue!.Press();
            GameLoop.StepFrames(3);
            bool resumed = Board.InGameState == InGameStateType.InProgress;
            seen.Add((price, before, Core.Gold, resumed));
            if (resumed)
            {
                Assert.False(Result.PanelFailure!.ActiveSelf);
                // Lose spends no moves, yet the count after a continue is exactly 5, so moves left
                // at the loss are not added to the bought ones.
                Assert.Equal(5, Board.RemainMoveCount);
                Assert.Equal(StageSettings.PlaylistOf(Board.StageData), Audio.CurrentPlaylist); // the music stopped by the loss plays on
            }
        }
        // Starting from 300 gold, the first continue takes 100 and the second 200, leaving 0. The
        // third round has no price of its own in the list, so the last one, 200, stands; nothing
        // is charged and play does not resume.
        Assert.Equal(new[] { ("100", 300, 200, true), ("200", 200, 0, true), ("200", 0, 0, false) }, seen);
        Assert.True(Result.PanelFailure!.ActiveSelf);
        Assert.True(failure.ShortOfGold!.ActiveSelf);
    }

    // ---- the result panels lead on ----

    public static IEnumerable<object[]> GiveUpCases()
    {
        // hearts before the loss, stage-start dialog present, where it leads
        yield return new object[] { 5, true, "level info" };
        // With hearts to spare the dialog's presence decides: no dialog means the lobby. In the
        // next case the loss takes the last heart, so the lobby is expected although the dialog
        // exists.
        yield return new object[] { 5, false, "lobby" };
        yield return new object[] { 1, true, "lobby" };
    }

    [Theory]
    [MemberData(nameof(GiveUpCases))]
    public void Giving_up_offers_the_stage_again_or_goes_back_to_the_lobby(int hearts, bool levelInfo, string expected)
    {
        _withLevelInfo = levelInfo;
        EnterStageOne(save => save.Heart = hearts);
        Lose();
        Result.CtrlFailure!.BtnConfirm!.Press();
        GameLoop.StepFrames(3);
        if (expected == "level info")
        {
            Assert.True(_levelInfo!.IsOpenPanel);
            Assert.Equal(1, _levelInfo.StageNumber);
            Assert.Equal(GamePhaseType.InGame, Core.Phase);
        }
        else
        {
            Assert.True(BackInLobby(), "no way back to the lobby");
            // The loss costs one heart, and leaving through the lobby does not take a second.
            Assert.Equal(hearts - 1, Core.Heart);
        }
    }

    [Fact]
    public void Retiring_from_the_menu_ends_the_stage_after_the_question()
    {
        EnterStageOne();
        int hearts = Core.Heart;
        Hud.CtrlMainMenu!.OnClickExitGame();
        Assert.True(Ui.IsOpendModalDialogue);
        Modal.OnClickYes();
        Assert.True(BackInLobby(), "a retire without a stage-start dialog leads to the lobby");
        // Retiring costs a heart like a loss, and the last cleared stage stays at 0 because the
        // stage was not won.
        Assert.Equal(hearts - 1, Core.Heart);
        Assert.Equal(0, Core.LastClearedStageId);
    }

    [Fact]
    public void Escape_in_play_asks_about_retiring_and_again_answers_the_question()
    {
        EnterStageOne();
        Input.PressKey(Key.Escape);
        GameLoop.StepFixed();
        Assert.True(Ui.IsOpendModalDialogue);
        Assert.True(Modal.HeartWarningShown);
        GameLoop.StepFixed(); // the key is let go
        Input.PressKey(Key.Escape);
        // The second press has to close the question without accepting it: the stage is still in
        // progress afterwards, whereas a yes would have ended it.
        GameLoop.StepFixed();
        Assert.False(Ui.IsOpendModalDialogue);
        Assert.Equal(InGameStateType.InProgress, Board.InGameState);
    }

    public static IEnumerable<object[]> NextStageCases()
    {
        // playable stages, where the success panel leads
        yield return new object[] { 50, "level info" };
        // With a stage limit of 1, the stage after this one does not exist, so the panel has to
        // skip the stage-start dialog.
        yield return new object[] { 1, "lobby" };
    }

    [Theory]
    [MemberData(nameof(NextStageCases))]
    public void The_success_panel_pays_the_clear_gold_once_and_never_opens_a_stage_past_the_last(int stageLimit, string expected)
    {
        _stageLimit = stageLimit;
        _withLevelInfo = true;
        // Two moves with a goal of one block leave moves unspent at the win; the reward is then at
        // least the 20 of a normal stage, plus what the closing bomb rush adds.
        _moves = 2;
        _goal = 1;
        EnterStageOne();
        int gold = Core.Gold;
        Win();
        var success = Result.CtrlSuccess!;
        int reward = Board.SuccessResultGold;
        Assert.True(reward >= 20, "the clear reward and a gold piece per bomb of the rush");
        Assert.Equal(gold + reward, Core.Gold);
        Assert.Equal(reward.ToString(), success.TxtRewardCount!.Value);
        // The gold is already in the purse when the panel opens, but the panel still shows the old
        // amount. The number catches up after the confirm button is pressed, as checked below, so
        // display and purse must not be taken for the same value.
        Assert.Equal(gold, success.ShownCoin);

        success.BtnConfirm!.Press();
        Assert.True(GameLoop.StepUntil(() => success.LastExit != null, 60 * 10), "the panel did not lead on");
        Assert.Equal(expected, success.LastExit);
        Assert.Equal(gold + reward, success.ShownCoin);
        if (expected == "level info")
        {
            Assert.True(_levelInfo!.IsOpenPanel);
            Assert.Equal(2, _levelInfo.StageNumber);
            // The dialog keeps the player in the stage, so the return is requested here. Both
            // cases then end in the lobby, where the last check shows that leaving did not pay the
            // reward again.
            Core.RequestReturnToLobby();
        }
        else Assert.False(_levelInfo!.IsOpenPanel);
        Assert.True(BackInLobby());
        Assert.Equal(gold + reward, Core.Gold);
    }

    [Fact]
    public void Gold_that_changes_while_the_coins_fly_does_not_hold_the_success_panel()
    {
        _moves = 1;
        _goal = 1;
        EnterStageOne();
        Win();
        var success = Result.CtrlSuccess!;
        success.BtnConfirm!.Press();
        GameLoop.StepFrames(2);
        // The purse grows by 500 while the coins are in flight, so a panel waiting for its shown
        // amount to equal the purse might never finish. It has to lead on within CoinWaitLimit
        // plus three seconds, counted at 60 steps a second.
        Core.ProcessMoney(MoneyType.Gold, 500, withSave: false);
        Assert.True(GameLoop.StepUntil(() => success.LastExit != null, (int)(60 * (InGameResultSuccess.CoinWaitLimit + 3))), "the panel waited for ever");
        Assert.True(BackInLobby());
    }

    // ---- event stages ----

    [Theory]
    [InlineData(1, 20)] // retries paid in gold: the stage's own moves
    [InlineData(2, 37)] // one pool of turns, bought ones included
    public void An_event_stage_starts_from_the_event_games_turns_and_writes_back_what_is_left(int eventGame, int startMoves)
    {
        DesignData.InitFromText(SettingsText);
        _withCatalogue = true;
        EnterLobby();
        // The catalogue has to be initialised before an event game is started. DataManager exists
        // at this point because AddWindows added it while the lobby was built.
        DataManager.InstanceOrNull!.InitializeNow();
        Assert.True(Core.StartEventGame(eventGame));
        // StartEventGame comes first, then its move count is overwritten. For event 2 the 37
        // stands for the record's 30 turns and 7 bought ones; event 1 has no pool, so the stage's
        // own limit of 20 applies.
        Core.SaveRecord!.EventGame.MoveCount = eventGame == 2 ? 37 : 0;
        Assert.True(Core.RequestPlayGame(Core.SaveRecord.EventGame.StageNumber, GameMode.Event));
        Assert.True(GameLoop.StepUntil(() => Board is { InGameState: InGameStateType.InProgress }, 60 * 20), "play did not begin");
        Assert.Equal(startMoves, Board.RemainMoveCount);
        Assert.Equal(startMoves.ToString(), Hud.CtrlMainMenu!.MoveCounterText);
        Assert.Equal("Stage 1", Hud.CtrlMainMenu.TxtStageNumber!.Value); // the step, not the stage number
        Board.ProcessGameResult(false, false);
        GameLoop.StepFrames(3);
        // The loss was forced without a move, so the pool of event 2 is written back whole at 37.
        // Event 1 keeps 0, which shows that the stage's own moves do not leak into the event
        // record.
        Assert.Equal(eventGame == 2 ? startMoves : 0, Core.SaveRecord.EventGame.MoveCount);
    }

    // ---- result panels: the offer slot and the double reward ----

    [Theory]
    // success, last cleared, premium ad removal owned, the offers that may show
    [InlineData(true, 10, false, "shop_ad_remover_premium shop_gold_001")]
    [InlineData(true, 10, true, "shop_gold_001")]
    [InlineData(true, 11, false, "shop_package_001 shop_package_004 shop_ad_remover_premium")]
    [InlineData(true, 11, true, "shop_package_001 shop_package_004")]
    [InlineData(false, 10, false, "shop_gold_001")]
    [InlineData(false, 11, true, "shop_gold_001 shop_package_004")]
    [InlineData(false, 30, false, "shop_gold_001 shop_package_004")]
    [InlineData(false, 31, false, "shop_gold_001 shop_package_001 shop_package_004")]
    public void The_offer_slot_picks_by_progress_and_never_offers_premium_to_its_owner(bool success, int cleared, bool premium, string offers)
        => Assert.Equal(offers, string.Join(" ", ResultShopItemPanel.Candidates(success, cleared, premium)));

    [Fact]
    public void Both_result_panels_show_an_offer_card_filled_from_its_shop_record()
    {
        _moves = 1;
        _goal = 1;
        _withCatalogue = true;
        // The catalogue is initialised inside the prepare step because DataManager first exists
        // once the lobby is up. Clearing stage 40 puts the failure panel in the range with three
        // possible offers, and owning premium must not add a fourth.
        EnterStageOne(save => { DataManager.InstanceOrNull!.InitializeNow(); save.LastClearedStageId = 40; save.NoAdsPremium = true; });
        Lose();
        var slot = Result.CtrlFailure!.CtrlResultShopPanel!;
        Assert.Contains(slot.CurrentItemId, new[] { "shop_gold_001", "shop_package_001", "shop_package_004" });
        // The pick is not fixed, so the test follows whichever offer came up and checks the
        // matching card against its Shop record, with 1200 shown as 1,200.
        if (slot.CurrentItemId == "shop_gold_001")
        {
            Assert.True(slot.GoldItem!.ActiveSelf);
            Assert.Equal("500", slot.TxtGoldItemCount!.Value);
            Assert.True(slot.GoldItemBonusCount!.ActiveSelf);
        }
        else
        {
            Assert.True(slot.PackageItem!.ActiveSelf);
            Assert.Equal(slot.CurrentItemId, slot.PackageItem.Name);
            Assert.Equal(slot.CurrentItemId == "shop_package_001" ? "1,200" : "4,000", slot.CtrlPackageItem!.TxtGoldCount!.Value);
        }
        // the same card shows another package the next time it is picked
        slot.SelectPackageItem("shop_package_004");
        // Two packages are selected in a row on the same card, so a count left over from the
        // first, 4,000, would be caught here.
        slot.SelectPackageItem("shop_package_001");
        Assert.Equal("1,200", slot.CtrlPackageItem!.TxtGoldCount!.Value);
        Assert.False(slot.GoldItem!.ActiveSelf);
        Assert.False(slot.NoAdsPremiumItem!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_success_offer_names_ad_removal_only_where_advertisements_exist(bool advertising)
    {
        if (advertising) OnlineServices.Ads = new ScriptedAds();
        _moves = 1;
        _goal = 1;
        _withCatalogue = true;
        EnterStageOne();
        Win();
        var slot = Result.CtrlSuccess!.CtrlResultShopPanel!;
        var seen = new HashSet<string>();
        // The pick can differ from call to call. Forty picks give the premium offer ample
        // opportunity to appear when advertisements exist, and to appear wrongly when they do not.
        for (int i = 0; i < 40; i++)
        {
            slot.SelectItem(true);
            seen.Add(slot.CurrentItemId);
            Assert.Equal(slot.CurrentItemId == ResultShopItemPanel.PremiumOffer, slot.NoAdsPremiumItem!.ActiveSelf);
        }
        Assert.Equal(advertising, seen.Contains(ResultShopItemPanel.PremiumOffer));
    }

    private static Engine.Rect ScreenRect(GameObject o) => Engine.UI.RectTransformUtility.GetScreenRect(o.RectTransform!);

    /// <summary>
    /// Strict comparisons mean that rectangles sharing just an edge do not overlap: one ending at
    /// 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(Engine.Rect a, Engine.Rect b)
        => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    // The default window and the view a landscape screen leaves (both 9:16, the game letterboxes).
    [Theory]
    [InlineData(true, 540, 960)]
    [InlineData(false, 540, 960)]
    [InlineData(true, 356, 633)]
    [InlineData(false, 356, 633)]
    public void The_result_purse_covers_nothing_of_the_hud_top_bar_or_the_panel(bool success, int width, int height)
    {
        // The size is set before the stage is entered, so the HUD and panels are laid out for it
        // from the start.
        Screen.SetSize(width, height);
        _moves = 1;
        _goal = 1;
        _withCatalogue = true;
        EnterStageOne();
        if (success) Win(); else Lose();
        GameLoop.StepSeconds(1.5f); // the panel's opening has played
        var menu = Hud.CtrlMainMenu!;
        // After a win the HUD's result panel is measured in place of its goal panel, so the list
        // depends on the outcome.
        var hud = new[] { menu.RttrMoveCount!.GameObject, success ? menu.ResultPanel! : menu.GoalPanel!, menu.TxtStageNumber!.GameObject, menu.BtnOption!.GameObject };
        var panel = success ? Result.CtrlSuccess!.RttrPanelBody! : Result.CtrlFailure!.RttrPanelBody!;
        var purse = new List<GameObject> { (success ? Result.CtrlSuccess!.RttrTopBar! : Result.CtrlFailure!.RttrTopBar!).GameObject };
        // The shop button belongs to the failure panel's purse alone, so it is measured just for a
        // loss.
        if (!success) purse.Add(Result.CtrlFailure!.BtnShop!.GameObject);
        var body = new[] { panel.GameObject, panel.GameObject.Find("Ribbon")! };
        var offer = (success ? Result.CtrlSuccess!.CtrlResultShopPanel! : Result.CtrlFailure!.CtrlResultShopPanel!).GameObject;

        // Visibility is checked first, since a hidden object could pass the overlap checks without
        // proving anything about the layout.
        Assert.All(hud.Concat(purse).Concat(body), o => Assert.True(o.ActiveInHierarchy, $"{o.Name} is not shown"));
        foreach (var p in purse)
            foreach (var other in hud.Concat(body))
                Assert.False(Overlap(ScreenRect(p), ScreenRect(other)), $"the purse's {p.Name} covers {other.Name}");
        // The offer is compared with the panel body here but not with the purse above; the purse
        // against the body was already covered by the first loop.
        foreach (var b in body)
            foreach (var other in hud.Append(offer))
                Assert.False(Overlap(ScreenRect(b), ScreenRect(other)), $"the panel's {b.Name} covers {other.Name}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_double_reward_shows_only_with_an_advertisement_and_pays_once_it_was_watched(bool adLoaded)
    {
        var ads = new ScriptedAds { LoadAtOnce = adLoaded };
        OnlineServices.Ads = ads;
        _moves = 1;
        _goal = 1;
        EnterStageOne();
        Win();
        var success = Result.CtrlSuccess!;
        Assert.Equal(adLoaded, success.IsDoubleRewardOffered);
        Assert.True(success.ConfirmButton!.ActiveSelf);
        // This gold already includes the ordinary clear reward, so the doubling is expected to add
        // the same reward once more.
        int gold = Core.Gold, reward = Board.SuccessResultGold;
        // The handler is called directly and not through the button, so it has to refuse by itself
        // even when the offer is hidden.
        success.OnClickDoubleReward();
        if (!adLoaded)
        {
            Assert.Equal(gold, Core.Gold); // hidden, and never a doubling for nothing
            return;
        }
        Assert.False(success.IsDoubleRewardOffered, "one doubling only");
        Assert.Equal(gold, Core.Gold); // not before the advertisement was watched
        var ad = ads.Rewarded[^1];
        Assert.Equal(1, ad.Shown);
        // The scripted advertisement does not finish by itself: the test raises earned and then
        // closed. The time stepped afterwards lets the payment go through.
        ad.Handlers.Earned?.Invoke();
        ad.Handlers.Closed?.Invoke();
        GameLoop.StepSeconds(0.5f);
        Assert.Equal(gold + reward, Core.Gold);
        Assert.True(success.WatchedDoubleAd);
        // The label shows the doubled total, for example 40 for a reward of 20, while the purse
        // received the second half alone in this step.
        Assert.Equal((reward * 2).ToString(), success.TxtRewardCount!.Value);
        // Another click after the payment must change nothing, so the doubling cannot be collected
        // twice.
        success.OnClickDoubleReward();
        Assert.Equal(gold + reward, Core.Gold);
    }

    [Fact]
    public void Giving_up_an_event_stage_shows_the_notice_first_and_leaves_on_the_second_give_up()
    {
        DesignData.InitFromText(SettingsText);
        _withCatalogue = true;
        EnterLobby();
        DataManager.InstanceOrNull!.InitializeNow();
        Assert.True(Core.StartEventGame(1));
        Assert.True(Core.RequestPlayGame(Core.SaveRecord!.EventGame.StageNumber, GameMode.Event));
        Assert.True(GameLoop.StepUntil(() => Board is { InGameState: InGameStateType.InProgress }, 60 * 20), "play did not begin");
        Lose();
        var failure = Result.CtrlFailure!;
        failure.BtnConfirm!.Press();
        // The first press just uncovers the notice and the player is still in the stage;
        // ProcessExit then acts as the second give-up and leaves.
        Assert.True(failure.EventGameNotiCover!.ActiveSelf);
        Assert.Equal(GamePhaseType.InGame, Core.Phase);
        failure.ProcessExit();
        Assert.True(BackInLobby());
    }

    [Theory]
    // event game (its stage), last cleared, helper offered, entries shown
    [InlineData(3, 20, true, "TileIce")] // stage 37 has ice, not yet met in normal play
    [InlineData(3, 46, false, "")]       // ice met since stage 46
    [InlineData(1, 20, false, "")]       // stage 1 has nothing the helper explains
    public void The_event_stage_helper_explains_the_blocks_not_yet_met(int eventGame, int cleared, bool offered, string entries)
    {
        DesignData.InitFromText(SettingsText);
        _withCatalogue = true;
        EnterLobby();
        DataManager.InstanceOrNull!.InitializeNow();
        // Progress is set before the stage is requested, because the helper's entries depend on
        // it: event 3 plays stage 37, whose ice is explained at 20 cleared stages but not at 46.
        Core.SaveRecord!.LastClearedStageId = cleared;
        Assert.True(Core.StartEventGame(eventGame));
        Assert.True(Core.RequestPlayGame(Core.SaveRecord.EventGame.StageNumber, GameMode.Event));
        Assert.True(GameLoop.StepUntil(() => Board is { InGameState: InGameStateType.InProgress }, 60 * 20), "play did not begin");
        var menu = Hud.CtrlMainMenu!;
        Assert.Equal(offered, menu.IsEventGameHelperButtonShown);
        Assert.False(menu.DifficultyMark!.ActiveSelf, "in an event stage the helper takes the difficulty mark's place");
        // Entries are counted by their active objects, so those that exist but are switched off
        // drop out; with none active the joined text is empty.
        var shown = menu.EventGameHelpers.Where(kv => kv.Value.ActiveSelf).Select(kv => kv.Key.ToString());
        Assert.Equal(entries, string.Join(" ", shown));
        // The remaining steps open and close the helper, which needs the button that the other
        // cases do not show.
        if (!offered) return;
        Assert.Equal(15 + 165, menu.RttrEventHelperPanel!.SizeDelta.Y);
        menu.BtnEventGameHelper!.Press();
        Assert.True(menu.IsEventGameHelperShown);
        menu.BtnEventGameHelperClose!.Press();
        Assert.False(menu.IsEventGameHelperShown);
    }

    [Fact]
    public void Outside_event_stages_the_helper_stays_hidden()
    {
        _withCatalogue = true;
        // The catalogue is loaded here as well, so the helper stays hidden because of the normal
        // game mode and not for lack of data.
        EnterStageOne(save => DataManager.InstanceOrNull!.InitializeNow());
        Assert.False(Hud.CtrlMainMenu!.IsEventGameHelperButtonShown);
    }
}
