using System.Globalization;
using System.Text;

namespace Brindlemoor.Tools.StageStats;

/// <summary>
/// The moves each player needed to meet a stage's goals on each seed, played with open moves: the tuning table
/// (assets/Stages/stage-needs.csv, the seeds the move limits are chosen on) and the check table
/// (assets/Stages/stage-check.csv, other seeds, read only to see whether the limits hold). A seed is won with a
/// limit of M moves exactly when it needed M or fewer, so the table of wins for any limit up to the open moves
/// follows from it; an empty cell means the player did not finish within the open moves.
/// </summary>
public static class NeedsTable
{
    public const string Header = "stage,difficulty,open_moves,seed,strong_needed,weak_needed";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public sealed class Row
    {
        public int Stage, Difficulty, Cap;
        public int[] Seeds = Array.Empty<int>(), Strong = Array.Empty<int>(), Weak = Array.Empty<int>();

        /// <summary>The stage's line of the table of wins with a move limit of <paramref name="limit"/>.</summary>
        public StageResult At(int limit)
        {
            var won = Strong.Where(n => n <= limit).ToList();
            return new StageResult
            {
                Stage = Stage, Difficulty = Difficulty, MoveLimit = limit, Seeds = Strong.Length,
                StrongPlays = Strong.Length, WeakPlays = Weak.Length,
                StrongWins = won.Count, WeakWins = Weak.Count(n => n <= limit),
                StrongMeanMovesLeft = won.Count == 0 ? double.NaN : won.Average(n => limit - n),
            };
        }

        /// <summary>A worker's line: stage|difficulty|open moves|seeds|strong needs|weak needs (-1 not finished).</summary>
        public string ToLine()
        {
            static string Join(IEnumerable<int> a) => string.Join(" ", a.Select(n => (n == int.MaxValue ? -1 : n).ToString(Inv)));
            return $"{Stage}|{Difficulty}|{Cap}|{Join(Seeds)}|{Join(Strong)}|{Join(Weak)}";
        }
    }

    public static Row Parse(string line)
    {
        var f = line.Split('|');
        if (f.Length != 6) throw new FormatException($"a needs line has {f.Length} fields: {line}");
        int[] Read(string t) => t.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => int.Parse(x, Inv)).Select(n => n < 0 ? int.MaxValue : n).ToArray();
        var row = new Row { Stage = int.Parse(f[0], Inv), Difficulty = int.Parse(f[1], Inv), Cap = int.Parse(f[2], Inv), Seeds = Read(f[3]), Strong = Read(f[4]), Weak = Read(f[5]) };
        if (row.Strong.Length != row.Seeds.Length || row.Weak.Length != row.Seeds.Length) throw new FormatException($"a needs line has uneven lists: {line}");
        return row;
    }

    /// <summary>The table's rows by stage; an empty table when the file does not exist.</summary>
    public static Dictionary<int, Row> Read(string path)
    {
        var rows = new Dictionary<int, (Row Row, List<int> Seed, List<int> S, List<int> W)>();
        if (!File.Exists(path)) return new();
        foreach (var line in File.ReadLines(path).Skip(1).Where(l => l.Trim().Length > 0))
        {
            var f = line.Split(',');
            if (f.Length != 6) throw new FormatException($"{path}: a row has {f.Length} fields: {line}");
            int stage = int.Parse(f[0], Inv);
            if (!rows.TryGetValue(stage, out var e))
                rows[stage] = e = (new Row { Stage = stage, Difficulty = int.Parse(f[1], Inv), Cap = int.Parse(f[2], Inv) }, new List<int>(), new List<int>(), new List<int>());
            int N(string t) => t.Length == 0 ? int.MaxValue : int.Parse(t, Inv);
            e.Seed.Add(int.Parse(f[3], Inv));
            e.S.Add(N(f[4]));
            e.W.Add(N(f[5]));
        }
        foreach (var e in rows.Values) { e.Row.Seeds = e.Seed.ToArray(); e.Row.Strong = e.S.ToArray(); e.Row.Weak = e.W.ToArray(); }
        return rows.ToDictionary(kv => kv.Key, kv => kv.Value.Row);
    }

    public static void Write(string path, IEnumerable<Row> rows)
    {
        var sb = new StringBuilder(Header).Append('\n');
        string T(int n) => n == int.MaxValue ? "" : n.ToString(Inv);
        foreach (var r in rows.OrderBy(r => r.Stage))
            for (int i = 0; i < r.Strong.Length; i++)
                sb.Append(Inv, $"{r.Stage},{r.Difficulty},{r.Cap},{r.Seeds[i]},{T(r.Strong[i])},{T(r.Weak[i])}\n");
        StatsTable.WriteAtomically(path, sb.ToString());
    }
}
