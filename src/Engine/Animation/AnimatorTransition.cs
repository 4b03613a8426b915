namespace Brindlemoor.Engine;

/// <summary>
/// A way out of a state to <see cref="To"/>. With <see cref="ExitTime"/> (normalized: 1 = one play of the clip) it fires
/// only once the state has played that far; its conditions must hold too. Triggers it tests are used up when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string to, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        To = to;
        ExitTime = exitTime;
        Conditions = conditions;
    }

    public string To { get; }
    public float? ExitTime { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
}
