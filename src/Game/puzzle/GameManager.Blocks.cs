/*
 * Turns tile-map block ids into pooled block objects and colours, takes blocks off the board, and
 * answers counts and searches over the blocks on it. Creation and colour draws share the weight
 * list, which is filled from the stage data and can be changed colour by colour during play. Every
 * removal ends in one overload that empties the cell, counts towards the goals, hits the
 * neighbours and sends the destroyed event, in that order, with the break type deciding which of
 * these steps apply. Replacing a block is a removal that counts for nothing, followed by a
 * creation on the same cell.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    /// <summary>
    /// MoveIndex is an absolute move number, not an offset: ReserveNextCreationBlock adds the
    /// current move to the offset it is given. Reserved on move 7 with offset 2, the entry holds 9.
    /// </summary>
    public struct ReservedNextBlockInfo
    {
        public BlockType BlockType;
        public int MoveIndex;
    }

    private readonly List<ReservedNextBlockInfo> _reservedNextBlockInfos = new();

    public int IssueBlockId() => _blockIndex++;

    /// <summary>The pooled object for a tile-map block id, or null (id 27 silently, unknown ids logged).</summary>
    public GameObject? CreateBlockObject(int blockTypeId)
    {
        string? template = blockTypeId switch
        {
            0 or 8 or 16 or 24 or 32 or 40 or 34 => "Block_Normal",
            1 or 18 => "Block_Bomb_Rocket",
            9 => "Block_Bomb_Popcorn",
            17 => "Block_Bomb_IceCream",
            25 => "Block_Bomb_MirrorBall",
            2 => "Block_Doc_Maker",
            10 => "Block_Documents",
            26 => "Block_Yoyo",
            33 => "Block_OffWork",
            _ => null,
        };
        if (template == null)
        {
            if (blockTypeId != 27) Log.Debug($"Error Block Type: {blockTypeId}");
            return null;
        }
        var go = BoardPool.Get(template);
        if (go == null) return null;
        // Both rocket ids share one template, so the direction has to be written on each object
        // taken from the pool.
        if (blockTypeId is 1 or 18 && go.GetComponent<Block>() is { } rocket)
            rocket.BlockType = blockTypeId == 1 ? BlockType.RocketVertical : BlockType.RocketHorizontal;
        return go;
    }

    /// <summary>
    /// Id 34 draws a new colour on each call, so a caller that needs the same answer twice must
    /// keep the first one. Ids without a colour give None.
    /// </summary>
    public BlockColorType GetBlockColor(int blockTypeId) => blockTypeId switch
    {
        0 => BlockColorType.Red,
        8 => BlockColorType.Orange,
        16 => BlockColorType.Yellow,
        24 => BlockColorType.Green,
        32 => BlockColorType.Blue,
        40 => BlockColorType.Purple,
        34 => RandomizeBlockColor(),
        _ => BlockColorType.None,
    };

    /// <summary>
    /// A colour drawn by the stage's weights. Without weights, or when no weight is above 0, the draw is
    /// uniform over the six colours: a block must never come out colourless.
    /// </summary>
    public BlockColorType RandomizeBlockColor()
    {
        if (_blockWeights == null || !_blockWeights.Any(w => w > 0))
        {
            if (_blockWeights != null && !_loggedNoWeights)
            {
                Log.Warning("[Stage] No colour has a spawn weight above 0; colours are drawn evenly");
                _loggedNoWeights = true;
            }
            return (BlockColorType)Rng.Range(0, 6);
        }
        // A weighted draw: pick walks down the list, losing each weight it passes. With weights 3,
        // 0, 2 the total is 5; a pick of 2 gives index 0, while a pick of 3 fails 3 < 3, becomes
        // 0, skips the zero weight and gives index 2. Weights of 0 or below must be left out of
        // both the sum and the walk, or the two would disagree.
        int total = 0;
        foreach (var w in _blockWeights) if (w > 0) total += w;
        int pick = Rng.Range(0, total);
        for (int i = 0; i < _blockWeights.Count; i++)
        {
            if (_blockWeights[i] <= 0) continue;
            if (pick < _blockWeights[i]) return (BlockColorType)i;
            pick -= _blockWeights[i];
        }
        return BlockColorType.Red;
    }

    private bool _loggedNoWeights;

    /// <summary>True when the stage named colour weights (whatever their values).</summary>
    public bool HasStageWeights => _blockWeights != null;

    public void InitializeBlockColor()
    {
        if (_stageData == null) return;
        // ToList makes a separate list, so later weight changes leave the stage data as it was.
        // Padding to six gives each colour index from 0 to 5 an entry; a colour the stage does not
        // name gets 0 and is not drawn while another weight is above 0.
        _blockWeights = _stageData.Weights.Take(6).ToList();
        while (_blockWeights.Count < 6) _blockWeights.Add(0);
    }

    public int GetBlockWeight(BlockColorType color)
    {
        if (_blockWeights == null || (int)color < 0 || (int)color >= _blockWeights.Count) return 0;
        return _blockWeights[(int)color];
    }

    /// <summary>
    /// Takes effect from the next draw, since the total is summed afresh each time. Without
    /// weights, or for a colour outside the list, nothing changes.
    /// </summary>
    public void SetBlockColorWeight(BlockColorType color, int weight)
    {
        if (_blockWeights == null || (int)color < 0 || (int)color >= _blockWeights.Count) return;
        _blockWeights[(int)color] = weight;
    }

    public void RemoveBlock(Point coord, BlockBreakType breakType) => RemoveBlock(coord, breakType, -1, ClusteringSourceType.None);
    public void RemoveBlock(Point coord, BlockBreakType breakType, int clusterId) => RemoveBlock(coord, breakType, clusterId, ClusteringSourceType.None);
    public void RemoveBlock(Point coord, BlockBreakType breakType, ClusteringSourceType sourceType) => RemoveBlock(coord, breakType, -1, sourceType);

    public void RemoveBlock(Point coord, BlockBreakType breakType, int clusterId, ClusteringSourceType sourceType)
    {
        // An empty cell, or an id with no block behind it, ends here: no goal is counted, no
        // neighbour is hit and no event is sent.
        if (!_board.BlockAt.TryGetValue(coord, out int id) || !_board.Blocks.TryGetValue(id, out var info)) return;
        var type = BlockType.None;
        var block = info.Controller;
        // Unregister first so that nothing the block does while leaving finds it still on the board.
        _board.SetBlockAt(coord, -1);
        DropBlock(id);
        if (block != null)
        {
            type = block.BlockType;
            if (breakType == BlockBreakType.Change) block.OnDestroyed();
            else
            {
                // Every break but Change counts towards the goals. A Clustering break does not
                // call OnDestroyed here, so the block's own leaving is not started by this method.
                ProcessObjective(coord, type, block.ColorType, clusterId);
                if (breakType != BlockBreakType.Clustering) block.OnDestroyed();
            }
        }
        if (breakType == BlockBreakType.Clustering) PostProcessClusterBlockBreaking(coord, sourceType);
        SendEvent_BlockDestroyed(coord, type, breakType);
    }

    public void PostProcessClusterBlockBreaking(Point baseCoord, ClusteringSourceType sourceType)
    {
        Span<Point> neighbours = stackalloc Point[4]
        {
            new(baseCoord.x - 1, baseCoord.y), new(baseCoord.x + 1, baseCoord.y), new(baseCoord.x, baseCoord.y - 1), new(baseCoord.x, baseCoord.y + 1),
        };
        foreach (var n in neighbours)
        {
            if (!ValidateCellCoordinate(n)) continue;
            // A cover takes the hit in place of the block beneath it, which is not told of the
            // break.
            if (HasCover(n)) { GetCoverController(n)?.OnClusteringBreak(sourceType); continue; }
            GetBlockController(n)?.OnClusteringBreak(sourceType);
        }
    }

    public static void SendEvent_BlockDestroyed(Point coord, BlockType blockType, BlockBreakType breakType)
    {
        var e = BoardEvents.Get<EvntInGameBlockDestroyed>();
        if (e == null) return;
        e.Coord = coord;
        e.BlockType = blockType;
        e.BreakType = breakType;
        BoardEvents.Trigger(e);
    }

    public void CreateBlockExplosionParticle(BlockColorType color, Point coord)
    {
        // Only shows: a frame nobody watches leaves it out.
        if (color == BlockColorType.None || GameLoop.IsSimulationStep) return;
        var go = BoardPool.Get("Block_Normal_Explosion_02");
        var fx = go?.GetComponent<BlockNormalExplosionSpine>();
        if (go == null || fx == null) return;
        fx.ColorType = color;
        go.Transform.Position = new System.Numerics.Vector3(CalculateCellPostion(coord), 0);
        fx.Use(ParentParticles);
        go.Transform.Position = new System.Numerics.Vector3(CalculateCellPostion(coord), 0);
    }

    public float CalcBlockFillBaseSpeed()
    {
        // The base speed jumps from 0.1 to about 0.83 when the timer reaches 0.5, then grows
        // evenly: 2.5 at 1.5, and 5 from 3 onwards.
        if (_unstableBoardTimer < 0.5f) return 0.1f;
        return Math.Max(0.1f, 5f * Math.Clamp(_unstableBoardTimer / 3f, 0f, 1f));
    }

    public void ReserveNextCreationBlock(BlockType blockType, int moveIndexOffset) =>
        _reservedNextBlockInfos.Add(new ReservedNextBlockInfo { BlockType = blockType, MoveIndex = MoveIndex + moveIndexOffset });

    // Counts over the plain list of the registered blocks (the same blocks as AllBlocks): a block entering from a
    // spawn hole asks for them.
    public bool IsExistBlockType(BlockType type) => CalculateBlockCount(type) > 0;
    public bool IsExistBlockType(Point coord, BlockType type) => GetBlockController(coord)?.BlockType == type;

    public int CalculateBlockCount(BlockType type)
    {
        int n = 0;
        for (int i = 0; i < _board.BlockListCount; i++)
            if (_board.BlockInList(i) is { } b && b.BlockType == type) n++;
        return n;
    }

    public int CalcBombBlockCount()
    {
        int n = 0;
        for (int i = 0; i < _board.BlockListCount; i++)
            if (_board.BlockInList(i) is { } b && IsBombBlock(b.BlockType)) n++;
        return n;
    }

    /// <summary>
    /// Matches are appended and the list is not cleared first, so a caller reusing a list must
    /// empty it. The same holds for the two searches below.
    /// </summary>
    public void GetAllBlocksByColor(BlockColorType color, List<Point>? results)
    {
        if (results == null) return;
        foreach (var b in AllBlocks) if (b.ColorType == color) results.Add(b.Coord);
    }

    public void GetAllBlocksByType(BlockType type, List<Point>? results)
    {
        if (results == null) return;
        foreach (var b in AllBlocks) if (b.BlockType == type) results.Add(b.Coord);
    }

    public void GetAllBombBlocks(bool exceptCover, List<Point>? results)
    {
        if (results == null) return;
        foreach (var b in AllBlocks)
            if (IsBombBlock(b.BlockType) && !(exceptCover && HasCover(b.Coord))) results.Add(b.Coord);
    }

    public bool ValidateSwapClustering(Block? source, Block? target)
    {
        // A missing block on either side does not forbid the swap; only a mirror ball paired with
        // a special block, in either order, is refused.
        if (source == null || target == null) return true;
        if (source.BlockType == BlockType.MirrorBall && IsSpecialBlock(target.BlockType)) return false;
        if (target.BlockType == BlockType.MirrorBall && IsSpecialBlock(source.BlockType)) return false;
        return true;
    }

    /// <summary>Replaces the block on a cell by a new one of a tile-map block id (boosters, move particles).</summary>
    public void RequestChangeBlock(Point coord, int blockTypeId)
    {
        RemoveBlock(coord, BlockBreakType.Change);
        int id = CreateBlock(blockTypeId, coord);
        // A negative id means no block was made, and the cell then stays empty, as the old block
        // is already gone.
        if (id >= 0) _board.SetBlockAt(coord, id);
    }
}
