/*
 * Holds one state's settings, fixed at construction, plus an ordered list of transitions that can
 * still grow through the chainable AddTransition.
 */
namespace Brindlemoor.Engine;

/// <summary>A state of an animator controller: a clip (or none), its speed and its transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorState(string name, AnimationClip? clip = null, bool? loop = null)
    {
        Name = name;
        Clip = clip;
        // An explicit argument wins over the clip's own flag; with neither, the state does not
        // loop.
        Loop = loop ?? clip?.Loop ?? false;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public bool Loop { get; }
    public float Speed { get; init; } = 1f;
    /// <summary>
    /// Zero without a clip. Speed is not factored in: a 2-second clip at Speed 2 still reports 2.
    /// </summary>
    public float Length => Clip?.Duration ?? 0f;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState AddTransition(AnimatorTransition t)
    {
        _transitions.Add(t);
        return this;
    }

    public AnimatorState AddTransition(string to, float? exitTime = null, params AnimatorCondition[] conditions) =>
        AddTransition(new AnimatorTransition(to, exitTime, conditions));
}
