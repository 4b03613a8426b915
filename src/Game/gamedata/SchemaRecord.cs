using Brindlemoor.Engine.Data;

namespace Brindlemoor.GameData;

/// <summary>
/// Base of the generated design records: opening a record by its key, writing a field (recorded as changed
/// only when the value differs), rereading a field from the asset, and passing store updates to referenced records.
/// </summary>
public abstract class SchemaRecord : DesignRecord
{
    protected enum FieldKind { Bool, Int, Float, String }

    /// <summary>A bool, int, float or string field of the schema.</summary>
    protected readonly record struct ScalarField(string Key, FieldKind Kind);

    private readonly string _schema;
    private readonly ScalarField[] _scalars;
    private readonly object[] _values;

    protected SchemaRecord(string schema, ScalarField[] scalars)
    {
        _schema = schema;
        _scalars = scalars;
        _values = new object[scalars.Length];
        for (int i = 0; i < scalars.Length; i++) _values[i] = InitialValue(scalars[i].Kind);
    }

    private static object InitialValue(FieldKind kind) => kind switch
    {
        FieldKind.Bool => false,
        FieldKind.Int => 0,
        FieldKind.Float => 0f,
        _ => "",
    };

    private static object Read(DesignItem item, ScalarField field) => field.Kind switch
    {
        FieldKind.Bool => item.ReadBool(field.Key),
        FieldKind.Int => item.ReadInt(field.Key),
        FieldKind.Float => item.ReadFloat(field.Key),
        _ => item.ReadString(field.Key),
    };

    private object Changed(string key, int index) => _scalars[index].Kind switch
    {
        FieldKind.Bool => DesignData.GetChanged(key, _scalars[index].Key, (bool)_values[index]),
        FieldKind.Int => DesignData.GetChanged(key, _scalars[index].Key, (int)_values[index]),
        FieldKind.Float => DesignData.GetChanged(key, _scalars[index].Key, (float)_values[index]),
        _ => DesignData.GetChanged(key, _scalars[index].Key, (string)_values[index]),
    };

    protected bool GetBool(int index) => (bool)_values[index];
    protected int GetInt(int index) => (int)_values[index];
    protected float GetFloat(int index) => (float)_values[index];
    protected string GetString(int index) => (string)_values[index];

    protected void Set(int index, bool value)
    {
        if ((bool)_values[index] == value) return;
        _values[index] = value;
        DesignData.SetChanged(Key, _scalars[index].Key, value);
    }

    protected void Set(int index, int value)
    {
        if ((int)_values[index] == value) return;
        _values[index] = value;
        DesignData.SetChanged(Key, _scalars[index].Key, value);
    }

    protected void Set(int index, float value)
    {
        if ((float)_values[index] == value) return;
        _values[index] = value;
        DesignData.SetChanged(Key, _scalars[index].Key, value);
    }

    protected void Set(int index, string value)
    {
        if (string.Equals((string)_values[index], value, StringComparison.Ordinal)) return;
        _values[index] = value;
        DesignData.SetChanged(Key, _scalars[index].Key, value);
    }

    /// <summary>Gives a field a value without recording it as changed (for built-in values of a missing item).</summary>
    protected void Preset(string fieldKey, object value)
    {
        int index = Array.FindIndex(_scalars, f => f.Key == fieldKey);
        if (index < 0 || value.GetType() != _values[index].GetType())
            throw new ArgumentException($"{GetType().Name} has no {value.GetType().Name} field {fieldKey}");
        _values[index] = value;
    }

    public override void LoadFromDict(string key, DesignItem? fields)
    {
        Key = key;
        if (fields != null)
        {
            for (int i = 0; i < _scalars.Length; i++) _values[i] = Read(fields, _scalars[i]);
            ReadOtherFields(key, fields);
        }
        LoadFromSavedData(key);
    }

    public override void LoadFromSavedData(string key)
    {
        Key = key;
        for (int i = 0; i < _scalars.Length; i++) _values[i] = Changed(key, i);
        ReadOtherChanges(key);
    }

    /// <summary>Reads the reference and list fields from the item's field map (after the plain fields).</summary>
    protected virtual void ReadOtherFields(string key, DesignItem fields) { }

    /// <summary>Takes the changed values of the reference and list fields (after the plain fields).</summary>
    protected virtual void ReadOtherChanges(string key) { }

    /// <summary>A record with no references or lists has nothing to pass the update on to.</summary>
    public override void UpdateCustomItems(bool rebuildKeyList) { }

    public override Dictionary<string, object?> SaveToDict()
    {
        var dict = new Dictionary<string, object?>(StringComparer.Ordinal) { [DesignData.SchemaField] = _schema };
        for (int i = 0; i < _scalars.Length; i++) dict[_scalars[i].Key] = _values[i];
        WriteOtherFields(dict);
        return dict;
    }

    /// <summary>Adds the reference and list fields to the field map (after the plain fields).</summary>
    protected virtual void WriteOtherFields(Dictionary<string, object?> dict) { }

    /// <summary>Drops the field's changed value and rereads it from the asset (its initial value when the item is gone).</summary>
    protected void ResetScalar(int index)
    {
        var item = ResetField(_scalars[index].Key);
        _values[index] = item == null ? InitialValue(_scalars[index].Kind) : Read(item, _scalars[index]);
    }

    /// <summary>Writes every bool, int, float and string field into the clone, as its setters do.</summary>
    protected void CopyScalarsTo(SchemaRecord clone)
    {
        for (int i = 0; i < _scalars.Length; i++)
        {
            switch (_values[i])
            {
                case bool b: clone.Set(i, b); break;
                case int n: clone.Set(i, n); break;
                case float x: clone.Set(i, x); break;
                case string t: clone.Set(i, t); break;
            }
        }
    }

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
        var record = RecordLists.Reference(Key, fieldKey, ResetField(fieldKey)?.ReadString(fieldKey) ?? "", construct);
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
