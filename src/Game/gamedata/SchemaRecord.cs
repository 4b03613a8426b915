using Brindlemoor.Engine.Data;

namespace Brindlemoor.GameData;

/// <summary>
/// Base of the generated design records: opening a record by its key, writing a field (recorded as changed
/// only when the value differs), rereading a field from the asset, and passing store updates to referenced records.
/// </summary>
public abstract class SchemaRecord : DesignRecord
{
    private readonly string _schema;

    protected SchemaRecord(string schema) => _schema = schema;

    /// <summary>Reads the record of the key (the asset item when it exists, else only the changed values) and registers it; true when the item exists.</summary>
    protected bool Open(string key)
    {
        Key = key;
        var found = RecordLists.TryGetItem(key, _schema, out var item);
        if (found) LoadFromDict(key, item);
        else LoadFromSavedData(key);
        DesignData.RegisterItem(_schema, key);
        return found;
    }

    /// <summary>Rereads every field from the asset, dropping this run's changed values.</summary>
    public void ResetAll()
    {
        DesignData.DeregisterItem(_schema, Key);
        if (RecordLists.TryGetItem(Key, _schema, out var item)) LoadFromDict(Key, item);
    }

    protected void Set(ref bool field, bool value, string fieldKey)
    {
        if (field == value) return;
        field = value;
        DesignData.SetChanged(Key, fieldKey, value);
    }

    protected void Set(ref int field, int value, string fieldKey)
    {
        if (field == value) return;
        field = value;
        DesignData.SetChanged(Key, fieldKey, value);
    }

    protected void Set(ref float field, float value, string fieldKey)
    {
        if (field == value) return;
        field = value;
        DesignData.SetChanged(Key, fieldKey, value);
    }

    protected void Set(ref string field, string value, string fieldKey)
    {
        if (string.Equals(field, value, StringComparison.Ordinal)) return;
        field = value;
        DesignData.SetChanged(Key, fieldKey, value);
    }

    /// <summary>Points a reference field at another record; the change is recorded as the record's key ("" for none).</summary>
    protected void SetReference<T>(ref T? field, T? value, string fieldKey) where T : DesignRecord
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        DesignData.SetChanged(Key, fieldKey, value?.Key ?? "");
    }

    /// <summary>Drops the field's changed value; the asset item to reread it from, null when the item is gone.</summary>
    protected DesignItem? ResetField(string fieldKey)
    {
        DesignData.ResetField(Key, fieldKey);
        RecordLists.TryGetItem(Key, _schema, out var item);
        return item;
    }

    /// <summary>The int list field reread from the asset.</summary>
    protected List<int>? ResetIntList(string fieldKey) =>
        DesignData.GetChanged(Key, fieldKey, ResetField(fieldKey)?.ReadIntList(fieldKey));

    /// <summary>The reference field reread from the asset, with the referenced record reset too.</summary>
    protected T? ResetReference<T>(string fieldKey, Func<string, T> construct) where T : SchemaRecord
    {
        var record = RecordLists.Reference(ResetField(fieldKey)?.ReadString(fieldKey) ?? "", construct);
        record?.ResetAll();
        return record;
    }

    /// <summary>The record list field reread from the asset, with every listed record reset too.</summary>
    protected List<T>? ResetRecords<T>(string fieldKey, Func<string, T> construct) where T : SchemaRecord
    {
        var item = ResetField(fieldKey);
        var records = item == null ? null : RecordLists.Records(Key, fieldKey, item.ReadKeyList(fieldKey), construct);
        records = RecordLists.ChangedRecords(Key, fieldKey, records, construct);
        if (records != null) foreach (var record in records) record.ResetAll();
        return records;
    }

    /// <summary>Passes the store's item update on to a referenced record and the records it refers to.</summary>
    protected static void UpdateReferenced(DesignRecord? record, bool rebuildKeyList)
    {
        if (record == null) return;
        DesignData.UpdateItem(record, rebuildKeyList);
        record.UpdateCustomItems(rebuildKeyList);
    }

    /// <summary>Passes the store's item update on to every record of a list.</summary>
    protected static void UpdateReferenced<T>(List<T>? records, bool rebuildKeyList) where T : DesignRecord
    {
        if (records == null) return;
        foreach (var record in records) UpdateReferenced(record, rebuildKeyList);
    }
}
