using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The swaps on their own: which requests start one, and how a booked swap answers for its two cells.</summary>
public class BlockSwapsTests : BoardTestBase
{
    private static BoardHarness Open(int moves = 20) =>
        BoardHarness.FromLayout(new BoardLayout("OPOP", "POPO", "OPOP") { Holes = Array.Empty<string>() }, StageSettings.Uniform(moves));

    [Theory]
    // from, to, a swap booked before (from -> to; none when equal), moves, whether the request starts a swap
    [InlineData(1, 1, 2, 1, -1, -1, -1, -1, 20, true)]
    [InlineData(1, 1, 2, 2, -1, -1, -1, -1, 20, false)] // diagonal
    [InlineData(1, 1, 1, 1, -1, -1, -1, -1, 20, false)] // the same cell
    [InlineData(3, 1, 4, 1, -1, -1, -1, -1, 20, false)] // off the board
    [InlineData(1, 1, 2, 1, 2, 1, 3, 1, 20, false)]     // the target is the source of a swap under way
    [InlineData(1, 1, 2, 1, 0, 1, 1, 1, 20, false)]     // the source is the target of one
    [InlineData(1, 1, 2, 1, 0, 0, 1, 0, 20, true)]      // a swap elsewhere does not stand in the way
    [InlineData(1, 1, 2, 1, -1, -1, -1, -1, 0, false)]  // no move left
    public void A_request_starts_a_swap_only_between_free_neighbours_while_moves_are_left(
        int fx, int fy, int tx, int ty, int bx, int by, int btx, int bty, int moves, bool starts)
    {
        var h = Open(moves);
        var swaps = new BlockSwaps(h.Board);
        if (bx >= 0) Assert.True(swaps.Register(P(bx, by), P(btx, bty)));
        int booked = h.BoardState.Swaps.Count;
        Assert.Equal(starts, swaps.Request(P(fx, fy), P(tx, ty)));
        h.Step();
        Assert.Equal(booked + (starts ? 1 : 0), h.BoardState.Swaps.Count);
    }

    [Fact]
    public void A_booked_swap_answers_for_both_of_its_cells_and_a_cell_is_booked_once()
    {
        var h = Open();
        var swaps = new BlockSwaps(h.Board);
        Assert.True(swaps.Register(P(1, 1), P(2, 1)));
        Assert.False(swaps.Register(P(1, 1), P(1, 0)));
        Assert.True(swaps.Involves(P(1, 1)) && swaps.Involves(P(2, 1)) && !swaps.Involves(P(0, 1)));
        Assert.True(swaps.IsSource(P(1, 1)) && !swaps.IsSource(P(2, 1)));
        Assert.True(swaps.TryGetPair(P(2, 1), out var pair) && pair == P(1, 1));
        Assert.True(swaps.TryGetTarget(P(1, 1), out var target) && target == P(2, 1));
        Assert.True(swaps.TryGetTarget(P(2, 1), out target) && target == P(2, 1)); // a target cell is its own target
        Assert.False(swaps.TryGetPair(P(0, 0), out _));
        swaps.Remove(P(1, 1));
        Assert.False(swaps.Any);
    }
}
