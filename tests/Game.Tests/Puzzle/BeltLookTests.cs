/*
 * Checks a conveyor belt's look in two halves. The feeding side is read from belts drawn on a
 * loaded board, because it depends on the neighbouring cells. The look is checked on a bare belt
 * from the Belt helper, whose move and feeding directions are set by hand before AssignLookType
 * picks one of two child objects and turns it.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>Which side feeds a belt cell, and the straight or corner look (and its turn) that follows from it.</summary>
public class BeltLookTests : BoardTestBase
{
    /// <summary>
    /// A neighbour feeds the cell when its own arrow points into it. In the fifth row, (1, 1) moves
    /// right and (0, 1), (1, 0) and (1, 2) all lead in; the one behind wins, so the answer is Left.
    /// </summary>
    [Theory]
    [InlineData(new[] { ">>>" }, 1, 0, DirectionType.Left)]                 // fed from behind
    [InlineData(new[] { " v ", ">v " }, 1, 1, DirectionType.Top)]          // behind and beside: the straight side first
    [InlineData(new[] { ">v" }, 1, 0, DirectionType.Left)]                 // a corner fed from the left
    [InlineData(new[] { "v<" }, 0, 0, DirectionType.Right)]                // a corner fed from the right
    [InlineData(new[] { " v ", ">>>", " ^ " }, 1, 1, DirectionType.Left)]  // a horizontal belt: behind first
    [InlineData(new[] { " v ", " >>", " ^ " }, 1, 1, DirectionType.Top)]   // then above before below
    [InlineData(new[] { "  ", " >", " ^" }, 1, 1, DirectionType.Bottom)]
    [InlineData(new[] { "v" }, 0, 0, DirectionType.None)]                  // nothing feeds it
    public void A_belt_cell_is_fed_from_behind_first_then_from_its_sides(string[] belts, int x, int y, DirectionType fed)
    {
        int w = belts.Max(r => r.Length);
        // The belts lie over a grid of '.' as wide as the longest belt row, so that each arrow has
        // a cell under it.
        var rows = Enumerable.Repeat(new string('.', w), belts.Length).ToArray();
        var h = BoardHarness.FromLayout(new BoardLayout(rows) { Holes = Array.Empty<string>(), Belts = belts });
        var belt = Assert.IsType<TileConveyorBelt>(h.Board.GetTileController(P(x, y)));
        Assert.Equal(fed, belt.InDirectionOfLook);
    }

    /// <summary>
    /// Straight goes with a feed from the opposite side or from none: 0 when moving up or down, 90
    /// when moving sideways. A corner's turn depends on the pair of sides, not on which is the way
    /// in: Bottom from Right and Right from Bottom both give 0.
    /// </summary>
    [Theory]
    [InlineData(DirectionType.Bottom, DirectionType.Top, true, 0f)]
    [InlineData(DirectionType.Bottom, DirectionType.None, true, 0f)]
    [InlineData(DirectionType.Bottom, DirectionType.Right, false, 0f)]
    [InlineData(DirectionType.Bottom, DirectionType.Left, false, -90f)]
    [InlineData(DirectionType.Top, DirectionType.Bottom, true, 0f)]
    [InlineData(DirectionType.Top, DirectionType.Right, false, 90f)]
    [InlineData(DirectionType.Top, DirectionType.Left, false, 180f)]
    [InlineData(DirectionType.Right, DirectionType.Left, true, 90f)]
    [InlineData(DirectionType.Right, DirectionType.None, true, 90f)]
    [InlineData(DirectionType.Right, DirectionType.Bottom, false, 0f)]
    [InlineData(DirectionType.Right, DirectionType.Top, false, 90f)]
    [InlineData(DirectionType.Left, DirectionType.Right, true, 90f)]
    [InlineData(DirectionType.Left, DirectionType.Bottom, false, -90f)]
    [InlineData(DirectionType.Left, DirectionType.Top, false, 180f)]
    public void The_look_is_straight_or_a_turned_corner_by_the_way_through(DirectionType move, DirectionType fed, bool straight, float z)
    {
        var belt = Belt(move, fed);
        belt.AssignLookType();
        Assert.Equal(straight, belt._goType1!.ActiveSelf);
        Assert.Equal(!straight, belt._goType2!.ActiveSelf);
        Assert.Equal(z, (straight ? belt._goType1 : belt._goType2).Transform.LocalRotation);
    }

    [Theory]
    [InlineData(DirectionType.Right, DirectionType.Right)] // fed from the side it moves to
    [InlineData(DirectionType.None, DirectionType.Left)]
    public void A_belt_set_up_wrongly_shows_nothing_and_says_so(DirectionType move, DirectionType fed)
    {
        var belt = Belt(move, fed);
        // Capture has to begin before the call, or the error would go unrecorded.
        using var log = Log.Capture();
        belt.AssignLookType();
        Assert.False(belt._goType1!.ActiveSelf);
        Assert.False(belt._goType2!.ActiveSelf);
        Assert.Contains(log.Errors, e => e.Contains("Conveyor belt"));
    }

    /// <summary>
    /// Writes the feeding side straight into its field, so no board or neighbours are needed. The
    /// look is not assigned here; the caller does that.
    /// </summary>
    private static TileConveyorBelt Belt(DirectionType move, DirectionType fed)
    {
        var belt = new GameObject("Belt").AddComponent<TileConveyorBelt>();
        belt._goType1 = new GameObject("Straight", parent: belt.Transform);
        belt._goType2 = new GameObject("Corner", parent: belt.Transform);
        belt.MoveDirection = move;
        belt._inDirection = fed;
        return belt;
    }
}
