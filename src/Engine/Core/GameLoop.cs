namespace Brindlemoor.Engine;

/// <summary>Phases of one frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Input snapshot and interface pointer events.</summary>
    Input = 0,
    /// <summary>Scene loads and unloads advance.</summary>
    Scenes = 1,
    /// <summary>Pending Start calls, then every component's Update by update order (event delivery, managers, pieces, widgets).</summary>
    Update = 2,
    /// <summary>Routines resume in start order.</summary>
    Routines = 3,
    /// <summary>Delayed calls that are due run in due order.</summary>
    DelayedCalls = 4,
    /// <summary>Tweens advance.</summary>
    Tweens = 5,
    /// <summary>Skeleton, animator and particle stand-ins advance.</summary>
    Animation = 6,
    /// <summary>Every component's LateUpdate, then end-of-frame routine waits.</summary>
    LateUpdate = 7,
    /// <summary>Deferred destruction.</summary>
    EndOfFrame = 8,
}

/// <summary>An engine service that takes part in the frame (tweening, animation, interface events).</summary>
public interface IEngineSystem
{
    FramePhase Phase { get; }
    /// <summary>Tie-break among systems of one phase.</summary>
    int Order { get; }
    void Tick();
    void Reset();
    /// <summary>Serves only what a player sees, hears or points at (pointer events, sound); a simulation
    /// step (<see cref="GameLoop.StepSimulation"/>) leaves it out.</summary>
    bool IsPresentation => false;
}

/// <summary>
/// The frame loop. One <see cref="Step"/> is one frame:
/// time advances; Input systems; scene operations; pending Starts; Updates (sorted by
/// <see cref="Component.UpdateOrder"/>, then creation); routines; delayed calls; tweens; animation;
/// LateUpdates and end-of-frame waits; deferred destruction. The desktop calls Step with real frame time;
/// headless runs call <see cref="StepFixed"/>.
/// </summary>
public static class GameLoop
{
    private static readonly List<IEngineSystem> _systems = new();
    private static bool _sorted;
    // The Tick of each phase's systems in running order, and of those a simulation step runs; a tick walks the
    // array it started with. One delegate a system: at one call site the systems' many types would make each call
    // an interface look-up.
    private static readonly Action[][] _byPhase = new Action[(int)FramePhase.EndOfFrame + 1][];
    private static readonly Action[][] _byPhaseSimulated = new Action[(int)FramePhase.EndOfFrame + 1][];
    private static bool _presentationSkipped;
    private static bool _lastWasSimulation;
    private static float _lastDeltaTime;

    /// <summary>True during a <see cref="StepSimulation"/> frame: what only shows (shakes, debris) can be left out.</summary>
    public static bool IsSimulationStep => _presentationSkipped;

    static GameLoop() => EngineSystems.RegisterBuiltIns();

    public static event Action? BeforeReset;

    /// <summary>Adds a system once (by type).</summary>
    public static void AddSystem(IEngineSystem system)
    {
        if (_systems.Any(s => s.GetType() == system.GetType())) return;
        _systems.Add(system);
        _sorted = false;
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem => _systems.OfType<T>().FirstOrDefault();

    private static void SortSystems()
    {
        _systems.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < _byPhase.Length; i++)
        {
            _byPhase[i] = _systems.Where(x => (int)x.Phase == i).Select(x => (Action)x.Tick).ToArray();
            _byPhaseSimulated[i] = _systems.Where(x => (int)x.Phase == i && !x.IsPresentation).Select(x => (Action)x.Tick).ToArray();
        }
        _sorted = true;
    }

    private static void RunSystems(FramePhase phase)
    {
        if (!_sorted) SortSystems();
        var ticks = (_presentationSkipped ? _byPhaseSimulated : _byPhase)[(int)phase];
        for (int i = 0; i < ticks.Length; i++)
        {
            try { ticks[i](); }
            catch (Exception e) { Log.Error($"{ticks[i].Target?.GetType().Name} failed: {e}"); }
        }
    }

    public static void Step(float realDeltaSeconds)
    {
        Time.Advance(realDeltaSeconds);
        // What slept through simulation frames runs again in a frame that is watched, and in one whose step
        // differs from the frames it slept through (a sleeper accounts for those at their one step).
        if ((_lastWasSimulation && !_presentationSkipped) || Time.DeltaTime != _lastDeltaTime) World.WakeSimulationSleepers();
        _lastWasSimulation = _presentationSkipped;
        _lastDeltaTime = Time.DeltaTime;
        RunSystems(FramePhase.Input);
        SceneManager.Tick();
        RunSystems(FramePhase.Scenes);
        World.RunPendingStarts();
        World.RunUpdates();
        RunSystems(FramePhase.Update);
        RoutineRunner.Tick(endOfFrame: false);
        RunSystems(FramePhase.Routines);
        Scheduler.Tick();
        RunSystems(FramePhase.DelayedCalls);
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Animation);
        World.RunLateUpdates();
        RunSystems(FramePhase.LateUpdate);
        RoutineRunner.Tick(endOfFrame: true);
        World.ProcessDestroys();
        RunSystems(FramePhase.EndOfFrame);
    }

    /// <summary>One frame at the fixed step (1 / target frame rate).</summary>
    public static void StepFixed() => Step(Time.FixedStep);

    /// <summary>
    /// One frame at the fixed step for a run nobody watches (training, measured stage runs): everything that
    /// decides the game runs exactly as in <see cref="StepFixed"/>, but the presentation systems (pointer
    /// events, sound) are left out. Such a run takes no pointer input.
    /// </summary>
    public static void StepSimulation()
    {
        _presentationSkipped = true;
        try { Step(Time.FixedStep); }
        finally { _presentationSkipped = false; }
    }

    public static void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) StepFixed();
    }

    /// <summary>Steps fixed frames until the condition holds; false when it did not within the bound.</summary>
    public static bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepFixed();
        }
        return condition();
    }

    /// <summary>Steps fixed frames for a span of scaled seconds.</summary>
    public static void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Time.FixedStep - 1e-4f);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Throws everything away: scenes, objects, routines, calls, system state, time. Registered builders stay,
    /// and so do copies parked for a later world (<see cref="KeptCopies"/>), which the new world takes back only
    /// once it turns <see cref="KeptCopies.Enabled"/> on.</summary>
    public static void Reset()
    {
        BeforeReset?.Invoke();
        foreach (var scene in SceneManager.AllScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                World.DestroyNow(root);
        World.Reset();
        SceneManager.Reset();
        RoutineRunner.Reset();
        Scheduler.Reset();
        foreach (var s in _systems) s.Reset();
        Time.Reset();
        Screen.Reset();
        Device.ResetQuit();
        Device.ResetFacts();
        KeptCopies.Enabled = false;
    }
}
