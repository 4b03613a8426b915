namespace Brindlemoor.Engine.Data;

/// <summary>
/// Base of every design record: a typed view of one item of the design-data store, opened by its key.
/// </summary>
public abstract class DesignRecord
{
    /// <summary>The item key the record was constructed with.</summary>
    public string Key { get; protected set; } = "";

    /// <summary>Reads every field from the item's field map (absent map: nothing read), then the changed values.</summary>
    public abstract void LoadFromDict(string key, DesignItem? fields);

    /// <summary>Takes the values recorded as changed during this run for every field.</summary>
    public abstract void LoadFromSavedData(string key);

    /// <summary>Passes the store's item update on to the records this one refers to.</summary>
    public abstract void UpdateCustomItems(bool rebuildKeyList);

    /// <summary>The record in the store's field-map form: "_gdeSchema", then every field.</summary>
    public abstract Dictionary<string, object?> SaveToDict();

    public override string ToString() => $"{GetType().Name}({Key})";
}
