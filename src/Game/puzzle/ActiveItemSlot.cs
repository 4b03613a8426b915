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

    /// <summary>
    /// Makes the strike of a hammer at a cell (<see cref="GameManager.CreateActiveItem"/>). The in-game scene
    /// registers how a strike is made; without one nothing happens.
    /// </summary>
    public static Action<GameManager, InGameItemType, Point>? Striker { get; set; }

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

    /// <summary>Hears the in-game menu's hammer events while the stage lives (from the board's start to its end).</summary>
    public void Listen() => BoardEvents.Listen<EvntInGameActiveItemState>(OnEvent);
    public void Unlisten() => BoardEvents.Unlisten<EvntInGameActiveItemState>(OnEvent);

    // The slot takes the state an event announces; a hit starts the board's rest again and jolts the camera, a cast
    // puts the hint away.
    private void OnEvent(EvntInGameActiveItemState e)
    {
        Apply(e.State, e.ItemType);
        switch (e.State)
        {
            case ActiveItemState.Hit:
                _gm.Rest.Restart();
                _gm.Shaker.Shake(_gm.MainCamera, CameraShaker.Hammer);
                break;
            case ActiveItemState.Casting:
                _gm.Hint.Forget();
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

    /// <summary>Whether the third hammer may turn the struck cell's block: one not under a cover and not special.</summary>
    public bool MayTurn(Point cell) =>
        !_gm.Board.HasCover(cell) && _gm.GetBlockController(cell) is { } b && !GameUtility.IsSpecialBlock(b.BlockType);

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
