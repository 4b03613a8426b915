using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    /// <summary>A rocket blast's pair of flying bodies (left and right, or top and bottom), after a delay or at once (-1).
    /// The bodies only show (the blast's cells are booked apart from them), so a frame nobody watches leaves them out.</summary>
    public void CreateExplosionEffect(Point coord, bool vertical, float delay)
    {
        if (GameLoop.IsSimulationStep) return;
        string template = GameAdaptor.IsUsed(InGameItemType.Booster_EnhancedRocket) ? "Bomb_Rocket_Explosion_Enhanced" : "Bomb_Rocket_Explosion";
        if (delay > 0) StartRoutine(CreateExplosionEffectProcess(coord, vertical, delay, template));
        else SpawnRocketBodies(coord, vertical, template);
    }

    public void CreateExplosionEffect(Point coord, bool vertical, string template) => SpawnRocketBodies(coord, vertical, template);

    private IEnumerator<object?> CreateExplosionEffectProcess(Point coord, bool vertical, float delay, string template)
    {
        yield return new WaitForSeconds(delay);
        SpawnRocketBodies(coord, vertical, template);
    }

    private void SpawnRocketBodies(Point coord, bool vertical, string template)
    {
        if (GameLoop.IsSimulationStep) return;
        foreach (var dir in vertical ? new[] { DirectionType.Top, DirectionType.Bottom } : new[] { DirectionType.Left, DirectionType.Right })
        {
            var go = BoardPool.Get(template);
            var fx = go?.GetComponent<BombRocketExplosion>();
            if (go == null || fx == null) { BoardPool.Return(go); continue; }
            fx.FlyingDrection = dir;
            go.Transform.Position = new Vector3(CalculateCellPostion(coord), 0);
            fx.Use(ParentParticles);
            go.Transform.Position = new Vector3(CalculateCellPostion(coord), 0);
        }
    }

    /// <summary>A growing, fading flash over a blast's cells.</summary>
    public void CreateBlastEffect(BlastShape shape, Point coord, float radius, Color? tint = null, float? lifeTime = null)
    {
        // The flash only shows: a frame nobody watches leaves it out (but not the shake of a big one, which draws
        // from the board's random stream).
        if (GameLoop.IsSimulationStep)
        {
            if (IsBigBlast(shape, radius)) ShakeCamera(ComboShake);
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
        go.Transform.Position = new Vector3(CalculateCellPostion(coord), 0);
        fx.Use(ParentParticles);
        go.Transform.Position = new Vector3(CalculateCellPostion(coord), 0);
        if (IsBigBlast(shape, radius)) ShakeCamera(ComboShake);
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
    public void CreateSweepEffect(Point from, IReadOnlyList<Point> targets, BlockColorType color)
    {
        if (GameLoop.IsSimulationStep) return;
        var tint = BoardArt.SkinColors.TryGetValue(color.ToString(), out var c) ? c : Color.White;
        CreateBlastEffect(BlastShape.Disc, from, 1, tint, 0.5f);
        if (targets.Count > 0) StartRoutine(SweepEffectProcess(targets.ToArray(), tint));
    }

    private IEnumerator<object?> SweepEffectProcess(Point[] targets, Color tint)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            yield return new WaitForSeconds(BlockBombMirrorBall.SweepInterval);
            CreateBlastEffect(BlastShape.Spark, targets[i], 0, tint, 0.5f);
        }
    }
}
