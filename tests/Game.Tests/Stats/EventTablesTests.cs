/*
 * Writes stage figures to a temporary assets folder through TableFiles and reads them back, per
 * table and joined. Stage 5 belongs to the campaign table, while 1001, 2050 and 90041 belong to
 * the event tables.
 */
using Brindlemoor.Tools.StageStats;

namespace Brindlemoor.Game.Tests.Stats;

/// <summary>The event stages' figures go to tables of their own, and measuring one kind never rewrites the other.</summary>
public sealed class EventTablesTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "bm-tables-" + Guid.NewGuid().ToString("N"));

    public EventTablesTests() => Directory.CreateDirectory(Path.Combine(_assets, "Stages"));

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    private static StageResult Row(int stage, int limit) => new() { Stage = stage, MoveLimit = limit, Seeds = 20, StrongPlays = 20, WeakPlays = 20, StrongWins = 18 };

    /// <summary>
    /// int.MaxValue marks a seed the player did not finish, so the weak player finished one of two.
    /// </summary>
    private static NeedsTable.Row Needs(int stage, int cap) => new() { Stage = stage, Cap = cap, Strong = new[] { 20, 25 }, Weak = new[] { int.MaxValue, 30 } };

    [Fact]
    public void Each_stage_goes_to_its_own_table_and_a_run_over_one_kind_leaves_the_other_table_as_it_was()
    {
        TableFiles.WriteStats(_assets, new[] { Row(5, 22), Row(1001, 30), Row(90041, 35) });
        TableFiles.WriteNeeds(_assets, new[] { Needs(5, 60), Needs(2050, 75) });
        Assert.Equal(new[] { 5 }, StatsTable.Read(TableFiles.Stats(_assets, events: false)).Select(r => r.Stage));
        Assert.Equal(new[] { 1001, 90041 }, StatsTable.Read(TableFiles.Stats(_assets, events: true)).Select(r => r.Stage));
        Assert.Equal(new[] { 2050 }, NeedsTable.Read(TableFiles.Needs(_assets, events: true)).Keys);

        // The campaign table's text is kept so that the next write, which has event rows only, can
        // be shown to leave it unchanged.
        var campaign = File.ReadAllText(TableFiles.Stats(_assets, events: false));
        TableFiles.WriteStats(_assets, new[] { Row(1001, 28) });
        Assert.Equal(campaign, File.ReadAllText(TableFiles.Stats(_assets, events: false)));
        // Stage 90041 is gone: a run replaces the whole table of its kind with its own rows, here
        // just 1001 with 28 moves.
        Assert.Equal(new[] { (5, 22), (1001, 28) }, TableFiles.ReadStats(_assets).Select(r => (r.Stage, r.MoveLimit)).OrderBy(p => p.Stage));
        Assert.Equal(new[] { 5, 2050 }, TableFiles.ReadNeeds(_assets).Keys.OrderBy(n => n));
        // The event file sits beside the given one, and a relative path comes back as a full one.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(Path.GetFullPath("tools/gamedata/stage_moves.json"))!, "event_stage_moves.json"),
            TableFiles.EventMoves("tools/gamedata/stage_moves.json"));
    }
}
