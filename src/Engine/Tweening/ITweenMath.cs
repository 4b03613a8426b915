namespace Brindlemoor.Engine;

/// <summary>Addition, scaling and interpolation for the value types tweens animate.</summary>
public interface ITweenMath<T>
{
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    T Subtract(T a, T b);
    T Scale(T a, float f);
}
