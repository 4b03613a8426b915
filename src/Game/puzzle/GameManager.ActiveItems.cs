using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    /// <summary>Selects a hammer (as the in-game menu does) or cancels the selection.</summary>
    public void SendEvent_ActiveItemSelected(ActiveItemState state, InGameItemType type)
    {
        var e = BoardEvents.Get<EvntInGameActiveItemState>();
        if (e == null) { _activeItemState = state; _activeItemType = type; return; }
        e.State = state;
        e.ItemType = type;
        BoardEvents.Trigger(e);
    }

    public InGameItemType ActiveItemType => _activeItemType;

    /// <summary>Spends one hammer and strikes the cell with it; nothing when the item cannot be spent.</summary>
    public ActiveItemHammer? StrikeWithHammer(InGameItemType type, Point cell)
    {
        var core = CoreManager.InstanceOrNull;
        if (core != null && !core.RequestUseInGameItem(type)) return null;
        string? template = DataManager.InstanceOrNull?.GetInGameItemData(type)?.prefab_id;
        BoardTemplates.EnsureRegistered();
        if (string.IsNullOrEmpty(template) || template == "none" || !Assets.HasTemplate(BoardTemplates.PathOf(template)))
            template = type switch
            {
                InGameItemType.Play_Hammer1 => "ActiveItem_Hammer_Bronze",
                InGameItemType.Play_Hammer2 => "ActiveItem_Hammer_Silver",
                InGameItemType.Play_Hammer3 => "ActiveItem_Hammer_Gold",
                _ => null,
            };
        if (template == null) return null;
        var go = BoardPool.Get(template);
        var hammer = go?.GetComponent<ActiveItemHammer>();
        if (go == null || hammer == null) { BoardPool.Return(go); return null; }
        hammer.TargetCoord = cell;
        hammer.Use(ParentParticles);
        return hammer;
    }
}
