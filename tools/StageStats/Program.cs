using System.Diagnostics;
using System.Globalization;

namespace Brindlemoor.Tools.StageStats;

/// <summary>
/// Plays every stage with the strong and the careless player over a run of seeds, one worker process per core
/// (the engine keeps one world per process), and writes the table of wins to assets/Stages/stage-stats.csv.
///
///     dotnet run --project tools/StageStats -- --seeds 20
///     dotnet run --project tools/StageStats -- --seeds 2 --strong-only --check      (the CI check)
/// </summary>
public static class Program
{
    private const string Usage = """
        StageStats: plays the shipped stages with the strong (hint search) and the careless (random valid move) player.

          --seeds N        seeds per stage and player (default 20)
          --stages LIST    stages to play, e.g. 1-45,60 (default: every stage with a map)
          --jobs N         worker processes (default: one per core)
          --out FILE       table to write (default assets/Stages/stage-stats.csv; with --stages the rows are merged in)
          --strong-only    play only the strong player and write no table
          --check          exit 1 when a run hangs or breaks, or the strong player loses a stage on every seed
          --assets DIR     the assets folder (default: found above the working folder)
          --replan         with --tune: play nothing, choose the limits again from assets/Stages/stage-needs.csv
          --tune FILE      play with open moves instead, and write to FILE (JSON, stage -> move limit, merged
                           into what it holds) the limit that puts each stage inside its band
        """;

    public static int Main(string[] args)
    {
        try { return Run(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private static int Run(string[] args)
    {
        int seeds = 20, jobs = Environment.ProcessorCount;
        string? stagesArg = null, outPath = null, assets = null;
        bool strongOnly = false, check = false, worker = false;
        string? tune = null;
        bool replan = false;
        int openMoves = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seeds": seeds = Positive(Next(), "--seeds"); break;
                case "--jobs": jobs = Positive(Next(), "--jobs"); break;
                case "--stages": stagesArg = Next(); break;
                case "--out": outPath = Next(); break;
                case "--assets": assets = Next(); break;
                case "--strong-only": strongOnly = true; break;
                case "--check": check = true; break;
                case "--worker": worker = true; break;
                case "--tune": tune = Next(); break;
                case "--replan": replan = true; break;
                case "--open-moves": openMoves = Positive(Next(), "--open-moves"); break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        assets ??= FindAssets() ?? throw new ArgumentException("no assets folder above the working folder; give --assets");
        var stages = stagesArg != null ? ParseStages(stagesArg) : MapStages(assets);
        if (worker && openMoves > 0) return WorkOpen(assets, stages, seeds, openMoves);
        if (worker) return Work(assets, stages, seeds, strongOnly);
        if (tune != null) return Tune(assets, stages, seeds, Math.Min(jobs, Math.Max(1, stages.Count)), tune, replan);

        var watch = Stopwatch.StartNew();
        var (results, problems) = Spread(assets, stages, seeds, strongOnly, Math.Min(jobs, Math.Max(1, stages.Count)));
        Console.Error.WriteLine($"played {results.Count} stages in {watch.Elapsed.TotalSeconds:0}s");
        foreach (var p in problems) Console.WriteLine($"PROBLEM {p}");
        var missing = stages.Except(results.Select(r => r.Stage)).ToList();
        foreach (var s in missing) Console.WriteLine($"PROBLEM stage {s}: no result came back");
        var allLost = results.Where(r => r.StrongPlays > 0 && r.StrongWins == 0).Select(r => r.Stage).ToList();
        foreach (var s in allLost) Console.WriteLine($"LOST stage {s}: the strong player lost on every seed");

        if (!strongOnly)
        {
            outPath ??= Path.Combine(assets, "Stages", "stage-stats.csv");
            var table = stagesArg != null && File.Exists(outPath)
                ? StatsTable.Read(outPath).Where(r => !results.Any(n => n.Stage == r.Stage)).Concat(results).ToList()
                : results;
            StatsTable.Write(outPath, table);
            foreach (var r in results.Where(r => !r.InBand).OrderBy(r => r.Stage))
                Console.WriteLine($"OFF stage {r.Stage} ({r.Band.Name}, {r.MoveLimit} moves): strong {r.StrongWins}/{r.StrongPlays}, careless {r.WeakWins}/{r.WeakPlays}");
            Console.WriteLine(StatsTable.Summary(table));
        }
        else Console.WriteLine($"{results.Count(r => r.StrongWins > 0)} of {results.Count} stages won by the strong player on at least one of {seeds} seeds");
        bool failed = problems.Count > 0 || missing.Count > 0 || allLost.Count > 0;
        return check && failed ? 1 : 0;
    }

    private static int Positive(string text, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : throw new ArgumentException($"{name} wants a whole number above 0, not '{text}'");

    public static List<int> ParseStages(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            if (ends.Length > 2 || !ends.All(e => int.TryParse(e, out int n) && n > 0)) throw new ArgumentException($"--stages: '{part}' is no stage or range");
            int a = int.Parse(ends[0]), b = int.Parse(ends[^1]);
            if (b < a || b - a > 10000) throw new ArgumentException($"--stages: '{part}' is an empty or endless range");
            for (int s = a; s <= b; s++) if (!list.Contains(s)) list.Add(s);
        }
        return list;
    }

    private static List<int> MapStages(string assets) =>
        Directory.GetFiles(Path.Combine(assets, "Stages"), "map_*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)[4..])
            .Select(n => int.TryParse(n, out int s) ? s : 0).Where(s => s > 0).OrderBy(s => s).ToList();

    private static string? FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "assets", "gde_data.json"))) return Path.Combine(dir.FullName, "assets");
        return null;
    }

    // ---- worker side: plays its stages and prints one line per stage ----

    private static int Work(string assets, List<int> stages, int seeds, bool strongOnly)
    {
        StageTrial.OpenAssets(assets);
        // The check plays, of each stage, the seeds the needs table says the strong player wins within the
        // limit (the first ones; seeds 1, 2, ... where it has none): a stage that can no longer be won, or
        // hangs, fails it, while a very hard stage that loses seeds 1 and 2 by its nature does not.
        var needsPath = Path.Combine(assets, "Stages", "stage-needs.csv");
        var needs = strongOnly && File.Exists(needsPath) ? NeedsTable.Read(needsPath) : new Dictionary<int, NeedsTable.Row>();
        foreach (int stage in stages)
        {
            StageResult r;
            var list = Enumerable.Range(1, seeds).ToList();
            if (needs.TryGetValue(stage, out var row) && StageSettingsSource.Load(stage) is { } st)
            {
                var won = Enumerable.Range(1, row.Strong.Length).Where(s => row.Strong[s - 1] <= st.MoveLimit).Take(seeds).ToList();
                list = won.Concat(list.Where(s => !won.Contains(s))).Take(seeds).ToList();
            }
            try { r = StageTrial.Play(stage, list, weak: !strongOnly); }
            catch (Exception e)
            {
                Console.WriteLine($"PROBLEM stage {stage}: {e.GetType().Name}: {e.Message}");
                continue;
            }
            foreach (var p in r.Problems) Console.WriteLine($"PROBLEM stage {stage} {p}");
            Console.WriteLine($"ROW {StatsTable.Row(r)}|{r.StrongPlays}|{r.WeakPlays}");
        }
        return 0;
    }

    /// <summary>Open runs: how many moves each player needed on each seed (-1 where it did not finish).</summary>
    private static int WorkOpen(string assets, List<int> stages, int seeds, int factor)
    {
        StageTrial.OpenAssets(assets);
        foreach (int stage in stages)
        {
            var limit = StageSettingsSource.Load(stage)?.MoveLimit ?? 30;
            var (strong, weak, settings, problems) = StageTrial.Needs(stage, seeds, Math.Max(60, limit * factor / 10));
            foreach (var p in problems) Console.WriteLine($"PROBLEM stage {stage} {p}");
            string Join(int[] a) => string.Join(" ", a.Select(n => n == int.MaxValue ? -1 : n));
            Console.WriteLine($"NEED {stage}|{settings.Difficulty}|{Math.Max(60, limit * factor / 10)}|{Join(strong)}|{Join(weak)}");
        }
        return 0;
    }

    private static int Tune(string assets, List<int> stages, int seeds, int jobs, string file, bool replan)
    {
        var lines = new List<string>();
        var problems = new List<string>();
        if (!replan) (_, problems) = Spread(assets, stages, seeds, false, jobs, open: 25, needs: lines);
        foreach (var p in problems) Console.WriteLine($"PROBLEM {p}");
        var limits = new SortedDictionary<int, int>();
        if (File.Exists(file))
            foreach (var (k, v) in Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, int>>(File.ReadAllText(file)) ?? new())
                limits[int.Parse(k, CultureInfo.InvariantCulture)] = v;
        var needsPath = Path.Combine(assets, "Stages", "stage-needs.csv");
        var needs = File.Exists(needsPath) ? NeedsTable.Read(needsPath) : new Dictionary<int, NeedsTable.Row>();
        foreach (var line in lines)
        {
            var row = NeedsTable.Parse(line);
            needs[row.Stage] = row;
        }
        int fit = 0;
        var results = new List<StageResult>();
        // A stage that no limit places in its band may sit in another band of the later stages: it is then
        // marked with the difficulty it measured (the stage-clear gold and the hard background follow it).
        var difficultyFile = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, "stage_difficulty.json");
        var relabels = new SortedDictionary<int, int>();
        if (File.Exists(difficultyFile))
            foreach (var (k, v) in Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, int>>(File.ReadAllText(difficultyFile)) ?? new())
                relabels[int.Parse(k, CultureInfo.InvariantCulture)] = v;
        foreach (var row in needs.Values.OrderBy(r => r.Stage))
        {
            bool fresh = (replan && stages.Contains(row.Stage)) || lines.Any(l => NeedsTable.Parse(l).Stage == row.Stage);
            if (fresh)
            {
                // the record's difficulty: the recipe's, or the one measured before
                var designed = row.Difficulty;
                var p = Tuning.Propose(row.Stage, Band.Of(row.Stage, designed), row.Strong, row.Weak, row.Cap);
                int difficulty = designed;
                if (!p.Fits && row.Stage > 10)
                    foreach (var other in new[] { 0, 1, 2 }.Where(d => d != designed).OrderBy(d => Math.Abs(d - designed)))
                    {
                        var q = Tuning.Propose(row.Stage, Band.Of(row.Stage, other), row.Strong, row.Weak, row.Cap);
                        if (q.Fits) { p = q; difficulty = other; break; }
                    }
                limits[row.Stage] = p.MoveLimit;
                if (difficulty != designed) relabels[row.Stage] = difficulty;
                row.Difficulty = difficulty;
            }
            var r = row.At(limits.TryGetValue(row.Stage, out var l) ? l : row.Cap);
            results.Add(r);
            if (r.InBand) fit++;
            if (fresh) Console.WriteLine($"{(r.InBand ? "FIT" : "MISS")} stage {row.Stage} ({r.Band.Name}): {r.MoveLimit} moves, strong {r.StrongShare:P0}, careless {r.WeakShare:P0}");
        }
        File.WriteAllText(difficultyFile, Newtonsoft.Json.JsonConvert.SerializeObject(relabels.ToDictionary(kv => kv.Key.ToString(CultureInfo.InvariantCulture), kv => kv.Value), Newtonsoft.Json.Formatting.Indented) + "\n");
        File.WriteAllText(file, Newtonsoft.Json.JsonConvert.SerializeObject(limits.ToDictionary(kv => kv.Key.ToString(CultureInfo.InvariantCulture), kv => kv.Value), Newtonsoft.Json.Formatting.Indented) + "\n");
        NeedsTable.Write(needsPath, needs.Values);
        StatsTable.Write(Path.Combine(assets, "Stages", "stage-stats.csv"), results);
        Console.WriteLine($"{fit} of {results.Count} stages fit their band; limits written to {file}");
        Console.WriteLine(StatsTable.Summary(results));
        return 0;
    }

    // ---- parent side: deals the stages out to workers and gathers their lines ----

    private static (List<StageResult>, List<string>) Spread(string assets, List<int> stages, int seeds, bool strongOnly, int jobs, int open = 0, List<string>? needs = null)
    {
        var results = new List<StageResult>();
        var problems = new List<string>();
        var gate = new object();
        // Deal round-robin so that every worker gets early and late (bigger) stages alike.
        var groups = Enumerable.Range(0, jobs).Select(j => stages.Where((_, i) => i % jobs == j).ToList()).Where(g => g.Count > 0).ToList();
        var workers = groups.Select(g => StartWorker(assets, g, seeds, strongOnly, open)).ToList();
        var readers = workers.Select(p => Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                lock (gate)
                {
                    if (line.StartsWith("ROW "))
                    {
                        var parts = line[4..].Split('|');
                        var r = StatsTable.Parse(parts[0]);
                        r.StrongPlays = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        r.WeakPlays = int.Parse(parts[2], CultureInfo.InvariantCulture);
                        results.Add(r);
                        Console.Error.WriteLine($"  stage {r.Stage}: strong {r.StrongWins}/{r.StrongPlays}, careless {r.WeakWins}/{r.WeakPlays} ({results.Count}/{stages.Count})");
                    }
                    else if (line.StartsWith("PROBLEM ")) problems.Add(line[8..]);
                    else if (line.StartsWith("NEED ") && needs != null)
                    {
                        needs.Add(line[5..]);
                        Console.Error.WriteLine($"  stage {line[5..].Split('|')[0]} measured ({needs.Count}/{stages.Count})");
                    }
                }
            }
            p.WaitForExit();
            if (p.ExitCode != 0) lock (gate) problems.Add($"a worker ended with code {p.ExitCode}");
        })).ToArray();
        Task.WaitAll(readers);
        return (results, problems);
    }

    private static Process StartWorker(string assets, List<int> stages, int seeds, bool strongOnly, int open)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--worker", "--assets", assets, "--seeds", seeds.ToString(CultureInfo.InvariantCulture), "--stages", string.Join(",", stages) })
            psi.ArgumentList.Add(a);
        if (strongOnly) psi.ArgumentList.Add("--strong-only");
        if (open > 0) { psi.ArgumentList.Add("--open-moves"); psi.ArgumentList.Add(open.ToString(CultureInfo.InvariantCulture)); }
        return Process.Start(psi) ?? throw new InvalidOperationException("a worker process did not start");
    }
}
