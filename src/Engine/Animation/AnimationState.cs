using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>An event of a figure's animation, raised when its play head passes the authored time.</summary>
public sealed record SkeletonEvent(string Name, float Time, string? StringValue = null);

/// <summary>One animation played on a track: created by <see cref="AnimationState.SetAnimation"/> or queued by <see cref="AnimationState.AddAnimation"/>.</summary>
public sealed class TrackEntry
{
    internal int _setFrame;
    internal float _cursor = -1f;
    internal bool _completedOnce;
    internal Component? _owner;

    internal TrackEntry(int track, string name, AnimationClip? clip, bool loop, float duration)
    {
        TrackIndex = track;
        AnimationName = name;
        Animation = clip;
        Loop = loop;
        AnimationEnd = duration;
    }

    public int TrackIndex { get; }
    public string AnimationName { get; }
    /// <summary>The clip, or null when the figure has no animation of that name (it then only takes time).</summary>
    public AnimationClip? Animation { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds this entry has played (grows past the end; wraps only in <see cref="AnimationTime"/>).</summary>
    public float TrackTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>For a queued entry: the track time of the entry before it at which this one starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>Length of one play of the animation.</summary>
    public float AnimationEnd { get; }
    public float AnimationTime => Animation?.LocalTime(TrackTime, Loop) ?? Math.Min(TrackTime, AnimationEnd);
    /// <summary>True once the animation has played to its end at least once.</summary>
    public bool IsComplete => _completedOnce;
    /// <summary>True once the entry has left its track (replaced, cleared or followed by the next in the queue).</summary>
    public bool IsEnded { get; internal set; }
    /// <summary>True once the entry has begun to play on its track.</summary>
    public bool IsStarted { get; internal set; }
    public TrackEntry? Next { get; internal set; }

    /// <summary>Raised when the entry starts playing.</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>Raised at the end of each play (every loop for looping entries).</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>Raised when the entry leaves its track.</summary>
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void RaiseStart() => Safe(() => Start?.Invoke(this));
    internal void RaiseComplete() => Safe(() => Complete?.Invoke(this));
    internal void RaiseEnd() => Safe(() => End?.Invoke(this));
    internal void RaiseEvent(SkeletonEvent e) => Safe(() => Event?.Invoke(this, e));

    internal static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"Animation callback failed: {e}"); }
    }

    public override string ToString() => $"{AnimationName} (track {TrackIndex}{(Loop ? ", loop" : "")})";
}

/// <summary>Plays a figure's animations on numbered tracks (later tracks pose over earlier ones).</summary>
public sealed class AnimationState
{
    private readonly FigureCore _core;
    private readonly List<TrackEntry?> _tracks = new();
    internal static readonly HashSet<(string, string)> _warned = new();

    internal AnimationState(FigureCore core) { _core = core; }

    /// <summary>Play length given to animations that the figure does not have, so waits on them still end.</summary>
    public static float MissingAnimationDuration { get; set; } = 0.3f;

    public float TimeScale { get; set; } = 1f;
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    /// <summary>Events of every track, with the entry that raised them.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays <paramref name="name"/> on the track now, ending whatever played and dropping the queue there.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        track = Math.Max(0, track);
        var entry = NewEntry(track, name, loop);
        var old = GetCurrent(track);
        SetTrack(track, entry);
        if (old != null) EndChain(old);
        StartEntry(entry);
        return entry;
    }

    /// <summary>
    /// Queues <paramref name="name"/> after the last entry of the track. With <paramref name="delay"/> &lt;= 0 it starts when
    /// that entry's play (its current loop, for a looping one) ends, plus the delay; a positive delay counts from that entry's start.
    /// On an empty track it starts after <paramref name="delay"/> seconds.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        track = Math.Max(0, track);
        var entry = NewEntry(track, name, loop);
        var last = GetCurrent(track);
        if (last == null)
        {
            entry.Delay = Math.Max(0f, delay);
            SetTrack(track, entry);
            if (entry.Delay <= 0f) StartEntry(entry);
            return entry;
        }
        while (last.Next != null) last = last.Next;
        if (delay <= 0f)
        {
            float d = last.AnimationEnd;
            if (d > 0f)
                delay += last.Loop ? d * (1 + (int)MathF.Floor(last.TrackTime / d + 1e-5f)) : Math.Max(d, last.TrackTime);
            else delay += last.TrackTime;
            delay = Math.Max(0f, delay);
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current == null) return;
        _tracks[track] = null;
        EndChain(current);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    private TrackEntry NewEntry(int track, string name, bool loop)
    {
        var data = _core.Data;
        var clip = data?.FindAnimation(name);
        if (clip == null && _warned.Add((data?.Name ?? "", name)))
            Log.Warning($"[Skeleton] Animation '{name}' not found in '{data?.Name ?? "(no data)"}' on {_core.Owner.GameObject?.Name}");
        float duration = clip?.Duration ?? MissingAnimationDuration;
        return new TrackEntry(track, name, clip, loop, duration) { _setFrame = Time.FrameCount, _owner = _core.Owner };
    }

    private void SetTrack(int track, TrackEntry? entry)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        _tracks[track] = entry;
    }

    private void StartEntry(TrackEntry entry)
    {
        entry.IsStarted = true;
        entry.RaiseStart();
        TrackEntry.Safe(() => Start?.Invoke(entry));
        // events at time 0 fire at once
        Advance(entry, 0f);
    }

    private void EndChain(TrackEntry entry)
    {
        for (var e = entry; e != null; e = e.Next)
        {
            if (e.IsEnded) continue;
            e.IsEnded = true;
            e.RaiseEnd();
            var ended = e;
            TrackEntry.Safe(() => End?.Invoke(ended));
        }
    }

    /// <summary>Moves an entry's play head by <paramref name="dt"/>, raising its events and completions.</summary>
    private void Advance(TrackEntry entry, float dt)
    {
        float from = entry._cursor, to = entry.TrackTime + dt;
        entry.TrackTime = to;
        entry._cursor = to;
        var events = entry.Animation?.Events ?? (IReadOnlyList<AnimationEventKey>)Array.Empty<AnimationEventKey>();
        ClipTimeline.Advance(entry.AnimationEnd, entry.Loop, events, from, to,
            e =>
            {
                if (entry.IsEnded) return;
                var ev = new SkeletonEvent(e.Name, e.Time, e.Function);
                entry.RaiseEvent(ev);
                TrackEntry.Safe(() => Event?.Invoke(entry, ev));
            },
            _ =>
            {
                if (entry.IsEnded) return;
                entry._completedOnce = true;
                entry.RaiseComplete();
                TrackEntry.Safe(() => Complete?.Invoke(entry));
            });
    }

    internal void Update(float dt)
    {
        dt *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            if (!entry.IsStarted)
            {
                // waiting on an empty track for its delay
                if (entry._setFrame == Time.FrameCount) continue;
                entry.Delay -= dt * entry.TimeScale;
                if (entry.Delay > 1e-5f) continue;
                float over = -entry.Delay;
                entry.Delay = 0f;
                StartEntry(entry);
                if (over > 0f) Advance(entry, over);
                continue;
            }
            float step = entry._setFrame == Time.FrameCount ? 0f : dt * entry.TimeScale;
            if (step > 0f) Advance(entry, step);
            // hand over to the queued entries that are due
            for (int guard = 0; guard < 64; guard++)
            {
                var current = _tracks[i];
                if (current == null) break;
                var next = current.Next;
                if (next == null || current.TrackTime < next.Delay - 1e-5f) break;
                float over = Math.Max(0f, current.TrackTime - next.Delay);
                current.Next = null;
                _tracks[i] = next;
                current.IsEnded = true;
                current.RaiseEnd();
                TrackEntry.Safe(() => End?.Invoke(current));
                StartEntry(next);
                if (over > 0f) Advance(next, over * next.TimeScale / Math.Max(1e-6f, current.TimeScale));
                entry = next;
            }
        }
    }

    /// <summary>Poses the skeleton from the current entries (later tracks win on the channels they key).</summary>
    internal void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        foreach (var entry in _tracks)
        {
            if (entry?.Animation == null || !entry.IsStarted) continue;
            float t = entry.AnimationTime;
            foreach (var ch in entry.Animation.Channels)
            {
                var v = ch.Evaluate(t);
                if (ch.Path == null)
                {
                    switch (ch.Property)
                    {
                        case ChannelProperty.Position: skeleton.RootOffset = new Vector2(v.X, v.Y); break;
                        case ChannelProperty.Rotation: skeleton.RootRotation = v.X; break;
                        case ChannelProperty.Scale: skeleton.RootScale = new Vector2(v.X, v.Y); break;
                        case ChannelProperty.Alpha: skeleton.RootColor = skeleton.RootColor.WithAlpha(v.X); break;
                        case ChannelProperty.Color: skeleton.RootColor = new Color(v.X, v.Y, v.Z, v.W); break;
                    }
                    continue;
                }
                var slot = skeleton.FindSlot(ch.Path);
                if (slot == null) continue;
                switch (ch.Property)
                {
                    case ChannelProperty.Position: slot.AnimOffset = new Vector2(v.X, v.Y); break;
                    case ChannelProperty.Rotation: slot.AnimRotation = v.X; break;
                    case ChannelProperty.Scale: slot.AnimScale = new Vector2(v.X, v.Y); break;
                    case ChannelProperty.Alpha: slot.AnimColor = slot.AnimColor.WithAlpha(v.X); break;
                    case ChannelProperty.Color: slot.AnimColor = new Color(v.X, v.Y, v.Z, v.W); break;
                    case ChannelProperty.Active: slot.AnimVisible = v.X > 0.5f; break;
                }
            }
        }
    }
}

/// <summary>
/// Waits until a figure's animation entry completes its play, or leaves its track, or its figure is destroyed or
/// hidden (so a replaced entry or a figure returned to its pool never hangs a routine).
/// </summary>
public sealed class WaitForSpineAnimationComplete : IYieldInstruction
{
    private readonly TrackEntry? _entry;
    private bool _done;

    public WaitForSpineAnimationComplete(TrackEntry? entry, bool includeEnd = true)
    {
        _entry = entry;
        if (entry == null || entry.IsComplete || (includeEnd && entry.IsEnded)) { _done = true; return; }
        entry.Complete += _ => _done = true;
        if (includeEnd) entry.End += _ => _done = true;
    }

    public bool KeepWaiting
    {
        get
        {
            if (_done) return false;
            var owner = _entry?._owner;
            return owner == null || owner.IsActiveAndEnabled;
        }
    }
}

/// <summary>Waits until a figure's animation state raises an event of that name.</summary>
public sealed class WaitForSpineEvent : IYieldInstruction
{
    private bool _done;

    public WaitForSpineEvent(AnimationState state, string eventName)
    {
        void Handler(TrackEntry _, SkeletonEvent e)
        {
            if (e.Name != eventName) return;
            _done = true;
            state.Event -= Handler;
        }
        state.Event += Handler;
    }

    public bool KeepWaiting => !_done;
}
