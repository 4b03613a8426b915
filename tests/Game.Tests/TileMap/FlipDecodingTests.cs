/*
 * Checks how the map reader turns a raw entry into a tileset, a local id and flip flags, and what
 * those flags mean for each kind of piece. The table lists a piece, a function that reads the
 * property of interest from its tile, and eight expected values in the order of Combos. Cases
 * pairs every row with every column, and FlagBits turns the column back into the bits that go into
 * the entry. A second test takes whole entries as plain numbers, so it does not depend on
 * FlagBits.
 */
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.TileMap;

/// <summary>Each piece's meaning of the eight flip combinations, read through the whole reader from a map entry.</summary>
public class FlipDecodingTests : TileMapTestBase
{
    // Columns: none, H, V, HV, D, DH, DV, DHV.
    private static readonly string[] Combos = { "none", "H", "V", "HV", "D", "DH", "DV", "DHV" };

    // piece, tileset first id, local id, what to read, the eight expected values
    private static readonly (string Piece, int FirstGid, int Id, Func<StageTile, string> Read, string Expected)[] Table =
    {
        ("belt", TestMaps.Block, 4, t => t.Direction.ToString(), "Right Left Right Left Top Bottom Top Bottom"),
        ("ice object 2x2", TestMaps.Block, 6, t => $"{t.Direction},{t.Angle}", "Bottom,0 Bottom,0 Top,180 Top,180 Left,-90 Left,-90 Right,90 Right,90"),
        ("ice object 2x3", TestMaps.Block, 22, t => $"{t.Direction},{t.Angle}", "Bottom,0 Bottom,0 Top,180 Top,180 Left,-90 Left,-90 Right,90 Right,90"),
        ("yoyo corner angle", TestMaps.Block, 5, t => t.Angle.ToString(), "0 0 0 180 -90 -90 90 90"),
        ("yoyo straight angle", TestMaps.Block, 29, t => t.Angle.ToString(), "0 0 0 180 -90 -90 90 90"),
        ("yoyo goal", TestMaps.Block, 45, t => t.Direction.ToString(), "Bottom Bottom Bottom Top Right Right Left Left"),
        ("flow 11", TestMaps.Wall, 11, t => t.Direction.ToString(), "Left Right Left Right Bottom Top Bottom Top"),
        ("flow 19", TestMaps.Wall, 19, t => t.Direction.ToString(), "Top Top Bottom Bottom Right Right Left Left"),
        ("flow 27", TestMaps.Wall, 27, t => t.Direction.ToString(), "Right Left Right Left Top Bottom Top Bottom"),
        ("corner 12", TestMaps.Wall, 12, t => $"{t.Direction},{t.InDirection}",
            "Top,Left Top,Right Bottom,Left Bottom,Right Right,Bottom Right,Top Left,Bottom Left,Top"),
        ("corner 20", TestMaps.Wall, 20, t => $"{t.Direction},{t.InDirection}",
            "Top,Right Top,Left Bottom,Right Bottom,Left Right,Top Right,Bottom Left,Top Left,Bottom"),
        ("wall 0", TestMaps.Wall2, 0, t => t.Walls.ToString(), "Top Top Top Bottom Left Right Left Right"),
        ("wall 1", TestMaps.Wall2, 1, t => t.Walls.ToString(),
            "Top,Left Top,Right Bottom,Left Bottom,Right Bottom,Right Top,Right Bottom,Left Top,Left"),
        ("wall 2", TestMaps.Wall2, 2, t => t.Walls.ToString(),
            "Top,Bottom,Left Top,Bottom,Right Top,Bottom,Left Top,Bottom,Right Bottom,Left,Right Top,Left,Right Bottom,Left,Right Top,Left,Right"),
        ("wall 33", TestMaps.Wall2, 33, t => t.Walls.ToString(), "Left,Right Left,Right Left,Right Left,Right Top,Bottom Top,Bottom Top,Bottom Top,Bottom"),
        ("wall 32", TestMaps.Wall2, 32, t => t.Walls.ToString(),
            "Top,Bottom,Left,Right Top,Bottom,Left,Right Top,Bottom,Left,Right Top,Bottom,Left,Right Top,Bottom,Left,Right Top,Bottom,Left,Right Top,Bottom,Left,Right Top,Bottom,Left,Right"),
        ("hole", TestMaps.Wall2, 14, t => t.Direction.ToString(), "Bottom Bottom Top Top Left Left Right Right"),
        ("rotation rule (yoyo track)", TestMaps.Block, 37, t => $"{t.Rotation.Rotation},{t.Rotation.FlipX},{t.Rotation.FlipY}",
            "None,False,False None,True,False None,False,True None,True,True Left,True,False Right,False,False Left,False,False Right,True,False"),
    };

    /// <summary>
    /// Every table row meets all eight columns, so 18 rows give 144 cases. The row is passed as an
    /// index, which keeps the reading function out of the test arguments, and the two names are
    /// there to label a case.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        Table.SelectMany((row, r) => Enumerable.Range(0, 8).Select(c => new object[] { row.Piece, Combos[c], r, c }));

    /// <summary>
    /// The column number is itself a bit set: 1 is horizontal, 2 vertical and 4 diagonal. Column 5
    /// is 4 + 1, so it gives 0x20000000 | 0x80000000 = 0xA0000000, which matches "DH" at index 5 of
    /// Combos. Reordering Combos or the expected values without changing this would pair the wrong
    /// ones.
    /// </summary>
    private static long FlagBits(int combo) =>
        ((combo & 1) != 0 ? 0x80000000L : 0) | ((combo & 2) != 0 ? 0x40000000L : 0) | ((combo & 4) != 0 ? 0x20000000L : 0);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Entry_with_flags_decodes_to_the_piece_table(string piece, string combo, int row, int column)
    {
        var (_, firstGid, id, read, expected) = Table[row];
        // For the belt in column 4 this is 1 + 4 + 0x20000000. The sum must be a long, since the
        // horizontal bit does not fit a positive int.
        long entry = (long)(firstGid + id) + FlagBits(column);

        var result = StageMapReader.Parse(TestMaps.Single(entry).ToString(), Known);

        Assert.True(result.Ok, result.Error);
        // The map holds a single entry, so anything but one tile means the reader dropped it or
        // made tiles of empty cells.
        var tile = Assert.Single(result.Map!.AllTiles);
        Assert.Equal(id, tile.LocalId);
        Assert.Equal(new Point(1, 1), tile.Coord);
        // The tile keeps the entry as it stood in the map, flags included.
        Assert.Equal(entry, tile.Entry);
        // Expected values are split at spaces, so a reading function must return text without any;
        // two values are joined by a comma. Piece and combination stand on both sides, so a
        // mismatch names its case, such as "belt DH: Bottom".
        Assert.Equal($"{piece} {combo}: {expected.Split(' ')[column]}", $"{piece} {combo}: {read(tile)}");
    }

    /// <summary>
    /// 3221225477 is 0xC0000005: the top two bits are horizontal and vertical, and the remaining 5
    /// less the block tileset's first id 1 gives local id 4. The last row sets all 32 bits: the
    /// lower 29 give 536870911, and less 201 that is 536870710. The reader accepts an id that far
    /// out and assigns it to the last tileset.
    /// </summary>
    [Theory]
    // The flags are the top three bits of a 32-bit id, written as an unsigned number.
    [InlineData(3221225477L, "block", 4, TileFlipFlags.Horizontal | TileFlipFlags.Vertical)]
    [InlineData(2147483749L, "wall", 0, TileFlipFlags.Horizontal)]
    [InlineData(1073742039L, "wall2", 14, TileFlipFlags.Vertical)]
    [InlineData(536871113L, "wall2", 0, TileFlipFlags.Diagonal)]
    [InlineData(4294967295L, "wall2", 536870710, TileFlipFlags.Horizontal | TileFlipFlags.Vertical | TileFlipFlags.Diagonal)]
    public void Raw_entries_split_into_tileset_local_id_and_flags(long entry, string tileset, int localId, TileFlipFlags flags)
    {
        var map = TestMaps.Single(entry);
        var result = StageMapReader.Parse(map.ToString(), Known);

        Assert.True(result.Ok, result.Error);
        var tile = Assert.Single(result.Map!.AllTiles);
        Assert.Equal((tileset, localId, flags), (tile.Tileset, tile.LocalId, tile.Flags));
    }
}
