using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>
/// The action mask reads a colour grid of the resting board instead of running the match search for every
/// swap; on every board it answers it must give the search's answer.
/// </summary>
public class ActionMaskGridTests : BoardTestBase
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 2)]
    [InlineData(23, 3)]
    [InlineData(30, 4)]
    [InlineData(45, 5)]
    [InlineData(63, 6)]
    [InlineData(70, 7)]
    public void Grid_mask_is_the_search_mask_on_played_boards(int stage, int seed)
    {
        Assert.True(DesignData.Init("gde_data"));
        var env = new MLEnvironment();
        var random = new GameRandom(seed);
        env.Reset(stage, seed);
        int boards = 0, answered = 0;
        for (int i = 0; i < 120; i++)
        {
            if (env.IsOver) env.Reset(stage, ++seed);
            var gm = env.Board!;
            var searched = new bool[env.ActionCount];
            gm.ML.FillActionMask(searched, env.Layout, allowGrid: false);
            Assert.True(searched.SequenceEqual(env.Last.ActionMask), $"stage {stage} step {i}: the masks differ at " +
                string.Join(",", Enumerable.Range(0, searched.Length).Where(c => searched[c] != env.Last.ActionMask[c])));
            boards++;
            if (new MatchGrid().Build(gm)) answered++;
            // Mostly moves that count, so the boards change.
            int a = random.Range(0, 4) > 0 ? env.RandomValidAction() : env.RandomAction();
            env.Step(a);
        }
        Assert.True(answered * 2 > boards, $"the grid answered on {answered} of {boards} boards");
    }

    /// <summary>Boards caught in every frame of a cascade (blocks landing, runs waiting for a block to take them):
    /// wherever the grid answers whether a run waits, it answers as the search over the blocks.</summary>
    [Theory]
    [InlineData(23, 3)]
    [InlineData(45, 5)]
    [InlineData(63, 6)]
    public void Grid_finds_a_waiting_run_as_the_search_does_in_every_frame(int stage, int seed)
    {
        Assert.True(DesignData.Init("gde_data"));
        var h = BoardHarness.FromStage(stage, seed: seed);
        var gm = h.Board;
        var random = new GameRandom(seed);
        int answered = 0, waiting = 0;
        for (int move = 0; move < 12 && gm.InGameState == InGameStateType.InProgress; move++)
        {
            var mask = new bool[gm.ML.CommandLayout.CommandCount];
            gm.ML.FillActionMask(mask);
            var valid = Enumerable.Range(0, mask.Length).Where(c => mask[c] && gm.ML.GetMovePosByCommand(c, out var a, out var b) && a != b).ToList();
            if (valid.Count == 0) break;
            gm.ML.GetMovePosByCommand(valid[random.Range(0, valid.Count)], out var from, out var to);
            h.Swap(from, to);
            for (int f = 0; f < 240; f++)
            {
                bool searched = gm.ML.PendingMatchBySearch();
                if (gm.ML.PendingMatchOnGrid() is bool grid)
                {
                    Assert.True(grid == searched, $"stage {stage} move {move} frame {f}: grid {grid}, search {searched}");
                    answered++;
                    if (grid) waiting++;
                }
                h.Step();
            }
        }
        Assert.True(answered > 100 && waiting > 0, $"the grid answered {answered} times, {waiting} with a waiting run");
    }

    [Theory]
    // A square of four: R R / R G -> swapping the G right makes it.
    [InlineData(new[] { "RRBY", "RGRY", "BYOP" }, 1, 1, 2, 1, true)]
    // A run of three through the cell the other block lands on.
    [InlineData(new[] { "RGRR", "BYOP", "YOPB" }, 0, 0, 1, 0, true)]
    // Two of a colour side by side and a third one too far away.
    [InlineData(new[] { "RRGBR", "BYOPY", "YOPBO" }, 3, 0, 4, 0, false)]
    public void Grid_counts_squares_and_runs_through_either_cell(string[] rows, int x0, int y0, int x1, int y1, bool counts)
    {
        var h = BoardHarness.FromLayout(new BoardLayout(rows) { HolesOnTopRow = false }, BoardHarness.OpenStage(6), seed: 3);
        var gm = h.Board;
        Assert.True(new MatchGrid().Build(gm));
        int command = gm.ML.GetCommandByMovePos(P(x0, y0), P(x1, y1));
        var grid = new bool[gm.ML.CommandLayout.CommandCount];
        var searched = new bool[grid.Length];
        gm.ML.FillActionMask(grid);
        gm.ML.FillActionMask(searched, gm.ML.CommandLayout, allowGrid: false);
        Assert.Equal(counts, searched[command]);
        Assert.Equal(searched, grid);
    }
}
