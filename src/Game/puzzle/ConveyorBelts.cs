using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The stage's conveyor belts: whether it has any, the floors drawn under them, and the step they take once the
/// board has rested after a move, which carries every block and cover on a belt one cell on (the look-ups of
/// blocks and covers are laid again after it, in <see cref="BoardState"/>).
/// </summary>
public sealed class ConveyorBelts
{
    private readonly GameManager _gm;
    private readonly List<GameManager.ConveyorBeltFloorInfo> _floors = new();

    public ConveyorBelts(GameManager gm) { _gm = gm; }

    /// <summary>The stage has a belt.</summary>
    public bool InUse { get; private set; }
    /// <summary>A move was made since the belts last stepped: they step once the board rests.</summary>
    public bool MoveReserved { get; private set; }

    /// <summary>A stage starts loading: no belt, no step waiting.</summary>
    public void Reset() => InUse = MoveReserved = false;

    public void AddBelt() => InUse = true;
    public void AddFloor(ConveyorBeltFloor floor) => _floors.Add(new GameManager.ConveyorBeltFloorInfo { Controller = floor });

    /// <summary>A move was made: the belts (if any) step once the board rests.</summary>
    public void NoteMove()
    {
        if (InUse) MoveReserved = true;
    }

    /// <summary>Whether the belt floor on <paramref name="coord"/> is moving.</summary>
    public bool IsFilling(Point coord)
    {
        if (!InUse) return false;
        foreach (var f in _floors)
            if (f.Controller != null && f.Controller.Coord == coord) return f.Controller.IsFillState;
        return false;
    }

    /// <summary>Every block, cover and floor on a belt moves one cell on.</summary>
    public void Move()
    {
        var gm = _gm;
        var board = gm.Board;
        MoveReserved = false;
        foreach (var p in board.CellCoords.Keys)
        {
            if (gm.GetTileController(p) is not TileConveyorBelt belt) continue;
            var next = belt.GetNextCoord();
            var cover = gm.GetCoverController(p);
            if (cover != null && !cover.IsFillConveyorBeltState) cover.AssignStateFillConveyorBelt(next);
            var block = gm.GetBlockController(p);
            if (block != null && !block.IsFillConveyorBeltState()) block.AssignStateFillConveyorBelt(next);
        }
        foreach (var f in _floors) f.Controller?.AssignStateFillConveyorBelt();
        board.ClearCoverLookUp();
        board.ClearBlockLookUp();
        List<int>? merged = null;
        foreach (var kv in board.Blocks)
        {
            if (kv.Value.Controller is not { } b) continue;
            if (board.TryAddBlockAt(b.Coord, b.Identifier)) continue;
            // Two belts led into one cell. The second block would stay drawn but out of reach of every
            // rule (a ghost); it leaves the board instead, counting for nothing.
            Log.Warning($"[Belt] Two blocks ended on {b.Coord}; the second one is removed");
            (merged ??= new List<int>()).Add(kv.Key);
        }
        if (merged != null)
            foreach (var id in merged)
            {
                var ghost = board.Blocks[id].Controller;
                board.DropBlock(id);
                ghost?.OnDestroyed();
            }
        foreach (var kv in board.Covers)
            if (kv.Value.Controller is { } c) board.TryAddCoverAt(c.Coord, c.Identifier);
        BoardSound.PlayLimited("Puzzle_Water_Move");
    }
}
