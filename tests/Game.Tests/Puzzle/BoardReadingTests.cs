using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>
/// Where a resting block's poll read is what it watches: a look the version does not note, or a poll within a poll
/// that hides the outer one's looks, lets a block sleep through a change of what it read.
/// </summary>
public class BoardReadingTests
{
    [Fact]
    public void Looks_through_the_cell_maps_and_the_falling_columns_are_noted_and_a_poll_within_a_poll_adds_to_the_outer()
    {
        var board = new BoardState();
        var version = board.Version;
        board.TryAddCell(new Point(1, 1));
        var outer = version.BeginReading();
        board.CellAt.ContainsKey(new Point(1, 1));
        var enclosing = version.BeginReading();
        board.BlockAt.TryGetValue(new Point(5, 6), out _);
        board.IsColumnFalling(7);
        board.CoverAt.ContainsKey(new Point(-1, 3)); // off the board's frame: only a change of everything changes it
        var inner = version.EndReading(enclosing);
        var all = version.EndReading(outer);

        Assert.Equal((5, 6, 5, 6, 7, 7), (inner.X0, inner.Y0, inner.X1, inner.Y1, inner.C0, inner.C1));
        Assert.Equal((1, 1, 5, 6, 7, 7), (all.X0, all.Y0, all.X1, all.Y1, all.C0, all.C1));
        Assert.False(version.Reading);
        // Nothing is noted once the poll is over.
        board.CellAt.ContainsKey(new Point(9, 9));
        Assert.True(version.EndReading(version.BeginReading()).IsEmpty);
    }
}
