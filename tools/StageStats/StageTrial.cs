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
    /// <summary>
    /// Plays in simulation frames between inputs (see <see cref="BoardHarness.Simulation"/>) on a map read once
    /// per stage; false plays every frame as an ordinary one and reads the map for every run. Both give the same
    /// moves and results, seed by seed; the first is the faster.
    /// </summary>
    public static bool Fast = true;

    private static readonly Dictionary<int, PreparedStageMap?> _maps = new();

    /// <summary>Points the asset store at the repository's assets and opens the design data once.</summary>
    public static void OpenAssets(string assetsRoot)
    {
        Log.ConsoleEnabled = false;
        Assets.Root = assetsRoot;
        _maps.Clear();
        if (!DesignData.Init("gde_data")) // always the shipped data, whatever was open before
            throw new InvalidOperationException($"the design data in {assetsRoot} does not open");
    }

    /// <summary>
    /// Plays seeds 1..<paramref name="seeds"/> with each player. A lesson stage is played through its lesson
    /// first, whichever player plays it.
    /// </summary>
    public static StageResult Play(int stage, int seeds, bool weak = true, bool strong = true) =>
        Play(stage, Enumerable.Range(1, seeds).ToList(), weak, strong);

    /// <summary>Plays the given seeds with each player at the stage's move limit, each won stage to the end of
    /// its success sequence.</summary>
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
                var report = PlayOnce(stage, settings, seed, careless: false, r.Problems, toTheEnd: true);
                r.StrongPlays++;
                if (report?.Success == true)
                {
                    r.StrongWins++;
                    left += settings.MoveLimit - report.MovesUsed;
                }
            }
            if (weak)
            {
                var report = PlayOnce(stage, settings, seed, careless: true, r.Problems, toTheEnd: true);
                r.WeakPlays++;
                if (report?.Success == true) r.WeakWins++;
            }
        }
        if (r.StrongWins > 0) r.StrongMeanMovesLeft = left / r.StrongWins;
        Close();
        return r;
    }

    /// <summary>
    /// The moves each player needs to meet the goals on each of <paramref name="seeds"/>, played with
    /// <paramref name="cap"/> moves (int.MaxValue where it did not finish within them). A seed is won with a move
    /// limit M (up to the cap) exactly when it needs M moves or fewer, so one open run tells the win share of
    /// every such limit.
    /// </summary>
    public static NeedsTable.Row Needs(int stage, IReadOnlyList<int> seeds, int cap, List<string> problems, bool strong = true, bool weak = true)
    {
        var open = StageSettingsSource.Load(stage) ?? throw new InvalidOperationException($"stage {stage} has no record");
        int difficulty = open.Difficulty;
        open.MoveLimit = cap;
        int Need(int seed, bool careless) =>
            PlayOnce(stage, open, seed, careless, problems, toTheEnd: false) is { Success: true } s ? s.MovesUsed : int.MaxValue;
        var row = new NeedsTable.Row
        {
            Stage = stage, Difficulty = difficulty, Cap = cap, Seeds = seeds.ToArray(),
            Strong = seeds.Select(s => strong ? Need(s, false) : int.MaxValue).ToArray(),
            Weak = seeds.Select(s => weak ? Need(s, true) : int.MaxValue).ToArray(),
        };
        Close();
        return row;
    }

    /// <summary>
    /// Measures a stage for tuning: the strong player on the tuning seeds with <paramref name="openMoves"/>
    /// moves, then the careless player on them and both players on the check seeds with as many moves as the
    /// strong player ever needed on the tuning seeds. No limit above that is ever the better choice (the strong
    /// share stops growing there, the careless one does not), so the tables are exact for every limit tuning
    /// may choose, and the careless player's lost runs stop early.
    /// </summary>
    public static (NeedsTable.Row Tune, NeedsTable.Row Check) Measure(int stage, IReadOnlyList<int> tuneSeeds, IReadOnlyList<int> checkSeeds, int openMoves, List<string> problems)
    {
        var first = Needs(stage, tuneSeeds, openMoves, problems, weak: false);
        int cap = first.Strong.Where(n => n != int.MaxValue).DefaultIfEmpty(openMoves).Max();
        cap = Math.Clamp(cap, Math.Min(Tuning.MinLimit, openMoves), openMoves);
        var weak = Needs(stage, tuneSeeds, cap, problems, strong: false);
        var tune = new NeedsTable.Row { Stage = stage, Difficulty = first.Difficulty, Cap = cap, Seeds = first.Seeds, Strong = first.Strong, Weak = weak.Weak };
        var check = checkSeeds.Count > 0 ? Needs(stage, checkSeeds, cap, problems) : new NeedsTable.Row { Stage = stage, Difficulty = first.Difficulty, Cap = cap };
        return (tune, check);
    }

    private static void Close()
    {
        StageRequest.Pending = null;
        GameLoop.Reset();
    }

    /// <summary>One run of one player on one seed: null when it hung or broke (the reason is in <paramref name="problems"/>).</summary>
    public static StageAutoPlayer.Report? PlayOnce(int stage, StageSettings settings, int seed, bool careless, List<string> problems, bool toTheEnd)
    {
        var who = careless ? "careless" : "strong";
        try
        {
            BoardHarness h;
            if (Fast)
            {
                if (!_maps.TryGetValue(stage, out var map)) _maps[stage] = map = PreparedStageMap.Read(stage, out _);
                h = BoardHarness.Start(new StageRequest { StageNumber = stage, Settings = settings.Copy(), Map = map }, seed, enter: true);
                h.Simulation = true;
            }
            else h = BoardHarness.FromStage(stage, settings.Copy(), seed);
            if (h.LoadError != null) { problems.Add($"seed {seed}: the stage did not load: {h.LoadError}"); return null; }
            var player = careless ? StageAutoPlayer.Careless(h, seed * 7919 + stage) : new StageAutoPlayer(h);
            player.PlaysSuccessSequence = toTheEnd;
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
