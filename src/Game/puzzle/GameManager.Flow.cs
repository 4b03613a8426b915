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

    public Point GetPrevConnectedCoord(Point p)
    {
        var cell = GetCellController(p);
        if (cell == null) return p;
        return BoardDirections.Step(p, cell.GetInDirection());
    }

    public static bool CanThroughDirection(DirectionType from, DirectionType to)
    {
        if (from == DirectionType.None || to == DirectionType.None) return false;
        return BoardDirections.Opposite(from) == to;
    }

    public bool IsExistFallingBlock(Point coord)
    {
        bool passedEmpty = false;
        var current = coord;
        for (int step = 0; step < 10; step++)
        {
            if (!ValidateCellCoordinate(current)) return false;
            var cell = GetCellController(current);
            if (cell == null || HasCover(current)) return false;
            var block = GetBlockController(current);
            // From here on a block found here takes fills (one that does not has ended the walk).
            if (block != null)
            {
                if (!block.EnableFill) return false;
                if (passedEmpty) return true;
            }
            var inDirection = cell.GetInDirection();
            if (_board.HoleAt.TryGetValue(current, out var hole) && BoardDirections.Opposite(hole.Direction) == inDirection)
                return true;
            var feed = BoardDirections.Step(current, inDirection);
            if (IsExistWallTile(current, feed)) return false;
            if (block == null) passedEmpty = true;
            else if (!block.IsIdleState())
            {
                if (block.IsFillState()) return true;
                var feedCell = GetCellController(feed);
                if (feedCell != null) return CanThroughDirection(feedCell.OutDirection, inDirection);
            }
            current = feed;
        }
        return false;
    }

    public void UpdateHoles()
    {
        foreach (var kv in _board.Holes)
        {
            var p = kv.Key;
            if (HasCover(p) || IsExistBlock(p) || IsExistCellOccupation(p) || IsExistBlockSwapInfo(p)) continue;
            if (!ValidateCellCoordinate(p)) continue;
            int typeId = ProcessNextBlockTypeForHole();
            int id = CreateBlock(typeId, p);
            if (id < 0 || !_board.Blocks.TryGetValue(id, out var info) || info.Controller == null) continue;
            _board.SetBlockAt(p, id);
            var start = kv.Value.GetInitialBlockPosition();
            info.Go.Transform.Position = new Vector3(CalculateCellPostion(start), 0);
            info.Controller.AssignStateFill(p);
            info.Controller.BeginEntryFrom(kv.Value);
        }
    }

    public int ProcessNextBlockTypeForHole()
    {
        for (int i = _reservedNextBlockInfos.Count - 1; i >= 0; i--)
        {
            var r = _reservedNextBlockInfos[i];
            if (r.MoveIndex >= MoveIndex) continue;
            var goal = ObjectiveOf(r.BlockType, BlockColorType.None);
            int remaining = GetObjectiveCount(goal);
            if (remaining <= 0 || CalculateBlockCount(r.BlockType) >= remaining) continue;
            _reservedNextBlockInfos.RemoveAt(i);
            return r.BlockType switch { BlockType.SpecialDocument => 10, BlockType.SpecialOffWork => 33, _ => 34 };
        }
        return 34;
    }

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

    public bool IsExistWindSignCell()
    {
        foreach (var kv in _board.Cells)
            if (kv.Value.Controller != null && kv.Value.Controller.OnWindSign) return true;
        return false;
    }

    // ---- covers and tiles ----

    public bool HasClusteringDisableCover(Point p) => GetCoverController(p) is { EnableClustering: false };
    public bool HasClusteringEnableCover(Point p) => GetCoverController(p) is { EnableClustering: true };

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
