/*
 * Checks how reserved goal blocks leave the order list: Reserve files an order with a move,
 * NextBlockTypeForHole answers with its type number or falls back to the random one, and FillHoles
 * puts the dealt block on the board. An order is dealt once its move is past and its goal still
 * wants more than the board holds; otherwise it stays in Reserved. Each test lays its own board,
 * so no order carries over from one test to another.
 */
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The goal blocks ordered for later spawns, as <see cref="BlockSpawns"/> deals them out.</summary>
public class BlockSpawnsTests : BoardTestBase
{
    /// <summary>
    /// The numbers NextBlockTypeForHole answers with; Random is the answer when no order can be
    /// dealt.
    /// </summary>
    private const int Random = 34, Document = 10, OffWork = 33;

    /// <summary>
    /// The counts are the stage's goals, and they must exceed what the board already holds or the
    /// orders of that type are never dealt.
    /// </summary>
    private static BlockSpawns Spawns(int documents, int offWork)
    {
        var settings = BoardHarness.OpenStage().WithGoal(GameObjectiveType.Document, documents).WithGoal(GameObjectiveType.OffWork, offWork);
        return BoardHarness.FromLayout(new BoardLayout("ROY") { Holes = Array.Empty<string>() }, settings, enter: false).Board.Spawns;
    }

    [Fact]
    public void OrderWaitsUntilItsMoveIsPast()
    {
        var spawns = Spawns(documents: 3, offWork: 0);
        spawns.Reserve(BlockType.SpecialDocument, fromMove: 2);
        Assert.Equal(Random, spawns.NextBlockTypeForHole(moveIndex: 2));
        Assert.Equal(Document, spawns.NextBlockTypeForHole(moveIndex: 3));
        Assert.Equal(Random, spawns.NextBlockTypeForHole(moveIndex: 3)); // taken once
    }

    [Fact]
    public void NewestDueOrderComesFirst()
    {
        // Both goals are 3 on a board holding neither type, so only the order of reserving
        // decides: last in, first out.
        var spawns = Spawns(documents: 3, offWork: 3);
        spawns.Reserve(BlockType.SpecialDocument, 0);
        spawns.Reserve(BlockType.SpecialOffWork, 0);
        Assert.Equal(OffWork, spawns.NextBlockTypeForHole(1));
        Assert.Equal(Document, spawns.NextBlockTypeForHole(1));
    }

    [Theory]
    [InlineData(0, false, Random)] // the goal is none of the stage's
    [InlineData(1, true, Random)]  // the board already holds what the goal wants
    [InlineData(2, true, Document)]
    [InlineData(1, false, Document)]
    public void OrderIsDealtOnlyWhileItsGoalWantsMoreThanTheBoardHolds(int goal, bool onBoard, int dealt)
    {
        // The first cell is left empty so that the document tile can lie there. With a goal of 1
        // and one document laid, 1 - 1 leaves nothing wanted; with a goal of 2, one is still
        // wanted and the order is dealt.
        var layout = new BoardLayout(".OY") { Holes = Array.Empty<string>() };
        if (onBoard) layout.Tiles.Add((0, 0, BoardLayout.BlockFirstGid + Document));
        var settings = BoardHarness.OpenStage().WithGoal(GameObjectiveType.Document, goal);
        var spawns = BoardHarness.FromLayout(layout, settings, enter: false).Board.Spawns;
        spawns.Reserve(BlockType.SpecialDocument, 0);
        Assert.Equal(dealt, spawns.NextBlockTypeForHole(5));
        Assert.Equal(dealt == Random ? 1 : 0, spawns.Reserved.Count); // an order not dealt waits
    }

    [Fact]
    public void FreeHoleMakesTheDueBlockAndAHeldOneWaits()
    {
        // two columns, each with a spawn hole on its cell; both cells emptied, the left one held by a blast
        var settings = BoardHarness.OpenStage().WithGoal(GameObjectiveType.Document, 2);
        var h = BoardHarness.FromLayout(new BoardLayout("RO"), settings, enter: false);
        h.Board.RemoveBlock(P(0, 0), BlockBreakType.Change);
        h.Board.RemoveBlock(P(1, 0), BlockBreakType.Change);
        // The hold lasts a second and no frame is stepped before FillHoles, so the left cell is
        // still taken when the holes are filled.
        h.Board.Blasts.Add(P(0, 0), 1f, CellOccupationFlag.Occupation, false);
        var spawns = h.Board.Spawns;
        spawns.Reserve(BlockType.SpecialDocument, 0);

        spawns.FillHoles(moveIndex: 1);

        Assert.Null(h.BlockAt(0, 0));
        var made = h.BlockAt(1, 0)!;
        Assert.Equal((BlockType.SpecialDocument, Block.StateType.Fill), (made.BlockType, made.State));
        Assert.Empty(spawns.Reserved);
    }
}
