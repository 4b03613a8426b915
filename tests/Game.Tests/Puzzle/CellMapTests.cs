using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The board's cell map keeps the frame's cells in arrays and any other cell aside; either way it must
/// answer as a dictionary would.</summary>
public class CellMapTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 10)]
    [InlineData(15, 15)] // the last cell of the arrays
    [InlineData(16, 3)] // just past them
    [InlineData(3, 40)]
    [InlineData(-1, 0)] // above or left of the board: spawn rows
    [InlineData(0, -2)]
    public void Any_cell_is_kept_replaced_and_removed_as_in_a_dictionary(int x, int y)
    {
        var map = new CellMap<int>(new BoardVersion());
        var p = new Point(x, y);
        var neighbour = new Point(x + 1, y);
        Assert.False(map.ContainsKey(p));

        Assert.True(map.TryAdd(p, 7));
        Assert.False(map.TryAdd(p, 8));
        map[neighbour] = 1;
        Assert.Equal(7, map[p]);
        map[p] = 9;
        Assert.Equal(2, map.Count);
        Assert.True(map.TryGetValue(p, out int v));
        Assert.Equal(9, v);

        Assert.True(map.Remove(p));
        Assert.False(map.Remove(p));
        Assert.False(map.ContainsKey(p));
        Assert.Throws<KeyNotFoundException>(() => map[p]);
        Assert.Equal(1, map[neighbour]);
        map.Clear();
        Assert.Equal(0, map.Count);
        Assert.False(map.ContainsKey(neighbour));
    }

    // The marks a search leaves: any cell, in the table or aside, is marked once and forgotten by a clear.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(15, 15)]
    [InlineData(16, 3)]
    [InlineData(-1, 0)]
    public void Marked_cells_are_marked_once_and_a_clear_forgets_them(int x, int y)
    {
        var marks = new CellMarks();
        var p = new Point(x, y);
        var neighbour = new Point(x + 1, y);
        Assert.True(marks.Add(p));
        Assert.False(marks.Add(p));
        Assert.True(marks.Contains(p));
        Assert.False(marks.Contains(neighbour));
        marks.Clear();
        Assert.False(marks.Contains(p));
        Assert.True(marks.Add(p));
    }
}
