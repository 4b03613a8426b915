/*
 * Gives the tile map tests a clean start and maps built in memory. TileMapTestBase resets the game
 * loop around each test and restores the static assets root. In TestMaps, Single and FromRows turn
 * entries into layers with Layer, and Map wraps these with the standard tilesets.
 */
using Brindlemoor.Engine;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Game.Tests.TileMap;

/// <summary>Quiet log, and the assets root put back after tests that point it elsewhere.</summary>
public abstract class TileMapTestBase : IDisposable
{
    private readonly string _savedRoot;

    protected TileMapTestBase()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        // The base constructor runs before a subclass's constructor body, so a root set there is
        // not what gets saved.
        _savedRoot = Assets.Root;
    }

    public virtual void Dispose()
    {
        Assets.Root = _savedRoot;
        GameLoop.Reset();
    }

    protected static readonly string[] Known = { "block", "wall", "wall2" };
}

/// <summary>Small hand-made maps.</summary>
public static class TestMaps
{
    /// <summary>
    /// Each value equals its tileset's firstgid below, so as a layer entry it means that tileset's
    /// first tile; the two must change together.
    /// </summary>
    public const int Block = 1, Wall = 101, Wall2 = 201;

    public static JArray StandardTilesets() => new(
        new JObject { ["firstgid"] = Block, ["source"] = "Tilesets/block.json" },
        new JObject { ["firstgid"] = Wall, ["source"] = "Tilesets/wall.json" },
        new JObject { ["firstgid"] = Wall2, ["source"] = "Tilesets/wall2.json" });

    /// <summary>
    /// The caller passes width * height entries, row by row; the count is not checked here.
    /// </summary>
    public static JObject Layer(string name, int width, int height, IEnumerable<long> data) => new()
    {
        ["id"] = 1, ["name"] = name, ["type"] = "tilelayer", ["width"] = width, ["height"] = height,
        ["opacity"] = 1, ["visible"] = true, ["x"] = 0, ["y"] = 0, ["data"] = new JArray(data.Select(d => (object)d).ToArray()),
    };

    public static JObject Map(int width, int height, params JObject[] layers) => new()
    {
        ["width"] = width, ["height"] = height, ["infinite"] = false, ["orientation"] = "orthogonal",
        ["renderorder"] = "right-down", ["tilewidth"] = 64, ["tileheight"] = 64, ["type"] = "map", ["version"] = "1.8",
        ["tilesets"] = StandardTilesets(), ["layers"] = new JArray(layers),
    };

    /// <summary>A one-layer map holding one entry at (x, y).</summary>
    public static JObject Single(long entry, int x = 1, int y = 1, int width = 3, int height = 3)
    {
        var data = new long[width * height];
        // Entries run row by row: the default (1, 1) in a 3 x 3 map is index 1 * 3 + 1 = 4, the
        // centre. The others stay 0, which is no tile.
        data[y * width + x] = entry;
        return Map(width, height, Layer("only", width, height, data));
    }

    /// <summary>Builds a map from rows of entries per layer (each row the same length).</summary>
    public static JObject FromRows(params long[][][] layers)
    {
        // The first row of the first layer sets the size for all layers, so at least one layer
        // with one row is needed.
        int height = layers[0].Length, width = layers[0][0].Length;
        return Map(width, height, layers.Select((rows, i) => Layer($"l{i}", width, height, rows.SelectMany(r => r))).ToArray());
    }

    /// <summary>The folder of the repository (the one holding the solution file).</summary>
    public static string RepoRoot()
    {
        // Climbs from the folder of the running tests; Parent is null at the top of the drive,
        // which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brindlemoor.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
