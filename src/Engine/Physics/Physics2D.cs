using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>The result of a ray cast; converts to false when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}

/// <summary>Named layers (0..31) for objects and layer masks.</summary>
public static class LayerMask
{
    private static readonly string?[] Names = new string?[32];

    static LayerMask() => ResetNames();

    public const int Everything = -1;

    internal static void ResetNames()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Names[5] = "UI";
    }

    /// <summary>Names a layer (the game names its own, such as "Animal").</summary>
    public static void SetName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string? LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : null;

    /// <summary>A mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

/// <summary>
/// Point and ray queries against the active, enabled 2D colliders of the loaded scenes, filtered by a layer mask
/// (bit per object layer). Among several colliders at a point the one nearest the camera (smallest z) comes
/// first, then the earliest in scene order.
/// </summary>
public static class Physics2D
{
    private static IEnumerable<Collider2D> Candidates(int layerMask) =>
        GameObject.FindObjectsOfType<Collider2D>()
            .Where(c => c.IsActiveAndEnabled && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.Everything) =>
        OverlapPointAll(point, layerMask).FirstOrDefault();

    public static Collider2D? OverlapPoint(Vector3 point, int layerMask = LayerMask.Everything) =>
        OverlapPoint(new Vector2(point.X, point.Y), layerMask);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = LayerMask.Everything) =>
        Candidates(layerMask).Where(c => c.OverlapPoint(point))
            .Select((c, i) => (c, i)).OrderBy(x => x.c.Transform.Position.Z).ThenBy(x => x.i)
            .Select(x => x.c).ToArray();

    /// <summary>The first collider along a ray (a ray that starts inside one hits it at distance 0).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        var all = RaycastAll(origin, direction, distance, layerMask);
        return all.Length > 0 ? all[0] : default;
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits (at most its length); returns how many.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        var all = RaycastAll(origin, direction, distance, layerMask);
        int n = Math.Min(all.Length, results.Length);
        Array.Copy(all, results, n);
        return n;
    }

    /// <summary>
    /// Every collider along a ray, nearest first. A zero direction asks which colliders hold the origin
    /// (the usual way to pick what is under a touch): each is hit at distance 0.
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        if (distance < 0 || float.IsNaN(distance)) return Array.Empty<RaycastHit2D>();
        if (direction.LengthSquared() < 1e-12f)
            return OverlapPointAll(origin, layerMask).Select(c => new RaycastHit2D(c, origin, Vector2.Zero, 0f)).ToArray();
        var dir = Vector2.Normalize(direction);
        var hits = new List<(RaycastHit2D hit, int order)>();
        int n = 0;
        foreach (var c in Candidates(layerMask))
        {
            n++;
            if (!c.IntersectRay(origin, dir, out float t, out var normal) || t > distance) continue;
            hits.Add((new RaycastHit2D(c, origin + dir * t, normal, t), n));
        }
        return hits.OrderBy(h => h.hit.Distance).ThenBy(h => h.hit.Collider!.Transform.Position.Z).ThenBy(h => h.order)
            .Select(h => h.hit).ToArray();
    }
}
