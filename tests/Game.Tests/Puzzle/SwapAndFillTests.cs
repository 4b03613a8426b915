using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

public class SwapAndFillTests : BoardTestBase
{
    private static BoardLayout NoHoles(params string[] rows) => new(rows) { Holes = Array.Empty<string>() };

    [Fact]
    public void SwapThatMatchesNothingGoesBackAndCostsNoMove()
    {
        var h = BoardHarness.FromLayout(NoHoles("OPOP", "POPO", "OPOP"));
        var a = h.BlockAt(0, 0)!;
        var b = h.BlockAt(1, 0)!;
        int moves = h.Moves;
        float start = Time.Elapsed;

        Assert.False(h.Swap(P(0, 0), P(1, 0)));

        Assert.True(Time.Elapsed - start >= 0.4f - 1e-3f, "there and back take at least 0.2 s each");
        Assert.Same(a, h.BlockAt(0, 0));
        Assert.Same(b, h.BlockAt(1, 0));
        Assert.Equal(P(0, 0), a.Coord);
        Assert.Equal(GameManager.CalculateCellPostion(P(0, 0)), new System.Numerics.Vector2(a.Transform.Position.X, a.Transform.Position.Y));
        Assert.Equal(moves, h.Moves);
        Assert.True(h.Settle());
        Assert.Equal(new[] { "OPOP", "POPO", "OPOP" }, h.Snapshot());
    }

    public static IEnumerable<object[]> Drags()
    {
        // from, to, whether a swap starts
        yield return new object[] { (1, 1), (2, 2), false };   // diagonal
        yield return new object[] { (1, 1), (1, 1), false };   // same cell
        yield return new object[] { (1, 1), (3, 1), false };   // two cells away
        yield return new object[] { (1, 1), (1, 0), true };
        yield return new object[] { (1, 1), (0, 1), true };
    }

    [Theory]
    [MemberData(nameof(Drags))]
    public void OnlyADragOntoANeighbourStartsASwap((int x, int y) from, (int x, int y) to, bool swaps)
    {
        var h = BoardHarness.FromLayout(NoHoles("OPOP", "POPO", "OPOP"));
        h.Drag(P(from.x, from.y), P(to.x, to.y));
        h.StepSeconds(0.6f);
        Assert.Equal(swaps ? 1 : 0, h.Board.Swaps.History.Count);
    }

    [Theory]
    [InlineData(720, 1280, 160f)]
    [InlineData(180, 320, 60f)]  // the smallest window: cells far under 40 pixels
    [InlineData(360, 640, 320f)] // a dense screen
    public void ADragOfOneCellSwapsInAWindowOfAnySize(int width, int height, float dpi)
    {
        var h = BoardHarness.FromLayout(NoHoles("OPOP", "POPO", "OPOP"));
        Screen.SetSize(width, height, dpi);
        h.Step();
        float cell = (h.ScreenOf(P(2, 1)) - h.ScreenOf(P(1, 1))).Length();
        Assert.InRange(h.Board.PlayerInput.SwapThreshold(), 1f, cell * 0.5f + 0.01f);
        h.Drag(P(1, 1), P(2, 1));
        h.StepSeconds(0.6f);
        Assert.Single(h.Board.Swaps.History);
    }

    [Fact]
    public void DragIntoTheNextCellSwapsOnlyOnceItCoversTheThreshold()
    {
        var h = BoardHarness.FromLayout(NoHoles("OPOP", "POPO", "OPOP"));
        Screen.SetSize(720, 1280, 160f);
        h.Step();
        var a = h.ScreenOf(P(1, 1));
        var b = h.ScreenOf(P(2, 1));
        float cell = (b - a).Length();
        float threshold = h.Board.PlayerInput.SwapThreshold();
        Assert.True(threshold >= 30f, $"the threshold {threshold} px is too small for this check");
        // Pressed near the edge of the cell, the pointer is over the next cell after a few pixels.
        var press = a + (b - a) * 0.45f;
        Input.SetPointer(press, true);
        h.Step();
        var over = a + (b - a) * 0.55f + (b - a) / cell * 2f;
        Assert.True((over - press).Length() < threshold - 5f);
        Input.SetPointer(over, true);
        h.Step();
        Assert.Empty(h.Board.Swaps.History);
        Assert.Equal(GameManager.InputPhase.Dragging, h.Board.PlayerInput.Phase);
        Input.SetPointer(press + (b - a) / cell * (threshold + 1f), true);
        h.Step();
        h.StepSeconds(0.6f);
        Assert.Single(h.Board.Swaps.History);
    }

    [Fact]
    public void DragShorterThanTheThresholdNeverSwaps()
    {
        var h = BoardHarness.FromLayout(NoHoles("OPOP", "POPO", "OPOP"));
        var a = h.ScreenOf(P(1, 1));
        Input.SetPointer(a, true);
        h.Step();
        for (int i = 0; i < 10; i++)
        {
            Input.SetPointer(a + new System.Numerics.Vector2(i % 2 == 0 ? 30 : -30, 0), true);
            h.Step();
        }
        // Back and forth over 30 px: the summed movement stays short of 40 px.
        Assert.Empty(h.Board.Swaps.History);
        Assert.Equal(GameManager.InputPhase.Dragging, h.Board.PlayerInput.Phase);
        Input.SetPointer(a, false);
        h.Step();
        Assert.Equal(GameManager.InputPhase.Idle, h.Board.PlayerInput.Phase);
    }

    [Fact]
    public void WalledEdgeStopsASwap()
    {
        var layout = NoHoles("OPOP", "POPO", "OPOP");
        layout.Walls = new[] { "", " r" };
        var h = BoardHarness.FromLayout(layout);
        Assert.True(h.BoardState.HasWallBetween(P(1, 1), P(2, 1)));
        Assert.True(h.BoardState.HasWallBetween(P(2, 1), P(1, 1)));
        h.Drag(P(1, 1), P(2, 1));
        h.StepSeconds(0.6f);
        Assert.Empty(h.Board.Swaps.History);
        Assert.False(h.Board.Swaps.Request(P(1, 1), P(2, 1)));
    }

    public static IEnumerable<object[]> IntoEmptyCell()
    {
        // A block swapped into an empty cell stays only when it matches there.
        yield return new object[] { new[] { "RR.", "OPR" }, true };
        yield return new object[] { new[] { "OP.", "POR" }, false };
    }

    [Theory]
    [MemberData(nameof(IntoEmptyCell))]
    public void SwapIntoAnEmptyCellStaysOnlyWhenItMatches(string[] rows, bool stays)
    {
        // No hole refills the empty cell, and the cell below the block is taken, so it cannot fall.
        var h = BoardHarness.FromLayout(NoHoles(rows));
        Assert.Equal(stays, h.Swap(P(2, 1), P(2, 0)));
        if (!stays)
        {
            Assert.Equal('.', h.PieceAt(P(2, 0)));
            Assert.Equal('R', h.PieceAt(P(2, 1)));
        }
    }

    [Fact]
    public void BlocksFallIntoTheGapAndTheHoleFillsFromAbove()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("O", "P", ".", ".", "B"), enter: false);
        var o = h.BlockAt(0, 0)!;
        var p = h.BlockAt(0, 1)!;
        Assert.True(h.Settle());
        // The two blocks keep their order, one above the other, on the bottom; the hole refilled the top.
        Assert.Same(o, h.BlockAt(0, 2));
        Assert.Same(p, h.BlockAt(0, 3));
        Assert.NotNull(h.BlockAt(0, 0));
        Assert.NotNull(h.BlockAt(0, 1));
        Assert.NotEqual(BlockColorType.None, h.BlockAt(0, 0)!.ColorType);
    }

    [Fact]
    public void FallAcceleratesAndKeepsItsSpeedAcrossCellsUpToTheCap()
    {
        var rows = new[] { "O" }.Concat(Enumerable.Repeat(".", 10)).ToArray();
        var h = BoardHarness.FromLayout(NoHoles(rows), enter: false);
        var b = h.BlockAt(0, 0)!;
        float last = 0;
        bool sawSecondCell = false;
        for (int i = 0; i < 120 && b.State != Block.StateType.Idle || i < 20; i++)
        {
            h.Step();
            if (b.State != Block.StateType.Fill) continue;
            float v = b.CurrentFallSpeed;
            Assert.True(v >= last - 1e-4f, $"speed dropped from {last} to {v} at {b.Coord}");
            Assert.True(v <= 9.5f + 1e-4f);
            if (b.Coord.y >= 2) sawSecondCell = true;
            last = v;
        }
        Assert.True(sawSecondCell);
        Assert.Equal(P(0, 10), b.Coord);
        Assert.Equal(9.5f, last, 3);
    }

    [Fact]
    public void HoleSpawnsOneBlockPerFrameStartingOutsideTheBoard()
    {
        var h = BoardHarness.FromLayout(new BoardLayout(".", ".", "."), enter: false);
        // The first frame after loading has already spawned one block above the top cell.
        var first = h.BlockAt(0, 0);
        Assert.NotNull(first);
        Assert.True(first!.Transform.Position.Y > GameManager.CalculateCellPostion(P(0, 0)).Y - 0.73f);
        Assert.True(h.Settle());
        Assert.All(new[] { 0, 1, 2 }, y => Assert.NotNull(h.BlockAt(0, y)));
    }

    public static IEnumerable<object[]> Slides()
    {
        // A wall under (1, 0) stops its block falling straight; it slides into (0, 1) only when no block is on
        // its way into that cell along the cell's own feed.
        yield return new object[] { new[] { ".P", ".." }, "..", "P." };
        yield return new object[] { new[] { "OP", ".." }, ".P", "O." };
    }

    [Theory]
    [MemberData(nameof(Slides))]
    public void BlockSlidesDiagonallyOnlyWhenNothingFallsStraightIntoTheCell(string[] rows, string top, string bottom)
    {
        var layout = NoHoles(rows);
        layout.Walls = new[] { " b" };
        var h = BoardHarness.FromLayout(layout, enter: false);
        Assert.True(h.Settle());
        Assert.Equal(new[] { top, bottom }, h.Snapshot().Select(r => r.PadRight(2, ' ')).ToArray());
    }

    [Fact]
    public void TapsWithinHalfASecondAreADoubleTouch()
    {
        var h = BoardHarness.FromLayout(NoHoles("OPOP", "POPO"));
        var b = h.BlockAt(1, 1)!;
        h.DoubleTap(P(1, 1));
        Assert.Equal(1, b.DoubleTouchCount);
        h.StepSeconds(0.6f);
        h.Tap(P(1, 1));
        Assert.Equal(1, b.DoubleTouchCount);
        Assert.Empty(h.Board.Swaps.History);
    }

    [Fact]
    public void SpecialBlocksFallAndCanBeSwappedIntoAMatch()
    {
        // The rocket falls into the gap below it; then swapping the red block under it up completes R R R.
        var h = BoardHarness.FromLayout(NoHoles("H.OP", ".RRP", "RPOO"));
        Assert.True(h.Settle());
        Assert.Equal('H', h.PieceAt(P(0, 1)));
        var rocket = h.BlockAt(0, 1)!;
        using var rec = new List<Point>().AsRecorder(h.Board);
        Assert.True(h.Swap(P(0, 2), P(0, 1)), h.ToString());
        Assert.True(h.Settle());
        // The red block completed its row and the rocket, moved down a row, fired along the bottom row.
        Assert.False(rocket.Occupied);
        Assert.Equal(new[] { P(0, 2), P(1, 2), P(2, 2), P(3, 2) }, rec.Cells.Distinct().OrderBy(p => p.x));
        Assert.Equal('.', h.PieceAt(P(0, 1)));
    }

    [Fact]
    public void SwapOfABombThatMatchesNothingGoesBack()
    {
        var h = BoardHarness.FromLayout(NoHoles("OPOP", "RGGO", "OPOP"));
        // A bomb just made is immune for a moment: swapped then, it does nothing and the swap goes back.
        h.Board.RequestChangeBlock(P(1, 1), 9);
        Assert.False(h.Swap(P(1, 1), P(2, 1)));
        Assert.Equal('C', h.PieceAt(P(1, 1)));
        Assert.Equal(99, h.Moves);
    }
}

internal static class BlastRecording
{
    /// <summary>Collects the cells of every explosion the board books from now on.</summary>
    public static Recorder AsRecorder(this List<Point> cells, GameManager gm) => new(cells, gm);

    public sealed class Recorder : IDisposable
    {
        private readonly GameManager _gm;
        public List<Point> Cells { get; }
        public Recorder(List<Point> cells, GameManager gm)
        {
            Cells = cells;
            _gm = gm;
            gm.Blasts.Booked += OnBooked;
        }
        private void OnBooked(Point p, float d, CellOccupationFlag f) { if ((f & CellOccupationFlag.Explosion) != 0) Cells.Add(p); }
        public void Dispose() => _gm.Blasts.Booked -= OnBooked;
    }
}
