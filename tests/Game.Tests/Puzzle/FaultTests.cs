/*
 * Guards against blocks destroyed at awkward moments: in the middle of a swap, or told twice to
 * go. The swap test blasts one of the two cells while the blocks are changing places, then checks
 * that every cell holds a live block that agrees on its position. The other two destroy a block
 * twice and then draw copies from the pool, where a block returned twice would be handed out
 * twice.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

public class FaultTests : BoardTestBase
{
    [Theory]
    [InlineData(0, 0)]  // the dragged block, now standing on the target cell
    [InlineData(0, 1)]  // its partner, now standing on the source cell
    public void BlockDestroyedWhileSwappingLeavesNoDeadCellWhenTheSwapGoesBack(int x, int y)
    {
        var h = BoardHarness.FromLayout("OPOP", "POPO", "OPOP");
        var gm = h.Board;
        var source = P(0, 1);
        var target = P(0, 0);
        // This swap makes no match: row 0 becomes PPOP and row 1 OOPO, two alike at most, so it
        // has to go back. That is why the history holds one swap that is not counted.
        Assert.True(gm.Swaps.Request(source, target));
        h.Step(3);
        // Mid-swap, a blast reaches one of the two cells.
        gm.Blasts.Add(P(x, y), 0f, CellOccupationFlag.Explosion);
        Assert.True(h.Settle(), h.ToString());

        Assert.Single(gm.Swaps.History);
        Assert.False(gm.Swaps.History[0].Counted);
        foreach (var p in gm.Board.CellCoords.Keys)
        {
            var b = h.BlockAt(p);
            Assert.True(b != null, $"cell {p} was left empty\n{h}");
            // The block's own coordinate must match the cell that records it, or the swap back has
            // left the two out of step.
            Assert.Equal(p, b!.Coord);
            Assert.True(b.Occupied);
        }
        // The next blast on the same cell finds a live block to hit, not a dead id.
        var next = h.BlockAt(P(x, y));
        gm.Blasts.Add(P(x, y), 0f, CellOccupationFlag.Explosion);
        h.Step();
        Assert.False(next!.Occupied);
    }

    [Fact]
    public void BlockRemovedImmediatelyGoesBackToThePoolOnce()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("OPOP", "POPO") { Holes = Array.Empty<string>() }, enter: false);
        var b = h.BlockAt(1, 1)!;
        b.DestoyImmediately();
        Assert.False(b.Occupied);
        b.DestoyImmediately();

        var first = BoardPool.Get("Block_Normal");
        var second = BoardPool.Get("Block_Normal");
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The pool hands out the copy just returned first, which proves that the destroyed block
        // did go back.
        Assert.Same(b.GameObject, first);
    }

    [Fact]
    public void BlockHitByAnExplosionGoesBackToThePoolOnce()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("OPOP", "POPO") { Holes = Array.Empty<string>() }, enter: false);
        var b = h.BlockAt(2, 0)!;
        b.OnExplosionBreak(CellOccupationFlag.Explosion);
        // The second hit carries another flag as well, and even so must not return the block
        // again.
        b.OnExplosionBreak(CellOccupationFlag.Explosion | CellOccupationFlag.Clustering);
        var copies = new[] { BoardPool.Get("Block_Normal"), BoardPool.Get("Block_Normal"), BoardPool.Get("Block_Normal") };
        // A block returned twice would come out as two of these three copies and leave fewer than
        // three distinct ones.
        Assert.Equal(3, copies.Distinct().Count());
    }
}
