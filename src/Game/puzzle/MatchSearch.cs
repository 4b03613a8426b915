using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Finds the groups on the live board: the blocks of one colour that touch a cell, and the shapes in each group
/// (runs of three, four and five, crosses, boxes). It keeps the groups of its last search and the cells that search
/// has touched; <see cref="MatchResolver"/> takes the shapes it found. Also the searches over the whole board: the
/// de-matching of a board just laid, any group at all (the reshuffle's check) and the swaps that would match.
/// </summary>
public sealed class MatchSearch
{
    private readonly GameManager _gm;
    private readonly BoardState _board;

    private readonly List<GameManager.ClusterInfo> _results = new();
    private readonly CellMarks _touched = new();
    // The shape checkers' scratch, cleared where a group's shapes are made and so shared by every board's search.
    private static readonly CellMarks _vertLineChecker = new();
    private static readonly CellMarks _horzLineChecker = new();
    private static readonly Dictionary<Point, List<Point>> _crossChecker = new();
    // The group being gathered: scratch for one gathering at a time, shared by every board's search.
    private static readonly OrderedDictionary<Point, bool> _searchCache = new();
    private static readonly List<Point> _runCache = new();
    // Searches run many times a frame (resting blocks, the agent's mask, swaps): the records of groups, their
    // shape lists and the lists they are kept in go back here once no one reads them, and are handed out again, by
    // the search of any board (each episode of play makes its board afresh). A group the resolver has taken
    // (TakeResults) comes back only when it gives it back.
    private static readonly Stack<GameManager.ClusterInfo> _freeInfos = new();
    private static readonly Stack<List<Point>> _freeShapes = new();
    private static readonly Stack<List<List<Point>>> _freeShapeLists = new();

    public MatchSearch(GameManager gm, BoardState board)
    {
        _gm = gm;
        _board = board;
    }

    /// <summary>The groups of the last search, in the order they were found.</summary>
    public IReadOnlyList<GameManager.ClusterInfo> Results => _results;

    /// <summary>Forgets the groups of the last search.</summary>
    public void ForgetResults() => RecycleResults();

    /// <summary>Moves the groups of the last search into <paramref name="taken"/>: later searches leave them alone
    /// until they come back through <see cref="GiveBack"/>.</summary>
    public void TakeResults(List<GameManager.ClusterInfo> taken)
    {
        taken.AddRange(_results);
        _results.Clear();
    }

    /// <summary>Takes back groups moved out by <see cref="TakeResults"/>; <paramref name="taken"/> is emptied.</summary>
    public void GiveBack(List<GameManager.ClusterInfo> taken)
    {
        foreach (var info in taken) Recycle(info);
        taken.Clear();
    }

    /// <summary>Searches the group at <paramref name="coord"/>: true when it holds a shape, whose groups stay in
    /// <see cref="Results"/> until the next search.</summary>
    public bool FindCompletedClustersOnBoard(Point coord, ClusteringSourceType sourceType)
    {
        RecycleResults();
        _touched.Clear();
        if (!ClusterBlocksByColor(coord, sourceType)) { RecycleResults(); return false; }
        MakeCompletedClusters();
        foreach (var r in _results)
            if (r.Results.Count > 0) return true;
        RecycleResults();
        return false;
    }

    private void RecycleResults()
    {
        foreach (var r in _results) Recycle(r);
        _results.Clear();
    }

    private void Recycle(GameManager.ClusterInfo info)
    {
        foreach (var shapes in info.Results.Values)
        {
            foreach (var shape in shapes) RecycleShape(shape);
            shapes.Clear();
            _freeShapeLists.Push(shapes);
        }
        info.Results.Clear();
        info.RawCoords.Clear();
        _freeInfos.Push(info);
    }

    private void RecycleShape(List<Point> shape)
    {
        shape.Clear();
        _freeShapes.Push(shape);
    }

    private GameManager.ClusterInfo TakeClusterInfo() => _freeInfos.TryPop(out var info) ? info : new GameManager.ClusterInfo();

    /// <summary>A shape list holding the cells of <paramref name="cells"/>.</summary>
    private List<Point> ShapeOf(List<Point> cells)
    {
        if (!_freeShapes.TryPop(out var shape)) return new List<Point>(cells);
        shape.AddRange(cells);
        return shape;
    }

    private void ClearCrossChecker()
    {
        foreach (var stored in _crossChecker.Values) RecycleShape(stored);
        _crossChecker.Clear();
    }

    /// <summary>
    /// Gathers the group of one colour at <paramref name="coord"/>; a group of three or more becomes a result.
    /// False when there is nothing to gather there, or a block of the group is still falling.
    /// </summary>
    public bool ClusterBlocksByColor(Point coord, ClusteringSourceType sourceType)
    {
        if (_touched.Contains(coord) || _gm.HasClusteringDisableCover(coord)) return false;
        var block = _gm.GetBlockController(coord);
        if (block == null || block.ColorType == BlockColorType.None || GameUtility.IsSpecialBlock(block.BlockType)) return false;
        // The group is gathered in a scratch table; only a group of three or more becomes a result of its own
        // (most searches, made every frame by resting blocks, find less).
        var coords = _searchCache;
        Gather(coord, block.ColorType, coords);
        if (coords.Count > 2)
        {
            var info = TakeClusterInfo();
            info.SourceType = sourceType;
            info.SourceCoord = coord;
            info.Color = block.ColorType;
            foreach (var (p, v) in coords) info.RawCoords[p] = v;
            _results.Add(info);
        }
        foreach (var p in coords.Keys)
            if (_gm.GetBlockController(p) is { } b && b.IsFillState()) return false;
        return true;
    }

    /// <summary>
    /// A falling block that will go on past the cell it is bound for: it is no part of a group there (it would
    /// hold back a run it only passes).
    /// </summary>
    private bool IsPassingBy(Block b) => b.State == Block.StateType.Fill && _gm.Fill.PeekOccupyingCell(b.Coord, b.Identifier) == BlockFillResult.Fill;

    /// <summary>The group of <paramref name="colorType"/> that <paramref name="coord"/> starts, gathered afresh into
    /// <paramref name="group"/>.</summary>
    private void Gather(Point coord, BlockColorType colorType, OrderedDictionary<Point, bool> group)
    {
        group.Clear();
        group[coord] = false;
        _touched.Add(coord);
        SearchConnectedBlock(coord, colorType, group);
    }

    /// <summary>Adds to <paramref name="coords"/> every untouched block of <paramref name="colorType"/> joined to <paramref name="coord"/>.</summary>
    public void SearchConnectedBlock(Point coord, BlockColorType colorType, OrderedDictionary<Point, bool> coords)
    {
        _touched.Add(coord);
        if (_gm.HasClusteringDisableCover(coord)) return;
        Span<Point> neighbours = stackalloc Point[4]
        {
            new(coord.x - 1, coord.y), new(coord.x + 1, coord.y), new(coord.x, coord.y - 1), new(coord.x, coord.y + 1),
        };
        foreach (var n in neighbours)
        {
            if (!_gm.Board.HasCell(n) || _touched.Contains(n) || _gm.HasClusteringDisableCover(n) || _gm.Swaps.Involves(n)) continue;
            var b = _gm.GetBlockController(n);
            if (b == null || b.ColorType != colorType || GameUtility.IsSpecialBlock(b.BlockType) || IsPassingBy(b)) continue;
            coords[n] = false;
            SearchConnectedBlock(n, colorType, coords);
        }
    }

    /// <summary>Finds the shapes in every group of the last search.</summary>
    public void MakeCompletedClusters()
    {
        Span<Point> square = stackalloc Point[3];
        foreach (var res in _results)
        {
            _horzLineChecker.Clear();
            _vertLineChecker.Clear();
            ClearCrossChecker();
            var raw = res.RawCoords;
            foreach (var p in raw.Keys)
            {
                if (!_horzLineChecker.Contains(p))
                {
                    _runCache.Clear();
                    _runCache.Add(p);
                    for (int x = p.x + 1; ; x++)
                    {
                        var q = new Point(x, p.y);
                        if (!raw.ContainsKey(q) || _horzLineChecker.Contains(q)) break;
                        _runCache.Add(q); _horzLineChecker.Add(q);
                    }
                    for (int x = p.x - 1; ; x--)
                    {
                        var q = new Point(x, p.y);
                        if (!raw.ContainsKey(q) || _horzLineChecker.Contains(q)) break;
                        _runCache.Add(q); _horzLineChecker.Add(q);
                    }
                    RegisterRun(res);
                }
                if (!_vertLineChecker.Contains(p))
                {
                    _runCache.Clear();
                    _runCache.Add(p);
                    for (int y = p.y + 1; ; y++)
                    {
                        var q = new Point(p.x, y);
                        if (!raw.ContainsKey(q) || _vertLineChecker.Contains(q)) break;
                        _runCache.Add(q); _vertLineChecker.Add(q);
                    }
                    for (int y = p.y - 1; ; y--)
                    {
                        var q = new Point(p.x, y);
                        if (!raw.ContainsKey(q) || _vertLineChecker.Contains(q)) break;
                        _runCache.Add(q); _vertLineChecker.Add(q);
                    }
                    RegisterRun(res);
                }
                _runCache.Clear();
                _runCache.Add(p);
                square[0] = new Point(p.x + 1, p.y); square[1] = new Point(p.x, p.y + 1); square[2] = new Point(p.x + 1, p.y + 1);
                foreach (var q in square)
                    if (raw.ContainsKey(q)) _runCache.Add(q);
                if (_runCache.Count == 4) AddResult(res, ClusterType.Box, ShapeOf(_runCache));
            }
        }
        ClearCrossChecker();
    }

    private void RegisterRun(GameManager.ClusterInfo res)
    {
        int n = _runCache.Count;
        if (n <= 2) return;
        AddResult(res, n > 4 ? ClusterType.Row5 : n == 4 ? ClusterType.Row4 : ClusterType.Row3, ShapeOf(_runCache));
        if (n is not (3 or 4)) return;
        foreach (var c in _runCache)
        {
            if (!_crossChecker.TryGetValue(c, out var stored)) continue;
            stored.AddRange(_runCache);
            AddResult(res, ClusterType.Cross, ShapeOf(stored));
            return;
        }
        foreach (var c in _runCache) _crossChecker[c] = ShapeOf(_runCache);
    }

    private void AddResult(GameManager.ClusterInfo res, ClusterType type, List<Point> shape)
    {
        if (!res.Results.TryGetValue(type, out var list))
        {
            list = _freeShapeLists.TryPop(out var free) ? free : new List<List<Point>>();
            res.Results[type] = list;
        }
        list.Add(shape);
    }

    // ---- searches over the whole board ----

    /// <summary>Any group of three normal blocks on the board, gathered into <paramref name="result"/>.</summary>
    public bool GetAnyClusterOnBoard(OrderedDictionary<Point, bool> result)
    {
        _touched.Clear();
        foreach (var p in _board.CellCoords.Keys)
        {
            if (_touched.Contains(p) || _gm.Board.HasCover(p)) continue;
            var b = _gm.GetBlockController(p);
            if (b == null || b.BlockType != BlockType.Normal) continue;
            Gather(p, b.ColorType, result);
            if (result.Count > 2) return true;
        }
        return false;
    }

    /// <summary>Number of de-matching passes the last load needed.</summary>
    public int ArrangePasses { get; private set; }

    /// <summary>Recolours the random blocks of a board just laid until it holds no shape (at most ten passes).</summary>
    public IEnumerator<object?> ArrangeBoardStateProcess()
    {
        int counter = 0;
        var scratch = new OrderedDictionary<Point, bool>();
        while (true)
        {
            counter++;
            Log.Debug($"========================== [START {counter}] ==========================");
            Log.Debug($"Start block initial iteration {counter}");
            _touched.Clear();
            bool found = false;
            foreach (var p in _board.CellCoords.Keys.ToArray())
            {
                if (_touched.Contains(p) || _gm.HasClusteringDisableCover(p)) continue;
                var b = _gm.GetBlockController(p);
                if (b == null || b.BlockType != BlockType.Normal) continue;
                Gather(p, b.ColorType, scratch);
                if (scratch.Count <= 2) continue;
                var cells = scratch.Keys.ToList();
                BoardRandom.Shuffle(cells);
                foreach (var c in cells)
                    if (_gm.GetBlockController(c) is BlockNormal { RandomNormal: true } normal) normal.ChangeColor();
            }
            yield return null;
            foreach (var p in _board.CellCoords.Keys.ToArray())
            {
                if (FindCompletedClustersOnBoard(p, ClusteringSourceType.Help))
                {
                    Log.Debug("clustering found. loop again.");
                    found = true;
                    break;
                }
            }
            yield return null;
            if (!found || counter > 9)
            {
                Log.Debug($"========================== [END] {counter} ==========================");
                ArrangePasses = counter;
                yield break;
            }
        }
    }

    /// <summary>
    /// Tries every swap of two neighbouring cells that are not walled off and holds a movable block, without
    /// moving anything: the swap is made in the look-ups only, both cells are searched, and it is undone.
    /// Returns how many swaps would match; their cells go into <paramref name="found"/> when given.
    /// </summary>
    public int ScanSwaps(List<(Point From, Point To)>? found = null)
    {
        int count = 0;
        var cells = _board.CellCoords.Keys.ToArray();
        foreach (var a in cells)
        {
            foreach (var b in new[] { new Point(a.x + 1, a.y), new Point(a.x, a.y + 1) })
            {
                if (!_gm.Board.HasCell(b) || _gm.Board.HasCover(a) || _gm.Board.HasCover(b) || _gm.Board.HasWallBetween(a, b)) continue;
                var ba = _gm.GetBlockController(a);
                var bb = _gm.GetBlockController(b);
                if (ba == null && bb == null) continue;
                if ((ba != null && !ba.ValidateSwap()) || (bb != null && !bb.ValidateSwap())) continue;
                // Either cell may hold no block (a belt or a fall can leave one empty for a moment).
                bool hasA = _board.BlockAt.TryGetValue(a, out int ia), hasB = _board.BlockAt.TryGetValue(b, out int ib);
                Place(a, hasB, ib);
                Place(b, hasA, ia);
                bool match = (ba is { BlockType: BlockType.Normal } && FindCompletedClustersOnBoard(b, ClusteringSourceType.Help))
                          || (bb is { BlockType: BlockType.Normal } && FindCompletedClustersOnBoard(a, ClusteringSourceType.Help));
                Place(a, hasA, ia);
                Place(b, hasB, ib);
                if (!match) continue;
                count++;
                found?.Add((a, b));
            }
        }
        RecycleResults();
        return count;
    }

    private void Place(Point cell, bool has, int block)
    {
        if (has) _board.SetBlockAt(cell, block);
        else _board.RemoveBlockAt(cell);
    }
}
