using MathNet.Numerics.Distributions;

namespace Brindlemoor.Tools.StageStats;

/// <summary>Chooses a stage's move limit from the moves each player needed on every seed.</summary>
public static class Tuning
{
    /// <param name="Score">how far inside the band both shares sit at the limit (0.1 and more: well inside;
    /// below 0: outside)</param>
    /// <param name="Hold">the chance that both shares stay inside the band on <see cref="FreshSeeds"/> seeds the
    /// choice never saw</param>
    public sealed record Proposal(int Stage, int MoveLimit, double Strong, double Weak, bool Fits, double Score, double Hold);

    /// <summary>A margin the check seeds seldom undo.</summary>
    public const double WellInside = 0.1;

    /// <summary>No stage asks to be won in fewer moves than this.</summary>
    public const int MinLimit = 10;

    /// <summary>How many seeds a limit is meant to hold on: the check run plays as many.</summary>
    public const int FreshSeeds = 100;

    /// <summary>Limits whose chances to hold differ by less than this are as good as each other.</summary>
    private const double SameHold = 0.002;

    public static double Share(int[] needs, int limit) => needs.Length == 0 ? 0 : needs.Count(n => n <= limit) / (double)needs.Length;

    /// <summary>
    /// The limit with the best chance that both shares stay inside the band on fresh seeds; among limits about as
    /// good the fewest moves for a band open at the top (first and normal stages), the middle one for the hard
    /// bands. No limit is below <see cref="MinLimit"/>.
    /// </summary>
    public static Proposal Propose(int stage, Band band, int[] strong, int[] weak, int maxLimit)
    {
        var holds = new List<(int Limit, double Hold)>();
        for (int m = MinLimit; m <= Math.Max(MinLimit, maxLimit); m++)
            holds.Add((m, Hold(band, Share(strong, m), Share(weak, m), strong.Length)));
        double bestHold = holds.Max(h => h.Hold);
        var best = holds.Where(h => h.Hold >= bestHold - SameHold).Select(h => h.Limit).ToList();
        int pick = band.StrongMax < 1 ? best[best.Count / 2] : best[0];
        double s = Share(strong, pick), w = Share(weak, pick);
        double score = Margin(band, s, w);
        return new Proposal(stage, pick, s, w, score >= -1e-9, score, holds.First(h => h.Limit == pick).Hold);
    }

    /// <summary>How far inside the band both shares sit, at most <see cref="WellInside"/>; below 0 outside.</summary>
    public static double Margin(Band band, double strong, double weak)
    {
        double score = WellInside;
        if (band.StrongMin > 0) score = Math.Min(score, strong - band.StrongMin);
        if (band.StrongMax < 1) score = Math.Min(score, band.StrongMax - strong);
        if (band.WeakMin > 0) score = Math.Min(score, weak - band.WeakMin);
        if (band.WeakMax < 1) score = Math.Min(score, band.WeakMax - weak);
        return score;
    }

    /// <summary>
    /// The chance that shares measured on <paramref name="seeds"/> seeds fall inside the band again on
    /// <see cref="FreshSeeds"/> others: each share is taken as a binomial one, uncertain by what both runs of
    /// seeds leave open (a share of 0 or 1 counts as half a seed off it).
    /// </summary>
    public static double Hold(Band band, double strong, double weak, int seeds) =>
        Within(strong, band.StrongMin, band.StrongMax, seeds) * Within(weak, band.WeakMin, band.WeakMax, seeds);

    private static double Within(double p, double low, double high, int seeds)
    {
        if (seeds <= 0) return 0;
        double q = Math.Clamp(p, 0.5 / seeds, 1 - 0.5 / seeds);
        double sd = Math.Sqrt(q * (1 - q) * (1.0 / seeds + 1.0 / FreshSeeds));
        double half = 0.5 / FreshSeeds; // a share of the fresh seeds moves in steps of one seed
        double below = high >= 1 ? 1 : Normal.CDF(0, 1, (high - p + half) / sd);
        double above = low <= 0 ? 0 : Normal.CDF(0, 1, (low - p - half) / sd);
        return Math.Max(0, below - above);
    }
}
