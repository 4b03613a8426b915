using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>A block taken off the board by <see cref="BlockLifecycle"/>.</summary>
public class BlockLifecycleTests : BoardTestBase
{
    [Theory]
    [InlineData(BlockBreakType.Self, 4)]
    [InlineData(BlockBreakType.Change, 5)] // a block replaced by another counts for no goal
    public void RemovedBlockLeavesTheRegistryAndCountsForItsGoalUnlessChanged(BlockBreakType how, int left)
    {
        var goal = StageGoals.ObjectiveOf(BlockType.Normal, BlockColorType.Red);
        var h = BoardHarness.FromLayout(new BoardLayout("RO") { Holes = Array.Empty<string>() }, BoardHarness.OpenStage().WithGoal(goal, 5), enter: false);
        var heard = new List<(BlockType, bool)>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameBlockDestroyed>(e => heard.Add((e.BlockType, h.BoardState.HasBlock(e.Coord))));

        h.Board.RemoveBlock(P(0, 0), how);

        Assert.Equal(left, h.Goal(goal));
        Assert.Equal(-1, h.BoardState.RecordedBlockId(P(0, 0)));
        Assert.Single(h.Board.Census.All);
        Assert.Equal(new[] { (BlockType.Normal, false) }, heard); // heard once, with the cell already empty
        h.Board.RemoveBlock(P(0, 0), how); // nothing left there: nothing happens
        Assert.Single(heard);
    }
}
