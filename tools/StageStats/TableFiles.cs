namespace Brindlemoor.Tools.StageStats;

/// <summary>
/// Where a stage's figures are kept. The event games' stages (numbers from 1001) have tables of their own beside
/// the campaign's, so that measuring one never rewrites the other: assets/Stages/event-stage-stats.csv and
/// event-stage-needs.csv, and their move limits in event_stage_moves.json beside the campaign's limits file.
/// </summary>
public static class TableFiles
{
    public const int FirstEventStage = 1001;
    public const string EventPrefix = "event-";
    public const string EventMovesFile = "event_stage_moves.json";

    public static bool IsEvent(int stage) => stage >= FirstEventStage;

    public static string Stats(string assets, bool events) => Path.Combine(assets, "Stages", (events ? EventPrefix : "") + "stage-stats.csv");
    public static string Needs(string assets, bool events) => Path.Combine(assets, "Stages", (events ? EventPrefix : "") + "stage-needs.csv");

    /// <summary>The limits file of the event stages, beside the campaign's <paramref name="movesFile"/>.</summary>
    public static string EventMoves(string movesFile) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(movesFile))!, EventMovesFile);

    /// <summary>Both needs tables as one (a missing file adds nothing).</summary>
    public static Dictionary<int, NeedsTable.Row> ReadNeeds(string assets)
    {
        var all = new Dictionary<int, NeedsTable.Row>();
        foreach (var events in new[] { false, true })
            if (File.Exists(Needs(assets, events)))
                foreach (var (stage, row) in NeedsTable.Read(Needs(assets, events))) all[stage] = row;
        return all;
    }

    /// <summary>Both tables of wins as one (a missing file adds nothing).</summary>
    public static List<StageResult> ReadStats(string assets) =>
        new[] { false, true }.Where(e => File.Exists(Stats(assets, e))).SelectMany(e => StatsTable.Read(Stats(assets, e))).ToList();

    /// <summary>Writes the needs rows, each into its own table; a table without rows is left as it is.</summary>
    public static void WriteNeeds(string assets, IEnumerable<NeedsTable.Row> rows)
    {
        foreach (var part in rows.GroupBy(r => IsEvent(r.Stage)))
            NeedsTable.Write(Needs(assets, part.Key), part);
    }

    /// <summary>Writes the table rows, each into its own table; a table without rows is left as it is.</summary>
    public static void WriteStats(string assets, IEnumerable<StageResult> results)
    {
        foreach (var part in results.GroupBy(r => IsEvent(r.Stage)))
            StatsTable.Write(Stats(assets, part.Key), part);
    }
}
