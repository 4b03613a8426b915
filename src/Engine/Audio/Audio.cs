namespace Brindlemoor.Engine;

/// <summary>Where sounds go: the desktop's speakers, or nowhere.</summary>
public interface IAudioBackend
{
    void PlaySound(string name, float volume);
    void StopSound(string name);
    void PlayPlaylist(string name);
    void StopPlaylist();
    void SetMusicMuted(bool muted);
    void SetSoundMuted(bool muted);
    /// <summary>Called each frame (streams music).</summary>
    void Update();
}

/// <summary>Plays nothing; remembers what it was asked (the latest <see cref="Kept"/> names at least), for tests.</summary>
public sealed class SilentAudio : IAudioBackend
{
    /// <summary>Names kept at least: a long headless run (training) plays sounds without end, and the lists must
    /// not grow with it.</summary>
    public const int Kept = 1024;

    public List<string> Played { get; } = new();
    public List<string> Stopped { get; } = new();

    private static void Remember(List<string> list, string name)
    {
        if (list.Count >= 2 * Kept) list.RemoveRange(0, list.Count - Kept);
        list.Add(name);
    }

    public string? Playlist { get; private set; }
    public bool MusicMuted { get; private set; }
    public bool SoundMuted { get; private set; }
    public void PlaySound(string name, float volume) => Remember(Played, name);
    public void StopSound(string name) => Remember(Stopped, name);
    public void PlayPlaylist(string name) => Playlist = name;
    public void StopPlaylist() => Playlist = null;
    public void SetMusicMuted(bool muted) => MusicMuted = muted;
    public void SetSoundMuted(bool muted) => SoundMuted = muted;
    public void Update() { }
}

/// <summary>
/// The sound service: named one-shot sounds, named playlists, and music and effect mutes.
/// Works silently when the machine has no audio device.
/// </summary>
public static class Audio
{
    private static IAudioBackend _backend = new SilentAudio();
    private static bool _musicMuted, _soundMuted;

    public static IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? new SilentAudio();
            _backend.SetMusicMuted(_musicMuted);
            _backend.SetSoundMuted(_soundMuted);
        }
    }

    public static string? CurrentPlaylist { get; private set; }

    public static bool MusicMuted
    {
        get => _musicMuted;
        set { _musicMuted = value; _backend.SetMusicMuted(value); }
    }

    public static bool SoundMuted
    {
        get => _soundMuted;
        set { _soundMuted = value; _backend.SetSoundMuted(value); }
    }

    public static void PlaySound(string name, float volume = 1f)
    {
        if (string.IsNullOrEmpty(name)) return;
        _backend.PlaySound(name, volume);
    }

    public static void StopSound(string name) { if (!string.IsNullOrEmpty(name)) _backend.StopSound(name); }

    public static void PlayPlaylist(string name)
    {
        CurrentPlaylist = name;
        _backend.PlayPlaylist(name);
    }

    public static void StopPlaylist()
    {
        CurrentPlaylist = null;
        _backend.StopPlaylist();
    }

    internal sealed class AudioSystem : IEngineSystem
    {
        public FramePhase Phase => FramePhase.EndOfFrame;
        public bool IsPresentation => true;
        public int Order => 0;
        public void Tick() => _backend.Update();
        public void Reset() { CurrentPlaylist = null; }
    }

    internal static IEngineSystem CreateSystem() => new AudioSystem();
}
