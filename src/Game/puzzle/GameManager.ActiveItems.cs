using Brindlemoor.Common;

namespace Brindlemoor;

// The hammer held over the board: the board's face of ActiveItemSlot.
public partial class GameManager
{
    public ActiveItemState ActiveItemState => _activeItem.State;
    public InGameItemType ActiveItemType => _activeItem.Type;
    public bool IsActiveItemActivated() => _activeItem.State != ActiveItemState.None;

    /// <summary>Selects a hammer (as the in-game menu does) or cancels the selection.</summary>
    public void SendEvent_ActiveItemSelected(ActiveItemState state, InGameItemType type) => _activeItem.Select(state, type);

    /// <summary>Spends one hammer and strikes the cell with it; nothing when the item cannot be spent.</summary>
    public ActiveItemHammer? StrikeWithHammer(InGameItemType type, Point cell) => _activeItem.Strike(type, cell);

    private void OnEvent(EvntInGameActiveItemState e)
    {
        _activeItem.Apply(e.State, e.ItemType);
        switch (e.State)
        {
            case ActiveItemState.Hit:
                _rest.Restart();
                ShakeCamera(HammerShake);
                break;
            case ActiveItemState.Casting:
                _hint.Forget();
                break;
        }
    }
}
