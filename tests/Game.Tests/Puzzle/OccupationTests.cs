/*
 * Checks how timed cell bookings behave on small boards with no match in them. An entry joins a
 * cell, a duration and flags; stepping the harness runs it down, and what its flag asks for
 * happens when it expires. The blast tests read the entries straight after the call, before a step
 * can remove them, while the expiry tests step and then look at the board. Most boards have no
 * holes, so no refill disturbs the cells under test.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

public class OccupationTests : BoardTestBase
{
    private static BoardHarness Row9() => BoardHarness.FromLayout(new BoardLayout("OPOPOPOPO", "POPOPOPOP") { Holes = Array.Empty<string>() }, enter: false);

    [Fact]
    public void EntryExpiresInTheFirstStepWhoseTimeReachesItsDuration()
    {
        var h = Row9();
        var gm = h.Board;
        gm.Blasts.Add(P(0, 0), 0.1f, CellOccupationFlag.Occupation);
        int frames = 0;
        // The cap of 100 frames turns an entry that never expires into a failed range check
        // instead of an endless loop.
        while (gm.Blasts.IsBooked(P(0, 0)) && frames < 100) { h.Step(); frames++; }
        // 0.1 s at 1/60 s: six steps reach 0.1 (allowing for float sums, six or seven).
        Assert.InRange(frames, 6, 7);
    }

    [Fact]
    public void SecondPendingExplosionOnACellIsDropped()
    {
        var h = Row9();
        var gm = h.Board;
        gm.Blasts.Add(P(2, 0), 0.2f, CellOccupationFlag.Explosion);
        gm.Blasts.Add(P(2, 0), 0.1f, CellOccupationFlag.Explosion | CellOccupationFlag.CreateGrass);
        gm.Blasts.Add(P(2, 0), 0.1f, CellOccupationFlag.Occupation);
        // Two entries remain: the first explosion and the plain occupation. The second explosion
        // is dropped although it is shorter and carries an extra flag, so a pending explosion
        // blocks a later one but not a hold.
        Assert.Equal(2, gm.Blasts.Entries.Count(e => e.Coord == P(2, 0)));
        Assert.Single(gm.Blasts.Entries, e => (e.Flag & CellOccupationFlag.Explosion) != 0);
    }

    [Fact]
    public void HorizontalLineBlastTimesEachCellByItsDistance()
    {
        var h = Row9();
        var gm = h.Board;
        gm.Blasts.Horizontal(P(3, 0), false);
        var hits = gm.Blasts.Entries.Where(e => e.Flag == CellOccupationFlag.Explosion).ToDictionary(e => e.Coord.x, e => e.Duration);
        var holds = gm.Blasts.Entries.Where(e => e.Flag == CellOccupationFlag.Occupation).ToDictionary(e => e.Coord.x, e => e.Duration);
        // ToDictionary throws on a repeated column, so nine keys also prove one explosion per
        // cell. Delay is 0.058 s per cell of distance: column 0 is three away (0.174), column 8
        // five away (0.29).
        Assert.Equal(9, hits.Count);
        Assert.Equal(0f, hits[3], 4);
        Assert.Equal(0.058f, hits[2], 4);
        Assert.Equal(0.058f, hits[4], 4);
        Assert.Equal(0.174f, hits[0], 4);
        Assert.Equal(0.29f, hits[8], 4);
        foreach (var x in hits.Keys) Assert.Equal(hits[x] + 0.3f, holds[x], 4);
        Assert.All(gm.Blasts.Entries, e => Assert.Equal(0, e.Coord.y));
    }

    /// <summary>
    /// The flag adds the four corners of the square around the centre: radius 2 spans 5 x 5 = 25
    /// cells, or 21 without them.
    /// </summary>
    [Theory]
    [InlineData(1, false, 5)]
    [InlineData(1, true, 9)]
    [InlineData(2, false, 21)]
    [InlineData(2, true, 25)]
    [InlineData(3, false, 45)]
    [InlineData(3, true, 49)]
    public void CircleBlastReachesTheCellsInsideItsRadius(int radius, bool include, int cells)
    {
        var rows = Enumerable.Range(0, 9).Select(y => new string(Enumerable.Range(0, 9).Select(x => (x + y) % 2 == 0 ? 'O' : 'P').ToArray())).ToArray();
        var h = BoardHarness.FromLayout(new BoardLayout(rows) { Holes = Array.Empty<string>() }, enter: false);
        h.Board.Blasts.Circle(P(4, 4), radius, false, include);
        var hits = h.Board.Blasts.Entries.Where(e => e.Flag == CellOccupationFlag.Explosion).ToList();
        Assert.Equal(cells, hits.Count);
        Assert.Equal(0.04f, hits.Single(e => e.Coord == P(5, 4)).Duration, 4);
        // At radius 1 the cell (5,5) is itself a corner, so it has an entry only when corners are
        // included.
        if (radius > 1 || include) Assert.Equal(0.08f, hits.Single(e => e.Coord == P(5, 5)).Duration, 4);
    }

    [Fact]
    public void ExplosionHitsTheBlockWhenItExpires()
    {
        var h = Row9();
        var gm = h.Board;
        var b = h.BlockAt(1, 1)!;
        gm.Blasts.Add(P(1, 1), 0.05f, CellOccupationFlag.Explosion);
        // Two steps reach about 0.033 s, short of 0.05; four reach about 0.067 and are past it.
        h.Step(2);
        Assert.Same(b, h.BlockAt(1, 1));
        h.Step(2);
        Assert.Null(h.BlockAt(1, 1));
        Assert.False(b.Occupied);
    }

    public static IEnumerable<object[]> Holds()
    {
        // a match shape, how long its matched cells stay held
        yield return new object[] { "OPRRROPO", 0.2f };
        yield return new object[] { "OPRRRROP", 0.4f };
    }

    [Theory]
    [MemberData(nameof(Holds))]
    public void MatchedCellsAreHeldForTheirShapesTime(string row, float hold)
    {
        var h = BoardHarness.FromLayout(new BoardLayout("POPOPOPO", row) { Holes = Array.Empty<string>() }, enter: false);
        Assert.True(h.Board.ProcessCluster(P(2, 1), ClusteringSourceType.Fill));
        var held = h.Board.Blasts.Entries.Where(e => e.Flag == CellOccupationFlag.Occupation).ToList();
        Assert.NotEmpty(held);
        Assert.All(held, e => Assert.Equal(hold, e.Duration, 4));
        // Nothing falls into a held cell before the hold ends.
        var above = h.BlockAt(3, 0)!;
        // For the 0.2 s hold this stops at 0.15 s, with the block above still in row 0; the next
        // 0.4 s leaves time for the hold to end and the fall to finish.
        h.StepSeconds(hold - 0.05f);
        Assert.Equal(P(3, 0), above.Coord);
        h.StepSeconds(0.4f);
        Assert.Equal(P(3, 1), above.Coord);
    }
}
