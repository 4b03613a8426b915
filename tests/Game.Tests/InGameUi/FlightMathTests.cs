/*
 * Calls the static number helpers of the flight, particle and reward classes with fixed inputs and
 * compares the results with worked values. No board, scene or game loop is started, so the tests
 * share no state and can run in any order.
 */
using System.Numerics;
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.InGameUi;

/// <summary>The numbers behind the flights and the coin count: durations, delays, curves, portions.</summary>
public sealed class FlightMathTests
{
    /// <summary>
    /// 390 units at 300 a second give 1.3 seconds. 200 units would give 0.67 and is raised to 1.1,
    /// and 600 would give 2 and is cut to 1.4; a zero distance also takes the lower bound.
    /// </summary>
    [Theory]
    [InlineData(200f, 1.1f)]
    [InlineData(390f, 1.3f)]
    [InlineData(600f, 1.4f)]
    [InlineData(0f, 1.1f)]
    public void Goal_flights_last_their_length_at_300_units_a_second_within_bounds(float distance, float seconds)
    {
        Assert.Equal(seconds, FlightCurve.GoalDuration(new Vector2(10, 20), new Vector2(10, 20 + distance)), 3);
    }

    /// <summary>
    /// The first half follows 2t², so 0.25 gives 0.125; the second mirrors it as 1 - 2(1 - t)², so
    /// 0.75 gives 0.875.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.875f)]
    [InlineData(1f, 1f)]
    public void Goal_and_coin_flights_ease_in_and_out(float t, float eased)
    {
        Assert.Equal(eased, FlightCurve.EaseInOutQuad(t), 4);
    }

    [Fact]
    public void The_curve_leaves_its_start_towards_the_handle_and_lands_on_its_end()
    {
        var start = new Vector2(100, 100);
        var end = new Vector2(300, 500);
        var handle = FlightCurve.LowerLeftHandle(start, 250);
        Assert.Equal(250f, Vector2.Distance(start, handle), 3);
        Assert.True(handle.X < start.X && handle.Y < start.Y);
        Assert.Equal(start, FlightCurve.Point(start, handle, end, 0));
        Assert.Equal(end, FlightCurve.Point(start, handle, end, 1));
        // The end lies to the right of the start, so an X below the start's can come from the
        // handle's pull alone.
        var early = FlightCurve.Point(start, handle, end, 0.05f);
        Assert.True(early.X < start.X, "an early point bends towards the lower left handle");
    }

    public static IEnumerable<object[]> Delays()
    {
        var run = new List<Point> { new(2, 5), new(3, 5), new(4, 5) };
        yield return new object[] { ClusterType.Row3, run, new Point(2, 5), 0f };
        yield return new object[] { ClusterType.Row3, run, new Point(3, 5), 0.07f };
        yield return new object[] { ClusterType.Row3, run, new Point(4, 5), 0.14f };
        // The column is listed out of order: (1, 4) comes first but waits two steps of 0.07, so
        // the delay follows the sorted position and not the list index.
        var column = new List<Point> { new(1, 4), new(1, 2), new(1, 3) };
        yield return new object[] { ClusterType.Row3, column, new Point(1, 4), 0.14f };
        var four = new List<Point> { new(2, 5), new(3, 5), new(4, 5), new(5, 5) };
        // A run of four uses steps of 0.1, so its third unit waits 0.2. A point outside the run,
        // as in the next case, gets no delay.
        yield return new object[] { ClusterType.Row4, four, new Point(4, 5), 0.2f };
        yield return new object[] { ClusterType.Row4, four, new Point(9, 9), 0f };
        yield return new object[] { ClusterType.Row3, new List<Point> { new(1, 1) }, new Point(1, 1), 0f };
    }

    [Theory]
    [MemberData(nameof(Delays))]
    public void Units_of_one_match_take_off_one_after_another(ClusterType type, List<Point> coords, Point start, float delay)
    {
        Assert.Equal(delay, InGameGoalParticle.DelayFor(type, coords.ToArray(), start), 4);
    }

    [Theory]
    [InlineData(DirectionType.Top, 180f)]
    [InlineData(DirectionType.Right, 90f)]
    [InlineData(DirectionType.Left, -90f)]
    [InlineData(DirectionType.Bottom, 0f)]
    [InlineData(DirectionType.None, 0f)]
    public void Ice_flights_start_turned_as_the_ice_object_lay(DirectionType d, float degrees)
    {
        Assert.Equal(degrees, InGameGoalParticleIce.RotationOf(d));
    }

    [Theory]
    [InlineData(90, true)]
    [InlineData(134, true)]
    [InlineData(90, false)]
    [InlineData(134, false)]
    public void Move_sparks_bend_up_or_down_to_the_left_of_their_start(int degrees, bool up)
    {
        var start = new Vector2(50, 50);
        var h = InGameMoveCountParticle.HandleFor(start, degrees, up);
        Assert.Equal(100f, Vector2.Distance(start, h), 3);
        // At 90 degrees the handle is straight above or below the start, so X may differ by a
        // rounding error.
        Assert.True(h.X <= start.X + 0.001f);
        Assert.Equal(up, h.Y > start.Y);
    }

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(19, new[] { 19 })]
    [InlineData(20, new[] { 10, 10 })]
    [InlineData(25, new[] { 10, 15 })]
    [InlineData(35, new[] { 10, 10, 15 })]
    public void The_clear_reward_flies_in_portions_of_ten_with_the_rest_last(int reward, int[] portions)
    {
        // A remainder below ten joins the last portion instead of flying alone: 25 becomes 10 and
        // 15, and 19 stays whole. Zero gives an empty array.
        var parts = InGameResultSuccess.SplitCoins(reward);
        Assert.Equal(portions, parts);
        Assert.Equal(reward, parts.Sum());
    }
}
