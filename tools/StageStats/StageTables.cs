namespace Brindlemoor.Tools.StageStats;

/// <summary>
/// Where a stage's tables live. The campaign's stages share assets/Stages/stage-needs.csv (tuning seeds),
/// stage-check.csv (check seeds) and stage-stats.csv (the wins on the check seeds at the shipped limits);
/// the event stages (numbers from 1000 on) have the same three tables of their own, event-stage-*.csv, so
/// that measuring one kind never rewrites the other's files.
/// </summary>
public static class StageTables
{
    public const int FirstEventStage = 1000;

    public enum Kind { Needs, Check, Stats }

    public static string Group(int stage) => stage >= FirstEventStage ? "event-stage" : "stage";

    public static string PathOf(string assets, string group, Kind kind) =>
        Path.Combine(assets, "Stages", $"{group}-{kind.ToString().ToLowerInvariant()}.csv");

    public static string PathOf(string assets, int stage, Kind kind) => PathOf(assets, Group(stage), kind);

    /// <summary>The tables of every group the stages fall in, read and merged by stage.</summary>
    public static Dictionary<int, NeedsTable.Row> ReadNeeds(string assets, IEnumerable<int> stages, Kind kind)
    {
        var all = new Dictionary<int, NeedsTable.Row>();
        foreach (var group in stages.Select(Group).Distinct())
            foreach (var (k, v) in NeedsTable.Read(PathOf(assets, group, kind))) all[k] = v;
        return all;
    }
}
