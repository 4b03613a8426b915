using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The whole-board group search of <see cref="MatchSearch"/> alone.</summary>
public class MatchSearchTests : ObstacleTestBase
{
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)] // a boxed block joins no group: two reds are left
    public void GroupIsFoundOnlyThroughBlocksFreeToMatch(bool boxed, int cells)
    {
        var layout = NoHoles("RRRO", "OPOP");
        if (boxed) layout.Tiles.Add((2, 0, Wal(6)));
        var h = BoardHarness.FromLayout(layout, Open(), enter: false);
        var group = new OrderedDictionary<Point, bool>();

        Assert.Equal(cells > 0, h.Board.Matches.GetAnyClusterOnBoard(group));
        if (cells > 0) Assert.Equal(new[] { P(0, 0), P(1, 0), P(2, 0) }, group.Keys.OrderBy(p => p.x).ToArray());
    }
}
