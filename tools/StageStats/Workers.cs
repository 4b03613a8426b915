using System.Diagnostics;
using System.Globalization;

namespace Brindlemoor.Tools.StageStats;

/// <summary>
/// The worker processes: the parent deals the stages out round-robin (so that every worker gets early and late,
/// bigger stages alike) and gathers the lines each worker prints, one per stage.
/// </summary>
public sealed class Workers
{
    private readonly string _assets;
    private readonly int _jobs;
    private readonly bool _ordinaryFrames;

    public Workers(string assets, int jobs, bool ordinaryFrames)
    {
        _assets = assets;
        _jobs = jobs;
        _ordinaryFrames = ordinaryFrames;
    }

    public string Assets => _assets;

    // ---- parent side ----

    /// <summary>Plays the stages at their move limits.</summary>
    public (List<StageResult> Results, List<string> Problems) Play(List<int> stages, int seeds, bool strongOnly)
    {
        var results = new List<StageResult>();
        var problems = Spread(stages, seeds, strongOnly ? ["--strong-only"] : [], (kind, text) =>
        {
            if (kind != "ROW") return false;
            var parts = text.Split('|');
            var r = StatsTable.Parse(parts[0]);
            r.StrongPlays = int.Parse(parts[1], CultureInfo.InvariantCulture);
            r.WeakPlays = int.Parse(parts[2], CultureInfo.InvariantCulture);
            results.Add(r);
            Console.Error.WriteLine($"  stage {r.Stage}: strong {r.StrongWins}/{r.StrongPlays}, careless {r.WeakWins}/{r.WeakPlays} ({results.Count}/{stages.Count})");
            return true;
        });
        return (results, problems);
    }

    /// <summary>Measures the stages with open moves on the tuning and the check seeds.</summary>
    public (List<NeedsTable.Row> Tune, List<NeedsTable.Row> Check, List<string> Problems) Measure(List<int> stages, int seeds, int checkSeeds, int openFactor, int checkFrom, bool checkOnly)
    {
        var tune = new List<NeedsTable.Row>();
        var check = new List<NeedsTable.Row>();
        var watch = Stopwatch.StartNew();
        string[] extra = ["--check-seeds", checkSeeds.ToString(CultureInfo.InvariantCulture), "--open-moves", openFactor.ToString(CultureInfo.InvariantCulture),
            "--check-from", checkFrom.ToString(CultureInfo.InvariantCulture), .. (checkOnly ? new[] { "--check-only" } : [])];
        var problems = Spread(stages, seeds, extra, (kind, text) =>
        {
            if (kind == "TUNE") tune.Add(NeedsTable.Parse(text));
            else if (kind == "CHECK")
            {
                check.Add(NeedsTable.Parse(text));
                Console.Error.WriteLine($"  stage {text.Split('|')[0]} measured ({check.Count}/{stages.Count}, {watch.Elapsed.TotalMinutes:0.0} min)");
            }
            else return false;
            return true;
        });
        return (tune, check, problems);
    }

    private List<string> Spread(List<int> stages, int seeds, string[] extra, Func<string, string, bool> take)
    {
        var problems = new List<string>();
        var gate = new object();
        var groups = Enumerable.Range(0, _jobs).Select(j => stages.Where((_, i) => i % _jobs == j).ToList()).Where(g => g.Count > 0).ToList();
        var workers = groups.Select(g => Start(g, seeds, extra)).ToList();
        var readers = workers.Select(p => Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                int space = line.IndexOf(' ');
                if (space <= 0) continue;
                string kind = line[..space], text = line[(space + 1)..];
                lock (gate)
                {
                    if (kind == "PROBLEM") problems.Add(text);
                    else take(kind, text);
                }
            }
            p.WaitForExit();
            if (p.ExitCode != 0) lock (gate) problems.Add($"a worker ended with code {p.ExitCode}");
        })).ToArray();
        Task.WaitAll(readers);
        return problems;
    }

    private Process Start(List<int> stages, int seeds, string[] extra)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--worker", "--assets", _assets, "--seeds", seeds.ToString(CultureInfo.InvariantCulture), "--stages", string.Join(",", stages) })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        if (_ordinaryFrames) psi.ArgumentList.Add("--ordinary-frames");
        return Process.Start(psi) ?? throw new InvalidOperationException("a worker process did not start");
    }

    // ---- worker side: plays its stages and prints one line per stage ----

    /// <summary>Plays at the move limits. The check (strong only) plays, of each stage, the seeds the tuning
    /// table says the strong player wins within the limit (the first ones; seeds 1, 2, ... where it has none): a
    /// stage that can no longer be won, or hangs, fails it, while a very hard stage that loses seeds 1 and 2 by
    /// its nature does not.</summary>
    public static int Play(string assets, List<int> stages, int seeds, int firstSeed, bool strongOnly)
    {
        StageTrial.OpenAssets(assets);
        var needs = strongOnly ? StageTables.ReadNeeds(assets, stages, StageTables.Kind.Needs) : new Dictionary<int, NeedsTable.Row>();
        foreach (int stage in stages)
        {
            var list = Enumerable.Range(firstSeed, seeds).ToList();
            if (needs.TryGetValue(stage, out var row) && StageSettingsSource.Load(stage) is { } st)
            {
                var won = row.Seeds.Where((_, i) => row.Strong[i] <= st.MoveLimit).Take(seeds).ToList();
                list = won.Concat(list.Where(s => !won.Contains(s))).Take(seeds).ToList();
            }
            StageResult r;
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

    /// <summary>Open runs on the tuning seeds 1..<paramref name="seeds"/> and the check seeds from
    /// <paramref name="checkFrom"/>, with <paramref name="openFactor"/> tenths of the move limit (at least 60) for
    /// the strong player's first look. With <paramref name="checkOnly"/> the stage's row of the tuning table stands
    /// for its tuning seeds and only the check seeds are played, with as many moves as that row was.</summary>
    public static int Measure(string assets, List<int> stages, int seeds, int checkSeeds, int openFactor, int checkFrom, bool checkOnly)
    {
        StageTrial.OpenAssets(assets);
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.Batch; // whole runs matter, not pauses
        var tuneList = Enumerable.Range(1, seeds).ToList();
        var checkList = Enumerable.Range(checkFrom, checkSeeds).ToList();
        var tuned = checkOnly ? StageTables.ReadNeeds(assets, stages, StageTables.Kind.Needs) : new Dictionary<int, NeedsTable.Row>();
        foreach (int stage in stages)
        {
            var problems = new List<string>();
            NeedsTable.Row tune, check;
            try
            {
                if (checkOnly)
                {
                    if (!tuned.TryGetValue(stage, out var row)) throw new InvalidOperationException("the tuning table has no row for it");
                    tune = row;
                    check = StageTrial.Needs(stage, checkList, row.Cap, problems);
                }
                else
                {
                    var limit = StageSettingsSource.Load(stage)?.MoveLimit ?? 30;
                    (tune, check) = StageTrial.Measure(stage, tuneList, checkList, Math.Max(60, limit * openFactor / 10), problems);
                }
            }
            catch (Exception e)
            {
                Console.WriteLine($"PROBLEM stage {stage}: {e.GetType().Name}: {e.Message}");
                continue;
            }
            foreach (var p in problems) Console.WriteLine($"PROBLEM stage {stage} {p}");
            Console.WriteLine($"TUNE {tune.ToLine()}");
            Console.WriteLine($"CHECK {check.ToLine()}");
        }
        return 0;
    }
}
