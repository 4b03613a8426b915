using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>Kinds of a timed hold on a cell; combined with bitwise or.</summary>
[Flags]
public enum CellOccupationFlag
{
    None = 0,
    /// <summary>The cell is held: no block may enter, no spawn, no swap; the board is not stable.</summary>
    Occupation = 1,
    /// <summary>When the entry expires the cell's piece is hit.</summary>
    Explosion = 2,
    /// <summary>The hit comes from a match.</summary>
    Clustering = 4,
    /// <summary>With Explosion: the hit plants grass.</summary>
    CreateGrass = 8,
    /// <summary>With Explosion: the hit is the single-cell hammer's.</summary>
    Hammer1Hit = 16,
}

/// <summary>Answer to a block asking for its next cell.</summary>
public enum BlockFillResult { Pending = 0, Fill = 1, End = 2 }

/// <summary>Who asked for a match search.</summary>
public enum ClusteringSourceType { None = -1, Input = 0, InputSwapMirrorBall = 1, Fill = 2, Help = 3 }

/// <summary>A spawn point from which new blocks enter the board.</summary>
public sealed class Hole
{
    public Point Coord;
    /// <summary>The direction in which new blocks move out of the hole onto the board.</summary>
    public DirectionType Direction;

    /// <summary>The square just outside the hole, on the side opposite <see cref="Direction"/>.</summary>
    public Point GetInitialBlockPosition() => Direction switch
    {
        DirectionType.Bottom => new Point(Coord.x, Coord.y - 1),
        DirectionType.Top => new Point(Coord.x, Coord.y + 1),
        DirectionType.Right => new Point(Coord.x - 1, Coord.y),
        DirectionType.Left => new Point(Coord.x + 1, Coord.y),
        _ => Coord,
    };
}

/// <summary>Small direction helpers of the board.</summary>
public static class BoardDirections
{
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static Point Offset(DirectionType d) => d switch
    {
        DirectionType.Bottom => new Point(0, 1),
        DirectionType.Top => new Point(0, -1),
        DirectionType.Right => new Point(1, 0),
        DirectionType.Left => new Point(-1, 0),
        _ => new Point(0, 0),
    };

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static DirectionType Opposite(DirectionType d) => d switch
    {
        DirectionType.Bottom => DirectionType.Top,
        DirectionType.Top => DirectionType.Bottom,
        DirectionType.Right => DirectionType.Left,
        DirectionType.Left => DirectionType.Right,
        _ => DirectionType.None,
    };

    public static Point Step(Point p, DirectionType d) => p + Offset(d);

    /// <summary>Two cells side by side (not the same cell, not diagonal).</summary>
    public static bool AreNeighbours(Point a, Point b) => a != b && Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y) == 1;
}
