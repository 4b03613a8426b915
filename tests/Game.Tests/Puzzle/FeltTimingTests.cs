using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The timings a player feels: the double touch, the hint's wait, a fall's speed, and the reshuffle's bounds.</summary>
public class FeltTimingTests : BoardTestBase
{
    private static readonly string[] Calm = { "ROYGBP", "YGBPRO", "BPROYG", "ROYGBP", "YGBPRO", "BPROYG" };

    [Theory]
    [InlineData(0.45f, 1)]
    [InlineData(0.55f, 0)] // past the half second: two single touches
    public void Two_touches_within_half_a_second_are_a_double_touch(float gap, int doubles)
    {
        var h = BoardHarness.FromLayout(new BoardLayout(Calm) { HolesOnTopRow = false });
        var block = h.BlockAt(2, 2)!;
        block.Grab();
        h.StepSeconds(gap);
        block.Grab();
        Assert.Equal(doubles, block.DoubleTouchCount);
    }

    [Fact]
    public void The_hint_is_asked_for_once_the_board_has_rested_three_seconds()
    {
        var h = BoardHarness.FromLayout(new BoardLayout(Calm) { HolesOnTopRow = false });
        var asked = new List<float>();
        var search = h.Board.HintProvider;
        h.Board.HintProvider = move => { asked.Add(h.Board.StableBoardTimer); return search?.Invoke(move); };
        h.StepSeconds(5f);
        Assert.NotEmpty(asked);
        Assert.InRange(asked[0], 3.0f, 3.05f);
    }

    [Fact]
    public void A_fall_starts_slowly_and_gains_speed_at_a_fixed_rate_up_to_its_top_speed()
    {
        // A column of blocks; the bottom one goes and the one above falls as soon as it asks.
        var h = BoardHarness.FromLayout(new BoardLayout("R", "O", "Y", "G", "B", "P", "R", "O", "Y", "G", "B") { HolesOnTopRow = false });
        Assert.True(h.Settle());
        var faller = h.BlockAt(0, 9)!;
        h.Board.RemoveBlock(new Point(0, 10), BlockBreakType.Change);
        var speeds = new List<float>();
        for (int i = 0; i < 120 && speeds.Count < 40; i++)
        {
            h.Step();
            if (faller.State == Block.StateType.Fill) speeds.Add(faller.CurrentFallSpeed);
        }
        Assert.True(speeds.Count >= 3, "the block did not fall");
        float dt = 1f / 60f;
        // The board has just become unstable: the fall starts from 0.1 units/s and gains 21.5 units/s each second.
        Assert.Equal(0.1f, speeds[0], 3);
        Assert.Equal(0.1f + 21.5f * dt, speeds[1], 3);
        Assert.Equal(21.5f * dt, speeds[2] - speeds[1], 3);
        Assert.All(speeds, s => Assert.True(s <= 9.5f + 1e-4f));
    }

    [Fact]
    public void A_reshuffle_makes_ten_tries_of_at_most_twenty_breaking_passes_each()
    {
        // One colour everywhere: no swap ever breaks its runs, so every try runs out of passes.
        var rows = Enumerable.Repeat("RRRR", 4).ToArray();
        var h = BoardHarness.FromLayout(new BoardLayout(rows) { HolesOnTopRow = false }, enter: false);
        var level = Log.MinLevel;
        Log.MinLevel = LogLevel.Debug;
        using var log = Log.Capture();
        try
        {
            var shuffle = h.Board.StartRoutine(h.Board.ShuffleBoardProcess());
            Assert.True(GameLoop.StepUntil(() => !shuffle.IsRunning, 600));
        }
        finally { Log.MinLevel = level; }

        Assert.Equal(10, h.Board.LastReshuffleTries);
        Assert.False(h.Board.LastReshuffleFoundMove);
        var lines = log.Entries.Select(e => e.Message).ToList();
        Assert.Equal(10, lines.Count(l => l.EndsWith("try shuffle")));
        Assert.Equal(10 * 20, lines.Count(l => l.Contains("Reshuffle Cluster")));
        Assert.Contains(lines, l => l.StartsWith("[9] Reshuffle Cluster 20 ->"));
    }
}
