using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The board's rules: each is a collaborator with its own state, reached through its property; the
/// methods the pieces and the other subsystems call by name hand each call to its rule.</summary>
public partial class GameManager
{
    // Each rule's own summary says what it keeps.
    public BoardFill Fill { get; }
    public BoardBlasts Blasts { get; }
    public MatchSearch Matches { get; }
    public MatchResolver Resolver { get; }
    public MirrorBallQueue MirrorBalls { get; }
    public FlyingBombs FlyingBombs { get; } = new();
    public BlockLifecycle Lifecycle { get; }
    public BlockSpawns Spawns { get; }
    public BlockCensus Census { get; }
    public BoardReshuffle Reshuffle { get; }
    public BoardEffects Effects { get; }
    public CameraShaker Shaker { get; } = new();
    /// <summary>The hammer held over the board.</summary>
    public ActiveItemSlot ActiveItem { get; }
    /// <summary>How long the board has rested (or moved), and whether it rests now.</summary>
    public BoardRest Rest { get; }
    /// <summary>The hint shown on a resting board, and the search that finds it.</summary>
    public HintPose Hint { get; }

    // ---- the fall and fill rules, mirror balls, bombs in flight ----

    public BlockFillResult TryOccupyingCell(Point c, int blockId, out Point destination) => Fill.TryOccupyingCell(c, blockId, out destination);
    public float CalcBlockFillBaseSpeed() => Rest.FillBaseSpeed();

    public void UpdateMirrorBallExplosion() => MirrorBalls.Update(Time.DeltaTime);
    public void ProcessMirrorBallChange(int parentBlockId, MirrorBallExplosionInfo.Explosion info) => MirrorBalls.Change(parentBlockId, info);
    public void ProcessPostponedMirrorBallBomb(int mirrorballId, Point coord) => MirrorBalls.ReleasePostponedBombs(mirrorballId, coord);
    public static void SendEvent_MirrorBallExplode(int parentBlockId, bool grass) => BoardNotices.MirrorBallExplode(parentBlockId, grass);

    public int RegisterFlyingBomb(GameObject bomb) => FlyingBombs.Register(bomb);
    public bool IsExistFlyingBomb() => FlyingBombs.Count > 0;

    // ---- matching ----

    /// <summary>Searches the group at a cell and takes the shapes in it; true when there was one.</summary>
    public bool ProcessCluster(Point coord, ClusteringSourceType sourceType) =>
        Matches.FindCompletedClustersOnBoard(coord, sourceType) && Resolver.ProcessCompletedClusters(sourceType);

    public bool GetClusterHistory(int clusterId, out ClusterHistoryInfo info) => Resolver.GetClusterHistory(clusterId, out info);

    public static bool IsSpecialBlock(BlockType t) => t is BlockType.SpecialDocMaker or BlockType.SpecialDocument or BlockType.SpecialOffWork;
    public static bool IsBombBlock(BlockType t) => (int)t >= 1 && (int)t <= 5;


    // ---- blocks coming and going, their colours ----

    public void RemoveBlock(Point coord, BlockBreakType breakType, int clusterId = -1, ClusteringSourceType sourceType = ClusteringSourceType.None) =>
        Lifecycle.Remove(coord, breakType, clusterId, sourceType);
    public void RemoveBlock(Point coord, BlockBreakType breakType, ClusteringSourceType sourceType) => Lifecycle.Remove(coord, breakType, -1, sourceType);

    public static void SendEvent_BlockDestroyed(Point coord, BlockType blockType, BlockBreakType breakType) =>
        BoardNotices.BlockDestroyed(coord, blockType, breakType);

    /// <summary>Replaces the block on a cell by a new one of a tile-map block id (boosters, move particles).</summary>
    public void RequestChangeBlock(Point coord, int blockTypeId) => Lifecycle.Change(coord, blockTypeId);

    public int GetBlockWeight(BlockColorType color) => Spawns.GetBlockWeight(color);
    public void SetBlockColorWeight(BlockColorType color, int weight) => Spawns.SetBlockColorWeight(color, weight);
    public void CreateBlockExplosionParticle(BlockColorType color, Point coord) => Effects.BlockBurst(color, coord);


    // ---- reshuffling a dead board ----

    /// <summary>Asks for a reshuffle of a dead board (see <see cref="BoardReshuffle.Request"/>).</summary>
    public bool ShuffleBoard() => Reshuffle.Request();
    public IEnumerator<object?> ShuffleBoardProcess() => Reshuffle.Process();

    public int PickNormalBlocksInRadiusForReshuffle(Point coord, int radius, BlockColorType colorType, List<Point> container) =>
        Reshuffle.PickNormalBlocksInRadius(coord, radius, colorType, container);

    /// <summary>Shakes the board's camera (a hammer's hit, a big blast).</summary>
    public void ShakeCamera(CameraShaker.Look look) => Shaker.Shake(MainCamera, look);

    // ---- the hammer held over the board ----

    public bool IsActiveItemActivated() => ActiveItem.State != ActiveItemState.None;

    /// <summary>Selects a hammer (as the in-game menu does) or cancels the selection.</summary>
    public void SendEvent_ActiveItemSelected(ActiveItemState state, InGameItemType type) => ActiveItem.Select(state, type);

    private void OnEvent(EvntInGameActiveItemState e)
    {
        ActiveItem.Apply(e.State, e.ItemType);
        switch (e.State)
        {
            case ActiveItemState.Hit:
                Rest.Restart();
                ShakeCamera(CameraShaker.Hammer);
                break;
            case ActiveItemState.Casting:
                Hint.Forget();
                break;
        }
    }
}
