namespace Brindlemoor.Tools.StageStats;

/// <summary>Chooses a stage's move limit from the moves each player needed on every seed.</summary>
public static class Tuning
{
    /// <param name="Score">how far inside the band both shares sit at the limit (0.1 and more: well inside;
    /// below 0: outside)</param>
    public sealed record Proposal(int Stage, int MoveLimit, double Strong, double Weak, bool Fits, double Score);

    /// <summary>A margin the check seeds seldom undo: a stage that sits less far inside its band may take another.</summary>
    public const double WellInside = 0.1;

    /// <summary>No stage asks to be won in fewer moves than this.</summary>
    public const int MinLimit = 10;

    public static double Share(int[] needs, int limit) => needs.Length == 0 ? 0 : needs.Count(n => n <= limit) / (double)needs.Length;

    /// <summary>
    /// The limit that keeps both shares furthest inside the band, a margin of 0.1 counting as far enough; among
    /// equally good limits the fewest moves for a band open at the top (first and normal stages), the middle
    /// one for the hard bands. When no limit fits, the one that misses by the least. No limit is below
    /// <see cref="MinLimit"/>.
    /// </summary>
    public static Proposal Propose(int stage, Band band, int[] strong, int[] weak, int maxLimit)
    {
        double bestScore = double.NegativeInfinity;
        var best = new List<int>();
        for (int m = MinLimit; m <= Math.Max(MinLimit, maxLimit); m++)
        {
            double s = Share(strong, m), w = Share(weak, m);
            double score = 0.1;
            if (band.StrongMin > 0) score = Math.Min(score, s - band.StrongMin);
            if (band.StrongMax < 1) score = Math.Min(score, band.StrongMax - s);
            if (band.WeakMin > 0) score = Math.Min(score, w - band.WeakMin);
            if (band.WeakMax < 1) score = Math.Min(score, band.WeakMax - w);
            if (score > bestScore + 1e-9) { bestScore = score; best.Clear(); best.Add(m); }
            else if (Math.Abs(score - bestScore) <= 1e-9) best.Add(m);
        }
        int pick = band.StrongMax < 1 ? best[best.Count / 2] : best[0];
        return new Proposal(stage, pick, Share(strong, pick), Share(weak, pick), bestScore >= -1e-9, bestScore);
    }
}
