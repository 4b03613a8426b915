/*
 * Checks the rules that act on a whole board: belt steps, colouring at load, weighted colour
 * draws, the delays of flow signs and the scan for matching swaps. Boards are drawn as text, where
 * a letter fixes a colour and '?' leaves it to chance. Belt tests book a step with AddMoveIndex
 * and let the harness settle the board, while most others read the result right after loading.
 * Fixed seeds make a failing random board repeatable.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

public class BoardRulesTests : BoardTestBase
{
    [Fact]
    public void BeltStepsOnceAfterAMoveWhenTheBoardHasBeenStable()
    {
        // Row 2 is a belt moving right; its last cell wraps to its first.
        var layout = new BoardLayout("OPOPO", "POPOP", "RGBYR", "OPOPO") { Holes = Array.Empty<string>(), Belts = new[] { "", "", ">>>>>" } };
        var h = BoardHarness.FromLayout(layout);
        // The block objects are kept, not their colours, since the row has two reds that a
        // snapshot could not tell apart.
        var row = Enumerable.Range(0, 5).Select(x => h.BlockAt(x, 2)!).ToArray();
        Assert.True(h.BoardState.HasTile(P(0, 2), BlockType.TileConveyorBelt));
        h.StepSeconds(1f);
        Assert.Same(row[0], h.BlockAt(0, 2)); // no move, no step

        // Counts a move without swapping anything, so any later shift in the row comes from the
        // belt.
        h.Board.AddMoveIndex();
        Assert.True(h.Board.Belts.MoveReserved);
        h.StepSeconds(0.3f);
        Assert.Same(row[0], h.BlockAt(0, 2)); // not before 0.35 s of stability
        Assert.True(h.Settle());

        // Each block goes one cell right and the last wraps round: x = 4 gives (4 + 1) % 5 = 0, so
        // RGBYR becomes RRGBY. That has no run of three, so no match disturbs the check.
        for (int x = 0; x < 5; x++) Assert.Same(row[x], h.BlockAt((x + 1) % 5, 2));
        Assert.False(h.Board.Belts.MoveReserved);
        // Only the belt row moved.
        Assert.Equal("OPOPO", h.Snapshot()[0]);
        Assert.Equal("POPOP", h.Snapshot()[1]);
    }

    [Fact]
    public void TwoBeltsLeadingIntoOneCellLeaveOneBlockThereAndNoGhost()
    {
        // (0,0) moves right and (2,0) moves left, both into (1,0), which moves down.
        var layout = new BoardLayout("RGB", "YOP", "OPY") { Holes = Array.Empty<string>(), Belts = new[] { ">v<", " v ", " v " } };
        var h = BoardHarness.FromLayout(layout);
        h.Board.AddMoveIndex();
        // The blocks collide while the board settles, so capture must start before that.
        using var log = Log.Capture();
        Assert.True(h.Settle());

        Assert.Contains(log.Warnings, w => w.Contains("Two blocks ended on"));
        var blocks = h.Board.Census.All.ToList();
        // Every block on the board is the one its cell holds: none is left drawn but unreachable.
        Assert.All(blocks, b => Assert.Same(b, h.BlockAt(b.Coord)));
        // Equal counts mean that no two blocks claim the same cell.
        Assert.Equal(blocks.Count, blocks.Select(b => b.Coord).Distinct().Count());
    }

    [Fact]
    public void BoardWithoutBeltsNeverStepsOne()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("OPOP", "POPO") { Holes = Array.Empty<string>() });
        // A move books a belt step only on a board that has belts; otherwise the reservation would
        // wait for a step that never comes.
        h.Board.AddMoveIndex();
        Assert.False(h.Board.Belts.MoveReserved);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void RandomBlocksAreRecolouredUntilNoMatchIsLeftAtLoad(int seed)
    {
        var rows = Enumerable.Repeat("?????????", 11).ToArray();
        var h = BoardHarness.FromLayout(new BoardLayout(rows), BoardHarness.OpenStage(4), seed, enter: false);
        var gm = h.Board;
        // At least one pass is made on every random board, and the recolouring must succeed within
        // ten.
        Assert.InRange(gm.Matches.ArrangePasses, 1, 10);
        foreach (var p in gm.Board.CellCoords.Keys)
            Assert.False(gm.Matches.FindCompletedClustersOnBoard(p, ClusteringSourceType.Help), $"match left at {p}\n{h}");
    }

    [Fact]
    public void FixedColourMatchSurvivesTheDeMatching()
    {
        // Only the '?' blocks may be recoloured, so a match drawn with letters stays as the layout
        // gives it.
        var h = BoardHarness.FromLayout(new BoardLayout("RRR", "???", "???") { Holes = Array.Empty<string>() }, enter: false);
        Assert.Equal("RRR", h.Snapshot()[0]);
    }

    /// <summary>
    /// Two ways to have no weights: six zeros, and no settings at all.
    /// </summary>
    public static IEnumerable<object[]> NoWeights()
    {
        yield return new object[] { new StageSettings { MoveLimit = 20, Weights = new int[6] } };
        yield return new object[] { null! };
    }

    [Theory]
    [MemberData(nameof(NoWeights))]
    public void WithoutAnyColourWeightBlocksStillGetAColour(StageSettings? settings)
    {
        var rows = Enumerable.Repeat("??????", 6).ToArray();
        var request = new StageRequest { Layout = new BoardLayout(rows), Settings = settings };
        var h = BoardHarness.Start(request, 5, enter: false);
        Assert.Null(h.LoadError);
        Assert.All(h.Board.Census.All, b => Assert.NotEqual(BlockColorType.None, b.ColorType));
        // More than one colour must appear, which rules out a fallback that gives every block the
        // same one.
        Assert.True(h.Board.Census.All.Select(b => b.ColorType).Distinct().Count() > 1);
        for (int i = 0; i < 20; i++) Assert.NotEqual(BlockColorType.None, h.Board.Spawns.RandomizeBlockColor());
    }

    [Fact]
    public void ZeroWeightColourIsNeverDrawn()
    {
        // Weights go by colour order, so places 0, 2 and 5 leave Red, Yellow and Purple. Purple
        // has 1 part in 11, so 500 draws are ample for it to turn up.
        var settings = new StageSettings { MoveLimit = 20, Weights = new[] { 5, 0, 5, 0, 0, 1 } };
        var h = BoardHarness.FromLayout(new BoardLayout("?"), settings, enter: false);
        var seen = new HashSet<BlockColorType>();
        for (int i = 0; i < 500; i++) seen.Add(h.Board.Spawns.RandomizeBlockColor());
        Assert.Equal(new[] { BlockColorType.Red, BlockColorType.Yellow, BlockColorType.Purple }, seen.OrderBy(c => c));
    }

    [Fact]
    public async Task ClosedFlowLoopDoesNotHangTheFlowSignWalk()
    {
        // Four corner flows turning into each other: (0,0) -> (1,0) -> (1,1) -> (0,1) -> (0,0).
        const long H = TileIds._kTmxTileHorizontalFlag, V = TileIds._kTmxTileVerticalFlag, D = TileIds._kTmxTileDiagonalFlag;
        // One corner tile serves all four cells: the flip flags are OR-ed into its id and turn it
        // a different way in each.
        long corner = BoardLayout.WallFirstGid + 12;
        var layout = new BoardLayout("OP", "PO", "OP") { Holes = new[] { "v" } };
        layout.Tiles.Add((0, 0, corner | D));          // out right, in bottom
        layout.Tiles.Add((1, 0, corner | V));          // out bottom, in left
        layout.Tiles.Add((1, 1, corner | D | H | V));  // out left, in top
        layout.Tiles.Add((0, 1, corner | H));          // out top, in right

        // Loading runs on its own task and races a ten-second delay, so an endless walk fails the
        // assertion instead of blocking the test. Awaiting run afterwards also brings out any
        // exception from loading.
        var run = Task.Run(() => BoardHarness.FromLayout(layout, enter: false));
        var done = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(done == run, "loading did not finish");
        var gm = (await run).Board;
        Assert.True(gm.Wind.Exists);
        // The walk starts under the hole at (0, 0) and adds 0.1 per cell. The last corner leads
        // back to (0, 0), which must keep its 0 and not become 0.4.
        Assert.Equal(0f, gm.Board.FindCell(P(0, 0))!.WindSignDelay, 4);
        Assert.Equal(0.1f, gm.Board.FindCell(P(1, 0))!.WindSignDelay, 4);
        Assert.Equal(0.2f, gm.Board.FindCell(P(1, 1))!.WindSignDelay, 4);
        Assert.Equal(0.3f, gm.Board.FindCell(P(0, 1))!.WindSignDelay, 4);
    }

    [Fact]
    public void FlowSignDelaysGrowAlongEachHolesFlow()
    {
        var layout = new BoardLayout("OP", "PO", "OP");
        var h = BoardHarness.FromLayout(layout, enter: false);
        Assert.False(h.Board.Wind.Exists); // plain downward flows show no signs
        // A hole over (2, 0); (2, 1) turns the flow left and the row carries it on to (0, 1).
        var flows = new BoardLayout("OPO", "POP") { Holes = new[] { "  v" }, Flows = new[] { "", "<< " } };
        // With all three flags the corner takes the flow in at the top and lets it out on the
        // left, as (1, 1) does in the closed loop.
        flows.Tiles.Add((2, 1, (BoardLayout.WallFirstGid + 12) | TileIds._kTmxTileDiagonalFlag | TileIds._kTmxTileHorizontalFlag | TileIds._kTmxTileVerticalFlag));
        var h2 = BoardHarness.FromLayout(flows, enter: false);
        var gm = h2.Board;
        Assert.True(gm.Wind.Exists);
        // Delay follows the distance along the flow, not the column: (2, 0), (2, 1), (1, 1), (0,
        // 1) are 0 to 3 steps from the hole.
        Assert.Equal(0f, gm.Board.FindCell(P(2, 0))!.WindSignDelay, 4);
        Assert.Equal(0.1f, gm.Board.FindCell(P(2, 1))!.WindSignDelay, 4);
        Assert.Equal(0.2f, gm.Board.FindCell(P(1, 1))!.WindSignDelay, 4);
        Assert.Equal(0.3f, gm.Board.FindCell(P(0, 1))!.WindSignDelay, 4);
    }
}

/// <summary>
/// Checks that the scan lists each swap that would make a match, and leaves the board as it found
/// it.
/// </summary>
public class SwapScanTests : BoardTestBase
{
    public static IEnumerable<object[]> Boards()
    {
        // Swapping (2, 0) with (3, 0) turns RRGR into RRRG. The next board needs a vertical swap,
        // which brings the R up from (2, 1), and the last has no matching swap.
        yield return new object[] { new[] { "RRGR", "OPOP" }, new[] { ((2, 0), (3, 0)) } };
        yield return new object[] { new[] { "RRGO", "OPRP" }, new[] { ((2, 0), (2, 1)) } };
        yield return new object[] { new[] { "OPOP", "RGRG" }, Array.Empty<((int, int), (int, int))>() };
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void ScanFindsExactlyTheMatchingSwapsAndMovesNothing(string[] rows, ((int x, int y) a, (int x, int y) b)[] expected)
    {
        var h = BoardHarness.FromLayout(new BoardLayout(rows) { Holes = Array.Empty<string>() }, enter: false);
        var before = h.Snapshot();
        var found = new List<(Point, Point)>();
        Assert.Equal(expected.Length, h.Board.Matches.ScanSwaps(found));
        // Order counts here: a pair is listed once, with its left or upper cell first, and not
        // again in reverse.
        Assert.Equal(expected.Select(e => (P(e.a.x, e.a.y), P(e.b.x, e.b.y))), found);
        Assert.Equal(before, h.Snapshot());
        // The snapshot compares only what is drawn; this also checks that each block still agrees
        // with the board about its cell.
        Assert.All(h.Board.Census.All, b => Assert.Same(b, h.BlockAt(b.Coord)));
    }
}
