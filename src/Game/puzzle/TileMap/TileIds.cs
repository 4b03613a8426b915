using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>Flip flags of a tile entry. The numeric value (H 1, V 2, D 4) orders the eight combinations
/// none, H, V, HV, D, DH, DV, DHV, the column order of the flip tables.</summary>
[Flags]
public enum TileFlipFlags
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Diagonal = 4,
}

/// <summary>Rotation and mirroring of a tile by the general rule: without the diagonal flag no rotation and
/// the flips as drawn; with it a quarter turn (Right with H, else Left), mirrored in x when H equals V.</summary>
public readonly record struct TileRotationInfo(DirectionType Rotation, bool FlipX, bool FlipY);

/// <summary>Tile entries of a layer: a global tile id in the low 29 bits, flip flags in bits 29-31.</summary>
public static class TileIds
{
    public const long _kTmxTileHorizontalFlag = 0x80000000L;
    public const long _kTmxTileVerticalFlag = 0x40000000L;
    public const long _kTmxTileDiagonalFlag = 0x20000000L;
    public const long _kTmxFlippedAll = _kTmxTileHorizontalFlag | _kTmxTileVerticalFlag | _kTmxTileDiagonalFlag;
    public const long _kTmxFlippedMask = ~_kTmxFlippedAll & 0xFFFFFFFFL;

    /// <summary>The largest entry a layer may hold (all three flags on the largest global id).</summary>
    public const long MaxEntry = 0xFFFFFFFFL;

    /// <summary>An entry of 0 or below holds no tile.</summary>
    public static bool IsEmpty(long entry) => entry <= 0;

    public static int GlobalId(long entry) => (int)(entry & _kTmxFlippedMask);

    public static TileFlipFlags Flags(long entry)
    {
        var f = TileFlipFlags.None;
        if (entry <= 0) return f;
        if ((entry & _kTmxTileHorizontalFlag) != 0) f |= TileFlipFlags.Horizontal;
        if ((entry & _kTmxTileVerticalFlag) != 0) f |= TileFlipFlags.Vertical;
        if ((entry & _kTmxTileDiagonalFlag) != 0) f |= TileFlipFlags.Diagonal;
        return f;
    }

    /// <summary>The entry for a global id drawn with the given flags.</summary>
    public static long Compose(int globalId, TileFlipFlags flags)
    {
        long e = globalId & _kTmxFlippedMask;
        if (flags.HasFlag(TileFlipFlags.Horizontal)) e |= _kTmxTileHorizontalFlag;
        if (flags.HasFlag(TileFlipFlags.Vertical)) e |= _kTmxTileVerticalFlag;
        if (flags.HasFlag(TileFlipFlags.Diagonal)) e |= _kTmxTileDiagonalFlag;
        return e;
    }

    public static TileRotationInfo GetBlockRotationInfo(TileFlipFlags flags)
    {
        bool h = flags.HasFlag(TileFlipFlags.Horizontal), v = flags.HasFlag(TileFlipFlags.Vertical);
        if (!flags.HasFlag(TileFlipFlags.Diagonal)) return new TileRotationInfo(DirectionType.None, h, v);
        return new TileRotationInfo(h ? DirectionType.Right : DirectionType.Left, h == v, false);
    }
}
