namespace Brindlemoor.Engine.Learning;

/// <summary>What an agent may do each decision: some continuous values and some discrete branches.</summary>
public sealed class ActionSpec
{
    public int NumContinuousActions { get; }
    private readonly int[] _branchSizes;

    public ActionSpec(int numContinuousActions, params int[] branchSizes)
    {
        if (numContinuousActions < 0) throw new ArgumentOutOfRangeException(nameof(numContinuousActions));
        foreach (var b in branchSizes)
            if (b <= 0) throw new ArgumentOutOfRangeException(nameof(branchSizes), $"a discrete branch needs at least one choice, not {b}");
        NumContinuousActions = numContinuousActions;
        _branchSizes = branchSizes.ToArray();
    }

    public static ActionSpec MakeDiscrete(params int[] branchSizes) => new(0, branchSizes);
    public static ActionSpec MakeContinuous(int count) => new(count);

    public IReadOnlyList<int> BranchSizes => _branchSizes;
    public int NumDiscreteActions => _branchSizes.Length;

    public override string ToString() => $"continuous {NumContinuousActions}, branches [{string.Join(", ", _branchSizes)}]";
}

/// <summary>The values of one decision: one float per continuous action and one choice per discrete branch.</summary>
public sealed class ActionBuffers
{
    public float[] ContinuousActions { get; }
    public int[] DiscreteActions { get; }

    public ActionBuffers(float[] continuous, int[] discrete)
    {
        ContinuousActions = continuous;
        DiscreteActions = discrete;
    }

    public static ActionBuffers For(ActionSpec spec) => new(new float[spec.NumContinuousActions], new int[spec.NumDiscreteActions]);

    /// <summary>Whether these buffers hold the values of a decision of <paramref name="spec"/>.</summary>
    public bool Fits(ActionSpec spec) => ContinuousActions.Length == spec.NumContinuousActions && DiscreteActions.Length == spec.NumDiscreteActions;

    public void Clear()
    {
        Array.Clear(ContinuousActions);
        Array.Clear(DiscreteActions);
    }

    /// <summary>
    /// Puts every discrete choice back inside its branch and every continuous value inside [-1, 1]; a value that
    /// was outside (a policy's fault) is logged and replaced by 0.
    /// </summary>
    public void Sanitize(ActionSpec spec, string owner)
    {
        for (int i = 0; i < DiscreteActions.Length && i < spec.NumDiscreteActions; i++)
        {
            int v = DiscreteActions[i];
            if (v < 0 || v >= spec.BranchSizes[i])
            {
                Log.Warning($"[Learning] {owner}: action {v} of branch {i} lies outside 0..{spec.BranchSizes[i] - 1}; 0 is used");
                DiscreteActions[i] = 0;
            }
        }
        for (int i = 0; i < ContinuousActions.Length; i++)
        {
            float v = ContinuousActions[i];
            if (float.IsNaN(v) || float.IsInfinity(v))
            {
                Log.Warning($"[Learning] {owner}: continuous action {i} is {v}; 0 is used");
                ContinuousActions[i] = 0;
            }
            else ContinuousActions[i] = Math.Clamp(v, -1f, 1f);
        }
    }
}
