using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The bombs in flight (a popcorn's flyers, boosters' bombs on their way to a cell) and the cells they have marked
/// as their targets, so that two flyers never pick one cell. The board is not settled while one flies.
/// </summary>
public sealed class FlyingBombs
{
    private int _nextId;
    private readonly Dictionary<int, GameObject> _flying = new();
    private readonly List<Point> _targets = new();

    public int Count => _flying.Count;

    public int Register(GameObject bomb)
    {
        int id = _nextId++;
        _flying[id] = bomb;
        return id;
    }

    /// <summary>The flyer has landed: its object goes back to the pool.</summary>
    public void Remove(int flyingBombId)
    {
        if (!_flying.Remove(flyingBombId, out var go)) return;
        BoardPool.Return(go);
    }

    /// <summary>Marks a cell as a flyer's target; false when another flyer has it.</summary>
    public bool TakeTarget(Point coord)
    {
        if (_targets.Contains(coord)) return false;
        _targets.Add(coord);
        return true;
    }

    public void ReleaseTarget(Point coord) => _targets.RemoveAll(p => p == coord);
}
