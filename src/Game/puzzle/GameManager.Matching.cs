using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    /// <summary>One searched group: who asked, where, its colour, its cells in visiting order and its shapes.</summary>
    public sealed class ClusterInfo
    {
        public ClusteringSourceType SourceType;
        public Point SourceCoord;
        public BlockColorType Color;
        public OrderedDictionary<Point, bool> RawCoords = new();
        public OrderedDictionary<ClusterType, List<List<Point>>> Results = new();
    }

    public struct PostponedMirrorBallBombInfo
    {
        public int MirrorBallId;
        public Point BombCoord;
        public BlockType BombBlockType;
    }

    private static readonly ClusterType[] _kShapeOrder = { ClusterType.Row5, ClusterType.Cross, ClusterType.Row4, ClusterType.Box, ClusterType.Row3 };
    private int _clusterIndex;
    private readonly Dictionary<int, ClusterHistoryInfo> _clusterHistory = new();
    private readonly List<ClusterInfo> _clusteringResults = new();
    private readonly HashSet<Point> _clusteringPointCache = new();
    private readonly HashSet<Point> _vertLineClusteringChecker = new();
    private readonly HashSet<Point> _horzLineClusteringChecker = new();
    private readonly Dictionary<Point, List<Point>> _crossClusteringChecker = new();
    private readonly List<Point> _clusterCreationCache = new();
    private readonly OrderedDictionary<Point, bool> _clusterSearchCache = new();
    private readonly List<PostponedMirrorBallBombInfo> _postponedMirrorBallBombInfo = new();

    /// <summary>Every shape processed in this stage, by cluster id.</summary>
    public IReadOnlyDictionary<int, ClusterHistoryInfo> ClusterHistory => _clusterHistory;
    /// <summary>The groups of the last search (for tests and the hint search).</summary>
    public IReadOnlyList<ClusterInfo> ClusteringResults => _clusteringResults;

    public bool ProcessCluster(Point coord, ClusteringSourceType sourceType)
    {
        if (!FindCompletedClustersOnBoard(coord, sourceType)) return false;
        return ProcessCompletedClusters(sourceType);
    }

    public bool FindCompletedClustersOnBoard(Point coord, ClusteringSourceType sourceType)
    {
        RecycleClusterInfos();
        _clusteringPointCache.Clear();
        if (!ClusterBlocksByColor(coord, sourceType)) { RecycleClusterInfos(); return false; }
        MakeCompletedClusters();
        foreach (var r in _clusteringResults)
            if (r.Results.Count > 0) return true;
        RecycleClusterInfos();
        return false;
    }

    // Most searches (a resting block's check every half second) gather a group without a shape; its record is
    // kept for the next search rather than left for the collector. A group with shapes is never reused.
    private ClusterInfo? _spareClusterInfo;

    private void RecycleClusterInfos()
    {
        foreach (var r in _clusteringResults)
            if (r.Results.Count == 0) _spareClusterInfo = r;
        _clusteringResults.Clear();
    }

    private ClusterInfo TakeClusterInfo()
    {
        var info = _spareClusterInfo ?? new ClusterInfo();
        _spareClusterInfo = null;
        info.RawCoords.Clear();
        info.Results.Clear();
        return info;
    }

    public bool IsTouchedCoordForClustering(Point p) => _clusteringPointCache.Contains(p);
    public void SetCoordTouchedForClustering(Point p) => _clusteringPointCache.Add(p);

    public bool ClusterBlocksByColor(Point coord, ClusteringSourceType sourceType)
    {
        if (IsTouchedCoordForClustering(coord) || HasClusteringDisableCover(coord)) return false;
        var block = GetBlockController(coord);
        if (block == null || block.ColorType == BlockColorType.None || IsSpecialBlock(block.BlockType)) return false;
        SetCoordTouchedForClustering(coord);
        // The group is gathered in a scratch table; only a group of three or more becomes a result of its own
        // (most searches, made every frame by resting blocks, find less).
        var coords = _clusterSearchCache;
        coords.Clear();
        coords[coord] = false;
        SearchConnectedBlock(coord, block.ColorType, coords);
        if (coords.Count > 2)
        {
            var info = TakeClusterInfo();
            info.SourceType = sourceType;
            info.SourceCoord = coord;
            info.Color = block.ColorType;
            foreach (var (p, v) in coords) info.RawCoords[p] = v;
            _clusteringResults.Add(info);
        }
        foreach (var p in coords.Keys)
            if (GetBlockController(p) is { } b && b.IsFillState()) return false;
        return true;
    }

    /// <summary>
    /// A falling block that will go on past the cell it is bound for: it is no part of a group there (it would
    /// hold back a run it only passes).
    /// </summary>
    private bool IsPassingBy(Block b) => b.State == Block.StateType.Fill && PeekOccupyingCell(b.Coord, b.Identifier) == BlockFillResult.Fill;

    public void SearchConnectedBlock(Point coord, BlockColorType colorType, OrderedDictionary<Point, bool> coords)
    {
        SetCoordTouchedForClustering(coord);
        if (HasClusteringDisableCover(coord)) return;
        Span<Point> neighbours = stackalloc Point[4]
        {
            new(coord.x - 1, coord.y), new(coord.x + 1, coord.y), new(coord.x, coord.y - 1), new(coord.x, coord.y + 1),
        };
        foreach (var n in neighbours)
        {
            if (!ValidateCellCoordinate(n) || IsTouchedCoordForClustering(n) || HasClusteringDisableCover(n) || IsExistBlockSwapInfo(n)) continue;
            var b = GetBlockController(n);
            if (b == null || b.ColorType != colorType || IsSpecialBlock(b.BlockType) || IsPassingBy(b)) continue;
            coords[n] = false;
            SearchConnectedBlock(n, colorType, coords);
        }
    }

    public void MakeCompletedClusters()
    {
        Span<Point> square = stackalloc Point[3];
        foreach (var res in _clusteringResults)
        {
            _horzLineClusteringChecker.Clear();
            _vertLineClusteringChecker.Clear();
            _crossClusteringChecker.Clear();
            var raw = res.RawCoords;
            foreach (var p in raw.Keys)
            {
                if (!_horzLineClusteringChecker.Contains(p))
                {
                    _pointCache.Clear();
                    _pointCache.Add(p);
                    for (int x = p.x + 1; ; x++)
                    {
                        var q = new Point(x, p.y);
                        if (!raw.ContainsKey(q) || _horzLineClusteringChecker.Contains(q)) break;
                        _pointCache.Add(q); _horzLineClusteringChecker.Add(q);
                    }
                    for (int x = p.x - 1; ; x--)
                    {
                        var q = new Point(x, p.y);
                        if (!raw.ContainsKey(q) || _horzLineClusteringChecker.Contains(q)) break;
                        _pointCache.Add(q); _horzLineClusteringChecker.Add(q);
                    }
                    RegisterRun(res);
                }
                if (!_vertLineClusteringChecker.Contains(p))
                {
                    _pointCache.Clear();
                    _pointCache.Add(p);
                    for (int y = p.y + 1; ; y++)
                    {
                        var q = new Point(p.x, y);
                        if (!raw.ContainsKey(q) || _vertLineClusteringChecker.Contains(q)) break;
                        _pointCache.Add(q); _vertLineClusteringChecker.Add(q);
                    }
                    for (int y = p.y - 1; ; y--)
                    {
                        var q = new Point(p.x, y);
                        if (!raw.ContainsKey(q) || _vertLineClusteringChecker.Contains(q)) break;
                        _pointCache.Add(q); _vertLineClusteringChecker.Add(q);
                    }
                    RegisterRun(res);
                }
                _pointCache.Clear();
                _pointCache.Add(p);
                square[0] = new Point(p.x + 1, p.y); square[1] = new Point(p.x, p.y + 1); square[2] = new Point(p.x + 1, p.y + 1);
                foreach (var q in square)
                    if (raw.ContainsKey(q)) _pointCache.Add(q);
                if (_pointCache.Count == 4) AddResult(res, ClusterType.Box, new List<Point>(_pointCache));
            }
        }
    }

    private void RegisterRun(ClusterInfo res)
    {
        int n = _pointCache.Count;
        if (n <= 2) return;
        AddResult(res, n > 4 ? ClusterType.Row5 : n == 4 ? ClusterType.Row4 : ClusterType.Row3, new List<Point>(_pointCache));
        if (n is not (3 or 4)) return;
        foreach (var c in _pointCache)
        {
            if (!_crossClusteringChecker.TryGetValue(c, out var stored)) continue;
            stored.AddRange(_pointCache);
            AddResult(res, ClusterType.Cross, new List<Point>(stored));
            return;
        }
        foreach (var c in _pointCache) _crossClusteringChecker[c] = new List<Point>(_pointCache);
    }

    private static void AddResult(ClusterInfo res, ClusterType type, List<Point> shape)
    {
        if (!res.Results.TryGetValue(type, out var list)) { list = new List<List<Point>>(); res.Results[type] = list; }
        list.Add(shape);
    }

    // The questions asked of every shape taken, as plain walks (a lambda would be a new object each time).
    private bool AnyCreatedIn(List<Point> shape)
    {
        foreach (var c in shape) if (_clusterCreationCache.Contains(c)) return true;
        return false;
    }

    private bool AnyTileIn(List<Point> shape, BlockType tileType)
    {
        foreach (var c in shape) if (IsExistTile(c, tileType)) return true;
        return false;
    }

    public bool ProcessCompletedClusters(ClusteringSourceType sourceType)
    {
        _clusterCreationCache.Clear();
        bool any = false;
        // Requests started by what happens here (a falling block landing, a cover's event) come in later frames,
        // so the shared working sets are not disturbed; copy the groups anyway in case a listener searches.
        foreach (var res in _clusteringResults.ToArray())
        {
            bool input = res.SourceType is ClusteringSourceType.Input or ClusteringSourceType.InputSwapMirrorBall;
            foreach (var type in _kShapeOrder)
            {
                if (!res.Results.TryGetValue(type, out var shapes)) continue;
                any = true;
                foreach (var shape in shapes)
                {
                    CalcClusterBombCreationCoord(type, input, res.SourceCoord, shape, out var bomb, out var btype);
                    if (type != ClusterType.Row3 && AnyCreatedIn(shape)) continue;
                    int id = _clusterIndex++;
                    bool grass = res.SourceType != ClusteringSourceType.InputSwapMirrorBall && AnyTileIn(shape, BlockType.TileGrass);
                    BoardSound.PlayLimited("Puzzle_BasicBlock_Matching");
                    foreach (var c in shape)
                    {
                        if (_clusterCreationCache.Contains(c)) continue;
                        if (HasClusteringEnableCover(c)) { GetCoverController(c)?.OnExplosion(); continue; }
                        if (grass && !IsExistTile(c, BlockType.TileGrass)) LoadGrassTile(c, true);
                        GetBlockController(c)?.OnClustering(id, bomb, type, sourceType);
                    }
                    _clusterHistory[id] = new ClusterHistoryInfo { ClusterType = type, BombCoord = bomb, Coords = new List<Point>(shape) };
                    _clusterCreationCache.AddRange(shape);
                    if (type == ClusterType.Row3 || btype == BlockType.None) continue;
                    if (res.SourceType == ClusteringSourceType.InputSwapMirrorBall)
                    {
                        if (GetBlockSwapPairCoord(bomb, out var pair) && GetBlockController(pair) is { BlockType: BlockType.MirrorBall } ball)
                            RegisterPostponedMirrorBallBombInfo(ball.Identifier, bomb, btype);
                    }
                    else if (CreateBombBlock(btype, bomb))
                    {
                        BoardSound.PlayLimited(btype switch
                        {
                            BlockType.IceCream => "Puzzle_Boom_Make2",
                            BlockType.MirrorBall => "Puzzle_Boom_Make3",
                            _ => "Puzzle_Boom_Make1",
                        });
                    }
                }
            }
        }
        return any;
    }

    public void CalcClusterBombCreationCoord(ClusterType clusterType, bool input, Point sourceCoord, List<Point> container, out Point bombCoord, out BlockType blockType)
    {
        blockType = clusterType switch
        {
            ClusterType.Row5 => BlockType.MirrorBall,
            ClusterType.Cross => BlockType.IceCream,
            ClusterType.Row4 => container.Count > 1 && container[0].x == container[1].x ? BlockType.RocketHorizontal : BlockType.RocketVertical,
            ClusterType.Box => BlockType.Popcorn,
            _ => BlockType.None,
        };
        bombCoord = sourceCoord;
        if (input && container.Contains(sourceCoord) && !HasCover(sourceCoord)) return;
        Point? pick = null;
        switch (clusterType)
        {
            case ClusterType.Cross:
                foreach (var c in container)
                    if (container.Count(q => q == c) > 1) { pick = c; break; }
                break;
            case ClusterType.Row4:
            case ClusterType.Row5:
            {
                bool vertical = container.Count > 1 && container[0].x == container[1].x;
                var ordered = vertical ? container.OrderByDescending(c => c.y).ToList() : container.OrderByDescending(c => c.x).ToList();
                int index = clusterType == ClusterType.Row4 ? 1 : 2;
                if (ordered.Count > index) pick = ordered[index];
                break;
            }
            case ClusterType.Box:
            {
                int mx = container.Max(c => c.x), my = container.Max(c => c.y);
                pick = new Point(mx, my);
                break;
            }
        }
        if (pick is { } p && !HasCover(p)) { bombCoord = p; return; }
        foreach (var c in container)
            if (!HasCover(c)) { bombCoord = c; return; }
    }

    /// <summary>Tile-map block id of each bomb kind.</summary>
    public static int BombBlockTypeId(BlockType type) => type switch
    {
        BlockType.RocketHorizontal => 18,
        BlockType.RocketVertical => 1,
        BlockType.Popcorn => 9,
        BlockType.IceCream => 17,
        BlockType.MirrorBall => 25,
        _ => -1,
    };

    public bool CreateBombBlock(BlockType blockType, Point coord)
    {
        if (!ValidateCellCoordinate(coord) || IsExistBlock(coord)) return false;
        int typeId = BombBlockTypeId(blockType);
        if (typeId < 0) return false;
        int id = IssueBlockId();
        var go = CreateBlockObject(typeId);
        var block = go?.GetComponent<Block>();
        if (go == null || block == null) return false;
        block.Identifier = id;
        block.Coord = coord;
        block.ColorType = BlockColorType.None;
        block.RandomNormal = false;
        go.Name = Block.NameAt(coord);
        go.Transform.Position = new System.Numerics.Vector3(CalculateCellPostion(coord), 0);
        block.Use(ParentBlocks);
        go.Transform.Position = new System.Numerics.Vector3(CalculateCellPostion(coord), 0);
        StoreBlock(id, new BlockInfo { Go = go, Controller = block });
        _board.SetBlockAt(coord, id);
        return true;
    }

    public void RegisterPostponedMirrorBallBombInfo(int mirrorballId, Point coord, BlockType blockType)
    {
        if ((int)blockType < 1 || (int)blockType > 5) return;
        _postponedMirrorBallBombInfo.Add(new PostponedMirrorBallBombInfo { MirrorBallId = mirrorballId, BombCoord = coord, BombBlockType = blockType });
    }

    public void ProcessPostponedMirrorBallBomb(int mirrorballId, Point coord)
    {
        for (int i = _postponedMirrorBallBombInfo.Count - 1; i >= 0; i--)
        {
            var e = _postponedMirrorBallBombInfo[i];
            if (e.MirrorBallId != mirrorballId || e.BombCoord != coord) continue;
            CreateBombBlock(e.BombBlockType, e.BombCoord);
            _postponedMirrorBallBombInfo.RemoveAt(i);
        }
    }

    public bool GetClusterHistory(int clusterId, out ClusterHistoryInfo? info) => _clusterHistory.TryGetValue(clusterId, out info);

    public bool GetAnyClusterOnBoard(OrderedDictionary<Point, bool> result)
    {
        _clusteringPointCache.Clear();
        foreach (var p in _board.CellCoords.Keys)
        {
            if (IsTouchedCoordForClustering(p) || HasCover(p)) continue;
            var b = GetBlockController(p);
            if (b == null || b.BlockType != BlockType.Normal) continue;
            result.Clear();
            result[p] = false;
            SetCoordTouchedForClustering(p);
            SearchConnectedBlock(p, b.ColorType, result);
            if (result.Count > 2) return true;
        }
        return false;
    }

    /// <summary>Number of de-matching passes the last load needed.</summary>
    public int ArrangePasses { get; private set; }

    public IEnumerator<object?> ArrangeBoardStateProcess()
    {
        int counter = 0;
        var scratch = new OrderedDictionary<Point, bool>();
        while (true)
        {
            counter++;
            Log.Debug($"========================== [START {counter}] ==========================");
            Log.Debug($"Start block initial iteration {counter}");
            _clusteringPointCache.Clear();
            bool found = false;
            foreach (var p in _board.CellCoords.Keys.ToArray())
            {
                if (IsTouchedCoordForClustering(p) || HasClusteringDisableCover(p)) continue;
                var b = GetBlockController(p);
                if (b == null || b.BlockType != BlockType.Normal) continue;
                scratch.Clear();
                scratch[p] = false;
                SetCoordTouchedForClustering(p);
                SearchConnectedBlock(p, b.ColorType, scratch);
                if (scratch.Count <= 2) continue;
                var cells = scratch.Keys.ToList();
                BoardRandom.Shuffle(cells);
                foreach (var c in cells)
                    if (GetBlockController(c) is BlockNormal { RandomNormal: true } normal) normal.ChangeColor();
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
                if (!ValidateCellCoordinate(b) || HasCover(a) || HasCover(b) || IsExistWallTile(a, b)) continue;
                var ba = GetBlockController(a);
                var bb = GetBlockController(b);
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
        _clusteringResults.Clear();
        return count;
    }

    private void Place(Point cell, bool has, int block)
    {
        if (has) _board.SetBlockAt(cell, block);
        else _board.RemoveBlockAt(cell);
    }

    public static bool IsSpecialBlock(BlockType t) => t is BlockType.SpecialDocMaker or BlockType.SpecialDocument or BlockType.SpecialOffWork;
    public static bool IsBombBlock(BlockType t) => (int)t >= 1 && (int)t <= 5;
}
