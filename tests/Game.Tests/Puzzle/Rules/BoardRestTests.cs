using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The board's rest and what it sets, as <see cref="BoardRest"/> keeps it.</summary>
public class BoardRestTests : BoardTestBase
{
    private static BoardRest Rest(GameManager gm) => new(gm, gm.Board, new ActiveItemSlot(gm), gm.MirrorBalls);

    [Theory]
    [InlineData(0.4f, 0.1f)]   // the first half second of movement: slow
    [InlineData(0.6f, 1.0f)]   // then a fifth of the way to full speed each 0.6 s
    [InlineData(1.5f, 2.5f)]
    [InlineData(3.0f, 5.0f)]
    [InlineData(9.0f, 5.0f)]   // full speed from 3 s on
    public void FallsQuickenWithTheSecondsTheBoardHasBeenMoving(float moving, float speed)
    {
        var rest = Rest(BoardHarness.FromLayout("RO").Board);
        rest.Tick(moving, stable: false);
        Assert.Equal(speed, rest.FillBaseSpeed(), 3);
        rest.Tick(0.1f, stable: true);
        Assert.Equal((0.1f, 0f), (rest.StableSeconds, rest.UnstableSeconds));
        Assert.Equal(0.1f, rest.FillBaseSpeed());
    }

    [Fact]
    public void HoleWaitingForItsBlockKeepsTheBoardMoving()
    {
        // the top cell is a spawn hole; every block rests
        var h = BoardHarness.FromLayout(new BoardLayout("O", "R"), enter: false);
        var rest = Rest(h.Board);
        Assert.True(rest.IsStable());
        h.Board.RemoveBlock(P(0, 0), BlockBreakType.Change); // the hole now waits for a block to come in
        Assert.All(h.Board.Census.All, b => Assert.True(b.IsIdleState()));
        Assert.False(rest.IsStable());
    }

    [Fact]
    public void A_block_that_starts_and_stops_moving_is_seen_at_the_next_ask()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("RO", "OR"), enter: false);
        var rest = h.Board.Rest;
        Assert.True(rest.IsStable());
        var b = h.Board.GetBlockController(P(1, 0))!;
        b.State = Block.StateType.Swap;
        Assert.False(rest.IsStable());
        Assert.False(rest.IsStable());
        b.State = Block.StateType.Idle;
        Assert.True(rest.IsStable());
    }
}
