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
    /// Looks for the best move once the board has rested: copies the board (<see cref="HintBoardCopy"/>), imagines every bomb used where it
    /// lies and every swap with a neighbour, and picks by preference: making a bomb, then combining two bombs,
    /// then using one, then any plain match of three (the matches found by <see cref="HintMatchFinder"/>). A board with no move at all is dead and is handed to the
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
        private Routine? _routine;

        // What the search works in: the board copy the moves are imagined on and the finder of the matches a swap
        // makes there, the moves found, the cells of every match found (read back for the pick), the cell list. A
        // helper is made at each episode's start: a destroyed one leaves its room, cleared, for the next helper that
        // needs one (one asked again after it was destroyed makes itself a new one, so no two helpers share a room).
        private sealed class Room
        {
            // With room for a busy board's moves.
            public readonly List<PuzzleHintInfo> Results = new(128);
            public readonly List<Point> CellCoords = new();
            public readonly List<PuzzleHintInfo> ResultCache = new(128);
            public readonly HintBoardCopy Board = new();
            public readonly HintMatchFinder Finder;
            public readonly List<Point> SiblingPoints = new();
            public readonly List<Point> PickSiblings = new();
            public readonly List<(int Result, Point From, Point To, BlockType A, BlockType B)> TossedPairs = new();

            public Room() { Finder = new HintMatchFinder(Board, Results, SiblingPoints); }

            public void Clear()
            {
                Results.Clear();
                CellCoords.Clear();
                ResultCache.Clear();
                Board.Clear();
                Finder.Clear();
                SiblingPoints.Clear();
                PickSiblings.Clear();
                TossedPairs.Clear();
            }
        }

        private Room? _room;
        private Room R => _room ??= Spare<Room>.Take();

        public StateType State => _state;
        public int MoveIndex => _moveIndex;
        public bool FoundRecommendation => _foundRecommendation;
        public PuzzleHintInfo RecommendationInfo => _recommendationInfo;
        public IReadOnlyList<PuzzleHintInfo> Results => R.Results;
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
                gm.Hint.Provider = HintFor;
                if (gm.InGameState == InGameStateType.InProgress) RefreshCells();
            }
        }

        protected override void OnDestroy()
        {
            BoardEvents.Unlisten<EvntInGameActiveItemState>(OnEvent);
            BoardEvents.Unlisten<EvntInGameMoveCount>(OnEvent);
            BoardEvents.Unlisten<EvntInGameState>(OnEvent);
            if (_room == null) return;
            _room.Clear();
            _recommendationInfo.Siblings = null;
            Spare<Room>.Leave(_room);
            _room = null;
        }

        private void RefreshCells()
        {
            _cellsVersion++;
            R.CellCoords.Clear();
            if (Gm is { } gm) R.CellCoords.AddRange(gm.Board.CellCoords.Keys);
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
            if (R.CellCoords.Count == 0) RefreshCells();
            if (R.CellCoords.Count == 0) yield break;
            SearchCount++;
            _foundRecommendation = false;
            _state = StateType.Processing;
            ClearResults();
            CopyBoard();
            yield return null;
            for (int i = 0; i < R.CellCoords.Count; i++)
            {
                ImagineCell(R.CellCoords[i]);
                if (i % CellsPerFrame == 0 && i + 1 < R.CellCoords.Count) yield return null;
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
            foreach (var (dx, dy) in HintBoardCopy.Sides)
            {
                var n = new Point(cell.x + dx, cell.y + dy);
                if (ValidateCellCoordinate(n)) ImagineResultSwap(cell, n);
            }
        }

        private void ClearResults()
        {
            _searched = false;
            R.TossedPairs.Clear();
            R.Results.Clear();
            R.SiblingPoints.Clear();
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
            if (R.CellCoords.Count == 0) RefreshCells();
            if (R.CellCoords.Count == 0) return false;
            // Asked again before the board changed (the hint policy right after the agent's own test): the copy
            // kept is the board, without copying it again.
            bool unchanged = _searched && BoardStandsSinceKept();
            if (!unchanged) CopyBoard();
            if (_searched && (unchanged || R.Board.SameAsKept(_cellsVersion)))
            {
                // The board is the one the last test searched (a refused move, or the player asking again): its
                // moves stand, and only the coin tosses are made again, as a new search would make them.
                TossBombPairsAgain();
            }
            else
            {
                ClearResults();
                foreach (var c in R.CellCoords)
                {
                    if (HintBoardCopy.Slot(c) is var i && i >= 0 && R.Board.Covered[i]) continue;
                    ImagineCell(c);
                }
                R.Board.Keep(_cellsVersion);
                _searched = true;
                NoteKeptBoard();
            }
            _foundRecommendation = PickRecommendableBlock();
            return _foundRecommendation;
        }

        // ---- the last test's board ----

        // Whether the board copy kept is the one the last dead-board test searched (and the cell list it walked),
        // and the moves it found that swap two bombs of equal score (their direction was a coin toss). Any other
        // search drops it.
        private bool _searched;
        private int _cellsVersion;

        // The live board's change count, its registry's size and the cell list when the kept copy was made: every
        // cell, block, cover and wall the copy reads moves the count as it changes (a registry entry without a
        // block only the size).
        private long _keptBoardVersion = -1;
        private int _keptBoardBlocks, _keptBoardCells;

        private void NoteKeptBoard()
        {
            var gm = Gm;
            bool live = gm != null && !gm.Board.Version.Reading && GameManager.Live == gm;
            _keptBoardVersion = live ? gm!.Board.Version.Value : -1;
            _keptBoardBlocks = live ? gm!.Board.BlockListCount : -1;
            _keptBoardCells = _cellsVersion;
        }

        private bool BoardStandsSinceKept()
        {
            var gm = Gm;
            return gm != null && _keptBoardVersion >= 0 && !gm.Board.Version.Reading && GameManager.Live == gm
                && gm.Board.Version.Value == _keptBoardVersion && gm.Board.BlockListCount == _keptBoardBlocks && _cellsVersion == _keptBoardCells;
        }

        /// <summary>Makes the next dead-board test search afresh even on an unchanged board.</summary>
        internal void ForgetLastSearch() => _searched = false;

        private void TossBombPairsAgain()
        {
            foreach (var (k, from, to, a, b) in R.TossedPairs)
                R.Results[k] = BombPair(from, to, a, b, Rng.Range(0, 100) < 50);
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

        public void CopyBoard() => R.Board.CopyFrom(Gm, R.CellCoords);

        public bool GetBlockInfo(Point p, out BlockInfo info) => R.Board.TryGet(p, out info);

        public bool ValidateCellCoordinate(Point p) => R.Board.Contains(p);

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
            int i = HintBoardCopy.Slot(from);
            var board = R.Board;
            if (board.BlockCount == 0 || i < 0 || !board.Present[i] || board.Covered[i]) return;
            var b = board.Grid[i];
            if (!GameUtility.IsBombBlock(b.BlockType)) return;
            R.Results.Add(new PuzzleHintInfo
            {
                HintType = PuzzleHintType.Use, RecommendationType = RecommendationType.BombSingle,
                FromCoord = from, ToCoord = from, FromBlockType = b.BlockType, ToBlockType = b.BlockType, ResultBlockType = BlockType.None,
            });
        }

        public void ImagineResultSwap(Point from, Point to)
        {
            _searched = false;
            int fi = HintBoardCopy.Slot(from), ti = HintBoardCopy.Slot(to);
            var board = R.Board;
            var grid = board.Grid;
            if (fi < 0 || ti < 0 || !board.Present[fi] || !board.Present[ti]) return;
            var a = grid[fi];
            var b = grid[ti];
            if (!a.EnableSwap || !b.EnableSwap) return;
            if (board.Walled(fi, from, to)) return;
            if (GameUtility.IsBombBlock(a.BlockType) && GameUtility.IsBombBlock(b.BlockType))
            {
                if (IsExistBombSwapRecommendResult(from, to)) return;
                bool tie = GetBombBlockScore(a.BlockType) == GetBombBlockScore(b.BlockType);
                if (tie) R.TossedPairs.Add((R.Results.Count, from, to, a.BlockType, b.BlockType));
                R.Results.Add(BombPair(from, to, a.BlockType, b.BlockType, tie && Rng.Range(0, 100) < 50));
                return;
            }
            grid[fi] = b;
            grid[ti] = a;
            ProcessCluster(to, from);
            grid[fi] = a;
            grid[ti] = b;
        }

        public bool IsExistBombSwapRecommendResult(Point p1, Point p2)
        {
            foreach (var r in R.Results)
                if (r.RecommendationType == RecommendationType.BombCombine && ((r.FromCoord == p1 && r.ToCoord == p2) || (r.FromCoord == p2 && r.ToCoord == p1))) return true;
            return false;
        }

        // ---- the search's own match finder ----

        public void ProcessCluster(Point coordFrom, Point coordTo)
        {
            _searched = false;
            R.Finder.ProcessCluster(coordFrom, coordTo);
        }

        public bool ClusterBlocksByColor(Point coordFrom, Point coordTo) => R.Finder.ClusterBlocksByColor(coordFrom, coordTo);

        public void MakeCompletedClusters() => R.Finder.MakeCompletedClusters();

        /// <summary>Every shape the groups make as a move of the search.</summary>
        public void ProcessCompletedClusters()
        {
            _searched = false;
            R.Finder.ProcessCompletedClusters();
        }

        // ---- the pick ----

        public bool PickRecommendableBlock()
        {
            if (!(PickBombCreationBlock() || PickBombSwapBlock() || PickBombUseBlock() || PickMatch3Block())) return false;
            if (_recommendationInfo.SiblingCount > 0)
            {
                R.PickSiblings.Clear();
                for (int k = 0; k < _recommendationInfo.SiblingCount; k++) R.PickSiblings.Add(R.SiblingPoints[_recommendationInfo.SiblingStart + k]);
                _recommendationInfo.Siblings = R.PickSiblings;
            }
            return true;
        }

        private bool PickBest(Func<PuzzleHintInfo, int?> score)
        {
            int best = int.MinValue;
            bool found = false;
            foreach (var r in R.Results)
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
            r.HintType == PuzzleHintType.Swap && r.FromBlockType == BlockType.Normal && r.ToBlockType == BlockType.Normal && GameUtility.IsBombBlock(r.ResultBlockType)
                ? GetBombBlockScore(r.ResultBlockType) : null);

        public bool PickBombSwapBlock() => PickBest(r =>
        {
            if (r.HintType != PuzzleHintType.Swap || !GameUtility.IsBombBlock(r.FromBlockType) || !GameUtility.IsBombBlock(r.ToBlockType)) return null;
            int s = GetBombBlockScore(r.FromBlockType) + GetBombBlockScore(r.ToBlockType);
            return s > 0 ? s : null;
        });

        public bool PickBombUseBlock() => PickBest(r =>
            r.HintType == PuzzleHintType.Use && GameUtility.IsBombBlock(r.FromBlockType) ? GetBombBlockScore(r.FromBlockType) : null);

        public bool PickMatch3Block()
        {
            R.ResultCache.Clear();
            foreach (var r in R.Results)
                if (r.HintType == PuzzleHintType.Swap && r.FromBlockType == BlockType.Normal && r.ToBlockType == BlockType.Normal && r.ResultBlockType == BlockType.Normal)
                    R.ResultCache.Add(r);
            if (R.ResultCache.Count == 0) return false;
            _recommendationInfo = R.ResultCache[Rng.Range(0, R.ResultCache.Count)];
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
