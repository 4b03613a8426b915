using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>The object names of blocks, "Block - (x, y)" after the cell a block is on: made once per cell of the
/// board frame and a margin, as blocks fall through cells every frame.</summary>
public static class BlockNames
{
    private const int Side = 64;
    private static readonly string?[] _names = new string?[Side * Side];

    public static string At(Point p)
    {
        if ((uint)p.x >= Side || (uint)p.y >= Side) return $"Block - ({p.x}, {p.y})";
        return _names[p.y * Side + p.x] ??= $"Block - ({p.x}, {p.y})";
    }
}
