using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brindlemoor.Engine.Imaging;

/// <summary>
/// The game's PNG writer and reader (screenshots, the map tool's tileset pictures): 8-bit RGBA written, 8-bit
/// grey, RGB and RGBA read. Small on purpose: it reads only what it writes and what simple tools save, and
/// refuses a damaged file (a chunk whose CRC does not match) rather than decoding whatever is left.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The CRC-32 of PNG chunks (the one of zip and zlib).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);

    /// <summary>Encodes RGBA8 pixels (rows top to bottom) as a PNG file: quickly, with the Sub filter (screenshots),
    /// or, <paramref name="flatArt"/>, as small as pictures of flat colours kept in the repository pack (rows
    /// unfiltered, the strongest compression).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba, bool flatArt = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer size does not match", nameof(rgba));
        using var file = new MemoryStream();
        file.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        WriteChunk(file, "IHDR", ihdr);

        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, flatArt ? CompressionLevel.SmallestSize : CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            var line = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                int row = y * stride;
                if (flatArt)
                {
                    line[0] = 0;
                    Array.Copy(rgba, row, line, 1, stride);
                }
                else
                {
                    // Sub filter: each byte minus the byte one pixel to its left.
                    line[0] = 1;
                    for (int i = 0; i < stride; i++)
                        line[i + 1] = (byte)(rgba[row + i] - (i >= 4 ? rgba[row + i - 4] : 0));
                }
                z.Write(line);
            }
        }
        WriteChunk(file, "IDAT", raw.ToArray());
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc32 = new System.IO.Hashing.Crc32();
        crc32.Append(typeBytes);
        crc32.Append(data);
        uint crc = crc32.GetCurrentHashAsUInt32();
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>
    /// Decodes a non-interlaced 8-bit PNG (grey, RGB, grey+alpha or RGBA) to RGBA8.
    /// Throws <see cref="InvalidDataException"/> for anything damaged or unsupported.
    /// </summary>
    public static (int width, int height, byte[] rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        bool ended = false;
        while (pos + 12 <= file.Length && !ended)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            if (len < 0 || pos + 12 + len > file.Length) throw new InvalidDataException("Truncated chunk");
            string type = Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + len));
            if (Crc32(file.AsSpan(pos + 4, 4 + len)) != crc) throw new InvalidDataException($"Bad CRC in {type}");
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit non-interlaced PNGs are read");
                    colorType = data[9];
                    break;
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + len;
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException("Unsupported colour type") };
        if (width <= 0 || height <= 0) throw new InvalidDataException("Missing header");
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("Image data too short");
                read += n;
            }
        }
        var img = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride;
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? img[dst + i - channels] : 0;
                int b = y > 0 ? img[dst - stride + i] : 0;
                int c = y > 0 && i >= channels ? img[dst - stride + i - channels] : 0;
                int v = raw[src + i];
                img[dst + i] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) >> 1),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("Bad filter"),
                });
            }
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels, d = p * 4;
            switch (channels)
            {
                case 1: rgba[d] = rgba[d + 1] = rgba[d + 2] = img[s]; rgba[d + 3] = 255; break;
                case 2: rgba[d] = rgba[d + 1] = rgba[d + 2] = img[s]; rgba[d + 3] = img[s + 1]; break;
                case 3: rgba[d] = img[s]; rgba[d + 1] = img[s + 1]; rgba[d + 2] = img[s + 2]; rgba[d + 3] = 255; break;
                default: Array.Copy(img, s, rgba, d, 4); break;
            }
        }
        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Number of distinct RGBA colours (a quick "is this picture blank?" check).</summary>
    public static int CountColors(byte[] rgba, int limit = int.MaxValue)
    {
        var seen = new HashSet<uint>();
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            seen.Add(BinaryPrimitives.ReadUInt32LittleEndian(rgba.AsSpan(i)));
            if (seen.Count >= limit) break;
        }
        return seen.Count;
    }
}
