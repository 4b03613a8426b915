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

    /// <summary>Set by the interface while the pointer is over one of its widgets.</summary>
    public static Func<bool>? IsPointerOverInterface { get; set; }

    public void SendEvent_TouchBegan() => BoardNotices.TouchBegan();

    public bool RegisterBlockSwapInfo(Point source, Point target) => Swaps.Register(source, target);

    /// <summary>Whether the third hammer may turn the struck cell's block.</summary>
    public bool ValidateHammer3Activation(Point cell) =>
        !Board.HasCover(cell) && GetBlockController(cell) is { } b && !IsSpecialBlock(b.BlockType);

    /// <summary>
    /// Makes the strike of a hammer at a cell. The hammer pieces register how a strike is made; without one
    /// nothing happens.
    /// </summary>
    public static Action<GameManager, InGameItemType, Point>? ActiveItemFactory { get; set; }

    public void CreateActiveItem(InGameItemType type, Point cell) => ActiveItemFactory?.Invoke(this, type, cell);
    public bool CancelActiveItem(bool force) => PlayerInput.CancelHammer(force);
}
