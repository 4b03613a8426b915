using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Base of the special blocks that matches make (rockets, popcorn, ice cream, mirror ball). They sit on the
/// board like any block: they fall, fill, can be swapped and matched around. What each one does when it
/// goes off is its own <see cref="Explode"/>; the base just leaves the board and holds its cell.
/// </summary>
public class BlockBomb : Block
{
    /// <summary>Seconds a cell stays held after its bomb went off.</summary>
    public const float ExplodeHoldSeconds = 0.3f;

    protected bool _exploded;

    public bool HasExploded => _exploded;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _exploded = false;
    }

    public override void OnExplosionBreak(CellOccupationFlag flag)
    {
        base.OnExplosionBreak(flag);
        if (State == StateType.Destroy || _exploded) return;
        Explode();
    }

    /// <summary>
    /// Sets the bomb off at its cell. Each kind books its own blast through the board's timed occupations;
    /// this base removes the bomb and holds its cell.
    /// </summary>
    public virtual void Explode()
    {
        _exploded = true;
        var gm = Gm;
        State = StateType.Destroy;
        var at = Coord;
        gm?.RemoveBlock(at, BlockBreakType.Self);
        gm?.AddCellOccupation(at, ExplodeHoldSeconds, CellOccupationFlag.Occupation);
        ReturnToPool();
    }

    /// <summary>True when a swap with a normal block sets this bomb off (a mirror ball then sweeps that colour).</summary>
    public virtual bool ActsOnSwap => false;
}

/// <summary>A rocket: clears a row (horizontal) or a column (vertical).</summary>
public class BlockBombRocket : BlockBomb
{
    public BlockBombRocket() { BlockType = BlockType.RocketHorizontal; }
    public bool IsVertical => BlockType == BlockType.RocketVertical;

    public override void Use(Transform? parent)
    {
        // Both rockets share one template; the picture follows the kind set on the copy.
        if (_renderer != null) _renderer.Sprite = BoardArt.Get(IsVertical ? "RocketVertical" : "RocketHorizontal");
        base.Use(parent);
    }
}

/// <summary>Popcorn: clears the cells around it.</summary>
public class BlockBombPopcorn : BlockBomb
{
    public BlockBombPopcorn() { BlockType = BlockType.Popcorn; }
}

/// <summary>Ice cream: clears a wider area around it.</summary>
public class BlockBombIceCream : BlockBomb
{
    public BlockBombIceCream() { BlockType = BlockType.IceCream; }
}

/// <summary>Mirror ball: clears every block of one colour.</summary>
public class BlockBombMirrorBall : BlockBomb
{
    public BlockBombMirrorBall() { BlockType = BlockType.MirrorBall; }
}
