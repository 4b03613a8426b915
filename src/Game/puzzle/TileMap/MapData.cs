using Newtonsoft.Json;

namespace Brindlemoor;

/// <summary>
/// A stage map as the Tiled editor saves it (JSON map format, orthogonal). Field names are the JSON keys.
/// The board needs only <see cref="width"/>, <see cref="layers"/> and <see cref="tilesets"/>; the rest is
/// read and kept so a map can be written back unchanged.
/// </summary>
public sealed class MapData
{
    public int width;
    public int height;
    public bool infinite;
    public int compressionlevel = -1;
    public int nextlayerid;
    public int nextobjectid;
    public string? orientation;
    public string? renderorder;
    public string? tiledversion;
    public int tilewidth;
    public int tileheight;
    public string? type;
    public string? version;
    public List<LayerInfo>? layers;
    public List<TilesetInfo>? tilesets;

    /// <summary>One layer. Every layer that reaches the board is a tile layer with its entries in <see cref="data"/>.</summary>
    public sealed class LayerInfo
    {
        public int id;
        public string? name;

        /// <summary>Tile entries row by row from the top-left, <c>width</c> per row: 32-bit Tiled tile ids
        /// (flip flags in the top three bits) held in 64-bit ints so the flags read as positive numbers.</summary>
        public List<long>? data;

        public int width;
        public int height;
        public float opacity = 1f;
        public string? type;
        public bool visible = true;
        public int x;
        public int y;

        // Tiled writes these for base64 layers; the reader turns such data into plain entries first.
        [JsonProperty(NullValueHandling = NullValueHandling.Ignore)] public string? encoding;
        [JsonProperty(NullValueHandling = NullValueHandling.Ignore)] public string? compression;
    }

    /// <summary>A reference to an external tileset file: the first tile id it takes in this map, and its path.</summary>
    public sealed class TilesetInfo
    {
        public int firstgid;
        public string? source;
    }
}

/// <summary>A tileset file (Tiled JSON tileset). The map supplies the tileset's first tile id.</summary>
public sealed class TilesetData
{
    public int columns;
    public string? name;
    public int tilecount;
    public int tileheight;
    public int tilewidth;
}
