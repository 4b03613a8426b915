namespace Brindlemoor.Common;

/// <summary>A board cell: column <see cref="x"/> grows to the right, row <see cref="y"/> grows downward.</summary>
public struct Point : IEquatable<Point>
{
    public int x;
    public int y;

    public Point(int px, int py) { x = px; y = py; }

    public static Point Zero => new(0, 0);

    public static Point operator +(Point a, Point b) => new(a.x + b.x, a.y + b.y);
    public static Point operator -(Point a, Point b) => new(a.x - b.x, a.y - b.y);
    public static bool operator ==(Point a, Point b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Point a, Point b) => !(a == b);

    public readonly bool Equals(Point other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Point p && Equals(p);

    /// <summary>(17 * 23 + x) * 23 + y in 32-bit arithmetic, that is 23x + y + 8993. Maps keyed by
    /// <see cref="Point"/> itself stay exact even where two cells share this hash.</summary>
    public override readonly int GetHashCode() => unchecked((17 * 23 + x) * 23 + y);

    public override readonly string ToString() => $"({x}, {y})";
}
