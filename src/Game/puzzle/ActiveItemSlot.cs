using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The hammer the player holds over the board: its state (none, casting, hit, cancelled) and kind, as the in-game
/// menu's events set them, and the strike itself (a hammer spent and sent to the cell).
/// </summary>
public sealed class ActiveItemSlot
{
    private readonly GameManager _gm;

    public ActiveItemSlot(GameManager gm) { _gm = gm; }

    public ActiveItemState State { get; private set; } = ActiveItemState.None;
    public InGameItemType Type { get; private set; } = InGameItemType.None;

    /// <summary>A new stage: no hammer is held (the kind last chosen is kept).</summary>
    public void ClearState() => State = ActiveItemState.None;

    /// <summary>Takes the state an event announces: a cancel ends the selection, a hit spends the kind, a cast takes it.</summary>
    public void Apply(ActiveItemState state, InGameItemType type)
    {
        State = state;
        switch (state)
        {
            case ActiveItemState.Cancel:
                State = ActiveItemState.None;
                Type = InGameItemType.None;
                break;
            case ActiveItemState.Hit:
                Type = InGameItemType.None;
                break;
            case ActiveItemState.Casting:
                Type = type;
                break;
        }
    }

    /// <summary>Selects a hammer (as the in-game menu does) or cancels the selection, through the board's events
    /// when they run.</summary>
    public void Select(ActiveItemState state, InGameItemType type)
    {
        var e = BoardEvents.Get<EvntInGameActiveItemState>();
        if (e == null) { State = state; Type = type; return; }
        e.State = state;
        e.ItemType = type;
        BoardEvents.Trigger(e);
    }

    /// <summary>Spends one hammer and strikes the cell with it; nothing when the item cannot be spent.</summary>
    public ActiveItemHammer? Strike(InGameItemType type, Point cell)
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
        hammer.Use(_gm.ParentParticles);
        return hammer;
    }
}
