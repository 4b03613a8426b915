using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The colours of a resting board as the match search sees them, one value per cell of the board rectangle, to
/// answer "would this swap make a match" without searching: the action mask asks it of every swap at once.
/// A cell counts with its block's colour when the search would take it into a group (a board cell with no
/// disabling cover and no swap under way, holding a coloured block that is not a special one), else not at all.
/// The board's search finds a completed group exactly when the group holds a run of three in a line or a 2 x 2
/// square. On a board that holds no such shape yet and has no block falling, a swap can only form one through
/// one of its two cells, so a look at the lines and squares through the landing cell gives the search's answer.
/// <see cref="Build"/> refuses any other board, and the caller searches as before.
/// </summary>
internal sealed class MatchGrid
{
    private const int None = -1;
    private int _w, _h;
    private Point _min;
    private int[] _color = Array.Empty<int>();
    private bool[] _open = Array.Empty<bool>();
    private Block?[] _blocks = Array.Empty<Block?>();
    // The swap being looked at: these two cells read each other's block.
    private int _a = -1, _b = -1;

    /// <summary>Reads the board; false (and no answers) when a block falls or a shape stands on it already.</summary>
    public bool Build(GameManager gm)
    {
        if (!Read(gm)) return false;
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
                if (ShapeThrough(x, y)) return false;
        return true;
    }

    /// <summary>Reads the board's colours; false when a block falls or a swap is under way (the search then answers).</summary>
    public bool Read(GameManager gm)
    {
        _marked = false;
        _min = gm.Loader.RectMin;
        _w = gm.BoardWidth;
        _h = gm.BoardHeight;
        if (_w <= 0 || _h <= 0) return false;
        int cells = _w * _h;
        if (_color.Length < cells) { _color = new int[cells]; _open = new bool[cells]; _blocks = new Block?[cells]; }
        _a = _b = -1;
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                var p = new Point(_min.x + x, _min.y + y);
                int i = y * _w + x;
                var block = gm.GetBlockController(p);
                _blocks[i] = block;
                if (block != null && block.IsFillState()) return false;
                bool disabled = gm.HasClusteringDisableCover(p);
                _open[i] = !disabled && gm.Board.HasCell(p) && !gm.Swaps.Involves(p);
                _color[i] = block != null && block.ColorType != BlockColorType.None && !GameUtility.IsSpecialBlock(block.BlockType)
                    ? (int)block.ColorType : None;
                // A search may start on a cell it would not enter from a neighbour (a swap under way); such a board
                // is left to the search.
                if (!disabled && !_open[i] && _color[i] != None) return false;
            }
        return true;
    }

    /// <summary>The cell lies in the rectangle the grid has read.</summary>
    public bool Contains(Point p) => Index(p) >= 0;

    /// <summary>Whether the group the search gathers from <paramref name="p"/> (its colour's cells connected to it)
    /// holds a run of three or a square: the search from there finds a completed group. After <see cref="Read"/>.</summary>
    public bool GroupHasShape(Point p)
    {
        if (!_marked) MarkShapeGroups();
        int i = Index(p);
        return i >= 0 && _shapeGroup[i];
    }

    private bool _marked;
    private bool[] _shapeGroup = Array.Empty<bool>();
    private int[] _stack = Array.Empty<int>();

    /// <summary>Marks every cell of a group that holds a shape: a flood over the colour from each cell a shape runs through.</summary>
    private void MarkShapeGroups()
    {
        int cells = _w * _h;
        if (_shapeGroup.Length < cells) { _shapeGroup = new bool[cells]; _stack = new int[cells]; }
        Array.Clear(_shapeGroup, 0, cells);
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                int start = y * _w + x;
                if (_shapeGroup[start] || !ShapeThrough(x, y)) continue;
                int c = At(x, y), top = 0;
                _shapeGroup[start] = true;
                _stack[top++] = start;
                while (top > 0)
                {
                    int i = _stack[--top], cx = i % _w, cy = i / _w;
                    Visit(cx - 1, cy); Visit(cx + 1, cy); Visit(cx, cy - 1); Visit(cx, cy + 1);
                }

                void Visit(int nx, int ny)
                {
                    if (At(nx, ny) != c) return;
                    int n = ny * _w + nx;
                    if (_shapeGroup[n]) return;
                    _shapeGroup[n] = true;
                    _stack[top++] = n;
                }
            }
        _marked = true;
    }

    /// <summary>Whether the block on <paramref name="from"/>, swapped onto its neighbour <paramref name="to"/>,
    /// stands in a run of three or a square of its colour there (the search from <paramref name="to"/> after the swap).</summary>
    public bool FormsShapeAfterSwap(Point from, Point to)
    {
        int a = Index(from), b = Index(to);
        if (a < 0 || b < 0) return false;
        _a = a; _b = b;
        try { return ShapeThrough(to.x - _min.x, to.y - _min.y); }
        finally { _a = _b = -1; }
    }

    /// <summary>The block the board's look-up gives for a cell of the rectangle when the grid was read; null elsewhere.</summary>
    public Block? BlockAt(Point p)
    {
        int i = Index(p);
        return i < 0 ? null : _blocks[i];
    }

    private int Index(Point p)
    {
        int x = p.x - _min.x, y = p.y - _min.y;
        return x < 0 || y < 0 || x >= _w || y >= _h ? -1 : y * _w + x;
    }

    /// <summary>The colour the search sees on a cell, with the swap under look applied.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private int At(int x, int y)
    {
        if (x < 0 || y < 0 || x >= _w || y >= _h) return None;
        int i = y * _w + x;
        if (!_open[i]) return None;
        int from = i == _a ? _b : i == _b ? _a : i;
        return _color[from];
    }

    private bool ShapeThrough(int x, int y)
    {
        int c = At(x, y);
        if (c == None) return false;
        // Every run and square through the cell holds one of its neighbours: most cells have none of their colour.
        if (At(x - 1, y) != c && At(x + 1, y) != c && At(x, y - 1) != c && At(x, y + 1) != c) return false;
        int run = 1;
        for (int k = x - 1; At(k, y) == c; k--) run++;
        for (int k = x + 1; At(k, y) == c; k++) run++;
        if (run >= 3) return true;
        run = 1;
        for (int k = y - 1; At(x, k) == c; k--) run++;
        for (int k = y + 1; At(x, k) == c; k++) run++;
        if (run >= 3) return true;
        for (int dx = -1; dx <= 0; dx++)
            for (int dy = -1; dy <= 0; dy++)
                if (At(x + dx, y + dy) == c && At(x + dx + 1, y + dy) == c && At(x + dx, y + dy + 1) == c && At(x + dx + 1, y + dy + 1) == c)
                    return true;
        return false;
    }
}
