using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Mirror ball: swapped with a normal block it sweeps every block of that colour; swapped with another bomb it
/// turns every block of a random colour into that bomb and sets them all off; two balls clear the whole board.
/// The sweep goes through the board's mirror-ball queue, which marks or changes each target in turn and then
/// signals the chain. Ordinary explosions pass over a ball; only the single-cell hammer sets one off.
/// </summary>
public class BlockBombMirrorBall : BlockBomb
{
    public enum ExplodeType { None = 0, Mine = 1, Both = 2 }

    public const float SweepInterval = 0.075f;
    public const float NormalExplosionDelay = 0.5f;
    public float _kBlockExplosionInterval = 0.012f;

    private float _explosionSingleDelay;
    private readonly List<Point> _targetsCache = new();
    private Routine? _explodeRoutine;

    public BlockBombMirrorBall() { BlockType = BlockType.MirrorBall; }

    /// <summary>How long the ball burns before it leaves (for tests and effects).</summary>
    public float BurnSeconds => _explosionSingleDelay;
    /// <summary>The targets of the last sweep, in the order they were queued.</summary>
    public IReadOnlyList<Point> LastTargets => _lastTargets;
    private readonly List<Point> _lastTargets = new();

    public override bool ActsOnSwap => !IsImmuneState && State != StateType.Destroy;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _explosionSingleDelay = 0;
        _targetsCache.Clear();
        _lastTargets.Clear();
        _explodeRoutine = null;
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        StopAllRoutines();
    }

    public ExplodeType GetExplodeType()
    {
        if (_swapPartner.Type != BlockType.MirrorBall) return ExplodeType.Mine;
        return Gm is { } gm && !gm.Swaps.IsSource(Coord) ? ExplodeType.Both : ExplodeType.None;
    }

    public override void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        switch (GetExplodeType())
        {
            case ExplodeType.Both: ExplodeEntire(); break;
            case ExplodeType.Mine: ExplodeSingle(); break;
        }
        _explodeRoutine = StartRoutine(ExplodeProcess());
    }

    /// <summary>A partner recorded by a swap, not the cleared fields of a ball that never had one.</summary>
    private bool HasSwapPartner => _swapPartner.Type != BlockType.None && _swapPartner.Coord != Coord;

    public void ExplodeSingle()
    {
        var gm = Gm;
        if (gm == null) return;
        _targetsCache.Clear();
        _lastTargets.Clear();
        var partnerType = _swapPartner.Type;
        var color = partnerType == BlockType.Normal && _swapPartner.Color != BlockColorType.None ? _swapPartner.Color : gm.Spawns.RandomizeBlockColor();
        gm.Census.CellsOfColor(color, _targetsCache);
        BoardRandom.Shuffle(_targetsCache);
        bool grass = GrassAt(Coord);
        gm.MirrorBalls.Register(Identifier, grass);

        bool partner = HasSwapPartner;
        if (partner)
        {
            if (IsBomb(partnerType))
            {
                var p = gm.GetBlockController(_swapPartner.Coord);
                if (p != null && p != this) p.AssignStateMirrorBallReadyExplode(Identifier, SweepInterval);
            }
            else gm.MirrorBalls.Add(Identifier, _swapPartner.Coord, BlockType.Normal, 0, NormalExplosionDelay);
        }

        int i = 1;
        var carried = partnerType;
        foreach (var t in _targetsCache)
        {
            if (partner && t == _swapPartner.Coord) continue;
            if (t == Coord) continue;
            var b = gm.GetBlockController(t);
            if (b == null || b.State is not (StateType.Idle or StateType.Swap or StateType.ClusterFromMirrorBall)) continue;
            if (gm.GetCoverController(t) is { CoverType: BlockType.CoverBox }) continue;
            float change = i * SweepInterval;
            float explosion = partnerType == BlockType.Normal ? NormalExplosionDelay : change;
            if (carried is BlockType.RocketHorizontal or BlockType.RocketVertical)
                carried = Rng.Range(0, 100) < 50 ? BlockType.RocketVertical : BlockType.RocketHorizontal;
            gm.MirrorBalls.Add(Identifier, t, IsBomb(carried) ? carried : BlockType.Normal, change, explosion);
            _lastTargets.Add(t);
            i++;
        }
        int n = i - 1;
        _explosionSingleDelay = n * SweepInterval + (partnerType == BlockType.Normal ? NormalExplosionDelay : 0);
        gm.Effects.Sweep(Coord, _lastTargets, color);
    }

    public void ExplodeEntire()
    {
        var gm = Gm;
        if (gm == null) return;
        int radius = Math.Max(gm.BoardWidth, gm.BoardHeight);
        gm.Blasts.Circle(Coord, radius, _kBlockExplosionInterval, GrassAt(Coord), true);
        gm.Effects.Blast(BlastShape.Board, Coord, radius);
    }

    public IEnumerator<object?> ExplodeProcess()
    {
        State = StateType.Destroy;
        _sanim?.SetAnimation("Fire", true);
        if (_explosionSingleDelay > 0) yield return new WaitForSeconds(_explosionSingleDelay);
        var gm = Gm;
        // Leave the board like a matched block, but only from the cell this ball still holds.
        if (gm != null && gm.Board.IsRegistered(this))
        {
            gm.RemoveBlock(Coord, BlockBreakType.Clustering);
            gm.Blasts.Add(Coord, _kFillDelay, CellOccupationFlag.Occupation);
        }
        if (_sanim != null)
        {
            int entry = _sanim.SetAnimation("Explosion", false);
            yield return _sanim.WaitForComplete(entry);
        }
        _explodeRoutine = null;
        ReturnToPool();
    }

    public override void OnDestroyed() => State = StateType.Destroy;

    /// <summary>Sets the ball up for a sweep of a random colour without a partner.</summary>
    private void SetUpLone() => _swapPartner = new SwapPartner(Coord, BlockType.Normal, Gm?.Spawns.RandomizeBlockColor() ?? BlockColorType.Red);

    public override void OnDoubleTouched()
    {
        if (State == StateType.Destroy || _exploded) return;
        if (!MayUseInTutorial()) return;
        Gm?.AddMoveIndex();
        SetUpLone();
        Explode();
    }

    public override void OnExplosionBreak(CellOccupationFlag flag)
    {
        _explosionFlag = flag;
        // Only the single-cell hammer sets a ball off, and never one that is already burning.
        if ((flag & CellOccupationFlag.Hammer1Hit) == 0 || State == StateType.Destroy || _exploded) return;
        SetUpLone();
        Explode();
    }

    public override void ExplodeOnResult()
    {
        if (State == StateType.Destroy || _exploded) return;
        SetUpLone();
        Explode();
    }

    public override bool OnSwap(bool foundCluster)
    {
        if (IsImmuneState) return false;
        // The pair cell may hold a piece the ball cannot sweep with; the swap then goes back.
        return base.OnSwap(foundCluster);
    }
}
