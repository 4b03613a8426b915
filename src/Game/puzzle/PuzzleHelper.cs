using Brindlemoor.Engine;

namespace Brindlemoor.Common
{
    public enum PuzzleHintType { Use = 0, Swap = 1, Sibling = 2 }

    public enum RecommendationType { BombCombine = 0, BombSingle = 1, Clustering = 2 }

    /// <summary>One imagined move: use a bomb where it lies, or swap two cells.</summary>
    public struct PuzzleHintInfo
    {
        public PuzzleHintType HintType;
        public RecommendationType RecommendationType;
        public Point FromCoord;
        public Point ToCoord;
        public BlockType FromBlockType;
        public BlockType ToBlockType;
        public BlockType ResultBlockType;
        public List<Point>? Siblings;
    }
}

namespace Brindlemoor
{
    using Brindlemoor.Common;

    /// <summary>
    /// Looks for the best move once the board has rested: copies the board, imagines every bomb used where it
    /// lies and every swap with a neighbour, and picks by preference: making a bomb, then combining two bombs,
    /// then using one, then any plain match of three. A board with no move at all is dead and is handed to the
    /// reshuffle. The search is spread over frames (one cell in the first, then 25 per frame).
    /// </summary>
    public class PuzzleHelper : Component
    {
        public enum StateType { Idle = 0, Processing = 1, Done = 2 }

        public struct BlockInfo
        {
            public BlockType BlockType;
            public BlockColorType ColorType;
            public bool EnableSwap;
        }

        public sealed class ClusterInfo
        {
            public Point SourceCoord;
            public Point PairCoord;
            public BlockColorType Color;
            public List<Point> RawCoords = new();
            public HashSet<Point> RawSet = new();
            public Dictionary<ClusterType, List<List<Point>>> Results = new();
        }

        public const int CellsPerFrame = 25;

        private int _moveIndex = -1;
        private bool _foundRecommendation;
        private PuzzleHintInfo _recommendationInfo;
        private StateType _state = StateType.Idle;
        private float _stateTimer;
        private readonly List<PuzzleHintInfo> _results = new();
        private readonly List<Point> _cellCoords = new();
        private readonly Dictionary<Point, BlockInfo> _blocks = new();
        private readonly List<ClusterInfo> _clusteringResults = new();
        private readonly ClusterInfo _clusterScratch = new();
        private readonly HashSet<Point> _clusteringPointCache = new();
        private readonly HashSet<Point> _horzLineClusteringChecker = new();
        private readonly HashSet<Point> _vertLineClusteringChecker = new();
        private readonly Dictionary<Point, List<Point>> _crossClusteringChecker = new();
        private readonly List<Point> _pointCache = new();
        private readonly List<PuzzleHintInfo> _resultCache = new();
        private Routine? _routine;

        public StateType State => _state;
        public int MoveIndex => _moveIndex;
        public bool FoundRecommendation => _foundRecommendation;
        public PuzzleHintInfo RecommendationInfo => _recommendationInfo;
        public IReadOnlyList<PuzzleHintInfo> Results => _results;
        /// <summary>Searches started since the scene began (for tests of the frame split and resets).</summary>
        public int SearchCount { get; private set; }

        public override int UpdateOrder => UpdateOrders.Manager + 10;

        private static GameManager? Gm => GameManager.InstanceOrNull;

        protected override void Start()
        {
            BoardEvents.Listen<EvntInGameActiveItemState>(OnEvent);
            BoardEvents.Listen<EvntInGameMoveCount>(OnEvent);
            BoardEvents.Listen<EvntInGameState>(OnEvent);
            var gm = Gm;
            if (gm != null)
            {
                gm.Helper = this;
                gm.HintProvider = HintFor;
                if (gm.InGameState == InGameStateType.InProgress) RefreshCells();
            }
        }

        protected override void OnDestroy()
        {
            BoardEvents.Unlisten<EvntInGameActiveItemState>(OnEvent);
            BoardEvents.Unlisten<EvntInGameMoveCount>(OnEvent);
            BoardEvents.Unlisten<EvntInGameState>(OnEvent);
        }

        private void RefreshCells()
        {
            _cellCoords.Clear();
            Gm?.GetAllCellCoords(_cellCoords);
        }

        private void OnEvent(EvntInGameActiveItemState e)
        {
            if (e.State == ActiveItemState.Casting) ResetState();
        }

        private void OnEvent(EvntInGameMoveCount e)
        {
            if (e.MoveIndex == _moveIndex) return;
            _moveIndex = e.MoveIndex;
            ResetState();
        }

        private void OnEvent(EvntInGameState e)
        {
            if (e.State == InGameStateType.Reshuffle) ResetState();
            else if (e.State == InGameStateType.InProgress) RefreshCells();
        }

        protected override void Update()
        {
            var gm = Gm;
            if (gm == null || gm.InGameState != InGameStateType.InProgress) return;
            if (_state != StateType.Idle || !gm.IsBoardStable(1f)) { _stateTimer = 0; return; }
            _stateTimer += Time.DeltaTime;
            if (_stateTimer > 1f) _routine = StartRoutine(HelpPuzzleProcess());
        }

        public IEnumerator<object?> HelpPuzzleProcess()
        {
            if (_cellCoords.Count == 0) RefreshCells();
            if (_cellCoords.Count == 0) yield break;
            SearchCount++;
            _foundRecommendation = false;
            _state = StateType.Processing;
            _results.Clear();
            CopyBoard();
            yield return null;
            for (int i = 0; i < _cellCoords.Count; i++)
            {
                ImagineCell(_cellCoords[i]);
                if (i % CellsPerFrame == 0 && i + 1 < _cellCoords.Count) yield return null;
            }
            _foundRecommendation = PickRecommendableBlock();
            _state = StateType.Done;
            _routine = null;
            if (!_foundRecommendation && Gm is { } gm && !gm.ShuffleBoard())
            {
                // The request was dropped (a swap is under way): look again once the board rests.
                _state = StateType.Idle;
                _stateTimer = 0;
            }
        }

        private void ImagineCell(Point cell)
        {
            ImagineResultSingle(cell);
            foreach (var n in Neighbours(cell))
                if (ValidateCellCoordinate(n)) ImagineResultSwap(cell, n);
        }

        private static Point[] Neighbours(Point c) => new[] { new Point(c.x - 1, c.y), new Point(c.x + 1, c.y), new Point(c.x, c.y - 1), new Point(c.x, c.y + 1) };

        public bool GetRecommendatoryBlock(int moveIndex, out PuzzleHintInfo info)
        {
            info = default;
            if (_state != StateType.Done || moveIndex != _moveIndex || !_foundRecommendation) return false;
            info = _recommendationInfo;
            return true;
        }

        /// <summary>The hint as the board shows it: a swap or a use, its cells and the match it makes.</summary>
        public (bool swap, Point from, Point to, IReadOnlyList<Point> siblings)? HintFor(int moveIndex)
        {
            if (!GetRecommendatoryBlock(moveIndex, out var info)) return null;
            return (info.HintType == PuzzleHintType.Swap, info.FromCoord, info.ToCoord, (IReadOnlyList<Point>?)info.Siblings ?? Array.Empty<Point>());
        }

        /// <summary>The dead-board test: true when some move exists (its pick is left in <see cref="RecommendationInfo"/>).</summary>
        public bool CheckBoardNextMove()
        {
            if (_cellCoords.Count == 0) RefreshCells();
            if (_cellCoords.Count == 0) return false;
            var gm = Gm;
            _results.Clear();
            CopyBoard();
            foreach (var c in _cellCoords)
            {
                if (gm != null && gm.HasCover(c)) continue;
                ImagineCell(c);
            }
            _foundRecommendation = PickRecommendableBlock();
            return _foundRecommendation;
        }

        public void ResetState()
        {
            if (_state == StateType.Processing && _routine != null) StopRoutine(_routine);
            _routine = null;
            _state = StateType.Idle;
            _stateTimer = 0;
            _foundRecommendation = false;
        }

        // ---- the board copy ----

        public void CopyBoard()
        {
            _blocks.Clear();
            var gm = Gm;
            if (gm == null) return;
            foreach (var c in _cellCoords)
            {
                var b = gm.GetBlockController(c);
                _blocks[c] = b == null
                    ? new BlockInfo { BlockType = BlockType.None, ColorType = BlockColorType.None, EnableSwap = false }
                    : new BlockInfo { BlockType = b.BlockType, ColorType = b.ColorType, EnableSwap = b.EnableSwap && !gm.HasCover(c) };
            }
        }

        public bool GetBlockInfo(Point p, out BlockInfo info) => _blocks.TryGetValue(p, out info);
        public bool ValidateCellCoordinate(Point p) => _blocks.ContainsKey(p);

        public static int GetBombBlockScore(BlockType t) => t switch
        {
            BlockType.RocketHorizontal => 2,
            BlockType.RocketVertical => 2,
            BlockType.Popcorn => 1,
            BlockType.IceCream => 3,
            BlockType.MirrorBall => 4,
            _ => 0,
        };

        public void ImagineResultSingle(Point from)
        {
            if (_blocks.Count == 0 || Gm is not { } gm || gm.HasCover(from)) return;
            if (!_blocks.TryGetValue(from, out var b) || !GameManager.IsBombBlock(b.BlockType)) return;
            _results.Add(new PuzzleHintInfo
            {
                HintType = PuzzleHintType.Use, RecommendationType = RecommendationType.BombSingle,
                FromCoord = from, ToCoord = from, FromBlockType = b.BlockType, ToBlockType = b.BlockType, ResultBlockType = BlockType.None,
            });
        }

        public void ImagineResultSwap(Point from, Point to)
        {
            if (!_blocks.TryGetValue(from, out var a) || !_blocks.TryGetValue(to, out var b)) return;
            if (!a.EnableSwap || !b.EnableSwap) return;
            if (Gm is { } gm && gm.IsExistWallTile(from, to)) return;
            if (GameManager.IsBombBlock(a.BlockType) && GameManager.IsBombBlock(b.BlockType))
            {
                if (IsExistBombSwapRecommendResult(from, to)) return;
                int sa = GetBombBlockScore(a.BlockType), sb = GetBombBlockScore(b.BlockType);
                if (sa == sb) sa += Rng.Range(0, 100) < 50 ? 1 : -1;
                _results.Add(sb < sa
                    ? new PuzzleHintInfo { HintType = PuzzleHintType.Swap, RecommendationType = RecommendationType.BombCombine, FromCoord = from, ToCoord = to, FromBlockType = a.BlockType, ToBlockType = b.BlockType, ResultBlockType = BlockType.None }
                    : new PuzzleHintInfo { HintType = PuzzleHintType.Swap, RecommendationType = RecommendationType.BombCombine, FromCoord = to, ToCoord = from, FromBlockType = b.BlockType, ToBlockType = a.BlockType, ResultBlockType = BlockType.None });
                return;
            }
            _blocks[from] = b;
            _blocks[to] = a;
            ProcessCluster(to, from);
            _blocks[from] = a;
            _blocks[to] = b;
        }

        public bool IsExistBombSwapRecommendResult(Point p1, Point p2)
        {
            foreach (var r in _results)
                if (r.RecommendationType == RecommendationType.BombCombine && ((r.FromCoord == p1 && r.ToCoord == p2) || (r.FromCoord == p2 && r.ToCoord == p1))) return true;
            return false;
        }

        // ---- the search's own match finder ----

        public void ProcessCluster(Point coordFrom, Point coordTo)
        {
            _clusteringResults.Clear();
            _clusteringPointCache.Clear();
            if (!ClusterBlocksByColor(coordFrom, coordTo)) return;
            MakeCompletedClusters();
            ProcessCompletedClusters();
        }

        public bool ClusterBlocksByColor(Point coordFrom, Point coordTo)
        {
            if (_clusteringPointCache.Contains(coordFrom) || !_blocks.TryGetValue(coordFrom, out var b)) return false;
            if (b.BlockType != BlockType.Normal || b.ColorType == BlockColorType.None || !b.EnableSwap) return false;
            _clusteringPointCache.Add(coordFrom);
            // One group is searched at a time and read before the next search, so one record serves them all.
            var info = _clusterScratch;
            info.RawCoords.Clear();
            info.RawSet.Clear();
            info.Results.Clear();
            info.SourceCoord = coordFrom;
            info.PairCoord = coordTo;
            info.Color = b.ColorType;
            info.RawCoords.Add(coordFrom);
            info.RawSet.Add(coordFrom);
            SearchConnectedBlock(coordFrom, b.ColorType, info);
            if (info.RawCoords.Count >= 3) _clusteringResults.Add(info);
            return true;
        }

        private void SearchConnectedBlock(Point coord, BlockColorType color, ClusterInfo info)
        {
            _clusteringPointCache.Add(coord);
            var gm = Gm;
            foreach (var n in Neighbours(coord))
            {
                if (!_blocks.TryGetValue(n, out var b) || _clusteringPointCache.Contains(n)) continue;
                if (gm != null && gm.HasClusteringDisableCover(n)) continue;
                if (b.BlockType != BlockType.Normal || b.ColorType != color) continue;
                _clusteringPointCache.Add(n);
                info.RawCoords.Add(n);
                info.RawSet.Add(n);
                SearchConnectedBlock(n, color, info);
            }
        }

        public void MakeCompletedClusters()
        {
            foreach (var g in _clusteringResults)
            {
                _horzLineClusteringChecker.Clear();
                _vertLineClusteringChecker.Clear();
                _crossClusteringChecker.Clear();
                foreach (var p in g.RawCoords)
                {
                    if (!_horzLineClusteringChecker.Contains(p))
                    {
                        Run(g, p, 1, 0, _horzLineClusteringChecker);
                        if (_pointCache.Count >= 3) AddShape(g, RunType(_pointCache.Count), _pointCache);
                        if (_pointCache.Count is 3 or 4)
                            foreach (var c in _pointCache) _crossClusteringChecker[c] = new List<Point>(_pointCache);
                    }
                    if (!_vertLineClusteringChecker.Contains(p))
                    {
                        Run(g, p, 0, 1, _vertLineClusteringChecker);
                        if (_pointCache.Count >= 3) AddShape(g, RunType(_pointCache.Count), _pointCache);
                        if (_pointCache.Count is 3 or 4)
                            foreach (var c in _pointCache)
                                if (_crossClusteringChecker.TryGetValue(c, out var horizontal))
                                {
                                    var cross = new List<Point>(horizontal);
                                    cross.AddRange(_pointCache);
                                    AddShape(g, ClusterType.Cross, cross);
                                    break;
                                }
                    }
                    var r = new Point(p.x + 1, p.y); var d = new Point(p.x, p.y + 1); var rd = new Point(p.x + 1, p.y + 1);
                    if (g.RawSet.Contains(r) && g.RawSet.Contains(d) && g.RawSet.Contains(rd))
                        AddShape(g, ClusterType.Box, new List<Point> { p, r, d, rd });
                }
            }
        }

        private void Run(ClusterInfo g, Point p, int dx, int dy, HashSet<Point> marks)
        {
            _pointCache.Clear();
            _pointCache.Add(p);
            marks.Add(p);
            for (int k = 1; ; k++)
            {
                var q = new Point(p.x + dx * k, p.y + dy * k);
                if (!g.RawSet.Contains(q) || marks.Contains(q)) break;
                _pointCache.Add(q); marks.Add(q);
            }
            for (int k = 1; ; k++)
            {
                var q = new Point(p.x - dx * k, p.y - dy * k);
                if (!g.RawSet.Contains(q) || marks.Contains(q)) break;
                _pointCache.Add(q); marks.Add(q);
            }
        }

        private static ClusterType RunType(int n) => n > 4 ? ClusterType.Row5 : n == 4 ? ClusterType.Row4 : ClusterType.Row3;

        private static void AddShape(ClusterInfo g, ClusterType type, List<Point> cells)
        {
            if (!g.Results.TryGetValue(type, out var list)) g.Results[type] = list = new List<List<Point>>();
            list.Add(new List<Point>(cells));
        }

        public void ProcessCompletedClusters()
        {
            foreach (var g in _clusteringResults)
                foreach (var (type, shapes) in g.Results)
                    foreach (var shape in shapes)
                    {
                        BlockType result;
                        switch (type)
                        {
                            case ClusterType.Row5 when shape.Count != 5: continue;
                            case ClusterType.Row5: result = BlockType.MirrorBall; break;
                            case ClusterType.Cross: result = BlockType.IceCream; break;
                            case ClusterType.Row4: result = BlockType.RocketHorizontal; break;
                            case ClusterType.Box: result = BlockType.Popcorn; break;
                            default: result = BlockType.Normal; break;
                        }
                        _results.Add(new PuzzleHintInfo
                        {
                            HintType = PuzzleHintType.Swap, RecommendationType = RecommendationType.Clustering,
                            FromCoord = g.PairCoord, ToCoord = g.SourceCoord, FromBlockType = BlockType.Normal, ToBlockType = BlockType.Normal,
                            ResultBlockType = result, Siblings = new List<Point>(shape),
                        });
                    }
        }

        // ---- the pick ----

        public bool PickRecommendableBlock() => PickBombCreationBlock() || PickBombSwapBlock() || PickBombUseBlock() || PickMatch3Block();

        private bool PickBest(Func<PuzzleHintInfo, int?> score)
        {
            int best = int.MinValue;
            bool found = false;
            foreach (var r in _results)
            {
                if (score(r) is not { } s) continue;
                if (!found || s > best || (s == best && Rng.Range(0, 100) < 50))
                {
                    best = s;
                    _recommendationInfo = r;
                    found = true;
                }
            }
            return found;
        }

        public bool PickBombCreationBlock() => PickBest(r =>
            r.HintType == PuzzleHintType.Swap && r.FromBlockType == BlockType.Normal && r.ToBlockType == BlockType.Normal && GameManager.IsBombBlock(r.ResultBlockType)
                ? GetBombBlockScore(r.ResultBlockType) : null);

        public bool PickBombSwapBlock() => PickBest(r =>
        {
            if (r.HintType != PuzzleHintType.Swap || !GameManager.IsBombBlock(r.FromBlockType) || !GameManager.IsBombBlock(r.ToBlockType)) return null;
            int s = GetBombBlockScore(r.FromBlockType) + GetBombBlockScore(r.ToBlockType);
            return s > 0 ? s : null;
        });

        public bool PickBombUseBlock() => PickBest(r =>
            r.HintType == PuzzleHintType.Use && GameManager.IsBombBlock(r.FromBlockType) ? GetBombBlockScore(r.FromBlockType) : null);

        public bool PickMatch3Block()
        {
            _resultCache.Clear();
            foreach (var r in _results)
                if (r.HintType == PuzzleHintType.Swap && r.FromBlockType == BlockType.Normal && r.ToBlockType == BlockType.Normal && r.ResultBlockType == BlockType.Normal)
                    _resultCache.Add(r);
            if (_resultCache.Count == 0) return false;
            _recommendationInfo = _resultCache[Rng.Range(0, _resultCache.Count)];
            return true;
        }

        /// <summary>A fresh dead-board test's pick for an automatic player (never a stale one).</summary>
        public bool FindMove(out PuzzleHintInfo info)
        {
            bool found = CheckBoardNextMove();
            info = _recommendationInfo;
            return found;
        }
    }
}
