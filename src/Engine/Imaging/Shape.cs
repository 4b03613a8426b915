/*
 * Builds flat pictures as trees of immutable shapes that can be asked, for a point, how far it
 * lies from the edge. The static factories on Shape make the leaves, and its instance methods wrap
 * existing shapes in new nodes, so a shape can be reused in several pictures. A Distance call
 * walks from the outermost node down to the leaves, and each node combines or adjusts the numbers
 * that come back. Bounds travel the same tree and are derived from the parts' boxes, without
 * sampling the shape.
 */
using System.Numerics;

namespace Brindlemoor.Engine.Imaging;

/// <summary>Axis-aligned bounds of a shape in canvas pixels.</summary>
public readonly record struct Bounds(float X0, float Y0, float X1, float Y1)
{
    public Bounds Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);
    public Bounds Offset(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
    public Bounds Union(Bounds o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    /// <summary>
    /// Boxes that don't overlap give an inverted result, with X1 below X0 or Y1 below Y0, so Width
    /// or Height turns negative instead of stopping at zero.
    /// </summary>
    public Bounds Intersect(Bounds o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    public float Width => X1 - X0;
    public float Height => Y1 - Y0;
    public Vector2 Center => new((X0 + X1) * 0.5f, (Y0 + Y1) * 0.5f);
}

/// <summary>
/// A 2D shape given by its signed distance in pixels (negative inside). Distances drive the
/// anti-aliasing: a pixel whose centre lies on the edge is half covered. Shapes combine into new
/// shapes (union, cut, inset, outline) without touching any pixels.
/// </summary>
public abstract class Shape
{
    public abstract float Distance(float x, float y);
    /// <summary>
    /// The box may be larger than the shape: a cut keeps the box of the shape it cuts from, and a
    /// rotated shape gets a box around its turned box.
    /// </summary>
    public abstract Bounds Bounds { get; }

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);
    public static Shape Rect(float x, float y, float w, float h) => new RoundRectShape(x, y, w, h, 0);
    public static Shape RoundRect(float x, float y, float w, float h, float radius) => new RoundRectShape(x, y, w, h, radius);
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);
    public static Shape Line(Vector2 a, Vector2 b, float thickness) => new CapsuleShape(a, b, thickness * 0.5f);
    /// <summary>A thick stroke through the points, with round joints and ends.</summary>
    public static Shape Polyline(float thickness, params Vector2[] points) => new PolylineShape(points, thickness * 0.5f);

    /// <summary>Points along a circle arc (degrees, clockwise on the canvas from +x).</summary>
    public static Vector2[] ArcPoints(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int segments = 16)
    {
        // Both ends of the arc are included, hence one point more than there are segments: 0 to 90
        // degrees in 2 segments gives points at 0, 45 and 90.
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / segments) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>A regular polygon with <paramref name="sides"/> corners on a circle of radius <paramref name="r"/>.</summary>
    public static Shape RegularPolygon(float cx, float cy, float r, int sides, float rotationDeg = -90f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            // 360f makes this float arithmetic, so sides that don't divide 360 still space evenly.
            // With y growing downward, the default -90 puts the first corner at the top; four
            // sides give -90, 0, 90 and 180 degrees. Fewer than three sides are refused by
            // PolygonShape.
            float a = (rotationDeg + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new PolygonShape(pts);
    }

    /// <summary>A star of <paramref name="points"/> tips; the first tip points up unless rotated.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Even corners are tips and odd ones the notches between them, half a tip's spacing
            // apart: with 5 points the corners are 36 degrees apart and the tips 72.
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotationDeg + 180f * i / points) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new PolygonShape(pts);
    }

    /// <summary>A ring: the band between two circles.</summary>
    public static Shape Ring(float cx, float cy, float r, float width) => Circle(cx, cy, r).Outline(width);

    /// <summary>A heart filling roughly the box of size <paramref name="size"/> centred at (cx, cy).</summary>
    public static Shape Heart(float cx, float cy, float size)
    {
        // A diamond with two circles on its upper edges.
        float s = size * 0.36f;                   // half diagonal of the diamond
        // The widest line of the diamond sits above the centre because its lower half is 1.45
        // times as tall as its upper half. For size 100, s is 36, this line is at cy - 12 and the
        // bottom tip at cy + 40.2.
        float top = cy - size * 0.12f;
        var diamond = Polygon(new(cx, top - s), new(cx + s, top), new(cx, top + s * 1.45f), new(cx - s, top));
        float r = s * 0.72f;
        var left = Circle(cx - s * 0.5f, top - s * 0.5f + s * 0.05f, r);
        var right = Circle(cx + s * 0.5f, top - s * 0.5f + s * 0.05f, r);
        return diamond.SmoothUnion(left, s * 0.25f).SmoothUnion(right, s * 0.25f);
    }

    /// <summary>A water drop, point up.</summary>
    public static Shape Drop(float cx, float cy, float size)
    {
        // For size 100 the circle has radius 32 and centre cy + 16, so it ends at cy + 48, while
        // the tip reaches cy - 47.
        float r = size * 0.32f;
        float by = cy + size * 0.16f;
        var body = Circle(cx, by, r);
        // The two base corners lie almost exactly on the circle (0.93² + 0.37² is about 1), so the
        // triangle's sides start at the round body without a step.
        var tip = Polygon(new(cx, cy - size * 0.47f), new(cx + r * 0.93f, by - r * 0.37f), new(cx - r * 0.93f, by - r * 0.37f));
        return body.SmoothUnion(tip, r * 0.3f);
    }

    /// <summary>A leaf: two circle arcs meeting at two points along the diagonal.</summary>
    public static Shape Leaf(float cx, float cy, float size, float rotationDeg = -45f, float fullness = 0.26f)
    {
        // The clamp keeps bulge above zero, which c divides by, and below half (0.45 against 0.46
        // of the size), which keeps c positive for a positive size.
        float half = size * 0.46f, bulge = size * Math.Clamp(fullness, 0.05f, 0.45f);
        // Circles through (±half, 0) with their centres ±c off the axis so the lens is 2*bulge wide.
        float c = (half * half - bulge * bulge) / (2f * bulge);
        // Each circle then passes through (±half, 0), since r² - c² equals half². For size 100 and
        // fullness 0.26: half 46, bulge 26, c about 27.7, r about 53.7.
        float r = c + bulge;
        var a = new CircleShape(0, c, r);
        var b = new CircleShape(0, -c, r);
        // The lens is built lying along the x axis around the origin, so it must be turned before
        // it is moved; the other order would swing it around the canvas origin.
        return new IntersectShape(a, b).Rotate(rotationDeg + 90f).Translate(cx, cy);
    }

    // ---- combinations ----

    public Shape Union(Shape other) => new UnionShape(this, other, 0);
    /// <summary>
    /// k is the blend range in pixels: where the two distances differ by k or more, the result is
    /// the plain union. Zero or less gives a hard union.
    /// </summary>
    public Shape SmoothUnion(Shape other, float k) => new UnionShape(this, other, k);
    public Shape Intersect(Shape other) => new IntersectShape(this, other);
    public Shape Subtract(Shape other) => new SubtractShape(this, other);
    /// <summary>Grows the shape by <paramref name="r"/> pixels (negative shrinks); corners round off.</summary>
    public Shape Inflate(float r) => new InflateShape(this, r);
    /// <summary>The band of <paramref name="width"/> pixels centred on the outline.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width * 0.5f);
    public Shape Translate(float dx, float dy) => new TransformShape(this, Vector2.Zero, 0, 1, new Vector2(dx, dy));
    /// <summary>Rotates about the origin (degrees, clockwise on the canvas since y grows downward).</summary>
    public Shape Rotate(float degrees) => new TransformShape(this, Vector2.Zero, degrees, 1, Vector2.Zero);
    /// <summary>Rotates and scales about a pivot point.</summary>
    public Shape Transform(Vector2 pivot, float degrees, float scale) => new TransformShape(this, pivot, degrees, scale, Vector2.Zero);
}

internal sealed class CircleShape(float cx, float cy, float r) : Shape
{
    public override float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
    public override Bounds Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

internal sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    public override float Distance(float x, float y)
    {
        float px = (x - cx), py = (y - cy);
        // k0 is 1 on the edge, below 1 inside and above 1 outside. Dividing by k1 turns that ratio
        // into approximate pixels, exact along the axes: with radii 10 and 5, the point 20 to the
        // right has k0 = 2 and k1 = 0.2, giving 10.
        float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        // At the centre both terms are zero and the quotient would be 0/0, so the distance to the
        // nearest edge is returned directly.
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }
    public override Bounds Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
}

internal sealed class RoundRectShape(float x, float y, float w, float h, float radius) : Shape
{
    /// <summary>
    /// Half the shorter side is the largest radius that fits; a larger one yields fully round ends.
    /// A negative width or height makes Clamp throw.
    /// </summary>
    private readonly float _r = Math.Clamp(radius, 0, MathF.Min(w, h) * 0.5f);
    public override float Distance(float px, float py)
    {
        float cx = x + w * 0.5f, cy = y + h * 0.5f;
        // qx and qy measure from an inner rectangle shrunk by the radius, folded into one quadrant
        // by Abs.
        float qx = MathF.Abs(px - cx) - (w * 0.5f - _r);
        float qy = MathF.Abs(py - cy) - (h * 0.5f - _r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        // The root covers points beyond the inner rectangle, the Min term points within it. For a
        // 20 by 10 box at the origin with radius 2, (23, 5) gives 5 + 0 - 2 = 3 and the centre
        // gives 0 - 3 - 2 = -5.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
    }
    public override Bounds Bounds => new(x, y, x + w, y + h);
}

internal sealed class CapsuleShape(Vector2 a, Vector2 b, float r) : Shape
{
    public override float Distance(float x, float y)
    {
        var p = new Vector2(x, y) - a;
        var ba = b - a;
        float len2 = ba.LengthSquared();
        // t is the nearest position along the segment; clamping it to 0..1 makes the ends round.
        // Coinciding end points would divide by zero, so they take t = 0 and the line becomes a
        // circle.
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p, ba) / len2, 0, 1) : 0;
        return (p - ba * t).Length() - r;
    }
    public override Bounds Bounds => new(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r);
}

internal sealed class PolylineShape : Shape
{
    private readonly Vector2[] _p;
    private readonly float _r;
    private readonly Bounds _bounds;

    public PolylineShape(Vector2[] points, float r)
    {
        if (points.Length == 0) throw new ArgumentException("A polyline needs a point", nameof(points));
        // The copy keeps the points in step with the bounds computed once below, even if the
        // caller changes its array later.
        _p = points.ToArray(); _r = r;
        _bounds = new Bounds(_p.Min(p => p.X) - r, _p.Min(p => p.Y) - r, _p.Max(p => p.X) + r, _p.Max(p => p.Y) + r);
    }

    public override float Distance(float x, float y)
    {
        var q = new Vector2(x, y);
        // Starting from the first point lets a single-point polyline draw as a dot, as the loop
        // then never runs. Squared lengths are compared so that one square root at the end is
        // enough.
        float best = (q - _p[0]).LengthSquared();
        for (int i = 1; i < _p.Length; i++)
        {
            var a = _p[i - 1]; var ba = _p[i] - a; var pa = q - a;
            float len2 = ba.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(pa, ba) / len2, 0, 1) : 0;
            best = MathF.Min(best, (pa - ba * t).LengthSquared());
        }
        return MathF.Sqrt(best) - _r;
    }

    public override Bounds Bounds => _bounds;
}

internal sealed class PolygonShape : Shape
{
    private readonly Vector2[] _v;
    private readonly Bounds _bounds;

    public PolygonShape(Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs three points", nameof(points));
        _v = points.ToArray();
        _bounds = new Bounds(_v.Min(p => p.X), _v.Min(p => p.Y), _v.Max(p => p.X), _v.Max(p => p.Y));
    }

    public override float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        float d = (p - _v[0]).LengthSquared();
        bool inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is tested too and
        // callers need not repeat the first point.
        for (int i = 0, j = _v.Length - 1; i < _v.Length; j = i, i++)
        {
            var e = _v[j] - _v[i];
            var w = p - _v[i];
            // The tiny floor avoids 0/0 when two neighbouring corners coincide; the edge then
            // counts as a point.
            float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0, 1);
            var bq = w - e * t;
            d = MathF.Min(d, bq.LengthSquared());
            // crossing test for the even-odd rule
            if ((_v[i].Y > y) != (_v[j].Y > y))
            {
                // A ray to the right of the point flips inside at each edge it crosses, so corner
                // order doesn't matter and doubly covered areas count as outside. Horizontal edges
                // never pass the test above, so the divisor isn't zero.
                float xCross = _v[i].X + (y - _v[i].Y) * (_v[j].X - _v[i].X) / (_v[j].Y - _v[i].Y);
                if (x < xCross) inside = !inside;
            }
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    public override Bounds Bounds => _bounds;
}

internal sealed class UnionShape(Shape a, Shape b, float k) : Shape
{
    public override float Distance(float x, float y)
    {
        float da = a.Distance(x, y), db = b.Distance(x, y);
        if (k <= 0) return MathF.Min(da, db);
        // h is the weight of a: 1 when a is nearer by k or more, 0 when b is. Equal distances of 0
        // with k = 4 give h = 0.5 and a result of -1, which fills the crease where the shapes
        // meet.
        float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0, 1);
        return db + (da - db) * h - k * h * (1 - h);
    }
    public override Bounds Bounds => a.Bounds.Union(b.Bounds);
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    /// <summary>
    /// A point is inside only if both distances are negative, so the larger decides. Beyond a
    /// corner this can be less than the true distance.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    public override Bounds Bounds => a.Bounds.Intersect(b.Bounds);
}

internal sealed class SubtractShape(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Negating b's distance swaps its inside and outside, so this is the intersection of a with
    /// everything outside b.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public override Bounds Bounds => a.Bounds;
}

internal sealed class InflateShape(Shape inner, float r) : Shape
{
    public override float Distance(float x, float y) => inner.Distance(x, y) - r;
    /// <summary>
    /// Shrinking keeps the inner box, which is then merely larger than needed.
    /// </summary>
    public override Bounds Bounds => inner.Bounds.Grow(MathF.Max(r, 0));
}

internal sealed class OutlineShape(Shape inner, float halfWidth) : Shape
{
    /// <summary>
    /// Abs folds the inside outward, so both sides of the edge count alike: a circle of radius 10
    /// with half width 2 is filled from 8 to 12.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - halfWidth;
    public override Bounds Bounds => inner.Bounds.Grow(halfWidth);
}

internal sealed class TransformShape : Shape
{
    private readonly Shape _inner;
    private readonly Vector2 _pivot, _offset;
    private readonly float _cos, _sin, _scale;
    private readonly Bounds _bounds;

    public TransformShape(Shape inner, Vector2 pivot, float degrees, float scale, Vector2 offset)
    {
        // These fields, and the sine and cosine below, must be set before Forward runs on the
        // corners. A scale of zero or less is replaced by 1, which keeps the division in Distance
        // valid.
        _inner = inner; _pivot = pivot; _offset = offset; _scale = scale <= 0 ? 1 : scale;
        float a = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(a); _sin = MathF.Sin(a);
        var b = inner.Bounds;
        var corners = new[] { new Vector2(b.X0, b.Y0), new Vector2(b.X1, b.Y0), new Vector2(b.X1, b.Y1), new Vector2(b.X0, b.Y1) }.Select(Forward).ToArray();
        _bounds = new Bounds(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    private Vector2 Forward(Vector2 p)
    {
        var q = (p - _pivot) * _scale;
        return new Vector2(q.X * _cos - q.Y * _sin, q.X * _sin + q.Y * _cos) + _pivot + _offset;
    }

    public override float Distance(float x, float y)
    {
        // The query point is taken back into the inner shape's space by undoing Forward in reverse
        // order: offset and pivot, then rotation, then scale. A change to one method needs its
        // counterpart in the other.
        var q = new Vector2(x, y) - _offset - _pivot;
        var r = new Vector2(q.X * _cos + q.Y * _sin, -q.X * _sin + q.Y * _cos) / _scale + _pivot;
        // The inner distance is in unscaled units, so it is multiplied back to canvas pixels: a
        // circle of radius 5 scaled by 2 about its centre, asked 16 away, looks up 8, gets 3 and
        // returns 6.
        return _inner.Distance(r.X, r.Y) * _scale;
    }

    public override Bounds Bounds => _bounds;
}
