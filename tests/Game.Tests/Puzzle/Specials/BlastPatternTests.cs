/*
 * Checks which cells a swapped bomb or pair of bombs books on a 9 x 9 board without refill, and
 * when each is hit. Row, Column, Disc and Wide generate the expected cells, Case reduces them to
 * one time per cell as text, and the first theory plays the swap from S to T and compares that
 * text with what a BlastRecorder gathered. The second theory skips the recorder, listens to the
 * board's Booked event and pairs each explosion with a hold on the same cell.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle.Specials;

/// <summary>What every bomb and every pair of bombs books when the player swaps it: the cells and when each is hit.</summary>
public class BlastPatternTests : SpecialsTestBase
{
    private const int W = 9, H = 9;
    /// <summary>
    /// Neighbours in one row: the dragged piece starts on S and is swapped to T, so the patterns
    /// are centred on T unless a case says otherwise.
    /// </summary>
    private static readonly Point S = new(4, 4), T = new(5, 4);

    /// <summary>
    /// Times spread from T.x whatever the row: cell (2, y) is three columns away and is hit at 3 *
    /// 0.058 = 0.174 s after the start.
    /// </summary>
    private static IEnumerable<(Point, float)> Row(int y, float start = 0) =>
        Enumerable.Range(0, W).Select(x => (new Point(x, y), start + 0.058f * Math.Abs(x - T.x)));

    private static IEnumerable<(Point, float)> Column(int x, float start = 0) =>
        Enumerable.Range(0, H).Select(y => (new Point(x, y), start + 0.058f * Math.Abs(y - T.y)));

    private static IEnumerable<(Point, float)> Disc(Point c, int r, bool include, float interval, float start = 0)
    {
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                int e = (x - c.x) * (x - c.x) + (y - c.y) * (y - c.y);
                // Without this square bound the distance test alone would let in cells beyond r:
                // for r = 3, a cell four columns away has e = 16, which is below 18.
                if (Math.Abs(x - c.x) > r || Math.Abs(y - c.y) > r) continue;
                // The corners of the square have e = 2 * r * r, so include decides only about
                // them: r = 2 without corners gives 25 - 4 = 21 cells, r = 1 with corners gives 9.
                if (include ? e <= 2 * r * r : e < 2 * r * r) yield return (new Point(x, y), start + interval * e);
            }
    }

    /// <summary>Lines through rows T.y-1..T.y+1 at once and columns T.x-1..T.x+1 from 0.4 s; a cell on both keeps its earlier hit.</summary>
    private static IEnumerable<(Point, float)> Wide()
    {
        var rows = new[] { -1, 0, 1 }.SelectMany(dy => Enumerable.Range(0, W).Select(x => (new Point(x, T.y + dy), 0.058f * Math.Abs(x - T.x))));
        // Cell (5, 0) is reached only by a column, at 0.4 + 4 * 0.058 = 0.632 s, while (4, 3) is
        // also on a row and keeps 0.058 s.
        var cols = new[] { -1, 0, 1 }.SelectMany(dx => Enumerable.Range(0, H).Select(y => (new Point(T.x + dx, y), 0.4f + 0.058f * Math.Abs(y - T.y))));
        return rows.Concat(cols);
    }

    public static IEnumerable<object[]> Cases()
    {
        // dragged piece, piece on the target cell, what is booked (first hit per cell)
        yield return Case("rocket H + normal: its row", 'H', 'R', Row(T.y));
        yield return Case("rocket V + normal: its column", 'V', 'R', Column(T.x));
        // The swap leaves the rocket on S, so Row's times, counted from T, are replaced by
        // distances from S: (0, 4) becomes 0.232 s instead of 0.290 s.
        yield return Case("normal + rocket H: the rocket fires from the source cell", 'R', 'H', Row(S.y).Select(c => (c.Item1, 0.058f * Math.Abs(c.Item1.x - S.x))));
        yield return Case("popcorn + normal: plus", 'C', 'R', Disc(T, 1, false, 0.04f));
        yield return Case("ice cream + normal: disc of 21 after the burst", 'I', 'R', Disc(T, 2, false, 0.04f, BlockBombIceCream.ExplosionEventTime));
        yield return Case("rocket H + rocket H: cross", 'H', 'H', Row(T.y).Concat(Column(T.x)));
        yield return Case("rocket V + rocket H: cross", 'V', 'H', Row(T.y).Concat(Column(T.x)));
        yield return Case("rocket H + ice cream: three rows, three columns later", 'H', 'I', Wide());
        // Wide already holds S at 0.058 s through the middle row; the appended 0 wins because Case
        // keeps the smaller time.
        yield return Case("ice cream + rocket V: the rocket, now on the source cell, fires the same around the target", 'I', 'V', Wide().Append((S, 0f)));
        yield return Case("popcorn + rocket: plus on the target", 'C', 'H', Disc(T, 1, false, 0.04f));
        yield return Case("rocket + popcorn: plus on the target", 'V', 'C', Disc(T, 1, false, 0.04f));
        yield return Case("popcorn + popcorn: 3 x 3", 'C', 'C', Disc(T, 1, true, 0.04f));
        yield return Case("popcorn + ice cream: plus on the target", 'C', 'I', Disc(T, 1, false, 0.04f));
        yield return Case("ice cream + ice cream: disc of 45", 'I', 'I', Disc(T, 3, false, 0.04f, BlockBombIceCream.ExplosionEventTime));
        // Radius 9 covers the board from T; the farthest corners have e = 25 + 16 = 41 and are hit
        // at 0.492 s.
        yield return Case("mirror ball + mirror ball: whole board", 'M', 'M', Disc(T, 9, true, 0.012f));
    }

    private static object[] Case(string name, char dragged, char other, IEnumerable<(Point, float)> cells)
    {
        var first = new Dictionary<Point, float>();
        // Overlapping lines list a cell twice, so the order of the parts must not matter: only the
        // smallest time stays.
        foreach (var (p, t) in cells)
            if (!first.TryGetValue(p, out var old) || t < old) first[p] = t;
        return new object[] { name, dragged, other, first.Select(kv => $"{kv.Key.x},{kv.Key.y}={kv.Value:0.000}").ToArray() };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void SwapBooksThePatternWithItsHitTimes(string name, char dragged, char other, string[] expected)
    {
        var h = Open(Board(W, H, (S.x, S.y, dragged), (T.x, T.y, other)), refill: false);
        using var rec = new BlastRecorder(h.Board);
        Assert.True(h.Swap(S, T), name);
        // Some expected hits come later than this, up to 0.632 s, so the comparison is of bookings
        // and not of hits that have landed.
        h.StepSeconds(0.45f);
        var got = rec.Within(0.4f);
        var want = expected.Select(e => e.Split('=')).ToDictionary(a => a[0], a => float.Parse(a[1], System.Globalization.CultureInfo.InvariantCulture));
        // The sets of cells are compared first, sorted because order counts in this assert; after
        // it, the lookups in want below cannot miss a key.
        Assert.Equal(want.Keys.OrderBy(k => k), got.Keys.Select(p => $"{p.x},{p.y}").OrderBy(k => k));
        // The 0.03 s tolerance is about half the 0.058 s step of a line, so a line hit one cell
        // out of step fails.
        foreach (var (cell, t) in got)
            Assert.True(Math.Abs(want[$"{cell.x},{cell.y}"] - t) < 0.03f, $"{name}: {cell} hit at {t:0.000}, expected {want[$"{cell.x},{cell.y}"]:0.000}");
    }

    [Theory]
    [InlineData('V')]
    [InlineData('H')]
    [InlineData('I')]
    public void A_bomb_holds_its_own_cell_and_every_cell_it_hits_for_three_tenths_of_a_second(char piece)
    {
        var h = Open(Board(9, 9, (4, 4, piece)), refill: false);
        var booked = new List<(Point Cell, int Frame, float Duration, CellOccupationFlag Flag)>();
        // The frame is kept so that a hold counts only if it was booked together with its
        // explosion.
        h.Board.Blasts.Booked += (c, d, f) => booked.Add((c, Time.FrameCount, d, f));
        h.DoubleTap(P(4, 4));
        h.StepSeconds(1.5f);

        var explosions = booked.Where(b => (b.Flag & CellOccupationFlag.Explosion) != 0).ToList();
        Assert.NotEmpty(explosions);
        // Explosions are picked by a bit test, holds by equality: a booking that mixes Occupation
        // with another flag is no hold here.
        var holds = booked.Where(b => b.Flag == CellOccupationFlag.Occupation).ToList();
        Assert.Contains(holds, b => b.Cell == P(4, 4) && Math.Abs(b.Duration - 0.3f) < 1e-4f);
        // A cell hit after 0.058 s needs a plain hold of 0.358 s, booked in the same frame.
        foreach (var e in explosions)
            Assert.True(holds.Any(o => o.Cell == e.Cell && o.Frame == e.Frame && Math.Abs(o.Duration - (e.Duration + 0.3f)) < 1e-4f),
                $"{piece}: {e.Cell} is hit at {e.Duration:0.000} s without a hold until 0.3 s after it");
    }
}
