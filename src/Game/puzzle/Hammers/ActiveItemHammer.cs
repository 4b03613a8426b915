/*
 * Plays one pooled hammer strike from start to finish. Use places it on TargetCoord and schedules
 * two delayed calls: the first reaches ProcessHitEvent through OnAnimationEvent, the second ends
 * the strike. The item type selects the effect, which is mostly handed to the GameManager's
 * blasts, mirror ball queue and effects. TargetCoord and _itemType must be set before Use, which
 * reads both straight away.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// A hammer strike on one cell. The strike's "Hit" moment applies the hammer's effect: hammer 1 breaks the
/// cell, hammer 2 a row and a column, hammer 3 sweeps a colour like a mirror ball (or clears the whole board
/// when it strikes a mirror ball). The strike tells everyone how far it got (StartHit, Hit, None) and goes
/// back to the pool 1.5 s after it began; a "Hit" that comes later than that applies nothing.
/// </summary>
public class ActiveItemHammer : ObjectPoolEntry
{
    public const float StrikeSeconds = 1.5f;
    /// <summary>When the strike clip raises its "Hit" event.</summary>
    public const float HitEventTime = 0.35f;
    public const float _kBlockExplosionInterval = 0.012f;

    internal InGameItemType _itemType = InGameItemType.Play_Hammer1;
    internal Transform? _view;
    public Point TargetCoord;

    /// <summary>
    /// Scratch list for the colour sweep, cleared at the start of each one.
    /// </summary>
    private readonly List<Point> _targetsCache = new();
    /// <summary>
    /// Seconds into the strike, advanced by Update only while the entry is occupied and has a view.
    /// </summary>
    private float _time;
    private bool _hit;
    /// <summary>
    /// Number of the current use. Delayed calls compare it with the number they captured, so one
    /// left from use 1 does nothing once the entry has been taken again as use 2.
    /// </summary>
    private int _use;

    public InGameItemType ItemType => _itemType;
    public override int UpdateOrder => UpdateOrders.Piece;

    private static GameManager? Gm => GameManager.Instance;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        Transform.Position = new Vector3(GameManager.CalculateCellPostion(TargetCoord), 0);
        _time = 0;
        _hit = false;
        int use = ++_use;
        PlayHitSound();
        SendEvent_Fired(ActiveItemState.StartHit);
        Invoke(HitEventTime, () => { if (_use == use && Occupied) OnAnimationEvent("Hit"); });
        Invoke(StrikeSeconds, () =>
        {
            if (_use != use || !Occupied) return;
            // None goes out before DestroyCallback, while this entry still holds the strike's item
            // type.
            SendEvent_Fired(ActiveItemState.None);
            DestroyCallback();
        });
    }

    protected override void Update()
    {
        if (!Occupied || _view == null) return;
        _time += Time.DeltaTime;
        // The head swings down to the strike, then rests.
        float p = Math.Clamp(_time / HitEventTime, 0, 1);
        // The angle falls slowly at first and then faster: 60 degrees at the start, 45 at half
        // time (p = 0.5), 0 at the hit. The height drops evenly over the same time, from 0.55 to
        // 0.25.
        _view.LocalRotation = 60f * (1 - p * p);
        _view.LocalPosition = new Vector3(0.25f, 0.25f + 0.3f * (1 - p), 0);
    }

    public void OnAnimationEvent(string eventName)
    {
        // The _hit flag lets the effect run once per use, however often the event is raised.
        if (eventName != "Hit" || _hit || _time > StrikeSeconds) return;
        _hit = true;
        ProcessHitEvent();
        // Sent after the effect, so listeners hear of the hit once its blasts are queued. It is
        // sent even when the effect found nothing to do.
        SendEvent_Fired(ActiveItemState.Hit);
    }

    public void ProcessHitEvent()
    {
        switch (_itemType)
        {
            case InGameItemType.Play_Hammer1: ProcessHitEventHammer1(); break;
            case InGameItemType.Play_Hammer2: ProcessHitEventHammer2(); break;
            case InGameItemType.Play_Hammer3: ProcessHitEventHammer3(); break;
        }
    }

    public void ProcessHitEventHammer1()
    {
        var gm = Gm;
        if (gm == null) return;
        var flag = CellOccupationFlag.Explosion | CellOccupationFlag.Hammer1Hit;
        // The blast carries CreateGrass only when the struck cell itself has a grass tile.
        if (gm.Board.HasTile(TargetCoord, BlockType.TileGrass)) flag |= CellOccupationFlag.CreateGrass;
        gm.Blasts.Add(TargetCoord, 0, flag);
        gm.Effects.Blast(BlastShape.Spark, TargetCoord, 0);
    }

    public void ProcessHitEventHammer2()
    {
        var gm = Gm;
        if (gm == null) return;
        // Read once before either blast, so the row and the column get the same answer.
        bool grass = gm.Board.HasTile(TargetCoord, BlockType.TileGrass);
        gm.Blasts.Horizontal(TargetCoord, grass);
        gm.Blasts.Vertical(TargetCoord, grass);
        gm.Effects.RocketBodies(TargetCoord, false, "ActiveItem_Hammer2_Explosion");
        gm.Effects.RocketBodies(TargetCoord, true, "ActiveItem_Hammer2_Explosion");
    }

    public void ProcessHitEventHammer3()
    {
        var gm = Gm;
        if (gm == null || !gm.ValidateHammer3Activation(TargetCoord)) return;
        var block = gm.GetBlockController(TargetCoord);
        if (block == null) return;
        if (block.BlockType == BlockType.MirrorBall) ExplodeHammer3Entire(gm, block);
        else ExplodeHammer3Single(gm, block);
    }

    private void ExplodeHammer3Entire(GameManager gm, Block ball)
    {
        // The longer side reaches every cell in the target's row and column: on a 9 x 7 board the
        // radius is 9, while the furthest cell in a row is 8 away.
        int radius = Math.Max(gm.BoardWidth, gm.BoardHeight);
        bool grass = gm.Board.HasTile(TargetCoord, BlockType.TileGrass);
        gm.Blasts.Circle(TargetCoord, radius, _kBlockExplosionInterval, grass, true);
        gm.Effects.Blast(BlastShape.Board, TargetCoord, radius);
        ball.DestoyImmediately();
    }

    /// <summary>
    /// Sweeps one colour: the struck block's own if it is normal, otherwise a random one. A fresh
    /// block id serves as the parent that ties the queued cells together, and it is registered
    /// before any cell is added under it.
    /// </summary>
    private void ExplodeHammer3Single(GameManager gm, Block struck)
    {
        _targetsCache.Clear();
        var color = struck.BlockType == BlockType.Normal ? struck.ColorType : gm.Spawns.RandomizeBlockColor();
        gm.Census.CellsOfColor(color, _targetsCache);
        BoardRandom.Shuffle(_targetsCache);
        int parent = gm.Lifecycle.IssueBlockId();
        bool grass = gm.Board.HasTile(TargetCoord, BlockType.TileGrass);
        gm.MirrorBalls.Register(parent, grass);
        // A struck bomb is put into its own waiting state under the parent; any other block has
        // its cell queued as a normal piece with no change delay.
        bool bomb = GameUtility.IsBombBlock(struck.BlockType);
        if (bomb) struck.AssignStateMirrorBallReadyExplode(parent, BlockBombMirrorBall.SweepInterval);
        else gm.MirrorBalls.Add(parent, TargetCoord, BlockType.Normal, 0, BlockBombMirrorBall.NormalExplosionDelay);
        // Starts at 1 because the struck cell stands at time 0. It grows only for accepted cells,
        // so skipped ones leave no gap: the third accepted cell changes at 3 x SweepInterval.
        int i = 1;
        var taken = new List<Point>();
        foreach (var t in _targetsCache)
        {
            // The struck cell was dealt with above and would otherwise be handled twice.
            if (t == TargetCoord) continue;
            var b = gm.GetBlockController(t);
            // Blocks in any other state are passed over, as are those under a CoverBox; other
            // covers do not exclude a cell.
            if (b == null || b.State is not (Block.StateType.Idle or Block.StateType.Swap or Block.StateType.ClusterFromMirrorBall)) continue;
            if (gm.GetCoverController(t) is { CoverType: BlockType.CoverBox }) continue;
            float change = i * BlockBombMirrorBall.SweepInterval;
            var carried = struck.BlockType;
            // Rolled again for each target, so one sweep can mix both rocket directions.
            if (carried == BlockType.RocketHorizontal) carried = Rng.Range(0, 100) < 50 ? BlockType.RocketHorizontal : BlockType.RocketVertical;
            // For a normal block each target gets the same explosion delay; for other types the
            // delay equals the change time and so grows along the sweep.
            float explosion = struck.BlockType == BlockType.Normal ? BlockBombMirrorBall.NormalExplosionDelay : change;
            gm.MirrorBalls.Add(parent, t, carried, change, explosion);
            taken.Add(t);
            i++;
        }
        // Draws only the accepted cells, in the shuffled order in which they were queued.
        gm.Effects.Sweep(TargetCoord, taken, color);
    }

    public void PlayHitSound() => Audio.PlaySound(_itemType switch
    {
        InGameItemType.Play_Hammer3 => "Puzzle_InGame_Hammer3_Hit",
        InGameItemType.Play_Hammer2 => "Puzzle_InGame_Hammer2_Hit",
        _ => "Puzzle_InGame_Hammer1_Hit",
    });

    /// <summary>
    /// Announces the strike's stage together with its item type; when no event object is available,
    /// nothing is sent and the strike goes on.
    /// </summary>
    public void SendEvent_Fired(ActiveItemState state)
    {
        var e = BoardEvents.Get<EvntInGameActiveItemState>();
        if (e == null) return;
        e.State = state;
        e.ItemType = _itemType;
        BoardEvents.Trigger(e);
    }
}
