using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>
/// A value of a target that a ready-made tween reads and writes. One shared instance per property, so a tween of a
/// transform's position or an image's alpha needs no getter and setter of its own.
/// </summary>
internal interface ITweenProperty<T>
{
    T Get(object target);
    void Set(object target, T value);
}

/// <summary>The properties the ready-made tweens of <see cref="TweenExtensions"/> animate.</summary>
internal static class TweenProperty
{
    public static readonly ITweenProperty<Vector3> Position = new PositionProperty();
    public static readonly ITweenProperty<float> PositionX = new PositionXProperty();
    public static readonly ITweenProperty<float> PositionY = new PositionYProperty();
    public static readonly ITweenProperty<Vector3> LocalPosition = new LocalPositionProperty();
    public static readonly ITweenProperty<float> LocalPositionX = new LocalPositionXProperty();
    public static readonly ITweenProperty<float> LocalPositionY = new LocalPositionYProperty();
    public static readonly ITweenProperty<Vector3> LocalScale = new LocalScaleProperty();
    public static readonly ITweenProperty<float> Rotation = new RotationProperty();
    public static readonly ITweenProperty<float> LocalRotation = new LocalRotationProperty();
    public static readonly ITweenProperty<Vector2> AnchoredPosition = new AnchoredPositionProperty();
    public static readonly ITweenProperty<float> AnchoredPositionX = new AnchoredPositionXProperty();
    public static readonly ITweenProperty<float> AnchoredPositionY = new AnchoredPositionYProperty();
    public static readonly ITweenProperty<Vector2> SizeDelta = new SizeDeltaProperty();
    public static readonly ITweenProperty<Color> Tint = new TintProperty();
    public static readonly ITweenProperty<float> TintAlpha = new TintAlphaProperty();
    public static readonly ITweenProperty<float> Alpha = new AlphaProperty();

    private sealed class PositionProperty : ITweenProperty<Vector3>
    {
        public Vector3 Get(object target) => ((Transform)target).Position;
        public void Set(object target, Vector3 value) => ((Transform)target).Position = value;
    }

    private sealed class PositionXProperty : ITweenProperty<float>
    {
        public float Get(object target) => ((Transform)target).Position.X;
        public void Set(object target, float value) { var t = (Transform)target; t.Position = t.Position with { X = value }; }
    }

    private sealed class PositionYProperty : ITweenProperty<float>
    {
        public float Get(object target) => ((Transform)target).Position.Y;
        public void Set(object target, float value) { var t = (Transform)target; t.Position = t.Position with { Y = value }; }
    }

    private sealed class LocalPositionProperty : ITweenProperty<Vector3>
    {
        public Vector3 Get(object target) => ((Transform)target).LocalPosition;
        public void Set(object target, Vector3 value) => ((Transform)target).LocalPosition = value;
    }

    private sealed class LocalPositionXProperty : ITweenProperty<float>
    {
        public float Get(object target) => ((Transform)target).LocalPosition.X;
        public void Set(object target, float value) { var t = (Transform)target; t.LocalPosition = t.LocalPosition with { X = value }; }
    }

    private sealed class LocalPositionYProperty : ITweenProperty<float>
    {
        public float Get(object target) => ((Transform)target).LocalPosition.Y;
        public void Set(object target, float value) { var t = (Transform)target; t.LocalPosition = t.LocalPosition with { Y = value }; }
    }

    private sealed class LocalScaleProperty : ITweenProperty<Vector3>
    {
        public Vector3 Get(object target) => ((Transform)target).LocalScale;
        public void Set(object target, Vector3 value) => ((Transform)target).LocalScale = value;
    }

    private sealed class RotationProperty : ITweenProperty<float>
    {
        public float Get(object target) => ((Transform)target).Rotation;
        public void Set(object target, float value) => ((Transform)target).Rotation = value;
    }

    private sealed class LocalRotationProperty : ITweenProperty<float>
    {
        public float Get(object target) => ((Transform)target).LocalRotation;
        public void Set(object target, float value) => ((Transform)target).LocalRotation = value;
    }

    private sealed class AnchoredPositionProperty : ITweenProperty<Vector2>
    {
        public Vector2 Get(object target) => ((RectTransform)target).AnchoredPosition;
        public void Set(object target, Vector2 value) => ((RectTransform)target).AnchoredPosition = value;
    }

    private sealed class AnchoredPositionXProperty : ITweenProperty<float>
    {
        public float Get(object target) => ((RectTransform)target).AnchoredPosition.X;
        public void Set(object target, float value) { var t = (RectTransform)target; t.AnchoredPosition = t.AnchoredPosition with { X = value }; }
    }

    private sealed class AnchoredPositionYProperty : ITweenProperty<float>
    {
        public float Get(object target) => ((RectTransform)target).AnchoredPosition.Y;
        public void Set(object target, float value) { var t = (RectTransform)target; t.AnchoredPosition = t.AnchoredPosition with { Y = value }; }
    }

    private sealed class SizeDeltaProperty : ITweenProperty<Vector2>
    {
        public Vector2 Get(object target) => ((RectTransform)target).SizeDelta;
        public void Set(object target, Vector2 value) => ((RectTransform)target).SizeDelta = value;
    }

    private sealed class TintProperty : ITweenProperty<Color>
    {
        public Color Get(object target) => ((IColorTarget)target).Color;
        public void Set(object target, Color value) => ((IColorTarget)target).Color = value;
    }

    private sealed class TintAlphaProperty : ITweenProperty<float>
    {
        public float Get(object target) => ((IColorTarget)target).Color.A;
        public void Set(object target, float value) { var t = (IColorTarget)target; t.Color = t.Color.WithAlpha(value); }
    }

    private sealed class AlphaProperty : ITweenProperty<float>
    {
        public float Get(object target) => ((IAlphaTarget)target).Alpha;
        public void Set(object target, float value) => ((IAlphaTarget)target).Alpha = value;
    }
}
