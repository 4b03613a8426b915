using System.IO.Compression;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brindlemoor;

/// <summary>
/// Reads stage maps ("Stages/map_{0:D4}", Tiled JSON with external tilesets) into <see cref="StageMap"/>s.
/// Damaged input never throws: the reason is logged as an error and returned in a failed result.
/// Besides the plain form our tool writes, the reader takes what the Tiled editor may save: base64 layer
/// data (uncompressed, zlib or gzip), tile layers inside group layers, and object or image layers, which
/// carry no tiles and are skipped with a warning.
/// </summary>
public static class StageMapReader
{
    /// <summary>Every piece of a stage lies within columns 0-8 and rows 0-10.</summary>
    public const int FrameColumns = 9;
    public const int FrameRows = 11;

    public static string AssetPath(int stageNumber) => string.Format("Stages/map_{0:D4}", stageNumber);

    /// <summary>Reads the map of a stage, resolving tiles against the tilesets of "Stages/Tilesets" (or the given names).</summary>
    public static StageMapLoadResult Load(int stageNumber, IEnumerable<string>? tilesetNames = null)
    {
        var path = AssetPath(stageNumber);
        string? text;
        try { text = Assets.LoadText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Fail(path, $"could not be read: {e.Message}", new List<string>());
        }
        if (text == null) return Fail(path, "not found", new List<string>());
        return Parse(text, tilesetNames ?? StageTilesets.LoadAll().Keys, stageNumber, path);
    }

    /// <summary>Reads map text. <paramref name="tilesetNames"/> are the loaded tilesets a reference may name.</summary>
    public static StageMapLoadResult Parse(string json, IEnumerable<string> tilesetNames, int stageNumber = 0, string? sourceName = null)
    {
        var name = sourceName ?? AssetPath(stageNumber);
        var warnings = new List<string>();
        try
        {
            return ParseCore(json, new HashSet<string>(tilesetNames, StringComparer.Ordinal), stageNumber, name, warnings);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or OverflowException or InvalidCastException or ArgumentException)
        {
            return Fail(name, $"is not a readable map: {e.Message}", warnings);
        }
    }

    private static StageMapLoadResult Fail(string name, string reason, List<string> warnings)
    {
        var message = $"Stage map '{name}' {reason}";
        Log.Error("[StageMap] " + message);
        return StageMapLoadResult.Failure(message, warnings);
    }

    private static void Warn(string name, string message, List<string> warnings)
    {
        var text = $"Stage map '{name}': {message}";
        warnings.Add(text);
        Log.Warning("[StageMap] " + text);
    }

    private static StageMapLoadResult ParseCore(string json, HashSet<string> known, int stageNumber, string name, List<string> warnings)
    {
        JToken rootToken;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            rootToken = JToken.ReadFrom(reader);
            while (reader.Read())
                if (reader.TokenType != JsonToken.Comment)
                    return Fail(name, "is not valid JSON: text after the map object", warnings);
        }
        catch (JsonReaderException e)
        {
            return Fail(name, $"is not valid JSON: {e.Message}", warnings);
        }
        if (rootToken is not JObject root) return Fail(name, "is not a JSON object", warnings);
        if (root["infinite"]?.Type == JTokenType.Boolean && root.Value<bool>("infinite"))
            return Fail(name, "is an infinite map; only fixed-size maps are supported", warnings);
        if (root["layers"] is not JArray layerArray) return Fail(name, "has no layers", warnings);
        if (root["tilesets"] is not JArray) return Fail(name, "has no tilesets", warnings);

        // Bring the layers into the plain form: tile layers only, data as an array of entries.
        var flat = new JArray();
        var problem = FlattenLayers(layerArray, flat, name, warnings, 0);
        if (problem != null) return Fail(name, problem, warnings);
        root["layers"] = flat;

        var map = root.ToObject<MapData>(JsonSerializer.CreateDefault());
        if (map == null) return Fail(name, "is empty", warnings);
        if (map.width <= 0) return Fail(name, $"has width {map.width}; it must be above 0", warnings);

        // Tileset references: keyed by file name, ordered by first id.
        var order = new SortedDictionary<int, string>();
        var firstIds = new HashSet<int>();
        var refs = map.tilesets ?? new List<MapData.TilesetInfo>();
        for (int i = 0; i < refs.Count; i++)
        {
            var r = refs[i];
            if (r == null) return Fail(name, $"has an empty tileset reference (#{i})", warnings);
            if (string.IsNullOrWhiteSpace(r.source))
                return Fail(name, $"has a tileset (#{i}, firstgid {r.firstgid}) without 'source'; tilesets must be external files", warnings);
            if (r.firstgid <= 0) return Fail(name, $"has tileset '{r.source}' with firstgid {r.firstgid}; it must be 1 or more", warnings);
            if (!firstIds.Add(r.firstgid)) return Fail(name, $"has two tilesets with firstgid {r.firstgid}", warnings);
            var key = TilesetKey(r.source);
            if (!known.Contains(key))
            {
                Warn(name, $"tileset '{r.source}' names no loaded tileset; its tiles are read as tiles of the tileset below it", warnings);
                continue;
            }
            order.Add(r.firstgid, key);
        }
        if (order.Count == 0 && refs.Count > 0) Warn(name, "no tileset reference names a loaded tileset; the board will be empty", warnings);
        var ordered = order.Select(kv => new StageMapTileset(kv.Value, kv.Key)).ToList();

        var layers = new List<StageMapLayer>();
        var mapLayers = map.layers ?? new List<MapData.LayerInfo>();
        for (int li = 0; li < mapLayers.Count; li++)
        {
            var layer = mapLayers[li];
            var layerName = string.IsNullOrEmpty(layer.name) ? $"#{li}" : layer.name;
            var data = layer.data!;
            if (map.height > 0 && data.Count != map.width * map.height)
                return Fail(name, $"layer '{layerName}' has {data.Count} entries; a {map.width}x{map.height} map needs {map.width * map.height}", warnings);
            var tiles = new List<StageTile>();
            bool negativeNoted = false, unresolvedNoted = false;
            for (int i = 0; i < data.Count; i++)
            {
                long entry = data[i];
                if (entry == 0) continue;
                if (entry < 0)
                {
                    if (!negativeNoted) Warn(name, $"layer '{layerName}' holds negative entries (written as signed numbers?); they are read as empty", warnings);
                    negativeNoted = true;
                    continue;
                }
                if (entry > TileIds.MaxEntry)
                    return Fail(name, $"layer '{layerName}' entry {i} ({entry}) is not a 32-bit tile id", warnings);
                var coord = new Point(i % map.width, i / map.width);
                if (!Resolve(ordered, entry, out var tileset, out var localId))
                {
                    if (!unresolvedNoted) Warn(name, $"layer '{layerName}' entry at {coord} ({entry}) belongs to no loaded tileset and is skipped", warnings);
                    unresolvedNoted = true;
                    continue;
                }
                if (coord.x >= FrameColumns || coord.y >= FrameRows)
                    return Fail(name, $"layer '{layerName}' has a tile at {coord}, outside the board frame of {FrameColumns} columns x {FrameRows} rows", warnings);
                tiles.Add(StageTileDecoder.Decode(coord, entry, tileset, localId));
            }
            layers.Add(new StageMapLayer(layerName, tiles));
        }

        var stageMap = new StageMap
        {
            StageNumber = stageNumber,
            Width = map.width,
            Height = map.height,
            Tilesets = ordered,
            Layers = layers,
            Data = map,
        };
        return StageMapLoadResult.Success(stageMap, warnings);
    }

    /// <summary>The key of a tileset reference: the file name after the last '/' (or '\'), cut at its first '.'.</summary>
    public static string TilesetKey(string source)
    {
        var file = source[(source.LastIndexOfAny(new[] { '/', '\\' }) + 1)..];
        int dot = file.IndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }

    /// <summary>The tileset of an entry (the last one whose first id is not above the global id) and the local id.</summary>
    public static bool Resolve(IReadOnlyList<StageMapTileset> ordered, long entry, out string tileset, out int localId)
    {
        tileset = "";
        localId = -1;
        if (TileIds.IsEmpty(entry)) return false;
        int gid = TileIds.GlobalId(entry);
        StageMapTileset? hit = null;
        foreach (var t in ordered)
        {
            if (t.FirstGid > gid) break;
            hit = t;
        }
        if (hit == null || hit.Value.FirstGid <= 0) return false;
        tileset = hit.Value.Name;
        localId = gid - hit.Value.FirstGid;
        return true;
    }

    private static string? FlattenLayers(JArray layers, JArray into, string name, List<string> warnings, int depth)
    {
        if (depth > 8) return "nests group layers too deep";
        for (int i = 0; i < layers.Count; i++)
        {
            if (layers[i] is not JObject layer) return $"has a layer (#{i}) that is not an object";
            var layerName = layer.Value<string>("name") ?? $"#{i}";
            var type = layer.Value<string>("type");
            if (type == "group")
            {
                if (layer["layers"] is JArray inner)
                {
                    var problem = FlattenLayers(inner, into, name, warnings, depth + 1);
                    if (problem != null) return problem;
                }
                continue;
            }
            if (type is "objectgroup" or "imagelayer")
            {
                Warn(name, $"layer '{layerName}' is an {type} and carries no tiles; skipped", warnings);
                continue;
            }
            if (layer["chunks"] != null && layer["data"] == null)
                return $"layer '{layerName}' is stored in chunks (infinite map); only fixed-size maps are supported";
            var data = layer["data"];
            if (data == null || data.Type == JTokenType.Null) return $"layer '{layerName}' has no 'data'";
            if (data.Type == JTokenType.String)
            {
                var encoding = layer.Value<string>("encoding");
                if (encoding != "base64") return $"layer '{layerName}' has text data with encoding '{encoding}'; expected base64";
                var entries = DecodeBase64(data.Value<string>()!, layer.Value<string>("compression") ?? "", out var why);
                if (entries == null) return $"layer '{layerName}' {why}";
                var copy = (JObject)layer.DeepClone();
                copy["data"] = new JArray(entries.Select(e => (object)e).ToArray());
                copy.Remove("encoding");
                copy.Remove("compression");
                into.Add(copy);
                continue;
            }
            if (data.Type != JTokenType.Array) return $"layer '{layerName}' has 'data' that is not a list of tile ids";
            foreach (var e in (JArray)data)
                if (e.Type != JTokenType.Integer) return $"layer '{layerName}' has a tile entry that is not a whole number ({e.ToString(Formatting.None)})";
            into.Add(layer);
        }
        return null;
    }

    private static long[]? DecodeBase64(string text, string compression, out string why)
    {
        why = "";
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text.Trim()); }
        catch (FormatException) { why = "has data that is not valid base64"; return null; }
        if (compression is not ("" or "zlib" or "gzip"))
        {
            why = $"uses compression '{compression}', which is not supported (save the layer as CSV, base64, zlib or gzip)";
            return null;
        }
        if (compression != "")
        {
            try
            {
                Stream source = new MemoryStream(bytes);
                bytes = Inflate(compression == "zlib" ? new ZLibStream(source, CompressionMode.Decompress) : new GZipStream(source, CompressionMode.Decompress));
            }
            catch (InvalidDataException e) { why = $"has damaged {compression} data ({e.Message})"; return null; }
        }
        if (bytes.Length % 4 != 0) { why = "has base64 data whose length is not a whole number of tile ids"; return null; }
        var result = new long[bytes.Length / 4];
        for (int i = 0; i < result.Length; i++)
            result[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4, 4));
        return result;
    }

    private static byte[] Inflate(Stream stream)
    {
        using (stream)
        {
            using var output = new MemoryStream();
            var buffer = new byte[8192];
            long total = 0;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                // A board layer is at most a few hundred entries; refuse anything absurd rather than filling memory.
                if (total > 16 * 1024 * 1024) throw new InvalidDataException("inflates to more than 16 MB");
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
    }
}
