namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The flow sign's timer on its own: when a sign is due on a resting board.</summary>
public class WindSignTests
{
    /// <summary>Frames of 1/60 s until the first sign is due (-1: none within 10 s).</summary>
    private static int FramesToSign(bool exists, Func<int, bool> stableAt, Func<int, bool> waveAt)
    {
        int frame = 0;
        var w = new WindSign(() => waveAt(frame));
        if (exists) w.MarkExists();
        for (; frame < 600; frame++)
            if (w.Tick(stableAt(frame), 1f / 60)) return frame;
        return -1;
    }

    [Fact]
    public void A_sign_is_due_after_three_seconds_of_rest_and_only_on_a_stage_with_a_flow()
    {
        int f = FramesToSign(true, _ => true, _ => false);
        Assert.InRange(f, 180, 192); // 3 s counted in ticks of a little over 0.1 s
        Assert.Equal(-1, FramesToSign(false, _ => true, _ => false));
    }

    [Fact]
    public void Motion_or_a_wave_showing_starts_the_count_again()
    {
        int still = FramesToSign(true, _ => true, _ => false);
        Assert.Equal(121 + still, FramesToSign(true, f => f != 120, _ => false)); // counted again from the frame after the motion
        int waved = FramesToSign(true, _ => true, f => f < 120);
        Assert.InRange(waved, still + 114, still + 126);
        Assert.Equal(-1, FramesToSign(true, _ => true, _ => true));
    }
}
