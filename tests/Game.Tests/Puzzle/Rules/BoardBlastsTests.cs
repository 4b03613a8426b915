/*
 * Checks what a blast books in Blasts.Entries and what happens when a booked hit lands. The row
 * tests call Horizontal and read the entries straight away, without stepping a frame, so they see
 * delays and flags as booked. The cover test adds one explosion itself and steps the board once to
 * let it strike.
 */
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The blasts' timed cells, booked through <see cref="BoardBlasts"/> alone.</summary>
public class BoardBlastsTests : BoardTestBase
{
    private static readonly string[] Row = { "ROYGBPR" };

    /// <summary>
    /// Keyed by column, so it suits one-row boards only: two explosions booked in one column would
    /// make ToDictionary throw.
    /// </summary>
    private static Dictionary<int, CellOccupationFlag> ExplosionsOnRow(GameManager gm) =>
        gm.Blasts.Entries.Where(e => (e.Flag & CellOccupationFlag.Explosion) != 0).ToDictionary(e => e.Coord.x, e => e.Flag);

    [Fact]
    public void RocketCarriesGrassOnlyOutwardFromWhereItMetIt()
    {
        var h = BoardHarness.FromLayout(new BoardLayout(Row) { Holes = Array.Empty<string>() }, enter: false);
        h.Board.LoadGrassTile(P(2, 0), false);

        // The rocket starts at 4 and meets the grass at 2, so cell 3, passed before it, must stay
        // without grass.
        h.Board.Blasts.Horizontal(P(4, 0), 0, BoardBlasts.FillDelay, grass: false);

        var flags = ExplosionsOnRow(h.Board);
        Assert.Equal(7, flags.Count);
        // leftward from the rocket: grass from the grass cell on to the edge; rightward none
        foreach (var x in new[] { 0, 1, 2 }) Assert.True((flags[x] & CellOccupationFlag.CreateGrass) != 0, $"cell {x}");
        foreach (var x in new[] { 3, 4, 5, 6 }) Assert.True((flags[x] & CellOccupationFlag.CreateGrass) == 0, $"cell {x}");
    }

    [Fact]
    public void EveryBlastedCellIsHeldForTheFillDelayAfterItsHit()
    {
        var h = BoardHarness.FromLayout(new BoardLayout(Row) { Holes = Array.Empty<string>() }, enter: false);
        h.Board.Blasts.Horizontal(P(0, 0), 0.5f, 0.25f, grass: false);
        foreach (var x in Enumerable.Range(0, 7))
        {
            var entries = h.Board.Blasts.Entries.Where(e => e.Coord == P(x, 0)).ToList();
            // The flag is compared whole, not masked, which works because grass is off and adds no
            // flag to the hit.
            var hit = Assert.Single(entries, e => e.Flag == CellOccupationFlag.Explosion);
            var hold = Assert.Single(entries, e => e.Flag == CellOccupationFlag.Occupation);
            // The hit moves on one cell every 0.058 s: at x = 3 it comes at 0.5 + 0.174 = 0.674 s,
            // and the hold ends at 0.924 s.
            Assert.Equal(0.5f + 0.058f * x, hit.Duration, 4);
            Assert.Equal(hit.Duration + 0.25f, hold.Duration, 4);
        }
    }

    [Fact]
    public void BlastOnACoveredCellHitsTheCoverNotTheBlockUnderIt()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("RO") { Holes = Array.Empty<string>(), Tiles = { (0, 0, BoardLayout.WallFirstGid + 6) } }, enter: false);
        Assert.True(h.BoardState.HasCover(P(0, 0)));
        var block = h.BlockAt(0, 0);
        h.Board.Blasts.Add(P(0, 0), 0f, CellOccupationFlag.Explosion, false);
        h.Step(1);
        Assert.Same(block, h.BlockAt(0, 0));
        Assert.True(block!.IsIdleState());
    }
}
