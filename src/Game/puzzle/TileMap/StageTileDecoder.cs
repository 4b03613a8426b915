/*
 * Turns one map entry into a StageTile record in two stages. Decode fills what every tile shares
 * (place, raw entry, flags, whether a cell is made) with kind CellOnly, then passes the record to
 * the method for its tileset, which returns a copy carrying the piece's own fields. Flip flags
 * reach the piece only through TileFlipTables and TileIds, so a change of orientation belongs
 * there and a change of meaning belongs here. The only shared state is two id sets, which are read
 * and never altered.
 */
using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>Turns a resolved tile (tileset name, local id, flags) into what it places on the board.</summary>
public static class StageTileDecoder
{
    /// <summary>
    /// Local ids repeat across tilesets, so this list must not be applied to "block": id 0 makes a
    /// cell in "block" but none in "wall" or "wall2".
    /// </summary>
    private static readonly HashSet<int> _noCellIds = new() { 0, 1, 2, 8, 9, 10, 16, 17, 18, 24, 25, 26, 32, 33, 34, 41 };
    /// <summary>
    /// The tiles beside the anchors 6 and 22, reading ids in rows of eight: 7, 14, 15 complete a 2
    /// by 2 picture and 23, 30, 31, 38, 39 a 2 by 3 one.
    /// </summary>
    private static readonly HashSet<int> _iceObjectPartIds = new() { 7, 14, 15, 23, 30, 31, 38, 39 };

    /// <summary>True for the tiles that make no cell: ids of the no-cell list in any tileset but "block".</summary>
    public static bool ValidateCellRequiredBlock(string tileset, int localId) =>
        !string.IsNullOrEmpty(tileset) && tileset != StageTilesetNames.Block && _noCellIds.Contains(localId);

    /// <summary>
    /// The id is taken from localId and only the flags from entry, so the caller must have resolved
    /// the tileset and its local id beforehand.
    /// </summary>
    public static StageTile Decode(Point coord, long entry, string tileset, int localId)
    {
        var flags = TileIds.Flags(entry);
        var tile = new StageTile
        {
            Coord = coord,
            Entry = entry,
            Tileset = tileset,
            LocalId = localId,
            Flags = flags,
            MakesCell = !ValidateCellRequiredBlock(tileset, localId),
            Kind = StageTileKind.CellOnly,
        };
        // The match is case-sensitive. A tile of another tileset keeps kind CellOnly, and
        // MakesCell may still be false if its id is in the no-cell list.
        return tileset switch
        {
            StageTilesetNames.Block => DecodeBlock(tile, localId, flags),
            StageTilesetNames.Wall => DecodeWall(tile, localId, flags),
            StageTilesetNames.Wall2 => DecodeWall2(tile, localId, flags),
            _ => tile,
        };
    }

    private static StageTile Piece(StageTile t, BlockType type, BlockColorType color = BlockColorType.None) =>
        t with { Kind = StageTileKind.Block, BlockType = type, Color = color };

    private static StageTile DecodeBlock(StageTile t, int id, TileFlipFlags flags)
    {
        switch (id)
        {
            // Colours lie eight ids apart, so id / 8 gives 0 to 5 (24 gives 3). The cast ties
            // these ids to the numeric values of BlockColorType.
            case 0: case 8: case 16: case 24: case 32: case 40:
                return Piece(t, BlockType.Normal, (BlockColorType)(id / 8));
            case 34: return Piece(t, BlockType.Normal) with { RandomNormal = true };
            case 1: return Piece(t, BlockType.RocketVertical);
            case 18: return Piece(t, BlockType.RocketHorizontal);
            case 9: return Piece(t, BlockType.Popcorn);
            case 17: return Piece(t, BlockType.IceCream);
            case 25: return Piece(t, BlockType.MirrorBall);
            case 2: return Piece(t, BlockType.SpecialDocMaker);
            case 10: return Piece(t, BlockType.SpecialDocument);
            case 33: return Piece(t, BlockType.SpecialOffWork);
            case 26: return Piece(t, BlockType.Yoyo);
            // Needs its own case, or it would fall to the default and be reported as an unknown
            // block.
            case 27: return t with { Kind = StageTileKind.EmptyBlock };
            // Grades also step by eight ids: 3, 11, 19 give 0, 1, 2.
            case 3: case 11: case 19:
                return t with { Kind = StageTileKind.IceTile, BlockType = BlockType.TileIce, Grade = (id - 3) / 8 };
            case 4:
                return t with { Kind = StageTileKind.ConveyorBelt, BlockType = BlockType.TileConveyorBelt, Direction = TileFlipTables.BeltDirection(flags) };
            // The bare cell, 37, ignores the flags for its angle but still records them in
            // Rotation. Angle and Rotation follow different rules: with H and V both set, Angle is
            // 180 while Rotation has no turn and two flips.
            case 5: case 29: case 37:
                return t with
                {
                    Kind = StageTileKind.YoyoLine,
                    LineType = id == 29 ? 1 : id == 5 ? 2 : 0,
                    Angle = id == 37 ? 0f : TileFlipTables.YoyoPieceAngle(flags),
                    Rotation = TileIds.GetBlockRotationInfo(flags),
                };
            case 45:
                return t with
                {
                    Kind = StageTileKind.YoyoGoal,
                    BlockType = BlockType.YoyoGoal,
                    LineType = 3,
                    Direction = TileFlipTables.YoyoGoalDirection(flags),
                    Rotation = TileIds.GetBlockRotationInfo(flags),
                };
            // Width and Height are those of the unturned picture and are not swapped for a quarter
            // turn: id 22 with only D gives Left and -90 degrees, still 2 by 3.
            case 6: case 22:
            {
                var (rotation, angle) = TileFlipTables.IceObjectBaseRotation(flags);
                return t with
                {
                    Kind = StageTileKind.IceObject,
                    BlockType = BlockType.TileIceObject,
                    Direction = rotation,
                    Angle = angle,
                    Width = 2,
                    Height = id == 6 ? 2 : 3,
                };
            }
            // Id 41 is in the no-cell list, yet this box gets its cell because "block" is exempt
            // from that list.
            case 41: case 42: case 43:
                return t with { Kind = StageTileKind.Box, BlockType = BlockType.CoverBox, Grade = id - 41 };
            default:
                return _iceObjectPartIds.Contains(id) ? t with { Kind = StageTileKind.IceObjectPart } : t with { Kind = StageTileKind.UnknownBlock };
        }
    }

    private static StageTile DecodeWall(StageTile t, int id, TileFlipFlags flags)
    {
        switch (id)
        {
            case 4: case 5: case 6:
                return t with { Kind = StageTileKind.Box, BlockType = BlockType.CoverBox, Grade = id - 4 };
            case 35: case 36:
                return t with { Kind = StageTileKind.Chain, BlockType = BlockType.CoverChain, Grade = id - 35 };
            case 3:
                return t with { Kind = StageTileKind.Grass, BlockType = BlockType.TileGrass };
            // FlowOutDirection knows just these ids and returns None for others, so a new flow id
            // needs a table there as well.
            case 11: case 19: case 27:
                return t with { Kind = StageTileKind.Flow, Direction = TileFlipTables.FlowOutDirection(id, flags) };
            case 12: case 20:
            {
                var (outDir, inDir) = TileFlipTables.CornerFlow(id, flags);
                return t with { Kind = StageTileKind.CornerFlow, Direction = outDir, InDirection = inDir };
            }
            // Unlike the other two tilesets, "wall" has no unknown kind: an unlisted id stays
            // CellOnly and raises no error kind.
            default:
                return t;
        }
    }

    /// <summary>
    /// The five wall ids are all in the no-cell list, while 6 and 14 are not and so make cells.
    /// Example: id 1 with H reads column 1, "TR", and closes the top and right edges.
    /// </summary>
    private static StageTile DecodeWall2(StageTile t, int id, TileFlipFlags flags) => id switch
    {
        0 or 1 or 2 or 32 or 33 => t with { Kind = StageTileKind.Wall, Walls = TileFlipTables.WallClosedEdges(id, flags) },
        6 => t with { Kind = StageTileKind.ExitSpot },
        14 => t with { Kind = StageTileKind.SpawnHole, Direction = TileFlipTables.HoleDirection(flags) },
        _ => t with { Kind = StageTileKind.UnknownWall2 },
    };
}
