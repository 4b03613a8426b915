using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Brindlemoor.Engine;

/// <summary>
/// What one object held when its template made it, so that it can be put back to exactly that: the value of every
/// field, and the contents of the lists, arrays, dictionaries and helper objects it owned then (reached through its
/// fields, to any depth). Objects of the scene (game objects, components, transforms), texts, pictures and other
/// engine assets are kept by reference: they are either part of the same copy, restored on their own, or shared.
/// A delegate the object made of one of its own methods after its birth (a handler cached on first use) is kept
/// where its field was empty: it is the same handler a fresh object would make.
/// </summary>
internal sealed class BirthState
{
    private readonly object _live;
    private readonly object _snapshot;
    private readonly Action<object, object> _copy;
    private readonly Owned[] _owned;

    private BirthState(object live, object snapshot, Action<object, object> copy, Owned[] owned)
    {
        _live = live;
        _snapshot = snapshot;
        _copy = copy;
        _owned = owned;
    }

    /// <summary>The state of <paramref name="live"/> now (its fields below <paramref name="stopAt"/>); null when it
    /// owns something that cannot be put back (a filled dictionary, say), and then it is not kept.</summary>
    public static BirthState? Capture(object live, Type stopAt)
    {
        var owned = new List<Owned>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance) { live };
        if (!CaptureFields(live, stopAt, owned, seen)) return null;
        return new BirthState(live, Clone(live), FieldCopier.For(live.GetType(), stopAt), owned.ToArray());
    }

    /// <summary>Puts the object and everything it owned back as they were at its birth.</summary>
    public void Restore()
    {
        foreach (var o in _owned) o.Restore();
        _copy(_live, _snapshot);
    }

    // ---- what an object owns ----

    private enum Kind { Plain, Array, List, EmptyCollection }

    private readonly struct Owned
    {
        private readonly Kind _kind;
        private readonly object _live;
        private readonly object? _snapshot;
        private readonly Action<object, object>? _copy;
        private readonly Action<object>? _clear;

        public Owned(Kind kind, object live, object? snapshot, Action<object, object>? copy, Action<object>? clear)
        {
            _kind = kind;
            _live = live;
            _snapshot = snapshot;
            _copy = copy;
            _clear = clear;
        }

        public void Restore()
        {
            switch (_kind)
            {
                case Kind.Plain: _copy!(_live, _snapshot!); break;
                case Kind.Array:
                    var from = (Array)_snapshot!;
                    Array.Copy(from, (Array)_live, from.Length);
                    break;
                case Kind.List:
                    var list = (IList)_live;
                    var items = (object?[])_snapshot!;
                    if (items.Length == 0 && list.Count == 0) break;
                    list.Clear();
                    foreach (var item in items) list.Add(item);
                    break;
                case Kind.EmptyCollection: _clear!(_live); break;
            }
        }
    }

    private static bool CaptureFields(object o, Type stopAt, List<Owned> owned, HashSet<object> seen)
    {
        foreach (var f in FieldCopier.ReferenceFields(o.GetType(), stopAt))
            if (!CaptureValue(f.GetValue(o), owned, seen)) return false;
        return true;
    }

    private static bool CaptureValue(object? v, List<Owned> owned, HashSet<object> seen)
    {
        if (v == null || !IsOwned(v.GetType()) || !seen.Add(v)) return true;
        var t = v.GetType();
        if (v is Array array)
        {
            if (array.Rank != 1) return false;
            owned.Add(new Owned(Kind.Array, v, array.Clone(), null, null));
            if (!t.GetElementType()!.IsValueType)
                foreach (var item in array)
                    if (!CaptureValue(item, owned, seen)) return false;
            return true;
        }
        if (IsCollection(t))
        {
            if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var items = new object?[list.Count];
                list.CopyTo(items, 0);
                // Items owned by the list would need restoring in their turn: such a list is not kept.
                foreach (var item in items)
                    if (item != null && IsOwned(item.GetType())) return false;
                owned.Add(new Owned(Kind.List, v, items, null, null));
                return true;
            }
            if (CountOf(v) != 0) return false;
            owned.Add(new Owned(Kind.EmptyCollection, v, null, null, FieldCopier.ClearFor(t)));
            return true;
        }
        owned.Add(new Owned(Kind.Plain, v, Clone(v), FieldCopier.For(t, typeof(object)), null));
        return CaptureFields(v, typeof(object), owned, seen);
    }

    /// <summary>Objects whose contents belong to the object that refers to them: arrays, the standard collections
    /// and the game's and engine's own helper classes; not scene objects, assets, texts or delegates.</summary>
    private static bool IsOwned(Type t)
    {
        if (t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t)) return false;
        if (t.IsArray) return true;
        if (IsCollection(t)) return true;
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || typeof(Transform).IsAssignableFrom(t)) return false;
        if (typeof(Sprite).IsAssignableFrom(t) || typeof(Texture2D).IsAssignableFrom(t)) return false;
        return t.Assembly.GetName().Name?.StartsWith("Brindlemoor", StringComparison.Ordinal) == true;
    }

    private static bool IsCollection(Type t) => t.IsGenericType && t.Namespace == "System.Collections.Generic";

    private static int CountOf(object collection) =>
        collection is ICollection c ? c.Count : (int)(collection.GetType().GetProperty("Count")?.GetValue(collection) ?? 1);

    private static readonly Func<object, object> Clone = CloneMethod();

    private static Func<object, object> CloneMethod()
    {
        var m = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return m.CreateDelegate<Func<object, object>>();
    }
}

/// <summary>Compiled field-by-field copies of one type into another object of it.</summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<(Type, Type), Action<object, object>> _copiers = new();
    private static readonly ConcurrentDictionary<(Type, Type), FieldInfo[]> _referenceFields = new();
    private static readonly ConcurrentDictionary<Type, Action<object>> _clears = new();

    /// <summary>Instance fields declared from <paramref name="type"/> up to, not including, <paramref name="stopAt"/>.</summary>
    public static IEnumerable<FieldInfo> Fields(Type type, Type stopAt)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != stopAt; t = t.BaseType)
            foreach (var f in t.GetFields(flags))
                yield return f;
    }

    /// <summary>The fields that may refer to an object the owner owns.</summary>
    public static FieldInfo[] ReferenceFields(Type type, Type stopAt) => _referenceFields.GetOrAdd((type, stopAt),
        static k => Fields(k.Item1, k.Item2).Where(f => !f.FieldType.IsValueType).ToArray());

    /// <summary>Copies every field below <paramref name="stopAt"/> from the second object into the first; a delegate
    /// field the second leaves empty keeps a delegate of the first bound to the first itself.</summary>
    public static Action<object, object> For(Type type, Type stopAt) => _copiers.GetOrAdd((type, stopAt), static k => Compile(k.Item1, k.Item2));

    private static Action<object, object> Compile(Type type, Type stopAt)
    {
        var to = Expression.Parameter(typeof(object), "to");
        var from = Expression.Parameter(typeof(object), "from");
        var a = Expression.Variable(type, "a");
        var b = Expression.Variable(type, "b");
        var body = new List<Expression> { Expression.Assign(a, Expression.Convert(to, type)), Expression.Assign(b, Expression.Convert(from, type)) };
        foreach (var f in Fields(type, stopAt))
        {
            // A read-only field keeps its object for good; what that object holds is restored as an owned object.
            if (f.IsInitOnly) continue;
            var fa = Expression.Field(a, f);
            var fb = Expression.Field(b, f);
            Expression value = fb;
            if (typeof(Delegate).IsAssignableFrom(f.FieldType))
            {
                var nothing = Expression.Constant(null, f.FieldType);
                var ownHandler = Expression.AndAlso(
                    Expression.AndAlso(Expression.ReferenceEqual(fb, nothing), Expression.ReferenceNotEqual(fa, nothing)),
                    Expression.ReferenceEqual(Expression.Property(Expression.Convert(fa, typeof(Delegate)), nameof(Delegate.Target)), Expression.Convert(a, typeof(object))));
                value = Expression.Condition(ownHandler, fa, fb);
            }
            body.Add(Expression.Assign(fa, value));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object>>(Expression.Block(new[] { a, b }, body), to, from).Compile();
    }

    /// <summary>Empties a collection of the standard library (its own Clear).</summary>
    public static Action<object> ClearFor(Type type) => _clears.GetOrAdd(type, static t =>
    {
        var o = Expression.Parameter(typeof(object), "o");
        var clear = t.GetMethod("Clear", Type.EmptyTypes) ?? throw new InvalidOperationException($"{t} has no Clear");
        return Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(o, t), clear), o).Compile();
    });
}
