using Brindlemoor.Engine;

namespace Brindlemoor.Art;

/// <summary>
/// The looping music tracks of the playlists, written as chord progressions with a bass line, a
/// lead melody, pads and drums, each track an exact number of bars so it loops cleanly.
/// </summary>
internal static class MusicRecipes
{
    private sealed record Song(float Bpm, int Root, bool Minor, int[] Chords, int[] Melody, Waveform Lead, uint Seed, float Swing = 0f, bool Drums = true, float LeadVolume = 0.22f);

    // Melody steps are scale degrees (0 = root) per eighth note; -99 rests.
    private const int R = -99;

    public static readonly IReadOnlyDictionary<string, Func<IReadOnlyList<float[]>>> All = new Dictionary<string, Func<IReadOnlyList<float[]>>>(StringComparer.Ordinal)
    {
        ["Lobby"] = () => new[]
        {
            Render(new Song(100, 3, false, new[] { 0, 5, 3, 4 }, new[] { 4, R, 2, 4, 5, 4, 2, R, 0, 1, 2, R, 4, R, 2, R, 3, R, 5, 4, 3, 2, 1, R, 2, R, 4, 2, 1, R, 0, R }, Waveform.Triangle, 101)),
            Render(new Song(96, 5, false, new[] { 0, 3, 4, 0, 5, 3, 1, 4 }, new[] { 0, 2, 4, 7, 6, 4, 5, R, 4, 2, 3, R, 1, R, R, R }, Waveform.Sine, 102, LeadVolume: 0.26f)),
        },
        ["InGame"] = () => new[]
        {
            Render(new Song(118, 10, false, new[] { 0, 4, 5, 3 }, new[] { 0, R, 4, R, 2, 4, 5, R, 4, R, 2, R, 1, 2, 4, R, 5, R, 4, 2, 0, R, 2, R, 1, R, 0, R, -1, R, 0, R }, Waveform.Square, 103, LeadVolume: 0.13f)),
            Render(new Song(122, 0, false, new[] { 0, 3, 0, 4 }, new[] { 2, 3, 4, R, 4, 5, 4, R, 2, R, 0, R, 1, 2, 3, R }, Waveform.Triangle, 104)),
        },
        ["InGame Hard"] = () => new[]
        {
            Render(new Song(134, 0, true, new[] { 0, 5, 6, 4 }, new[] { 0, R, 0, 2, 3, R, 2, 0, 4, R, 3, 2, 1, R, -1, R, 0, 2, 4, R, 6, 4, 3, R, 2, R, 1, R, 0, R, R, R }, Waveform.Square, 105, LeadVolume: 0.13f)),
        },
        ["InGame Clear"] = () => new[]
        {
            Render(new Song(126, 3, false, new[] { 0, 3, 4, 0 }, new[] { 0, 2, 4, 7, R, 4, 7, R, 5, 4, 5, 7, 9, R, 7, R }, Waveform.Triangle, 106)),
        },
    };

    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    private static int Degree(Song s, int degree)
    {
        var scale = s.Minor ? MinorScale : MajorScale;
        int oct = (int)Math.Floor(degree / 7.0);
        int idx = ((degree % 7) + 7) % 7;
        return s.Root + scale[idx] + 12 * oct;
    }

    /// <summary>Semitones from A4 of a scale degree in an octave (0 = around A3..A4).</summary>
    private static float Freq(Song s, int degree, int octave) => Synth.Semitone(Degree(s, degree) - 12 + 12 * octave);

    private static float[] Render(Song s)
    {
        float beat = 60f / s.Bpm, bar = beat * 4;
        int bars = s.Chords.Length * 2;
        float length = bars * bar;
        var synth = new Synth(length, GameAudio.MusicSampleRate, s.Seed);
        for (int b = 0; b < bars; b++)
        {
            int chord = s.Chords[b % s.Chords.Length];
            float t0 = b * bar;
            // pad: the chord's triad, held
            foreach (int k in new[] { 0, 2, 4 })
                synth.Note(t0, bar, Freq(s, chord + k, 0), -1, Waveform.Triangle, 0.05f, 0.08f, 0.6f);
            // bass: root on the beat, fifth on the off-beat
            for (int q = 0; q < 4; q++)
            {
                int deg = q % 2 == 0 ? chord : chord + 4;
                synth.Note(t0 + q * beat, beat * 0.9f, Freq(s, deg, -1), -1, Waveform.Sine, 0.22f, 0.005f, 1.4f);
                synth.Note(t0 + q * beat, beat * 0.4f, Freq(s, deg, 0), -1, Waveform.Triangle, 0.05f, 0.005f, 2f);
            }
            if (s.Drums)
                for (int e = 0; e < 8; e++)
                {
                    float t = t0 + e * beat / 2;
                    if (e % 4 == 0) synth.Note(t, 0.16f, 120, 45, Waveform.Sine, 0.45f, 0.002f, 2f);        // kick
                    if (e % 4 == 2) synth.Noise(t, 0.12f, 0.2f, 5000, 1500, 0.002f, 2.5f);                // snare
                    synth.Noise(t, 0.035f, e % 2 == 0 ? 0.06f : 0.04f, 11000, 7000, 0.001f, 3f);         // hat
                }
        }
        // lead melody, repeating over the bars, an eighth note per step
        float eighth = beat / 2;
        int steps = (int)(length / eighth);
        for (int i = 0; i < steps; i++)
        {
            int deg = s.Melody[i % s.Melody.Length];
            if (deg == R) continue;
            int len = 1;
            while (len < 3 && s.Melody[(i + len) % s.Melody.Length] == R && i + len < steps) len++;
            synth.Note(i * eighth, eighth * len * 0.95f, Freq(s, deg, 1), -1, s.Lead, s.LeadVolume, 0.006f, 1.3f, 5f, 0.003f);
        }
        // the track ends on a bar line; a few milliseconds of fade at both ends keep the loop from clicking
        synth.Echo(beat * 0.75f, 0.18f).LowPass(7000).Normalize(0.7f).Fade(0.006f);
        return synth.Samples;
    }
}
