namespace Brindlemoor.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order: <see cref="Awake"/> once when the
/// object first becomes active, <see cref="OnEnable"/> each time it becomes active and enabled,
/// <see cref="Start"/> once before its first update, then <see cref="Update"/> and <see cref="LateUpdate"/>
/// each frame while active and enabled, <see cref="OnDisable"/> when it stops being so, and
/// <see cref="OnDestroy"/> once when it is destroyed (after OnDisable).
/// </summary>
public abstract class Component
{
    private static long _nextId;
    private bool _enabled = true;

    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled; // OnEnable has run and OnDisable has not since
    internal bool _destroyed;
    internal bool _pendingStart; // in the world's list of components waiting for their Start
    // The routines this component owns, in start order (linked through the routines).
    internal Routine? _firstRoutine, _lastRoutine;
    internal int _routineCount;
    // The walks' book-keeping (see World): the type's own Update / LateUpdate, the update order read once, the
    // places in the walk arrays (-1: in none yet) and the component's own requests to be left out.
    internal bool _hasUpdate, _hasLateUpdate;
    internal int _updateOrder;
    internal int _updateIndex = -1, _lateUpdateIndex = -1;
    internal bool _updateDormant, _lateUpdateDormant;
    internal bool _sleepsUntilOrdinaryFrame, _lateSleepsUntilOrdinaryFrame;
    // The frame a simulation sleeper comes back by itself for (-1: none).
    internal int _wakeFrame = -1;

    protected Component() { Id = Interlocked.Increment(ref _nextId); }

    /// <summary>Creation order; ties in update order are broken by it.</summary>
    public long Id { get; private set; }

    /// <summary>A kept copy's component made again: numbered as a new one would be at this moment, with none of
    /// its lifecycle run yet, and enabled and left out of the walks as its template made it (<paramref name="birth"/>).</summary>
    internal void Reborn(in BirthFlags birth)
    {
        Id = Interlocked.Increment(ref _nextId);
        _enabled = birth.Enabled;
        _awoken = _started = _enabledCalled = _destroyed = _pendingStart = false;
        _firstRoutine = _lastRoutine = null;
        _routineCount = 0;
        _hasUpdate = _hasLateUpdate = false;
        _updateOrder = 0;
        _updateIndex = _lateUpdateIndex = -1;
        _updateDormant = birth.UpdateDormant;
        _lateUpdateDormant = birth.LateUpdateDormant;
        _sleepsUntilOrdinaryFrame = _lateSleepsUntilOrdinaryFrame = false;
        _wakeFrame = -1;
    }

    /// <summary>What a component's template left it with of the engine's own state.</summary>
    internal readonly record struct BirthFlags(bool Enabled, bool UpdateDormant, bool LateUpdateDormant);

    internal BirthFlags Birth => new(_enabled, _updateDormant, _lateUpdateDormant);

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>Lower runs earlier within a frame phase. See <see cref="UpdateOrders"/>.</summary>
    public virtual int UpdateOrder => UpdateOrders.Default;

    /// <summary>False once destroyed (or while its object is being destroyed).</summary>
    public bool IsAlive => !_destroyed && GameObject is { IsAlive: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && GameObject is { ActiveInHierarchy: true };

    /// <summary>OnEnable has run and OnDisable has not since: the answer of <see cref="IsActiveAndEnabled"/> without
    /// walking up the hierarchy, wherever no activation or deactivation is under way (one under way tells its
    /// components one by one).</summary>
    public bool IsEnabledNow => _enabledCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- leaving the frame walks ----

    /// <summary>
    /// Leaves this component out of the Update walk (true) or brings it back (false). Ask only while Update
    /// would do nothing, and wake it from whatever gives it something to do again: a component woken by one
    /// earlier in the same walk still runs in that frame.
    /// </summary>
    protected void SetUpdateDormant(bool dormant)
    {
        _sleepsUntilOrdinaryFrame = false;
        _wakeFrame = -1;
        if (_updateDormant == dormant) return;
        _updateDormant = dormant;
        World.RefreshWalks(this);
    }

    /// <summary>As <see cref="SetUpdateDormant"/>, for the LateUpdate walk.</summary>
    protected void SetLateUpdateDormant(bool dormant)
    {
        _lateSleepsUntilOrdinaryFrame = false;
        if (_lateUpdateDormant == dormant) return;
        _lateUpdateDormant = dormant;
        World.RefreshWalks(this);
    }

    /// <summary>Leaves this component out of the Update walk until it is woken (<see cref="SetUpdateDormant"/>)
    /// or the next ordinary frame (one that is not a <see cref="GameLoop.StepSimulation"/>): for work that only
    /// shows.</summary>
    protected void SleepUntilOrdinaryFrame()
    {
        SetUpdateDormant(true);
        _sleepsUntilOrdinaryFrame = true;
    }

    /// <summary>As <see cref="SleepUntilOrdinaryFrame"/>, for the LateUpdate walk.</summary>
    protected void SleepLateUpdateUntilOrdinaryFrame()
    {
        SetLateUpdateDormant(true);
        _lateSleepsUntilOrdinaryFrame = true;
    }

    /// <summary>As <see cref="SleepUntilOrdinaryFrame"/>, and back in the walk by itself for the Update walk of frame
    /// <paramref name="frame"/> (<see cref="Time.FrameCount"/>): for a component whose next frames would only count
    /// timers down.</summary>
    protected void SleepUntilFrame(int frame)
    {
        SleepUntilOrdinaryFrame();
        World.WakeAt(this, frame);
    }

    /// <summary>True when this frame's Update walk has already gone past this component, so that if it slept, this
    /// frame counts among the ones it slept through.</summary>
    protected bool UpdateWalkPassedThisFrame => World.UpdateWalkPassed(this);

    /// <summary>True while this component is left out of the Update walk at its own request.</summary>
    public bool IsUpdateDormant => _updateDormant;

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- routines ----

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first yield, then resumes
    /// in the routine phase of later frames. It stops when this component is disabled or destroyed.
    /// Starting on an inactive component logs a warning and returns a routine that never runs.
    /// </summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => RoutineRunner.Start(this, routine);
    public Routine StartRoutine(System.Collections.IEnumerator routine) => RoutineRunner.Start(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator{object?})"/> does, for a caller that keeps no handle
    /// to it (to stop it or wait on it): the engine uses its object again once it is over.
    /// </summary>
    public void RunRoutine(IEnumerator<object?> routine) => RoutineRunner.Run(this, routine);
    public void RunRoutine(System.Collections.IEnumerator routine) => RoutineRunner.Run(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator{object?})"/> does, for a holder that keeps the handle
    /// of one routine and starts it again: <paramref name="previous"/>'s object is used once the engine is done with
    /// it (it ended or was stopped, and has left the running list), else a new one is made. Whoever else read the
    /// previous handle must have let go of it.
    /// </summary>
    public Routine StartRoutineAgain(Routine? previous, IEnumerator<object?> routine) => RoutineRunner.Again(this, previous, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routineCount == 0) return;
        // The routines owned now, stopped in start order; routines that their clean-up starts are let go of.
        int count = _routineCount;
        var owned = SnapshotArrays<Routine>.Rent(count);
        int n = 0;
        for (var r = _firstRoutine; r != null && n < count; r = r._nextOfOwner) owned[n++] = r;
        try
        {
            for (int i = 0; i < n; i++) owned[i].Stop();
        }
        finally { SnapshotArrays<Routine>.Return(owned, n); }
        while (_firstRoutine != null) _firstRoutine.UnlinkFromOwner();
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of scaled time, unless this component is gone by then.</summary>
    public DelayedCall Invoke(float seconds, Action action, bool unscaled = false) => Scheduler.Delay(seconds, action, unscaled, this);

    /// <summary>As <see cref="Invoke"/>, cancelling <paramref name="previous"/> (this component's own timer, when it
    /// still waits) and using its object again once the scheduler is done with it.</summary>
    public DelayedCall InvokeAgain(DelayedCall? previous, float seconds, Action action, bool unscaled = false) =>
        Scheduler.Again(previous, seconds, action, unscaled, this);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

/// <summary>
/// Update order bands within one frame phase. Event delivery comes first, then the managers, then board
/// pieces and ordinary components, then interface widgets.
/// </summary>
public static class UpdateOrders
{
    public const int EventDelivery = -1000;
    public const int Manager = -100;
    public const int Default = 0;
    public const int Piece = 100;
    public const int Interface = 200;
}
