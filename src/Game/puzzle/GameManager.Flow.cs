/*
 * Answers look-ups on cells and holes, passes flow questions to the fill and spawn rules, and
 * takes covers and tiles off the board. Point look-ups give null where nothing is registered. The
 * belts and the flow sign are made on first access, so callers needn't check whether the stage has
 * them. Removing a cover or tile by id counts it for the goals, clears both its cell and its id,
 * and tells listeners with an event.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    public Cell? GetCellController(Point p) => _board.CellControllerAt.TryGetValue(p, out var cell) ? cell : null;

    public void GetAllCellCoords(List<Point>? container)
    {
        if (container == null) return;
        container.AddRange(_board.CellCoords.Keys);
    }

    public Hole? GetHole(Point p) => _board.HoleAt.TryGetValue(p, out var h) ? h : null;

    public Point GetPrevConnectedCoord(Point p) => _fill.FeedOf(p);
    public static bool CanThroughDirection(DirectionType from, DirectionType to) => BoardFill.PassesOn(from, to);
    public bool IsExistFallingBlock(Point coord) => _fill.IsBlockFallingInto(coord);
    public void UpdateHoles() => _spawns.FillHoles(MoveIndex);
    public int ProcessNextBlockTypeForHole() => _spawns.NextBlockTypeForHole(MoveIndex);

    private ConveyorBelts? _belts;
    private WindSign? _wind;
    /// <summary>The stage's belts (the loader adds them).</summary>
    internal ConveyorBelts Belts => _belts ??= new ConveyorBelts(this);
    /// <summary>The flow sign (the loader marks a stage that has one).</summary>
    internal WindSign Wind => _wind ??= new WindSign(IsExistWindSignCell);

    public void MoveConveyorBelt() => Belts.Move();
    public bool IsFillStateConveyorBelt(Point coord) => Belts.IsFilling(coord);
    /// <summary>Delays of the flow-sign wave along each hole's flow (see <see cref="WindSign.AssignDelays"/>).</summary>
    public void CalcCellWindDelayTime() => Wind.AssignDelays(this);

    /// <summary>
    /// Stops at the first marked cell. The flow sign receives this method itself, not its answer,
    /// so it can ask when it needs to.
    /// </summary>
    public bool IsExistWindSignCell()
    {
        foreach (var kv in _board.Cells)
            if (kv.Value.Controller != null && kv.Value.Controller.OnWindSign) return true;
        return false;
    }

    // ---- covers and tiles ----

    public bool HasClusteringDisableCover(Point p) => GetCoverController(p) is { EnableClustering: false };
    public bool HasClusteringEnableCover(Point p) => GetCoverController(p) is { EnableClustering: true };

    /// <summary>
    /// An unknown id does nothing. An entry with no controller is still dropped, but no goal is
    /// counted and no event goes out.
    /// </summary>
    public void RequestRemoveCover(int coverId)
    {
        if (!_board.Covers.TryGetValue(coverId, out var info)) return;
        if (info.Controller is { } cover)
        {
            _board.RemoveCoverAt(cover.Coord);
            ProcessObjective(cover.Coord, cover.CoverType);
            var e = BoardEvents.Get<EvntInGameCoverDestroyed>();
            if (e != null) { e.Coord = cover.Coord; BoardEvents.Queue(e); }
        }
        _board.DropCover(coverId);
    }

    /// <summary>
    /// Unlike a cover, a tile entry with no controller is left in place. The event is triggered,
    /// not queued, and only after the tile has left both tables, so its handlers meet the board
    /// without it.
    /// </summary>
    public void RequestRemoveTile(int tileId)
    {
        if (!_board.Tiles.TryGetValue(tileId, out var info) || info.Controller is not { } tile) return;
        ProcessObjective(tile.Coord, tile.TileType);
        _board.RemoveTileAt(tile.Coord);
        _board.DropTile(tileId);
        var e = BoardEvents.Get<EvntInGameTileDestroyed>();
        if (e != null) { e.Coord = tile.Coord; BoardEvents.Trigger(e); }
    }

    public void GetAllTileCoordsByType(BlockType type, List<Point>? results)
    {
        if (results == null) return;
        foreach (var kv in _board.Tiles)
            if (kv.Value.Controller is { } t && t.TileType == type) results.Add(t.Coord);
    }
}
