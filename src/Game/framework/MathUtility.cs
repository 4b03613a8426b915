using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>Small numeric helpers: weighted random picks, shuffles and conversions between interface, world and screen.</summary>
public static class MathUtility
{
    // Scratch list of the fixed-arity overloads (main thread only).
    private static readonly List<int> _weightCache = new();

    /// <summary>An index of <paramref name="weights"/> drawn with probability proportional to its weight, from the
    /// engine's shared generator; -1 for an absent or empty list or when no weight is above 0. Negative weights count as 0.</summary>
    public static int RandomWeighted(IReadOnlyList<int>? weights)
    {
        if (weights == null || weights.Count == 0) return -1;
        long sum = 0;
        foreach (var w in weights) if (w > 0) sum += w;
        if (sum <= 0) return -1;
        long r = sum <= int.MaxValue ? Rng.Shared.Range(0, (int)sum) : (long)(Rng.Shared.NextDouble() * sum);
        long total = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            if (weights[i] <= 0) continue;
            total += weights[i];
            if (r < total) return i;
        }
        return -1;
    }

    public static int RandomWeighted(int w1, int w2) => Weighted(w1, w2);
    public static int RandomWeighted(int w1, int w2, int w3) => Weighted(w1, w2, w3);
    public static int RandomWeighted(int w1, int w2, int w3, int w4) => Weighted(w1, w2, w3, w4);
    public static int RandomWeighted(int w1, int w2, int w3, int w4, int w5) => Weighted(w1, w2, w3, w4, w5);
    public static int RandomWeighted(int w1, int w2, int w3, int w4, int w5, int w6) => Weighted(w1, w2, w3, w4, w5, w6);
    public static int RandomWeighted(int w1, int w2, int w3, int w4, int w5, int w6, int w7) => Weighted(w1, w2, w3, w4, w5, w6, w7);

    private static int Weighted(params int[] weights)
    {
        _weightCache.Clear();
        _weightCache.AddRange(weights);
        return RandomWeighted(_weightCache);
    }

    /// <summary>Shuffles the list in place (Fisher-Yates from the end) with the engine's general generator, so runs
    /// are repeatable under a seed and two shuffles in one moment still differ.</summary>
    public static void Shuffle<T>(IList<T>? list)
    {
        if (list == null) return;
        var rng = Rng.General;
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The anchored position that, set on <paramref name="to"/>, puts its pivot over the pivot of
    /// <paramref name="from"/>. Both are taken on one interface plane (world positions of the canvas space).</summary>
    public static Vector2 ConvertAnchoredPosition(RectTransform? from, RectTransform? to)
    {
        if (from == null || to == null) return Vector2.Zero;
        var target = from.Position;
        var local = to.Parent != null ? to.Parent.InverseTransformPoint(target) : target;
        var current = to.LocalPosition;
        return to.AnchoredPosition + new Vector2(local.X - current.X, local.Y - current.Y);
    }

    /// <summary>
    /// Where a world position seen by <paramref name="from_camera"/> lies in the local space of
    /// <paramref name="canvas"/> seen by <paramref name="to_camera"/> (no camera: an overlay canvas, whose world
    /// units are screen pixels). Zero without a canvas.
    /// </summary>
    public static Vector3 WorldToScreenPosition(RectTransform? canvas, Camera? from_camera, Camera? to_camera, Vector3 world_position)
    {
        if (canvas == null) return Vector3.Zero;
        var screen = from_camera != null ? from_camera.WorldToScreenPoint(world_position) : world_position;
        var canvasWorld = to_camera != null ? to_camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0)) : new Vector3(screen.X, screen.Y, 0);
        var local = canvas.InverseTransformPoint(canvasWorld);
        return new Vector3(local.X, local.Y, 0);
    }

    /// <summary>As above for a canvas component (its rectangle).</summary>
    public static Vector3 WorldToScreenPosition(Brindlemoor.Engine.UI.Canvas? canvas, Camera? from_camera, Camera? to_camera, Vector3 world_position) =>
        WorldToScreenPosition(canvas?.GameObject.RectTransform, from_camera, to_camera, world_position);
}
