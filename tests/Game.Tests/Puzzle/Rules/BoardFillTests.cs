using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The fall and fill rules asked of <see cref="BoardFill"/> alone, on boards just laid.</summary>
public class BoardFillTests : BoardTestBase
{
    [Theory]
    [InlineData(new[] { ".O.", "...", "..." }, 1, 0, BlockFillResult.Fill)]    // straight down
    [InlineData(new[] { ".O.", ".P.", "..." }, 1, 0, BlockFillResult.Fill)]    // down a diagonal
    [InlineData(new[] { "...", "...", ".O." }, 1, 2, BlockFillResult.End)]     // bottom row
    public void PeekAnswersAsTheAskWouldButTakesNoCell(string[] rows, int x, int y, BlockFillResult answer)
    {
        var h = BoardHarness.FromLayout(new BoardLayout(rows) { Holes = Array.Empty<string>() }, enter: false);
        var fill = h.Board.Fill;
        var from = P(x, y);
        int id = h.BlockAt(from)!.Identifier;
        var before = h.BoardState.CellCoords.Keys.Select(c => h.BoardState.RecordedBlockId(c)).ToArray();

        Assert.Equal(answer, fill.PeekOccupyingCell(from, id));
        Assert.Equal(before, h.BoardState.CellCoords.Keys.Select(c => h.BoardState.RecordedBlockId(c)).ToArray());
        // the peek's answer is the ask's, and only the ask books the cell
        Assert.Equal(answer, fill.TryOccupyingCell(from, id, out var to));
        if (answer == BlockFillResult.Fill) Assert.Equal(id, h.BoardState.RecordedBlockId(to));
    }

    [Fact]
    public void WalledDiagonalIsClosedOnlyWhenBothWaysRoundAreWalled()
    {
        // The block at (1,0) sits over a resting block; the way to (0,1) goes round by (0,0) or by (1,1).
        static BlockFillResult Ask(string[] walls)
        {
            // the right-hand diagonal is off the board
            var h = BoardHarness.FromLayout(new BoardLayout(".O", ".P") { Holes = Array.Empty<string>(), Walls = walls }, enter: false);
            return h.Board.Fill.PeekOccupyingCell(P(1, 0), h.BlockAt(1, 0)!.Identifier);
        }
        Assert.Equal(BlockFillResult.Fill, Ask(new[] { "r", "" }));      // by (0,0) walled, by (1,1) open
        Assert.Equal(BlockFillResult.Fill, Ask(new[] { "", " t" }));     // by (1,1) walled, by (0,0) open
        Assert.Equal(BlockFillResult.End, Ask(new[] { "r", " t" }));     // both walled
    }
}
