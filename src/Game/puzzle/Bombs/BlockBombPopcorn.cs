using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Popcorn: clears a small plus around itself and sends a flying bomb after a cell that serves the stage's
/// goals. Two popcorns swapped together clear a 3 x 3 square and send three flying bombs; swapped with a
/// rocket or an ice cream the flying bomb carries that bomb's line or disc to its target.
/// </summary>
public class BlockBombPopcorn : BlockBomb
{
    public enum ExplodeType { None = 0, Mine = 1, Both = 2 }

    public BlockBombPopcorn() { BlockType = BlockType.Popcorn; }

    public ExplodeType GetExplodeType()
    {
        if (State == StateType.ReadyMirrorBallExplode || State == StateType.MirrorBallExplode) return ExplodeType.Mine;
        return _swapPartner.Type switch
        {
            BlockType.Popcorn => Gm is { } gm && !gm.Swaps.IsSource(Coord) ? ExplodeType.Both : ExplodeType.None,
            BlockType.MirrorBall => ExplodeType.None,
            _ => ExplodeType.Mine,
        };
    }

    /// <summary>Where the blast centres: the swap's target cell when the partner is a bomb, else the popcorn's cell.</summary>
    public Point GetDestroyCoord()
    {
        if (IsBomb(_swapPartner.Type) && Gm is { } gm && gm.Swaps.TryGetTarget(Coord, out var target)) return target;
        return Coord;
    }

    public Vector3 GetDestroyPosition() => new(GameManager.CalculateCellPostion(GetDestroyCoord()), 0);

    public override void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        var gm = Gm;
        if (gm == null) return;
        var c = Coord;
        var d = GetDestroyCoord();
        BoardSound.PlayLimited("Puzzle_Bomb_Boomerang_Start");
        bool grass = GrassAt(c);
        var type = GetExplodeType();
        // Going off on its own cell, the popcorn's removal takes a layer of the ice there; its blast on that cell
        // (booked first, so the disc's entry there is the one dropped) lays grass but spares the tile, so a
        // popcorn strips one layer whether a touch, a swap or another blast set it off.
        if (d == c)
            gm.Blasts.Add(d, 0, type != ExplodeType.None && grass ? CellOccupationFlag.Explosion | CellOccupationFlag.CreateGrass : CellOccupationFlag.Explosion, sparesTile: true);
        switch (type)
        {
            case ExplodeType.Mine:
                CreateFlyingPopcorn(grass);
                CreateExplosion();
                gm.Blasts.Circle(d, 1, grass, false);
                break;
            case ExplodeType.Both:
                for (int i = 0; i < 3; i++) CreateFlyingPopcorn(grass);
                gm.Blasts.Circle(d, 1, grass, true);
                gm.Effects.Blast(BlastShape.Square, d, 1);
                break;
        }
        gm.Blasts.Add(d, 0, CellOccupationFlag.Explosion);
        gm.Blasts.Add(c, _kFillDelay, CellOccupationFlag.Occupation);
        gm.RemoveBlock(c, BlockBreakType.Self);
    }

    public void CreateFlyingPopcorn(bool grass)
    {
        var go = BoardPool.Get("Popcorn_Flying_Bomb");
        var bomb = go?.GetComponent<PopcornFlyingBomb>();
        if (go == null || bomb == null) { if (go != null) BoardPool.Return(go); return; }
        bomb.SourceCoord = Coord;
        bomb.Grass = grass;
        bomb.ExplosionType = _swapPartner.Type;
        go.Transform.Position = GetDestroyPosition();
        bomb.Use(Gm?.ParentBlocks);
        go.Transform.Position = GetDestroyPosition();
    }

    public void CreateExplosion() => Gm?.Effects.Blast(BlastShape.Plus, GetDestroyCoord(), 1);
}
