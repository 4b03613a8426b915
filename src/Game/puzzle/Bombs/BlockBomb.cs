using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Base of the special blocks that big matches leave (rockets, popcorn, ice cream, mirror ball). A bomb lies,
/// falls and swaps like any block; it goes off when swapped, double-touched, reached by an explosion, pushed
/// aside by a yoyo, picked by a mirror-ball chain or set off by the bomb rush. For its first 0.6 s it is
/// immune: swaps, double touches, explosions and the rush leave it alone. Its blast is never applied to
/// other pieces directly: it books timed cell occupations that break whatever stands there when they expire.
/// </summary>
public abstract class BlockBomb : Block
{
    public const float _kFillDelay = 0.3f;
    public const float _kImmuneTime = 0.6f;
    public new const int _kDefaultOrderInLayer = 25;

    protected float _immuneTimer;
    protected bool _exploded;
    // Set when the bomb was dragged off a grass cell; the grass is laid only once the swap stands.
    private bool _grassDragPending;
    private Point _grassDragCell;

    public bool HasExploded => _exploded;
    public bool IsImmuneState => _immuneTimer > 0;
    public float ImmuneTimeLeft => Math.Max(0, _immuneTimer);

    /// <summary>True when a swap with a normal block sets this bomb off (a mirror ball then sweeps that colour).</summary>
    public virtual bool ActsOnSwap => false;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _exploded = false;
        _grassDragPending = false;
        _immuneTimer = _kImmuneTime;
        PlayBornAnimation();
        AssignSortingOrder(_kDefaultOrderInLayer);
    }

    public virtual void PlayBornAnimation()
    {
        if (_sanim == null) return;
        _sanim.SetAnimation("Born", false);
        _sanim.AddAnimation(GetIdleAnimationName(), true);
    }

    public override void PlayIdleAnimation()
    {
        if (IsImmuneState) return;
        base.PlayIdleAnimation();
    }

    protected BlockBomb() => _maySleep = true;

    protected override void Update()
    {
        base.Update();
        if (_immuneTimer > 0) _immuneTimer -= Time.DeltaTime;
        else if (GameLoop.IsSimulationStep && IsEnabledNow) SleepIfQuiet();
    }

    // ---- sleeping while at rest ----

    /// <summary>
    /// Past its immunity (whose timer others read) a resting bomb only asks whether it may fall: it leaves the walk
    /// while that ask is known to answer nothing, else naps until the ask's frame, watching its own cell, where what
    /// sets it off or moves it is told.
    /// </summary>
    private void SleepIfQuiet()
    {
        var gm = Gm;
        if (State != StateType.Idle || gm == null || gm.InGameState == InGameStateType.Reshuffle) return;
        var board = gm.Board.Version;
        if (!EnableFill || _fillPoll.Quiet)
        {
            var own = BoardRegion.Empty;
            if ((uint)Coord.x < BoardVersion.Side && (uint)Coord.y < BoardVersion.Side) own.AddCell(Coord.x, Coord.y);
            _sleep.Watch(board, own);
            _sleep.Sleep();
            return;
        }
        // The frame whose Update asks (the timer steps the asks take).
        float timer = _fillPoll.Timer, dt = Time.DeltaTime;
        int frames = 1;
        for (; frames < _kNapHorizon; frames++)
        {
            timer += dt;
            if (timer >= FillPoll.Interval) break;
        }
        if (frames > 1) _sleep.Nap(board, Coord, frames);
    }

    // How far ahead a resting bomb works out its fill ask for a nap.
    private const int _kNapHorizon = 64;

    /// <summary>An immune bomb in a mirror-ball chain waits out its immunity and goes off the frame it ends.</summary>
    protected override bool RetryMirrorBallExplosion => IsImmuneState && State != StateType.Destroy;

    // ---- triggers ----

    public override void OnStartSwap(Point swapPairCoord, bool source)
    {
        base.OnStartSwap(swapPairCoord, source);
        var gm = Gm;
        _grassDragPending = source && gm != null && gm.Board.HasTile(swapPairCoord, BlockType.TileGrass);
        _grassDragCell = Coord;
    }

    public override bool OnSwap(bool foundCluster)
    {
        if (IsImmuneState) return false;
        if (BlockType != BlockType.MirrorBall && _swapPartner.Type == BlockType.MirrorBall) return false;
        LayDraggedGrass();
        Explode();
        return true;
    }

    public override void OnEndSwap()
    {
        // The swap stood (the bomb is still on the cell it was dragged to): the grass follows it now.
        if (_grassDragPending && Coord == _grassDragCell && State != StateType.Destroy && Gm is { } gm && gm.Board.IsRegistered(this))
            LayDraggedGrass();
        _grassDragPending = false;
        base.OnEndSwap();
    }

    private void LayDraggedGrass()
    {
        if (!_grassDragPending) return;
        _grassDragPending = false;
        Gm?.LoadGrassTile(Coord, true);
    }

    public override void OnDoubleTouched()
    {
        if (IsImmuneState || State == StateType.Destroy) return;
        if (!MayUseInTutorial()) return;
        Gm?.AddMoveIndex();
        Explode();
    }

    protected bool MayUseInTutorial()
    {
        var gm = Gm;
        return gm == null || !gm.IsTutorialProcess || TutorialRecommendType == TutorialRecommendType.Use;
    }

    public override void OnExplosionBreak(CellOccupationFlag flag)
    {
        _explosionFlag = flag;
        if (IsImmuneState || State == StateType.Destroy || _exploded) return;
        Explode();
    }

    public override void OnArrival()
    {
        if (State == StateType.Fill_Yoyo && BlockType != BlockType.MirrorBall)
        {
            State = StateType.Idle;
            Explode();
            return;
        }
        base.OnArrival();
    }

    /// <summary>The bomb rush sets the bomb off unless it is already going.</summary>
    public virtual void ExplodeOnResult()
    {
        if (State == StateType.Destroy || _exploded) return;
        Explode();
    }

    /// <summary>Sets the bomb off at its cell: each kind leaves the board, books its own blast and holds the cell.</summary>
    public abstract void Explode();

    // ---- shared helpers of the kinds ----

    protected static bool IsBomb(BlockType t) => GameUtility.IsBombBlock(t);

    protected CellOccupationFlag ExplosionFlag(bool grass) =>
        grass ? CellOccupationFlag.Explosion | CellOccupationFlag.CreateGrass : CellOccupationFlag.Explosion;

    protected bool GrassAt(Point p) => Gm?.Board.HasTile(p, BlockType.TileGrass) ?? false;

    protected static bool Enhanced => GameAdaptor.IsUsed(InGameItemType.Booster_EnhancedRocket);
}
