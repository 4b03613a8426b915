using Brindlemoor.Common;

namespace Brindlemoor;

// The fall and fill rules, the blasts' timed cells, the mirror balls going off and the bombs in flight: the
// board's faces of BoardFill, BoardBlasts, MirrorBallQueue and FlyingBombs.
public partial class GameManager
{
    public BlockFillResult TryOccupyingCell(Point c, int blockId, out Point destination) => _fill.TryOccupyingCell(c, blockId, out destination);

    /// <summary>What <see cref="TryOccupyingCell"/> would answer now, without taking a cell.</summary>
    public BlockFillResult PeekOccupyingCell(Point c, int blockId) => _fill.PeekOccupyingCell(c, blockId);

    /// <summary>
    /// A block in column <paramref name="x"/> is on its way somewhere. A column of resting blocks is not falling,
    /// however it is fed: a run beside it is free to match.
    /// </summary>
    public bool IsColumnFalling(int x) => _board.IsColumnFalling(x);

    internal void CountMovingBlock(int x, int delta) => _board.CountMovingBlock(x, delta);

    // ---- blasts (used by the bombs and hammers) ----

    public IReadOnlyList<CellOccupationInfo> CellOccupations => _board.Occupations.AsReadOnly();

    public void AddCellOccupation(Point coord, float duration, CellOccupationFlag flag) => _blasts.Add(coord, duration, flag, false);

    /// <summary>As above; with <paramref name="sparesTile"/> the hit does not reach the cell's tile.</summary>
    public void AddCellOccupation(Point coord, float duration, CellOccupationFlag flag, bool sparesTile) => _blasts.Add(coord, duration, flag, sparesTile);

    /// <summary>Told of every entry booked (cell, seconds until it expires, kinds): blast recorders and effects listen.</summary>
    public event Action<Point, float, CellOccupationFlag>? OccupationBooked
    {
        add => _blasts.Booked += value;
        remove => _blasts.Booked -= value;
    }

    public bool IsExistCellOccupation(Point coord) => _blasts.IsBooked(coord);
    public bool IsExistCellOccupation(Point coord, CellOccupationFlag flag) => _blasts.IsBooked(coord, flag);
    public void UpdateCellOccupations() => _blasts.Update();

    public void ExplodeBlockHorizontal(Point coord, bool grass) => _blasts.Horizontal(coord, 0, BoardBlasts.FillDelay, grass);
    public void ExplodeBlockHorizontal(Point o, float startDelay, float fillDelay, bool grass) => _blasts.Horizontal(o, startDelay, fillDelay, grass);
    public void ExplodeBlockVertical(Point coord, bool grass) => _blasts.Vertical(coord, 0, BoardBlasts.FillDelay, grass);
    public void ExplodeBlockVertical(Point o, float startDelay, float fillDelay, bool grass) => _blasts.Vertical(o, startDelay, fillDelay, grass);
    public void ExplodeBlockCircle(Point coord, int radius, bool grass, bool include) => _blasts.Circle(coord, radius, BoardBlasts.CircleInterval, grass, include);
    public void ExplodeBlockCircle(Point o, int radius, float interval, bool grass, bool include) => _blasts.Circle(o, radius, interval, grass, include);

    // ---- mirror balls ----

    public void RegisterMirrorBallExplosion(int parentBlockId, bool grass) => _mirrorBalls.Register(parentBlockId, grass);

    public void AddMirrorBallExplosion(int parentBlockId, Point coord, BlockType blockType, float changeDelay, float explosionDelay) =>
        _mirrorBalls.Add(parentBlockId, coord, blockType, changeDelay, explosionDelay);

    public void UpdateMirrorBallExplosion() => _mirrorBalls.Update(Engine.Time.DeltaTime);
    public void ProcessMirrorBallChange(int parentBlockId, MirrorBallExplosionInfo.Explosion info) => _mirrorBalls.Change(parentBlockId, info);
    public void ProcessPostponedMirrorBallBomb(int mirrorballId, Point coord) => _mirrorBalls.ReleasePostponedBombs(mirrorballId, coord);

    public static void SendEvent_MirrorBallExplode(int parentBlockId, bool grass)
    {
        var e = BoardEvents.Get<EvntInGameMirrorBallExplode>();
        if (e == null) return;
        e.ParentBlockId = parentBlockId;
        e.Grass = grass;
        BoardEvents.Queue(e);
    }

    // ---- flying bombs and attack marks ----

    public int RegisterFlyingBomb(Engine.GameObject bomb) => _flyingBombs.Register(bomb);
    public void RequestRemoveFlyingBomb(int flyingBombId) => _flyingBombs.Remove(flyingBombId);
    public bool TakeCellForAttack(Point coord) => _flyingBombs.TakeTarget(coord);
    public void RemoveCellAttackMarker(Point coord) => _flyingBombs.ReleaseTarget(coord);
    public bool IsExistFlyingBomb() => _flyingBombs.Count > 0;
}
