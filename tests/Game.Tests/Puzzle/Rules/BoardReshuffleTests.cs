using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The partners a reshuffle may swap a block with, picked by <see cref="BoardReshuffle"/> alone.</summary>
public class BoardReshuffleTests : ObstacleTestBase
{
    [Fact]
    public void PartnersAreUncoveredNormalBlocksOfAnotherColourWithinTheRadius()
    {
        //              x: 0123456
        var layout = NoHoles("RRORHRO",
                             "OPROROR");
        layout.Tiles.Add((1, 1, Wal(6))); // the purple is boxed
        var h = BoardHarness.FromLayout(layout, Open(), enter: false);
        var picked = new List<Point>();

        int n = new BoardReshuffle(h.Board, h.Board.Board, h.Board.Matches).PickNormalBlocksInRadius(P(3, 0), 2, BlockColorType.Red, picked);

        // not the reds, the boxed purple, the rocket at (4,0), nor the oranges at (0,1) and (6,0) beyond two columns
        Assert.Equal(new[] { P(2, 0), P(3, 1), P(5, 1) }, picked);
        Assert.Equal(3, n);
    }
}
