using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// An ice tile of one to three layers. It loses a layer when an explosion reaches its cell or when an
/// ordinary block on it is destroyed; after its last layer it leaves the board 0.35 s later.
/// </summary>
public class TileIce : Tile
{
    /// <summary>Layers left minus one.</summary>
    public int Grade;
    internal PieceAnimator? _sanim;
    /// <summary>Seconds between the last layer breaking and the tile leaving the board.</summary>
    public const float _kRemoveDelay = 0.35f;

    public TileIce() { TileType = BlockType.TileIce; }

    private static readonly string[] _gradeArt = { "", "Ice_1", "Ice_2", "Ice_3" };
    private static readonly WaitForSeconds _removeWait = new(_kRemoveDelay);

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        ShowGrade();
        _sanim?.SetAnimation(LayeredCover.StepName(Grade, "Idle"), true);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        StopAllRoutines();
    }

    private void ShowGrade()
    {
        if (_renderer != null && Grade >= 0) _renderer.Sprite = ObstacleArt.Get(ArtPaths.Tiles, _gradeArt[Math.Clamp(Grade + 1, 1, 3)]);
    }

    public override void OnExplosionBreak() => Break();

    protected override void OnEvent(EvntInGameBlockDestroyed e)
    {
        if (e.Coord != Coord || GameManager.IsSpecialBlock(e.BlockType) || e.BreakType == BlockBreakType.Change) return;
        Break();
    }

    public void Break()
    {
        // A tile whose last layer already broke waits to leave; further hits have nothing to break.
        if (Grade < 0 || !Occupied) return;
        Grade--;
        BoardSound.PlayLimited("Puzzle_Ice_Break");
        if (Grade < 0) RunRoutine(DestroyProcess());
        else ChangeGrade();
    }

    public void ChangeGrade()
    {
        ShowGrade();
        if (_sanim == null) return;
        _sanim.SetAnimation(LayeredCover.StepName(Grade + 1, "Break"), false);
        _sanim.AddAnimation(LayeredCover.StepName(Grade, "Idle"), true);
    }

    private IEnumerator<object?> DestroyProcess()
    {
        // The id is taken now: the object may be in other hands by the time a later call would read it.
        int id = Identifier;
        int entry = _sanim?.SetAnimation(LayeredCover.StepName(0, "Break"), false) ?? 0;
        yield return _removeWait;
        GameManager.Instance?.RequestRemoveTile(id);
        if (_sanim != null) yield return _sanim.WaitForComplete(entry);
        if (Occupied) BoardPool.Return(GameObject);
    }
}

/// <summary>
/// A picture spanning 2 x 2 or 2 x 3 cells buried under ice tiles; freed, and counted, when the last ice
/// tile inside its rectangle is gone.
/// </summary>
public class IceObject : ObjectPoolEntry
{
    /// <summary>Passed with the goal count so the goal flight can show the right picture.</summary>
    public int IconOffset;
    public int Identifier;
    /// <summary>The anchor cell.</summary>
    public Point Coord;
    public DirectionType BaseRotation = DirectionType.Bottom;
    public int Width = 2, Height = 2;
    internal int _sx, _ex, _sy, _ey;
    internal SpriteRenderer? _renderer;
    private bool _freed;

    public (int Sx, int Ex, int Sy, int Ey) Rectangle => (_sx, _ex, _sy, _ey);
    public bool Freed => _freed;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _freed = false;
        CalcBoundaryCoords();
        PlaceView();
        BoardEvents.Listen<EvntInGameTileDestroyed>(OnEvent);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        BoardEvents.Unlisten<EvntInGameTileDestroyed>(OnEvent);
    }

    public void CalcBoundaryCoords()
    {
        int a = Math.Max(0, Width - 1), b = Math.Max(0, Height - 1);
        int x = Coord.x, y = Coord.y;
        // A copy reused from an earlier stage must never keep that stage's rectangle: start from the anchor.
        (_sx, _ex, _sy, _ey) = (x, x, y, y);
        switch (BaseRotation)
        {
            case DirectionType.Bottom: (_sx, _ex, _sy, _ey) = (x, x + a, y, y + b); break;
            case DirectionType.Top: (_sx, _ex, _sy, _ey) = (x - a, x, y - b, y); break;
            case DirectionType.Right: (_sx, _ex, _sy, _ey) = (x, x + b, y - a, y); break;
            case DirectionType.Left: (_sx, _ex, _sy, _ey) = (x - b, x, y, y + a); break;
        }
    }

    /// <summary>
    /// The picture covers the whole rectangle, whatever the anchor. It is placed relative to the anchor cell,
    /// where the board puts the object once it is taken from the pool.
    /// </summary>
    private void PlaceView()
    {
        if (_renderer == null) return;
        var a = GameManager.CalculateCellPostion(new Point(_sx, _sy));
        var b = GameManager.CalculateCellPostion(new Point(_ex, _ey));
        var centre = (a + b) * 0.5f - GameManager.CalculateCellPostion(Coord);
        var t = _renderer.Transform;
        t.LocalPosition = new Vector3(centre, t.LocalPosition.Z);
        float cw = (_ex - _sx + 1) * Drubek.ROOM_GRID_CELL_UNIT, ch = (_ey - _sy + 1) * Drubek.ROOM_GRID_CELL_UNIT;
        bool sideways = BaseRotation is DirectionType.Left or DirectionType.Right;
        _renderer.Size = sideways ? new Vector2(ch, cw) * 0.92f : new Vector2(cw, ch) * 0.92f;
        t.LocalRotation = BaseRotation switch { DirectionType.Top => 180f, DirectionType.Left => -90f, DirectionType.Right => 90f, _ => 0f };
        // The object itself stays unrotated so the picture's centre is where it was placed.
        Transform.LocalRotation = 0;
    }

    public bool IsInsideCoord(Point c) => _sx <= c.x && c.x <= _ex && _sy <= c.y && c.y <= _ey;

    public IEnumerable<Point> Cells()
    {
        for (int x = _sx; x <= _ex; x++)
            for (int y = _sy; y <= _ey; y++)
                yield return new Point(x, y);
    }

    /// <summary>The first cell of the rectangle, column by column, that still holds ice.</summary>
    public bool PickExistingTileCoord(out Point coord)
    {
        var gm = GameManager.Instance;
        foreach (var c in Cells())
            if (gm != null && gm.Board.HasTile(c, BlockType.TileIce)) { coord = c; return true; }
        coord = Point.Zero;
        return false;
    }

    private void OnEvent(EvntInGameTileDestroyed e)
    {
        if (_freed || !IsInsideCoord(e.Coord)) return;
        var gm = GameManager.Instance;
        if (gm == null || PickExistingTileCoord(out _)) return;
        _freed = true;
        BoardSound.PlayLimited("Puzzle_Animal_End");
        gm.RequestRemoveIceObject(Coord, Identifier);
    }
}
