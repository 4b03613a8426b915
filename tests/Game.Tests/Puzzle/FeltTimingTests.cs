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
        var search = h.Board.Hint.Provider;
        h.Board.Hint.Provider = move => { asked.Add(h.Board.Rest.StableSeconds); return search?.Invoke(move); };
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
    public void A_landed_block_waits_for_neighbours_still_falling_in_only_its_first_0_15_s()
    {
        // The red block falls three cells onto two reds. The column to their right stays empty while the purple block
        // at its top falls ten cells, so every check in the landed block's first 0.15 s is held back (and the two
        // resting reds, beside that column too, find nothing); the first check after that takes the match.
        string Alternate(string two, int n) => string.Concat(Enumerable.Range(0, n).Select(i => two[i % 2]));
        var columns = new[]
        {
            Alternate("GB", 11), Alternate("BG", 11), Alternate("YO", 5) + "R...RR", "P" + new string('.', 10), Alternate("OY", 11),
        };
        var rows = Enumerable.Range(0, 11).Select(y => string.Concat(columns.Select(c => c[y]))).ToArray();
        var h = BoardHarness.FromLayout(new BoardLayout(rows) { Holes = Array.Empty<string>() }, BoardHarness.OpenStage(), enter: false);
        var red = (BlockNormal)h.BlockAt(2, 5)!;
        // Frames of 1/64 s (exact in binary). The window opens within a frame's step, which counts as its first
        // 1/64 s, so its checks come 1, 8 and 15 frames later: 2/64, 9/64 and 16/64 s into the window.
        const float dt = 1f / 64f;
        int frame = 0, openedAt = -1;
        while (frame < 200 && h.BoardState.IsRegistered(red) && red.State != Block.StateType.Destroy)
        {
            GameLoop.Step(dt);
            frame++;
            if (openedAt < 0 && red.IsClusterCheckWindowOpen) openedAt = frame;
            if (openedAt >= 0 && red.State == Block.StateType.Idle)
                Assert.True(h.Board.IsExistFallingBlock(new Point(3, 8)), $"the neighbour had landed {frame - openedAt} frames after");
        }
        Assert.True(openedAt > 0, "the red block never landed");
        // The checks at 0.03 s and 0.14 s are held back; the one at 0.25 s, past the wait, takes the match.
        Assert.Equal(15, frame - openedAt);
    }

    /// <summary>On a calm board, turns two blocks red beside a red at the given frame; the frame the three are taken.</summary>
    private static int RestingMatchTakenAt(int changeAt)
    {
        // No landing or swap opens a check window, so only the resting blocks' own checks can find the three.
        var h = BoardHarness.FromLayout(new BoardLayout(Calm) { HolesOnTopRow = false }, enter: false);
        h.Step(changeAt);
        var turned = new[] { (BlockNormal)h.BlockAt(1, 0)!, (BlockNormal)h.BlockAt(2, 0)! };
        Assert.All(turned, b => Assert.False(b.IsClusterCheckWindowOpen));
        foreach (var b in turned) b.ColorType = BlockColorType.Red;
        int frame = changeAt;
        while (frame < changeAt + 90 && turned[0].State != Block.StateType.Destroy && h.BoardState.IsRegistered(turned[0])) { h.Step(); frame++; }
        Assert.True(frame < changeAt + 90, "the resting match was never taken");
        return frame;
    }

    [Fact]
    public void A_resting_block_looks_for_a_match_every_half_second()
    {
        int first = RestingMatchTakenAt(72);
        Assert.InRange(first - 72, 1, 30);
        // Just after a check the next one is half a second (30 frames) away.
        Assert.Equal(first + 30, RestingMatchTakenAt(first));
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

        Assert.Equal(10, h.Board.Reshuffle.LastTries);
        Assert.False(h.Board.Reshuffle.LastFoundMove);
        var lines = log.Entries.Select(e => e.Message).ToList();
        Assert.Equal(10, lines.Count(l => l.EndsWith("try shuffle")));
        Assert.Equal(10 * 20, lines.Count(l => l.Contains("Reshuffle Cluster")));
        Assert.Contains(lines, l => l.StartsWith("[9] Reshuffle Cluster 20 ->"));
    }
}
