/*
 * Runs a state machine whose parameters are all stored as floats and whose current state may play
 * one clip. AnimationSystem calls Tick, which advances the play head, delivers the events it
 * passed, poses the object and then looks for one transition to take. Enter is where a state
 * becomes current, whether from Play, a transition or the default state; it takes back the old
 * offsets, rewinds and raises _version. Event handlers may call Play in the middle of an advance,
 * so the code running around them compares _version before it goes on.
 */
using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object in the animation phase: advances the state's clip, applies its
/// channels (position and rotation as offsets added to what the object has; scale, alpha, colour and shown as values)
/// to the object or its children by path, delivers events at their times (the C# event and a message sent up the parent
/// chain, receiver not required), and takes the first transition whose exit time and conditions are met. No blending:
/// a transition switches at once. Re-enabling returns to the default state unless <see cref="KeepStateOnDisable"/>.
/// </summary>
public class Animator : Component
{
    /// <summary>
    /// Shared by all animators, so an id hashed once in a static field can be turned back into its
    /// name by any of them; accessed under a lock.
    /// </summary>
    private static readonly Dictionary<int, string> _hashNames = new();

    private AnimatorController? _controller;
    /// <summary>
    /// Bools and triggers are stored as 0 or 1, and integers are rounded when read back.
    /// </summary>
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// The offset last added per path and property. ApplyChannels adds only the difference from it,
    /// and RevertOffsets subtracts it again.
    /// </summary>
    private readonly Dictionary<(string? path, ChannelProperty prop), Vector4> _applied = new();
    private readonly HashSet<string> _warnedParameters = new();
    private AnimatorState? _current;
    /// <summary>
    /// _time keeps growing past the clip's end and is wrapped only when the clip is sampled. A
    /// _cursor of -1 lies before time 0, so the first advance also covers events keyed at 0.
    /// </summary>
    private float _time, _cursor = -1f;
    private int _enteredFrame = -1;
    private int _version;
    private bool _everEnabled;

    /// <summary>A stable id for a state or parameter name (what the callers keep in static fields).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 chars. The multiplication is meant to wrap, and the id may be
        // negative.
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
            int id = (int)h;
            lock (_hashNames) _hashNames[id] = name;
            return id;
        }
    }

    private static string NameOf(int hash)
    {
        // An id that was never hashed here becomes a name such as "#42", which then shows up in
        // the not-found warnings.
        lock (_hashNames) return _hashNames.TryGetValue(hash, out var n) ? n : $"#{hash}";
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Done here as well as in Enter, because a null controller or one without a default
            // state never reaches Enter.
            RevertOffsets();
            _controller = value;
            // Must follow the assignment, as it reads the defaults from the new controller.
            ResetParameters();
            _current = null;
            EnsureState();
        }
    }

    /// <summary>The controller by registered name; an unknown name logs a warning.</summary>
    public string? ControllerName
    {
        get => _controller?.Name;
        set
        {
            var c = string.IsNullOrEmpty(value) ? null : AnimatorController.Find(value);
            if (c == null && !string.IsNullOrEmpty(value)) Log.Warning($"[Animator] No controller named '{value}'");
            Controller = c;
        }
    }

    public float Speed { get; set; } = 1f;
    public bool UnscaledTime { get; set; }
    public bool KeepStateOnDisable { get; set; }
    /// <summary>Receives alpha channels aimed at this object (before any <see cref="IAlphaTarget"/> or <see cref="IColorTarget"/> on it).</summary>
    public Action<float>? AlphaSetter { get; set; }

    /// <summary>Raised with the event name when the play head passes an event.</summary>
    public event Action<string>? AnimationEvent;

    protected internal override void OnEnable()
    {
        // The first enable skips the reset, so parameters and a state set before it are kept.
        if (_everEnabled && !KeepStateOnDisable)
        {
            ResetParameters();
            _current = null;
        }
        _everEnabled = true;
        EnsureState();
        AnimationSystem.Register(this);
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.Unregister(this);
        // Clears the record too, so an animator that keeps its state adds its full offsets again
        // on its next tick. Scale, alpha, colour and shown stay as last set.
        RevertOffsets();
    }

    // ---- parameters ----

    private void ResetParameters()
    {
        _values.Clear();
        if (_controller == null) return;
        // Triggers start unset whatever value the controller declares for them.
        foreach (var (name, p) in _controller.Parameters) _values[name] = p.type == AnimatorParameterType.Trigger ? 0f : p.value;
    }

    private bool Known(string name)
    {
        // Without a controller no parameter is known, so setting one is dropped. The warning comes
        // once per name on each animator.
        if (_controller != null && _controller.Parameters.ContainsKey(name)) return true;
        if (_warnedParameters.Add(name)) Log.Warning($"[Animator] Parameter '{name}' does not exist on {GameObject?.Name}");
        return false;
    }

    private void Set(string name, float value) { if (Known(name)) _values[name] = value; }
    private float Get(string name) => _values.TryGetValue(name, out var v) ? v : 0f;

    public void SetTrigger(string name) => Set(name, 1f);
    public void SetTrigger(int id) => SetTrigger(NameOf(id));
    public void ResetTrigger(string name) => Set(name, 0f);
    public void ResetTrigger(int id) => ResetTrigger(NameOf(id));
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);
    public void SetBool(int id, bool value) => SetBool(NameOf(id), value);
    public bool GetBool(string name) => Get(name) != 0f;
    public bool GetBool(int id) => GetBool(NameOf(id));
    public void SetInteger(string name, int value) => Set(name, value);
    public void SetInteger(int id, int value) => SetInteger(NameOf(id), value);
    public int GetInteger(string name) => (int)MathF.Round(Get(name));
    public int GetInteger(int id) => GetInteger(NameOf(id));
    public void SetFloat(string name, float value) => Set(name, value);
    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);
    public float GetFloat(string name) => Get(name);
    public float GetFloat(int id) => GetFloat(NameOf(id));

    // ---- states ----

    /// <summary>
    /// Switches to the state at once. <paramref name="normalizedTime"/> sets how far into it (1 = one play); left out,
    /// the state starts over unless it is already playing. An unknown state logs a warning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            Log.Warning($"[Animator] State '{stateName}' not found on {GameObject?.Name}");
            return;
        }
        if (float.IsNegativeInfinity(normalizedTime) && _current == state) return;
        // With a Length of 2, a normalizedTime of 0.5 enters at 1 second. Negative values start at
        // 0, and so do NaN and the infinities.
        Enter(state, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) * state.Length : 0f);
    }

    public void Play(int stateId, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(NameOf(stateId), layer, normalizedTime);

    public bool HasState(string stateName) => _controller?.FindState(stateName) != null;

    public string? GetCurrentStateName()
    {
        EnsureState();
        return _current?.Name;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        EnsureState();
        if (_current == null) return new AnimatorStateInfo("", 0f, 0f, false);
        float len = _current.Length;
        // Not wrapped for loops: 5 seconds into a 2 second state gives 2.5. A state without length
        // reports 1, as if played through.
        return new AnimatorStateInfo(_current.Name, len > 0 ? _time / len : 1f, len, _current.Loop);
    }

    public bool IsInTransition(int layer = 0) => false;

    private void EnsureState()
    {
        if (_current != null || _controller?.DefaultState == null) return;
        var s = _controller.FindState(_controller.DefaultState);
        // If the default name matches no state, _current stays null and Tick does nothing.
        if (s != null) Enter(s, 0f);
    }

    private void Enter(AnimatorState state, float time)
    {
        // The next clip may not key the same channels, so offsets left in place here would stay on
        // the object.
        RevertOffsets();
        _current = state;
        _time = time;
        // Starting partway puts the cursor at that time, so events before it are not delivered.
        _cursor = time > 0f ? time : -1f;
        _enteredFrame = Time.FrameCount;
        _version++;
    }

    internal void Tick()
    {
        if (_controller == null) return;
        EnsureState();
        if (_current == null) return;
        // In the frame of entry the step is 0, so the state begins at its entry time, but Advance
        // still runs to pose the object and deliver events at the start.
        float dt = _enteredFrame == Time.FrameCount ? 0f : (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed * _current.Speed;
        // Taken before Advance moves _time, because exit times are tested against the span covered
        // by this step.
        float before = Math.Max(0f, _time);
        int version = _version;
        Advance(dt);
        if (_version != version || _current == null) return; // an event handler switched the state
        var taken = FindTransition(before, _time);
        if (taken != null)
        {
            // Only triggers named by the taken transition are used up; others stay set for a later
            // one.
            foreach (var c in taken.Conditions)
                if (_controller.Parameters.TryGetValue(c.Parameter, out var p) && p.type == AnimatorParameterType.Trigger)
                    _values[c.Parameter] = 0f;
            var target = _controller.FindState(taken.To);
            if (target == null) Log.Warning($"[Animator] Transition to unknown state '{taken.To}' on {GameObject?.Name}");
            else
            {
                Enter(target, 0f);
                // Enter has just removed the old offsets, so this zero step gives the new state
                // its first pose and its time 0 events in the same frame. Its own transitions wait
                // for the next tick.
                Advance(0f);
            }
        }
    }

    private void Advance(float dt)
    {
        var state = _current!;
        float from = _cursor, to = _time + dt;
        // Both are stored before any event is delivered, so a handler reads the new time, and a
        // Play it calls is not overwritten afterwards.
        _time = to;
        _cursor = to;
        int version = _version;
        if (state.Clip != null)
        {
            ClipTimeline.Advance(state.Clip.Duration, state.Loop, state.Clip.Events, from, to, e =>
            {
                // Once a handler has switched the state or destroyed this animator, the remaining
                // events of the old clip are dropped.
                if (_version != version || !IsAlive) return;
                Deliver(e);
            }, null);
            // The same check keeps the old clip from posing over a state that a handler has
            // entered.
            if (_version == version && IsAlive) ApplyChannels(state.Clip, state.Clip.LocalTime(_time, state.Loop));
        }
    }

    private void Deliver(AnimationEventKey e)
    {
        // Caught separately from the message below, so a failing handler does not stop the
        // message.
        try { AnimationEvent?.Invoke(e.Name); }
        catch (Exception ex) { Log.Error($"Animation event '{e.Name}' handler failed: {ex}"); }
        try { GameObject.SendMessageUpwards(e.Function ?? "OnAnimationEvent", e.Name, requireReceiver: false); }
        catch (Exception ex) { Log.Error($"Animation event '{e.Name}' failed: {ex.InnerException ?? ex}"); }
    }

    private AnimatorTransition? FindTransition(float before, float after)
    {
        var state = _current!;
        // These are tried before the state's own, and the first that is ready wins. One leading to
        // the current state is skipped, or a lasting condition would restart it every frame.
        foreach (var t in _controller!.AnyStateTransitions)
            if (t.To != state.Name && Ready(t, state, before, after)) return t;
        foreach (var t in state.Transitions)
            if (Ready(t, state, before, after)) return t;
        return null;
    }

    private bool Ready(AnimatorTransition t, AnimatorState state, float before, float after)
    {
        // A state of zero length has no normalized time, so its exit time is ignored and only the
        // conditions count.
        if (t.ExitTime is float exit && state.Length > 0f)
        {
            const float eps = 1e-4f;
            float prevN = before / state.Length, curN = after / state.Length;
            // A looping state with an exit below 1 passes it once per loop. For exit 0.75, a step
            // from 1.7 to 1.8 raises the floor from 0 to 1 and counts; 1.8 to 1.9 does not. The
            // last clause admits an exit of 0 in the first step. Otherwise a looping state must
            // cross the exit in this very step, while a non-looping one stays ready after it, so
            // its conditions may be met later.
            bool reached = state.Loop && exit < 1f
                ? MathF.Floor(curN - exit + eps) > MathF.Floor(prevN - exit + eps) || (prevN <= eps && exit <= eps)
                : curN + eps >= exit && (!state.Loop || prevN + eps < exit);
            if (!reached) return false;
        }
        foreach (var c in t.Conditions)
            if (!c.Holds(Get(c.Parameter))) return false;
        // A transition with neither an exit time nor conditions is never taken.
        return t.ExitTime != null || t.Conditions.Count > 0;
    }

    // ---- channels ----

    private GameObject? Resolve(string? path) => path == null ? GameObject : GameObject.Find(path);

    private void ApplyChannels(AnimationClip clip, float t)
    {
        foreach (var ch in clip.Channels)
        {
            var target = Resolve(ch.Path);
            if (target == null) continue;
            var v = ch.Evaluate(t);
            var tr = target.Transform;
            switch (ch.Property)
            {
                case ChannelProperty.Position:
                {
                    var key = (ch.Path, ch.Property);
                    var last = _applied.GetValueOrDefault(key);
                    // Adding the difference keeps movement made by other code. Values of 3 and
                    // then 5 move the object by 3 and then 2; the first time, last is zero.
                    tr.LocalPosition += new Vector3(v.X - last.X, v.Y - last.Y, 0f);
                    _applied[key] = v;
                    break;
                }
                case ChannelProperty.Rotation:
                {
                    var key = (ch.Path, ch.Property);
                    var last = _applied.GetValueOrDefault(key);
                    tr.LocalRotation += v.X - last.X;
                    _applied[key] = v;
                    break;
                }
                case ChannelProperty.Scale:
                    // Written outright and not recorded in _applied, so it remains when the state
                    // ends. Z is left alone.
                    tr.LocalScale = new Vector3(v.X, v.Y, tr.LocalScale.Z);
                    break;
                case ChannelProperty.Alpha:
                    SetAlpha(target, v.X);
                    break;
                case ChannelProperty.Color:
                    if (target.GetComponent<IColorTarget>() is { } ct) ct.Color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                case ChannelProperty.Active:
                    target.SetActive(v.X > 0.5f);
                    break;
            }
        }
    }

    private void SetAlpha(GameObject target, float a)
    {
        // The first receiver found takes the value and the others are not touched.
        if (target == GameObject && AlphaSetter != null) { AlphaSetter(a); return; }
        if (target.GetComponent<IAlphaTarget>() is { } at) { at.Alpha = a; return; }
        if (target.GetComponent<IColorTarget>() is { } ct) ct.Color = ct.Color.WithAlpha(a);
    }

    /// <summary>Takes back the position and rotation offsets this animator has added.</summary>
    private void RevertOffsets()
    {
        if (_applied.Count == 0) return;
        foreach (var ((path, prop), v) in _applied)
        {
            var target = Resolve(path);
            // A path that no longer resolves is skipped, and its record is dropped with the rest
            // below.
            if (target == null) continue;
            if (prop == ChannelProperty.Position) target.Transform.LocalPosition -= new Vector3(v.X, v.Y, 0f);
            else target.Transform.LocalRotation -= v.X;
        }
        // The next ApplyChannels then starts from zero, and a second revert in a row changes
        // nothing.
        _applied.Clear();
    }
}
