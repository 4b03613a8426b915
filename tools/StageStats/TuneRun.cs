using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json;

namespace Brindlemoor.Tools.StageStats;

/// <summary>
/// The tuning run: measures the stages with open moves on the tuning seeds and on the check seeds, chooses each
/// move limit from the tuning seeds alone, and writes the tuning table, the check table and the table of wins on
/// the check seeds at the chosen limits. The check seeds tell whether a limit holds for seeds it was not
/// chosen on.
/// </summary>
public static class TuneRun
{
    /// <summary>The strong player must win at least this share of the check seeds on every stage.</summary>
    public const double StrongFloor = 0.25;

    /// <summary>How the stages are measured and chosen: the open moves' factor, the first check seed, whether only
    /// the check seeds are played, and the most moves a chosen limit may be.</summary>
    public sealed record Measuring(int OpenFactor, int CheckFrom, bool CheckOnly, int MostMoves = int.MaxValue);

    public static int Run(Workers pool, List<int> stages, int seeds, int checkSeeds, string limitsFile, bool replan, Measuring how)
    {
        var assets = pool.Assets;
        var measuredTune = new List<NeedsTable.Row>();
        var measuredCheck = new List<NeedsTable.Row>();
        if (!replan)
        {
            var watch = Stopwatch.StartNew();
            List<string> problems;
            (measuredTune, measuredCheck, problems) = pool.Measure(stages, seeds, checkSeeds, how.OpenFactor, how.CheckFrom, how.CheckOnly);
            Console.Error.WriteLine($"measured {measuredTune.Count} stages in {watch.Elapsed.TotalMinutes:0.0} min");
            foreach (var p in problems) Console.WriteLine($"PROBLEM {p}");
        }
        var fresh = replan ? stages.ToHashSet() : measuredTune.Select(r => r.Stage).ToHashSet();
        var groups = stages.Select(StageTables.Group).Distinct().ToList();

        var limits = ReadIntMap(limitsFile);
        var difficultyFile = DifficultyFileOf(limitsFile);
        var relabels = ReadIntMap(difficultyFile);
        int fit = 0, total = 0, floorMissed = 0;
        var all = new List<StageResult>();
        foreach (var group in groups)
        {
            var needs = NeedsTable.Read(StageTables.PathOf(assets, group, StageTables.Kind.Needs));
            var check = NeedsTable.Read(StageTables.PathOf(assets, group, StageTables.Kind.Check));
            foreach (var r in measuredTune.Where(r => StageTables.Group(r.Stage) == group)) needs[r.Stage] = r;
            foreach (var r in measuredCheck.Where(r => StageTables.Group(r.Stage) == group)) check[r.Stage] = r;
            var results = new List<StageResult>();
            foreach (var row in needs.Values.OrderBy(r => r.Stage))
            {
                Tuning.Proposal? designed = null;
                int designedDifficulty = row.Difficulty;
                if (fresh.Contains(row.Stage)) designed = Choose(row, limits, relabels, how.MostMoves);
                int limit = limits.TryGetValue(row.Stage, out var l) ? l : row.Cap;
                var onCheck = check.TryGetValue(row.Stage, out var c) && c.Seeds.Length > 0 ? c : row;
                onCheck.Difficulty = row.Difficulty;
                var r = onCheck.At(limit);
                results.Add(r);
                if (!fresh.Contains(row.Stage)) continue;
                var t = row.At(limit);
                total++;
                if (r.InBand) fit++;
                if (r.StrongShare < StrongFloor - 1e-9) floorMissed++;
                var hold = Tuning.Hold(r.Band, t.StrongShare, t.WeakShare, row.Seeds.Length);
                Console.WriteLine($"{(r.InBand ? "FIT" : "MISS")} stage {row.Stage} ({r.Band.Name}): {limit} moves; tuning strong {t.StrongShare:P0} careless {t.WeakShare:P0}, holds {hold:0.000}; check strong {r.StrongShare:P0} careless {r.WeakShare:P0}");
                // for scripts that compare versions of a stage: its design's chance to hold and the chosen one's
                Console.WriteLine(FormattableString.Invariant($"HOLD {row.Stage} {designedDifficulty} {designed!.Hold:0.0000} {row.Difficulty} {hold:0.0000} {limit}"));
            }
            NeedsTable.Write(StageTables.PathOf(assets, group, StageTables.Kind.Needs), needs.Values);
            if (check.Count > 0) NeedsTable.Write(StageTables.PathOf(assets, group, StageTables.Kind.Check), check.Values);
            StatsTable.Write(StageTables.PathOf(assets, group, StageTables.Kind.Stats), results);
            all.AddRange(results);
        }
        WriteIntMap(difficultyFile, relabels);
        WriteIntMap(limitsFile, limits);
        Console.WriteLine($"{fit} of {total} measured stages inside their band on the check seeds; {floorMissed} won by the strong player on fewer than {StrongFloor:P0} of them; limits written to {limitsFile}");
        Console.WriteLine("check seeds: " + StatsTable.Summary(all));
        return 0;
    }

    /// <summary>A stage keeps its designed difficulty unless that holds with less than this chance...</summary>
    public const double RelabelBelow = 0.9;

    /// <summary>...and another difficulty holds with at least this much more.</summary>
    public const double RelabelGain = 0.1;

    /// <summary>
    /// The limit with the best chance to keep the stage inside its band on seeds the choice never saw
    /// (<see cref="Tuning.Hold"/>). A stage after the first ten whose designed difficulty holds poorly
    /// (<see cref="RelabelBelow"/>), but another clearly better (<see cref="RelabelGain"/>), is given the
    /// nearest difficulty that holds, else the one that holds best (the stage-clear gold and the hard background
    /// follow it); one that holds again at its design loses the other difficulty it was once given. The designed difficulty is the row's: the
    /// record's when the stage was measured, so a stage is measured afresh from its design with the difficulty
    /// file emptied of it. No limit is above <paramref name="mostMoves"/>, at any difficulty.
    /// </summary>
    public static Tuning.Proposal Choose(NeedsTable.Row row, SortedDictionary<int, int> limits, SortedDictionary<int, int> relabels, int mostMoves = int.MaxValue)
    {
        var designed = row.Difficulty;
        int most = Math.Min(row.Cap, mostMoves);
        var p = Tuning.Propose(row.Stage, Band.Of(row.Stage, designed), row.Strong, row.Weak, most);
        var kept = p;
        int difficulty = designed;
        // (An event stage keeps the difficulty of its step.)
        if (p.Hold < RelabelBelow && row.Stage > 10 && row.Stage < StageTables.FirstEventStage)
            foreach (var other in new[] { 0, 1, 2 }.Where(d => d != designed).OrderBy(d => Math.Abs(d - designed)))
            {
                var q = Tuning.Propose(row.Stage, Band.Of(row.Stage, other), row.Strong, row.Weak, most);
                if (q.Hold < kept.Hold + RelabelGain || q.Hold <= p.Hold + 1e-9) continue;
                (p, difficulty) = (q, other);
                if (q.Hold >= RelabelBelow) break; // the nearest difficulty that holds
            }
        limits[row.Stage] = p.MoveLimit;
        if (difficulty != designed) relabels[row.Stage] = difficulty;
        // (a row measured on a relabelled record carries that difficulty as its own: it stays)
        else if (!(relabels.TryGetValue(row.Stage, out var given) && given == designed)) relabels.Remove(row.Stage);
        row.Difficulty = difficulty;
        return kept;
    }

    /// <summary>stage_moves.json goes with stage_difficulty.json, event_moves.json with event_difficulty.json.</summary>
    public static string DifficultyFileOf(string limitsFile)
    {
        var full = Path.GetFullPath(limitsFile);
        var name = Path.GetFileName(full);
        var other = name.Contains("moves", StringComparison.Ordinal) ? name.Replace("moves", "difficulty", StringComparison.Ordinal) : "stage_difficulty.json";
        return Path.Combine(Path.GetDirectoryName(full)!, other);
    }

    private static SortedDictionary<int, int> ReadIntMap(string file)
    {
        var map = new SortedDictionary<int, int>();
        if (File.Exists(file))
            foreach (var (k, v) in JsonConvert.DeserializeObject<Dictionary<string, int>>(File.ReadAllText(file)) ?? new())
                map[int.Parse(k, CultureInfo.InvariantCulture)] = v;
        return map;
    }

    private static void WriteIntMap(string file, SortedDictionary<int, int> map) =>
        StatsTable.WriteAtomically(file, JsonConvert.SerializeObject(map.ToDictionary(kv => kv.Key.ToString(CultureInfo.InvariantCulture), kv => kv.Value), Formatting.Indented) + "\n");
}
