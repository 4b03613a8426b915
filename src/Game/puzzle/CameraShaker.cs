using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Shaking the board's camera: the hammer's strike gives a short jolt, and a big combination (two specials
/// swapped together, a mirror ball or a large blast) a stronger one. The shake moves only the camera, so it
/// runs beside the board's timed occupations and never delays them; a new shake ends the one still running
/// where it began, so the camera always comes back home.
/// </summary>
public sealed class CameraShaker
{
    /// <summary>A shake's length in seconds, strength in world units, vibrato (jolts a second) and randomness in degrees.</summary>
    public readonly record struct Look(float Duration, float Strength, int Vibrato, float Randomness);

    public static readonly Look Hammer = new(0.15f, 0.15f, 50, 90f);
    public static readonly Look Combo = new(0.3f, 0.22f, 40, 90f);

    private ShakeTweener? _shake;

    /// <summary>The shake now running on the camera, if any.</summary>
    public ShakeTweener? Running => _shake is { IsActive: true, IsComplete: false } ? _shake : null;

    public void Shake(Camera? camera, Look look)
    {
        // Shaken in simulation frames too: its jolts draw their directions from the general random stream the
        // board's colour picks and shuffles use, so leaving it out would change what the board deals next.
        if (camera == null) return;
        _shake?.Complete();
        _shake = camera.Transform.ShakePosition(look.Duration, look.Strength, look.Vibrato, look.Randomness, fadeOut: true);
    }
}
