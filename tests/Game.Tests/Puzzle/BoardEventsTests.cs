/*
 * Drives a loaded board through its public calls and checks what it announces, when it counts as
 * stable and which cells accept a strike. Listeners are added after loading, so they hear only
 * what the test itself sets off. Some effects are checked straight after the call and others only
 * after frames are stepped by the harness; that difference in timing is part of what is tested.
 * Active items are selected by triggering an event, as there is no interface here to do it.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

public class BoardEventsTests : BoardTestBase
{
    /// <summary>
    /// Loads without holes and without entering play. With no holes nothing new falls in, so a cell
    /// emptied by a test stays empty.
    /// </summary>
    private static BoardHarness Still(params string[] rows) =>
        BoardHarness.FromLayout(new BoardLayout(rows) { Holes = Array.Empty<string>() }, enter: false);

    [Fact]
    public void StageGoesThroughItsStatesAndWaitsForTheStartBanner()
    {
        var request = new StageRequest { Layout = new BoardLayout("OPOP", "POPO"), Settings = BoardHarness.OpenStage() };
        var h = BoardHarness.Start(request, 1, enter: false);
        var states = new List<InGameStateType>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameState>(e => states.Add(e.State));
        Assert.Equal(InGameStateType.LoadingComplete, h.State);
        // The list starts empty after LoadingComplete, so only the two later states are expected
        // in it. The first wait ends 0.1 s short of the banner's end and the next 0.3 s carries
        // the clock past it.
        h.Board.OnEnterGame();
        // The start banner shows after the entry wait and stays its time before play begins.
        h.StepSeconds(UIGameManager.EnterWait + UIGameManager.EnterNotificationTime - 0.1f);
        Assert.Equal(InGameStateType.Ready, h.State);
        h.StepSeconds(0.3f);
        Assert.Equal(InGameStateType.InProgress, h.State);
        Assert.Equal(new[] { InGameStateType.Ready, InGameStateType.InProgress }, states);
    }

    /// <summary>
    /// Each row pairs a break type with whether the removal counts towards the goal.
    /// </summary>
    public static IEnumerable<object[]> BreakTypes()
    {
        // break type, goal counted, neighbours told
        yield return new object[] { BlockBreakType.Self, true };
        yield return new object[] { BlockBreakType.Clustering, true };
        yield return new object[] { BlockBreakType.Change, false };
    }

    [Theory]
    [MemberData(nameof(BreakTypes))]
    public void RemovingABlockReportsItAtOnceAndCountsItsGoalUnlessChanged(BlockBreakType type, bool counted)
    {
        var settings = StageSettings.Uniform(10).WithGoal(GameObjectiveType.BlockNormal0, 5);
        var h = BoardHarness.FromLayout(new BoardLayout("ORP", "POP") { Holes = Array.Empty<string>() }, settings, enter: false);
        var heard = new List<(Point, BlockType, BlockBreakType)>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameBlockDestroyed>(e => heard.Add((e.Coord, e.BlockType, e.BreakType)));
        // Keep the block itself now: once removed, it can no longer be looked up by its cell, and
        // its Occupied flag is checked below.
        var red = h.BlockAt(1, 0)!;

        h.Board.RemoveBlock(P(1, 0), type);

        // No frame has been stepped, so the event must reach its listeners within RemoveBlock
        // itself.
        Assert.Equal(new[] { (P(1, 0), BlockType.Normal, type) }, heard);
        Assert.Equal(counted ? 4 : 5, h.Goal(GameObjectiveType.BlockNormal0));
        // An id of -1 means that no block is recorded; the cell itself remains on the board.
        Assert.Equal(-1, h.BoardState.RecordedBlockId(P(1, 0)));
        Assert.True(h.BoardState.HasCell(P(1, 0)));
        // A match removes its blocks itself; other removals hand the block back at once.
        Assert.Equal(type != BlockBreakType.Clustering, !red.Occupied);
        // Removing from the emptied cell must not report a second time, whatever the break type
        // was.
        h.Board.RemoveBlock(P(1, 0), type);
        Assert.Single(heard);
    }

    [Fact]
    public void SwapIsAnnouncedThroughTheQueue()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("OPOP", "POPO") { Holes = Array.Empty<string>() });
        var heard = new List<(Point, Point)>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameBlockSwap>(e => heard.Add((e.CoordSource, e.CoordTarget)));
        Assert.True(h.Board.Swaps.Request(P(0, 0), P(1, 0)));
        // Unlike a removal, an accepted swap is not heard until the next frame, so listeners must
        // not count on it within the request.
        Assert.Empty(heard);
        h.Step();
        Assert.Equal(new[] { (P(0, 0), P(1, 0)) }, heard);
    }

    [Fact]
    public void BoardIsUnstableWhileAnyPieceMovesOrACellIsHeld()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("OPOP", "POPO") { Holes = Array.Empty<string>() });
        Assert.True(h.Settle());
        Assert.True(h.Stable);

        // Three separate causes are tried in turn: a cell held by a blast, a swap and an item
        // being cast. Stability is checked again after each, so that one cause cannot hide the
        // next.
        h.Board.Blasts.Add(P(0, 0), 0.1f, CellOccupationFlag.Occupation);
        Assert.False(h.Stable);
        h.StepSeconds(0.2f);
        Assert.True(h.Stable);

        Assert.True(h.Board.Swaps.Request(P(0, 0), P(1, 0)));
        // The request alone makes the board unstable, before any frame runs. The swap turns the
        // top row into POOP, which makes no run of three.
        Assert.False(h.Stable);
        h.StepSeconds(0.6f);
        Assert.True(h.Stable);

        var e = EventManager.InstanceOrNull!.GetEvent<EvntInGameActiveItemState>();
        e.State = ActiveItemState.Casting;
        e.ItemType = InGameItemType.Play_Hammer2;
        EventManager.InstanceOrNull!.TriggerEvent(e);
        Assert.False(h.Stable);
        // Casting has no time limit in this test; cancelling ends it, and the board is stable
        // again without a further frame.
        Assert.True(h.Board.CancelActiveItem(false));
        Assert.True(h.Stable);
    }

    [Fact]
    public void EmptyHoleCellKeepsTheBoardUnstableUntilItIsFilled()
    {
        var h = BoardHarness.FromLayout(new BoardLayout(".", "O"), enter: false);
        // The hole over (0, 0) spawns in the first frame; before it does, the board is not stable.
        var gm = h.Board;
        // The cell already has its block while that block is still falling, so a filled cell alone
        // does not make the board stable.
        Assert.NotNull(h.BlockAt(0, 0));
        Assert.False(gm.IsBoardStable()); // the new block is still falling in
        Assert.True(h.Settle());
        Assert.True(gm.IsBoardStable());
    }

    /// <summary>
    /// The board is "O.", so (0, 0) has a block and (1, 0) has none. Hammer1 and Hammer3 need a
    /// block, Hammer2 also accepts the bare cell, and the bomb booster is refused even on a block.
    /// </summary>
    public static IEnumerable<object[]> Hammers()
    {
        // item, cell, allowed
        yield return new object[] { InGameItemType.Play_Hammer1, (0, 0), true };
        yield return new object[] { InGameItemType.Play_Hammer1, (1, 0), false };
        yield return new object[] { InGameItemType.Play_Hammer2, (1, 0), true };
        yield return new object[] { InGameItemType.Play_Hammer3, (0, 0), true };
        yield return new object[] { InGameItemType.Play_Hammer3, (1, 0), false };
        yield return new object[] { InGameItemType.Booster_Bomb, (0, 0), false };
    }

    [Theory]
    [MemberData(nameof(Hammers))]
    public void HammerTargetsFollowTheItem(InGameItemType item, (int x, int y) cell, bool allowed)
    {
        var h = BoardHarness.FromLayout(new BoardLayout("O.") { Holes = Array.Empty<string>() });
        // Refusal before the event shows that a later true comes from the selected item and not
        // from the cell alone.
        Assert.False(h.Board.PlayerInput.CanStrike(P(cell.x, cell.y))); // nothing selected
        var e = EventManager.InstanceOrNull!.GetEvent<EvntInGameActiveItemState>();
        e.State = ActiveItemState.Casting;
        e.ItemType = item;
        EventManager.InstanceOrNull!.TriggerEvent(e);
        Assert.Equal(allowed, h.Board.PlayerInput.CanStrike(P(cell.x, cell.y)));
    }

    [Fact]
    public void MirrorBallRecordWithoutTargetsEndsAtOnce()
    {
        var h = Still("OPOP");
        var heard = new List<int>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameMirrorBallExplode>(e => heard.Add(e.ParentBlockId));
        // A registered record makes the board unstable at once. Without targets it must still
        // finish, or the board would never become stable again.
        h.Board.MirrorBalls.Register(77, false);
        Assert.False(h.Board.IsBoardStable());
        h.Step(2);
        Assert.Equal(new[] { 77 }, heard);
        Assert.True(h.Board.IsBoardStable());
    }

    [Fact]
    public void MirrorBallChainChangesItsTargetsThenSetsThemOff()
    {
        var h = Still("ROROR", "OPOPO");
        var gm = h.Board;
        // The id 9 ties the targets to their record, so Register comes before Add.
        gm.MirrorBalls.Register(9, false);
        gm.MirrorBalls.Add(9, P(0, 0), BlockType.Normal, 0.05f, 0.1f);
        gm.MirrorBalls.Add(9, P(2, 0), BlockType.RocketVertical, 0.1f, 0.1f);
        h.StepSeconds(0.2f);
        // After 0.2 s both targets have changed: the Normal one is in its exploding state and the
        // other has become a vertical rocket. By 0.5 s in all, the first cell is empty.
        Assert.Equal(Block.StateType.MirrorBallExplode, h.BlockAt(0, 0)!.State);
        Assert.Equal('V', h.PieceAt(P(2, 0)));
        h.StepSeconds(0.3f);
        Assert.Null(h.BlockAt(0, 0)); // the red block went off
        Assert.Equal('R', h.PieceAt(P(4, 0))); // a block that was not a target stays
    }

    [Fact]
    public void FreshBlockWaitsForItsStillFallingNeighbourBeforeMatching()
    {
        var h = Still("R", "R", "R");
        var b = (BlockNormal)h.BlockAt(0, 2)!;
        // Pretend (0, 1) is still on its way in: its block falls, so (0, 2) must not match in its first 0.15 s.
        h.BlockAt(0, 1)!.State = Block.StateType.Fill;
        // The state of (0, 1) is set before the arrival and no frame is stepped after it, so both
        // checks fall inside the waiting time. Without the falling neighbour, the three reds in
        // the column would be a match.
        b.OnArrival();
        Assert.True(h.Board.IsExistFallingBlock(P(0, 1)));
        Assert.False(b.ValidateClusteringState());
        Assert.False(b.ValidateClusteringIdleState());
    }
}
