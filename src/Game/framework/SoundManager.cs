using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Sound playback over the engine's sound service. One-shot sounds that bursts of board events ask for many
/// times at once go through <see cref="PlaySoundLimited"/>, which keeps per sound name the ages of its recent
/// plays: at most <see cref="_kMaxCountCommon"/> are recorded, each for <see cref="_kLifetimeCommon"/> seconds,
/// and a new play needs the oldest recorded one to be older than <see cref="_kIgnoreTimeCommon"/> seconds. Ages
/// grow with real time, so a paused game (time scale 0) does not hold sounds back for ever.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    private const int _kMaxCountCommon = 5;
    private const float _kLifetimeCommon = 0.5f;
    private const float _kIgnoreTimeCommon = 0.2f;

    private Dictionary<string, List<float>> _soundTimers = new();

    public override int UpdateOrder => UpdateOrders.Manager;

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        _soundTimers = new Dictionary<string, List<float>>();
    }

    protected override void Update()
    {
        // Nothing is heard in a frame nobody watches (and nothing is recorded then, below): the manager sleeps
        // through such frames and its recorded plays age again from the next ordinary one.
        if (GameLoop.IsSimulationStep) { SleepUntilOrdinaryFrame(); return; }
        UpdateSoundTimers(Time.UnscaledDeltaTime);
    }

    /// <summary>Plays the named sound once unless the limiter refuses; true when it played.</summary>
    public bool PlaySoundLimited(string sound_name)
    {
        if (string.IsNullOrEmpty(sound_name) || GameLoop.IsSimulationStep) return false;
        if (_soundTimers.TryGetValue(sound_name, out var ages))
        {
            if (ages.Count >= _kMaxCountCommon) return false;
            if (ages.Count > 0 && ages[0] <= _kIgnoreTimeCommon) return false;
            ages.Add(0f);
        }
        else
        {
            _soundTimers[sound_name] = new List<float> { 0f };
        }
        Audio.PlaySound(sound_name, 1f);
        return true;
    }

    /// <summary>Ages every recorded play by <paramref name="unscaledDelta"/> seconds and forgets those past their lifetime.</summary>
    public void UpdateSoundTimers(float unscaledDelta)
    {
        foreach (var ages in _soundTimers.Values)
        {
            for (int i = ages.Count - 1; i >= 0; i--)
            {
                float age = ages[i] + unscaledDelta;
                if (age > _kLifetimeCommon) ages.RemoveAt(i);
                else ages[i] = age;
            }
        }
    }

    // ---- plain playback ----

    /// <summary>Plays a sound without the limiter.</summary>
    public void PlaySound(string sound_name) => Audio.PlaySound(sound_name, 1f);

    public void StopSound(string sound_name) => Audio.StopSound(sound_name);

    /// <summary>Starts a named playlist (stopping the one that plays).</summary>
    public void PlayPlaylist(string playlist_name)
    {
        if (string.IsNullOrEmpty(playlist_name)) return;
        if (Audio.CurrentPlaylist != null && Audio.CurrentPlaylist != playlist_name) Audio.StopPlaylist();
        Audio.PlayPlaylist(playlist_name);
    }

    public void StopPlaylist() => Audio.StopPlaylist();

    public string? CurrentPlaylist => Audio.CurrentPlaylist;

    public bool MusicMuted
    {
        get => Audio.MusicMuted;
        set => Audio.MusicMuted = value;
    }

    public bool SoundMuted
    {
        get => Audio.SoundMuted;
        set => Audio.SoundMuted = value;
    }
}
