using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

// Blocks coming and going, their colours and the registry's counts: the board's faces of BlockLifecycle,
// BlockSpawns and BlockCensus.
public partial class GameManager
{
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
}
