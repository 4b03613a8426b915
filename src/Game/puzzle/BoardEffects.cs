using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// What the bombs show: a rocket's flying bodies, the growing flash over a blast's cells and a mirror ball's sweep.
/// They only show, so a frame nobody watches leaves them out; the one exception is the shake of a big blast, which
/// draws from the board's random stream and so is made in every frame.
/// </summary>
public sealed class BoardEffects
{
    private readonly GameManager _gm;

    public BoardEffects(GameManager gm) { _gm = gm; }

    /// <summary>A rocket blast's pair of flying bodies (left and right, or top and bottom), after a delay or at once (-1).</summary>
    public void RocketBodies(Point coord, bool vertical, float delay)
    {
        if (GameLoop.IsSimulationStep) return;
        string template = GameAdaptor.IsUsed(InGameItemType.Booster_EnhancedRocket) ? "Bomb_Rocket_Explosion_Enhanced" : "Bomb_Rocket_Explosion";
        if (delay > 0) _gm.StartRoutine(RocketBodiesLater(coord, vertical, delay, template));
        else RocketBodies(coord, vertical, template);
    }

    private IEnumerator<object?> RocketBodiesLater(Point coord, bool vertical, float delay, string template)
    {
        yield return new WaitForSeconds(delay);
        RocketBodies(coord, vertical, template);
    }

    public void RocketBodies(Point coord, bool vertical, string template)
    {
        if (GameLoop.IsSimulationStep) return;
        foreach (var dir in vertical ? new[] { DirectionType.Top, DirectionType.Bottom } : new[] { DirectionType.Left, DirectionType.Right })
        {
            var go = BoardPool.Get(template);
            var fx = go?.GetComponent<BombRocketExplosion>();
            if (go == null || fx == null) { BoardPool.Return(go); continue; }
            fx.FlyingDrection = dir;
            go.Transform.Position = new Vector3(GameManager.CalculateCellPostion(coord), 0);
            fx.Use(_gm.ParentParticles);
            go.Transform.Position = new Vector3(GameManager.CalculateCellPostion(coord), 0);
        }
    }

    /// <summary>A growing, fading flash over a blast's cells.</summary>
    public void Blast(BlastShape shape, Point coord, float radius, Color? tint = null, float? lifeTime = null)
    {
        if (GameLoop.IsSimulationStep)
        {
            if (IsBigBlast(shape, radius)) _gm.Shaker.Shake(_gm.MainCamera, CameraShaker.Combo);
            return;
        }
        var go = BoardPool.Get(SpecialTemplates.Blast);
        var fx = go?.GetComponent<BlastEffect>();
        if (go == null || fx == null) { BoardPool.Return(go); return; }
        fx.Shape = shape;
        fx.Radius = radius;
        fx.Tint = tint ?? Color.White;
        fx.LifeTime = lifeTime ?? shape switch
        {
            BlastShape.Board => 0.012f * 2 * radius * radius + 0.3f,
            BlastShape.Disc => 0.04f * 2 * radius * radius + 0.3f,
            _ => 0.4f,
        };
        go.Transform.Position = new Vector3(GameManager.CalculateCellPostion(coord), 0);
        fx.Use(_gm.ParentParticles);
        go.Transform.Position = new Vector3(GameManager.CalculateCellPostion(coord), 0);
        if (IsBigBlast(shape, radius)) _gm.Shaker.Shake(_gm.MainCamera, CameraShaker.Combo);
    }

    /// <summary>The blasts of big combinations, which shake the board: the whole board, a wide disc, a double popcorn.</summary>
    public static bool IsBigBlast(BlastShape shape, float radius) => shape switch
    {
        BlastShape.Board => true,
        BlastShape.Disc => radius >= 3,
        BlastShape.Square => radius >= 1,
        _ => false,
    };

    /// <summary>The mirror ball's sweep: a spark of the swept colour on each target as its turn comes.</summary>
    public void Sweep(Point from, IReadOnlyList<Point> targets, BlockColorType color)
    {
        if (GameLoop.IsSimulationStep) return;
        var tint = BoardArt.SkinColors.TryGetValue(color.ToString(), out var c) ? c : Color.White;
        Blast(BlastShape.Disc, from, 1, tint, 0.5f);
        if (targets.Count > 0) _gm.StartRoutine(SweepProcess(targets.ToArray(), tint));
    }

    private IEnumerator<object?> SweepProcess(Point[] targets, Color tint)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            yield return new WaitForSeconds(BlockBombMirrorBall.SweepInterval);
            Blast(BlastShape.Spark, targets[i], 0, tint, 0.5f);
        }
    }

    /// <summary>A normal block's burst of its colour where it broke.</summary>
    public void BlockBurst(BlockColorType color, Point coord)
    {
        if (color == BlockColorType.None || GameLoop.IsSimulationStep) return;
        var go = BoardPool.Get("Block_Normal_Explosion_02");
        var fx = go?.GetComponent<BlockNormalExplosionSpine>();
        if (go == null || fx == null) return;
        fx.ColorType = color;
        go.Transform.Position = new Vector3(GameManager.CalculateCellPostion(coord), 0);
        fx.Use(_gm.ParentParticles);
        go.Transform.Position = new Vector3(GameManager.CalculateCellPostion(coord), 0);
    }
}
