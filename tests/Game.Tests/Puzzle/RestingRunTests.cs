using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>
/// A run on a resting board is always taken by its own blocks within their check interval, whatever feeds the
/// columns beside it; a column counts as falling only while a block in it moves; and the automatic players never
/// wait for ever on a board that will not settle.
/// </summary>
public class RestingRunTests : BoardTestBase
{
    /// <summary>The resting blocks ask for a match every half second; a run is gone a moment after that.</summary>
    private const float CheckInterval = 0.5f;
    private const float Margin = 0.1f;

    // No run anywhere, and no red: a red run set by hand is the only one. Spawn holes on every column's top cell.
    private static readonly string[] Quiet = { "OPGYB", "GYBOP", "BOPGY", "PBYOG" };

    private static BoardHarness SettledQuietBoard(bool holes)
    {
        var layout = new BoardLayout(Quiet);
        if (!holes) layout.Holes = Array.Empty<string>();
        var h = BoardHarness.FromLayout(layout);
        Assert.True(h.Settle(), h.ToString());
        return h;
    }

    public static IEnumerable<object[]> Runs() => new[]
    {
        new object[] { "a column between two full columns under holes", new[] { (2, 1), (2, 2), (2, 3) } },
        new object[] { "the top row, right under the holes", new[] { (1, 0), (2, 0), (3, 0) } },
        new object[] { "a square at the bottom", new[] { (3, 2), (4, 2), (3, 3), (4, 3) } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Run_set_on_a_resting_board_is_taken_within_the_check_interval(string name, (int X, int Y)[] cells)
    {
        foreach (bool holes in new[] { true, false })
        {
            var h = SettledQuietBoard(holes);
            var blocks = cells.Select(c => h.BlockAt(c.X, c.Y)!).ToList();
            foreach (var b in blocks) b.ColorType = BlockColorType.Red;
            h.StepSeconds(CheckInterval + Margin);
            Assert.True(blocks.All(b => !b.Occupied || b.State == Block.StateType.Destroy),
                $"{name} ({(holes ? "with" : "without")} holes): the run still stands\n{h}");
        }
    }

    [Fact]
    public void Column_counts_as_falling_only_while_a_block_in_it_moves()
    {
        var h = SettledQuietBoard(holes: true);
        var gm = h.Board;
        var beside = (BlockNormal)h.BlockAt(1, 1)!;   // next to column 0
        var away = (BlockNormal)h.BlockAt(3, 1)!;     // two columns off
        Assert.All(Enumerable.Range(0, 5), x => Assert.False(gm.Board.IsColumnFalling(x), $"resting column {x} counts as falling"));
        Assert.True(beside.ValidateClusteringIdleState(), "a resting block beside full columns under holes may not look for a run");

        h.BlockAt(0, 3)!.DestoyImmediately();
        Assert.True(GameLoop.StepUntil(() => gm.Board.IsColumnFalling(0), 60), "nothing fell into the emptied cell");
        Assert.False(beside.ValidateClusteringIdleState(), "the block beside a falling column looked for a run");
        Assert.True(away.ValidateClusteringIdleState());

        Assert.True(h.Settle(), h.ToString());
        Assert.All(Enumerable.Range(0, 5), x => Assert.False(gm.Board.IsColumnFalling(x), $"column {x} still counts as falling at rest"));
        Assert.True(beside.ValidateClusteringIdleState());
    }

    public static IEnumerable<object[]> Neighbours() => new[]
    {
        // A red block falling past the run's middle cell (free cells below it) is no part of the run.
        new object[] { "falling past", 3, new[] { 2, 3, 4 }, true },
        // A red block about to rest beside the run joins it once it is down; until then the run waits for it.
        new object[] { "coming to rest beside it", 5, new[] { 3, 4, 5 }, false },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Same_coloured_block_in_the_next_column_holds_a_run_back_only_when_it_stops_there(string name, int boundFor, int[] runRows, bool matched)
    {
        var layout = new BoardLayout("GY", "OR", "BG", "PO", "YP", "OG") { Holes = Array.Empty<string>() };
        var h = BoardHarness.FromLayout(layout);
        Assert.True(h.Settle(), h.ToString());
        var gm = h.Board;
        var red = h.BlockAt(1, 1)!;
        for (int y = 2; y < 6; y++) h.BlockAt(1, y)!.DestoyImmediately();
        Assert.True(GameLoop.StepUntil(() => red.State == Block.StateType.Fill && red.Coord == P(1, boundFor), 120), $"{name}: the red block never fell towards (1,{boundFor})\n{h}");

        foreach (int y in runRows) h.BlockAt(0, y)!.ColorType = BlockColorType.Red;
        Assert.Equal(matched, gm.ProcessCluster(P(0, runRows[1]), ClusteringSourceType.Fill));
    }

    // ---- whole stages, as the developer's stage view plays them ----

    private readonly string _oldRoot = Assets.Root;

    public RestingRunTests() => Assets.Root = Path.Combine(TileMap.TestMaps.RepoRoot(), "assets");

    public override void Dispose()
    {
        Assets.Root = _oldRoot;
        base.Dispose();
    }

    [Theory]
    [InlineData(183, 1183)]
    [InlineData(22, 135)]
    [InlineData(22, 237)]
    [InlineData(171, 27)]
    [InlineData(171, 149)]
    [InlineData(171, 238)]
    public void Stage_view_player_reaches_a_result_and_no_run_outlasts_the_check_interval(int stage, int seed)
    {
        using var log = Log.Capture();
        GameLoop.Reset();
        Rng.Seed(seed);
        Assert.True(DesignData.Init("gde_data"));
        SceneManager.LoadScene(DevStageView.Prepare(stage, autoPlay: true));
        Assert.True(GameLoop.StepUntil(() => GameManager.InstanceOrNull is { InGameState: InGameStateType.InProgress }, 60 * 20));
        var gm = GameManager.InstanceOrNull!;
        float standing = 0;
        for (int frame = 0; frame < 60 * 600 && gm.InGameState != InGameStateType.Result; frame++)
        {
            GameLoop.StepFixed();
            standing = gm.IsBoardStable() && gm.ML.HasPendingMatch() ? standing + Time.FixedStep : 0;
            Assert.True(standing <= CheckInterval + Margin, $"stage {stage} seed {seed}: a run stood on the resting board after move {gm.MoveIndex}");
        }
        Assert.Equal(InGameStateType.Result, gm.InGameState);
        Assert.DoesNotContain(log.Warnings, w => w.StartsWith("[AutoPlay]"));
    }

    // ---- the players' bounded wait ----

    /// <summary>A resting board keeping a run its blocks never take (their own steps switched off, out of the moves' reach).</summary>
    private static BoardHarness BoardKeepingARun()
    {
        // One move: (5,2) to (6,2) makes a green column.
        var h = BoardHarness.FromLayout(new BoardLayout("OPGYBGP", "GYBOPGY", "BOPGYOG", "PBYOGPB") { Holes = Array.Empty<string>() });
        Assert.True(h.Settle(), h.ToString());
        foreach (var (x, y) in new[] { (2, 1), (2, 2), (2, 3) })
        {
            var b = h.BlockAt(x, y)!;
            b.ColorType = BlockColorType.Red;
            b.Enabled = false;
            b.EnableSwap = false;
        }
        return h;
    }

    [Fact]
    public void Players_on_a_board_that_never_settles_give_up_waiting_say_so_and_move()
    {
        using (var log = Log.Capture())
        {
            var h = BoardKeepingARun();
            var player = h.Board.GameObject.AddComponent<BoardAutoPlayer>();
            player.SettleBound = 2f;
            h.StepSeconds(1.5f);
            Assert.Equal(0, h.Board.MoveIndex);
            h.StepSeconds(1.5f);
            Assert.True(h.Board.MoveIndex > 0, $"the demonstration player waited for ever\n{h}");
            Assert.Contains(log.Warnings, w => w.StartsWith("[AutoPlay]"));
        }
        using (var log = Log.Capture())
        {
            var h = BoardKeepingARun();
            var player = new StageAutoPlayer(h) { RunBound = 2f, StageBound = 8f };
            var report = player.Play();
            Assert.True(h.Board.MoveIndex > 0, $"the measuring player made no move: {report}");
            Assert.Contains(log.Warnings, w => w.StartsWith("[AutoPlay]"));
        }
    }
}
