namespace Brindlemoor;

using Brindlemoor.Common;

/// <summary>
/// The hint search's copy of a resting board, one slot a cell of the 9 x 11 frame: what the search imagines moves
/// on. Walls and covers do not move while the board rests, so they are read once with the blocks. It also keeps the
/// copy the last dead-board test searched, so that a test on the same board may reuse that search's moves.
/// </summary>
public sealed class HintBoardCopy
{
    public const int FrameWidth = MLConst.MAX_BOARD_WIDTH, FrameCells = MLConst.MAX_BOARD_WIDTH * MLConst.MAX_BOARD_HEIGHT;

    /// <summary>The four neighbours in the order the search visits them: left, right, up, down.</summary>
    public static readonly (int dx, int dy)[] Sides = { (-1, 0), (1, 0), (0, -1), (0, 1) };

    internal readonly PuzzleHelper.BlockInfo[] Grid = new PuzzleHelper.BlockInfo[FrameCells];
    internal readonly bool[] Present = new bool[FrameCells];
    internal readonly bool[] Covered = new bool[FrameCells];
    internal readonly bool[] ClusterBlocked = new bool[FrameCells];
    // Per cell and side (left, right, up, down): a wall between the cell and that neighbour.
    private readonly bool[] _walled = new bool[FrameCells * 4];

    /// <summary>Cells in the copy.</summary>
    public int BlockCount { get; private set; }

    // The copy the last dead-board test searched.
    private int _keptBlockCount, _keptCellsVersion;
    private readonly PuzzleHelper.BlockInfo[] _keptGrid = new PuzzleHelper.BlockInfo[FrameCells];
    private readonly bool[] _keptPresent = new bool[FrameCells];
    private readonly bool[] _keptCovered = new bool[FrameCells];
    private readonly bool[] _keptClusterBlocked = new bool[FrameCells];
    private readonly bool[] _keptWalled = new bool[FrameCells * 4];

    /// <summary>Empties the copy and forgets the one kept, as a new copy holds none.</summary>
    public void Clear()
    {
        Array.Clear(Grid);
        Array.Clear(Present);
        Array.Clear(Covered);
        Array.Clear(ClusterBlocked);
        Array.Clear(_walled);
        BlockCount = 0;
        Array.Clear(_keptGrid);
        Array.Clear(_keptPresent);
        Array.Clear(_keptCovered);
        Array.Clear(_keptClusterBlocked);
        Array.Clear(_keptWalled);
        _keptBlockCount = _keptCellsVersion = 0;
    }

    /// <summary>The slot of a cell of the frame; -1 outside it.</summary>
    public static int Slot(Point p) => (uint)p.x < FrameWidth && (uint)p.y < MLConst.MAX_BOARD_HEIGHT ? p.y * FrameWidth + p.x : -1;

    /// <summary>Copies <paramref name="cells"/> of the board (none without a board).</summary>
    public void CopyFrom(GameManager? gm, List<Point> cells)
    {
        Array.Clear(Present);
        BlockCount = 0;
        if (gm == null) return;
        foreach (var c in cells)
        {
            int i = Slot(c);
            if (i < 0) continue; // a map never puts a cell outside the frame
            var b = gm.GetBlockController(c);
            bool covered = gm.Board.HasCover(c);
            Grid[i] = b == null
                ? new PuzzleHelper.BlockInfo { BlockType = BlockType.None, ColorType = BlockColorType.None, EnableSwap = false }
                : new PuzzleHelper.BlockInfo { BlockType = b.BlockType, ColorType = b.ColorType, EnableSwap = b.EnableSwap && !covered };
            if (!Present[i]) BlockCount++;
            Present[i] = true;
            Covered[i] = covered;
            ClusterBlocked[i] = gm.HasClusteringDisableCover(c);
            for (int side = 0; side < 4; side++)
                _walled[i * 4 + side] = gm.Board.HasWallBetween(c, new Point(c.x + Sides[side].dx, c.y + Sides[side].dy));
        }
    }

    public bool TryGet(Point p, out PuzzleHelper.BlockInfo info)
    {
        int i = Slot(p);
        if (i < 0 || !Present[i]) { info = default; return false; }
        info = Grid[i];
        return true;
    }

    public bool Contains(Point p) => Slot(p) is var i && i >= 0 && Present[i];

    /// <summary>A wall between two cells of the copy (false for cells that are not neighbours).</summary>
    public bool Walled(int from, Point a, Point b)
    {
        for (int side = 0; side < 4; side++)
            if (a.x + Sides[side].dx == b.x && a.y + Sides[side].dy == b.y) return _walled[from * 4 + side];
        return false;
    }

    /// <summary>Keeps the copy as the one searched, over the cell list of <paramref name="cellsVersion"/>.</summary>
    public void Keep(int cellsVersion)
    {
        Array.Copy(Grid, _keptGrid, FrameCells);
        Array.Copy(Present, _keptPresent, FrameCells);
        Array.Copy(Covered, _keptCovered, FrameCells);
        Array.Copy(ClusterBlocked, _keptClusterBlocked, FrameCells);
        Array.Copy(_walled, _keptWalled, _walled.Length);
        _keptBlockCount = BlockCount;
        _keptCellsVersion = cellsVersion;
    }

    /// <summary>The copy is the one kept, over the same cell list.</summary>
    public bool SameAsKept(int cellsVersion)
    {
        if (_keptBlockCount != BlockCount || _keptCellsVersion != cellsVersion) return false;
        if (!Present.AsSpan().SequenceEqual(_keptPresent) || !Covered.AsSpan().SequenceEqual(_keptCovered)
            || !ClusterBlocked.AsSpan().SequenceEqual(_keptClusterBlocked) || !_walled.AsSpan().SequenceEqual(_keptWalled)) return false;
        for (int i = 0; i < FrameCells; i++)
        {
            if (!Present[i]) continue;
            var a = Grid[i];
            var b = _keptGrid[i];
            if (a.BlockType != b.BlockType || a.ColorType != b.ColorType || a.EnableSwap != b.EnableSwap) return false;
        }
        return true;
    }
}
