/*
 * Checks the life of a Singleton manager: who becomes the instance, what happens to a duplicate,
 * and how look-ups behave before, during and after its creation step. Instance searches for a
 * manager when none is registered and logs an error if it finds none, while InstanceOrNull gives
 * null. The instance is static, so it has to be cleared when its object is destroyed and when the
 * world is reset; otherwise the next manager would count as a duplicate.
 */
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Framework;

public class SingletonTests : FrameworkTestBase
{
    private sealed class TestManager : Singleton<TestManager>
    {
        public bool Initialised;
        protected override void Awake()
        {
            base.Awake();
            // The base step has already destroyed the object of a duplicate, but this method goes
            // on running, so setup has to stop here.
            if (!IsInstance) return;
            Initialised = true;
        }
    }

    /// <summary>Reads the manager's instance in its own creation step, before the manager's creation step ran.</summary>
    private sealed class EarlyReader : Component
    {
        public TestManager? Seen;
        protected override void Awake() => Seen = TestManager.Instance;
    }

    private static TestManager NewManager(string name) => new GameObject(name).AddComponent<TestManager>();

    /// <summary>One built tree whose reader wakes before the manager below it.</summary>
    private static (EarlyReader Reader, TestManager Manager) BuildReaderBeforeManager()
    {
        EarlyReader? reader = null;
        TestManager? manager = null;
        // Creation steps wait until the whole tree is built and then run from the root down, so
        // the reader can find a manager whose own step is still to come.
        Assets.Build(() =>
        {
            var root = new GameObject("Root");
            reader = root.AddComponent<EarlyReader>();
            manager = new GameObject("Managers", parent: root.Transform).AddComponent<TestManager>();
            return root;
        });
        return (reader!, manager!);
    }

    [Fact]
    public void The_first_manager_is_the_instance_and_a_duplicate_destroys_its_own_object()
    {
        var first = NewManager("RootA");
        var second = NewManager("RootB");

        Assert.Same(first, TestManager.Instance);
        Assert.True(first.Initialised);
        Assert.False(second.Initialised);
        Assert.False(second.GameObject.IsAlive);
        Assert.True(first.GameObject.IsAlive);
        // The end of the duplicate must not clear the instance, which still belongs to the first
        // manager.
        GameLoop.StepFixed();
        Assert.Same(first, TestManager.Instance);
    }

    /// <summary>
    /// The early look-up registers the manager before its own step runs. That step must then
    /// recognise itself as the instance and not as a duplicate, or it would destroy its own object.
    /// </summary>
    [Fact]
    public void A_manager_found_by_an_early_look_up_stays_registered_when_its_creation_step_runs()
    {
        var (reader, manager) = BuildReaderBeforeManager();

        Assert.Same(manager, reader.Seen);
        Assert.True(manager.GameObject.IsAlive);
        Assert.True(manager.Initialised);
        Assert.Same(manager, TestManager.Instance);
    }

    [Fact]
    public void The_look_up_skips_dead_and_inactive_managers_and_still_finds_one_not_yet_created()
    {
        // Many managers made and destroyed before: the look-up's record of them is pruned on the way.
        for (int i = 0; i < 40; i++)
        {
            var gone = NewManager("Gone" + i);
            GameObject.Destroy(gone.GameObject);
            GameLoop.StepFixed();
        }
        var held = new GameObject("Held");
        // Deactivated before the manager is added below it, so that manager's creation step
        // doesn't run.
        held.SetActive(false);
        var asleep = new GameObject("Asleep", parent: held.Transform).AddComponent<TestManager>();
        Assert.Null(TestManager.InstanceOrNull);

        var (reader, manager) = BuildReaderBeforeManager();
        Assert.Same(manager, reader.Seen);
        Assert.False(asleep.Initialised);
    }

    [Fact]
    public void A_missing_manager_is_logged_and_null_and_a_later_one_is_found()
    {
        using var log = Log.Capture();
        Assert.Null(TestManager.Instance);
        Assert.Contains("TestManager not found.", log.Errors);

        var created = NewManager("Root");
        // The failed look-up isn't remembered: a manager made later is found as usual.
        Assert.Same(created, TestManager.Instance);
    }

    [Fact]
    public void Destroying_the_instance_clears_it_so_a_new_manager_can_take_its_place()
    {
        var first = NewManager("RootA");
        GameObject.Destroy(first.GameObject);
        GameLoop.StepFixed();
        Assert.Null(TestManager.InstanceOrNull);

        var next = NewManager("RootB");
        Assert.True(next.GameObject.IsAlive);
        // Shows that the newcomer passed the IsInstance check and wasn't taken for a duplicate of
        // the destroyed one.
        Assert.True(next.Initialised);
        Assert.Same(next, TestManager.Instance);
    }

    [Fact]
    public void A_world_reset_forgets_the_instance()
    {
        var first = NewManager("Root");
        Assert.True(TestManager.HasInstance);
        // Clears the instance without an explicit Destroy of the manager, so a static reference
        // can't carry over into the next world.
        GameLoop.Reset();
        Assert.False(TestManager.HasInstance);
        var next = NewManager("Root");
        Assert.True(next.Initialised);
        Assert.NotSame(first, TestManager.Instance);
    }
}
