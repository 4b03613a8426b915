using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Carries the boosters the player chose before a stage into the stage. Registering a booster spends one
/// of the player's items at once; the board reads the flags while the stage gets ready and whenever a
/// rocket goes off (the enhanced rocket). The choice stays for every attempt until a stage dialog clears it.
/// </summary>
public class GameAdaptor : Singleton<GameAdaptor>
{
    private readonly Dictionary<InGameItemType, bool> _boostItems = new();

    /// <summary>Spends one item of the type through the controller; only a spent item is registered.
    /// Without a controller (the developer's stage view, tests) the item is free.</summary>
    public bool RegisterBoostItem(InGameItemType type)
    {
        var core = CoreManager.InstanceOrNull;
        if (core != null && !core.RequestUseInGameItem(type)) return false;
        _boostItems[type] = true;
        return true;
    }

    public bool UsedBoostItem(InGameItemType type) => _boostItems.TryGetValue(type, out bool on) && on;

    public void ClearAllBoostItems() => _boostItems.Clear();

    /// <summary>The flag of the live adaptor; false when there is none.</summary>
    public static bool IsUsed(InGameItemType type)
    {
        var a = InstanceOrNull;
        return a != null && a.UsedBoostItem(type);
    }
}
