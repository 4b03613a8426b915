/*
 * Follows the bomb a popcorn launches from its search for a target to its hit or withdrawal. Each
 * test sets up goals and pieces, sets the popcorn off by a swap or double tap, and steps just past
 * PopcornFlyingBomb.WaitSeconds, when the target can be read. Those that check the hit then step
 * until the board reports no flying bomb. Hits booked later than 0.5 s are taken as the flying
 * bomb's, which separates them from the popcorn's own blast.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle.Specials;

/// <summary>The popcorn's flying bomb: goal-driven targets, distinct targets, the carried blast and the withdrawal.</summary>
public class FlyingBombTests : SpecialsTestBase
{
    /// <summary>
    /// Counts a bomb only while it is Occupied, so one that has finished is left out.
    /// </summary>
    private static List<PopcornFlyingBomb> Flying() => GameObject.FindObjectsOfType<PopcornFlyingBomb>().Where(b => b.Occupied).ToList();

    [Fact]
    public void FlyingBombsPickDistinctBlocksOfTheOpenColourGoalAndHitThem()
    {
        // The colour goal of 999 cannot be met by 81 cells without refill, so it stays open for
        // the whole test. The asserts below treat BlockNormal1 as orange.
        var settings = StageSettings.Uniform(99).WithGoal(GameObjectiveType.BlockNormal1, 999);
        var h = Open(Board(9, 9, (4, 4, 'C'), (5, 4, 'C')), refill: false, settings: settings);
        using var rec = new BlastRecorder(h.Board);
        Assert.True(h.Swap(new Point(4, 4), new Point(5, 4)));
        Assert.Equal(3, Flying().Count);
        Assert.True(h.Board.IsExistFlyingBomb());
        h.StepSeconds(PopcornFlyingBomb.WaitSeconds + 0.05f);
        var bombs = Flying();
        Assert.All(bombs, b => Assert.True(b.HasTarget));
        // Targets must be copied while the bombs still fly; after the landing Flying no longer
        // returns them.
        var targets = bombs.Select(b => b.TargetCoord).ToList();
        // Three different cells: no two bombs may settle on the same block.
        Assert.Equal(3, targets.Distinct().Count());
        Assert.All(targets, t => Assert.Equal(BlockColorType.Orange, h.BlockAt(t)?.ColorType));
        Assert.True(GameLoop.StepUntil(() => !h.Board.IsExistFlyingBomb(), 60 * 10));
        // The booking time matters: the swap's own blast could also have covered a target, but it
        // is booked earlier.
        Assert.All(targets, t => Assert.Contains(rec.Hits, x => x.Cell == t && x.Booked > 0.5f));
    }

    [Fact]
    public void OpenBoxGoalDrawsTheFlyingBombToTheBoxEvenWithAColourGoalOpen()
    {
        var layout = new BoardLayout(Board(9, 9, (4, 4, 'C'))) { HolesOnTopRow = false };
        // The box stands three columns and three rows from the popcorn, outside its plus, so only
        // the flying bomb can break it.
        layout.Tiles.Add((7, 1, BoardLayout.WallFirstGid + 4));
        var settings = StageSettings.Uniform(99).WithGoal(GameObjectiveType.Box, 1).WithGoal(GameObjectiveType.BlockNormal1, 999);
        var h = BoardHarness.FromLayout(layout, settings);
        // Proves that the tile became a cover; otherwise the check at the end that it is gone
        // would pass for nothing.
        Assert.True(h.BoardState.HasCover(new Point(7, 1)));
        h.DoubleTap(new Point(4, 4));
        h.StepSeconds(PopcornFlyingBomb.WaitSeconds + 0.05f);
        Assert.Equal(new Point(7, 1), Flying().Single().TargetCoord);
        Assert.True(GameLoop.StepUntil(() => !h.Board.IsExistFlyingBomb(), 60 * 10));
        // The bomb is gone before its effect need be complete, so the hit gets another second to
        // land.
        h.StepSeconds(1f);
        Assert.False(h.BoardState.HasCover(new Point(7, 1)));
        // Goals count down: one box was asked for and one broke, which leaves 0.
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
        // Leaves out the plus of the swap and keeps the carried blast, which must be exactly the
        // nine cells of the target's column.
        var late = rec.Hits.Where(x => x.Booked > 0.5f).Select(x => x.Cell).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 9).Select(y => new Point(target.x, y)).ToHashSet(), late);
    }

    [Fact]
    public void FlyingBombWithNothingToHitWithdrawsAfterItsRetries()
    {
        // The popcorn is the only piece, so once it has gone off there is no block left to aim at.
        var h = Open(new[] { "C...." }, refill: false);
        using var rec = new BlastRecorder(h.Board);
        h.DoubleTap(new Point(0, 0));
        Assert.Single(Flying());
        // The first search at 0.5 s and 30 more every 0.05 s: it gives up about 2.05 s after launch.
        h.StepSeconds(2.0f);
        // The two checks bracket the withdrawal: still flying at 2.0 s, gone by 2.12 s.
        Assert.True(h.Board.IsExistFlyingBomb());
        h.StepSeconds(0.12f);
        Assert.False(h.Board.IsExistFlyingBomb());
        Assert.DoesNotContain(rec.Hits, x => x.Booked > 0.5f);
    }

    /// <summary>
    /// Layout tiles use one numbering for walls and blocks, so a block id must be shifted by
    /// BlockFirstGid.
    /// </summary>
    private static long Blk(int id) => BoardLayout.BlockFirstGid + id;

    /// <summary>
    /// An empty cell list means that the named goal has nothing to aim at here, so the bomb must
    /// fall back to the orange blocks. Where several cells are listed, any one of them is right.
    /// </summary>
    public static IEnumerable<object[]> GoalRules() => new[]
    {
        // what, the goal that draws the bomb, the cells it may choose (empty: an orange block, the open colour goal)
        // the off-work block on (6,0) is held in by the blocks on its way down: one of them
        new object[] { "off-work", GameObjectiveType.OffWork, Enumerable.Range(1, 8).Select(y => (6, y)).ToArray() },
        new object[] { "yoyo", GameObjectiveType.Yoyo, new[] { (0, 0) } },
        new object[] { "ice object", GameObjectiveType.IceObject, new[] { (1, 6), (2, 6), (1, 7), (2, 7) } },
        new object[] { "document maker", GameObjectiveType.Document, new[] { (8, 8) } },
        new object[] { "document goal without a maker", GameObjectiveType.Document, Array.Empty<(int, int)>() },
        new object[] { "grass goal, popcorn off the grass", GameObjectiveType.Grass, Array.Empty<(int, int)>() },
    };

    [Theory]
    [MemberData(nameof(GoalRules))]
    public void The_flying_bomb_serves_the_off_work_yoyo_ice_object_and_document_maker_goals_before_the_colours(string what, GameObjectiveType goal, (int x, int y)[] cells)
    {
        // The dots clear the cells that receive special pieces from the tile list below.
        var rows = Board(9, 9, (4, 4, 'C'), (0, 0, '.'), (0, 3, '.'), (8, 8, '.'), (6, 0, '.'));
        var layout = new BoardLayout(rows) { HolesOnTopRow = false };
        // A yoyo on (0,0) with its track down to its goal on (0,3), an ice object under four ice tiles at (1..2, 6..7),
        // a document maker in the far corner: each is there in every row; only the open goal decides.
        layout.Tiles.AddRange(new[] { (0, 0, Blk(37)), (0, 0, Blk(26)), (0, 1, Blk(29)), (0, 2, Blk(29)), (0, 3, Blk(45)) });
        layout.Tiles.Add((6, 0, Blk(33)));
        layout.Tiles.Add((1, 6, Blk(6)));
        foreach (var (x, y) in new[] { (1, 6), (2, 6), (1, 7), (2, 7) }) layout.Tiles.Add((x, y, Blk(3)));
        // The maker is added for its own case only; the other Document case thus has the goal open
        // but nothing that serves it.
        if (what == "document maker") layout.Tiles.Add((8, 8, Blk(2)));
        // Both goals stay open together, so the chosen target shows which of them comes first.
        var settings = StageSettings.Uniform(99).WithGoal(goal, 1).WithGoal(GameObjectiveType.BlockNormal1, 999);
        var h = BoardHarness.FromLayout(layout, settings);

        h.DoubleTap(new Point(4, 4));
        h.StepSeconds(PopcornFlyingBomb.WaitSeconds + 0.05f);
        var target = Flying().Single().TargetCoord;

        if (cells.Length == 0) Assert.Equal(BlockColorType.Orange, h.BlockAt(target)?.ColorType);
        else Assert.Contains((target.x, target.y), cells);
    }

    [Fact]
    public void A_popcorn_on_grass_sends_its_bomb_to_a_cell_without_grass_before_the_colour_goal()
    {
        // Few blocks, many empty cells: the grass rule may choose any cell without grass, the colour rule only the orange block.
        var layout = new BoardLayout(new[] { ".........", ".........", "C.......O" }) { HolesOnTopRow = false };
        // Grass goes under the popcorn itself, since it is the popcorn's own cell that brings the
        // grass rule into play.
        layout.Tiles.Add((0, 2, BoardLayout.WallFirstGid + 3));
        var settings = StageSettings.Uniform(99).WithGoal(GameObjectiveType.Grass, 10).WithGoal(GameObjectiveType.BlockNormal1, 999);
        var h = BoardHarness.FromLayout(layout, settings);
        // Both preconditions are checked: the grass was laid, and the popcorn still stands on top
        // of it.
        Assert.True(h.BoardState.HasTile(new Point(0, 2), BlockType.TileGrass));
        Assert.Equal(BlockType.Popcorn, h.BlockAt(0, 2)?.BlockType);

        h.DoubleTap(new Point(0, 2));
        Assert.Single(Flying());
        h.StepSeconds(PopcornFlyingBomb.WaitSeconds + 0.05f);
        var target = Flying().Single().TargetCoord;

        Assert.NotEqual(new Point(0, 2), target);
        // (8, 2) holds the only orange block, so avoiding it shows that the colour goal did not
        // choose the target.
        Assert.NotEqual(new Point(8, 2), target);
    }
}
