using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The board's rules: each is a collaborator with its own state, and the methods the pieces and the other
/// subsystems call on the board hand each call to its rule.</summary>
public partial class GameManager
{
    // ---- the board's rules, each with its own state ----
    private readonly BoardFill _fill;
    private readonly BoardBlasts _blasts;
    private readonly BlockLifecycle _lifecycle;
    private readonly BlockSpawns _spawns;
    private readonly BlockCensus _census;
    private readonly MatchSearch _search;
    private readonly MatchResolver _resolver;
    private readonly MirrorBallQueue _mirrorBalls;
    private readonly FlyingBombs _flyingBombs = new();
    private readonly BoardReshuffle _reshuffle;
    private readonly BoardEffects _effects;
    private readonly CameraShaker _shaker = new();
    private readonly ActiveItemSlot _activeItem;
    private readonly BoardRest _rest;
    private readonly HintPose _hint;

    public GameManager()
    {
        _fill = new BoardFill(this, _board);
        _blasts = new BoardBlasts(this, _board);
        _lifecycle = new BlockLifecycle(this, _board);
        _spawns = new BlockSpawns(this, _board);
        _census = new BlockCensus(this, _board);
        _search = new MatchSearch(this, _board);
        _mirrorBalls = new MirrorBallQueue(this, _board, _lifecycle);
        _resolver = new MatchResolver(this, _search, _lifecycle, _mirrorBalls);
        _reshuffle = new BoardReshuffle(this, _board, _search);
        _effects = new BoardEffects(this);
        _activeItem = new ActiveItemSlot(this);
        _rest = new BoardRest(this, _board, _activeItem, _mirrorBalls);
        _hint = new HintPose(this);
    }

    /// <summary>The fall and fill rules of this board.</summary>
    public BoardFill Fill => _fill;
    /// <summary>The blasts' timed cells of this board.</summary>
    public BoardBlasts Blasts => _blasts;
    /// <summary>The group search of this board.</summary>
    public MatchSearch Matches => _search;
    /// <summary>The mirror balls going off on this board.</summary>
    public MirrorBallQueue MirrorBalls => _mirrorBalls;
    /// <summary>The colours and ordered blocks of this board's spawns.</summary>
    public BlockSpawns Spawns => _spawns;

    // ---- the fall and fill rules, the blasts' timed cells, mirror balls, bombs in flight ----

    public BlockFillResult TryOccupyingCell(Point c, int blockId, out Point destination) => _fill.TryOccupyingCell(c, blockId, out destination);

    /// <summary>What <see cref="TryOccupyingCell"/> would answer now, without taking a cell.</summary>
    public BlockFillResult PeekOccupyingCell(Point c, int blockId) => _fill.PeekOccupyingCell(c, blockId);

    /// <summary>
    /// A block in column <paramref name="x"/> is on its way somewhere. A column of resting blocks is not falling,
    /// however it is fed: a run beside it is free to match.
    /// </summary>
    public bool IsColumnFalling(int x) => _board.IsColumnFalling(x);

    internal void CountMovingBlock(int x, int delta) => _board.CountMovingBlock(x, delta);

    // ---- blasts (used by the bombs and hammers) ----

    public IReadOnlyList<CellOccupationInfo> CellOccupations => _board.Occupations.AsReadOnly();

    public void AddCellOccupation(Point coord, float duration, CellOccupationFlag flag) => _blasts.Add(coord, duration, flag, false);

    /// <summary>As above; with <paramref name="sparesTile"/> the hit does not reach the cell's tile.</summary>
    public void AddCellOccupation(Point coord, float duration, CellOccupationFlag flag, bool sparesTile) => _blasts.Add(coord, duration, flag, sparesTile);

    /// <summary>Told of every entry booked (cell, seconds until it expires, kinds): blast recorders and effects listen.</summary>
    public event Action<Point, float, CellOccupationFlag>? OccupationBooked
    {
        add => _blasts.Booked += value;
        remove => _blasts.Booked -= value;
    }

    public bool IsExistCellOccupation(Point coord) => _blasts.IsBooked(coord);
    public bool IsExistCellOccupation(Point coord, CellOccupationFlag flag) => _blasts.IsBooked(coord, flag);
    public void UpdateCellOccupations() => _blasts.Update();

    public void ExplodeBlockHorizontal(Point coord, bool grass) => _blasts.Horizontal(coord, 0, BoardBlasts.FillDelay, grass);
    public void ExplodeBlockHorizontal(Point o, float startDelay, float fillDelay, bool grass) => _blasts.Horizontal(o, startDelay, fillDelay, grass);
    public void ExplodeBlockVertical(Point coord, bool grass) => _blasts.Vertical(coord, 0, BoardBlasts.FillDelay, grass);
    public void ExplodeBlockVertical(Point o, float startDelay, float fillDelay, bool grass) => _blasts.Vertical(o, startDelay, fillDelay, grass);
    public void ExplodeBlockCircle(Point coord, int radius, bool grass, bool include) => _blasts.Circle(coord, radius, BoardBlasts.CircleInterval, grass, include);
    public void ExplodeBlockCircle(Point o, int radius, float interval, bool grass, bool include) => _blasts.Circle(o, radius, interval, grass, include);

    // ---- mirror balls ----

    public void RegisterMirrorBallExplosion(int parentBlockId, bool grass) => _mirrorBalls.Register(parentBlockId, grass);

    public void AddMirrorBallExplosion(int parentBlockId, Point coord, BlockType blockType, float changeDelay, float explosionDelay) =>
        _mirrorBalls.Add(parentBlockId, coord, blockType, changeDelay, explosionDelay);

    public void UpdateMirrorBallExplosion() => _mirrorBalls.Update(Engine.Time.DeltaTime);
    public void ProcessMirrorBallChange(int parentBlockId, MirrorBallExplosionInfo.Explosion info) => _mirrorBalls.Change(parentBlockId, info);
    public void ProcessPostponedMirrorBallBomb(int mirrorballId, Point coord) => _mirrorBalls.ReleasePostponedBombs(mirrorballId, coord);

    public static void SendEvent_MirrorBallExplode(int parentBlockId, bool grass)
    {
        var e = BoardEvents.Get<EvntInGameMirrorBallExplode>();
        if (e == null) return;
        e.ParentBlockId = parentBlockId;
        e.Grass = grass;
        BoardEvents.Queue(e);
    }

    // ---- flying bombs and attack marks ----

    public int RegisterFlyingBomb(Engine.GameObject bomb) => _flyingBombs.Register(bomb);
    public void RequestRemoveFlyingBomb(int flyingBombId) => _flyingBombs.Remove(flyingBombId);
    public bool TakeCellForAttack(Point coord) => _flyingBombs.TakeTarget(coord);
    public void RemoveCellAttackMarker(Point coord) => _flyingBombs.ReleaseTarget(coord);
    public bool IsExistFlyingBomb() => _flyingBombs.Count > 0;

    // ---- matching ----

    /// <summary>Every shape processed in this stage, by cluster id.</summary>
    public IReadOnlyDictionary<int, ClusterHistoryInfo> ClusterHistory => _resolver.History;

    /// <summary>Searches the group at a cell and takes the shapes in it; true when there was one.</summary>
    public bool ProcessCluster(Point coord, ClusteringSourceType sourceType)
    {
        if (!_search.FindCompletedClustersOnBoard(coord, sourceType)) return false;
        return _resolver.ProcessCompletedClusters(sourceType);
    }

    public bool FindCompletedClustersOnBoard(Point coord, ClusteringSourceType sourceType) => _search.FindCompletedClustersOnBoard(coord, sourceType);
    public bool GetClusterHistory(int clusterId, out ClusterHistoryInfo? info) => _resolver.GetClusterHistory(clusterId, out info);
    public int ScanSwaps(List<(Point From, Point To)>? found = null) => _search.ScanSwaps(found);

    /// <summary>Number of de-matching passes the last load needed.</summary>
    public int ArrangePasses => _search.ArrangePasses;
    public IEnumerator<object?> ArrangeBoardStateProcess() => _search.ArrangeBoardStateProcess();

    public static bool IsSpecialBlock(BlockType t) => t is BlockType.SpecialDocMaker or BlockType.SpecialDocument or BlockType.SpecialOffWork;
    public static bool IsBombBlock(BlockType t) => (int)t >= 1 && (int)t <= 5;

    // ---- blocks coming and going, their colours, the registry's counts ----

    public int IssueBlockId() => _lifecycle.IssueBlockId();

    /// <summary>The pooled object for a tile-map block id, or null (id 27 silently, unknown ids logged).</summary>
    public GameObject? CreateBlockObject(int blockTypeId) => BlockLifecycle.CreateBlockObject(blockTypeId);

    public void RemoveBlock(Point coord, BlockBreakType breakType) => _lifecycle.Remove(coord, breakType, -1, ClusteringSourceType.None);
    public void RemoveBlock(Point coord, BlockBreakType breakType, int clusterId) => _lifecycle.Remove(coord, breakType, clusterId, ClusteringSourceType.None);
    public void RemoveBlock(Point coord, BlockBreakType breakType, ClusteringSourceType sourceType) => _lifecycle.Remove(coord, breakType, -1, sourceType);
    public void RemoveBlock(Point coord, BlockBreakType breakType, int clusterId, ClusteringSourceType sourceType) => _lifecycle.Remove(coord, breakType, clusterId, sourceType);
    public void PostProcessClusterBlockBreaking(Point baseCoord, ClusteringSourceType sourceType) => _lifecycle.TellNeighboursOfMatch(baseCoord, sourceType);

    public static void SendEvent_BlockDestroyed(Point coord, BlockType blockType, BlockBreakType breakType)
    {
        var e = BoardEvents.Get<EvntInGameBlockDestroyed>();
        if (e == null) return;
        e.Coord = coord;
        e.BlockType = blockType;
        e.BreakType = breakType;
        BoardEvents.Trigger(e);
    }

    /// <summary>Replaces the block on a cell by a new one of a tile-map block id (boosters, move particles).</summary>
    public void RequestChangeBlock(Point coord, int blockTypeId)
    {
        RemoveBlock(coord, BlockBreakType.Change);
        int id = CreateBlock(blockTypeId, coord);
        if (id >= 0) _board.SetBlockAt(coord, id);
    }

    // ---- colours and spawns ----

    public BlockColorType GetBlockColor(int blockTypeId) => _spawns.GetBlockColor(blockTypeId);
    public BlockColorType RandomizeBlockColor() => _spawns.RandomizeBlockColor();
    /// <summary>True when the stage named colour weights (whatever their values).</summary>
    public bool HasStageWeights => _spawns.HasStageWeights;
    public int GetBlockWeight(BlockColorType color) => _spawns.GetBlockWeight(color);
    public void SetBlockColorWeight(BlockColorType color, int weight) => _spawns.SetBlockColorWeight(color, weight);

    public void InitializeBlockColor()
    {
        if (_stageData != null) _spawns.SetWeights(_stageData.Weights);
    }

    public void ReserveNextCreationBlock(BlockType blockType, int moveIndexOffset) => _spawns.Reserve(blockType, MoveIndex + moveIndexOffset);
    /// <summary>Blocks ordered for later spawns (documents and off-work blocks), oldest first.</summary>
    public IReadOnlyList<ReservedNextBlockInfo> ReservedNextBlocks => _spawns.Reserved;

    public float CalcBlockFillBaseSpeed() => _rest.FillBaseSpeed();

    public void CreateBlockExplosionParticle(BlockColorType color, Point coord) => _effects.BlockBurst(color, coord);

    // ---- counts ----

    public IEnumerable<Block> AllBlocks => _census.All;
    public bool IsExistBlockType(BlockType type) => _census.Count(type) > 0;
    public bool IsExistBlockType(Point coord, BlockType type) => GetBlockController(coord)?.BlockType == type;
    public int CalculateBlockCount(BlockType type) => _census.Count(type);
    public int CalcBombBlockCount() => _census.CountBombs();
    public void GetAllBlocksByColor(BlockColorType color, List<Point>? results) { if (results != null) _census.CellsOfColor(color, results); }
    public void GetAllBlocksByType(BlockType type, List<Point>? results) { if (results != null) _census.CellsOfType(type, results); }
    public void GetAllBlocksByType(BlockType type, bool exceptCover, List<Point> result) => _census.CellsOfType(type, exceptCover, result);
    public void GetAllBombBlocks(bool exceptCover, List<Point>? results) { if (results != null) _census.BombCells(exceptCover, results); }

    public bool ValidateSwapClustering(Block? source, Block? target)
    {
        if (source == null || target == null) return true;
        if (source.BlockType == BlockType.MirrorBall && IsSpecialBlock(target.BlockType)) return false;
        if (target.BlockType == BlockType.MirrorBall && IsSpecialBlock(source.BlockType)) return false;
        return true;
    }

    // ---- reshuffling a dead board ----

    public const int MaxReshuffleTries = BoardReshuffle.MaxReshuffleTries;
    public const int MaxClusterBreakPasses = BoardReshuffle.MaxClusterBreakPasses;
    public const int ReshuffleRadius = BoardReshuffle.ReshuffleRadius;

    /// <summary>The hint search and dead-board test of this board.</summary>
    public PuzzleHelper? Helper;

    /// <summary>Reshuffles since the last successful one.</summary>
    public int ShuffleGlobalCounter => _reshuffle.GlobalCounter;
    /// <summary>Tries the last reshuffle made (for tests and the developer's log).</summary>
    public int LastReshuffleTries => _reshuffle.LastTries;
    public bool LastReshuffleFoundMove => _reshuffle.LastFoundMove;
    public int ReshuffleCount => _reshuffle.Count;

    /// <summary>
    /// Asks for a reshuffle of a dead board; false when the request was dropped because a swap is under way
    /// (the caller must ask again later). After three reshuffles in a row that found no move, the stage is lost.
    /// </summary>
    public bool ShuffleBoard()
    {
        if (IsExistBlockSwap()) return false;
        if (_board.InGameState != InGameStateType.InProgress) return false;
        if (_reshuffle.OutOfTries)
        {
            ResultFlow.Fail();
            return true;
        }
        StartRoutine(ShuffleBoardProcess());
        return true;
    }

    public IEnumerator<object?> ShuffleBoardProcess() => _reshuffle.Process();

    public int PickNormalBlocksInRadiusForReshuffle(Point coord, int radius, BlockColorType colorType, List<Point> container) =>
        _reshuffle.PickNormalBlocksInRadius(coord, radius, colorType, container);

    // ---- what the bombs show, the camera's shake ----

    /// <summary>A rocket blast's pair of flying bodies (left and right, or top and bottom), after a delay or at once (-1).
    /// The bodies only show (the blast's cells are booked apart from them), so a frame nobody watches leaves them out.</summary>
    public void CreateExplosionEffect(Point coord, bool vertical, float delay) => _effects.RocketBodies(coord, vertical, delay);
    public void CreateExplosionEffect(Point coord, bool vertical, string template) => _effects.RocketBodies(coord, vertical, template);

    /// <summary>A growing, fading flash over a blast's cells.</summary>
    public void CreateBlastEffect(BlastShape shape, Point coord, float radius, Color? tint = null, float? lifeTime = null) =>
        _effects.Blast(shape, coord, radius, tint, lifeTime);

    public static bool IsBigBlast(BlastShape shape, float radius) => BoardEffects.IsBigBlast(shape, radius);

    /// <summary>The mirror ball's sweep: a spark of the swept colour on each target as its turn comes.</summary>
    public void CreateSweepEffect(Point from, IReadOnlyList<Point> targets, BlockColorType color) => _effects.Sweep(from, targets, color);

    // ---- the camera's shake ----

    public static readonly CameraShaker.Look HammerShake = CameraShaker.Hammer;
    public static readonly CameraShaker.Look ComboShake = CameraShaker.Combo;

    /// <summary>The shake now running on the camera, if any.</summary>
    public ShakeTweener? CameraShake => _shaker.Running;

    public void ShakeCamera(CameraShaker.Look look) => _shaker.Shake(MainCamera, look);

    // ---- the hammer held over the board ----

    public ActiveItemState ActiveItemState => _activeItem.State;
    public InGameItemType ActiveItemType => _activeItem.Type;
    public bool IsActiveItemActivated() => _activeItem.State != ActiveItemState.None;

    /// <summary>Selects a hammer (as the in-game menu does) or cancels the selection.</summary>
    public void SendEvent_ActiveItemSelected(ActiveItemState state, InGameItemType type) => _activeItem.Select(state, type);

    /// <summary>Spends one hammer and strikes the cell with it; nothing when the item cannot be spent.</summary>
    public ActiveItemHammer? StrikeWithHammer(InGameItemType type, Point cell) => _activeItem.Strike(type, cell);

    private void OnEvent(EvntInGameActiveItemState e)
    {
        _activeItem.Apply(e.State, e.ItemType);
        switch (e.State)
        {
            case ActiveItemState.Hit:
                _rest.Restart();
                ShakeCamera(HammerShake);
                break;
            case ActiveItemState.Casting:
                _hint.Forget();
                break;
        }
    }
}
