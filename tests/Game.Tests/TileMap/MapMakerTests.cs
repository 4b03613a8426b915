/*
 * Takes text layouts through the map tool and checks the board, or the refusal, that comes out.
 * Read runs the parser, the writer and the map reader in turn, so a piece is judged by what the
 * reader finds in the written map. It leaves out the playability check, which a lone piece would
 * fail. Tests of refusals, and of the title, go through Program.Compile, which applies that check
 * too and returns null with the reasons in a list.
 */
using Brindlemoor.Common;
using Brindlemoor.Tools.MapMaker;

namespace Brindlemoor.Game.Tests.TileMap;

/// <summary>The text layouts of the map tool: each character reaches the board as the piece it names.</summary>
public class MapMakerTests : TileMapTestBase
{
    // Layout to map and back through the reader, without the playability check (single pieces break it).
    private static StageMap Read(string layout)
    {
        // The parser returns null for a layout it refuses and puts the reasons in this list, which
        // then become the failure message.
        var errors = new List<string>();
        var parsed = LayoutParser.Parse(layout, "map_0009.txt", errors);
        Assert.True(parsed != null, string.Join("\n", errors));
        // The stage number 9 goes with the file name and with the "stage 9" line in the layouts.
        // Warnings must be empty as well, so a piece the reader merely tolerates does not pass.
        var result = StageMapReader.Parse(MapWriter.Write(parsed!), Known, 9);
        Assert.True(result.Ok, result.Error);
        Assert.Empty(result.Warnings);
        return result.Map!;
    }

    /// <summary>
    /// The dots are empty cells, so the character stands in the second column of the second row, at
    /// (1, 1). Being off the corner, it shows a mix-up of margin and position that (0, 0) would
    /// hide.
    /// </summary>
    private static string OneCell(char c) => "stage 9\nlayer extra\n...\n." + c + ".\n";

    /// <summary>
    /// Each character is paired with the text Describe gives for its tile. The digit is not the
    /// grade: '3' becomes ice of grade 2.
    /// </summary>
    public static IEnumerable<object[]> Characters() => new[]
    {
        new object[] { '*', "Block Normal None random" },
        new object[] { 'R', "Block Normal Red" },
        new object[] { 'P', "Block Normal Purple" },
        new object[] { '|', "Block RocketVertical None" },
        new object[] { '=', "Block RocketHorizontal None" },
        new object[] { '%', "Block MirrorBall None" },
        new object[] { 'o', "EmptyBlock None None" },
        new object[] { '3', "IceTile grade 2" },
        new object[] { 'b', "Box grade 1" },
        new object[] { 'l', "Chain grade 1" },
        new object[] { 'g', "Grass grade 0" },
        new object[] { '^', "Flow out Top" },
        new object[] { '>', "Flow out Right" },
        new object[] { '<', "Flow out Left" },
        new object[] { 'v', "Flow out Bottom" },
        new object[] { 'h', "SpawnHole out Bottom" },
        new object[] { 'e', "ExitSpot out None" },
        new object[] { '-', "Wall Top" },
        new object[] { '_', "Wall Bottom" },
        new object[] { '[', "Wall Left" },
        new object[] { ']', "Wall Right" },
        new object[] { '#', "Wall Top,Bottom,Left,Right" },
    };

    /// <summary>
    /// Reduces a tile to the properties that matter for its kind. Kinds without an arm of their
    /// own, such as flows, holes and exits, fall to the last one and show their direction, which
    /// may be None.
    /// </summary>
    private static string Describe(StageTile t) => t.Kind switch
    {
        StageTileKind.Block => $"Block {t.BlockType} {t.Color}{(t.RandomNormal ? " random" : "")}",
        StageTileKind.EmptyBlock => "EmptyBlock None None",
        StageTileKind.IceTile or StageTileKind.Box or StageTileKind.Chain or StageTileKind.Grass => $"{t.Kind} grade {t.Grade}",
        StageTileKind.Wall => $"Wall {t.Walls}",
        _ => $"{t.Kind} out {t.Direction}",
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_layout_character_becomes_its_piece(char c, string piece)
    {
        var tile = Assert.Single(Read(OneCell(c)).AllTiles);
        Assert.Equal(new Point(1, 1), tile.Coord);
        Assert.Equal(piece, Describe(tile));
    }

    /// <summary>
    /// The order of the flag letters does not matter, so HV and VH give the same hole. The last
    /// case redefines a character that already has a meaning: R is normally red and becomes orange.
    /// </summary>
    [Theory]
    [InlineData("def U wall2 14 HV", "SpawnHole out Top")]
    [InlineData("def U wall2 14 VH", "SpawnHole out Top")]
    [InlineData("def U wall 12 DH", "CornerFlow out Right")]
    [InlineData("def U block 4 DV", "ConveyorBelt out Top")]
    [InlineData("def R block 8", "Block Normal Orange")]
    public void Definitions_add_or_replace_characters(string def, string piece)
    {
        // The defined character is the fifth of the line, right after "def ". The definition goes
        // above the stage line, and so before the layer that uses it.
        var text = def + "\n" + OneCell(def[4]);
        Assert.Equal(piece, Describe(Assert.Single(Read(text).AllTiles)));
    }

    /// <summary>
    /// The blank line between the two stars counts as row 1, so the second star lands on (0, 2) and
    /// not on (0, 1). If blank lines were skipped, the pieces below would move up and no longer
    /// match their holes.
    /// </summary>
    [Fact]
    public void Layout_rows_map_to_cells_and_blank_rows_keep_their_place()
    {
        var map = Read("// a comment\nstage 9\ntitle A gap\nlayer blocks\n*\n\n*\n\nlayer walls\nh\n\nh\n");
        Assert.Equal(new[] { new Point(0, 0), new Point(0, 2) }, map.Cells);
        Assert.Equal(new[] { "blocks", "walls" }, map.Layers.Select(l => l.Name));
        // The title is looked for in the compiled text, on a one-cell board with a hole over its
        // block so that the playability check lets it through.
        Assert.Contains("\"value\":\"A gap\"", Program.Compile("stage 9\ntitle A gap\nlayer blocks\n*\nlayer walls\nh\n", "map_0009.txt", new List<string>()));
    }

    /// <summary>
    /// Each layout is paired with part of the reason expected. Several sit just past a bound: 10
    /// characters in a row, 12 rows where 11 are allowed, and tile 48 where ids end at 47. Line and
    /// column in a message count from one, so the x in "*x" on the third line is reported as ":3:
    /// column 2".
    /// </summary>
    public static IEnumerable<object[]> BadLayouts() => new[]
    {
        new object[] { "layer blocks\n*\n", "no 'stage N' line" },
        new object[] { "stage 0\nlayer blocks\n*\n", "stage N" },
        new object[] { "stage 9\nstage 9\nlayer blocks\n*\n", "given twice" },
        new object[] { "stage 9\n", "no layers" },
        new object[] { "stage 9\nsize 9 11\nlayer blocks\n*\n", "unknown header line" },
        new object[] { "stage 9\nlayer blocks\n*x\n", ":3: column 2: 'x' means nothing" },
        new object[] { "stage 9\nlayer blocks\n**********\n", "10 characters wide" },
        new object[] { "stage 9\nlayer blocks\n" + string.Concat(Enumerable.Repeat("*\n", 12)), "more than 11 rows" },
        new object[] { "stage 9\nlayer a b\n*\n", "layer NAME" },
        new object[] { "stage 9\nlayer a\n*\nlayer a\n*\n", "appears twice" },
        new object[] { "stage 9\ndef UU wall2 14\nlayer a\n*\n", "single character" },
        new object[] { "stage 9\ndef U floor 14\nlayer a\n*\n", "unknown tileset 'floor'" },
        new object[] { "stage 9\ndef U wall2 48\nlayer a\n*\n", "0 to 47" },
        new object[] { "stage 9\ndef U wall2 14 HX\nlayer a\n*\n", "flags 'HX'" },
        new object[] { "stage 9\ndef U wall2 14 HH\nlayer a\n*\n", "flags 'HH'" },
        new object[] { "stage 8\nlayer blocks\n*\nlayer walls\nh\n", "should be named map_0008.txt" },
        // The tool refuses maps that break the playability rules.
        new object[] { "stage 9\nlayer blocks\n**\nlayer walls\nh\n", "no spawn hole feeds (1, 0)" },
        new object[] { "stage 9\nlayer blocks\nRRR\nlayer walls\nhhh\n", "three Red blocks in a row" },
    };

    /// <summary>
    /// Every text is compiled under the name map_0009.txt, which is why the layout for stage 8 is
    /// refused. Other errors may come along with the expected one.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void Bad_layouts_are_refused_with_the_reason(string text, string reason)
    {
        var errors = new List<string>();
        Assert.Null(Program.Compile(text, "map_0009.txt", errors));
        Assert.Contains(errors, e => e.Contains(reason));
    }
}
