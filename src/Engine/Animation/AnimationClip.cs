using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>What a channel of an animation clip drives.</summary>
public enum ChannelProperty
{
    /// <summary>An offset (x, y) added to the position.</summary>
    Position,
    /// <summary>Degrees added to the rotation.</summary>
    Rotation,
    /// <summary>The scale (x, y).</summary>
    Scale,
    /// <summary>The opacity.</summary>
    Alpha,
    /// <summary>The tint (r, g, b, a).</summary>
    Color,
    /// <summary>Whether the object is shown (above 0.5); keys hold their value until the next key.</summary>
    Active,
}

/// <summary>A value of a channel at a time; <see cref="Ease"/> shapes the way to the next key.</summary>
public readonly record struct ChannelKey(float Time, Vector4 Value, Ease Ease = Ease.Linear);

/// <summary>A keyframed property of one part (a slot of a figure or a child object; the whole when <see cref="Path"/> is null).</summary>
public sealed class AnimationChannel
{
    private readonly List<ChannelKey> _keys;

    public AnimationChannel(string? path, ChannelProperty property, IEnumerable<ChannelKey> keys)
    {
        Path = string.IsNullOrEmpty(path) ? null : path;
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToList();
    }

    public string? Path { get; }
    public ChannelProperty Property { get; }
    public IReadOnlyList<ChannelKey> Keys => _keys;

    public Vector4 Evaluate(float time)
    {
        if (_keys.Count == 0) return Property switch
        {
            ChannelProperty.Scale or ChannelProperty.Color or ChannelProperty.Alpha or ChannelProperty.Active => Vector4.One,
            _ => Vector4.Zero,
        };
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        if (Property == ChannelProperty.Active || b.Time <= a.Time) return a.Value;
        float t = Easing.Evaluate(a.Ease, (time - a.Time) / (b.Time - a.Time));
        return a.Value + (b.Value - a.Value) * t;
    }

    public static AnimationChannel Position(string? path, params (float time, float x, float y)[] keys) =>
        new(path, ChannelProperty.Position, keys.Select(k => new ChannelKey(k.time, new Vector4(k.x, k.y, 0, 0))));

    public static AnimationChannel Rotation(string? path, params (float time, float degrees)[] keys) =>
        new(path, ChannelProperty.Rotation, keys.Select(k => new ChannelKey(k.time, new Vector4(k.degrees, 0, 0, 0))));

    public static AnimationChannel Scale(string? path, params (float time, float x, float y)[] keys) =>
        new(path, ChannelProperty.Scale, keys.Select(k => new ChannelKey(k.time, new Vector4(k.x, k.y, 1, 0))));

    public static AnimationChannel Alpha(string? path, params (float time, float alpha)[] keys) =>
        new(path, ChannelProperty.Alpha, keys.Select(k => new ChannelKey(k.time, new Vector4(k.alpha, 0, 0, 0))));

    public static AnimationChannel Tint(string? path, params (float time, Color color)[] keys) =>
        new(path, ChannelProperty.Color, keys.Select(k => new ChannelKey(k.time, k.color.ToVector4())));

    public static AnimationChannel Active(string? path, params (float time, bool shown)[] keys) =>
        new(path, ChannelProperty.Active, keys.Select(k => new ChannelKey(k.time, new Vector4(k.shown ? 1 : 0, 0, 0, 0))));
}

/// <summary>
/// A named moment of a clip. Animators call <see cref="Function"/> (default "OnAnimationEvent") up the object's parent
/// chain with <see cref="Name"/> as its argument; figures raise it through their animation state.
/// </summary>
public readonly record struct AnimationEventKey(float Time, string Name, string? Function = null);

/// <summary>A clip: a duration, keyframed channels and events at authored times.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationChannel> _channels = new();
    private readonly List<AnimationEventKey> _events = new();

    public AnimationClip(string name, float duration, bool loop = false)
    {
        Name = name;
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    /// <summary>Whether an animator state using this clip repeats it (figures choose per play).</summary>
    public bool Loop { get; }
    public IReadOnlyList<AnimationChannel> Channels => _channels;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEventKey> Events => _events;

    public AnimationClip With(AnimationChannel channel)
    {
        _channels.Add(channel);
        return this;
    }

    public AnimationClip WithEvent(float time, string name, string? function = null)
    {
        _events.Add(new AnimationEventKey(Math.Clamp(time, 0f, Duration), name, function));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Time inside the clip for a play time (wrapped when looping, held at the end otherwise).</summary>
    public float LocalTime(float playTime, bool loop)
    {
        if (Duration <= 0f) return 0f;
        if (!loop) return Math.Clamp(playTime, 0f, Duration);
        float t = playTime % Duration;
        return t < 0 ? t + Duration : t;
    }
}

/// <summary>Walks a play head over a clip's events and loop ends, so each fires once per loop, in time order.</summary>
internal static class ClipTimeline
{
    private const float Eps = 1e-5f;

    /// <summary>
    /// Reports what lies in the play-time span (<paramref name="from"/>, <paramref name="to"/>]: events of each loop in
    /// order, each loop's end after its events. A new play head starts from a negative time so events at 0 fire.
    /// </summary>
    public static void Advance(float duration, bool loop, IReadOnlyList<AnimationEventKey> events, float from, float to,
        Action<AnimationEventKey>? onEvent, Action<int>? onLoopEnd)
    {
        if (!(to > from)) return;
        float d = Math.Max(duration, 1e-4f);
        int k = Math.Max(0, (int)MathF.Floor(Math.Max(from, 0f) / d) - 1);
        for (int guard = 0; guard < 100000; guard++, k++)
        {
            if (!loop && k > 0) break;
            float start = k * d;
            if (start - Eps >= to) break;
            foreach (var e in events)
            {
                float at = start + Math.Clamp(e.Time, 0f, d) - Eps;
                if (from <= at && at < to) onEvent?.Invoke(e);
            }
            float end = start + d - Eps;
            if (from <= end && end < to) onLoopEnd?.Invoke(k);
        }
    }

    /// <summary>True once a play time has reached the end of a clip of <paramref name="duration"/>.</summary>
    public static bool Reached(float time, float duration) => time >= duration - Eps;
}
