using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// How a block that enters from a spawn hole is drawn: it starts on the square just outside the board, so
/// until it reaches the centre of the hole's cell its pictures are cut at the cell's edge and it seems to
/// slide in from there. Drawing only: the fall itself is untouched. Each block keeps one, with its pooled object.
/// </summary>
public sealed class BlockEntryClip
{
    // Far enough to leave every other side of the clip open.
    private const float _kReach = 1000f;

    // The block's pictures, cut while the entry lasts; the list is kept with the pooled block.
    private readonly List<Renderer> _views = new();
    private Vector2 _cellCentre;
    private Vector2 _heading;

    /// <summary>True while the block's pictures are cut at its spawn cell's edge.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The world rectangle a block entering through <paramref name="hole"/> is drawn in: everything on
    /// the board's side of the edge it crosses into the hole's cell.</summary>
    public static Rect For(Hole hole)
    {
        float half = Drubek.ROOM_GRID_CELL_UNIT / 2f, reach = _kReach;
        var c = GameManager.CalculateCellPostion(hole.Coord);
        return hole.Direction switch
        {
            DirectionType.Bottom => new Rect(-reach, c.Y + half - 2 * reach, 2 * reach, 2 * reach),
            DirectionType.Top => new Rect(-reach, c.Y - half, 2 * reach, 2 * reach),
            DirectionType.Right => new Rect(c.X - half, -reach, 2 * reach, 2 * reach),
            DirectionType.Left => new Rect(c.X + half - 2 * reach, -reach, 2 * reach, 2 * reach),
            _ => new Rect(-reach, -reach, 2 * reach, 2 * reach),
        };
    }

    /// <summary>Starts cutting the pictures under <paramref name="block"/> at the edge of <paramref name="hole"/>'s cell.</summary>
    public void Begin(GameObject block, Hole hole)
    {
        var clip = For(hole);
        _views.Clear();
        block.GetComponentsInChildren(_views);
        IsActive = true;
        foreach (var r in _views) r.ClipWorld = clip;
        _cellCentre = GameManager.CalculateCellPostion(hole.Coord);
        var step = BoardDirections.Offset(hole.Direction);
        _heading = new Vector2(step.x, -step.y); // board rows grow downwards, the world's y upwards
    }

    /// <summary>The entry is over once the block stands at (or past) its cell's centre, or rests before it.</summary>
    public bool IsOverAt(Vector3 position, bool resting)
    {
        var pos = new Vector2(position.X, position.Y);
        bool outside = Vector2.Dot(_cellCentre - pos, _heading) > 0f;
        return !outside || resting;
    }

    /// <summary>Draws the pictures whole again.</summary>
    public void End()
    {
        if (!IsActive) return;
        foreach (var r in _views) r.ClipWorld = null;
        IsActive = false;
        _views.Clear();
    }
}
