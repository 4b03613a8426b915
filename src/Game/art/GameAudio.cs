using Brindlemoor.Engine;

namespace Brindlemoor.Art;

/// <summary>
/// The game's synthesised sounds and music, made in memory on first request and kept. Every sound
/// name the game plays has a recipe; unknown names get a soft generic blip so data-named sounds
/// still make a noise (and a warning).
/// </summary>
public static class GameAudio
{
    public const int SoundSampleRate = Synth.DefaultRate;
    public const int MusicSampleRate = 22050;

    private static readonly Dictionary<string, byte[]> _wavCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, IReadOnlyList<short[]>> _musicCache = new(StringComparer.Ordinal);

    /// <summary>Names with their own recipe.</summary>
    public static IEnumerable<string> SoundNames => SoundRecipes.All.Keys;

    /// <summary>Playlists with their own tracks.</summary>
    public static IEnumerable<string> PlaylistNames => MusicRecipes.All.Keys;

    public static bool HasSound(string name) => SoundRecipes.All.ContainsKey(name);

    /// <summary>The WAV bytes of a sound (generic for an unknown name; null for an empty name).</summary>
    public static byte[]? SoundWav(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (_wavCache)
        {
            if (_wavCache.TryGetValue(name, out var known)) return known;
            if (!SoundRecipes.All.ContainsKey(name)) Log.Warning($"[Sound] No recipe for '{name}'; using a generic blip");
            var wav = Synthesize(name);
            _wavCache[name] = wav;
            return wav;
        }
    }

    /// <summary>Makes a sound afresh (no cache).</summary>
    internal static byte[] Synthesize(string name)
    {
        var synth = SoundRecipes.All.TryGetValue(name, out var recipe) ? recipe() : SoundRecipes.Generic(name);
        return synth.Fade().ToWav();
    }

    /// <summary>Makes a playlist's tracks afresh (no cache).</summary>
    internal static IReadOnlyList<float[]>? SynthesizePlaylist(string name) =>
        MusicRecipes.All.TryGetValue(name, out var recipe) ? recipe() : null;

    /// <summary>The tracks of a playlist as 16-bit mono PCM at <see cref="MusicSampleRate"/>; null for an unknown one.</summary>
    public static IReadOnlyList<short[]>? PlaylistTracks(string name)
    {
        lock (_musicCache)
        {
            if (_musicCache.TryGetValue(name, out var known)) return known;
            if (!MusicRecipes.All.TryGetValue(name, out var recipe)) return null;
            var tracks = recipe().Select(ToPcm).ToList();
            _musicCache[name] = tracks;
            return tracks;
        }
    }

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }
}
