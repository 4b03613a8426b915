namespace Brindlemoor;

/// <summary>
/// A timer that adds a step every frame and starts again from 0 in the frame it reaches its threshold, stepped
/// many frames at once: a sleeping block catches its poll timers up with it when it wakes.
/// </summary>
internal static class RepeatingTimer
{
    // The rounds worked out so far, by step and threshold (a block has a few timers, and all frames one step).
    private static readonly Dictionary<(float Step, float Threshold), int> _roundLengths = new();

    /// <summary>
    /// The timer <paramref name="frames"/> frames on: the very values the frames would give, as every round from 0
    /// gives the same ones (only the frames up to its first restart and those of the last, unfinished round are
    /// stepped).
    /// </summary>
    public static float Advance(float t, float dt, float threshold, int frames)
    {
        while (frames > 0)
        {
            frames--;
            t += dt;
            if (t < threshold) continue;
            t = 0;
            frames %= RoundLength(dt, threshold);
            break;
        }
        for (; frames > 0; frames--) t += dt; // less than a round from 0: no restart
        return t;
    }

    /// <summary>Frames from 0 to a restart, the restarting frame included.</summary>
    private static int RoundLength(float dt, float threshold)
    {
        if (_roundLengths.TryGetValue((dt, threshold), out int n)) return n;
        float t = 0;
        do { n++; t += dt; } while (t < threshold && n < 1_000_000);
        _roundLengths[(dt, threshold)] = n;
        return n;
    }
}
