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

    private static string Shapes(MatchSearch search) =>
        string.Join(" | ", search.Results.Select(g => $"{g.Color}@{g.SourceCoord}: " + string.Join(" ", g.Results.Select(kv =>
            kv.Key + "[" + string.Join(";", kv.Value.Select(shape => string.Join(",", shape))) + "]"))));

    [Fact]
    public void SearchesFindTheSameShapesHoweverManyCameBefore()
    {
        // A red L with a column of four (a cross and three runs) and a yellow 2 x 3 block (runs and boxes), on a
        // checker that never matches: each search hands out records and lists the one before used.
        var h = BoardHarness.FromLayout(NoHoles(
            "RYYOPO",
            "RYYPOP",
            "RYYOPO",
            "RRRPOP"), Open(), enter: false);
        var search = h.Board.Matches;
        Assert.True(search.FindCompletedClustersOnBoard(P(0, 3), ClusteringSourceType.Help));
        string red = Shapes(search);
        Assert.True(search.FindCompletedClustersOnBoard(P(1, 0), ClusteringSourceType.Help));
        string yellow = Shapes(search);
        Assert.Contains("Cross", red);
        Assert.Contains("Box", yellow);

        for (int i = 0; i < 3; i++)
        {
            Assert.False(search.FindCompletedClustersOnBoard(P(4, 0), ClusteringSourceType.Help));
            Assert.Empty(search.Results);
            Assert.True(search.FindCompletedClustersOnBoard(P(1, 0), ClusteringSourceType.Help));
            Assert.Equal(yellow, Shapes(search));
            Assert.True(search.FindCompletedClustersOnBoard(P(0, 3), ClusteringSourceType.Help));
            Assert.Equal(red, Shapes(search));
        }

        // A board that never searched finds the same.
        var fresh = BoardHarness.FromLayout(NoHoles("RYYOPO", "RYYPOP", "RYYOPO", "RRRPOP"), Open(), enter: false);
        Assert.True(fresh.Board.Matches.FindCompletedClustersOnBoard(P(0, 3), ClusteringSourceType.Help));
        Assert.Equal(red, Shapes(fresh.Board.Matches));
    }
}
