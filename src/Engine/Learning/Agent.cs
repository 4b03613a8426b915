namespace Brindlemoor.Engine.Learning;

/// <summary>
/// Base of a learning agent. The agent asks for decisions with <see cref="RequestDecision"/>; a requested
/// decision is taken in the agent's next <c>LateUpdate</c>: the episode begins if none runs
/// (<see cref="OnEpisodeBegin"/>), the observation is collected (<see cref="CollectObservations"/>), the
/// policy chooses and <see cref="OnActionReceived"/> acts. Rewards given between two decisions belong to the
/// action before them. <see cref="EndEpisode"/> closes the episode; the next decision starts a new one.
/// An agent's own statistics are its own while it lives: a destroyed agent forgets them (read them before it goes).
/// </summary>
public abstract class Agent : Component
{
    // What an agent grows while it plays: its sensor's list, its action buffers, its statistics' tables. An
    // environment makes a new agent at every episode's start, so a destroyed agent leaves its room, cleared, for the
    // next agent that needs one (a destroyed agent asked again makes itself a new one: no two agents share a room).
    private sealed class Room
    {
        public readonly VectorSensor Sensor = new();
        public readonly HashSet<int> WarnedSizes = new();
        public readonly StatsRecorder Stats = new();
        public ActionBuffers? Actions;

        public void Clear()
        {
            Sensor.Reset();
            WarnedSizes.Clear();
            Stats.Clear();
        }
    }

    private Room? _room;
    private StatsRecorder? _sharedStats;
    private bool _decisionRequested;
    private bool _episodeRunning;
    private float _stepReward;
    private float _cumulativeReward;

    /// <summary>Size of the observation the behaviour expects; 0 takes whatever is collected.</summary>
    public int ObservationSize { get; set; }

    /// <summary>The action layout; one discrete choice of one by default.</summary>
    public ActionSpec Spec { get; private set; } = ActionSpec.MakeDiscrete(1);

    /// <summary>Who decides; null lets the agent's heuristic decide.</summary>
    public IPolicy? Policy { get; set; }

    /// <summary>Statistics of this agent (a trainer may share one recorder between agents: one set here stays
    /// the trainer's).</summary>
    public StatsRecorder Stats
    {
        get => _sharedStats ?? OwnRoom.Stats;
        set => _sharedStats = value == OwnRoom.Stats ? null : value;
    }

    private Room OwnRoom => _room ??= Spare<Room>.Take();

    protected internal override void OnDestroy()
    {
        if (_room == null) return;
        _room.Clear();
        Spare<Room>.Leave(_room);
        _room = null;
    }

    /// <summary>
    /// Decisions are taken by whoever drives the frames (an environment answering a trainer step by step), by
    /// calling <see cref="ProcessDecision"/> between frames, rather than in the agent's own late update.
    /// </summary>
    public bool DecidesBetweenFrames
    {
        get => _decidesBetweenFrames;
        set
        {
            _decidesBetweenFrames = value;
            if (!value) SetLateUpdateDormant(false);
        }
    }
    private bool _decidesBetweenFrames;

    /// <summary>Decisions after which the episode is ended as interrupted; 0 for no limit.</summary>
    public int MaxStep { get; set; }

    public int StepCount { get; private set; }
    public int CompletedEpisodes { get; private set; }
    public bool IsEpisodeRunning => _episodeRunning;
    public bool IsDecisionRequested => _decisionRequested;
    public float CumulativeReward => _cumulativeReward;
    /// <summary>Reward given since the last decision.</summary>
    public float StepReward => _stepReward;
    /// <summary>The observation of the last decision.</summary>
    public float[] LastObservation { get; private set; } = Array.Empty<float>();

    /// <summary>Changes the action layout (between decisions).</summary>
    public void SetActionSpec(ActionSpec spec)
    {
        Spec = spec ?? throw new ArgumentNullException(nameof(spec));
    }

    // ---- the agent's side ----

    public virtual void OnEpisodeBegin() { }
    public virtual void CollectObservations(VectorSensor sensor) { }
    public virtual void OnActionReceived(ActionBuffers actions) { }
    /// <summary>The agent's own choice, used by <see cref="HeuristicPolicy"/> (and when no policy is set).</summary>
    public virtual void Heuristic(ActionBuffers actionsOut) { }

    // ---- calls into the toolkit ----

    public void RequestDecision() => _decisionRequested = true;

    public void AddReward(float increment)
    {
        if (float.IsNaN(increment) || float.IsInfinity(increment))
        {
            Log.Warning($"[Learning] Reward {increment} ignored");
            return;
        }
        EnsureEpisode();
        _stepReward += increment;
        _cumulativeReward += increment;
    }

    /// <summary>Replaces the reward of the current step.</summary>
    public void SetReward(float reward)
    {
        if (float.IsNaN(reward) || float.IsInfinity(reward))
        {
            Log.Warning($"[Learning] Reward {reward} ignored");
            return;
        }
        EnsureEpisode();
        _cumulativeReward += reward - _stepReward;
        _stepReward = reward;
    }

    public void EndEpisode() => EndEpisode(false);

    /// <summary>Ends the episode without a natural end (time limit, a stuck board). A decision already
    /// requested stays requested and opens the next episode.</summary>
    public void EpisodeInterrupted() => EndEpisode(true);

    private void EndEpisode(bool interrupted)
    {
        if (!_episodeRunning) return;
        (Policy ?? _heuristic).OnEpisodeEnd(this, _stepReward, interrupted);
        Stats.Add("Environment/Cumulative Reward", _cumulativeReward);
        Stats.Add("Environment/Episode Length", StepCount);
        _episodeRunning = false;
        _stepReward = 0;
        _cumulativeReward = 0;
        StepCount = 0;
        CompletedEpisodes++;
    }

    private static readonly HeuristicPolicy _heuristic = new();

    /// <summary>Begins an episode unless one runs (an episode may end before its first decision).</summary>
    protected void EnsureEpisode()
    {
        if (_episodeRunning) return;
        _episodeRunning = true;
        _stepReward = 0;
        _cumulativeReward = 0;
        StepCount = 0;
        OnEpisodeBegin();
    }

    /// <summary>Takes a requested decision now (the engine does it in <c>LateUpdate</c>).</summary>
    public void ProcessDecision()
    {
        if (!_decisionRequested) return;
        _decisionRequested = false;
        EnsureEpisode();
        var policy = Policy ?? _heuristic;
        var obs = Array.Empty<float>();
        if (policy.ReadsObservations)
        {
            var sensor = OwnRoom.Sensor;
            sensor.Reset();
            CollectObservations(sensor);
            obs = sensor.ToArray(ObservationSize, OwnRoom.WarnedSizes);
        }
        LastObservation = obs;
        // The buffers are made again only for a layout of other sizes.
        var room = OwnRoom;
        if (room.Actions is not { } actions || !actions.Fits(Spec)) room.Actions = actions = ActionBuffers.For(Spec);
        actions.Clear();
        var request = new DecisionRequest(this, obs, _stepReward, CompletedEpisodes, StepCount);
        policy.Decide(request, actions);
        actions.Sanitize(Spec, GetType().Name);
        _stepReward = 0;
        StepCount++;
        OnActionReceived(actions);
        if (MaxStep > 0 && StepCount >= MaxStep && _episodeRunning) EpisodeInterrupted();
    }

    protected internal override void LateUpdate()
    {
        // Decided between frames, the late update has nothing to do until that changes.
        if (_decidesBetweenFrames) SetLateUpdateDormant(true);
        else ProcessDecision();
    }
}
