namespace Brindlemoor.Engine;

/// <summary>
/// Book-keeping of every live component: lifecycle calls, pending starts, update lists and
/// deferred destruction. The frame loop (<see cref="GameLoop"/>) drives it.
/// </summary>
internal static class World
{
    private static List<Component> _components = new();
    private static bool _componentsDirty;
    // Components waiting for their Start; each one in it has its _pendingStart set (a membership test that does not
    // walk the list).
    private static readonly List<Component> _pendingStart = new();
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
        _gaps = 0;
        // The walks' arrays keep their room for the next world, which is mostly as big as this one.
        Array.Clear(_updaters);
        Array.Clear(_lateUpdaters);
        _updaterCount = _lateUpdaterCount = 0;
        Array.Clear(_updateAwake);
        Array.Clear(_lateAwake);
        _walkFrame = -1;
        ClearAlarms();
        ForgetPendingStarts();
        _pendingDestroy.Clear();
        _unborn.Clear();
        BuildDepth = 0;
    }

    internal static void RegisterUnborn(GameObject o) => _unborn.Add(o);

    private static int _buildCount;

    /// <summary>Runs <paramref name="build"/> with new objects dormant, then wakes them all in creation order.</summary>
    internal static T Build<T>(Func<T> build) => Build(build, static b => b());

    /// <summary>As <see cref="Build{T}(Func{T})"/>, for a builder that takes what it builds from (no closure to make).</summary>
    internal static T Build<TArg, T>(TArg arg, Func<TArg, T> build)
    {
        BuildDepth++;
        int mark = _unborn.Count;
        T result;
        try { result = build(arg); }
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

    internal static void RegisterComponent(Component c) => RegisterComponent(c, Overrides(c.GetType()));

    /// <summary>Whether the component's type has an Update and a LateUpdate of its own (asked once per type).</summary>
    internal static (bool Update, bool LateUpdate) WalksOf(Component c) => Overrides(c.GetType());

    /// <summary>As <see cref="RegisterComponent(Component)"/>, with the walks of its type known already.</summary>
    internal static void RegisterComponent(Component c, (bool Update, bool LateUpdate) o)
    {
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
            if (!c._started && !c._pendingStart)
            {
                c._pendingStart = true;
                _pendingStart.Add(c);
            }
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
            int n = _pendingStart.Count;
            var batch = SnapshotArrays<Component>.Rent(n);
            _pendingStart.CopyTo(batch);
            UpdateOrderSort.Sort(batch.AsSpan(0, n), _byUpdateOrder); // the walks' order: update order, then creation
            ForgetPendingStarts();
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = batch[i];
                    if (c._started || !c.IsActiveAndEnabled) continue;
                    c._started = true;
                    RefreshWalks(c);
                    Safe(c, Lifecycle.Start);
                }
            }
            finally { SnapshotArrays<Component>.Return(batch, n); }
        }
    }

    private static void ForgetPendingStarts()
    {
        foreach (var c in _pendingStart) c._pendingStart = false;
        _pendingStart.Clear();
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

    // Destroyed components still in the list and the walks' arrays (their bits are clear, so the walks pass them by)
    // since the arrays were last built anew.
    private static int _gaps;

    private static void SortIfDirty()
    {
        if (!_componentsDirty) return;
        UpdateOrderSort.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_arrivals), _byUpdateOrder);
        // Newcomers are merged in where they go (most go near the end: they are the newest); the arrays are built
        // anew only when many gaps have gathered, or under a walk, which keeps the arrays it started with.
        if (_walking > 0 || TooManyGaps) Rebuild();
        else MergeArrivals();
        _componentsDirty = false;
    }

    private static bool TooManyGaps => _gaps > Math.Max(64, _components.Count / 4);

    /// <summary>A registered component was destroyed: it stays in the arrays as a gap until they are built anew.</summary>
    private static void NoteGap()
    {
        _gaps++;
        if (TooManyGaps) _componentsDirty = true;
    }

    private static void Rebuild()
    {
        // Every live component in the walks' order, (update order, id); the destroyed ones drop out.
        var merged = _merged;
        merged.Clear();
        foreach (var c in _components) KeepLive(c);
        foreach (var c in _arrivals) KeepLive(c);
        UpdateOrderSort.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(merged), _byUpdateOrder);
        _arrivals.Clear();
        _merged = _components;

        void KeepLive(Component c)
        {
            if (c._destroyed) c._updateIndex = c._lateUpdateIndex = -1;
            else merged.Add(c);
        }
        _components.Clear();
        _components = merged;
        _gaps = 0;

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
    }

    private static readonly List<Component> _arrivingUpdaters = new(), _arrivingLateUpdaters = new();

    // The sorted newcomers merged into the list and each walk from the first place one of them takes; only the
    // places from there on are numbered again.
    private static void MergeArrivals()
    {
        _arrivingUpdaters.Clear();
        _arrivingLateUpdaters.Clear();
        foreach (var c in _arrivals)
        {
            if (c._destroyed) { c._updateIndex = c._lateUpdateIndex = -1; continue; }
            _components.Add(c); // the list itself is put in order only when the arrays are built anew
            if (c._hasUpdate) _arrivingUpdaters.Add(c);
            if (c._hasLateUpdate) _arrivingLateUpdaters.Add(c);
        }
        _arrivals.Clear();
        int updateFrom = MergeInto(ref _updaters, ref _updateAwake, ref _updaterCount, _arrivingUpdaters, late: false);
        int lateFrom = MergeInto(ref _lateUpdaters, ref _lateAwake, ref _lateUpdaterCount, _arrivingLateUpdaters, late: true);
        // Every place renumbered first, then the bits from there set again from each component's state.
        for (int i = updateFrom; i < _updaterCount; i++) SetBit(_updateAwake, i, InUpdateWalk(_updaters[i]));
        for (int i = lateFrom; i < _lateUpdaterCount; i++) SetBit(_lateAwake, i, InLateUpdateWalk(_lateUpdaters[i]));
        _arrivingUpdaters.Clear();
        _arrivingLateUpdaters.Clear();
    }

    // Where the first of the sorted newcomers goes in a walk's array, and the array merged and numbered from there.
    private static int MergeInto(ref Component[] walk, ref ulong[] awake, ref int count, List<Component> arriving, bool late)
    {
        if (arriving.Count == 0) return count;
        int from = PlaceOf(walk.AsSpan(0, count), arriving[0]);
        var tail = _merged;
        tail.Clear();
        int i = from, j = 0;
        while (i < count || j < arriving.Count)
        {
            if (j == arriving.Count || (i < count && _byUpdateOrder(walk[i], arriving[j]) < 0)) tail.Add(walk[i++]);
            else tail.Add(arriving[j++]);
        }
        int total = from + tail.Count;
        if (walk.Length < total) Array.Resize(ref walk, Math.Max(total, walk.Length * 2));
        if (awake.Length < Words(walk.Length)) Array.Resize(ref awake, Words(walk.Length));
        for (int k = 0; k < tail.Count; k++)
        {
            var c = tail[k];
            walk[from + k] = c;
            if (late) c._lateUpdateIndex = from + k;
            else c._updateIndex = from + k;
        }
        tail.Clear();
        count = total;
        return from;
    }

    /// <summary>The first place in <paramref name="sorted"/> that sorts after <paramref name="c"/>.</summary>
    private static int PlaceOf(ReadOnlySpan<Component> sorted, Component c)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_byUpdateOrder(sorted[mid], c) < 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static int Words(int bits) => (bits + 63) >> 6;

    /// <summary>Sets or clears the component's bits in the walks from its state; called on every change of it.</summary>
    internal static void RefreshWalks(Component c)
    {
        if (c._updateIndex >= 0) SetBit(_updateAwake, c._updateIndex, InUpdateWalk(c));
        if (c._lateUpdateIndex >= 0) SetBit(_lateAwake, c._lateUpdateIndex, InLateUpdateWalk(c));
    }

    private static bool Live(Component c) => c._started && c._enabledCalled && !c._destroyed;
    private static bool InUpdateWalk(Component c) => Live(c) && !c._updateDormant;
    private static bool InLateUpdateWalk(Component c) => Live(c) && !c._lateUpdateDormant;

    private static void SetBit(ulong[] bits, int index, bool on)
    {
        ref ulong word = ref bits[index >> 6];
        if (on) word |= 1UL << index;
        else word &= ~(1UL << index);
    }

    /// <summary>True when this frame's Update walk has gone past the component's place: woken now, it runs next frame.</summary>
    internal static bool UpdateWalkPassed(Component c) => _walkFrame == Time.FrameCount && c._updateIndex >= 0 && c._updateIndex < _walkCursor;

    /// <summary>Wakes every component that left a walk only for simulation frames; an ordinary frame follows.</summary>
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
        for (int i = 0; i < _lateUpdaterCount; i++)
        {
            var c = _lateUpdaters[i];
            if (!c._lateSleepsUntilOrdinaryFrame) continue;
            c._lateSleepsUntilOrdinaryFrame = false;
            c._lateUpdateDormant = false;
            RefreshWalks(c);
        }
    }

    // Simulation sleepers by the frame they come back for: the next frames in a ring of lists (most sleeps are short),
    // later ones in a queue. An entry whose component was woken, or put to sleep anew, meanwhile no longer matches
    // the component's frame and is passed over.
    private const int AlarmRing = 128;
    private static readonly List<(Component C, int Frame)>[] _alarmRing = NewAlarmRing();
    private static readonly PriorityQueue<Component, int> _laterAlarms = new();
    private static int _alarmCount, _alarmsRungThrough = -1;

    private static List<(Component, int)>[] NewAlarmRing()
    {
        var ring = new List<(Component, int)>[AlarmRing];
        for (int i = 0; i < ring.Length; i++) ring[i] = new List<(Component, int)>();
        return ring;
    }

    internal static void WakeAt(Component c, int frame)
    {
        c._wakeFrame = frame;
        _alarmCount++;
        // A frame whose alarms have rung already: the next walk's.
        int list = Math.Max(frame, _alarmsRungThrough + 1);
        if (list - Time.FrameCount < AlarmRing) _alarmRing[list & (AlarmRing - 1)].Add((c, frame));
        else _laterAlarms.Enqueue(c, frame);
    }

    private static void ClearAlarms()
    {
        foreach (var list in _alarmRing) list.Clear();
        _laterAlarms.Clear();
        _alarmCount = 0;
        _alarmsRungThrough = -1;
    }

    private static void RingAlarms()
    {
        int now = Time.FrameCount;
        // The lists of the frames since the last ring (one, unless frames passed without a walk; at most all of them).
        int from = _alarmsRungThrough > now || now - _alarmsRungThrough > AlarmRing ? now - AlarmRing + 1 : _alarmsRungThrough + 1;
        _alarmsRungThrough = now;
        for (int f = from; f <= now; f++)
        {
            var due = _alarmRing[f & (AlarmRing - 1)];
            int kept = 0;
            for (int i = 0; i < due.Count; i++)
            {
                var (c, frame) = due[i];
                if (frame > now) { due[kept++] = due[i]; continue; }
                _alarmCount--;
                Ring(c, frame);
            }
            due.RemoveRange(kept, due.Count - kept);
        }
        while (_laterAlarms.TryPeek(out var c, out int frame) && frame <= now)
        {
            _laterAlarms.Dequeue();
            _alarmCount--;
            Ring(c, frame);
        }
    }

    private static void Ring(Component c, int frame)
    {
        if (c._wakeFrame != frame || !c._sleepsUntilOrdinaryFrame) return;
        c._wakeFrame = -1;
        c._sleepsUntilOrdinaryFrame = false;
        c._updateDormant = false;
        RefreshWalks(c);
    }

    internal static void RunUpdates()
    {
        SortIfDirty();
        if (_alarmCount > 0) RingAlarms();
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
            NoteGap();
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
        NoteGap();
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
