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
    /// <summary>The shapes taken from the groups found, and their history.</summary>
    public MatchResolver Resolver => _resolver;
    /// <summary>The mirror balls going off on this board.</summary>
    public MirrorBallQueue MirrorBalls => _mirrorBalls;
    /// <summary>The bombs in flight and the cells they aim at.</summary>
    public FlyingBombs FlyingBombs => _flyingBombs;
    /// <summary>Blocks coming and going: ids, creation, removal.</summary>
    public BlockLifecycle Lifecycle => _lifecycle;
    /// <summary>The colours and ordered blocks of this board's spawns.</summary>
    public BlockSpawns Spawns => _spawns;
    /// <summary>The registry's counts and look-ups of blocks by kind and colour.</summary>
    public BlockCensus Census => _census;
    /// <summary>The reshuffle of a dead board.</summary>
    public BoardReshuffle Reshuffle => _reshuffle;
    /// <summary>What the bombs show (bodies, flashes, sweeps, bursts).</summary>
    public BoardEffects Effects => _effects;
    /// <summary>The camera's shake.</summary>
    public CameraShaker Shaker => _shaker;
    /// <summary>The hammer held over the board.</summary>
    public ActiveItemSlot ActiveItem => _activeItem;
    /// <summary>How long the board has rested (or moved), and whether it rests now.</summary>
    public BoardRest Rest => _rest;
    /// <summary>The hint shown on a resting board, and the search that finds it.</summary>
    public HintPose Hint => _hint;
    /// <summary>The stage's backgrounds and the camera fitted to them.</summary>
    public StageBackdrop Backdrop => _backdrop;

    // ---- the fall and fill rules, mirror balls, bombs in flight ----

    public BlockFillResult TryOccupyingCell(Point c, int blockId, out Point destination) => _fill.TryOccupyingCell(c, blockId, out destination);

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

    public int RegisterFlyingBomb(Engine.GameObject bomb) => _flyingBombs.Register(bomb);
    public bool IsExistFlyingBomb() => _flyingBombs.Count > 0;

    // ---- matching ----

    /// <summary>Searches the group at a cell and takes the shapes in it; true when there was one.</summary>
    public bool ProcessCluster(Point coord, ClusteringSourceType sourceType)
    {
        if (!_search.FindCompletedClustersOnBoard(coord, sourceType)) return false;
        return _resolver.ProcessCompletedClusters(sourceType);
    }

    public bool GetClusterHistory(int clusterId, out ClusterHistoryInfo? info) => _resolver.GetClusterHistory(clusterId, out info);

    public static bool IsSpecialBlock(BlockType t) => t is BlockType.SpecialDocMaker or BlockType.SpecialDocument or BlockType.SpecialOffWork;
    public static bool IsBombBlock(BlockType t) => (int)t >= 1 && (int)t <= 5;

    public bool ValidateSwapClustering(Block? source, Block? target)
    {
        if (source == null || target == null) return true;
        if (source.BlockType == BlockType.MirrorBall && IsSpecialBlock(target.BlockType)) return false;
        if (target.BlockType == BlockType.MirrorBall && IsSpecialBlock(source.BlockType)) return false;
        return true;
    }

    // ---- blocks coming and going, their colours ----

    public void RemoveBlock(Point coord, BlockBreakType breakType) => _lifecycle.Remove(coord, breakType, -1, ClusteringSourceType.None);
    public void RemoveBlock(Point coord, BlockBreakType breakType, int clusterId) => _lifecycle.Remove(coord, breakType, clusterId, ClusteringSourceType.None);
    public void RemoveBlock(Point coord, BlockBreakType breakType, ClusteringSourceType sourceType) => _lifecycle.Remove(coord, breakType, -1, sourceType);
    public void RemoveBlock(Point coord, BlockBreakType breakType, int clusterId, ClusteringSourceType sourceType) => _lifecycle.Remove(coord, breakType, clusterId, sourceType);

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

    public int GetBlockWeight(BlockColorType color) => _spawns.GetBlockWeight(color);
    public void SetBlockColorWeight(BlockColorType color, int weight) => _spawns.SetBlockColorWeight(color, weight);

    public float CalcBlockFillBaseSpeed() => _rest.FillBaseSpeed();

    public void CreateBlockExplosionParticle(BlockColorType color, Point coord) => _effects.BlockBurst(color, coord);

    public bool IsExistBlockType(BlockType type) => _census.Count(type) > 0;
    public bool IsExistBlockType(Point coord, BlockType type) => GetBlockController(coord)?.BlockType == type;

    // ---- reshuffling a dead board ----

    /// <summary>The hint search and dead-board test of this board.</summary>
    public PuzzleHelper? Helper;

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

    /// <summary>Shakes the board's camera (a hammer's hit, a big blast).</summary>
    public void ShakeCamera(CameraShaker.Look look) => _shaker.Shake(MainCamera, look);

    // ---- the hammer held over the board ----

    public ActiveItemState ActiveItemState => _activeItem.State;
    public bool IsActiveItemActivated() => _activeItem.State != ActiveItemState.None;

    /// <summary>Selects a hammer (as the in-game menu does) or cancels the selection.</summary>
    public void SendEvent_ActiveItemSelected(ActiveItemState state, InGameItemType type) => _activeItem.Select(state, type);

    private void OnEvent(EvntInGameActiveItemState e)
    {
        _activeItem.Apply(e.State, e.ItemType);
        switch (e.State)
        {
            case ActiveItemState.Hit:
                _rest.Restart();
                ShakeCamera(CameraShaker.Hammer);
                break;
            case ActiveItemState.Casting:
                _hint.Forget();
                break;
        }
    }
}
