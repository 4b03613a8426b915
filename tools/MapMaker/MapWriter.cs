/*
 * Builds the text of a Tiled map from a parsed layout. Write puts out the map fields, one tile
 * layer per layout layer, the properties and the tileset references in a fixed order, and calls
 * Entry to turn each tile into its number in the map. Tilesets supplies both the offsets used by
 * Entry and the references, so the two agree.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Brindlemoor.Tools.MapMaker;

/// <summary>Writes a layout as a Tiled JSON map with the three tilesets as external files.</summary>
public static class MapWriter
{
    public const int TileSize = 64;
    public const string TilesetFolder = "Tilesets";

    /// <summary>First tile ids as Tiled gives them when the three tilesets are added in this order.</summary>
    public static readonly (string Name, int FirstGid)[] Tilesets =
    {
        (StageTilesetNames.Block, 1),
        (StageTilesetNames.Wall, 1 + TilesetArt.TileCount),
        (StageTilesetNames.Wall2, 1 + 2 * TilesetArt.TileCount),
    };

    /// <summary>
    /// Adds the tileset's first id to the local id and lets TileIds.Compose put in the flags. Block
    /// tile 0 gives 1 before flags, which keeps 0 free for empty squares. A tileset name not in the
    /// table throws.
    /// </summary>
    public static long Entry(TileRef tile)
    {
        int first = Tilesets.First(t => t.Name == tile.Tileset).FirstGid;
        return TileIds.Compose(first + tile.LocalId, tile.Flags);
    }

    /// <summary>
    /// Needs at least one layer, since the last layer written also closes the layers array. A
    /// layout from LayoutParser has one.
    /// </summary>
    public static string Write(StageLayout layout)
    {
        int w = StageMapReader.FrameColumns, h = StageMapReader.FrameRows;
        var sb = new StringBuilder();
        // Quotes and escapes a string for JSON; names and titles come from the layout and may
        // contain quotes or backslashes.
        string Q(string s) => JsonConvert.ToString(s);
        sb.Append("{ \"compressionlevel\":-1,\n");
        sb.Append($" \"height\":{h},\n");
        sb.Append(" \"infinite\":false,\n");
        sb.Append(" \"layers\":[\n");
        for (int i = 0; i < layout.Layers.Count; i++)
        {
            var layer = layout.Layers[i];
            sb.Append("        {\n");
            sb.Append("         \"data\":[");
            for (int y = 0; y < h; y++)
            {
                sb.Append(y == 0 ? "" : ",\n                 ");
                // Squares go out row by row from the top, left to right, with 0 where there is no
                // tile.
                sb.Append(string.Join(", ", Enumerable.Range(0, w).Select(x =>
                    layer.Tiles[y, x] is { } t ? Entry(t).ToString(CultureInfo.InvariantCulture) : "0")));
            }
            sb.Append("],\n");
            sb.Append($"         \"height\":{h},\n");
            // Layer ids start at 1, so with two layers they are 1 and 2, and nextlayerid below is
            // 3.
            sb.Append($"         \"id\":{i + 1},\n");
            sb.Append($"         \"name\":{Q(layer.Name)},\n");
            sb.Append("         \"opacity\":1,\n");
            sb.Append("         \"type\":\"tilelayer\",\n");
            sb.Append("         \"visible\":true,\n");
            sb.Append($"         \"width\":{w},\n");
            sb.Append("         \"x\":0,\n");
            sb.Append("         \"y\":0\n");
            // The last layer ends the array, the others end with a comma.
            sb.Append(i == layout.Layers.Count - 1 ? "        }],\n" : "        }, \n");
        }
        sb.Append($" \"nextlayerid\":{layout.Layers.Count + 1},\n");
        sb.Append(" \"nextobjectid\":1,\n");
        sb.Append(" \"orientation\":\"orthogonal\",\n");
        // The stage number is stored as text, because both properties are written with the type
        // "string".
        var props = new List<(string Name, string Value)> { ("stage", layout.Stage.ToString(CultureInfo.InvariantCulture)) };
        if (!string.IsNullOrEmpty(layout.Title)) props.Add(("title", layout.Title));
        sb.Append(" \"properties\":[\n");
        sb.Append(string.Join(", \n", props.Select(p =>
            $"        {{\n         \"name\":{Q(p.Name)},\n         \"type\":\"string\",\n         \"value\":{Q(p.Value)}\n        }}")));
        sb.Append("],\n");
        sb.Append(" \"renderorder\":\"right-down\",\n");
        sb.Append(" \"tiledversion\":\"1.8.2\",\n");
        sb.Append($" \"tileheight\":{TileSize},\n");
        sb.Append(" \"tilesets\":[\n");
        // Only the first id and a path are written, not the tileset itself. Tiled resolves the
        // path from the map's own folder, so the Tilesets folder has to sit beside the map.
        sb.Append(string.Join(", \n", Tilesets.Select(t =>
            $"        {{\n         \"firstgid\":{t.FirstGid},\n         \"source\":{Q($"{TilesetFolder}/{t.Name}.json")}\n        }}")));
        sb.Append("],\n");
        sb.Append($" \"tilewidth\":{TileSize},\n");
        sb.Append(" \"type\":\"map\",\n");
        sb.Append(" \"version\":\"1.8\",\n");
        sb.Append($" \"width\":{w}\n");
        sb.Append("}\n");
        return sb.ToString();
    }
}
