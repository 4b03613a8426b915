/*
 * Holds the stored stage tables against the stage settings and against fresh play. In each group,
 * the Needs and Check tables give, per stage, the seeds played and the moves a strong and a
 * careless player needed, and the Stats table must follow from Check at the stage's move limit.
 * The first test compares tables and settings without playing, and the other two replay seeds
 * through StageTrial. Assets.Root and the design data are static, so the constructor sets the
 * root, each test opens the assets before it loads or plays a stage, and Dispose undoes both.
 */
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Game.Tests.Puzzle;
using Brindlemoor.Game.Tests.TileMap;
using Brindlemoor.Tools.StageStats;

namespace Brindlemoor.Game.Tests.Stats;

/// <summary>The committed tables still tell the truth about the shipped stages.</summary>
public class StageTableTests : BoardTestBase
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the test changed it.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;
    private static string AssetsDir => Path.Combine(TestMaps.RepoRoot(), "assets");
    private static string StagesDir => Path.Combine(AssetsDir, "Stages");

    public StageTableTests() => Assets.Root = AssetsDir;

    public override void Dispose()
    {
        // A test that fails before the assets are opened leaves nothing to clear.
        if (DesignData.IsOpen) DesignData.Clear();
        Assets.Root = _oldRoot;
        base.Dispose();
    }

    private static Dictionary<int, NeedsTable.Row> Table(string group, StageTables.Kind kind) => NeedsTable.Read(StageTables.PathOf(AssetsDir, group, kind));

    private static Dictionary<int, NeedsTable.Row> Table(int stage, StageTables.Kind kind) => Table(StageTables.Group(stage), kind);

    [Theory]
    [InlineData("stage")]
    [InlineData("event-stage")]
    public void The_table_of_wins_has_every_stage_at_its_shipped_limit_and_follows_from_the_check_seeds_the_tuning_never_read(string group)
    {
        var table = StatsTable.Read(StageTables.PathOf(AssetsDir, group, StageTables.Kind.Stats)).ToDictionary(r => r.Stage);
        var tune = Table(group, StageTables.Kind.Needs);
        var check = Table(group, StageTables.Kind.Check);
        StageTrial.OpenAssets(Assets.Root);
        // A name such as map_0012.json loses its extension and the four characters of "map_", and
        // 0012 parses to 12. Starting from the map files makes a stage without a table row fail,
        // while a row without a map goes unnoticed.
        var stages = Directory.GetFiles(StagesDir, "map_*.json").Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[4..]))
            .Where(n => StageTables.Group(n) == group).ToList();
        Assert.NotEmpty(stages);
        Assert.All(stages, n =>
        {
            Assert.True(table.ContainsKey(n), $"stage {n} is in the table");
            var settings = StageSettingsSource.Load(n)!;
            var row = table[n];
            Assert.Equal((settings.MoveLimit, settings.Difficulty), (row.MoveLimit, row.Difficulty));
            // The check seeds were played with at most Cap moves, so they can say nothing about a
            // larger limit, and the comparison below would have no ground.
            Assert.True(row.MoveLimit <= check[n].Cap, $"stage {n}: the limit lies within the moves the check seeds were played with");
            Assert.Equal(StatsTable.Row(check[n].At(row.MoveLimit)), StatsTable.Row(row));
            // A shared seed would let the tuning influence the very table that is meant to judge
            // it.
            Assert.Empty(tune[n].Seeds.Intersect(check[n].Seeds));
            Assert.True(tune[n].Seeds.Length >= 20 && check[n].Seeds.Length >= 20, $"stage {n} was measured on {tune[n].Seeds.Length} tuning and {check[n].Seeds.Length} check seeds");
        });
    }

    [Theory]
    [InlineData(12)]
    [InlineData(70)] // belts that leave a cell without a block while the careless player looks for swaps
    [InlineData(107)]
    [InlineData(188)]
    [InlineData(2050)] // event stages
    [InlineData(90041)]
    public void Replaying_a_stage_needs_the_moves_the_tables_hold(int stage)
    {
        StageTrial.OpenAssets(Assets.Root);
        foreach (var kind in new[] { StageTables.Kind.Needs, StageTables.Kind.Check })
        {
            var row = Table(stage, kind)[stage];
            var problems = new List<string>();
            // Seeds, Strong and Weak run in step, so replaying the first two seeds must give the
            // first two entries of both lists. The replay uses the row's own Cap, to play under
            // the same bound as the stored figures.
            var seeds = row.Seeds.Take(2).ToList();
            var fresh = StageTrial.Needs(stage, seeds, row.Cap, problems);
            Assert.Empty(problems);
            Assert.Equal(row.Strong.Take(2), fresh.Strong);
            Assert.Equal(row.Weak.Take(2), fresh.Weak);
        }
    }

    [Theory]
    [InlineData(3)] // a lesson stage
    [InlineData(46)]
    [InlineData(99)]
    [InlineData(150)]
    [InlineData(203)]
    [InlineData(1818)] // an event stage
    public void At_the_shipped_limit_a_seed_is_won_exactly_when_the_tables_say_it_needs_no_more_moves(int stage)
    {
        StageTrial.OpenAssets(Assets.Root);
        var settings = StageSettingsSource.Load(stage)!;
        foreach (var kind in new[] { StageTables.Kind.Needs, StageTables.Kind.Check })
        {
            var row = Table(stage, kind)[stage];
            foreach (var careless in new[] { false, true })
            {
                int needed = careless ? row.Weak[0] : row.Strong[0];
                var problems = new List<string>();
                var report = StageTrial.PlayOnce(stage, settings, row.Seeds[0], careless, problems, toTheEnd: true);
                Assert.Empty(problems);
                var who = $"{(careless ? "careless" : "strong")} player, {kind} seed {row.Seeds[0]}";
                // With a limit of 20, a seed that needed 18 must be won and one that needed 23
                // must not. Comparing Success with true makes a null result count as not won.
                Assert.True((needed <= settings.MoveLimit) == (report!.Success == true), $"{who}: needed {needed}, limit {settings.MoveLimit}, {report}");
                if (needed <= settings.MoveLimit) Assert.Equal(needed, report.MovesUsed);
            }
        }
    }
}
