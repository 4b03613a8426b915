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
            Assert.All(h.Board.Swaps.History, s => Assert.True(s.Counted, "every swap it made was a valid one"));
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

    // A table of needs over 100 seeds: each listed need stands for ten seeds (-1: not finished).
    private static int[] Needs(params int[] tenths) =>
        Enumerable.Range(0, 10).SelectMany(_ => tenths.Select(x => x < 0 ? int.MaxValue : x)).ToArray();

    [Theory]
    // band, strong share, careless share, tuning seeds, lowest and highest chance to hold
    [InlineData("normal", 1.00, 0.10, 100, 0.99, 1.00)]   // well inside
    [InlineData("normal", 0.85, 0.10, 100, 0.40, 0.60)]   // on the edge: a coin toss
    [InlineData("normal", 0.95, 0.40, 100, 0.40, 0.60)]
    [InlineData("normal", 0.75, 0.10, 100, 0.00, 0.10)]   // outside
    [InlineData("hard", 0.68, 0.00, 100, 0.95, 1.00)]     // the middle of a two-sided band
    [InlineData("hard", 0.90, 0.00, 100, 0.00, 0.15)]
    [InlineData("very hard", 0.42, 0.00, 100, 0.95, 1.00)]
    [InlineData("very hard", 0.42, 0.05, 100, 0.40, 0.60)]
    public void The_chance_to_hold_on_fresh_seeds_grows_with_the_margin_on_both_shares(string band, double strong, double weak, int seeds, double least, double most)
    {
        var b = new[] { Band.Normal, Band.Hard, Band.VeryHard }.Single(x => x.Name == band);
        Assert.InRange(Tuning.Hold(b, strong, weak, seeds), least, most);
    }

    [Fact]
    public void More_tuning_seeds_make_a_margin_surer()
    {
        Assert.True(Tuning.Hold(Band.Normal, 0.92, 0.30, 400) > Tuning.Hold(Band.Normal, 0.92, 0.30, 100));
        Assert.True(Tuning.Hold(Band.Normal, 0.92, 0.30, 100) > Tuning.Hold(Band.Normal, 0.92, 0.30, 20));
    }

    [Fact]
    public void A_move_limit_is_chosen_from_the_moves_each_seed_needed()
    {
        var strong = Needs(10, 11, 12, 12, 13, 14, 15, 16, 18, 20);
        var weak = Needs(15, 19, 22, 25, 30, 40, -1, -1, -1, -1);
        var normal = Tuning.Propose(20, Band.Normal, strong, weak, 99);
        Assert.True(normal.Fits);
        Assert.Equal(20, normal.MoveLimit);          // every seed won, and the careless player far below 40 %
        Assert.Equal(0.2, normal.Weak, 3);
        Assert.True(normal.Hold > 0.99);
        var hard = Tuning.Propose(20, Band.Hard, strong, weak, 99);
        Assert.True(hard.Fits);
        Assert.Equal(14, hard.MoveLimit);            // the careless player never wins yet; strong 60 %
        Assert.Equal((0.6, 0.0), (hard.Strong, hard.Weak));
        // A careless player as good as the strong one leaves no limit inside the hard band.
        var none = Tuning.Propose(20, Band.Hard, strong, strong, 99);
        Assert.False(none.Fits);
        Assert.True(none.Hold < 0.05);
        // No limit below the least a stage asks for, however early the strong player finishes.
        Assert.Equal(Tuning.MinLimit, Tuning.Propose(20, Band.Normal, Needs(3, 3, 3, 3, 3, 3, 3, 3, 3, 3), Needs(-1, -1, -1, -1, -1, -1, -1, -1, -1, -1), 99).MoveLimit);
    }

    [Fact]
    public void A_stage_whose_design_holds_poorly_takes_the_band_it_holds_in_and_one_that_holds_keeps_its_own()
    {
        var strong = Needs(10, 11, 12, 13, 14, 15, 16, 17, 18, 19);
        const int open = int.MaxValue;
        var cases = new[]
        {
            // careless wins too often for the normal band but never within a hard limit: hard (the nearest band
            // that holds), with the strong player at 60 %
            (Weak: Needs(16, 16, 17, 18, 19, -1, -1, -1, -1, -1), Designed: 0, Given: (int?)null, Difficulty: 1, Limit: 15, Most: open),
            // careless never wins: the normal band, at the fewest moves that win every seed
            (Weak: Needs(-1, -1, -1, -1, -1, -1, -1, -1, -1, -1), Designed: 0, Given: null, Difficulty: 0, Limit: 19, Most: open),
            // the same stage held to 16 moves: the strong player wins 70 % at most, a hard stage at the top of the cap
            (Weak: Needs(-1, -1, -1, -1, -1, -1, -1, -1, -1, -1), Designed: 0, Given: null, Difficulty: 1, Limit: 16, Most: 16),
            // once relabelled, measured again from its design and holding there: the relabel goes
            (Weak: Needs(-1, -1, -1, -1, -1, -1, -1, -1, -1, -1), Designed: 0, Given: 1, Difficulty: 0, Limit: 19, Most: open),
            // a row measured on the relabelled record (chosen again from the tables) keeps the relabel
            (Weak: Needs(16, 16, 17, 18, 19, -1, -1, -1, -1, -1), Designed: 1, Given: 1, Difficulty: 1, Limit: 15, Most: open),
        };
        foreach (var (weak, designed, given, difficulty, limit, most) in cases)
        {
            var row = new NeedsTable.Row { Stage = 300, Difficulty = designed, Cap = 19, Seeds = Enumerable.Range(1, 100).ToArray(), Strong = strong, Weak = weak };
            var limits = new SortedDictionary<int, int>();
            var relabels = new SortedDictionary<int, int>();
            if (given is int g) relabels[300] = g;
            TuneRun.Choose(row, limits, relabels, most);
            Assert.Equal((difficulty, limit), (row.Difficulty, limits[300]));
            Assert.Equal(difficulty != 0, relabels.ContainsKey(300));
        }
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

    [Theory]
    [InlineData("50")]    // among the tuning seeds
    [InlineData("100")]   // the last of them
    public void Check_seeds_that_overlap_the_tuning_seeds_are_refused(string from)
    {
        var empty = Directory.CreateTempSubdirectory("stagestats-").FullName; // nothing there to read or write over
        try
        {
            Assert.Equal(2, Program.Main(["--assets", empty, "--stages", "1", "--seeds", "100", "--check-from", from, "--replan", "--tune", Path.Combine(empty, "moves.json")]));
            Assert.Empty(Directory.GetFileSystemEntries(empty));
        }
        finally { Directory.Delete(empty, true); }
    }
}
