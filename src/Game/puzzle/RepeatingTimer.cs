namespace Brindlemoor;

/// <summary>
/// A timer that adds a step every frame and starts again from 0 in the frame it reaches its threshold, stepped
/// many frames at once: a sleeping block catches its poll timers up with it when it wakes.
/// </summary>
internal static class RepeatingTimer
{
    /// <summary>A round from 0 to the restart: its length in frames (the restarting frame included) and, when it is
    /// short enough to keep, the values it takes frame by frame (0 first).</summary>
    private sealed record Round(int Length, float[]? Values);

    // The rounds worked out so far, by step and threshold (a block has a few timers, and all frames one step); each
    // thread keeps its own.
    [ThreadStatic] private static Dictionary<(float Step, float Threshold), Round>? _rounds;

    private const int MaxKeptValues = 4096;

    /// <summary>
    /// The timer <paramref name="frames"/> frames on: the very values the frames would give, as every round from 0
    /// gives the same ones. A value the round from 0 takes is found in it; from any other only the frames up to its
    /// first restart are stepped (and, of a round too long to keep, the frames of the last, unfinished one).
    /// </summary>
    public static float Advance(float t, float dt, float threshold, int frames)
    {
        if (frames <= 0) return t;
        var round = RoundOf(dt, threshold);
        if (round.Values is { } values)
        {
            int at = Array.BinarySearch(values, t);
            if (at >= 0) return values[(int)((at + (long)frames) % values.Length)];
        }
        while (frames > 0)
        {
            frames--;
            t += dt;
            if (t < threshold) continue;
            t = 0;
            frames %= round.Length;
            if (round.Values != null) return round.Values[frames];
            break;
        }
        for (; frames > 0; frames--) t += dt; // less than a round from 0: no restart
        return t;
    }

    private static Round RoundOf(float dt, float threshold)
    {
        var rounds = _rounds ??= new();
        if (rounds.TryGetValue((dt, threshold), out var round)) return round;
        int n = 0;
        float t = 0;
        do { n++; t += dt; } while (t < threshold && n < 1_000_000);
        float[]? values = null;
        if (n <= MaxKeptValues && dt > 0)
        {
            values = new float[n];
            t = 0;
            for (int i = 1; i < n; i++) values[i] = t += dt;
        }
        return rounds[(dt, threshold)] = new Round(n, values);
    }
}
