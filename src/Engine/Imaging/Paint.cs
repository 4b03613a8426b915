/*
 * Supplies the colour of a shape at each canvas position, flat or as a gradient. Gradients reduce
 * a position to one number, and Sample turns that into a colour from the stops. Check runs at
 * construction and gives Sample the sorted, non-empty array it depends on. PixelCanvas recognises
 * SolidPaint and reads its colour once per shape.
 */
using System.Numerics;

namespace Brindlemoor.Engine.Imaging;

/// <summary>What a shape is filled with: a colour per canvas position.</summary>
public abstract class Paint
{
    public abstract Color At(float x, float y);

    public static implicit operator Paint(Color c) => new SolidPaint(c);

    public static Paint Solid(Color c) => new SolidPaint(c);

    /// <summary>A gradient along the line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, params (float at, Color color)[] stops) => new LinearPaint(from, to, stops);
    public static Paint Linear(Vector2 from, Vector2 to, Color a, Color b) => new LinearPaint(from, to, new[] { (0f, a), (1f, b) });

    /// <summary>A gradient from <paramref name="center"/> out to <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 center, float radius, params (float at, Color color)[] stops) => new RadialPaint(center, radius, stops);
    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) => new RadialPaint(center, radius, new[] { (0f, inner), (1f, outer) });

    /// <summary>
    /// Values of t outside the stops take the nearest end colour.
    /// </summary>
    internal static Color Sample((float at, Color color)[] stops, float t)
    {
        if (t <= stops[0].at) return stops[0].color;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].at)
            {
                float span = stops[i].at - stops[i - 1].at;
                // With stops at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4, a quarter of the way.
                return Color.Lerp(stops[i - 1].color, stops[i].color, span <= 0 ? 1 : (t - stops[i - 1].at) / span);
            }
        return stops[^1].color;
    }

    internal static (float, Color)[] Check((float at, Color color)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs a colour stop");
        // Sorts into a new array, leaving the caller's alone. OrderBy is stable, so two stops at
        // the same position keep their order and form a hard edge.
        return stops.OrderBy(s => s.at).ToArray();
    }
}

internal sealed class SolidPaint(Color c) : Paint
{
    public override Color At(float x, float y) => c;
}

internal sealed class LinearPaint : Paint
{
    private readonly Vector2 _from, _dir;
    private readonly (float at, Color color)[] _stops;

    public LinearPaint(Vector2 from, Vector2 to, (float at, Color color)[] stops)
    {
        _from = from;
        var d = to - from;
        float len2 = d.LengthSquared();
        // Dividing by the squared length makes the dot product 0 at the start and 1 at the end.
        // Coinciding points give t = 0 everywhere.
        _dir = len2 > 0 ? d / len2 : Vector2.Zero;
        _stops = Check(stops);
    }

    public override Color At(float x, float y) => Sample(_stops, Vector2.Dot(new Vector2(x, y) - _from, _dir));
}

internal sealed class RadialPaint(Vector2 center, float radius, (float at, Color color)[] stops) : Paint
{
    private readonly (float at, Color color)[] _stops = Check(stops);
    /// <summary>
    /// The minimum radius prevents division by zero.
    /// </summary>
    public override Color At(float x, float y) => Sample(_stops, (new Vector2(x, y) - center).Length() / MathF.Max(radius, 1e-3f));
}
