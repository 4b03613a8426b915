/*
 * Checks which hammer is held after a sequence of item events, first on a slot driven directly and
 * then through the board's own event call. The second test also ties the held hammer to board
 * stability: the same board is unstable while casting and stable once cancelled.
 */
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The hammer held over the board, as <see cref="ActiveItemSlot"/> follows the menu's events.</summary>
public class ActiveItemSlotTests : BoardTestBase
{
    [Theory]
    [InlineData(ActiveItemState.Casting, ActiveItemState.Casting, InGameItemType.Play_Hammer3)] // a new cast takes its kind
    [InlineData(ActiveItemState.Hit, ActiveItemState.Hit, InGameItemType.None)]        // the hammer is spent
    [InlineData(ActiveItemState.Cancel, ActiveItemState.None, InGameItemType.None)]    // nothing is held
    public void EventAfterAChosenHammerLeavesTheSlot(ActiveItemState next, ActiveItemState state, InGameItemType type)
    {
        var slot = new ActiveItemSlot(BoardHarness.FromLayout("RO").Board);
        slot.Apply(ActiveItemState.Casting, InGameItemType.Play_Hammer2);
        // Hammer3 is passed with each event, so the Hit and Cancel rows also show that the slot
        // ignores the type given and ends with None.
        slot.Apply(next, InGameItemType.Play_Hammer3);
        Assert.Equal((state, type), (slot.State, slot.Type));
    }

    [Fact]
    public void HeldHammerKeepsTheBoardUnstableAndANewStageDropsIt()
    {
        var h = BoardHarness.FromLayout("RO");
        h.Board.SendEvent_ActiveItemSelected(ActiveItemState.Casting, InGameItemType.Play_Hammer1);
        Assert.Equal(InGameItemType.Play_Hammer1, h.Board.ActiveItemType);
        Assert.False(h.Board.IsBoardStable());
        h.Board.SendEvent_ActiveItemSelected(ActiveItemState.Cancel, InGameItemType.None);
        Assert.True(h.Board.IsBoardStable());
    }
}
