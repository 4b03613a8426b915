/*
 * Connects tweens to the members they animate through pairs of delegates that receive the target
 * on each call. A Tweener keeps the property and its owner side by side, reads through Get when it
 * starts and writes through Set on each update. The delegates capture nothing, so one instance
 * serves many targets at once.
 */
using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>
/// A value of a target that a ready-made tween reads and writes. One shared instance per property, so a tween of a
/// transform's position or an image's alpha needs no getter and setter of its own.
/// </summary>
internal interface ITweenProperty<T>
{
    /// <summary>
    /// Skipped when the tween was given a start through From.
    /// </summary>
    T Get(object target);
    void Set(object target, T value);
}

/// <summary>The properties the ready-made tweens of <see cref="TweenExtensions"/> animate.</summary>
internal static class TweenProperty
{
    public static readonly ITweenProperty<Vector3> Position = new Property<Transform, Vector3>(t => t.Position, (t, v) => t.Position = v);
    /// <summary>
    /// Each write takes the current vector and replaces one axis, so (1, 2, 3) set to 5 becomes (5,
    /// 2, 3). Tweens of X and Y can therefore run together on one transform, while a tween of the
    /// whole Position overwrites both axes.
    /// </summary>
    public static readonly ITweenProperty<float> PositionX = new Property<Transform, float>(t => t.Position.X, (t, v) => t.Position = t.Position with { X = v });
    public static readonly ITweenProperty<float> PositionY = new Property<Transform, float>(t => t.Position.Y, (t, v) => t.Position = t.Position with { Y = v });
    public static readonly ITweenProperty<Vector3> LocalPosition = new Property<Transform, Vector3>(t => t.LocalPosition, (t, v) => t.LocalPosition = v);
    public static readonly ITweenProperty<float> LocalPositionX = new Property<Transform, float>(t => t.LocalPosition.X, (t, v) => t.LocalPosition = t.LocalPosition with { X = v });
    public static readonly ITweenProperty<float> LocalPositionY = new Property<Transform, float>(t => t.LocalPosition.Y, (t, v) => t.LocalPosition = t.LocalPosition with { Y = v });
    public static readonly ITweenProperty<Vector3> LocalScale = new Property<Transform, Vector3>(t => t.LocalScale, (t, v) => t.LocalScale = v);
    /// <summary>
    /// Treated as a plain number with no search for the shorter way round: under TweenMath.Float,
    /// 350 to 10 passes through 180 at the midpoint.
    /// </summary>
    public static readonly ITweenProperty<float> Rotation = new Property<Transform, float>(t => t.Rotation, (t, v) => t.Rotation = v);
    public static readonly ITweenProperty<float> LocalRotation = new Property<Transform, float>(t => t.LocalRotation, (t, v) => t.LocalRotation = v);
    public static readonly ITweenProperty<Vector2> AnchoredPosition = new Property<RectTransform, Vector2>(t => t.AnchoredPosition, (t, v) => t.AnchoredPosition = v);
    public static readonly ITweenProperty<float> AnchoredPositionX = new Property<RectTransform, float>(t => t.AnchoredPosition.X, (t, v) => t.AnchoredPosition = t.AnchoredPosition with { X = v });
    public static readonly ITweenProperty<float> AnchoredPositionY = new Property<RectTransform, float>(t => t.AnchoredPosition.Y, (t, v) => t.AnchoredPosition = t.AnchoredPosition with { Y = v });
    public static readonly ITweenProperty<Vector2> SizeDelta = new Property<RectTransform, Vector2>(t => t.SizeDelta, (t, v) => t.SizeDelta = v);
    public static readonly ITweenProperty<Color> Tint = new Property<IColorTarget, Color>(t => t.Color, (t, v) => t.Color = v);
    /// <summary>
    /// Keeps whatever red, green and blue the target has at the time of the write. A Tint tween on
    /// the same target also writes alpha, so the later write wins.
    /// </summary>
    public static readonly ITweenProperty<float> TintAlpha = new Property<IColorTarget, float>(t => t.Color.A, (t, v) => t.Color = t.Color.WithAlpha(v));
    public static readonly ITweenProperty<float> Alpha = new Property<IAlphaTarget, float>(t => t.Alpha, (t, v) => t.Alpha = v);

    /// <summary>A property read and written through its target's type.</summary>
    private sealed class Property<TTarget, T> : ITweenProperty<T> where TTarget : class
    {
        private readonly Func<TTarget, T> _get;
        private readonly Action<TTarget, T> _set;

        public Property(Func<TTarget, T> get, Action<TTarget, T> set)
        {
            _get = get;
            _set = set;
        }

        /// <summary>
        /// Tweener takes its owner as a plain object, so a mismatched target compiles and throws
        /// InvalidCastException only here or in Set. Thrown during TweenSystem.Tick, it is logged
        /// and that tween is killed.
        /// </summary>
        public T Get(object target) => _get((TTarget)target);
        public void Set(object target, T value) => _set((TTarget)target, value);
    }
}
