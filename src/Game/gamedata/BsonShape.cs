using System.Buffers.Binary;

namespace Brindlemoor.Common.ObjectModel;

/// <summary>
/// Walks BSON bytes before anything reads them: every length (of a document, a string, a binary or code
/// value) must fit in the bytes that are left, so a damaged or hostile length is refused here instead of
/// making the reader allocate gigabytes. Only the structure is checked, not what the values mean.
/// </summary>
public static class BsonShape
{
    /// <summary>Deeper nesting than any save holds; refused so a crafted file cannot exhaust the stack.</summary>
    public const int MaxDepth = 64;

    /// <summary>Why <paramref name="bytes"/> are not one well-formed BSON document, or null when they are.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        var problem = Document(bytes, ref at, 0);
        if (problem != null) return problem;
        return at == bytes.Length ? null : $"{bytes.Length - at} bytes after the document";
    }

    private static string? Document(ReadOnlySpan<byte> b, ref int at, int depth)
    {
        if (depth > MaxDepth) return $"documents nested deeper than {MaxDepth}";
        int start = at;
        if (!Int32(b, ref at, out int length)) return $"a document at byte {start} is cut short";
        if (length < 5 || length > b.Length - start) return $"a document at byte {start} declares {length} bytes; {b.Length - start} are left";
        int end = start + length;
        while (true)
        {
            if (at >= end) return $"the document at byte {start} has no closing zero";
            byte type = b[at++];
            if (type == 0) break;
            int nameEnd = b[at..end].IndexOf((byte)0);
            if (nameEnd < 0) return $"an element name at byte {at} runs past its document";
            at += nameEnd + 1;
            var problem = Value(b[..end], type, ref at, depth);
            if (problem != null) return problem;
        }
        return at == end ? null : $"the document at byte {start} ends at byte {at}, not at {end}";
    }

    private static string? Value(ReadOnlySpan<byte> b, byte type, ref int at, int depth)
    {
        int start = at;
        switch (type)
        {
            case 0x01: case 0x09: case 0x11: case 0x12: return Skip(b, ref at, 8);
            case 0x10: return Skip(b, ref at, 4);
            case 0x13: return Skip(b, ref at, 16);
            case 0x07: return Skip(b, ref at, 12);
            case 0x08: return Skip(b, ref at, 1);
            case 0x06: case 0x0A: case 0x7F: case 0xFF: return null;
            case 0x02: case 0x0D: case 0x0E: return String(b, ref at);
            case 0x03: case 0x04: return Document(b, ref at, depth + 1);
            case 0x05:
                if (!Int32(b, ref at, out int size)) return $"a binary value at byte {start} is cut short";
                if (size < 0 || size > b.Length - at - 1) return $"a binary value at byte {start} declares {size} bytes; {Math.Max(0, b.Length - at - 1)} are left";
                at += 1 + size;
                return null;
            case 0x0B:
                for (int i = 0; i < 2; i++)
                {
                    int zero = b[at..].IndexOf((byte)0);
                    if (zero < 0) return $"a pattern at byte {start} runs past its document";
                    at += zero + 1;
                }
                return null;
            case 0x0C:
            {
                var problem = String(b, ref at);
                return problem ?? Skip(b, ref at, 12);
            }
            case 0x0F:
            {
                if (!Int32(b, ref at, out int total)) return $"a code value at byte {start} is cut short";
                if (total < 14 || total > b.Length - start) return $"a code value at byte {start} declares {total} bytes; {b.Length - start} are left";
                var problem = String(b, ref at) ?? Document(b, ref at, depth + 1);
                if (problem != null) return problem;
                return at == start + total ? null : $"a code value at byte {start} does not end where it says";
            }
            default:
                return $"unknown element type 0x{type:X2} at byte {start - 1}";
        }
    }

    private static string? String(ReadOnlySpan<byte> b, ref int at)
    {
        int start = at;
        if (!Int32(b, ref at, out int length)) return $"a string at byte {start} is cut short";
        // The length counts the closing zero, so it is at least 1 and never more than what is left.
        if (length < 1 || length > b.Length - at) return $"a string at byte {start} declares {length} bytes; {b.Length - at} are left";
        if (b[at + length - 1] != 0) return $"the string at byte {start} has no closing zero";
        at += length;
        return null;
    }

    private static string? Skip(ReadOnlySpan<byte> b, ref int at, int count)
    {
        if (count > b.Length - at) return $"a value at byte {at} is cut short";
        at += count;
        return null;
    }

    private static bool Int32(ReadOnlySpan<byte> b, ref int at, out int value)
    {
        value = 0;
        if (b.Length - at < 4) return false;
        value = BinaryPrimitives.ReadInt32LittleEndian(b[at..]);
        at += 4;
        return true;
    }
}
