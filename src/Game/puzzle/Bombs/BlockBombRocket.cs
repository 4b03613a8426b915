using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// A rocket: clears its row (horizontal) or column (vertical); with the enhanced-rocket booster three of
/// them. Swapped with another rocket the one the player dragged fires a cross; swapped with an ice cream
/// it fires three rows and, 0.4 s later, three columns around the swap's target cell.
/// </summary>
public class BlockBombRocket : BlockBomb
{
    public enum ExplodeDirection { None = 0, Mine = 1, Both = 2, IceCream = 3 }

    private bool _enhanced;

    public BlockBombRocket() { BlockType = BlockType.RocketHorizontal; }

    public bool IsVertical => BlockType == BlockType.RocketVertical;
    public bool IsEnhanced => _enhanced;

    public override void Use(Transform? parent)
    {
        // Both rockets share one template; the picture follows the kind set on the copy.
        if (_renderer != null) _renderer.Sprite = BoardArt.Get(IsVertical ? "RocketVertical" : "RocketHorizontal");
        base.Use(parent);
        _enhanced = Enhanced;
        SelectBody();
        PlayBornAnimation();
    }

    public void SelectBody()
    {
        if (_sanim == null) return;
        _sanim.SetSkin(IsVertical ? "Vertical" : "Horizontal");
        _sanim.SetToSetupPose();
    }

    public override string GetIdleAnimationName() => BlockType == BlockType.RocketHorizontal ? "Idle_Horizontal" : "Idle_Vertical";

    /// <summary>What this rocket does, from its swap partner.</summary>
    public ExplodeDirection GetExplodeDirection()
    {
        switch (_swapPartner.Type)
        {
            case BlockType.RocketHorizontal:
            case BlockType.RocketVertical:
                return Gm is { } gm && !gm.Swaps.IsSource(Coord) ? ExplodeDirection.Both : ExplodeDirection.None;
            case BlockType.Popcorn:
            case BlockType.MirrorBall:
                return ExplodeDirection.None;
            case BlockType.IceCream:
                return ExplodeDirection.IceCream;
            default:
                return ExplodeDirection.Mine;
        }
    }

    public override void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        var gm = Gm;
        var c = Coord;
        var partnerType = _swapPartner.Type;
        var partnerCoord = _swapPartner.Coord;
        var direction = GetExplodeDirection();
        // The booster is chosen before the stage; a rocket made before it was known still fires enhanced.
        _enhanced |= Enhanced;
        bool onSource = gm != null && gm.Swaps.IsSource(c);
        gm?.RemoveBlock(c, BlockBreakType.Self);
        if (gm == null || direction == ExplodeDirection.None) return;

        BoardSound.PlayLimited("Puzzle_Bomb_Rocket_Start");
        bool grass = GrassAt(c) || (IsBomb(partnerType) && GrassAt(partnerCoord));
        // The rocket's own removal took a layer of the ice under it; its blast there only lays grass and keeps the
        // cell, so a rocket strips one layer whether a touch, a swap or another blast set it off.
        gm.Blasts.Add(c, 0, ExplosionFlag(grass), sparesTile: true);
        gm.Blasts.Add(c, _kFillDelay, CellOccupationFlag.Occupation);
        FirePattern(gm, c, direction, IsVertical, _enhanced, grass, onSource ? partnerCoord : c);
    }

    /// <summary>Books a rocket's lines: its own (three with the booster), a cross, or the 3 x 3 lines around <paramref name="centre"/>.</summary>
    public static void FirePattern(GameManager gm, Point c, ExplodeDirection direction, bool vertical, bool enhanced, bool grass, Point centre)
    {
        int x = c.x, y = c.y;
        switch (direction)
        {
            case ExplodeDirection.Mine when !vertical:
                gm.Blasts.Horizontal(c, grass);
                gm.Effects.RocketBodies(c, false, -1);
                if (enhanced)
                    foreach (var r in new[] { new Point(x, y - 1), new Point(x, y + 1) })
                    {
                        gm.Blasts.Horizontal(r, 0, _kFillDelay, grass);
                        gm.Effects.RocketBodies(r, false, -1);
                    }
                break;
            case ExplodeDirection.Mine:
                gm.Blasts.Vertical(c, grass);
                gm.Effects.RocketBodies(c, true, -1);
                if (enhanced)
                    foreach (var r in new[] { new Point(x - 1, y), new Point(x + 1, y) })
                    {
                        gm.Blasts.Vertical(r, 0, _kFillDelay, grass);
                        gm.Effects.RocketBodies(r, true, -1);
                    }
                break;
            case ExplodeDirection.Both when !enhanced:
                gm.Blasts.Horizontal(c, grass);
                gm.Blasts.Vertical(c, grass);
                gm.Effects.RocketBodies(c, false, -1);
                gm.Effects.RocketBodies(c, true, -1);
                break;
            case ExplodeDirection.Both:
                Wide(gm, c, grass);
                gm.ShakeCamera(CameraShaker.Combo);
                break;
            case ExplodeDirection.IceCream:
                Wide(gm, centre, grass);
                break;
        }
    }

    /// <summary>Three rows at once and three columns 0.4 s later, around a cell.</summary>
    private static void Wide(GameManager gm, Point m, bool grass)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            var r = new Point(m.x, m.y + dy);
            gm.Blasts.Horizontal(r, 0, _kFillDelay, grass);
            gm.Effects.RocketBodies(r, false, -1);
        }
        for (int dx = -1; dx <= 1; dx++)
        {
            var col = new Point(m.x + dx, m.y);
            gm.Blasts.Vertical(col, 0.4f, _kFillDelay, grass);
            gm.Effects.RocketBodies(col, true, 0.4f);
        }
    }
}
