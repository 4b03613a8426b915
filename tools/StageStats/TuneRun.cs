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

    public static int Run(Workers pool, List<int> stages, int seeds, int checkSeeds, string limitsFile, bool replan)
    {
        var assets = pool.Assets;
        var measuredTune = new List<NeedsTable.Row>();
        var measuredCheck = new List<NeedsTable.Row>();
        if (!replan)
        {
            var watch = Stopwatch.StartNew();
            List<string> problems;
            (measuredTune, measuredCheck, problems) = pool.Measure(stages, seeds, checkSeeds, 25);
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
                if (fresh.Contains(row.Stage)) Choose(row, limits, relabels);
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
                Console.WriteLine($"{(r.InBand ? "FIT" : "MISS")} stage {row.Stage} ({r.Band.Name}): {limit} moves; tuning strong {t.StrongShare:P0} careless {t.WeakShare:P0}; check strong {r.StrongShare:P0} careless {r.WeakShare:P0}");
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

    /// <summary>
    /// The limit that sits the stage furthest inside its band on the tuning seeds. A stage of the later chapters
    /// that no limit places in its band, but another band fits, is given the difficulty it measured (the
    /// stage-clear gold and the hard background follow it).
    /// </summary>
    private static void Choose(NeedsTable.Row row, SortedDictionary<int, int> limits, SortedDictionary<int, int> relabels)
    {
        var designed = row.Difficulty;
        var p = Tuning.Propose(row.Stage, Band.Of(row.Stage, designed), row.Strong, row.Weak, row.Cap);
        int difficulty = designed;
        // (An event stage keeps the difficulty of its step.)
        if (!p.Fits && row.Stage > 10 && row.Stage < StageTables.FirstEventStage)
            foreach (var other in new[] { 0, 1, 2 }.Where(d => d != designed).OrderBy(d => Math.Abs(d - designed)))
            {
                var q = Tuning.Propose(row.Stage, Band.Of(row.Stage, other), row.Strong, row.Weak, row.Cap);
                if (q.Fits) { p = q; difficulty = other; break; }
            }
        limits[row.Stage] = p.MoveLimit;
        if (difficulty != designed) relabels[row.Stage] = difficulty;
        row.Difficulty = difficulty;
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
