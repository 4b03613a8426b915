using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>
/// A 2D hit shape on an object, for point and ray queries (<see cref="Physics2D"/>). It follows the object's
/// transform and takes its layer from the object. There is no simulation.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    public int Layer => GameObject.Layer;

    /// <summary>Whether a world point lies inside (or on the edge of) the shape.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>Where a ray first meets the shape: the distance along the unit direction, and the surface normal there.</summary>
    internal abstract bool IntersectRay(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal);

    protected Vector2 WorldCentre => ToVector2(Transform.TransformPoint(new Vector3(Offset, 0)));

    internal static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}

/// <summary>A rectangle of <see cref="Size"/> local units, turning and scaling with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        if (!ToLocal(worldPoint, out var p)) return false;
        const float eps = 1e-5f;
        return MathF.Abs(p.X) <= Size.X / 2 + eps && MathF.Abs(p.Y) <= Size.Y / 2 + eps;
    }

    /// <summary>World point to the box's own frame (centre at the origin, axes along the box).</summary>
    private bool ToLocal(Vector2 world, out Vector2 local)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) { local = default; return false; }
        var p = Vector3.Transform(new Vector3(world, 0), inv);
        local = new Vector2(p.X, p.Y) - Offset;
        return true;
    }

    internal override bool IntersectRay(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        distance = 0; normal = default;
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var o3 = Vector3.Transform(new Vector3(origin, 0), inv);
        var d3 = Vector3.TransformNormal(new Vector3(direction, 0), inv);
        var o = new Vector2(o3.X, o3.Y) - Offset;
        var d = new Vector2(d3.X, d3.Y);
        var half = Size / 2;
        // slab test in the box's frame; t is shared with world distance since d is the mapped unit direction
        float tMin = 0, tMax = float.PositiveInfinity;
        int hitAxis = -1; float hitSign = 0;
        for (int axis = 0; axis < 2; axis++)
        {
            float oa = axis == 0 ? o.X : o.Y, da = axis == 0 ? d.X : d.Y, h = axis == 0 ? half.X : half.Y;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tMin) { tMin = t1; hitAxis = axis; hitSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        distance = tMin;
        if (hitAxis < 0) { normal = -direction; return true; } // the ray starts inside
        var localNormal = hitAxis == 0 ? new Vector3(hitSign, 0, 0) : new Vector3(0, hitSign, 0);
        var wn = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv));
        normal = Vector2.Normalize(new Vector2(wn.X, wn.Y));
        return true;
    }
}

/// <summary>A circle of <see cref="Radius"/> local units, scaled by the larger of its object's scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    private float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        float r = WorldRadius;
        return Vector2.DistanceSquared(worldPoint, WorldCentre) <= r * r + 1e-6f;
    }

    internal override bool IntersectRay(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        distance = 0; normal = default;
        var c = WorldCentre;
        float r = WorldRadius;
        var oc = origin - c;
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0) { normal = -direction; return true; } // the ray starts inside
        float b = Vector2.Dot(oc, direction);
        float disc = b * b - cc;
        if (disc < 0 || b > 0) return false;
        distance = -b - MathF.Sqrt(disc);
        var p = origin + direction * distance;
        normal = Vector2.Normalize(p - c);
        return true;
    }
}
