/*
 * Checks the rules of EventManager, the bus that hands typed events to subscribed handlers, either
 * at once through TriggerEvent or in a later frame step through QueueEvent. Most tests make a bus,
 * subscribe Listener components that write what they hear into a list, send events with Raise or
 * Queue, and compare the lists. Events are borrowed from the bus's pool with GetEvent and return
 * to it after delivery, so several tests compare event objects by reference. Queued events arrive
 * only when GameLoop is stepped. The later tests cover changes made during a delivery, and what
 * passes from one bus to another.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Framework;

public class EventManagerTests : FrameworkTestBase
{
    /// <summary>A listener whose handlers are methods (as the game's components subscribe them).</summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public string Label = "";
        /// <summary>
        /// Work a test wants done inside the delivery, such as raising again, unsubscribing or
        /// throwing. It runs after the entry is added to Heard, so a nested event is listed after
        /// the one that caused it.
        /// </summary>
        public Action<EvntInGameState>? OnStateExtra;
        public void OnState(EvntInGameState e) { Heard.Add($"{Label}:{e.State}"); OnStateExtra?.Invoke(e); }
        public void OnMove(EvntInGameMoveCount e) => Heard.Add($"{Label}:move{e.MoveIndex}");
        /// <summary>
        /// Takes the base event type, so this one method can be given as the handler for several
        /// event types.
        /// </summary>
        public void OnAny(GameEvent e) => Heard.Add($"{Label}:{e.GetType().Name}");
    }

    /// <summary>A listener whose handler for any event is a private method of its base type.</summary>
    private class HearsAnyBase : Component
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Reflection on a derived type does not list private methods of its base, so a bus that
        /// looked for this handler on HearsAny alone would miss it.
        /// </summary>
        private void OnAny(GameEvent e) => Heard.Add(e.GetType().Name);
        /// <summary>
        /// The delegate has to be made here, where the private method can be reached.
        /// </summary>
        public void Listen<T>(EventManager bus) where T : GameEvent => bus.AddListener<T>(OnAny);
    }

    /// <summary>
    /// Adds a handler of its own next to the inherited one, so one object carries handlers declared
    /// at two levels.
    /// </summary>
    private sealed class HearsAny : HearsAnyBase
    {
        public void OnState(EvntInGameState e) => Heard.Add("state");
    }

    private static Listener NewListener(string name)
    {
        var l = new GameObject(name).AddComponent<Listener>();
        l.Label = name;
        return l;
    }

    /// <summary>
    /// Sends an event at once: the handlers have run by the time this returns. State is set each
    /// time because a pooled event still carries the values of its last use.
    /// </summary>
    private static void Raise(EventManager bus, InGameStateType state)
    {
        var e = bus.GetEvent<EvntInGameState>();
        e.State = state;
        bus.TriggerEvent(e);
    }

    /// <summary>
    /// Leaves the event for a later frame step. The result of QueueEvent is dropped, so with no
    /// listener the event is refused without a sign here.
    /// </summary>
    private static void Queue(EventManager bus, InGameStateType state)
    {
        var e = bus.GetEvent<EvntInGameState>();
        e.State = state;
        bus.QueueEvent(e);
    }

    public enum Mode { Plain, Once, Permanent }

    /// <summary>
    /// Takes a ready delegate, so both subscriptions in the test below go in with the same handler
    /// and differ only in mode.
    /// </summary>
    private static void Subscribe(EventManager bus, Mode mode, EventManager.EventDelegate<EvntInGameState> del)
    {
        switch (mode)
        {
            case Mode.Plain: bus.AddListener(del); break;
            case Mode.Once: bus.AddListenerOnce(del); break;
            case Mode.Permanent: bus.AddListenerPermanent(del); break;
        }
    }

    /// <summary>
    /// The pairs try a second subscription that would strengthen the first (Plain, then Permanent)
    /// as well as one that would weaken it (Permanent, then Plain); neither may change the mode.
    /// </summary>
    [Theory]
    [InlineData(Mode.Plain, Mode.Plain)]
    [InlineData(Mode.Plain, Mode.Once)]
    [InlineData(Mode.Plain, Mode.Permanent)]
    [InlineData(Mode.Once, Mode.Plain)]
    [InlineData(Mode.Permanent, Mode.Plain)]
    [InlineData(Mode.Permanent, Mode.Permanent)]
    public void A_handler_subscribed_twice_is_called_once_per_event_and_keeps_its_first_mode(Mode first, Mode second)
    {
        var bus = CreateBus();
        var l = NewListener("a");
        Subscribe(bus, first, l.OnState);
        Subscribe(bus, second, l.OnState);

        Raise(bus, InGameStateType.Ready);
        Assert.Equal(new[] { "a:Ready" }, l.Heard);

        // The second subscription changed nothing: a once handler is gone, a plain one goes with RemoveAll,
        // a permanent one stays.
        bus.RemoveAll();
        Raise(bus, InGameStateType.InProgress);
        // Heard already holds Ready. Only a handler that was permanent from the start outlives
        // RemoveAll and adds InProgress, giving 2; Plain followed by Permanent stays at 1.
        int expected = first == Mode.Permanent ? 2 : 1;
        Assert.Equal(expected, l.Heard.Count);
    }

    // A kept handler is the handler its delegate is: one subscription whichever way it is given, taken off either way,
    // and subscribed again, on this bus or the next, as the same handler.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kept_handler_is_one_handler_with_its_delegate(bool removeByDelegate)
    {
        var bus = CreateBus();
        var l = NewListener("a");
        // Each mention of l.OnState makes a new delegate object, so the bus must recognise the
        // handler by what it calls and not by reference.
        var kept = new EventManager.Handler<EvntInGameState>(l.OnState);
        bus.AddListener(kept);
        bus.AddListener<EvntInGameState>(l.OnState);
        Raise(bus, InGameStateType.Ready);
        // One entry, not two: the wrapped and the bare form counted as the same subscription.
        Assert.Equal(new[] { "a:Ready" }, l.Heard);

        if (removeByDelegate) bus.RemoveListener<EvntInGameState>(l.OnState);
        else bus.RemoveListener(kept);
        Assert.False(bus.HasListener<EvntInGameState>(l.OnState));
        Raise(bus, InGameStateType.InProgress);
        Assert.Single(l.Heard);

        // The same kept object goes to a second bus after the first has let it go, so it must
        // carry nothing over that would block a new subscription.
        var next = CreateBus();
        next.AddListener(kept);
        Raise(next, InGameStateType.Result);
        Assert.Equal(new[] { "a:Ready", "a:Result" }, l.Heard);
        next.RemoveListener(kept);
        Assert.False(next.HasListener<EvntInGameState>(l.OnState));
    }

    [Fact]
    public void Delivery_follows_subscription_order_and_a_once_handler_hears_only_the_first_event()
    {
        var bus = CreateBus();
        var a = NewListener("a");
        var b = NewListener("b");
        // One log shared by both listeners, because their separate Heard lists cannot show who was
        // called first.
        var log = new List<string>();
        a.OnStateExtra = _ => log.Add("a");
        b.OnStateExtra = _ => log.Add("b");
        // b is subscribed before a, so the expected order b, a cannot come from names or from the
        // order of creation.
        bus.AddListenerOnce<EvntInGameState>(b.OnState);
        bus.AddListener<EvntInGameState>(a.OnState);

        Raise(bus, InGameStateType.Ready);
        Raise(bus, InGameStateType.InProgress);

        Assert.Equal(new[] { "b", "a", "a" }, log);
        Assert.False(bus.HasListener<EvntInGameState>(b.OnState));
        Assert.True(bus.HasListener<EvntInGameState>(a.OnState));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_event_nobody_listens_to_goes_back_to_its_pool_whether_queued_or_raised(bool queued)
    {
        // An event without listeners has no delivery to end its use, so the bus must free it
        // itself. Getting the same object back from GetEvent proves that it did.
        var bus = CreateBus();
        var e = bus.GetEvent<EvntInGameMoveCount>();
        if (queued) Assert.False(bus.QueueEvent(e));
        else bus.TriggerEvent(e);
        Assert.False(e.Occupied);
        Assert.Same(e, bus.GetEvent<EvntInGameMoveCount>());
        Assert.Equal(0, bus.QueuedCount);
    }

    [Fact]
    public void RemoveAll_keeps_permanent_handlers_first_in_their_order_and_frees_every_pooled_event()
    {
        var bus = CreateBus();
        var plain = NewListener("plain");
        var p1 = NewListener("p1");
        var p2 = NewListener("p2");
        bus.AddListener<EvntInGameState>(plain.OnState);
        // p2 goes in before p1, so that the kept order can be told from the order in which they
        // were made.
        bus.AddListenerPermanent<EvntInGameState>(p2.OnState);
        bus.AddListenerPermanent<EvntInGameState>(p1.OnState);
        // Taken from the pool and never sent, so RemoveAll is the only thing that can free it.
        var held = bus.GetEvent<EvntInGameMoveCount>();
        Queue(bus, InGameStateType.Result);

        bus.RemoveAll();
        var late = NewListener("late");
        bus.AddListener<EvntInGameState>(late.OnState);
        bus.RemoveListener<EvntInGameState>(p1.OnState); // permanent: no effect

        // The hooks are set only now, so the log holds nothing but deliveries made after
        // RemoveAll.
        var order = new List<string>();
        foreach (var l in new[] { late, p1, p2 }) { var n = l.Label; l.OnStateExtra = _ => order.Add(n); }
        Raise(bus, InGameStateType.Ready);
        GameLoop.StepFixed(); // the queued Result was dropped with the queue

        // The two permanent handlers keep their places ahead of the new one, and p1 is still there
        // in spite of RemoveListener. Had the queued Result survived, the step would have added
        // three more entries.
        Assert.Equal(new[] { "p2", "p1", "late" }, order);
        Assert.Empty(plain.Heard);
        Assert.False(held.Occupied);
        Assert.Same(held, bus.GetEvent<EvntInGameMoveCount>());
    }

    [Fact]
    public void With_a_limit_of_two_five_queued_events_arrive_three_then_two_in_order()
    {
        var bus = CreateBus();
        bus.LimitQueueProcessing = true;
        // The limit is passed by one before the step stops: with 2, the first step delivers events
        // 1 to 3 and the second delivers 4 and 5.
        bus.ProcessingLimitPerTick = 2;
        var l = NewListener("a");
        bus.AddListener<EvntInGameMoveCount>(l.OnMove);
        for (int i = 1; i <= 5; i++)
        {
            var e = bus.GetEvent<EvntInGameMoveCount>();
            e.MoveIndex = i;
            bus.QueueEvent(e);
        }
        // Queueing alone calls nobody, even when there is a listener.
        Assert.Empty(l.Heard);

        GameLoop.StepFixed();
        Assert.Equal(new[] { "a:move1", "a:move2", "a:move3" }, l.Heard);
        GameLoop.StepFixed();
        Assert.Equal(new[] { "a:move1", "a:move2", "a:move3", "a:move4", "a:move5" }, l.Heard);
    }

    [Fact]
    public void Queued_events_arrive_in_the_next_frame_before_the_managers_update_and_immediate_ones_at_once()
    {
        var bus = CreateBus();
        var l = NewListener("a");
        bus.AddListener<EvntInGameState>(l.OnState);
        var probe = new GameObject("probe").AddComponent<UpdateProbe>();
        probe.Listener = l;
        // A first step gets the probe running; its entries are then cleared so that only the
        // measured frame is counted.
        GameLoop.StepFixed();
        probe.HeardAtUpdate.Clear();

        Queue(bus, InGameStateType.Ready);
        Assert.Empty(l.Heard);
        // An immediate event overtakes one that is already queued.
        Raise(bus, InGameStateType.Loading);
        Assert.Equal(new[] { "a:Loading" }, l.Heard);

        GameLoop.StepFixed();
        Assert.Equal(new[] { "a:Loading", "a:Ready" }, l.Heard);
        // The probe saw 2 entries, Loading and Ready, so the queue was emptied before its Update.
        // A queue emptied afterwards would have given 1.
        Assert.Equal(new[] { 2 }, probe.HeardAtUpdate);
    }

    /// <summary>
    /// Notes in each frame how many events the listener has heard by the time components at the
    /// managers' place in the update order run. Listener must be set before the first step.
    /// </summary>
    private sealed class UpdateProbe : Component
    {
        public Listener? Listener;
        public readonly List<int> HeardAtUpdate = new();
        public override int UpdateOrder => UpdateOrders.Manager;
        protected override void Update() => HeardAtUpdate.Add(Listener!.Heard.Count);
    }

    [Fact]
    public void Without_a_limit_an_event_queued_by_a_handler_is_delivered_in_the_same_frame()
    {
        var bus = CreateBus();
        var l = NewListener("a");
        l.OnStateExtra = e =>
        {
            // The check for Ready ends the chain after one more event; without it the handler
            // would go on queueing.
            if (e.State == InGameStateType.Ready) Queue(bus, InGameStateType.InProgress);
        };
        bus.AddListener<EvntInGameState>(l.OnState);
        Queue(bus, InGameStateType.Ready);

        GameLoop.StepFixed();
        Assert.Equal(new[] { "a:Ready", "a:InProgress" }, l.Heard);
    }

    /// <summary>
    /// Being refused is final: a listener that subscribes afterwards must not receive the event,
    /// even though frames go by.
    /// </summary>
    [Fact]
    public void An_event_queued_without_listeners_is_refused_and_never_delivered_later()
    {
        var bus = CreateBus();
        var e = bus.GetEvent<EvntInGameState>();
        e.State = InGameStateType.Result;
        Assert.False(bus.QueueEvent(e));

        var l = NewListener("a");
        bus.AddListener<EvntInGameState>(l.OnState);
        GameLoop.StepFrames(2);
        Assert.Empty(l.Heard);
        Assert.Equal(0, bus.QueuedCount);
    }

    [Fact]
    public void A_pooled_event_comes_back_with_the_values_of_its_last_use_and_is_not_reused_while_queued()
    {
        var bus = CreateBus();
        // The empty handler is needed: with no listener the bus would refuse the first event and
        // free it at once, and the test could not hold it in the queue.
        bus.AddListener<EvntInGameObjectCount>(_ => { });
        var first = bus.GetEvent<EvntInGameObjectCount>();
        first.Count = 7;
        first.Coord = new Point(3, 4);
        bus.QueueEvent(first);
        var second = bus.GetEvent<EvntInGameObjectCount>();
        Assert.NotSame(first, second); // the first still waits in the queue
        // Raising the second event uses it up and frees it, so both are free after the step below.
        bus.TriggerEvent(second);

        GameLoop.StepFixed();
        var again = bus.GetEvent<EvntInGameObjectCount>();
        Assert.Same(first, again);
        // The pool does not reset events. Whoever takes one must set each field its listeners
        // read, or they get the values of an earlier use.
        Assert.Equal(7, again.Count);
        Assert.Equal(new Point(3, 4), again.Coord);
    }

    [Fact]
    public void Listeners_removed_or_added_during_a_delivery_take_effect_from_the_next_event()
    {
        var bus = CreateBus();
        var a = NewListener("a");
        var b = NewListener("b");
        var c = NewListener("c");
        a.OnStateExtra = e =>
        {
            // Keeps the second raise from changing the subscriptions again.
            if (e.State != InGameStateType.Ready) return;
            bus.RemoveListener<EvntInGameState>(b.OnState);
            bus.AddListener<EvntInGameState>(c.OnState);
        };
        bus.AddListener<EvntInGameState>(a.OnState);
        bus.AddListener<EvntInGameState>(b.OnState);

        Raise(bus, InGameStateType.Ready);
        // b was removed before its turn but still hears Ready, and c, added in the same delivery,
        // does not: a delivery goes by the subscriptions that stood when it began.
        Assert.Equal(new[] { "b:Ready" }, b.Heard);
        Assert.Empty(c.Heard);

        Raise(bus, InGameStateType.Result);
        Assert.Equal(new[] { "b:Ready" }, b.Heard);
        Assert.Equal(new[] { "c:Result" }, c.Heard);
    }

    [Fact]
    public void A_once_listener_added_while_its_type_is_delivered_hears_the_next_event_once()
    {
        var bus = CreateBus();
        var a = NewListener("a");
        var once = NewListener("once");
        a.OnStateExtra = e =>
        {
            if (e.State == InGameStateType.Ready) bus.AddListenerOnce<EvntInGameState>(once.OnState);
        };
        bus.AddListener<EvntInGameState>(a.OnState);

        Raise(bus, InGameStateType.Ready);
        // Still subscribed after Ready, so the delivery during which it was added did not use it
        // up. InProgress does, and Result finds it gone.
        Assert.True(bus.HasListener<EvntInGameState>(once.OnState));
        Raise(bus, InGameStateType.InProgress);
        Raise(bus, InGameStateType.Result);

        Assert.Equal(new[] { "once:InProgress" }, once.Heard);
    }

    /// <summary>
    /// outer comes first and raises Result while Ready is still on its way to once, so both
    /// deliveries have the once handler ahead of them.
    /// </summary>
    [Fact]
    public void A_nested_raise_of_the_same_type_never_calls_a_once_listener_twice()
    {
        var bus = CreateBus();
        var outer = NewListener("outer");
        var once = NewListener("once");
        outer.OnStateExtra = e =>
        {
            if (e.State == InGameStateType.Ready) Raise(bus, InGameStateType.Result);
        };
        bus.AddListener<EvntInGameState>(outer.OnState);
        bus.AddListenerOnce<EvntInGameState>(once.OnState);

        Raise(bus, InGameStateType.Ready);

        Assert.Equal(new[] { "outer:Ready", "outer:Result" }, outer.Heard);
        // The count is the rule here; the test does not say which of the two events once hears.
        Assert.Single(once.Heard);
    }

    [Fact]
    public void Listeners_that_keep_queueing_events_for_each_other_spread_over_frames_instead_of_hanging_one()
    {
        var bus = CreateBus();
        bus.MaxDeliveriesPerFrame = 50;
        var ping = NewListener("ping");
        int delivered = 0;
        // Each delivery queues the next event, so the queue never runs empty and only the cap of
        // 50 ends the frame.
        ping.OnStateExtra = _ => { delivered++; Queue(bus, InGameStateType.Reshuffle); };
        bus.AddListener<EvntInGameState>(ping.OnState);
        Queue(bus, InGameStateType.Reshuffle);

        using var log = Log.Capture();
        GameLoop.StepFixed();
        Assert.Equal(50, delivered);
        GameLoop.StepFixed();
        Assert.Equal(100, delivered);
        // Each delivery takes one event out and puts one in, so one is left waiting after 100 of
        // them.
        Assert.Equal(1, bus.QueuedCount);
        Assert.Contains(log.Warnings, w => w.Contains("left for the next frame"));
    }

    [Fact]
    public void A_destroyed_component_is_not_called_and_its_subscriptions_go_with_the_scene()
    {
        var bus = CreateBus();
        SceneManager.Register("Level", s => NewListener("inScene"));
        SceneManager.LoadScene("Level", LoadSceneMode.Additive);
        // Looked up before the second listener is made, while the scene's own is the only one this
        // test has created.
        var inScene = GameObject.FindObjectOfType<Listener>()!;
        // Permanent on purpose: even a subscription that outlives RemoveAll has to go when its
        // component's scene is unloaded.
        bus.AddListenerPermanent<EvntInGameState>(inScene.OnState);
        var gone = NewListener("gone");
        bus.AddListener<EvntInGameState>(gone.OnState);
        // No frame is stepped between Destroy and the raise, so the bus must pass over the
        // component from the moment it is destroyed.
        GameObject.Destroy(gone.GameObject);

        Raise(bus, InGameStateType.Ready);
        Assert.Empty(gone.Heard);
        Assert.Equal(new[] { "inScene:Ready" }, inScene.Heard);

        SceneManager.UnloadSceneAsync("Level");
        // The step lets the unload finish before the subscriptions are checked.
        GameLoop.StepFixed();
        Assert.False(bus.HasListener<EvntInGameState>(inScene.OnState));
        Assert.False(bus.HasListener<EvntInGameState>(gone.OnState));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_event()
    {
        var bus = CreateBus();
        // Subscribed first, so that its exception comes before good has had its turn.
        var bad = NewListener("bad");
        var good = NewListener("good");
        bad.OnStateExtra = _ => throw new InvalidOperationException("boom");
        bus.AddListener<EvntInGameState>(bad.OnState);
        bus.AddListener<EvntInGameState>(good.OnState);

        using var log = Log.Capture();
        // The exception must not reach this caller; it shows up as a logged error that holds its
        // message.
        Raise(bus, InGameStateType.Ready);
        Assert.Equal(new[] { "good:Ready" }, good.Heard);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void An_event_being_delivered_is_not_handed_out_again_by_a_RemoveAll_inside_a_handler()
    {
        var bus = CreateBus();
        var a = NewListener("a");
        EvntInGameState? during = null;
        a.OnStateExtra = e =>
        {
            // RemoveAll frees pooled events, but the one being delivered is still in use. Handing
            // it out here would let the new user change it under the handlers still to be called.
            bus.RemoveAll();
            during = bus.GetEvent<EvntInGameState>();
        };
        bus.AddListenerPermanent<EvntInGameState>(a.OnState);
        var raised = bus.GetEvent<EvntInGameState>();
        bus.TriggerEvent(raised);

        Assert.NotNull(during);
        Assert.NotSame(raised, during);
        // Once its delivery is over it is freed like any other.
        Assert.False(raised.Occupied);
    }

    [Fact]
    public void Events_without_listeners_go_back_to_their_pool()
    {
        var bus = CreateBus();
        var first = bus.GetEvent<EvntInGameTileDestroyed>();
        bus.TriggerEvent(first);
        Assert.Same(first, bus.GetEvent<EvntInGameTileDestroyed>());
    }

    [Fact]
    public void One_method_given_for_two_event_types_stays_subscribed_to_the_first_only()
    {
        var bus = CreateBus();
        var l = NewListener("a");
        bus.AddListener<EvntInGameState>(l.OnAny);
        // The same method on the same object with another event type and another mode: the call is
        // ignored, so the queued result below is refused for want of a listener.
        bus.AddListenerPermanent<EvntInGameResult>(l.OnAny);

        Raise(bus, InGameStateType.Ready);
        Assert.False(bus.QueueEvent(bus.GetEvent<EvntInGameResult>()));
        // Removing must match on the event type too, or this would end the subscription to
        // EvntInGameState.
        bus.RemoveListener<EvntInGameResult>(l.OnAny); // not its type: no effect
        Raise(bus, InGameStateType.Ready);
        Assert.Equal(new[] { "a:EvntInGameState", "a:EvntInGameState" }, l.Heard);

        bus.RemoveListener<EvntInGameState>(l.OnAny);
        Assert.False(bus.HasListener<EvntInGameState>(l.OnAny));
    }

    [Fact]
    public void A_base_type_s_handler_given_for_two_event_types_stays_subscribed_to_the_first_only()
    {
        var bus = CreateBus();
        var l = new GameObject("b").AddComponent<HearsAny>();
        l.Listen<EvntInGameState>(bus);
        l.Listen<EvntInGameResult>(bus);
        // A different method for a type already listened to is a handler of its own, so it is
        // added and heard after the first.
        bus.AddListener<EvntInGameState>(l.OnState);

        Assert.False(bus.QueueEvent(bus.GetEvent<EvntInGameResult>()));
        Raise(bus, InGameStateType.Ready);
        Assert.Equal(new[] { "EvntInGameState", "state" }, l.Heard);
    }

    /// <summary>A piece-like listener: a base whose only one-argument void method takes a list, not an event.</summary>
    private sealed class Piece : Component
    {
        public readonly List<string> Heard = new();
        public void OnState(EvntInGameState e) => Heard.Add($"state:{e.State}");
        public void OnMove(EvntInGameMoveCount e) => Heard.Add($"move:{e.MoveIndex}");
        public void Fill(IList<int> cells) => cells.Add(Heard.Count);
    }

    [Fact]
    public void Handlers_of_several_event_types_on_one_piece_are_told_apart_without_asking_for_their_methods()
    {
        var bus = CreateBus();
        var p = new GameObject("p").AddComponent<Piece>();
        // The delegates are kept in locals because the check below looks inside these very
        // objects.
        EventManager.EventDelegate<EvntInGameState> onState = p.OnState;
        EventManager.EventDelegate<EvntInGameMoveCount> onMove = p.OnMove;
        bus.AddListener(onState);
        bus.AddListener(onMove);
        Assert.True(bus.HasListener(onState));
        Assert.True(bus.HasListener(onMove));

        // A delegate keeps the method it was asked for, made by reflection on the first ask: none was made.
        var methodCache = typeof(Delegate).GetField("_methodBase", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // This reads a private field of the runtime's own Delegate class, so the test depends on a
        // runtime that has it. The test must not ask either delegate for its Method before this
        // point, since that would fill the field.
        Assert.Null(methodCache.GetValue(onState));
        Assert.Null(methodCache.GetValue(onMove));

        bus.RemoveListener(onState);
        // With onState taken off, this event has no listener and leaves no entry; the move event
        // still arrives, so removing one handler left the other on the same object alone.
        Raise(bus, InGameStateType.Ready);
        var e = bus.GetEvent<EvntInGameMoveCount>();
        e.MoveIndex = 4;
        bus.TriggerEvent(e);
        Assert.Equal(new[] { "move:4" }, p.Heard);
    }

    [Fact]
    public void Subscriptions_let_go_by_one_bus_serve_the_next_clean_but_not_while_the_first_still_delivers()
    {
        var first = CreateBus();
        var a = NewListener("a");
        var b = NewListener("b");
        var c = NewListener("c");
        EventManager? second = null;
        a.OnStateExtra = e =>
        {
            if (e.State != InGameStateType.Ready) return;
            // b is let go while this delivery still walks it; a bus made meanwhile must not get its subscription.
            first.RemoveListener<EvntInGameState>(b.OnState);
            // Made in the middle of the first bus's delivery, when b's subscription has just been
            // let go but is still to be visited.
            second = new GameObject("second").AddComponent<EventManager>();
            second.AddListener<EvntInGameState>(c.OnState);
        };
        first.AddListener<EvntInGameState>(a.OnState);
        first.AddListener<EvntInGameState>(b.OnState);

        Raise(first, InGameStateType.Ready);
        // b still gets its turn. If its subscription had already been passed to the second bus, c
        // would have been called here with the first bus's event.
        Assert.Equal(new[] { "b:Ready" }, b.Heard);
        Assert.Empty(c.Heard);

        // An episode's end lets every subscription go; the next bus's listeners hear only their own events.
        first.RemoveAll();
        var d = NewListener("d");
        second!.AddListener<EvntInGameState>(d.OnState);
        second.AddListenerOnce<EvntInGameMoveCount>(d.OnMove);
        Raise(second, InGameStateType.Result);
        // The first bus has no subscriptions left, so Loading must reach nobody, including the
        // listeners of the second bus.
        Raise(first, InGameStateType.Loading);
        var m = second.GetEvent<EvntInGameMoveCount>();
        m.MoveIndex = 2;
        second.TriggerEvent(m);
        // A second move event, which d must not hear, shows that its subscription is a working
        // once handler and kept no mode from an earlier use.
        second.TriggerEvent(second.GetEvent<EvntInGameMoveCount>());

        Assert.Equal(new[] { "a:Ready" }, a.Heard);
        Assert.Equal(new[] { "b:Ready" }, b.Heard);
        Assert.Equal(new[] { "c:Result" }, c.Heard);
        Assert.Equal(new[] { "d:Result", "d:move2" }, d.Heard);
    }

    [Fact]
    public void A_bus_that_goes_away_leaves_its_emptied_tables_and_free_events_to_the_next_and_keeps_none_of_them()
    {
        var old = CreateBus();
        var a = NewListener("a");
        old.AddListener<EvntInGameState>(a.OnState);
        old.AddListenerPermanent<EvntInGameMoveCount>(a.OnMove);
        // Still taken when its bus goes away, so the next bus can hand it out only if it was freed
        // on the way.
        var pooled = old.GetEvent<EvntInGameObjectCount>();
        GameObject.Destroy(old.GameObject);
        // The old bus is gone only after this step, and the next one has to be made after that to
        // take over its tables.
        GameLoop.StepFixed();

        var next = CreateBus();
        var b = NewListener("b");
        next.AddListener<EvntInGameState>(b.OnState);
        var c = NewListener("c");
        // The old bus must no longer hold the tables it gave away, or c would end up among the
        // next bus's listeners.
        old.AddListener<EvntInGameState>(c.OnState); // a late call on the bus that went away
        Raise(next, InGameStateType.Ready);
        // a had a permanent subscription to this type on the old bus; a table passed on without
        // being emptied would call it now.
        next.TriggerEvent(next.GetEvent<EvntInGameMoveCount>());

        Assert.Empty(a.Heard);
        Assert.Equal(new[] { "b:Ready" }, b.Heard);
        Assert.Empty(c.Heard);
        Assert.False(next.HasListener<EvntInGameState>(c.OnState));
        Assert.Same(pooled, next.GetEvent<EvntInGameObjectCount>()); // its events serve the next, free again
    }
}
