namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>
/// A sleeping block catches its repeating timers up in one go: the values must be those the frames would have
/// given one by one, or a woken block polls a frame early or late and play parts from ordinary frames.
/// </summary>
public class RestingTimerTests
{
    private static float FrameByFrame(float t, float dt, float threshold, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            t += dt;
            if (t >= threshold) t = 0;
        }
        return t;
    }

    [Theory]
    [InlineData(0f, 1f / 60, 0.15f, 1)]
    [InlineData(0f, 1f / 60, 0.15f, 9)]
    [InlineData(0f, 1f / 60, 0.15f, 10)]
    [InlineData(0.1f, 1f / 60, 0.15f, 3)]
    [InlineData(0.1f, 1f / 60, 0.15f, 100_003)]
    [InlineData(0.4833333f, 1f / 60, 0.5f, 1)]
    [InlineData(0.25f, 1f / 60, 0.5f, 7_777)]
    [InlineData(0f, 1f / 30, 0.5f, 12_345)]
    [InlineData(0.05f, 0.0123f, 0.15f, 999)]
    public void A_repeating_timer_caught_up_at_once_has_the_value_of_the_frames_one_by_one(float start, float dt, float threshold, int frames)
    {
        Assert.Equal(FrameByFrame(start, dt, threshold, frames), RepeatingTimer.Advance(start, dt, threshold, frames));
    }

    // A timer that was counting from 0 in the same steps, caught up from the middle of a round.
    [Theory]
    [InlineData(1f / 60, 0.15f, 4, 5)]       // to the frame before the restart
    [InlineData(1f / 60, 0.15f, 4, 6)]       // to the restart itself
    [InlineData(1f / 60, 0.5f, 17, 95)]      // through several rounds
    [InlineData(1f / 60, 0.5f, 29, 1)]       // the last value of a round
    [InlineData(0.3f, 0.15f, 0, 4)]          // a step past the threshold: every frame restarts
    public void A_timer_caught_up_from_within_a_round_from_zero_has_the_value_of_the_frames_one_by_one(float dt, float threshold, int counted, int frames)
    {
        float start = FrameByFrame(0, dt, threshold, counted);
        Assert.Equal(FrameByFrame(start, dt, threshold, frames), RepeatingTimer.Advance(start, dt, threshold, frames));
    }

    // The frames to a timer's next restart, from within its round from 0 or from any other value, within a bound.
    [Theory]
    [InlineData(1f / 60, 0.15f, 0, 64)]
    [InlineData(1f / 60, 0.15f, 8, 64)]      // the restart is the next frame
    [InlineData(1f / 60, 0.5f, 3, 64)]
    [InlineData(1f / 60, 0.5f, 3, 10)]       // farther than the bound
    [InlineData(0.3f, 0.15f, 0, 64)]         // every frame restarts
    public void The_frames_to_a_restart_are_those_the_frames_one_by_one_take(float dt, float threshold, int counted, int most)
    {
        foreach (float start in new[] { FrameByFrame(0, dt, threshold, counted), 0.0123f })
        {
            int expected = most;
            float t = start;
            for (int k = 1; k <= most; k++)
            {
                t += dt;
                if (t >= threshold) { expected = k; break; }
            }
            Assert.Equal(expected, RepeatingTimer.FramesToRestart(start, dt, threshold, most));
        }
    }
}
