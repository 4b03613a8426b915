using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The curve every flight of the interface follows: a quadratic curve through start, handle and end.</summary>
public static class FlightCurve
{
    public const float Diagonal = 0.70710677f;

    /// <summary>Ease in and out, quadratic.</summary>
    public static float EaseInOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - (2 - 2 * t) * (2 - 2 * t) / 2;

    /// <summary>A fast start and a soft landing.</summary>
    public static float EaseOutQuart(float t) => 1 - MathF.Pow(1 - t, 4);

    public static float Bezier(float a, float b, float c, float e) => (1 - e) * (1 - e) * a + 2 * e * (1 - e) * b + e * e * c;

    public static Vector2 Point(Vector2 a, Vector2 b, Vector2 c, float e) => new(Bezier(a.X, b.X, c.X, e), Bezier(a.Y, b.Y, c.Y, e));

    public static float Fraction(float elapsed, float duration) => duration <= 0 ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);

    /// <summary>Handle of goal and coin flights: <paramref name="distance"/> from the start towards the lower left.</summary>
    public static Vector2 LowerLeftHandle(Vector2 start, float distance) => start - distance * new Vector2(Diagonal, Diagonal);

    /// <summary>How long a goal flight lasts: its length at 300 units a second, kept between 1.1 s and 1.4 s.</summary>
    public static float GoalDuration(Vector2 start, Vector2 end) => Math.Clamp(Vector2.Distance(start, end) / 300f, 1.1f, 1.4f);
}
