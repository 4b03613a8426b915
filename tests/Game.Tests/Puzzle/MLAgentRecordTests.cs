/*
 * Feeds stage and move results to a bare MLAgentRecord, with no board or agent, and reads back its
 * counts, lists and progress text. The text is read only after UpdateProgress, which also trims a
 * full list.
 */
namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The agent's record on its own: the counts, the latest results it keeps, and the progress text.</summary>
public class MLAgentRecordTests
{
    [Fact]
    public void Progress_text_gives_the_rates_over_all_results_and_over_the_latest()
    {
        var r = new MLAgentRecord();
        r.NoteStage(true);
        r.NoteStage(true);
        r.NoteStage(false);
        r.NoteMove(true);
        r.NoteMove(false);
        r.NoteMove(false);
        r.NoteMove(true);
        r.UpdateProgress();
        Assert.Equal("StageClear 66.67% All 2/3 \nStageClear 66.67% Latest 2/3 \nMatch 50.00% All 2/4 \nMatch 50.00% Latest 2/4 ", r.ProgressText);
        Assert.Equal(2, r.CurrentStageMatchFailCount);
        // A new stage resets only the stage's own failure count; the total of 2 stays.
        r.StageStarted();
        Assert.Equal(0, r.CurrentStageMatchFailCount);
        Assert.Equal(2, r.MatchFailCount);
    }

    [Fact]
    public void Only_the_latest_results_are_kept_and_an_update_drops_the_oldest_of_a_full_list()
    {
        var r = new MLAgentRecord();
        r.NoteMove(false); // the oldest, soon dropped
        for (int i = 0; i < MLAgent.RESERVE_SPAWN_LOG_COUNT; i++) r.NoteMove(true);
        // After 1001 notes the list holds 1000, all true, so the first false was pushed out.
        Assert.Equal(MLAgent.RESERVE_SPAWN_LOG_COUNT, r.Matches.Count);
        Assert.All(r.Matches, Assert.True);
        r.UpdateProgress();
        Assert.Equal(MLAgent.RESERVE_SPAWN_LOG_COUNT - 1, r.Matches.Count);
        // The totals still count the dropped failure, 1000 / 1001 = 99.90%, while the latest rate
        // is taken after the trim, over 999.
        Assert.EndsWith($"Match 99.90% All 1000/1001 \nMatch 100.00% Latest 999/999 ", r.ProgressText);
    }
}
