/*
 * Builds tweens for transforms, interface rectangles and tinted things. Plain property changes go
 * through Tweener.Make with a TweenProperty, while jumps and shakes are Tween subclasses that read
 * and write through delegates. The base constructor hands each new tween to TweenSystem, so
 * calling one of these methods is enough to schedule it. The start value is read later, in
 * OnStartup, and ApplyAt then writes the value for each step. A jump writes absolute values from
 * its stored start and end, whereas a shake adds offsets to whatever value it finds.
 */
using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>Ready-made tweens on transforms, interface rectangles and tinted things.</summary>
public static class TweenExtensions
{
    // ---- Transform ----

    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Tweener<Vector3>.Make(TweenProperty.Position, t, end, duration, TweenMath.Vector3);

    /// <summary>
    /// The end is a lone float, so this tween can have its own ease and duration, apart from one
    /// made by MoveY.
    /// </summary>
    public static Tweener<float> MoveX(this Transform t, float x, float duration) =>
        Tweener<float>.Make(TweenProperty.PositionX, t, x, duration, TweenMath.Float);

    public static Tweener<float> MoveY(this Transform t, float y, float duration) =>
        Tweener<float>.Make(TweenProperty.PositionY, t, y, duration, TweenMath.Float);

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tweener<Vector3>.Make(TweenProperty.LocalPosition, t, end, duration, TweenMath.Vector3);

    public static Tweener<float> LocalMoveX(this Transform t, float x, float duration) =>
        Tweener<float>.Make(TweenProperty.LocalPositionX, t, x, duration, TweenMath.Float);

    public static Tweener<float> LocalMoveY(this Transform t, float y, float duration) =>
        Tweener<float>.Make(TweenProperty.LocalPositionY, t, y, duration, TweenMath.Float);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tweener<Vector3>.Make(TweenProperty.LocalScale, t, end, duration, TweenMath.Vector3);

    /// <summary>
    /// Z gets the same factor as X and Y, unlike in ShakeScale, which leaves Z alone.
    /// </summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float uniform, float duration) =>
        t.ScaleTo(new Vector3(uniform, uniform, uniform), duration);

    /// <summary>Turns the world rotation (degrees, counter-clockwise) to <paramref name="degrees"/>.</summary>
    public static Tweener<float> RotateTo(this Transform t, float degrees, float duration) =>
        Tweener<float>.Make(TweenProperty.Rotation, t, degrees, duration, TweenMath.Float);

    /// <summary>
    /// Degrees go through the same float math as a coordinate; nothing here picks the shorter way
    /// round.
    /// </summary>
    public static Tweener<float> LocalRotateTo(this Transform t, float degrees, float duration) =>
        Tweener<float>.Make(TweenProperty.LocalRotation, t, degrees, duration, TweenMath.Float);

    /// <summary>Moves the world position to <paramref name="end"/> in <paramref name="jumps"/> upward arcs of <paramref name="power"/> height.</summary>
    public static JumpTweener<Vector3> Jump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        new JumpTweener<Vector3>(() => t.Position, v => t.Position = v, end, power, jumps, duration, TweenMath.Vector3, Vector3.UnitY).SetTarget(t);

    /// <summary>
    /// Start, end and arcs are in the parent's space, so the jumps rise along the parent's Y axis.
    /// </summary>
    public static JumpTweener<Vector3> LocalJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        new JumpTweener<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, end, power, jumps, duration, TweenMath.Vector3, Vector3.UnitY).SetTarget(t);

    /// <summary>Shakes the local position around where it is (x and y by <paramref name="strength"/>), ending where it started.</summary>
    public static ShakeTweener ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    /// <summary>
    /// Only X and Y of the strength count, because ShakeTweener builds its offsets with a zero Z.
    /// </summary>
    public static ShakeTweener ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => t.LocalPosition, v => t.LocalPosition = v, strength, vibrato, randomness, fadeOut, duration).SetTarget(t);

    /// <summary>
    /// Offsets are added to the scale, not multiplied with it: strength 1 on a scale of 1 can swing
    /// it between about 0 and 2.
    /// </summary>
    public static ShakeTweener ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => t.LocalScale, v => t.LocalScale = v, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut, duration).SetTarget(t);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees either way.</summary>
    public static ShakeTweener ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => new Vector3(t.LocalRotation, 0f, 0f), v => t.LocalRotation = v.X, new Vector3(strength, 0f, 0f), vibrato, randomness, fadeOut, duration).SetTarget(t);

    /// <summary>Kills every tween on this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.Kill(t, complete);

    // ---- RectTransform ----

    public static Tweener<Vector2> AnchorMoveTo(this RectTransform t, Vector2 end, float duration) =>
        Tweener<Vector2>.Make(TweenProperty.AnchoredPosition, t, end, duration, TweenMath.Vector2);

    public static Tweener<float> AnchorMoveX(this RectTransform t, float x, float duration) =>
        Tweener<float>.Make(TweenProperty.AnchoredPositionX, t, x, duration, TweenMath.Float);

    public static Tweener<float> AnchorMoveY(this RectTransform t, float y, float duration) =>
        Tweener<float>.Make(TweenProperty.AnchoredPositionY, t, y, duration, TweenMath.Float);

    /// <summary>
    /// The power is a height in anchored position units, along positive Y.
    /// </summary>
    public static JumpTweener<Vector2> AnchorJump(this RectTransform t, Vector2 end, float power, int jumps, float duration) =>
        new JumpTweener<Vector2>(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, power, jumps, duration, TweenMath.Vector2, Vector2.UnitY).SetTarget(t);

    public static Tweener<Vector2> SizeDeltaTo(this RectTransform t, Vector2 end, float duration) =>
        Tweener<Vector2>.Make(TweenProperty.SizeDelta, t, end, duration, TweenMath.Vector2);

    // ---- tinted things (sprites, images, labels) ----

    public static Tweener<Color> ColorTo(this IColorTarget target, Color end, float duration) =>
        Tweener<Color>.Make(TweenProperty.Tint, target, end, duration, TweenMath.Color);

    /// <summary>Tweens only the alpha, leaving the colour channels as they are.</summary>
    public static Tweener<float> FadeTo(this IColorTarget target, float alpha, float duration) =>
        Tweener<float>.Make(TweenProperty.TintAlpha, target, alpha, duration, TweenMath.Float);

    public static Tweener<float> FadeTo(this IAlphaTarget target, float alpha, float duration) =>
        Tweener<float>.Make(TweenProperty.Alpha, target, alpha, duration, TweenMath.Float);
}

/// <summary>Moves a value to its end in a number of arcs along <c>up</c>.</summary>
public sealed class JumpTweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    /// <summary>
    /// The end as the caller gave it. It is kept apart from _end because a relative tween can only
    /// add the start value once that is read.
    /// </summary>
    private readonly T _endInput;
    private readonly float _power;
    private readonly int _jumps;
    private readonly ITweenMath<T> _math;
    /// <summary>
    /// Direction of the arcs; its length also scales their height, so callers pass a unit vector.
    /// </summary>
    private readonly T _up;
    /// <summary>
    /// Set in OnStartup together with _end; the base class starts a tween up before it first calls
    /// ApplyAt.
    /// </summary>
    private T _start = default!;
    private T _end = default!;

    /// <summary>
    /// The default ease is read here, so changing DefaultEase later does not alter this tween. A
    /// jump count below 1 becomes 1.
    /// </summary>
    internal JumpTweener(Func<T> getter, Action<T> setter, T end, float power, int jumps, float duration, ITweenMath<T> math, T up)
        : base(duration, DefaultEase)
    {
        _getter = getter; _setter = setter; _endInput = end; _power = power; _jumps = Math.Max(1, jumps); _math = math; _up = up;
    }

    protected override void OnStartup()
    {
        _start = _getter();
        // A relative end is an offset: start 2 with end 3 finishes at 5.
        _end = _relative ? _math.Add(_start, _endInput) : _endInput;
    }

    protected override void ApplyAt(float loopTime, int loopIndex)
    {
        float e = EaseValue(Fraction(loopTime, loopIndex));
        // Arcs are spread over eased progress, not time, so with an ease-out the first jumps are
        // quicker than the last.
        float p = e * _jumps;
        // Position within the current arc, from 0 to 1. It is held at 0 at and beyond both ends,
        // so an overshooting ease adds no extra arc.
        float f = e >= 1f || e <= 0f ? 0f : p - MathF.Floor(p);
        // The parabola 4f(1 - f) is 0 at both ends of an arc and 1 in its middle. With two jumps,
        // e = 0.25 gives p = 0.5 and f = 0.5, so the height is the full power.
        float height = _power * 4f * f * (1f - f);
        _setter(_math.Add(_math.Lerp(_start, _end, e), _math.Scale(_up, height)));
    }
}

/// <summary>
/// Shakes a vector around its current value and returns it there. The offsets are added to whatever the value
/// is each frame, so other movement carries on during the shake. Random directions come from <see cref="Rng.General"/>.
/// </summary>
public sealed class ShakeTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    /// <summary>
    /// Shake points per second, at least 1.
    /// </summary>
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    /// <summary>
    /// Offsets at equal steps of progress, with zero first and last. They are made once at
    /// start-up, so further loops replay the same shake.
    /// </summary>
    private Vector3[] _points = Array.Empty<Vector3>();
    /// <summary>
    /// The offset now contained in the value; the next step must take out exactly this much.
    /// </summary>
    private Vector3 _applied;

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, int vibrato, float randomness, bool fadeOut, float duration)
        : base(duration, Ease.Linear)
    {
        _getter = getter; _setter = setter; _strength = strength;
        _vibrato = Math.Max(1, vibrato); _randomness = Math.Clamp(randomness, 0f, 180f); _fadeOut = fadeOut;
    }

    protected override void OnStartup()
    {
        // Ten per second over 0.5 seconds gives 5 segments and 6 points. Durations under 0.1 count
        // as 0.1, and the minimum of 2 leaves at least one inner point to move to.
        int segments = Math.Max(2, (int)MathF.Round(_vibrato * Math.Max(_duration, 0.1f)));
        _points = new Vector3[segments + 1];
        float angle = Rng.General.Range(0f, 360f);
        // The loop skips both end points, which keep the array's initial zero, so the shake begins
        // and ends without an offset.
        for (int i = 1; i < segments; i++)
        {
            // With 5 segments the inner points fade to 0.8, 0.6, 0.4 and 0.2 of the strength.
            float fade = _fadeOut ? 1f - i / (float)segments : 1f;
            float rad = angle * MathF.PI / 180f;
            _points[i] = new Vector3(MathF.Cos(rad) * _strength.X, MathF.Sin(rad) * _strength.Y, 0f) * fade;
            // Each point lies roughly opposite the one before. Randomness 0 shakes along a single
            // line, and 90 allows any direction in the opposite half circle.
            angle += 180f + Rng.General.Range(-_randomness, _randomness);
        }
        _applied = Vector3.Zero;
    }

    protected override void ApplyAt(float loopTime, int loopIndex)
    {
        if (_points.Length < 2) return;
        float e = EaseValue(Fraction(loopTime, loopIndex));
        // The clamp keeps overshooting eases inside the array. With 6 points, e = 0.5 gives s =
        // 2.5, halfway between points 2 and 3.
        float s = Math.Clamp(e, 0f, 1f) * (_points.Length - 1);
        // At e = 1 the index would be the last point, which has no successor. Capping it one lower
        // makes the blend factor 1 and lands on that last zero point.
        int k = Math.Min((int)s, _points.Length - 2);
        var offset = Vector3.Lerp(_points[k], _points[k + 1], s - k);
        var current = _getter();
        // Swaps the old offset for the new one and keeps movement from elsewhere: a value of 10
        // that holds offset 2 becomes 7 when the new offset is -1.
        _setter(current - _applied + offset);
        _applied = offset;
    }
}
