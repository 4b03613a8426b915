/*
 * Tests how StageMapReader turns map JSON into cells and tiles, and how it refuses input it cannot
 * use. The tests start from Minimal, a 3 by 3 map with three layers, or from small maps built by
 * TestMaps, change one thing and parse the text. Good input is compared by tiles, cells and
 * tilesets; bad input must give no map, a reason in the result and the same reason in the log. The
 * last two tests write a temporary assets folder and point Assets.Root at it, to cover finding
 * files by stage number and loading the tileset folder.
 */
using System.IO.Compression;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Game.Tests.TileMap;

public class StageMapReaderTests : TileMapTestBase
{
    /// <summary>
    /// The two highest bits of a 32-bit tile entry, which Tiled uses for the horizontal and
    /// vertical flip. Set together they turn the tile by half a turn. The constant is a long so
    /// that 5 | HV stays positive in the JSON.
    /// </summary>
    private const long HV = 0xC0000000L;

    // The small example map: an ice tile, a two-cell belt moving left, random blocks everywhere and
    // spawn holes along the top row, plus a wall piece that makes no cell.
    private static JObject Minimal() => TestMaps.FromRows(
        new[] { new long[] { 0, 0, 0 }, new long[] { 0, 4, 0 }, new long[] { 5 | HV, 5 | HV, 0 } },
        new[] { new long[] { 35, 35, 35 }, new long[] { 35, 35, 35 }, new long[] { 35, 35, 0 } },
        new[] { new long[] { 215, 215, 215 }, new long[] { 0, 0, 0 }, new long[] { 0, 0, 201 } });

    /// <summary>
    /// An entry minus the first id of its tileset gives the local id: 4 is block 3, 35 is block 34,
    /// 215 is wall2 14 and 201 is wall2 0. An entry of 0 leaves the place empty.
    /// </summary>
    [Fact]
    public void Minimal_map_reads_into_cells_and_pieces()
    {
        var result = StageMapReader.Parse(Minimal().ToString(), Known, 7);

        Assert.True(result.Ok, result.Error);
        Assert.Empty(result.Warnings);
        var map = result.Map!;
        Assert.Equal((7, 3, 3), (map.StageNumber, map.Width, map.Height));
        // The expected order is the file order of the layers; the Layers[0] to Layers[2] lookups
        // below depend on it.
        Assert.Equal(new[] { "l0", "l1", "l2" }, map.Layers.Select(l => l.Name));
        Assert.Equal(new[] { ("block", 1), ("wall", 101), ("wall2", 201) }, map.Tilesets.Select(t => (t.Name, t.FirstGid)));

        // Cells in creation order: the floor layer first, then the blocks layer; the wall at (2,2) makes none.
        Assert.Equal(new[] { new Point(1, 1), new Point(0, 2), new Point(1, 2), new Point(0, 0), new Point(1, 0), new Point(2, 0), new Point(0, 1), new Point(2, 1) },
            map.Cells);

        var floor = map.Layers[0].Tiles;
        Assert.Equal((StageTileKind.IceTile, 0), (floor[0].Kind, floor[0].Grade));
        // The flip bits must be taken off before the id is looked up. Left in, 5 | HV would be a
        // huge id instead of block 4, and the belt would lose its direction.
        Assert.All(floor.Skip(1), t => Assert.Equal((StageTileKind.ConveyorBelt, DirectionType.Left), (t.Kind, t.Direction)));
        Assert.All(map.Layers[1].Tiles, t => Assert.True(t.Kind == StageTileKind.Block && t.BlockType == BlockType.Normal && t.RandomNormal && t.Color == BlockColorType.None));
        var walls = map.Layers[2].Tiles;
        // Three spawn holes on the top row and one wall at (2,2). The wall is kept as a tile
        // although it adds no cell, which is why the map has 8 cells and not 9.
        Assert.Equal(4, walls.Count);
        Assert.All(walls.Take(3), t => Assert.Equal((StageTileKind.SpawnHole, DirectionType.Bottom, true), (t.Kind, t.Direction, t.MakesCell)));
        Assert.Equal((StageTileKind.Wall, false, new WallEdges(true, false, false, false)), (walls[3].Kind, walls[3].MakesCell, walls[3].Walls));
    }

    /// <summary>
    /// Each row holds a tileset, a local id, then the expected kind, block type, colour and grade.
    /// The same kind can come from two tilesets: a box is block 43 with grade 2 and also wall 5
    /// with grade 1.
    /// </summary>
    public static IEnumerable<object[]> BlockTiles() => new[]
    {
        new object[] { "block", 0, StageTileKind.Block, BlockType.Normal, BlockColorType.Red, 0 },
        new object[] { "block", 8, StageTileKind.Block, BlockType.Normal, BlockColorType.Orange, 0 },
        new object[] { "block", 40, StageTileKind.Block, BlockType.Normal, BlockColorType.Purple, 0 },
        new object[] { "block", 1, StageTileKind.Block, BlockType.RocketVertical, BlockColorType.None, 0 },
        new object[] { "block", 18, StageTileKind.Block, BlockType.RocketHorizontal, BlockColorType.None, 0 },
        new object[] { "block", 25, StageTileKind.Block, BlockType.MirrorBall, BlockColorType.None, 0 },
        new object[] { "block", 33, StageTileKind.Block, BlockType.SpecialOffWork, BlockColorType.None, 0 },
        new object[] { "block", 27, StageTileKind.EmptyBlock, BlockType.None, BlockColorType.None, 0 },
        new object[] { "block", 19, StageTileKind.IceTile, BlockType.TileIce, BlockColorType.None, 2 },
        new object[] { "block", 43, StageTileKind.Box, BlockType.CoverBox, BlockColorType.None, 2 },
        new object[] { "block", 15, StageTileKind.IceObjectPart, BlockType.None, BlockColorType.None, 0 },
        new object[] { "block", 44, StageTileKind.UnknownBlock, BlockType.None, BlockColorType.None, 0 },
        new object[] { "wall", 5, StageTileKind.Box, BlockType.CoverBox, BlockColorType.None, 1 },
        new object[] { "wall", 36, StageTileKind.Chain, BlockType.CoverChain, BlockColorType.None, 1 },
        new object[] { "wall", 3, StageTileKind.Grass, BlockType.TileGrass, BlockColorType.None, 0 },
        new object[] { "wall", 7, StageTileKind.CellOnly, BlockType.None, BlockColorType.None, 0 },
        new object[] { "wall2", 6, StageTileKind.ExitSpot, BlockType.None, BlockColorType.None, 0 },
        new object[] { "wall2", 7, StageTileKind.UnknownWall2, BlockType.None, BlockColorType.None, 0 },
    };

    [Theory]
    [MemberData(nameof(BlockTiles))]
    public void Local_ids_name_their_pieces(string tileset, int id, StageTileKind kind, BlockType type, BlockColorType color, int grade)
    {
        // Builds the entry as a map would store it, so the reader has to take the first id off
        // again. With wall starting at 101, wall 36 is stored as 137.
        int first = tileset switch { "block" => TestMaps.Block, "wall" => TestMaps.Wall, _ => TestMaps.Wall2 };
        // Assert.Single also fails when the tile is dropped or read twice, before its fields are
        // compared.
        var tile = Assert.Single(StageMapReader.Parse(TestMaps.Single(first + id).ToString(), Known).Map!.AllTiles);
        Assert.Equal((kind, type, color, grade), (tile.Kind, tile.BlockType, tile.Color, tile.Grade));
    }

    [Theory]
    // Only tiles outside "block" whose id is in the no-cell list stay without a cell.
    [InlineData("block", 0, true)]
    [InlineData("block", 34, true)]
    [InlineData("block", 41, true)]
    [InlineData("wall", 3, true)]
    [InlineData("wall", 34, false)]
    [InlineData("wall", 41, false)]
    [InlineData("wall2", 0, false)]
    [InlineData("wall2", 33, false)]
    [InlineData("wall2", 6, true)]
    [InlineData("wall2", 14, true)]
    [InlineData("other", 0, false)]
    [InlineData("other", 3, true)]
    public void Which_tiles_make_a_cell(string tileset, int id, bool makesCell)
    {
        // Calls the decoder directly because Parse refuses a map whose tileset is not loaded,
        // while the rule also has to be checked for a name such as "other".
        Assert.Equal(makesCell, StageTileDecoder.Decode(new Point(0, 0), 1, tileset, id).MakesCell);
    }

    [Theory]
    [InlineData("Tilesets/block.json", "block")]
    [InlineData("..\\Tilesets\\wall.json", "wall")]
    [InlineData("../../assets/Stages/Tilesets/wall2.tsj", "wall2")]
    [InlineData("wall2.v2.json", "wall2")]
    [InlineData("block", "block")]
    public void Tileset_reference_key_is_the_file_name_before_its_first_dot(string source, string key)
    {
        // Folders are cut off first, at either kind of slash, and only then is the first dot
        // looked for. Otherwise the dots in "../../assets" would end the key too early.
        Assert.Equal(key, StageMapReader.TilesetKey(source));
    }

    [Fact]
    public void Tile_ids_resolve_by_first_ids_whatever_the_gaps_between_them()
    {
        // A tile belongs to the last tileset whose first id is not above it: 500 lies between 400
        // and 1000, so it is wall 500 - 400 = 100.
        var map = TestMaps.Map(4, 1, TestMaps.Layer("l", 4, 1, new long[] { 3, 500, 1000, 1 }));
        map["tilesets"] = new JArray(
            new JObject { ["firstgid"] = 5, ["source"] = "block.json" },
            new JObject { ["firstgid"] = 400, ["source"] = "wall.json" },
            new JObject { ["firstgid"] = 1000, ["source"] = "wall2.json" });

        using var log = Log.Capture();
        // Local id 100 is accepted because Known sets no upper limit here; with the counts in
        // KnownWithCounts it would be refused.
        var result = StageMapReader.Parse(map.ToString(), Known);

        Assert.True(result.Ok, result.Error);
        // gid 3 and 1 lie below the first tileset and are skipped (with a warning); 500 is wall 100; 1000 is wall2 0.
        Assert.Equal(new[] { ("wall", 100, 1), ("wall2", 0, 2) }, result.Map!.AllTiles.Select(t => (t.Tileset, t.LocalId, t.Coord.x)));
        // Two entries were skipped, but they share one warning.
        Assert.Single(result.Warnings);
        Assert.Contains(log.Warnings, w => w.Contains("no loaded tileset"));
        Assert.Equal(new[] { 5, 400, 1000 }, result.Map.Tilesets.Select(t => t.FirstGid));
    }


    [Fact]
    public void Negative_entries_are_empty_and_warned()
    {
        // This number has the same 32 bits as 35 with both flip flags set, but written as a signed
        // value. The reader must not turn it back into a tile; it leaves the place empty and
        // warns.
        var result = StageMapReader.Parse(TestMaps.Single(-1073741789L).ToString(), Known);
        Assert.True(result.Ok, result.Error);
        Assert.Empty(result.Map!.AllTiles);
        Assert.Contains(result.Warnings, w => w.Contains("negative"));
    }

    /// <summary>
    /// Packs entries the way an encoded Tiled layer stores them: four bytes per tile id, optionally
    /// compressed, then base64. The cast to uint keeps the flip bits, which would not fit in a
    /// signed int.
    /// </summary>
    private static string Base64Of(long[] entries, string compression)
    {
        var raw = entries.SelectMany(e => BitConverter.GetBytes((uint)e)).ToArray();
        if (compression == "") return Convert.ToBase64String(raw);
        using var ms = new MemoryStream();
        // The compressor has to be disposed before ms is read, since that writes its last bytes.
        // The true argument leaves ms open for ToArray afterwards.
        using (Stream z = compression == "zlib" ? new ZLibStream(ms, CompressionLevel.Optimal, true) : new GZipStream(ms, CompressionLevel.Optimal, true))
            z.Write(raw);
        return Convert.ToBase64String(ms.ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void Base64_layers_read_like_plain_ones(string compression)
    {
        var plain = Minimal();
        var encoded = Minimal();
        foreach (var layer in ((JArray)encoded["layers"]!).Cast<JObject>())
        {
            var entries = layer["data"]!.Select(t => (long)t).ToArray();
            layer["data"] = Base64Of(entries, compression);
            layer["encoding"] = "base64";
            // An uncompressed layer gets no compression property at all, so the reader also has to
            // cope with a missing one.
            if (compression != "") layer["compression"] = compression;
        }

        var a = StageMapReader.Parse(plain.ToString(), Known);
        var b = StageMapReader.Parse(encoded.ToString(), Known);

        Assert.True(b.Ok, b.Error);
        // Minimal contains flipped belt tiles, so this equality also shows that the flip bits
        // survive the encoding.
        Assert.Equal(a.Map!.AllTiles, b.Map!.AllTiles);
    }

    [Fact]
    public void Group_layers_are_read_in_order_and_object_layers_skipped()
    {
        var plain = Minimal();
        var layers = (JArray)plain["layers"]!;
        var grouped = Minimal();
        var g = (JArray)grouped["layers"]!;
        // The second and third layers move into a group, with an object layer placed before it.
        // Read in order, the result must still be the three tile layers of the plain map.
        var inner = new JArray(g[1].DeepClone(), g[2].DeepClone());
        grouped["layers"] = new JArray(
            g[0].DeepClone(),
            new JObject { ["type"] = "objectgroup", ["name"] = "notes", ["objects"] = new JArray() },
            new JObject { ["type"] = "group", ["name"] = "top", ["layers"] = inner });

        var a = StageMapReader.Parse(plain.ToString(), Known);
        var b = StageMapReader.Parse(grouped.ToString(), Known);

        Assert.True(b.Ok, b.Error);
        Assert.Equal(layers.Count, b.Map!.Layers.Count);
        Assert.Equal(a.Map!.AllTiles, b.Map.AllTiles);
        Assert.Contains(b.Warnings, w => w.Contains("layer 'notes' is an object layer"));
    }

    /// <summary>
    /// Each row is a label, the map text and a part of the expected error. Except where a row gives
    /// its own text or uses TestMaps.Single, it changes one aspect of a map that otherwise reads
    /// well, so the reason can only come from that change.
    /// </summary>
    public static IEnumerable<object[]> Malformed()
    {
        // M starts from a new Minimal on each call, so no change leaks into another row. L and Ts
        // return the live layer or tileset inside m, and edits to them therefore end up in the
        // text.
        JObject M(Action<JObject> change) { var m = Minimal(); change(m); return m; }
        JObject L(JObject m, int i) => (JObject)((JArray)m["layers"]!)[i];
        JObject Ts(JObject m, int i) => (JObject)((JArray)m["tilesets"]!)[i];

        yield return new object[] { "not JSON", "{ \"width\": 3, \"layers\": [", "not valid JSON" };
        yield return new object[] { "empty text", "", "not valid JSON" };
        yield return new object[] { "a list, not a map", "[1, 2, 3]", "not a JSON object" };
        // The map itself is complete here; the stray brace after it must still make the text
        // invalid.
        yield return new object[] { "text after the map", Minimal() + " }", "not valid JSON" };
        yield return new object[] { "no layers", M(m => m.Remove("layers")).ToString(), "no layers" };
        yield return new object[] { "no tilesets", M(m => m.Remove("tilesets")).ToString(), "no tilesets" };
        yield return new object[] { "layer without data", M(m => L(m, 1).Remove("data")).ToString(), "layer 'l1' has no 'data'" };
        // The key is present with a JSON null, and must be reported in the same way as a missing
        // key.
        yield return new object[] { "layer with null data", M(m => L(m, 0)["data"] = null).ToString(), "layer 'l0' has no 'data'" };
        yield return new object[] { "tileset without source", M(m => Ts(m, 1).Remove("source")).ToString(), "without 'source'" };
        // A tileset described inside the map is refused even though its name is a known one,
        // because tilesets are found through 'source' alone.
        yield return new object[] { "embedded tileset", M(m => { Ts(m, 2).Remove("source"); Ts(m, 2)["name"] = "wall2"; Ts(m, 2)["tilecount"] = 48; }).ToString(), "without 'source'" };
        yield return new object[] { "width 0", M(m => m["width"] = 0).ToString(), "width 0" };
        yield return new object[] { "negative width", M(m => m["width"] = -3).ToString(), "width -3" };
        yield return new object[] { "width not a number", M(m => m["width"] = "three").ToString(), "no whole-number width" };
        yield return new object[] { "height 0", M(m => m["height"] = 0).ToString(), "height 0" };
        yield return new object[] { "negative height", M(m => m["height"] = -2).ToString(), "height -2" };
        yield return new object[] { "no height", M(m => m.Remove("height")).ToString(), "no whole-number width and height" };
        yield return new object[] { "isometric", M(m => m["orientation"] = "isometric").ToString(), "is an isometric map" };
        yield return new object[] { "hexagonal", M(m => m["orientation"] = "hexagonal").ToString(), "is a hexagonal map" };
        yield return new object[] { "staggered", M(m => m["orientation"] = "staggered").ToString(), "is a staggered map" };
        yield return new object[] { "orientation a number", M(m => m["orientation"] = 3).ToString(), "orientation that is 3, not a name" };
        yield return new object[] { "orientation an object", M(m => m["orientation"] = new JObject()).ToString(), "orientation that is an object, not a name" };
        // The frame is 9 columns by 11 rows. This row and the next go over it by one column and by
        // one row.
        yield return new object[] { "wider than the frame", TestMaps.Single(35, 1, 1, 10, 11).ToString(), "10x11, larger than the board frame" };
        yield return new object[] { "taller than the frame", TestMaps.Single(35, 1, 1, 9, 12).ToString(), "9x12, larger than the board frame" };
        // Refused from the size alone, before a layer is read: no 2-million-entry layer is ever built.
        yield return new object[] { "9 x 222222", M(m => { m["width"] = 9; m["height"] = 222222; }).ToString(), "9x222222, larger than the board frame" };
        // 5 x 858993479 is 4294967395, which wraps to 99 in 32 bits, the same as 9 x 11. A check
        // on the wrapped product would let this size through, so width and height have to be
        // judged without that overflow.
        yield return new object[] { "a size whose 32-bit product wraps", M(m => { m["width"] = 5; m["height"] = 858993479; }).ToString(), "5x858993479, larger" };
        yield return new object[] { "unknown tileset", M(m => Ts(m, 1)["source"] = "Tilesets/walls_old.json").ToString(), "tileset 'Tilesets/walls_old.json', which names no loaded tileset" };
        yield return new object[] { "swapped firstgids", M(m => { Ts(m, 0)["firstgid"] = 101; Ts(m, 1)["firstgid"] = 1; }).ToString(), "first ids must rise in file order (swapped?)" };
        // Equal first ids are refused as well as falling ones, since with both at 101 an entry
        // could belong to either tileset.
        yield return new object[] { "duplicate firstgid", M(m => Ts(m, 2)["firstgid"] = 101).ToString(), "firstgid 101 after 'wall' with firstgid 101" };
        // Nine entries of four bytes make 36 bytes. The reader has to stop once inflating passes
        // that size, rather than unpack everything and measure it afterwards.
        yield return new object[] { "zlib layer inflating past its size", M(m => { L(m, 1)["data"] = Bomb(); L(m, 1)["encoding"] = "base64"; L(m, 1)["compression"] = "zlib"; }).ToString(), "inflates to more than the 36 bytes" };
        yield return new object[] { "base64 layer longer than its size", M(m => { L(m, 1)["data"] = Convert.ToBase64String(new byte[400]); L(m, 1)["encoding"] = "base64"; }).ToString(), "longer than the 36 bytes" };
        // Entry 0 means an empty place, so no tileset can start there.
        yield return new object[] { "firstgid 0", M(m => Ts(m, 0)["firstgid"] = 0).ToString(), "firstgid 0" };
        yield return new object[] { "entries fewer than width x height", M(m => ((JArray)L(m, 1)["data"]!).RemoveAt(0)).ToString(), "has 8 entries" };
        // 4294967331 is 2^32 + 35. Cut down to 32 bits it would pass as the valid entry 35, so the
        // range has to be checked before any narrowing.
        yield return new object[] { "entry wider than 32 bits", M(m => ((JArray)L(m, 1)["data"]!)[0] = 4294967331L).ToString(), "not a 32-bit tile id" };
        // The number is valid JSON but does not fit in 64 bits, so it fails when converted, before
        // the 32-bit check can name it. It is parsed from text because no C# integer literal can
        // hold it.
        yield return new object[] { "entry too big for any integer", M(m => L(m, 1)["data"] = JArray.Parse("[99999999999999999999999,0,0,0,0,0,0,0,0]")).ToString(), "not a readable map" };
        yield return new object[] { "entry not a number", M(m => ((JArray)L(m, 1)["data"]!)[4] = "35").ToString(), "not a whole number" };
        yield return new object[] { "entry a fraction", M(m => ((JArray)L(m, 1)["data"]!)[4] = 35.5).ToString(), "not a whole number" };
        yield return new object[] { "data an object", M(m => L(m, 1)["data"] = new JObject()).ToString(), "not a list of tile ids" };
        yield return new object[] { "base64 not valid", M(m => { L(m, 1)["data"] = "@@@"; L(m, 1)["encoding"] = "base64"; }).ToString(), "not valid base64" };
        // Valid base64 for six zero bytes, so decoding succeeds and the failure comes from the
        // zlib step.
        yield return new object[] { "zlib damaged", M(m => { L(m, 1)["data"] = "AAAAAAAA"; L(m, 1)["encoding"] = "base64"; L(m, 1)["compression"] = "zlib"; }).ToString(), "damaged zlib" };
        yield return new object[] { "zstd compression", M(m => { L(m, 1)["data"] = "AAAA"; L(m, 1)["encoding"] = "base64"; L(m, 1)["compression"] = "zstd"; }).ToString(), "'zstd'" };
        // Decodes to five bytes, which is one whole tile id and one byte over.
        yield return new object[] { "base64 of odd length", M(m => { L(m, 1)["data"] = "AAAAAAA="; L(m, 1)["encoding"] = "base64"; }).ToString(), "whole number of tile ids" };
        yield return new object[] { "infinite map", M(m => { m["infinite"] = true; }).ToString(), "infinite" };
        // The layer has no 'data' either, but the reason must mention the chunks, which tell the
        // designer more.
        yield return new object[] { "chunked layer", M(m => { L(m, 0).Remove("data"); L(m, 0)["chunks"] = new JArray(); }).ToString(), "chunks" };
        yield return new object[] { "layer not an object", M(m => ((JArray)m["layers"]!).Add(7)).ToString(), "not an object" };
    }

    /// <summary>A few hundred bytes of zlib that inflate to 64 MB.</summary>
    private static string Bomb()
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, true))
        {
            // One buffer of 1 MiB is written 64 times, so the test never holds the inflated 64 MiB
            // itself.
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 64; i++) z.Write(zeros);
        }
        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>
    /// With 48 tiles the valid local ids are 0 to 47.
    /// </summary>
    private static readonly Dictionary<string, int?> KnownWithCounts = new() { ["block"] = 48, ["wall"] = 48, ["wall2"] = 48 };

    /// <summary>
    /// In the first two rows the entry is past the end of its tileset: 1 + 48 = 49 is block 48, one
    /// more than the last id. The third keeps a good entry but starts wall at 20, inside the ids 1
    /// to 48 that block takes up. A wallFirstGid of 0 leaves the tilesets as they are.
    /// </summary>
    [Theory]
    [InlineData(1 + 48, 0, "tile 48 of tileset 'block', which has 48 tiles")]
    [InlineData(TestMaps.Wall2 + 60, 0, "tile 60 of tileset 'wall2', which has 48 tiles")]
    [InlineData(35, 20, "firstgid 20 inside the 48 tiles of 'block'")]
    public void With_known_tile_counts_ids_past_a_tileset_and_overlapping_tilesets_are_refused(long entry, int wallFirstGid, string reason)
    {
        var map = TestMaps.Single(entry);
        if (wallFirstGid > 0) ((JObject)((JArray)map["tilesets"]!)[1])["firstgid"] = wallFirstGid;
        using var log = Log.Capture();

        var result = StageMapReader.Parse(map.ToString(), KnownWithCounts);

        Assert.False(result.Ok);
        Assert.Contains(reason, result.Error);
        Assert.Contains(log.Errors, e => e.Contains(reason));
        // A valid entry must still read with the same counts, or a reader that refused everything
        // would pass.
        Assert.True(StageMapReader.Parse(TestMaps.Single(35).ToString(), KnownWithCounts).Ok);
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_maps_fail_with_a_logged_reason(string what, string json, string reason)
    {
        using var log = Log.Capture();

        // Stage number 3 is passed so that the error can be checked for the map's name,
        // "map_0003".
        var result = StageMapReader.Parse(json, Known, 3);

        Assert.False(result.Ok, what);
        Assert.Null(result.Map);
        Assert.Contains(reason, result.Error);
        Assert.Contains("map_0003", result.Error);
        Assert.Contains(log.Errors, e => e.Contains(result.Error));
    }

    [Fact]
    public void A_map_of_the_frame_size_reads_its_far_corner()
    {
        // Coordinates start at 0, so the last cell of a 9 by 11 map is (8, 10). A map of exactly
        // the frame size must be accepted.
        var result = StageMapReader.Parse(TestMaps.Single(35, 8, 10, 9, 11).ToString(), Known);
        Assert.True(result.Ok, result.Error);
        Assert.Equal(new Point(8, 10), Assert.Single(result.Map!.AllTiles).Coord);
    }

    [Fact]
    public void Load_reads_the_stage_asset_and_its_tileset_folder()
    {
        // The temporary folder stands in for the assets root. Tilesets and map must be written
        // before Load runs, since it reads both from there.
        var root = Directory.CreateTempSubdirectory("maps-test-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Stages", "Tilesets"));
            foreach (var name in Known)
                File.WriteAllText(Path.Combine(root, "Stages", "Tilesets", name + ".json"), $"{{\"name\":\"{name}\",\"columns\":8,\"tilecount\":48}}");
            File.WriteAllText(Path.Combine(root, "Stages", "map_0042.json"), Minimal().ToString());
            Assets.Root = root;

            var ok = StageMapReader.Load(42);
            Assert.True(ok.Ok, ok.Error);
            Assert.Equal(42, ok.Map!.StageNumber);
            Assert.Equal(8, ok.Map.Cells.Count);

            // Tiled's newer ending is found as well.
            File.WriteAllText(Path.Combine(root, "Stages", "map_0044.tmj"), Minimal().ToString());
            var tmj = StageMapReader.Load(44);
            Assert.True(tmj.Ok, tmj.Error);
            Assert.Equal(8, tmj.Map!.Cells.Count);

            // The tile counts of the folder's tilesets bound their ids.
            File.WriteAllText(Path.Combine(root, "Stages", "map_0045.json"), TestMaps.Single(1 + 50).ToString());
            // Entry 51 is block 50, past the 48 tiles stated in the folder's block.json. Load must
            // therefore hand on the counts it finds and not just the names.
            Assert.Contains("which has 48 tiles", StageMapReader.Load(45).Error);

            // Capture starts only now, so the refusal of stage 45 cannot be mistaken for the
            // message about the missing file.
            using var log = Log.Capture();
            var missing = StageMapReader.Load(43);
            Assert.False(missing.Ok);
            Assert.Contains("Stages/map_0043", missing.Error);
            Assert.Contains(log.Errors, e => e.Contains("not found"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Tileset_folder_keeps_the_first_of_a_name_and_skips_damaged_files()
    {
        var root = Directory.CreateTempSubdirectory("maps-test-").FullName;
        try
        {
            // The file name decides the key. block.json and block.txt both give "block", and the
            // first one must win, so columns is 8 and the name "other" inside the text file never
            // becomes a key. The cut-off wall.json is logged and left out without stopping the
            // rest.
            var dir = Directory.CreateDirectory(Path.Combine(root, "Stages", "Tilesets")).FullName;
            File.WriteAllText(Path.Combine(dir, "block.json"), "{\"name\":\"block\",\"columns\":8}");
            File.WriteAllText(Path.Combine(dir, "block.txt"), "{\"name\":\"other\",\"columns\":1}");
            File.WriteAllText(Path.Combine(dir, "wall.json"), "{\"name\": ");
            File.WriteAllText(Path.Combine(dir, "wall2.json"), "{\"name\":\"wall2\"}");
            // An image shares its tileset's name, so it must neither replace the entry from
            // wall2.json nor add one.
            File.WriteAllBytes(Path.Combine(dir, "wall2.png"), new byte[] { 0x89, 0x50 });
            Assets.Root = root;

            using var log = Log.Capture();
            var sets = StageTilesets.LoadAll();

            // Sorted because the test is about which keys exist, not about the order in which they
            // were loaded.
            Assert.Equal(new[] { "block", "wall2" }, sets.Keys.OrderBy(k => k, StringComparer.Ordinal));
            Assert.Equal(8, sets["block"].columns);
            Assert.Contains(log.Errors, e => e.Contains("wall.json"));
        }
        finally { Directory.Delete(root, true); }
    }
}
