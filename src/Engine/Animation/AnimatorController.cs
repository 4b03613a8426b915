/*
 * Describes a state machine through Add calls that return the controller for chaining, and keeps a
 * static registry of controllers by name. Register stores the reference, so additions made
 * afterwards are visible to whoever gets that controller from Find. Names compare ordinally, so
 * case matters.
 */
namespace Brindlemoor.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A state machine shared by animators: states, parameters with defaults, and transitions from any state.</summary>
public sealed class AnimatorController
{
    private static readonly Dictionary<string, AnimatorController> _registry = new(StringComparer.Ordinal);

    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, (AnimatorParameterType type, float value)> _parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = new();

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    public string? DefaultState { get; private set; }
    public IReadOnlyDictionary<string, (AnimatorParameterType type, float value)> Parameters => _parameters;

    /// <summary>Adds a state; the first one added is the default unless another is marked.</summary>
    public AnimatorController AddState(AnimatorState state, bool isDefault = false)
    {
        _states.Add(state);
        Animator.StringToHash(state.Name);
        // The first state becomes the default until a marked one takes over: adding A, B, then C
        // with isDefault gives A, A, C. With several marked, the last wins.
        if (isDefault || DefaultState == null) DefaultState = state.Name;
        return this;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        // Adding the same name again replaces both type and default.
        _parameters[name] = (type, defaultValue);
        Animator.StringToHash(name);
        return this;
    }

    public AnimatorController AddAnyStateTransition(AnimatorTransition t)
    {
        _anyState.Add(t);
        return this;
    }

    /// <summary>
    /// Duplicate names are not rejected when added; the earliest match is returned, or null if
    /// there is none.
    /// </summary>
    public AnimatorState? FindState(string name) => _states.FirstOrDefault(s => s.Name == name);

    public static void Register(AnimatorController c) => _registry[c.Name] = c;
    public static AnimatorController? Find(string name) => _registry.TryGetValue(name, out var c) ? c : null;
}
