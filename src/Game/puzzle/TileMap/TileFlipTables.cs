using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>The edges of a square that a wall piece closes.</summary>
public readonly record struct WallEdges(bool Top, bool Bottom, bool Left, bool Right)
{
    public static readonly WallEdges None = default;
    public static readonly WallEdges All = new(true, true, true, true);

    public bool Closes(DirectionType side) => side switch
    {
        DirectionType.Top => Top,
        DirectionType.Bottom => Bottom,
        DirectionType.Left => Left,
        DirectionType.Right => Right,
        _ => false,
    };

    public override string ToString()
    {
        var parts = new List<string>();
        if (Top) parts.Add("Top");
        if (Bottom) parts.Add("Bottom");
        if (Left) parts.Add("Left");
        if (Right) parts.Add("Right");
        return parts.Count == 0 ? "none" : string.Join(",", parts);
    }
}

/// <summary>
/// What the flip flags of a tile mean for each kind of piece. Each table has one column per flag
/// combination in the order none, H, V, HV, D, DH, DV, DHV (the value of <see cref="TileFlipFlags"/>).
/// The tables are per piece on purpose: they do not always follow the way Tiled shows a flipped tile.
/// </summary>
public static class TileFlipTables
{
    private const DirectionType T = DirectionType.Top, B = DirectionType.Bottom, L = DirectionType.Left, R = DirectionType.Right;

    private static int Col(TileFlipFlags flags) => (int)flags & 7;

    private static readonly DirectionType[] _belt = { R, L, R, L, T, B, T, B };
    private static readonly DirectionType[] _iceObjectRotation = { B, B, T, T, L, L, R, R };
    private static readonly float[] _iceObjectAngle = { 0, 0, 180, 180, -90, -90, 90, 90 };
    private static readonly float[] _yoyoPieceAngle = { 0, 0, 0, 180, -90, -90, 90, 90 };
    private static readonly DirectionType[] _yoyoGoal = { B, B, B, T, R, R, L, L };
    private static readonly DirectionType[] _flow11 = { L, R, L, R, B, T, B, T };
    private static readonly DirectionType[] _flow19 = { T, T, B, B, R, R, L, L };
    private static readonly DirectionType[] _flow27 = { R, L, R, L, T, B, T, B };
    private static readonly (DirectionType Out, DirectionType In)[] _corner12 =
        { (T, L), (T, R), (B, L), (B, R), (R, B), (R, T), (L, B), (L, T) };
    private static readonly (DirectionType Out, DirectionType In)[] _corner20 =
        { (T, R), (T, L), (B, R), (B, L), (R, T), (R, B), (L, T), (L, B) };
    private static readonly DirectionType[] _hole = { B, B, T, T, L, L, R, R };

    private static readonly WallEdges[] _wall0 = Walls("T", "T", "T", "B", "L", "R", "L", "R");
    private static readonly WallEdges[] _wall1 = Walls("TL", "TR", "BL", "BR", "BR", "TR", "BL", "TL");
    private static readonly WallEdges[] _wall2 = Walls("TBL", "TBR", "TBL", "TBR", "BLR", "TLR", "BLR", "TLR");
    private static readonly WallEdges[] _wall33 = Walls("LR", "LR", "LR", "LR", "TB", "TB", "TB", "TB");

    private static WallEdges[] Walls(params string[] columns) =>
        columns.Select(c => new WallEdges(c.Contains('T'), c.Contains('B'), c.Contains('L'), c.Contains('R'))).ToArray();

    /// <summary>Moving direction of a conveyor belt (block tile 4).</summary>
    public static DirectionType BeltDirection(TileFlipFlags flags) => _belt[Col(flags)];

    /// <summary>Base rotation and drawing angle of an ice object (block tiles 6 and 22).</summary>
    public static (DirectionType Rotation, float Angle) IceObjectBaseRotation(TileFlipFlags flags) =>
        (_iceObjectRotation[Col(flags)], _iceObjectAngle[Col(flags)]);

    /// <summary>Drawing angle of a yoyo track piece (block tiles 5 and 29).</summary>
    public static float YoyoPieceAngle(TileFlipFlags flags) => _yoyoPieceAngle[Col(flags)];

    /// <summary>Facing of a yoyo goal (block tile 45).</summary>
    public static DirectionType YoyoGoalDirection(TileFlipFlags flags) => _yoyoGoal[Col(flags)];

    /// <summary>Outflow of a straight flow cell (wall tiles 11, 19, 27); None for any other id.</summary>
    public static DirectionType FlowOutDirection(int localId, TileFlipFlags flags) => localId switch
    {
        11 => _flow11[Col(flags)],
        19 => _flow19[Col(flags)],
        27 => _flow27[Col(flags)],
        _ => DirectionType.None,
    };

    /// <summary>Outflow and inflow of a corner flow cell (wall tiles 12, 20); None, None for any other id.</summary>
    public static (DirectionType Out, DirectionType In) CornerFlow(int localId, TileFlipFlags flags) => localId switch
    {
        12 => _corner12[Col(flags)],
        20 => _corner20[Col(flags)],
        _ => (DirectionType.None, DirectionType.None),
    };

    /// <summary>Edges closed by a wall piece (wall2 tiles 0, 1, 2, 32, 33); none for any other id.</summary>
    public static WallEdges WallClosedEdges(int localId, TileFlipFlags flags) => localId switch
    {
        0 => _wall0[Col(flags)],
        1 => _wall1[Col(flags)],
        2 => _wall2[Col(flags)],
        32 => WallEdges.All,
        33 => _wall33[Col(flags)],
        _ => WallEdges.None,
    };

    /// <summary>Direction in which a spawn hole (wall2 tile 14) pushes new blocks into its cell.</summary>
    public static DirectionType HoleDirection(TileFlipFlags flags) => _hole[Col(flags)];
}
