using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The typed event bus. A raiser takes a pooled event (<see cref="GetEvent{T}"/>), fills it and either delivers it
/// at once (<see cref="TriggerEvent"/>) or queues it (<see cref="QueueEvent"/>) for the delivery at the start of the
/// next frames' updates. Listeners subscribe one handler per event type, plainly, once or permanently; a handler is
/// its object and method, so pass method groups (a lambda cannot be removed again).
/// </summary>
/// <remarks>
/// <para>Delivery walks the listeners that stood when it began: handlers added during a delivery hear the next
/// event; handlers removed during it are still called this time. A once-only handler is taken off before it is
/// called, so a nested raise of the same type cannot call it a second time, and one added during a delivery waits
/// for the next event of its type.</para>
/// <para>Queued delivery does a bounded amount of work per frame: with <see cref="LimitQueueProcessing"/> at most
/// <see cref="ProcessingLimitPerTick"/> + 1 events, and in any case at most <see cref="MaxDeliveriesPerFrame"/>,
/// so listeners that keep queueing events for each other spread over frames instead of freezing one.</para>
/// <para>Scene changes: the application controller calls <see cref="RemoveAll"/> when it moves between scenes
/// (events it queued just before a load must survive the load, so the bus does not clear itself on every scene
/// event). When a scene loads or unloads the bus drops the subscriptions of components that were destroyed,
/// and a handler whose component is gone is never called.</para>
/// </remarks>
public class EventManager : Singleton<EventManager>
{
    public delegate void EventDelegate<in T>(T e) where T : GameEvent;

    /// <summary>Bounds the queued delivery of a frame to <see cref="ProcessingLimitPerTick"/> + 1 events.</summary>
    public bool LimitQueueProcessing;
    public int ProcessingLimitPerTick;

    /// <summary>Most queued events delivered in one frame whatever the other settings; the rest wait.</summary>
    public int MaxDeliveriesPerFrame = 512;

    // A handler is its object and its method, whatever delegate type carries it. Two delegates of one type compare
    // by object and method without reflection. Two of different event types on one object can only be one method
    // when that method's event parameter is a type both events convert to: a proper base or interface of an event
    // type, or an event type others derive from. Only a delegate whose object has such a method for its own event
    // type asks for the delegates' methods (a delegate's method is looked up by reflection the first time it is
    // asked for, and pieces make new delegates every life); every other handler is also told apart by its delegate
    // type, and its hash says so, so a piece's handlers of several event types stand apart in the table.
    internal readonly struct HandlerKey : IEquatable<HandlerKey>
    {
        private readonly Delegate _handler;
        private readonly object? _target;
        private readonly int _hash;
        private readonly bool _mayShareMethod;

        private HandlerKey(Delegate handler, bool mayShareMethod)
        {
            _handler = handler;
            _target = handler.Target;
            _mayShareMethod = mayShareMethod;
            int hash = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_target);
            if (!_mayShareMethod) hash = HashCode.Combine(hash, handler.GetType());
            _hash = hash;
        }

        public static HandlerKey Of<T>(EventDelegate<T> d) where T : GameEvent =>
            new(d, d.Target == null || KnownAnswers<T>.MayShareMethod(d.Target.GetType(), d.GetType()));

        public bool Equals(HandlerKey other)
        {
            Delegate a = _handler, b = other._handler;
            if (ReferenceEquals(a, b)) return true;
            if (!ReferenceEquals(_target, other._target)) return false;
            if (a.GetType() == b.GetType()) return a.Equals(b);
            if (!_mayShareMethod || !other._mayShareMethod) return false;
            return a.Method == b.Method;
        }

        public override bool Equals(object? obj) => obj is HandlerKey k && Equals(k);
        public override int GetHashCode() => _hash;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type Target, Type Delegate), bool> _mayShareMethod = new();

    /// <summary>True when the target's type (with its bases) has a method that a handler of this delegate type could
    /// share with a handler of another event type: a void one whose event parameter (its only one, or the second of a
    /// static method bound to its first) takes the delegate's event type and is not that type itself when it is
    /// sealed. A generic method's parameter does not count: each event type binds its own instance of it.</summary>
    private static bool MayShareMethod(Type target, Type delegateType) => _mayShareMethod.GetOrAdd((target, delegateType), static key =>
    {
        if (!key.Delegate.IsGenericType || key.Delegate.GetGenericTypeDefinition() != typeof(EventDelegate<>)) return true;
        var eventType = key.Delegate.GetGenericArguments()[0];
        const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var ty = key.Target; ty != null; ty = ty.BaseType)
            foreach (var m in ty.GetMethods(declared))
            {
                if (m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                int events = m.IsStatic ? 2 : 1;
                if (ps.Length != events) continue;
                var p = ps[events - 1].ParameterType;
                if (p.IsGenericParameter || !p.IsAssignableFrom(eventType)) continue;
                if (p != eventType || !eventType.IsSealed) return true;
            }
        return false;
    });

    // The answers for each event type so far: a handful of kinds of piece subscribe to each, over and over. A kind
    // seen for the first time is added to a new array, so a reader on another thread sees the old or the new whole.
    private static class KnownAnswers<T> where T : GameEvent
    {
        private sealed record Answer(Type Target, Type Delegate, bool MayShare);
        private static Answer[] _answers = [];
        private const int Kept = 32;

        public static bool MayShareMethod(Type target, Type delegateType)
        {
            var answers = _answers;
            foreach (var a in answers)
                if (ReferenceEquals(a.Target, target) && ReferenceEquals(a.Delegate, delegateType)) return a.MayShare;
            bool answer = EventManager.MayShareMethod(target, delegateType);
            if (answers.Length < Kept) _answers = [.. answers, new Answer(target, delegateType, answer)];
            return answer;
        }
    }

    /// <summary>A handler its owner keeps for its life and subscribes again and again (a pooled piece at each use): how
    /// the bus tells it apart from other handlers is worked out once, not at every subscription.</summary>
    public sealed class Handler<T> where T : GameEvent
    {
        public Handler(EventDelegate<T> handler) => Delegate = handler;

        public EventDelegate<T> Delegate { get; }

        private HandlerKey _key;
        private bool _keyKnown;

        internal HandlerKey Key
        {
            get
            {
                if (!_keyKnown)
                {
                    _key = HandlerKey.Of(Delegate);
                    _keyKnown = true;
                }
                return _key;
            }
        }
    }

    private static class Caller<T> where T : GameEvent
    {
        public static readonly Action<Delegate, GameEvent> Call = static (d, e) => ((EventDelegate<T>)d)((T)e);
    }

    private sealed class Subscription
    {
        public Type EventType = typeof(GameEvent);
        public Delegate Handler = null!;
        /// <summary>The handler's key, made once when it subscribes.</summary>
        public HandlerKey Key;
        /// <summary>Calls <see cref="Handler"/> with an event of its type (one shared caller per event type).</summary>
        public Action<Delegate, GameEvent> Call = null!;
        public void Invoke(GameEvent e) => Call(Handler, e);
        public bool Once;
        public bool Permanent;
        /// <summary>The component the handler belongs to, if any (read at every delivery: found once).</summary>
        public Component? Owner;
    }

    private Queue<GameEvent> _eventQueue = new();
    private Dictionary<Type, List<GameEvent>> _events = new();
    private Dictionary<Type, List<Subscription>> _delegates = new();
    private Dictionary<HandlerKey, Subscription> _delegateLookup = new();
    private List<Subscription> _permanent = new();
    private int _lastOverflowWarningFrame = -1;

    // Pieces come and go from pools all the time, and each subscribes anew when it is taken: the subscriptions and
    // the per-type lists are reused rather than made each time, by the next bus too (each episode of play builds its
    // scene, and its bus, afresh). One that was taken off goes back for reuse only when no delivery of its bus is
    // under way, since a delivery's walk may still hold it; a bus that goes away with subscriptions leaves them to
    // the collector.
    private static readonly Stack<Subscription> _freeSubscriptions = new();
    private readonly List<Subscription> _retiredSubscriptions = new();
    private static readonly Stack<List<Subscription>> _freeLists = new();
    private int _deliveries;

    public override int UpdateOrder => UpdateOrders.EventDelivery;

    /// <summary>Events waiting for delivery.</summary>
    public int QueuedCount => _eventQueue.Count;

    // The bus is reached through the scene look-up of Instance; its creation step only builds its tables.
    protected override void Awake()
    {
        _eventQueue = new Queue<GameEvent>();
        _events = _spareEvents ?? new Dictionary<Type, List<GameEvent>>();
        _delegates = _spareDelegates ?? new Dictionary<Type, List<Subscription>>();
        _delegateLookup = _spareLookup ?? new Dictionary<HandlerKey, Subscription>();
        _spareEvents = null;
        _spareDelegates = null;
        _spareLookup = null;
        _permanent = new List<Subscription>();
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    // The tables of a bus that went away, for the next bus (they have grown to a scene's size): its subscription
    // tables emptied, its pooled events all free again (each keeps the values of its last use, as in one bus).
    private static Dictionary<Type, List<GameEvent>>? _spareEvents;
    private static Dictionary<Type, List<Subscription>>? _spareDelegates;
    private static Dictionary<HandlerKey, Subscription>? _spareLookup;

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        if (_deliveries == 0) PassTablesOn();
        base.OnDestroy();
    }

    /// <summary>Lets every subscription and event go and leaves the tables to the next bus; this one keeps new empty ones.</summary>
    private void PassTablesOn()
    {
        _eventQueue.Clear();
        foreach (var pool in _events.Values)
            foreach (var e in pool)
            {
                e.QueuedCount = 0;
                e.Occupied = false;
            }
        _spareEvents = _events;
        _events = new Dictionary<Type, List<GameEvent>>();
        foreach (var sub in _delegateLookup.Values) Retire(sub);
        foreach (var list in _delegates.Values)
        {
            list.Clear();
            _freeLists.Push(list);
        }
        _delegates.Clear();
        _delegateLookup.Clear();
        _permanent.Clear();
        _spareDelegates = _delegates;
        _spareLookup = _delegateLookup;
        _delegates = new Dictionary<Type, List<Subscription>>();
        _delegateLookup = new Dictionary<HandlerKey, Subscription>();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => RemoveDeadListeners();
    private void OnSceneUnloaded(Scene scene) => RemoveDeadListeners();

    // ---- events ----

    /// <summary>A free pooled event of type T (a new one when all are in use), marked in use.</summary>
    public T GetEvent<T>() where T : GameEvent, new()
    {
        if (!_events.TryGetValue(typeof(T), out var pool))
        {
            pool = new List<GameEvent>();
            _events[typeof(T)] = pool;
        }
        foreach (var e in pool)
        {
            if (!e.Occupied)
            {
                e.Occupied = true;
                return (T)e;
            }
        }
        var created = new T { Occupied = true };
        pool.Add(created);
        return created;
    }

    /// <summary>Delivers the event now to every listener of its own type, in subscription order.</summary>
    public void TriggerEvent(GameEvent? e)
    {
        if (e == null) return;
        if (!_delegates.TryGetValue(e.GetType(), out var list))
        {
            Release(e);
            return;
        }
        // The listeners that stood when the delivery began, in an array lent for the delivery.
        int count = list.Count;
        var snapshot = System.Buffers.ArrayPool<Subscription>.Shared.Rent(count);
        list.CopyTo(snapshot);
        e.DeliveryDepth++;
        _deliveries++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var sub = snapshot[i];
                if (sub.Once)
                {
                    // Already consumed (by a nested raise) or taken off before its turn.
                    if (!IsSubscribed(sub)) continue;
                    Unsubscribe(sub);
                }
                var owner = sub.Owner;
                if (owner != null && !owner.IsAlive)
                {
                    Unsubscribe(sub, force: true);
                    continue;
                }
                try { sub.Invoke(e); }
                catch (Exception ex) { Log.Error($"[Event] {e.GetType().Name} handler {sub.Handler.Method.Name} failed: {ex}"); }
            }
        }
        finally
        {
            e.DeliveryDepth--;
            System.Buffers.ArrayPool<Subscription>.Shared.Return(snapshot, clearArray: true);
            if (--_deliveries == 0) RecycleRetired();
        }
        Release(e);
    }

    private void Retire(Subscription sub)
    {
        _retiredSubscriptions.Add(sub);
        if (_deliveries == 0) RecycleRetired();
    }

    private void RecycleRetired()
    {
        foreach (var sub in _retiredSubscriptions)
        {
            sub.Handler = null!;
            sub.Owner = null;
            sub.Key = default;
            _freeSubscriptions.Push(sub);
        }
        _retiredSubscriptions.Clear();
    }

    /// <summary>Queues the event for the per-frame delivery; false (and the event goes back to its pool) when
    /// nobody listens to its type.</summary>
    public bool QueueEvent(GameEvent? e)
    {
        if (e == null) return false;
        if (!_delegates.ContainsKey(e.GetType()))
        {
            Release(e);
            return false;
        }
        e.QueuedCount++;
        _eventQueue.Enqueue(e);
        return true;
    }

    private static void Release(GameEvent e)
    {
        if (e.QueuedCount == 0 && e.DeliveryDepth == 0) e.Occupied = false;
    }

    protected override void Update() => DeliverQueued();

    /// <summary>One frame's delivery of queued events (run by the bus's own update).</summary>
    public void DeliverQueued()
    {
        int counter = 0;
        int delivered = 0;
        while (_eventQueue.Count > 0)
        {
            if (LimitQueueProcessing && counter > ProcessingLimitPerTick) break;
            if (delivered >= Math.Max(1, MaxDeliveriesPerFrame))
            {
                if (_lastOverflowWarningFrame != Time.FrameCount)
                {
                    _lastOverflowWarningFrame = Time.FrameCount;
                    Log.Warning($"[Event] {_eventQueue.Count} queued events left for the next frame");
                }
                break;
            }
            var e = _eventQueue.Dequeue();
            e.QueuedCount--;
            TriggerEvent(e);
            delivered++;
            if (LimitQueueProcessing) counter++;
        }
    }

    // ---- listeners ----

    public void AddListener<T>(EventDelegate<T> del) where T : GameEvent => AddDelegate(del);

    /// <summary>Subscribes a kept handler to type T, as <see cref="AddListener{T}(EventDelegate{T})"/> does its delegate.</summary>
    public void AddListener<T>(Handler<T> handler) where T : GameEvent => AddDelegate(handler.Delegate, handler.Key);

    /// <summary>Subscribes a handler for the next event of type T only. A handler already subscribed stays as it was.</summary>
    public void AddListenerOnce<T>(EventDelegate<T> del) where T : GameEvent
    {
        var sub = AddDelegate(del);
        if (sub != null) sub.Once = true;
    }

    /// <summary>Subscribes a handler that neither <see cref="RemoveListener{T}"/> nor <see cref="RemoveAll"/> drops.
    /// A handler already subscribed plainly or once does not become permanent.</summary>
    public void AddListenerPermanent<T>(EventDelegate<T> del) where T : GameEvent
    {
        if (del == null) return;
        var sub = AddDelegate(del);
        if (sub == null) return;
        sub.Permanent = true;
        _permanent.Add(sub);
    }

    /// <summary>Unsubscribes a handler from type T; permanent handlers stay.</summary>
    public void RemoveListener<T>(EventDelegate<T> del) where T : GameEvent
    {
        if (del != null) RemoveListener<T>(HandlerKey.Of(del));
    }

    /// <summary>Unsubscribes a kept handler, as <see cref="RemoveListener{T}(EventDelegate{T})"/> does its delegate.</summary>
    public void RemoveListener<T>(Handler<T> handler) where T : GameEvent => RemoveListener<T>(handler.Key);

    private void RemoveListener<T>(HandlerKey key) where T : GameEvent
    {
        if (!_delegateLookup.TryGetValue(key, out var sub)) return;
        if (sub.EventType != typeof(T) || sub.Permanent) return;
        Detach(sub);
    }

    /// <summary>True when the handler is subscribed (to any type).</summary>
    public bool HasListener<T>(EventDelegate<T> del) where T : GameEvent => del != null && _delegateLookup.ContainsKey(HandlerKey.Of(del));

    /// <summary>Drops every subscription but the permanent ones, empties the queue and frees every pooled event
    /// (but one still being delivered). Permanent handlers then come first, in the order they subscribed.</summary>
    public void RemoveAll()
    {
        foreach (var e in _eventQueue) e.QueuedCount = 0;
        _eventQueue.Clear();
        // The permanent handlers still subscribed, in their order, kept in their own list.
        int kept = 0;
        for (int i = 0; i < _permanent.Count; i++)
            if (IsSubscribed(_permanent[i])) _permanent[kept++] = _permanent[i];
        _permanent.RemoveRange(kept, _permanent.Count - kept);
        // Room for all of them at once rather than in doublings (a training episode's bus lets hundreds go here).
        if (_deliveries == 0) _freeSubscriptions.EnsureCapacity(_freeSubscriptions.Count + _delegateLookup.Count);
        foreach (var sub in _delegateLookup.Values)
            if (!sub.Permanent) Retire(sub);
        foreach (var list in _delegates.Values)
        {
            list.Clear();
            _freeLists.Push(list);
        }
        _delegates.Clear();
        _delegateLookup.Clear();
        foreach (var sub in _permanent) Attach(sub);
        foreach (var pool in _events.Values)
            foreach (var e in pool)
                if (e.DeliveryDepth == 0) e.Occupied = false;
    }

    /// <summary>Drops the subscriptions (permanent ones too) of components that were destroyed.</summary>
    public void RemoveDeadListeners()
    {
        foreach (var sub in _delegateLookup.Values.ToArray())
        {
            var owner = sub.Owner;
            if (owner != null && !owner.IsAlive) Unsubscribe(sub, force: true);
        }
    }

    private Subscription? AddDelegate<T>(EventDelegate<T> del) where T : GameEvent =>
        del == null ? null : AddDelegate(del, HandlerKey.Of(del));

    private Subscription? AddDelegate<T>(EventDelegate<T> del, HandlerKey key) where T : GameEvent
    {
        // One look-up both tells a handler already subscribed and makes its entry.
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_delegateLookup, key, out bool subscribed);
        if (subscribed) return null;
        var sub = _freeSubscriptions.Count > 0 ? _freeSubscriptions.Pop() : new Subscription();
        sub.EventType = typeof(T);
        sub.Handler = del;
        sub.Owner = del.Target as Component;
        sub.Key = key;
        sub.Call = Caller<T>.Call;
        sub.Once = sub.Permanent = false;
        entry = sub;
        AddToList(sub);
        return sub;
    }

    private void Attach(Subscription sub)
    {
        _delegateLookup[sub.Key] = sub;
        AddToList(sub);
    }

    private void AddToList(Subscription sub)
    {
        if (!_delegates.TryGetValue(sub.EventType, out var list))
        {
            list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<Subscription>();
            _delegates[sub.EventType] = list;
        }
        list.Add(sub);
    }

    private bool IsSubscribed(Subscription sub) =>
        _delegateLookup.TryGetValue(sub.Key, out var current) && ReferenceEquals(current, sub);

    private void Unsubscribe(Subscription sub, bool force = false)
    {
        if (!IsSubscribed(sub)) return;
        if (sub.Permanent && !force) return;
        Detach(sub);
    }

    /// <summary>Takes off a subscription that stands.</summary>
    private void Detach(Subscription sub)
    {
        _delegateLookup.Remove(sub.Key);
        if (_delegates.TryGetValue(sub.EventType, out var list))
        {
            // A subscription stands once in its list; found by reference (it has no equality of its own).
            int at = list.Count - 1;
            while (at >= 0 && !ReferenceEquals(list[at], sub)) at--;
            if (at >= 0) list.RemoveAt(at);
            if (list.Count == 0)
            {
                _delegates.Remove(sub.EventType);
                _freeLists.Push(list);
            }
        }
        if (sub.Permanent) _permanent.Remove(sub);
        Retire(sub);
    }
}
