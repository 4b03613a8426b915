/*
 * Checks the goal pieces that hits and swaps break, remake or send home: the document maker, the
 * documents and the off-work block. A test places pieces on a small layout by map id, builds a
 * BoardHarness from it, sets off an explosion or a swap and steps the clock. It then reads the
 * pieces, the goal count still open and the spawns reserved for later. All layouts but one have no
 * holes, so no new block can enter and blur the counts. The last theory sends item events instead
 * and reads the dimming.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

public class ObstacleGoalBlockTests : ObstacleTestBase
{
    private static int Count(BoardHarness h, BlockType t) => h.Board.Census.All.Count(b => b.BlockType == t);

    [Fact]
    public void DocumentMakerNeedsTwoHitsAndAHitDuringItsReactionIsLost()
    {
        var h = BoardHarness.FromLayout(With(NoHoles(".POPO", "POPOP", "OPOPO"), (0, 0, Blk(2))), Open());
        var maker = (BlockDocMaker)h.BlockAt(0, 0)!;
        Blast(h, P(0, 0));
        Assert.True(maker.Activated);
        Blast(h, P(0, 0)); // still reacting to the first hit
        Assert.True(maker.Activated);
        Assert.Equal(0, Count(h, BlockType.SpecialDocument));
        // The first reaction is over within 0.4 s, so the next blast counts as the second hit.
        h.StepSeconds(0.4f);
        Blast(h, P(0, 0));
        h.StepSeconds(0.4f);
        Assert.False(maker.Activated);
        Assert.Equal(2, Count(h, BlockType.SpecialDocument));
        Assert.Same(maker, h.BlockAt(0, 0));
    }

    /// <summary>
    /// One cycle turns at most two normal blocks into documents, and fewer when fewer are open: 3
    /// free blocks give 2 documents, 1 gives 1, and with none the maker makes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    public void DocumentsAreMadeOnlyFromUncoveredNormalBlocks(int free, int made)
    {
        // A row of four normal blocks next to the maker; all but `free` of them are boxed.
        var layout = With(NoHoles(".OPOP"), (0, 0, Blk(2)));
        // Boxes cover the far end of the row: free = 1 boxes x = 2, 3 and 4 and leaves x = 1 open,
        // free = 0 boxes all four.
        for (int x = 1 + free; x <= 4; x++) layout.Tiles.Add((x, 0, Wal(6)));
        var h = BoardHarness.FromLayout(layout, Open());
        var maker = (BlockDocMaker)h.BlockAt(0, 0)!;
        Blast(h, P(0, 0));
        h.StepSeconds(0.4f);
        Blast(h, P(0, 0));
        h.StepSeconds(0.4f);
        Assert.Equal(made, maker.DocumentsMade);
        Assert.Equal(made, Count(h, BlockType.SpecialDocument));
        Assert.All(h.Board.Census.All.Where(b => b.BlockType == BlockType.SpecialDocument), d => Assert.False(h.BoardState.HasCover(d.Coord)));
    }

    [Theory]
    // Broken by an explosion: a successor is ordered for the current move; with a maker on the board none.
    [InlineData(false, false, 0)]
    [InlineData(true, false, -1)]
    // Broken by the player's own swap: ordered for the next move.
    [InlineData(false, true, 1)]
    public void BrokenDocumentCountsItsGoalAndOrdersASuccessorUnlessAMakerIsThere(bool maker, bool bySwap, int offset)
    {
        // Swapping (2,1) up makes R R R in row 0 next to the document at (3,0).
        var layout = With(NoHoles("RRB.P", "OPRPO", maker ? "POPO." : "POPOP"), (3, 0, Blk(10)));
        if (maker) layout.Tiles.Add((4, 2, Blk(2)));
        var h = BoardHarness.FromLayout(layout, Open((GameObjectiveType.Document, 3)));
        // Read before the break, since the successor's move is checked against this value: the
        // same index after an explosion, one more after a swap.
        int moveIndex = h.Board.MoveIndex;
        if (bySwap) Assert.True(h.Swap(P(2, 1), P(2, 0)));
        else Blast(h, P(3, 0));
        h.Step(3);
        Assert.Equal(BlockType.None, h.BlockAt(3, 0)?.BlockType ?? BlockType.None);
        Assert.Equal(2, h.Goal(GameObjectiveType.Document));
        if (offset < 0) Assert.Empty(h.Board.Spawns.Reserved);
        else
        {
            var r = Assert.Single(h.Board.Spawns.Reserved);
            Assert.Equal(BlockType.SpecialDocument, r.BlockType);
            Assert.Equal(moveIndex + offset, r.MoveIndex);
        }
    }

    /// <summary>
    /// The two red lines share (0,2): column 0 touches the document from the left through (0,1),
    /// row 2 from below through (1,2). Two touches in one match must still count one document, 3
    /// down to 2, and order one successor.
    /// </summary>
    [Fact]
    public void ADocumentBesideTwoCellsOfOneMatchBreaksOnce()
    {
        // Swapping (0,2) with (0,3) makes an L of reds along column 0 and row 2; the document on (1,1)
        // touches two of its cells.
        var layout = With(NoHoles("ROPO", "R.OP", "GRRP", "RPOG"), (1, 1, Blk(10)));
        var h = BoardHarness.FromLayout(layout, Open((GameObjectiveType.Document, 3)));
        Assert.True(h.Swap(P(0, 3), P(0, 2)));
        h.Step(3);
        // Another block may have moved into the cell within these frames, so only the document's
        // absence is checked.
        Assert.NotEqual(BlockType.SpecialDocument, h.BlockAt(1, 1)?.BlockType ?? BlockType.None);
        Assert.Equal(2, h.Goal(GameObjectiveType.Document));
        Assert.Single(h.Board.Spawns.Reserved);
    }

    [Fact]
    public void OrderedDocumentEntersThroughAHoleAfterTheNextMove()
    {
        // This layout keeps its default holes, because the ordered document needs a way onto the
        // board.
        var layout = With(new BoardLayout("OPOPO", "POPOP", "OP.PO"), (2, 2, Blk(10)));
        var h = BoardHarness.FromLayout(layout, Open((GameObjectiveType.Document, 3)));
        Blast(h, P(2, 2));
        Assert.True(h.Settle());
        Assert.Equal(0, Count(h, BlockType.SpecialDocument)); // ordered for this move: not before the next one
        // The explosion's order carries the move index of that moment, and the document stays away
        // until the index has gone past it. The blast that follows only opens a cell, so that
        // something can drop in.
        h.Board.AddMoveIndex();
        Blast(h, P(0, 0));
        Assert.True(h.Settle());
        Assert.Equal(1, Count(h, BlockType.SpecialDocument));
    }

    [Fact]
    public void OffWorkBlockFallingOntoAnExitSpotGoesHomeAndCounts()
    {
        // Column 0 is empty below the off-work block, so it falls from y = 0 to the exit spot at y
        // = 2 without a swap.
        var layout = With(NoHoles(".O", ".P", ".O"), (0, 0, Blk(33)), (0, 2, Wl2(6)));
        var h = BoardHarness.FromLayout(layout, Open((GameObjectiveType.OffWork, 2)));
        // The exit spot shows its marker; a plain cell none.
        Assert.True(h.BoardState.FindCell(new Point(0, 2))!._exit is { ActiveSelf: true });
        Assert.True(h.BoardState.FindCell(new Point(1, 0))!._exit is null or { ActiveSelf: false });
        h.StepSeconds(1.0f);
        Assert.Equal(1, h.Goal(GameObjectiveType.OffWork));
        Assert.DoesNotContain(h.Board.Census.All, b => b.BlockType == BlockType.SpecialOffWork);
        Assert.Equal(BlockType.SpecialOffWork, Assert.Single(h.Board.Spawns.Reserved).BlockType);
    }

    [Fact]
    public void ExplosionsLeaveOffWorkBlocksAlone()
    {
        var h = BoardHarness.FromLayout(With(NoHoles("OP.PO", "POROP"), (2, 0, Blk(33))), Open());
        var off = h.BlockAt(2, 0)!;
        Blast(h, P(2, 0));
        h.StepSeconds(0.5f);
        Assert.Same(off, h.BlockAt(2, 0));
    }

    [Theory]
    // partner on the exit spot (1,0): '.' empty, 'N' a normal block that makes no match, 'M' a normal that
    // matches at the off-work's old cell, 'V' a rocket, 'D' a document
    [InlineData('.', true)]
    [InlineData('N', false)]
    [InlineData('M', true)]
    [InlineData('V', true)]
    [InlineData('D', false)]
    public void OffWorkSwappedOntoAnExitSpotLeavesWhenThePartnerAllows(char partner, bool leaves)
    {
        // Column 0 below the off-work block decides whether the partner matches. For 'M' it is G,
        // G, and block 24 completes three there once swapped in; for the others it is O, P, so no
        // run forms in that column.
        string row0 = ".", row1 = "G", row2 = "G";
        if (partner != 'M') { row1 = "O"; row2 = "P"; }
        var layout = NoHoles(row0 + ".YB", row1 + "PRY", row2 + "ROP");
        layout.Tiles.Add((0, 0, Blk(33)));
        layout.Tiles.Add((1, 0, Wl2(6)));
        long? p = partner switch { 'N' => Blk(40), 'M' => Blk(24), 'V' => Blk(1), 'D' => Blk(10), _ => null };
        if (p != null) layout.Tiles.Add((1, 0, p.Value));
        var h = BoardHarness.FromLayout(layout, Open((GameObjectiveType.OffWork, 2)));
        var off = h.BlockAt(0, 0)!;
        Assert.True(off.BlockType == BlockType.SpecialOffWork, h.ToString());
        // Swap reports whether the board accepted the exchange. A refused one must leave the goal
        // at 2 and the same block on its cell.
        Assert.Equal(leaves, h.Swap(P(0, 0), P(1, 0)));
        h.Step(3);
        Assert.Equal(leaves ? 1 : 2, h.Goal(GameObjectiveType.OffWork));
        if (!leaves) Assert.Same(off, h.BlockAt(0, 0));
    }

    /// <summary>
    /// Ids 2, 10 and 33 are the maker, the document and the off-work block. Play_Hammer3 dims all
    /// three, Play_Hammer1 dims 33 but not 2, and Play_Hammer2 dims neither 10 nor 33.
    /// </summary>
    public static IEnumerable<object[]> Dimming() => new[]
    {
        new object[] { 2, InGameItemType.Play_Hammer3, true },
        new object[] { 2, InGameItemType.Play_Hammer1, false },
        new object[] { 10, InGameItemType.Play_Hammer3, true },
        new object[] { 10, InGameItemType.Play_Hammer2, false },
        new object[] { 33, InGameItemType.Play_Hammer1, true },
        new object[] { 33, InGameItemType.Play_Hammer3, true },
        new object[] { 33, InGameItemType.Play_Hammer2, false },
    };

    [Theory]
    [MemberData(nameof(Dimming))]
    public void GoalBlocksAreDimmedByTheHammersThatCannotTouchThem(int blockId, InGameItemType item, bool dimmed)
    {
        var h = BoardHarness.FromLayout(With(NoHoles("OP.PO", "POROP"), (2, 0, Blk(blockId))), Open());
        var b = h.BlockAt(2, 0)!;
        var bus = EventManager.InstanceOrNull!;
        var e = bus.GetEvent<EvntInGameActiveItemState>();
        e.State = ActiveItemState.Casting;
        e.ItemType = item;
        bus.TriggerEvent(e);
        Assert.Equal(dimmed, b.IsIgnoredActiveItem);
        e = bus.GetEvent<EvntInGameActiveItemState>();
        e.State = ActiveItemState.Cancel;
        e.ItemType = item;
        bus.TriggerEvent(e);
        Assert.False(b.IsIgnoredActiveItem);
    }
}
