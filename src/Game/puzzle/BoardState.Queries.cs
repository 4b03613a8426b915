using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>The board's questions about one cell, answered from its look-ups (each read is noted for the
/// resting blocks' polls, as any read of the look-ups is).</summary>
public sealed partial class BoardState
{
    public bool HasCell(Point p) => _cellAt.ContainsKey(p);

    /// <summary>Block id recorded at a cell: -1 for a known empty cell, null when the cell has no entry.</summary>
    public int? RecordedBlockId(Point p) => BlockAt.TryGetValue(p, out int id) ? id : null;

    public bool HasBlock(Point p) => _blockAt.TryGetValue(p, out int id) && id >= 0;
    public bool HasCover(Point p) => _coverAt.ContainsKey(p);
    public bool HasTile(Point p) => _tileAt.TryGetValue(p, out int id) && id >= 0;
    public bool HasTile(Point p, BlockType kind) => FindTile(p) is { } t && t.TileType == kind;

    public Block? FindBlock(Point p) =>
        _blockAt.TryGetValue(p, out int id) && id >= 0 && TryGetBlock(id, out var info) ? info.Controller : null;

    public Engine.GameObject? FindBlockObject(Point p) =>
        _blockAt.TryGetValue(p, out int id) && id >= 0 && TryGetBlock(id, out var info) ? info.Go : null;

    public Cover? FindCover(Point p) =>
        _coverAt.TryGetValue(p, out int id) && _covers.TryGetValue(id, out var info) ? info.Controller : null;

    public Tile? FindTile(Point p) =>
        _tileAt.TryGetValue(p, out int id) && _tiles.TryGetValue(id, out var info) ? info.Controller : null;

    public Cell? FindCell(Point p) => CellControllerAt.TryGetValue(p, out var cell) ? cell : null;

    // Walls are laid when the stage loads and never taken away.
    public WallTile? FindWall(Point p) => _wallAt.TryGetValue(p, out var wall) ? wall : null;

    /// <summary>A wall piece on either side of the edge between two neighbouring cells closes it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool HasWallBetween(Point from, Point to) => _wallAt.Count != 0 && WallBetween(from, to); // most boards have no wall at all

    private bool WallBetween(Point from, Point to)
    {
        if (!BoardDirections.AreNeighbours(from, to)) return false;
        var wf = FindWall(from);
        var wt = FindWall(to);
        if (to.y < from.y) return (wf?.EnableTop ?? false) || (wt?.EnableBottom ?? false);
        if (to.x > from.x) return (wf?.EnableRight ?? false) || (wt?.EnableLeft ?? false);
        if (to.x < from.x) return (wf?.EnableLeft ?? false) || (wt?.EnableRight ?? false);
        return (wf?.EnableBottom ?? false) || (wt?.EnableTop ?? false);
    }

    /// <summary>The block is the one registered under its id (not a block already taken off).</summary>
    public bool IsRegistered(Block b) => _blocks.TryGetValue(b.Identifier, out var info) && info.Controller == b;

    /// <summary>Some cell shows the flow sign's wave now.</summary>
    public bool IsWindSignShowing()
    {
        foreach (var kv in _cells)
            if (kv.Value.Controller != null && kv.Value.Controller.OnWindSign) return true;
        return false;
    }

    public void AddTileCoordsOfKind(BlockType kind, List<Point> results)
    {
        foreach (var kv in _tiles)
            if (kv.Value.Controller is { } t && t.TileType == kind) results.Add(t.Coord);
    }
}
