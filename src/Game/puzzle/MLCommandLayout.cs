using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// A numbering of the moves on a rectangle of W columns and H rows whose top-left cell is <see cref="Origin"/> on
/// the board. Commands 0..R-1 swap a cell with its right neighbour, then as many with the one below, as many with
/// the left one, as many with the one above, and the last W * H tap a cell, where R = (W - 1) * H is the number of
/// horizontal pairs and the vertical ranges hold V commands each.
/// <para>Two numberings exist. The agent's own (<see cref="ForBoard"/>, on the board's rectangle) gives the
/// vertical ranges R commands like the horizontal ones, so a rectangle taller than wide has vertical pairs without
/// a command and one wider than tall has vertical commands that lead off the board; trained models depend on it,
/// so it stays as it is, and what it cannot name is refused. The frame's (<see cref="Frame"/>, the same 9 x 11
/// frame for every stage) gives them V = W * (H - 1), one command for every vertical pair.</para>
/// </summary>
public readonly struct MLCommandLayout : IEquatable<MLCommandLayout>
{
    public MLCommandLayout(int width, int height, Point origin = default, bool everyVerticalPair = false)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Origin = origin;
        EveryVerticalPair = everyVerticalPair;
    }

    /// <summary>The agent's numbering on the board's rectangle (top-left cell <paramref name="min"/>).</summary>
    public static MLCommandLayout ForBoard(int width, int height, Point min) => new(width, height, min);

    /// <summary>The fixed frame every stage's board stands in: 9 columns and 11 rows from board cell (0, 0), every
    /// neighbour pair with a command each way.</summary>
    public static MLCommandLayout Frame { get; } =
        new(MLConst.MAX_BOARD_WIDTH, MLConst.MAX_BOARD_HEIGHT, new Point(0, 0), everyVerticalPair: true);

    public int Width { get; }
    public int Height { get; }
    /// <summary>The board cell of relative cell (0, 0).</summary>
    public Point Origin { get; }
    /// <summary>The vertical ranges name every vertical pair (else they hold as many commands as the horizontal ones).</summary>
    public bool EveryVerticalPair { get; }

    /// <summary>R: commands in each horizontal swap range (the agent's B).</summary>
    public int SwapRange => Width <= 0 ? 0 : (Width - 1) * Height;
    /// <summary>V: commands in each vertical swap range.</summary>
    public int VerticalRange => EveryVerticalPair ? (Height <= 0 ? 0 : Width * (Height - 1)) : SwapRange;
    /// <summary>The name the board gives twice <see cref="SwapRange"/>, half of the agent's swap commands.</summary>
    public int MoveCommandSize => 2 * SwapRange;
    /// <summary>The first tap; every command below it is a swap.</summary>
    public int TapStart => 2 * SwapRange + 2 * VerticalRange;
    /// <summary>Every command: four swap ranges and a tap per cell.</summary>
    public int CommandCount => TapStart + Width * Height;

    /// <summary>Whether a relative cell lies in the rectangle.</summary>
    public bool Contains(Point p) => p.x >= 0 && p.y >= 0 && p.x < Width && p.y < Height;

    public Point ToBoard(Point relative) => new(relative.x + Origin.x, relative.y + Origin.y);
    public Point ToRelative(Point board) => new(board.x - Origin.x, board.y - Origin.y);

    /// <summary>
    /// The cells a command names (relative). False for a number outside the layout. A vertical command of the agent's
    /// numbering on a wide rectangle may name a cell below the last row; callers check the cells.
    /// </summary>
    public bool Decode(int command, out Point start, out Point end)
    {
        start = end = new Point(0, 0);
        int r = SwapRange, v = VerticalRange, w = Width;
        if (command < 0 || command >= CommandCount || w <= 0) return false;
        int k;
        if (command < r) { k = command; start = new Point(k % (w - 1), k / (w - 1)); end = new Point(start.x + 1, start.y); }
        else if (command < r + v) { k = command - r; start = new Point(k % w, k / w); end = new Point(start.x, start.y + 1); }
        else if (command < 2 * r + v) { k = command - r - v; start = new Point(k % (w - 1) + 1, k / (w - 1)); end = new Point(start.x - 1, start.y); }
        else if (command < TapStart) { k = command - 2 * r - v; start = new Point(k % w, k / w + 1); end = new Point(start.x, start.y - 1); }
        else { k = command - TapStart; start = end = new Point(k % w, k / w); }
        return true;
    }

    /// <summary>The command naming the same swap from its other cell (a swap to the right is one to the left from
    /// its neighbour, one down is one up); -1 for a tap or a number outside the layout.</summary>
    public int Mirror(int command)
    {
        int r = SwapRange, v = VerticalRange;
        if (command < 0 || command >= TapStart || Width <= 0) return -1;
        if (command < r) return r + v + command;
        if (command < r + v) return 2 * r + v + (command - r);
        if (command < 2 * r + v) return command - r - v;
        return r + (command - 2 * r - v);
    }

    /// <summary>As <see cref="Decode"/>, in board coordinates.</summary>
    public bool DecodeOnBoard(int command, out Point start, out Point end)
    {
        bool ok = Decode(command, out start, out end);
        start = ToBoard(start);
        end = ToBoard(end);
        return ok;
    }

    /// <summary>
    /// The command of a tap (equal cells) or of a swap of two neighbours (relative cells); -1 when the layout has
    /// no command for it (cells off the rectangle, not neighbours, or a vertical pair past the vertical range,
    /// which would otherwise be read back as a different move).
    /// </summary>
    public int Encode(Point start, Point end)
    {
        if (!Contains(start) || !Contains(end)) return -1;
        int r = SwapRange, v = VerticalRange, w = Width;
        int x = start.x, y = start.y;
        if (start == end) return TapStart + x + w * y;
        if (end.y == y && end.x == x + 1) return x + (w - 1) * y;
        if (end.y == y && end.x == x - 1) return r + v + (x - 1) + (w - 1) * y;
        if (end.x == x && end.y == y + 1) { int k = x + w * y; return k < v ? r + k : -1; }
        if (end.x == x && end.y == y - 1) { int k = x + w * (y - 1); return k < v ? 2 * r + v + k : -1; }
        return -1;
    }

    /// <summary>As <see cref="Encode"/>, from board coordinates.</summary>
    public int EncodeOnBoard(Point start, Point end) => Encode(ToRelative(start), ToRelative(end));

    public bool Equals(MLCommandLayout other) =>
        Width == other.Width && Height == other.Height && Origin == other.Origin && EveryVerticalPair == other.EveryVerticalPair;
    public override bool Equals(object? obj) => obj is MLCommandLayout o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Width, Height, Origin, EveryVerticalPair);
}
