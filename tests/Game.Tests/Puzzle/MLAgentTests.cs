using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Learning;

namespace Brindlemoor.Game.Tests.Puzzle;

public class MLAgentTests : ObstacleTestBase
{
    /// <summary>Plays the given commands in turn; at the first decision past them it notes what it saw and stops the agent acting.</summary>
    private sealed class Script
    {
        public readonly Queue<int> Commands = new();
        public DecisionRequest? After;
        public int Decisions;
        public GameManager? BoardAtLastDecision;

        public IPolicy Policy => new FuncPolicy((r, a) =>
        {
            Decisions++;
            var agent = (MLAgent)r.Agent;
            BoardAtLastDecision = agent.Board;
            if (Commands.Count > 0) { a.DiscreteActions[0] = Commands.Dequeue(); return; }
            After = r;
            agent.ActionType = MLAgent.VectorActionType.Continuous; // the agent ignores what follows
        });
    }

    private static MLAgent AddAgent(IPolicy policy)
    {
        var agent = new GameObject("Agent").AddComponent<MLAgent>();
        agent.Policy = policy;
        agent.IdleRecoverySeconds = 1000f; // every flow here must go on by itself, not through the safety net
        return agent;
    }

    private static void StepUntil(Func<bool> condition, float seconds = 20f) =>
        Assert.True(GameLoop.StepUntil(condition, (int)(seconds * 60)), "timed out");

    private static float Stat(MLAgent agent, string key) => agent.Stats.TryGet(key, out var s) ? s.Value : float.NaN;

    // ---- observation ----

    [Fact]
    public void Observation_is_one_hot_of_eight_per_cell_of_the_board_rectangle()
    {
        // Column 0 holds nothing at all, so the rectangle starts at column 1; (3, 2) and (4, 2) lie inside it
        // without a cell. The empty cells are on the top row, so nothing falls into them.
        var layout = NoHoles(" R..P", " GHBY", " PO");
        layout.Tiles.Add((2, 0, Wal(3)));  // grass on an empty cell
        layout.Tiles.Add((2, 2, Wal(35))); // chain over the orange block
        var h = BoardHarness.FromLayout(layout, Open());
        var gm = h.Board;
        Assert.Equal((1, 0, 4, 3), (gm.Loader.RectMin.x, gm.Loader.RectMin.y, gm.ML.BoardWidth, gm.ML.BoardHeight));

        var values = gm.ML.GetBlockTypeList(out int size);
        Assert.Equal(8, size);
        Assert.Equal(new[]
        {
            0, 7, 6, 5,   // R, grass on an empty cell, empty cell, P
            3, 7, 4, 2,   // G, rocket, B, Y
            5, 7, 6, 6,   // P, chained block, no cell, no cell
        }, values);

        var agent = AddAgent(new Script().Policy);
        h.Step(2);
        Assert.True(h.Stable);
        Assert.Same(gm, agent.Board);
        Assert.Equal(4 * 3 * 8, agent.ObservationSize);
        Assert.Equal(new[] { 4 * 3 * 3 + 12 }, agent.Spec.BranchSizes);

        var sensor = new VectorSensor();
        agent.CollectObservations(sensor);
        Assert.Equal(96, sensor.Count);
        for (int cell = 0; cell < 12; cell++)
            for (int v = 0; v < 8; v++)
                Assert.Equal(v == values[cell] ? 1f : 0f, sensor.Observations[cell * 8 + v]);

        // In the fixed frame the board stands where its map puts it; a position without a cell (8) has no value at all.
        var frame = new int[99];
        gm.ML.GetFrameValues(frame);
        var expected = Enumerable.Repeat(8, 99).ToArray();
        int[][] rows = { new[] { 8, 0, 7, 6, 5 }, new[] { 8, 3, 7, 4, 2 }, new[] { 8, 5, 7 } };
        for (int y = 0; y < rows.Length; y++) rows[y].CopyTo(expected, y * 9);
        Assert.Equal(expected, frame);
        agent.BoardType = MLAgent.MLAgentBoardType.Universal;
        agent.ConfigureForBoard(gm);
        Assert.Equal(99 * 8, agent.ObservationSize);
        Assert.Equal(new[] { MLCommandLayout.Frame.CommandCount }, agent.Spec.BranchSizes);
        sensor = new VectorSensor();
        agent.CollectObservations(sensor);
        Assert.Equal(99 * 8, sensor.Count);
        for (int cell = 0; cell < 99; cell++)
            for (int v = 0; v < 8; v++)
                Assert.Equal(v == expected[cell] ? 1f : 0f, sensor.Observations[cell * 8 + v]);
    }

    // ---- one action ----

    public static IEnumerable<object[]> Actions()
    {
        // W = 5, H = 3, B = 12: right k = x + 4y, down 12 + x + 5y, left 24 + (x-1) + 4y, up 36 + x + 5(y-1), tap 48 + x + 5y.
        // command, result, valid move, statistic expected and its value
        yield return new object[] { 48 + 1, MLActionResult.Invalid, false, "KT/UseBomb", -0.1f };   // tap on a normal block
        yield return new object[] { 48 + 3, MLActionResult.Invalid, false, "", 0f };               // tap on an empty cell
        yield return new object[] { 48 + 10, MLActionResult.UsedBomb, true, "KT/UseBomb", 0.1f };  // tap on the rocket
        yield return new object[] { 1 + 4, MLActionResult.Invalid, false, "KT/ExistWall", 0.1f };  // (1, 1) -> (2, 1) through the wall
        yield return new object[] { 3, MLActionResult.Invalid, false, "KT/BlockNull", 0.1f };      // (3, 0) -> (4, 0) from the empty cell
        yield return new object[] { 0, MLActionResult.SwapStarted, false, "", 0f };                // (0, 0) <-> (1, 0) matches nothing and goes back
        yield return new object[] { 12 + 1, MLActionResult.SwapStarted, true, "", 0f };            // (1, 0) <-> (1, 1) makes R R R
        yield return new object[] { 10_000, MLActionResult.Invalid, false, "", 0f };               // outside the layout
    }

    /// <summary>A 5 x 3 board without moving parts: the empty cell is on the top row, a wall stands right of (1, 1), a rocket at (0, 2).</summary>
    private static BoardHarness ActionBoard()
    {
        var layout = NoHoles("ROR.R", "OROGO", "HGBPB");
        layout.Walls = new[] { "", " r" };
        var h = BoardHarness.FromLayout(layout, Open());
        Assert.True(h.Stable);
        return h;
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void One_command_is_applied_rewarded_and_followed_by_the_next_decision(int command, MLActionResult expected, bool valid, string statKey, float statValue)
    {
        // The board's answer alone, without an agent.
        Assert.Equal(expected, ActionBoard().Board.ML.PuzzleAction(command, null));

        // The agent's first decision plays the command; the second one shows its reward.
        var h = ActionBoard();
        var before = h.Snapshot();
        int moves = h.Moves;
        var script = new Script();
        script.Commands.Enqueue(command);
        var agent = AddAgent(script.Policy);
        StepUntil(() => script.After != null);

        Assert.Equal(valid ? MLAgent.ValidMoveReward : MLAgent.InvalidMoveReward, script.After!.Value.RewardSinceLastDecision, 4);
        Assert.Equal(1, script.After.Value.Step);
        Assert.Equal(valid ? 0.1f : -0.1f, Stat(agent, "KT/EndBlockSwap"), 4);
        Assert.Equal(valid ? 1 : 0, agent.MatchSuccessCount);
        Assert.Equal(valid ? 0 : 1, agent.MatchFailCount);
        Assert.Equal(valid ? moves - 1 : moves, h.Moves);
        if (statKey != "") Assert.Equal(statValue, Stat(agent, statKey), 4);
        else Assert.False(agent.Stats.TryGet("KT/UseBomb", out _));
        if (!valid) Assert.Equal(before, h.Snapshot());
        else Assert.NotEqual(before, h.Snapshot());
    }

    /// <summary>A 5 x 3 board with a rocket at (0, 2) and a chained rocket at (4, 2).</summary>
    private static BoardHarness BombBoard()
    {
        var layout = NoHoles("ROR.R", "OROGO", "HGBPH");
        layout.Tiles.Add((4, 2, Wal(35)));
        var h = BoardHarness.FromLayout(layout, Open());
        Assert.True(h.Stable);
        return h;
    }

    [Theory]
    // cell tapped, in the board's own numbering (tap = 48 + x + 5y) and in the frame's (tap = 356 + x + 9y)
    [InlineData(0, 2, MLActionResult.UsedBomb)] // the rocket
    [InlineData(4, 2, MLActionResult.Invalid)]  // the rocket under a chain
    [InlineData(1, 0, MLActionResult.Invalid)]  // a normal block
    [InlineData(3, 0, MLActionResult.Invalid)]  // an empty cell
    public void A_tap_counts_only_on_an_uncovered_bomb_and_the_mask_says_so_in_either_layout(int x, int y, MLActionResult expected)
    {
        foreach (var type in new[] { MLAgent.MLAgentBoardType.StageSpecific, MLAgent.MLAgentBoardType.Universal })
        {
            var h = BombBoard();
            var gm = h.Board;
            var layout = gm.ML.LayoutFor(type);
            int command = gm.ML.GetCommandByMovePos(P(x, y), P(x, y), layout);
            Assert.Equal(type == MLAgent.MLAgentBoardType.Universal ? 356 + x + 9 * y : 48 + x + 5 * y, command);
            var mask = new bool[layout.CommandCount];
            gm.ML.FillActionMask(mask, layout);
            Assert.Equal(expected == MLActionResult.UsedBomb, mask[command]);

            int moves = h.Moves;
            var bomb = gm.GetBlockController(P(x, y)) as BlockBomb;
            Assert.Equal(expected, gm.ML.PuzzleAction(command, null, layout));
            Assert.Equal(expected == MLActionResult.UsedBomb ? moves - 1 : moves, h.Moves);
            if (bomb != null) Assert.Equal(expected == MLActionResult.UsedBomb, bomb.HasExploded);
        }
    }

    [Theory]
    [InlineData(MLAgent.MLAgentBoardType.StageSpecific)]
    [InlineData(MLAgent.MLAgentBoardType.Universal)]
    public void Heuristic_picks_swaps_from_all_four_directions_and_never_a_tap(MLAgent.MLAgentBoardType type)
    {
        var h = ActionBoard();
        var agent = AddAgent(new FuncPolicy((_, _) => { }));
        agent.BoardType = type;
        StepUntil(() => agent.Board == h.Board);
        var layout = agent.CommandLayout;
        Assert.Equal(h.Board.ML.LayoutFor(type), layout);
        var actions = new ActionBuffers(Array.Empty<float>(), new int[1]);
        var seen = new HashSet<int>();
        for (int i = 0; i < 4000; i++)
        {
            agent.Heuristic(actions);
            seen.Add(actions.DiscreteActions[0]);
        }
        Assert.True(seen.Max() < layout.TapStart, $"a tap ({seen.Max()}) among the heuristic's commands");
        // Every command of the four swap ranges is drawn, the first and the last included.
        Assert.Equal(layout.TapStart, seen.Count);
        Assert.Equal(0, seen.Min());
    }

    /// <summary>A board with an agent that has taken its first decision and does nothing more until given a new script.</summary>
    private static (BoardHarness, MLAgent) IdleAgent()
    {
        var h = ActionBoard();
        var first = new Script();
        var agent = AddAgent(first.Policy);
        StepUntil(() => first.After != null);
        agent.ActionType = MLAgent.VectorActionType.Discrete;
        return (h, agent);
    }

    [Fact]
    public void Command_on_a_moving_board_or_outside_play_changes_nothing_and_is_asked_again_later()
    {
        var (h, agent) = IdleAgent();
        var gm = h.Board;
        var script = new Script();
        agent.Policy = script.Policy;

        gm.Blasts.Add(P(2, 2), 0.5f, CellOccupationFlag.Occupation);
        Assert.Equal(MLActionResult.Unstable, gm.ML.PuzzleAction(0, agent));
        h.Step(10);
        Assert.Equal(0, script.Decisions);
        StepUntil(() => script.After != null);
        Assert.Equal(0f, script.After!.Value.RewardSinceLastDecision);
        Assert.Equal(0, agent.MatchFailCount + agent.MatchSuccessCount);

        gm.ProcessGameResult(false, false);
        Assert.Equal(MLActionResult.Dropped, gm.ML.PuzzleAction(0, agent));
        Assert.Empty(gm.Swaps.History);
    }

    [Fact]
    public void A_stale_swap_on_the_cells_is_cleared_and_the_agent_asked_again()
    {
        var (h, agent) = IdleAgent();
        var gm = h.Board;
        var script = new Script();
        agent.Policy = script.Policy;
        gm.RegisterBlockSwapInfo(P(1, 0), P(1, 1));

        Assert.Equal(MLActionResult.ExistBlockSwap, gm.ML.PuzzleAction(0, agent));
        Assert.False(gm.Swaps.Any);
        Assert.Equal(0.1f, Stat(agent, "KT/ExistBlockSwapInfo"), 4);
        StepUntil(() => script.After != null);
        Assert.Equal(0f, script.After!.Value.RewardSinceLastDecision);
        Assert.Empty(gm.Swaps.History);
    }

    // ---- episodes ----

    [Fact]
    public void Random_episode_rewards_each_move_and_ends_on_the_stage_result()
    {
        var settings = StageSettings.Uniform(3, 3).WithGoal(GameObjectiveType.BlockNormal5, 999);
        var h = BoardHarness.FromLayout(new BoardLayout("?????", "?????", "?????", "?????", "?????"), settings, seed: 5);
        var gm = h.Board;
        var agent = AddAgent(new RandomPolicy(11));
        agent.SeedHeuristic(3);
        int restarts = 0;
        var ended = new List<bool>();
        agent.StageEnded += ended.Add;
        agent.RequestStage = _ => { restarts++; return true; };

        StepUntil(() => agent.CompletedEpisodes == 1, 120f);
        Assert.Equal(InGameStateType.Result, gm.InGameState);
        Assert.Equal(false, gm.Ending.Outcome);
        Assert.Equal(new[] { false }, ended);
        Assert.Equal(1, agent.StageFailCount);
        Assert.Equal(0, agent.StageClearCount);
        // Every move that counted used one of the three moves, and nothing else did.
        Assert.Equal(3, agent.MatchSuccessCount);
        Assert.Equal(0, gm.RemainMoveCount);
        Assert.True(agent.Stats.TryGet("KT/Reward", out var reward));
        Assert.Equal(agent.MatchSuccessCount + agent.MatchFailCount, reward.Count);
        Assert.True(agent.Stats.TryGet("Environment/Cumulative Reward", out var total));
        Assert.Equal(0.3f * agent.MatchSuccessCount - 0.2f * agent.MatchFailCount, total.Value, 3);
        Assert.Equal(-0.1f, Stat(agent, "KT/StageClear"), 4);
        Assert.Equal(2 * (agent.MatchSuccessCount + agent.MatchFailCount), agent.spawnPointList.Count);
        h.Step(5);
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void A_new_agent_knows_nothing_of_a_destroyed_one()
    {
        var settings = StageSettings.Uniform(3, 3).WithGoal(GameObjectiveType.BlockNormal5, 999);
        BoardHarness.FromLayout(new BoardLayout("?????", "?????", "?????", "?????", "?????"), settings, seed: 5);
        var first = AddAgent(new RandomPolicy(11));
        first.RequestStage = _ => true;
        StepUntil(() => first.CompletedEpisodes == 1, 120f);
        Assert.NotEmpty(first.spawnPointList);
        Assert.NotEmpty(first.successMatchInfoList);
        first.updateProgressInfo();
        var cell = first.spawnPointList[0];
        GameObject.DestroyImmediate(first.GameObject);

        var next = AddAgent(new FuncPolicy((_, _) => { }));
        Assert.Equal((0, 0, 0, 0, 0), (next.StageClearCount, next.StageFailCount, next.MatchSuccessCount, next.MatchFailCount, next.CurrentStageMatchFailCount));
        Assert.Empty(next.spawnPointList);
        Assert.Empty(next.stageClearInfoList);
        Assert.Empty(next.successMatchInfoList);
        Assert.Equal("", next.ProgressText);
        Assert.Empty(next.Stats.TotalCounts);
        Assert.Equal(0f, next.SpawnShare(cell));
        // Asked again, the destroyed agent keeps a record of its own.
        first.Record.NoteMove(true);
        Assert.Equal(0, next.MatchSuccessCount);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 2)]
    [InlineData(30, 3)]
    [InlineData(45, 4)]
    public void Agent_following_the_hint_search_meets_the_board_it_was_shown(int stage, int seed)
    {
        // Asked the moment the blocks stop, the search saw cells about to refill and runs about to clear, and the
        // board then refused the move it named.
        Assert.True(Brindlemoor.Engine.Data.DesignData.Init("gde_data"));
        Rng.Seed(seed);
        SceneManager.LoadScene(DevStageView.Prepare(stage, lessons: false));
        var agent = AddAgent(new HeuristicPolicy());
        agent.UseExpertHeuristic = true;
        agent.RequestStage = _ => true;
        StepUntil(() => agent.CompletedEpisodes == 1, 600f);
        Assert.True(agent.MatchSuccessCount >= 3, $"{agent.MatchSuccessCount} moves");
        Assert.Equal(0, agent.MatchFailCount);
    }

    [Fact]
    public void Cleared_stage_ends_the_episode_as_a_clear_and_the_next_episode_replays_the_board()
    {
        var settings = StageSettings.Uniform(20, 3).WithGoal(GameObjectiveType.BlockNormal0, 3);
        var layout = new BoardLayout("?????", "?????", "?????", "?????", "?????");
        var h = BoardHarness.FromLayout(layout, settings, seed: 2);
        var first = h.Board;
        var agent = AddAgent(new HeuristicPolicy());
        agent.UseExpertHeuristic = true;

        StepUntil(() => agent.CompletedEpisodes == 1, 120f);
        Assert.Equal(true, first.Ending.Outcome);
        Assert.Equal(1, agent.StageClearCount);
        Assert.Equal(0.1f, Stat(agent, "KT/StageClear"), 4);

        // The default restart loads the same board again, without the controller's hearts and rewards.
        StepUntil(() => agent.Board != null && agent.Board != first && agent.Board.InGameState == InGameStateType.InProgress, 30f);
        Assert.False(first.IsAlive);
        Assert.Same(agent.Board, GameManager.InstanceOrNull);
        Assert.Equal(20, agent.Board!.RemainMoveCount);
        StepUntil(() => agent.CompletedEpisodes == 2, 120f);
        Assert.Equal(2, agent.StageClearCount);
    }

    [Fact]
    public void Last_move_whose_cascade_meets_the_goal_ends_as_a_clear_not_a_fail()
    {
        // The swap (0, 2) <-> (1, 2) matches three reds down column 0 and spends the only move; the green and blue
        // above then fall onto row 3 and make three greens, which meets the goal only once the cascade is over.
        var layout = NoHoles("GBR", "BRG", "ORB", "RGG", "RBO");
        var h = BoardHarness.FromLayout(layout, StageSettings.Uniform(1, 5).WithGoal(GameObjectiveType.BlockNormal3, 3));
        var script = new Script();
        script.Commands.Enqueue(0 + 2 * 2); // right from (0, 2) on a 3-wide board: x + (W - 1) y
        var agent = AddAgent(script.Policy);
        agent.RequestStage = _ => true;

        GameLoop.StepUntil(() => agent.CompletedEpisodes == 1, 3600);
        Assert.True(agent.CompletedEpisodes == 1, $"{h}\n{h.State} moves {h.Moves} result {h.Board.Ending.Outcome} ok {agent.MatchSuccessCount} bad {agent.MatchFailCount} dec {script.Decisions} goal {h.Goal(GameObjectiveType.BlockNormal3)} swaps {string.Join(",", h.Board.Swaps.History)}");
        Assert.Equal(true, h.Board.Ending.Outcome);
        Assert.Equal(1, agent.StageClearCount);
        Assert.Equal(0, agent.StageFailCount);
        Assert.Equal(1, agent.MatchSuccessCount);
    }

    [Fact]
    public void Stage_that_ends_before_the_first_decision_still_counts_as_an_episode()
    {
        var h = BoardHarness.FromLayout(ActionBoard().Board.Request.Layout!, StageSettings.Uniform(0, 5).WithGoal(GameObjectiveType.BlockNormal5, 9));
        var script = new Script();
        var agent = AddAgent(script.Policy);
        int restarts = 0;
        agent.RequestStage = _ => { restarts++; return true; };
        StepUntil(() => agent.CompletedEpisodes == 1, 10f);
        Assert.Equal(false, h.Board.Ending.Outcome);
        Assert.Equal(1, agent.StageFailCount);
        Assert.Equal(0, script.Decisions);
        h.Step(3);
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void Stage_clear_statistic_reads_as_a_rate_whichever_result_came_first()
    {
        var (_, agent) = IdleAgent();
        agent.RequestStage = _ => true;
        foreach (var success in new[] { false, true, true, false })
        {
            agent.StopAllRoutines();
            var r = agent.StartRoutine(success ? agent.successStage() : agent.failStage());
            StepUntil(() => !r.IsRunning);
        }
        Assert.True(agent.Stats.TryGet("KT/StageClear", out var s));
        Assert.Equal(4, s.Count);
        Assert.Equal(0f, s.Value, 4);
        Assert.Equal(StatAggregationMethod.Average, s.Method);
    }

    [Theory]
    // Five colours on a 6 x 6 board leave the reshuffle room to break every group up: it finds a move and the
    // first decision is asked on the repaired board.
    [InlineData(new[] { "RGOBYR", "BYRGOB", "GOBYRG", "YRGOBY", "OBYRGO", "RGOBYR" }, true)]
    // Two blocks never make a move: three reshuffles fail, the next dead board loses the stage, and the agent
    // is never asked to decide on a board without a move.
    [InlineData(new[] { "RO" }, false)]
    public void Dead_board_is_reshuffled_before_the_first_decision(string[] rows, bool repairable)
    {
        var h = BoardHarness.FromLayout(NoHoles(rows), StageSettings.Uniform(20, 5).WithGoal(GameObjectiveType.BlockNormal5, 99), seed: 3);
        var gm = h.Board;
        Assert.False(gm.Helper!.CheckBoardNextMove(), "the fixture must have no move");
        var script = new Script();
        AddAgent(script.Policy);

        StepUntil(() => script.After != null || gm.InGameState == InGameStateType.Result, 60f);
        if (repairable)
        {
            Assert.NotNull(script.After);
            Assert.InRange(gm.Reshuffle.Count, 1, 3);
            Assert.True(gm.Helper.CheckBoardNextMove(), "a decision is asked only when a move exists");
            Assert.Equal(InGameStateType.InProgress, gm.InGameState);
        }
        else
        {
            Assert.Equal(0, script.Decisions);
            Assert.Equal(3, gm.Reshuffle.Count);
            Assert.Equal(false, gm.Ending.Outcome);
        }
    }

    [Fact]
    public void Agent_left_without_a_flow_on_a_resting_board_asks_again_after_a_while()
    {
        var (h, agent) = IdleAgent();
        agent.IdleRecoverySeconds = 2f;
        var script = new Script();
        agent.Policy = script.Policy;
        agent.StopAllRoutines();
        h.StepSeconds(1.5f);
        Assert.Equal(0, script.Decisions);
        StepUntil(() => script.After != null, 3f);
    }

    // ---- progress text and heat map ----

    [Fact]
    public void Progress_text_before_any_result_reads_zero_percent()
    {
        var agent = AddAgent(new FuncPolicy((_, _) => { }));
        agent.updateProgressInfo();
        Assert.Equal("StageClear 0.00% All 0/0 \nStageClear 0.00% Latest 0/0 \nMatch 0.00% All 0/0 \nMatch 0.00% Latest 0/0 ", agent.ProgressText);
        Assert.Equal(0f, agent.SpawnShare(P(0, 0)));
    }

    [Theory]
    [InlineData(0.20f, 1f, 0f, 0f, 0.9f)]
    [InlineData(0.15f, 1f, 0f, 0f, 0.9f)]
    [InlineData(0.12f, 0f, 1f, 0f, 0.9f)]
    [InlineData(0.05f, 0f, 0f, 1f, 0.9f)]
    [InlineData(0.02f, 0f, 0f, 0f, 0.36f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void Heat_map_colours_by_share(float share, float r, float g, float b, float a)
    {
        var c = MLAgent.HeatColor(share);
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
        Assert.Equal(a, c.A, 4);
    }
}
