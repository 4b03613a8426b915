using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A row of booster slots managed together: refreshed, registered for the coming stage and reset as one.</summary>
public sealed class BoosterItemSelector : Component
{
    private readonly Dictionary<InGameItemType, BoosterItemEntry> _boostItems = new();
    private bool _initialized;

    public IReadOnlyDictionary<InGameItemType, BoosterItemEntry> BoostItems => _boostItems;

    protected override void Awake() => InitializeBoostItems();

    public void InitializeBoostItems()
    {
        if (_initialized) return;
        _initialized = true;
        foreach (var child in GameObject.Children)
        {
            var entry = child.GetComponent<BoosterItemEntry>();
            if (entry == null) continue;
            entry.CallbackToggle = OnToggleBoostItem;
            entry.Bind();
            _boostItems[entry.ItemType] = entry;
        }
    }

    public void UpdateBoostItems()
    {
        InitializeBoostItems();
        foreach (var e in _boostItems.Values) e.UpdateInformation();
    }

    /// <summary>Hands every picked booster to the adaptor (which spends one of each), then unpicks them all.</summary>
    public void RegisterBoostItems()
    {
        var adaptor = GameAdaptor.InstanceOrNull;
        foreach (var e in _boostItems.Values)
            if (e.IsOn) adaptor?.RegisterBoostItem(e.ItemType);
        ResetBoostItems();
    }

    public void ResetBoostItems()
    {
        foreach (var e in _boostItems.Values) e.Reset();
    }

    public void OnToggleBoostItem() { }
}
