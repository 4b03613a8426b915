using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>One processed shape: its type, the cell chosen for its bomb and its cells in shape order.</summary>
public readonly struct ClusterHistoryInfo
{
    private readonly Point[]? _cells;
    private readonly int _start, _count;

    internal ClusterHistoryInfo(ClusterType type, Point bombCoord, Point[] cells, int start, int count)
    {
        ClusterType = type;
        BombCoord = bombCoord;
        _cells = cells;
        _start = start;
        _count = count;
    }

    public ClusterType ClusterType { get; }
    public Point BombCoord { get; }
    /// <summary>A copy of the shape's cells, kept by the history for the rest of the stage.</summary>
    public ReadOnlySpan<Point> Coords => new(_cells, _start, _count);
    internal bool IsRecorded => _cells != null;
}

/// <summary>
/// Every shape taken in a stage, by cluster id (ids count up from 0). The records sit in one list and the cells in
/// blocks of room that are never moved, each larger than the last, so a stage's history costs its own size and
/// takes nothing from the collector while it stays within the room made with it.
/// </summary>
public sealed class ShapeHistory
{
    private readonly List<ClusterHistoryInfo> _shapes;
    private Point[] _cells;
    private int _cellsUsed;
    private int _recorded;

    public ShapeHistory(int shapes = 128, int cells = 512)
    {
        _shapes = new List<ClusterHistoryInfo>(shapes);
        _cells = new Point[Math.Max(1, cells)];
    }

    /// <summary>Shapes recorded.</summary>
    public int Count => _recorded;

    /// <summary>Records the shape of a cluster id (a copy of its cells); an id recorded before is replaced.</summary>
    public void Record(int id, ClusterType type, Point bombCoord, List<Point> shape)
    {
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id));
        int n = shape.Count;
        if (_cells.Length - _cellsUsed < n)
        {
            // The full block stays with the records that point into it.
            _cells = new Point[Math.Max(_cells.Length * 2, n)];
            _cellsUsed = 0;
        }
        shape.CopyTo(_cells, _cellsUsed);
        var info = new ClusterHistoryInfo(type, bombCoord, _cells, _cellsUsed, n);
        _cellsUsed += n;
        while (_shapes.Count <= id) _shapes.Add(default);
        if (!_shapes[id].IsRecorded) _recorded++;
        _shapes[id] = info;
    }

    /// <summary>The recorded shape of a cluster id; false, with an empty record, when the id was never recorded.</summary>
    public bool TryGet(int id, out ClusterHistoryInfo info)
    {
        info = id >= 0 && id < _shapes.Count ? _shapes[id] : default;
        return info.IsRecorded;
    }

    /// <summary>The recorded shapes in id order.</summary>
    public IEnumerable<ClusterHistoryInfo> Shapes
    {
        get
        {
            foreach (var s in _shapes)
                if (s.IsRecorded) yield return s;
        }
    }
}
