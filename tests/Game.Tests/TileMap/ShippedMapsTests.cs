/*
 * Checks the stage maps and tilesets kept in the repository against the reader, the layout
 * compiler and the tile decoder. The constructor points Assets.Root at the repository's assets
 * folder, and that has to happen before a test calls StageMapReader.Load. ShippedStages is static
 * and runs without an instance, so it builds its own path. Its numbers and those of ChapterOne
 * feed the per-stage tests, which compare a map with fixed rules or with its recompiled layout.
 * The last two tests cover maps re-saved by the editor and the tileset JSON with its image.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Tools.MapMaker;

namespace Brindlemoor.Game.Tests.TileMap;

/// <summary>The stage maps and tilesets under assets/Stages, as the game loads them.</summary>
public class ShippedMapsTests : TileMapTestBase
{
    private static string StagesDir => Path.Combine(TestMaps.RepoRoot(), "assets", "Stages");
    private static string FixturesDir => Path.Combine(TestMaps.RepoRoot(), "tests", "Game.Tests", "Fixtures");

    public ShippedMapsTests() => Assets.Root = Path.Combine(TestMaps.RepoRoot(), "assets");

    /// <summary>
    /// The number comes from the file name, so "map_0015.json" gives 15. A matching file whose
    /// ending is not a number makes int.Parse throw instead of being skipped.
    /// </summary>
    public static IEnumerable<object[]> ShippedStages() =>
        Directory.GetFiles(Path.Combine(TestMaps.RepoRoot(), "assets", "Stages"), "map_*.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["map_".Length..]))
            .OrderBy(n => n)
            .Select(n => new object[] { n });

    [Fact]
    public void Chapter_one_has_a_map_for_every_stage()
    {
        var stages = ShippedStages().Select(r => (int)r[0]).ToHashSet();
        Assert.All(Enumerable.Range(1, 15), n => Assert.Contains(n, stages));
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void Map_reads_cleanly_and_keeps_the_playability_rules(int stage)
    {
        // Capture has to start before Load, or messages logged while reading would be missed. Load
        // may succeed and still log, so the result and the log are both checked.
        using var log = Log.Capture();
        var result = StageMapReader.Load(stage);

        Assert.True(result.Ok, result.Error);
        Assert.Empty(result.Warnings);
        Assert.Empty(log.Warnings.Concat(log.Errors));
        var map = result.Map!;
        Assert.Equal(new[] { "block", "wall", "wall2" }, map.Tilesets.Select(t => t.Name));
        Assert.Empty(StageMapAuthoringCheck.Check(map));
        Assert.InRange(map.Cells.Count, 30, StageMapReader.FrameColumns * StageMapReader.FrameRows);
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void Map_is_what_its_layout_makes(int stage)
    {
        var name = $"map_{stage:D4}";
        var layoutFile = Path.Combine(StagesDir, "src", name + ".txt");
        Assert.True(File.Exists(layoutFile), $"{name} has no layout in assets/Stages/src");
        var errors = new List<string>();

        // Compiling the layout again and comparing the whole text means that a hand edit to the
        // JSON, or a layout changed without recompiling, fails here, even if only white space
        // differs.
        var json = Program.Compile(File.ReadAllText(layoutFile), name + ".txt", errors);

        Assert.Empty(errors);
        Assert.Equal(json, File.ReadAllText(Path.Combine(StagesDir, name + ".json")));
    }

    public static IEnumerable<object[]> ChapterOne() => Enumerable.Range(1, 15).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(ChapterOne))]
    public void Chapter_one_boards_hold_only_random_blocks_holes_and_walls(int stage)
    {
        var map = StageMapReader.Load(stage).Map!;
        // Blocks are named by type plus " random" when their colour is drawn, other tiles by kind.
        // A normal block of fixed colour therefore gives "Normal", which is outside the allowed
        // set.
        var kinds = map.AllTiles.Select(t => t.Kind == StageTileKind.Block ? $"{t.BlockType}{(t.RandomNormal ? " random" : "")}" : t.Kind.ToString()).ToHashSet();
        // A lesson's stage holds the fixed colours and the pieces its lesson lifts; the lesson tests play those.
        if (!IsLessonStage(stage)) Assert.Subset(new HashSet<string> { "Normal random", "SpawnHole", "Wall" }, kinds);
        // Every cell starts with a block, so the board is full when the stage opens.
        var withBlock = map.AllTiles.Where(t => t.Kind == StageTileKind.Block).Select(t => t.Coord).ToHashSet();
        Assert.All(map.Cells, c => Assert.Contains(c, withBlock));
    }

    /// <summary>
    /// A stage without a design data row counts as no lesson: HasItem is asked first, so the row
    /// object is not built for a missing key. The data is cleared again before returning.
    /// </summary>
    private static bool IsLessonStage(int stage)
    {
        Brindlemoor.Engine.Data.DesignData.Init("gde_data");
        var key = $"map_{stage:D4}";
        bool lesson = Brindlemoor.Engine.Data.DesignData.HasItem(key) && new Brindlemoor.GameData.GDEStageData(key).tutorial;
        Brindlemoor.Engine.Data.DesignData.Clear();
        return lesson;
    }

    public static IEnumerable<object[]> Resaved() => new[]
    {
        // Re-saved by the Tiled editor (1.8) into the fixtures folder: tileset paths rewritten relative to
        // the new place, data on one line, slashes escaped.
        new object[] { "map_0015.tiled.json", 15 },
        // The same, after a designer switched the layer format to base64 with zlib compression.
        new object[] { "map_0005.tiled-zlib.json", 5 },
    };

    [Theory]
    [MemberData(nameof(Resaved))]
    public void Map_resaved_by_the_editor_reads_the_same(string fixture, int stage)
    {
        var shipped = StageMapReader.Load(stage);
        // Only the tileset names are passed in. The paths inside the fixture differ from the
        // shipped ones, yet the tilesets must come out equal.
        var resaved = StageMapReader.Parse(File.ReadAllText(Path.Combine(FixturesDir, fixture)), StageTilesets.LoadAll().Keys, stage);

        Assert.True(resaved.Ok, resaved.Error);
        Assert.Empty(resaved.Warnings);
        Assert.Equal(shipped.Map!.Tilesets, resaved.Map!.Tilesets);
        Assert.Equal(shipped.Map.Layers.Select(l => l.Name), resaved.Map.Layers.Select(l => l.Name));
        Assert.Equal(shipped.Map.AllTiles, resaved.Map.AllTiles);
        // Two empty lists would also be equal, so this makes sure that tiles were really compared.
        Assert.NotEmpty(resaved.Map.AllTiles);
    }

    [Theory]
    [InlineData("block")]
    [InlineData("wall")]
    [InlineData("wall2")]
    public void Tileset_names_every_meaningful_tile_and_carries_a_matching_atlas(string name)
    {
        var dir = Path.Combine(StagesDir, "Tilesets");
        var json = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(dir, name + ".json")));
        Assert.Equal(name, (string?)json["name"]);
        // ToDictionary throws if an id is listed twice, so a duplicate entry fails the test too.
        var typed = json["tiles"]!.ToDictionary(t => (int)t["id"]!, t => (string?)t["type"]);
        int count = (int)json["tilecount"]!;

        for (int id = 0; id < count; id++)
        {
            var kind = StageTileDecoder.Decode(new Point(0, 0), 1, name, id).Kind;
            bool meaningful = kind is not (StageTileKind.CellOnly or StageTileKind.UnknownBlock or StageTileKind.UnknownWall2);
            // Works in both directions: a tile the decoder understands must have a type, and a
            // tile it does not understand must have none.
            Assert.True(meaningful == typed.ContainsKey(id), $"{name} tile {id} ({kind}) {(meaningful ? "has no type" : "has a type but means nothing")}");
            if (meaningful) Assert.False(string.IsNullOrWhiteSpace(typed[id]));
        }

        var (w, h, rgba) = PngCheck.Read(File.ReadAllBytes(Path.Combine(dir, (string)json["image"]!)));
        Assert.Equal(((int)json["imagewidth"]!, (int)json["imageheight"]!), (w, h));
        // The image must have just enough rows for the tile count: with 8 columns, 48 tiles need 6
        // rows.
        Assert.Equal(count, (int)json["columns"]! * (h / (int)json["tileheight"]!));
        // The pixels are four bytes each with alpha last, so this asks for at least one fully
        // opaque pixel and catches a blank atlas.
        Assert.Contains(rgba.Where((_, i) => i % 4 == 3), a => a == 255);
    }
}
