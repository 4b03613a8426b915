/*
 * Maps an elapsed fraction to progress in two ways: a formula picked by enum value, or a curve
 * through keys. Tween.EaseValue calls Easing.Evaluate when a tween has no custom ease, while
 * AnimationCurve.Evaluate takes and returns a float, the shape a custom ease needs. Easing holds
 * no state, so equal inputs give equal results. AnimationCurve sorts its keys once in the
 * constructor, and its search relies on that order.
 */
namespace Brindlemoor.Engine;

/// <summary>Named easing functions for tweens and animation keys.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Holds the start value until the end (a step).</summary>
    Step,
}

/// <summary>Evaluates <see cref="Ease"/>s: maps elapsed fraction 0..1 to progress (0 at 0, 1 at 1; back and elastic overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back eases overshoot: with this value InBack dips to about -0.1 near t =
    /// 0.42 before it rises to 1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float Tau = MathF.PI * 2f;

    public static float Evaluate(Ease ease, float t)
    {
        // Both ends are returned exactly, which the formulas alone would not do: InExpo gives
        // 2^-10, about 0.001, at t = 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The in-out eases join two half-size copies at (0.5, 0.5), the second turned about
            // that point. Here t = 0.25 gives 0.125 and t = 0.75 gives 1 - 0.25 / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) / 2f;
            case Ease.InQuint: return t * Sq(t * t);
            case Ease.OutQuint: return 1f - Quint(1f - t);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Quint(t) : 1f - Quint(-2f * t + 2f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Sq(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, so the constant is enlarged to keep the dip
                // at about 0.1, as in InBack.
                const float c = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? Sq(2f * t) * ((c + 1f) * 2f * t - c) / 2f
                    : (Sq(2f * t - 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
            }
            // The sine turns once per 0.3 of t while the power factor grows to 1. The 10.75 phase
            // puts the last swing exactly on 1 at t = 1.
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * Tau / 3f);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * Tau / 3f) + 1f;
            case Ease.InOutElastic:
            {
                const float c = Tau / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // The jump to 1 comes from the check for t >= 1 above.
            case Ease.Step: return 0f;
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
    private static float Quint(float x) => x * x * x * x * x;

    /// <summary>
    /// Four parabolas that meet at progress 1, with low points at 0.75, 0.9375 and 0.984375 between
    /// the hits. As n is d squared, the first arc reaches 1 exactly at t = 1 / d. For t = 0.5 the
    /// second arc applies: t becomes about -0.045, giving 0.0156 + 0.75 = 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with in and out slopes.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve of keys evaluated with cubic Hermite segments (flat outside the first and last key).
/// Used as a hand-made ease: evaluate from 0 to 1.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<CurveKey> _keys = new();

    public AnimationCurve(params CurveKey[] keys)
    {
        _keys.AddRange(keys);
        // Evaluate needs ascending times. List.Sort is not stable, so keys that share a time may
        // end up in either order.
        _keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // With both tangents equal to the chord's slope, the Hermite segment becomes a straight
        // line. Equal times get slope 0 instead of a division by zero.
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>Flat at both ends (smooth start and stop).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        // The checks above leave a time between the first and last keys, so the scan stops at the
        // first key not before it, at the latest the last one.
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        // h00 and h01 blend the two values and sum to 1; h10 and h11 weigh the slopes, which are
        // per unit of time and so are multiplied by dt. For EaseInOut(0, 0, 1, 1) at 0.25, only
        // h01 counts and gives 0.15625.
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
