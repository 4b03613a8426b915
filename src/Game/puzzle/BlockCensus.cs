using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// Counts and lists over the board's registered blocks, by kind and by colour: what goal blocks, boosters and
/// the hint ask of the board. It only reads the registry.
/// </summary>
public sealed class BlockCensus
{
    private readonly GameManager _gm;
    private readonly BoardState _board;

    public BlockCensus(GameManager gm, BoardState board)
    {
        _gm = gm;
        _board = board;
    }

    /// <summary>Every registered block with a controller, in the registry's order.</summary>
    public IEnumerable<Block> All
    {
        get
        {
            foreach (var kv in _board.Blocks)
                if (kv.Value.Controller != null) yield return kv.Value.Controller;
        }
    }

    // Counts over the plain list of the registered blocks (the same blocks as All): a block entering from a spawn
    // hole asks for them.
    public int Count(BlockType type)
    {
        int n = 0;
        for (int i = 0; i < _board.BlockListCount; i++)
            if (_board.BlockInList(i) is { } b && b.BlockType == type) n++;
        return n;
    }

    public bool Has(BlockType type) => Count(type) > 0;

    public int CountBombs()
    {
        int n = 0;
        for (int i = 0; i < _board.BlockListCount; i++)
            if (_board.BlockInList(i) is { } b && GameUtility.IsBombBlock(b.BlockType)) n++;
        return n;
    }

    public void CellsOfColor(BlockColorType color, List<Point> results)
    {
        foreach (var b in All) if (b.ColorType == color) results.Add(b.Coord);
    }

    public void CellsOfType(BlockType type, List<Point> results)
    {
        foreach (var b in All) if (b.BlockType == type) results.Add(b.Coord);
    }

    /// <summary>The cells of the registry's blocks of <paramref name="type"/>, over the registry's own entries.</summary>
    public void CellsOfType(BlockType type, bool exceptCover, List<Point> result)
    {
        foreach (var kv in _board.Blocks)
        {
            var b = kv.Value.Controller;
            if (b == null || b.BlockType != type) continue;
            if (exceptCover && _gm.Board.HasCover(b.Coord)) continue;
            result.Add(b.Coord);
        }
    }

    public void BombCells(bool exceptCover, List<Point> results)
    {
        foreach (var b in All)
            if (GameUtility.IsBombBlock(b.BlockType) && !(exceptCover && _gm.Board.HasCover(b.Coord))) results.Add(b.Coord);
    }
}
