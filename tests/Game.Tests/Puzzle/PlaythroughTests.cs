/*
 * Plays up to forty random swaps on real stage maps, settling the board before each one and
 * checking it after. The constructor points the shared asset root at the repository's assets and
 * Dispose puts the old one back, so the stage must be loaded in between. One seed feeds both the
 * board and the choice of swaps.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>Long runs of real stages: every swap is one the board itself finds, and the board must always settle.</summary>
public class PlaythroughTests : BoardTestBase
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the change.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;

    public PlaythroughTests()
    {
        // Climbs from the test binaries' folder to the first parent holding the stage maps; if
        // none does, the root stays unchanged.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "Stages", "map_0001.json")))
            {
                Assets.Root = Path.Combine(dir.FullName, "assets");
                break;
            }
    }

    public override void Dispose()
    {
        Assets.Root = _oldRoot;
        base.Dispose();
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(5, 12)]
    [InlineData(9, 13)]
    [InlineData(14, 14)]
    public void StagePlaysFortySwapsWithoutGettingStuck(int stage, int seed)
    {
        using var log = Log.Capture();
        var h = BoardHarness.FromStage(stage, StageSettings.Uniform(60, 5).WithGoal(GameObjectiveType.BlockNormal5, 999), seed);
        Assert.Null(h.LoadError);
        var pick = new GameRandom(seed);
        int counted = 0;
        for (int i = 0; i < 40; i++)
        {
            Assert.True(h.Settle(), $"stage {stage}: the board did not settle after {i} swaps\n{h}");
            var swaps = new List<(Point, Point)>();
            // A board without a possible swap ends the run early, which is why at least ten
            // matching swaps are demanded below.
            if (h.Board.Matches.ScanSwaps(swaps) == 0) break;
            var (a, b) = swaps[pick.Range(0, swaps.Count)];
            if (h.Swap(a, b)) counted++;
            foreach (var c in h.BoardState.CellCoords.Keys)
            {
                var block = h.BlockAt(c);
                if (block == null) continue;
                Assert.True(block.Occupied, $"stage {stage}: a returned block is still on {c}");
            }
        }
        Assert.True(counted >= 10, $"stage {stage}: only {counted} swaps matched");
        Assert.True(h.Settle());
        Assert.All(h.BoardState.CellCoords.Keys, c => Assert.NotNull(h.BlockAt(c)));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        // Only normal blocks must have a colour; for others Red stands in, so they pass.
        Assert.All(h.Board.Census.All, b => Assert.NotEqual(BlockColorType.None, b.BlockType == BlockType.Normal ? b.ColorType : BlockColorType.Red));
    }
}
