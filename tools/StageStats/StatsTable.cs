using System.Globalization;
using System.Text;

namespace Brindlemoor.Tools.StageStats;

/// <summary>The table of measured stages, as assets/Stages/stage-stats.csv holds it.</summary>
public static class StatsTable
{
    public const string Header = "stage,difficulty,move_limit,seeds,strong_wins,weak_wins,strong_mean_moves_left,band,in_band";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Row(StageResult r) => string.Join(",",
        r.Stage.ToString(Inv), r.Difficulty.ToString(Inv), r.MoveLimit.ToString(Inv), r.Seeds.ToString(Inv),
        r.StrongWins.ToString(Inv), r.WeakWins.ToString(Inv),
        double.IsNaN(r.StrongMeanMovesLeft) ? "" : r.StrongMeanMovesLeft.ToString("0.0", Inv),
        r.Band.Name, r.InBand ? "yes" : "no");

    /// <summary>Reads a row written by <see cref="Row"/>; both players are taken to have played every seed.</summary>
    public static StageResult Parse(string line)
    {
        var f = line.Split(',');
        if (f.Length < 7) throw new FormatException($"a stage-stats row has {f.Length} fields: {line}");
        int I(int i) => int.Parse(f[i], Inv);
        var r = new StageResult
        {
            Stage = I(0), Difficulty = I(1), MoveLimit = I(2), Seeds = I(3), StrongWins = I(4), WeakWins = I(5),
            StrongMeanMovesLeft = f[6].Length == 0 ? double.NaN : double.Parse(f[6], Inv),
        };
        r.StrongPlays = r.WeakPlays = r.Seeds;
        return r;
    }

    public static List<StageResult> Read(string path) => !File.Exists(path) ? new() :
        File.ReadLines(path).Skip(1).Where(l => l.Trim().Length > 0).Select(Parse).ToList();

    public static void Write(string path, IEnumerable<StageResult> results)
    {
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var r in results.OrderBy(r => r.Stage)) sb.Append(Row(r)).Append('\n');
        WriteAtomically(path, sb.ToString());
    }

    /// <summary>Writes beside the file and moves over it, so a broken run never leaves half a table.</summary>
    public static void WriteAtomically(string path, string text)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>"N of M stages inside their band", with the count per band and difficulty.</summary>
    public static string Summary(IReadOnlyCollection<StageResult> results)
    {
        var sb = new StringBuilder();
        sb.Append($"{results.Count(r => r.InBand)} of {results.Count} stages inside their band");
        foreach (var g in results.GroupBy(r => r.Band.Name))
            sb.Append($"; {g.Key}: {g.Count(r => r.InBand)}/{g.Count()}");
        return sb.ToString();
    }
}
