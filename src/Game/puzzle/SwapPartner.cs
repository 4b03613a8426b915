using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>The block a block is being swapped with, as it stood when the swap began: its cell, kind and colour, what
/// a bomb fires by. <see cref="None"/> outside a swap.</summary>
public readonly record struct SwapPartner(Point Coord, BlockType Type, BlockColorType Color)
{
    public static readonly SwapPartner None = new(Point.Zero, BlockType.None, BlockColorType.None);

    public static SwapPartner Of(Block b) => new(b.Coord, b.BlockType, b.ColorType);
}
