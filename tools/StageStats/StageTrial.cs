using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;

namespace Brindlemoor.Tools.StageStats;

/// <summary>One stage's line of the table: how both players fared over the seeds.</summary>
public sealed class StageResult
{
    public int Stage, Difficulty, MoveLimit, Seeds, StrongWins, WeakWins, StrongPlays, WeakPlays;
    /// <summary>Mean of the moves the strong player had left on the seeds it won; NaN when it won none.</summary>
    public double StrongMeanMovesLeft = double.NaN;
    /// <summary>Runs that hung or broke, with the reason; empty when every run came to a result.</summary>
    public List<string> Problems = new();

    public double StrongShare => StrongPlays == 0 ? 0 : (double)StrongWins / StrongPlays;
    public double WeakShare => WeakPlays == 0 ? 0 : (double)WeakWins / WeakPlays;
    public Band Band => Band.Of(Stage, Difficulty);
    public bool InBand => Band.Holds(WeakShare, StrongShare);
}

/// <summary>Plays a stage of the shipped data with the strong and the careless player over a run of seeds.</summary>
public static class StageTrial
{
    /// <summary>Points the asset store at the repository's assets and opens the design data once.</summary>
    public static void OpenAssets(string assetsRoot)
    {
        Log.ConsoleEnabled = false;
        Assets.Root = assetsRoot;
        if (!DesignData.Init("gde_data")) // always the shipped data, whatever was open before
            throw new InvalidOperationException($"the design data in {assetsRoot} does not open");
    }

    /// <summary>
    /// Plays seeds 1..<paramref name="seeds"/> with each player. A lesson stage is played through its lesson
    /// first, whichever player plays it.
    /// </summary>
    public static StageResult Play(int stage, int seeds, bool weak = true, bool strong = true) =>
        Play(stage, Enumerable.Range(1, seeds).ToList(), weak, strong);

    /// <summary>Plays the given seeds with each player.</summary>
    public static StageResult Play(int stage, IReadOnlyList<int> seedList, bool weak = true, bool strong = true)
    {
        int seeds = seedList.Count;
        var settings = StageSettingsSource.Load(stage) ?? throw new InvalidOperationException($"stage {stage} has no record");
        var r = new StageResult { Stage = stage, Difficulty = settings.Difficulty, MoveLimit = settings.MoveLimit, Seeds = seeds };
        double left = 0;
        foreach (int seed in seedList)
        {
            if (strong)
            {
                var report = PlayOnce(stage, settings, seed, careless: false, r.Problems);
                r.StrongPlays++;
                if (report?.Success == true)
                {
                    r.StrongWins++;
                    left += settings.MoveLimit - report.MovesUsed;
                }
            }
            if (weak)
            {
                var report = PlayOnce(stage, settings, seed, careless: true, r.Problems);
                r.WeakPlays++;
                if (report?.Success == true) r.WeakWins++;
            }
        }
        if (r.StrongWins > 0) r.StrongMeanMovesLeft = left / r.StrongWins;
        GameManager.PendingStage = null;
        GameLoop.Reset();
        return r;
    }

    /// <summary>
    /// The moves each player needs to meet the goals on seeds 1..<paramref name="seeds"/>, played with
    /// <paramref name="cap"/> moves (int.MaxValue where it did not finish within them). A seed is won with a move
    /// limit M exactly when it needs M moves or fewer, so one open run tells the win share of every limit.
    /// </summary>
    public static (int[] Strong, int[] Weak, StageSettings Settings, List<string> Problems) Needs(int stage, int seeds, int cap)
    {
        var settings = StageSettingsSource.Load(stage) ?? throw new InvalidOperationException($"stage {stage} has no record");
        var open = StageSettingsSource.Load(stage)!;
        open.MoveLimit = cap;
        var problems = new List<string>();
        int[] strong = new int[seeds], weak = new int[seeds];
        for (int seed = 1; seed <= seeds; seed++)
        {
            var s = PlayOnce(stage, open, seed, careless: false, problems);
            strong[seed - 1] = s?.Success == true ? s.MovesUsed : int.MaxValue;
            var w = PlayOnce(stage, open, seed, careless: true, problems);
            weak[seed - 1] = w?.Success == true ? w.MovesUsed : int.MaxValue;
        }
        GameManager.PendingStage = null;
        GameLoop.Reset();
        return (strong, weak, settings, problems);
    }

    private static StageAutoPlayer.Report? PlayOnce(int stage, StageSettings settings, int seed, bool careless, List<string> problems)
    {
        var who = careless ? "careless" : "strong";
        try
        {
            var h = BoardHarness.FromStage(stage, settings, seed);
            if (h.LoadError != null) { problems.Add($"seed {seed}: the stage did not load: {h.LoadError}"); return null; }
            var player = careless ? StageAutoPlayer.Careless(h, seed * 7919 + stage) : new StageAutoPlayer(h);
            var report = player.Play();
            if (report.Stuck != null) { problems.Add($"{who} seed {seed}: {report.Stuck.Split('\n')[0]}"); return null; }
            return report;
        }
        catch (Exception e)
        {
            problems.Add($"{who} seed {seed}: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }
}
