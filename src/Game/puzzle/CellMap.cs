using System.Diagnostics.CodeAnalysis;
using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// A map from board cells to values, read many times a frame by every resting block: cells of the board frame
/// and a margin (0..15 on both axes) sit in flat arrays, any other cell in a dictionary. It answers as a
/// <see cref="Dictionary{TKey,TValue}"/> keyed by <see cref="Point"/> would; it has no order to walk. Every change
/// of an entry moves the board's version on (<see cref="BoardVersion"/>).
/// </summary>
public sealed class CellMap<T>
{
    // Small on purpose: a board holds a dozen of these, made anew at every stage start.
    private const int Side = 16;
    private readonly T[] _values = new T[Side * Side];
    private readonly bool[] _present = new bool[Side * Side];
    private Dictionary<Point, T>? _outside;

    public int Count { get; private set; }

    private static int Slot(Point p) => (uint)p.x < Side && (uint)p.y < Side ? p.y * Side + p.x : -1;

    public bool ContainsKey(Point p)
    {
        int i = Slot(p);
        return i >= 0 ? _present[i] : _outside != null && _outside.ContainsKey(p);
    }

    public bool TryGetValue(Point p, [MaybeNullWhen(false)] out T value)
    {
        int i = Slot(p);
        if (i >= 0)
        {
            value = _values[i];
            return _present[i];
        }
        if (_outside != null) return _outside.TryGetValue(p, out value);
        value = default;
        return false;
    }

    public T this[Point p]
    {
        get => TryGetValue(p, out var v) ? v : throw new KeyNotFoundException($"no entry for cell {p}");
        set
        {
            int i = Slot(p);
            if (i >= 0 && _present[i] && EqualityComparer<T>.Default.Equals(_values[i], value)) return;
            BoardVersion.Changing();
            if (i < 0)
            {
                _outside ??= new Dictionary<Point, T>();
                if (!_outside.ContainsKey(p)) Count++;
                _outside[p] = value;
                return;
            }
            if (!_present[i]) { _present[i] = true; Count++; }
            _values[i] = value;
        }
    }

    public bool TryAdd(Point p, T value)
    {
        if (ContainsKey(p)) return false;
        this[p] = value;
        return true;
    }

    public bool Remove(Point p)
    {
        int i = Slot(p);
        if (i < 0)
        {
            if (_outside == null || !_outside.ContainsKey(p)) return false;
            BoardVersion.Changing();
            _outside.Remove(p);
            Count--;
            return true;
        }
        if (!_present[i]) return false;
        BoardVersion.Changing();
        _present[i] = false;
        _values[i] = default!;
        Count--;
        return true;
    }

    public void Clear()
    {
        BoardVersion.Changing();
        Array.Clear(_present);
        Array.Clear(_values);
        _outside?.Clear();
        Count = 0;
    }
}
