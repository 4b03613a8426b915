/*
 * Decodes a PNG into its size and raw pixels so that tests can look at the picture, and fails an
 * assertion where the file departs from the expected form. Read walks the chunks in order, gathers
 * the IDAT data into one stream, and only then inflates it and strips the row headers.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brindlemoor.Game.Tests.TileMap;

/// <summary>Reads back the plain PNG files the map tool writes (8-bit RGBA, no filters), checking every chunk's CRC.</summary>
public static class PngCheck
{
    /// <summary>
    /// Bitwise CRC-32 as PNG defines it: reflected polynomial, with the register inverted at the
    /// start and at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    public static (int Width, int Height, byte[] Rgba) Read(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        int pos = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        bool ended = false;
        while (pos < file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // The CRC covers the four type bytes and the data but not the length, hence 4 + len.
            var body = file.AsSpan(pos + 4, 4 + len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + len));
            Assert.Equal(Crc(body), crc);
            var type = System.Text.Encoding.ASCII.GetString(body[..4]);
            var data = body[4..];
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8 and colour type 6, which is RGBA; the four bytes per pixel below
                // rest on this.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") ended = true;
            // Length, type and CRC take four bytes each around the data.
            pos += 12 + len;
        }
        Assert.True(ended);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is one filter byte and four bytes per pixel, so a 2 by 3 image inflates to 3 *
        // (1 + 8) = 27 bytes.
        Assert.Equal(height * (1 + width * 4), bytes.Length);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Filter 0 means the row is stored as it is, so it can be copied without undoing a
            // prediction.
            Assert.Equal(0, bytes[y * (1 + width * 4)]);
            Array.Copy(bytes, y * (1 + width * 4) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }
}
