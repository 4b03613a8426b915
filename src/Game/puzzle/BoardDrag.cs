using System.Numerics;
using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The player's drag on the board: whether a block is held, the cell it was taken from and how far the pointer has
/// gone since (screen pixels). The board decides what a drag does (<see cref="BoardInput.Drag"/>); this
/// only keeps its course.
/// </summary>
public sealed class BoardDrag
{
    private Vector2 _distance, _last;

    public GameManager.InputPhase Phase { get; private set; } = GameManager.InputPhase.Idle;
    public Point Source { get; private set; }
    public int FingerId { get; private set; } = -1;

    /// <summary>A block on <paramref name="source"/> is taken up with the pointer at <paramref name="position"/>.</summary>
    public void Begin(Point source, int fingerId, Vector2 position)
    {
        Phase = GameManager.InputPhase.Dragging;
        _distance = Vector2.Zero;
        Source = source;
        FingerId = fingerId;
        _last = position;
    }

    /// <summary>The pointer is at <paramref name="position"/> now: the length of the way it has gone since the drag began.</summary>
    public float Follow(Vector2 position)
    {
        _distance += position - _last;
        _last = position;
        return _distance.Length();
    }

    /// <summary>The block is let go (the drag ended or became a swap).</summary>
    public void Release() => Phase = GameManager.InputPhase.Idle;

    /// <summary>Forgets the drag's course; its phase stays as it is.</summary>
    public void Forget()
    {
        FingerId = -1;
        Source = Point.Zero;
        _distance = Vector2.Zero;
        _last = Vector2.Zero;
    }
}
