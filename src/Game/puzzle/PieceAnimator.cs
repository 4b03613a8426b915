using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The board pieces' animation player: named clips on one track with a loop flag and a queued follow-up,
/// completion checks for routines that wait on a clip, a skin name and a tint. Clips are short transform
/// motions of the piece's view object, so their timing is the same in the window and in headless runs.
/// </summary>
public sealed class PieceAnimator : Component
{
    private static readonly Dictionary<string, float> _durations = new(StringComparer.Ordinal)
    {
        ["Appear"] = 0.2f, ["Idle"] = 1.2f, ["Remove"] = 0.3f, ["Bomb"] = 0.35f,
        ["Drop_Up"] = 0.15f, ["Drop_Down"] = 0.15f, ["Drop_Left"] = 0.15f, ["Drop_Right"] = 0.15f,
        ["Press_Vertical"] = 0.25f, ["Press_Horizontal"] = 0.25f, ["Press_Diagonal_L"] = 0.25f, ["Press_Diagonal_R"] = 0.25f,
        ["Pick_Ready"] = 0.6f, ["Pick_Up"] = 0.6f, ["Pick_Down"] = 0.6f, ["Pick_Left"] = 0.6f, ["Pick_Right"] = 0.6f,
        ["Bomb_5_Ready"] = 0.4f,
        // Obstacles and goal pieces.
        ["Step1_Break"] = 0.3f, ["Step2_Break"] = 0.25f, ["Step3_Break"] = 0.25f,
        ["Step1_Touch"] = 0.2f, ["Step2_Touch"] = 0.2f, ["Step3_Touch"] = 0.2f,
        ["Active1_Hit"] = 0.3f, ["Active2_Hit"] = 0.3f, ["Generate"] = 0.25f, ["Break"] = 0.3f,
        ["Move"] = 0.3f, ["Disappear"] = 0.4f, ["Active"] = 0.5f, ["End"] = 1.0f, ["Dissappear"] = 0.3f,
    };

    private string _current = "";
    private float _currentDuration; // DurationOf(_current), looked up once a clip starts
    private bool _loop;
    private float _time;
    private int _entry;
    private int _completedEntry;
    private (string Name, bool Loop)? _queued;

    /// <summary>The transform the clips move (the piece's view child); the piece itself when unset.</summary>
    public Transform? Target { get; set; }
    /// <summary>Renderer tinted by <see cref="Color"/>.</summary>
    public SpriteRenderer? Renderer { get; set; }
    public string Skin { get; private set; } = "";
    /// <summary>Called when the skin changes, to swap the picture.</summary>
    public Action<string>? SkinChanged { get; set; }

    public override int UpdateOrder => UpdateOrders.Piece + 50;

    public string CurrentAnimation => _current;
    public bool Looping => _loop;

    public static float DurationOf(string name) => _durations.TryGetValue(name, out var d) ? d : 0f;

    /// <summary>Plays a clip on the track from its start; returns its entry number.</summary>
    public int SetAnimation(string name, bool loop)
    {
        _napping = false; // the time starts again
        SetUpdateDormant(false);
        _current = name;
        _currentDuration = DurationOf(name);
        _loop = loop;
        _time = 0;
        _queued = null;
        _entry++;
        if (!loop && DurationOf(name) <= 0) _completedEntry = _entry;
        Apply();
        return _entry;
    }

    /// <summary>Queues a clip to start when the current one completes (at once when it loops or is done).</summary>
    public void AddAnimation(string name, bool loop)
    {
        if (_loop || _current.Length == 0 || _completedEntry == _entry) { SetAnimation(name, loop); return; }
        _queued = (name, loop);
    }

    public bool IsComplete(int entry) => entry <= _completedEntry || entry < _entry;

    /// <summary>A routine step that waits until the entry completes (or is replaced), for a routine to yield once:
    /// its object is used again by a later wait once the routine has passed it or stopped in it.</summary>
    public IEnumerator<object?> WaitForComplete(int entry)
    {
        var wait = FrameStep.Take<CompletionWait>(_freeWaits);
        wait.Animator = this;
        wait.Entry = entry;
        return wait;
    }

    // Waits are asked for all the time, by every piece: one free list for all of them.
    private static readonly Stack<FrameStep> _freeWaits = new();

    private sealed class CompletionWait : FrameStep
    {
        public PieceAnimator Animator = null!;
        public int Entry;
        protected override bool Step() => !Animator.IsComplete(Entry) && Animator.IsActiveAndEnabled;
        protected override void Clear() => Animator = null!;
    }

    public void SetSkin(string skin)
    {
        Skin = skin;
        SkinChanged?.Invoke(skin);
    }

    public Color Color
    {
        get => Renderer?.Color ?? Color.White;
        set { if (Renderer != null) Renderer.Color = value; }
    }

    public void SetToSetupPose()
    {
        var t = Target ?? Transform;
        t.LocalScale = Vector3.One;
        t.LocalRotation = 0;
        t.LocalPosition = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        if (_napping) CatchUp(UpdateWalkPassedThisFrame ? Time.FrameCount : Time.FrameCount - 1); // the frames it slept through till now
        _queued = null;
        _completedEntry = _entry;
    }

    protected override void Update()
    {
        if (_napping) CatchUp(Time.FrameCount - 1);
        if (_current.Length == 0) { SetUpdateDormant(true); return; } // nothing plays until SetAnimation
        _time += Time.DeltaTime;
        if (!_loop && _time >= _currentDuration && _completedEntry != _entry)
        {
            _completedEntry = _entry;
            if (_queued is { } q) { SetAnimation(q.Name, q.Loop); return; }
        }
        if (!GameLoop.IsSimulationStep) Apply(); // the pose only shows: a frame nobody watches leaves it
        // From here on only the pose would change, and only for a loop that moves: a frame nobody watches
        // need not visit this animator until a new clip starts or a watched frame comes.
        else if (_loop ? !PoseMoves(_current) : _completedEntry == _entry) SleepUntilOrdinaryFrame();
        else if (!_loop) NapUntilComplete();
    }

    // A clip under way in frames nobody watches only counts its time up until the frame it completes: the animator
    // naps till that frame and, back in the walk (then, or earlier by a new clip, a watched frame or a frame of
    // another step), first counts the frames it slept through, one step each, as their updates would have.
    private const int NapHorizon = 64;
    private bool _napping;
    private int _lastRunFrame;
    private float _napStep;

    private void NapUntilComplete()
    {
        float dt = Time.DeltaTime, t = _time + dt;
        int frames = 1; // the update, from the next frame on, whose step completes the clip
        while (t < _currentDuration && frames < NapHorizon)
        {
            t += dt;
            frames++;
        }
        if (frames <= 1) return;
        _napping = true;
        _napStep = dt;
        _lastRunFrame = Time.FrameCount;
        SleepUntilFrame(Time.FrameCount + frames);
    }

    private void CatchUp(int throughFrame)
    {
        _napping = false;
        for (int f = _lastRunFrame + 1; f <= throughFrame; f++) _time += _napStep;
    }

    /// <summary>True when a clip's pose changes with its time: the clips <see cref="Apply"/> shapes (any other,
    /// such as the idle one, holds the rest pose).</summary>
    private static bool PoseMoves(string clip) => clip is "Appear" or "Remove" or "Break" or "Step1_Break" or "Disappear" or "Dissappear"
        or "Step2_Break" or "Step3_Break" or "Active1_Hit" or "Active2_Hit" or "Step1_Touch" or "Step2_Touch" or "Step3_Touch" or "Bomb"
        or "Drop_Down" or "Drop_Up" or "Drop_Left" or "Drop_Right" or "Press_Vertical" or "Press_Horizontal" or "Press_Diagonal_L" or "Press_Diagonal_R"
        or "Pick_Ready" or "Bomb_5_Ready" or "Pick_Up" or "Pick_Down" or "Pick_Left" or "Pick_Right";

    private void Apply()
    {
        var t = Target;
        if (t == null) return;
        float d = Math.Max(DurationOf(_current), 0.0001f);
        float p = _loop ? (_time % d) / d : Math.Clamp(_time / d, 0f, 1f);
        float s = 1f;
        float rot = 0f;
        var offset = Vector3.Zero;
        switch (_current)
        {
            case "Appear": s = 0.4f + 0.6f * EaseOut(p); break;
            case "Remove": case "Break": case "Step1_Break": case "Disappear": case "Dissappear": s = 1f - p; break;
            case "Step2_Break": case "Step3_Break": case "Active1_Hit": case "Active2_Hit": case "Step1_Touch": case "Step2_Touch": case "Step3_Touch": s = 1f - 0.15f * Bump(p); break;
            case "Bomb": s = 1f + 0.6f * p; break;
            case "Drop_Down": case "Drop_Up": t.LocalScale = new Vector3(1f + 0.15f * Bump(p), 1f - 0.15f * Bump(p), 1); return;
            case "Drop_Left": case "Drop_Right": t.LocalScale = new Vector3(1f - 0.15f * Bump(p), 1f + 0.15f * Bump(p), 1); return;
            case "Press_Vertical": case "Press_Horizontal": case "Press_Diagonal_L": case "Press_Diagonal_R": s = 1f - 0.45f * p; break;
            case "Pick_Ready": case "Bomb_5_Ready": s = 1f + 0.08f * MathF.Sin(p * MathF.Tau); break;
            case "Pick_Up": offset = new Vector3(0, 0.06f * MathF.Sin(p * MathF.Tau), 0); break;
            case "Pick_Down": offset = new Vector3(0, -0.06f * MathF.Sin(p * MathF.Tau), 0); break;
            case "Pick_Left": offset = new Vector3(-0.06f * MathF.Sin(p * MathF.Tau), 0, 0); break;
            case "Pick_Right": offset = new Vector3(0.06f * MathF.Sin(p * MathF.Tau), 0, 0); break;
        }
        t.LocalScale = new Vector3(s, s, 1);
        t.LocalRotation = rot;
        t.LocalPosition = offset;
    }

    private static float EaseOut(float p) => 1f - (1f - p) * (1f - p);
    private static float Bump(float p) => MathF.Sin(p * MathF.PI);
}
