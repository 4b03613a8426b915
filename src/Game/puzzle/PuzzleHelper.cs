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
        /// <summary>The cells of the match a swap makes; filled for the search's pick (the next search reuses the list).</summary>
        public List<Point>? Siblings;
        // Where the match's cells lie in the search's own buffer until the pick is made.
        internal int SiblingStart, SiblingCount;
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

        /// <summary>One group of connected blocks of a colour, grown from the swapped block.</summary>
        public sealed class ClusterInfo
        {
            public Point SourceCoord;
            public Point PairCoord;
            public BlockColorType Color;
            public List<Point> RawCoords = new();
        }

        public const int CellsPerFrame = 25;

        private int _moveIndex = -1;
        private bool _foundRecommendation;
        private PuzzleHintInfo _recommendationInfo;
        private StateType _state = StateType.Idle;
        private float _stateTimer;
        private readonly List<PuzzleHintInfo> _results = new();
        private readonly List<Point> _cellCoords = new();
        private readonly List<ClusterInfo> _clusteringResults = new();
        private readonly ClusterInfo _clusterScratch = new();
        private readonly List<Point> _pointCache = new();
        private readonly List<PuzzleHintInfo> _resultCache = new();
        private Routine? _routine;

        // The board copy, one slot a cell of the 9 x 11 frame: what the search imagines moves on. Walls and covers
        // do not move while the board rests, so they are read once with the blocks.
        private const int FrameWidth = GameManager.MaxBoardWidth, FrameCells = GameManager.MaxBoardWidth * GameManager.MaxBoardHeight;
        private readonly BlockInfo[] _grid = new BlockInfo[FrameCells];
        private readonly bool[] _present = new bool[FrameCells];
        private readonly bool[] _covered = new bool[FrameCells];
        private readonly bool[] _clusterBlocked = new bool[FrameCells];
        // Per cell and side (left, right, up, down): a wall between the cell and that neighbour.
        private readonly bool[] _walled = new bool[FrameCells * 4];
        private int _blockCount;

        // Marks of the match finder: a cell is marked when its slot holds the current mark, so clearing is one increment.
        private readonly int[] _visited = new int[FrameCells];
        private readonly int[] _inGroup = new int[FrameCells];
        private readonly int[] _inRow = new int[FrameCells];
        private readonly int[] _inColumn = new int[FrameCells];
        private readonly int[] _inCrossRow = new int[FrameCells];
        private readonly (int Start, int Count)[] _crossRow = new (int, int)[FrameCells];
        private int _visitMark, _groupMark;

        // The shapes one group makes (cells in _shapePoints), the order their kinds first came in, the rows kept for
        // crosses, and the cells of every match the search found (read back for the pick).
        private readonly List<(ClusterType Type, int Start, int Count)> _shapes = new();
        private readonly List<ClusterType> _shapeKinds = new();
        private readonly List<Point> _shapePoints = new();
        private readonly List<Point> _rowPoints = new();
        private readonly List<Point> _siblingPoints = new();
        private readonly List<Point> _pickSiblings = new();

        private static readonly (int dx, int dy)[] _sides = { (-1, 0), (1, 0), (0, -1), (0, 1) };

        private static int Slot(Point p) => (uint)p.x < FrameWidth && (uint)p.y < GameManager.MaxBoardHeight ? p.y * FrameWidth + p.x : -1;

        private static int NextMark(ref int mark, int[] slots)
        {
            if (mark == int.MaxValue) { Array.Clear(slots); mark = 0; }
            return ++mark;
        }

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
            _cellsVersion++;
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
            // A flying bomb may still change the board when it lands: no hint and no dead board before that.
            if (_state != StateType.Idle || !gm.IsBoardStable(1f) || gm.IsExistFlyingBomb()) { _stateTimer = 0; return; }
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
            ClearResults();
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
            foreach (var (dx, dy) in _sides)
            {
                var n = new Point(cell.x + dx, cell.y + dy);
                if (ValidateCellCoordinate(n)) ImagineResultSwap(cell, n);
            }
        }

        private void ClearResults()
        {
            _searched = false;
            _tossedPairs.Clear();
            _results.Clear();
            _siblingPoints.Clear();
        }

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
            CopyBoard();
            if (_searched && SameBoardAsSearched())
            {
                // The board is the one the last test searched (a refused move, or the player asking again): its
                // moves stand, and only the coin tosses are made again, as a new search would make them.
                TossBombPairsAgain();
            }
            else
            {
                ClearResults();
                foreach (var c in _cellCoords)
                {
                    if (Slot(c) is var i && i >= 0 && _covered[i]) continue;
                    ImagineCell(c);
                }
                KeepSearchedBoard();
            }
            _foundRecommendation = PickRecommendableBlock();
            return _foundRecommendation;
        }

        // ---- the last test's board ----

        // The board copy the last dead-board test searched, the cell list it walked, and the moves it found that
        // swap two bombs of equal score (their direction was a coin toss). Any other search drops it.
        private bool _searched;
        private int _searchedCellsVersion, _cellsVersion;
        private int _searchedBlockCount;
        private readonly BlockInfo[] _searchedGrid = new BlockInfo[FrameCells];
        private readonly bool[] _searchedPresent = new bool[FrameCells];
        private readonly bool[] _searchedCovered = new bool[FrameCells];
        private readonly bool[] _searchedClusterBlocked = new bool[FrameCells];
        private readonly bool[] _searchedWalled = new bool[FrameCells * 4];
        private readonly List<(int Result, Point From, Point To, BlockType A, BlockType B)> _tossedPairs = new();

        /// <summary>Makes the next dead-board test search afresh even on an unchanged board.</summary>
        internal void ForgetLastSearch() => _searched = false;

        private void KeepSearchedBoard()
        {
            Array.Copy(_grid, _searchedGrid, FrameCells);
            Array.Copy(_present, _searchedPresent, FrameCells);
            Array.Copy(_covered, _searchedCovered, FrameCells);
            Array.Copy(_clusterBlocked, _searchedClusterBlocked, FrameCells);
            Array.Copy(_walled, _searchedWalled, _walled.Length);
            _searchedBlockCount = _blockCount;
            _searchedCellsVersion = _cellsVersion;
            _searched = true;
        }

        private bool SameBoardAsSearched()
        {
            if (_searchedBlockCount != _blockCount || _searchedCellsVersion != _cellsVersion) return false;
            if (!_present.AsSpan().SequenceEqual(_searchedPresent) || !_covered.AsSpan().SequenceEqual(_searchedCovered)
                || !_clusterBlocked.AsSpan().SequenceEqual(_searchedClusterBlocked) || !_walled.AsSpan().SequenceEqual(_searchedWalled)) return false;
            for (int i = 0; i < FrameCells; i++)
            {
                if (!_present[i]) continue;
                var a = _grid[i];
                var b = _searchedGrid[i];
                if (a.BlockType != b.BlockType || a.ColorType != b.ColorType || a.EnableSwap != b.EnableSwap) return false;
            }
            return true;
        }

        private void TossBombPairsAgain()
        {
            foreach (var (k, from, to, a, b) in _tossedPairs)
                _results[k] = BombPair(from, to, a, b, Rng.Range(0, 100) < 50);
        }

        /// <summary>The swap of two bombs: dragged from the one of the higher score (a tie decided by the toss).</summary>
        private static PuzzleHintInfo BombPair(Point from, Point to, BlockType a, BlockType b, bool fromWinsTie)
        {
            int sa = GetBombBlockScore(a), sb = GetBombBlockScore(b);
            if (sa == sb) sa += fromWinsTie ? 1 : -1;
            return sb < sa
                ? new PuzzleHintInfo { HintType = PuzzleHintType.Swap, RecommendationType = RecommendationType.BombCombine, FromCoord = from, ToCoord = to, FromBlockType = a, ToBlockType = b, ResultBlockType = BlockType.None }
                : new PuzzleHintInfo { HintType = PuzzleHintType.Swap, RecommendationType = RecommendationType.BombCombine, FromCoord = to, ToCoord = from, FromBlockType = b, ToBlockType = a, ResultBlockType = BlockType.None };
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
            Array.Clear(_present);
            _blockCount = 0;
            var gm = Gm;
            if (gm == null) return;
            foreach (var c in _cellCoords)
            {
                int i = Slot(c);
                if (i < 0) continue; // a map never puts a cell outside the frame
                var b = gm.GetBlockController(c);
                bool covered = gm.HasCover(c);
                _grid[i] = b == null
                    ? new BlockInfo { BlockType = BlockType.None, ColorType = BlockColorType.None, EnableSwap = false }
                    : new BlockInfo { BlockType = b.BlockType, ColorType = b.ColorType, EnableSwap = b.EnableSwap && !covered };
                if (!_present[i]) _blockCount++;
                _present[i] = true;
                _covered[i] = covered;
                _clusterBlocked[i] = gm.HasClusteringDisableCover(c);
                for (int side = 0; side < 4; side++)
                    _walled[i * 4 + side] = gm.IsExistWallTile(c, new Point(c.x + _sides[side].dx, c.y + _sides[side].dy));
            }
        }

        public bool GetBlockInfo(Point p, out BlockInfo info)
        {
            int i = Slot(p);
            if (i < 0 || !_present[i]) { info = default; return false; }
            info = _grid[i];
            return true;
        }

        public bool ValidateCellCoordinate(Point p) => Slot(p) is var i && i >= 0 && _present[i];

        /// <summary>A wall between two cells of the copy (false for cells that are not neighbours).</summary>
        private bool Walled(int from, Point a, Point b)
        {
            for (int side = 0; side < 4; side++)
                if (a.x + _sides[side].dx == b.x && a.y + _sides[side].dy == b.y) return _walled[from * 4 + side];
            return false;
        }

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
            _searched = false;
            int i = Slot(from);
            if (_blockCount == 0 || i < 0 || !_present[i] || _covered[i]) return;
            var b = _grid[i];
            if (!GameManager.IsBombBlock(b.BlockType)) return;
            _results.Add(new PuzzleHintInfo
            {
                HintType = PuzzleHintType.Use, RecommendationType = RecommendationType.BombSingle,
                FromCoord = from, ToCoord = from, FromBlockType = b.BlockType, ToBlockType = b.BlockType, ResultBlockType = BlockType.None,
            });
        }

        public void ImagineResultSwap(Point from, Point to)
        {
            _searched = false;
            int fi = Slot(from), ti = Slot(to);
            if (fi < 0 || ti < 0 || !_present[fi] || !_present[ti]) return;
            var a = _grid[fi];
            var b = _grid[ti];
            if (!a.EnableSwap || !b.EnableSwap) return;
            if (Walled(fi, from, to)) return;
            if (GameManager.IsBombBlock(a.BlockType) && GameManager.IsBombBlock(b.BlockType))
            {
                if (IsExistBombSwapRecommendResult(from, to)) return;
                bool tie = GetBombBlockScore(a.BlockType) == GetBombBlockScore(b.BlockType);
                if (tie) _tossedPairs.Add((_results.Count, from, to, a.BlockType, b.BlockType));
                _results.Add(BombPair(from, to, a.BlockType, b.BlockType, tie && Rng.Range(0, 100) < 50));
                return;
            }
            _grid[fi] = b;
            _grid[ti] = a;
            ProcessCluster(to, from);
            _grid[fi] = a;
            _grid[ti] = b;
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
            _searched = false;
            _clusteringResults.Clear();
            NextMark(ref _visitMark, _visited);
            if (!ClusterBlocksByColor(coordFrom, coordTo)) return;
            MakeCompletedClusters();
            ProcessCompletedClusters();
        }

        public bool ClusterBlocksByColor(Point coordFrom, Point coordTo)
        {
            int i = Slot(coordFrom);
            if (i < 0 || _visited[i] == _visitMark || !_present[i]) return false;
            var b = _grid[i];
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

        private void SearchConnectedBlock(Point coord, BlockColorType color, ClusterInfo info)
        {
            _visited[Slot(coord)] = _visitMark;
            foreach (var (dx, dy) in _sides)
            {
                var n = new Point(coord.x + dx, coord.y + dy);
                int i = Slot(n);
                if (i < 0 || !_present[i] || _visited[i] == _visitMark) continue;
                if (_clusterBlocked[i]) continue;
                var b = _grid[i];
                if (b.BlockType != BlockType.Normal || b.ColorType != color) continue;
                _visited[i] = _visitMark;
                info.RawCoords.Add(n);
                _inGroup[i] = _groupMark;
                SearchConnectedBlock(n, color, info);
            }
        }

        private bool InGroup(Point p) => Slot(p) is var i && i >= 0 && _inGroup[i] == _groupMark;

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
                    if (_inRow[Slot(p)] != rowMark)
                    {
                        Run(p, 1, 0, _inRow, rowMark);
                        if (_pointCache.Count >= 3) AddShape(RunType(_pointCache.Count), _pointCache);
                        if (_pointCache.Count is 3 or 4)
                        {
                            var row = (_rowPoints.Count, _pointCache.Count);
                            _rowPoints.AddRange(_pointCache);
                            foreach (var c in _pointCache)
                            {
                                int ci = Slot(c);
                                _inCrossRow[ci] = crossMark;
                                _crossRow[ci] = row;
                            }
                        }
                    }
                    if (_inColumn[Slot(p)] != columnMark)
                    {
                        Run(p, 0, 1, _inColumn, columnMark);
                        if (_pointCache.Count >= 3) AddShape(RunType(_pointCache.Count), _pointCache);
                        if (_pointCache.Count is 3 or 4)
                            foreach (var c in _pointCache)
                            {
                                int ci = Slot(c);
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
            marks[Slot(p)] = mark;
            for (int k = 1; ; k++)
            {
                var q = new Point(p.x + dx * k, p.y + dy * k);
                if (!InGroup(q) || marks[Slot(q)] == mark) break;
                _pointCache.Add(q); marks[Slot(q)] = mark;
            }
            for (int k = 1; ; k++)
            {
                var q = new Point(p.x - dx * k, p.y - dy * k);
                if (!InGroup(q) || marks[Slot(q)] == mark) break;
                _pointCache.Add(q); marks[Slot(q)] = mark;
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
            _searched = false;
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

        // ---- the pick ----

        public bool PickRecommendableBlock()
        {
            if (!(PickBombCreationBlock() || PickBombSwapBlock() || PickBombUseBlock() || PickMatch3Block())) return false;
            if (_recommendationInfo.SiblingCount > 0)
            {
                _pickSiblings.Clear();
                for (int k = 0; k < _recommendationInfo.SiblingCount; k++) _pickSiblings.Add(_siblingPoints[_recommendationInfo.SiblingStart + k]);
                _recommendationInfo.Siblings = _pickSiblings;
            }
            return true;
        }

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
