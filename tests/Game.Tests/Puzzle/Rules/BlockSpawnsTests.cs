using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The goal blocks ordered for later spawns, as <see cref="BlockSpawns"/> deals them out.</summary>
public class BlockSpawnsTests : BoardTestBase
{
    private const int Random = 34, Document = 10, OffWork = 33;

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
        var layout = new BoardLayout(".OY") { Holes = Array.Empty<string>() };
        if (onBoard) layout.Tiles.Add((0, 0, BoardLayout.BlockFirstGid + Document));
        var settings = BoardHarness.OpenStage().WithGoal(GameObjectiveType.Document, goal);
        var spawns = BoardHarness.FromLayout(layout, settings, enter: false).Board.Spawns;
        spawns.Reserve(BlockType.SpecialDocument, 0);
        Assert.Equal(dealt, spawns.NextBlockTypeForHole(5));
        Assert.Equal(dealt == Random ? 1 : 0, spawns.Reserved.Count); // an order not dealt waits
    }
}
