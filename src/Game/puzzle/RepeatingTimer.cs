namespace Brindlemoor;

/// <summary>
/// A timer that adds a step every frame and starts again from 0 in the frame it reaches its threshold, stepped
/// many frames at once: a sleeping block catches its poll timers up with it when it wakes.
/// </summary>
internal static class RepeatingTimer
{
    /// <summary>A round from 0 to the restart: its length in frames (the restarting frame included) and the values it
    /// takes frame by frame (0 first), when it is short enough to keep.</summary>
    private sealed record Round(float Step, float Threshold, int Length, float[]? Values);

    // The rounds worked out so far (a block has a few timers, and all frames one step): a few, looked through in turn.
    // A new one replaces the array, so a reader on another thread sees the old or the new one whole.
    private static Round[] _rounds = [];
    private const int MaxRounds = 8;
    private const int MaxKeptValues = 4096;

    /// <summary>
    /// The timer <paramref name="frames"/> frames on: the very values the frames would give, as every round from 0
    /// gives the same ones. A value the round from 0 takes is read off the round; from any other, the frames up to its
    /// first restart are stepped and the rest read off the round.
    /// </summary>
    public static float Advance(float t, float dt, float threshold, int frames)
    {
        if (frames <= 0) return t;
        var round = RoundOf(dt, threshold);
        int at = PlaceInRound(round, t, dt);
        if (at >= 0) return round.Values![(int)((at + (long)frames) % round.Values.Length)];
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

    /// <summary>Frames from now to the one whose step brings the timer to its threshold (where it restarts), at most
    /// <paramref name="most"/>: the frame <see cref="Advance"/> would step it to 0.</summary>
    public static int FramesToRestart(float t, float dt, float threshold, int most)
    {
        var round = RoundOf(dt, threshold);
        int at = PlaceInRound(round, t, dt);
        if (at >= 0) return Math.Min(round.Values!.Length - at, most);
        for (int k = 1; k <= most; k++)
        {
            t += dt;
            if (t >= threshold) return k;
        }
        return most;
    }

    /// <summary>Where in the round from 0 the value <paramref name="t"/> stands (the frames since its start), or -1
    /// when the round's values are not kept or it is not one of them.</summary>
    private static int PlaceInRound(Round round, float t, float dt)
    {
        if (round.Values is not { } values || dt <= 0) return -1;
        // The value the round takes after j frames is about j steps.
        float steps = MathF.Round(t / dt);
        if (!(steps >= 0 && steps < values.Length)) return -1; // (a NaN is not in it either)
        int at = (int)steps;
        return values[at] == t ? at : -1;
    }

    private static Round RoundOf(float dt, float threshold)
    {
        var rounds = _rounds;
        foreach (var r in rounds)
            if (r.Step == dt && r.Threshold == threshold) return r;
        int n = 0;
        float t = 0;
        do { n++; t += dt; } while (t < threshold && n < 1_000_000);
        float[]? values = null;
        bool keep = rounds.Length < MaxRounds;
        if (keep && n <= MaxKeptValues && dt > 0)
        {
            values = new float[n];
            t = 0;
            for (int i = 1; i < n; i++) values[i] = t += dt;
        }
        var round = new Round(dt, threshold, n, values);
        if (keep) _rounds = [.. rounds, round];
        return round;
    }
}
