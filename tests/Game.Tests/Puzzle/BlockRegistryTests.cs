using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

public class BlockRegistryTests : BoardTestBase
{
    private static void AssertEveryBlockFoundAtItsCell(GameManager gm)
    {
        foreach (var b in gm.Census.All)
        {
            Assert.Same(b, gm.GetBlockController(b.Coord));
            Assert.True(gm.Board.IsRegistered(b));
        }
    }

    // Block ids only grow. A block that stays on the board while thousands of others come and go must still be
    // found, and so must the new blocks whose ids lie a multiple of any power of two (up to 4096) above its own.
    [Fact]
    public void An_old_block_and_new_ones_with_far_larger_ids_are_all_found_at_their_cells()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("OPOPO", "POPOP", "OPOPO"), BoardHarness.OpenStage(), seed: 3);
        Assert.True(h.Settle());
        var gm = h.Board;
        var old = h.BlockAt(0, 2)!;
        int oldId = old.Identifier;
        var refilled = P(4, 0);

        for (int round = 1; round <= 3; round++)
        {
            // The next id issued lands on the old block's id plus a multiple of 4096.
            int next;
            do next = gm.Lifecycle.IssueBlockId() + 1; while ((next - old.Identifier) % 4096 != 0);
            gm.RemoveBlock(refilled, BlockBreakType.Self);
            Assert.True(h.Settle());

            var fresh = h.BlockAt(refilled);
            Assert.NotNull(fresh);
            Assert.True(fresh!.Identifier == next, $"round {round}: the refill gave id {fresh.Identifier}, not {next}");
            Assert.Same(old, h.BlockAt(0, 2));
            AssertEveryBlockFoundAtItsCell(gm);
        }

        // Taking the old block away leaves the newer ones where they are (its pooled object may come back as a
        // new block, under a new id).
        gm.RemoveBlock(P(0, 2), BlockBreakType.Self);
        Assert.True(h.Settle());
        Assert.DoesNotContain(gm.Census.All, b => b.Identifier == oldId);
        Assert.NotEqual(oldId, h.BlockAt(0, 2)!.Identifier);
        AssertEveryBlockFoundAtItsCell(gm);
    }
}
