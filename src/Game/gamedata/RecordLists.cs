using System.Diagnostics.CodeAnalysis;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;

namespace Brindlemoor.GameData;

/// <summary>Helpers shared by the design record classes for item look-up, references and record lists.</summary>
internal static class RecordLists
{
    /// <summary>The item of a key when it exists and belongs to the schema; an item of another schema is logged and ignored.</summary>
    public static bool TryGetItem(string key, string schema, [NotNullWhen(true)] out DesignItem? item)
    {
        if (!DesignData.TryGetItem(key, out var found))
        {
            item = null;
            return false;
        }
        if (found.Schema != schema)
        {
            DesignData.ReportDamage(key, DesignData.SchemaField, $"is \"{found.Schema}\" but is read as a \"{schema}\" record");
            item = null;
            return false;
        }
        item = found;
        return true;
    }

    /// <summary>
    /// The record <paramref name="ownerKey"/>'s <paramref name="field"/> refers to; an absent or empty key
    /// refers to nothing. A key that names no item refers to nothing too (with a warning), so a slip in the
    /// data never adds a blank record to the catalogue.
    /// </summary>
    public static T? Reference<T>(string ownerKey, string field, string key, Func<string, T> construct) where T : DesignRecord
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (!Names(ownerKey, field, key)) return null;
        return construct(key);
    }

    /// <summary>True when <paramref name="key"/> is an item; otherwise a warning names the owner, the field and the key.</summary>
    private static bool Names(string ownerKey, string field, string key)
    {
        if (DesignData.HasItem(key)) return true;
        Log.Warning($"Design data '{DesignData.AssetName}': item '{ownerKey}' field '{field}' names \"{key}\", which is no item; nothing is added for it");
        return false;
    }

    /// <summary>A new list of records, one per key in order; empty keys are logged and left out.</summary>
    public static List<T> Records<T>(string ownerKey, string field, List<string>? keys, Func<string, T> construct) where T : DesignRecord
    {
        var list = new List<T>(keys?.Count ?? 0);
        if (keys == null) return list;
        foreach (var key in keys)
        {
            if (string.IsNullOrEmpty(key))
            {
                DesignData.ReportDamage(ownerKey, field, "holds an empty item key; left out");
                continue;
            }
            if (!Names(ownerKey, field, key)) continue;
            list.Add(construct(key));
        }
        return list;
    }

    /// <summary>The item keys of a record list (null for no list).</summary>
    public static List<string>? KeysOf<T>(List<T>? records) where T : DesignRecord =>
        records?.Select(r => r.Key).ToList();

    /// <summary>The reference as changed during this run; the current record when the recorded key is its own.</summary>
    public static T? ChangedReference<T>(string key, string field, T? current, Func<string, T> construct) where T : DesignRecord
    {
        if (!DesignData.HasChanged(key, field)) return current;
        var changed = DesignData.GetChanged(key, field, current?.Key ?? "");
        if (changed == (current?.Key ?? "")) return current;
        return Reference(key, field, changed, construct);
    }

    /// <summary>The record list as changed during this run, rebuilt from its recorded keys.</summary>
    public static List<T>? ChangedRecords<T>(string key, string field, List<T>? current, Func<string, T> construct) where T : DesignRecord
    {
        if (!DesignData.HasChanged(key, field)) return current;
        var keys = DesignData.GetChanged<List<string>?>(key, field, null);
        return keys == null ? null : Records(key, field, keys, construct);
    }
}
