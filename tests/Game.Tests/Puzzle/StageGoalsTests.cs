using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The goals' counting on its own: what a removed piece takes, and when the stage's goals are met.</summary>
public class StageGoalsTests
{
    [Theory]
    // goals (type:count), pieces taken in order, the counts left each take reports (-1: counts for nothing), met after
    [InlineData("Box:2", "Box Box Box", "1 0 -1", true)]
    [InlineData("Box:1 Grass:2", "Box Grass", "0 1", false)]
    [InlineData("Box:1 Grass:1", "Yoyo Grass Box", "-1 0 0", true)]
    [InlineData("Box:0 Grass:1", "Box Grass", "-1 0", true)] // a goal of none is not the stage's
    [InlineData("", "Box", "-1", true)] // a stage without goals is met by the first piece it counts
    public void Pieces_take_their_goal_down_to_zero_and_the_stage_is_met_when_all_are(string goals, string taken, string left, bool met)
    {
        var g = new StageGoals();
        g.Set(goals.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(x => (Enum.Parse<GameObjectiveType>(x.Split(':')[0]), int.Parse(x.Split(':')[1]))));
        var counts = new List<int>();
        foreach (var t in taken.Split(' '))
        {
            counts.Add(g.Take(Enum.Parse<GameObjectiveType>(t)));
            g.NoteWhenAllMet();
        }
        Assert.Equal(left, string.Join(" ", counts));
        Assert.Equal(met, g.Met);
        g.Restart();
        Assert.False(g.Met);
    }

    [Fact]
    public void The_goals_keep_the_order_the_stage_names_them()
    {
        var g = new StageGoals();
        g.Set(new[] { (GameObjectiveType.Grass, 3), (GameObjectiveType.Box, 1), (GameObjectiveType.BlockNormal0, 5) });
        Assert.Equal(new[] { GameObjectiveType.Grass, GameObjectiveType.Box, GameObjectiveType.BlockNormal0 }, g.Kinds);
        Assert.Equal(3, g.Count(GameObjectiveType.Grass));
        Assert.Equal(0, g.Count(GameObjectiveType.Yoyo));
    }
}
