/*
 * Board pieces that share a cell with a block: tiles on the floor beneath it and covers above it,
 * both kept in an object pool. Use and OnReturnToObjectPool bracket a tile's life, and the event
 * subscriptions opened in the first are closed in the second. Belt tiles need their coordinates
 * and move directions in place before the LoadingComplete state event, because they then look at
 * neighbouring belts to pick a straight or corner sprite. Belt travel is worked out on demand from
 * those same neighbours, so no chain is stored.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A piece lying on the floor of a cell, under its block.</summary>
public class Tile : ObjectPoolEntry
{
    public BlockType TileType = BlockType.None;
    public int Identifier;
    public Point Coord;
    /// <summary>
    /// May be null, so its users check it first. On a belt, AssignLookType points it at whichever
    /// of the straight and corner sprites is shown.
    /// </summary>
    internal SpriteRenderer? _renderer;
    protected const int _kDefaultOrderInLayer = 15;
    protected const int _kTutorialOrderInLayer = 1990;

    /// <summary>
    /// A pooled tile may come back still raised by the tutorial, so the default order is restored
    /// on each use. An override must call the base, or the tile does not hear of destroyed blocks.
    /// </summary>
    public override void Use(Transform? parent)
    {
        base.Use(parent);
        if (_renderer != null) _renderer.SortingOrder = _kDefaultOrderInLayer;
        BoardEvents.Listen(_onBlockDestroyed ??= OnEvent);
    }

    // The handler, made once: a pooled tile subscribes and unsubscribes each time it is taken and given back.
    private EventManager.EventDelegate<EvntInGameBlockDestroyed>? _onBlockDestroyed;

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        BoardEvents.Unlisten(_onBlockDestroyed ??= OnEvent);
    }

    /// <summary>An explosion reached the cell.</summary>
    public virtual void OnExplosionBreak() { }

    /// <summary>
    /// Subscribed without a cell filter, so an override has to decide itself whether the event
    /// concerns this tile.
    /// </summary>
    protected virtual void OnEvent(EvntInGameBlockDestroyed e) { }

    public void OnSelectedTutorialTarget() { if (_renderer != null) _renderer.SortingOrder = _kTutorialOrderInLayer; }
    public void OnResetTutorialTarget() { if (_renderer != null) _renderer.SortingOrder = _kDefaultOrderInLayer; }
}

/// <summary>A grass tile; it stays once planted. It grows in with its sound when it comes, then rests.</summary>
public class TileGrass : Tile
{
    public const string CreateSound = "Puzzle_Grass_Create";
    public const float GrowSeconds = 0.3f;

    public TileGrass() { TileType = BlockType.TileGrass; }

    /// <summary>
    /// A tween left from the previous use is killed before the scale drops to 0.2, or it could keep
    /// writing the scale alongside the new one. The sound plays even without a renderer.
    /// </summary>
    public override void Use(Transform? parent)
    {
        base.Use(parent);
        // "Generate": the tuft grows from a sprout to its full size; "Idle" is the full size at rest
        if (_renderer != null)
        {
            var view = _renderer.Transform;
            Tween.Kill(view);
            view.LocalScale = new System.Numerics.Vector3(0.2f, 0.2f, 1f);
            view.ScaleTo(System.Numerics.Vector3.One, GrowSeconds).SetEase(Ease.OutBack).ReleaseWhenDone();
        }
        BoardSound.PlayLimited(CreateSound);
    }
}

/// <summary>A cell of a conveyor belt: where the belt carries what stands on it.</summary>
public class TileConveyorBelt : Tile
{
    public DirectionType MoveDirection = DirectionType.Right;
    /// <summary>
    /// The side a feeding belt lies on, not a direction of travel: a Right belt fed from its left
    /// holds Left. None means no feeder, or that LoadingComplete has not come yet. Returning to the
    /// pool does not clear it.
    /// </summary>
    internal DirectionType _inDirection = DirectionType.None;
    internal GameObject? _goType1, _goType2;

    public TileConveyorBelt() { TileType = BlockType.TileConveyorBelt; }

    public DirectionType InDirectionOfLook => _inDirection;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        BoardEvents.Listen(_onState ??= OnState);
    }

    private EventManager.EventDelegate<EvntInGameState>? _onState;

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        BoardEvents.Unlisten(_onState ??= OnState);
    }

    private void OnState(EvntInGameState e)
    {
        if (e.State != InGameStateType.LoadingComplete) return;
        // Must come before AssignLookType, which reads _inDirection.
        _inDirection = CalcInDirection();
        AssignLookType();
    }

    private static TileConveyorBelt? BeltAt(Point p) => GameManager.Instance?.GetTileController(p) as TileConveyorBelt;

    /// <summary>
    /// The last belt of a chain wraps to its first. With Right belts at x = 0, 1 and 2 of one row,
    /// x = 1 gives 2, while x = 2 finds no belt ahead and walks back to 0. A lone belt gives its
    /// own cell.
    /// </summary>
    public Point GetNextCoord()
    {
        var n = BoardDirections.Step(Coord, MoveDirection);
        if (BeltAt(n) != null) return n;
        return GetOppositeCoord(Coord, MoveDirection);
    }

    /// <summary>The first cell of the belt chain that ends at <paramref name="baseCoord"/>.</summary>
    public Point GetOppositeCoord(Point baseCoord, DirectionType baseDirection)
    {
        var c = baseCoord;
        var d = baseDirection;
        var visited = new HashSet<Point> { c };
        while (true)
        {
            // Walks upstream one cell per turn. A belt straight behind counts only if it moves the
            // same way; failing that, a side belt pointing into this cell is taken, and its
            // direction steers the next turn.
            var p = BoardDirections.Step(c, BoardDirections.Opposite(d));
            var pb = BeltAt(p);
            Point? next = null;
            DirectionType nd = d;
            if (pb != null && pb.MoveDirection == d) next = p;
            else if (d is DirectionType.Bottom or DirectionType.Top)
            {
                var r = new Point(c.x + 1, c.y);
                var l = new Point(c.x - 1, c.y);
                if (BeltAt(r) is { MoveDirection: DirectionType.Left }) { next = r; nd = DirectionType.Left; }
                else if (BeltAt(l) is { MoveDirection: DirectionType.Right }) { next = l; nd = DirectionType.Right; }
            }
            else if (d is DirectionType.Right or DirectionType.Left)
            {
                // Rows count downward, so y + 1 is the cell below.
                var below = new Point(c.x, c.y + 1);
                var above = new Point(c.x, c.y - 1);
                if (BeltAt(below) is { MoveDirection: DirectionType.Top }) { next = below; nd = DirectionType.Top; }
                else if (BeltAt(above) is { MoveDirection: DirectionType.Bottom }) { next = above; nd = DirectionType.Bottom; }
            }
            // The visited set ends the walk on a closed loop, which has no first cell. In a
            // clockwise 2x2 ring started at (0,0), it passes (0,1) and (1,1), reaches (1,0), meets
            // (0,0) again and returns (1,0).
            if (next == null || !visited.Add(next.Value)) return c;
            c = next.Value;
            d = nd;
        }
    }

    /// <summary>
    /// Looks for a neighbour whose own step lands on this cell. The side straight behind wins over
    /// a corner; then Top is tried before Bottom, or Left before Right.
    /// </summary>
    public DirectionType CalcInDirection()
    {
        if (MoveDirection is not (DirectionType.Bottom or DirectionType.Top or DirectionType.Right or DirectionType.Left)) return DirectionType.None;
        bool PointsHere(DirectionType side)
        {
            var n = BoardDirections.Step(Coord, side);
            var b = BeltAt(n);
            return b != null && BoardDirections.Step(n, b.MoveDirection) == Coord;
        }
        var s = BoardDirections.Opposite(MoveDirection);
        if (PointsHere(s)) return s;
        var sides = MoveDirection is DirectionType.Right or DirectionType.Left
            ? new[] { DirectionType.Top, DirectionType.Bottom }
            : new[] { DirectionType.Left, DirectionType.Right };
        foreach (var side in sides)
            if (PointsHere(side)) return side;
        return DirectionType.None;
    }

    /// <summary>
    /// Picks sprite and angle from the pair of move direction and feeding side: Right fed from
    /// Left, or from nothing, is straight at 90; Right fed from Top is a corner at 90. A pair
    /// outside the table hides both sprites and logs an error.
    /// </summary>
    public void AssignLookType()
    {
        (bool straight, float z)? look = (MoveDirection, _inDirection) switch
        {
            (DirectionType.Bottom, DirectionType.Top or DirectionType.None) => (true, 0f),
            (DirectionType.Bottom, DirectionType.Right) => (false, 0f),
            (DirectionType.Bottom, DirectionType.Left) => (false, -90f),
            (DirectionType.Top, DirectionType.Bottom or DirectionType.None) => (true, 0f),
            (DirectionType.Top, DirectionType.Right) => (false, 90f),
            (DirectionType.Top, DirectionType.Left) => (false, 180f),
            (DirectionType.Right, DirectionType.Left or DirectionType.None) => (true, 90f),
            (DirectionType.Right, DirectionType.Bottom) => (false, 0f),
            (DirectionType.Right, DirectionType.Top) => (false, 90f),
            (DirectionType.Left, DirectionType.Right or DirectionType.None) => (true, 90f),
            (DirectionType.Left, DirectionType.Bottom) => (false, -90f),
            (DirectionType.Left, DirectionType.Top) => (false, 180f),
            _ => null,
        };
        if (look == null)
        {
            _goType1?.SetActive(false);
            _goType2?.SetActive(false);
            Log.Error($"Conveyor belt set up wrongly. {_inDirection} -> {MoveDirection}");
            return;
        }
        var (isStraight, angle) = look.Value;
        _goType1?.SetActive(isStraight);
        _goType2?.SetActive(!isStraight);
        var chosen = isStraight ? _goType1 : _goType2;
        if (chosen != null)
        {
            chosen.Transform.LocalRotation = angle;
            // Keeps the tutorial's sorting calls acting on the visible sprite; without a
            // SpriteRenderer there, the earlier one stays.
            _renderer = chosen.GetComponent<SpriteRenderer>() ?? _renderer;
        }
    }
}

/// <summary>A piece lying over a cell's block (boxes, chains).</summary>
public class Cover : ObjectPoolEntry
{
    public BlockType CoverType = BlockType.None;
    public int Identifier;
    public Point Coord;
    public int Grade;
    /// <summary>True when the block under the cover may take part in matches (the match then hits the cover).</summary>
    public bool EnableClustering;
    protected bool _fillConveyorBelt;

    public bool IsFillConveyorBeltState => _fillConveyorBelt;

    /// <summary>An explosion or a match hit the cover.</summary>
    public virtual void OnExplosion() { }
    /// <summary>A block next to the cover was removed by a match.</summary>
    public virtual void OnClusteringBreak(ClusteringSourceType sourceType) { }
    /// <summary>The player touched the covered cell.</summary>
    public virtual void Grab() { }
    /// <summary>Starts one belt step to <paramref name="coord"/>.</summary>
    public virtual void AssignStateFillConveyorBelt(Point coord)
    {
        // The base cover jumps to the cell within this call and leaves _fillConveyorBelt alone, so
        // a subclass that spreads the step over time has to set and clear that flag itself.
        Coord = coord;
        Transform.Position = new System.Numerics.Vector3(GameManager.CalculateCellPostion(coord), 0);
    }
}
