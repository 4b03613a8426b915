/*
 * Packs float samples into an in-memory WAV file and unpacks such a file into 16-bit values.
 * Encode writes a fixed 44-byte header, then two bytes per sample, all numbers little-endian.
 * Decode reads its fields at those same fixed offsets, so the two methods must change together.
 * Neither keeps state between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Brindlemoor.Engine;

/// <summary>16-bit PCM WAV files from float samples, and back (for checks).</summary>
public static class Wav
{
    /// <summary>Encodes samples in -1..1 (clipped) as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        // Samples of several channels are taken as already interleaved; the length counts all
        // channels together.
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size leaves out its own first 8 bytes: 44 + data - 8 = 36 + data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        // Bytes per second: 22050 Hz mono gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends within a short: 1 becomes 32767 and -1 becomes
            // -32767.
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)MathF.Round(s * 32767f));
        }
        return b;
    }

    /// <summary>Reads back a file written by <see cref="Encode"/>: sample rate, channels and samples.</summary>
    public static (int sampleRate, int channels, short[] samples) Decode(byte[] file)
    {
        if (file.Length < 44 || Encoding.ASCII.GetString(file, 0, 4) != "RIFF" || Encoding.ASCII.GetString(file, 8, 4) != "WAVE")
            throw new InvalidDataException("Not a WAV file");
        int channels = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24));
        int bits = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34));
        int len = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40));
        // The declared length is checked against the real one before anything is allocated or read
        // from it.
        if (bits != 16 || len < 0 || 44 + len > file.Length) throw new InvalidDataException("Unsupported WAV data");
        // Halving drops an odd last byte: 5 data bytes give 2 samples.
        var s = new short[len / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + i * 2));
        return (rate, channels, s);
    }
}
