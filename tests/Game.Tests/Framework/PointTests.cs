/*
 * Pins down the hash formula of Point, its equality and its arithmetic, and shows that points with
 * equal hashes still work as separate dictionary keys.
 */
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Framework;

public class PointTests
{
    /// <summary>
    /// For (10, 22) the sum is 230 + 22 + 8993 = 9245.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 8993)]
    [InlineData(1, 0, 9016)]
    [InlineData(0, 1, 8994)]
    [InlineData(-1, -1, 8969)]
    [InlineData(10, 22, 9245)]
    [InlineData(int.MaxValue, 0, -2147474678)] // 32-bit wrap-around, no overflow exception
    public void Hash_is_23x_plus_y_plus_8993(int x, int y, int hash) =>
        Assert.Equal(hash, new Point(x, y).GetHashCode());

    /// <summary>
    /// One step in x weighs as much as 23 in y: (4, 30) and (5, 7) both give 122 before the
    /// constant.
    /// </summary>
    [Theory]
    [InlineData(0, 23, 1, 0)]
    [InlineData(1, -1, 0, 22)]
    [InlineData(4, 30, 5, 7)]
    public void Cells_that_share_a_hash_stay_distinct_keys_of_a_map_keyed_by_point(int x1, int y1, int x2, int y2)
    {
        var a = new Point(x1, y1);
        var b = new Point(x2, y2);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, b);

        // With equal hashes, just Equals keeps the second entry from replacing the first.
        var map = new Dictionary<Point, string> { [a] = "a", [b] = "b" };
        Assert.Equal(2, map.Count);
        Assert.Equal("a", map[a]);
        Assert.Equal("b", map[b]);
    }

    [Fact]
    public void Arithmetic_and_equality_are_component_wise()
    {
        var p = new Point(3, -2);
        Assert.Equal(new Point(4, 5), p + new Point(1, 7));
        Assert.Equal(new Point(2, -9), p - new Point(1, 7));
        Assert.True(p == new Point(3, -2));
        Assert.True(p != new Point(-2, 3));
        // A look-alike of another type must give false, not throw.
        Assert.False(p.Equals((object)"(3, -2)"));
        Assert.Equal(new Point(0, 0), Point.Zero);
    }
}
