/*
 * Plays stages on a real board through BoardHarness and checks what the in-game HUD shows and asks
 * for. A test enters a stage with Play, drives the board or the menu directly, steps the loop so
 * the change reaches the HUD, and then reads it through Ui and Menu. The game loop and the
 * InGameBoardLink delegates are static, so they are reset before and after every test. With no
 * controller present, a test that cares about a retire, skip or reward request assigns the
 * matching link delegate and records the calls. Play has to run first, because Ui and Menu look up
 * the HUD of the running stage.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.InGameUi;

/// <summary>The HUD over a real board (no controller): goals and their flights, moves, the back key, retiring.</summary>
public sealed class HudBoardTests : IDisposable
{
    /// <summary>
    /// One entry per retire request, holding its "immediately" argument. It fills only after
    /// RecordRetire has run, and starts empty because xUnit builds a new instance for each test
    /// case.
    /// </summary>
    private readonly List<bool> _retireRequests = new();

    /// <summary>
    /// Runs before each test case. The static state is cleared here as well as in Dispose, so a
    /// test does not depend on what ran before it in the same process.
    /// </summary>
    public HudBoardTests()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        InGameBoardLink.Reset();
    }

    /// <summary>
    /// The link delegates can capture this instance's list, so they are dropped here; otherwise a
    /// later stage could still call into a finished test.
    /// </summary>
    public void Dispose()
    {
        InGameBoardLink.Reset();
        GameLoop.Reset();
    }

    /// <summary>
    /// The cycle R, G, B, Y, with each row starting one colour later: the colour depends on (row +
    /// column) mod 4. Equal colours touch only diagonally, so nothing matches at the start. Tests
    /// that need goals counted therefore report them to the board themselves.
    /// </summary>
    private static BoardLayout Layout() => new("RGBYRG", "GBYRGB", "BYRGBY", "YRGBYR", "RGBYRG", "GBYRGB");

    /// <summary>A stage entered and played up to the HUD showing and play starting.</summary>
    private BoardHarness Play(StageSettings settings, BoardLayout? layout = null)
    {
        var h = BoardHarness.Start(new StageRequest { Layout = layout ?? Layout(), Settings = settings }, 3, enter: true);
        // Checked before the state, so a stage that cannot load fails with its own error and not
        // as a wrong state.
        Assert.Null(h.LoadError);
        Assert.Equal(InGameStateType.InProgress, h.State);
        // The state is already InProgress; these two steps let the work that follows entry run
        // before a test reads the HUD.
        h.Step(2);
        return h;
    }

    /// <summary>
    /// Looked up on every access, so it never holds on to the HUD of an earlier stage. Without a
    /// running stage the result is null and the first member access throws.
    /// </summary>
    private static UIGameManager Ui => UIGameManager.InstanceOrNull!;
    private static InGameMainMenu Menu => Ui.CtrlMainMenu!;

    /// <summary>
    /// Stands in for the controller: a request only adds its flag to the list and the stage is not
    /// left. Call it before the action that may retire.
    /// </summary>
    private void RecordRetire() => InGameBoardLink.RequestRetireGame = immediately => _retireRequests.Add(immediately);

    // ---- goals ----

    [Fact]
    public void Flying_goals_count_on_arrival_and_hold_the_result_until_their_end()
    {
        // One goal whose pieces fly to the counter and one whose pieces do not, so both ways of
        // counting are seen side by side in one stage.
        var h = Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal0, 2).WithGoal(GameObjectiveType.Box, 3));
        var red = Menu.FindObjective(GameObjectiveType.BlockNormal0)!;
        Assert.Equal(new[] { GameObjectiveType.BlockNormal0, GameObjectiveType.Box },
            Menu.ObjectiveInfos.Where(o => o.Go!.ActiveSelf).Select(o => o.ObjectiveType));
        // There are more goal slots than goals; the slots left over must be switched off.
        Assert.False(Menu.ObjectiveInfos[2].Go!.ActiveSelf);

        // Reports two red blocks directly, without playing a match. Red normal blocks count
        // towards BlockNormal0, which brings the board's own count from 2 to 0.
        h.Board.ProcessObjective(new Point(1, 1), BlockType.Normal, BlockColorType.Red);
        h.Board.ProcessObjective(new Point(2, 1), BlockType.Normal, BlockColorType.Red);
        h.Step(2);
        // The board has counted both; the HUD waits for the flights.
        Assert.Equal(0, h.Board.GetObjectiveCount(GameObjectiveType.BlockNormal0));
        Assert.Equal(2, Ui.GoalParticleCount);
        Assert.Equal(2, red.CurrentCount);
        Assert.Equal("2", red.TxtCount.Text!.Value);

        // The box goal is not flown: its count is taken as the board tells it.
        h.Board.ProcessObjective(new Point(3, 1), BlockType.CoverBox);
        h.Step(2);
        var box = Menu.FindObjective(GameObjectiveType.Box)!;
        // 3 - 1 = 2 after two steps, while the number of flights below stays at 2, so the box
        // started none.
        Assert.Equal("2", box.TxtCount.Text!.Value);
        Assert.Equal(2, Ui.GoalParticleCount);

        // Long enough for both flights to land. Each arrival takes one off, 2 to 0, and at zero
        // the number gives way to the complete mark.
        h.StepSeconds(1.5f);
        Assert.Equal(0, red.CurrentCount);
        Assert.True(red.CompleteMark!.ActiveSelf);
        Assert.False(red.GoCount!.ActiveSelf);
        // Two flights were started and the next identifier is 2: numbering began at 0 in this
        // stage, and a landing does not turn it back.
        Assert.Equal(2, Ui.NextGoalParticleIdentifier);
    }

    [Fact]
    public void The_stage_is_won_only_after_the_last_flight_has_finished()
    {
        var h = Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal0, 1));
        h.Board.ProcessObjective(new Point(1, 1), BlockType.Normal, BlockColorType.Red);
        h.Step(2);
        // The goal is already met for the board while the particle is still in the air, which is
        // the gap this test is about.
        Assert.True(h.Board.SuccessObjective);
        Assert.True(Ui.IsExistGoalParticle);
        bool decidedWhileFlying = false;
        // One step at a time, so the very step in which the state changes is examined. The limit
        // of 240 steps ends a stage that never reaches its result, and the state check below then
        // fails.
        for (int i = 0; i < 60 * 4 && h.State != InGameStateType.Result; i++)
        {
            h.Step();
            if (h.State == InGameStateType.Result && Ui.IsExistGoalParticle) decidedWhileFlying = true;
        }
        Assert.Equal(InGameStateType.Result, h.State);
        Assert.False(decidedWhileFlying);
        Assert.Equal(0, Menu.FindObjective(GameObjectiveType.BlockNormal0)!.CurrentCount);
    }

    [Fact]
    public void Ice_objects_fly_their_own_art_turned_as_they_lay()
    {
        Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.IceObject, 2));
        int id = Ui.NextGoalParticleIdentifier;
        // For an ice object the colour argument carries the art and the direction: this value
        // gives the prefab ending in 01, lying to the Right, which is a rotation of 90 degrees.
        Ui.ProcessGameObjective(GameObjectiveType.IceObject, (BlockColorType)0x21, new Point(2, 2), -1);
        // The stage has no Document goal. This call starts no flight and uses up no identifier, so
        // the count is 1 and the next identifier is only one higher.
        Ui.ProcessGameObjective(GameObjectiveType.Document, BlockColorType.None, new Point(2, 2), -1);
        Assert.Equal(1, Ui.GoalParticleCount);
        Assert.Equal(id + 1, Ui.NextGoalParticleIdentifier);
        // Single throws unless exactly one ice particle is active, so it also checks that no
        // second one was started.
        var ice = GameObject.FindObjectsOfType<InGameGoalParticleIce>().Single(p => p.GameObject.ActiveSelf);
        Assert.Equal("InGame_Goal_Particle_Ice_01", ice.PrefabName);
        Assert.Equal(DirectionType.Right, ice.Rotation);
        Assert.Equal(90f, ice.Transform.LocalRotation, 1);
        // After 1.05 seconds the piece has turned from 90 degrees to upright but is still on its
        // way.
        GameLoop.StepSeconds(1.05f);
        Assert.Equal(0f, ice.Transform.LocalRotation, 1);
        var arrivals = new List<(GameObjectiveType, BlockColorType)>();
        // Subscribed in mid-flight. Had the piece landed already, the list would stay empty and
        // the comparison below would fail.
        EventManager.InstanceOrNull!.AddListener<EvntInGameGoalParticleArrival>(e => arrivals.Add((e.ObjectiveType, e.ColorType)));
        GameLoop.StepSeconds(1f);
        // The arrival reports None as the colour, not the value the flight was started with.
        Assert.Equal(new[] { (GameObjectiveType.IceObject, BlockColorType.None) }, arrivals);
        Assert.Equal(1, Menu.FindObjective(GameObjectiveType.IceObject)!.CurrentCount);
    }

    [Fact]
    public void Unknown_flight_ids_are_ignored_and_ids_are_never_reused()
    {
        Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal1, 5));
        var to = Menu.GetGoalIconRttr(GameObjectiveType.BlockNormal1);
        int a = Ui.CreateGoalParticle(GameObjectiveType.BlockNormal1, BlockColorType.Orange, new Point(1, 1), to, -1);
        // An identifier that was not handed out: the call must leave the one running flight alone
        // and must not throw.
        Ui.RequestDestroyGoalParticle(a + 100);
        Assert.Equal(1, Ui.GoalParticleCount);
        Ui.RequestDestroyGoalParticle(a);
        int b = Ui.CreateGoalParticle(GameObjectiveType.BlockNormal1, BlockColorType.Orange, new Point(1, 1), to, -1);
        // Flight a is gone, yet its number is not given out again. A late request to destroy a can
        // therefore not hit the newer flight b.
        Assert.Equal(a + 1, b);
        Assert.Equal(1, Ui.GoalParticleCount);
    }

    // ---- moves ----

    [Theory]
    [InlineData(8, false, false)]
    [InlineData(6, false, false)]
    [InlineData(5, true, true)]
    [InlineData(2, true, true)]
    public void The_first_move_count_has_its_colour_and_warning_from_the_start(int moves, bool yellow, bool warning)
    {
        // Nothing is moved here, so the look must come from the stage's starting count: 6 is still
        // white and calm, 5 is already yellow with the warning running. The goal of 99 is far out
        // of reach and keeps the stage from being won.
        Play(StageSettings.Uniform(moves).WithGoal(GameObjectiveType.BlockNormal5, 99));
        Assert.Equal(moves.ToString(), Menu.MoveCounterText);
        Assert.Equal(yellow ? HudKit.MoveWarningColor : Color.White, Menu.MoveCounterColor);
        Assert.Equal(warning, Menu.IsMoveWarningAnimation);
    }

    [Fact]
    public void Moves_turn_yellow_below_six_and_each_of_the_last_five_is_announced()
    {
        // Starting at 7, three moves visit 6, 5 and 4: one on the calm side of the limit and two
        // on the warned side.
        var h = Play(StageSettings.Uniform(7).WithGoal(GameObjectiveType.BlockNormal5, 99));
        var seen = new List<(int moves, bool yellow, bool warning, bool banner)>();
        for (int i = 0; i < 3; i++)
        {
            // Spends a move without a swap, so no match or cascade disturbs the count.
            h.Board.AddMoveIndex();
            h.Step(2);
            seen.Add((h.Board.RemainMoveCount, Menu.MoveCounterColor == HudKit.MoveWarningColor, Menu.IsMoveWarningAnimation, Menu.IsBottomMovesWarningShown));
        }
        Assert.Equal(new[] { (6, false, false, false), (5, true, true, true), (4, true, true, true) }, seen);
        Assert.Equal("4 moves left!", Menu.TxtMoveWarningCount!.Value);
        // The banner lasts two seconds; 2.1 takes the loop just past its end.
        h.StepSeconds(2.1f);
        Assert.False(Menu.IsBottomMovesWarningShown);
        // The next warning, on the routine of one that is over, shows its own count for its own two seconds.
        h.Board.AddMoveIndex();
        h.Step(2);
        Assert.True(Menu.IsBottomMovesWarningShown);
        Assert.Equal("3 moves left!", Menu.TxtMoveWarningCount!.Value);
        // Still up after 1.5 seconds and gone after 1.5 + 0.6 = 2.1. Time left over from the
        // earlier banner would hide this one too soon.
        h.StepSeconds(1.5f);
        Assert.True(Menu.IsBottomMovesWarningShown);
        h.StepSeconds(0.6f);
        Assert.False(Menu.IsBottomMovesWarningShown);
    }

    [Fact]
    public void Retiring_takes_the_move_warning_off_the_screen()
    {
        var h = Play(StageSettings.Uniform(5).WithGoal(GameObjectiveType.BlockNormal5, 99));
        RecordRetire();
        h.Board.AddMoveIndex();
        h.Step(2);
        Assert.True(Menu.IsBottomMovesWarningShown);
        // Leaving through the menu asks the link to retire with "immediately" false. The banner
        // must be gone at once, so no step is taken before it is checked.
        Menu.OnClickExitGame();
        Assert.Equal(new[] { false }, _retireRequests);
        Assert.False(Menu.IsBottomMovesWarningShown);
        // Longer than the banner's two seconds, so a routine left running would have had time to
        // show it again.
        h.StepSeconds(2.5f);
        Assert.False(Menu.IsBottomMovesWarningShown);
    }

    // ---- back key ----

    public static IEnumerable<object[]> BackKeyCases()
    {
        // situation, expected outcome
        yield return new object[] { "playing", "retire question" };
        yield return new object[] { "options open", "options closed" };
        yield return new object[] { "hammer armed", "hammer cancelled" };
        // Both could take the key. The hammer comes first, and the options stay open for a second
        // press.
        yield return new object[] { "hammer armed and options open", "hammer cancelled" };
        yield return new object[] { "failure panel", "panel handled" };
    }

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_goes_to_the_first_thing_that_takes_it(string situation, string expected)
    {
        var h = Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal5, 99));
        RecordRetire();
        var states = new List<ActiveItemState>();
        // Cancel may be only a passing state, so the events are collected; reading the state
        // afterwards could miss it.
        EventManager.InstanceOrNull!.AddListener<EvntInGameActiveItemState>(e => states.Add(e.State));
        // Matched by substring, so the combined situation passes through this block and the hammer
        // line below.
        if (situation.Contains("options"))
        {
            Menu.OnClickOption();
            h.StepSeconds(0.6f);
            Assert.True(Menu.IsOpenOption);
        }
        if (situation.Contains("hammer")) Menu.SelectActiveItem(InGameItemType.Play_Hammer1);
        if (situation == "failure panel")
        {
            h.Board.ProcessGameResult(false, false);
            h.Step(2);
            Assert.True(Ui.CtrlResult!.IsOpenPanel);
        }

        // Calls the key's handler directly; the steps after it give a closing panel time to
        // finish.
        Ui.UpdateEscapeKey();
        h.StepSeconds(0.6f);

        bool retired = _retireRequests.Count > 0;
        bool cancelled = states.Contains(ActiveItemState.Cancel);
        switch (expected)
        {
            case "retire question":
                Assert.Equal(new[] { false }, _retireRequests);
                break;
            case "options closed":
                Assert.False(Menu.IsOpenOption);
                Assert.False(retired);
                break;
            case "hammer cancelled":
                Assert.True(cancelled);
                Assert.Equal(InGameItemType.None, Menu.SelectedActiveItemType);
                // One press must do one thing: in the combined situation the options are still
                // open, and with the hammer alone they were never opened.
                Assert.Equal(situation.Contains("options"), Menu.IsOpenOption);
                Assert.False(retired);
                break;
            case "panel handled":
                // Without a controller giving up has nowhere to lead; the panel stays and nothing is retired.
                Assert.False(retired);
                Assert.Equal(InGameStateType.Result, h.State);
                break;
        }
    }

    [Fact]
    public void In_result_mode_the_back_key_skips_only_once_skipping_is_enabled()
    {
        var h = Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal5, 99));
        int skips = 0;
        // Returning true tells the menu that the skip was accepted; the counter shows how often it
        // asked.
        InGameBoardLink.RequestSkipResult = () => { skips++; return true; };
        h.Board.ProcessGameResult(true, false);
        Menu.AssignResultState(4);
        h.Step();
        Ui.UpdateEscapeKey();
        // Too early: the press reaches the menu but is swallowed, and the phase stays at Ignore.
        Assert.Equal(0, skips);
        Assert.Equal(InGameMainMenu.ResultSkipPhase.Ignore, Menu.SkipPhase);
        // Skipping becomes possible after a second in result mode, which 1.1 seconds passes.
        h.StepSeconds(1.1f);
        Ui.UpdateEscapeKey();
        Assert.Equal(1, skips);
        Assert.Equal(InGameMainMenu.ResultSkipPhase.Complete, Menu.SkipPhase);
        // The phase is Complete now, so a further press must not ask a second time.
        Ui.UpdateEscapeKey();
        Assert.Equal(1, skips);
    }

    [Theory]
    [InlineData(1.1f)]   // the hint showed during the count
    [InlineData(0.2f)]   // a count shorter than the hint's second
    public void The_tap_to_skip_hint_leaves_once_the_success_panel_is_up(float countSeconds)
    {
        var h = Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal5, 99));
        int skips = 0;
        InGameBoardLink.RequestSkipResult = () => { skips++; return true; };
        Menu.AssignResultState(4);
        h.StepSeconds(countSeconds);
        Ui.ShowSuccessPanel();
        // In the long case the hint is already up and has to be taken down. In the short case its
        // second ends during this wait, 0.2 + 1.5 = 1.7, and it must not appear over the panel.
        h.StepSeconds(1.5f);
        Assert.False(Menu.ResultSkipMessage!.ActiveSelf);
        // With the hint gone, a tap on the background must not count as a skip either.
        Menu.OnClickResultBackground();
        Assert.Equal(0, skips);
    }

    [Fact]
    public void The_clear_reward_is_reported_once_however_often_result_mode_begins()
    {
        Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal5, 99));
        var reports = new List<int>();
        InGameBoardLink.ProcessResultGold = reports.Add;
        Menu.AssignResultState(3);
        // Repeated on purpose: the second call must neither report the reward again nor add to the
        // move count.
        Menu.AssignResultState(3);
        Assert.Single(reports);
        Assert.Equal(GameUtility.GetInGameReward(0), reports[0]);
        Menu.ProgressResultCount();
        Menu.ProgressResultCount();
        // 3 - 1 - 1 = 1. Had the second AssignResultState added its moves, 4 would be left.
        Assert.Equal(1, Menu.ResultMoveCount);
    }

    [Fact]
    public void A_coin_reports_its_amount_once_and_a_flight_of_no_length_lands_at_once()
    {
        Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal5, 99));
        var success = Ui.CtrlResult!.CtrlSuccess!;
        var arrivals = new List<int>();
        // Start and target are the same icon, so the way is zero long. The coin must still report
        // its 7, and do so by the next fixed step.
        Assert.True(Ui.CreateFloatingGold(success.RttrRewardGoldIcon, success.RttrRewardGoldIcon, 7, arrivals.Add));
        GameLoop.StepFixed();
        Assert.Equal(new[] { 7 }, arrivals);
        Assert.True(Ui.CreateFloatingGold(success.RttrRewardGoldIcon, success.RttrGoldIcon, 12, arrivals.Add));
        // The first coin has landed, so exactly one can be flying; Single fails otherwise.
        var coin = GameObject.FindObjectsOfType<FloatingGold>().Single(c => c.OnFlying);
        Assert.True(coin.FlyingDuration > 0);
        // Waits two seconds beyond the flight, so a second report from either coin would show up
        // in the list.
        GameLoop.StepSeconds(coin.FlyingDuration + 2f);
        Assert.Equal(new[] { 7, 12 }, arrivals);
    }

    // ---- hammers and the backdrop ----

    [Fact]
    public void An_armed_hammer_dims_the_board_and_a_second_slot_cannot_arm_meanwhile()
    {
        var h = Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal5, 99));
        var backdrop = GameObject.FindObjectsOfType<InGameBackground>().Single(b => b.GameObject.ActiveInHierarchy);
        // The backdrop may have no child with a fill; sky is then null and the colour checks below
        // are left out.
        var sky = backdrop.GameObject.Children.Select(c => c.GetComponent<BackdropFill>()).FirstOrDefault(f => f != null);
        var skyColor = sky?.Color;
        Menu.CallbackActiveItemSelected(InGameItemType.Play_Hammer1, true);
        Assert.Equal(InGameItemType.Play_Hammer1, Menu.SelectedActiveItemType);
        Assert.Equal(ActiveItemState.Casting, h.Board.ActiveItem.State);
        Assert.True(Menu.ActiveItems[InGameItemType.Play_Hammer1].Selected);
        // The description does not take taps meant for the board beneath it; only its close button does.
        var info = Engine.UI.RectTransformUtility.GetScreenRect(Menu.ActiveItemInfo!.RectTransform!);
        Assert.False(Engine.UI.EventSystem.IsPointerOverUI(info.Center));
        Assert.True(Engine.UI.EventSystem.IsPointerOverUI(Engine.UI.RectTransformUtility.GetScreenRect(Menu.BtnCloseActiveItemInfo!.GameObject.RectTransform!).Center));
        h.StepSeconds(0.3f);
        Assert.Equal(InGameBackground.FadeInColor, backdrop.Tint);
        // The tint is multiplied into the fill's own colour and does not replace it, so the colour
        // saved before arming is needed for the comparison.
        if (sky != null) Assert.Equal(skyColor!.Value * InGameBackground.FadeInColor, sky.Color);

        // The first hammer is still armed, so this request is ignored and the selection stays
        // where it was.
        Menu.CallbackActiveItemSelected(InGameItemType.Play_Hammer2, true);
        Assert.Equal(InGameItemType.Play_Hammer1, Menu.SelectedActiveItemType);

        Menu.CallbackActiveItemSelected(InGameItemType.Play_Hammer1, false);
        Assert.Equal(InGameItemType.None, Menu.SelectedActiveItemType);
        Assert.False(Menu.ActiveItems[InGameItemType.Play_Hammer1].Selected);
        h.StepSeconds(0.1f);
        Assert.Equal(Color.White, backdrop.Tint);
        // Disarming must bring back the exact colour from before, with no trace of the dimming
        // left in it.
        if (sky != null) Assert.Equal(skyColor!.Value, sky.Color);
    }

    [Fact]
    public void After_a_hammer_is_placed_no_other_can_be_armed_for_three_seconds()
    {
        // A board with a move (the striped one is dead and reshuffles, which refuses a hammer by itself).
        var h = Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal5, 99),
            new BoardLayout("RGBYRG", "GBYRGB", "BYRGBY", "YRGBYR", "RRBRYG", "GBYRGB"));
        Menu.SelectActiveItem(InGameItemType.Play_Hammer1);
        // Walks the hammer through its hit to the end by events alone, with no tap on the board.
        // This is what starts the three seconds.
        Menu.SendEvent_ActiveItemState(ActiveItemState.StartHit);
        Menu.SendEvent_ActiveItemState(ActiveItemState.None);
        Assert.Equal(InGameItemType.None, Menu.SelectedActiveItemType);
        h.StepSeconds(2.5f);
        // Rules out the other reasons for a refusal: the board is in play and no item is active,
        // so the request below is turned down because of the wait.
        Assert.Equal(InGameStateType.InProgress, h.Board.InGameState);
        Assert.False(h.Board.IsActiveItemActivated());
        Menu.CallbackActiveItemSelected(InGameItemType.Play_Hammer2, true);
        Assert.Equal(InGameItemType.None, Menu.SelectedActiveItemType);
        // 2.5 + 0.6 = 3.1 seconds since the hammer was placed, just past the wait.
        h.StepSeconds(0.6f);
        Menu.CallbackActiveItemSelected(InGameItemType.Play_Hammer2, true);
        Assert.Equal(InGameItemType.Play_Hammer2, Menu.SelectedActiveItemType);
    }

    // ---- the HUD leaves room for the board and takes mouse clicks ----

    [Fact]
    public void The_options_button_answers_a_mouse_click_and_the_board_ignores_it()
    {
        var h = Play(StageSettings.Uniform(20).WithGoal(GameObjectiveType.BlockNormal5, 99));
        h.StepSeconds(0.6f); // the top menu has slid in
        int touches = 0;
        EventManager.InstanceOrNull!.AddListener<EvntInGameTouchBegan>(_ => touches++);
        var at = Engine.UI.RectTransformUtility.GetScreenRect(Menu.BtnOption!.GameObject.RectTransform!).Center;
        // Press and release are set in separate steps; within a single step the loop would see
        // only the final state and no click.
        Input.SetPointer(at, true);
        h.Step();
        Input.SetPointer(at, false);
        h.Step();
        h.StepSeconds(0.6f);
        Assert.True(Menu.IsOpenOption);
        // The board listens to the same pointer, so a count of zero shows that the button kept the
        // click to itself.
        Assert.Equal(0, touches);
        Assert.True(Ui.CalculateMainMenuHeight(true) > 300f);
    }
}
