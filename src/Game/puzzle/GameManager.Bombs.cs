using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

// What the bombs show, and the camera's shake: the board's faces of BoardEffects and CameraShaker.
public partial class GameManager
{
    /// <summary>A rocket blast's pair of flying bodies (left and right, or top and bottom), after a delay or at once (-1).
    /// The bodies only show (the blast's cells are booked apart from them), so a frame nobody watches leaves them out.</summary>
    public void CreateExplosionEffect(Point coord, bool vertical, float delay) => _effects.RocketBodies(coord, vertical, delay);
    public void CreateExplosionEffect(Point coord, bool vertical, string template) => _effects.RocketBodies(coord, vertical, template);

    /// <summary>A growing, fading flash over a blast's cells.</summary>
    public void CreateBlastEffect(BlastShape shape, Point coord, float radius, Color? tint = null, float? lifeTime = null) =>
        _effects.Blast(shape, coord, radius, tint, lifeTime);

    public static bool IsBigBlast(BlastShape shape, float radius) => BoardEffects.IsBigBlast(shape, radius);

    /// <summary>The mirror ball's sweep: a spark of the swept colour on each target as its turn comes.</summary>
    public void CreateSweepEffect(Point from, IReadOnlyList<Point> targets, BlockColorType color) => _effects.Sweep(from, targets, color);

    // ---- the camera's shake ----

    public static readonly CameraShaker.Look HammerShake = CameraShaker.Hammer;
    public static readonly CameraShaker.Look ComboShake = CameraShaker.Combo;

    /// <summary>The shake now running on the camera, if any.</summary>
    public ShakeTweener? CameraShake => _shaker.Running;

    public void ShakeCamera(CameraShaker.Look look) => _shaker.Shake(MainCamera, look);
}
