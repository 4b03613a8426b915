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

    /// <summary>
    /// The file endings a stage map may have, in the order they are looked for: the name as it stands, Tiled's
    /// older ".json", its newer ".tmj", and ".txt".
    /// </summary>
    public static readonly string[] MapEndings = { "", ".json", ".tmj", ".txt" };

    /// <summary>A stage map is a few kilobytes; a file far beyond that is refused before it is read.</summary>
    public const long MaxMapBytes = 1024 * 1024;

    /// <summary>Reads the map of a stage, resolving tiles against the tilesets of "Stages/Tilesets" (or the given names).</summary>
    public static StageMapLoadResult Load(int stageNumber, IEnumerable<string>? tilesetNames = null)
    {
        var path = AssetPath(stageNumber);
        var warnings = new List<string>();
        string? file = MapEndings.Select(e => Assets.ResolvePath(path + e)).FirstOrDefault(f => f != null && File.Exists(f));
        if (file == null) return Fail(path, "not found", warnings);
        string text;
        try
        {
            long length = new FileInfo(file).Length;
            if (length > MaxMapBytes) return Fail(path, $"is {length} bytes; a stage map is at most {MaxMapBytes} bytes", warnings);
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Fail(path, $"could not be read: {e.Message}", warnings);
        }
        var loaded = StageTilesets.LoadAll();
        var names = tilesetNames ?? loaded.Keys;
        var known = names.Distinct(StringComparer.Ordinal)
            .ToDictionary(n => n, n => loaded.TryGetValue(n, out var t) && t.tilecount > 0 ? t.tilecount : (int?)null, StringComparer.Ordinal);
        return Parse(text, known, stageNumber, path);
    }

    /// <summary>Reads map text. <paramref name="tilesetNames"/> are the loaded tilesets a reference may name.</summary>
    public static StageMapLoadResult Parse(string json, IEnumerable<string> tilesetNames, int stageNumber = 0, string? sourceName = null)
        => Parse(json, tilesetNames.Distinct(StringComparer.Ordinal).ToDictionary(n => n, _ => (int?)null, StringComparer.Ordinal), stageNumber, sourceName);

    /// <summary>
    /// Reads map text against the loaded tilesets and their tile counts (null: count unknown, so only the
    /// next tileset's first id bounds its tiles).
    /// </summary>
    public static StageMapLoadResult Parse(string json, IReadOnlyDictionary<string, int?> tilesets, int stageNumber = 0, string? sourceName = null)
    {
        var name = sourceName ?? AssetPath(stageNumber);
        var warnings = new List<string>();
        if (json.Length > MaxMapBytes) return Fail(name, $"is {json.Length} characters; a stage map is at most {MaxMapBytes}", warnings);
        try
        {
            return ParseCore(json, tilesets, stageNumber, name, warnings);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or OverflowException or InvalidCastException or ArgumentException)
        {
            return Fail(name, $"is not a readable map: {e.Message}", warnings);
        }
    }

    /// <summary>"a" or "an" before a word, by its first letter.</summary>
    private static string WithArticle(string word)
    {
        string shown = word.Length > 40 ? word[..40] + "..." : word;
        return (word.Length > 0 && "aeiouAEIOU".Contains(word[0]) ? "an " : "a ") + shown;
    }

    /// <summary>A value of the wrong kind as a refusal shows it: short values as written, lists and objects by kind.</summary>
    private static string Shown(JToken value) => value.Type switch
    {
        JTokenType.Array => "a list",
        JTokenType.Object => "an object",
        _ => value.ToString(Formatting.None) is var text && text.Length > 40 ? text[..40] + "..." : value.ToString(Formatting.None),
    };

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

    private static StageMapLoadResult ParseCore(string json, IReadOnlyDictionary<string, int?> known, int stageNumber, string name, List<string> warnings)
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
        if (root["orientation"] is { Type: not JTokenType.String and not JTokenType.Null } odd)
            return Fail(name, $"has an orientation that is {Shown(odd)}, not a name; only orthogonal maps are supported", warnings);
        var orientation = root.Value<string?>("orientation");
        if (orientation != null && orientation != "orthogonal")
            return Fail(name, $"is {WithArticle(orientation)} map; only orthogonal maps are supported", warnings);
        // The size is checked before any layer is read: every layer holds width x height entries, and
        // nothing of a stage may lie outside the board frame.
        if (root["width"]?.Type != JTokenType.Integer || root["height"]?.Type != JTokenType.Integer)
            return Fail(name, "has no whole-number width and height", warnings);
        long width = root.Value<long>("width"), height = root.Value<long>("height");
        if (width <= 0) return Fail(name, $"has width {width}; it must be above 0", warnings);
        if (height <= 0) return Fail(name, $"has height {height}; it must be above 0", warnings);
        if (width > FrameColumns || height > FrameRows)
            return Fail(name, $"is {width}x{height}, larger than the board frame of {FrameColumns} columns x {FrameRows} rows", warnings);
        int cellCount = (int)(width * height);

        // Bring the layers into the plain form: tile layers only, data as an array of entries.
        var flat = new JArray();
        var problem = FlattenLayers(layerArray, flat, name, warnings, 0, cellCount);
        if (problem != null) return Fail(name, problem, warnings);
        root["layers"] = flat;

        var map = root.ToObject<MapData>(JsonSerializer.CreateDefault());
        if (map == null) return Fail(name, "is empty", warnings);

        // Tileset references: keyed by file name. Tiled writes them in rising order of first id, each
        // starting past the tiles of the one before; anything else would read tiles as another tileset's.
        var ordered = new List<StageMapTileset>();
        var counts = new List<int?>();
        var refs = map.tilesets ?? new List<MapData.TilesetInfo>();
        for (int i = 0; i < refs.Count; i++)
        {
            var r = refs[i];
            if (r == null) return Fail(name, $"has an empty tileset reference (#{i})", warnings);
            if (string.IsNullOrWhiteSpace(r.source))
                return Fail(name, $"has a tileset (#{i}, firstgid {r.firstgid}) without 'source'; tilesets must be external files", warnings);
            if (r.firstgid <= 0) return Fail(name, $"has tileset '{r.source}' with firstgid {r.firstgid}; it must be 1 or more", warnings);
            var key = TilesetKey(r.source);
            if (!known.TryGetValue(key, out var count))
                return Fail(name, $"refers to tileset '{r.source}', which names no loaded tileset (loaded: {string.Join(", ", known.Keys.OrderBy(k => k, StringComparer.Ordinal))})", warnings);
            if (ordered.Count > 0)
            {
                var before = ordered[^1];
                if (r.firstgid <= before.FirstGid)
                    return Fail(name, $"has tileset '{r.source}' with firstgid {r.firstgid} after '{before.Name}' with firstgid {before.FirstGid}; first ids must rise in file order (swapped?)", warnings);
                if (counts[^1] is int n && (long)before.FirstGid + n > r.firstgid)
                    return Fail(name, $"has tileset '{r.source}' with firstgid {r.firstgid} inside the {n} tiles of '{before.Name}' (firstgid {before.FirstGid})", warnings);
            }
            ordered.Add(new StageMapTileset(key, r.firstgid));
            counts.Add(count);
        }

        var layers = new List<StageMapLayer>();
        var mapLayers = map.layers ?? new List<MapData.LayerInfo>();
        for (int li = 0; li < mapLayers.Count; li++)
        {
            var layer = mapLayers[li];
            var layerName = string.IsNullOrEmpty(layer.name) ? $"#{li}" : layer.name;
            var data = layer.data!;
            if (data.Count != cellCount)
                return Fail(name, $"layer '{layerName}' has {data.Count} entries; a {width}x{height} map needs {cellCount}", warnings);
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
                int setIndex = ordered.FindLastIndex(t => t.FirstGid <= TileIds.GlobalId(entry));
                if (setIndex >= 0 && counts[setIndex] is int tileCount && localId >= tileCount)
                    return Fail(name, $"layer '{layerName}' entry at {coord} ({entry}) is tile {localId} of tileset '{tileset}', which has {tileCount} tiles", warnings);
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

    private static string? FlattenLayers(JArray layers, JArray into, string name, List<string> warnings, int depth, int cellCount)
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
                    var problem = FlattenLayers(inner, into, name, warnings, depth + 1, cellCount);
                    if (problem != null) return problem;
                }
                continue;
            }
            if (type is "objectgroup" or "imagelayer")
            {
                Warn(name, $"layer '{layerName}' is {(type == "objectgroup" ? "an object layer" : "an image layer")} and carries no tiles; skipped", warnings);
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
                var entries = DecodeBase64(data.Value<string>()!, layer.Value<string>("compression") ?? "", cellCount, out var why);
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

    private static long[]? DecodeBase64(string text, string compression, int cellCount, out string why)
    {
        why = "";
        long expected = cellCount * 4L;
        if (compression == "" && text.Trim().Length > (expected + 2) / 3 * 4)
        {
            why = $"has base64 data longer than the {expected} bytes of {cellCount} tile ids";
            return null;
        }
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
                bytes = Inflate(compression == "zlib" ? new ZLibStream(source, CompressionMode.Decompress) : new GZipStream(source, CompressionMode.Decompress), expected);
            }
            catch (InvalidDataException e) { why = $"has damaged {compression} data ({e.Message})"; return null; }
        }
        if (bytes.Length % 4 != 0) { why = "has base64 data whose length is not a whole number of tile ids"; return null; }
        var result = new long[bytes.Length / 4];
        for (int i = 0; i < result.Length; i++)
            result[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4, 4));
        return result;
    }

    /// <summary>The inflated bytes; more than <paramref name="limit"/> is refused as soon as it is seen.</summary>
    private static byte[] Inflate(Stream stream, long limit)
    {
        using (stream)
        {
            using var output = new MemoryStream();
            var buffer = new byte[1024];
            long total = 0;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                if (total > limit) throw new InvalidDataException($"inflates to more than the {limit} bytes a layer of this map holds");
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
    }
}
