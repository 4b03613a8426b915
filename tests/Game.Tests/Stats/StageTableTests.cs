using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Game.Tests.Puzzle;
using Brindlemoor.Game.Tests.TileMap;
using Brindlemoor.Tools.StageStats;

namespace Brindlemoor.Game.Tests.Stats;

/// <summary>The committed table of wins still tells the truth about the shipped stages.</summary>
public class StageTableTests : BoardTestBase
{
    private readonly string _oldRoot = Assets.Root;
    private static string StagesDir => Path.Combine(TestMaps.RepoRoot(), "assets", "Stages");

    public StageTableTests() => Assets.Root = Path.Combine(TestMaps.RepoRoot(), "assets");

    public override void Dispose()
    {
        if (DesignData.IsOpen) DesignData.Clear();
        Assets.Root = _oldRoot;
        base.Dispose();
    }

    [Fact]
    public void The_table_has_every_stage_with_its_shipped_move_limit_and_follows_from_the_moves_each_seed_needed()
    {
        var table = StatsTable.Read(Path.Combine(StagesDir, "stage-stats.csv")).ToDictionary(r => r.Stage);
        var needs = NeedsTable.Read(Path.Combine(StagesDir, "stage-needs.csv"));
        StageTrial.OpenAssets(Assets.Root);
        var stages = Directory.GetFiles(StagesDir, "map_*.json").Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[4..])).ToList();
        Assert.All(stages, n =>
        {
            Assert.True(table.ContainsKey(n), $"stage {n} is in the table");
            var settings = StageSettingsSource.Load(n)!;
            var row = table[n];
            Assert.Equal((settings.MoveLimit, settings.Difficulty), (row.MoveLimit, row.Difficulty));
            Assert.Equal(StatsTable.Row(needs[n].At(row.MoveLimit)), StatsTable.Row(row));
            Assert.True(row.Seeds >= 20, $"stage {n} was measured on {row.Seeds} seeds");
        });
    }

    [Theory]
    [InlineData(12)]
    [InlineData(70)] // belts that leave a cell without a block while the careless player looks for swaps
    [InlineData(107)]
    [InlineData(188)]
    public void Replaying_a_stage_needs_the_moves_the_table_holds(int stage)
    {
        var needs = NeedsTable.Read(Path.Combine(StagesDir, "stage-needs.csv"))[stage];
        StageTrial.OpenAssets(Assets.Root);
        var (strong, weak, _, problems) = StageTrial.Needs(stage, 2, needs.Cap);
        Assert.Empty(problems);
        Assert.Equal(needs.Strong.Take(2), strong);
        Assert.Equal(needs.Weak.Take(2), weak);
        // With the shipped limit a seed is won exactly when it needed no more moves than that.
        var played = StageTrial.Play(stage, 2);
        var expected = new NeedsTable.Row { Stage = stage, Difficulty = played.Difficulty, Strong = strong, Weak = weak }.At(played.MoveLimit);
        Assert.Empty(played.Problems);
        Assert.Equal(StatsTable.Row(expected), StatsTable.Row(played));
    }
}
