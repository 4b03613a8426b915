namespace Brindlemoor.Engine.Learning;

/// <summary>What a policy is shown for one decision.</summary>
public readonly struct DecisionRequest
{
    public DecisionRequest(Agent agent, float[] observations, float rewardSinceLastDecision, int episode, int step)
    {
        Agent = agent;
        Observations = observations;
        RewardSinceLastDecision = rewardSinceLastDecision;
        Episode = episode;
        Step = step;
    }

    public Agent Agent { get; }
    public float[] Observations { get; }
    /// <summary>The reward earned by the previous action (0 for an episode's first decision).</summary>
    public float RewardSinceLastDecision { get; }
    /// <summary>Completed episodes before this one.</summary>
    public int Episode { get; }
    /// <summary>Decisions made before this one in the episode.</summary>
    public int Step { get; }
}

/// <summary>Chooses actions for an agent. A trainer, a recorded model or a plain rule stands behind it.</summary>
public interface IPolicy
{
    /// <summary>Fills <paramref name="actions"/> (cleared beforehand) for the decision.</summary>
    void Decide(in DecisionRequest request, ActionBuffers actions);

    /// <summary>The agent's episode ended with this reward after its last decision.</summary>
    void OnEpisodeEnd(Agent agent, float rewardSinceLastDecision, bool interrupted) { }

    /// <summary>Whether the policy reads <see cref="DecisionRequest.Observations"/>. One that does not (it is told
    /// its action from outside, say) spares the agent collecting an observation for every decision: the request
    /// then carries none.</summary>
    bool ReadsObservations => true;
}

/// <summary>Lets the agent decide for itself through its <see cref="Agent.Heuristic"/>.</summary>
public sealed class HeuristicPolicy : IPolicy
{
    public void Decide(in DecisionRequest request, ActionBuffers actions) => request.Agent.Heuristic(actions);
}

/// <summary>Uniform choices on its own seeded generator (so it leaves the game's random streams alone).</summary>
public sealed class RandomPolicy : IPolicy
{
    private readonly GameRandom _random;

    public RandomPolicy(int seed) { _random = new GameRandom(seed); }

    public void Decide(in DecisionRequest request, ActionBuffers actions)
    {
        var spec = request.Agent.Spec;
        for (int i = 0; i < actions.DiscreteActions.Length; i++) actions.DiscreteActions[i] = _random.Range(0, spec.BranchSizes[i]);
        for (int i = 0; i < actions.ContinuousActions.Length; i++) actions.ContinuousActions[i] = _random.Range(-1f, 1f);
    }
}

/// <summary>Answers decisions from a function (tests, scripted play).</summary>
public sealed class FuncPolicy : IPolicy
{
    private readonly Action<DecisionRequest, ActionBuffers> _decide;
    public FuncPolicy(Action<DecisionRequest, ActionBuffers> decide) { _decide = decide; }
    public void Decide(in DecisionRequest request, ActionBuffers actions) => _decide(request, actions);
}
