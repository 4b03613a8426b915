using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>The three tilesets whose tiles mean something on the board.</summary>
public static class StageTilesetNames
{
    public const string Block = "block";
    public const string Wall = "wall";
    public const string Wall2 = "wall2";
}

/// <summary>What a map tile places on its cell.</summary>
public enum StageTileKind
{
    /// <summary>A tile of a tileset without meaning, or an id without meaning in "wall": only its cell (if any).</summary>
    CellOnly = 0,
    /// <summary>A block: <see cref="StageTile.BlockType"/> and <see cref="StageTile.Color"/> (Normal with colour None is a random-colour block).</summary>
    Block,
    /// <summary>"block" 27: a cell and nothing on it, silently.</summary>
    EmptyBlock,
    /// <summary>A "block" id without meaning: its cell only; the board logs "Error Block Type: {0}".</summary>
    UnknownBlock,
    IceTile,
    ConveyorBelt,
    /// <summary>A yoyo track cell (<see cref="StageTile.LineType"/> 0 bare, 1 straight, 2 corner).</summary>
    YoyoLine,
    /// <summary>The goal cell of a yoyo track (line type 3) with the goal block.</summary>
    YoyoGoal,
    /// <summary>The anchor tile of an ice object.</summary>
    IceObject,
    /// <summary>One of the other tiles of an ice-object picture: its cell only.</summary>
    IceObjectPart,
    Box,
    Chain,
    Grass,
    /// <summary>A straight flow cell: <see cref="StageTile.Direction"/> is the outflow.</summary>
    Flow,
    /// <summary>A corner flow cell: <see cref="StageTile.Direction"/> out, <see cref="StageTile.InDirection"/> in.</summary>
    CornerFlow,
    /// <summary>A wall piece on the square's edges (<see cref="StageTile.Walls"/>); makes no cell.</summary>
    Wall,
    ExitSpot,
    /// <summary>A spawn hole: <see cref="StageTile.Direction"/> is the way new blocks move into the cell.</summary>
    SpawnHole,
    /// <summary>A "wall2" id without meaning: the board logs "Error Wall2 Type: {0}".</summary>
    UnknownWall2,
}

/// <summary>
/// One non-empty map entry, resolved and decoded: where it lies, which tileset and local id it names, its
/// flip flags and what those mean for the piece. Fields that do not apply to the kind keep their defaults
/// (directions None, grade 0, angle 0, line type -1, no walls).
/// </summary>
public sealed record StageTile
{
    public Point Coord { get; init; }
    /// <summary>The entry as written in the layer (flags included).</summary>
    public long Entry { get; init; }
    public string Tileset { get; init; } = "";
    public int LocalId { get; init; }
    public TileFlipFlags Flags { get; init; }
    /// <summary>The tile makes a board cell (every tile but the no-cell ids of the other tilesets).</summary>
    public bool MakesCell { get; init; }
    public StageTileKind Kind { get; init; }

    public BlockType BlockType { get; init; } = BlockType.None;
    public BlockColorType Color { get; init; } = BlockColorType.None;
    /// <summary>The block is drawn in a colour picked by the stage's weights.</summary>
    public bool RandomNormal { get; init; }
    /// <summary>Grade of an ice tile, box or chain (0 = one layer).</summary>
    public int Grade { get; init; }
    /// <summary>Belt move, hole entry, flow out, yoyo-goal facing or ice-object base rotation.</summary>
    public DirectionType Direction { get; init; } = DirectionType.None;
    /// <summary>Inflow side of a corner flow cell.</summary>
    public DirectionType InDirection { get; init; } = DirectionType.None;
    /// <summary>Drawing angle in degrees for ice objects and yoyo track pieces.</summary>
    public float Angle { get; init; }
    public WallEdges Walls { get; init; }
    /// <summary>Yoyo track: 0 bare, 1 straight, 2 corner, 3 goal; -1 for other tiles.</summary>
    public int LineType { get; init; } = -1;
    /// <summary>Width and height in cells of an ice object.</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Rotation and flips by the general rule (used for yoyo track cells and goals).</summary>
    public TileRotationInfo Rotation { get; init; }
}

/// <summary>One map layer with its non-empty entries in index order.</summary>
public sealed record StageMapLayer(string Name, IReadOnlyList<StageTile> Tiles);

/// <summary>A tileset reference of the map that names a known tileset.</summary>
public readonly record struct StageMapTileset(string Name, int FirstGid);

/// <summary>A stage map read and decoded, ready for the board to build from.</summary>
public sealed class StageMap
{
    public int StageNumber { get; init; }
    /// <summary>Tiles per row and rows of the map (the board uses its own rectangle of the tiles).</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Known tileset references by ascending first id.</summary>
    public IReadOnlyList<StageMapTileset> Tilesets { get; init; } = Array.Empty<StageMapTileset>();
    /// <summary>Layers in file order.</summary>
    public IReadOnlyList<StageMapLayer> Layers { get; init; } = Array.Empty<StageMapLayer>();
    /// <summary>The record as read.</summary>
    public MapData Data { get; init; } = new();

    /// <summary>Every tile in load order: layers in file order, entries in index order.</summary>
    public IEnumerable<StageTile> AllTiles => Layers.SelectMany(l => l.Tiles);

    /// <summary>The board cells in the order the load makes them (first tile that makes a cell).</summary>
    public IReadOnlyList<Point> Cells
    {
        get
        {
            var seen = new HashSet<Point>();
            var list = new List<Point>();
            foreach (var t in AllTiles)
                if (t.MakesCell && seen.Add(t.Coord)) list.Add(t.Coord);
            return list;
        }
    }
}

/// <summary>Outcome of reading a stage map: a map, or a failure with its reason (already logged).</summary>
public sealed class StageMapLoadResult
{
    public bool Ok { get; private init; }
    public string Error { get; private init; } = "";
    public StageMap? Map { get; private init; }
    /// <summary>Doubtful but readable content (logged as warnings).</summary>
    public IReadOnlyList<string> Warnings { get; init; } = Array.Empty<string>();

    public static StageMapLoadResult Success(StageMap map, IReadOnlyList<string> warnings) =>
        new() { Ok = true, Map = map, Warnings = warnings };

    public static StageMapLoadResult Failure(string error, IReadOnlyList<string>? warnings = null) =>
        new() { Ok = false, Error = error, Warnings = warnings ?? Array.Empty<string>() };
}
