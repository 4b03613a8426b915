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
        _min = gm.BoardRectMin;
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
                _open[i] = !disabled && gm.ValidateCellCoordinate(p) && !gm.IsExistBlockSwapInfo(p);
                _color[i] = block != null && block.ColorType != BlockColorType.None && !GameManager.IsSpecialBlock(block.BlockType)
                    ? (int)block.ColorType : None;
                // A search may start on a cell it would not enter from a neighbour (a swap under way); such a board
                // is left to the search.
                if (!disabled && !_open[i] && _color[i] != None) return false;
            }
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
                if (ShapeThrough(x, y)) return false;
        return true;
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
