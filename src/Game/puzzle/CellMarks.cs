using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// A set of board cells for searches that mark the cells they pass and start again many times a frame: the cells of
/// the board frame and a margin (0..15 on both axes) are marked in a flat table that empties by moving its mark on,
/// any other cell in a set. It answers as a <see cref="HashSet{T}"/> of <see cref="Point"/> would; it has no order.
/// </summary>
public sealed class CellMarks
{
    private const int Side = 16;
    private readonly int[] _marks = new int[Side * Side];
    private int _mark = 1;
    private HashSet<Point>? _outside;

    public bool Contains(Point p)
    {
        if ((uint)p.x < Side && (uint)p.y < Side) return _marks[p.y * Side + p.x] == _mark;
        return _outside != null && _outside.Contains(p);
    }

    /// <summary>Marks the cell; false when it was marked.</summary>
    public bool Add(Point p)
    {
        if ((uint)p.x < Side && (uint)p.y < Side)
        {
            ref int m = ref _marks[p.y * Side + p.x];
            if (m == _mark) return false;
            m = _mark;
            return true;
        }
        return (_outside ??= new HashSet<Point>()).Add(p);
    }

    public void Clear()
    {
        if (++_mark == int.MaxValue)
        {
            Array.Clear(_marks);
            _mark = 1;
        }
        _outside?.Clear();
    }
}
