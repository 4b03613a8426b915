/*
 * Checks that the stages of chapter one can be opened and played. Each case loads its stage twice:
 * as a parsed map, which says which cells must exist, and through BoardHarness, which plays it.
 * Moves are found on a character snapshot of the board by trying swaps on a copy until one makes a
 * run of three. Four such swaps are played, and the map's cells must hold blocks before each one
 * and after the last.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.TileMap;

/// <summary>Chapter 1 played on the real board: each stage opens full, and refills after matches.</summary>
public class StagesOnBoardTests : TileMapTestBase
{
    public StagesOnBoardTests() => Assets.Root = Path.Combine(TestMaps.RepoRoot(), "assets");

    public override void Dispose()
    {
        // The pending request is static and would outlive this test, so it is cleared here.
        StageRequest.Pending = null;
        base.Dispose();
    }

    public static IEnumerable<object[]> ChapterOne() => Enumerable.Range(1, 15).Select(n => new object[] { n });

    private static bool IsColour(char c) => "ROYGBP".Contains(c);

    // A colour block or a bomb left by a bigger match.
    private static bool IsBlock(char c) => c is not ('.' or ' ' or '!');

    /// <summary>
    /// Reading outside the picture gives a space, which is no colour, so the counting in RunThrough
    /// stops at the edges without bounds checks of its own.
    /// </summary>
    private static char At(string[] rows, int x, int y) =>
        y >= 0 && y < rows.Length && x >= 0 && x < rows[y].Length ? rows[y][x] : ' ';

    private static bool RunThrough(string[] rows, int x, int y)
    {
        char c = At(rows, x, y);
        if (!IsColour(c)) return false;
        int Count(int dx, int dy) { int n = 0; for (int i = 1; At(rows, x + dx * i, y + dy * i) == c; i++) n++; return n; }
        // The cell itself is not counted, so two matching neighbours along one line are enough: in
        // the middle of "RRR" the counts are 1 + 1.
        return Count(1, 0) + Count(-1, 0) >= 2 || Count(0, 1) + Count(0, -1) >= 2;
    }

    /// <summary>A swap of two neighbouring colour blocks that makes a run of three, found on the board's picture.</summary>
    private static (Point, Point)? FindMatchingSwap(string[] rows)
    {
        // Only the right and lower neighbours are tried, since each pair is then met once, from
        // its left or upper cell.
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
                {
                    char a = At(rows, x, y), b = At(rows, x + dx, y + dy);
                    if (!IsColour(a) || !IsColour(b) || a == b) continue;
                    var grid = rows.Select(r => r.PadRight(StageMapReader.FrameColumns).ToCharArray()).ToArray();
                    grid[y][x] = b;
                    grid[y + dy][x + dx] = a;
                    var swapped = grid.Select(r => new string(r)).ToArray();
                    // The run may form at either end of the swap, so both cells are tested.
                    if (RunThrough(swapped, x, y) || RunThrough(swapped, x + dx, y + dy))
                        return (new Point(x, y), new Point(x + dx, y + dy));
                }
        return null;
    }

    [Theory]
    [MemberData(nameof(ChapterOne))]
    public void Stage_opens_full_and_refills_after_matches(int stage)
    {
        var map = StageMapReader.Load(stage).Map!;
        var cells = map.Cells.ToHashSet();
        var h = BoardHarness.FromStage(stage, BoardHarness.OpenStage(), seed: stage);

        Assert.Null(h.LoadError);
        Assert.Equal(InGameStateType.InProgress, h.State);
        for (int y = 0; y < StageMapReader.FrameRows; y++)
            for (int x = 0; x < StageMapReader.FrameColumns; x++)
            {
                var p = new Point(x, y);
                Assert.Equal(cells.Contains(p), h.BoardState.HasCell(p));
            }
        Assert.True(h.Settle(), h.ToString());

        for (int move = 0; move < 4; move++)
        {
            var rows = h.Snapshot();
            // At the head of the loop this covers the opening board and the refill after each
            // earlier swap; the check after the loop covers the fourth.
            Assert.All(cells, c => Assert.True(IsBlock(h.PieceAt(c)), $"stage {stage}: {c} holds no block\n{h}"));
            var swap = FindMatchingSwap(rows);
            Assert.True(swap != null, $"stage {stage}: no matching swap on\n{h}");
            Assert.True(h.Swap(swap!.Value.Item1, swap.Value.Item2), $"stage {stage}: swap {swap} was not counted\n{h}");
            Assert.True(h.Settle(), $"stage {stage}: board did not settle\n{h}");
        }
        Assert.All(cells, c => Assert.True(IsBlock(h.PieceAt(c)), $"stage {stage}: {c} did not refill\n{h}"));
    }
}
