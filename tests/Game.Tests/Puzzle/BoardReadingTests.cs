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

        var cells = new[] { (1, 1), (5, 6), (3, 4), (1, 6), (5, 1) };
        Assert.Equal(new[] { false, true, false, false, false }, cells.Select(c => inner.HasCell(c.Item1, c.Item2)));
        // The cells looked at, not the rectangle around them: a change between them is not the poll's.
        Assert.Equal(new[] { true, true, false, false, false }, cells.Select(c => all.HasCell(c.Item1, c.Item2)));
        Assert.Equal((7, 7), (inner.C0, inner.C1));
        Assert.Equal((7, 7), (all.C0, all.C1));
        Assert.False(version.Reading);
        // Nothing is noted once the poll is over.
        board.CellAt.ContainsKey(new Point(9, 9));
        Assert.True(version.EndReading(version.BeginReading()).IsEmpty);
    }

    private sealed class Sleeper : BlockSleep.ISleeper
    {
        public int Told;
        public void LeaveWalk(int frame) { }
        public void ReturnToWalk() { }
        public bool WalkPassedThisFrame => false;
        public void ReplayRestingFrames(int frames, float dt) { }
        public void ForgetAnswers() => Told++;
    }

    private static BoardRegion Cells(int x0, int y0, int x1, int y1)
    {
        var r = BoardRegion.Empty;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) r.AddCell(x, y);
        return r;
    }

    // A watch taken anew in place of one before it hears the cells of the new one only: grown, the old cells and the
    // new; narrowed, not the cells it gave up.
    [Theory]
    [InlineData(2, 2, true)]  // in the first watch and the grown one
    [InlineData(5, 5, true)]  // only in the grown one
    [InlineData(2, 2, false)] // given up when the watch narrowed
    [InlineData(5, 5, false)] // in the narrowed one
    public void A_watch_taken_again_hears_its_new_cells_only(int x, int y, bool grows)
    {
        var watchers = new BoardWatchers();
        var sleeper = new Sleeper();
        var sleep = new BlockSleep(sleeper);
        watchers.Watch(sleep, grows ? Cells(2, 2, 3, 3) : Cells(2, 2, 5, 5));
        watchers.Watch(sleep, grows ? Cells(2, 2, 5, 5) : Cells(4, 4, 5, 5));
        watchers.TellCell(y * BoardVersion.Side + x);
        bool inNew = grows || (x >= 4 && y >= 4);
        Assert.Equal(inNew ? 1 : 0, sleeper.Told);
        Assert.Equal(inNew ? 0 : 1, watchers.Count);
    }
}
