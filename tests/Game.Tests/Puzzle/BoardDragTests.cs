using System.Numerics;
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>A drag's course on its own: the way the pointer has gone adds up step by step from where the block was
/// taken, and forgetting a drag keeps whether a block is held.</summary>
public class BoardDragTests
{
    [Theory]
    // pointer positions after the start at (100, 100), the length of the way after each
    [InlineData("110,100 110,130", "10 31.62")]
    [InlineData("90,100 110,100", "10 10")] // back past the start: the way is where the pointer is, not how far it went
    [InlineData("100,100", "0")]
    public void The_way_gone_is_measured_from_where_the_block_was_taken(string positions, string lengths)
    {
        var drag = new BoardDrag();
        drag.Begin(new Point(2, 3), 7, new Vector2(100, 100));
        var got = positions.Split(' ').Select(p => p.Split(',').Select(float.Parse).ToArray())
            .Select(p => drag.Follow(new Vector2(p[0], p[1])).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(lengths, string.Join(" ", got));
        Assert.Equal((GameManager.InputPhase.Dragging, new Point(2, 3), 7), (drag.Phase, drag.Source, drag.FingerId));
    }

    [Fact]
    public void Forgetting_a_drag_keeps_its_phase_and_a_new_one_starts_afresh()
    {
        var drag = new BoardDrag();
        drag.Begin(new Point(1, 1), 0, Vector2.Zero);
        drag.Follow(new Vector2(50, 0));
        drag.Forget();
        Assert.Equal((GameManager.InputPhase.Dragging, Point.Zero, -1), (drag.Phase, drag.Source, drag.FingerId));
        drag.Release();
        Assert.Equal(GameManager.InputPhase.Idle, drag.Phase);
        drag.Begin(new Point(4, 4), 1, new Vector2(10, 10));
        Assert.Equal(5f, drag.Follow(new Vector2(13, 14)));
    }
}
