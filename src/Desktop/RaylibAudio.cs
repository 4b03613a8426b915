/*
 * Plays named sound effects and keeps one 16-bit mono music stream fed with samples. PlaySound
 * gets its voices from Voice, which decodes a name once and caches the outcome, failures included.
 * PlayPlaylist only picks the tracks and resets the position; the samples reach the stream in
 * Update, so music runs dry unless Update is called regularly. The audio device must be open
 * before the constructor runs, since the stream is created there.
 */
using Brindlemoor.Engine;
using Raylib_cs;

namespace Brindlemoor.Desktop;

/// <summary>
/// Sounds and music through Raylib's audio device. Effects are loaded from WAV bytes on first use
/// and played through a few aliases so one name can overlap itself; playlists are streamed from
/// PCM tracks in memory, looping through the list.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int Voices = 4;
    /// <summary>
    /// Samples per refill. The constructor gives the stream buffers the same size, so one chunk
    /// fills one buffer, about 46 ms at 44100 Hz.
    /// </summary>
    private const int ChunkFrames = 2048;

    private readonly Func<string, byte[]?> _soundSource;
    private readonly Func<string, IReadOnlyList<short[]>?> _playlistSource;
    private readonly int _musicRate;
    /// <summary>
    /// A null value marks a name that had no data or would not decode, so the lookup and its
    /// warning happen once.
    /// </summary>
    private readonly Dictionary<string, Sound[]?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _nextVoice = new(StringComparer.Ordinal);
    private readonly short[] _chunk = new short[ChunkFrames];
    private AudioStream _stream;
    private bool _streamReady;
    private IReadOnlyList<short[]>? _tracks;
    private int _track, _pos;
    private bool _musicMuted, _soundMuted;

    public RaylibAudio(Func<string, byte[]?> soundSource, Func<string, IReadOnlyList<short[]>?> playlistSource, int musicRate)
    {
        _soundSource = soundSource;
        _playlistSource = playlistSource;
        _musicRate = musicRate;
        // Must come before LoadAudioStream, because the default applies only to streams created
        // after it.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream((uint)musicRate, 16, 1);
        _streamReady = Raylib.IsAudioStreamValid(_stream);
        if (!_streamReady) Log.Warning("[Audio] Music stream could not be opened");
    }

    private Sound[]? Voice(string name)
    {
        if (_sounds.TryGetValue(name, out var known)) return known;
        Sound[]? voices = null;
        var wav = _soundSource(name);
        if (wav == null) Log.Warning($"[Audio] No sound named '{name}'");
        else
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            if (Raylib.IsWaveValid(wave))
            {
                var main = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                voices = new Sound[Voices];
                voices[0] = main;
                // Aliases share the sample data of the first voice and add only their own playback
                // state.
                for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(main);
            }
            else Log.Warning($"[Audio] Sound '{name}' could not be decoded");
        }
        _sounds[name] = voices;
        return voices;
    }

    public void PlaySound(string name, float volume)
    {
        if (_soundMuted) return;
        var voices = Voice(name);
        if (voices == null) return;
        // With 2 stored, voices 2 and 3 busy and 0 free, k reaches 2, voice 0 plays and 1 is
        // stored. If all four are busy, i stays 2 and that voice restarts.
        int i = _nextVoice.GetValueOrDefault(name);
        // prefer a free voice; else take the next one round-robin
        for (int k = 0; k < Voices; k++)
            if (!Raylib.IsSoundPlaying(voices[(i + k) % Voices])) { i = (i + k) % Voices; break; }
        _nextVoice[name] = (i + 1) % Voices;
        Raylib.SetSoundVolume(voices[i], Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voices[i]);
    }

    public void StopSound(string name)
    {
        // Reads the cache directly, so stopping a name that was never played loads nothing.
        if (_sounds.TryGetValue(name, out var voices) && voices != null)
            foreach (var v in voices) Raylib.StopSound(v);
    }

    public void PlayPlaylist(string name)
    {
        _tracks = _playlistSource(name);
        _track = 0; _pos = 0;
        if (_tracks == null || _tracks.Count == 0) { Log.Warning($"[Audio] No playlist named '{name}'"); _tracks = null; }
        if (!_streamReady) return;
        if (_tracks != null)
        {
            Raylib.SetAudioStreamVolume(_stream, _musicMuted ? 0f : 0.55f);
            Raylib.PlayAudioStream(_stream);
        }
        else Raylib.StopAudioStream(_stream);
    }

    public void StopPlaylist()
    {
        _tracks = null;
        if (_streamReady) Raylib.StopAudioStream(_stream);
    }

    public void SetMusicMuted(bool muted)
    {
        _musicMuted = muted;
        // Muting only silences the stream; Update keeps feeding it, so the music moves on while
        // muted.
        if (_streamReady) Raylib.SetAudioStreamVolume(_stream, muted ? 0f : 0.55f);
    }

    public void SetSoundMuted(bool muted)
    {
        _soundMuted = muted;
        if (muted) foreach (var name in _sounds.Keys) StopSound(name);
    }

    public void Update()
    {
        if (!_streamReady || _tracks == null) return;
        // At most two chunks per call, which bounds the work done in one frame.
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            for (int i = 0; i < ChunkFrames; i++)
            {
                var t = _tracks[_track];
                // Moves on at the end of a track and wraps after the last, so a single track loops
                // on itself. An empty track yields one zero sample and is then passed, so a list
                // of empty tracks gives silence instead of an endless loop.
                if (_pos >= t.Length) { _pos = 0; _track = (_track + 1) % _tracks.Count; t = _tracks[_track]; }
                _chunk[i] = t.Length > 0 ? t[_pos++] : (short)0;
            }
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
        }
    }

    public void Dispose()
    {
        foreach (var voices in _sounds.Values)
        {
            if (voices == null) continue;
            // Aliases go first because they still point at the sample data that unloading voice 0
            // frees.
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        if (_streamReady) Raylib.UnloadAudioStream(_stream);
        _streamReady = false;
    }
}
