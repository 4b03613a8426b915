using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>How a tween with several loops plays each further loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forward, then backward, alternately.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended.</summary>
    Incremental,
}

/// <summary>
/// A value animated over time, advanced in the tween phase of each frame. Made by <see cref="To(Func{float}, Action{float}, float, float)"/>
/// and the extension methods in <see cref="TweenExtensions"/>; configured with the chainable <c>Set…</c>/<c>On…</c> methods.
/// Start values are read when the tween starts (after its delay). A tween is killed when it completes (or is killed);
/// a tween whose target object has been destroyed is dropped quietly. Routines can <c>yield return</c> a tween (or
/// <see cref="WaitForCompletion"/>) to wait until it completes or is killed.
/// </summary>
public abstract class Tween : IYieldInstruction
{
    private const float Epsilon = 1e-5f;

    internal float _duration;
    internal float _delay;
    internal int _loops;
    internal LoopType _loopType;
    internal Ease _ease;
    internal Func<float, float>? _customEase;
    internal bool _unscaled;
    internal bool _relative;
    internal float _timeScale;
    internal GameObject? _link;
    internal Sequence? _parent;
    internal int _createdFrame;
    // Its maker keeps no handle (ReleaseWhenDone): once it is over and out of the frame's list, its object is
    // used again for a new tween.
    internal bool _released;

    internal Action? _onStart, _onUpdate, _onComplete, _onKill, _onStepComplete;

    private bool _delayDone;
    private float _delayElapsed;
    private bool _started;
    private float _position;
    private int _loop;
    private bool _paused;
    internal float _seqLast; // last local time applied by a parent sequence (-1: before its start)

    protected Tween(float duration, Ease ease) => Begin(duration, ease);

    /// <summary>Every setting and state as a new tween has them, and the tween in the frame's list.</summary>
    private protected void Begin(float duration, Ease ease)
    {
        _duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        _delay = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = ease;
        _customEase = null;
        _unscaled = _relative = false;
        _timeScale = 1f;
        _link = null;
        _parent = null;
        _createdFrame = Time.FrameCount;
        _released = false;
        _onStart = _onUpdate = _onComplete = _onKill = _onStepComplete = null;
        _delayDone = _started = _paused = false;
        _delayElapsed = _position = 0f;
        _loop = 0;
        _seqLast = -1f;
        Target = null;
        IsActive = true;
        IsComplete = false;
        TweenSystem.Add(this);
    }

    /// <summary>A tween over and out of the frame's list whose object may be used again (see ReleaseWhenDone).</summary>
    internal bool IsReleasedAndOver => _released && !IsActive && _parent == null;

    /// <summary>Takes a released tween that is over back for reuse; a kind that is not reused lets it go.</summary>
    internal virtual void GiveBack() { }

    /// <summary>Drops what a tween given back still refers to.</summary>
    private protected void ForgetReferences()
    {
        _customEase = null;
        _link = null;
        _onStart = _onUpdate = _onComplete = _onKill = _onStepComplete = null;
        Target = null;
    }

    /// <summary>The object this tween animates; <see cref="Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Not killed yet (a completed tween is killed).</summary>
    public bool IsActive { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>Active, not paused and not complete (also true during the delay).</summary>
    public bool IsPlaying => IsActive && !_paused && !IsComplete;
    public bool IsStarted => _started;
    public float Duration => _duration;
    public float Delay => _delay;
    public int Loops => _loops;
    /// <summary>Seconds played since the start (after the delay), over all loops.</summary>
    public float Elapsed => _position;
    public int CompletedLoops => _loop;
    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + _duration * _loops;

    bool IYieldInstruction.KeepWaiting => IsActive && !IsComplete;

    /// <summary>A wait for routines: over when the tween completes or is killed.</summary>
    public IYieldInstruction WaitForCompletion() => new WaitUntil(() => !IsActive || IsComplete);

    // ---- static conveniences ----

    /// <summary>The ease of new tweens that do not set one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Sets up the library at start-up (the frame system is registered with the loop; this sets the default ease).</summary>
    public static void Init(Ease defaultEase = Ease.OutQuad)
    {
        _ = GameLoop.GetSystem<TweenSystem>();
        DefaultEase = defaultEase;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Tweener<float>.Make(getter, setter, end, duration, TweenMath.Float);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Tweener<Vector2>.Make(getter, setter, end, duration, TweenMath.Vector2);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Tweener<Vector3>.Make(getter, setter, end, duration, TweenMath.Vector3);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Tweener<Color>.Make(getter, setter, end, duration, TweenMath.Color);

    /// <summary>A tween that only waits (useful with <see cref="OnComplete"/> or in a routine).</summary>
    public static Tween Wait(float seconds) => new IntervalTween(seconds);

    /// <summary>
    /// Kills every tween whose target (or link) is <paramref name="target"/>; for an object also those on its transform and
    /// components. Returns how many.
    /// </summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.KillTarget(target, complete);

    public static int KillAll(bool complete = false) => TweenSystem.KillAll(complete);

    public static bool IsTweening(object target) => TweenSystem.IsTweening(target);

    /// <summary>Number of live top-level tweens.</summary>
    public static int ActiveCount => TweenSystem.ActiveCount;

    // ---- control ----

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete) { Complete(); if (!IsActive) return; }
        IsActive = false;
        if (this is Sequence s) s.KillChildren();
        Invoke(_onKill);
    }

    /// <summary>Jumps to the end (of the last loop; of the current loop for endless loops), reports completion and kills the tween.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (!_started) StartUp();
        if (!IsActive) return;
        _delayDone = true;
        int last = _loops < 0 ? _loop : _loops - 1;
        while (_loop < last)
        {
            ApplyAt(_duration, _loop);
            _loop++;
            OnLoopStart(_loop);
        }
        _position = _loops < 0 ? (_loop + 1) * _duration : _duration * _loops;
        ApplyAt(_duration, _loop);
        Invoke(_onUpdate);
        Finish();
    }

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    // ---- engine side ----

    internal bool IsTargetGone() => IsGone(Target) || (_link != null && !_link.IsAlive);

    private static bool IsGone(object? o) => o switch
    {
        GameObject g => !g.IsAlive,
        Component c => !c.IsAlive,
        Transform t => !t.GameObject.IsAlive,
        _ => false,
    };

    /// <summary>Drops the tween without callbacks (its target is gone).</summary>
    internal void KillQuietly()
    {
        IsActive = false;
        if (this is Sequence s) s.KillChildren();
    }

    internal bool ShouldTick => IsActive && _parent == null && _createdFrame != Time.FrameCount;

    internal void Tick()
    {
        if (!IsActive || _paused || IsComplete) return;
        if (IsTargetGone()) { KillQuietly(); return; }
        float dt = (_unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime) * _timeScale;
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay - Epsilon) return;
            dt = Math.Max(0f, _delayElapsed - _delay);
            _delayDone = true;
        }
        if (!_started) { StartUp(); if (!IsActive) return; }
        Goto(_position + dt, child: false);
    }

    private void StartUp()
    {
        _started = true;
        OnStartup();
        Invoke(_onStart);
    }

    /// <summary>Moves to <paramref name="position"/> seconds after the delay (over all loops).</summary>
    private void Goto(float position, bool child)
    {
        float total = _loops < 0 ? float.PositiveInfinity : _duration * _loops;
        bool done = _duration <= 0f || position >= total - Epsilon * Math.Max(1f, total);
        if (done) position = _loops < 0 ? position : total;
        int targetLoop;
        if (_duration <= 0f) targetLoop = _loops < 0 ? 0 : _loops - 1;
        else if (done && _loops >= 0) targetLoop = _loops - 1;
        else targetLoop = (int)MathF.Floor((position + Epsilon) / _duration);

        if (targetLoop < _loop) _loop = targetLoop; // moved backward inside a parent sequence
        int guard = 0;
        while (_loop < targetLoop)
        {
            ApplyAt(_duration, _loop);
            Invoke(_onStepComplete);
            _loop++;
            OnLoopStart(_loop);
            if (!IsActive) return;
            if (++guard > 10000) { _loop = targetLoop; OnLoopStart(_loop); break; }
        }
        _position = position;
        float loopTime = done ? _duration : Math.Clamp(position - _loop * _duration, 0f, _duration);
        ApplyAt(loopTime, _loop);
        Invoke(_onUpdate);
        if (!IsActive) return;
        if (done && _loops >= 0)
        {
            if (child) { if (!IsComplete) { IsComplete = true; Invoke(_onStepComplete); Invoke(_onComplete); } }
            else Finish();
        }
        else if (child) IsComplete = false;
    }

    private void Finish()
    {
        IsComplete = true;
        Invoke(_onStepComplete);
        Invoke(_onComplete);
        if (_parent == null && IsActive)
        {
            IsActive = false;
            Invoke(_onKill);
        }
    }

    /// <summary>Called by a parent sequence with this tween's local time (negative: before its start).</summary>
    internal void GotoInSequence(float localTime)
    {
        if (!IsActive) return;
        float full = _delay + _duration * Math.Max(1, _loops);
        float c = localTime < -Epsilon ? -1f : Math.Clamp(localTime, 0f, full);
        if (c == _seqLast) return;
        float prev = _seqLast;
        _seqLast = c;
        if (c < 0f)
        {
            if (_started && prev >= 0f) { _loop = 0; OnLoopStart(0); ApplyAt(0f, 0); }
            _loop = 0; _position = 0f; IsComplete = false;
            return;
        }
        float pos = c - _delay;
        if (pos < 0f)
        {
            if (_started && prev - _delay > 0f) { _loop = 0; ApplyAt(0f, 0); }
            _position = 0f; IsComplete = false;
            return;
        }
        if (!_started) { StartUp(); if (!IsActive) return; }
        // a sequence child never loops forever: it plays its loops once inside the parent
        int loops = _loops;
        if (_loops < 0) _loops = 1;
        Goto(pos, child: true);
        _loops = loops;
    }

    /// <summary>The eased fraction for a fraction of one loop.</summary>
    protected float EaseValue(float fraction)
    {
        if (_customEase != null)
        {
            if (fraction <= 0f) return _customEase(0f);
            if (fraction >= 1f) return _customEase(1f);
            return _customEase(fraction);
        }
        return Easing.Evaluate(_ease, fraction);
    }

    /// <summary>Fraction of the loop at <paramref name="loopTime"/>, mirrored on the backward loops of a yoyo.</summary>
    protected float Fraction(float loopTime, int loopIndex)
    {
        float n = _duration > 0f ? Math.Clamp(loopTime / _duration, 0f, 1f) : 1f;
        if (_loopType == LoopType.Yoyo && (loopIndex & 1) == 1) n = 1f - n;
        return n;
    }

    /// <summary>Reads start values (once, when the tween starts).</summary>
    protected virtual void OnStartup() { }
    /// <summary>A new loop begins (after the first).</summary>
    protected virtual void OnLoopStart(int loopIndex) { }
    /// <summary>Applies the state at <paramref name="loopTime"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    protected abstract void ApplyAt(float loopTime, int loopIndex);

    private static void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Error($"Tween callback failed: {e}"); }
    }
}
