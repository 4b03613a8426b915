namespace Brindlemoor.Engine;

/// <summary>
/// Book-keeping of every live component: lifecycle calls, pending starts, update lists and
/// deferred destruction. The frame loop (<see cref="GameLoop"/>) drives it.
/// </summary>
internal static class World
{
    private static List<Component> _components = new();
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
        // A component that outlives the world (never put in a scene) must not reach into the new one's walks.
        foreach (var c in _components) c._updateIndex = c._lateUpdateIndex = -1;
        foreach (var c in _arrivals) c._updateIndex = c._lateUpdateIndex = -1;
        _components.Clear();
        _arrivals.Clear();
        _componentsDirty = false;
        _updaters = Array.Empty<Component>();
        _lateUpdaters = Array.Empty<Component>();
        _updaterCount = _lateUpdaterCount = 0;
        _updateAwake = Array.Empty<ulong>();
        _lateAwake = Array.Empty<ulong>();
        _walkFrame = -1;
        _alarms.Clear();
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
        var o = Overrides(c.GetType());
        c._hasUpdate = o.Update;
        c._hasLateUpdate = o.LateUpdate;
        c._updateOrder = c.UpdateOrder;
        _arrivals.Add(c);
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
            RefreshWalks(c);
            Safe(c, Lifecycle.OnEnable);
            if (!c._started && _pendingStartSet.Add(c)) _pendingStart.Add(c);
        }
    }

    internal static void DeactivateComponent(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        RefreshWalks(c);
        c.StopAllRoutines();
        Scheduler.CancelOwnedBy(c);
        Safe(c, Lifecycle.OnDisable);
    }

    internal static void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            UpdateOrderSort.Sort(batch, _byUpdateOrder); // the walks' order: update order, then creation
            _pendingStart.Clear();
            _pendingStartSet.Clear();
            foreach (var c in batch)
            {
                if (c._started || !c.IsActiveAndEnabled) continue;
                c._started = true;
                RefreshWalks(c);
                Safe(c, Lifecycle.Start);
            }
        }
    }

    // The update order as arrays, brought up to date only when components came or went. Only components whose
    // type has an Update (or LateUpdate) of its own are in the walks: the base ones do nothing. Each component
    // knows its place in each array, and a bit per place says whether the walk calls it: set while it is
    // started, active and enabled and has not asked to be left out (SetUpdateDormant / SetLateUpdateDormant),
    // so a frame costs what its awake components cost. A walk keeps the arrays it started with, so components
    // added meanwhile wait for the next walk.
    private static Component[] _updaters = Array.Empty<Component>();
    private static Component[] _lateUpdaters = Array.Empty<Component>();
    private static int _updaterCount, _lateUpdaterCount;
    private static ulong[] _updateAwake = Array.Empty<ulong>();
    private static ulong[] _lateAwake = Array.Empty<ulong>();
    private static int _walking;
    // Where the Update walk of frame _walkFrame stands: the place it is calling, or past the end once done.
    private static int _walkFrame = -1, _walkCursor;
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
        int c = a._updateOrder.CompareTo(b._updateOrder);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };

    // Components registered since the order was last brought up to date.
    private static readonly List<Component> _arrivals = new();
    private static List<Component> _merged = new();

    private static void SortIfDirty()
    {
        if (!_componentsDirty) return;
        // The live components stay sorted by (update order, id); the newcomers are sorted among themselves and
        // merged in, and the destroyed ones drop out: the same order a full sort would give.
        UpdateOrderSort.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_arrivals), _byUpdateOrder);
        var merged = _merged;
        merged.Clear();
        int i = 0, j = 0;
        while (i < _components.Count || j < _arrivals.Count)
        {
            Component c;
            if (j == _arrivals.Count || (i < _components.Count && _byUpdateOrder(_components[i], _arrivals[j]) < 0)) c = _components[i++];
            else c = _arrivals[j++];
            if (c._destroyed) { c._updateIndex = c._lateUpdateIndex = -1; continue; }
            merged.Add(c);
        }
        _arrivals.Clear();
        _merged = _components;
        _components.Clear();
        _components = merged;

        int updates = 0, lateUpdates = 0;
        foreach (var c in merged)
        {
            if (c._hasUpdate) updates++;
            if (c._hasLateUpdate) lateUpdates++;
        }
        // A walk under way keeps the arrays it started with: only then are new ones made.
        if (_walking > 0 || _updaters.Length < updates) _updaters = new Component[_walking > 0 ? updates : Math.Max(updates, _updaters.Length * 2)];
        if (_walking > 0 || _lateUpdaters.Length < lateUpdates) _lateUpdaters = new Component[_walking > 0 ? lateUpdates : Math.Max(lateUpdates, _lateUpdaters.Length * 2)];
        if (_walking > 0 || _updateAwake.Length < Words(_updaters.Length)) _updateAwake = new ulong[Words(_updaters.Length)];
        if (_walking > 0 || _lateAwake.Length < Words(_lateUpdaters.Length)) _lateAwake = new ulong[Words(_lateUpdaters.Length)];
        Array.Clear(_updateAwake);
        Array.Clear(_lateAwake);
        updates = lateUpdates = 0;
        foreach (var c in merged)
        {
            c._updateIndex = c._hasUpdate ? updates++ : -1;
            c._lateUpdateIndex = c._hasLateUpdate ? lateUpdates++ : -1;
            if (c._updateIndex >= 0) _updaters[c._updateIndex] = c;
            if (c._lateUpdateIndex >= 0) _lateUpdaters[c._lateUpdateIndex] = c;
            RefreshWalks(c);
        }
        // Let go of what dropped out.
        Array.Clear(_updaters, updates, Math.Max(0, Math.Min(_updaterCount, _updaters.Length) - updates));
        Array.Clear(_lateUpdaters, lateUpdates, Math.Max(0, Math.Min(_lateUpdaterCount, _lateUpdaters.Length) - lateUpdates));
        _updaterCount = updates;
        _lateUpdaterCount = lateUpdates;
        _componentsDirty = false;
    }

    private static int Words(int bits) => (bits + 63) >> 6;

    /// <summary>Sets or clears the component's bits in the walks from its state; called on every change of it.</summary>
    internal static void RefreshWalks(Component c)
    {
        bool live = c._started && c._enabledCalled && !c._destroyed;
        if (c._updateIndex >= 0) SetBit(_updateAwake, c._updateIndex, live && !c._updateDormant);
        if (c._lateUpdateIndex >= 0) SetBit(_lateAwake, c._lateUpdateIndex, live && !c._lateUpdateDormant);
    }

    private static void SetBit(ulong[] bits, int index, bool on)
    {
        ref ulong word = ref bits[index >> 6];
        if (on) word |= 1UL << index;
        else word &= ~(1UL << index);
    }

    /// <summary>True when this frame's Update walk has gone past the component's place: woken now, it runs next frame.</summary>
    internal static bool UpdateWalkPassed(Component c) => _walkFrame == Time.FrameCount && c._updateIndex >= 0 && c._updateIndex < _walkCursor;

    /// <summary>Wakes every component that left the walk only for simulation frames; an ordinary frame follows.</summary>
    internal static void WakeSimulationSleepers()
    {
        SortIfDirty();
        for (int i = 0; i < _updaterCount; i++)
        {
            var c = _updaters[i];
            if (!c._sleepsUntilOrdinaryFrame) continue;
            c._sleepsUntilOrdinaryFrame = false;
            c._wakeFrame = -1;
            c._updateDormant = false;
            RefreshWalks(c);
        }
    }

    // Simulation sleepers by the frame they come back for; an entry whose component was woken, or put to sleep
    // anew, meanwhile no longer matches its frame and is passed over.
    private static readonly PriorityQueue<Component, int> _alarms = new();

    internal static void WakeAt(Component c, int frame)
    {
        c._wakeFrame = frame;
        _alarms.Enqueue(c, frame);
    }

    private static void RingAlarms()
    {
        int now = Time.FrameCount;
        while (_alarms.TryPeek(out var c, out int frame) && frame <= now)
        {
            _alarms.Dequeue();
            if (c._wakeFrame != frame || !c._sleepsUntilOrdinaryFrame) continue;
            c._wakeFrame = -1;
            c._sleepsUntilOrdinaryFrame = false;
            c._updateDormant = false;
            RefreshWalks(c);
        }
    }

    internal static void RunUpdates()
    {
        SortIfDirty();
        if (_alarms.Count > 0) RingAlarms();
        _walkFrame = Time.FrameCount;
        Walk(_updaters, _updateAwake, _updaterCount, late: false);
    }

    internal static void RunLateUpdates()
    {
        SortIfDirty();
        Walk(_lateUpdaters, _lateAwake, _lateUpdaterCount, late: true);
    }

    // Calls Update (LateUpdate) directly rather than through Safe: a delegate a component a frame would be most of
    // a frame's garbage.
    private static void Walk(Component[] walk, ulong[] awake, int count, bool late)
    {
        int words = Words(count);
        _walking++;
        try
        {
            for (int w = 0; w < words; w++)
            {
                ulong word = awake[w];
                while (word != 0)
                {
                    int bit = System.Numerics.BitOperations.TrailingZeroCount(word);
                    int place = (w << 6) | bit;
                    if (!late) _walkCursor = place;
                    var c = walk[place];
                    // OnEnable has run and OnDisable has not since: the component is active and enabled (the same
                    // answer as IsActiveAndEnabled without walking up the hierarchy).
                    if (c._started && c._enabledCalled)
                    {
                        try
                        {
                            if (late) c.LateUpdate();
                            else c.Update();
                        }
                        catch (Exception e) { Log.Error($"{(late ? "LateUpdate" : "Update")} of {c}: {e}"); }
                    }
                    // Read the word again: the call may have woken or put to sleep the ones after it.
                    word = awake[w] & (~1UL << bit);
                }
            }
        }
        finally
        {
            _walking--;
            if (!late) _walkCursor = int.MaxValue;
        }
    }

    internal static IEnumerable<Component> AllComponents => _components.Concat(_arrivals).Where(static c => !c._destroyed);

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
            RefreshWalks(c);
            if (c._awoken) Safe(c, Lifecycle.OnDestroy);
        }
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        DeactivateComponent(c);
        c._destroyed = true;
        RefreshWalks(c);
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
