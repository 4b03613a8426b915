/*
 * Exercises the engine's shared services together: scene loading, input, update order, delayed
 * calls, seeded random numbers and the transform tree. Most tests set something up, advance
 * GameLoop by hand and then read the result, since loads, input and timers take effect as frames
 * pass. Probe and Ordered are small components that write lifecycle and update calls to a list, so
 * a test can compare the order of events. Scene tests must call RegisterScenes first, because it
 * both registers the builders and empties Probe's static list.
 */
using System.Collections;
using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Engine.Tests;

public class SceneAndInputTests : EngineTestBase
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// The list is static so that it outlives the scenes and objects whose destruction it
        /// records.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Label = "";
        protected internal override void Awake() => Events.Add(Label + ":Awake");
        protected internal override void OnDestroy() => Events.Add(Label + ":Destroy");
    }

    private static void RegisterScenes()
    {
        Probe.Events.Clear();
        // Label is assigned after AddComponent returns, yet the tests expect it in the Awake
        // entry, so Awake must not run until the scene's builder has set it.
        foreach (var name in new[] { "Loading", "Lobby", "InGame" })
            SceneManager.Register(name, scene => new GameObject(name + "Root").AddComponent<Probe>().Label = name);
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_persistent_objects()
    {
        RegisterScenes();
        SceneManager.LoadScene("Loading");
        var keeper = new GameObject("Root");
        SceneManager.DontDestroyOnLoad(keeper);
        // The old scene is torn down before the new one wakes, which is why Loading:Destroy comes
        // ahead of Lobby:Awake below.
        SceneManager.LoadScene("Lobby");
        Assert.False(SceneManager.IsLoaded("Loading"));
        Assert.True(keeper.IsAlive);
        Assert.Equal(new[] { "Loading:Awake", "Loading:Destroy", "Lobby:Awake" }, Probe.Events);
        Assert.Same(keeper, GameObject.FindByName("Root"));
    }

    [Fact]
    public void Async_additive_load_reports_progress_and_waits_for_activation()
    {
        RegisterScenes();
        SceneManager.LoadScene("Lobby");
        var op = SceneManager.LoadSceneAsync("InGame", LoadSceneMode.Additive);
        // While activation is withheld, progress climbs to 0.9 and stays there, and the scene does
        // not count as loaded.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 6; i++) { GameLoop.StepFixed(); progress.Add(op.Progress); }
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, progress[^1], 3);
        // Pairs each reading with the next one to prove that progress never falls.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.False(SceneManager.IsLoaded("InGame"));
        // Once allowed, activation finishes within one step, and Lobby stays because the load was
        // additive.
        op.AllowSceneActivation = true;
        GameLoop.StepFixed();
        Assert.True(op.IsDone);
        Assert.True(SceneManager.IsLoaded("InGame"));
        Assert.True(SceneManager.IsLoaded("Lobby"));
        var unload = SceneManager.UnloadSceneAsync("Lobby");
        GameLoop.StepFixed();
        Assert.True(unload.IsDone);
        Assert.Contains("Lobby:Destroy", Probe.Events);
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load()
    {
        RegisterScenes();
        SceneManager.LoadScene("Loading");
        var host = new GameObject("host");
        // The host must survive the load: a single load would otherwise destroy it with the old
        // scene, and its routine could never set the flag.
        SceneManager.DontDestroyOnLoad(host);
        var owner = host.AddComponent<Probe>();
        bool loaded = false;
        IEnumerator Flow() { yield return SceneManager.LoadSceneAsync("Lobby"); loaded = SceneManager.IsLoaded("Lobby"); }
        owner.StartRoutine(Flow());
        Assert.True(GameLoop.StepUntil(() => loaded, 20));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_completes()
    {
        using var log = Log.Capture();
        var op = SceneManager.LoadSceneAsync("Nowhere");
        // The operation is done at once, with no step taken, so a routine waiting on a bad name
        // cannot hang.
        Assert.True(op.IsDone);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Mouse_press_becomes_a_touch_that_begins_moves_and_ends()
    {
        var phases = new List<TouchPhase>();
        // The pointer is set before the step because the step turns it into a touch phase; frames
        // without a touch add nothing.
        void Frame(Vector2 p, bool down)
        {
            Input.SetPointer(p, down);
            GameLoop.StepFixed();
            if (Input.TouchCount > 0) phases.Add(Input.GetTouch(0).Phase);
        }
        // Six frames give four phases: the first and last have no touch, while the release frame
        // still reports one, as Ended. The press held at x = 10 is Stationary, and the jump to 30
        // is Moved.
        Frame(new(10, 10), false);
        Frame(new(10, 10), true);
        Frame(new(10, 10), true);
        Frame(new(30, 10), true);
        Frame(new(30, 10), false);
        Frame(new(30, 10), false);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void A_pressed_key_is_down_for_exactly_one_frame()
    {
        // One call presses and releases: the key goes down in the first step and comes up in the
        // second without a release call.
        Input.PressKey(Key.Escape);
        GameLoop.StepFixed();
        Assert.True(Input.GetKeyDown(Key.Escape));
        GameLoop.StepFixed();
        Assert.False(Input.GetKey(Key.Escape));
        Assert.True(Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void Update_order_puts_event_delivery_before_managers_before_pieces()
    {
        var order = new List<string>();
        // The objects are created in the reverse of the expected order, so creation order alone
        // could not pass.
        new GameObject("p").AddComponent(new Ordered(UpdateOrders.Piece, "piece", order));
        new GameObject("m").AddComponent(new Ordered(UpdateOrders.Manager, "manager", order));
        new GameObject("e").AddComponent(new Ordered(UpdateOrders.EventDelivery, "events", order));
        GameLoop.StepFixed();
        Assert.Equal(new[] { "events", "manager", "piece" }, order);
    }

    /// <summary>
    /// Instances share the caller's list, so their entries show the order in which the loop reached
    /// them.
    /// </summary>
    private sealed class Ordered : Component
    {
        private readonly int _order; private readonly string _name; private readonly List<string> _log;
        public Ordered(int order, string name, List<string> log) { _order = order; _name = name; _log = log; }
        public override int UpdateOrder => _order;
        protected internal override void Update() => _log.Add(_name);
    }

    [Fact]
    public void Delayed_calls_run_once_when_due_and_die_with_their_owner()
    {
        int ran = 0, orphan = 0;
        Scheduler.Delay(0.1f, () => ran++);
        var owner = new GameObject("o").AddComponent<Probe>();
        // Invoke ties the call to its component, unlike Scheduler.Delay, so destroying the object
        // before 0.1 s drops it.
        owner.Invoke(0.1f, () => orphan++);
        GameObject.Destroy(owner.GameObject);
        // Half a second is five times the delay, so a call that repeated would show up in the
        // count.
        GameLoop.StepSeconds(0.5f);
        Assert.Equal(1, ran);
        Assert.Equal(0, orphan);
    }

    [Fact]
    public void A_timer_set_again_reuses_its_object_only_once_the_scheduler_is_done_with_it()
    {
        var log = new List<string>();
        DelayedCall? timer = null;
        void Ring() => log.Add($"ring {Time.FrameCount}");

        // Still waiting: the old call is cancelled and never rings, the new one is another object.
        var first = timer = Scheduler.Again(timer, 0.1f, Ring);
        timer = Scheduler.Again(timer, 0.2f, Ring);
        Assert.NotSame(first, timer);
        Assert.True(first.IsCancelled);
        // 0.3 s covers both the old time of 0.1 and the new one of 0.2, so a single entry proves
        // the first call stayed silent.
        GameLoop.StepSeconds(0.3f);
        Assert.Single(log);

        // Over: set again on the same object, it rings once more at its new time and not before.
        var rung = timer;
        timer = Scheduler.Again(timer, 0.5f, Ring);
        Assert.Same(rung, timer);
        // Reuse clears HasRun, so the flag speaks for the latest setting and not for the earlier
        // ring.
        Assert.False(timer.HasRun);
        // The steps stop at 0.4 s, short of 0.5, then go on to 0.6, past it.
        GameLoop.StepSeconds(0.4f);
        Assert.Single(log);
        GameLoop.StepSeconds(0.2f);
        Assert.Equal(2, log.Count);
        Assert.True(timer.HasRun);

        // Set again from its own call: it rings in a later frame, not in the phase that ran it.
        int frames = 0;
        // Tick sets itself again on its first and second runs and stops on the third, giving three
        // runs in all.
        void Tick() { if (++frames < 3) timer = Scheduler.Again(timer, 0f, Tick); log.Add($"tick {Time.FrameCount}"); }
        timer = Scheduler.Again(timer, 0f, Tick);
        GameLoop.StepFrames(5);
        // Cuts the five characters of "tick " to leave the frame number; three different numbers
        // mean no two runs shared a frame.
        var ticks = log.Where(l => l.StartsWith("tick")).Select(l => int.Parse(l[5..])).ToList();
        Assert.Equal(3, ticks.Count);
        Assert.Equal(ticks.Count, ticks.Distinct().Count());

        // Cancelled but not yet dropped: a new object again.
        timer = Scheduler.Again(timer, 1f, Ring);
        timer.Cancel();
        var cancelled = timer;
        timer = Scheduler.Again(timer, 0.1f, Ring);
        Assert.NotSame(cancelled, timer);
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(42); var b = new GameRandom(42);
        var xs = Enumerable.Range(0, 50).Select(_ => a.Range(0, 6)).ToArray();
        var ys = Enumerable.Range(0, 50).Select(_ => b.Range(0, 6)).ToArray();
        Assert.Equal(xs, ys);
        // The upper bound is exclusive, so the values are 0 to 5. The fixed seed makes it
        // repeatable that 50 draws hit all six.
        Assert.True(xs.Distinct().Count() == 6);
        Assert.All(xs, x => Assert.InRange(x, 0, 5));
    }

    [Fact]
    public void World_position_composes_through_parents_and_can_be_set_back()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalRotation = 90;
        var child = new GameObject("c", parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then the parent's position: (1, 0) becomes (2, 0),
        // turns 90 degrees to (0, 2), and moves by (1, 2) to (1, 4).
        var w = child.Transform.Position;
        Assert.Equal(1f, w.X, 4);
        Assert.Equal(4f, w.Y, 4);
        // Setting the world position runs that chain backwards: (5, 5) less (1, 2) is (4, 3),
        // turned back (3, -4), and halved to a local (1.5, -2).
        child.Transform.Position = new Vector3(5, 5, 0);
        Assert.Equal(5f, child.Transform.Position.X, 4);
        Assert.Equal(5f, child.Transform.Position.Y, 4);
        Assert.Same(child, parent.Find("c"));
    }

    [Fact]
    public void Children_keep_their_order_through_moves_and_are_found_by_name_or_path()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", parent: root.Transform);
        var b = new GameObject("b", parent: root.Transform);
        var c = new GameObject("c", parent: root.Transform);
        var deep = new GameObject("deep", parent: b.Transform);
        string Order() => string.Join("", root.Children.Select(o => o.Name));

        Assert.Equal(2, c.Transform.SiblingIndex);
        a.Transform.SetAsLastSibling();
        Assert.Equal("bca", Order());
        // The index is the place after the move: taking a out of bca leaves bc, and putting it in
        // at 1 gives bac.
        a.Transform.SetSiblingIndex(1);
        Assert.Equal("bac", Order());
        c.Transform.SetAsFirstSibling();
        Assert.Equal("cba", Order());
        Assert.Equal(1, b.Transform.SiblingIndex);

        // Changing parent takes b out of the root's list and carries its child deep along.
        b.SetParent(a);
        Assert.Equal("ca", Order());
        Assert.Same(b, a.Children.Single());
        // The child list shrinks at once, with no step in between.
        GameObject.DestroyImmediate(c);
        Assert.Equal("a", Order());

        Assert.Same(a, root.Find("a"));
        Assert.Same(deep, root.Find("a/b/deep"));
        // Empty path segments are skipped, so extra slashes at the start, middle or end do no
        // harm, and an empty path gives the object itself.
        Assert.Same(deep, root.Find("/a//b/deep/"));
        Assert.Same(root, root.Find(""));
        // Each segment is looked up among direct children only, so b is not found from the root
        // now that it sits under a, nor is deep directly under a.
        Assert.Null(root.Find("b"));
        Assert.Null(root.Find("a/deep"));
    }
}
