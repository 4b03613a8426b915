using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Engine.Data;

/// <summary>
/// The design-data store. Opens the JSON data asset (one object: every member is an item whose value
/// holds "_gdeSchema" and one member per field; members named "_gdeSchema_..." describe schemas) and
/// answers items by key. Keeps each schema's item keys in asset order, then keys registered later,
/// and a map of changed field values per item for the run; nothing is ever written back.
/// Damaged data is logged with the item and field and never throws.
/// </summary>
public static class DesignData
{
    public const string SchemaField = "_gdeSchema";
    public const string SchemaDescriptionPrefix = "_gdeSchema_";

    private sealed class Changes
    {
        public Changes(string schema) { Schema = schema; }
        public string Schema { get; }
        public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);
    }

    private sealed class KeySet
    {
        public readonly List<string> Order = new();
        public readonly HashSet<string> Members = new(StringComparer.Ordinal);

        public void Add(string key) { if (Members.Add(key)) Order.Add(key); }
        public void Remove(string key) { if (Members.Remove(key)) Order.Remove(key); }
    }

    private static readonly Dictionary<string, DesignItem> _items = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, KeySet> _schemaKeys = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Changes> _changes = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>True once an asset has been opened and parsed.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>Name of the asset last opened.</summary>
    public static string AssetName { get; private set; } = "";

    /// <summary>Number of items held.</summary>
    public static int ItemCount => _items.Count;

    /// <summary>
    /// Opens a data asset through <see cref="Assets.LoadText"/>. A missing or unparseable asset is
    /// logged as an error and leaves the store without items; the result is false.
    /// </summary>
    public static bool Init(string assetName = "gde_data")
    {
        var text = Assets.LoadText(assetName);
        if (text == null)
        {
            Clear();
            AssetName = assetName;
            Log.Error($"Design data '{assetName}' is missing; every record reads initial values");
            return false;
        }
        return InitFromText(text, assetName);
    }

    /// <summary>Opens design data from its JSON text (tests, tools).</summary>
    public static bool InitFromText(string json, string assetName = "gde_data")
    {
        Clear();
        AssetName = assetName;
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            var token = JToken.ReadFrom(reader, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Ignore, CommentHandling = CommentHandling.Ignore });
            if (token is not JObject obj)
            {
                Log.Error($"Design data '{assetName}' is damaged: the top level is {token.Type}, not an object");
                return false;
            }
            root = obj;
        }
        catch (JsonException e)
        {
            Log.Error($"Design data '{assetName}' is damaged and was not loaded: {e.Message}");
            return false;
        }

        foreach (var member in root.Properties())
        {
            var key = member.Name;
            if (key.StartsWith(SchemaDescriptionPrefix, StringComparison.Ordinal)) continue;
            if (member.Value is not JObject fields)
            {
                ReportDamage(key, "", $"is {member.Value.Type}, not an object; item skipped");
                continue;
            }
            if (!fields.TryGetValue(SchemaField, out var schemaToken) || schemaToken.Type != JTokenType.String
                || string.IsNullOrEmpty(schemaToken.Value<string>()))
            {
                ReportDamage(key, SchemaField, "is missing or not a schema name; item skipped");
                continue;
            }
            if (key.Length == 0)
            {
                ReportDamage(key, "", "has an empty key; item skipped");
                continue;
            }
            var schema = schemaToken.Value<string>()!;
            _items[key] = new DesignItem(key, schema, fields);
            KeysOf(schema).Add(key);
        }
        IsOpen = true;
        return true;
    }

    /// <summary>Forgets every item, key set and changed value.</summary>
    public static void Clear()
    {
        _items.Clear();
        _schemaKeys.Clear();
        _changes.Clear();
        _reported.Clear();
        IsOpen = false;
    }

    /// <summary>Logs damage of an item once per item and field.</summary>
    public static void ReportDamage(string key, string field, string problem)
    {
        if (!_reported.Add(key + "\n" + field + "\n" + problem)) return;
        var where = field.Length > 0 ? $"item '{key}' field '{field}'" : $"item '{key}'";
        Log.Error($"Design data '{AssetName}': {where} {problem}");
    }

    // ---- items ----

    /// <summary>The item of a key; not found for an empty key or a key that names no item.</summary>
    public static bool TryGetItem(string? key, out DesignItem item)
    {
        if (!string.IsNullOrEmpty(key) && _items.TryGetValue(key, out var found))
        {
            item = found;
            return true;
        }
        item = null!;
        return false;
    }

    public static bool HasItem(string? key) => !string.IsNullOrEmpty(key) && _items.ContainsKey(key);

    /// <summary>The item keys of a schema: the asset's items in asset order, then keys registered later.</summary>
    public static IReadOnlyList<string> GetSchemaKeys(string schema) =>
        _schemaKeys.TryGetValue(schema, out var set) ? set.Order.ToArray() : Array.Empty<string>();

    /// <summary>Every schema that holds keys, in first-seen order.</summary>
    public static IEnumerable<string> Schemas => _schemaKeys.Keys;

    /// <summary>One new record per key of a schema, in key-set order; empty when the schema has none.</summary>
    public static List<T> GetAll<T>(string schema, Func<string, T> construct)
    {
        var keys = GetSchemaKeys(schema);
        var list = new List<T>(keys.Count);
        foreach (var key in keys) list.Add(construct(key));
        return list;
    }

    // ---- registration and changed values ----

    /// <summary>
    /// Registers an item: when no changed-value entry exists for the key one is made and the key joins
    /// the schema's key set. An empty key is never registered.
    /// </summary>
    public static void RegisterItem(string schema, string key)
    {
        if (string.IsNullOrEmpty(key) || _changes.ContainsKey(key)) return;
        _changes[key] = new Changes(schema);
        KeysOf(schema).Add(key);
    }

    /// <summary>Drops the item's changed values and takes its key out of the schema's key set.</summary>
    public static void DeregisterItem(string schema, string key)
    {
        _changes.Remove(key);
        if (_schemaKeys.TryGetValue(schema, out var set)) set.Remove(key);
    }

    /// <summary>Drops one changed field (an empty field name drops the item's whole entry).</summary>
    public static void ResetField(string key, string field)
    {
        if (!_changes.TryGetValue(key, out var entry)) return;
        if (string.IsNullOrEmpty(field)) _changes.Remove(key);
        else entry.Fields.Remove(field);
    }

    /// <summary>Records a changed value for the rest of the run (memory only).</summary>
    public static void SetChanged(string key, string field, object? value)
    {
        if (!_changes.TryGetValue(key, out var entry))
        {
            entry = new Changes(_items.TryGetValue(key, out var item) ? item.Schema : "");
            _changes[key] = entry;
        }
        entry.Fields[field] = value;
    }

    /// <summary>The value most recently recorded for (key, field), else the default.</summary>
    public static T GetChanged<T>(string key, string field, T defaultValue) =>
        _changes.TryGetValue(key, out var entry) && entry.Fields.TryGetValue(field, out var v) && v is T typed ? typed : defaultValue;

    public static bool HasChanged(string key, string field) =>
        _changes.TryGetValue(key, out var entry) && entry.Fields.ContainsKey(field);

    /// <summary>The store's item update: records keep nothing the store must refresh.</summary>
    public static void UpdateItem(DesignRecord record, bool rebuildKeyList) { }

    /// <summary>A fresh random key ("xxxxxxxx-xxxx-xxxx-xxxx-xxxxxxxxxxxx") for a cloned record.</summary>
    public static string NewGuidKey() => Guid.NewGuid().ToString("D");

    private static KeySet KeysOf(string schema)
    {
        if (!_schemaKeys.TryGetValue(schema, out var set)) _schemaKeys[schema] = set = new KeySet();
        return set;
    }
}
