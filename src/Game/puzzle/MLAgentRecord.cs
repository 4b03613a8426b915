using System.Globalization;

namespace Brindlemoor;

/// <summary>
/// The training agent's record: stages cleared and failed, moves that counted and moves that did not, over the
/// whole run and over the latest <see cref="MLAgent.RESERVE_SPAWN_LOG_COUNT"/> of each, and the progress text made
/// of them.
/// </summary>
public sealed class MLAgentRecord
{
    private const int Latest = MLAgent.RESERVE_SPAWN_LOG_COUNT;

    /// <summary>Latest stage results, true for a clear, oldest first.</summary>
    public readonly List<bool> StageClears = new();
    /// <summary>Latest move results, true for a move that counted, oldest first.</summary>
    public readonly List<bool> Matches = new();

    public int StageClearCount { get; private set; }
    public int StageFailCount { get; private set; }
    public int MatchSuccessCount { get; private set; }
    public int MatchFailCount { get; private set; }
    /// <summary>Moves that did not count since the stage started.</summary>
    public int CurrentStageMatchFailCount { get; private set; }

    public void StageStarted() => CurrentStageMatchFailCount = 0;

    /// <summary>Forgets everything, as a new record knows nothing.</summary>
    public void Clear()
    {
        StageClears.Clear();
        Matches.Clear();
        StageClearCount = StageFailCount = MatchSuccessCount = MatchFailCount = CurrentStageMatchFailCount = 0;
        _progress = default;
        _progressText = "";
    }

    public void NoteMove(bool counted)
    {
        AddCapped(Matches, counted);
        if (counted) MatchSuccessCount++;
        else { MatchFailCount++; CurrentStageMatchFailCount++; }
    }

    public void NoteStage(bool cleared)
    {
        if (cleared) StageClearCount++; else StageFailCount++;
        AddCapped(StageClears, cleared);
    }

    private static void AddCapped(List<bool> list, bool value)
    {
        list.Add(value);
        if (list.Count > Latest) list.RemoveRange(0, list.Count - Latest);
    }

    // ---- progress text ----

    // The figures of the progress text as of the last update; the text itself is put together when it is read
    // (every decision updates the figures, few ever show them).
    private readonly record struct ProgressFigures(int Clears, int Stages, int LatestClears, int LatestStages,
        int Matches, int Moves, int LatestMatches, int LatestMoves);

    private ProgressFigures _progress;
    private string? _progressText = "";

    /// <summary>The clear and match rates as of the last <see cref="UpdateProgress"/>.</summary>
    public string ProgressText => _progressText ??= FormatProgress(_progress);

    /// <summary>Takes the figures of the progress text (dropping the oldest result of a full list first).</summary>
    public void UpdateProgress()
    {
        if (StageClears.Count >= Latest) StageClears.RemoveAt(0);
        if (Matches.Count >= Latest) Matches.RemoveAt(0);
        _progress = new ProgressFigures(StageClearCount, StageClearCount + StageFailCount, CountTrue(StageClears), StageClears.Count,
            MatchSuccessCount, MatchSuccessCount + MatchFailCount, CountTrue(Matches), Matches.Count);
        _progressText = null;
    }

    private static string Percent(int part, int whole) =>
        (whole > 0 ? part * 100.0 / whole : 0.0).ToString("F2", CultureInfo.InvariantCulture);

    private static int CountTrue(List<bool> list)
    {
        int n = 0;
        foreach (bool v in list) if (v) n++;
        return n;
    }

    private static string FormatProgress(in ProgressFigures f) => string.Join("\n",
        $"StageClear {Percent(f.Clears, f.Stages)}% All {f.Clears}/{f.Stages} ",
        $"StageClear {Percent(f.LatestClears, f.LatestStages)}% Latest {f.LatestClears}/{f.LatestStages} ",
        $"Match {Percent(f.Matches, f.Moves)}% All {f.Matches}/{f.Moves} ",
        $"Match {Percent(f.LatestMatches, f.LatestMoves)}% Latest {f.LatestMatches}/{f.LatestMoves} ");
}
