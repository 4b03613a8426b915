using Brindlemoor.Engine;

namespace Brindlemoor.Engine.Tests;

/// <summary>
/// The frame walks: the order stays (update order, then creation) however components come and go, and a
/// component that asked to be left out costs nothing yet is back in the very walk that wakes it.
/// </summary>
public class UpdateWalkTests : EngineTestBase
{
    private sealed class Walker : Component
    {
        private readonly int _order;
        public readonly List<Walker> Log;
        public Action? OnUpdate;
        public Walker(int order, List<Walker> log) { _order = order; Log = log; }
        public override int UpdateOrder => _order;
        protected internal override void Update() { Log.Add(this); OnUpdate?.Invoke(); }
        protected internal override void LateUpdate() => Log.Add(this);
        public void Dormant(bool d) => SetUpdateDormant(d);
        public void LateDormant(bool d) => SetLateUpdateDormant(d);
        public void SleepUntilWatched() => SleepUntilOrdinaryFrame();
        public void SleepLateUntilWatched() => SleepLateUpdateUntilOrdinaryFrame();
        public void SleepUntil(int frame) => SleepUntilFrame(frame);
    }

    [Fact]
    public void Walk_order_follows_update_order_then_creation_as_components_come_and_go()
    {
        var log = new List<Walker>();
        var live = new List<Walker>();
        var random = new GameRandom(5);
        int[] bands = { UpdateOrders.Manager, UpdateOrders.Default, UpdateOrders.Piece, UpdateOrders.Piece + 50 };
        // Made ahead and attached later: its creation, not its attaching, places it within its band.
        var early = new List<Walker>();
        for (int i = 0; i < 20; i++) early.Add(new Walker(bands[i % 4], log));
        for (int frame = 0; frame < 40; frame++)
        {
            for (int i = random.Range(0, 12); i > 0; i--)
            {
                var w = frame % 3 == 2 && early.Count > 0 ? early[^1] : new Walker(bands[random.Range(0, 4)], log);
                early.Remove(w);
                new GameObject("w").AddComponent(w);
                live.Add(w);
            }
            // Destroyed at once, or at the end of this frame (so this frame still walks them).
            var dying = new List<Walker>();
            for (int i = random.Range(0, 6); i > 0 && live.Count > 0; i--)
            {
                var gone = live[random.Range(0, live.Count)];
                live.Remove(gone);
                if (random.Range(0, 2) == 0) GameObject.DestroyImmediate(gone.GameObject);
                else { GameObject.Destroy(gone.GameObject); dying.Add(gone); }
            }
            log.Clear();
            GameLoop.StepFixed();
            var expected = live.Concat(dying).OrderBy(w => w.UpdateOrder).ThenBy(w => w.Id).ToList();
            Assert.Equal(expected.Concat(expected), log); // Update walk, then LateUpdate walk
        }
        Assert.True(live.Count > 64); // the walk crossed a word of its bit set
    }

    [Fact]
    public void A_dormant_component_is_left_out_until_woken_and_a_wake_up_in_the_walk_counts_from_there()
    {
        var log = new List<Walker>();
        var walkers = Enumerable.Range(0, 70).Select(i => new GameObject($"w{i}").AddComponent(new Walker(UpdateOrders.Default, log))).ToArray();
        foreach (var w in walkers) w.LateDormant(true);
        GameLoop.StepFixed();
        Assert.Equal(walkers, log);

        walkers[3].Dormant(true);
        walkers[66].Dormant(true);
        walkers[1].Dormant(true);
        // Woken from earlier in the walk (across a word): runs this frame. Woken from later: next frame.
        walkers[10].OnUpdate = () => { walkers[66].Dormant(false); walkers[1].Dormant(false); };
        // Put to sleep or disabled by an earlier one: not called in this frame any more.
        walkers[20].OnUpdate = () => { walkers[21].Dormant(true); walkers[22].Enabled = false; };
        log.Clear();
        GameLoop.StepFixed();
        var expected = walkers.Where((_, i) => i is not (1 or 3 or 21 or 22)).ToList();
        Assert.Equal(expected, log);

        walkers[10].OnUpdate = walkers[20].OnUpdate = null;
        walkers[22].Enabled = true;
        log.Clear();
        GameLoop.StepFixed();
        Assert.Equal(walkers.Where((_, i) => i is not (3 or 21)), log);
        // A dormant component stays so while disabled and enabled again; its LateUpdate is asked for on its own.
        walkers[3].GameObject.SetActive(false);
        walkers[3].GameObject.SetActive(true);
        walkers[3].LateDormant(false);
        log.Clear();
        GameLoop.StepFixed();
        Assert.Equal(walkers.Where((_, i) => i is not (3 or 21)).Append(walkers[3]), log);
    }

    [Fact]
    public void What_sleeps_until_a_watched_frame_sleeps_through_simulation_frames_only()
    {
        var log = new List<Walker>();
        var w = new GameObject("w").AddComponent(new Walker(UpdateOrders.Default, log));
        w.LateDormant(true);
        GameLoop.StepSimulation();
        w.SleepUntilWatched();
        GameLoop.StepSimulation();
        GameLoop.StepSimulation();
        Assert.Single(log);
        GameLoop.StepFixed();
        GameLoop.StepFixed();
        Assert.Equal(3, log.Count);
        w.SleepUntilWatched();
        GameLoop.StepSimulation();
        w.Dormant(false); // woken by what it serves before any watched frame
        GameLoop.StepSimulation();
        Assert.Equal(4, log.Count);

        // The same in the LateUpdate walk, on its own.
        var late = new List<Walker>();
        var l = new GameObject("l").AddComponent(new Walker(UpdateOrders.Default, late));
        l.Dormant(true);
        l.SleepLateUntilWatched();
        GameLoop.StepSimulation();
        GameLoop.StepSimulation();
        Assert.Empty(late);
        GameLoop.StepFixed();
        GameLoop.StepFixed();
        Assert.Equal(2, late.Count);
        l.SleepLateUntilWatched();
        GameLoop.StepSimulation();
        l.LateDormant(false);
        GameLoop.StepSimulation();
        Assert.Equal(3, late.Count);
    }

    [Fact]
    public void What_sleeps_until_a_frame_is_back_for_that_frame_unless_woken_before()
    {
        var log = new List<Walker>();
        var w = new GameObject("w").AddComponent(new Walker(UpdateOrders.Default, log));
        w.LateDormant(true);
        GameLoop.StepSimulation();
        w.SleepUntil(Time.FrameCount + 3);
        GameLoop.StepSimulation();
        GameLoop.StepSimulation();
        Assert.Single(log);
        GameLoop.StepSimulation();
        Assert.Equal(2, log.Count);
        // Woken before its frame and put to sleep again: the old frame no longer wakes it.
        w.SleepUntil(Time.FrameCount + 2);
        w.Dormant(false);
        GameLoop.StepSimulation();
        w.SleepUntilWatched();
        for (int i = 0; i < 4; i++) GameLoop.StepSimulation();
        Assert.Equal(3, log.Count);
        // A watched frame wakes it before its frame.
        w.SleepUntil(Time.FrameCount + 10);
        GameLoop.StepFixed();
        Assert.Equal(4, log.Count);
        // A frame far on, and one already past (back in the next walk).
        w.SleepUntil(Time.FrameCount + 300);
        for (int i = 0; i < 299; i++) GameLoop.StepSimulation();
        Assert.Equal(4, log.Count);
        GameLoop.StepSimulation();
        Assert.Equal(5, log.Count);
        w.SleepUntil(Time.FrameCount);
        GameLoop.StepSimulation();
        Assert.Equal(6, log.Count);
    }

    [Theory]
    [InlineData(new[] { UpdateOrders.Piece, UpdateOrders.Manager, UpdateOrders.Default, UpdateOrders.Interface, UpdateOrders.EventDelivery })]
    [InlineData(new[] { UpdateOrders.Piece, int.MaxValue, int.MinValue, UpdateOrders.Default })] // beyond one number's room
    public void Components_sort_into_update_order_then_creation(int[] bands)
    {
        var log = new List<Walker>();
        var random = new GameRandom(11);
        var made = new List<Walker>();
        for (int i = 0; i < 300; i++) made.Add(new GameObject("w").AddComponent(new Walker(bands[random.Range(0, bands.Length)], log)));
        var shuffled = made.OrderBy(_ => random.Range(0, 1 << 20)).ToArray<Component>();

        UpdateOrderSort.Sort(shuffled, static (a, b) => a.UpdateOrder != b.UpdateOrder ? a.UpdateOrder.CompareTo(b.UpdateOrder) : a.Id.CompareTo(b.Id));

        Assert.Equal(made.OrderBy(w => w.UpdateOrder).ThenBy(w => w.Id), shuffled);
    }
}
