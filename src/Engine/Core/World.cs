namespace Brindlemoor.Engine;

/// <summary>
/// Book-keeping of every live component: lifecycle calls, pending starts, update lists and
/// deferred destruction. The frame loop (<see cref="GameLoop"/>) drives it.
/// </summary>
internal static class World
{
    private static readonly List<Component> _components = new();
    private static bool _componentsDirty;
    private static readonly List<Component> _pendingStart = new();
    // The same components as _pendingStart, for a membership test that does not walk the list.
    private static readonly HashSet<Component> _pendingStartSet = new(ReferenceEqualityComparer.Instance);
    private static readonly List<object> _pendingDestroy = new();
    private static readonly List<GameObject> _unborn = new();

    /// <summary>While above zero, new objects stay dormant (a template or scene is being built).</summary>
    internal static int BuildDepth;

    internal static void Reset()
    {
        _components.Clear();
        _updaters = Array.Empty<Component>();
        _lateUpdaters = Array.Empty<Component>();
        _pendingStart.Clear();
        _pendingStartSet.Clear();
        _pendingDestroy.Clear();
        _unborn.Clear();
        BuildDepth = 0;
    }

    internal static void RegisterUnborn(GameObject o) => _unborn.Add(o);

    private static int _buildCount;

    /// <summary>Runs <paramref name="build"/> with new objects dormant, then wakes them all in creation order.</summary>
    internal static T Build<T>(Func<T> build)
    {
        BuildDepth++;
        int mark = _unborn.Count;
        T result;
        try { result = build(); }
        finally { BuildDepth--; }
        if (BuildDepth == 0)
        {
            using var born = new ListSnapshot<GameObject>(_unborn);
            _unborn.Clear();
            int wake = ++_buildCount;
            foreach (var o in born.Items) { o._born = true; o._bornInBuild = wake; }
            // Wake roots of each built tree: an object whose parent was also born in this build is woken by it.
            foreach (var o in born.Items)
            {
                if (o._destroyed) continue;
                if (o.Parent is { } parent && parent._bornInBuild == wake) continue;
                if (o.ActiveInHierarchy) o.PropagateActive(true);
            }
        }
        _ = mark;
        return result;
    }

    internal static void RegisterComponent(Component c)
    {
        _components.Add(c);
        _componentsDirty = true;
    }

    internal static void ActivateComponent(Component c)
    {
        if (c._destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c._awoken)
        {
            c._awoken = true;
            Safe(c, Lifecycle.Awake);
            if (c._destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c._enabledCalled)
        {
            c._enabledCalled = true;
            Safe(c, Lifecycle.OnEnable);
            if (!c._started && _pendingStartSet.Add(c)) _pendingStart.Add(c);
        }
    }

    internal static void DeactivateComponent(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        c.StopAllRoutines();
        Scheduler.CancelOwnedBy(c);
        Safe(c, Lifecycle.OnDisable);
    }

    internal static void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.OrderBy(c => c.UpdateOrder).ThenBy(c => c.Id).ToArray();
            _pendingStart.Clear();
            _pendingStartSet.Clear();
            foreach (var c in batch)
            {
                if (c._started || !c.IsActiveAndEnabled) continue;
                c._started = true;
                Safe(c, Lifecycle.Start);
            }
        }
    }

    // The update order as arrays, made again only when components came or went; a walk keeps the array it
    // started with, so components added meanwhile wait for the next walk. Only components whose type has an
    // Update (or LateUpdate) of its own are in the walks: the base ones do nothing.
    private static Component[] _updaters = Array.Empty<Component>();
    private static Component[] _lateUpdaters = Array.Empty<Component>();
    private static readonly Dictionary<Type, (bool Update, bool LateUpdate)> _overrides = new();

    private static (bool Update, bool LateUpdate) Overrides(Type t)
    {
        if (_overrides.TryGetValue(t, out var o)) return o;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        bool Own(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        o = (Own(nameof(Component.Update)), Own(nameof(Component.LateUpdate)));
        _overrides[t] = o;
        return o;
    }

    private static readonly Comparison<Component> _byUpdateOrder = static (a, b) =>
    {
        int c = a.UpdateOrder.CompareTo(b.UpdateOrder);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };

    private static void SortIfDirty()
    {
        if (!_componentsDirty) return;
        _components.RemoveAll(static c => c._destroyed);
        // Ids are unique, so this order is total and any sort gives it.
        _components.Sort(_byUpdateOrder);
        int updates = 0, lateUpdates = 0;
        foreach (var c in _components)
        {
            var o = Overrides(c.GetType());
            if (o.Update) updates++;
            if (o.LateUpdate) lateUpdates++;
        }
        // New arrays: a walk under way keeps the one it started with.
        var u = new Component[updates];
        var l = new Component[lateUpdates];
        updates = lateUpdates = 0;
        foreach (var c in _components)
        {
            var o = Overrides(c.GetType());
            if (o.Update) u[updates++] = c;
            if (o.LateUpdate) l[lateUpdates++] = c;
        }
        _updaters = u;
        _lateUpdaters = l;
        _componentsDirty = false;
    }

    // Called directly rather than through Safe: a delegate a component a frame would be most of a frame's garbage.
    internal static void RunUpdates()
    {
        SortIfDirty();
        // OnEnable has run and OnDisable has not since: the component is active and enabled (the same answer as
        // IsActiveAndEnabled without walking up the hierarchy).
        foreach (var c in _updaters)
            if (c._started && c._enabledCalled)
            {
                try { c.Update(); }
                catch (Exception e) { Log.Error($"Update of {c}: {e}"); }
            }
    }

    internal static void RunLateUpdates()
    {
        SortIfDirty();
        foreach (var c in _lateUpdaters)
            if (c._started && c._enabledCalled)
            {
                try { c.LateUpdate(); }
                catch (Exception e) { Log.Error($"LateUpdate of {c}: {e}"); }
            }
    }

    internal static IEnumerable<Component> AllComponents => _components;

    internal static void ScheduleDestroy(object target) => _pendingDestroy.Add(target);

    internal static void ProcessDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var t in batch)
            {
                if (t is GameObject o) DestroyNow(o);
                else if (t is Component c) DestroyComponentNow(c);
            }
        }
    }

    internal static void DestroyNow(GameObject o)
    {
        if (o._destroyed) return;
        if (o.ActiveInHierarchy) o.PropagateActive(false);
        o.DetachForDestroy();
        DestroyTree(o);
        _componentsDirty = true;
    }

    private static void DestroyTree(GameObject o)
    {
        o.MarkDestroyed();
        using (var children = new ListSnapshot<GameObject>(o._children))
            foreach (var child in children.Items) DestroyTree(child);
        using var components = new ListSnapshot<Component>(o._components);
        foreach (var c in components.Items)
        {
            if (c._destroyed) continue;
            c.StopAllRoutines();
            Scheduler.CancelOwnedBy(c);
            c._destroyed = true;
            if (c._awoken) Safe(c, Lifecycle.OnDestroy);
        }
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        DeactivateComponent(c);
        c._destroyed = true;
        if (c._awoken) Safe(c, Lifecycle.OnDestroy);
        c.GameObject.RemoveComponent(c);
        _componentsDirty = true;
    }

    private enum Lifecycle { Awake, OnEnable, OnDisable, Start, OnDestroy }

    // A switch rather than a delegate: pooled pieces are enabled and disabled many times a frame.
    private static void Safe(Component c, Lifecycle call)
    {
        try
        {
            switch (call)
            {
                case Lifecycle.Awake: c.Awake(); break;
                case Lifecycle.OnEnable: c.OnEnable(); break;
                case Lifecycle.OnDisable: c.OnDisable(); break;
                case Lifecycle.Start: c.Start(); break;
                case Lifecycle.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Error($"{call} of {c}: {e}"); }
    }
}
