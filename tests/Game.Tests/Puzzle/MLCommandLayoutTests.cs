using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

public class MLCommandLayoutTests
{
    private static Point P(int x, int y) => new(x, y);

    [Theory]
    [InlineData(0, 0, 0, 1, 0)]      // swap right
    [InlineData(87, 7, 10, 8, 10)]   // last swap right
    [InlineData(88, 0, 0, 0, 1)]     // swap down
    [InlineData(97, 0, 1, 0, 2)]
    [InlineData(175, 6, 9, 6, 10)]   // last swap down: two pairs of the last row pair stay without a command
    [InlineData(176, 1, 0, 0, 0)]    // swap left
    [InlineData(263, 8, 10, 7, 10)]
    [InlineData(264, 0, 1, 0, 0)]    // swap up
    [InlineData(351, 6, 10, 6, 9)]
    [InlineData(352, 0, 0, 0, 0)]    // tap
    [InlineData(362, 1, 1, 1, 1)]
    [InlineData(450, 8, 10, 8, 10)]  // last tap
    public void Commands_of_a_nine_by_eleven_board(int command, int sx, int sy, int ex, int ey)
    {
        var layout = new MLCommandLayout(9, 11);
        Assert.Equal(88, layout.SwapRange);
        Assert.Equal(176, layout.MoveCommandSize);
        Assert.Equal(451, layout.CommandCount);
        Assert.True(layout.Decode(command, out var s, out var e));
        Assert.Equal((P(sx, sy), P(ex, ey)), (s, e));
        Assert.Equal(command, layout.Encode(s, e));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(451)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Numbers_outside_the_layout_name_no_move(int command) =>
        Assert.False(new MLCommandLayout(9, 11).Decode(command, out _, out _));

    [Theory]
    [InlineData(0, 0, 0, 1, 0)]      // swap right
    [InlineData(87, 7, 10, 8, 10)]   // last swap right
    [InlineData(88, 0, 0, 0, 1)]     // swap down
    [InlineData(177, 8, 9, 8, 10)]   // last swap down: every vertical pair has one
    [InlineData(178, 1, 0, 0, 0)]    // swap left
    [InlineData(265, 8, 10, 7, 10)]
    [InlineData(266, 0, 1, 0, 0)]    // swap up
    [InlineData(355, 8, 10, 8, 9)]
    [InlineData(356, 0, 0, 0, 0)]    // tap
    [InlineData(454, 8, 10, 8, 10)]  // last tap
    public void Commands_of_the_frame(int command, int sx, int sy, int ex, int ey)
    {
        var layout = MLCommandLayout.Frame;
        Assert.Equal((9, 11, 356, 455), (layout.Width, layout.Height, layout.TapStart, layout.CommandCount));
        Assert.True(layout.DecodeOnBoard(command, out var s, out var e));
        Assert.Equal((P(sx, sy), P(ex, ey)), (s, e));
        Assert.Equal(command, layout.EncodeOnBoard(s, e));
    }

    [Fact]
    public void A_layout_off_the_board_origin_names_board_cells()
    {
        var layout = MLCommandLayout.ForBoard(4, 3, P(1, 2)); // B = 9: right 0..8, down 9..17, left 18..26, up 27..35, taps 36..47
        Assert.True(layout.DecodeOnBoard(9, out var s, out var e));
        Assert.Equal((P(1, 2), P(1, 3)), (s, e));
        Assert.Equal(36 + 1 + 4 * 1, layout.EncodeOnBoard(P(2, 3), P(2, 3)));
        Assert.Equal(-1, layout.EncodeOnBoard(P(0, 2), P(1, 2))); // (0, 2) lies left of the rectangle
    }

    [Theory]
    [InlineData(9, 11, false)]
    [InlineData(9, 7, false)]
    [InlineData(5, 5, false)]
    [InlineData(3, 8, false)]
    [InlineData(7, 2, false)]
    [InlineData(1, 4, false)]
    [InlineData(9, 11, true)]
    [InlineData(3, 8, true)]
    [InlineData(7, 2, true)]
    [InlineData(1, 4, true)]
    public void Every_on_board_command_reads_back_and_every_move_has_at_most_one_command(int w, int h, bool everyVerticalPair)
    {
        var layout = new MLCommandLayout(w, h, everyVerticalPair: everyVerticalPair);
        var seen = new Dictionary<(Point, Point), int>();
        for (int c = 0; c < layout.CommandCount; c++)
        {
            Assert.True(layout.Decode(c, out var s, out var e));
            if (!layout.Contains(s) || !layout.Contains(e)) continue;
            Assert.Equal(c, layout.Encode(s, e));
            Assert.True(seen.TryAdd((s, e), c), $"two commands for {s}->{e}");
            // The same swap named from its other cell (the action mask reads one answer for both).
            if (s == e) { Assert.Equal(-1, layout.Mirror(c)); continue; }
            Assert.Equal(layout.Encode(e, s), layout.Mirror(c));
            Assert.Equal(c, layout.Mirror(layout.Mirror(c)));
        }
        // Every tap and swap the board has: either no command or the one that reads back as it.
        int missing = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                foreach (var (dx, dy) in new[] { (0, 0), (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    var s = P(x, y);
                    var e = P(x + dx, y + dy);
                    if (!layout.Contains(e)) continue;
                    int c = layout.Encode(s, e);
                    if (c < 0) { missing++; continue; }
                    Assert.True(layout.Decode(c, out var s2, out var e2));
                    Assert.Equal((s, e), (s2, e2));
                }
        // Vertical pairs beyond the B commands of each vertical range have none; the frame's numbering names them all.
        int verticalPairs = w * (h - 1), b = (w - 1) * h;
        Assert.Equal(everyVerticalPair ? 0 : 2 * Math.Max(0, verticalPairs - b), missing);
        if (everyVerticalPair) Assert.Equal(seen.Count, layout.CommandCount); // and every command names a move
    }

    [Fact]
    public void Vertical_pairs_past_the_vertical_range_are_refused_rather_than_read_as_another_move()
    {
        var layout = new MLCommandLayout(9, 11);
        // Numbered the plain way these would be 176 (swap left from (1, 0)) and 352 (tap on (0, 0)).
        Assert.Equal(-1, layout.Encode(P(7, 9), P(7, 10)));
        Assert.Equal(-1, layout.Encode(P(8, 10), P(8, 9)));
        Assert.Equal(-1, layout.Encode(P(0, 0), P(2, 0)));
        Assert.Equal(-1, layout.Encode(P(0, 0), P(1, 1)));
        Assert.Equal(-1, layout.Encode(P(-1, 0), P(0, 0)));
    }

    [Fact]
    public void On_a_wide_board_the_last_vertical_commands_lead_off_the_board()
    {
        var layout = new MLCommandLayout(9, 7); // B = 56, but only 54 vertical pairs
        int b = layout.SwapRange;
        foreach (int c in new[] { b + 54, b + 55, 3 * b + 54, 3 * b + 55 })
        {
            Assert.True(layout.Decode(c, out var s, out var e));
            Assert.False(layout.Contains(s) && layout.Contains(e), $"command {c}: {s}->{e}");
        }
        Assert.True(layout.Decode(b + 53, out var s1, out var e1));
        Assert.True(layout.Contains(s1) && layout.Contains(e1));
    }
}
