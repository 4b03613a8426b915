using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Ice cream: a disc of radius 2 (21 cells), booked when its "Explosion" clip reaches its burst; two ice
/// creams swapped together make a disc of radius 3 on the target cell.
/// </summary>
public class BlockBombIceCream : BlockBomb
{
    public enum ExplodeType { None = 0, Mine = 1, Double = 2 }

    /// <summary>Content time of the burst within the "Explosion" clip, and the clip's length.</summary>
    public const float ExplosionEventTime = 0.2f;
    public const float ExplosionClipLength = 0.45f;

    private ExplodeType _explodeType;

    public BlockBombIceCream() { BlockType = BlockType.IceCream; }

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _explodeType = ExplodeType.None;
    }

    public ExplodeType GetExplodeType()
    {
        if (State == StateType.ReadyMirrorBallExplode || State == StateType.MirrorBallExplode) return ExplodeType.Mine;
        return _swapPartner.Type switch
        {
            BlockType.RocketHorizontal or BlockType.RocketVertical or BlockType.Popcorn or BlockType.MirrorBall => ExplodeType.None,
            BlockType.IceCream => Gm is { } gm && !gm.Swaps.IsSource(Coord) ? ExplodeType.Double : ExplodeType.None,
            _ => ExplodeType.Mine,
        };
    }

    public override void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        _explodeType = GetExplodeType();
        RunRoutine(ExplodeProcess());
    }

    /// <summary>The object stays out of the pool while its routine runs; the routine returns it.</summary>
    public override void OnDestroyed() => State = StateType.Destroy;

    public IEnumerator<object?> ExplodeProcess()
    {
        var gm = Gm;
        State = StateType.Destroy;
        var c = Coord;
        gm?.RemoveBlock(c, BlockBreakType.Self);
        gm?.Blasts.Add(c, _kFillDelay, CellOccupationFlag.Occupation);
        if (_explodeType != ExplodeType.None && gm != null)
        {
            // Hold the cell until the burst so the board does not settle in between.
            gm.Blasts.Add(c, ExplosionEventTime + _kFillDelay, CellOccupationFlag.Occupation);
            if (_sanim != null)
            {
                _sanim.SetAnimation("Explosion", false);
                yield return new WaitForSeconds(ExplosionEventTime);
            }
            CreateExplosionParticle();
            bool grass = GrassAt(c);
            gm.Blasts.Circle(c, _explodeType == ExplodeType.Double ? 3 : 2, grass, false);
            BoardSound.PlayLimited("Puzzle_Bomb_TNT_Start");
            if (_sanim != null) yield return new WaitForSeconds(ExplosionClipLength - ExplosionEventTime);
        }
        ReturnToPool();
    }

    public void CreateExplosionParticle() =>
        Gm?.Effects.Blast(BlastShape.Disc, Coord, _explodeType == ExplodeType.Double ? 3 : 2);
}
