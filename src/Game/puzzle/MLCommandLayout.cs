using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The training agent's numbering of moves on a board rectangle of W columns and H rows (cells relative to the
/// rectangle's top-left corner). With B = (W - 1) * H: commands 0..B-1 swap a cell with its right neighbour,
/// B..2B-1 with the one below, 2B..3B-1 with the left one, 3B..4B-1 with the one above, and 4B..4B+W*H-1 tap
/// a cell. The vertical ranges hold B commands, like the horizontal ones, so a rectangle taller than wide has
/// vertical pairs without a command and one wider than tall has vertical commands that lead off the board.
/// Trained models depend on this numbering, so it stays as it is; what it cannot name is refused.
/// </summary>
public readonly struct MLCommandLayout
{
    public MLCommandLayout(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>B: commands in each of the four swap ranges.</summary>
    public int SwapRange => Width <= 0 ? 0 : (Width - 1) * Height;
    /// <summary>The name the board gives twice <see cref="SwapRange"/> (half of the swap commands).</summary>
    public int MoveCommandSize => 2 * SwapRange;
    public int TapStart => 4 * SwapRange;
    /// <summary>Every command: four swap ranges and a tap per cell.</summary>
    public int CommandCount => TapStart + Width * Height;

    public bool Contains(Point p) => p.x >= 0 && p.y >= 0 && p.x < Width && p.y < Height;

    /// <summary>
    /// The cells a command names (relative). False for a number outside the layout. A vertical command of a
    /// wide rectangle may name a cell below the last row; callers check the cells.
    /// </summary>
    public bool Decode(int command, out Point start, out Point end)
    {
        start = end = new Point(0, 0);
        int b = SwapRange, w = Width;
        if (command < 0 || command >= CommandCount || w <= 0) return false;
        int k;
        if (command < b) { k = command; start = new Point(k % (w - 1), k / (w - 1)); end = new Point(start.x + 1, start.y); }
        else if (command < 2 * b) { k = command - b; start = new Point(k % w, k / w); end = new Point(start.x, start.y + 1); }
        else if (command < 3 * b) { k = command - 2 * b; start = new Point(k % (w - 1) + 1, k / (w - 1)); end = new Point(start.x - 1, start.y); }
        else if (command < 4 * b) { k = command - 3 * b; start = new Point(k % w, k / w + 1); end = new Point(start.x, start.y - 1); }
        else { k = command - 4 * b; start = end = new Point(k % w, k / w); }
        return true;
    }

    /// <summary>
    /// The command of a tap (equal cells) or of a swap of two neighbours (relative cells); -1 when the layout has
    /// no command for it (cells off the rectangle, not neighbours, or a vertical pair past the vertical range,
    /// which would otherwise be read back as a different move).
    /// </summary>
    public int Encode(Point start, Point end)
    {
        if (!Contains(start) || !Contains(end)) return -1;
        int b = SwapRange, w = Width;
        int x = start.x, y = start.y;
        if (start == end) return TapStart + x + w * y;
        if (end.y == y && end.x == x + 1) return x + (w - 1) * y;
        if (end.y == y && end.x == x - 1) return 2 * b + (x - 1) + (w - 1) * y;
        if (end.x == x && end.y == y + 1) { int k = x + w * y; return k < b ? b + k : -1; }
        if (end.x == x && end.y == y - 1) { int k = x + w * (y - 1); return k < b ? 3 * b + k : -1; }
        return -1;
    }
}
