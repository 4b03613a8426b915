using System.Collections;
using System.Reflection;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Framework;

/// <summary>
/// Compares two copies of one template object by object, component by component and field by field, to any depth:
/// values must be equal, references into a copy must point to the same place in the other, lists and helper objects
/// must hold the same, assets must be the same asset. The components' creation ids and places in the frame walks
/// are left out (a copy made later has later ones); so is a handler a copy cached of its own method where the other
/// has none yet (the same handler either way).
/// </summary>
public static class CopyComparison
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly HashSet<string> _walkBookkeeping = new() { "<Id>k__BackingField", "<GameObject>k__BackingField", "_updateIndex", "_lateUpdateIndex" };

    /// <summary>Where the copies differ, one line each; empty when they are alike.</summary>
    public static List<string> Differences(GameObject a, GameObject b)
    {
        var diffs = new List<string>();
        var objectsA = a.SelfAndDescendants().ToList();
        var objectsB = b.SelfAndDescendants().ToList();
        if (objectsA.Count != objectsB.Count)
        {
            diffs.Add($"{a.Name}: {objectsA.Count} objects against {objectsB.Count}");
            return diffs;
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < objectsA.Count; i++)
        {
            var (x, y) = (objectsA[i], objectsB[i]);
            map[x] = y;
            map[x.Transform] = y.Transform;
            if (x.Components.Count != y.Components.Count) { diffs.Add($"{x.Name}: {x.Components.Count} components against {y.Components.Count}"); return diffs; }
            for (int k = 0; k < x.Components.Count; k++) map[x.Components[k]] = y.Components[k];
        }
        var seen = new HashSet<(object, object)>();
        for (int i = 0; i < objectsA.Count; i++)
        {
            var (x, y) = (objectsA[i], objectsB[i]);
            string at = x == a ? x.Name : $"{a.Name}/{x.Name}";
            if (x.Name != y.Name) diffs.Add($"{at}: named {y.Name}");
            if (x.ActiveSelf != y.ActiveSelf) diffs.Add($"{at}: active {y.ActiveSelf}");
            if (x.Layer != y.Layer || x.Tag != y.Tag) diffs.Add($"{at}: layer or tag");
            if ((x.Parent == null) != (y.Parent == null) || x.Parent != null && x != a && map[x.Parent] != y.Parent) diffs.Add($"{at}: another parent");
            CompareFields(x.Transform, y.Transform, typeof(object), $"{at}.Transform", map, seen, diffs);
            for (int k = 0; k < x.Components.Count; k++)
            {
                var (c, d) = (x.Components[k], y.Components[k]);
                if (c.GetType() != d.GetType()) { diffs.Add($"{at}: {c.GetType().Name} against {d.GetType().Name}"); continue; }
                CompareFields(c, d, null, $"{at}.{c.GetType().Name}", map, seen, diffs);
            }
        }
        return diffs;
    }

    private static void CompareFields(object x, object y, Type? stopAt, string at, Dictionary<object, object> map, HashSet<(object, object)> seen, List<string> diffs)
    {
        for (var t = x.GetType(); t != null && t != stopAt && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Declared))
            {
                if (t == typeof(Component) && _walkBookkeeping.Contains(f.Name)) continue;
                var (u, v) = (f.GetValue(x), f.GetValue(y));
                if (u == null && v is Delegate own && ReferenceEquals(own.Target, y)) continue; // a handler cached on first use
                Compare(u, v, $"{at}.{f.Name}", map, seen, diffs);
            }
    }

    private static void Compare(object? u, object? v, string at, Dictionary<object, object> map, HashSet<(object, object)> seen, List<string> diffs)
    {
        if (u == null || v == null)
        {
            if (u != null || v != null) diffs.Add($"{at}: {Show(u)} against {Show(v)}");
            return;
        }
        if (map.TryGetValue(u, out var counterpart))
        {
            if (!ReferenceEquals(counterpart, v)) diffs.Add($"{at}: points elsewhere in the copy");
            return;
        }
        var t = u.GetType();
        if (t != v.GetType()) { diffs.Add($"{at}: {t.Name} against {v.GetType().Name}"); return; }
        if (u is GameObject || u is Component || u is Transform || u is Sprite || u is Texture2D || u is Type || u is MemberInfo)
        {
            if (!ReferenceEquals(u, v)) diffs.Add($"{at}: another {t.Name} outside the copy");
            return;
        }
        if (t.IsPrimitive || t.IsEnum || u is string || u is decimal)
        {
            if (!u.Equals(v)) diffs.Add($"{at}: {Show(u)} against {Show(v)}");
            return;
        }
        if (!t.IsValueType && !seen.Add((u, v))) return;
        if (u is Delegate du)
        {
            var dv = (Delegate)v;
            if (du.Method != dv.Method) diffs.Add($"{at}: calls {dv.Method.Name} instead of {du.Method.Name}");
            else Compare(du.Target, dv.Target, at + "()", map, seen, diffs);
            return;
        }
        if (u is IEnumerable eu && t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            var xs = eu.Cast<object?>().ToList();
            var ys = ((IEnumerable)v).Cast<object?>().ToList();
            if (xs.Count != ys.Count) { diffs.Add($"{at}: {xs.Count} items against {ys.Count}"); return; }
            for (int i = 0; i < xs.Count; i++) Compare(xs[i], ys[i], $"{at}[{i}]", map, seen, diffs);
            return;
        }
        CompareFields(u, v, null, at, map, seen, diffs);
    }

    private static string Show(object? o) => o switch { null => "null", float f => f.ToString("R"), _ => o.ToString() ?? "?" };
}
