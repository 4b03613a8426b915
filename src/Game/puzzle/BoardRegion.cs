using System.Runtime.CompilerServices;

namespace Brindlemoor;

/// <summary>A part of the board a poll read: the cells of the board's frame it looked at, one bit a cell (so a change
/// of a cell it did not look at, even one between those it did, is not its change), and a range of columns whose
/// moving blocks it counted (either may be empty).</summary>
public struct BoardRegion
{
    private const int Side = BoardVersion.Side;
    private const int Words = Side * Side / 64;

    [InlineArray(Words)]
    private struct CellBits { private ulong _word; }

    // Bit y * Side + x for the cell (x, y).
    private CellBits _cells;
    public sbyte C0, C1;

    public static readonly BoardRegion Empty = new() { C0 = sbyte.MaxValue, C1 = -1 };

    public readonly bool HasCells
    {
        get
        {
            for (int i = 0; i < Words; i++) if (_cells[i] != 0) return true;
            return false;
        }
    }

    public readonly bool HasColumns => C1 >= C0;
    public readonly bool IsEmpty => !HasCells && !HasColumns;

    /// <summary>The bits of cell slots 64 * <paramref name="word"/> on (slot y * side + x).</summary>
    internal readonly ulong CellWord(int word) => _cells[word];

    internal const int CellWords = Words;

    public readonly bool HasCell(int x, int y)
    {
        if ((uint)x >= Side || (uint)y >= Side) return false;
        int slot = y * Side + x;
        return (_cells[slot >> 6] & (1UL << slot)) != 0;
    }

    /// <summary>Adds a cell of the board's frame (0..side-1 on both axes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddCell(int x, int y)
    {
        int slot = y * Side + x;
        _cells[slot >> 6] |= 1UL << slot;
    }

    public void AddColumn(int x)
    {
        if (x < C0) C0 = (sbyte)x;
        if (x > C1) C1 = (sbyte)x;
    }

    /// <summary>Every cell and column of <paramref name="o"/> is in this one.</summary>
    public readonly bool Covers(BoardRegion o)
    {
        for (int i = 0; i < Words; i++)
            if ((o._cells[i] & ~_cells[i]) != 0) return false;
        return !o.HasColumns || (o.C0 >= C0 && o.C1 <= C1);
    }

    public readonly BoardRegion Union(BoardRegion o)
    {
        var u = new BoardRegion { C0 = Math.Min(C0, o.C0), C1 = Math.Max(C1, o.C1) };
        for (int i = 0; i < Words; i++) u._cells[i] = _cells[i] | o._cells[i];
        return u;
    }
}
