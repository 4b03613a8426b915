using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>The player's input and the swaps it makes: faces of <see cref="BoardInput"/> and <see cref="BlockSwaps"/>.</summary>
public partial class GameManager
{
    public enum InputPhase { Idle = 0, Dragging = 1 }

    /// <summary>Touches, drags and the hammer's target.</summary>
    public BoardInput PlayerInput { get; }
    /// <summary>The swap routine, the checks before it and the log of how each swap ended.</summary>
    public BlockSwaps Swaps { get; }

    public void SendEvent_TouchBegan() => BoardNotices.TouchBegan();

    public bool RegisterBlockSwapInfo(Point source, Point target) => Swaps.Register(source, target);

    public bool ValidateHammer3Activation(Point cell) => ActiveItem.MayTurn(cell);

    public void CreateActiveItem(InGameItemType type, Point cell) => ActiveItemSlot.Striker?.Invoke(this, type, cell);
    public bool CancelActiveItem(bool force) => PlayerInput.CancelHammer(force);
}
