namespace Brindlemoor.Engine.Learning;

/// <summary>
/// Base of a learning agent. The agent asks for decisions with <see cref="RequestDecision"/>; a requested
/// decision is taken in the agent's next <c>LateUpdate</c>: the episode begins if none runs
/// (<see cref="OnEpisodeBegin"/>), the observation is collected (<see cref="CollectObservations"/>), the
/// policy chooses and <see cref="OnActionReceived"/> acts. Rewards given between two decisions belong to the
/// action before them. <see cref="EndEpisode"/> closes the episode; the next decision starts a new one.
/// </summary>
public abstract class Agent : Component
{
    private readonly VectorSensor _sensor = new();
    private readonly HashSet<int> _warnedSizes = new();
    private ActionBuffers? _actions;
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

    /// <summary>Statistics of this agent (a trainer may share one recorder between agents).</summary>
    public StatsRecorder Stats { get; set; } = new();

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
        _actions = null;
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
            _sensor.Reset();
            CollectObservations(_sensor);
            obs = _sensor.ToArray(ObservationSize, _warnedSizes);
        }
        LastObservation = obs;
        _actions ??= ActionBuffers.For(Spec);
        _actions.Clear();
        var request = new DecisionRequest(this, obs, _stepReward, CompletedEpisodes, StepCount);
        policy.Decide(request, _actions);
        _actions.Sanitize(Spec, GetType().Name);
        _stepReward = 0;
        StepCount++;
        OnActionReceived(_actions);
        if (MaxStep > 0 && StepCount >= MaxStep && _episodeRunning) EpisodeInterrupted();
    }

    protected internal override void LateUpdate()
    {
        // Decided between frames, the late update has nothing to do until that changes.
        if (_decidesBetweenFrames) SetLateUpdateDormant(true);
        else ProcessDecision();
    }
}
