namespace Brindlemoor.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// A tiny deterministic sound synthesiser: notes (oscillator, pitch glide, attack/decay envelope,
/// vibrato) written into a mono float buffer, then low-pass, echo and normalisation. Noise comes from
/// a seeded generator, so the same recipe always gives the same samples.
/// </summary>
public sealed class Synth
{
    public const int DefaultRate = 22050;
    private float[] _buf;
    private uint _noise;

    public Synth(float seconds, int sampleRate = DefaultRate, uint seed = 1)
    {
        SampleRate = sampleRate;
        _buf = new float[Math.Max(1, (int)(seconds * sampleRate))];
        _noise = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }
    public float[] Samples => _buf;
    public float Seconds => _buf.Length / (float)SampleRate;

    /// <summary>
    /// Adds one note at <paramref name="start"/> seconds lasting <paramref name="length"/>: frequency glides
    /// from <paramref name="freq"/> to <paramref name="freqEnd"/> (exponentially), with a linear attack and an
    /// exponential-ish decay to silence at the end.
    /// </summary>
    public Synth Note(float start, float length, float freq, float freqEnd = -1, Waveform wave = Waveform.Sine, float volume = 0.5f,
        float attack = 0.005f, float decayPower = 2f, float vibratoHz = 0, float vibratoDepth = 0, float duty = 0.5f)
    {
        if (freqEnd <= 0) freqEnd = freq;
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx < 0) continue;
            if (idx >= _buf.Length) break;
            float t = i / (float)n;
            float f = freq * MathF.Pow(freqEnd / freq, t);
            if (vibratoHz > 0) f *= 1f + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * i / SampleRate);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float v = wave switch
            {
                Waveform.Sine => MathF.Sin(2 * MathF.PI * p),
                Waveform.Square => p < duty ? 0.7f : -0.7f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => (2f * p - 1f) * 0.7f,
                _ => NextNoise(),
            };
            float time = i / (float)SampleRate;
            float env = time < attack ? time / attack : MathF.Pow(1f - t, decayPower);
            _buf[idx] += v * env * volume;
        }
        return this;
    }

    /// <summary>A burst of noise (crackle, whoosh, explosion body), optionally low-passed as it decays.</summary>
    public Synth Noise(float start, float length, float volume = 0.4f, float cutoffStart = 8000, float cutoffEnd = 800, float attack = 0.003f, float decayPower = 2f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx < 0) continue;
            if (idx >= _buf.Length) break;
            float t = i / (float)n;
            float cutoff = cutoffStart * MathF.Pow(cutoffEnd / cutoffStart, t);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            lp += (NextNoise() - lp) * a;
            float time = i / (float)SampleRate;
            float env = time < attack ? time / attack : MathF.Pow(1f - t, decayPower);
            _buf[idx] += lp * env * volume;
        }
        return this;
    }

    /// <summary>A simple feedback echo.</summary>
    public Synth Echo(float delaySeconds, float feedback)
    {
        int d = Math.Max(1, (int)(delaySeconds * SampleRate));
        for (int i = d; i < _buf.Length; i++) _buf[i] += _buf[i - d] * feedback;
        return this;
    }

    public Synth LowPass(float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate), y = 0;
        for (int i = 0; i < _buf.Length; i++) { y += (_buf[i] - y) * a; _buf[i] = y; }
        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; soft-clips anything above.</summary>
    public Synth Normalize(float peak = 0.85f)
    {
        float max = 0;
        foreach (var v in _buf) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < _buf.Length; i++) _buf[i] *= k;
        }
        return this;
    }

    /// <summary>Short fades at both ends so a sound never clicks.</summary>
    public Synth Fade(float seconds = 0.004f)
    {
        int n = Math.Min(_buf.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            _buf[i] *= k;
            _buf[^(i + 1)] *= k;
        }
        return this;
    }

    public byte[] ToWav() => Wav.Encode(_buf, SampleRate);

    private float NextNoise()
    {
        // xorshift32
        _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Semitone(float fromA4) => 440f * MathF.Pow(2f, fromA4 / 12f);
}
