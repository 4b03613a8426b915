/*
 * Checks which special block a cleared match leaves and on which cell. The shape tests paint red
 * cells onto a neutral checker and call ProcessCluster directly, so no swap or fall is needed; the
 * swap tests drag real blocks, and the last two step the game loop to cover falling ones.
 * Coordinates are (x, y) with row 0 at the top. Expected results are read from the board's letters
 * or from the resolver's shape history.
 */
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>Every match shape, the special block it leaves and the cell it leaves it on.</summary>
public class MatchShapeTests : BoardTestBase
{
    /// <summary>'R' marks the shape; '-' is filled with a two-colour checker that never matches.</summary>
    private static BoardLayout Shape(params string[] mask)
    {
        // O goes where x + y is even and P where it is odd, so no two side neighbours of the
        // filler are alike and a cleared cell can come from the shape alone.
        var rows = mask.Select((r, y) => new string(r.Select((c, x) => c == '-' ? ((x + y) % 2 == 0 ? 'O' : 'P') : c).ToArray())).ToArray();
        return new BoardLayout(rows) { Holes = Array.Empty<string>() };
    }

    private static readonly string[] Filler = { "------", "------", "------", "------", "------" };

    /// <summary>
    /// ToCharArray copies each row, so the shared Filler stays untouched between cases. Cells must
    /// lie within its 6 columns and 5 rows, and listing one twice does no harm.
    /// </summary>
    private static string[] With(params (int x, int y)[] cells)
    {
        var rows = Filler.Select(r => r.ToCharArray()).ToArray();
        foreach (var (x, y) in cells) rows[y][x] = 'R';
        return rows.Select(r => new string(r)).ToArray();
    }

    /// <summary>
    /// Both ends are included: Row(4, 0, 2) gives (0, 4), (1, 4) and (2, 4).
    /// </summary>
    private static (int, int)[] Row(int y, int x0, int x1) => Enumerable.Range(x0, x1 - x0 + 1).Select(x => (x, y)).ToArray();
    private static (int, int)[] Col(int x, int y0, int y1) => Enumerable.Range(y0, y1 - y0 + 1).Select(y => (x, y)).ToArray();

    public static IEnumerable<object[]> Shapes()
    {
        // name, shape cells, source cell, input?, expected piece at the bomb cell ('.' = none), bomb cell
        yield return new object[] { "row of 3", Row(4, 0, 2), (0, 4), false, '.', (0, 4) };
        // For a fall, the expected cell of a straight run is its start plus half its length,
        // rounded down: 0 + 4 / 2 = 2 here, 1 + 4 / 2 = 3 for the column of rows 1 to 4, and 0 + 6
        // / 2 = 3 for the row of 6.
        yield return new object[] { "row of 4 by a fall", Row(4, 0, 3), (0, 4), false, 'V', (2, 4) };
        // The same four cells as above, but input keeps the bomb on the source cell.
        yield return new object[] { "row of 4 by a swap", Row(4, 0, 3), (1, 4), true, 'V', (1, 4) };
        yield return new object[] { "column of 4 by a fall", Col(0, 1, 4), (0, 1), false, 'H', (0, 3) };
        yield return new object[] { "column of 4 by a swap", Col(0, 1, 4), (0, 1), true, 'H', (0, 1) };
        yield return new object[] { "row of 5 by a fall", Row(4, 0, 4), (0, 4), false, 'M', (2, 4) };
        yield return new object[] { "row of 5 by a swap", Row(4, 0, 4), (4, 4), true, 'M', (4, 4) };
        yield return new object[] { "row of 6", Row(4, 0, 5), (0, 4), false, 'M', (3, 4) };
        yield return new object[] { "column of 5 by a fall", Col(5, 0, 4), (5, 0), false, 'M', (5, 2) };
        // The column lists rows 2 and 3 because the row already supplies the shared corner (0, 4).
        // The bomb belongs on that corner, not on the source (2, 4).
        yield return new object[] { "L of 3 and 3", Row(4, 0, 2).Concat(Col(0, 2, 3)).ToArray(), (2, 4), false, 'I', (0, 4) };
        yield return new object[] { "T of 3 and 3", Row(4, 0, 2).Concat(Col(1, 2, 3)).ToArray(), (0, 4), false, 'I', (1, 4) };
        // The crossing outranks the run of four: 'I' is expected rather than 'V'.
        yield return new object[] { "row of 4 crossing a column of 3", Row(4, 0, 3).Concat(Col(1, 2, 3)).ToArray(), (0, 4), false, 'I', (1, 4) };
        // Here the run of five outranks the crossing, so 'M' is expected.
        yield return new object[] { "row of 5 crossing a column of 3", Row(4, 0, 4).Concat(Col(2, 2, 3)).ToArray(), (0, 4), false, 'M', (2, 4) };
        yield return new object[] { "2x2 box", Row(3, 0, 1).Concat(Row(4, 0, 1)).ToArray(), (0, 3), false, 'C', (1, 4) };
        yield return new object[] { "2x2 box by a swap", Row(3, 0, 1).Concat(Row(4, 0, 1)).ToArray(), (0, 3), true, 'C', (0, 3) };
        // Two stacked rows of three still count as one block: all six cells go and a single 'C'
        // stays.
        yield return new object[] { "2x3 block", Row(3, 0, 2).Concat(Row(4, 0, 2)).ToArray(), (0, 3), false, 'C', (1, 4) };
        yield return new object[] { "3x3 square from its centre", Row(2, 0, 2).Concat(Row(3, 0, 2)).Concat(Row(4, 0, 2)).ToArray(), (1, 3), false, 'I', (1, 3) };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapeLeavesItsBombOnTheRightCell(string name, (int x, int y)[] cells, (int x, int y) source, bool input, char bomb, (int x, int y) at)
    {
        // With enter: false and no frames stepped, the layout stays as drawn until ProcessCluster
        // runs.
        var h = BoardHarness.FromLayout(Shape(With(cells)), enter: false);
        Assert.Null(h.LoadError);
        var kind = input ? ClusteringSourceType.Input : ClusteringSourceType.Fill;

        Assert.True(h.Board.ProcessCluster(P(source.x, source.y), kind), name);

        var board = string.Concat(h.Snapshot());
        // The bomb shows under its own letter, so even its cell must no longer read 'R'.
        Assert.DoesNotContain('R', board);
        int bombs = board.Count(c => "HVCIM".Contains(c));
        if (bomb == '.')
        {
            Assert.Equal(0, bombs);
        }
        else
        {
            Assert.Equal(1, bombs);
            Assert.Equal(bomb, h.PieceAt(P(at.x, at.y)));
        }
        int distinct = cells.Distinct().Count();
        // Nothing has fallen yet, so the gaps can be counted: the L has 5 distinct cells, one
        // holds the bomb, and 4 must be empty.
        Assert.Equal(distinct - (bomb == '.' ? 0 : 1), board.Count(c => c == '.'));
    }

    [Fact]
    public void ShapeHistoryRecordsEveryShapeWithItsBombCell()
    {
        // An L: the cross takes the ice cream, both runs of three still take their own cluster ids.
        var h = BoardHarness.FromLayout(Shape(With(Row(4, 0, 2).Concat(Col(0, 2, 3)).ToArray())), enter: false);
        Assert.True(h.Board.ProcessCluster(P(2, 4), ClusteringSourceType.Fill));
        var history = h.Board.Resolver.History.Shapes.ToList();
        Assert.Equal(new[] { ClusterType.Cross, ClusterType.Row3, ClusterType.Row3 }, history.Select(i => i.ClusterType));
        Assert.Equal(P(0, 4), history[0].BombCoord);
        Assert.Equal(6, history[0].Coords.Length); // both runs, the shared cell twice
    }

    public static IEnumerable<object[]> Swaps()
    {
        // rows, dragged from, dragged to, expected piece and cell after the swap
        yield return new object[] { new[] { "--R---", "RRGR--" }, (2, 0), (2, 1), 'V', (2, 1) };
        // The same swap dragged the other way. The bomb follows the red block into the row, not
        // the end point of the drag.
        yield return new object[] { new[] { "--R---", "RRGR--" }, (2, 1), (2, 0), 'V', (2, 1) };
        yield return new object[] { new[] { "--R---", "RRGRR-" }, (2, 0), (2, 1), 'M', (2, 1) };
        // This case tells a swap from a fall: the run spans x 0 to 3, so a fall would put the
        // rocket on (2, 1), while the swap keeps it on (1, 1).
        yield return new object[] { new[] { "-R----", "R-RR--" }, (1, 0), (1, 1), 'V', (1, 1) };
        // After the swap the rows start RR and RR, with no run of three, so the 2x2 box is the
        // match.
        yield return new object[] { new[] { "RR----", "RGR---" }, (2, 1), (1, 1), 'C', (1, 1) };
    }

    [Theory]
    [MemberData(nameof(Swaps))]
    public void PlayersSwapPutsTheBombOnTheSwappedCell(string[] mask, (int x, int y) from, (int x, int y) to, char bomb, (int x, int y) at)
    {
        var rows = mask.Select((r, y) => new string(r.Select((c, x) => c == '-' ? ((x + y) % 2 == 0 ? 'O' : 'P') : c).ToArray())).ToArray();
        var h = BoardHarness.FromLayout(new BoardLayout(rows) { Holes = Array.Empty<string>() });
        int moves = h.Moves;
        Assert.True(h.Swap(P(from.x, from.y), P(to.x, to.y)), h.ToString());
        Assert.Equal(bomb, h.PieceAt(P(at.x, at.y)));
        // The swap and the match it makes cost one move together.
        Assert.Equal(moves - 1, h.Moves);
    }

    [Fact]
    public void FallingBlockCompletesARowOfFourWithTheBombOnTheSecondCellFromTheRight()
    {
        // The block above (1, 1) falls into the empty cell and completes R R R R; a fall is not a swap, so
        // the rocket goes to the second cell from the right, not to the cell the block landed on.
        var h = BoardHarness.FromLayout(new BoardLayout("OROPOP", "R.RR--".Replace('-', 'P')) { Holes = Array.Empty<string>() }, enter: false);
        int moves = h.Moves;
        // Stops at the first recorded shape, so later matches cannot disturb the checks; 120
        // frames is the limit before the test fails.
        Assert.True(GameLoopSteps(h, () => h.Board.Resolver.History.Count > 0, 120), h.ToString());
        var shape = h.Board.Resolver.History.Shapes.First();
        Assert.Equal(ClusterType.Row4, shape.ClusterType);
        Assert.Equal(P(2, 1), shape.BombCoord);
        Assert.Equal('V', h.PieceAt(P(2, 1)));
        // A match made by falling blocks costs no move.
        Assert.Equal(moves, h.Moves);
    }

    [Fact]
    public void GroupWithAFallingMemberIsNotMatched()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("R", "R", ".", "R", "R") { Holes = Array.Empty<string>() }, enter: false);
        // (0, 1) starts falling as soon as it asks; the group it belongs to must wait.
        Assert.True(GameLoopSteps(h, () => h.BlockAt(0, 2)?.IsFillState() == true, 60));
        Assert.False(h.Board.ProcessCluster(P(0, 3), ClusteringSourceType.Fill));
        Assert.Equal('R', h.PieceAt(P(0, 3)));
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so no frame is stepped
    /// after it holds and a result on the final frame still counts.
    /// </summary>
    private static bool GameLoopSteps(BoardHarness h, Func<bool> until, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (until()) return true;
            h.Step();
        }
        return until();
    }
}
