using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Blocks coming and going: issues the ids every piece is registered under, takes the pooled object of a tile-map
/// block id, sets a new special on a free cell (a shape's reward, a mirror ball's postponed bomb), and takes a block
/// off the board (unregistered first, then counted for the goals, destroyed, its neighbours told of a match).
/// </summary>
public sealed class BlockLifecycle
{
    private readonly GameManager _gm;
    private readonly BoardState _board;
    private int _nextId;

    public BlockLifecycle(GameManager gm, BoardState board)
    {
        _gm = gm;
        _board = board;
    }

    /// <summary>A new id for a piece; ids are never given twice on one board.</summary>
    public int IssueBlockId() => _nextId++;

    /// <summary>The pooled object for a tile-map block id, or null (id 27 silently, unknown ids logged).</summary>
    public static GameObject? CreateBlockObject(int blockTypeId)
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
        if (blockTypeId is 1 or 18 && go.GetComponent<Block>() is { } rocket)
            rocket.BlockType = blockTypeId == 1 ? BlockType.RocketVertical : BlockType.RocketHorizontal;
        return go;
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

    /// <summary>Sets a new bomb of <paramref name="blockType"/> on a free cell; false when the cell is taken or
    /// no bomb could be made.</summary>
    public bool CreateBombBlock(BlockType blockType, Point coord)
    {
        if (!_gm.Board.HasCell(coord) || _gm.Board.HasBlock(coord)) return false;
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
        go.Name = BlockNames.At(coord);
        go.Transform.Position = new System.Numerics.Vector3(GameManager.CalculateCellPostion(coord), 0);
        block.Use(_gm.ParentBlocks);
        go.Transform.Position = new System.Numerics.Vector3(GameManager.CalculateCellPostion(coord), 0);
        _board.StoreBlock(id, new GameManager.BlockInfo { Go = go, Controller = block });
        _board.SetBlockAt(coord, id);
        return true;
    }

    /// <summary>Replaces the block on a cell by a new one of a tile-map block id (boosters, move particles).</summary>
    public void Change(Point coord, int blockTypeId)
    {
        _gm.RemoveBlock(coord, BlockBreakType.Change);
        int id = _gm.CreateBlock(blockTypeId, coord);
        if (id >= 0) _board.SetBlockAt(coord, id);
    }

    /// <summary>Takes the block on <paramref name="coord"/> off the board; nothing when there is none.</summary>
    public void Remove(Point coord, BlockBreakType breakType, int clusterId, ClusteringSourceType sourceType)
    {
        if (!_board.BlockAt.TryGetValue(coord, out int id) || !_board.Blocks.TryGetValue(id, out var info)) return;
        var type = BlockType.None;
        var block = info.Controller;
        // Unregister first so that nothing the block does while leaving finds it still on the board.
        _board.SetBlockAt(coord, -1);
        _board.DropBlock(id);
        if (block != null)
        {
            type = block.BlockType;
            if (breakType == BlockBreakType.Change) block.OnDestroyed();
            else
            {
                _gm.ProcessObjective(coord, type, block.ColorType, clusterId);
                if (breakType != BlockBreakType.Clustering) block.OnDestroyed();
            }
        }
        if (breakType == BlockBreakType.Clustering) TellNeighboursOfMatch(coord, sourceType);
        GameManager.SendEvent_BlockDestroyed(coord, type, breakType);
    }

    /// <summary>A block was taken by a match: the covers and blocks on the four cells beside it hear of it.</summary>
    public void TellNeighboursOfMatch(Point baseCoord, ClusteringSourceType sourceType)
    {
        Span<Point> neighbours = stackalloc Point[4]
        {
            new(baseCoord.x - 1, baseCoord.y), new(baseCoord.x + 1, baseCoord.y), new(baseCoord.x, baseCoord.y - 1), new(baseCoord.x, baseCoord.y + 1),
        };
        foreach (var n in neighbours)
        {
            if (!_gm.Board.HasCell(n)) continue;
            if (_gm.Board.HasCover(n)) { _gm.GetCoverController(n)?.OnClusteringBreak(sourceType); continue; }
            _gm.GetBlockController(n)?.OnClusteringBreak(sourceType);
        }
    }
}
