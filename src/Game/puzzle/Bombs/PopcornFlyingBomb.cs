/*
 * Runs a pooled bomb from launch to hit with coroutines. Use registers the bomb with the game
 * manager and starts WaitingProcess, which waits and then calls SearchTarget until a cell is won
 * or the tries run out. The pickers fill the shared list _targetsCache with candidate cells, and
 * Take reserves one of them through gm.FlyingBombs, so a picker and its Take must run back to
 * back. FlyingProcess then moves the transform to that cell and queues the hit, and OnArrival adds
 * the carried blast, frees the reservation and removes the bomb's id.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The flying bomb a popcorn sends: it waits a moment, picks a cell that serves the stage's goals (no two
/// flying bombs pick the same cell at once), flies there and hits it, firing the line or disc it carries
/// when the popcorn was swapped with a rocket or an ice cream. While one exists the stage does not end.
/// </summary>
public class PopcornFlyingBomb : ObjectPoolEntry
{
    public enum PhaseType { Waiting = 0, Flying = 1, End = 2 }

    public const float WaitSeconds = 0.5f;
    /// <summary>
    /// Seconds between two searches; goals, blocks and reservations can change meanwhile, so a
    /// failed search may succeed later.
    /// </summary>
    public const float RetryInterval = 0.05f;
    /// <summary>Searches after the first one before the bomb gives up (about 2.05 s after launch).</summary>
    public const int MaxRetries = 30;
    /// <summary>
    /// World units a second, since each frame's step is this times the frame's delta time.
    /// </summary>
    public const float FlyingSpeed = 5f;

    public Point SourceCoord;
    public BlockType ExplosionType = BlockType.None;
    public bool Grass;
    /// <summary>
    /// Delay handed to the Occupation entry queued at the target; the explosion itself is queued
    /// with delay 0.
    /// </summary>
    public float _kFillDelay = 0.3f;

    private int _bombId = -1;
    private PhaseType _phase;
    private readonly List<Point> _cellCoordCache = new();
    private bool _cellCoordsRead;
    private readonly List<Point> _targetsCache = new();
    /// <summary>
    /// Holds the starting cells of the off-work and yoyo pickers; it is kept apart because they
    /// walk it while writing candidates into _targetsCache.
    /// </summary>
    private readonly List<Point> _targetsCache2 = new();
    private Point _targetCoord;
    /// <summary>
    /// Set by Take and cleared by the next Use, so it stays true after the hit; until it is set,
    /// _targetCoord may still hold the cell of an earlier use.
    /// </summary>
    private bool _hasTarget;

    public PhaseType Phase => _phase;
    public Point TargetCoord => _targetCoord;
    public bool HasTarget => _hasTarget;
    public int BombId => _bombId;

    private static GameManager? Gm => GameManager.Instance;

    public override int UpdateOrder => UpdateOrders.Piece;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _hasTarget = false;
        _cellCoordsRead = false;
        // The id is the key under which the bomb is removed later; it is -1 when there is no game
        // manager.
        _bombId = Gm?.RegisterFlyingBomb(GameObject) ?? -1;
        RunRoutine(WaitingProcess());
    }

    public override void OnReturnToObjectPool()
    {
        // The routines are stopped so that a waiting or flying bomb does not go on acting once it
        // lies in the pool.
        base.OnReturnToObjectPool();
        StopAllRoutines();
        _phase = PhaseType.End;
    }

    public IEnumerator<object?> WaitingProcess()
    {
        _phase = PhaseType.Waiting;
        yield return new WaitForSeconds(WaitSeconds);
        int retries = 0;
        while (true)
        {
            if (SearchTarget())
            {
                // On this path OnArrival sets the End phase and removes the id; the lines below
                // the loop serve only a bomb that gives up.
                yield return FlyingProcess();
                yield break;
            }
            yield return new WaitForSeconds(RetryInterval);
            // Counted after the wait: searches run at about 0.5 s, 0.55 s and so on to 2.0 s, 31
            // in all, and the 31st wait ends the loop.
            if (++retries > MaxRetries) break;
        }
        _phase = PhaseType.End;
        Gm?.FlyingBombs.Remove(_bombId);
    }

    // ---- target search ----

    public bool SearchTarget()
    {
        var gm = Gm;
        if (gm == null) return false;
        bool Open(GameObjectiveType t) => gm.GetObjectiveCount(t) > 0;
        // Null means no picker has found a candidate yet; false means candidates were found but
        // other bombs hold them all.
        bool? r = null;
        // The order is the priority. The first open goal whose picker finds candidates decides the
        // search, even if Take then fails: with two cover boxes left and both reserved, the result
        // is false and the bomb retries later instead of turning to a normal block.
        if (Open(GameObjectiveType.Box) && PickBlockRandomly(BlockType.CoverBox, BlockColorType.None)) r = Take();
        else if (Open(GameObjectiveType.Document) && PickBlockRandomly(BlockType.SpecialDocument, BlockColorType.None)) r = Take();
        else if (Open(GameObjectiveType.OffWork) && PickOffWorkTarget()) r = Take();
        else if (Open(GameObjectiveType.Yoyo) && PickYoyo()) r = Take();
        else if (Open(GameObjectiveType.IceObject) && PickIceObjectTarget()) r = Take();
        else if (Open(GameObjectiveType.Grass) && gm.Board.HasTile(SourceCoord, BlockType.TileGrass) && PickEmptyGrassTarget()) r = Take();
        else if (Open(GameObjectiveType.Document) && gm.Census.Has(BlockType.SpecialDocMaker) && PickBlockRandomly(BlockType.SpecialDocMaker, BlockColorType.None)) r = Take();
        else
        {
            // Colour value c belongs to objective value c + 1, so colours 0 to 5 are tried against
            // objectives 1 to 6; the loop ends at the first open colour that has blocks on the
            // board.
            for (int c = 0; c < 6 && r == null; c++)
                if (Open((GameObjectiveType)(c + 1)) && PickBlockRandomly(BlockType.Normal, (BlockColorType)c)) r = Take();
            // With no goal to serve, any normal block will do, whatever its colour.
            if (r == null && PickBlockRandomly(BlockType.Normal, BlockColorType.None)) r = Take();
        }
        return r ?? false;
    }

    /// <summary>The first candidate no other flying bomb holds becomes the target.</summary>
    private bool Take()
    {
        // SearchTarget has already returned when there is no manager, hence the forced non-null.
        var gm = Gm!;
        // Shuffling first and then taking the first free cell gives a random pick among the free
        // candidates.
        BoardRandom.Shuffle(_targetsCache);
        foreach (var p in _targetsCache)
            if (gm.FlyingBombs.TakeTarget(p))
            {
                _targetCoord = p;
                _hasTarget = true;
                return true;
            }
        return false;
    }

    /// <summary>
    /// One search can walk the cells many times, once for each colour tried, so the board's keys
    /// are copied only on the first call after Use.
    /// </summary>
    private List<Point> CellCoords()
    {
        if (!_cellCoordsRead)
        {
            // Read once a use, into the same list each time.
            _cellCoordsRead = true;
            _cellCoordCache.Clear();
            if (Gm is { } gm) _cellCoordCache.AddRange(gm.Board.CellCoords.Keys);
        }
        return _cellCoordCache;
    }

    /// <summary>
    /// Despite the name nothing is drawn here: all matches are collected and Take makes the random
    /// choice. A colour of None accepts every colour, and cover boxes are looked up among the
    /// covers, not the blocks.
    /// </summary>
    public bool PickBlockRandomly(BlockType blockType, BlockColorType colorType)
    {
        _targetsCache.Clear();
        var gm = Gm;
        if (gm == null) return false;
        foreach (var p in CellCoords())
        {
            if (blockType == BlockType.CoverBox)
            {
                if (gm.GetCoverController(p) is { CoverType: BlockType.CoverBox } cover) _targetsCache.Add(cover.Coord);
                continue;
            }
            var b = gm.GetBlockController(p);
            if (b == null || b.BlockType != blockType) continue;
            if (colorType != BlockColorType.None && b.ColorType != colorType) continue;
            // A block already on its way out is no target.
            if (b.State == Block.StateType.Destroy) continue;
            _targetsCache.Add(b.Coord);
        }
        return _targetsCache.Count > 0;
    }

    /// <summary>What stands in an off-work block's way out, along the cells' exits; each cell is walked once.</summary>
    public bool PickOffWorkTarget()
    {
        _targetsCache.Clear();
        var gm = Gm;
        if (gm == null) return false;
        _targetsCache2.Clear();
        gm.Census.CellsOfType(BlockType.SpecialOffWork, _targetsCache2);
        BoardRandom.Shuffle(_targetsCache2);
        var visited = new HashSet<Point>();
        foreach (var start in _targetsCache2)
        {
            // Cleared for each start, so the candidates come from a single off-work block: the
            // first in shuffled order with anything in its way.
            _targetsCache.Clear();
            visited.Clear();
            var current = start;
            // Add returns false on a cell already walked, which ends the walk when exits lead
            // round in a circle.
            while (visited.Add(current))
            {
                var cell = gm.Board.FindCell(current);
                if (cell == null) break;
                var next = BoardDirections.Step(current, cell.OutDirection);
                if (!gm.Board.HasCell(next)) break;
                var b = gm.GetBlockController(next);
                // Other blocks are passed over without stopping the walk, so candidates may lie
                // anywhere along the way out.
                if (gm.Board.HasCover(next) || (b != null && ValidateOffworkTargetType(b.BlockType))) _targetsCache.Add(next);
                current = next;
            }
            if (_targetsCache.Count > 0) return true;
        }
        return false;
    }

    /// <summary>Each yoyo's covered next track cell, or else the yoyo itself.</summary>
    public bool PickYoyo()
    {
        _targetsCache.Clear();
        var gm = Gm;
        if (gm == null) return false;
        _targetsCache2.Clear();
        gm.Census.CellsOfType(BlockType.Yoyo, _targetsCache2);
        foreach (var p in _targetsCache2)
        {
            // The track lookup is given the cell the yoyo came from; a block that is no BlockYoyo
            // passes its own cell instead.
            var prev = gm.GetBlockController(p) is BlockYoyo y ? y.PrevMoveCoord : p;
            if (gm.Yoyos.TryGetNext(p, prev, out var next) && gm.Board.HasCover(next.Coord)) _targetsCache.Add(next.Coord);
            else _targetsCache.Add(p);
        }
        return _targetsCache.Count > 0;
    }

    /// <summary>One still-iced cell of a random ice object.</summary>
    public bool PickIceObjectTarget()
    {
        _targetsCache.Clear();
        // Only one candidate results; if another bomb holds it, the next search draws an ice
        // object anew.
        var ice = Gm?.PickIceObjectControllerAtRandom();
        if (ice == null || !ice.PickExistingTileCoord(out var cell)) return false;
        _targetsCache.Add(cell);
        return true;
    }

    public static bool ValidateOffworkTargetType(BlockType t) => t == BlockType.Normal || GameManager.IsBombBlock(t) || t == BlockType.SpecialDocument;

    /// <summary>
    /// Collects the cells with neither grass nor a conveyor belt; SearchTarget asks for them only
    /// when the bomb's source cell has grass.
    /// </summary>
    public bool PickEmptyGrassTarget()
    {
        _targetsCache.Clear();
        var gm = Gm;
        if (gm == null) return false;
        foreach (var p in CellCoords())
            if (!gm.Board.HasTile(p, BlockType.TileConveyorBelt) && !gm.Board.HasTile(p, BlockType.TileGrass)) _targetsCache.Add(p);
        return _targetsCache.Count > 0;
    }

    // ---- flight and hit ----

    public IEnumerator<object?> FlyingProcess()
    {
        _phase = PhaseType.Flying;
        // Fixed once: the bomb flies to the cell and does not follow a block that moves off it.
        var destination = GameManager.CalculateCellPostion(_targetCoord);
        BoardSound.PlayLimited("Puzzle_Bomb_Boomerang_Start");
        while (true)
        {
            var pos = new Vector2(Transform.Position.X, Transform.Position.Y);
            // The limit is a squared distance, so the flight ends within 0.1 units of the cell's
            // centre.
            if (Vector2.DistanceSquared(pos, destination) <= 0.01f) break;
            var next = PuzzleMath.MoveTowards(pos, destination, FlyingSpeed * Time.DeltaTime);
            Transform.Position = new Vector3(next, Transform.Position.Z);
            // 720 degrees a second, two full turns.
            Transform.LocalRotation += 720f * Time.DeltaTime;
            yield return null;
        }
        var gm = Gm;
        if (gm != null)
        {
            // This hit on the target cell is queued for every explosion type; a carried line or
            // disc comes on top of it.
            gm.Blasts.Add(_targetCoord, 0, Grass ? CellOccupationFlag.Explosion | CellOccupationFlag.CreateGrass : CellOccupationFlag.Explosion);
            gm.Blasts.Add(_targetCoord, _kFillDelay, CellOccupationFlag.Occupation);
            OnArrival(gm);
        }
    }

    private void OnArrival(GameManager gm)
    {
        var t = _targetCoord;
        bool enhanced = GameAdaptor.IsUsed(InGameItemType.Booster_EnhancedRocket);
        switch (ExplosionType)
        {
            case BlockType.IceCream:
                BoardSound.PlayLimited("Puzzle_Bomb_TNT_Start");
                // The disc and its flash are given the same 2; change both together so the picture
                // matches the cells hit.
                gm.Blasts.Circle(t, 2, Grass, false);
                gm.Effects.Blast(BlastShape.Disc, t, 2);
                break;
            case BlockType.RocketVertical:
            case BlockType.RocketHorizontal:
                BoardSound.PlayLimited("Puzzle_Bomb_Rocket_Start");
                BlockBombRocket.FirePattern(gm, t, BlockBombRocket.ExplodeDirection.Mine, ExplosionType == BlockType.RocketVertical, enhanced, Grass, t);
                break;
            default:
                // No further blast is needed, as FlyingProcess has already queued the single-cell
                // hit; only the flash is added.
                gm.Effects.Blast(BlastShape.Plus, t, 0);
                break;
        }
        BoardSound.PlayLimited("Puzzle_Bomb_Boomerang_End");
        // The cell is freed and the id removed only after the blasts are queued, so the bomb still
        // counts as flying until its hit is on record.
        gm.FlyingBombs.ReleaseTarget(t);
        _phase = PhaseType.End;
        gm.FlyingBombs.Remove(_bombId);
    }
}
