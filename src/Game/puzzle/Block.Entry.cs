using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// How a block that enters from a spawn hole is drawn: it starts on the square just outside the board, so
/// until it reaches the centre of the hole's cell its pictures are cut at the cell's edge and it seems to
/// slide in from there. Drawing only: the fall itself is untouched.
/// </summary>
public partial class Block
{
    // Far enough to leave every other side of the clip open.
    private const float _kEntryClipReach = 1000f;

    private List<Renderer>? _entryViews;
    // The list the entry's pictures are gathered into, kept with the pooled block.
    private readonly List<Renderer> _entryViewList = new();
    private Vector2 _entryCellCentre;
    private Vector2 _entryHeading;

    /// <summary>True while the block's pictures are cut at its spawn cell's edge.</summary>
    public bool IsEntering => _entryViews != null;

    /// <summary>The world rectangle a block entering through <paramref name="hole"/> is drawn in: everything on
    /// the board's side of the edge it crosses into the hole's cell.</summary>
    public static Rect EntryClip(Hole hole)
    {
        float half = Drubek.ROOM_GRID_CELL_UNIT / 2f, reach = _kEntryClipReach;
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

    /// <summary>Starts cutting the block's pictures at the edge of <paramref name="hole"/>'s cell.</summary>
    public void BeginEntryFrom(Hole hole)
    {
        var clip = EntryClip(hole);
        _entryViewList.Clear();
        GameObject.GetComponentsInChildren(_entryViewList);
        _entryViews = _entryViewList;
        foreach (var r in _entryViews) r.ClipWorld = clip;
        _entryCellCentre = GameManager.CalculateCellPostion(hole.Coord);
        var step = BoardDirections.Offset(hole.Direction);
        _entryHeading = new Vector2(step.x, -step.y); // board rows grow downwards, the world's y upwards
        SetLateUpdateDormant(false);
    }

    protected override void LateUpdate()
    {
        if (_entryViews == null) return;
        var pos = new Vector2(Transform.Position.X, Transform.Position.Y);
        bool outside = Vector2.Dot(_entryCellCentre - pos, _entryHeading) > 0f;
        if (outside && State != StateType.Idle) return;
        EndEntry();
    }

    private void EndEntry()
    {
        if (_entryViews == null) return;
        foreach (var r in _entryViews) r.ClipWorld = null;
        _entryViews = null;
        _entryViewList.Clear();
        SetLateUpdateDormant(true); // LateUpdate has nothing to do outside an entry
    }
}
