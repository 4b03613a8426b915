/*
 * Checks the answers the board gives when a block asks for its next cell, and whether an empty
 * cell can expect a block. Each fall case loads a layout without the entry, optionally holds or
 * books the cell below, then calls TryOccupyingCell once with no frame in between. The answer, the
 * granted cell and the recorded block ids must then agree. The second test asks
 * IsExistFallingBlock about boards that differ in what could feed the empty cell.
 */
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>Where a block may go next, asked right after loading (before any block has moved).</summary>
public class FallRuleTests : BoardTestBase
{
    /// <summary>
    /// The granted cell is (0, 0) in every case that grants nothing, so there it stands for no
    /// destination. Null flows leave the layout's flows unset.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        // rows, flows, asking cell, set-up, answer, granted cell
        yield return new object[] { new[] { ".O.", "...", "..." }, null!, (1, 0), "", BlockFillResult.Fill, (1, 1) };
        // The cell below is empty but held for a second, so the block is told to wait (Pending)
        // and not that its way has ended (End).
        yield return new object[] { new[] { ".O.", "...", "..." }, null!, (1, 0), "hold (1,1)", BlockFillResult.Pending, (0, 0) };
        yield return new object[] { new[] { ".O.", "...", "..." }, null!, (1, 0), "swap (1,1)", BlockFillResult.Pending, (0, 0) };
        yield return new object[] { new[] { "...", "...", ".O." }, null!, (1, 2), "", BlockFillResult.End, (0, 0) };
        // The cell below is taken and both lower diagonals are free: the left one, (0, 1), is
        // granted.
        yield return new object[] { new[] { ".O.", ".P.", "..." }, null!, (1, 0), "", BlockFillResult.Fill, (0, 1) };
        // The left diagonal (0, 1) has a block of its own above it at (0, 0), so the right one is
        // granted.
        yield return new object[] { new[] { "OO.", ".P.", "..." }, null!, (1, 0), "", BlockFillResult.Fill, (2, 1) };
        // Straight below and both diagonals are taken. The empty bottom row does not count,
        // because only the present neighbours decide.
        yield return new object[] { new[] { "OPO", "POP", "..." }, null!, (1, 0), "", BlockFillResult.End, (0, 0) };
        // The top row flows left, so the next cell is beside the block and not below it.
        yield return new object[] { new[] { "..O", "OPO" }, new[] { "<<<", "" }, (2, 0), "", BlockFillResult.Fill, (1, 0) };
        // The flow leads off the board at column 0, and the empty cell behind the block at (1, 0)
        // is no way out.
        yield return new object[] { new[] { "O.P", "OPO" }, new[] { "<<<", "" }, (0, 0), "", BlockFillResult.End, (0, 0) };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NextCellFollowsTheFlow(string[] rows, string[]? flows, (int x, int y) asking, string setup, BlockFillResult answer, (int x, int y) granted)
    {
        var layout = new BoardLayout(rows) { Holes = Array.Empty<string>(), Flows = flows };
        var h = BoardHarness.FromLayout(layout, enter: false);
        var gm = h.Board;
        if (setup.StartsWith("hold")) gm.Blasts.Add(P(1, 1), 1f, CellOccupationFlag.Occupation);
        if (setup.StartsWith("swap")) gm.RegisterBlockSwapInfo(P(1, 1), P(2, 1));
        var from = P(asking.x, asking.y);
        int id = h.BlockAt(from)!.Identifier;

        var result = gm.TryOccupyingCell(from, id, out var destination);

        Assert.Equal(answer, result);
        Assert.Equal(P(granted.x, granted.y), destination);
        if (result == BlockFillResult.Fill)
        {
            // A grant moves the record at once: the source reads -1 and the destination holds the
            // id before the block itself has moved. Any other answer must leave the record as it
            // was.
            Assert.Equal(-1, gm.Board.RecordedBlockId(from));
            Assert.Equal(id, gm.Board.RecordedBlockId(destination));
        }
        else Assert.Equal(id, gm.Board.RecordedBlockId(from));
    }

    [Fact]
    public void CellFedByAHoleExpectsABlockWhileEmpty()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("O", ".") { Holes = Array.Empty<string>() }, enter: false);
        Assert.True(h.Board.IsExistFallingBlock(P(0, 1)));   // the resting block above an empty cell will come
        var fed = BoardHarness.FromLayout(new BoardLayout(".", "O"), enter: false);
        Assert.True(fed.Board.IsExistFallingBlock(P(0, 0))); // hole-fed and empty
        // Same layout as the one before but with no holes: nothing can enter from above, and the
        // block below does not rise.
        var none = BoardHarness.FromLayout(new BoardLayout(".", "O") { Holes = Array.Empty<string>() }, enter: false);
        Assert.False(none.Board.IsExistFallingBlock(P(0, 0)));
    }
}
