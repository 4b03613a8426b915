using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The board's queries, answered by <see cref="BoardState"/>, and the covers and tiles taken off.</summary>
public partial class GameManager
{
    public static Vector2 CalculateCellPostion(Point p) => new(Drubek.ROOM_GRID_CELL_UNIT * p.x, -Drubek.ROOM_GRID_CELL_UNIT * p.y);
    public bool IsAdjacentCoord(Point a, Point b) => BoardDirections.AreNeighbours(a, b);

    public bool IsExitSpot(Point p) => _board.ExitSpots.ContainsKey(p);

    public Block? GetBlockController(Point p) => _board.FindBlock(p);
    public Cover? GetCoverController(Point p) => _board.FindCover(p);
    public Tile? GetTileController(Point p) => _board.FindTile(p);

    public void GetAllTileCoordsByType(BlockType type, List<Point>? results)
    {
        if (results != null) _board.AddTileCoordsOfKind(type, results);
    }

    // ---- the fall, the holes, the belts and the flow sign ----

    public bool IsExistFallingBlock(Point coord) => Fill.IsBlockFallingInto(coord);
    public void UpdateHoles() => Spawns.FillHoles(MoveIndex);

    /// <summary>The stage's belts (the loader adds them).</summary>
    internal ConveyorBelts Belts { get; }
    /// <summary>The flow sign (the loader marks a stage that has one).</summary>
    internal WindSign Wind { get; }

    public void MoveConveyorBelt() => Belts.Move();
    public bool IsFillStateConveyorBelt(Point coord) => Belts.IsFilling(coord);
    /// <summary>Delays of the flow-sign wave along each hole's flow (see <see cref="WindSign.AssignDelays"/>).</summary>
    public void CalcCellWindDelayTime() => Wind.AssignDelays(this);

    // ---- covers and tiles ----

    /// <summary>Covers, tiles and ice objects taken off the board.</summary>
    public PieceRemoval Removal { get; }

    public bool HasClusteringDisableCover(Point p) => GetCoverController(p) is { EnableClustering: false };
    public bool HasClusteringEnableCover(Point p) => GetCoverController(p) is { EnableClustering: true };
    public void RequestRemoveCover(int coverId) => Removal.RemoveCover(coverId);
    public void RequestRemoveTile(int tileId) => Removal.RemoveTile(tileId);
}
