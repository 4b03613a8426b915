/*
 * Turns a buffer of RGBA bytes into a complete PNG held in memory. Encode checks the buffer size,
 * then has Chunk write the header, pixel and end chunks in that order after the signature; Chunk
 * frames each one with its length and a checksum from Crc, which reads the shared table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brindlemoor.Tools.MapMaker;

/// <summary>Writes 8-bit RGBA pictures as PNG files.</summary>
public static class PngWriter
{
    private static readonly uint[] _crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        // Eight shift steps per entry are done here once, so Crc can take a whole byte with one
        // lookup.
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = _crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per sample
        header[9] = 6;  // RGBA
        Chunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // The compressor must be closed before packed is read, because closing writes its last
        // bytes; the true argument keeps packed open afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        // The checksum covers type and data but not the length, so those two share one array.
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        s.Write(crc);
    }
}
