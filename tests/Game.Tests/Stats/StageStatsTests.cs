using Brindlemoor.Common;
using Brindlemoor.Game.Tests.Puzzle;
using Brindlemoor.Tools.StageStats;

namespace Brindlemoor.Game.Tests.Stats;

/// <summary>The careless player, the difficulty bands and the choice of a move limit from measured needs.</summary>
public class StageStatsTests : BoardTestBase
{
    private static BoardHarness Board(int seed, int moves) =>
        BoardHarness.FromLayout(new BoardLayout("ROYGRO", "OYGROY", "YGROYG", "GROYGR", "ROYGRO"),
            StageSettings.Uniform(moves, 4).WithGoal(GameObjectiveType.BlockNormal0, 300), seed);

    [Fact]
    public void The_careless_player_only_makes_moves_the_board_counts_and_repeats_itself_for_a_seed()
    {
        var reports = new List<StageAutoPlayer.Report>();
        foreach (var seed in new[] { 4, 4 })
        {
            var h = Board(seed, 12);
            var report = StageAutoPlayer.Careless(h, seed).Play();
            Assert.Null(report.Stuck);
            Assert.True(report.Finished);
            Assert.Equal(12, report.MovesUsed);
            Assert.All(h.Board.SwapLog, s => Assert.True(s.Counted, "every swap it made was a valid one"));
            reports.Add(report);
        }
        Assert.Equal(reports[0].ToString(), reports[1].ToString());
    }

    [Theory]
    // stage, difficulty, careless share, strong share, inside
    [InlineData(3, 0, 0.60, 0.95, true)]
    [InlineData(3, 2, 0.55, 1.00, false)]   // the first ten ignore the record's difficulty
    [InlineData(11, 0, 0.40, 0.85, true)]
    [InlineData(11, 0, 0.45, 1.00, false)]
    [InlineData(11, 1, 0.15, 0.85, true)]
    [InlineData(11, 1, 0.10, 0.90, false)]
    [InlineData(11, 2, 0.05, 0.25, true)]
    [InlineData(11, 2, 0.00, 0.65, false)]
    [InlineData(1001, 0, 0.30, 0.75, true)]   // the event stages ask more than the campaign's
    [InlineData(1001, 0, 0.35, 0.85, false)]
    [InlineData(2050, 1, 0.10, 0.45, true)]
    [InlineData(2050, 1, 0.05, 0.80, false)]
    [InlineData(90041, 2, 0.05, 0.25, true)]
    [InlineData(90041, 2, 0.00, 0.60, false)]
    public void Bands_take_their_edges(int stage, int difficulty, double weak, double strong, bool inside) =>
        Assert.Equal(inside, Band.Of(stage, difficulty).Holds(weak, strong));

    [Fact]
    public void A_move_limit_is_chosen_from_the_moves_each_seed_needed()
    {
        // Ten seeds; -1 in a table means the player did not finish.
        int[] strong = { 10, 11, 12, 12, 13, 14, 15, 16, 18, 20 };
        int[] weak = { 15, 19, 22, 25, 30, 40, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue };
        var normal = Tuning.Propose(20, Band.Normal, strong, weak, 99);
        Assert.True(normal.Fits);
        Assert.Equal(20, normal.MoveLimit);          // the fewest moves that leave the strong player a margin of 0.1
        Assert.Equal(0.2, normal.Weak, 3);
        var hard = Tuning.Propose(20, Band.Hard, strong, weak, 99);
        Assert.True(hard.Fits);
        Assert.InRange(hard.Strong, 0.6, 0.75);
        Assert.True(hard.Weak <= 0.05);
        // A careless player as good as the strong one leaves no limit inside the hard band.
        Assert.False(Tuning.Propose(20, Band.Hard, strong, strong, 99).Fits);
    }

    [Theory]
    [InlineData("1-3,7", new[] { 1, 2, 3, 7 })]
    [InlineData("5,5,4", new[] { 5, 4 })]
    public void Stage_lists_read_ranges(string text, int[] expected) => Assert.Equal(expected, Program.ParseStages(text));

    [Theory]
    [InlineData("3-1")]
    [InlineData("a")]
    [InlineData("0")]
    public void Bad_stage_lists_are_refused(string text) => Assert.Throws<ArgumentException>(() => Program.ParseStages(text));
}
