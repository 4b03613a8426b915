using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle.Specials;

/// <summary>The popcorn's flying bomb: goal-driven targets, distinct targets, the carried blast and the withdrawal.</summary>
public class FlyingBombTests : SpecialsTestBase
{
    private static List<PopcornFlyingBomb> Flying() => GameObject.FindObjectsOfType<PopcornFlyingBomb>().Where(b => b.Occupied).ToList();

    [Fact]
    public void FlyingBombsPickDistinctBlocksOfTheOpenColourGoalAndHitThem()
    {
        var settings = StageSettings.Uniform(99).WithGoal(GameObjectiveType.BlockNormal1, 999);
        var h = Open(Board(9, 9, (4, 4, 'C'), (5, 4, 'C')), refill: false, settings: settings);
        using var rec = new BlastRecorder(h.Board);
        Assert.True(h.Swap(new Point(4, 4), new Point(5, 4)));
        Assert.Equal(3, Flying().Count);
        Assert.True(h.Board.IsExistFlyingBomb());
        h.StepSeconds(PopcornFlyingBomb.WaitSeconds + 0.05f);
        var bombs = Flying();
        Assert.All(bombs, b => Assert.True(b.HasTarget));
        var targets = bombs.Select(b => b.TargetCoord).ToList();
        Assert.Equal(3, targets.Distinct().Count());
        Assert.All(targets, t => Assert.Equal(BlockColorType.Orange, h.BlockAt(t)?.ColorType));
        Assert.True(GameLoop.StepUntil(() => !h.Board.IsExistFlyingBomb(), 60 * 10));
        Assert.All(targets, t => Assert.Contains(rec.Hits, x => x.Cell == t && x.Booked > 0.5f));
    }

    [Fact]
    public void OpenBoxGoalDrawsTheFlyingBombToTheBoxEvenWithAColourGoalOpen()
    {
        var layout = new BoardLayout(Board(9, 9, (4, 4, 'C'))) { HolesOnTopRow = false };
        layout.Tiles.Add((7, 1, BoardLayout.WallFirstGid + 4));
        var settings = StageSettings.Uniform(99).WithGoal(GameObjectiveType.Box, 1).WithGoal(GameObjectiveType.BlockNormal1, 999);
        var h = BoardHarness.FromLayout(layout, settings);
        Assert.True(h.Board.HasCover(new Point(7, 1)));
        h.DoubleTap(new Point(4, 4));
        h.StepSeconds(PopcornFlyingBomb.WaitSeconds + 0.05f);
        Assert.Equal(new Point(7, 1), Flying().Single().TargetCoord);
        Assert.True(GameLoop.StepUntil(() => !h.Board.IsExistFlyingBomb(), 60 * 10));
        h.StepSeconds(1f);
        Assert.False(h.Board.HasCover(new Point(7, 1)));
        Assert.Equal(0, h.Goal(GameObjectiveType.Box));
    }

    [Fact]
    public void FlyingBombCarriesTheRocketsLineToItsTarget()
    {
        var h = Open(Board(9, 9, (4, 4, 'C'), (5, 4, 'V')), refill: false);
        using var rec = new BlastRecorder(h.Board);
        Assert.True(h.Swap(new Point(4, 4), new Point(5, 4)));
        h.StepSeconds(PopcornFlyingBomb.WaitSeconds + 0.05f);
        var target = Flying().Single().TargetCoord;
        Assert.True(GameLoop.StepUntil(() => !h.Board.IsExistFlyingBomb(), 60 * 10));
        var late = rec.Hits.Where(x => x.Booked > 0.5f).Select(x => x.Cell).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 9).Select(y => new Point(target.x, y)).ToHashSet(), late);
    }

    [Fact]
    public void FlyingBombWithNothingToHitWithdrawsAfterItsRetries()
    {
        var h = Open(new[] { "C...." }, refill: false);
        using var rec = new BlastRecorder(h.Board);
        h.DoubleTap(new Point(0, 0));
        Assert.Single(Flying());
        // The first search at 0.5 s and 30 more every 0.05 s: it gives up about 2.05 s after launch.
        h.StepSeconds(2.0f);
        Assert.True(h.Board.IsExistFlyingBomb());
        h.StepSeconds(0.12f);
        Assert.False(h.Board.IsExistFlyingBomb());
        Assert.DoesNotContain(rec.Hits, x => x.Booked > 0.5f);
    }
}
