using System.Diagnostics.CodeAnalysis;
using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// A map from board cells to values, read many times a frame by every resting block: cells of the board frame
/// and a margin (0..15 on both axes) sit in flat arrays, any other cell in a dictionary. It answers as a
/// <see cref="Dictionary{TKey,TValue}"/> keyed by <see cref="Point"/> would; it has no order to walk. Every change
/// of an entry moves its board's version on at that cell (<see cref="BoardVersion"/>), and every look is noted there
/// while a resting block's poll reads. The board's state owns its maps and hands out <see cref="Reader"/>s, which
/// only read.
/// </summary>
public sealed class CellMap<T>
{
    private readonly BoardVersion _version;

    public CellMap(BoardVersion version) { _version = version; }

    /// <summary>A view of the map that only reads.</summary>
    public readonly struct Reader
    {
        private readonly CellMap<T> _map;
        public Reader(CellMap<T> map) { _map = map; }
        public int Count => _map.Count;
        public bool ContainsKey(Point p) => _map.ContainsKey(p);
        public bool TryGetValue(Point p, [MaybeNullWhen(false)] out T value) => _map.TryGetValue(p, out value);
        public T this[Point p] => _map[p];
    }

    public Reader Read => new(this);

    // Small on purpose: a board holds a dozen of these, made anew at every stage start.
    private const int Side = 16;
    private readonly T[] _values = new T[Side * Side];
    private readonly bool[] _present = new bool[Side * Side];
    private Dictionary<Point, T>? _outside;

    private int _count;
    // A poll counted the entries: adding or removing one changes what it read, wherever it is.
    private bool _countRead;

    public int Count
    {
        get
        {
            if (_version.Reading) _countRead = true;
            return _count;
        }
    }

    private static int Slot(Point p) => (uint)p.x < Side && (uint)p.y < Side ? p.y * Side + p.x : -1;

    public bool ContainsKey(Point p)
    {
        _version.NoteRead(p);
        int i = Slot(p);
        return i >= 0 ? _present[i] : _outside != null && _outside.ContainsKey(p);
    }

    public bool TryGetValue(Point p, [MaybeNullWhen(false)] out T value)
    {
        _version.NoteRead(p);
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
        internal set
        {
            int i = Slot(p);
            if (i >= 0 && _present[i] && EqualityComparer<T>.Default.Equals(_values[i], value)) return;
            Changing(p, adds: i >= 0 ? !_present[i] : _outside == null || !_outside.ContainsKey(p));
            if (i < 0)
            {
                _outside ??= new Dictionary<Point, T>();
                if (!_outside.ContainsKey(p)) _count++;
                _outside[p] = value;
                return;
            }
            if (!_present[i]) { _present[i] = true; _count++; }
            _values[i] = value;
        }
    }

    internal bool TryAdd(Point p, T value)
    {
        if (ContainsKey(p)) return false;
        this[p] = value;
        return true;
    }

    internal bool Remove(Point p)
    {
        int i = Slot(p);
        if (i < 0)
        {
            if (_outside == null || !_outside.ContainsKey(p)) return false;
            Changing(p, adds: true);
            _outside.Remove(p);
            _count--;
            return true;
        }
        if (!_present[i]) return false;
        Changing(p, adds: true);
        _present[i] = false;
        _values[i] = default!;
        _count--;
        return true;
    }

    internal void Clear()
    {
        _version.Changing();
        Array.Clear(_present);
        Array.Clear(_values);
        _outside?.Clear();
        _count = 0;
    }

    /// <summary>The entry at <paramref name="p"/> is about to change; <paramref name="adds"/> when one comes or goes.</summary>
    private void Changing(Point p, bool adds)
    {
        if (adds && _countRead) _version.Changing();
        else _version.Changing(p);
    }
}
