using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// Covers, tiles and ice objects taken off the board: each leaves the board's state, counts for its goal and is
/// told to the interface.
/// </summary>
public sealed class PieceRemoval
{
    private readonly GameManager _gm;
    private readonly BoardState _board;

    public PieceRemoval(GameManager gm, BoardState board)
    {
        _gm = gm;
        _board = board;
    }

    public void RemoveCover(int coverId)
    {
        if (!_board.Covers.TryGetValue(coverId, out var info)) return;
        if (info.Controller is { } cover)
        {
            _board.RemoveCoverAt(cover.Coord);
            _gm.ProcessObjective(cover.Coord, cover.CoverType);
            BoardNotices.CoverDestroyed(cover.Coord);
        }
        _board.DropCover(coverId);
    }

    public void RemoveTile(int tileId)
    {
        if (!_board.Tiles.TryGetValue(tileId, out var info) || info.Controller is not { } tile) return;
        _gm.ProcessObjective(tile.Coord, tile.TileType);
        _board.RemoveTileAt(tile.Coord);
        _board.DropTile(tileId);
        BoardNotices.TileDestroyed(tile.Coord);
    }

    /// <summary>Counts the ice-object goal once (the colour value carries the picture) and gives the object back.</summary>
    public void RemoveIceObject(Point coord, int blockId)
    {
        if (!_board.IceObjects.TryGetValue(blockId, out var info)) return;
        _board.DropIceObject(blockId);
        if (info.Controller is { } obj)
        {
            int colour = (obj.IconOffset & 0xFF) + 16 * ((int)obj.BaseRotation % 16);
            _gm.ProcessObjective(coord, BlockType.TileIceObject, (BlockColorType)colour, -1);
        }
        BoardPool.Return(info.Go);
    }
}
