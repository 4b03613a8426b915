/*
 * Pins down the order in which the engine calls components and runs routines. Recorder components,
 * or lists that routine bodies write to, log each event, and the tests compare the whole log after
 * stepping frames. The first half covers waking, starting, disabling and destroying; the rest
 * covers routines: waits, nesting, stopping, clean-up and the reuse of their objects. The reuse
 * tests depend on exact counts, because a body or routine object may only be taken again once the
 * runner is done with it. The base class resets the world around each test, so routines left
 * running do not reach the next one.
 */
using System.Collections;
using Brindlemoor.Engine;

namespace Brindlemoor.Engine.Tests;

public class LifecycleAndRoutineTests : EngineTestBase
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Read when a call is logged, not when the component is made, so a tag set before waking
        /// shows in all entries.
        /// </summary>
        public string Tag = "";
        protected internal override void Awake() => Calls.Add(Tag + "Awake");
        protected internal override void OnEnable() => Calls.Add(Tag + "OnEnable");
        protected internal override void Start() => Calls.Add(Tag + "Start");
        protected internal override void Update() => Calls.Add(Tag + "Update");
        protected internal override void LateUpdate() => Calls.Add(Tag + "LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Tag + "OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + "OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_follows_activation()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Waking and enabling happen inside AddComponent, while the start waits for the first
        // frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        GameLoop.StepFixed();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls);
        r.Calls.Clear();
        // Disabling is told at once, and the frame that follows adds nothing for an inactive
        // object.
        go.SetActive(false);
        GameLoop.StepFixed();
        go.SetActive(true);
        // Destroying marks the object dead at once but removes it later: it still gets this
        // frame's Update and LateUpdate, and only then OnDisable and OnDestroy. Code that holds
        // such an object must check IsAlive. Neither Awake nor Start is repeated after the object
        // was switched on again.
        GameObject.Destroy(go);
        Assert.False(go.IsAlive);
        GameLoop.StepFixed();
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls);
    }

    // The cheap answer agrees with the one that walks up the hierarchy through every change of activity.
    [Fact]
    public void Enabled_now_follows_the_component_and_its_parents()
    {
        var parent = new GameObject("parent");
        var go = new GameObject("a", parent: parent.Transform);
        var r = go.AddComponent<Recorder>();
        var seen = new List<(bool, bool)>();
        // Takes both answers at the same moment: the quick one first, the one that walks the
        // parents second.
        void Look() => seen.Add((r.IsEnabledNow, r.IsActiveAndEnabled));
        Look();
        parent.SetActive(false); Look();
        go.SetActive(false); Look();
        // The parent is on again but the object itself is still off, so the answer stays false. An
        // implementation that copied the parent's state down would fail here.
        parent.SetActive(true); Look();
        go.SetActive(true); Look();
        r.Enabled = false; Look();
        r.Enabled = true; Look();
        GameObject.Destroy(parent);
        GameLoop.StepFixed(); Look();
        // The walking answer is checked against the expected list and the quick one against the
        // walking answer, so the two cannot pass by being wrong together.
        Assert.Equal(new[] { true, false, false, false, true, false, true, false }, seen.Select(s => s.Item2));
        Assert.All(seen, s => Assert.Equal(s.Item2, s.Item1));
    }

    [Fact]
    public void A_component_switched_off_before_its_start_starts_once_when_it_is_on_again()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        go.SetActive(false);
        GameLoop.StepFixed(); // its start is passed over while it is off
        go.SetActive(true);
        // Enabled twice in a row before the next frame: if each enabling queued a start of its
        // own, Start would run twice.
        go.SetActive(false);
        go.SetActive(true);
        GameLoop.StepFixed();
        GameLoop.StepFixed();
        Assert.Equal(1, r.Calls.Count(c => c == "Start"));
        // Three frames ran, but the component was off during the first, so only two updates are
        // due.
        Assert.Equal(2, r.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void Objects_built_from_a_template_wake_only_when_the_tree_is_complete()
    {
        // Captured from inside the template, because the test needs the child that was built for
        // this very copy.
        Recorder? child = null;
        Assets.RegisterTemplate("Prefabs/Test/Thing", () =>
        {
            var root = new GameObject("Thing");
            var c = new GameObject("Child", parent: root.Transform);
            child = c.AddComponent<Recorder>();
            Assert.Empty(child.Calls); // dormant while building
            // The component is already attached here, yet the tag shows in its Awake entry below.
            // Wiring done after AddComponent in a template is therefore in place when the
            // component wakes.
            child.Tag = "wired:";
            return root;
        });
        var copy = Assets.Instantiate("Prefabs/Test/Thing");
        Assert.NotNull(copy);
        // Instantiating marks the copy's name, so a lookup by the template's plain name does not
        // match it.
        Assert.Equal("Thing(Clone)", copy!.Name);
        Assert.Equal(new[] { "wired:Awake", "wired:OnEnable" }, child!.Calls);
    }

    /// <summary>
    /// Three stages with a one-frame wait and a timed wait between them, so the log shows how far
    /// the routine got.
    /// </summary>
    private static IEnumerator Steps(List<string> log, float wait)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return new WaitForSeconds(wait);
        log.Add("c");
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_then_resumes_per_frame_and_after_waits()
    {
        var owner = new GameObject("o").AddComponent<Recorder>();
        var log = new List<string>();
        var r = owner.StartRoutine(Steps(log, 0.5f));
        Assert.Equal(new[] { "a" }, log);
        GameLoop.StepFixed();
        Assert.Equal(new[] { "a", "b" }, log);
        // The 0.5 second wait starts when "b" is logged. After 0.45 seconds it still holds, and
        // after 0.55 it is over.
        GameLoop.StepSeconds(0.45f);
        Assert.Equal(2, log.Count);
        GameLoop.StepSeconds(0.1f);
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Disabling_the_owner_stops_its_routines_and_a_stopped_routine_never_resumes_its_waiter()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var log = new List<string>();
        var inner = a.StartRoutine(Steps(log, 10f));
        bool outerResumed = false;
        // Waits for a routine owned by another component. Its own owner stays enabled, so only the
        // end of the inner one could resume it.
        IEnumerator Outer() { yield return inner; outerResumed = true; }
        b.StartRoutine(Outer());
        a.GameObject.SetActive(false);
        Assert.True(inner.IsStopped);
        // Being stopped is not the same as being finished: the waiter is not resumed and stays
        // where it is. Code that yields a routine someone may stop must not count on going on.
        GameLoop.StepSeconds(1f);
        Assert.False(outerResumed);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("throw")]
    public void A_routine_ended_early_runs_its_clean_up_innermost_first(string how)
    {
        var o = new GameObject("o").AddComponent<Recorder>();
        var log = new List<string>();
        bool fail = false;
        IEnumerator Inner()
        {
            try
            {
                while (true)
                {
                    yield return null;
                    // Throws on the next resume after the flag is set, so this way of ending needs
                    // further frames while the other two act at once.
                    if (fail) throw new InvalidOperationException("inner failed");
                }
            }
            finally { log.Add("inner"); }
        }
        IEnumerator Middle()
        {
            // Yielding an enumerator runs it as a nested level. The entry after the yield must not
            // appear, since an inner level cut short does not count as ended.
            try { yield return Inner(); log.Add("after inner"); }
            finally { log.Add("middle"); }
        }
        IEnumerator Outer()
        {
            try { yield return Middle(); log.Add("after middle"); }
            finally { log.Add("outer"); }
        }
        var r = o.StartRoutine(Outer());
        GameLoop.StepFrames(2);
        // Empty so far: all three levels are inside their try blocks, waiting for the innermost
        // one.
        Assert.Empty(log);

        switch (how)
        {
            case "stop": r.Stop(); break;
            case "disable": o.GameObject.SetActive(false); break;
            // The exception does not come out of StepFrames. The runner ends the routine, and the
            // levels outside the failing one still run their clean-up.
            case "throw": fail = true; GameLoop.StepFrames(2); break;
        }

        Assert.Equal(new[] { "inner", "middle", "outer" }, log);
        Assert.False(r.IsRunning);
        r.Stop(); // a second stop runs nothing again
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Disabling_the_owner_stops_the_routines_it_still_owns_in_start_order_and_no_other()
    {
        var o = new GameObject("o").AddComponent<Recorder>();
        var other = new GameObject("other").AddComponent<Recorder>();
        var log = new List<string>();
        IEnumerator Waits(string name)
        {
            // Waits without end, so its entry can only come from being stopped.
            try { while (true) yield return null; }
            finally { log.Add(name); }
        }
        IEnumerator Ends() { yield return null; }
        Routine? fourth = null;
        IEnumerator StopsTheFourth(string name)
        {
            // Its clean-up stops another routine of the same owner while the owner is still
            // stopping its routines. The fourth must then run its clean-up once, not twice, and
            // the fifth must not be passed over.
            try { while (true) yield return null; }
            finally { log.Add(name); fourth!.Stop(); }
        }
        var first = o.StartRoutine(Waits("first"));
        o.StartRoutine(Ends());
        var third = o.StartRoutine(StopsTheFourth("third"));
        fourth = o.StartRoutine(Waits("fourth"));
        // Run without a handle, but the owner stops it like the others.
        o.RunRoutine(Waits("fifth"));
        var elsewhere = other.StartRoutine(Waits("elsewhere"));
        GameLoop.StepFrames(2); // the second has ended and left its owner
        first.Stop();
        Assert.Equal(new[] { "first" }, log);

        o.GameObject.SetActive(false);

        // "first" was stopped by hand earlier and is not logged again. The routine that had ended
        // by itself writes nothing, and the one on the other component goes on.
        Assert.Equal(new[] { "first", "third", "fourth", "fifth" }, log);
        Assert.True(third.IsStopped && fourth.IsStopped);
        Assert.True(elsewhere.IsRunning);
        o.GameObject.SetActive(true);
        // The owner's list must be usable again after a stop: a routine started later is stopped
        // by the next disabling.
        var again = o.StartRoutine(Waits("again"));
        o.GameObject.SetActive(false);
        Assert.Equal("again", log[^1]);
        Assert.True(elsewhere.IsRunning);
    }

    [Fact]
    public void A_routine_run_without_a_handle_is_used_again_as_new_and_a_held_one_never_is()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var log = new List<string>();
        IEnumerator LongWait()
        {
            try { yield return new WaitForSeconds(10f); log.Add("long wait over"); }
            finally { log.Add("long wait left"); }
        }
        IEnumerator Frames(string name)
        {
            try
            {
                log.Add(name + " 0");
                yield return null;
                log.Add(name + " 1");
                yield return null;
                log.Add(name + " 2");
            }
            finally { log.Add(name + " left"); }
        }
        // Started with a handle that the test keeps. Its object must not be handed to another
        // routine, or the handle would describe the wrong one.
        var held = a.StartRoutine(Frames("held"));
        a.RunRoutine(LongWait());
        // Three frames are enough for the held routine to end after its two waits, while the other
        // still has most of its 10 seconds left.
        GameLoop.StepFrames(3);
        a.GameObject.SetActive(false); // the long wait is stopped where it waits
        // Lets the runner sweep out the stopped routine, after which its object is free to be used
        // again.
        GameLoop.StepFixed();
        log.Clear();

        // Routines run on another owner take the objects of those that are over: each starts afresh.
        for (int i = 0; i < 3; i++) b.RunRoutine(Frames("run" + i));
        Assert.Equal(new[] { "run0 0", "run1 0", "run2 0" }, log);
        GameLoop.StepFixed();
        Assert.Equal(new[] { "run0 0", "run1 0", "run2 0", "run0 1", "run1 1", "run2 1" }, log);
        // Switching the old owner on and off must not stop the three new routines, even if they
        // run in objects it once owned.
        a.GameObject.SetActive(true);
        a.GameObject.SetActive(false); // the old owner no longer owns any of them
        b.GameObject.SetActive(false);
        // The six entries of the two frames are skipped. Each new routine runs its own clean-up
        // once, and nothing is left over from the interrupted wait.
        Assert.Equal(new[] { "run0 left", "run1 left", "run2 left" }, log.Skip(6));
        Assert.DoesNotContain("long wait over", log);

        Assert.True(held.IsDone);
        // The held routine still answers with its own state and owner, although objects were
        // reused in between.
        Assert.Same(a, held.Owner);
    }

    /// <summary>
    /// A hand-written enumerator that can be wound up again, so that the memory measurements do not
    /// count a new iterator for each run.
    /// </summary>
    private sealed class Countdown : IEnumerator
    {
        public int Left;
        public object? Current => null;
        /// <summary>
        /// With Left at 2 it waits twice, and on the third call returns false and leaves Left at
        /// -1. Reaching -1 therefore shows that the body ran to its end.
        /// </summary>
        public bool MoveNext() => Left-- > 0;
        public void Reset() { }
    }

    [Fact]
    public void Running_a_routine_again_once_one_is_over_makes_no_new_object()
    {
        var o = new GameObject("o").AddComponent<Recorder>();
        var body = new Countdown();
        void Once()
        {
            // The first step is taken inside RunRoutine and the two ticks take the second and
            // third, so the routine is over when Once returns. Ticking the runner directly keeps
            // the rest of the frame out of the measurement.
            body.Left = 2;
            o.RunRoutine(body);
            RoutineRunner.Tick(endOfFrame: false);
            RoutineRunner.Tick(endOfFrame: false);
        }
        // A first round makes the routine object and whatever else is made once; only the rounds
        // after it must allocate nothing.
        Once();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Once();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A component that kept runs log to: each run logs its body and pass, waits a frame and ends.</summary>
    private sealed class Kept : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// StopInside makes the body deactivate its own owner while it runs; Throw makes it fail at
        /// the top of a pass.
        /// </summary>
        public bool StopInside, Throw;
    }

    private sealed class KeptBodies
    {
        /// <summary>
        /// Made counts the bodies created and Passes the runs over all of them, so reuse shows as
        /// many passes on few bodies.
        /// </summary>
        public int Made, Passes;
        /// <summary>
        /// Building the log strings allocates memory, so the test that measures allocation turns
        /// them off.
        /// </summary>
        public bool Quiet;
        public readonly KeptRoutine<Kept> Routine;
        /// <summary>
        /// The function is called only when no resting body is at hand. The number is raised before
        /// the body is made, so each body keeps its own number for life.
        /// </summary>
        public KeptBodies() => Routine = new KeptRoutine<Kept>(run => Body(run, ++Made));

        /// <summary>
        /// The body does not return after a run. It yields KeptRoutine.End, rests at that point
        /// and, on its next run, goes round the loop to the top. Locals outside the loop, such as
        /// the pass number, survive from run to run, so a real body must set up anything belonging
        /// to one run inside the loop. The owner has to be read from the run each time, since it
        /// can change between passes.
        /// </summary>
        private IEnumerator<object?> Body(KeptRoutine<Kept>.Run run, int body)
        {
            int pass = 0;
            try
            {
                while (true)
                {
                    pass++;
                    Passes++;
                    if (run.Owner.Throw) throw new InvalidOperationException("boom");
                    if (!Quiet) run.Owner.Log.Add($"body {body} pass {pass}");
                    yield return null;
                    // Stops the run from within the body, which is executing at that moment and
                    // still goes on to its end mark.
                    if (run.Owner.StopInside) run.Owner.GameObject.SetActive(false);
                    if (!Quiet) run.Owner.Log.Add($"body {body} done");
                    yield return KeptRoutine.End;
                }
            }
            finally { run.Owner?.Log.Add($"body {body} left"); }
        }
    }

    [Fact]
    public void A_kept_routine_runs_each_time_from_the_top_of_a_resting_body_and_never_again_a_body_stopped_part_way()
    {
        var k = new GameObject("k").AddComponent<Kept>();
        var other = new GameObject("other").AddComponent<Kept>();
        var bodies = new KeptBodies();
        var kept = bodies.Routine;

        kept.Start(k);
        GameLoop.StepFixed();
        kept.Start(other); // the body that rested serves any component
        kept.Start(k); // the last run still goes on: this one gets a body of its own
        GameLoop.StepFixed();
        Assert.Equal(new[] { "body 1 pass 1", "body 1 done", "body 2 pass 1", "body 2 done" }, k.Log);
        // Body 1 is on its second pass although this component used it for the first time: the
        // pass number belongs to the body, not to the owner.
        Assert.Equal(new[] { "body 1 pass 2", "body 1 done" }, other.Log);
        // Both bodies reached their end mark, so both are free for the next run.
        Assert.Equal(2, kept.Resting);

        // Stopped where it waits: its clean-up runs and the body is not used again.
        k.Log.Clear();
        kept.Start(k);
        // Body 2 rested last and was taken first. It is stopped at its frame wait, in the middle
        // of a pass, so going on with it later would resume there and not at the top.
        k.GameObject.SetActive(false);
        k.GameObject.SetActive(true);
        kept.Start(k);
        kept.Start(k);
        GameLoop.StepFixed();
        // Body 2 is gone after its clean-up. The next two runs take the resting body 1 and then,
        // with none left, a new body 3.
        Assert.Equal(new[] { "body 2 pass 2", "body 2 left", "body 1 pass 3", "body 3 pass 1", "body 1 done", "body 3 done" }, k.Log);

        // Stopped from inside on its way to the end of its run: the body is whole and goes on from the top.
        k.Log.Clear();
        k.StopInside = true;
        kept.Start(k);
        // The body disables its owner here but still reaches the end mark, so there is no "left"
        // entry and its next pass follows as usual.
        GameLoop.StepFixed();
        k.StopInside = false;
        k.GameObject.SetActive(true);
        kept.Start(k);
        GameLoop.StepFixed();
        Assert.Equal(new[] { "body 3 pass 2", "body 3 done", "body 3 pass 3", "body 3 done" }, k.Log);

        // A run on an inactive owner does not start and leaves the body for the next.
        k.Log.Clear();
        k.GameObject.SetActive(false);
        // The log is captured to keep the message about the refused start out of the output.
        using (var log = Engine.Log.Capture()) kept.Start(k);
        k.GameObject.SetActive(true);
        kept.Start(k);
        GameLoop.StepFixed();
        Assert.Equal(new[] { "body 3 pass 4", "body 3 done" }, k.Log);

        // A run that fails takes its body with it.
        k.Log.Clear();
        k.Throw = true;
        using (var log = Engine.Log.Capture())
        {
            kept.Start(k);
            // The failure is reported in the log instead of being thrown at the caller of Start.
            Assert.Contains(log.Errors, e => e.Contains("boom"));
        }
        k.Throw = false;
        kept.Start(k);
        kept.Start(k);
        GameLoop.StepFixed();
        // The failing pass threw before it could log, so body 3 leaves only its clean-up entry. An
        // iterator that has thrown cannot be resumed, hence body 1 and then a new body 4 serve the
        // next runs.
        Assert.Equal(new[] { "body 3 left", "body 1 pass 4", "body 4 pass 1", "body 1 done", "body 4 done" }, k.Log);
    }

    [Fact]
    public void A_kept_run_yielded_as_a_step_ends_at_the_end_of_its_pass_and_the_routine_goes_on_in_that_frame()
    {
        var k = new GameObject("k").AddComponent<Kept>();
        var bodies = new KeptBodies();
        IEnumerator<object?> Outer(string name)
        {
            k.Log.Add($"{name} {Time.FrameCount}");
            // Take gives a run that can be yielded instead of starting it on its own, and the
            // outer routine waits until the pass reaches its end mark.
            yield return bodies.Routine.Take(k);
            k.Log.Add($"{name} {Time.FrameCount}");
        }
        k.RunRoutine(Outer("a"));
        GameLoop.StepFixed();
        k.RunRoutine(Outer("b"));
        GameLoop.StepFixed();
        int f = Time.FrameCount;
        // Each outer routine resumes in the same frame in which its pass ends, one frame after it
        // began, so the nesting costs no extra frame. Body 1 is already resting when the second
        // one asks for it.
        Assert.Equal(new[] { $"a {f - 2}", "body 1 pass 1", "body 1 done", $"a {f - 1}", $"b {f - 1}", "body 1 pass 2", "body 1 done", $"b {f}" }, k.Log);
        Assert.Equal(1, bodies.Routine.Resting);
    }

    [Fact]
    public void Running_a_kept_routine_again_makes_no_new_object()
    {
        var k = new GameObject("k").AddComponent<Kept>();
        var bodies = new KeptBodies { Quiet = true };
        bodies.Routine.Start(k);
        // One tick completes a pass, since the body waits a single frame. This first run makes the
        // only body and leaves it resting.
        RoutineRunner.Tick(endOfFrame: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            bodies.Routine.Start(k);
            RoutineRunner.Tick(endOfFrame: false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, bodies.Made);
        // The warm-up pass and the 100 measured ones all went through the same body.
        Assert.Equal(101, bodies.Passes);
    }

    /// <summary>Bodies that promise to go straight to their end when stopped (unless told to break it).</summary>
    private sealed class StoppableBodies
    {
        public int Made;
        public bool Honour = true;
        public readonly KeptRoutine<Kept> Routine;
        /// <summary>
        /// The endsWhenStopped flag allows a stopped run to be resumed once more so that it can
        /// reach its end mark and be kept. In return, a body must check run.Stopped after each wait
        /// and do no more work when it is set.
        /// </summary>
        public StoppableBodies() => Routine = new KeptRoutine<Kept>(run => Body(run, ++Made), endsWhenStopped: true);

        private IEnumerator<object?> Body(KeptRoutine<Kept>.Run run, int body)
        {
            try
            {
                while (true)
                {
                    run.Owner.Log.Add($"body {body} waits");
                    yield return null;
                    // Breaks the promise on purpose by waiting again after the stop instead of
                    // going to the end mark.
                    if (run.Stopped && !Honour)
                    {
                        run.Owner.Log.Add($"body {body} went on");
                        yield return null;
                    }
                    if (!run.Stopped) run.Owner.Log.Add($"body {body} done");
                    yield return KeptRoutine.End;
                }
            }
            finally { run.Owner?.Log.Add($"body {body} left"); }
        }
    }

    [Fact]
    public void A_kept_body_that_ends_when_stopped_is_kept_when_stopped_where_it_waits_and_one_that_goes_on_is_dropped()
    {
        var k = new GameObject("k").AddComponent<Kept>();
        var bodies = new StoppableBodies();
        var kept = bodies.Routine;

        kept.Start(k);
        k.GameObject.SetActive(false); // stops the owner's routines where they wait
        // The body was resumed during the stop, went straight to its end mark and rests at once,
        // with no frame in between.
        Assert.Equal(1, kept.Resting);
        k.GameObject.SetActive(true);
        kept.Start(k);
        GameLoop.StepFixed();
        // The first "waits" belongs to the stopped run, which has no "done". The same body then
        // starts from the top and completes the second run.
        Assert.Equal(new[] { "body 1 waits", "body 1 waits", "body 1 done" }, k.Log);
        Assert.Equal(1, bodies.Made);

        // A body that does more than go to its end is dropped with its clean-up, and the fault is told.
        k.Log.Clear();
        bodies.Honour = false;
        kept.Start(k);
        using (var log = Log.Capture())
        {
            k.GameObject.SetActive(false);
            Assert.Contains(log.Errors, e => e.Contains("went on after it was stopped"));
        }
        // The extra wait shows that the body is not at its end mark, so it is disposed of, which
        // runs its clean-up, and does not return to the resting ones.
        Assert.Equal(new[] { "body 1 waits", "body 1 went on", "body 1 left" }, k.Log);
        Assert.Equal(0, kept.Resting);
        k.GameObject.SetActive(true);
        kept.Start(k);
        // With nothing resting, the next start has to make a second body.
        Assert.Equal(2, bodies.Made);
    }

    /// <summary>
    /// Logs its name after the given number of frames. With 0 it has no wait and is over before the
    /// starting call returns.
    /// </summary>
    private static IEnumerator<object?> Frames(List<string> log, string name, int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
        log.Add(name);
    }

    [Fact]
    public void A_routine_started_again_takes_the_last_one_s_object_only_once_the_runner_is_done_with_it()
    {
        var o = new GameObject("o").AddComponent<Recorder>();
        var log = new List<string>();
        // With no earlier routine to take over, null makes a new object.
        var first = o.StartRoutineAgain(null, Frames(log, "first", 2));
        var second = o.StartRoutineAgain(first, Frames(log, "second", 1)); // still running: a new object
        Assert.NotSame(first, second);
        GameLoop.StepFrames(3);
        Assert.Equal(new[] { "second", "first" }, log);

        var again = o.StartRoutineAgain(first, Frames(log, "again", 1));
        // By now the first has ended and been swept out of the running list, so its object is
        // taken over. The old handle and the new one are then the same, so a caller must not go on
        // asking the old handle about the old run.
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        Assert.Same(o, again.Owner);
        GameLoop.StepFrames(2);
        Assert.Equal("again", log[^1]);
        Assert.True(again.IsDone);

        // One over at once stays in the running list until the frame's routines are next swept: not taken before.
        var atOnce = o.StartRoutineAgain(again, Frames(log, "at once", 0));
        Assert.Same(again, atOnce);
        Assert.True(atOnce.IsDone);
        var next = o.StartRoutineAgain(atOnce, Frames(log, "next", 1));
        // It is done but still listed by the runner. Taking it now would let one object stand for
        // two entries in that list.
        Assert.NotSame(atOnce, next);
        GameLoop.StepFrames(2);
        Assert.Equal(new[] { "second", "first", "again", "at once", "next" }, log);
    }

    [Fact]
    public void Routines_nobody_holds_that_a_world_s_end_cut_short_serve_the_next_world()
    {
        var o = new GameObject("o").AddComponent<Recorder>();
        var body = new Countdown { Left = 1000 };
        // The same body is run again further down. An endless wait is not needed: 1000 steps are
        // far more than this world lives for.
        o.RunRoutine(body);
        var held = o.StartRoutine(new Countdown { Left = 1000 });
        // Ends the world while both routines are waiting, so neither comes to its end in the
        // normal way.
        GameLoop.Reset();

        var next = new GameObject("next").AddComponent<Recorder>();
        body.Left = 2;
        long before = GC.GetAllocatedBytesForCurrentThread();
        next.RunRoutine(body);
        // Nothing allocated means that the object of the interrupted routine was ready for use
        // again. The new owner is made before the measurement so that it does not count.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        GameLoop.StepFrames(3);
        Assert.Equal(-1, body.Left); // ran afresh to its end under its new owner
        Assert.False(held.IsDone); // a held one is never taken back
    }

    [Fact]
    public void Nested_routines_resume_each_level_once_the_one_inside_it_ends()
    {
        var o = new GameObject("o").AddComponent<Recorder>();
        var log = new List<string>();
        IEnumerator Level(int depth)
        {
            log.Add($"enter {depth}");
            // Each level but the deepest yields the next one. The fourth waits two frames, so the
            // entries show when each level enters and leaves.
            if (depth < 4) yield return Level(depth + 1);
            else { yield return null; log.Add("frame"); yield return null; }
            log.Add($"leave {depth}");
        }
        var r = o.StartRoutine(Level(1));
        // All four levels are entered within the starting call, since a nested routine also runs
        // to its first wait at once.
        Assert.Equal(new[] { "enter 1", "enter 2", "enter 3", "enter 4" }, log);
        GameLoop.StepFrames(2);
        // When the deepest level ends, all the outer ones finish in that same frame; returning
        // through the levels costs no frame of its own.
        Assert.Equal(new[] { "enter 1", "enter 2", "enter 3", "enter 4", "frame", "leave 4", "leave 3", "leave 2", "leave 1" }, log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Scaled_waits_follow_time_scale_and_unscaled_waits_do_not()
    {
        var o = new GameObject("o").AddComponent<Recorder>();
        bool scaled = false, unscaled = false;
        IEnumerator S() { yield return new WaitForSeconds(0.2f); scaled = true; }
        IEnumerator U() { yield return new WaitForSecondsRealtime(0.2f); unscaled = true; }
        // At time scale 0 the scaled clock stands still, so after 0.3 seconds only the real-time
        // wait of 0.2 can be over.
        Time.TimeScale = 0;
        o.StartRoutine(S());
        o.StartRoutine(U());
        GameLoop.StepSeconds(0.3f);
        Assert.False(scaled);
        Assert.True(unscaled);
    }
}
