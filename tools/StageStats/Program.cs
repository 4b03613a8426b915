/*
 * Turns the command line into one of four runs: a worker's play, a worker's measurement, a tuning
 * run, or the plain statistics run with its optional check. Main wraps Run and maps bad arguments
 * to an exit code; Run reads the options, settles the assets folder and the stage list, then
 * leaves at the first mode that applies. A pool of workers does the playing for the two modes a
 * user starts, and the same program serves as the worker when given the worker switch. Only the
 * statistics run comes to the end of Run, where lost, missing and broken stages decide the exit
 * code.
 */
using System.Diagnostics;
using System.Globalization;

namespace Brindlemoor.Tools.StageStats;

/// <summary>
/// Plays every stage with the strong and the careless player over a run of seeds, one worker process per core
/// (the engine keeps one world per process): the quick table of wins, the CI check, and the tuning of the
/// move limits on tuning seeds with a check on other seeds.
///
///     dotnet run --project tools/StageStats -- --seeds 20 --stages 46-60
///     dotnet run --project tools/StageStats -- --seeds 2 --strong-only --check      (the CI check)
///     dotnet run -c Release --project tools/StageStats -- --seeds 100 --check-seeds 100 --tune tools/gamedata/stage_moves.json
/// </summary>
public static class Program
{
    private const string Usage = """
        StageStats: plays the shipped stages with the strong (hint search) and the careless (random valid move) player.

          --seeds N        seeds per stage and player (default 20; with --tune the tuning seeds 1..N)
          --check-seeds K  with --tune: the check seeds N+1..N+K, which the tuning never reads (default: as many as N)
          --check-from S   with --tune: the check seeds start at S instead (S..S+K-1, after the tuning seeds)
          --check-only     with --tune: play only the check seeds, the tuning table standing for the tuning seeds
          --stages LIST    stages to play, e.g. 1-45,60 (default: every stage with a map)
          --jobs N         worker processes (default: one per core)
          --out FILE       write the table of wins of this run to FILE (rows of other stages kept)
          --strong-only    play only the strong player and write no table
          --check          exit 1 when a run hangs or breaks, or the strong player loses a stage on every seed
          --assets DIR     the assets folder (default: found above the working folder)
          --ordinary-frames  play every frame as an ordinary one (slower; the simulation frames play alike)
          --tune FILE      play with open moves instead, and write to FILE (JSON, stage -> move limit, merged
                           into what it holds) the limit that puts each stage inside its band on the tuning seeds;
                           the tables go to assets/Stages (see StageTables)
          --replan         with --tune: play nothing, choose the limits again from the tables
          --open-factor F  with --tune: the strong player's first look has F tenths of the stage's limit (default 25,
                           at least 60 moves), more for a stage whose goals grew since its limit was chosen
          --most-moves N   with --tune: choose no limit above N moves (a longer stage is tedious to play)
        """;

    public static int Main(string[] args)
    {
        // Only ArgumentException counts as a usage error and gives 2; other exceptions pass
        // through unhandled. Run itself gives 0, or 1 from a failed check, so a script can tell a
        // bad call from a bad stage.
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
        int seeds = 20, jobs = Environment.ProcessorCount, openMoves = 0, firstSeed = 1, openFactor = 25, checkFrom = 0, mostMoves = int.MaxValue;
        // Null means the option was not given, which differs from 0: a tuning run then takes as
        // many check seeds as tuning seeds, a worker takes none.
        int? checkSeeds = null;
        string? stagesArg = null, outPath = null, assets = null, tune = null;
        bool strongOnly = false, check = false, worker = false, replan = false, checkOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop does not read it as an option. When nothing
            // follows, i has not moved yet and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seeds": seeds = Positive(Next(), "--seeds"); break;
                case "--check-seeds": checkSeeds = Whole(Next(), "--check-seeds"); break;
                case "--first-seed": firstSeed = Positive(Next(), "--first-seed"); break;
                case "--jobs": jobs = Positive(Next(), "--jobs"); break;
                case "--stages": stagesArg = Next(); break;
                case "--out": outPath = Next(); break;
                case "--assets": assets = Next(); break;
                case "--strong-only": strongOnly = true; break;
                case "--check": check = true; break;
                // Sets a static of this process alone, which is why the pool below is handed the
                // choice as well.
                case "--ordinary-frames": StageTrial.Fast = false; break;
                case "--worker": worker = true; break;
                case "--tune": tune = Next(); break;
                case "--replan": replan = true; break;
                case "--check-from": checkFrom = Positive(Next(), "--check-from"); break;
                case "--check-only": checkOnly = true; break;
                case "--open-factor": openFactor = Positive(Next(), "--open-factor"); break;
                case "--most-moves": mostMoves = Positive(Next(), "--most-moves"); break;
                case "--open-moves": openMoves = Positive(Next(), "--open-moves"); break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        assets ??= FindAssets() ?? throw new ArgumentException("no assets folder above the working folder; give --assets");
        var stages = stagesArg != null ? ParseStages(stagesArg) : MapStages(assets);
        // Never more workers than stages, and at least one: 8 jobs for 3 stages give 3, and an
        // empty stage list still gives 1.
        var pool = new Workers(assets, Math.Min(jobs, Math.Max(1, stages.Count)), !StageTrial.Fast);
        // 0 stands for "not given", since Positive refuses it as a value. With 20 seeds the check
        // seeds then start at 21.
        if (checkFrom == 0) checkFrom = seeds + 1;
        if (checkFrom <= seeds) throw new ArgumentException("--check-from: the check seeds come after the tuning seeds");
        // The worker modes must return before the tuning and statistics runs, or a worker would
        // hand its stages to a pool of its own. Open moves tell measuring from plain playing.
        if (worker && openMoves > 0) return Workers.Measure(assets, stages, seeds, checkSeeds ?? 0, openMoves, checkFrom, checkOnly);
        if (worker) return Workers.Play(assets, stages, seeds, firstSeed, strongOnly);
        if (tune != null) return TuneRun.Run(pool, stages, seeds, checkSeeds ?? seeds, tune, replan, new TuneRun.Measuring(openFactor, checkFrom, checkOnly, mostMoves));

        var watch = Stopwatch.StartNew();
        var (results, problems) = pool.Play(stages, seeds, strongOnly);
        Console.Error.WriteLine($"played {results.Count} stages in {watch.Elapsed.TotalSeconds:0}s");
        foreach (var p in problems) Console.WriteLine($"PROBLEM {p}");
        // A stage can come back with neither a result nor a problem, so the results are compared
        // with the stages asked for.
        var missing = stages.Except(results.Select(r => r.Stage)).ToList();
        foreach (var s in missing) Console.WriteLine($"PROBLEM stage {s}: no result came back");
        // The test on StrongPlays keeps a stage the strong player never played from counting as
        // lost.
        var allLost = results.Where(r => r.StrongPlays > 0 && r.StrongWins == 0).Select(r => r.Stage).ToList();
        foreach (var s in allLost) Console.WriteLine($"LOST stage {s}: the strong player lost on every seed");

        if (!strongOnly)
        {
            // Rows of the stages just played are replaced and the others kept: after playing
            // 46-47, an old row 45 stays. Read returns a full list, so the old file is closed
            // before Write moves the new one over it.
            if (outPath != null)
                StatsTable.Write(outPath, StatsTable.Read(outPath).Where(r => !results.Any(n => n.Stage == r.Stage)).Concat(results));
            foreach (var r in results.Where(r => !r.InBand).OrderBy(r => r.Stage))
                Console.WriteLine($"OFF stage {r.Stage} ({r.Band.Name}, {r.MoveLimit} moves): strong {r.StrongWins}/{r.StrongPlays}, careless {r.WeakWins}/{r.WeakPlays}");
            Console.WriteLine(StatsTable.Summary(results));
        }
        else Console.WriteLine($"{results.Count(r => r.StrongWins > 0)} of {results.Count} stages won by the strong player on at least one of {seeds} seeds");
        // Stages outside their band are printed but do not fail the check.
        bool failed = problems.Count > 0 || missing.Count > 0 || allLost.Count > 0;
        return check && failed ? 1 : 0;
    }

    /// <summary>
    /// Signs and outer spaces are accepted; decimals, group separators and numbers too large for an
    /// int are refused.
    /// </summary>
    private static int Positive(string text, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : throw new ArgumentException($"{name} wants a whole number above 0, not '{text}'");

    /// <summary>
    /// Like Positive, but 0 passes, so a tuning run can ask for no check seeds.
    /// </summary>
    private static int Whole(string text, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0 ? v : throw new ArgumentException($"{name} wants a whole number, not '{text}'");

    /// <summary>
    /// Keeps the order given and drops repeats: "5,1-3,2" gives 5, 1, 2, 3.
    /// </summary>
    public static List<int> ParseStages(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            // A negative number fails here too, as "-5" splits into an empty text and "5".
            if (ends.Length > 2 || !ends.All(e => int.TryParse(e, out int n) && n > 0)) throw new ArgumentException($"--stages: '{part}' is no stage or range");
            int a = int.Parse(ends[0]), b = int.Parse(ends[^1]);
            // A single number has both ends equal and passes. Both ends are above 0 by now, so the
            // subtraction cannot overflow.
            if (b < a || b - a > 10000) throw new ArgumentException($"--stages: '{part}' is an empty or endless range");
            for (int s = a; s <= b; s++) if (!list.Contains(s)) list.Add(s);
        }
        return list;
    }

    /// <summary>
    /// Cuts the four characters of "map_" and reads the rest, so map_046 gives 46. A rest that is
    /// no number becomes 0 and is dropped. Sorting is by number, where file names would put 10
    /// before 2.
    /// </summary>
    private static List<int> MapStages(string assets) =>
        Directory.GetFiles(Path.Combine(assets, "Stages"), "map_*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)[4..])
            .Select(n => int.TryParse(n, out int s) ? s : 0).Where(s => s > 0).OrderBy(s => s).ToList();

    /// <summary>
    /// Climbs from the working folder to the root, then from the program's own folder. The design
    /// data file must be inside, so another folder that happens to be called assets is passed over.
    /// </summary>
    private static string? FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "assets", "gde_data.json"))) return Path.Combine(dir.FullName, "assets");
        return null;
    }
}
