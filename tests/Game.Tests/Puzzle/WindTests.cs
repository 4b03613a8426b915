using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>A column the wind blows upwards, fed by a spawn hole at its foot, between two ordinary columns.</summary>
public class WindTests : BoardTestBase
{
    private static BoardLayout WindUpTheMiddle(params string[] rows) => new(rows)
    {
        Holes = new[] { "v v", "", "", " ^ " },
        Flows = new[] { " ^ ", " ^ ", " ^ ", " ^ " },
    };

    private static void AssertFullWithoutRuns(BoardHarness h)
    {
        var rows = h.Snapshot();
        string board = string.Join("\n", rows);
        Assert.DoesNotContain('.', board);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                char c = rows[y][x];
                Assert.False(x + 2 < rows[y].Length && rows[y][x + 1] == c && rows[y][x + 2] == c, $"a run left at ({x}, {y}):\n{board}");
                Assert.False(y + 2 < rows.Length && rows[y + 1][x] == c && rows[y + 2][x] == c, $"a run left at ({x}, {y}):\n{board}");
            }
    }

    [Fact]
    public void A_run_in_the_wind_is_cleared_and_refilled_from_the_foot()
    {
        // The swap makes three reds on rows 0 to 2 of the middle column; the blue block below them must rise.
        var h = BoardHarness.FromLayout(WindUpTheMiddle("ORP", "PRO", "RYP", "PBO"));
        var blue = h.BlockAt(1, 3)!;

        Assert.True(h.Swap(P(1, 2), P(0, 2)));
        Assert.True(h.Settle());

        Assert.Same(blue, h.BlockAt(1, 0));
        Assert.Equal(P(1, 0), blue.Coord);
        AssertFullWithoutRuns(h);
    }

    [Fact]
    public void A_box_holds_the_wind_back_until_it_breaks()
    {
        var layout = WindUpTheMiddle("O.P", "P.O", "OBP", "PYO");
        layout.Tiles.Add((1, 2, BoardLayout.WallFirstGid + 4)); // a box of one layer over the blue block
        var h = BoardHarness.FromLayout(layout);
        Assert.True(h.Settle());
        Assert.Null(h.BlockAt(1, 0)); // nothing passes the box and no neighbour flows upwards
        Assert.Null(h.BlockAt(1, 1));
        var blue = h.BlockAt(1, 2)!;

        h.Board.Blasts.Add(P(1, 2), 0.01f, CellOccupationFlag.Explosion);
        Assert.True(h.Settle());

        Assert.False(h.BoardState.HasCover(P(1, 2)));
        Assert.Same(blue, h.BlockAt(1, 0));
        AssertFullWithoutRuns(h);
    }

    [Fact]
    public void A_second_sign_wave_during_a_cells_delay_starts_its_delay_again()
    {
        var h = BoardHarness.FromLayout(WindUpTheMiddle("ORP", "PRO", "RYP", "PBO"));
        var top = h.BoardState.FindCell(P(1, 0))!; // three cells from the hole: 0.3 s into the wave
        Assert.Equal(0.3f, top.WindSignDelay, 4);
        h.StepSeconds(1.0f); // the wave that came with play has passed; the next is 3 s of rest away
        Assert.False(h.BoardState.IsWindSignShowing());
        void Wave() => EventManager.InstanceOrNull!.TriggerEvent(EventManager.InstanceOrNull.GetEvent<EvntInGameWindSign>());

        Wave();
        h.StepSeconds(0.2f);
        Wave();
        h.StepSeconds(0.2f); // 0.4 s after the first wave, 0.2 s after the second
        Assert.True(top.OnWindSign);
        Assert.False(top._windDirectionSign!.ActiveSelf);
        h.StepSeconds(0.15f);
        Assert.False(top.OnWindSign);
        Assert.True(top._windDirectionSign.ActiveSelf);
    }

    [Fact]
    public void Wind_cells_show_a_sky_floor_turned_to_the_flow_and_the_sign_wave_fades_over_the_blocks()
    {
        var h = BoardHarness.FromLayout(WindUpTheMiddle("ORP", "PRO", "RYP", "PBO"));
        var wind = h.BoardState.FindCell(P(1, 0))!;
        var plain = h.BoardState.FindCell(P(0, 0))!;
        Assert.True(wind._windFloor!.ActiveSelf);
        Assert.Equal(180f, wind._trWindFloor!.LocalRotation);
        Assert.True(plain._windFloor is null or { ActiveSelf: false });

        // The wave started with play: each sign shows after its delay and is gone again a moment later.
        h.StepSeconds(0.5f);
        Assert.True(wind._windDirectionSign!.ActiveSelf);
        Assert.True(wind._windSignView!.Color.A > 0.5f);
        h.StepSeconds(1.5f);
        Assert.Equal(0f, wind._windSignView!.Color.A);
        Assert.False(h.BoardState.IsWindSignShowing());
    }
}
