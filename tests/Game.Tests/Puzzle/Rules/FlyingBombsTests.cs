using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>Bombs in flight and the cells they mark, kept by <see cref="FlyingBombs"/> alone.</summary>
public class FlyingBombsTests : BoardTestBase
{
    [Fact]
    public void TwoFlyersNeverMarkOneCellUntilItIsReleased()
    {
        var flying = new FlyingBombs();
        Assert.True(flying.TakeTarget(P(2, 3)));
        Assert.False(flying.TakeTarget(P(2, 3)));
        Assert.True(flying.TakeTarget(P(3, 2)));
        flying.ReleaseTarget(P(2, 3));
        Assert.True(flying.TakeTarget(P(2, 3)));
    }

    [Fact]
    public void FlyerIsCountedUntilItLandsAndIdsAreNotReused()
    {
        var flying = new FlyingBombs();
        int a = flying.Register(new GameObject("a")), b = flying.Register(new GameObject("b"));
        Assert.NotEqual(a, b);
        flying.Remove(a);
        flying.Remove(a); // a second landing of one flyer changes nothing
        Assert.Equal(1, flying.Count);
        Assert.NotEqual(b, flying.Register(new GameObject("c")));
        Assert.Equal(2, flying.Count);
    }
}
