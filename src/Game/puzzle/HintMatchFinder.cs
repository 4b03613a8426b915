namespace Brindlemoor;

using Brindlemoor.Common;

/// <summary>
/// The hint search's own match finder, on the board copy: grows the group of a colour from a moved block, finds
/// the shapes the group makes (runs of three, four and five, crosses, 2 x 2 boxes) and adds each as a move of the
/// search, with the cells of its match kept in the search's sibling buffer.
/// </summary>
public sealed class HintMatchFinder
{
    private const int FrameCells = HintBoardCopy.FrameCells;

    private readonly HintBoardCopy _board;
    private readonly List<PuzzleHintInfo> _results;
    private readonly List<Point> _siblingPoints;

    private readonly List<PuzzleHelper.ClusterInfo> _clusteringResults = new();
    private readonly PuzzleHelper.ClusterInfo _clusterScratch = new();
    private readonly List<Point> _pointCache = new();

    // Marks: a cell is marked when its slot holds the current mark, so clearing is one increment.
    private readonly int[] _visited = new int[FrameCells];
    private readonly int[] _inGroup = new int[FrameCells];
    private readonly int[] _inRow = new int[FrameCells];
    private readonly int[] _inColumn = new int[FrameCells];
    private readonly int[] _inCrossRow = new int[FrameCells];
    private readonly (int Start, int Count)[] _crossRow = new (int, int)[FrameCells];
    private int _visitMark, _groupMark;

    // The shapes one group makes (cells in _shapePoints), the order their kinds first came in and the rows kept
    // for crosses.
    private readonly List<(ClusterType Type, int Start, int Count)> _shapes = new();
    private readonly List<ClusterType> _shapeKinds = new();
    private readonly List<Point> _shapePoints = new();
    private readonly List<Point> _rowPoints = new();

    /// <summary>A finder on <paramref name="board"/> that adds its moves to <paramref name="results"/> and their
    /// cells to <paramref name="siblingPoints"/>.</summary>
    public HintMatchFinder(HintBoardCopy board, List<PuzzleHintInfo> results, List<Point> siblingPoints)
    {
        _board = board;
        _results = results;
        _siblingPoints = siblingPoints;
    }

    /// <summary>Forgets every group, shape and mark, as a new finder knows none.</summary>
    public void Clear()
    {
        _clusteringResults.Clear();
        _clusterScratch.RawCoords.Clear();
        _pointCache.Clear();
        Array.Clear(_visited);
        Array.Clear(_inGroup);
        Array.Clear(_inRow);
        Array.Clear(_inColumn);
        Array.Clear(_inCrossRow);
        Array.Clear(_crossRow);
        _visitMark = _groupMark = _rowWalkMark = _columnWalkMark = _crossWalkMark = 0;
        _shapes.Clear();
        _shapeKinds.Clear();
        _shapePoints.Clear();
        _rowPoints.Clear();
        _shapeStart = 0;
        _shapeKind = default;
    }

    private static int NextMark(ref int mark, int[] slots)
    {
        if (mark == int.MaxValue) { Array.Clear(slots); mark = 0; }
        return ++mark;
    }

    /// <summary>The matches of the block that moved into <paramref name="coordFrom"/> from <paramref name="coordTo"/>, added to the moves.</summary>
    public void ProcessCluster(Point coordFrom, Point coordTo)
    {
        _clusteringResults.Clear();
        // A block with no neighbour that would join its group makes no group of three (most swaps end here).
        if (!HasNeighbourToGroupWith(coordFrom)) return;
        NextMark(ref _visitMark, _visited);
        if (!ClusterBlocksByColor(coordFrom, coordTo)) return;
        MakeCompletedClusters();
        ProcessCompletedClusters();
    }

    public bool ClusterBlocksByColor(Point coordFrom, Point coordTo)
    {
        int i = HintBoardCopy.Slot(coordFrom);
        if (i < 0 || _visited[i] == _visitMark || !_board.Present[i]) return false;
        var b = _board.Grid[i];
        if (b.BlockType != BlockType.Normal || b.ColorType == BlockColorType.None || !b.EnableSwap) return false;
        _visited[i] = _visitMark;
        // One group is searched at a time and read before the next search, so one record serves them all.
        var info = _clusterScratch;
        info.RawCoords.Clear();
        NextMark(ref _groupMark, _inGroup);
        info.SourceCoord = coordFrom;
        info.PairCoord = coordTo;
        info.Color = b.ColorType;
        info.RawCoords.Add(coordFrom);
        _inGroup[i] = _groupMark;
        SearchConnectedBlock(coordFrom, b.ColorType, info);
        if (info.RawCoords.Count >= 3) _clusteringResults.Add(info);
        return true;
    }

    // The first step of the group's search from a block that may start one: some neighbour it would take in.
    private bool HasNeighbourToGroupWith(Point p)
    {
        int i = HintBoardCopy.Slot(p);
        if (i < 0 || !_board.Present[i]) return false;
        var b = _board.Grid[i];
        if (b.BlockType != BlockType.Normal || b.ColorType == BlockColorType.None || !b.EnableSwap) return false;
        foreach (var (dx, dy) in HintBoardCopy.Sides)
        {
            int n = HintBoardCopy.Slot(new Point(p.x + dx, p.y + dy));
            if (n < 0 || !_board.Present[n] || _board.ClusterBlocked[n]) continue;
            var o = _board.Grid[n];
            if (o.BlockType == BlockType.Normal && o.ColorType == b.ColorType) return true;
        }
        return false;
    }

    private void SearchConnectedBlock(Point coord, BlockColorType color, PuzzleHelper.ClusterInfo info)
    {
        _visited[HintBoardCopy.Slot(coord)] = _visitMark;
        foreach (var (dx, dy) in HintBoardCopy.Sides)
        {
            var n = new Point(coord.x + dx, coord.y + dy);
            int i = HintBoardCopy.Slot(n);
            if (i < 0 || !_board.Present[i] || _visited[i] == _visitMark) continue;
            if (_board.ClusterBlocked[i]) continue;
            var b = _board.Grid[i];
            if (b.BlockType != BlockType.Normal || b.ColorType != color) continue;
            _visited[i] = _visitMark;
            info.RawCoords.Add(n);
            _inGroup[i] = _groupMark;
            SearchConnectedBlock(n, color, info);
        }
    }

    private bool InGroup(Point p) => HintBoardCopy.Slot(p) is var i && i >= 0 && _inGroup[i] == _groupMark;

    public void MakeCompletedClusters()
    {
        _shapes.Clear();
        _shapeKinds.Clear();
        _shapePoints.Clear();
        foreach (var g in _clusteringResults)
        {
            // Each group's own marks: a cell is in a row or column already walked, or in a kept row.
            int rowMark = NextMark(ref _rowWalkMark, _inRow), columnMark = NextMark(ref _columnWalkMark, _inColumn);
            int crossMark = NextMark(ref _crossWalkMark, _inCrossRow);
            _rowPoints.Clear();
            foreach (var p in g.RawCoords)
            {
                if (_inRow[HintBoardCopy.Slot(p)] != rowMark)
                {
                    Run(p, 1, 0, _inRow, rowMark);
                    if (_pointCache.Count >= 3) AddShape(RunType(_pointCache.Count), _pointCache);
                    if (_pointCache.Count is 3 or 4)
                    {
                        var row = (_rowPoints.Count, _pointCache.Count);
                        _rowPoints.AddRange(_pointCache);
                        foreach (var c in _pointCache)
                        {
                            int ci = HintBoardCopy.Slot(c);
                            _inCrossRow[ci] = crossMark;
                            _crossRow[ci] = row;
                        }
                    }
                }
                if (_inColumn[HintBoardCopy.Slot(p)] != columnMark)
                {
                    Run(p, 0, 1, _inColumn, columnMark);
                    if (_pointCache.Count >= 3) AddShape(RunType(_pointCache.Count), _pointCache);
                    if (_pointCache.Count is 3 or 4)
                        foreach (var c in _pointCache)
                        {
                            int ci = HintBoardCopy.Slot(c);
                            if (_inCrossRow[ci] != crossMark) continue;
                            var (start, count) = _crossRow[ci];
                            BeginShape(ClusterType.Cross);
                            for (int k = 0; k < count; k++) _shapePoints.Add(_rowPoints[start + k]);
                            _shapePoints.AddRange(_pointCache);
                            EndShape();
                            break;
                        }
                }
                var r = new Point(p.x + 1, p.y); var d = new Point(p.x, p.y + 1); var rd = new Point(p.x + 1, p.y + 1);
                if (InGroup(r) && InGroup(d) && InGroup(rd))
                {
                    BeginShape(ClusterType.Box);
                    _shapePoints.Add(p); _shapePoints.Add(r); _shapePoints.Add(d); _shapePoints.Add(rd);
                    EndShape();
                }
            }
        }
    }

    private int _rowWalkMark, _columnWalkMark, _crossWalkMark;

    private void Run(Point p, int dx, int dy, int[] marks, int mark)
    {
        _pointCache.Clear();
        _pointCache.Add(p);
        marks[HintBoardCopy.Slot(p)] = mark;
        for (int k = 1; ; k++)
        {
            var q = new Point(p.x + dx * k, p.y + dy * k);
            if (!InGroup(q) || marks[HintBoardCopy.Slot(q)] == mark) break;
            _pointCache.Add(q); marks[HintBoardCopy.Slot(q)] = mark;
        }
        for (int k = 1; ; k++)
        {
            var q = new Point(p.x - dx * k, p.y - dy * k);
            if (!InGroup(q) || marks[HintBoardCopy.Slot(q)] == mark) break;
            _pointCache.Add(q); marks[HintBoardCopy.Slot(q)] = mark;
        }
    }

    private static ClusterType RunType(int n) => n > 4 ? ClusterType.Row5 : n == 4 ? ClusterType.Row4 : ClusterType.Row3;

    private int _shapeStart;
    private ClusterType _shapeKind;

    private void BeginShape(ClusterType type)
    {
        _shapeKind = type;
        _shapeStart = _shapePoints.Count;
    }

    private void EndShape()
    {
        if (!_shapeKinds.Contains(_shapeKind)) _shapeKinds.Add(_shapeKind);
        _shapes.Add((_shapeKind, _shapeStart, _shapePoints.Count - _shapeStart));
    }

    private void AddShape(ClusterType type, List<Point> cells)
    {
        BeginShape(type);
        _shapePoints.AddRange(cells);
        EndShape();
    }

    /// <summary>Every shape the group makes as a move of the search: kinds in the order they were first found,
    /// the shapes of a kind in the order they were found.</summary>
    public void ProcessCompletedClusters()
    {
        foreach (var g in _clusteringResults)
            foreach (var type in _shapeKinds)
                foreach (var (shapeType, start, count) in _shapes)
                {
                    if (shapeType != type) continue;
                    BlockType result;
                    switch (type)
                    {
                        case ClusterType.Row5 when count != 5: continue;
                        case ClusterType.Row5: result = BlockType.MirrorBall; break;
                        case ClusterType.Cross: result = BlockType.IceCream; break;
                        case ClusterType.Row4: result = BlockType.RocketHorizontal; break;
                        case ClusterType.Box: result = BlockType.Popcorn; break;
                        default: result = BlockType.Normal; break;
                    }
                    int siblings = _siblingPoints.Count;
                    for (int k = 0; k < count; k++) _siblingPoints.Add(_shapePoints[start + k]);
                    _results.Add(new PuzzleHintInfo
                    {
                        HintType = PuzzleHintType.Swap, RecommendationType = RecommendationType.Clustering,
                        FromCoord = g.PairCoord, ToCoord = g.SourceCoord, FromBlockType = BlockType.Normal, ToBlockType = BlockType.Normal,
                        ResultBlockType = result, SiblingStart = siblings, SiblingCount = count,
                    });
                }
    }
}
