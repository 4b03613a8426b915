using Brindlemoor.Common;
namespace Brindlemoor.Game.Tests.Puzzle;

public class SmokeTests : BoardTestBase
{
    [Fact]
    public void Row3SwapMatchesAndRefills()
    {
        var h = BoardHarness.FromLayout(
            "RGBYP",
            "GRRBY",
            "BYPGO");
        Assert.Null(h.LoadError);
        Assert.Equal(InGameStateType.InProgress, h.State);
        Assert.True(h.Swap(P(0, 1), P(0, 0)), h.ToString());
        Assert.True(h.Settle(), h.ToString());
        Assert.Equal(98, h.Moves);
        var rows = h.Snapshot();
        Assert.Equal(3, rows.Length);
        Assert.All(rows, r => Assert.Equal(5, r.Length));
        Assert.DoesNotContain('.', string.Concat(rows));
        // The cleared run is refilled by the row above falling one cell; the bottom row stays.
        Assert.Equal("GGBBY", rows[1]);
        Assert.Equal("BYPGO", rows[2]);
    }
}
